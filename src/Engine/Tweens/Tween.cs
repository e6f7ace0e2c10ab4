using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tweens;

/// <summary>
/// A handle on a running tween or delayed call: set its ease, delay, clock and completion, or kill it.
/// Start values are taken when the delay is over, so a tween chained after another starts where that one ended.
/// </summary>
public abstract class Tween
{
    float elapsed;
    float delayLeft;
    bool begun;
    Action? onComplete;
    Action? onUpdate;

    internal TweenRunner? runner;
    internal GameObject? owner;

    public object? Target { get; private set; }
    public float Duration { get; protected set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IgnoresTimeScale { get; private set; }
    public bool IsSpeedBased { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    /// <summary>Linear progress of the tween in [0, 1].</summary>
    public float Progress => Duration <= 0 ? (IsComplete ? 1 : 0) : Math.Clamp(elapsed / Duration, 0, 1);

    protected Tween(float duration) => Duration = duration;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { delayLeft = MathF.Max(0, seconds); return this; }
    /// <summary>True: advances in real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoresTimeScale = ignoreTimeScale; return this; }
    /// <summary>Reads the duration as a speed in units per second, turned into a duration at the start.</summary>
    public Tween SetSpeedBased(bool speedBased = true) { IsSpeedBased = speedBased; return this; }
    public Tween SetTarget(object target) { Target = target; return this; }
    public Tween OnComplete(Action callback) { onComplete = callback; return this; }
    public Tween OnUpdate(Action callback) { onUpdate = callback; return this; }

    internal void Bind(object? target, GameObject? ownerObject) { Target = target; owner = ownerObject; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and calls its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!begun) BeginInternal();
            Apply(1f, 1f);
            IsComplete = true;
            IsActive = false;
            onComplete?.Invoke();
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
            IsComplete = true;
            IsActive = false;
            onComplete?.Invoke();
            return false;
        }
        return true;
    }

    /// <summary>Takes the start values.</summary>
    protected virtual void Begin() { }
    /// <summary>Sets the value for an eased progress (and the linear one, for shakes and hops).</summary>
    protected abstract void Apply(float eased, float linear);
    /// <summary>Length of the travel, for speed-based tweens.</summary>
    protected virtual float Distance() => 0;
}

/// <summary>A call made once after a delay.</summary>
public sealed class DelayedCall : Tween
{
    public DelayedCall(float delay, Action callback) : base(delay)
    {
        SetEase(Ease.Linear);
        OnComplete(callback);
    }

    protected override void Apply(float eased, float linear) { }
}
