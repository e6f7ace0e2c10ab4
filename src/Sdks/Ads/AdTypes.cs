namespace BeastsAndBows.Sdks.Ads;

/// <summary>How the simulated ad networks answer loads.</summary>
public enum AdFill
{
    /// <summary>Every load fills.</summary>
    Always,
    /// <summary>No load fills.</summary>
    Never,
    /// <summary>A seeded share of loads fails.</summary>
    Flaky,
}

public enum AdFormat { Interstitial, Rewarded, Banner, MRec }

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>What the SDK tells about an ad: the network that served it, its unit, placement and revenue in USD.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, string Placement, double Revenue);

/// <summary>Why a load or a display failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NotReady = -23;
    public const int AlreadyShowing = -24;
    public const int NotInitialized = -5;
    public const int Scripted = -1;
}

public sealed record AdReward(string Label, int Amount);

/// <summary>One call the game made on the SDK, for tests and tools; the SDK key is never kept here.</summary>
public readonly record struct AdCall(string Name, AdFormat? Format, string? UnitId, double GameTime, double RealTime);
