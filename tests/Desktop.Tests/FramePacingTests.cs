using System.Globalization;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The capped window steps every tick and presents only what changed: the board's idle motion at a lower rate, a key at once.</summary>
public sealed class FramePacingTests : IDisposable
{
    readonly TempFolder temp = new("bb-pacing");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    [WindowFact]
    public void The_idle_board_is_presented_at_a_lower_rate_and_a_key_is_shown_on_its_own_tick()
    {
        const int Frames = 300, KeyAt = 220;
        string script = Path.Combine(dir, "keys.txt"), times = Path.Combine(dir, "times.txt");
        File.WriteAllText(script, $"{KeyAt} key Tab\n{KeyAt + 2} keyup Tab\n");
        using var display = VirtualDisplay.Start();
        var (code, output, err) = GameProcess.Run(display.Display, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--timings", times, "--capped",
            "--input", script, "--data-dir", Path.Combine(dir, "data"), "--ads", "never");
        Assert.True(code == 0, "exit " + code + "\n" + output + "\n" + err);
        var ticks = File.ReadLines(times).Select(l => l.Split(' ')).Where(p => p.Length == 6 && int.TryParse(p[0], out _))
            .ToDictionary(p => int.Parse(p[0], CultureInfo.InvariantCulture), p => (Stage: p[4][0], Shown: p[5] == "1"));

        // Every tick stepped is written, drawn or not: the game's clock went on at every one.
        Assert.True(ticks.Count >= Frames - 2, ticks.Count + " ticks written");
        // The first level's board idles from its second second on (its units breathe, the hand bobs on FIGHT):
        // shown, but at most at a third of the ticks.
        var idle = Enumerable.Range(120, 90).Where(ticks.ContainsKey).Select(i => ticks[i]).ToList();
        Assert.All(idle, t => Assert.Equal('b', t.Stage));
        int shown = idle.Count(t => t.Shown);
        Assert.InRange(shown, 1, idle.Count / 3 + 3);
        // A key is input: its tick and the next ones are presented.
        int at = ticks.Keys.Where(k => k >= KeyAt).Min();
        Assert.True(Enumerable.Range(at, 5).All(i => ticks.TryGetValue(i, out var t) && t.Shown), "the key's frames were not presented at once");
    }
}
