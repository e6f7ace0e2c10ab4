[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace BeastsAndBows.Reliability.Tests;

/// <summary>Short runs of the reliability tool, so a fault they find shows up in every test run.</summary>
public class ReliabilityTests
{
    [Theory]
    [InlineData(101)]
    [InlineData(102)]
    [InlineData(103)]
    [InlineData(104)]
    [InlineData(105)]
    [InlineData(106)]
    public void Random_hands_on_the_real_scene_break_nothing(int seed)
    {
        var result = Monkey.Run(seed, actions: 400, longestWait: 120);
        Assert.True(result.Ok, result.ToString());
    }

    [Fact]
    public void Fuzzed_saved_teams_keep_every_valid_entry_and_never_throw()
    {
        var fuzz = new TeamFuzz(7);
        var faults = new List<string>();
        for (int i = 0; i < 2000; i++)
        {
            var c = fuzz.Next();
            if (TeamFuzz.Check(c) is { } fault) faults.Add(fault);
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Damaged_profiles_open_take_writes_and_are_set_aside_unchanged()
    {
        var fuzz = new ProfileFuzz(11);
        var faults = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            using var dir = new TempFolder("bnb-rt");
            var c = fuzz.Write(dir.Path);
            var original = File.ReadAllBytes(Path.Combine(dir.Path, Engine.Storage.KeyValueStore.FileName));
            if (ProfileFuzz.Check(dir.Path, c, original) is { } fault) faults.Add(fault);
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_checks_see_a_team_that_is_not_the_board_and_a_negative_balance()
    {
        using var dir = new TempFolder("bnb-rt");
        using var game = new SceneHarness(dir.Path).Start(frames: 10);
        Assert.Null(BoardChecks.All(game));
        // A saved team that lost its ally: the check must see it.
        game.Store.SetString("current_team", "{\"positions\":[]}");
        Assert.NotNull(BoardChecks.Team(game));
        game.Store.SetString("long_coin", "-5");
        Assert.NotNull(BoardChecks.Profile(game.Store));
    }

    [Fact]
    public void On_a_damaged_profile_the_checks_see_a_value_the_game_wrote_wrong_and_leave_the_damage_alone()
    {
        using var dir = new TempFolder("bnb-rt");
        using var game = new SceneHarness(dir.Path).Start(frames: 10);
        game.Store.SetInt("human_level", 1000);
        var before = BoardChecks.OwnValues(game.Store);
        Assert.Null(BoardChecks.Written(game.Store, before));
        // A balance written negative, as a wrapped payment would have: seen.
        game.Store.SetString("long_coin", "-41733246");
        Assert.Contains("balance", BoardChecks.Written(game.Store, before));
        game.Store.SetString("long_coin", "10");
        Assert.Null(BoardChecks.Written(game.Store, before));
    }

    [Theory]
    [InlineData("100", 3, "60", 4, 5, 5, false)]    // a purchase: paid, and its ally placed in the same commit
    [InlineData("100", 3, "60", 3, 5, 5, true)]     // paid with no ally placed
    [InlineData("100", 3, "900", 3, 5, 5, false)]   // hits and bonuses pay with no ally
    [InlineData("100", 3, "100", 3, 5, 4, true)]    // the level reached went back
    [InlineData("100", 0, "2", 0, 0, 0, false)]     // the first lesson sets the balance itself
    public void The_crash_run_sees_coins_taken_without_an_ally_and_a_level_going_back(string coinBefore, long spawnedBefore, string coinAfter, long spawnedAfter, long levelBefore, long levelAfter, bool fault)
    {
        var before = new CrashRun.Committed(coinBefore, "t", levelBefore, spawnedBefore);
        var after = new CrashRun.Committed(coinAfter, "t", levelAfter, spawnedAfter);
        Assert.Equal(fault, CrashRun.Between(before, after) != null);
    }
}
