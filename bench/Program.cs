using System.Globalization;
using System.Runtime.InteropServices;
using BeastsAndBows.Engine.Core;

namespace BeastsAndBows.Bench;

/// <summary>
/// Measures the game on its real scene and prints each figure beside its target:
/// <c>dotnet run --project bench -c Release</c>, or with <c>-- --quick</c> for a short run.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length >= 1 && args[0] == EmptyWindow.Flag) return EmptyWindow.Run(args[1..]);

        if (args.Length == 1 && args[0] == "--allocations") return AllocationSampler.Run(battles: 10);

        bool quick = args.Contains("--quick");
        bool noWindow = args.Contains("--no-window");
        HeadlessBench.ByBehaviour = args.Contains("--by-behaviour");
        if (args.Any(a => a is not ("--quick" or "--no-window" or "--by-behaviour")))
        {
            Console.Error.WriteLine("usage: bench [--quick] [--no-window] [--by-behaviour] | --allocations");
            return 2;
        }
#if DEBUG
        Console.Error.WriteLine("bench: a Debug build measures the wrong thing; run with -c Release");
#endif
        var rows = new List<Row>();

        Console.Error.WriteLine("battles (headless)...");
        var battle = HeadlessBench.Battles(quick ? 600 : 3600, warmups: quick ? 1 : 2, warmUp: TimeSpan.FromSeconds(quick ? 2 : 4));
        double median = Stats.Median(battle.FrameMs), p99 = Stats.Percentile(battle.FrameMs, 99);
        rows.Add(new("1 battle frame, median", Ms(median), "≤ 0.1 ms", median <= 0.1));
        rows.Add(new("1 battle frame, p99", Ms(p99), "≤ 0.3 ms", p99 <= 0.3));
        double totalBytes = battle.FrameBytes.Sum();
        int allocFrames = battle.FrameBytes.Count(b => b > 0);
        rows.Add(new("2 bytes per battle frame (mean)", (totalBytes / battle.FrameBytes.Count).ToString("0.#") + $" B ({allocFrames} of {battle.FrameBytes.Count} frames allocate; least {battle.FrameBytes.Min():0} B, median {Stats.Median(battle.FrameBytes):0} B, most {battle.FrameBytes.Max():0} B)", "0", totalBytes == 0));
        double speed = battle.SimSeconds / battle.WallSeconds;
        rows.Add(new("3 battle speed (press to result)", speed.ToString("0") + "×", "≥ 1000×", speed >= 1000));

        Console.Error.WriteLine("next-level reloads (headless)...");
        var reloads = HeadlessBench.Reloads(quick ? 20 : 100);
        double next = Stats.Median(reloads.NextMs), loadFrame = Stats.Median(reloads.LoadFrameMs);
        rows.Add(new("6 Next to the new board's first frame", Ms(next) + $" (load frame {Ms(loadFrame)}, max {Ms(reloads.LoadFrameMs.Max())})", "≤ 30 ms", next <= 30));
        double growth = (double)reloads.WorkingSetLast / reloads.WorkingSetFirst - 1;
        rows.Add(new($"7 working set after {reloads.Reloads} reloads vs 1", $"{Mb(reloads.WorkingSetLast)} vs {Mb(reloads.WorkingSetFirst)} ({growth * 100:+0.0;-0.0} %; managed {Mb(reloads.ManagedLast)} vs {Mb(reloads.ManagedFirst)})", "within 10 %", Math.Abs(growth) <= 0.10));

        WindowBench.Figures? window = null;
        string? windowNote = null;
        if (noWindow) windowNote = "skipped (--no-window)";
        else
        {
            Console.Error.WriteLine("window (Xvfb)...");
            try { window = WindowBench.Run(quick, HeadlessBench.StartButtonCanvasPoint()); }
            catch (WindowBench.SkipException e) { windowNote = "skipped: " + e.Message; }
            catch (InvalidOperationException e)
            {
                // The headless figures still print when the window cannot be measured.
                Console.Error.WriteLine("bench: the window figures failed: " + e.Message);
                windowNote = "failed, see the error above";
            }
        }
        if (window != null)
        {
            rows.Add(new("4 window frame in battle, median", Ms(window.BattleFrameMedian) + $" (p99 {Ms(window.BattleFrameP99)}; step {Ms(window.BattleStepMedian)}; empty window {Ms(window.EmptyFrameMedian)})", "≤ 4 ms", window.BattleFrameMedian <= 4));
            double ratio = window.StartupMedian / window.EmptyStartupMedian;
            rows.Add(new("5 start-up to the first game frame", Ms(window.StartupMedian) + $" (empty window {Ms(window.EmptyStartupMedian)}, {ratio:0.00}×)", "≤ 1000 ms, ≤ 1.5×", window.StartupMedian <= 1000 && ratio <= 1.5));
        }
        else
        {
            rows.Add(new("4 window frame in battle", windowNote!, "≤ 4 ms", null));
            rows.Add(new("5 start-up to the first game frame", windowNote!, "≤ 1000 ms, ≤ 1.5×", null));
        }
        rows.Sort((a, b) => string.CompareOrdinal(a.Figure, b.Figure));

        Console.WriteLine();
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {Mb(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes)} memory, {RuntimeInformation.OSDescription}, .NET {Environment.Version}" + (window?.GlRenderer is { } gl ? ", GL " + gl : ""));
        Console.WriteLine($"battles: {battle.Battles} counted ({battle.Outcomes}; fingerprint {battle.Coins} coins in {battle.Frames} frames), {battle.FrameMs.Count} battle frames, {battle.BattleSecondsMin:0.0}-{battle.BattleSecondsMax:0.0} s of battle each" + (quick ? ", quick run" : ""));
        Console.WriteLine($"first battle of the process (before the runtime has tiered its code up): median {Ms(Stats.Median(battle.FirstBattleMs))}, p99 {Ms(Stats.Percentile(battle.FirstBattleMs, 99))}; then {battle.WarmUpBattles} warm-up battles");
        Console.WriteLine($"from the outcome to the result popup: {battle.AfterOutcomeFrames / Math.Max(1, battle.Battles)} frames a battle, {battle.AfterOutcomeSeconds * 1e6 / Math.Max(1, battle.AfterOutcomeFrames):0.0} µs each");
        Console.WriteLine("battle frame by phase (mean µs): " + string.Join(", ", Enum.GetValues<FramePhase>().Select(p => $"{p} {battle.PhaseMicros[(int)p]:0.0}")));
        Console.WriteLine("bytes by phase (mean per frame): " + string.Join(", ", Enum.GetValues<FramePhase>().Select(p => $"{p} {battle.PhaseBytes[(int)p] / Math.Max(1, battle.FrameMs.Count):0.#}")));
        if (HeadlessBench.ByBehaviour)
        {
            Console.WriteLine("update by behaviour (mean µs per frame, timing each one): " + string.Join(", ", battle.Updates.OrderByDescending(p => p.Value.Micros).Take(12).Select(p => $"{p.Key} {p.Value.Micros / battle.FrameMs.Count:0.00}")));
            Console.WriteLine("updates that allocate (mean bytes per frame): " + string.Join(", ", battle.Updates.Where(p => p.Value.Bytes > 0).OrderByDescending(p => p.Value.Bytes).Select(p => $"{p.Key} {(double)p.Value.Bytes / battle.FrameMs.Count:0.##}")));
        }
        if (window != null) Console.WriteLine($"window: {window.BattleFrames} battle frames, {window.StartRuns} start-ups of each");
        Console.WriteLine();
        Print(rows);
        return 0;
    }

    record Row(string Figure, string Measured, string Target, bool? Met);

    static void Print(List<Row> rows)
    {
        int a = Math.Max(6, rows.Max(r => r.Figure.Length)), b = Math.Max(8, rows.Max(r => r.Measured.Length)), c = Math.Max(6, rows.Max(r => r.Target.Length));
        Console.WriteLine($"| {"figure".PadRight(a)} | {"measured".PadRight(b)} | {"target".PadRight(c)} | met |");
        Console.WriteLine($"| {new string('-', a)} | {new string('-', b)} | {new string('-', c)} | --- |");
        foreach (var r in rows)
            Console.WriteLine($"| {r.Figure.PadRight(a)} | {r.Measured.PadRight(b)} | {r.Target.PadRight(c)} | {(r.Met is bool m ? (m ? "yes" : "no ") : " - ")} |");
    }

    static string Ms(double ms) => ms < 1 ? ms.ToString("0.000") + " ms" : ms.ToString("0.0") + " ms";
    static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0") + " MB";
}
