/*
 * Runs the balance program in process through Program.Run, with string writers in place of the
 * console, and judges it by its exit code, its text and the files it leaves. One theory plays
 * three levels over three seeds, then reads the CSV back and decodes the plot; the other passes
 * one bad option at a time and expects a refusal. xUnit makes a new instance for each case, so
 * each gets its own temporary folder, disposed after it.
 */
using System.Globalization;

namespace BeastsAndBows.Balance.Tests;

/// <summary>The balance run over the first levels, and its picture.</summary>
public sealed class BalanceRunTests : IDisposable
{
    readonly TempFolder temp = new("bb-balance");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("keen")]
    [InlineData("casual")]
    public void Three_levels_over_three_seeds_write_a_table_and_a_plot_to_the_data_folder(string player)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(new[] { "--levels", "3", "--seed", "1", "--player", player, "--seeds", "3", "--data-dir", dir }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        // Seeds count up from --seed, so a start of 1 and three seeds end at seed 3; its line
        // shows that the last one ran.
        Assert.Contains(player + " seed 3:", stdout.ToString());

        var lines = File.ReadAllLines(Path.Combine(dir, BalanceRun.CsvName));
        Assert.Equal(BalanceRun.CsvHeader, lines[0]);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.Equal(new[] { "1", "2", "3" }, rows.Select(r => r[0]));
        foreach (var r in rows)
        {
            // A number written with a decimal comma would split in two and shift the columns after
            // it, so the count is checked before cells are read by index.
            Assert.Equal(BalanceRun.CsvHeader.Split(',').Length, r.Length);
            Assert.Equal("3", r[1]);   // every seed reached it
            Assert.Equal("3", r[2]);   // and won it
            double attempts = double.Parse(r[4], CultureInfo.InvariantCulture);
            Assert.InRange(attempts, 1, BalanceRun.GiveUpAfter);
            Assert.True(double.Parse(r[8], CultureInfo.InvariantCulture) >= 1, "a team fought");
            Assert.InRange(double.Parse(r[9], CultureInfo.InvariantCulture), 1, 15);    // the strongest ally's evolution
            Assert.Equal("1", r[10]);                                                 // the first levels field only e1 enemies
            Assert.InRange(double.Parse(r[11], CultureInfo.InvariantCulture), 0.5, 150); // game seconds of battle
            Assert.Equal("0", r[13]);                                                 // no seed gave up
        }
        // The coins at a level's start are those at the previous one's end.
        for (int i = 1; i < rows.Count; i++) Assert.Equal(rows[i - 1][7], rows[i][6]);
        Assert.False(Directory.Exists(Path.Combine(dir, "balance-runs")), "the seeds' profiles are cleaned up");

        var png = PngImage.Decode(File.ReadAllBytes(Path.Combine(dir, BalanceRun.PngName)));
        Assert.Equal(BalancePlot.Width, png.Width);
        Assert.Equal(BalancePlot.Height, png.Height);
        // An evenly filled picture of the right size would pass the two checks above, but not this
        // one.
        Assert.True(png.DistinctColours(40, 40) >= 4, "bars, lines and labels were drawn");
    }

    [Theory]
    [InlineData("--balance")]
    [InlineData("--headless")]
    [InlineData("--levels=0")]
    [InlineData("--player=lazy")]
    [InlineData("--seeds=0")]
    public void A_wrong_option_prints_the_usage_to_stderr_and_exits_with_2(string arg)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(new[] { arg }, stdout, stderr));
        Assert.Contains("usage: balance", stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }
}
