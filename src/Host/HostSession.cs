using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Engine.Storage;

namespace BeastsAndBows.Host;

/// <summary>
/// One running game: the world, its device facts and store, the replayed input and the frame count.
/// Both loops call <see cref="RunFrame"/> once per frame and <see cref="Finish"/> at the end.
/// </summary>
public sealed class HostSession : IDisposable
{
    readonly InputScript input;
    readonly bool scripted;

    readonly HostLog log;

    internal HostSession(World world, SystemDeviceFacts device, KeyValueStore store, GameOptions options, InputScript input, HostLog log)
    {
        World = world;
        Device = device;
        Store = store;
        Options = options;
        this.input = input;
        this.log = log;
        scripted = input.Actions.Count > 0;
        store.WriteFailed += OnWriteFailed;
    }

    // ---- progress that cannot be saved ----

    /// <summary>How often a store that failed is tried again, in real seconds.</summary>
    public static readonly TimeSpan ResumeInterval = TimeSpan.FromSeconds(1);

    readonly System.Diagnostics.Stopwatch sinceProbe = new();

    /// <summary>Why progress cannot be saved now, or null while it can; the game stands still meanwhile.</summary>
    public StoreFault? SaveFault => Store.WriteFault;

    /// <summary>Times the game stood still because a write failed, and times it went on again.</summary>
    public int SaveFaults { get; private set; }
    public int Resumed { get; private set; }

    void OnWriteFailed(StoreFault fault)
    {
        SaveFaults++;
        sinceProbe.Restart();
        // Without a window nobody can free the space, so a headless run ends instead of waiting for ever.
        log.Alert("beasts-and-bows: " + fault.Message + " (" + fault.Path + ": " + fault.Detail + ")"
            + (Options.Headless ? "; the run ends, keeping what was saved last" : "; the game waits until it can save again"));
    }

    /// <summary>
    /// While a write cannot be kept the world is not stepped, so nothing changes that would be lost. Once
    /// a probe commit goes into the file again, the scene is loaded anew from what the file keeps.
    /// </summary>
    bool WaitingToSave()
    {
        if (SaveFault == null) return false;
        if (sinceProbe.Elapsed < ResumeInterval) return true;
        sinceProbe.Restart();
        if (!Store.TryResume()) return true;
        Resumed++;
        log.Alert("beasts-and-bows: progress is saved again; the board is loaded from the profile");
        World.LoadSceneNow(World.ActiveSceneIndex);
        return false;
    }

    public World World { get; }
    public SystemDeviceFacts Device { get; }
    public KeyValueStore Store { get; }
    public GameOptions Options { get; }
    /// <summary>Frames stepped so far.</summary>
    public int Frame { get; private set; }
    public bool IsLastFrame => IsFrameLimitReached || Player is { Done: true };
    public bool IsFrameLimitReached => Options.Frames is int n && Frame >= n;
    /// <summary>The built-in player, under --autoplay; it feeds the pointer in the mouse's place.</summary>
    public Game.Autoplay.AutoPlayer? Player { get; internal set; }

    /// <summary>The game's screen, in pixels; the window sets it to its viewport every frame.</summary>
    public void SetScreenSize(int width, int height)
    {
        Device.ScreenWidth = Math.Max(1, width);
        Device.ScreenHeight = Math.Max(1, height);
    }

    /// <summary>
    /// The window's presses, releases and moves in the game's screen pixels, and its keys, waiting for the
    /// coming frames in the order they happened.
    /// </summary>
    public InputQueue Events { get; } = new();

    bool waitingThisFrame;

    /// <summary>
    /// Feeds this frame's pointer and keys: the pointer from the built-in player or the replayed script
    /// when there is one (they take the mouse's place), else from <see cref="Events"/>; keys from
    /// <see cref="Events"/> always. While progress cannot be saved nothing is fed and the events are dropped.
    /// </summary>
    public void FeedInput()
    {
        waitingThisFrame = WaitingToSave();
        if (waitingThisFrame)
        {
            Events.Clear();
            return;
        }
        int frame = Frame + 1;
        bool driven = Player != null || scripted;
        // A script's keys join the window's, in the same queue, before the frame takes its share.
        if (Player == null && scripted) input.Advance(frame, Events);
        Events.FeedFrame(World.Pointer, World.Keyboard, pointerToo: !driven);
        if (Player != null) Player.Frame();
        else if (scripted)
        {
            var p = InputScript.CanvasToScreen(input.CanvasPoint, Device.ScreenWidth, Device.ScreenHeight);
            World.Pointer.Feed(input.Held, p);
        }
    }

    /// <summary>Steps the world once with the input fed for this frame; false, stepping nothing, while progress cannot be saved.</summary>
    public bool Step(float realDelta)
    {
        if (waitingThisFrame)
        {
            // The window's frames go on (it draws the message and may have a last frame to reach).
            if (!Options.Headless) Frame++;
            return false;
        }
        World.Step(realDelta);
        Frame++;
        return true;
    }

    /// <summary>Feeds the input and steps the world; false, stepping nothing, while progress cannot be saved.</summary>
    public bool RunFrame(float realDelta)
    {
        FeedInput();
        return Step(realDelta);
    }

    /// <summary>As <see cref="RunFrame(float)"/>, with the mouse read as held or not this frame at a point.</summary>
    public bool RunFrame(float realDelta, bool mouseHeld, Vector2 mouseScreen)
    {
        if (mouseHeld == World.Pointer.Held) Events.Enqueue(InputEvent.Move(mouseScreen));
        else Events.Enqueue(mouseHeld ? InputEvent.Down(mouseScreen) : InputEvent.Up(mouseScreen));
        return RunFrame(realDelta);
    }

    /// <summary>Writes what the last frame asked for that needs no window (the scene dump).</summary>
    public void Finish()
    {
        // The push service's threads may still be writing what they were given (its topics file): a moment for them.
        World.Services.Find<Game.GameServices>()?.Messaging.Flush(TimeSpan.FromSeconds(2));
        if (Options.DumpPath is { } path)
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, SceneDump.ToJson(World, Device.ScreenWidth, Device.ScreenHeight));
        }
    }

    public void Dispose()
    {
        World.Close();
        Store.WriteFailed -= OnWriteFailed;
        Store.Dispose();
    }
}
