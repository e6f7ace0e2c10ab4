/*
 * Supplies the tweens that write actual values, each filling in the steps that Tweener drives.
 * Take gets an instance from its pool and must set every field a former use could have left
 * behind. Begin then reads the start value once the delay is over, Distance measures from that
 * start for speed-based tweens, and Apply writes the value at each step. Recycle lets go of
 * references before the instance returns to the pool, because the next Take may hand it out again.
 */
using System.Numerics;
using BeastsAndBows.Engine.Core;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tweens;

/// <summary>
/// A tween of a value read and written through delegates on a state: the start is read when the tween begins,
/// each step writes the blend towards the end. With static delegates nothing is captured, so nothing is made
/// per tween. The kinds differ only in how they blend and measure.
/// </summary>
internal abstract class ValueTween<TState, T> : Tweener
{
    TState state = default!;
    Func<TState, T> getter = null!;
    Action<TState, T> setter = null!;
    /// <summary>
    /// Both end and start keep their old values in the pool; Set overwrites the first and Begin the
    /// second before either is used.
    /// </summary>
    T end = default!;
    T start = default!;

    protected void Set(TState state, Func<TState, T> getter, Action<TState, T> setter, T end, float duration)
    {
        this.state = state;
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        Duration = duration;
    }

    /// <summary>
    /// Without this an idle tween in the pool would keep its last state, and whatever the delegates
    /// hold, alive.
    /// </summary>
    protected void Drop()
    {
        state = default!;
        getter = null!;
        setter = null!;
    }

    protected abstract T Blend(T from, T to, float t);
    /// <summary>
    /// A kind that leaves this at 0 gets a duration of 0 when speed-based, and so jumps to its end
    /// on the first step.
    /// </summary>
    protected virtual float Measure(T from, T to) => 0;

    /// <summary>
    /// Read just once: whatever else writes the value during the tween is overwritten at the next
    /// step.
    /// </summary>
    protected override void Begin() => start = getter(state);
    protected override void Apply(float eased, float linear) => setter(state, Blend(start, end, eased));
    protected override float Distance() => Measure(start, end);
}

internal sealed class FloatTween<TState> : ValueTween<TState, float>
{
    public static FloatTween<TState> Take(TState state, Func<TState, float> getter, Action<TState, float> setter, float end, float duration)
    {
        var t = Pool<FloatTween<TState>>.Take();
        t.Set(state, getter, setter, end, duration);
        return t;
    }

    /// <summary>
    /// From 2 to 10 at 0.25 this gives 2 + 8 * 0.25 = 4.
    /// </summary>
    protected override float Blend(float from, float to, float t) => from + (to - from) * t;
    /// <summary>
    /// Unsigned, since the base divides it by the speed: from 10 down to 2 at 4 units a second
    /// takes 8 / 4 = 2 seconds.
    /// </summary>
    protected override float Measure(float from, float to) => MathF.Abs(to - from);
    protected override void Recycle() { Drop(); Pool<FloatTween<TState>>.Return(this); }
}

internal sealed class Vector2Tween<TState> : ValueTween<TState, Vector2>
{
    public static Vector2Tween<TState> Take(TState state, Func<TState, Vector2> getter, Action<TState, Vector2> setter, Vector2 end, float duration)
    {
        var t = Pool<Vector2Tween<TState>>.Take();
        t.Set(state, getter, setter, end, duration);
        return t;
    }

    protected override Vector2 Blend(Vector2 from, Vector2 to, float t) => Vector2.Lerp(from, to, t);
    protected override float Measure(Vector2 from, Vector2 to) => Vector2.Distance(from, to);
    protected override void Recycle() { Drop(); Pool<Vector2Tween<TState>>.Return(this); }
}

internal sealed class Vector3Tween<TState> : ValueTween<TState, Vector3>
{
    public static Vector3Tween<TState> Take(TState state, Func<TState, Vector3> getter, Action<TState, Vector3> setter, Vector3 end, float duration)
    {
        var t = Pool<Vector3Tween<TState>>.Take();
        t.Set(state, getter, setter, end, duration);
        return t;
    }

