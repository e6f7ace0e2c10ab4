namespace BeastsAndBows.Sdks.Ads;

/// <summary>How the simulated mediation behaves; a host sets the fill, tests script the rest. Times are real seconds.</summary>
public sealed record AdMediationOptions
{
    public AdFill Fill { get; init; } = AdFill.Always;
    /// <summary>Share of loads that fail under <see cref="AdFill.Flaky"/>.</summary>
    public double FlakyFailureShare { get; init; } = 0.4;
    /// <summary>Seeds the SDK's own generator (fill and revenue), so ads never shift the game's random numbers.</summary>
    public int Seed { get; init; } = 1;
    public float InitializeDelay { get; init; } = 0.5f;
    public float LoadDelay { get; init; } = 1f;
    /// <summary>A banner that failed to load tries again by itself after this long.</summary>
    public float BannerRetryDelay { get; init; } = 10f;
    /// <summary>A rewarded video grants its reward after this long and is closable with the reward from then on.</summary>
    public float RewardAfter { get; init; } = 5f;
    /// <summary>An interstitial's close button works from this time on.</summary>
    public float InterstitialClosableAfter { get; init; } = 2f;
    /// <summary>False: the reward comes only when a test grants it.</summary>
    public bool AutoReward { get; init; } = true;
    /// <summary>True: an ad closes itself once it is closable (a run nobody watches, such as a headless one).</summary>
    public bool AutoClose { get; init; }
    public string NetworkName { get; init; } = "Simulated Network";
}
