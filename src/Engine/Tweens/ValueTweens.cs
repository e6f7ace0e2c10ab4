using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tweens;

/// <summary>
/// A tween of a value read and written through delegates: the start is read when the tween begins,
/// each step writes the blend towards the end. The kinds differ only in how they blend and measure.
/// </summary>
public abstract class ValueTween<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly T end;
    T start = default!;

    protected ValueTween(Func<T> getter, Action<T> setter, T end, float duration) : base(duration)
    { this.getter = getter; this.setter = setter; this.end = end; }

    protected abstract T Blend(T from, T to, float t);
    protected virtual float Measure(T from, T to) => 0;

    protected override void Begin() => start = getter();
    protected override void Apply(float eased, float linear) => setter(Blend(start, end, eased));
    protected override float Distance() => Measure(start, end);
}

public sealed class FloatTween(Func<float> getter, Action<float> setter, float end, float duration)
    : ValueTween<float>(getter, setter, end, duration)
{
    protected override float Blend(float from, float to, float t) => from + (to - from) * t;
    protected override float Measure(float from, float to) => MathF.Abs(to - from);
}

public sealed class Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    : ValueTween<Vector2>(getter, setter, end, duration)
{
    protected override Vector2 Blend(Vector2 from, Vector2 to, float t) => Vector2.Lerp(from, to, t);
    protected override float Measure(Vector2 from, Vector2 to) => Vector2.Distance(from, to);
}

public sealed class Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    : ValueTween<Vector3>(getter, setter, end, duration)
{
    protected override Vector3 Blend(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);
    protected override float Measure(Vector3 from, Vector3 to) => Vector3.Distance(from, to);
}

/// <summary>Moves a transform in world or local space.</summary>
public sealed class MoveTween : Tween
{
    readonly Transform transform;
    readonly Vector3 end;
    readonly bool local;
    Vector3 start;

    public MoveTween(Transform transform, Vector3 end, float duration, bool local) : base(duration)
    { this.transform = transform; this.end = end; this.local = local; }

    protected override void Begin() => start = local ? transform.LocalPosition : transform.Position;
    protected override void Apply(float eased, float linear)
    {
        var p = Vector3.Lerp(start, end, eased);
        if (local) transform.LocalPosition = p; else transform.Position = p;
    }
    protected override float Distance() => Vector3.Distance(start, end);
}

/// <summary>Turns a transform by the shortest way to a rotation.</summary>
public sealed class RotateTween : Tween
{
    readonly Transform transform;
    readonly Quaternion end;
    readonly bool local;
    Quaternion start;

    public RotateTween(Transform transform, Quaternion end, float duration, bool local) : base(duration)
    { this.transform = transform; this.end = end; this.local = local; }

    protected override void Begin() => start = local ? transform.LocalRotation : transform.Rotation;
    protected override void Apply(float eased, float linear)
    {
        var q = Quaternion.Slerp(start, end, eased);
        if (local) transform.LocalRotation = q; else transform.Rotation = q;
    }
    protected override float Distance()
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(start, end)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}

public sealed class ScaleTween : Tween
{
    readonly Transform transform;
    readonly Vector3 end;
    Vector3 start;

    public ScaleTween(Transform transform, Vector3 end, float duration) : base(duration)
    { this.transform = transform; this.end = end; }

    protected override void Begin() => start = transform.LocalScale;
    protected override void Apply(float eased, float linear) => transform.LocalScale = Vector3.Lerp(start, end, eased);
    protected override float Distance() => Vector3.Distance(start, end);
}

/// <summary>Straight travel to an end point plus one hop of a given height on top of it.</summary>
public sealed class JumpTween : Tween
{
    readonly Transform transform;
    readonly Vector3 end;
    readonly float height;
    readonly bool local;
    Vector3 start;

    public JumpTween(Transform transform, Vector3 end, float height, float duration, bool local) : base(duration)
    { this.transform = transform; this.end = end; this.height = height; this.local = local; }

    public float Height => height;

    protected override void Begin() => start = local ? transform.LocalPosition : transform.Position;
    protected override void Apply(float eased, float linear)
    {
        var p = Vector3.Lerp(start, end, eased);
        p.Y += height * 4f * eased * (1f - eased);
        if (local) transform.LocalPosition = p; else transform.Position = p;
    }
    protected override float Distance() => Vector3.Distance(start, end);
}

/// <summary>
/// Shakes the local rotation around where it started and returns there: <c>vibrato</c> shakes a second,
/// each off the last one's direction by up to <c>randomness</c> degrees, weaker towards the end when fading out.
/// </summary>
public sealed class ShakeRotationTween : Tween
{
    readonly Transform transform;
    readonly Vector3 strength;
    readonly int vibrato;
    readonly float randomness;
    readonly bool fadeOut;
    readonly Core.WorldRandom random;
    Vector3[] points = Array.Empty<Vector3>();
    Quaternion start;

    public ShakeRotationTween(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, Core.WorldRandom random)
        : base(duration)
    {
        this.transform = transform; this.strength = strength; this.vibrato = Math.Max(1, vibrato);
        this.randomness = randomness; this.fadeOut = fadeOut; this.random = random;
        SetEase(Ease.Linear);
    }

    protected override void Begin()
    {
        start = transform.LocalRotation;
        int n = Math.Max(2, (int)MathF.Ceiling(vibrato * Duration));
        points = new Vector3[n + 1];
        float angle = random.Range(0f, 360f);
        for (int i = 0; i < n; i++)
        {
            float fade = fadeOut ? 1f - (float)i / n : 1f;
            angle += 180f + random.Range(-randomness, randomness);
            float rad = angle * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(rad), MathF.Sin(rad), MathF.Sin(rad * 0.5f + 1f));
            points[i] = dir * strength * fade;
        }
        points[n] = Vector3.Zero;
    }

    protected override void Apply(float eased, float linear)
    {
        float f = eased * (points.Length - 1);
        int i = Math.Min((int)f, points.Length - 2);
        var offset = Vector3.Lerp(points[i], points[i + 1], f - i);
        transform.LocalRotation = start * Euler.FromEuler(offset);
    }
}
