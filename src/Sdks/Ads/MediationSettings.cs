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

    /// <summary>What could not be read, one line each, naming the file and the key but never a value.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads a settings file; a missing file gives the defaults.</summary>
    /// <remarks>The settings are optional: what cannot be read keeps its placeholder and is told in <see cref="Problems"/>.</remarks>
    public static MediationSettings Load(string path)
    {
        if (!File.Exists(path)) return Defaults;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unread(path + ": cannot be read (" + e.GetType().Name + ")");
        }
        return Parse(text, path);
    }

    public static MediationSettings Parse(string text, string source)
    {
        if (string.IsNullOrWhiteSpace(text)) return Defaults;
        JsonDocument document;
        try { document = JsonDocument.Parse(text, Lenient); }
        catch (JsonException e)
        {
            // The parser's message may quote the text; only where it stopped is told.
            return Unread(source + ": not valid settings JSON (line " + (e.LineNumber + 1) + ")");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Unread(source + ": the settings must be a JSON object");
            var d = Defaults;
            var problems = new List<string>();
            string Read(string key, string placeholder)
            {
                if (!root.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null) return placeholder;
                if (value.ValueKind == JsonValueKind.String) return value.GetString()!;
                problems.Add(source + ": " + key + " must be text in quotes; its placeholder is used");
                return placeholder;
            }
            return new MediationSettings
            {
                MaxSdkKey = Read(nameof(MaxSdkKey), d.MaxSdkKey),
                InterstitialAdUnitId = Read(nameof(InterstitialAdUnitId), d.InterstitialAdUnitId),
                RewardedAdUnitId = Read(nameof(RewardedAdUnitId), d.RewardedAdUnitId),
                RewardedInterstitialAdUnitId = Read(nameof(RewardedInterstitialAdUnitId), d.RewardedInterstitialAdUnitId),
                BannerAdUnitId = Read(nameof(BannerAdUnitId), d.BannerAdUnitId),
                MRecAdUnitId = Read(nameof(MRecAdUnitId), d.MRecAdUnitId),
                Problems = problems,
            };
        }
    }

    static MediationSettings Unread(string problem) => new() { Problems = [problem + "; the placeholders are used"] };

    public bool HasPlaceholderKey => MaxSdkKey == Defaults.MaxSdkKey || MaxSdkKey.Length == 0;

    public override string ToString() =>
        "mediation settings (key " + (HasPlaceholderKey ? "placeholder" : "set") + ", interstitial " + InterstitialAdUnitId +
        ", rewarded " + RewardedAdUnitId + ", banner " + BannerAdUnitId + ")";
}
