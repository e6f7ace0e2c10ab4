using System.Runtime.InteropServices;

namespace BeastsAndBows.Reliability;

/// <summary>
/// Just enough of Xlib to do to a window what a player's desktop does: find it by title, resize it,
/// unmap and map it (minimise and restore; a virtual screen has no window manager to iconify), and ask
/// it to close the way a title bar's close button does (WM_DELETE_WINDOW).
/// </summary>
public sealed class X11 : IDisposable
{
    const string Lib = "libX11.so.6";

    [DllImport(Lib)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(Lib)] static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [DllImport(Lib)] static extern int XFree(IntPtr data);
    [DllImport(Lib)] static extern int XResizeWindow(IntPtr display, IntPtr window, uint width, uint height);
    [DllImport(Lib)] static extern int XMapWindow(IntPtr display, IntPtr window);
    [DllImport(Lib)] static extern int XUnmapWindow(IntPtr display, IntPtr window);
    [DllImport(Lib)] static extern int XFlush(IntPtr display);
    [DllImport(Lib)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Lib)] static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, ref XClientMessageEvent e);

    [StructLayout(LayoutKind.Sequential)]
    struct XClientMessageEvent
    {
        public int type;
        public IntPtr serial;
        public int send_event;
        public IntPtr display;
        public IntPtr window;
        public IntPtr message_type;
        public int format;
        public IntPtr l0, l1, l2, l3, l4;
        // XEvent is 24 longs; the rest is padding.
        public IntPtr p0, p1, p2, p3, p4, p5, p6, p7, p8, p9, p10, p11;
    }

    readonly IntPtr display;

    X11(IntPtr display) => this.display = display;

    public static X11? Open(string displayName)
    {
        try
        {
            var d = XOpenDisplay(displayName);
            return d == IntPtr.Zero ? null : new X11(d);
        }
        catch (DllNotFoundException) { return null; }
    }

    /// <summary>The first window under the root whose title is <paramref name="title"/>, searched depth first.</summary>
    public IntPtr Find(string title) => Find(XDefaultRootWindow(display), title);

    IntPtr Find(IntPtr window, string title)
    {
        if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
        {
            string? s = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (s == title) return window;
        }
        if (XQueryTree(display, window, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                var found = Find(child, title);
                if (found != IntPtr.Zero) return found;
            }
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
        return IntPtr.Zero;
    }

    public void Resize(IntPtr window, int width, int height) { XResizeWindow(display, window, (uint)width, (uint)height); XFlush(display); }
    public void Minimise(IntPtr window) { XUnmapWindow(display, window); XFlush(display); }
    public void Restore(IntPtr window) { XMapWindow(display, window); XFlush(display); }

    /// <summary>The close button: the window is asked to close, and the game decides how.</summary>
    public void Close(IntPtr window)
    {
        var e = new XClientMessageEvent
        {
            type = 33, // ClientMessage
            window = window,
            message_type = XInternAtom(display, "WM_PROTOCOLS", false),
            format = 32,
            l0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
        };
        XSendEvent(display, window, false, IntPtr.Zero, ref e);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);
}
