/*
 * Turns a shape, a pixel rect, a clockwise angle and a colour into Raylib draw calls for the
 * interface. Upright rectangles, rounded rectangles and capsules go to Raylib's own rectangle
 * functions, while most other outlines are computed as a hub and rim in one shared static buffer
 * and sent off by the fan helper. A shape must therefore be written and drawn before the next one
 * starts, on one thread. Fans come in both windings, so the caller turns backface culling off
 * first, as UiRenderer does around its drawing loop.
 */
using System.Numerics;
using BeastsAndBows.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BeastsAndBows.Desktop.Interface;

/// <summary>
/// The sprite shapes drawn with Raylib in window pixels: rectangles (turned or not), rounded
/// rectangles, capsules, ellipses, stars, hearts and triangles, filled in one colour.
/// </summary>
public static unsafe class UiShapes
{
    /// <summary>
    /// The two extra slots hold the hub and the repeated closing point, so an outline of n segments
    /// uses n + 2 entries and n may not exceed 96. The largest fixed outline here is the heart,
    /// with 66.
    /// </summary>
    const int MaxPoints = 96;
    static readonly Vector2[] points = new Vector2[MaxPoints + 2];

    /// <summary>A shape filling a rect, turned clockwise by degrees about its centre.</summary>
    public static void Fill(SpriteShape shape, Rectangle r, float rotation, float cornerPx, RlColor color)
    {
        // Rects that are almost empty stop here, so the divisions by the short side below never
        // meet zero. A shape without a case, such as Icon, draws nothing.
        if (color.A == 0 || r.Width <= 0.1f || r.Height <= 0.1f) return;
        bool turned = MathF.Abs(rotation) > 0.05f;
        switch (shape)
        {
            case SpriteShape.Rectangle:
                // Raylib places the origin point at the rect's X and Y and turns about it, so
                // passing the centre with half the size as origin keeps the shape in place while
                // it turns.
                if (turned) Raylib.DrawRectanglePro(new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height), new Vector2(r.Width / 2, r.Height / 2), rotation, color);
                else Raylib.DrawRectangleRec(r, color);
                break;
            case SpriteShape.RoundedRectangle:
            {
                float shortSide = MathF.Min(r.Width, r.Height);
                // Raylib takes roundness as a share of half the short side, not pixels: an 8 px
                // corner on a 40 px short side gives 16 / 40 = 0.4. Larger corners clamp to 1,
                // which is a capsule.
                float roundness = shortSide <= 0 ? 0 : Math.Clamp(2f * cornerPx / shortSide, 0f, 1f);
                if (turned) RoundedPolygon(r, rotation, MathF.Min(cornerPx, shortSide / 2f), color);
                else Raylib.DrawRectangleRounded(r, roundness, 12, color);
                break;
            }
            case SpriteShape.Capsule:
                if (turned) RoundedPolygon(r, rotation, MathF.Min(r.Width, r.Height) / 2f, color);
                else Raylib.DrawRectangleRounded(r, 1f, 16, color);
                break;
            case SpriteShape.Circle:
                Ellipse(r, rotation, color);
                break;
            case SpriteShape.Star:
                Star(r, rotation, color, 0.45f);
                break;
            case SpriteShape.Heart:
                Heart(r, rotation, color);
                break;
            case SpriteShape.Triangle:
            {
                var c = Centre(r);
                // The rect's centre lies inside the triangle and is also the pivot, so it needs no
                // turning.
                points[0] = c;
                points[1] = Turn(new Vector2(r.X + r.Width / 2, r.Y), c, rotation);
                points[2] = Turn(new Vector2(r.X, r.Y + r.Height), c, rotation);
                points[3] = Turn(new Vector2(r.X + r.Width, r.Y + r.Height), c, rotation);
                // Raylib's fan does not close itself; repeating the first rim point adds the last
                // side.
                points[4] = points[1];
                Fan(5, color);
                break;
            }
        }
    }

    /// <summary>Only the rim of a rounded rect, a line of the given width just inside its edge.</summary>
    public static void Frame(Rectangle r, float cornerPx, float widthPx, RlColor color)
    {
        if (color.A == 0 || r.Width <= 0.1f || r.Height <= 0.1f) return;
        // The inset can shrink a thin rect to zero, for example 4 px high with a 6 px line, which
        // is why the short side is checked again before dividing.
        var inner = Inset(r, widthPx / 2f);
        float shortSide = MathF.Min(inner.Width, inner.Height);
        float roundness = shortSide <= 0 ? 0 : Math.Clamp(2f * cornerPx / shortSide, 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 12, widthPx, color);
    }

    /// <summary>The same rect shrunk by a margin on each side.</summary>
    public static Rectangle Inset(Rectangle r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - 2f * by), MathF.Max(0f, r.Height - 2f * by));

    /// <summary>
    /// Also the pivot that the turned shapes rotate about.
    /// </summary>
    public static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>
    /// Y grows downwards, so a positive angle turns clockwise on screen: an offset of (1, 0) turned
    /// by 90 degrees becomes (0, 1), straight down.
    /// </summary>
    static Vector2 Turn(Vector2 p, Vector2 about, float degrees)
    {
        if (degrees == 0f) return p;
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var d = p - about;
        return about + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    /// <summary>A triangle fan from points[0] (the centre) over points[1..count-1].</summary>
    static void Fan(int count, RlColor color)
    {
        // Pins the managed array only for this call; count includes the hub and the closing point.
        fixed (Vector2* p = points) Raylib.DrawTriangleFan(p, count, color);
    }

    public static void Ellipse(Rectangle r, float rotation, RlColor color)
    {
        var c = Centre(r);
        // Sides within half a pixel of each other count as a circle, where rotation makes no
        // difference.
        if (MathF.Abs(r.Width - r.Height) < 0.5f)
        {
            Raylib.DrawCircleV(c, r.Width / 2f, color);
            return;
        }
        const int n = 48;
        points[0] = c;
        // Running to i = n repeats the first point and closes the outline, in steps of 7.5
        // degrees.
        for (int i = 0; i <= n; i++)
        {
            float a = i * MathF.Tau / n;
            points[i + 1] = Turn(c + new Vector2(MathF.Cos(a) * r.Width / 2f, MathF.Sin(a) * r.Height / 2f), c, rotation);
        }
        Fan(n + 2, color);
    }

    public static void Star(Rectangle r, float rotation, RlColor color, float innerRatio)
    {
        var c = Centre(r);
        // A five-pointed star sits a little low in its box; lift it to look centred.
        var centre = c + new Vector2(0f, r.Height * 0.05f);
        float rx = r.Width / 2f, ry = r.Height / 2f;
        points[0] = centre;
        for (int i = 0; i <= 10; i++)
        {
            // Starts at the top and steps 36 degrees, with even points on the outer radius and odd
            // ones scaled by innerRatio. Step 10 is even and lands on the first tip again.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float k = i % 2 == 0 ? 1f : innerRatio;
            points[i + 1] = Turn(centre + new Vector2(MathF.Cos(a) * rx * k, MathF.Sin(a) * ry * k), c, rotation);
        }
        Fan(12, color);
    }

    public static void Heart(Rectangle r, float rotation, RlColor color)
    {
        var c = Centre(r);
        const int n = 64;
        // The classic heart curve spans x in [-16, 16] and y in [-17, 12]; fit it to the rect.
        var centre = new Vector2(c.X, r.Y + r.Height * (12f / 29f));
        // The hub is the curve's own origin, 12/29 of the way down. It lies below the notch, where
        // t = 0 gives y = 5, so the fan can reach the whole concave rim.
        points[0] = Turn(centre, c, rotation);
        for (int i = 0; i <= n; i++)
        {
            float t = i * MathF.Tau / n;
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve's y points up, so it is flipped: y = 12 maps to the top edge and y = -17
            // to the bottom.
            var p = new Vector2(c.X + x / 32f * r.Width, r.Y + (12f - y) / 29f * r.Height);
            points[i + 1] = Turn(p, c, rotation);
        }
        Fan(n + 2, color);
    }

    /// <summary>
    /// The radius must not exceed half the short side, or the corner centres would cross over; both
    /// calls in Fill keep to that. For a capsule it equals that half, so hx or hy becomes 0 and the
    /// arcs meet as round ends.
    /// </summary>
    static void RoundedPolygon(Rectangle r, float rotation, float radius, RlColor color)
    {
        var c = Centre(r);
        const int perCorner = 8;
        float hx = r.Width / 2f - radius, hy = r.Height / 2f - radius;
        var corners = new Vector2(0, 0);
        points[0] = c;
        int k = 1;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners clockwise on screen from the bottom right.
            corners = corner switch { 0 => new(hx, hy), 1 => new(-hx, hy), 2 => new(-hx, -hy), _ => new(hx, -hy) };
            // Nine points per quarter arc; the straight sides appear where the fan joins one arc's
            // end to the next arc's start. With hub and closing point that makes 38.
            for (int i = 0; i <= perCorner; i++)
            {
                float a = (corner * 90f + i * 90f / perCorner) * MathF.PI / 180f;
                points[k++] = Turn(c + corners + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, c, rotation);
            }
        }
        points[k++] = points[1];
        Fan(k, color);
    }

    /// <summary>A pie slice of an ellipse, for radial fills: from a start angle (0 right, 90 down) over a sweep, clockwise when positive.</summary>
    public static void Pie(Rectangle r, float startDegrees, float sweepDegrees, RlColor color)
    {
        if (MathF.Abs(sweepDegrees) < 0.1f || color.A == 0) return;
        var c = Centre(r);
        // About one segment per 6 degrees: a 90 degree sweep gives 17, a full turn 62. The upper
        // clamp keeps the last index at 97, the end of the buffer.
        int n = Math.Clamp((int)(MathF.Abs(sweepDegrees) / 6f) + 2, 3, MaxPoints);
        points[0] = c;
        for (int i = 0; i <= n; i++)
        {
            float a = (startDegrees + sweepDegrees * i / n) * MathF.PI / 180f;
            points[i + 1] = c + new Vector2(MathF.Cos(a) * r.Width / 2f, MathF.Sin(a) * r.Height / 2f);
        }
        Fan(n + 2, color);
    }
}
