using System.Numerics;
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>The game's 9:16 screen inside the window, in window pixels (origin top left).</summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9, AspectHeight = 16;

    /// <summary>The largest 9:16 rectangle centred in a window; the rest are bars.</summary>
    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width = windowWidth, height = windowHeight;
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
            width = Math.Max(1, (int)MathF.Round(windowHeight * (float)AspectWidth / AspectHeight));
        else
            height = Math.Max(1, (int)MathF.Round(windowWidth * (float)AspectHeight / AspectWidth));
        return new Viewport((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    public Vector2 Origin => new(X, Y);
    public Vector2 Size => new(Width, Height);

    /// <summary>A window point in the game's screen pixels.</summary>
    public Vector2 FromWindow(Vector2 window) => window - Origin;

    /// <summary>Canvas units (1080×1920) to window pixels.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(X + canvas.X * Width / CanvasSize.Width, Y + canvas.Y * Height / CanvasSize.Height);

    /// <summary>Window pixels per canvas unit (the same on both axes, since both are 9:16).</summary>
    public float CanvasScale => Width / CanvasSize.Width;
}
