using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.UI;

/// <summary>Anything the interface draws; by default it also catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    RectTransform? rect;

    /// <summary>The tint; its alpha fades the graphic.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the pointer ray cast hits this graphic (even when fully transparent).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value) return;
            raycastTarget = value;
            // The ray cast keeps which parts of the interface hold targets at all, as it keeps the hierarchy.
            if (Attached) World.HierarchyVersion++;
        }
    }
    bool raycastTarget = true;
    /// <summary>A second tint a button applies for its states; white leaves the colour as it is.</summary>
    public Color StateTint { get; set; } = Color.White;

    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }

    public RectTransform RectTransform
    {
        get
        {
            if (rect == null || rect.IsDestroyed) rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return rect;
        }
    }

    public Canvas? Canvas => RectTransform.RootCanvas;

    /// <summary>The colour to draw with: tint, state tint and the alpha of the canvas groups above.</summary>
    public Color GetDrawColor() => Combine(CanvasGroup.Inherited(Transform).Alpha);

    internal Color Combine(float groupAlpha)
    {
        var c = Color;
        var s = StateTint;
        return new Color(c.R * s.R, c.G * s.G, c.B * s.B, c.A * s.A * groupAlpha);
    }

    protected override void Awake() => _ = RectTransform;
}
