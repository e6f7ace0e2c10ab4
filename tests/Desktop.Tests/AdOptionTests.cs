/*
 * Follows the ad settings from the command line down to what a run leaves on disk. Some tests stop
 * at CommandLine.Parse, others build HostServices or open a GameHost session, and the rest call
 * Program.Run headless and read its exit code, stderr and data folder. Each test case gets a new
 * temporary folder, which Dispose removes. The overlay test needs no run, as it only compares
 * rectangles computed from a window size.
 */
using System.Text.Json;
using BeastsAndBows.Desktop;
using BeastsAndBows.Desktop.Interface;
using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Engine;
using BeastsAndBows.Game;
using BeastsAndBows.Host;
using BeastsAndBows.Sdks.Ads;
using BeastsAndBows.Sdks.Messaging;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The host's ad options, the services it installs, and where the overlay's close button is.</summary>
public sealed class AdOptionTests : IDisposable
{
    readonly TempFolder temp = new("bb-ads");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Parses arguments that must be valid; a refusal fails the test with the parser's own message.
    /// The lookup answers only HOME, so the environment of the machine running the tests cannot
    /// change the result.
    /// </summary>
    static GameOptions Parse(params string[] args)
    {
        var result = CommandLine.Parse(args, name => name == "HOME" ? "/home/player" : null);
        Assert.True(result.Ok, result.Error);
        return result.Options!;
    }

    /// <summary>
    /// The empty array pins the default, Always. The other cases cover both spellings, a separate
    /// value and one joined by an equals sign.
    /// </summary>
    [Theory]
    [InlineData(new string[0], AdFill.Always)]
    [InlineData(new[] { "--ads", "always" }, AdFill.Always)]
    [InlineData(new[] { "--ads", "never" }, AdFill.Never)]
    [InlineData(new[] { "--ads=flaky" }, AdFill.Flaky)]
    public void Ads_sets_the_fill(string[] args, AdFill fill) => Assert.Equal(fill, Parse(args).AdFill);

    /// <summary>
    /// A null value leaves the option as the last argument, with nothing after it. "Never" is
    /// refused although "never" is accepted, so the match is case-sensitive. The error must name
    /// the option at fault.
    /// </summary>
    [Theory]
    [InlineData("--ads", "sometimes")]
    [InlineData("--ads", "Never")]
    [InlineData("--ads", null)]
    [InlineData("--mediation", null)]
    public void A_bad_ads_value_is_refused(string option, string? value)
    {
        var args = value == null ? new[] { option } : new[] { option, value };
        var result = CommandLine.Parse(args, _ => null);
        Assert.False(result.Ok);
        Assert.Contains(option, result.Error);
    }

    [Fact]
    public void Mediation_names_the_settings_file() =>
        Assert.Equal("/etc/bnb/mediation.json", Parse("--mediation", "/etc/bnb/mediation.json").MediationPath);

