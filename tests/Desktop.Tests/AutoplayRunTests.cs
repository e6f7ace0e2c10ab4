/*
 * Lets the built-in player play the real program and checks the result lines it prints against
 * each other and against the saved profile. Play runs the program once and parses its output; a
 * test that needs a continued profile calls it again with the same data folder. The store is
 * opened only after the run has returned.
 */
using BeastsAndBows.Desktop;
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Game;
using BeastsAndBows.Game.Autoplay;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The built-in player on the real program, headless, from a fresh profile.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    readonly TempFolder temp = new("bb-autoplay");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Lines of stdout that are not results parse to null and OfType drops them, so other output
    /// does not disturb the count.
    /// </summary>
    static (int Code, List<AutoPlayResult> Results, string Err) Play(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        var results = stdout.ToString().Split('\n').Select(AutoPlayResult.Parse).OfType<AutoPlayResult>().ToList();
        return (code, results, stderr.ToString());
    }

    [Fact]
    public void Five_results_from_a_fresh_profile_win_the_first_five_levels_and_leave_the_profile_as_the_last_line_says()
    {
        string data = Path.Combine(dir, "data");
        var (code, results, err) = Play("--headless", "--autoplay", "--levels", "5", "--seed", "1", "--frames", "60000", "--data-dir", data);
        Assert.True(code == 0, err);
        Assert.Equal(5, results.Count);
        // The first levels are the lessons and an easy start: each is won at the first try.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, results.Select(r => r.Level));
        Assert.All(results, r => Assert.True(r.Win, "lost " + r));
        // Coins must carry over unchanged: what one level ends with is what the next starts with.
        for (int i = 1; i < results.Count; i++) Assert.Equal(results[i - 1].Balance, results[i].CoinsAtStart);
        Assert.True(results[^1].Team > results[0].Team, "the team grew");

        using var store = KeyValueStore.Open(data);
        Assert.Equal(5, store.GetInt("level_unlock"));
        Assert.Equal(results[^1].Balance.ToString(), store.GetString("long_coin"));
        var team = SavedTeam.Read(store.GetString("current_team"), out var fault);
        Assert.Null(fault);
        // Rebuilds the printed team value from the save: an animal counts 2 to the power of its
        // evolution, so evolutions 0, 1 and 3 give 1 + 2 + 8 = 11.
        Assert.Equal(results[^1].Team, team!.positions.Sum(p => 1 << (int)p.evolution));
        Assert.Contains(team.positions, p => p.type == animal_type.human);
    }

    [Fact]
    public void On_a_later_day_it_claims_the_daily_reward_before_playing_on()
    {
        string data = Path.Combine(dir, "days");
        // Past the lessons first: their overlay would cover the popup.
        var first = Play("--headless", "--autoplay", "--levels", "2", "--seed", "1", "--frames", "30000", "--data-dir", data, "--now", "2026-12-20T09:00");
        Assert.True(first.Code == 0, first.Err);
        var later = Play("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--frames", "20000", "--data-dir", data, "--now", "2026-12-22T09:00");
        Assert.True(later.Code == 0, later.Err);
        // The first run won two levels, so the same profile goes on at level 3.
        Assert.Equal(3, Assert.Single(later.Results).Level);
        using var store = KeyValueStore.Open(data);
        // The second run is dated two days after the first, yet the expected count is 1, not 2.
        Assert.Equal(1, store.GetInt("day_count_from_install"));
        Assert.Equal(1, store.GetInt("day_claimed"));
    }

    /// <summary>
    /// Each run gets its own folder, since a shared profile would make the second continue at level
    /// 4 instead of repeating levels 1 to 3.
    /// </summary>
    [Fact]
    public void The_same_seed_plays_the_same_run_twice()
    {
        var first = Play("--headless", "--autoplay", "--levels", "3", "--seed", "7", "--frames", "40000", "--data-dir", Path.Combine(dir, "a"));
        var second = Play("--headless", "--autoplay", "--levels", "3", "--seed", "7", "--frames", "40000", "--data-dir", Path.Combine(dir, "b"));
        Assert.True(first.Code == 0 && second.Code == 0, first.Err + second.Err);
        Assert.Equal(3, first.Results.Count);
        Assert.Equal(first.Results, second.Results);
    }
}
