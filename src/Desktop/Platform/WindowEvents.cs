using System.Numerics;
using System.Runtime.InteropServices;
using BeastsAndBows.Engine.Input;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>One press, release or move in window pixels, as the window system delivered it.</summary>
public readonly record struct WindowEvent(InputEventKind Kind, Vector2 At, Key Key = default);

/// <summary>
/// Every mouse button and key event the window system delivers, in order, however short. Raylib keeps
/// only the state at the end of each frame, so a click whose press and release arrive together would
/// never be seen; here the window library's own callbacks are chained in front of Raylib's (on Windows,
/// the window's messages are read in front of the window library instead). Where neither can be reached
/// (a Mac, a build without its symbols), the frame's state is read as before, which loses only clicks
/// shorter than a frame.
/// </summary>
public static unsafe class WindowEvents
{
    const int Press = 1, Release = 0, LeftButton = 0;

    static readonly List<WindowEvent> pending = new();
    static Vector2 cursor;
    static delegate* unmanaged<IntPtr, int, int, int, void> nextButton;
    static delegate* unmanaged<IntPtr, int, int, int, int, void> nextKey;
    static delegate* unmanaged<IntPtr, double, double, void> nextCursor;
    static delegate* unmanaged<IntPtr, int, void> nextFocus;
    static delegate* unmanaged<IntPtr, void> nextRefresh;
    static bool hadFocus, lostFocus, damaged;
    static bool polling;
    static bool wasDown;

    /// <summary>True when the events come from the window library's callbacks, false when the frame's state is read.</summary>
    public static bool Exact => !polling;

    /// <summary>Starts listening on the open window; returns a line for the log saying how.</summary>
    public static string Attach(Func<KeyboardKey, Key?> keys)
    {
        mapKey = keys;
        pending.Clear();
        hadFocus = lostFocus = false;
        damaged = true;
        cursor = Raylib.GetMousePosition();
        wasDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        polling = !TryChain(out string how);
        return how;
    }

    static Func<KeyboardKey, Key?> mapKey = _ => null;

    /// <summary>Moves the events delivered since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<WindowEvent> into)
    {
        if (polling) Poll();
        into.AddRange(pending);
        pending.Clear();
    }

    /// <summary>
    /// True once after the window lost the keyboard focus that it had been given; a window that was never
    /// given it (a screen without a window manager) never loses it.
    /// </summary>
    public static bool TakeFocusLoss()
    {
        bool lost = lostFocus;
        lostFocus = false;
        return lost;
    }

    /// <summary>
    /// True once after the window system said the window's picture was spoilt (uncovered, resized) or its
    /// focus changed: the loop, which presents only what changed, then draws the frame anew. Where the
    /// events cannot be reached the desktop composites its windows and keeps their pictures itself.
    /// </summary>
    public static bool TakeDamage()
    {
        bool was = damaged;
        damaged = false;
        return was;
    }

    static void Poll()
    {
        var at = Raylib.GetMousePosition();
        if (at != cursor) pending.Add(new WindowEvent(InputEventKind.PointerMove, at));
        cursor = at;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != wasDown) pending.Add(new WindowEvent(down ? InputEventKind.PointerDown : InputEventKind.PointerUp, at));
        wasDown = down;
        // Raylib queues key presses itself, so none is lost even here.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (mapKey((KeyboardKey)code) is { } key) pending.Add(new WindowEvent(InputEventKind.KeyDown, at, key));
    }

    static bool TryChain(out string how)
    {
        how = "input: the frame's mouse and key state is read (clicks shorter than a frame are lost)";
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (WindowMessages.TryHook(window))
        {
            how = "input: every mouse and key event is taken from the window's messages, in order";
            return true;
        }
        var glfw = Glfw.Get();
        if (glfw == null || window == IntPtr.Zero) return false;
        nextButton = glfw.SetMouseButtonCallback(window, &OnButton);
        if (nextButton == null)
        {
            // Raylib had set none: this is not the window library it was built with; leave it alone.
            glfw.SetMouseButtonCallback(window, null);
            return false;
        }
        nextKey = glfw.SetKeyCallback(window, &OnKey);
        nextCursor = glfw.SetCursorPosCallback(window, &OnCursor);
        nextFocus = glfw.SetWindowFocusCallback(window, &OnFocus);
        nextRefresh = glfw.SetWindowRefreshCallback(window, &OnRefresh);
        how = "input: every mouse and key event is taken from the window library, in order";
        return true;
    }

    /// <summary>The window system asks for the window's picture again (uncovered, resized): the next frame is drawn whatever changed.</summary>
    internal static void Spoilt() => damaged = true;

    /// <summary>The left button went down or up where the pointer is.</summary>
    internal static void Button(bool down) => pending.Add(new WindowEvent(down ? InputEventKind.PointerDown : InputEventKind.PointerUp, cursor));

    /// <summary>A key went down or up (not a held key's repeat).</summary>
    internal static void KeyChanged(KeyboardKey key, bool down)
    {
        if (mapKey(key) is { } k) pending.Add(new WindowEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, cursor, k));
    }

    /// <summary>The window was given the keyboard focus, or lost it.</summary>
    internal static void Focused(bool focused)
    {
        damaged = true;
        if (focused) hadFocus = true;
        else if (hadFocus)
        {
            hadFocus = false;
            lostFocus = true;
        }
    }

    /// <summary>The pointer moved to this point in window pixels.</summary>
    internal static void Moved(Vector2 at)
    {
        cursor = at;
        pending.Add(new WindowEvent(InputEventKind.PointerMove, cursor));
    }

    [UnmanagedCallersOnly]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release) Button(action == Press);
        nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // Repeats of a held key are not presses.
        if (action is Press or Release) KeyChanged((KeyboardKey)key, action == Press);
        if (nextKey != null) nextKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    static void OnFocus(IntPtr window, int focused)
    {
        Focused(focused != 0);
        if (nextFocus != null) nextFocus(window, focused);
    }

    [UnmanagedCallersOnly]
    static void OnRefresh(IntPtr window)
    {
        Spoilt();
        if (nextRefresh != null) nextRefresh(window);
    }

    [UnmanagedCallersOnly]
    static void OnCursor(IntPtr window, double x, double y)
    {
        Moved(new Vector2((float)x, (float)y));
        if (nextCursor != null) nextCursor(window, x, y);
    }
}
