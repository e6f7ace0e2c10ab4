using System.Numerics;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>Framebuffer pixels per window unit: 1 on an ordinary screen, more on a high-DPI one.</summary>
public static class WindowDpi
{
    public static Vector2 Scale()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return Vector2.One;
        // The framebuffer's own size says it best; the monitor's scale can disagree while the window moves.
        var s = new Vector2(Raylib.GetRenderWidth() / (float)w, Raylib.GetRenderHeight() / (float)h);
        return s.X > 0.01f && s.Y > 0.01f ? s : Vector2.One;
    }
}
