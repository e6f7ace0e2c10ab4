using System.Diagnostics;
using System.Globalization;

namespace BeastsAndBows.Reliability;

/// <summary>
/// The reliability runs: random hands on the real scene, damaged stored data, kills of the running
/// program and long play. Each prints its figures; the exit status is 1 when any run found a fault.
/// </summary>
public static class Program
{
    const string Usage =
        """
        usage: reliability [all|monkey|bad-data] [--seed N] [--quick]
                           [--seeds N] [--actions N] [--every-frame]

          monkey     random pointer actions on the real scene, checked after every action
          bad-data   fuzzed saved teams and damaged profile files, directly and through the scene
          --seed N   first seed (default 1); a failing seed is printed and can be replayed
          --quick    a short run of each, for a first look
          --seeds N, --actions N   monkey seeds and actions per seed (default 50 and 2000)
          --every-frame            the monkey checks after every frame, to find the frame of a fault;
                                   with RELIABILITY_TRACE=1 it also prints each action and saved team
        """;

    public static int Main(string[] args)
    {
        string what = "all";
        int seed = 1;
        bool quick = false, everyFrame = false;
        int? seeds = null, actions = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed): i++; break;
                case "--quick": quick = true; break;
                case "--every-frame": everyFrame = true; break;
                case "--seeds" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0: seeds = n; i++; break;
                case "--actions" when i + 1 < args.Length && int.TryParse(args[i + 1], out int a) && a > 0: actions = a; i++; break;
                case "all" or "monkey" or "bad-data": what = args[i]; break;
                default: Console.Error.WriteLine(Usage); return 2;
            }
        }

        bool ok = true;
        if (what is "all" or "monkey") ok &= Timed("monkey", () => MonkeyRun(seed, seeds ?? (quick ? 5 : 50), actions ?? (quick ? 400 : 2000), everyFrame));
        if (what is "all" or "bad-data") ok &= Timed("bad data", () => BadDataRun(seed, quick));
        return ok ? 0 : 1;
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
        for (int s = firstSeed; s < firstSeed + seeds; s++)
        {
            var result = Monkey.Run(s, perSeed, everyFrame: everyFrame);
            actions += result.Actions;
            if (!result.Ok) { failed++; Console.WriteLine(result); Console.WriteLine($"  replay: reliability monkey --seed {s} --seeds 1 --actions {perSeed} --every-frame"); }
        }
        Console.WriteLine($"monkey: {actions} actions over {seeds} seeds, {failed} seeds with faults");
        return failed == 0;
    }
}
