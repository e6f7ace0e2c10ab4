using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Audio;
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;
using BeastsAndBows.Sdks.Ads;
using BeastsAndBows.Sdks.Analytics;
using BeastsAndBows.Sdks.Messaging;

namespace BeastsAndBows.Testing;

/// <summary>
/// The real game scene in a headless world over a real profile in a temporary folder: steps frames at
/// 60 per second, presses and drags at screen points, and records sounds, events and log lines.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;
    readonly TempFolder? folder;

    public string DataDir { get; }
    public FixedDeviceFacts Device { get; }
    public World World { get; private set; } = null!;
    public KeyValueStore Store { get; private set; } = null!;
    public RecordingAudioOutput Audio { get; private set; } = null!;
    public List<(string name, string key, string value)> Events { get; } = new();
    public List<string> Log { get; } = new();
    /// <summary>A folder of data files to play instead of the game's own.</summary>
    public string? ContentFolder { get; set; }
    /// <summary>Settings of the push service of the next start; its data folder is always this game's.</summary>
    public PushMessagingOptions PushOptions { get; set; } = new() { DependencyDelay = TimeSpan.Zero, TaskDelay = TimeSpan.Zero };
    public PushMessaging Push { get; private set; } = null!;
    /// <summary>How the ad SDK of the next start behaves; nothing fills unless a test asks, so no ad shows by surprise.</summary>
    public AdMediationOptions AdOptions { get; set; } = new() { Fill = AdFill.Never };
    public AdMediationSdk Ads { get; private set; } = null!;
    /// <summary>The analytics service of this start, writing analytics.log in the data folder.</summary>
    public AnalyticsService Analytics { get; private set; } = null!;

    public TestGame(string? dataDir = null, FixedDeviceFacts? device = null)
    {
        folder = dataDir == null ? new TempFolder("bnb-test") : null;
        DataDir = dataDir ?? folder!.Path;
        Directory.CreateDirectory(DataDir);
        Device = device ?? new FixedDeviceFacts();
        UIController.GameEventReported += OnEvent;
    }

    void OnEvent(string name, string key, string value) => Events.Add((name, key, value));

    /// <summary>A new game on <paramref name="profile"/>, started and left to settle (the allies' grow-in and landing) for <paramref name="settle"/> seconds.</summary>
    public static TestGame Begin(Profile profile, float settle, int seed = 1, TestGame? game = null)
    {
        game ??= new TestGame();
        profile.WriteTo(game.DataDir);
        game.Start(frames: 5, seed: seed);
        game.Run(settle);
        return game;
    }

    /// <summary>Writes the saved team, the balance and the level reached into the profile before a start.</summary>
    public TestGame Seed(string team, long coins, int level = 0)
    {
        new Profile { Team = team, Coins = coins, Level = level }.WriteTo(DataDir);
        return this;
    }

    /// <summary>Starts the game as a player would: a new world, the profile opened, scene 0 loaded.</summary>
    public TestGame Start(int frames = 3, int seed = 1)
    {
        Store = KeyValueStore.Open(DataDir, Log.Add);
        Audio = new RecordingAudioOutput();
        World = new World(new WorldOptions { Seed = seed, Device = Device, Store = Store, Audio = Audio, IsDebugBuild = true });
        World.Log.AddSink(Log.Add);
        Push = new PushMessaging(PushOptions with { DataFolder = DataDir });
        Ads = new AdMediationSdk(AdOptions);
        Analytics = new AnalyticsService(DataDir);
        GameSetup.Install(World, new GameServices { Ads = Ads, Analytics = Analytics, Messaging = Push, ContentFolder = ContentFolder });
        World.LoadSceneNow(GameSetup.GameSceneIndex);
        Step(frames);
        return this;
    }

    /// <summary>Quits and starts again on the same profile.</summary>
    public TestGame Restart(int frames = 3)
    {
        Store.Dispose();
        Events.Clear();
        return Start(frames);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public Vector2 ScreenSize => new(Device.ScreenWidth, Device.ScreenHeight);

    public void PointerDown(Vector2 screen) { World.Pointer.Feed(true, screen); Step(); }
    public void PointerMove(Vector2 screen) { World.Pointer.Feed(true, screen); Step(); }
    public void PointerUp(Vector2 screen) { World.Pointer.Feed(false, screen); Step(); }

    public void Tap(Vector2 screen) { PointerDown(screen); PointerUp(screen); }

    /// <summary>Presses an interface element by its path, at the centre of its rectangle on screen.</summary>
    public void Tap(string path) => Tap(ScreenPointOf(path));

    public Vector2 ScreenPointOf(string path)
    {
        var go = Find(path);
        var rect = go.GetComponent<RectTransform>() ?? throw new InvalidOperationException(path + " is not an interface element");
        var r = rect.GetScreenRect();
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>The screen point where a world position is seen by the main camera.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = World.MainCamera!.WorldToScreenPoint(world, ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Holds the pointer on a world point, moves it over the board and lets go on another.</summary>
    public void Drag(Vector3 from, Vector3 to, int steps = 8)
    {
        var a = ScreenPointOf(from);
        var b = ScreenPointOf(to);
        PointerDown(a);
        for (int i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(a, b, i / (float)steps));
        PointerUp(b);
    }

    public GameObject Find(string path) => World.Find(path) ?? throw new InvalidOperationException("no object " + path);

    public LevelControl Board => LevelControl.instance ?? throw new InvalidOperationException("the board has not started");
    public UIController Hub => UIController.instace ?? throw new InvalidOperationException("the hub has not woken");

    public void Dispose()
    {
        UIController.GameEventReported -= OnEvent;
        Store?.Dispose();
        folder?.Dispose();
    }
}
