/*
 * Checks how the game prices and pays its two coin offers, the main screen's add-coin button and
 * the offer in the new-evolution popup, on a running test game from the fixture's Begin. A test
 * typically writes price_animal and price_human straight onto the board, so the expected amount
 * follows from known prices and not from the level. It then calls the refresh itself or lets game
 * time pass until the game does so, and compares the stored amount with the label. The button
 * offers twice the dearer price with a larger factor at later levels, the popup twenty times that
 * price. With no video to watch, both must leave the balance alone.
 */
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;
using static BeastsAndBows.Game.Tests.ScreensFixture;

namespace BeastsAndBows.Game.Tests;

/// <summary>The add-coin button of the main screen and the new-evolution popup with its offer.</summary>
public class CoinOfferTests
{
    /// <summary>
    /// The level passed here counts levels already reached, so 3 means the fourth level is being
    /// played: 2 keeps the button hidden and 3 shows it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(30, true)]
    public void The_add_coin_button_shows_from_the_fourth_level(int level, bool shown)
    {
        using var game = Begin(level: level);
        Assert.Equal(shown, game.Hub.btn_add_coin!.ActiveSelf);
    }

    /// <summary>
    /// The rows sit on both sides of each step: 18 and 19, then 23 and 24. The human price of 40 is
    /// there to lose: taking it instead of 66 would give 80 on the first row, not 132. Stored
    /// amount and label are both checked, because the amount itself is rounded down to match the
    /// text.
    /// </summary>
    [Theory]
    // level reached (played level - 1), amount, label
    [InlineData(4, 132L, "+132")]
    [InlineData(18, 132L, "+132")]
    [InlineData(19, 6000L, "+6K")]       // 48 × 66, twice: 6336 rounded down to what the label says
    [InlineData(23, 6000L, "+6K")]
    [InlineData(24, 84000L, "+84K")]     // 640 × 66, twice: 84480
    [InlineData(60, 84000L, "+84K")]
    public void The_add_coin_amount_is_twice_the_dearer_price_or_many_times_more_later(int level, long amount, string label)
    {
        using var game = Begin(level: level);
        game.Board.price_animal = 66;
        game.Board.price_human = 40;
        game.Hub.UpdateAddCoinText();
        Assert.Equal(amount, game.Hub.coin_add_video);
        Assert.Equal(label, game.Hub.txt_add_coin!.Content);
    }

    /// <summary>
    /// Nothing calls UpdateAddCoinText here, unlike the test above. The new prices must reach the
    /// label through the game's own refresh within one second, giving 2 × 66 = 132.
    /// </summary>
    [Fact]
    public void A_second_after_the_start_the_label_follows_the_prices_of_the_board()
    {
        using var game = Begin(level: 4);
        game.Board.price_animal = 66;
        game.Board.price_human = 40;
        game.Run(1f);
        Assert.Equal(132, game.Hub.coin_add_video);
        Assert.Equal("+132", game.Hub.txt_add_coin!.Content);
    }

    /// <summary>
    /// The refusal is recognised by text and by failColor together. The balance must still be the
    /// 300 it began with, and the button must stay available for another attempt.
    /// </summary>
    [Fact]
    public void Pressing_add_coin_without_a_video_says_try_again_with_the_mark_and_pays_nothing()
    {
        using var game = Begin(level: 5, coins: 300);
        game.Run(1f);
        game.Tap("UI/start_ui/extras/btn_add_coin");
        game.Step(3);
        Assert.Equal("Try again!", game.Hub.NotiPopup!.txtNoti.Content);
        Assert.Equal(game.Hub.NotiPopup.failColor, game.Hub.NotiPopup.txtNoti.Color);
        Assert.Equal(300, game.Hub.long_coin);
        Assert.True(game.Hub.btn_add_coin!.ActiveSelf);
    }

    /// <summary>
    /// The first Show opens evolution 2 of the other family, since 1 - family swaps 0 and 1. The
    /// second Show must therefore switch off a picture in the other list as well as switch on its
    /// own. Evolutions count from 0, so 14 is the last of the fifteen pictures and reads the last
    /// row of that family's statistics.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 7)]
    [InlineData(1, 4)]
    [InlineData(1, 14)]
    public void The_new_evolution_shows_its_picture_and_statistics(int family, int evolution)
    {
        using var game = Begin();
        var popup = game.Hub.NewLevelPopup!;
        popup.Show(new List<int> { 1 - family, 2 });   // an earlier one, to see it replaced
        popup.Show(new List<int> { family, evolution });
        var pictures = family == 0 ? popup.animals : popup.humans;
        var others = family == 0 ? popup.humans : popup.animals;
        for (int e = 0; e < 15; e++) Assert.Equal(e == evolution, pictures[e].ActiveSelf);
        Assert.All(others, p => Assert.False(p.ActiveSelf));
        var row = (family == 0 ? popup.AnimalLevelData.animal_levels : popup.AnimalLevelData.human_levels)[evolution];
        string damage = Utils.GetNumberAroundString(row.damage), hp = Utils.GetNumberAroundString(row.hp);
        Assert.Equal(damage, popup.txt_damage.Content);
        Assert.Equal(hp, popup.txt_hp.Content);
    }

