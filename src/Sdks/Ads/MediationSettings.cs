using System.Text.Json;

namespace BeastsAndBows.Sdks.Ads;

/// <summary>
/// The mediation settings of a build: the SDK key and the ad unit identifiers, read from a small JSON
/// file (the same six keys as the tooling's record). Absent file or key: the placeholder values.
/// The key is a secret: nothing here prints it, not even <see cref="ToString"/>.
/// </summary>
public sealed class MediationSettings
{
    public const string FileName = "mediation.json";

    public string MaxSdkKey { get; init; } = "ENTER_MAX_SDK_KEY_HERE";
    public string InterstitialAdUnitId { get; init; } = "ENTER_INTERSTITIAL_AD_UNIT_ID_HERE";
    public string RewardedAdUnitId { get; init; } = "ENTER_REWARD_AD_UNIT_ID_HERE";
    public string RewardedInterstitialAdUnitId { get; init; } = "ENTER_REWARD_INTER_AD_UNIT_ID_HERE";
    public string BannerAdUnitId { get; init; } = "ENTER_BANNER_AD_UNIT_ID_HERE";
    public string MRecAdUnitId { get; init; } = "ENTER_MREC_AD_UNIT_ID_HERE";

    public static MediationSettings Defaults { get; } = new();

    /// <summary>Reads a settings file; a missing file gives the defaults.</summary>
    /// <exception cref="InvalidDataException">The file is there but unreadable or not a settings object; the message names the file, never its contents.</exception>
    public static MediationSettings Load(string path)
    {
        if (!File.Exists(path)) return Defaults;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException(path + ": cannot be read (" + e.GetType().Name + ")");
        }
        return Parse(text, path);
    }

    public static MediationSettings Parse(string text, string source)
    {
        if (string.IsNullOrWhiteSpace(text)) return Defaults;
        Stored? stored;
        try { stored = JsonSerializer.Deserialize<Stored>(text); }
        catch (JsonException e)
        {
            // The parser's message quotes no values, only where it stopped.
            throw new InvalidDataException(source + ": not valid settings JSON (line " + (e.LineNumber + 1) + ")");
        }
        if (stored == null) throw new InvalidDataException(source + ": the settings must be a JSON object");
        var d = Defaults;
        return new MediationSettings
        {
            MaxSdkKey = stored.MaxSdkKey ?? d.MaxSdkKey,
            InterstitialAdUnitId = stored.InterstitialAdUnitId ?? d.InterstitialAdUnitId,
            RewardedAdUnitId = stored.RewardedAdUnitId ?? d.RewardedAdUnitId,
            RewardedInterstitialAdUnitId = stored.RewardedInterstitialAdUnitId ?? d.RewardedInterstitialAdUnitId,
            BannerAdUnitId = stored.BannerAdUnitId ?? d.BannerAdUnitId,
            MRecAdUnitId = stored.MRecAdUnitId ?? d.MRecAdUnitId,
        };
    }

    public bool HasPlaceholderKey => MaxSdkKey == Defaults.MaxSdkKey || MaxSdkKey.Length == 0;

    public override string ToString() =>
        "mediation settings (key " + (HasPlaceholderKey ? "placeholder" : "set") + ", interstitial " + InterstitialAdUnitId +
        ", rewarded " + RewardedAdUnitId + ", banner " + BannerAdUnitId + ")";

    sealed class Stored
    {
        public string? MaxSdkKey { get; set; }
        public string? InterstitialAdUnitId { get; set; }
        public string? RewardedAdUnitId { get; set; }
        public string? RewardedInterstitialAdUnitId { get; set; }
        public string? BannerAdUnitId { get; set; }
        public string? MRecAdUnitId { get; set; }
    }
}
