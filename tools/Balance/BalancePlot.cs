/*
 * Draws the balance rows as one PNG with three panels over the same level axis. Save makes the
 * figure and hands each panel to its own method, which adds its series, sets its vertical axis and
 * ends with Finish for the shared bottom axis, legend and font. The panels read the same rows and
 * share no other data, so a change to one leaves the others alone. The rows must come in ascending
 * level order, since Finish takes the last one as the right edge.
 */
using System.Globalization;
using BeastsAndBows.Game.Autoplay;
using ScottPlot;
using ScottPlot.TickGenerators;

namespace BeastsAndBows.Balance;

/// <summary>
/// balance.png: one player's attempts per level as bars under the no-wall limit, the strongest ally and
/// enemy evolutions per level, then coins and team strength on a log scale.
/// </summary>
public static class BalancePlot
{
    /// <summary>
    /// Pixels of the whole figure, which the three panels divide between them.
    /// </summary>
    public const int Width = 1400, Height = 1260;
    /// <summary>A level that takes more attempts than this at the most is a wall.</summary>
    public const int AttemptLimit = 10;
    const string Font = "DejaVu Sans";

    /// <summary>
    /// Bad colours the failing bars, the limit line and the enemy's curve, so changing it alters
    /// two panels.
    /// </summary>
    static readonly Color Good = Color.FromHex("#58AA5C"), Fair = Color.FromHex("#ECB034"), Bad = Color.FromHex("#D6483C"),
        Gold = Color.FromHex("#CD9614"), Blue = Color.FromHex("#3C6EC8"), Green = Color.FromHex("#2E8B57"), Ink = Color.FromHex("#28283A");

    public static void Save(IReadOnlyList<BalanceRow> rows, int seeds, PlayerStyle player, string path)
    {
        var figure = new Multiplot();
        // The panels must exist before GetPlot can fetch them by index.
        figure.AddPlots(3);
        Attempts(figure.GetPlot(0), rows, seeds, player);
        Evolutions(figure.GetPlot(1), rows);
        Coins(figure.GetPlot(2), rows);
        figure.SavePng(path, Width, Height);
    }

    static void Attempts(Plot plot, IReadOnlyList<BalanceRow> rows, int seeds, PlayerStyle player)
    {
        foreach (var r in rows)
        {
            // The bar's height is the mean, but its colour never looks at the mean. Attempts of 1,
            // 1 and 11 average only 4.3, yet the bar is Bad because one seed went over the limit.
            var colour = r.FirstTryShare >= 1 ? Good : r.AttemptsMax <= AttemptLimit ? Fair : Bad;
            plot.Add.Bar(new Bar { Position = r.Level, Value = r.AttemptsMean, FillColor = colour, LineWidth = 0, Size = 0.8 });
        }
        // The worst seed gets its own mark, so it stays visible where the mean hides it.
        var most = plot.Add.ScatterPoints(rows.Select(r => (double)r.Level).ToArray(), rows.Select(r => (double)r.AttemptsMax).ToArray());
        most.MarkerShape = MarkerShape.HorizontalBar;
        most.MarkerSize = 18;
        most.MarkerLineWidth = 3;
        most.Color = Ink;
        var limit = plot.Add.HorizontalLine(AttemptLimit);
        limit.LinePattern = LinePattern.Dashed;
        limit.LineWidth = 2;
        limit.Color = Bad;
        // One legend for the bars' colours, the ticks and the limit, in that order.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "mean: all seeds won at the first try", FillColor = Good });
        // The bars, ticks and limit line are given no legend text of their own, so these entries
        // repeat their colours and line styles by hand. A change above needs the same change here.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "mean: at most " + AttemptLimit + " attempts", FillColor = Fair });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "mean: a seed needed more", FillColor = Bad });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "most attempts of a seed", LineColor = Ink, LineWidth = 3 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "limit: " + AttemptLimit + " attempts", LineColor = Bad, LineWidth = 2, LinePattern = LinePattern.Dashed });
        plot.Title(string.Create(CultureInfo.InvariantCulture, $"Balance: {rows.Count} levels, {seeds} seeds, the {BalanceRun.Name(player)} player from a fresh profile"));
        plot.YLabel("attempts per level");
        // The top is at least 11, which keeps the dashed limit in view when every level goes
        // easily; a worst case of 12 lifts it to 12.5. DefaultIfEmpty keeps Max from throwing when
        // there are no rows.
        plot.Axes.SetLimitsY(0, Math.Max(AttemptLimit + 1, rows.Select(r => r.AttemptsMax).DefaultIfEmpty(1).Max() + 0.5));
        Finish(plot, rows);
    }

