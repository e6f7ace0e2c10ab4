using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Sdks.Ads;
using BeastsAndBows.Sdks.Analytics;
using VMediation;

namespace BeastsAndBows.Game.Tests.Ads;

/// <summary>The mediation layer alone in a world without the game's scene, over a scripted ad SDK.</summary>
public sealed class AdWorld : IDisposable
{
    public AdWorld(AdMediationOptions? options = null, bool backup = true, bool debugBuild = true)
    {
        Store = KeyValueStore.Open(Dir, Log.Add);
        World = new World(new WorldOptions { Seed = 1, Store = Store, IsDebugBuild = debugBuild });
        World.Log.AddSink(Log.Add);
        Sdk = new AdMediationSdk(options ?? Instant);
        Analytics = new AnalyticsService(Dir);
        GameSetup.Install(World, new GameServices { Ads = Sdk, Analytics = Analytics });
        Backup = backup;
    }

    /// <summary>Everything happens in the next frame; the reward comes only when a test grants it.</summary>
    public static AdMediationOptions Instant => new() { InitializeDelay = 0, LoadDelay = 0, AutoReward = false };

    readonly TempFolder folder = new("bnb-ads");

    public string Dir => folder.Path;
    public KeyValueStore Store { get; }
    public World World { get; }
    public AdMediationSdk Sdk { get; }
    public AnalyticsService Analytics { get; }
    public List<string> Log { get; } = new();
    bool Backup { get; }
    public VMediation_AdapterMAX Max => (VMediation_AdapterMAX)VMediation_AdaptSwitcher.adapter!;

    /// <summary>Sets the layer up as the facade does and lets the SDK initialise and load.</summary>
    public AdWorld SetUp(int frames = 5)
    {
        VMediation_AdaptSwitcher.SetupMAX(Backup);
        Step(frames);
        return this;
    }

    public void Step(int frames = 1, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) World.Step(delta);
    }

    public void Run(float seconds, float delta = 1f / 60f) => Step((int)MathF.Ceiling(seconds / delta), delta);

    public int CallCount(string name) => Sdk.Calls.Count(c => c.Name == name);

    public void Dispose()
    {
        Store.Dispose();
        folder.Dispose();
    }
}
