/*
 * Checks the coin gift at two levels. The theories on the formula, the factor and the losing
 * streak call GiftPopup's static methods with plain numbers and start no game. The other tests
 * start one, open the popup by a tap or by Show, and read its coin, its label and the player's
 * balance. One profile ties the two together: the formula's 112128 row comes back as the 112K
 * offered after two losses.
 */
using System.Numerics;
using BeastsAndBows.Game;
using static BeastsAndBows.Game.Tests.ScreensFixture;

namespace BeastsAndBows.Game.Tests;

/// <summary>The coin gift: its amount, how it shows, and what closing or a failed video leaves behind.</summary>
public class GiftTests
{
    [Theory]
    // level reached, human and animal spawn counts, animal and human level, losses in a row, gift
    [InlineData(0, 0, 1, 1, 1, 0, 128)]             // a fresh profile
    [InlineData(10, 9, 4, 5, 4, 2, 112128)]         // a = 6, t1 = 38400, t2 = 8192, m = 6 + 3
    [InlineData(3, 4, 9, 2, 3, 0, 6 * 576 + 2 * 512)]      // a = 6, t2 = 4 × 8 × 16
    [InlineData(22, 0, 5, 1, 1, 1, 15 * 64)]        // a root of 0 leaves only the evolutions' part
    public void The_gift_follows_the_formula(int lu, int humans, int animals, int animalLevel, int humanLevel, int streak, long gift)
    {
        // The parts combine as t1 + m × t2: the second row is 38400 + 9 × 8192 = 112128, and the
        // first, with no spawns, is 0 + 2 × 64.
        Assert.Equal(gift, GiftPopup.GiftAmount(lu, humans, animals, animalLevel, humanLevel, streak));
    }

    /// <summary>
    /// The factor is a level part plus a streak part. The level part climbs to 25 at level 21, then
    /// falls to 15 from 22 on; the streak part starts from the 2 of level 0 and stops growing at
    /// ten losses, so 25 losses still give 2 + 50.
    /// </summary>
    [Theory]
    // With no team and the first evolutions only, the gift is 64 times the factor.
    [InlineData(4, 0, 2)]
    [InlineData(5, 0, 3)]
    [InlineData(9, 0, 3)]
    [InlineData(10, 0, 6)]
    [InlineData(14, 0, 6)]
    [InlineData(15, 0, 12)]
    [InlineData(19, 0, 12)]
    [InlineData(20, 0, 18)]
    [InlineData(21, 0, 25)]
    [InlineData(22, 0, 15)]
    [InlineData(60, 0, 15)]
    [InlineData(0, 1, 2)]
    [InlineData(0, 2, 2 + 3)]
    [InlineData(0, 3, 2 + 5)]
    [InlineData(0, 4, 2 + 8)]
    [InlineData(0, 5, 2 + 12)]
    [InlineData(0, 6, 2 + 18)]
    [InlineData(0, 7, 2 + 24)]
    [InlineData(0, 8, 2 + 30)]
    [InlineData(0, 9, 2 + 40)]
    [InlineData(0, 10, 2 + 50)]
    [InlineData(0, 25, 2 + 50)]
    public void The_factor_grows_with_the_level_and_the_losing_streak(int lu, int streak, int factor)
    {
        Assert.Equal(64L * factor, GiftPopup.GiftAmount(lu, 0, 0, 1, 1, streak));
    }

    [Fact]
    public void Big_profiles_give_gifts_beyond_the_32_bit_range()
    {
        // Arithmetic done in int would wrap on a profile like this, so the amount has to stay long
        // throughout; the test pins the range, not the exact sum.
        long gift = GiftPopup.GiftAmount(99, 200, 200, 15, 15, 10);
        Assert.True(gift > int.MaxValue, gift.ToString());
    }

