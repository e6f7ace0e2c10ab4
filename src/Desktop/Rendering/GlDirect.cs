using System.Numerics;
using System.Runtime.InteropServices;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// The few plain OpenGL calls rlgl does not wrap, looked up once in the system's GL library. Where a
/// call cannot be found it does nothing, and the picture is drawn the slower way.
/// </summary>
public static unsafe class GlDirect
{
    const int DepthBufferBit = 0x100;
    const int SamplesQuery = 0x80A9;
    const int SamplePosition = 0x8E50;
    const int MajorVersion = 0x821B, MinorVersion = 0x821C;

    static readonly delegate* unmanaged<int, void> clear;
    static readonly delegate* unmanaged<int, int*, void> getIntegerv;
    static readonly IntPtr library;
    static readonly delegate* unmanaged<byte*, IntPtr> getProcAddress;

    static GlDirect()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var c) && NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var g))
            {
                library = lib;
                clear = (delegate* unmanaged<int, void>)c;
                getIntegerv = (delegate* unmanaged<int, int*, void>)g;
                // Calls newer than the library's own exports come through the window system's look-up.
                if (NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var p) || NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out p))
                    getProcAddress = (delegate* unmanaged<byte*, IntPtr>)p;
                return;
            }
        }
    }

    /// <summary>The OpenGL version of the current context; (0, 0) when it cannot be asked.</summary>
    public static (int Major, int Minor) Version()
    {
        int major = 0, minor = 0;
        if (getIntegerv == null) return (0, 0);
        getIntegerv(MajorVersion, &major);
        getIntegerv(MinorVersion, &minor);
        return (major, minor);
    }

    /// <summary>Clears the depth buffer alone; false when that call is not to be had.</summary>
    public static bool ClearDepth()
    {
        if (clear == null) return false;
        clear(DepthBufferBit);
        return true;
    }

    /// <summary>
    /// The samples of each pixel of the framebuffer in use, each a position within the pixel (0 to 1
    /// from its lower left); one sample at the middle when it is not multisampled or cannot be asked.
    /// </summary>
    public static Vector2[] SamplePositions()
    {
        int samples = 0;
        if (getIntegerv != null) getIntegerv(SamplesQuery, &samples);
        var get = (delegate* unmanaged<int, uint, float*, void>)Proc("glGetMultisamplefv");
        if (samples <= 1 || get == null) return new[] { new Vector2(0.5f, 0.5f) };
        var positions = new Vector2[samples];
        float* xy = stackalloc float[2];
        for (int i = 0; i < samples; i++)
        {
            get(SamplePosition, (uint)i, xy);
            positions[i] = new Vector2(xy[0], xy[1]);
        }
        return positions;
    }

    /// <summary>Waits until the GL has done everything asked of it so far.</summary>
    public static void Finish()
    {
        if (finish == IntPtr.Zero) finish = Proc("glFinish");
        if (finish != IntPtr.Zero) ((delegate* unmanaged<void>)finish)();
    }

    static IntPtr finish;

    /// <summary>Copies the colours of the bound read framebuffer to the bound draw framebuffer, pixel for pixel; false when the call is not to be had.</summary>
    public static bool BlitColour(int width, int height)
    {
        if (blit == IntPtr.Zero) blit = Proc("glBlitFramebuffer");
        var call = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)blit;
        if (call == null) return false;
        call(0, 0, width, height, 0, 0, width, height, ColourBufferBit, Nearest);
        return true;
    }

    const int ColourBufferBit = 0x4000, Nearest = 0x2600;
    static IntPtr blit;

    static IntPtr Proc(string name)
    {
        if (library != IntPtr.Zero && NativeLibrary.TryGetExport(library, name, out var p)) return p;
        if (getProcAddress == null) return IntPtr.Zero;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return getProcAddress(b);
    }
}
