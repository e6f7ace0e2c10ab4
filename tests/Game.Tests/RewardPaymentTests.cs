/*
 * Plays out each offer from tap to payment in a running game whose ad SDK fills every request but
 * leaves rewarding to the test. WithVideos starts the game and waits until a video is ready, a
 * test opens or taps its offer, and Watch carries the shown video through to its reward. The
 * balance is then compared in memory and, for the gift, in the store and on the money label too.
 * The last test closes the video without a reward and expects the balance to stay as it was.
 */
using BeastsAndBows.Game;
using BeastsAndBows.Sdks.Ads;
using static BeastsAndBows.Game.Tests.ScreensFixture;

namespace BeastsAndBows.Game.Tests;

/// <summary>The three video offers paid through the real ads facade: the gift, the add-coin button, the new-evolution offer.</summary>
public class RewardPaymentTests
{
    /// <summary>
    /// AutoReward is off, so a video pays only when the test says so. The two delays of 0.1 s fit
    /// well inside the 1.2 s run; tapping earlier could find no video loaded. The caller disposes
    /// the game.
    /// </summary>
    static TestGame WithVideos(int level = 5, long coins = 100)
    {
        var game = new TestGame { AdOptions = new() { Fill = AdFill.Always, InitializeDelay = 0.1f, LoadDelay = 0.1f, AutoReward = false } };
        Begin(level, coins, game: game);
        game.Run(1.2f);   // the SDK starts, the first video loads, the add-coin label is set
        return game;
    }

    /// <summary>
    /// Call this straight after tapping an offer: the first step brings the video up, and the last
    /// three let the reward reach the game before the caller checks it.
    /// </summary>
    static void Watch(TestGame game)
    {
        game.Step();
        Assert.True(game.Ads.Showing is { IsRewarded: true });
        Assert.True(game.Ads.RewardThenHide());
        game.Step(3);
    }

    [Fact]
    public void A_watched_gift_beyond_the_32_bit_range_is_paid_in_full_and_closes_the_popup()
    {
        using var game = WithVideos(coins: 100);
        var popup = game.Hub.GiftPopup!;
        // Three billion is above int.MaxValue (2,147,483,647), so a narrowing to int anywhere
        // between popup, balance and stored text would give a wrong sum.
        popup.Show(3_000_000_000L);
        game.Run(0.3f);
        int coinSounds = Count(game, "coin");
        game.Tap("UI/GiftPopup/main/btn_claim");
        Watch(game);
        Assert.Equal(3_000_000_100L, game.Hub.long_coin);
        Assert.Equal(3_000_000_100L.ToString(), game.Store.GetString("long_coin"));
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(Count(game, "coin") > coinSounds);
        Assert.Same(popup.Transform, popup.par!.Transform.Parent);   // taken back by the closing
        game.Run(2f);
        Assert.Equal("3000000100", game.Hub.PanelMoney!.txtCoin.Content);
    }

    [Fact]
    public void Each_watched_add_coin_video_pays_the_amount_on_the_button_again()
    {
        using var game = WithVideos(level: 5, coins: 1000);
        // The amount is read before the first tap and reused for both payments, so the second
        // video must pay the same sum as the first.
        long amount = game.Hub.coin_add_video;
        Assert.True(amount > 0);
        game.Tap("UI/start_ui/extras/btn_add_coin");
        Watch(game);
        Assert.Equal(1000 + amount, game.Hub.long_coin);
        game.Run(1.5f);   // the next video loads
        game.Tap("UI/start_ui/extras/btn_add_coin");
        Watch(game);
        Assert.Equal(1000 + 2 * amount, game.Hub.long_coin);
        Assert.True(game.Hub.btn_add_coin!.ActiveSelf);
    }

    [Fact]
    public void The_new_evolution_offer_pays_and_the_popup_stays_open()
    {
        using var game = WithVideos(coins: 50);
        // Both prices are fixed before the popup opens so that the payment is a known number: 1320
        // on top of 50 coins, 1370 in all.
        game.Board.price_animal = 66;
        game.Board.price_human = 40;
        var popup = game.Hub.NewLevelPopup!;
        popup.Show(new List<int> { 1, 3 });
        game.Run(1f);   // the panel comes up after the merge's burst
        game.Tap("UI/NewLevelPopup/main/btn_add_coin");
        Watch(game);
        Assert.Equal(50 + 1320, game.Hub.long_coin);
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_video_closed_before_its_reward_pays_no_gift()
    {
        using var game = WithVideos(coins: 100);
        var popup = game.Hub.GiftPopup!;
        popup.Show(5000L);
        game.Run(0.3f);
        game.Tap("UI/GiftPopup/main/btn_claim");
        game.Step();
        // Closing without RewardThenHide is the only difference from a paid gift; the popup must
        // stay open so that the gift can still be claimed.
        Assert.True(game.Ads.Hide());
        game.Run(1.5f);   // a late reward would still count for a moment
        Assert.Equal(100, game.Hub.long_coin);
        Assert.Equal("Try again", game.Hub.NotiPopup!.txtNoti.Content);
        Assert.True(popup.GameObject.ActiveSelf);
    }
}
