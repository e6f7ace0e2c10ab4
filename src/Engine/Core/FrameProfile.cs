using System.Diagnostics;

namespace BeastsAndBows.Engine.Core;

/// <summary>The steps of a world frame, in the order they run.</summary>
public enum FramePhase
{
    Pointer,
    Start,
    Update,
    Routines,
    Tweens,
    Interface,
    Physics,
    Audio,
    Destroys,
    SceneLoad,
}

/// <summary>
/// Where the frames' time goes, phase by phase, for benchmarks and profiling by hand. Off unless
/// switched on; when off, a frame pays one test per phase.
/// </summary>
public sealed class FrameProfile
{
    public static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    readonly long[] ticks = new long[PhaseCount];
    long mark;

    readonly Dictionary<Type, long> updateTicks = new();

    public bool Enabled { get; set; }
    /// <summary>Also times each behaviour's Update, by type; costs two clock reads per behaviour.</summary>
    public bool ByBehaviour { get; set; }
    public int Frames { get; private set; }

    /// <summary>Update time by behaviour type, most first.</summary>
    public IEnumerable<(Type Type, TimeSpan Time)> UpdatesByType =>
        updateTicks.OrderByDescending(p => p.Value).Select(p => (p.Key, Stopwatch.GetElapsedTime(0, p.Value)));

    public TimeSpan this[FramePhase phase] => Stopwatch.GetElapsedTime(0, ticks[(int)phase]);

    public void Reset()
    {
        Array.Clear(ticks);
        updateTicks.Clear();
        Frames = 0;
    }

    internal void BeginFrame()
    {
        if (!Enabled) return;
        Frames++;
        mark = Stopwatch.GetTimestamp();
    }

    internal void Charge(Type type, long since)
    {
        long now = Stopwatch.GetTimestamp();
        updateTicks[type] = updateTicks.GetValueOrDefault(type) + (now - since);
    }

    /// <summary>Charges the time since the last mark to a phase.</summary>
    internal void End(FramePhase phase)
    {
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - mark;
        mark = now;
    }
}
