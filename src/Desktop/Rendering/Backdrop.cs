using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// The window behind the game: dark gradient bars around the viewport, and the sky inside it when
/// there is no camera (the 3D renderer draws a camera's sky itself, behind the scene).
/// </summary>
public static class Backdrop
{
    static readonly RlColor BarTop = new(34, 30, 58, 255);
    static readonly RlColor BarBottom = new(12, 14, 26, 255);

    public static void Draw(int windowWidth, int windowHeight, Viewport viewport, Camera? camera)
    {
        // A window of the game's own shape shows no bars; where the sky and the scene then cover
        // every pixel, the colour needs no clearing, only the depth.
        bool bars = viewport.X > 0 || viewport.Y > 0 || viewport.Width < windowWidth || viewport.Height < windowHeight;
        if (!bars && camera != null && GlDirect.ClearDepth()) return;

        Raylib.ClearBackground(BarBottom);
        if (bars)
        {
            Raylib.DrawRectangleGradientV(0, 0, windowWidth, windowHeight, BarTop, BarBottom);
            // A soft edge so the game reads as a screen standing in front of the bars.
            for (int i = 1; i <= 6; i++)
                Raylib.DrawRectangleLinesEx(new Rectangle(viewport.X - i, viewport.Y - i, viewport.Width + 2 * i, viewport.Height + 2 * i), 1f,
                    new RlColor(0, 0, 0, 70 - i * 10));
        }
        if (camera == null)
        {
            var (top, bottom) = Sky(null);
            Raylib.DrawRectangleGradientV(viewport.X, viewport.Y, viewport.Width, viewport.Height, ToRaylib(top), ToRaylib(bottom));
        }
    }

    /// <summary>The sky's colours at the top and the bottom of the viewport.</summary>
    public static (Engine.Rendering.Color Top, Engine.Rendering.Color Bottom) Sky(Camera? camera)
    {
        var sky = camera?.BackgroundColor ?? new Engine.Rendering.Color(0.12f, 0.13f, 0.2f);
        return (sky.Scaled(0.82f), Engine.Rendering.Color.Lerp(sky, Engine.Rendering.Color.White, 0.35f));
    }

    public static RlColor ToRaylib(Engine.Rendering.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
