/*
 * Learns whether an OpenGL 3.3 core context can be had by creating one and destroying it at once.
 * WhyNot guards the attempt and turns a missing library or function into a message; Probe opens
 * the display, picks a framebuffer configuration, looks up the creation function and calls it. The
 * X error handler and the errors count are shared by the whole process, so probes must run one at
 * a time.
 */
using System.Runtime.InteropServices;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// Asks the X server's GLX for an OpenGL 3.3 core context, as the window library will: made and thrown
/// away on a display connection of its own, with X errors (the refusal comes as one) caught here.
/// </summary>
public static unsafe class GlxContextProbe
{
    const int RenderType = 0x8011, RgbaBit = 1, DrawableType = 0x8010, WindowBit = 1, DoubleBuffer = 5;
    const int MajorVersion = 0x2091, MinorVersion = 0x2092, ProfileMask = 0x9126, CoreProfile = 1;

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport("libGL.so.1")] static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, int* count);
    [DllImport("libGL.so.1")] static extern IntPtr glXGetProcAddressARB(byte* name);
    [DllImport("libGL.so.1")] static extern void glXDestroyContext(IntPtr display, IntPtr context);

    static int errors;

    /// <summary>
    /// Xlib's default handler ends the process; this one only counts, and Xlib ignores what it
    /// returns. Native code calls it directly, so no exception may leave it.
    /// </summary>
    [UnmanagedCallersOnly]
    static int OnError(IntPtr display, IntPtr error)
    {
        errors++;
        return 0;
    }

    /// <summary>Null when the context can be made or the question cannot be asked (no X display: the window says so), else why not.</summary>
    public static string? WhyNot()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        // Native imports are bound at their first call, so a missing library shows up as an
        // exception from inside Probe.
        try { return Probe(); }
        catch (DllNotFoundException)
        {
            return "the system's OpenGL library (libGL.so.1) is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "the system's OpenGL library (libGL.so.1) has no GLX";
        }
    }

    static string? Probe()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return null;
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnError);
        try
        {
            // Attributes go in pairs of name and value, and a 0 ends the list.
            int* wanted = stackalloc int[] { RenderType, RgbaBit, DrawableType, WindowBit, DoubleBuffer, 1, 0 };
            int count = 0;
            var configs = glXChooseFBConfig(display, XDefaultScreen(display), wanted, &count);
            if (configs == IntPtr.Zero || count == 0) return "the graphics driver offers no OpenGL for this display";
            IntPtr config = *(IntPtr*)configs;
            // Frees only the array; the configuration handle copied out of it stays valid.
            XFree(configs);
            IntPtr create;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8) create = glXGetProcAddressARB(name);
            if (create == IntPtr.Zero) return "the graphics driver offers no OpenGL 3.3 (it cannot make versioned contexts)";
            int* version = stackalloc int[] { MajorVersion, 3, MinorVersion, 3, ProfileMask, CoreProfile, 0 };
            // Errors counted before this point must not decide the answer.
            errors = 0;
            var context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(display, config, IntPtr.Zero, 1, version);
            // X errors arrive late: this waits until the server has handled the request and its
            // errors have reached OnError, so the count is complete when read below.
            XSync(display, 0);
            if (context != IntPtr.Zero) glXDestroyContext(display, context);
            return context == IntPtr.Zero || errors > 0 ? "the graphics driver offers no OpenGL 3.3, which the game needs" : null;
        }
        finally
        {
            // Flushes errors from the destroy call while OnError is still installed; the handler
            // put back next might end the process on them.
            XSync(display, 0);
            XSetErrorHandler(previous);
            XCloseDisplay(display);
        }
    }
}