    protected override Vector3 Blend(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);
    protected override float Measure(Vector3 from, Vector3 to) => Vector3.Distance(from, to);
    protected override void Recycle() { Drop(); Pool<Vector3Tween<TState>>.Return(this); }
}

/// <summary>Moves a transform in world or local space.</summary>
internal sealed class MoveTween : Tweener
{
    Transform transform = null!;
    Vector3 end;
    /// <summary>
    /// Chooses the space for both the reading in Begin and the writing in Apply; end has to be
    /// given in that same space.
    /// </summary>
    bool local;
    Vector3 start;

    public static MoveTween Take(Transform transform, Vector3 end, float duration, bool local)
    {
        var t = Pool<MoveTween>.Take();
        t.transform = transform;
        t.end = end;
        t.local = local;
        t.Duration = duration;
        return t;
    }

    protected override void Begin() => start = local ? transform.LocalPosition : transform.Position;
    protected override void Apply(float eased, float linear)
    {
        // Blends from the fixed start rather than the current position, so steps don't add up
        // errors and other moves made meanwhile are lost.
        var p = Vector3.Lerp(start, end, eased);
        if (local) transform.LocalPosition = p; else transform.Position = p;
    }
    protected override float Distance() => Vector3.Distance(start, end);
    /// <summary>
    /// The reference goes first: once returned, the instance may belong to another caller.
    /// </summary>
    protected override void Recycle() { transform = null!; Pool<MoveTween>.Return(this); }
}

/// <summary>Turns a transform by the shortest way to a rotation.</summary>
internal sealed class RotateTween : Tweener
{
    Transform transform = null!;
    Quaternion end;
    bool local;
    Quaternion start;

    public static RotateTween Take(Transform transform, Quaternion end, float duration, bool local)
    {
        var t = Pool<RotateTween>.Take();
        t.transform = transform;
        t.end = end;
        t.local = local;
        t.Duration = duration;
        return t;
    }

    protected override void Begin() => start = local ? transform.LocalRotation : transform.Rotation;
    protected override void Apply(float eased, float linear)
    {
        // Slerp flips one quaternion's sign when their dot product is negative, which is what
        // makes the turn take the shorter arc.
        var q = Quaternion.Slerp(start, end, eased);
        if (local) transform.LocalRotation = q; else transform.Rotation = q;
    }
    protected override float Distance()
    {
        // A quaternion and its negative are the same rotation, so the sign is dropped to measure
        // the shorter arc. The cap at 1 keeps a rounding excess from making Acos return NaN.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(start, end)));
        // The dot product is the cosine of half the angle, hence the doubling. A dot of 0.7071
        // gives 45 degrees, so a turn of 90; at a speed of 180 degrees a second that lasts half a
        // second.
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
    protected override void Recycle() { transform = null!; Pool<RotateTween>.Return(this); }
}

/// <summary>
/// Blends the local scale on each axis; there is no world-space variant, so it needs no switch for
/// the space.
/// </summary>
internal sealed class ScaleTween : Tweener
{
    Transform transform = null!;
    Vector3 end;
    Vector3 start;

    public static ScaleTween Take(Transform transform, Vector3 end, float duration)
    {
        var t = Pool<ScaleTween>.Take();
        t.transform = transform;
        t.end = end;
        t.Duration = duration;
        return t;
    }

    protected override void Begin() => start = transform.LocalScale;
    protected override void Apply(float eased, float linear) => transform.LocalScale = Vector3.Lerp(start, end, eased);
    /// <summary>
    /// The length of the change over all three axes: from (1, 1, 1) to (2, 2, 2) is about 1.73, not
    /// 1, which a speed has to allow for.
    /// </summary>
    protected override float Distance() => Vector3.Distance(start, end);
    protected override void Recycle() { transform = null!; Pool<ScaleTween>.Return(this); }
}

/// <summary>Straight travel to an end point plus one hop of a given height on top of it.</summary>
internal sealed class JumpTween : Tweener
{
    Transform transform = null!;
    Vector3 end;
    float height;
    bool local;
    Vector3 start;

