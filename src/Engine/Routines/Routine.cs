using System.Collections;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Routines;

/// <summary>A running routine: a C# iterator resumed once per frame at most, after its wait is over.</summary>
public sealed class Routine
{
    // The innermost iterator runs; the ones it was yielded from wait outside, a stack made only when one nests.
    internal IEnumerator current;
    internal Stack<IEnumerator>? outer;
    internal WaitKind wait;
    internal double waitUntil;
    internal Func<bool>? condition;
    internal Routine? awaited;
    internal int startedFrame;

    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; current = body; }

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind { NextFrame, GameTime, RealTime, Condition, Routine }
}
