/*
 * Checks the daily reward popup: which card is today's, what the cards say, and how the plain
 * claim and the video claim pay. Open starts a seeded game with 100 coins and shows the popup for
 * a chosen login day, so the expected balance is 100 plus that day's reward. The tests then tap
 * the popup's buttons by path and read the balance, day_claimed and the popup's claimed flag. Once
 * either claim has paid, a further tap on the plain claim must add nothing.
 */
using BeastsAndBows.Game;
using BeastsAndBows.Sdks.Ads;

namespace BeastsAndBows.Game.Tests;

/// <summary>The daily reward's week: today's card, the past days, the future days and the two claims.</summary>
public class DailyRewardTests
{
    const string Popup = "UI/DailyRewardPopup";

    /// <summary>
    /// Save data and advert options are set before Start, so the game begins with them. Show is
    /// called directly with the day wanted, which spares the test from moving a calendar.
    /// </summary>
    static TestGame Open(int day, long coins = 100, AdMediationOptions? ads = null)
    {
        var game = new TestGame();
        if (ads != null) game.AdOptions = ads;
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}", coins, level: 3);
        game.Start(frames: 5);
        game.Run(1.2f);   // the first start only counts the install day, so nothing opens by itself
        game.Hub.DailyRewardPopup!.Show(day);
        game.Run(0.3f);
        return game;
    }

    /// <summary>
    /// Card names count from 1, while the popup's lists and its today index count from 0.
    /// </summary>
    static string Day(int k) => Popup + "/main/day_" + k;

    /// <summary>
    /// The index is (day - 1) % 7. Day 38 gives 37 % 7 = 2, the third card with 7000, the same as
    /// day 3; day 15 is back at the first card.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2000)]
    [InlineData(2, 1, 3000)]
    [InlineData(3, 2, 7000)]
    [InlineData(4, 3, 5000)]
    [InlineData(5, 4, 6000)]
    [InlineData(6, 5, 7000)]
    [InlineData(7, 6, 12000)]
    [InlineData(8, 0, 2000)]
    [InlineData(14, 6, 12000)]
    [InlineData(15, 0, 2000)]
    [InlineData(38, 2, 7000)]
    public void The_week_runs_in_a_cycle_from_the_login_day_count(int day, int index, int reward)
    {
        using var game = Open(day);
        var popup = game.Hub.DailyRewardPopup!;
        Assert.Equal(index, popup.today);
        Assert.Same(popup.btns[index].Transform, popup.highlight.Transform.Parent);
        Assert.Equal(0, popup.highlight.Transform.SiblingIndex);
        // Past cards are switched off, today's and later ones stay on. With index 2 that means
        // cards 0 and 1 off and 2 to 6 on.
        for (int k = 0; k < 7; k++) Assert.Equal(k >= index, popup.btns[k].Interactable);

        game.Tap(Popup + "/main/btn_claim");
        Assert.Equal(100 + reward, game.Hub.long_coin);
        Assert.Equal(day, game.Hub.day_claimed);
        // The balance changes at once, but the counter on screen is given a second to arrive at
        // it.
        game.Run(1f);
        Assert.Equal((100 + reward).ToString(), game.Hub.PanelMoney!.txtCoin.Content);
    }

    /// <summary>
    /// The short form leaves 2000 and 3000 whole and turns 5000 into 5K. Inactive texts are
    /// included, so every copy of an amount on a card has to agree.
    /// </summary>
    [Fact]
    public void Every_card_shows_its_reward_in_the_short_form_of_every_amount()
    {
        using var game = Open(1);
        var expected = new[] { "2000", "3000", "7K", "5K", "6K", "7K", "12K" };
        var popup = game.Hub.DailyRewardPopup!;
        for (int k = 0; k < 7; k++)
            Assert.All(popup.txt_coin[k].GameObject.GetComponentsInChildren<Engine.UI.Text>(true), t => Assert.Equal(expected[k], t.Content));
    }

    /// <summary>
    /// Today is day 3. Later cards must stay pressable for the message to appear, which is why they
    /// are not switched off like the past ones.
    /// </summary>
    [Fact]
    public void A_future_day_says_it_comes_later_and_a_past_or_present_one_does_nothing()
    {
        using var game = Open(3);
        var toast = game.Hub.NotiPopup!;
        for (int k = 4; k <= 7; k++)
        {
            // The toast is hidden before each tap, otherwise one left over from the last card
            // would pass for a new one.
            toast.GameObject.SetActive(false);
            game.Tap(Day(k));
            Assert.True(toast.GameObject.ActiveSelf);
            Assert.Equal("The next day's reward", toast.txtNoti.Content);
            Assert.Equal(toast.failColor, toast.txtNoti.Color);
        }
        for (int k = 1; k <= 3; k++)
        {
            toast.GameObject.SetActive(false);
            game.Tap(Day(k));
            Assert.False(toast.GameObject.ActiveSelf);
        }
        Assert.Equal(100, game.Hub.long_coin);
    }

    /// <summary>
    /// The popup is still open right after the first tap, so a second tap can reach the button
    /// before it closes; only one reward of 12000 may be added.
    /// </summary>
    [Fact]
    public void The_plain_claim_pays_once_with_a_coin_sound_and_closes_a_moment_later()
    {
        using var game = Open(7);
        game.Tap(Popup + "/main/btn_claim");
        game.Tap(Popup + "/main/btn_claim");
        Assert.Equal(100 + 12000, game.Hub.long_coin);
        Assert.Contains(game.Audio.Played, p => p.Clip == "coin");
        Assert.True(game.Find(Popup).ActiveSelf);
        game.Run(0.25f);
        Assert.False(game.Find(Popup).ActiveSelf);
        Assert.Equal(100 + 12000, game.Hub.long_coin);
    }

    /// <summary>
    /// A day_claimed of -1 means that no day has been claimed. The wait of 0.5 s is longer than the
    /// 0.25 s in which a paid claim closes the popup, so a wrongly started closing would show.
    /// </summary>
    [Fact]
    public void A_failed_video_pays_nothing_and_leaves_both_claims_usable()
    {
        using var game = Open(3);
        game.Tap(Popup + "/main/btn_claimx2");
        Assert.Equal("Try again", game.Hub.NotiPopup!.txtNoti.Content);
        Assert.Equal(100, game.Hub.long_coin);
        Assert.Equal(-1, game.Hub.day_claimed);
        Assert.False(game.Hub.DailyRewardPopup!.claimed);
        game.Run(0.5f);
        Assert.True(game.Find(Popup).ActiveSelf);
        game.Tap(Popup + "/main/btn_claim");
        Assert.Equal(100 + 7000, game.Hub.long_coin);
    }

    /// <summary>
    /// With AutoReward off, the video stays on screen until the test ends it by RewardThenHide.
    /// That lets the test see that nothing is paid while it plays and that 7000 comes only with the
    /// reward.
    /// </summary>
    [Fact]
    public void A_watched_video_pays_the_same_reward_as_the_plain_claim_once()
    {
        using var game = Open(3, ads: new() { Fill = AdFill.Always, AutoReward = false });
        game.Run(1.5f);   // the first video has loaded
        game.Tap(Popup + "/main/btn_claimx2");
        Assert.NotNull(game.Ads.Showing);
        Assert.Equal(100, game.Hub.long_coin);
        Assert.True(game.Ads.RewardThenHide());
        game.Run(0.1f);
        Assert.Equal(100 + 7000, game.Hub.long_coin);
        Assert.Equal(3, game.Hub.day_claimed);
        Assert.True(game.Hub.DailyRewardPopup!.claimed);
        // The day already counts as claimed, so this tap may not pay again; the popup must be
        // closed soon after and the balance unchanged.
        game.Tap(Popup + "/main/btn_claim");
        game.Run(0.3f);
        Assert.False(game.Find(Popup).ActiveSelf);
        Assert.Equal(100 + 7000, game.Hub.long_coin);
    }

    /// <summary>
    /// Closing is not a claim: day_claimed stays at -1 and the balance at 100.
    /// </summary>
    [Fact]
    public void Closing_without_claiming_leaves_the_day_open()
    {
        using var game = Open(2);
        game.Tap(Popup + "/main/btn_close");
        Assert.False(game.Find(Popup).ActiveSelf);
        Assert.Equal(100, game.Hub.long_coin);
        Assert.Equal(-1, game.Hub.day_claimed);
    }
}
