using System.Numerics;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>The first frames of a board, before its allies have run their own set-up, take presses like any other.</summary>
public class FreshBoardTests
{
    const string TwoAllies = "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":5},{\"type\":1,\"evolution\":3,\"index_pos\":2}]}";

    static Vector3 Cell(TestGame game, int i) => game.Board.grid.grids[i].Transform.Position;

    [Fact]
    public void A_press_on_an_ally_over_a_taken_cell_in_the_first_frames_of_a_board_moves_nothing()
    {
        using var game = new TestGame();
        game.Seed(TwoAllies, coins: 0, level: 5);
        // The level is laid out on the second frame; the allies finish their own set-up two frames later.
        game.Start(frames: 2);
        // High on the body of the ally of cell 5, where the ground under the finger is cell 2.
        var at = Vector2.Lerp(game.ScreenPointOf(Cell(game, 5)), game.ScreenPointOf(Cell(game, 2)), 0.8f);
        game.PointerDown(at);
        Assert.NotNull(Ally.current);
        game.PointerUp(at);
        game.Step(5);

        Assert.Equal(TwoAllies, game.Store.GetString("current_team"));
        var cells = game.Board.allies.Select(a => game.Board.grid.grids.IndexOf(a.grid)).OrderBy(c => c);
        Assert.Equal(new[] { 2, 5 }, cells);
    }

    [Fact]
    public void Two_buys_in_quick_succession_never_put_two_allies_on_one_cell()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            using var game = new TestGame();
            // Thirteen cells taken: two quick buys must use the two free cells, one each.
            var team = string.Join(",", Enumerable.Range(0, 13).Select(i => $"{{\"type\":1,\"evolution\":{i % 7},\"index_pos\":{i}}}"));
            game.Seed("{\"positions\":[" + team + "]}", coins: 1_000_000, level: 5);
            game.Start(frames: 10, seed: seed);
            // A double press: the second lands two frames after the first.
            game.Tap("UI/start_ui/controls/buy_human");
            if (game.Find("UI/start_ui/controls/buy_human").ActiveInHierarchy) game.Tap("UI/start_ui/controls/buy_human");
            game.Step(5);
            var cells = game.Board.allies.Select(a => game.Board.grid.grids.IndexOf(a.grid)).ToList();
            Assert.Equal(cells.Count, cells.Distinct().Count());
            Assert.Equal(15, cells.Count);
        }
    }
}

public class HeldAcrossLoadTests
{
    const string Twins = "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":3},{\"type\":0,\"evolution\":0,\"index_pos\":8}]}";

    static Vector2 CellPoint(TestGame game, int i) => game.ScreenPointOf(game.Board.grid.grids[i].Transform.Position);

    [Fact]
    public void An_ally_still_held_when_the_board_reloads_is_let_go_and_merges_nothing_on_the_new_board()
    {
        using var game = new TestGame();
        game.Seed(Twins, coins: 0, level: 5);
        game.Start(frames: 10);
        game.PointerDown(CellPoint(game, 3));
        Assert.NotNull(Ally.current);

        game.World.LoadScene(GameSetup.GameSceneIndex);
        for (int i = 0; i < 10; i++) game.PointerMove(CellPoint(game, 3));
        game.PointerMove(CellPoint(game, 8));
        game.PointerUp(CellPoint(game, 8));
        game.Step(5);

        Assert.Equal(Twins, game.Store.GetString("current_team"));
        Assert.Equal(new[] { evolution.e1, evolution.e1 }, game.Board.allies.Select(a => a.evolution));
    }
}

public class AdAllyTests
{
    [Fact]
    public void An_ally_paid_by_a_video_lands_on_a_cell_free_when_the_video_pays_not_when_it_was_asked_for()
    {
        using var game = new TestGame { AdOptions = new() { Fill = Sdks.Ads.AdFill.Always, InitializeDelay = 0.1f, LoadDelay = 0.1f, AutoReward = false } };
        // Fourteen allies, no two alike; cell 14 is the only free one.
        var team = string.Join(",", Enumerable.Range(0, 14).Select(i => $"{{\"type\":{i % 2},\"evolution\":{i / 2 + 3},\"index_pos\":{i}}}"));
        game.Seed("{\"positions\":[" + team + "]}", coins: 0, level: 5);
        game.Start(frames: 10);
        game.Run(1.2f);

        game.Board.BuyAnimalByAds();
        game.Step();
        Assert.True(game.Ads.Showing is { IsRewarded: true });
        // While the video plays the player drags an ally of the back rows onto the free cell.
        game.Drag(game.Board.grid.grids[0].Transform.Position, game.Board.grid.grids[14].Transform.Position);
        Assert.True(game.Ads.RewardThenHide());
        game.Step(5);

        var cells = game.Board.allies.Select(a => game.Board.grid.grids.IndexOf(a.grid)).ToList();
        Assert.Equal(15, cells.Count);
        Assert.Equal(Enumerable.Range(0, 15), cells.OrderBy(c => c));
        var saved = SavedTeam.Read(game.Store.GetString("current_team"), out var fault);
        Assert.Null(fault);
        Assert.Equal(15, saved!.positions.Count);
    }
}