    static void Evolutions(Plot plot, IReadOnlyList<BalanceRow> rows)
    {
        double[] levels = rows.Select(r => (double)r.Level).ToArray();
        Line(plot, levels, rows.Select(r => r.TopAlly).ToArray(), Blue, 3, "strongest ally's evolution").MarkerSize = 0;
        Line(plot, levels, rows.Select(r => r.TopEnemy).ToArray(), Bad, 3, "strongest enemy's evolution").MarkerSize = 0;
        plot.YLabel("evolution (mean of the seeds)");
        // A fixed range rather than a fitted one lets charts of different runs be compared by eye.
        plot.Axes.SetLimitsY(0, 15.5);
        plot.Axes.Left.TickGenerator = new NumericAutomatic { IntegerTicksOnly = true };
        Finish(plot, rows);
    }

    static void Coins(Plot plot, IReadOnlyList<BalanceRow> rows)
    {
        double[] levels = rows.Select(r => (double)r.Level).ToArray();
        // Log scale: the values are plotted as powers of ten and the ticks say what they are.
        static double[] Log(IEnumerable<double> values) => values.Select(v => Math.Log10(Math.Max(1, v))).ToArray();
        // Log raises anything below 1 to 1 first, so zero coins plot at 0 instead of minus
        // infinity, and 1000 coins plot at 3.
        Line(plot, levels, Log(rows.Select(r => r.CoinsStart)), Gold, 3, "coins at the level's start");
        Line(plot, levels, Log(rows.Select(r => r.CoinsEnd)), Green, 2, "coins at the level's end").LinePattern = LinePattern.Dashed;
        Line(plot, levels, Log(rows.Select(r => r.CoinsInPrices)), Ink, 2, "coins at the start in first-evolution prices");
        Line(plot, levels, Log(rows.Select(r => r.Team)), Blue, 3, "team strength (sum of 2^evolution)");
        // A whole tick is a whole power of ten: the tick at 4 becomes 10000 and Short prints it as
        // 10K. The formatter undoes what Log did, so the two must change together.
        plot.Axes.Left.TickGenerator = new NumericAutomatic
        {
            MinorTickGenerator = new LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Short(Math.Pow(10, y)),
        };
        plot.YLabel("coins and strength (log scale)");
        plot.XLabel("level");
        Finish(plot, rows);
    }

    /// <summary>
    /// Pairs the arrays by index, so both must come from the same rows in the same order. The
    /// scatter is returned so that callers can adjust its markers or pattern.
    /// </summary>
    static ScottPlot.Plottables.Scatter Line(Plot plot, double[] levels, double[] values, Color colour, float width, string legend)
    {
        var line = plot.Add.Scatter(levels, values);
        line.Color = colour;
        line.LineWidth = width;
        line.LegendText = legend;
        return line;
    }

    /// <summary>What every panel shares: the levels along the bottom and the legend on the right, in the report's font.</summary>
    static void Finish(Plot plot, IReadOnlyList<BalanceRow> rows)
    {
        plot.Axes.Bottom.TickGenerator = new NumericAutomatic { IntegerTicksOnly = true };
        // With no rows the axis still spans level 1, from 0.4 to 1.6. A bar is 0.8 wide and
        // reaches 0.4 to either side of its level, so these limits leave 0.2 free at both ends.
        int last = rows.Count == 0 ? 1 : rows[^1].Level;
        plot.Axes.SetLimitsX(0.4, last + 0.6);
        plot.ShowLegend(Edge.Right);
        plot.Legend.FontName = Font;
        plot.Font.Set(Font);
    }

    /// <summary>
    /// The arms are tried from the largest down, so their order matters: 2500000 meets the million
    /// arm first and gives 2.5M.
    /// </summary>
    static string Short(double v) => v switch
    {
        >= 1e9 => (v / 1e9).ToString("0.#", CultureInfo.InvariantCulture) + "B",
        >= 1e6 => (v / 1e6).ToString("0.#", CultureInfo.InvariantCulture) + "M",
        >= 1e3 => (v / 1e3).ToString("0.#", CultureInfo.InvariantCulture) + "K",
        _ => v.ToString("0", CultureInfo.InvariantCulture),
    };
}
