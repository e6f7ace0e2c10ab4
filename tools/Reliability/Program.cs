/*
 * Turns the command line into a series of checks and their verdicts into an exit status: 0 when
 * the selected runs pass, 1 when one fails, 2 for arguments it cannot read. Main passes each
 * selected run to Timed, which calls a wrapper; the wrapper calls the code that does the work,
 * prints its findings and a summary line, and returns true for a pass. Runs go one after another,
 * in a fixed order whatever the arguments. The same executable also serves as the game that the
 * crash run kills, so Main checks for that mode before parsing options.
 */
using System.Diagnostics;
using System.Globalization;

namespace BeastsAndBows.Reliability;

/// <summary>
/// The reliability runs: random hands on the real scene, damaged stored data, kills of the running
/// program and long play. Each prints its figures; the exit status is 1 when any run found a fault.
/// </summary>
public static class Program
{
    /// <summary>
    /// The defaults named here are repeated by hand from Main and must change with it. crash-child
    /// is left out because CrashRun starts it itself.
    /// </summary>
    const string Usage =
        """
        usage: reliability [all|monkey|bad-data|crash|soak|window|full-disk|two-copies] [--seed N] [--quick]
                           [--seeds N] [--actions N] [--every-frame]

          monkey     random pointer actions on the real scene, checked after every action
          bad-data   fuzzed saved teams and damaged profile files, directly and through the scene
          crash      the game killed with SIGKILL at random moments of its autoplay, started again each time
          soak       autoplay through all levels twice, memory compared between the passes
          window     the program in a window on Xvfb, resized, minimised, restored and closed at random moments
          full-disk  the program's files stopped from growing while it plays headless (a file-size limit)
          two-copies a second copy started on the data folder the first plays on
          --seed N   first seed (default 1); a failing seed is printed and can be replayed
          --quick    a short run of each, for a first look
          --seeds N, --actions N   monkey seeds and actions per seed (default 50 and 2000)
          --every-frame            the monkey checks after every frame, to find the frame of a fault;
                                   with RELIABILITY_TRACE=1 it also prints each action and saved team
        """;

