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
    readonly long[] bytes = new long[PhaseCount];
    long mark, markBytes;

    readonly Dictionary<Type, (long Ticks, long Bytes)> updates = new();

    public bool Enabled { get; set; }
    /// <summary>Also times each behaviour's Update, by type; costs two clock reads per behaviour.</summary>
    public bool ByBehaviour { get; set; }
    public int Frames { get; private set; }

    /// <summary>Update time and bytes allocated by behaviour type, most time first.</summary>
    public IEnumerable<(Type Type, TimeSpan Time, long Bytes)> UpdatesByType =>
        updates.OrderByDescending(p => p.Value.Ticks).Select(p => (p.Key, Stopwatch.GetElapsedTime(0, p.Value.Ticks), p.Value.Bytes));

    public TimeSpan this[FramePhase phase] => Stopwatch.GetElapsedTime(0, ticks[(int)phase]);

    /// <summary>Bytes this thread allocated in a phase.</summary>
    public long BytesIn(FramePhase phase) => bytes[(int)phase];

    public void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        updates.Clear();
        Frames = 0;
    }

    internal void BeginFrame()
    {
        if (!Enabled) return;
        Frames++;
        mark = Stopwatch.GetTimestamp();
        markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    internal readonly record struct Mark(long Ticks, long Bytes);

    internal static Mark Now() => new(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    internal void Charge(Type type, Mark since)
    {
        var now = Now();
        var sum = updates.GetValueOrDefault(type);
        updates[type] = (sum.Ticks + now.Ticks - since.Ticks, sum.Bytes + now.Bytes - since.Bytes);
    }

    /// <summary>Charges the time since the last mark to a phase.</summary>
    internal void End(FramePhase phase)
    {
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp(), nowBytes = GC.GetAllocatedBytesForCurrentThread();
        ticks[(int)phase] += now - mark;
        bytes[(int)phase] += nowBytes - markBytes;
        mark = now;
        markBytes = nowBytes;
    }
}
