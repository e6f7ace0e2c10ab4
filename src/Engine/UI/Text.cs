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

    public string Content { get; set; } = "";
    /// <summary>Canvas units.</summary>
    public float FontSize { get; set; } = 36f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Bold { get; set; }
    public Color? OutlineColor { get; set; }
    /// <summary>Canvas units; used when there is an outline colour.</summary>
    public float OutlineWidth { get; set; } = 2f;

    public override string ToString() => Content;
}
