using BeastsAndBows.Engine;
using BeastsAndBows.Game;
using BeastsAndBows.Sdks.Ads;
using BeastsAndBows.Sdks.Analytics;

namespace BeastsAndBows.Host;

/// <summary>The ad SDK, its settings and the analytics service of a run, over the data folder and the command line.</summary>
public static class AdServices
{
    /// <summary>Runs <paramref name="install"/> (the game's own services), then puts the host's ad services in place.</summary>
    public static Action<World> Around(Action<World>? install, GameOptions options) => world =>
    {
        install?.Invoke(world);
        Install(world, options);
    };

    /// <exception cref="InvalidDataException">The settings file is unreadable; the message names it and never shows its contents.</exception>
    public static void Install(World world, GameOptions options)
    {
        string path = options.MediationPath ?? Path.Combine(options.DataDir, MediationSettings.FileName);
        if (options.MediationPath != null && !File.Exists(path))
            throw new InvalidDataException("the mediation settings file " + path + " does not exist");
        var settings = MediationSettings.Load(path);
        GameRuntime.Mediation = settings;
        GameRuntime.Ads = new AdMediationSdk(new AdMediationOptions
        {
            Fill = options.AdFill,
            Seed = options.Seed ?? Environment.TickCount,
            // Nobody can press a close button without a window, and the built-in player does not try.
            AutoClose = options.Headless || options.Autoplay,
        });
        GameRuntime.Analytics = new AnalyticsService(options.DataDir);
        // The settings print without their key.
        world.Log.Info("ads: fill " + options.AdFill.ToString().ToLowerInvariant() + ", " + settings);
    }
}
