using BeastsAndBows.Engine.Rendering;

namespace BeastsAndBows.Engine.UI;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A label drawn by the host inside the rect. Labels let the pointer through unless told otherwise.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
    }

    string content = "";
    // Characters set by SetContent, made into the content string only when someone reads it.
    char[] pending = Array.Empty<char>();
    int pendingLength = -1;

    public string Content
    {
        get
        {
            if (pendingLength >= 0)
            {
                content = new string(pending, 0, pendingLength);
                pendingLength = -1;
            }
            return content;
        }
        set
        {
            content = value;
            pendingLength = -1;
        }
    }

    /// <summary>The content as characters, without making a string.</summary>
    public ReadOnlySpan<char> ContentSpan => pendingLength >= 0 ? pending.AsSpan(0, pendingLength) : content.AsSpan();

    /// <summary>
    /// Sets the content from characters; the string is made only when <see cref="Content"/> is read, so a label
    /// that changes every frame makes no garbage until it is drawn or looked at.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> chars)
    {
        if (pendingLength < 0 && chars.SequenceEqual(content)) return; // the string made last stays good
        if (pending.Length < chars.Length) pending = new char[Math.Max(16, chars.Length)];
        chars.CopyTo(pending);
        pendingLength = chars.Length;
    }

    /// <summary>Canvas units.</summary>
    public float FontSize { get; set; } = 36f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Bold { get; set; }
    public Color? OutlineColor { get; set; }
    /// <summary>Canvas units; used when there is an outline colour.</summary>
    public float OutlineWidth { get; set; } = 2f;
    /// <summary>A soft copy of the label drawn behind it, outline and all; none when null.</summary>
    public Color? ShadowColor { get; set; }
    /// <summary>Canvas units, y up, from the label to its shadow.</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(0f, -6f);

    public override string ToString() => Content;
}
