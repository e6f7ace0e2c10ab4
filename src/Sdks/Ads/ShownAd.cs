using BeastsAndBows.Engine.Tweens;

namespace BeastsAndBows.Sdks.Ads;

/// <summary>The full-screen ad on screen now: what a host draws, and what its close button asks for.</summary>
public sealed class ShownAd
{
    readonly AdMediationSdk sdk;
    internal DelayedCall? timer;

    internal ShownAd(AdMediationSdk sdk, AdFormat format, string unitId, AdInfo info, double shownAt)
    {
        this.sdk = sdk;
        Format = format;
        UnitId = unitId;
        Info = info;
        ShownAt = shownAt;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public AdInfo Info { get; }
    /// <summary>Real seconds since the world started, when the ad appeared.</summary>
    public double ShownAt { get; }
    public bool RewardGranted { get; internal set; }

    public bool IsRewarded => Format == AdFormat.Rewarded;
    public double Elapsed => sdk.RealTime - ShownAt;

    /// <summary>Seconds until the reward (rewarded) or until the close button works (interstitial); 0 once there.</summary>
    public double SecondsLeft
    {
        get
        {
            if (IsRewarded && RewardGranted) return 0;
            double wait = IsRewarded ? sdk.Options.RewardAfter : sdk.Options.InterstitialClosableAfter;
            return Math.Max(0, wait - Elapsed);
        }
    }

    /// <summary>A rewarded video can always be closed (early, it pays nothing); an interstitial only after its wait.</summary>
    public bool CanClose => IsRewarded || Elapsed >= sdk.Options.InterstitialClosableAfter - 1e-6;
}
