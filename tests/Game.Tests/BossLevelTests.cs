/*
 * Opens a level with a one-unit team and checks that its banner gives the number of enemies, with
 * the boss prefix only on a boss level.
 */
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Game.Tests;

/// <summary>A boss level says so as it opens; the levels around it do not.</summary>
public class BossLevelTests
{
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(99, true)]
    public void The_level_banner_names_a_boss_level(int reached, bool boss)
    {
        using var game = new TestGame();
        game.Seed(Profile.TeamOf((0, 4, 1)), coins: 100, level: reached);
        game.Start(frames: 5);
        game.Run(0.4f);
        var banner = game.Board.level_banner!;
        int enemies = game.Board.level_data.levels[reached].enemies.Count;
        string count = enemies == 1 ? "1 ENEMY" : enemies + " ENEMIES";
        // IsBoss counts levels from one and the profile from zero, so reached 9 is level 10.
        Assert.Equal(boss, LevelGen.IsBoss(reached + 1));
        Assert.Equal(boss ? "BOSS · " + count : count, banner.txt_enemies.Content);
    }
}
