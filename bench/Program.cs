using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using BeastsAndBows.Engine.Core;

namespace BeastsAndBows.Bench;

/// <summary>
/// Measures the game on its real scene and prints each figure beside its target and the machine's load:
/// <c>dotnet run --project bench -c Release</c>, or with <c>-- --quick</c> for a short run.
/// </summary>
public static class Program
{
    const double FrameBudget = 1000.0 / 60;

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length >= 1 && args[0] == EmptyWindow.Flag) return EmptyWindow.Run(args[1..]);
        if (args.Length >= 1 && args[0] == FrozenFrame.Flag) return FrozenFrame.Run(args[1..]);
        if (args.Length >= 1 && args[0] == NaivePeer.Flag) return NaivePeer.Run(args[1..]);
        if (args.Length == 1 && args[0] == GatherLoop) return RunGatherLoop(gather: true);
        if (args.Length == 1 && args[0] == StepLoop) return RunGatherLoop(gather: false);

        if (args.Length == 1 && args[0] == "--allocations") return AllocationSampler.Run(battles: 10);

        bool quick = args.Contains("--quick");
        bool noWindow = args.Contains("--no-window");
        HeadlessBench.ByBehaviour = args.Contains("--by-behaviour");
        if (args.Any(a => a is not ("--quick" or "--no-window" or "--by-behaviour")))
        {
            Console.Error.WriteLine("usage: bench [--quick] [--no-window] [--by-behaviour] | --allocations | --gather-loop | --step-loop | --frozen-frame SHOT.png [FRAMES] | --naive-peer FILE FRAMES WIDTH HEIGHT PARTS LABELS");
            return 2;
        }
#if DEBUG
        Console.Error.WriteLine("bench: a Debug build measures the wrong thing; run with -c Release");
