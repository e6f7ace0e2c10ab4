using BeastsAndBows.Engine.Input;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>The board and the screens with keys only: the cell cursor, the focus ring and the shortcuts, fed as the window feeds them.</summary>
public class KeyboardPlayTests
{
    static void Keys(TestGame game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.World.Keyboard.Press(key);
            game.Step();
            game.World.Keyboard.Release(key);
            game.Step(5);
        }
    }

    static TestGame Board(string team, int level = 5, long coins = 100)
    {
        var game = new TestGame();
        LevelLoadingTests.Seed(game, team, coins, level: level);
        game.Start(frames: 5);
        game.Run(1.5f);
        foreach (var popup in game.World.FindAll<Popup>()) if (popup.GameObject.ActiveSelf) popup.Hide();
        game.Step();
        return game;
    }

    const string Twins = "{\"positions\":[{\"type\":0,\"evolution\":1,\"index_pos\":4},{\"type\":0,\"evolution\":1,\"index_pos\":10},{\"type\":1,\"evolution\":0,\"index_pos\":6}]}";

    static BoardCursor Cursor => BoardCursor.instance!;

    [Fact]
    public void The_cursor_carries_an_ally_onto_its_twin_and_the_board_merges_them()
    {
        using var game = Board(Twins);
        Keys(game, Key.Down);   // the first key shows the cursor on the first ally (cell 4), and steps back a row
        Assert.True(Cursor.Showing);
        Assert.Equal(7, Cursor.cell);
        Keys(game, Key.Down, Key.Return);
        Assert.Equal(10, Cursor.cell);
        Assert.True(Cursor.Carrying);
        Keys(game, Key.Up, Key.W);
        Assert.Equal(4, Cursor.cell);
        Assert.Same(game.Board.grid.grids[4], GridSelection.current_grid);
        Keys(game, Key.Return);
        game.Run(0.5f);
        Assert.Null(Ally.current);
        Assert.Contains(game.Board.allies, a => a.evolution == evolution.e3 && a.grid == game.Board.grid.grids[4]);
        Assert.Equal(2, game.Board.allies.Count);
    }
}
