using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;
using BeastsAndBows.Sdks.Ads;
using BeastsAndBows.Sdks.Analytics;

namespace BeastsAndBows.Reliability;

/// <summary>
/// The real game scene, headless, over a profile folder: the same services the desktop host installs,
/// frames of 1/60 s, and exceptions in game callbacks thrown out of the frame so a run can fail on them.
/// </summary>
public sealed class SceneHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    public string DataDir { get; }
    public FixedDeviceFacts Device { get; } = new();
    public World World { get; private set; } = null!;
    public KeyValueStore Store { get; private set; } = null!;
    public AdMediationSdk Ads { get; private set; } = null!;
    public List<string> Log { get; } = new();
    public AdFill Fill { get; init; } = AdFill.Flaky;
    public int Seed { get; init; } = 1;
    /// <summary>Ads close themselves once they can, as in a headless run of the program that nobody watches.</summary>
    public bool AutoCloseAds { get; init; }

    public SceneHarness(string dataDir)
    {
        DataDir = dataDir;
        Directory.CreateDirectory(dataDir);
    }

    /// <summary>Opens the profile, builds a new world and loads the game scene, as a start of the program does.</summary>
    public SceneHarness Start(int frames = 3)
    {
        Store = KeyValueStore.Open(DataDir, Log.Add);
        World = new World(new WorldOptions { Seed = Seed, Device = Device, Store = Store, IsDebugBuild = true, ThrowOnException = true });
        World.Log.AddSink(line => { if (Log.Count < 10_000) Log.Add(line); });
        Ads = new AdMediationSdk(new AdMediationOptions { Fill = Fill, Seed = Seed, AutoClose = AutoCloseAds });
        GameSetup.Install(World, new GameServices
        {
            Ads = Ads,
            Analytics = new AnalyticsService(DataDir),
            Messaging = new Sdks.Messaging.PushMessaging(new Sdks.Messaging.PushMessagingOptions { DataFolder = DataDir, DependencyDelay = TimeSpan.Zero, TaskDelay = TimeSpan.Zero }),
        });
        World.LoadSceneNow(GameSetup.GameSceneIndex);
        Step(frames);
        return this;
    }

    /// <summary>Quits (the store closed) and starts again on the same profile.</summary>
    public SceneHarness Restart(int frames = 3)
    {
        Store.Dispose();
        return Start(frames);
    }

    /// <summary>Runs after every frame when set, so a replay can stop on the very frame that broke something.</summary>
    public Action? AfterFrame { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
            AfterFrame?.Invoke();
        }
    }

    public Vector2 ScreenSize => new(Device.ScreenWidth, Device.ScreenHeight);

    public void Feed(bool held, Vector2 screen)
    {
        World.Pointer.Feed(held, screen);
        Step();
    }

    public Vector2 ScreenPointOf(Vector3 world)
    {
        var cam = World.MainCamera;
        if (cam == null) return ScreenSize / 2;
        var p = cam.WorldToScreenPoint(world, ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 Centre(RectTransform rect)
    {
        var r = rect.GetScreenRect();
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    public void Dispose() => Store?.Dispose();
}
