/*
 * Tallies sampled heap allocations by type during battle frames and prints the 40 types with the
 * most ticks. Run warms up first, then hooks HeadlessBench.BattleFrames so that sampling is on
 * only from a counted battle's start to its outcome. Runtime events reach OnEventWritten, which
 * fills byType under a lock.
 */
using System.Diagnostics.Tracing;

namespace BeastsAndBows.Bench;

/// <summary>
/// Samples what the battle allocates through the runtime's GC AllocationTick events (one about every
/// 100 KB), by type name: <c>bench --allocations</c> finds what to pool next.
/// </summary>
sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, (int ticks, long bytes)> byType = new();
    bool on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Allocation ticks are verbose events, so a lower level would leave byType empty.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime appends a version, as in GCAllocationTick_V4.
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int t = e.PayloadNames.IndexOf("TypeName"), a = e.PayloadNames.IndexOf("AllocationAmount64");
        string type = t >= 0 ? e.Payload![t] as string ?? "?" : "?";
        long bytes = a >= 0 ? Convert.ToInt64(e.Payload![a]) : 0;
        lock (byType)
        {
            // An unseen type yields (0, 0), so its first tick stores a count of 1.
            var (n, b) = byType.GetValueOrDefault(type);
            byType[type] = (n + 1, b + bytes);
        }
    }

    public static int Run(int battles)
    {
        using var sampler = new AllocationSampler();
        var battle = Profiles.Heaviest();
        HeadlessBench.Battles(battle, 1, paced: false);
        HeadlessBench.BattleFrames = on => sampler.on = on;
        // A minimum of frames: 10 battles ask for 7000, and the battle that reaches it is played
        // out.
        var f = HeadlessBench.Battles(battle, battles * 700, paced: false, warmups: 0);
        HeadlessBench.BattleFrames = null;
        Console.WriteLine($"{f.StepMs.Count} battle frames, {f.FrameBytes.Sum() / f.FrameBytes.Count:0} B a frame; sampled allocations by type:");
        lock (sampler.byType)
            foreach (var (type, (n, b)) in sampler.byType.OrderByDescending(kv => kv.Value.ticks).Take(40))
                Console.WriteLine($"{n,6} ticks  {b / 1024.0,10:0} KB  {type}");
        return 0;
    }
}
