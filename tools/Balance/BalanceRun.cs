/*
 * Plays the game headless once per seed and condenses the attempts into one row per level. Run
 * gives each seed its own data folder, keeps the results that HeadlessLoop.Play returns and then
 * removes the folder. Rows regroups those results by level, and the same rows go to Csv for the
 * text and to BalancePlot.Save for the picture. Rows and Csv work purely in memory, so they can be
 * called without playing.
 */
using System.Globalization;
using BeastsAndBows.Game.Autoplay;
using BeastsAndBows.Host;

namespace BeastsAndBows.Balance;

/// <summary>What one model player met at one level, over the seeds that reached it.</summary>
public sealed record BalanceRow(int Level, int Seeds, int Won, double FirstTryShare, double AttemptsMean, int AttemptsMax,
    double CoinsStart, double CoinsEnd, double Team, double TopAlly, double TopEnemy, double BattleSeconds, double CoinsInPrices, int GaveUp);

/// <summary>
/// A model player plays every level headless from fresh profiles, one per seed, and the outcome
/// per level goes to balance.csv and balance.png in the data folder.
/// </summary>
public static class BalanceRun
{
    public const int DefaultSeeds = 3;
    /// <summary>A level lost this often ends the seed's run: the curve is a wall there and the report says so.</summary>
    public const int GiveUpAfter = 12;
    public const string CsvName = "balance.csv", PngName = "balance.png";
    /// <summary>
    /// Applies when the options name no frame limit, so that each seed is given one.
    /// </summary>
    const int FrameCap = 40_000_000;

    public static int Run(GameOptions options, PlayerStyle player, int seeds, TextWriter stdout, HostLog log)
    {
        // Seeds count up from the first: a first seed of 5 with three seeds plays 5, 6 and 7.
        int first = options.Seed ?? 1;
        var runs = new List<IReadOnlyList<AutoPlayResult>>();
        for (int k = 0; k < seeds; k++)
        {
            int seed = first + k;
            string dir = Path.Combine(options.DataDir, "balance-runs", "seed-" + seed.ToString(CultureInfo.InvariantCulture));
            // A folder left by an interrupted run could hold a used profile, which would spoil the
            // fresh start. Failure here is not caught, unlike in the clean-up below.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            // The copy leaves the caller's options untouched. MaxAttempts shares its constant with
            // the gave-up count in Rows, which relies on the two being equal.
            var o = options with
            {
                DataDir = dir, Seed = seed, Headless = true, Autoplay = true, Balance = true, MaxAttempts = GiveUpAfter,
                Player = player, Frames = options.Frames ?? FrameCap, DumpPath = null,
            };
            runs.Add(HeadlessLoop.Play(new GameHost(), o, InputScript.Empty(), log, () => false));
            var results = runs[^1];
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Name(player)} seed {seed}: {results.Count} results, {results.Count(r => r.Win)} wins, last level {(results.Count > 0 ? results[^1].Level : 0)}"));
            // The results are already in memory, so a file that cannot be deleted costs only a
            // leftover folder.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        // Not recursive: the parent goes only once it is empty, and otherwise stays with whatever
        // is left in it.
        try { Directory.Delete(Path.Combine(options.DataDir, "balance-runs")); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        var rows = Rows(runs);
        string csv = Path.Combine(options.DataDir, CsvName), png = Path.Combine(options.DataDir, PngName);
        File.WriteAllText(csv, Csv(rows));
        BalancePlot.Save(rows, seeds, player, png);
        stdout.WriteLine("wrote " + csv + " and " + png);
        return 0;
    }

    public static string Name(PlayerStyle player) => player == PlayerStyle.Casual ? "casual" : "keen";

    /// <summary>Per level: how the seeds that reached it did there.</summary>
    public static List<BalanceRow> Rows(IReadOnlyList<IReadOnlyList<AutoPlayResult>> runs)
    {
        // With no results at all this is 0, so the loop is skipped and the list comes back empty.
        int last = runs.SelectMany(r => r).Select(r => r.Level).DefaultIfEmpty(0).Max();
        var rows = new List<BalanceRow>();
        for (int level = 1; level <= last; level++)
        {
            // One list per seed that reached the level, with its attempts in the order played:
            // l[0] is the first try and l[^1] the last. Seeds without an attempt drop out, so if
            // one of three stopped at level 8, the averages for level 9 divide by two.
            var per = runs.Select(r => r.Where(x => x.Level == level).ToList()).Where(l => l.Count > 0).ToList();
            if (per.Count == 0) continue;
            // A zero price would turn the ratio into infinity or NaN, so those seeds are left out
            // of that one average.
            var priced = per.Where(l => l[0].PriceAtStart > 0).ToList();
            // Each seed weighs the same: battle seconds are averaged within a seed first, so
            // twelve attempts count no more than one. A seed that stopped after fewer than
            // GiveUpAfter losses is not counted as having given up.
            rows.Add(new BalanceRow(level, per.Count,
                per.Count(l => l[^1].Win),
                per.Count(l => l[0].Win) / (double)per.Count,
                per.Average(l => l.Count),
                per.Max(l => l.Count),
                per.Average(l => (double)l[0].CoinsAtStart),
                per.Average(l => (double)l[^1].Balance),
                per.Average(l => (double)l[^1].Team),
                per.Average(l => (double)l.Max(x => x.TopAlly)),
                per.Average(l => (double)l.Max(x => x.TopEnemy)),
                per.Average(l => l.Average(x => x.BattleSeconds)),
                priced.Count == 0 ? 0 : priced.Average(l => l[0].CoinsAtStart / (double)l[0].PriceAtStart),
                per.Count(l => !l[^1].Win && l.Count >= GiveUpAfter)));
        }
        return rows;
    }

    /// <summary>
    /// The names stand in the order in which Csv writes the fields, so a new column must be added
    /// in both places.
    /// </summary>
    public const string CsvHeader = "level,seeds,won,first_try_share,attempts_mean,attempts_max,coins_start,coins_end,team,"
        + "top_ally_evolution,top_enemy_evolution,battle_seconds,coins_start_in_prices,gave_up";

    public static string Csv(IEnumerable<BalanceRow> rows)
    {
        // Invariant formatting keeps a decimal comma from splitting a field in two. A share of two
        // thirds is written as 0.667, and a whole 1 as plain 1.
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine(CsvHeader);
        foreach (var r in rows)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level},{r.Seeds},{r.Won},{r.FirstTryShare:0.###},{r.AttemptsMean:0.###},{r.AttemptsMax},{r.CoinsStart:0},{r.CoinsEnd:0},{r.Team:0.#},"
                + $"{r.TopAlly:0.##},{r.TopEnemy:0.##},{r.BattleSeconds:0.#},{r.CoinsInPrices:0.#},{r.GaveUp}"));
        return w.ToString();
    }
}
