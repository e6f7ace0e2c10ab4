/*
 * Reads the profile database from outside after each commit and checks that no saved state splits
 * an action in two. Watch hooks the store's Committed event and collects a snapshot per commit;
 * Team and Strength turn a snapshot into something to compare. The tests seed and start the game,
 * begin watching only then, perform one action, and examine the snapshots in commit order. Each
 * also proves that something relevant was committed, since a check over an empty list would pass.
 */
using BeastsAndBows.Game;
using Microsoft.Data.Sqlite;

namespace BeastsAndBows.Game.Tests;

/// <summary>
/// What a crash at any moment would leave: the profile is read from outside after every commit, and
/// each of those states must be one a player could have left the game in.
/// </summary>
public class CommitTogetherTests
{
    /// <summary>
    /// Uses a second connection, which sees committed data only, not an open transaction of the
    /// game. Pooling is off so that disposing it really closes the file.
    /// </summary>
    static Dictionary<string, string> ReadCommitted(string dataDir)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, "profile.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        // Values may be stored as numbers or text, so they are read untyped and compared as
        // strings.
        var state = new Dictionary<string, string>();
        while (r.Read()) state[r.GetString(0)] = r.GetValue(1).ToString()!;
        return state;
    }

    static List<Dictionary<string, string>> Watch(TestGame game)
    {
        var states = new List<Dictionary<string, string>>();
        // The snapshot is read inside the event, before the game goes on to its next write.
        game.Store.Committed += () => states.Add(ReadCommitted(game.DataDir));
        return states;
    }

    /// <summary>
    /// A team that is missing or cannot be read counts as empty, so losing it shows up as zero
    /// allies instead of an exception.
    /// </summary>
    static List<team_position> Team(Dictionary<string, string> state) =>
        SavedTeam.Read(state.GetValueOrDefault("current_team"), out _)?.positions ?? new List<team_position>();

    /// <summary>
    /// Weighs an ally as 2 to the power of its evolution. Two of evolution 0 give 1 + 1 = 2, and
    /// the one of evolution 1 they become gives 2. With both gone the sum is 0; with the new one
    /// added before the old ones leave, it is 4.
    /// </summary>
    static int Strength(Dictionary<string, string> state) => Team(state).Sum(p => 1 << (int)p.evolution);

    [Fact]
    public void A_merge_is_never_committed_half_way_with_both_allies_gone()
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":3},{\"type\":0,\"evolution\":0,\"index_pos\":8}]}", coins: 0, level: 5);
        game.Start(frames: 10);
        var states = Watch(game);
        game.Drag(game.Board.grid.grids[3].Transform.Position, game.Board.grid.grids[8].Transform.Position);
        game.Step(5);

        Assert.NotEmpty(states);
        Assert.Single(Team(states[^1]));
        // A merge keeps the team's strength: two of 2^e make one of 2^(e+1).
        Assert.All(states, s => Assert.Equal(2, Strength(s)));
    }

    [Fact]
    public void A_purchase_is_never_committed_paid_without_its_ally()
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":2,\"index_pos\":3}]}", coins: 100_000, level: 5);
        game.Start(frames: 10);
        var states = Watch(game);
        game.Tap("UI/start_ui/controls/buy_human");
        game.Step(5);

        Assert.NotEmpty(states);
        Assert.Equal(2, Team(states[^1]).Count);
        // The last state must show the payment; otherwise the loop below could pass because
        // nothing was ever paid.
        Assert.True(long.Parse(states[^1]["long_coin"]) < 100_000);
        foreach (var s in states)
        {
            bool paid = long.Parse(s["long_coin"]) < 100_000;
            // Starting from one ally, a state with fewer coins must already hold the second.
            Assert.False(paid && Team(s).Count == 1, "a committed state with the coins paid and no new ally");
        }
    }

    [Fact]
    public void Going_on_after_a_win_at_the_last_level_never_commits_a_level_past_it()
    {
        using var game = new TestGame();
        game.Start(frames: 5);
        // Levels count from zero, so level_unlock may equal levelCount - 1 but never exceed it; 60
        // levels would give a limit of 59.
        int last = LevelControl.levelCount - 1;
        game.Store.SetInt("level_unlock", last);
        var states = Watch(game);
        // Set by hand because no battle is fought here; Next goes on as after a win.
        WinPopup.isWin = true;
        game.Hub.WinPopup!.Next();
        game.Run(1f);

        Assert.Contains(states, s => s.ContainsKey("level_unlock"));
        Assert.All(states, s => Assert.True(int.Parse(s["level_unlock"]) <= last, "level reached " + s["level_unlock"]));
    }

    [Fact]
    public void The_daily_reward_is_never_committed_claimed_without_its_coins()
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}", coins: 100, level: 3);
        game.Start(frames: 5);
        game.Run(1.2f);
        game.Hub.DailyRewardPopup!.Show(2);
        game.Run(0.3f);
        var states = Watch(game);
        game.Tap("UI/DailyRewardPopup/main/btn_claim");

        Assert.Contains(states, s => s.GetValueOrDefault("day_claimed") == "2");
        foreach (var s in states)
        {
            bool claimed = s.GetValueOrDefault("day_claimed") == "2";
            // The key day_claimed may be absent before the claim, hence the lookup with a default.
            // Once it reads 2, the balance must have left the seeded 100 in the same commit.
            Assert.False(claimed && s["long_coin"] == "100", "a committed state with the day claimed and no coins paid");
        }
    }
}