#endif
        var rows = new List<Row>();
        var notes = new List<string>();
        string matchedFolder = Profiles.NewFolder();
        try
        {
            Console.Error.WriteLine("choosing the heaviest battle...");
            var heaviest = Profiles.Heaviest();
            var matched = Profiles.Matched(matchedFolder, heaviest.LevelIndex);
            notes.Add("heaviest battle: " + heaviest.Why);
            notes.Add("second battle: " + matched.Why);

            Console.Error.WriteLine("battles, hot loop (headless)...");
            var hot = HeadlessBench.Battles(heaviest, quick ? 600 : 3600, paced: false, warmUp: TimeSpan.FromSeconds(quick ? 2 : 4));
            double hotLoad = Load.Now();
            var hotMatched = HeadlessBench.Battles(matched, quick ? 600 : 3600, paced: false, warmUp: TimeSpan.FromSeconds(1));
            double hotMatchedLoad = Load.Now();
            Console.Error.WriteLine("battles, paced at 60 Hz with the scene gathered (headless)...");
            var paced = HeadlessBench.Battles(heaviest, quick ? 300 : 1200, paced: true);
            double pacedLoad = Load.Now();
            var pacedMatched = HeadlessBench.Battles(matched, quick ? 300 : 1200, paced: true);
            double pacedMatchedLoad = Load.Now();

            foreach (var (label, p, load) in new[] { ("heaviest", paced, pacedLoad), ("matched", pacedMatched, pacedMatchedLoad) })
            {
                var sum = p.StepMs.Zip(p.GatherMs, (a, b) => a + b).ToList();
                double m = Stats.Median(sum);
                rows.Add(new($"1 step + gather, paced 60 Hz, {label}", $"{Ms(m)} (p99 {Ms(Stats.Percentile(sum, 99))}; step {Ms(Stats.Median(p.StepMs))}, gather {Ms(Stats.Median(p.GatherMs))}; {p.StepMs.Count} frames, {p.Parts} parts)", "≤ 0.5 ms", m <= 0.5, load));
            }
            foreach (var (label, h, load) in new[] { ("heaviest", hot, hotLoad), ("matched", hotMatched, hotMatchedLoad) })
                rows.Add(new($"1b step, hot loop, {label}", $"{Ms(Stats.Median(h.StepMs))} (p99 {Ms(Stats.Percentile(h.StepMs, 99))}; {h.StepMs.Count} frames)", "-", null, load));

            var bytes = paced.FrameBytes.Concat(pacedMatched.FrameBytes).ToList();
            double totalBytes = bytes.Sum();
            rows.Add(new("2 bytes per warm battle frame, all threads (paced)", (totalBytes / bytes.Count).ToString("0.#") + $" B mean ({bytes.Count(b => b > 0)} of {bytes.Count} frames allocate; most {bytes.Max():0} B)", "0", totalBytes == 0, pacedMatchedLoad));

            foreach (var (label, h, load) in new[] { ("heaviest", hot, hotLoad), ("matched", hotMatched, hotMatchedLoad) })
            {
                double speed = h.SimSeconds / h.WallSeconds;
                rows.Add(new($"3 battle speed, press to result, {label}", speed.ToString("0") + "×", "≥ 1000×", speed >= 1000, load));
            }
            Console.Error.WriteLine("autoplay of 100 levels (headless)...");
            var auto = HeadlessBench.Autoplay(quick ? 20 : 100);
            double autoSpeed = auto.frames / 60.0 / auto.seconds;
            notes.Add($"autoplay in the bench's warm process, without the headless loop's wait for the push workers (not the figure): {autoSpeed:0}× ({auto.frames} frames in {auto.seconds:0.00} s; {auto.results} results, {auto.wins} won)");
            try
            {
                var cold = ColdAutoplay.Run(quick ? 20 : 100);
                double coldSpeed = cold.frames / 60.0 / cold.seconds;
                rows.Add(new($"3b --headless --autoplay --levels {(quick ? 20 : 100)}, a cold process", $"{coldSpeed:0}× ({cold.frames} frames in {cold.seconds:0.00} s from the spawn; {cold.results} results)", "≥ 1000×", coldSpeed >= 1000, Load.Now()));
            }
            catch (Exception e) when (e is WindowBench.SkipException or InvalidOperationException)
            {
                rows.Add(new($"3b --headless --autoplay --levels {(quick ? 20 : 100)}, a cold process", "failed: " + e.Message.Split('\n')[0], "≥ 1000×", null, double.NaN));
            }

            Console.Error.WriteLine("100 won levels (headless)...");
            var levels = HeadlessBench.Levels(quick ? 30 : 100);
            double levelsLoad = Load.Now();
            double worst = levels.WorstFrameMs.Max();
            rows.Add(new("6 next level: Next to the new board", $"{Ms(Stats.Median(levels.NextMs))} median; worst frame {Ms(worst)} (median of the worst frames {Ms(Stats.Median(levels.WorstFrameMs))})", "worst frame ≤ 16.7 ms", worst <= FrameBudget, levelsLoad));
            var after20 = levels.Memory.Where(x => x.level >= 20).ToList();
            double wsSpread = after20.Count > 1 ? (double)after20.Max(x => x.workingSet) / after20.Min(x => x.workingSet) - 1 : double.NaN;
            double heapSpread = after20.Count > 1 ? (double)after20.Max(x => x.managed) / after20.Min(x => x.managed) - 1 : double.NaN;
            rows.Add(new($"7 memory over {levels.Levels} won levels, after level 20", $"working set within {wsSpread * 100:0.0} %, managed heap within {heapSpread * 100:0.0} %", "within 5 %", wsSpread <= 0.05, levelsLoad));
            notes.Add($"levels: {levels.Levels} played ({levels.Distinct} different), {levels.Won} won; memory by level (working set / managed heap, MB): " +
                string.Join(", ", levels.Memory.Select(x => $"{x.level}: {Mb(x.workingSet)} / {Mb(x.managed)}")));

            WindowBench.Figures? window = null;
            string? windowNote = null;
            if (noWindow) windowNote = "skipped (--no-window)";
            else
            {
                Console.Error.WriteLine("window (Xvfb)...");
                try { window = WindowBench.Run(quick, heaviest, HeadlessBench.StartButtonCanvasPoint(heaviest), paced.Parts); }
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
                double frame = Stats.Median(window.BattleFrame), ratio = Stats.Median(window.Ratio), stepGather = Stats.Median(window.StepGather);
                double load = Stats.Median(window.Loads);
                string size = $"{window.Size.Width}×{window.Size.Height}";
                rows.Add(new("4 window: presented battle frame, median", $"{Ms(frame)} (runs {string.Join(" / ", window.BattleFrame.Select(Ms))}; p99 {Ms(Stats.Median(window.BattleP99))}; {size}; empty window {Ms(Stats.Median(window.EmptyFrame))}, {ratio:0.0}×)", "≤ 16.7 ms", frame <= FrameBudget, load));
                double peerRatio = Stats.Median(window.PeerRatio);
                rows.Add(new("4b window: battle frame / naive peer scene", $"{peerRatio:0.00}× (peer {Ms(Stats.Median(window.PeerFrame))}, runs {string.Join(" / ", window.PeerRatio.Select(r => r.ToString("0.00")))}; {paced.Parts} cubes, a ground, {40} labels; {size})", "≤ 1.0×", peerRatio <= 1.0, load));
                string Cpu(List<double> cpu, List<double> ratios) => $"{Stats.Median(ratios):0.00}× ({Stats.Median(cpu):0} % of a core against {Stats.Median(window.EmptyCpu):0} %; runs {string.Join(" / ", ratios.Select(r => r.ToString("0.00")))}; {size})";
                rows.Add(new("4d window, capped: idle board CPU / empty window", Cpu(window.IdleCpu, window.IdleRatio), "≤ 1.5×", Stats.Median(window.IdleRatio) <= 1.5, load));
                rows.Add(new("4e window, capped: popup over the board CPU / empty", Cpu(window.PopupCpu, window.PopupRatio), "≤ 1.5×", Stats.Median(window.PopupRatio) <= 1.5, load));
                rows.Add(new("4f window, capped: battle CPU / empty window", Cpu(window.BattleCpu, window.BattleRatio), "≤ 4×", Stats.Median(window.BattleRatio) <= 4, load));
                var after2 = window.SessionRss.Where(x => x.Seconds >= 120).ToList();
                double rssSpread = after2.Count > 1 ? (double)after2.Max(x => x.Rss) / after2.Min(x => x.Rss) - 1 : double.NaN;
                rows.Add(new($"8 window session of {window.SessionSeconds / 60:0.0} min: resident set after minute 2", $"within {rssSpread * 100:0.0} % ({Mb(after2.Count > 0 ? after2.Min(x => x.Rss) : 0)} to {Mb(after2.Count > 0 ? after2.Max(x => x.Rss) : 0)})", "within 5 %", rssSpread <= 0.05, Load.Now()));
                rows.Add(new("8b window session: worst tick's work", $"{Ms(window.SessionWorstMs)} (p99.9 {Ms(window.SessionP999Ms)}; {window.SessionOver33} of {window.SessionTicks} ticks over 33 ms, {window.SessionShown} presented; {window.SessionWorstAt})", "≤ 33 ms", window.SessionWorstMs <= 33.3, Load.Now()));
                notes.Add("window session, resident set (s: MB): " + string.Join(", ", window.SessionRss.Where((_, i) => i % 6 == 0).Select(x => $"{x.Seconds:0}: {x.Rss / 1048576.0:0}")));
                rows.Add(new("4c window: step + gather in battle", $"{Ms(stepGather)} (gather {Ms(Stats.Median(window.Gather))})", "≤ 0.5 ms", stepGather <= 0.5, load));
                rows.Add(new("5 start-up to the first presented frame", $"{Ms(window.StartupMedian)} (empty window {Ms(window.EmptyStartupMedian)}; {window.StartupRatio:0.00}×, median of {window.StartRuns} pairs)", "≤ 1.3×", window.StartupRatio <= 1.3, Load.Now()));
                notes.Add($"start-up with empty caches (a machine's first start, one pair, not the figure): {Ms(window.ColdStartup)}, empty window {Ms(window.ColdEmptyStartup)}");
                notes.Add($"window: {string.Join(" / ", window.BattleFrames)} battle frames (press to outcome) a run; result popup {string.Join(" / ", window.PopupFrames)} frames, median {string.Join(" / ", window.PopupFrame.Select(Ms))}");
            }
            else
            {
                rows.Add(new("4 window: presented battle frame", windowNote!, "≤ 16.7 ms, ≤ 1.0× the naive peer", null, double.NaN));
                rows.Add(new("5 start-up to the first presented frame", windowNote!, "≤ 1.3×", null, double.NaN));
            }
            rows.Sort((a, b) => string.CompareOrdinal(a.Figure, b.Figure));

            Console.WriteLine();
            var gc = GCSettings.IsServerGC ? "server" : "workstation";
            Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {Mb(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes)} memory, {RuntimeInformation.OSDescription}, .NET {Environment.Version}, {gc} GC ({(GCSettings.LatencyMode == GCLatencyMode.Batch ? "not concurrent" : "concurrent")})" + (window?.GlRenderer is { } gl ? ", GL " + gl : ""));
            foreach (var n in notes) Console.WriteLine(n);
            foreach (var (label, h) in new[] { ("heaviest", hot), ("matched", hotMatched) })
                Console.WriteLine($"battles, {label}: {h.Battles} counted ({h.OutcomeText}; fingerprint {h.Coins} coins in {h.Frames} frames), {h.BattleSecondsMin:0.0}-{h.BattleSecondsMax:0.0} s of battle each");
            Console.WriteLine($"paced fingerprints: heaviest {paced.Coins} coins in {paced.Frames} frames, matched {pacedMatched.Coins} coins in {pacedMatched.Frames} frames");
            Console.WriteLine($"first battle of the process (before the runtime has tiered its code up): median {Ms(Stats.Median(hot.FirstBattleMs))}, p99 {Ms(Stats.Percentile(hot.FirstBattleMs, 99))}; then {hot.WarmUpBattles} warm-up battles");
            Console.WriteLine($"from the outcome to the result popup: {hot.AfterOutcomeFrames / Math.Max(1, hot.Battles)} frames a battle, {hot.AfterOutcomeSeconds * 1e6 / Math.Max(1, hot.AfterOutcomeFrames):0.0} µs each");
            Console.WriteLine("hot battle frame by phase (mean µs): " + string.Join(", ", Enum.GetValues<FramePhase>().Select(p => $"{p} {hot.PhaseMicros[(int)p]:0.0}")));
            if (HeadlessBench.ByBehaviour)
            {
                Console.WriteLine("update by behaviour (mean µs per frame, timing each one): " + string.Join(", ", hot.Updates.OrderByDescending(p => p.Value.Micros).Take(12).Select(p => $"{p.Key} {p.Value.Micros / hot.StepMs.Count:0.00}")));
                Console.WriteLine("updates that allocate (mean bytes per frame): " + string.Join(", ", hot.Updates.Where(p => p.Value.Bytes > 0).OrderByDescending(p => p.Value.Bytes).Select(p => $"{p.Key} {(double)p.Value.Bytes / hot.StepMs.Count:0.##}")));
            }
            Console.WriteLine();
            Print(rows);
        }
        finally { Profiles.Delete(matchedFolder); }
        return 0;
    }

    const string GatherLoop = "--gather-loop", StepLoop = "--step-loop";

    /// <summary>The heaviest battle's steps (and gathers, when asked) back to back for a minute or so, for a profiler to sample.</summary>
    static int RunGatherLoop(bool gather)
    {
        var battle = Profiles.Heaviest();
        HeadlessBench.GatherInHotLoop = gather;
        var f = HeadlessBench.Battles(battle, 60000, paced: false, warmUp: TimeSpan.FromSeconds(3));
        Console.WriteLine($"{f.StepMs.Count} frames: step median {Ms(Stats.Median(f.StepMs))}, gather median {Ms(Stats.Median(f.GatherMs))}; {f.SimSeconds / f.WallSeconds:0}x press to result");
        Console.WriteLine("frame by phase (mean µs): " + string.Join(", ", Enum.GetValues<FramePhase>().Select(p => $"{p} {f.PhaseMicros[(int)p]:0.0}")));
        return 0;
    }

    record Row(string Figure, string Measured, string Target, bool? Met, double Load);

    static void Print(List<Row> rows)
    {
        int a = Math.Max(6, rows.Max(r => r.Figure.Length)), b = Math.Max(8, rows.Max(r => r.Measured.Length)), c = Math.Max(6, rows.Max(r => r.Target.Length));
        Console.WriteLine($"| {"figure".PadRight(a)} | {"measured".PadRight(b)} | {"target".PadRight(c)} | met | load |");
        Console.WriteLine($"| {new string('-', a)} | {new string('-', b)} | {new string('-', c)} | --- | ---- |");
        foreach (var r in rows)
            Console.WriteLine($"| {r.Figure.PadRight(a)} | {r.Measured.PadRight(b)} | {r.Target.PadRight(c)} | {(r.Met is bool m ? (m ? "yes" : "no ") : " - ")} | {(double.IsNaN(r.Load) ? "  - " : r.Load.ToString("0.0").PadLeft(4))} |");
    }

    static string Ms(double ms) => double.IsNaN(ms) ? "-" : ms < 1 ? ms.ToString("0.000") + " ms" : ms.ToString("0.0") + " ms";
    static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0") + " MB";
}
