/*
 * Opens its own X11 connection, maps a small white window on it and keeps the connection until
 * disposal. Only the connection is stored, because closing it makes the X server destroy the
 * window too.
 */
using System.Runtime.InteropServices;

namespace BeastsAndBows.Testing;

/// <summary>A plain window of the test's own on a display, for the game's window to lose the focus to.</summary>
public sealed class OtherWindow : IDisposable
{
    readonly IntPtr display;

    public OtherWindow(string displayName, string title)
    {
        display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the display " + displayName);
        var root = XDefaultRootWindow(display);
        var window = XCreateSimpleWindow(display, root, 0, 0, 200, 120, 0, 0, 0xffffff);
        XStoreName(display, window, title);
        XMapWindow(display, window);
        // Xlib buffers requests, and no event loop here would send them; without the flush the
        // window might not appear.
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);

    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    /// <summary>
    /// The ulong colours match C's unsigned long on 64-bit Linux, where it is eight bytes wide.
    /// </summary>
    [DllImport(X11)] static extern IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint border, ulong borderColour, ulong background);
    [DllImport(X11)] static extern int XStoreName(IntPtr display, IntPtr window, string name);
    [DllImport(X11)] static extern int XMapWindow(IntPtr display, IntPtr window);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
}
