using System.Collections;
using BeastsAndBows.Engine.Core;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Routines;

/// <summary>Runs routines: the first stretch at once when started, the rest once per frame after their wait.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> routines = new();
    readonly GameClock clock;
    readonly Action<Exception> report;
    int removed;

    internal RoutineScheduler(GameClock clock, Action<Exception> report) { this.clock = clock; this.report = report; }

    public int Count => routines.Count - removed;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body) { startedFrame = clock.FrameCount };
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        removed++;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].IsRunning && routines[i].Owner == owner) Stop(routines[i]);
    }

    internal void StopAllOf(GameObject go)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].IsRunning && routines[i].Owner.GameObject == go) Stop(routines[i]);
    }

    /// <summary>Resumes every routine whose wait is over. A routine never runs twice in one frame.</summary>
    internal void Step()
    {
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.startedFrame == clock.FrameCount) continue;
            if (IsWaitOver(r)) Advance(r);
        }
        if (removed > 0) Compact();
    }

    bool IsWaitOver(Routine r) => r.wait switch
    {
        Routine.WaitKind.NextFrame => true,
        Routine.WaitKind.GameTime => clock.Time >= r.waitUntil - 1e-9,
        Routine.WaitKind.RealTime => clock.RealtimeSinceStartup >= r.waitUntil - 1e-9,
        Routine.WaitKind.Condition => r.condition!(),
        Routine.WaitKind.Routine => !r.awaited!.IsRunning,
        _ => true,
    };

    void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.current;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Stop(r);
                report(e);
                return;
            }
            if (!r.IsRunning) return; // stopped itself
            if (!more)
            {
                if (r.outer is not { Count: > 0 } outer) { Stop(r); return; }
                r.current = outer.Pop();
                continue; // the outer iterator goes on in the same frame
            }
            switch (top.Current)
            {
                case null:
                    r.wait = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.wait = Routine.WaitKind.GameTime;
                    r.waitUntil = clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.WaitKind.RealTime;
                    r.waitUntil = clock.RealtimeSinceStartup + w.Seconds;
                    return;
                case WaitUntil w:
                    r.wait = Routine.WaitKind.Condition;
                    r.condition = w.Condition;
                    if (w.Condition()) { r.wait = Routine.WaitKind.NextFrame; }
                    return;
                case Routine other:
                    r.wait = Routine.WaitKind.Routine;
                    r.awaited = other;
                    return;
                case IEnumerator nested:
                    (r.outer ??= new Stack<IEnumerator>(2)).Push(top);
                    r.current = nested;
                    continue;
                default:
                    r.wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    void Compact()
    {
        routines.RemoveAll(static r => !r.IsRunning);
        removed = 0;
    }

    internal void Clear()
    {
        for (int i = 0; i < routines.Count; i++) routines[i].IsRunning = false;
        routines.Clear();
        removed = 0;
    }
}
