/*
 * Checks the prices on the board, the buttons that show them and the balance left after buying.
 * Board writes levels, spawn counts and coins into the store, then starts a game that loads them.
 * From there the tests call UpdatePrice, BuyAnimal or BuyAnimal2 directly and read the results
 * from the board and the hub. The expected numbers follow one formula, 2 to the power of the
 * unlocked level plus 16 times the square of the spawn count, with larger amounts rounded down to
 * what their label can show.
 */
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

public class PriceTests
{
    /// <summary>
    /// The level passed in counts the levels already reached, so 6 means the player is at level 7.
    /// </summary>
    static TestGame Board(int animalLevel, int animalCount, int humanLevel, int humanCount, long coins, int level)
    {
        var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":1,\"index_pos\":0}]}", coins, level);
        // The using block closes the store before Start, so the game opens it with the counts and
        // levels already written.
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir))
        {
            store.SetInt("animal_level", animalLevel);
            store.SetInt("human_level", humanLevel);
            store.SetInt("animal_spawn_count", animalCount);
            store.SetInt("human_spawn_count", humanCount);
        }
        game.Start(frames: 5);
        return game;
    }

    /// <summary>
    /// For example, animal level 1 with 3 spawned gives 2 + 16 x 9 = 146, and human level 1 with 1
    /// spawned gives 2 + 16 = 18. An animal count of 1 is the exception and costs 2 instead of 18.
    /// Rounding leaves 1024 whole but cuts 6408 to 6000.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 0, 2, 2)]        // the first run after the free animal
    [InlineData(1, 2, 1, 1, 66, 18)]
    [InlineData(1, 3, 1, 0, 146, 2)]
    [InlineData(3, 20, 2, 0, 6000, 4)]    // 8 + 6400 rounded down
    [InlineData(10, 0, 15, 0, 1024, 32768 - 32768 % 1000)]
    public void Prices_follow_the_unlocked_evolution_and_the_square_of_the_spawn_count(int animalLevel, int animalCount, int humanLevel, int humanCount, long animal, long human)
    {
        using var game = Board(animalLevel, animalCount, humanLevel, humanCount, coins: 10, level: 3);
        game.Board.UpdatePrice();
        Assert.Equal(animal, game.Board.price_animal);
        Assert.Equal(human, game.Board.price_human);
        Assert.Equal(Utils.GetNumberAroundString(animal), game.Board.txt_animal.Content);
    }

    /// <summary>
    /// With an animal price of 66, the fourth evolution costs 66 x 48 = 3168 and the seventh 66 x
    /// 640 = 42240, shown as 42K. A balance of 3000 reaches neither, so nothing is offered. The
    /// last row is one level too early: the label is still written, but the button stays hidden.
    /// </summary>
    [Theory]
    [InlineData(5000, 6, true, false, "3168")]
    [InlineData(50000, 6, false, true, "42K")]
    [InlineData(3000, 6, false, false, null)]
    [InlineData(50000, 5, false, false, "42K")]
    public void The_second_offer_shows_the_evolution_the_balance_allows_from_level_7(long coins, int level, bool fourth, bool seventh, string? label)
    {
        using var game = Board(animalLevel: 1, animalCount: 2, humanLevel: 2, humanCount: 0, coins, level);
        // A marker that UpdatePrice would overwrite, so the row without an offer can prove that
        // the label was not written at all.
        game.Board.txt_animal2.Content = "untouched";
        game.Board.UpdatePrice();
        Assert.Equal(66, game.Board.price_animal);
        Assert.Equal(fourth || seventh, game.Board.buy_animal2.ActiveSelf);
        if (fourth) Assert.True(game.Board.i_animal4.ActiveSelf && !game.Board.i_animal7.ActiveSelf);
        if (seventh) Assert.True(game.Board.i_animal7.ActiveSelf && !game.Board.i_animal4.ActiveSelf);
        Assert.Equal(label ?? "untouched", game.Board.txt_animal2.Content);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void On_the_first_two_levels_with_nothing_unlocked_every_buy_button_is_hidden(int level)
    {
        // The balance of 100000 would pay for an animal or a human many times over, so it is the
        // level and the missing unlocks that hide the buttons, not a lack of coins.
        using var game = Board(animalLevel: 1, animalCount: 2, humanLevel: 1, humanCount: 1, coins: 100000, level);
        game.Board.UpdatePrice();
        var b = game.Board;
        Assert.All(new[] { b.buy_animal, b.notbuy_animal, b.buy_human, b.notbuy_human, b.buy_animal2, b.buy_human2 }, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_the_label_counts_the_new_ally_only_after_the_next_update()
    {
        // 66 is exactly 2 + 16 x 4, the price at a count of 2, so the purchase must also succeed
        // when the balance equals the price. The count of 3 then makes the next price 2 + 16 x 9 =
        // 146.
        using var game = Board(animalLevel: 1, animalCount: 2, humanLevel: 2, humanCount: 0, coins: 66, level: 3);
        game.Board.BuyAnimal();
        Assert.Equal(0, game.Hub.long_coin);
        Assert.Equal(3, game.Hub.animal_spawn_count);
        Assert.Equal("66", game.Board.txt_animal.Content);
        game.Board.UpdatePrice();
        Assert.Equal("146", game.Board.txt_animal.Content);
    }

    /// <summary>
    /// With nothing spawned the animal price is 2 to the power of the level, rounded before it is
    /// multiplied: 32768 becomes 32000 at level 15. The product is rounded again to its label, so
    /// 1.536M shows as 1M and takes 1,000,000 from the balance.
    /// </summary>
    [Theory]
    // animal level, coins, the evolution offered, its label, the balance after buying it
    [InlineData(15, 2_000_000L, evolution.e4, "1M", 1_000_000L)]          // 32000 x 48 = 1.536M
    [InlineData(15, 25_000_000L, evolution.e7, "20M", 5_000_000L)]        // 32000 x 640 = 20.48M
    [InlineData(10, 700_000L, evolution.e7, "655K", 45_000L)]             // 1024 x 640 = 655360
    [InlineData(10, 60_000L, evolution.e4, "49K", 11_000L)]               // 1024 x 48 = 49152
    public void The_second_offer_charges_exactly_the_amount_its_label_shows(int animalLevel, long coins, evolution offered, string label, long after)
    {
        using var game = Board(animalLevel, animalCount: 0, humanLevel: 2, humanCount: 0, coins, level: 8);
        game.Board.UpdatePrice();
        Assert.True(game.Board.buy_animal2.ActiveSelf);
        Assert.Equal(label, game.Board.txt_animal2.Content);
        game.Board.BuyAnimal2();
        // Gives the money panel time to count down to the new balance, which is compared at the
        // end.
        game.Run(2f);
        Assert.Contains(game.Board.allies, a => a.evolution == offered);
        Assert.Equal(after, game.Hub.long_coin);
        // The counter comes down by the label's amount too.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Hub.PanelMoney!.txtCoin.Content);
    }

    [Fact]
    public void Buying_the_fourth_evolution_counts_it_at_once()
    {
        using var game = Board(animalLevel: 1, animalCount: 2, humanLevel: 2, humanCount: 0, coins: 5000, level: 6);
        game.Board.UpdatePrice();
        game.Board.BuyAnimal2();
        game.Step(3);
        Assert.Equal(5000 - 3168, game.Hub.long_coin);
        Assert.Contains(game.Board.allies, a => a.evolution == evolution.e4);
        // Going from 66 to 146 means the spawn count rose from 2 to 3 without a call to
        // UpdatePrice from the test, unlike after BuyAnimal. The unlocked level stays at 1, so
        // owning a fourth evolution does not raise the base price.
        Assert.Equal("146", game.Board.txt_animal.Content);
        Assert.Equal(1, game.Hub.animal_level);
    }
}
