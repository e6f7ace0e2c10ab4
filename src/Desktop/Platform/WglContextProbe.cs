/*
 * Finds out whether the driver can give the context by really making one, then discarding it.
 * Probe climbs in steps that each need the one before: a window, its device context, a pixel
 * format, a plain context made current, and only through that the driver's function for contexts
 * of a chosen version. WhyNot runs it and turns a missing library or function into an answer. A
 * returned string is worded to be shown to the player.
 */
using System.Runtime.InteropServices;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// Asks Windows' OpenGL for a 3.3 core context, as the window library will: on a hidden window of its
/// own, made and thrown away before the game's window exists.
/// </summary>
public static unsafe class WglContextProbe
{
    const uint Popup = 0x80000000;
    /// <summary>
    /// The first three are attribute keys for the context request; CoreProfile is the value that
    /// goes with ProfileMask.
    /// </summary>
    const int MajorVersion = 0x2091, MinorVersion = 0x2092, ProfileMask = 0x9126, CoreProfile = 1;
    const uint DrawToWindow = 0x4, SupportOpenGl = 0x20, DoubleBuffer = 0x1;

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    static extern IntPtr CreateWindowExW(uint exStyle, string className, string title, uint style, int x, int y, int w, int h, IntPtr parent, IntPtr menu, IntPtr instance, IntPtr param);
    [DllImport("user32.dll")] static extern bool DestroyWindow(IntPtr window);
    [DllImport("user32.dll")] static extern IntPtr GetDC(IntPtr window);
    [DllImport("user32.dll")] static extern int ReleaseDC(IntPtr window, IntPtr dc);
    [DllImport("gdi32.dll")] static extern int ChoosePixelFormat(IntPtr dc, byte* descriptor);
    [DllImport("gdi32.dll")] static extern bool SetPixelFormat(IntPtr dc, int format, byte* descriptor);
    [DllImport("opengl32.dll")] static extern IntPtr wglCreateContext(IntPtr dc);
    [DllImport("opengl32.dll")] static extern bool wglMakeCurrent(IntPtr dc, IntPtr context);
    [DllImport("opengl32.dll")] static extern bool wglDeleteContext(IntPtr context);
    [DllImport("opengl32.dll")] static extern IntPtr wglGetProcAddress(byte* name);
    [DllImport("opengl32.dll")] static extern IntPtr glGetString(int name);

    /// <summary>Null when the context can be made or the question cannot be asked, else why not.</summary>
    public static string? WhyNot()
    {
        // Imports are bound at their first call, so a missing library or function surfaces while
        // Probe runs.
        try { return Probe(); }
        catch (DllNotFoundException) { return "Windows' OpenGL library (opengl32.dll) is missing"; }
        catch (EntryPointNotFoundException) { return null; }
    }

    static string? Probe()
    {
        // A window of the system's own STATIC class: nothing to register, never shown.
        var window = CreateWindowExW(0, "STATIC", "", Popup, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        if (window == IntPtr.Zero) return null;
        var dc = GetDC(window);
        IntPtr legacy = IntPtr.Zero;
        try
        {
            // PIXELFORMATDESCRIPTOR: size, version, flags, RGBA with 32 colour, 24 depth and 8 stencil bits.
            byte* pfd = stackalloc byte[40];
            // Stack memory may hold leftovers; zeroing makes every field not set below read as 0,
            // which for the pixel type at offset 8 means RGBA.
            new Span<byte>(pfd, 40).Clear();
            *(ushort*)pfd = 40;
            *(ushort*)(pfd + 2) = 1;
            *(uint*)(pfd + 4) = DrawToWindow | SupportOpenGl | DoubleBuffer;
            pfd[9] = 32;
            pfd[23] = 24;
            pfd[24] = 8;
            int format = ChoosePixelFormat(dc, pfd);
            // A window's pixel format can be set only once, so trying it on this throwaway window
            // leaves the game's own window free to choose.
            if (format == 0 || !SetPixelFormat(dc, format, pfd)) return "the graphics driver offers no OpenGL for this screen";
            legacy = wglCreateContext(dc);
            // The context must be current on this thread before wglGetProcAddress or glGetString
            // can answer.
            if (legacy == IntPtr.Zero || !wglMakeCurrent(dc, legacy)) return "the graphics driver offers no OpenGL";
            IntPtr create;
            fixed (byte* name = "wglCreateContextAttribsARB\0"u8) create = wglGetProcAddress(name);
            if (create == IntPtr.Zero)
                return "the graphics driver offers OpenGL " + (Marshal.PtrToStringAnsi(glGetString(0x1F02)) ?? "of an old version") + ", and the game needs 3.3";
            // Key and value pairs ended by 0: major 3, minor 3, core profile.
            int* version = stackalloc int[] { MajorVersion, 3, MinorVersion, 3, ProfileMask, CoreProfile, 0 };
            var context = ((delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)create)(dc, IntPtr.Zero, version);
            if (context != IntPtr.Zero)
            {
                // This context was never made current, so it can be deleted at once; the plain one
                // waits for the finally block.
                wglDeleteContext(context);
                return null;
            }
            return "the graphics driver offers OpenGL " + (Marshal.PtrToStringAnsi(glGetString(0x1F02)) ?? "below 3.3") + ", and the game needs 3.3";
        }
        finally
        {
            // Undone in reverse order: the context is let go before it is deleted, and the device
            // context is released while its window still exists.
            wglMakeCurrent(IntPtr.Zero, IntPtr.Zero);
            if (legacy != IntPtr.Zero) wglDeleteContext(legacy);
            ReleaseDC(window, dc);
            DestroyWindow(window);
        }
    }
}
