/*
 * Exercises popups through taps on their interface paths or through their own methods, and checks
 * the effects on the hub, the board and the test device. The device records addresses in
 * OpenedUrls or RefusedUrls, so the rating tests can tell exactly what would have been opened. The
 * shop tests compare its cards with the board's prices and the free positions. Begin, TextOf,
 * Shown and Count come from the static import of ScreensFixture.
 */
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;
using static BeastsAndBows.Game.Tests.ScreensFixture;

namespace BeastsAndBows.Game.Tests;

/// <summary>The rating prompt, the coin shop and the main screen's buttons that open the popups.</summary>
public class RatingAndShopTests
{
    const string Rating = "UI/RatingPopup/main/";

    /// <summary>
    /// Zero stands for pressing the rate button without choosing a star. It takes the same path as
    /// one to three stars: thanks, no store page, and the prompt still counts as answered.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Four_and_five_stars_open_the_store_page_and_fewer_are_thanked(int stars, bool store)
    {
        using var game = Begin();
        var popup = game.Hub.RatingPopup!;
        popup.Show(null);
        // Gives the popup time to grow in before its stars and button are tapped.
        game.Run(0.3f);
        Assert.Equal("Enjoying Beasts & Bows?", popup.txt_title!.Content);
        if (stars > 0) game.Tap(Rating + "star_" + stars);
        game.Tap(Rating + "btn_rate");

        if (store)
        {
            // Comparing whole arrays also proves that the page was opened once and not twice.
            Assert.Equal(new[] { StoreSettings.DefaultDetailsPageAddress + DeviceDefaults.ApplicationId }, game.Device.OpenedUrls);
            Assert.False(game.Hub.NotiPopup!.GameObject.ActiveSelf);
        }
        else
        {
            Assert.Empty(game.Device.OpenedUrls);
            Assert.Equal("Thank you!", game.Hub.NotiPopup!.txtNoti.Content);
            Assert.Equal(game.Hub.NotiPopup.successColor, game.Hub.NotiPopup.txtNoti.Color);
        }
        // Holds for both outcomes: any press of the rate button stores the answer and closes the
        // popup, so the player is not asked again.
        Assert.True(game.Hub.rate_use);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Choosing_stars_fills_that_many_and_hides_the_hand(int count)
    {
        using var game = Begin();
        var popup = game.Hub.RatingPopup!;
        popup.Show(null);
        Assert.True(popup.hand!.ActiveSelf);
        // Filling all five first makes the smaller choices prove that stars above the new count
        // are emptied again, not just that lower ones are filled.
        popup.SelectStar(5);
        popup.SelectStar(count);
        // The stars list counts from 0 while the choice counts from 1, so a choice of 3 fills
        // indices 0, 1 and 2.
        for (int k = 0; k < 5; k++) Assert.Equal(k < count, popup.stars[k].ActiveSelf);
        Assert.False(popup.hand.ActiveSelf);
        Assert.Equal(count, popup.count);
    }

    [Fact]
    public void The_title_uses_the_product_name_of_the_device()
    {
        using var game = new TestGame(device: new FixedDeviceFacts { ProductName = "Other Game" });
        // The return value is dropped because Begin starts the game passed in, which the using
        // above already owns and disposes.
        Begin(game: game);
        game.Hub.RatingPopup!.Show(null);
        Assert.Equal("Enjoying Other Game?", game.Hub.RatingPopup.txt_title!.Content);
    }

    [Fact]
    public void The_identifier_is_escaped_into_the_address()
    {
        // The & and = in the identifier would otherwise add a parameter of their own to the query.
        // Escaped as %26 and %3D they stay part of the identifier.
        using var game = new TestGame(device: new FixedDeviceFacts { ApplicationId = "com.example.game&x=1" });
        Begin(game: game);
        var popup = game.Hub.RatingPopup!;
        popup.Show(null);
        popup.SelectStar(5);
        popup.RateUs();
        Assert.Equal(new[] { StoreSettings.DefaultDetailsPageAddress + "com.example.game%26x%3D1" }, game.Device.OpenedUrls);
    }

    [Fact]
    public void A_configured_address_that_is_not_a_web_page_is_refused_and_the_prompt_still_closes()
    {
        using var game = Begin();
        // DetailsPageAddress is static and outlives this game, so the finally block has to put it
        // back, even after a failed assert, or later tests would use the file address.
        string before = StoreSettings.DetailsPageAddress;
        try
        {
            StoreSettings.DetailsPageAddress = "file:///etc/passwd?";
            var popup = game.Hub.RatingPopup!;
            popup.Show(null);
            popup.SelectStar(4);
            popup.RateUs();
            Assert.Empty(game.Device.OpenedUrls);
            // The address has to reach the device and be turned down there; an empty OpenedUrls
            // alone would also fit a prompt that never tried.
            Assert.Single(game.Device.RefusedUrls);
            Assert.True(game.Hub.rate_use);
            Assert.False(popup.GameObject.ActiveSelf);
        }
        finally { StoreSettings.DetailsPageAddress = before; }
    }

    /// <summary>
    /// Null, empty and blank values fall back to the default address, and anything else is used
    /// with the spaces around it trimmed.
    /// </summary>
    [Theory]
    [InlineData(null, StoreSettings.DefaultDetailsPageAddress)]
    [InlineData("", StoreSettings.DefaultDetailsPageAddress)]
    [InlineData("   ", StoreSettings.DefaultDetailsPageAddress)]
    [InlineData(" https://store.example/app?id= ", "https://store.example/app?id=")]
    public void The_environment_may_replace_the_store_address(string? value, string address)
    {
        Assert.Equal(address, StoreSettings.FromEnvironment(value));
    }

    [Fact]
    public void The_shop_sells_the_boards_allies_at_its_prices_and_the_videos_coins()
    {
        using var game = Begin(coins: 5000);
        game.Tap("UI/start_ui/extras/btn_shop");
        var shop = game.Hub.ShopPopup!;
        Assert.True(shop.GameObject.ActiveSelf);
        const string items = "UI/ShopPopup/main/";
        // Kept from before the purchase, because buying raises the spawn count and with it the
        // board's price. The balance must drop by this old price and the card must show the new
        // one.
        long price = game.Board.price_animal;
        Assert.Equal(Utils.GetNumberAroundString(price), TextOf(game, items + "item_animal/txt_amount"));
        Assert.Equal(Utils.GetNumberAroundString(game.Board.price_human), TextOf(game, items + "item_human/txt_amount"));
        Assert.Equal("+" + Utils.GetNumberAroundString(game.Hub.coin_add_video), TextOf(game, items + "item_video_coins/txt_amount"));
        // Nothing on sale that cannot be bought: no card without a button behind it.
        Assert.DoesNotContain(shop.GameObject.GetComponentsInChildren<Text>(true), t => t.Content.Contains("SOON", StringComparison.Ordinal));

        int allies = game.Board.allies.Count;
        game.Tap(items + "item_animal");
        Assert.Equal(allies + 1, game.Board.allies.Count);
        Assert.Equal(5000 - price, game.Hub.long_coin);
        game.Step();
        Assert.Equal(Utils.GetNumberAroundString(game.Board.price_animal), TextOf(game, items + "item_animal/txt_amount"));
    }

    [Fact]
    public void A_full_board_leaves_only_the_videos_coins_in_the_shop()
    {
        // Fifteen allies on positions 0 to 14 fill the board. Types alternate and evolutions run
        // through 2, 3 and 4.
        var entries = Enumerable.Range(0, 15).Select(i => (i % 2, 2 + i % 3, i)).ToArray();
        using var game = TestGame.Begin(new Profile { Team = Profile.TeamOf(entries), Coins = 5000, Level = 5 }, settle: 0.3f);
        game.Hub.ShowShop();
        game.Step();
        Assert.False(Shown(game, "UI/ShopPopup/main/item_animal"));
        Assert.False(Shown(game, "UI/ShopPopup/main/item_human"));
        Assert.True(Shown(game, "UI/ShopPopup/main/item_video_coins"));
    }

    [Theory]
    [InlineData("btn_setting", "SettingPopup")]
    [InlineData("btn_dictionary", "DictionaryPopup")]
    [InlineData("btn_shop", "ShopPopup")]
    public void The_main_screen_buttons_open_their_popups_with_a_click(string button, string popup)
    {
        using var game = Begin();
        // Counted before the tap, since the sounds played so far belong to the same list and only
        // an increase proves that this tap clicked.
        int clicks = Count(game, "click");
        game.Tap("UI/start_ui/extras/" + button);
        Assert.True(game.Find("UI/" + popup).ActiveSelf);
        Assert.True(Count(game, "click") > clicks);
        game.Run(0.3f);
        // The popup's main part grows in from a smaller scale, and 0.3 seconds must be enough for
        // it to reach full size.
        Assert.Equal(1f, game.Find("UI/" + popup + "/main").Transform.LocalScale.X, 3);
    }
}
