/*
 * Checks how VMediation_Config reads, caches, copies and saves its record. The class keeps its
 * path and the current record in static state, so the constructor points it at a new folder and
 * drops the cached record, and Dispose puts the path back and drops it again. xUnit creates a new
 * instance for each test, so no test meets another's file. Setters save at once, and after Forget
 * the next read has to come from the file.
 */
using VMediation;

namespace BeastsAndBows.Game.Tests.Ads;

/// <summary>The tooling's configuration record and its file, pointed at a temporary folder.</summary>
public sealed class MediationConfigTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bnb-vmed-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path from before it is
    /// redirected.
    /// </summary>
    readonly string savedPath = VMediation_Config.configPath;

    public MediationConfigTests()
    {
        VMediation_Config.configPath = Path.Combine(dir, "Resources", "vantor_mediation_config.txt");
        VMediation_Config.Forget();
    }

    public void Dispose()
    {
        VMediation_Config.configPath = savedPath;
        VMediation_Config.Forget();
        // A test may end without having created the folder; the exception for a missing directory
        // is an IOException and is caught here too.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The exact text of a default file, including field order and the lack of spaces. A field
    /// added to the record, or a new default version, has to be entered here as well.
    /// </summary>
    const string DefaultJson =
        "{\"vmediationVersion\":\"v2.6\",\"enableLogData4Game\":false," +
        "\"ironsource\":{\"ironsource_key_android\":\"\",\"ironsource_key_ios\":\"\"}," +
        "\"max\":{\"MaxSdkKey\":\"\",\"InterstitialAdUnitId\":\"\",\"RewardedAdUnitId\":\"\",\"RewardedInterstitialAdUnitId\":\"\",\"BannerAdUnitId\":\"\",\"MRecAdUnitId\":\"\"}}";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_or_missing_file_is_replaced_by_the_default_record(bool fileExists)
    {
        if (fileExists)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(VMediation_Config.configPath)!);
            File.WriteAllText(VMediation_Config.configPath, "");
        }
        var c = VMediation_Config.ReadConfig();
        Assert.Equal("v2.6", c.vmediationVersion);
        Assert.False(c.enableLogData4Game);
        Assert.Equal("", c.ironsource.ironsource_key_android);
        Assert.Equal("", c.max.MaxSdkKey);
        // The defaults must also be written out, with the folder created when it was missing.
        Assert.Equal(DefaultJson, File.ReadAllText(VMediation_Config.configPath));
    }

    [Fact]
    public void Configuring_max_writes_the_file_and_a_fresh_read_gets_it_back()
    {
        VMediation_Config.ConfigMAX("key-1", "0000000000000001", "0000000000000002", "", "0000000000000003", "");
        VMediation_Config.SetLogData4Game(true);
        VMediation_Config.SetSdkVersion("v2.7");
        VMediation_Config.ConfigIronsource("a", "i");
        // Without this the getters would answer from memory and prove nothing about the file.
        VMediation_Config.Forget();
        var max = VMediation_Config.GetMaxConfig();
        Assert.Equal(("key-1", "0000000000000001", "0000000000000002", "0000000000000003"), (max.MaxSdkKey, max.InterstitialAdUnitId, max.RewardedAdUnitId, max.BannerAdUnitId));
        var c = VMediation_Config.Current!;
        Assert.True(c.enableLogData4Game);
        Assert.Equal("v2.7", c.vmediationVersion);
        Assert.Equal(("a", "i"), (VMediation_Config.GetIronsourceConfig().ironsource_key_android, VMediation_Config.GetIronsourceConfig().ironsource_key_ios));
        Assert.Equal("none", VMediation_Config.GetIronsourceVersion());
    }

    [Fact]
    public void Getters_hand_out_copies_and_setters_take_copies()
    {
        VMediation_Config.ReadConfig();
        var max = VMediation_Config.GetMaxConfig();
        // Changing the copy that was handed out must not reach the stored record until
        // SetMaxConfig is called, and changing it again afterwards must not reach it either, so
        // the last read gives "changed".
        max.MaxSdkKey = "changed";
        Assert.Equal("", VMediation_Config.GetMaxConfig().MaxSdkKey);
        VMediation_Config.SetMaxConfig(max);
        max.MaxSdkKey = "changed again";
        Assert.Equal("changed", VMediation_Config.GetMaxConfig().MaxSdkKey);
    }

    [Fact]
    public void A_file_that_is_not_a_record_is_refused_and_left_as_it_was()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(VMediation_Config.configPath)!);
        File.WriteAllText(VMediation_Config.configPath, "{ not json");
        Assert.Throws<InvalidDataException>(() => VMediation_Config.ReadConfig());
        Assert.Equal("{ not json", File.ReadAllText(VMediation_Config.configPath));
        // The constructor emptied the cache, so null here shows that the failed read put nothing
        // into it.
        Assert.Null(VMediation_Config.Current);
    }

    [Fact]
    public void The_file_that_holds_the_key_is_readable_by_its_owner_only()
    {
        // Windows has no Unix file modes, and GetUnixFileMode is not supported there.
        if (OperatingSystem.IsWindows()) return;
        VMediation_Config.ConfigMAX("key-1", "", "", "", "", "");
        // Tests for equality, so read access for the group or for others would fail.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(VMediation_Config.configPath));
    }
}
