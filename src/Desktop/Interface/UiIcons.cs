/*
 * Turns an icon's name into a small picture built from filled shapes, with no image files. The
 * static constructor fills one case-insensitive table, which is only read afterwards: callers can
 * ask it whether a name is an icon, and drawing uses it to find the canonical spelling. Drawing
 * then reduces the target rect to a centre and a side length and passes them to the routine for
 * that icon. Those routines keep no state and give positions and sizes as fractions of the side,
 * with positive y pointing down, so an icon scales with its rect. Later shapes cover earlier ones,
 * so the order of calls within a routine matters.
 */
using System.Numerics;
using BeastsAndBows.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BeastsAndBows.Desktop.Interface;

/// <summary>The named icons of sprites, drawn from Raylib shapes inside a square box (window pixels).</summary>
public static class UiIcons
{
    // Any spelling of a name to its canonical one, so drawing needs no lower-casing each frame.
    static readonly Dictionary<string, string> known = new(StringComparer.OrdinalIgnoreCase);

    static UiIcons()
    {
        // A new icon needs an entry here and a case in Draw's switch. Without the entry Draw
        // returns before the switch; without the case IsIcon answers true but nothing appears. The
        // indexer lets a repeated name overwrite itself, where Add would throw and make the whole
        // type unusable.
        foreach (var name in new[]
        {
            SpriteGlyphs.Coin, SpriteGlyphs.Lock, SpriteGlyphs.Paw, SpriteGlyphs.Bow, SpriteGlyphs.Star, SpriteGlyphs.Heart,
            SpriteGlyphs.Play, SpriteGlyphs.Close, SpriteGlyphs.Check, SpriteGlyphs.Gear, SpriteGlyphs.Gift, SpriteGlyphs.Video,
            SpriteGlyphs.Sound, SpriteGlyphs.Vibrate, "book", "cart", "hand",
        })
            known[name] = name;
    }

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key.
    /// </summary>
    public static bool IsIcon(string? glyph) => glyph != null && known.ContainsKey(glyph);

    /// <summary>Draws an icon centred in a rect, as large as its shorter side allows.</summary>
    public static void Draw(string name, Rectangle rect, RlColor color)
    {
        float s = MathF.Min(rect.Width, rect.Height);
        // Rects under two pixels on their shorter side, including empty or negative ones, and
        // fully transparent colours draw nothing.
        if (s < 2f || color.A == 0) return;
        var c = UiShapes.Centre(rect);
        // A square of side s around the centre: a 100 by 40 rect gives s = 40, with 30 pixels left
        // free on either side. Only the star and the heart take this box; the other icons work
        // from c and s.
        var box = new Rectangle(c.X - s / 2f, c.Y - s / 2f, s, s);
        var dark = Shade(color, 0.62f);
        // An unknown name is skipped silently, but a null one throws here, so callers with an
        // optional glyph should ask IsIcon first. The lookup returns the stored spelling, which
        // the case-sensitive switch below relies on.
        if (!known.TryGetValue(name, out var canonical)) return;
        switch (canonical)
        {
            case SpriteGlyphs.Coin: Coin(c, s, color); break;
            case SpriteGlyphs.Lock: Lock(c, s, color, dark); break;
            case SpriteGlyphs.Paw: Paw(c, s, color); break;
            case SpriteGlyphs.Bow: Bow(c, s, color, dark); break;
            case SpriteGlyphs.Star: UiShapes.Star(UiShapes.Inset(box, s * 0.04f), 0f, color, 0.45f); break;
            case SpriteGlyphs.Heart: UiShapes.Heart(UiShapes.Inset(box, s * 0.08f), 0f, color); break;
            case SpriteGlyphs.Play:
                // Raylib fills a triangle only when its corners run counter-clockwise on screen,
                // here top left, bottom left, right. Swapping two of them would make the shape
                // vanish.
                Raylib.DrawTriangle(c + new Vector2(-s * 0.28f, -s * 0.36f), c + new Vector2(-s * 0.28f, s * 0.36f), c + new Vector2(s * 0.38f, 0f), color);
                break;
            case SpriteGlyphs.Close: Cross(c, s, color); break;
            case SpriteGlyphs.Check: Check(c, s, color); break;
            case SpriteGlyphs.Gear: Gear(c, s, color, dark); break;
            case SpriteGlyphs.Gift: Gift(c, s, color, dark); break;
            case SpriteGlyphs.Video: Video(c, s, color, dark); break;
            case SpriteGlyphs.Sound: Sound(c, s, color); break;
            case SpriteGlyphs.Vibrate: Vibrate(c, s, color, dark); break;
            case "book": Book(c, s, color, dark); break;
            case "cart": Cart(c, s, color); break;
            case "hand": Hand(c, s, color, dark); break;
        }
    }

