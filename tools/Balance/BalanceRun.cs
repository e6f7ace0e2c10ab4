using System.Globalization;
using BeastsAndBows.Game.Autoplay;

namespace BeastsAndBows.Host;

/// <summary>What the built-in player met at one level, over the seeds that reached it.</summary>
public sealed record BalanceRow(int Level, int Seeds, int Won, double FirstTryShare, double AttemptsMean, int AttemptsMax,
    double CoinsStart, double CoinsEnd, double Team);

/// <summary>
/// --balance: the built-in player plays every level headless from fresh profiles, one per seed, and the
/// outcome per level goes to balance.csv and balance.png in the data folder.
/// </summary>
public static class BalanceRun
{
    public const int Seeds = 3;
    /// <summary>A level lost this often ends the seed's run: the curve is broken there and the report says so.</summary>
    public const int GiveUpAfter = 10;
    public const string CsvName = "balance.csv", PngName = "balance.png";
    const int FrameCap = 20_000_000;

    public static int Run(GameOptions options, Func<GameOptions, GameHost> makeHost, TextWriter stdout, HostLog log)
    {
        int first = options.Seed ?? 1;
        var runs = new List<IReadOnlyList<AutoPlayResult>>();
        for (int k = 0; k < Seeds; k++)
        {
            int seed = first + k;
            string dir = Path.Combine(options.DataDir, "balance-runs", "seed-" + seed.ToString(CultureInfo.InvariantCulture));
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            var o = options with { DataDir = dir, Seed = seed, Headless = true, Autoplay = true, Frames = options.Frames ?? FrameCap, DumpPath = null };
            runs.Add(HeadlessLoop.Play(makeHost(o), o, InputScript.Empty(), log, () => false));
            var results = runs[^1];
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seed {seed}: {results.Count} results, {results.Count(r => r.Win)} wins, last level {(results.Count > 0 ? results[^1].Level : 0)}"));
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        try { Directory.Delete(Path.Combine(options.DataDir, "balance-runs")); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        var rows = Rows(runs);
        string csv = Path.Combine(options.DataDir, CsvName), png = Path.Combine(options.DataDir, PngName);
        File.WriteAllText(csv, Csv(rows));
        Plot(rows, Seeds).SavePng(png);
        stdout.WriteLine("wrote " + csv + " and " + png);
        return 0;
    }

    /// <summary>Per level: how the seeds that reached it did there.</summary>
    public static List<BalanceRow> Rows(IReadOnlyList<IReadOnlyList<AutoPlayResult>> runs)
    {
        int last = runs.SelectMany(r => r).Select(r => r.Level).DefaultIfEmpty(0).Max();
        var rows = new List<BalanceRow>();
        for (int level = 1; level <= last; level++)
        {
            var per = runs.Select(r => r.Where(x => x.Level == level).ToList()).Where(l => l.Count > 0).ToList();
            if (per.Count == 0) continue;
            rows.Add(new BalanceRow(level, per.Count,
                per.Count(l => l[^1].Win),
                per.Count(l => l[0].Win) / (double)per.Count,
                per.Average(l => l.Count),
                per.Max(l => l.Count),
                per.Average(l => (double)l[0].CoinsAtStart),
                per.Average(l => (double)l[^1].Balance),
                per.Average(l => (double)l[^1].Team)));
        }
        return rows;
    }

    public const string CsvHeader = "level,seeds,won,first_try_share,attempts_mean,attempts_max,coins_start,coins_end,team";

    public static string Csv(IEnumerable<BalanceRow> rows)
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine(CsvHeader);
        foreach (var r in rows)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level},{r.Seeds},{r.Won},{r.FirstTryShare:0.###},{r.AttemptsMean:0.###},{r.AttemptsMax},{r.CoinsStart:0},{r.CoinsEnd:0},{r.Team:0.#}"));
        return w.ToString();
    }

    static readonly (byte, byte, byte) Paper = (250, 248, 242), Ink = (40, 40, 48), Grid = (222, 220, 212),
        Good = (88, 170, 92), Fair = (236, 176, 52), Bad = (214, 72, 60), Gold = (205, 150, 20), Blue = (60, 110, 200);

    /// <summary>Attempts per level as bars over the four-attempt limit, then coins and team strength on a log scale.</summary>
    public static PlotImage Plot(IReadOnlyList<BalanceRow> rows, int seeds)
    {
        const int W = 1400, H = 860, Left = 110, Right = 30;
        var img = new PlotImage(W, H, Paper);
        int levels = Math.Max(1, rows.Count == 0 ? 1 : rows[^1].Level);
        float plotW = W - Left - Right;
        float X(float level) => Left + (level - 0.5f) / levels * plotW;
        float barW = Math.Max(1f, plotW / levels - 2f);

        img.Text(Left, 14, string.Create(CultureInfo.InvariantCulture, $"BALANCE: {rows.Count} LEVELS, {seeds} SEEDS, AUTOPLAY FROM A FRESH PROFILE"), Ink, 3);

        // Attempts.
        int top1 = 70, bottom1 = 370;
        double maxAttempts = Math.Max(5, Math.Ceiling(rows.Select(r => (double)r.AttemptsMax).DefaultIfEmpty(1).Max()));
        float Y1(double v) => (float)(bottom1 - v / maxAttempts * (bottom1 - top1));
        img.Text(Left, top1 - 24, "ATTEMPTS PER LEVEL (BAR: MEAN, TICK: MOST, GREEN: ALL WON AT FIRST TRY)", Ink, 2);
        for (int a = 0; a <= maxAttempts; a++)
        {
            img.Line(Left, Y1(a), W - Right, Y1(a), Grid);
            img.Text(Left - 30, (int)Y1(a) - 7, a.ToString(CultureInfo.InvariantCulture), Ink, 2);
        }
        foreach (var r in rows)
        {
            var colour = r.FirstTryShare >= 1 ? Good : r.AttemptsMax <= 4 ? Fair : Bad;
            float x = X(r.Level) - barW / 2;
            img.Fill((int)x, (int)Y1(r.AttemptsMean), (int)MathF.Ceiling(barW), (int)(bottom1 - Y1(r.AttemptsMean)), colour);
            img.Line(x, Y1(r.AttemptsMax), x + barW, Y1(r.AttemptsMax), Ink);
        }
        for (int x = Left; x < W - Right; x += 12) img.Line(x, Y1(4), x + 6, Y1(4), Bad, 2);
        img.Text(Left + 8, (int)Y1(4) - 20, "LIMIT 4", Bad, 2);
        Axis(img, Left, W - Right, bottom1, levels, X);

        // Coins and team, log scale.
        int top2 = 460, bottom2 = 800;
        double maxValue = rows.SelectMany(r => new[] { r.CoinsStart, r.CoinsEnd, r.Team }).DefaultIfEmpty(10).Max();
        int decades = Math.Max(1, (int)Math.Ceiling(Math.Log10(Math.Max(10, maxValue))));
        float Y2(double v) => (float)(bottom2 - Math.Log10(Math.Max(1, v)) / decades * (bottom2 - top2));
        img.Text(Left, top2 - 24, "COINS AT START (GOLD) AND TEAM STRENGTH, SUM OF 2^EVOLUTION (BLUE), LOG SCALE", Ink, 2);
        for (int d = 0; d <= decades; d++)
        {
            img.Line(Left, Y2(Math.Pow(10, d)), W - Right, Y2(Math.Pow(10, d)), Grid);
            string label = Short(Math.Pow(10, d));
            img.Text(Left - 12 - PlotImage.TextWidth(label), (int)Y2(Math.Pow(10, d)) - 7, label, Ink, 2);
        }
        Series(img, rows, X, r => Y2(r.CoinsStart), Gold);
        Series(img, rows, X, r => Y2(r.Team), Blue);
        Axis(img, Left, W - Right, bottom2, levels, X);
        return img;
    }

    static void Series(PlotImage img, IReadOnlyList<BalanceRow> rows, Func<float, float> x, Func<BalanceRow, float> y, (byte, byte, byte) colour)
    {
        for (int i = 1; i < rows.Count; i++) img.Line(x(rows[i - 1].Level), y(rows[i - 1]), x(rows[i].Level), y(rows[i]), colour, 3);
        foreach (var r in rows) img.Fill((int)x(r.Level) - 3, (int)y(r) - 3, 7, 7, colour);
    }

    static void Axis(PlotImage img, int left, int right, int bottom, int levels, Func<float, float> x)
    {
        img.Line(left, bottom, right, bottom, Ink, 2);
        int step = levels <= 20 ? 1 : levels <= 50 ? 5 : 10;
        for (int l = step == 1 ? 1 : step; l <= levels; l += step)
        {
            string t = l.ToString(CultureInfo.InvariantCulture);
            img.Line(x(l), bottom, x(l), bottom + 6, Ink, 2);
            img.Text((int)x(l) - PlotImage.TextWidth(t) / 2, bottom + 10, t, Ink, 2);
        }
        img.Text(right - PlotImage.TextWidth("LEVEL"), bottom + 30, "LEVEL", Ink, 2);
    }

    static string Short(double v) => v switch
    {
        >= 1e9 => (v / 1e9).ToString("0", CultureInfo.InvariantCulture) + "B",
        >= 1e6 => (v / 1e6).ToString("0", CultureInfo.InvariantCulture) + "M",
        >= 1e3 => (v / 1e3).ToString("0", CultureInfo.InvariantCulture) + "K",
        _ => v.ToString("0", CultureInfo.InvariantCulture),
    };
}
