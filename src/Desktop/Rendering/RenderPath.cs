using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// Whether the 3D scene ray-casts its round parts or draws them all as meshes, decided from the
/// driver's OpenGL version before any shader is compiled. The ray-cast shaders are GLSL 4.20 (OpenGL
/// 4.2); the meshes need OpenGL 3.3, which every supported driver has (macOS stops at 4.1).
/// </summary>
public static class RenderPath
{
    public static readonly Version RayCastNeeds = new(4, 2);

    /// <summary>The choice, and a line for the log that says which and why.</summary>
    public static (bool RayCast, string Reason) Choose(RendererChoice choice, (int Major, int Minor) gl)
    {
        string driver = gl.Major > 0 ? $"OpenGL {gl.Major}.{gl.Minor}" : "an OpenGL of unknown version";
        bool able = new Version(gl.Major, gl.Minor) >= RayCastNeeds;
        return choice switch
        {
            RendererChoice.Meshes => (false, $"renderer: meshes, as asked ({driver})"),
            RendererChoice.RayCast when able => (true, $"renderer: ray-cast parts, as asked ({driver})"),
            // Asked for, so tried even so: a driver may compile newer shaders than its version claims.
            RendererChoice.RayCast => (true, $"renderer: ray-cast parts, as asked, though {driver} is older than {RayCastNeeds}"),
            _ when able => (true, $"renderer: ray-cast parts ({driver})"),
            _ => (false, $"renderer: meshes ({driver}; ray-cast parts need OpenGL {RayCastNeeds})"),
        };
    }
}
