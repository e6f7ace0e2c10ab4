using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>The two lessons as a new player meets them.</summary>
public class TutorialTests
{
    static System.Numerics.Vector3 Cell(TestGame game, int i) => game.Board.grid.grids[i].Transform.Position;

    [Fact]
    public void A_first_run_without_coins_offers_no_lesson_and_shows_the_start_button_after_two_seconds()
    {
        using var game = new TestGame();
        game.Start(frames: 5);
        var b = game.Board;
        Assert.All(new[] { b.buy_human, b.notbuy_human, b.buy_animal, b.notbuy_animal }, o => Assert.False(o.ActiveSelf));
        Assert.False(b.tutorial.fade_button.ActiveSelf);
        game.Run(1.0f);
        Assert.False(b.btn_start.ActiveSelf);
        game.Run(1.2f);
        Assert.True(b.btn_start.ActiveSelf);
    }

    [Fact]
    public void The_first_lesson_gives_two_coins_then_buy_a_human_onto_cell_1_and_move_to_cell_12()
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}", coins: 35, level: 0);
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir)) store.SetInt("animal_spawn_count", 1);
        game.Start(frames: 5);
        var b = game.Board;
        Assert.Equal(2, game.Hub.long_coin);
        Assert.False(b.tutorial.fade_button.ActiveSelf);
        game.Run(0.35f);
        Assert.True(b.tutorial.fade_button.ActiveSelf);
        Assert.True(b.buy_human.ActiveSelf);
        var hand = b.buy_human.Transform.GetChild(b.buy_human.Transform.ChildCount - 1).GameObject;
        Assert.True(hand.ActiveSelf);
        Assert.False(b.tutorial.CompleteTutorial());

        b.StartBattle();
        Assert.Equal("Follow the hand instructions", game.Hub.NotiPopup!.txtNoti.Content);
        Assert.False(b.allies[0].start_attack);

        game.Run(1.5f);   // the price counts in
        game.Tap("UI/start_ui/controls/buy_human");
        Assert.False(b.tutorial.fade_button.ActiveSelf);
        Assert.False(hand.ActiveSelf);
        game.Run(0.6f);
        Assert.Equal(0, game.Hub.long_coin);
        var human = b.allies.Single(a => a.animalType == animal_type.human);
        Assert.Same(b.grid.grids[1], human.grid);
        Assert.True(b.tutorial.arrow_move_animal.ActiveSelf);
        Assert.False(b.btn_start.ActiveSelf);

        game.Drag(Cell(game, 2), Cell(game, 12));
        Assert.False(b.tutorial.arrow_move_animal.ActiveSelf);
        Assert.True(b.tutorial.CompleteTutorial());
        game.Step();
        Assert.True(b.btn_start.ActiveSelf);
        Assert.Equal("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":12},{\"type\":1,\"evolution\":0,\"index_pos\":1}]}", game.Store.GetString("current_team"));
    }

    [Fact]
    public void The_second_lesson_buys_an_animal_onto_cell_11_and_merges_it_into_the_second_evolution()
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2},{\"type\":1,\"evolution\":0,\"index_pos\":1}]}", coins: 40, level: 1);
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir))
        {
            store.SetInt("animal_spawn_count", 1);
            store.SetInt("human_spawn_count", 1);
        }
        game.Start(frames: 5);
        game.Run(0.4f);
        var b = game.Board;
        Assert.True(b.tutorial.fade_button.ActiveSelf);
        Assert.True(b.buy_animal.ActiveSelf);
        Assert.Equal(2, b.price_animal);

        game.Tap("UI/start_ui/controls/buy_animal");
        game.Run(0.6f);
        var bought = b.allies.Last();
        Assert.Same(b.grid.grids[11], bought.grid);
        Assert.True(b.tutorial.arrow_merge.ActiveSelf);

        game.Drag(Cell(game, 11), Cell(game, 2));
        game.Step(2);
        Assert.False(b.tutorial.arrow_merge.ActiveSelf);
        Assert.Equal(2, game.Hub.animal_level);
        Assert.True(game.Find("UI/NewLevelPopup").ActiveSelf);
        Assert.Contains(b.allies, a => a.evolution == evolution.e2 && a.grid == b.grid.grids[2]);
        Assert.True(b.tutorial.CompleteTutorial());
    }

    [Theory]
    [InlineData(0, 35, 1, 0)]   // a human was already made
    [InlineData(1, 35, 1, 2)]   // more than the first animal was already made
    public void No_lesson_when_the_profile_shows_it_was_done(int level, long coins, int humanCount, int animalCount)
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2},{\"type\":1,\"evolution\":0,\"index_pos\":1}]}", coins, level);
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir))
        {
            store.SetInt("animal_spawn_count", animalCount);
            store.SetInt("human_spawn_count", humanCount);
        }
        game.Start(frames: 5);
        game.Run(0.5f);
        Assert.False(game.Board.tutorial.fade_button.ActiveSelf);
        Assert.Equal(coins, game.Hub.long_coin);
    }
}
