using System.Numerics;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Interface;

/// <summary>
/// The game's icon, a golden bow with its arrow and a paw on a sky-to-grass tile, drawn from shapes at
/// any size: the window shows it, and the release archives carry it as PNG files made by the same code.
/// </summary>
public static class GameIcon
{
    // Each pixel averages Samples × Samples points, which smooths the outlines.
    const int Samples = 4;

    static readonly Vector4 Sky = Rgb(0x5C, 0xB8, 0xF0), Grass = Rgb(0x3E, 0x9B, 0x3A), Rim = Rgb(0x24, 0x5C, 0x26);
    static readonly Vector4 Wood = Rgb(0xE8, 0xA8, 0x3A), WoodDark = Rgb(0x8A, 0x55, 0x1E), String = Rgb(0xF4, 0xEE, 0xDC);
    static readonly Vector4 Shaft = Rgb(0x6B, 0x42, 0x1C), Head = Rgb(0xD8, 0xDD, 0xE3), Feather = Rgb(0xD8, 0x3A, 0x34);
    static readonly Vector4 PawColour = Rgb(0xFF, 0xFF, 0xFF);

    /// <summary>The icon's pixels, RGBA from the top row down.</summary>
    public static byte[] Pixels(int size)
    {
        var rgba = new byte[size * size * 4];
        float step = 1f / (size * Samples);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var sum = Vector4.Zero;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                var p = new Vector2((x * Samples + sx + 0.5f) * step, (y * Samples + sy + 0.5f) * step);
                var c = Colour(p);
                // Premultiplied, so transparent samples do not darken the edge.
                sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
            }
            sum /= Samples * Samples;
            int i = (y * size + x) * 4;
            float a = sum.W;
            rgba[i] = ToByte(a > 0 ? sum.X / a : 0);
            rgba[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
            rgba[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
            rgba[i + 3] = ToByte(a);
        }
        return rgba;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static unsafe byte[] Png(int size)
    {
        var image = ToImage(size);
        try
        {
            int length = 0;
            using var type = ".png".ToUtf8Buffer();
            byte* data = Raylib.ExportImageToMemory(image, type.AsPointer(), &length);
            if (data == null || length <= 0) throw new InvalidOperationException("the icon could not be encoded as PNG");
            var bytes = new ReadOnlySpan<byte>(data, length).ToArray();
            Raylib.MemFree(data);
            return bytes;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The window's icon's size in pixels.</summary>
    public const int WindowSize = 64;

    /// <summary>Sets the icon of the open window from its <see cref="Pixels"/> at <see cref="WindowSize"/>, drawn while the window opened.</summary>
    public static void SetOnWindow(byte[] pixels)
    {
        var image = ToImage(WindowSize, pixels);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    static Image ToImage(int size) => ToImage(size, Pixels(size));

    static unsafe Image ToImage(int size, byte[] pixels)
    {
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        fixed (byte* p = pixels) Buffer.MemoryCopy(p, image.Data, pixels.Length, pixels.Length);
        return image;
    }

    /// <summary>What covers a point of the unit square (y down), front-most shape first.</summary>
    static Vector4 Colour(Vector2 p)
    {
        // The drawn bow and its arrow fill the upper right, the paw the lower left.
        if (BowAndArrow((p - new Vector2(0.08f, 0f)) / 0.9f) is { W: > 0 } bow) return bow;
        if (Paw((p - new Vector2(0.27f, 0.74f)) / 0.85f)) return PawColour;

        // The tile: sky above, grass below, a darker rim.
        float tile = RoundedSquare(p, 0.5f, 0.2f);
        if (tile > 0) return Vector4.Zero;
        if (tile > -0.03f) return Rim;
        return Vector4.Lerp(Sky, Grass, SmoothStep(0.5f, 0.66f, p.Y));
    }

    static Vector4 BowAndArrow(Vector2 p)
    {
        // The bow bulges to the upper right; its string is drawn back to the arrow's nock.
        var centre = new Vector2(0.30f, 0.70f);
        const float radius = 0.46f;
        float from = MathF.PI * 1.52f, to = MathF.PI * 1.98f;
        var end1 = centre + radius * new Vector2(MathF.Cos(from), MathF.Sin(from));
        var end2 = centre + radius * new Vector2(MathF.Cos(to), MathF.Sin(to));
        var nock = new Vector2(0.36f, 0.64f);
        var tip = new Vector2(0.86f, 0.14f);
        var along = Vector2.Normalize(tip - nock);
        var across = new Vector2(-along.Y, along.X);

        if (Triangle(p, tip + along * 0.08f, tip - along * 0.05f + across * 0.06f, tip - along * 0.05f - across * 0.06f) < 0) return Head;
        for (int f = 0; f < 2; f++)
        {
            var at = nock + along * (0.02f + f * 0.06f);
            if (Triangle(p, at + along * 0.075f, at - across * 0.065f, at) < 0 || Triangle(p, at + along * 0.075f, at + across * 0.065f, at) < 0)
                return Feather;
        }
        if (Segment(p, nock, tip - along * 0.03f) < 0.017f) return Shaft;
        float bow = Arc(p, centre, radius, from, to);
        if (bow < 0.042f) return bow < 0.028f ? Wood : WoodDark;
        if (Segment(p, end1, nock) < 0.009f || Segment(p, nock, end2) < 0.009f) return String;
        return Vector4.Zero;
    }

    static bool Paw(Vector2 p)
    {
        if (Ellipse(p, new Vector2(0, 0.03f), new Vector2(0.085f, 0.07f)) < 0) return true;
        for (int t = 0; t < 4; t++)
        {
            float angle = MathF.PI * (1.18f + t * 0.213f);
            if (Ellipse(p, 0.12f * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), new Vector2(0.034f, 0.04f)) < 0) return true;
        }
        return false;
    }

    static float RoundedSquare(Vector2 p, float half, float radius)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Distance to the arc of a circle between two angles (radians, y down), its ends round.</summary>
    static float Arc(Vector2 p, Vector2 centre, float radius, float from, float to)
    {
        var d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X);
        if (angle < 0) angle += 2 * MathF.PI;
        if (angle >= from && angle <= to) return MathF.Abs(d.Length() - radius);
        var a = centre + radius * new Vector2(MathF.Cos(from), MathF.Sin(from));
        var b = centre + radius * new Vector2(MathF.Cos(to), MathF.Sin(to));
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b));
    }

    /// <summary>Negative inside the triangle.</summary>
    static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -1 : 1;
    }

    static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        return q.LengthSquared() - 1;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