    /// <summary>
    /// The popup writes amounts in full with separators, where the main button shortens them. The
    /// last row gives 20 × 1,000,000,000, which is beyond an int, so the amount has to stay a long
    /// all the way to the label.
    /// </summary>
    [Theory]
    [InlineData(66L, "1,320")]
    [InlineData(50_000L, "1,000,000")]
    [InlineData(1_000_000_000L, "20,000,000,000")]
    public void The_offers_amount_starts_right_of_its_coin_and_fits_its_button(long price, string shown)
    {
        using var game = Begin();
        game.Board.price_animal = price;
        game.Board.price_human = 40;
        var popup = game.Hub.NewLevelPopup!;
        popup.Show(new List<int> { 0, 6 });
        // The amount is filled in about half a second after opening, so the layout is measured
        // only once the final text is there.
        game.Run(0.7f);
        Assert.Equal(shown, popup.txt_add_coin.Content);
        var button = game.Find("UI/NewLevelPopup/main/btn_add_coin").GetComponent<RectTransform>()!.GetCanvasRect();
        var coin = game.Find("UI/NewLevelPopup/main/btn_add_coin/coin").GetComponent<RectTransform>()!.GetCanvasRect();
        var label = popup.txt_add_coin.RectTransform.GetCanvasRect();
        Assert.Equal(TextAlignment.MiddleLeft, popup.txt_add_coin.Alignment);
        Assert.True(label.X >= coin.XMax, $"the amount's box {label} starts on the coin {coin}");
        Assert.True(label.XMax <= button.XMax, $"the amount's box {label} leaves the button {button}");
        // Drawn as wide as its characters at most: within its box (in the popup's own units, whatever its scale now).
        float box = popup.txt_add_coin.RectTransform.SizeDelta.X;
        // The longest case, 20,000,000,000, has 14 characters; their count times font size times
        // GlyphWidth estimates the drawn width, with half a unit allowed for rounding.
        Assert.True(shown.Length * popup.txt_add_coin.FontSize * NewLevelPopup.GlyphWidth <= box + 0.5f, $"{shown} at {popup.txt_add_coin.FontSize} in {box}");
    }

    /// <summary>
    /// The two runs straddle the half second: after 0.4 s the label must not yet show the offer,
    /// after 0.6 s it must. The amount is 20 × 66 = 1320, where the cheaper price would give 800.
    /// </summary>
    [Fact]
    public void Half_a_second_after_opening_the_offer_is_twenty_times_the_dearer_price()
    {
        using var game = Begin();
        game.Board.price_animal = 66;
        game.Board.price_human = 40;
        var popup = game.Hub.NewLevelPopup!;
        popup.Show(new List<int> { 0, 1 });
        game.Run(0.4f);
        Assert.NotEqual("1,320", popup.txt_add_coin.Content);
        game.Run(0.2f);
        Assert.Equal(1320, popup.coin_add_video);
        Assert.Equal("1,320", popup.txt_add_coin.Content);
    }

    [Fact]
    public void Closing_the_new_evolution_points_at_the_book()
    {
        using var game = Begin();
        var popup = game.Hub.NewLevelPopup!;
        popup.Show(new List<int> { 0, 1 });
        game.Run(1f);   // the panel comes up after the merge's burst
        game.Tap("UI/NewLevelPopup/main/btn_close");
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(game.Hub.btn_dictionary!.IsPlaying("btn_dictionary"));
    }

    /// <summary>
    /// A failed offer must not close the popup, so the player can still try again or close it
    /// without a reward.
    /// </summary>
    [Fact]
    public void The_new_evolution_offer_without_a_video_says_try_again_and_stays_open()
    {
        using var game = Begin(coins: 300);
        var popup = game.Hub.NewLevelPopup!;
        popup.Show(new List<int> { 0, 1 });
        game.Run(1f);
        game.Tap("UI/NewLevelPopup/main/btn_add_coin");
        game.Step(3);
        Assert.Equal("Try again!", game.Hub.NotiPopup!.txtNoti.Content);
        Assert.Equal(300, game.Hub.long_coin);
        Assert.True(popup.GameObject.ActiveSelf);
    }
}
