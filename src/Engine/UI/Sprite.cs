using BeastsAndBows.Engine.Rendering;

namespace BeastsAndBows.Engine.UI;

public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Capsule,
    Star,
    Heart,
    Triangle,
    /// <summary>Only the glyph, drawn as a named icon.</summary>
    Icon,
}

/// <summary>
/// A picture described rather than stored: the host draws the shape in its colour, the outline and the
/// glyph on top. A glyph is a named icon (see <see cref="SpriteGlyphs"/>) or a short plain text such as "$".
/// An image's tint multiplies these colours.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, SpriteShape shape, Color color)
    {
        Name = name;
        Shape = shape;
        Color = color;
    }

    public string Name { get; init; }
    public SpriteShape Shape { get; init; }
    public Color Color { get; init; }
    public Color? OutlineColor { get; init; }
    /// <summary>Canvas units; used when there is an outline colour.</summary>
    public float OutlineWidth { get; init; } = 3f;
    /// <summary>Canvas units, for rounded rectangles.</summary>
    public float CornerRadius { get; init; } = 16f;
    public string? Glyph { get; init; }
    public Color GlyphColor { get; init; } = Color.White;
    /// <summary>Width over height of the picture, for images that preserve aspect.</summary>
    public float AspectRatio { get; init; } = 1f;

    public override string ToString() => Name;
}

/// <summary>Icon names the host knows how to draw; any other glyph is drawn as text.</summary>
public static class SpriteGlyphs
{
    public const string Coin = "coin";
    public const string Lock = "lock";
    public const string Paw = "paw";
    public const string Bow = "bow";
    public const string Star = "star";
    public const string Heart = "heart";
    public const string Play = "play";
    public const string Close = "close";
    public const string Check = "check";
    public const string Gear = "gear";
    public const string Gift = "gift";
    public const string Video = "video";
    public const string Sound = "sound";
    public const string Vibrate = "vibrate";
}
