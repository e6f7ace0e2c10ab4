using BeastsAndBows.Engine;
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

    public static void Install(World world, AttributionSdk? attribution = null)
    {
        World = world;
        Attribution = attribution ?? new AttributionSdk();
        Messaging = new PushMessaging();
    }
}