    /// <summary>
    /// Child mode matches only these five arguments in the order ChildGame passes them; if the two
    /// drift apart, the child falls through to the parser, prints the usage and quits with status
    /// 2, and each kill is reported as a game that quit by itself. PlayAsChild loops until killed,
    /// so that branch gives no status in normal play.
    /// </summary>
    public static int Main(string[] args)
    {
        // The game under test in a child process; the crash run starts and kills it.
        if (args.Length == 5 && args[0] == "crash-child" && args[1] == "--data-dir" && args[3] == "--seed")
            return CrashRun.PlayAsChild(args[2], int.Parse(args[4], CultureInfo.InvariantCulture));

        string what = "all";
        int seed = 1;
        bool quick = false, everyFrame = false;
        // Null means not given, so the defaults can depend on --quick wherever it stands among the
        // arguments.
        int? seeds = null, actions = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The extra i++ steps over the value, which would otherwise be read as an argument
                // of its own and rejected. A bad number makes the guard false and falls to the
                // default case; TryParse has then set seed to 0, but Main returns before using it.
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed): i++; break;
                case "--quick": quick = true; break;
                case "--every-frame": everyFrame = true; break;
                case "--seeds" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0: seeds = n; i++; break;
                case "--actions" when i + 1 < args.Length && int.TryParse(args[i + 1], out int a) && a > 0: actions = a; i++; break;
                // The last name given wins: "crash soak" runs only soak.
                case "all" or "monkey" or "bad-data" or "crash" or "soak" or "window" or "full-disk" or "two-copies": what = args[i]; break;
                default: Console.Error.WriteLine(Usage); return 2;
            }
        }

        // &= evaluates its right side even when ok is already false, so a failed run does not stop
        // the later ones; && would skip them.
        bool ok = true;
        // Explicit counts beat --quick: "monkey --quick --seeds 3" plays 3 seeds of 400 actions.
        if (what is "all" or "monkey") ok &= Timed("monkey", () => MonkeyRun(seed, seeds ?? (quick ? 5 : 50), actions ?? (quick ? 400 : 2000), everyFrame));
        if (what is "all" or "bad-data") ok &= Timed("bad data", () => BadDataRun(seed, quick));
        // CrashRun cycles through four phases, so 8 kills aim at each phase twice and 60 aim at
        // each 15 times.
        if (what is "all" or "crash") ok &= Timed("crash", () => CrashRunFigures(seed, quick ? 8 : 60));
        if (what is "all" or "soak") ok &= Timed("soak", () => SoakRun(seed, quick));
        if (what is "all" or "window") ok &= Timed("window", () => WindowRun(seed, quick ? 2 : 12));
        if (what is "all" or "full-disk") ok &= Timed("full disk", () => FullDiskFigures(seed, quick ? 2 : 10));
        if (what is "all" or "two-copies") ok &= Timed("two copies", () => TwoCopiesFigures(seed, quick ? 2 : 10));
        return ok ? 0 : 1;
    }

    static bool FullDiskFigures(int seed, int cases)
    {
        var f = FullDiskRun.Run(seed, cases, line => Console.WriteLine("  " + line));
        foreach (var fault in f.Faults) Console.WriteLine("  " + fault);
        Console.WriteLine($"full disk: {f.Cases} cases; told with the path {f.Told}, ended with status 1 {f.Ended} (at most {f.SlowestEnd:0.00} s after the disk filled), the kept profile played on at the next start {f.Kept}");
        // The fault list decides, not the counters: one case can count as told and still fail on
        // its exit status.
        return f.Faults.Count == 0;
    }

    static bool TwoCopiesFigures(int seed, int cases)
    {
        var f = TwoCopiesRun.Run(seed, cases, line => Console.WriteLine("  " + line));
        foreach (var fault in f.Faults) Console.WriteLine("  " + fault);
        Console.WriteLine($"two copies: {f.Cases} cases; second copy refused with status 1 {f.Refused}, first copy played on from where it was {f.Intact}");
        return f.Faults.Count == 0;
    }

    static bool WindowRun(int seed, int closes)
    {
        var figures = WindowFaults.Run(seed, closes, line => Console.WriteLine("  " + line));
        // A skipped run counts as a pass, so only this line shows that no window was tested.
        if (figures.Skipped != null) { Console.WriteLine("window: skipped, " + figures.Skipped); return true; }
        foreach (var n in figures.Notes) Console.WriteLine("  " + n);
        Console.WriteLine($"window: {figures.Kept} closes kept everything / {figures.Closes} closes ({figures.InBattle} during a battle)");
        return figures.Faults == 0;
    }

    static bool SoakRun(int seed, bool quick)
    {
        var passes = new List<Soak.Pass>();
        for (int i = 0; i < 2; i++)
        {
            var pass = Soak.PlayThrough(seed, maxAttempts: 3, maxFrames: quick ? 20_000 : 20_000_000);
            passes.Add(pass);
            Console.WriteLine($"  pass {i + 1}: {pass.Results} results on {pass.LevelsPlayed} levels, highest won {pass.LastLevelWon}, {pass.Skipped} levels moved past after 3 lost attempts, {pass.Frames} frames in {pass.Took.TotalSeconds:0} s, managed heap {pass.ManagedBytes / 1024.0 / 1024.0:0.0} MB, working set {pass.WorkingSetBytes / 1024.0 / 1024.0:0.0} MB{(pass.Fault != null ? ", " + pass.Fault : "")}");
        }
        // Both passes use the same seed, so their heaps can be compared. From 40 MB to 43 MB is
        // +7.5% and passes; 45 MB is +12.5% and fails. The cast prevents integer division, which
        // would give 0 here.
        double growth = (passes[1].ManagedBytes - passes[0].ManagedBytes) / (double)passes[0].ManagedBytes;
        Console.WriteLine($"soak: managed heap {growth:+0.0%;-0.0%} from the first pass to the second (within 10 % is flat)");
        // A quick pass stops at 20,000 frames, so not getting through the levels is forgiven
        // there; other faults still count.
        bool faults = passes.Any(p => p.Fault != null && !(quick && p.Fault.StartsWith("not through", StringComparison.Ordinal)));
        // Math.Abs makes a heap that shrinks by more than 10% fail too.
        return !faults && Math.Abs(growth) <= 0.10;
    }

    static bool CrashRunFigures(int seed, int kills)
    {
        var figures = CrashRun.Run(seed, kills, line => Console.WriteLine("  " + line));
        foreach (var f in figures.Faults) Console.WriteLine("  " + f);
        // Phases are counted as read once the child was stopped, so they can differ from the phase
        // aimed at. A game that quit by itself is in no phase count and appears only in the fault
        // list.
        Console.WriteLine($"crash: {figures.Survived} kills survived / {figures.Kills} kills ({string.Join(", ", figures.ByPhase.Select(p => $"{p.Value} during {p.Key}"))}; {figures.InFlight} with a commit in flight that the recovery kept; {figures.Changes} committed changes seen in play, each checked that coins go only with an ally placed and the level never goes back)");
        return figures.Survived == figures.Kills;
    }

    static bool BadDataRun(int seed, bool quick)
    {
        var teams = BadData.Teams(seed, quick ? 1000 : 10_000, quick ? 20 : 300);
        foreach (var f in teams.Faults) Console.WriteLine("  " + f);
        Console.WriteLine($"saved teams: {teams.Cases} cases / {teams.Crashes} faults; through the scene: {teams.SceneCases} cases / {teams.SceneCrashes} faults");
        var profiles = BadData.Profiles(seed, quick ? 100 : 1000, quick ? 10 : 150);
        foreach (var f in profiles.Faults) Console.WriteLine("  " + f);
        Console.WriteLine($"profiles: {profiles.Cases} cases / {profiles.Crashes} faults; through the scene: {profiles.SceneCases} cases / {profiles.SceneCrashes} faults");
        return teams.Crashes + teams.SceneCrashes + profiles.Crashes + profiles.SceneCrashes == 0;
    }

    static bool Timed(string name, Func<bool> run)
    {
        Console.WriteLine($"== {name}");
        var clock = Stopwatch.StartNew();
        bool ok = run();
        Console.WriteLine($"== {name}: {(ok ? "ok" : "FAULTS")} in {clock.Elapsed.TotalSeconds:0.0} s");
        return ok;
    }

    static bool MonkeyRun(int firstSeed, int seeds, int perSeed, bool everyFrame)
    {
        int actions = 0, failed = 0;
        // Seeds are consecutive: first seed 7 with 3 seeds plays 7, 8 and 9.
        for (int s = firstSeed; s < firstSeed + seeds; s++)
        {
            var result = Monkey.Run(s, perSeed, everyFrame: everyFrame);
            actions += result.Actions;
            // The replay line narrows the run to the failing seed but keeps its action count.
            if (!result.Ok) { failed++; Console.WriteLine(result); Console.WriteLine($"  replay: reliability monkey --seed {s} --seeds 1 --actions {perSeed} --every-frame"); }
        }
        Console.WriteLine($"monkey: {actions} actions over {seeds} seeds, {failed} seeds with faults");
        return failed == 0;
    }
}
