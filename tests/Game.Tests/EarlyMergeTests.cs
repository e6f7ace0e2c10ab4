using System.Numerics;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>A merge made before the restored allies have finished their own set-up.</summary>
public class EarlyMergeTests
{
    // Canvas and screen are the same size in the test game.
    static readonly Vector2 CellTwo = new(710, 799), CellFive = new(540, 1232), Fight = new(540, 1650);

    [Theory]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(5, 6)]
    public void A_merge_in_the_first_frames_leaves_a_board_that_fights(int pressFrame, int releaseFrame)
    {
        using var game = new TestGame();
        // Evolution 7 already made, so no new-evolution popup covers the board.
        new Profile { Team = Profile.TeamOf((0, 5, 2), (0, 5, 5)), Coins = 1000, Level = 19, AnimalLevel = 7 }.WriteTo(game.DataDir);
        game.Start(frames: pressFrame - 1);
        game.PointerDown(CellTwo);
        game.Step(releaseFrame - pressFrame - 1);
        game.PointerUp(CellFive);

        var merged = Assert.Single(game.Board.allies);
        Assert.Equal(evolution.e7, merged.evolution);
        Assert.All(game.Board.allies, a => Assert.False(a.IsDestroyed || a.GameObject.IsDestroyed));

        game.Step(200);
        game.Tap(Fight);
        game.Step(2);
        Assert.False(game.Board.start_ui.ActiveSelf);
        Assert.True(game.Board.IsBattleStarted);
        Assert.True(merged.start_attack);
    }
}
