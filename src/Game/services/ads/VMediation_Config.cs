using BeastsAndBows.Engine.Storage;

namespace VMediation;

public class VMediation_IronsourceConfig
{
    public string ironsource_key_android = "";
    public string ironsource_key_ios = "";

    public VMediation_IronsourceConfig Copy() => (VMediation_IronsourceConfig)MemberwiseClone();
}

public class VMediation_MaxConfig
{
    public string MaxSdkKey = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string RewardedInterstitialAdUnitId = "";
    public string BannerAdUnitId = "";
    public string MRecAdUnitId = "";

    public VMediation_MaxConfig Copy() => (VMediation_MaxConfig)MemberwiseClone();
}

/// <summary>
/// The mediation configuration record and its file, for tooling; the running game never reads it.
/// The file holds the SDK key, so it is written for its owner only and through a temporary file.
/// </summary>
public class VMediation_Config
{
    public string vmediationVersion = "v2.6";
    public bool enableLogData4Game;
    public VMediation_IronsourceConfig ironsource = new();
    public VMediation_MaxConfig max = new();

    /// <summary>Where the record lives; relative to the project folder unless a tool (or a test) points it elsewhere.</summary>
    public static string configPath = "Assets/1VantorMediationSDK/Resources/vantor_mediation_config.txt";

    static VMediation_Config? _config;

    /// <summary>The record currently held, if any file was read or written.</summary>
    public static VMediation_Config? Current => _config;

    /// <summary>Forgets the held record, so the next operation reads the file again.</summary>
    public static void Forget() => _config = null;

    /// <summary>Reads the file; an empty (or missing) file is replaced by the default record.</summary>
    /// <exception cref="InvalidDataException">The file holds something that is not a configuration record; it is left as it is.</exception>
    public static VMediation_Config ReadConfig()
    {
        string text = File.Exists(configPath) ? File.ReadAllText(configPath) : "";
        if (string.IsNullOrWhiteSpace(text))
        {
            _config = new VMediation_Config();
            WriteConfig();
            return _config;
        }
        if (!JsonText.TryDeserialize<VMediation_Config>(text, out var parsed) || parsed == null)
            throw new InvalidDataException(configPath + ": not a mediation configuration record");
        parsed.ironsource ??= new VMediation_IronsourceConfig();
        parsed.max ??= new VMediation_MaxConfig();
        parsed.vmediationVersion ??= "v2.6";
        _config = parsed;
        return _config;
    }

    public static VMediation_Config ValidateConfig() => ReadConfig();

    public static void WriteConfig()
    {
        if (_config == null) return;
        string? dir = Path.GetDirectoryName(Path.GetFullPath(configPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = configPath + ".tmp";
        if (OperatingSystem.IsWindows())
        {
            File.WriteAllText(temp, JsonText.Serialize(_config));
        }
        else
        {
            var owner = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite };
            using (var stream = new FileStream(temp, owner))
            using (var writer = new StreamWriter(stream)) writer.Write(JsonText.Serialize(_config));
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        File.Move(temp, configPath, overwrite: true);
    }

    public static string GetIronsourceVersion() => "none";

    public static VMediation_IronsourceConfig GetIronsourceConfig() => Held().ironsource.Copy();

    public static VMediation_MaxConfig GetMaxConfig() => Held().max.Copy();

    public static void SetLogData4Game(bool flag)
    {
        Held().enableLogData4Game = flag;
        WriteConfig();
    }

    public static void SetIronsourceConfig(VMediation_IronsourceConfig config)
    {
        Held().ironsource = (config ?? throw new ArgumentNullException(nameof(config))).Copy();
        WriteConfig();
    }

    public static void SetMaxConfig(VMediation_MaxConfig config)
    {
        Held().max = (config ?? throw new ArgumentNullException(nameof(config))).Copy();
        WriteConfig();
    }

    public static void SetSdkVersion(string version)
    {
        Held().vmediationVersion = version ?? "";
        WriteConfig();
    }

    public static void ConfigIronsource(string ironsource_key_android, string ironsource_key_ios)
    {
        var c = Held();
        c.ironsource.ironsource_key_android = ironsource_key_android ?? "";
        c.ironsource.ironsource_key_ios = ironsource_key_ios ?? "";
        WriteConfig();
    }

    public static void ConfigMAX(string MaxSdkKey, string InterstitialAdUnitId, string RewardedAdUnitId,
        string RewardedInterstitialAdUnitId, string BannerAdUnitId, string MRecAdUnitId)
    {
        var m = Held().max;
        m.MaxSdkKey = MaxSdkKey ?? "";
        m.InterstitialAdUnitId = InterstitialAdUnitId ?? "";
        m.RewardedAdUnitId = RewardedAdUnitId ?? "";
        m.RewardedInterstitialAdUnitId = RewardedInterstitialAdUnitId ?? "";
        m.BannerAdUnitId = BannerAdUnitId ?? "";
        m.MRecAdUnitId = MRecAdUnitId ?? "";
        WriteConfig();
    }

    static VMediation_Config Held() => _config ?? ReadConfig();
}
