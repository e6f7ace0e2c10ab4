using BeastsAndBows.Engine;

namespace BeastsAndBows.Game;

/// <summary>
/// The world the game was last installed into. The game's static helpers have no scene to ask, so
/// they reach the run through it; only <see cref="GameSetup.Install"/> sets it.
/// </summary>
static class RunningGame
{
    public static World? World { get; private set; }

    public static World CurrentWorld => World ?? throw new InvalidOperationException("no game world is running");

    public static GameServices Services => GameServices.Of(CurrentWorld);

    internal static void Start(World world) => World = world;
}
