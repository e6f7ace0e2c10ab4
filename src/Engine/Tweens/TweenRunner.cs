using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tweens;

/// <summary>Advances every tween and delayed call once per frame; each on its own clock.</summary>
public sealed class TweenRunner
{
    // Room for a crowded battle's worth from the start (health bars, labels, hit effects), so no battle grows the list.
    readonly List<Tweener> tweens = new(512);
    readonly Action<Exception> report;

    internal TweenRunner(Action<Exception> report) => this.report = report;

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++) if (tweens[i].IsActive) n++;
            return n;
        }
    }

    /// <summary>True while a tween (not a delayed call) is under way: something on screen is moving by it.</summary>
    public bool AnyMoving
    {
        get
        {
            for (int i = 0; i < tweens.Count; i++)
                if (tweens[i].IsActive && tweens[i] is not Delay) return true;
            return false;
        }
    }

    internal Tween Add(Tweener tween, object? target = null, GameObject? owner = null)
    {
        tween.Target = target;
        tween.owner = owner;
        tweens.Add(tween);
        return new Tween(tween);
    }

    /// <summary>Calls back after <paramref name="delay"/> seconds, in real time unless told otherwise.</summary>
    public DelayedCall DelayedCall(float delay, Action callback, bool realTime = true, object? target = null) =>
        DelayedCall(delay, callback, static call => call?.Invoke(), realTime, target);

    /// <summary>Calls back with <paramref name="state"/>: with a static lambda the call captures nothing and makes no garbage.</summary>
    public DelayedCall DelayedCall<TState>(float delay, TState state, Action<TState> callback, bool realTime = true, object? target = null)
    {
        var call = Delay.Take(delay);
        call.IgnoresTimeScale = realTime;
        call.SetCompletion(Callback<TState>.Take(state, callback));
        return new DelayedCall(Add(call, target));
    }

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        To((getter, setter), static s => s.getter(), static (s, v) => s.setter(v), end, duration, target);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        To((getter, setter), static s => s.getter(), static (s, v) => s.setter(v), end, duration, target);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        To((getter, setter), static s => s.getter(), static (s, v) => s.setter(v), end, duration, target);

    /// <summary>Tweens a value read and written on <paramref name="state"/>; static delegates make no garbage.</summary>
    public Tween To<TState>(TState state, Func<TState, float> getter, Action<TState, float> setter, float end, float duration, object? target = null) =>
        Add(FloatTween<TState>.Take(state, getter, setter, end, duration), target);

    public Tween To<TState>(TState state, Func<TState, Vector2> getter, Action<TState, Vector2> setter, Vector2 end, float duration, object? target = null) =>
        Add(Vector2Tween<TState>.Take(state, getter, setter, end, duration), target);

    public Tween To<TState>(TState state, Func<TState, Vector3> getter, Action<TState, Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Add(Vector3Tween<TState>.Take(state, getter, setter, end, duration), target);

    /// <summary>Stops every tween of a target without completing it; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].IsActive && ReferenceEquals(tweens[i].Target, target)) return true;
        return false;
    }

    internal void Step(float scaledDt, float unscaledDt)
    {
        int count = tweens.Count;
        bool finished = false;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            bool alive;
            try { alive = t.Advance(t.IgnoresTimeScale ? unscaledDt : scaledDt); }
            catch (Exception e) { t.Kill(false); alive = false; report(e); }
            if (!alive) finished = true;
        }
        if (finished) ReleaseFinished();
    }

    // Off the list in order, and back to their pools: no callback of theirs can run any more.
    void ReleaseFinished()
    {
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive) tweens[kept++] = t;
            else t.Release();
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    /// <summary>Hands every tween back to its pool, finished or not, calling nothing: the world steps no more.</summary>
    internal void Clear()
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i].Release();
        tweens.Clear();
    }

    /// <summary>Kills the tweens owned by objects that no longer exist.</summary>
    internal void DropDestroyed()
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].owner is { IsDestroyed: true }) tweens[i].Kill(false);
    }
}