    /// <summary>
    /// The key has to reach the services and the opened world, yet be absent from what the host
    /// logs. Both halves matter: without the check on the world, a key that was never loaded would
    /// pass the log check too.
    /// </summary>
    [Fact]
    public void The_services_live_in_the_data_folder_and_the_key_stays_out_of_the_log()
    {
        const string key = "k3y-0123456789abcdefghijklmnopqrstuvwxyz";
        File.WriteAllText(Path.Combine(dir, MediationSettings.FileName), "{\"MaxSdkKey\":\"" + key + "\",\"BannerAdUnitId\":\"00000000000000ab\"}");
        var options = Parse("--data-dir", dir, "--ads", "never", "--headless");
        var services = HostServices.For(options);
        Assert.Equal(key, services.Mediation.MaxSdkKey);
        Assert.Equal("00000000000000ab", services.Mediation.BannerAdUnitId);
        Assert.Equal(AdFill.Never, services.Ads.Fill);
        Assert.True(services.Ads.Options.AutoClose);
        Assert.Equal(Path.Combine(dir, "analytics.log"), services.Analytics.LogPath);
        // The push topics are kept beside the profile.
        Assert.Equal(Path.Combine(dir, TopicsFile.FileName), services.Messaging.TopicsFilePath);

        var log = new StringWriter();
        // The using statement closes the session before the log is read, so lines written while
        // closing are checked as well.
        using (var session = new GameHost().Open(options, InputScript.Empty(), new HostLog(log, null), null, HeadlessLoop.ScreenWidth, HeadlessLoop.ScreenHeight))
            Assert.Equal(key, GameServices.Of(session.World).Mediation.MaxSdkKey);
        Assert.Contains("ads: fill never", log.ToString());
        Assert.DoesNotContain(key, log.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first text is cut off after a comma and the second gives a number where text is needed.
    /// In both, KEY is replaced by the real key before the file is written, so a warning that
    /// quoted the file would be caught. The replacement is case-sensitive and leaves the name
    /// MaxSdkKey alone.
    /// </summary>
    [Theory]
    [InlineData("{\"MaxSdkKey\":\"KEY\",", "not valid settings JSON")]
    [InlineData("{\"MaxSdkKey\":\"KEY\",\"BannerAdUnitId\":1234}", "BannerAdUnitId must be text in quotes")]
    public void Bad_ad_settings_warn_and_the_run_plays_on_without_the_key(string text, string warning)
    {
        const string key = "k3y-0123456789abcdefghijklmnopqrstuvwxyz";
        string data = Path.Combine(dir, "data");
        // Created by hand because the settings file must be in place before the program starts.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, MediationSettings.FileName), text.Replace("KEY", key));
        var stderr = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "30", "--verbose", "--data-dir", data }, TextWriter.Null, stderr);
        Assert.True(code == 0, stderr.ToString());
        Assert.Contains("warning: ads: " + Path.Combine(data, MediationSettings.FileName) + ": " + warning, stderr.ToString());
        Assert.DoesNotContain(key, stderr.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(key, File.ReadAllText(Path.Combine(data, HostLog.FileName)), StringComparison.Ordinal);
    }

    /// <summary>
    /// A file named with --mediation must exist, whereas a broken one found in the data folder only
    /// warns and lets the run go on.
    /// </summary>
    [Fact]
    public void A_named_settings_file_that_is_missing_stops_the_start()
    {
        var e = Assert.Throws<InvalidDataException>(() => HostServices.For(Parse("--data-dir", dir, "--mediation", Path.Combine(dir, "none.json"))));
        Assert.Contains("none.json", e.Message);
    }

    /// <summary>
    /// Assert.Single demands exactly one line in the log, so a second impression within the 240
    /// frames fails as well as none. This folder holds no settings file, so the unit name expected
    /// below is the one used without settings.
    /// </summary>
    [Fact]
    public void A_headless_run_reports_the_banner_impression_to_analytics_log()
    {
        string data = Path.Combine(dir, "data");
        var stderr = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "240", "--seed", "5", "--data-dir", data }, TextWriter.Null, stderr);
        Assert.True(code == 0, stderr.ToString());
        var lines = File.ReadAllLines(Path.Combine(data, "analytics.log"));
        var p = JsonDocument.Parse(Assert.Single(lines)).RootElement;
        Assert.Equal("ad_impression", p.GetProperty("name").GetString());
        Assert.Equal("AppLovin", p.GetProperty("parameters").GetProperty("ad_platform").GetString());
        Assert.Equal("ENTER_BANNER_AD_UNIT_ID_HERE", p.GetProperty("parameters").GetProperty("ad_unit_name").GetString());
        Assert.Equal("USD", p.GetProperty("parameters").GetProperty("currency").GetString());
    }

    /// <summary>
    /// Same number of frames as the run above, but without fill the log file must not even be
    /// created.
    /// </summary>
    [Fact]
    public void A_run_without_fill_reports_nothing()
    {
        string data = Path.Combine(dir, "data");
        Assert.Equal(0, Program.Run(new[] { "--headless", "--frames", "240", "--ads", "never", "--data-dir", data }, TextWriter.Null, TextWriter.Null));
        Assert.False(File.Exists(Path.Combine(data, "analytics.log")));
    }

    /// <summary>
    /// The sizes cover a portrait, a landscape and a very narrow window. The button must lie in the
    /// right half and top quarter of the card. Its centre counts as a hit, and a point 2 units in
    /// from the card's bottom-left corner does not.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(300, 1200)]
    public void The_close_button_sits_inside_the_card_at_its_top_right(int windowWidth, int windowHeight)
    {
        var v = Viewport.Fit(windowWidth, windowHeight);
        var card = AdOverlay.CardRect(v);
        var close = AdOverlay.CloseButton(v);
        Assert.True(close.X >= card.X + card.Width / 2 && close.X + close.Width <= card.X + card.Width);
        Assert.True(close.Y >= card.Y && close.Y + close.Height <= card.Y + card.Height / 4);
        Assert.True(AdOverlay.Contains(close, new System.Numerics.Vector2(close.X + close.Width / 2, close.Y + close.Height / 2)));
        Assert.False(AdOverlay.Contains(close, new System.Numerics.Vector2(card.X + 2, card.Y + card.Height - 2)));
        var strip = AdOverlay.BannerStrip(v);
        // The banner strip must end at the viewport's bottom edge, compared to three decimals
        // because the fitted sizes may be fractions.
        Assert.Equal(v.Y + v.Height, strip.Y + strip.Height, 3);
    }
}
