using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tweens;

public sealed class FloatTween : Tween
{
    readonly Func<float> getter;
    readonly Action<float> setter;
    readonly float end;
    float start;

    public FloatTween(Func<float> getter, Action<float> setter, float end, float duration) : base(duration)
    { this.getter = getter; this.setter = setter; this.end = end; }

    protected override void Begin() => start = getter();
    protected override void Apply(float eased, float linear) => setter(start + (end - start) * eased);
    protected override float Distance() => MathF.Abs(end - start);
}

public sealed class Vector2Tween : Tween
{
    readonly Func<Vector2> getter;
    readonly Action<Vector2> setter;
    readonly Vector2 end;
    Vector2 start;

    public Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) : base(duration)
    { this.getter = getter; this.setter = setter; this.end = end; }

    protected override void Begin() => start = getter();
    protected override void Apply(float eased, float linear) => setter(Vector2.Lerp(start, end, eased));
    protected override float Distance() => Vector2.Distance(start, end);
}

public sealed class Vector3Tween : Tween
{
    readonly Func<Vector3> getter;
    readonly Action<Vector3> setter;
    readonly Vector3 end;
    Vector3 start;

    public Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) : base(duration)
    { this.getter = getter; this.setter = setter; this.end = end; }

    protected override void Begin() => start = getter();
    protected override void Apply(float eased, float linear) => setter(Vector3.Lerp(start, end, eased));
    protected override float Distance() => Vector3.Distance(start, end);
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
