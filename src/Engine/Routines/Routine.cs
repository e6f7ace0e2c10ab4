using System.Collections;
using BeastsAndBows.Engine.Core;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Routines;

/// <summary>
/// A handle on a running routine: a C# iterator resumed once per frame at most, after its wait is over.
/// What runs behind it is reused once the routine has ended, so a handle kept past that end reads as not
/// running, and stopping it does nothing to whatever now runs in its place.
/// </summary>
public readonly struct Routine
{
    readonly RoutineRun? run;
    readonly int generation;

    internal Routine(RoutineRun run)
    {
        this.run = run;
        generation = run.generation;
    }

    internal RoutineRun? Live => run != null && run.generation == generation ? run : null;

    public bool IsRunning => Live is { IsRunning: true };
    public Behaviour? Owner => Live?.Owner;
}

/// <summary>The state of one run of a routine; pooled, a new generation each time it is handed out.</summary>
internal sealed class RoutineRun
{
    internal int generation;
    // The innermost iterator runs; the ones it was yielded from wait outside, a stack made only when one nests.
    internal IEnumerator current = null!;
    internal Stack<IEnumerator>? outer;
    internal WaitKind wait;
    internal double waitUntil;
    internal Func<bool>? condition;
    internal Routine awaited;
    internal int startedFrame;

    internal Behaviour Owner = null!;
    internal bool IsRunning;

    internal enum WaitKind { NextFrame, GameTime, RealTime, Condition, Routine }

    internal static RoutineRun Take(Behaviour owner, IEnumerator body, int frame)
    {
        var run = Pool<RoutineRun>.Take();
        run.Owner = owner;
        run.current = body;
        run.startedFrame = frame;
        run.wait = WaitKind.NextFrame;
        run.IsRunning = true;
        return run;
    }

    /// <summary>Hands back the run and the reusable bodies it holds; every handle on it goes stale.</summary>
    internal void Release()
    {
        generation++;
        IsRunning = false;
        PooledRoutine.RecycleIfPooled(current);
        if (outer != null)
            while (outer.Count > 0) PooledRoutine.RecycleIfPooled(outer.Pop());
        current = null!;
        Owner = null!;
        condition = null;
        awaited = default;
        Pool<RoutineRun>.Return(this);
    }
}

/// <summary>
/// A routine body written by hand so that it can be reused: for routines started again and again, where an
/// iterator method would make a new object per call. The scheduler hands it back once its routine has ended
/// or been stopped; start each one once, and keep no reference to it.
/// </summary>
public abstract class PooledRoutine : IEnumerator
{
    public object? Current { get; protected set; }
    public abstract bool MoveNext();
    void IEnumerator.Reset() => throw new NotSupportedException();

    private protected abstract void Recycle();

    internal static void RecycleIfPooled(IEnumerator body)
    {
        if (body is PooledRoutine pooled) pooled.Recycle();
    }
}

/// <inheritdoc cref="PooledRoutine"/>
public abstract class PooledRoutine<TSelf> : PooledRoutine where TSelf : PooledRoutine<TSelf>, new()
{
    /// <summary>A spare body; the caller sets every field its run reads.</summary>
    protected static TSelf Take() => Pool<TSelf>.Take();

    /// <summary>Drops what the finished run refers to.</summary>
    protected abstract void Clear();

    private protected sealed override void Recycle()
    {
        Current = null;
        Clear();
        Pool<TSelf>.Return((TSelf)this);
    }
}
