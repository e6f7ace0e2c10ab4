using System.Runtime.InteropServices;

namespace BeastsAndBows.Desktop;

/// <summary>
/// The few plain OpenGL 1.x calls rlgl does not wrap, looked up once in the system's GL library.
/// Where a call cannot be found it does nothing, and the picture is drawn the slower way.
/// </summary>
public static unsafe class GlDirect
{
    const int Multisample = 0x809D;
    const int DepthBufferBit = 0x100;

    static readonly delegate* unmanaged<int, void> enable, disable, clear;
    static readonly delegate* unmanaged<byte, byte, byte, byte, void> colorMask;

    static GlDirect()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var e) && NativeLibrary.TryGetExport(lib, "glDisable", out var d)
                && NativeLibrary.TryGetExport(lib, "glClear", out var c) && NativeLibrary.TryGetExport(lib, "glColorMask", out var m))
            {
                colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)m;
                enable = (delegate* unmanaged<int, void>)e;
                disable = (delegate* unmanaged<int, void>)d;
                clear = (delegate* unmanaged<int, void>)c;
                return;
            }
        }
    }

    public static bool Available => enable != null;

    /// <summary>Turns multisampling off or back on; soft shapes with no hard edges need none.</summary>
    public static void SetMultisample(bool on)
    {
        if (enable == null) return;
        if (on) enable(Multisample); else disable(Multisample);
    }

    /// <summary>Lets draws write colour or only depth; false when that call is not to be had.</summary>
    public static bool SetColorWrite(bool on)
    {
        if (colorMask == null) return false;
        byte b = on ? (byte)1 : (byte)0;
        colorMask(b, b, b, b);
        return true;
    }

    /// <summary>Clears the depth buffer alone; false when that call is not to be had.</summary>
    public static bool ClearDepth()
    {
        if (clear == null) return false;
        clear(DepthBufferBit);
        return true;
    }
}
