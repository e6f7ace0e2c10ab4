/*
 * Keeps a list of running routine bodies and moves each one on from yield to yield. Start runs a
 * body up to its first wait; Step tests the stored wait of each listed run and has Advance carry
 * it to the next. Stopping merely marks a run, and Step compacts the list at its end, so positions
 * hold still while routines start or stop others in mid-loop.
 */
using System.Collections;
using BeastsAndBows.Engine.Core;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Routines;

/// <summary>Runs routines: the first stretch at once when started, the rest once per frame after their wait.</summary>
public sealed class RoutineScheduler
{
    // Room for a crowded battle's routines (two or three a unit) from the start, so no battle grows the list.
    readonly List<RoutineRun> routines = new(256);
    readonly GameClock clock;
    readonly Action<Exception> report;
    /// <summary>
    /// Stopped runs still sitting in the list until Compact: with 5 listed and 2 stopped, Count
    /// gives 3.
    /// </summary>
    int removed;

    internal RoutineScheduler(GameClock clock, Action<Exception> report) { this.clock = clock; this.report = report; }

    public int Count => routines.Count - removed;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var run = RoutineRun.Take(owner, body, clock.FrameCount);
        var handle = new Routine(run);
        routines.Add(run);
        Advance(run);
        return handle;
    }

    internal void Stop(Routine? routine)
    {
        if (routine?.Live is { } run) Stop(run);
    }

    void Stop(RoutineRun run)
    {
        // A second stop must not raise removed again, or Count would come out too low.
        if (!run.IsRunning) return;
        run.IsRunning = false;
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
        // Runs added during the loop lie past this count; the frame check below skips those
        // started earlier in the same frame.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.startedFrame == clock.FrameCount) continue;
            if (IsWaitOver(r)) Advance(r);
        }
        if (removed > 0) Compact();
    }

    /// <summary>
    /// The 1e-9 slack keeps a rounding error from costing a wait one more frame. Waiting on a
    /// routine also ends when that one was stopped or threw, since both leave it not running.
    /// </summary>
    bool IsWaitOver(RoutineRun r) => r.wait switch
    {
        RoutineRun.WaitKind.NextFrame => true,
        RoutineRun.WaitKind.GameTime => clock.Time >= r.waitUntil - 1e-9,
        RoutineRun.WaitKind.RealTime => clock.RealtimeSinceStartup >= r.waitUntil - 1e-9,
        RoutineRun.WaitKind.Condition => r.condition!(),
        RoutineRun.WaitKind.Routine => !r.awaited.IsRunning,
        _ => true,
    };

    void Advance(RoutineRun r)
    {
        while (r.IsRunning)
        {
            var top = r.current;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception ends the whole routine, outer iterators included, and goes to
                // report, so Step can carry on with the next run.
                Stop(r);
                report(e);
                return;
            }
            if (!r.IsRunning) return; // stopped itself
            if (!more)
            {
                if (r.outer is not { Count: > 0 } outer) { Stop(r); return; }
                // Release reaches just current and the outer stack, so a finished nested body is
                // recycled here, before the pop replaces it.
                PooledRoutine.RecycleIfPooled(top);
                r.current = outer.Pop();
                continue; // the outer iterator goes on in the same frame
            }
            switch (top.Current)
            {
                case null:
                    r.wait = RoutineRun.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.wait = RoutineRun.WaitKind.GameTime;
                    // Yielding 0.5 at game time 2.0 gives 2.5.
                    r.waitUntil = clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.wait = RoutineRun.WaitKind.RealTime;
                    r.waitUntil = clock.RealtimeSinceStartup + w.Seconds;
                    return;
                case WaitUntil w:
                    r.wait = RoutineRun.WaitKind.Condition;
                    r.condition = w.Condition;
                    // A condition that already holds still costs one frame, and is not tested
                    // again before the body resumes.
                    if (w.Condition()) { r.wait = RoutineRun.WaitKind.NextFrame; }
                    return;
                case Routine other:
                    r.wait = RoutineRun.WaitKind.Routine;
                    // A waiter listed after the awaited run can resume in the very step in which
                    // that run ends; one listed before it resumes a step later.
                    r.awaited = other;
                    return;
                case IEnumerator nested:
                    (r.outer ??= new Stack<IEnumerator>(2)).Push(top);
                    r.current = nested;
                    continue;
                default:
                    r.wait = RoutineRun.WaitKind.NextFrame;
                    return;
            }
        }
    }

    // Off the list in order, and back to the pool: a run no longer listed can never resume.
    void Compact()
    {
        // With A, B and C listed and B stopped, C moves to slot 1, kept ends at 2 and the one
        // leftover slot is cut off.
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning) routines[kept++] = r;
            else r.Release();
        }
        routines.RemoveRange(kept, routines.Count - kept);
        removed = 0;
    }

    internal void Clear()
    {
        for (int i = 0; i < routines.Count; i++) routines[i].Release();
        routines.Clear();
        removed = 0;
    }
}
