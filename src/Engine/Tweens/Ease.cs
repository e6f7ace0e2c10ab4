/*
 * Turns linear tween progress into eased progress. The tweener's per-frame advance passes its
 * clamped progress to Evaluate, which picks a formula by enum value, and the bounce cases share
 * one helper. Nothing is stored, so equal inputs give equal results.
 */
namespace BeastsAndBows.Engine.Tweens;

public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic,
}

public static class Easing
{
    /// <summary>The eased value of a linear progress t in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Pins both ends exactly; the elastic formulas alone would miss them by about 0.0005.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1; return u * u * u + 1; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // Back and elastic curves leave [0, 1]: here t = 0.5 gives about -0.088, so callers
            // must accept values outside the range.
            case Ease.InBack: { const float s = 1.70158f; return t * t * ((s + 1) * t - s); }
            case Ease.OutBack: { const float s = 1.70158f; float u = t - 1; return u * u * ((s + 1) * u + s) + 1; }
            case Ease.InOutBack:
                {
                    const float s = 1.70158f * 1.525f;
                    float u = t * 2;
                    if (u < 1) return 0.5f * (u * u * ((s + 1) * u - s));
                    u -= 2;
                    return 0.5f * (u * u * ((s + 1) * u + s) + 2);
                }
            // Runs the bounce backwards by flipping both time and value.
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            case Ease.InElastic: return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3));
            case Ease.OutElastic: return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            // An undefined enum value falls back to linear.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that meet at 1, where each bounce lands. Shifting t centres each later arc on
    /// its low point: at t = 0.5 the second gives 0.0156 + 0.75 = 0.7656.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
