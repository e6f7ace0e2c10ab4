using System.Numerics;
using System.Runtime.InteropServices;
using BeastsAndBows.Engine.Input;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// Windows' own messages to the game's window, read in front of the window library: the window procedure
/// is subclassed through the native handle Raylib hands out, each mouse button, move, key and focus
/// message is taken as it comes (and a paint or resize marks the picture spoilt), and every message then
/// goes on to the window library's procedure.
/// </summary>
public static unsafe class WindowMessages
{
    const int WindowProcedure = -4;
    const uint Size = 0x0005, Paint = 0x000F, Close = 0x0010, SetFocus = 0x0007, KillFocus = 0x0008, KeyDown = 0x0100, KeyUp = 0x0101, SysKeyDown = 0x0104, SysKeyUp = 0x0105,
        MouseMove = 0x0200, LeftButtonDown = 0x0201, LeftButtonUp = 0x0202;

    static IntPtr next;
    static Vector2 last = new(float.NaN, float.NaN);

    /// <summary>True when the window's procedure is now ours; false off Windows or without a window.</summary>
    public static bool TryHook(IntPtr window)
    {
        if (!OperatingSystem.IsWindows() || window == IntPtr.Zero) return false;
        next = SetWindowLongPtrW(window, WindowProcedure, (IntPtr)(delegate* unmanaged<IntPtr, uint, IntPtr, IntPtr, IntPtr>)&OnMessage);
        return next != IntPtr.Zero;
    }

    [UnmanagedCallersOnly]
    static IntPtr OnMessage(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
    {
        // The close button (or a polite taskkill) ends the game as Ctrl+C does on Linux: its last frame is
        // drawn, and saved when a screenshot or a scene dump is asked for.
        if (message == Close)
        {
            WindowLoop.RequestStop();
            return IntPtr.Zero;
        }
        try { Take(message, (long)wParam, (long)lParam); }
        catch (Exception)
        {
            // Nothing may escape into the system's message loop.
        }
        return CallWindowProcW(next, window, message, wParam, lParam);
    }

    static void Take(uint message, long wParam, long lParam)
    {
        switch (message)
        {
            case MouseMove:
                // Windows repeats the message for a pointer that has not moved (a window shown above it, say).
                var at = At(lParam);
                if (at != last) WindowEvents.Moved(at);
                last = at;
                break;
            case LeftButtonDown or LeftButtonUp:
                // The message carries its own place: a press and release that come together still have it.
                last = At(lParam);
                WindowEvents.Moved(last);
                WindowEvents.Button(message == LeftButtonDown);
                break;
            case KeyDown or SysKeyDown or KeyUp or SysKeyUp:
                bool down = message is KeyDown or SysKeyDown;
                // Bit 30 is set on a held key's repeats, which are not presses.
                if (down && (lParam & (1L << 30)) != 0) break;
                if (RaylibKey((int)wParam) is { } key) WindowEvents.KeyChanged(key, down);
                break;
            case SetFocus or KillFocus:
                WindowEvents.Focused(message == SetFocus);
                break;
            case Paint or Size:
                // Uncovered or resized: the loop, which presents only what changed, draws the next frame anew.
                WindowEvents.Spoilt();
                break;
        }
    }

    /// <summary>The client-area point packed in a mouse message's lParam: two signed 16-bit halves.</summary>
    static Vector2 At(long lParam) => new((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF));

    /// <summary>A virtual-key code as Raylib names the key; the keys the game reads and no others.</summary>
    public static KeyboardKey? RaylibKey(int virtualKey) => virtualKey switch
    {
        0x08 => KeyboardKey.Backspace,
        0x09 => KeyboardKey.Tab,
        0x0D => KeyboardKey.Enter,
        0x10 or 0xA0 => KeyboardKey.LeftShift,
        0xA1 => KeyboardKey.RightShift,
        0x1B => KeyboardKey.Escape,
        0x20 => KeyboardKey.Space,
        0x25 => KeyboardKey.Left,
        0x26 => KeyboardKey.Up,
        0x27 => KeyboardKey.Right,
        0x28 => KeyboardKey.Down,
        >= 0x30 and <= 0x39 => KeyboardKey.Zero + (virtualKey - 0x30),
        >= 0x41 and <= 0x5A => KeyboardKey.A + (virtualKey - 0x41),
        >= 0x60 and <= 0x69 => KeyboardKey.Kp0 + (virtualKey - 0x60),
        >= 0x70 and <= 0x7B => KeyboardKey.F1 + (virtualKey - 0x70),
        _ => null,
    };

    [DllImport("user32.dll")]
    static extern IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [DllImport("user32.dll")]
    static extern IntPtr CallWindowProcW(IntPtr procedure, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
}