    public static JumpTween Take(Transform transform, Vector3 end, float height, float duration, bool local)
    {
        var t = Pool<JumpTween>.Take();
        t.transform = transform;
        t.end = end;
        t.height = height;
        t.local = local;
        t.Duration = duration;
        return t;
    }

    protected override void Begin() => start = local ? transform.LocalPosition : transform.Position;
    protected override void Apply(float eased, float linear)
    {
        var p = Vector3.Lerp(start, end, eased);
        // A parabola that is 0 at both ends and reaches the full height at an eased progress of
        // 0.5. With a height of 2, progress 0.25 adds 2 * 4 * 0.25 * 0.75 = 1.5. The peak follows
        // the ease, so it need not fall at half the time.
        p.Y += height * 4f * eased * (1f - eased);
        if (local) transform.LocalPosition = p; else transform.Position = p;
    }
    /// <summary>
    /// Measures the straight line only; the hop adds nothing to a speed-based duration.
    /// </summary>
    protected override float Distance() => Vector3.Distance(start, end);
    protected override void Recycle() { transform = null!; Pool<JumpTween>.Return(this); }
}

/// <summary>
/// Shakes the local rotation around where it started and returns there: <c>vibrato</c> shakes a second,
/// each off the last one's direction by up to <c>randomness</c> degrees, weaker towards the end when fading out.
/// </summary>
internal sealed class ShakeRotationTween : Tweener
{
    Transform transform = null!;
    Vector3 strength;
    int vibrato;
    float randomness;
    bool fadeOut;
    WorldRandom random = null!;
    // The shake's points; the array is kept for the next shake and only the first pointCount are this one's.
    Vector3[] points = Array.Empty<Vector3>();
    int pointCount;
    Quaternion start;

    public static ShakeRotationTween Take(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, WorldRandom random)
    {
        var t = Pool<ShakeRotationTween>.Take();
        t.transform = transform;
        t.Duration = duration;
        t.strength = strength;
        // At least one shake a second, so zero or negative input still gives a valid count in
        // Begin.
        t.vibrato = Math.Max(1, vibrato);
        t.randomness = randomness;
        t.fadeOut = fadeOut;
        t.random = random;
        t.pointCount = 0;
        // Passes the points at an even pace; it has to be set on every Take because Release puts
        // the default ease back.
        t.Ease = Ease.Linear;
        return t;
    }

    protected override void Begin()
    {
        start = transform.LocalRotation;
        // A vibrato of 10 over 0.5 seconds gives 5 shakes; very short ones still get 2.
        int n = Math.Max(2, (int)MathF.Ceiling(vibrato * Duration));
        if (points.Length < n + 1) points = new Vector3[n + 1];
        // One more than the shakes, for the resting point at the end.
        pointCount = n + 1;
        float angle = random.Range(0f, 360f);
        for (int i = 0; i < n; i++)
        {
            // With 5 shakes the factors run 1, 0.8, 0.6, 0.4, 0.2.
            float fade = fadeOut ? 1f - (float)i / n : 1f;
            // Half a turn each time swings to the opposite side, and the random part bends it off
            // that line; with a randomness of 0 the X and Y parts simply flip sign.
            angle += 180f + random.Range(-randomness, randomness);
            float rad = angle * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(rad), MathF.Sin(rad), MathF.Sin(rad * 0.5f + 1f));
            points[i] = dir * strength * fade;
        }
        // No offset at the last point, so finishing, or killing with completion, lands on the
        // start rotation.
        points[n] = Vector3.Zero;
    }

    protected override void Apply(float eased, float linear)
    {
        // Only reached once begun: the points are this shake's.
        float f = eased * (pointCount - 1);
        // At progress 1 the index would be the last point, with none after it to blend to. For 6
        // points f is 5, i is held at 4 and the blend factor becomes 1, which gives exactly the
        // last point.
        int i = Math.Min((int)f, pointCount - 2);
        var offset = Vector3.Lerp(points[i], points[i + 1], f - i);
        // Built on the stored start each time, so the offsets don't pile up.
        transform.LocalRotation = start * Euler.FromEuler(offset);
    }

    protected override void Recycle()
    {
        transform = null!;
        random = null!;
        Pool<ShakeRotationTween>.Return(this);
    }
}
