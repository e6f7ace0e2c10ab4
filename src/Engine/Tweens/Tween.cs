using BeastsAndBows.Engine.Core;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tweens;

/// <summary>
/// A handle on a running tween: set its ease, delay, clock and completion, or kill it.
/// The tween behind it is reused once it has finished, so a handle kept past that end finds it gone:
/// it reads as inactive and its setters and <see cref="Kill"/> do nothing, whatever now runs in its place.
/// </summary>
public readonly struct Tween
{
    readonly Tweener? tweener;
    readonly int generation;

    internal Tween(Tweener tweener)
    {
        this.tweener = tweener;
        generation = tweener.generation;
    }

    /// <summary>The tween this handle was made for, or none once that one has been reused.</summary>
    Tweener? Live => tweener != null && tweener.generation == generation ? tweener : null;

    public bool IsActive => Live is { IsActive: true };
    public object? Target => Live?.Target;
    public float Duration => Live?.Duration ?? 0f;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } t) t.Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    /// <summary>True: advances in real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        if (Live is { } t) t.IgnoresTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Reads the duration as a speed in units per second, turned into a duration at the start.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (Live is { } t) t.IsSpeedBased = speedBased;
        return this;
    }

    public Tween SetTarget(object target)
    {
        if (Live is { } t) t.Target = target;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        Live?.SetCompletion(callback == null ? null : Callback<Action>.Take(callback, static c => c()));
        return this;
    }

    /// <summary>A completion that gets its argument passed in: with a static lambda it captures nothing and makes no garbage.</summary>
    public Tween OnComplete<TState>(TState state, Action<TState> callback)
    {
        Live?.SetCompletion(Callback<TState>.Take(state, callback));
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        if (Live is { } t) t.onUpdate = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and calls its completion first.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);
}

/// <summary>A handle on a call made once after a delay: kill it before it is made. Like a tween's, it goes stale once the call is over.</summary>
public readonly struct DelayedCall
{
    readonly Tween tween;

    internal DelayedCall(Tween tween) => this.tween = tween;

    public bool IsActive => tween.IsActive;

    /// <summary>Cancels the call; with <paramref name="complete"/> it is made now instead.</summary>
    public void Kill(bool complete = false) => tween.Kill(complete);

    public static implicit operator Tween(DelayedCall call) => call.tween;
}

/// <summary>
/// What runs behind a tween's handles. Taken from a pool when the tween starts; once finished and off the
/// runner's list it is cleared and handed out again under a new generation, which tells stale handles apart.
/// Start values are taken when the delay is over, so a tween chained after another starts where that one ended.
/// </summary>
internal abstract class Tweener
{
    internal int generation;
    float elapsed;
    float delayLeft;
    bool begun;
    Callback? completion;
    internal Action? onUpdate;
    internal GameObject? owner;

    internal object? Target;
    internal float Duration;
    internal Ease Ease = Ease.OutQuad;
    internal bool IgnoresTimeScale;
    internal bool IsSpeedBased;
    internal bool IsActive = true;

    internal void SetDelay(float seconds) => delayLeft = MathF.Max(0, seconds);

    internal void SetCompletion(Callback? callback)
    {
        completion?.Recycle();
        completion = callback;
    }

    internal void Kill(bool complete)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!begun) BeginInternal();
            Apply(1f, 1f);
            IsActive = false;
            completion?.Invoke();
            return;
        }
        IsActive = false;
    }

    void BeginInternal()
    {
        begun = true;
        Begin();
        if (IsSpeedBased)
        {
            float distance = Distance();
            Duration = Duration <= 0 ? 0 : distance / Duration;
        }
    }

    /// <summary>Advances by the right clock's delta; false once finished.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (owner != null && owner.IsDestroyed) { IsActive = false; return false; }
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return true;
            dt = -delayLeft;
            delayLeft = 0;
        }
        if (!begun) BeginInternal();
        elapsed += dt;
        float t = Duration <= 0 ? 1f : MathF.Min(1f, elapsed / Duration);
        Apply(Easing.Evaluate(Ease, t), t);
        onUpdate?.Invoke();
        if (!IsActive) return false; // killed from its own update callback
        if (t >= 1f)
        {
            IsActive = false;
            completion?.Invoke();
            return false;
        }
        return true;
    }

    /// <summary>Clears a finished tween and hands it back; every handle on it goes stale.</summary>
    internal void Release()
    {
        generation++;
        SetCompletion(null);
        onUpdate = null;
        owner = null;
        Target = null;
        elapsed = delayLeft = Duration = 0;
        begun = IgnoresTimeScale = IsSpeedBased = false;
        Ease = Ease.OutQuad;
        IsActive = true;
        Recycle();
    }

    /// <summary>Takes the start values.</summary>
    protected virtual void Begin() { }
    /// <summary>Sets the value for an eased progress (and the linear one, for shakes and hops).</summary>
    protected abstract void Apply(float eased, float linear);
    /// <summary>Length of the travel, for speed-based tweens.</summary>
    protected virtual float Distance() => 0;
    /// <summary>Drops what the tween refers to and returns it to its pool.</summary>
    protected abstract void Recycle();
}

/// <summary>The call made once after a delay: a tween of nothing whose completion is the call.</summary>
internal sealed class Delay : Tweener
{
    public static Delay Take(float seconds)
    {
        var call = Pool<Delay>.Take();
        call.Duration = seconds;
        call.Ease = Ease.Linear;
        return call;
    }

    protected override void Apply(float eased, float linear) { }
    protected override void Recycle() => Pool<Delay>.Return(this);
}

/// <summary>A callback with its argument, pooled, so a completion needs no closure.</summary>
internal abstract class Callback
{
    public abstract void Invoke();
    public abstract void Recycle();
}

internal sealed class Callback<TState> : Callback
{
    TState state = default!;
    Action<TState> action = null!;

    public static Callback<TState> Take(TState state, Action<TState> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var c = Pool<Callback<TState>>.Take();
        c.state = state;
        c.action = action;
        return c;
    }

    public override void Invoke() => action(state);

    public override void Recycle()
    {
        state = default!;
        action = null!;
        Pool<Callback<TState>>.Return(this);
    }
}