    /// <summary>
    /// Darkens by scaling each channel and keeps alpha, so the shade fades along with its colour. k
    /// must stay within 0 to 1 for the result to fit a byte; the cast drops the fraction, so 255 at
    /// 0.62 gives 158.
    /// </summary>
    static RlColor Shade(RlColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    /// <summary>
    /// Moves each channel the fraction t from a towards b, for t from 0 to 1, and takes alpha from
    /// a alone. A channel of 100 mixed with 255 at 0.55 becomes 185.
    /// </summary>
    static RlColor Mix(RlColor a, RlColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);

    /// <summary>
    /// The caps lengthen the stroke by half its thickness at both ends, so callers must leave that
    /// much room inside the box.
    /// </summary>
    static void Line(Vector2 a, Vector2 b, float thick, RlColor color)
    {
        Raylib.DrawLineEx(a, b, thick, color);
        // Round caps so strokes join cleanly.
        Raylib.DrawCircleV(a, thick / 2f, color);
        Raylib.DrawCircleV(b, thick / 2f, color);
    }

    static void Coin(Vector2 c, float s, RlColor tint)
    {
        // Coins are gold whatever the glyph colour; the tint only fades them.
        var gold = new RlColor((byte)255, (byte)196, (byte)40, tint.A);
        var edge = new RlColor((byte)214, (byte)140, (byte)16, tint.A);
        var shine = new RlColor((byte)255, (byte)232, (byte)130, tint.A);
        Raylib.DrawCircleV(c, s * 0.46f, edge);
        // The face sits slightly above the rim's centre, which leaves a rim of 0.04 s at the top
        // and 0.08 s at the bottom and gives the coin some thickness.
        Raylib.DrawCircleV(c - new Vector2(0, s * 0.02f), s * 0.40f, gold);
        Raylib.DrawRing(c, s * 0.27f, s * 0.32f, 0f, 360f, 32, edge);
        // Raylib's angles grow clockwise from the right on screen, so 200 to 250 degrees puts the
        // shine at the upper left.
        Raylib.DrawCircleSector(c, s * 0.4f, 200f, 250f, 8, new RlColor(shine.R, shine.G, shine.B, (byte)(tint.A * 0.6f)));
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.06f, c.Y - s * 0.17f, s * 0.12f, s * 0.34f), 0.5f, 6, edge);
    }

    static void Lock(Vector2 c, float s, RlColor color, RlColor dark)
    {
        // From 180 to 360 degrees is the upper half of the ring, which forms the shackle.
        Raylib.DrawRing(c + new Vector2(0, -s * 0.1f), s * 0.17f, s * 0.26f, 180f, 360f, 24, color);
        // Two short legs as wide as the ring, from 0.17 s to 0.26 s off centre, carry the shackle
        // down into the body, whose top edge lies at -0.06 s.
        Raylib.DrawRectangle((int)(c.X - s * 0.26f), (int)(c.Y - s * 0.12f), (int)(s * 0.09f), (int)(s * 0.08f), color);
        Raylib.DrawRectangle((int)(c.X + s * 0.17f), (int)(c.Y - s * 0.12f), (int)(s * 0.09f), (int)(s * 0.08f), color);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.34f, c.Y - s * 0.06f, s * 0.68f, s * 0.5f), 0.25f, 8, color);
        Raylib.DrawCircleV(c + new Vector2(0, s * 0.14f), s * 0.07f, dark);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.03f, c.Y + s * 0.16f, s * 0.06f, s * 0.14f), dark);
    }

    static void Paw(Vector2 c, float s, RlColor color)
    {
        UiShapes.Ellipse(new Rectangle(c.X - s * 0.23f, c.Y - s * 0.02f, s * 0.46f, s * 0.4f), 0f, color);
        Raylib.DrawCircleV(c + new Vector2(-s * 0.33f, -s * 0.1f), s * 0.1f, color);
        Raylib.DrawCircleV(c + new Vector2(-s * 0.13f, -s * 0.3f), s * 0.11f, color);
        Raylib.DrawCircleV(c + new Vector2(s * 0.13f, -s * 0.3f), s * 0.11f, color);
        Raylib.DrawCircleV(c + new Vector2(s * 0.33f, -s * 0.1f), s * 0.1f, color);
    }

    static void Bow(Vector2 c, float s, RlColor color, RlColor dark)
    {
        // The limb is an arc bulging left, the string a straight line, an arrow across both.
        var centre = c + new Vector2(s * 0.22f, 0f);
        // The arc spans 52 degrees either side of 180, which points left. Its centre is moved
        // right so that the bulge and the arrow balance within the box.
        Raylib.DrawRing(centre, s * 0.4f, s * 0.47f, 128f, 232f, 24, color);
        float a = 128f * MathF.PI / 180f;
        // The string starts at the arc's end: the same 128 degrees, at 0.435 s, midway between the
        // ring's radii. The sine is negated to reach the upper end, since y grows downwards, and
        // the lower end is its mirror image. A change to the arc's angles or radii must be
        // repeated here.
        var top = centre + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * s * 0.435f;
        var bottom = new Vector2(top.X, 2 * centre.Y - top.Y);
        Raylib.DrawLineEx(top, bottom, MathF.Max(1f, s * 0.03f), dark);
        var tail = c + new Vector2(-s * 0.38f, 0f);
        var tip = c + new Vector2(s * 0.4f, 0f);
        Raylib.DrawLineEx(tail, tip, MathF.Max(1.5f, s * 0.05f), dark);
        Raylib.DrawTriangle(tip + new Vector2(s * 0.08f, 0), tip + new Vector2(-s * 0.06f, -s * 0.08f), tip + new Vector2(-s * 0.06f, s * 0.08f), dark);
        Raylib.DrawTriangle(tail, tail + new Vector2(-s * 0.08f, -s * 0.08f), tail + new Vector2(s * 0.04f, 0), color);
        Raylib.DrawTriangle(tail, tail + new Vector2(s * 0.04f, 0), tail + new Vector2(-s * 0.08f, s * 0.08f), color);
    }

    static void Cross(Vector2 c, float s, RlColor color)
    {
        // The arms reach 0.3 s along each axis and the round caps add 0.08 s, so the cross stays
        // within 0.38 s of the centre.
        float d = s * 0.3f, t = s * 0.16f;
        Line(c + new Vector2(-d, -d), c + new Vector2(d, d), t, color);
        Line(c + new Vector2(-d, d), c + new Vector2(d, -d), t, color);
    }

    static void Check(Vector2 c, float s, RlColor color)
    {
        float t = s * 0.15f;
        Line(c + new Vector2(-s * 0.32f, 0f), c + new Vector2(-s * 0.08f, s * 0.24f), t, color);
        // Starts exactly where the first stroke ends, so the round caps fill the corner.
        Line(c + new Vector2(-s * 0.08f, s * 0.24f), c + new Vector2(s * 0.34f, -s * 0.26f), t, color);
    }

    static void Gear(Vector2 c, float s, RlColor color, RlColor dark)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            // The origin is half the bar's size, so the bar turns about its middle and shows a
            // tooth at both ends. The teeth reach 0.46 s, which is 0.1 s beyond the hub drawn over
            // them.
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, s * 0.18f, s * 0.92f), new Vector2(s * 0.09f, s * 0.46f), a, color);
        }
        Raylib.DrawCircleV(c, s * 0.36f, color);
        Raylib.DrawCircleV(c, s * 0.14f, dark);
    }

    static void Gift(Vector2 c, float s, RlColor color, RlColor dark)
    {
        var ribbon = Mix(color, new RlColor((byte)255, (byte)255, (byte)255, color.A), 0.55f);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.34f, c.Y - s * 0.06f, s * 0.68f, s * 0.44f), color);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.4f, c.Y - s * 0.2f, s * 0.8f, s * 0.16f), dark);
        // Drawn after the box and the lid so that the band runs unbroken over both, from the lid's
        // top to the box's bottom.
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.06f, c.Y - s * 0.2f, s * 0.12f, s * 0.58f), ribbon);
        Raylib.DrawRing(c + new Vector2(-s * 0.12f, -s * 0.28f), s * 0.05f, s * 0.11f, 0f, 360f, 16, ribbon);
        Raylib.DrawRing(c + new Vector2(s * 0.12f, -s * 0.28f), s * 0.05f, s * 0.11f, 0f, 360f, 16, ribbon);
    }

    /// <summary>A hand pointing up with its index finger, the tutorial's pointer.</summary>
    static void Hand(Vector2 c, float s, RlColor color, RlColor dark)
    {
        var outline = new RlColor((byte)70, (byte)45, (byte)25, color.A);
        // Lays a brown copy, 0.03 s larger on each side, under the part itself. As each part is
        // finished before the next begins, a later part's outline crosses the earlier fill and
        // separates finger, palm and thumb.
        void Part(Rectangle r, float round)
        {
            Raylib.DrawRectangleRounded(new Rectangle(r.X - s * 0.03f, r.Y - s * 0.03f, r.Width + s * 0.06f, r.Height + s * 0.06f), round, 8, outline);
            Raylib.DrawRectangleRounded(r, round, 8, color);
        }
        Part(new Rectangle(c.X - s * 0.10f, c.Y - s * 0.46f, s * 0.16f, s * 0.5f), 1f);          // index finger
        Part(new Rectangle(c.X - s * 0.22f, c.Y - s * 0.06f, s * 0.46f, s * 0.46f), 0.45f);      // palm and folded fingers
        Part(new Rectangle(c.X - s * 0.36f, c.Y + s * 0.02f, s * 0.2f, s * 0.13f), 1f);           // thumb
        // Creases between the folded fingers, at 0.06 s, 0.12 s and 0.18 s right of centre; they
        // come last because the palm's fill would hide them.
        for (int i = 0; i < 3; i++)
            Raylib.DrawLineEx(new Vector2(c.X + s * (0.06f + i * 0.06f), c.Y - s * 0.02f), new Vector2(c.X + s * (0.06f + i * 0.06f), c.Y + s * 0.12f), MathF.Max(1f, s * 0.02f), dark);
    }

    static void Video(Vector2 c, float s, RlColor color, RlColor dark)
    {
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.42f, c.Y - s * 0.24f, s * 0.58f, s * 0.48f), 0.3f, 8, color);
        // The lens's point lies 0.02 s inside the body's right edge, so no gap shows between them.
        Raylib.DrawTriangle(c + new Vector2(s * 0.14f, 0), c + new Vector2(s * 0.44f, s * 0.22f), c + new Vector2(s * 0.44f, -s * 0.22f), color);
        Raylib.DrawTriangle(c + new Vector2(-s * 0.2f, -s * 0.12f), c + new Vector2(-s * 0.2f, s * 0.12f), c + new Vector2(s * 0.0f, 0), dark);
    }

    static void Sound(Vector2 c, float s, RlColor color)
    {
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.4f, c.Y - s * 0.12f, s * 0.16f, s * 0.24f), color);
        // This triangle and the next split the speaker's cone along a shared diagonal; the cone
        // starts 0.04 s inside the box behind it.
        Raylib.DrawTriangle(c + new Vector2(-s * 0.28f, -s * 0.12f), c + new Vector2(-s * 0.28f, s * 0.12f), c + new Vector2(-s * 0.04f, s * 0.32f), color);
        Raylib.DrawTriangle(c + new Vector2(-s * 0.28f, -s * 0.12f), c + new Vector2(-s * 0.04f, s * 0.32f), c + new Vector2(-s * 0.04f, -s * 0.32f), color);
        // Zero degrees points right, so both sound waves are arcs opening 50 degrees above and
        // below that direction.
        Raylib.DrawRing(c + new Vector2(-s * 0.04f, 0), s * 0.14f, s * 0.2f, -50f, 50f, 12, color);
        Raylib.DrawRing(c + new Vector2(-s * 0.04f, 0), s * 0.28f, s * 0.34f, -50f, 50f, 16, color);
    }

    static void Vibrate(Vector2 c, float s, RlColor color, RlColor dark)
    {
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.16f, c.Y - s * 0.34f, s * 0.32f, s * 0.68f), 0.3f, 8, color);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.11f, c.Y - s * 0.26f, s * 0.22f, s * 0.46f), dark);
        float t = MathF.Max(1.5f, s * 0.05f);
        for (int side = -1; side <= 1; side += 2)
        {
            // side is -1, then 1, and multiplies every horizontal offset, so one set of three
            // strokes gives mirrored zigzags to the left and right of the phone.
            float x = c.X + side * s * 0.28f;
            Raylib.DrawLineEx(new Vector2(x, c.Y - s * 0.2f), new Vector2(x + side * s * 0.06f, c.Y - s * 0.07f), t, color);
            Raylib.DrawLineEx(new Vector2(x + side * s * 0.06f, c.Y - s * 0.07f), new Vector2(x, c.Y + s * 0.07f), t, color);
            Raylib.DrawLineEx(new Vector2(x, c.Y + s * 0.07f), new Vector2(x + side * s * 0.06f, c.Y + s * 0.2f), t, color);
        }
    }

    static void Book(Vector2 c, float s, RlColor color, RlColor dark)
    {
        var page = Mix(color, new RlColor((byte)255, (byte)255, (byte)255, color.A), 0.7f);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.42f, c.Y - s * 0.32f, s * 0.84f, s * 0.66f), 0.12f, 6, color);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.36f, c.Y - s * 0.27f, s * 0.33f, s * 0.52f), page);
        Raylib.DrawRectangleRec(new Rectangle(c.X + s * 0.03f, c.Y - s * 0.27f, s * 0.33f, s * 0.52f), page);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.02f, c.Y - s * 0.32f, s * 0.04f, s * 0.66f), dark);
        float t = MathF.Max(1f, s * 0.025f);
        for (int i = 0; i < 3; i++)
        {
            // Lines of text at -0.14 s, -0.02 s and 0.1 s, all within the pages, which run from
            // -0.27 s to 0.25 s.
            float y = c.Y - s * 0.14f + i * s * 0.12f;
            Raylib.DrawLineEx(new Vector2(c.X - s * 0.3f, y), new Vector2(c.X - s * 0.09f, y), t, dark);
            Raylib.DrawLineEx(new Vector2(c.X + s * 0.09f, y), new Vector2(c.X + s * 0.3f, y), t, dark);
        }
    }

    static void Cart(Vector2 c, float s, RlColor color)
    {
        float t = MathF.Max(1.5f, s * 0.07f);
        Line(c + new Vector2(-s * 0.44f, -s * 0.3f), c + new Vector2(-s * 0.3f, -s * 0.3f), t, color);
        Line(c + new Vector2(-s * 0.3f, -s * 0.3f), c + new Vector2(-s * 0.18f, s * 0.14f), t, color);
        // The basket is a four-sided shape, wider at the top, cut into two triangles along the
        // line from its lower left to its upper right corner.
        Raylib.DrawTriangle(c + new Vector2(-s * 0.26f, -s * 0.18f), c + new Vector2(-s * 0.16f, s * 0.1f), c + new Vector2(s * 0.4f, -s * 0.18f), color);
        Raylib.DrawTriangle(c + new Vector2(-s * 0.16f, s * 0.1f), c + new Vector2(s * 0.3f, s * 0.1f), c + new Vector2(s * 0.4f, -s * 0.18f), color);
        Line(c + new Vector2(-s * 0.18f, s * 0.14f), c + new Vector2(s * 0.3f, s * 0.14f), t, color);
        Raylib.DrawCircleV(c + new Vector2(-s * 0.12f, s * 0.3f), s * 0.08f, color);
        Raylib.DrawCircleV(c + new Vector2(s * 0.24f, s * 0.3f), s * 0.08f, color);
    }
}
