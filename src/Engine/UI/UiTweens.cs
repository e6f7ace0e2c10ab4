using System.Numerics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;

namespace BeastsAndBows.Engine.UI;

public sealed class ColorTween(Func<Color> getter, Action<Color> setter, Color end, float duration)
    : ValueTween<Color>(getter, setter, end, duration)
{
    // Unclamped so overshooting eases still move; the colour itself is clamped when drawn.
    protected override Color Blend(Color from, Color to, float t) => new(
        from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
}

/// <summary>Tweens on interface components; the component is the target and its object the owner.</summary>
public static class UiTweenExtensions
{
    static T Run<T>(Component c, T tween) where T : Tween => c.World.Tweens.Add(tween, c, c.GameObject);

    public static Tween TweenAnchorPos(this RectTransform r, Vector2 end, float duration) =>
        Run(r, new Vector2Tween(() => r.AnchoredPosition, v => r.AnchoredPosition = v, end, duration));

    public static Tween TweenAnchorPosX(this RectTransform r, float end, float duration) =>
        Run(r, new FloatTween(() => r.AnchoredPosition.X, x => r.AnchoredPosition = r.AnchoredPosition with { X = x }, end, duration));

    public static Tween TweenAnchorPosY(this RectTransform r, float end, float duration) =>
        Run(r, new FloatTween(() => r.AnchoredPosition.Y, y => r.AnchoredPosition = r.AnchoredPosition with { Y = y }, end, duration));

    /// <summary>Moves the pivot to a point in canvas units (origin top left), whatever the anchors.</summary>
    public static Tween TweenCanvasPosition(this RectTransform r, Vector2 end, float duration) =>
        Run(r, new Vector2Tween(r.GetCanvasPosition, r.SetCanvasPosition, end, duration));

    public static Tween TweenSizeDelta(this RectTransform r, Vector2 end, float duration) =>
        Run(r, new Vector2Tween(() => r.SizeDelta, v => r.SizeDelta = v, end, duration));

    public static Tween TweenColor(this Graphic g, Color end, float duration) =>
        Run(g, new ColorTween(() => g.Color, c => g.Color = c, end, duration));

    public static Tween TweenAlpha(this Graphic g, float end, float duration) =>
        Run(g, new FloatTween(() => g.Color.A, a => g.Alpha = a, end, duration));

    public static Tween TweenFillAmount(this Image image, float end, float duration) =>
        Run(image, new FloatTween(() => image.FillAmount, f => image.FillAmount = f, end, duration));

    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Run(group, new FloatTween(() => group.Alpha, a => group.Alpha = a, end, duration));

    /// <summary>Stops every tween whose target is this component.</summary>
    public static int KillTweens(this Component c, bool complete = false) => c.World.Tweens.Kill(c, complete);
}
