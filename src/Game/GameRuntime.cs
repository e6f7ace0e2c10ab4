using BeastsAndBows.Engine;
using BeastsAndBows.Sdks.Ads;
using BeastsAndBows.Sdks.Analytics;
using BeastsAndBows.Sdks.Attribution;
using BeastsAndBows.Sdks.Messaging;

namespace BeastsAndBows.Game;

/// <summary>
/// What the game's static hooks reach: the running world and the outside services. Set once by
/// whoever starts the game (the desktop host, a test host).
/// </summary>
public static class GameRuntime
{
    public static World? World { get; private set; }
    public static AttributionSdk Attribution { get; private set; } = new();
    /// <summary>The push messaging service; Install gives each run a fresh one kept in memory, a host then sets one over its data folder.</summary>
    public static PushMessaging Messaging { get; set; } = new();
    /// <summary>The ad mediation SDK; the mediation layer puts it on the world's clock when it sets up.</summary>
    public static AdMediationSdk Ads { get; set; } = new();
    /// <summary>The analytics service; Install keeps events in memory, a host sets one over its data folder.</summary>
    public static AnalyticsService Analytics { get; set; } = new();
    /// <summary>The build's SDK key and ad unit identifiers.</summary>
    public static MediationSettings Mediation { get; set; } = MediationSettings.Defaults;

    public static void Install(World world, AttributionSdk? attribution = null, AdMediationSdk? ads = null,
        AnalyticsService? analytics = null, MediationSettings? mediation = null)
    {
        World = world;
        Attribution = attribution ?? new AttributionSdk();
        Messaging = new PushMessaging();
        Ads = ads ?? new AdMediationSdk();
        Analytics = analytics ?? new AnalyticsService();
        Mediation = mediation ?? MediationSettings.Defaults;
    }
}
