using BeastsAndBows.Engine;
using BeastsAndBows.Sdks.Ads;
using BeastsAndBows.Sdks.Analytics;
using BeastsAndBows.Sdks.Attribution;
using BeastsAndBows.Sdks.Messaging;

namespace BeastsAndBows.Game;

/// <summary>
/// The outside services one run of the game talks to, handed to <see cref="GameSetup.Install"/>. Each
/// new record has fresh ones kept in memory; a host gives ones over its data folder. The device facts
/// and the clock are the world's own.
/// </summary>
public sealed record GameServices
{
    public AdMediationSdk Ads { get; init; } = new();
    /// <summary>The build's SDK key and ad unit identifiers.</summary>
    public MediationSettings Mediation { get; init; } = MediationSettings.Defaults;
    public AnalyticsService Analytics { get; init; } = new();
    public PushMessaging Messaging { get; init; } = new();
    public AttributionSdk Attribution { get; init; } = new();
    /// <summary>A folder of data files to play instead of the shipped ones.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The services the game was installed with in <paramref name="world"/>.</summary>
    /// <exception cref="InvalidOperationException">The game was never installed there.</exception>
    public static GameServices Of(World world) => world.Services.Get<GameServices>();
}
