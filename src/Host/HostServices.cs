using BeastsAndBows.Game;
using BeastsAndBows.Sdks.Ads;
using BeastsAndBows.Sdks.Analytics;
using BeastsAndBows.Sdks.Messaging;

namespace BeastsAndBows.Host;

/// <summary>The outside services of a run of the program, over its data folder and its command line.</summary>
public static class HostServices
{
    /// <exception cref="InvalidDataException">The settings file named on the command line does not exist.</exception>
    public static GameServices For(GameOptions options)
    {
        string path = options.MediationPath ?? Path.Combine(options.DataDir, MediationSettings.FileName);
        if (options.MediationPath != null && !File.Exists(path))
            throw new InvalidDataException("the mediation settings file " + path + " does not exist");
        return new GameServices
        {
            Mediation = MediationSettings.Load(path),
            Ads = new AdMediationSdk(new AdMediationOptions
            {
                Fill = options.AdFill,
                Seed = options.Seed ?? Environment.TickCount,
                // Nobody can press a close button without a window, and the built-in player does not try.
                AutoClose = options.Headless || options.Autoplay,
            }),
            Analytics = new AnalyticsService(options.DataDir),
            // The topics file lives beside the profile.
            Messaging = new PushMessaging(new PushMessagingOptions { DataFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.DataDir)) }),
        };
    }
}
