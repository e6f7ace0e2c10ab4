using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tweens;

/// <summary>Advances every tween and delayed call once per frame; each on its own clock.</summary>
public sealed class TweenRunner
{
    readonly List<Tween> tweens = new();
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

    public T Add<T>(T tween, object? target = null, GameObject? owner = null) where T : Tween
    {
        tween.Bind(target, owner);
        tween.runner = this;
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Calls back after <paramref name="delay"/> seconds, in real time unless told otherwise.</summary>
    public DelayedCall DelayedCall(float delay, Action callback, bool realTime = true, object? target = null)
    {
        var call = new DelayedCall(delay, callback);
        call.SetUpdate(realTime);
        return Add(call, target);
    }

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Add(new FloatTween(getter, setter, end, duration), target);

    public Tween To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 end, float duration, object? target = null) =>
        Add(new Vector2Tween(getter, setter, end, duration), target);

    public Tween To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 end, float duration, object? target = null) =>
        Add(new Vector3Tween(getter, setter, end, duration), target);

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
            catch (Exception e) { t.Kill(); alive = false; report(e); }
            if (!alive) finished = true;
        }
        if (finished) tweens.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>Kills the tweens owned by objects that no longer exist.</summary>
    internal void DropDestroyed()
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].owner is { IsDestroyed: true }) tweens[i].Kill();
    }
}
