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

    internal HostSession(World world, SystemDeviceFacts device, KeyValueStore store, GameOptions options, InputScript input)
    {
        World = world;
        Device = device;
        Store = store;
        Options = options;
        this.input = input;
        scripted = input.Actions.Count > 0;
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

    /// <summary>
    /// Feeds this frame's pointer and keys: the pointer from the built-in player or the replayed script
    /// when there is one (they take the mouse's place), else from <see cref="Events"/>; keys from
    /// <see cref="Events"/> always.
    /// </summary>
    public void FeedInput()
    {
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

    /// <summary>Steps the world once with the input fed for this frame.</summary>
    public void Step(float realDelta)
    {
        World.Step(realDelta);
        Frame++;
    }

    /// <summary>Feeds the input and steps the world.</summary>
    public void RunFrame(float realDelta)
    {
        FeedInput();
        Step(realDelta);
    }

    /// <summary>As <see cref="RunFrame(float)"/>, with the mouse read as held or not this frame at a point.</summary>
    public void RunFrame(float realDelta, bool mouseHeld, Vector2 mouseScreen)
    {
        if (mouseHeld == World.Pointer.Held) Events.Enqueue(InputEvent.Move(mouseScreen));
        else Events.Enqueue(mouseHeld ? InputEvent.Down(mouseScreen) : InputEvent.Up(mouseScreen));
        RunFrame(realDelta);
    }

    /// <summary>Writes what the last frame asked for that needs no window (the scene dump).</summary>
    public void Finish()
    {
        if (Options.DumpPath is { } path)
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, SceneDump.ToJson(World, Device.ScreenWidth, Device.ScreenHeight));
        }
    }

    public void Dispose() => Store.Dispose();
}