    [Theory]
    [InlineData(new bool[0], 0)]
    [InlineData(new[] { false }, 1)]
    [InlineData(new[] { true }, 0)]
    [InlineData(new[] { true, false, false }, 2)]
    [InlineData(new[] { false, true }, 0)]
    [InlineData(new[] { false, false, true, false, false, false }, 3)]
    public void The_losing_streak_counts_back_to_the_last_win(bool[] history, int streak)
    {
        // The newest battle is last in the history. In the final row the count stops at the win in
        // third place, so the two older losses are left out and 3 remain.
        Assert.Equal(streak, GiftPopup.LossStreak(history));
    }

    [Fact]
    public void Tapping_the_gift_after_two_losses_offers_112K_from_the_profile()
    {
        // Same numbers as the formula's 112128 row; its streak of 2 comes from the battles added
        // below.
        using var game = Begin(level: 10, seed: s =>
        {
            s.SetInt("human_spawn_count", 9);
            s.SetInt("animal_spawn_count", 4);
            s.SetInt("animal_level", 5);
            s.SetInt("human_level", 4);
        });
        // The run's last battles were lost; the next load of the board shows the gift.
        WinPopup.win_chains.AddRange(new[] { true, false, false });
        WinPopup.isWin = false;
        game.World.LoadScene(0);
        // The load and the board's set-up take several frames, so the gift is looked for after
        // five.
        game.Step(5);
        var gift = game.Find("gift");
        Assert.True(gift.ActiveSelf);
        game.Tap(game.ScreenPointOf(gift.Transform.Position + new Vector3(0f, 0.45f, 0f)));
        var popup = game.Hub.GiftPopup!;
        Assert.True(popup.GameObject.ActiveSelf);
        // The popup keeps the rounded amount, not just its label: 112128 drops to 112000.
        Assert.Equal(112000, popup.coin);
        Assert.Equal("112K", popup.txt_coin.Content);
    }

    [Fact]
    public void A_fresh_profile_is_offered_128()
    {
        using var game = new TestGame();
        game.Start(frames: 5);
        // Null means no amount is handed in, so the popup works it out from the profile.
        game.Hub.GiftPopup!.Show(null);
        Assert.Equal(128, game.Hub.GiftPopup.coin);
        Assert.Equal("128", game.Hub.GiftPopup.txt_coin.Content);
    }

    [Theory]
    [InlineData(4999L, "4999")]
    [InlineData(112128L, "112K")]
    [InlineData(3_456_789_012L, "3B")]
    public void An_amount_handed_in_replaces_the_formula_and_is_rounded_down(long given, string shown)
    {
        using var game = Begin();
        game.Hub.GiftPopup!.Show(given);
        // Rounding cuts rather than rounds to nearest: 3,456,789,012 shows as 3B, while 4999 is
        // short enough to stay whole.
        Assert.Equal(Utils.GetNumberAround(given), game.Hub.GiftPopup.coin);
        Assert.Equal(shown, game.Hub.GiftPopup.txt_coin.Content);
    }

    [Fact]
    public void Closing_without_claiming_pays_nothing_and_keeps_the_sparks_under_the_popup()
    {
        using var game = Begin(coins: 777);
        var popup = game.Hub.GiftPopup!;
        popup.Show(null);
        game.Run(0.3f);
        game.Tap("UI/GiftPopup/main/btn_close");
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(777, game.Hub.long_coin);
        Assert.Same(popup.Transform, popup.par!.Transform.Parent);
    }

    [Fact]
    public void A_video_that_fails_says_try_again_and_pays_nothing()
    {
        using var game = Begin(coins: 777);
        var popup = game.Hub.GiftPopup!;
        popup.Show(null);
        game.Run(0.3f);
        game.Tap("UI/GiftPopup/main/btn_claim");
        game.Step(3);
        Assert.True(game.Hub.NotiPopup!.GameObject.ActiveSelf);
        Assert.Equal("Try again", game.Hub.NotiPopup.txtNoti.Content);
        Assert.Equal(game.Hub.NotiPopup.failColor, game.Hub.NotiPopup.txtNoti.Color);
        Assert.Equal(777, game.Hub.long_coin);
        // The popup stays open after the failure, so the gift is still on offer.
        Assert.True(popup.GameObject.ActiveSelf);
    }
}
