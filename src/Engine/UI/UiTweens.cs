/*
 * Animates interface components by tweening one property from its current value to an end value.
 * Each extension method takes a typed tween, gives it the component as state with a static getter
 * and setter, and passes it to Run, which adds it to the tweens of the component's world.
 * KillTweens later finds these tweens by that same component. ColorTween supplies the colour
 * blending, and its instances come from a pool and go back to it.
 */
using System.Numerics;
using BeastsAndBows.Engine.Core;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;

namespace BeastsAndBows.Engine.UI;

/// <summary>
/// Blends each channel on its own, alpha included: from 0.5 to 1 at t = 1.1 gives 0.5 + 0.5 * 1.1 =
/// 1.05.
/// </summary>
internal sealed class ColorTween<TState> : ValueTween<TState, Color>
{
    public static ColorTween<TState> Take(TState state, Func<TState, Color> getter, Action<TState, Color> setter, Color end, float duration)
    {
        var t = Pool<ColorTween<TState>>.Take();
        t.Set(state, getter, setter, end, duration);
        return t;
    }

    // Unclamped so overshooting eases still move; the colour itself is clamped when drawn.
    protected override Color Blend(Color from, Color to, float t) => new(
        from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);

    /// <summary>
    /// Drop has to come first: once returned, the instance can be handed out by the next Take.
    /// </summary>
    protected override void Recycle() { Drop(); Pool<ColorTween<TState>>.Return(this); }
}

/// <summary>Tweens on interface components; the component is the target and its object the owner. The delegates are static: a tween captures nothing.</summary>
public static class UiTweenExtensions
{
    /// <summary>
    /// The target is the component, not its object, so killing the tweens of a RectTransform leaves
    /// those of a Graphic on the same object running.
    /// </summary>
    static Tween Run(Component c, Tweener tween) => c.World.Tweens.Add(tween, c, c.GameObject);

    public static Tween TweenAnchorPos(this RectTransform r, Vector2 end, float duration) =>
        Run(r, Vector2Tween<RectTransform>.Take(r, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, end, duration));

    /// <summary>
    /// The setter rereads the position on every write and replaces X alone, so a TweenAnchorPosY
    /// can run alongside; TweenAnchorPos writes both axes and would compete with it.
    /// </summary>
    public static Tween TweenAnchorPosX(this RectTransform r, float end, float duration) =>
        Run(r, FloatTween<RectTransform>.Take(r, static r => r.AnchoredPosition.X, static (r, x) => r.AnchoredPosition = r.AnchoredPosition with { X = x }, end, duration));

    public static Tween TweenAnchorPosY(this RectTransform r, float end, float duration) =>
        Run(r, FloatTween<RectTransform>.Take(r, static r => r.AnchoredPosition.Y, static (r, y) => r.AnchoredPosition = r.AnchoredPosition with { Y = y }, end, duration));

    /// <summary>Moves the pivot to a point in canvas units (origin top left), whatever the anchors.</summary>
    public static Tween TweenCanvasPosition(this RectTransform r, Vector2 end, float duration) =>
        Run(r, Vector2Tween<RectTransform>.Take(r, static r => r.GetCanvasPosition(), static (r, p) => r.SetCanvasPosition(p), end, duration));

    public static Tween TweenSizeDelta(this RectTransform r, Vector2 end, float duration) =>
        Run(r, Vector2Tween<RectTransform>.Take(r, static r => r.SizeDelta, static (r, v) => r.SizeDelta = v, end, duration));

    /// <summary>
    /// Alpha moves towards end.A too, so pass the present alpha in end to change only the tint.
    /// </summary>
    public static Tween TweenColor(this Graphic g, Color end, float duration) =>
        Run(g, ColorTween<Graphic>.Take(g, static g => g.Color, static (g, c) => g.Color = c, end, duration));

    public static Tween TweenAlpha(this Graphic g, float end, float duration) =>
        Run(g, FloatTween<Graphic>.Take(g, static g => g.Color.A, static (g, a) => g.Alpha = a, end, duration));

    public static Tween TweenFillAmount(this Image image, float end, float duration) =>
        Run(image, FloatTween<Image>.Take(image, static i => i.FillAmount, static (i, f) => i.FillAmount = f, end, duration));

    /// <summary>
    /// Fades everything under the group through the inherited group alpha, leaving each graphic's
    /// own colour as it is.
    /// </summary>
    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Run(group, FloatTween<CanvasGroup>.Take(group, static g => g.Alpha, static (g, a) => g.Alpha = a, end, duration));

    /// <summary>Stops every tween whose target is this component.</summary>
    public static int KillTweens(this Component c, bool complete = false) => c.World.Tweens.Kill(c, complete);
}
