/*
 * Checks how the result popup turns a battle's coins into a bonus, and what it shows, reports and
 * opens afterwards. The first tests feed WinPopup's static functions with tables: factor by level,
 * addition by loss streak, and the rounded product. Open then builds a game, sets the battle coins
 * and earlier results, and shows the popup, so the later tests see those pieces combined. The
 * history in win_chains, the flag isWin and the amount in coin are static, so they belong to
 * WinPopup and not to one popup.
 */
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>The result popup's bonus: factors by level, the loss-streak additions, the rounding and the events.</summary>
public class ResultBonusTests
{
    /// <summary>
    /// The second argument is the factor in force before, returned where the table has no entry;
    /// 0.25 is no factor of the table, so it shows up clearly at level 1. The factor does not
    /// simply rise with the level: it peaks at 22 for levels 19 and 20 and falls to 6 from 25.
    /// </summary>
    [Theory]
    [InlineData(25, 6f)]
    [InlineData(60, 6f)]
    [InlineData(24, 10f)]
    [InlineData(23, 10f)]
    [InlineData(22, 10f)]
    [InlineData(21, 20f)]
    [InlineData(20, 22f)]
    [InlineData(19, 22f)]
    [InlineData(18, 20f)]
    [InlineData(17, 20f)]
    [InlineData(16, 15f)]
    [InlineData(15, 15f)]
    [InlineData(14, 10f)]
    [InlineData(12, 10f)]
    [InlineData(11, 10f)]
    [InlineData(10, 10f)]
    [InlineData(9, 5f)]
    [InlineData(7, 5f)]
    [InlineData(6, 2f)]
    [InlineData(5, 2f)]
    [InlineData(4, 1.5f)]
    [InlineData(2, 1.5f)]
    [InlineData(1, 0.25f)]   // level 1 keeps whatever the factor was
    public void The_win_factor_by_level(int L, float factor) => Assert.Equal(factor, WinPopup.WinFactor(L, 0.25f));

    /// <summary>
    /// Levels 1 to 4 keep the previous factor, while for a win only level 1 does. The bands also
    /// end at other levels than those for a win, so the two tables cannot share their limits.
    /// </summary>
    [Theory]
    [InlineData(25, 6f)]
    [InlineData(24, 6f)]
    [InlineData(23, 6f)]
    [InlineData(22, 10f)]
    [InlineData(21, 18f)]
    [InlineData(20, 15f)]
    [InlineData(17, 15f)]
    [InlineData(15, 15f)]
    [InlineData(14, 13f)]
    [InlineData(12, 13f)]
    [InlineData(11, 7f)]
    [InlineData(10, 7f)]
    [InlineData(9, 4f)]
    [InlineData(7, 4f)]
    [InlineData(6, 2f)]
    [InlineData(5, 2f)]
    [InlineData(4, 0.25f)]
    [InlineData(2, 0.25f)]
    [InlineData(1, 0.25f)]
    public void The_loss_factor_by_level_before_the_streak(int L, float factor) => Assert.Equal(factor, WinPopup.LossFactor(L, 0.25f));

    /// <summary>
    /// The steps are listed one by one up to ten losses. From there the addition stays at 30, as
    /// the row with 31 shows.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.5f)]
    [InlineData(3, 3f)]
    [InlineData(4, 4f)]
    [InlineData(5, 7f)]
    [InlineData(6, 10f)]
    [InlineData(7, 15f)]
    [InlineData(8, 20f)]
    [InlineData(9, 25f)]
    [InlineData(10, 30f)]
    [InlineData(31, 30f)]
    public void A_streak_of_losses_softens_the_next_bonus(int streak, float added) => Assert.Equal(added, WinPopup.StreakAddition(streak));

    /// <summary>
    /// The newest result stands last and true is a win. The count runs from the end, so { false,
    /// true, false, false, false } gives 3 and the loss before the win is ignored. An empty history
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], 0)]
    [InlineData(new[] { true }, 0)]
    [InlineData(new[] { false }, 1)]
    [InlineData(new[] { false, false, true }, 0)]
    [InlineData(new[] { true, false, false }, 2)]
    [InlineData(new[] { false, true, false, false, false }, 3)]
    [InlineData(new[] { false, false, false, false }, 4)]
    public void The_streak_counts_the_losses_back_to_the_last_win(bool[] chain, int streak) => Assert.Equal(streak, WinPopup.LossStreak(chain));

    /// <summary>
    /// 1.5 x 333 = 499.5 becomes 499. Near 66 billion neighbouring floats lie 4096 apart, so 22 x
    /// 3,000,000,000 lands on 65,999,998,976; calculating in double or decimal would break this
    /// row.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 12000L, 18000L)]
    [InlineData(10f, 12000L, 120000L)]
    [InlineData(1f, 0L, 0L)]
    [InlineData(1.5f, 333L, 499L)]   // single precision, cut towards zero
    [InlineData(22f, 3_000_000_000L, 65_999_998_976L)]   // single precision, not 66 billion
    public void The_bonus_base_is_the_factor_times_the_battle_coins(float factor, long coins, long bonusBase) =>
        Assert.Equal(bonusBase, WinPopup.BonusBase(factor, coins));

    /// <summary>
    /// The level played is reached + 1. Coins and earlier results must be in place before Show,
    /// which reads them and adds this battle's result to win_chains itself. The events are cleared
    /// just before it, so those of the start do not mix with those of the popup.
    /// </summary>
    static TestGame Open(int reached, long battleCoins, bool win, params bool[] earlier)
    {
        var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}", coins: 100, level: reached);
        game.Start(frames: 5);
        game.Board.coin = battleCoins;
        WinPopup.win_chains.AddRange(earlier);
        game.Events.Clear();
        game.Hub.WinPopup!.Show(win);
        game.Step();
        return game;
    }

    /// <summary>
    /// Keeps the events whose names start with level_, so others sent while the popup opens do not
    /// disturb the exact comparisons.
    /// </summary>
    static List<(string, string, string)> LevelEvents(TestGame game) =>
        game.Events.Where(e => e.name.StartsWith("level_", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// A loss adds the streak's share to the level's factor, and the current loss counts. Three
    /// earlier losses at level 10 therefore give 7 + 4 = 11. Where the level sets no factor, the
    /// starting value of 1 is used: 1 + 1 = 2 for a first loss at level 3.
    /// </summary>
    [Theory]
    // reached, win, losses before, factor, badge shown
    [InlineData(0, true, 0, 1f, false)]      // level 1: the factor and the badge keep their state
    [InlineData(3, true, 0, 1.5f, true)]
    [InlineData(21, true, 0, 10f, true)]
    [InlineData(9, false, 3, 11f, false)]    // a fourth loss in a row at level 10: 7 + 4
    [InlineData(2, false, 0, 2f, false)]     // level 3, first loss: unchanged 1 + 1
    [InlineData(24, false, 9, 36f, false)]   // level 25, a tenth loss: 6 + 30
    public void Opening_sets_the_factor_the_badge_and_the_bonus_base(int reached, bool win, int lossesBefore, float factor, bool badge)
    {
        using var game = Open(reached, 12345, win, Enumerable.Repeat(false, lossesBefore).ToArray());
        var popup = game.Hub.WinPopup!;
        Assert.Equal(factor, popup.x10Coin);
        Assert.Equal(badge, popup.bonus_x10_coin.ActiveSelf);
        // Opening rounds the battle coins down from 12345 to 12000 on the board itself, and the
        // bonus is built on the rounded amount: 11 x 12000 = 132000 in the row with factor 11.
        Assert.Equal(12000L, game.Board.coin);
        Assert.Equal((long)(factor * 12000L), WinPopup.coin);
        Assert.All(popup.txt_coin_levels, t => Assert.Equal("+12K", t.Content));
        Assert.Equal(win, popup.win_obj.ActiveSelf);
        Assert.Equal(!win, popup.lose_obj.ActiveSelf);
    }

    [Fact]
    public void A_win_reports_the_level_completed()
    {
        using var game = Open(0, 500, win: true);
        Assert.Equal(new[] { ("level_completed", "level", "1") }, LevelEvents(game));
        Assert.True(WinPopup.isWin);
        // The history holds this one win, so Show has added it exactly once to a list that was
        // empty after the start.
        Assert.Equal(new[] { true }, WinPopup.win_chains);
    }

    [Fact]
    public void A_loss_at_level_two_hides_the_roulette_and_offers_a_retry_at_once()
    {
        using var game = Open(1, 500, win: false);
        var popup = game.Hub.WinPopup!;
        // The second event carries the level as its key and the length of the streak as its value,
        // with this loss already counted.
        Assert.Equal(new[] { ("level_failed", "level", "2"), ("level_failed_count", "2", "1") }, LevelEvents(game));
        Assert.False(popup.bonus.ActiveSelf);
        Assert.False(popup.btn_next.GameObject.ActiveSelf);
        Assert.True(popup.btn_next_lose_lv3.GameObject.ActiveSelf);
        Assert.False(WinPopup.isWin);
    }

    [Fact]
    public void A_loss_further_on_counts_the_streak_and_keeps_the_roulette()
    {
        // The first false is this battle's loss; the three values after it are the earlier
        // results, a win and two losses. Together with the new loss the streak is 3.
        using var game = Open(6, 500, false, true, false, false);
        var popup = game.Hub.WinPopup!;
        Assert.Equal(new[] { ("level_failed", "level", "7"), ("level_failed_count", "7", "3") }, LevelEvents(game));
        Assert.True(popup.bonus.ActiveSelf);
        Assert.False(popup.btn_next_lose_lv3.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_popup_grows_in_after_a_pause_and_the_next_button_two_seconds_later()
    {
        using var game = Open(4, 9000, win: false);
        var popup = game.Hub.WinPopup!;
        Assert.Equal(0f, popup.main.LocalScale.X);
        Assert.False(popup.btn_next.GameObject.ActiveSelf);
        Assert.False(popup.i_next.ActiveSelf);
        Assert.Equal(ResultPopupStart, popup.btn_next.AnchoredPosition.Y);
        // Times add up from the opening: still at scale 0 after 0.65 s, full size by 1.05 s, no
        // next button at 1.95 s, and the button there at 2.05 s. Its two seconds therefore count
        // from the opening and not from the end of the popup's growth.
        game.Run(0.65f);
        Assert.Equal(0f, popup.main.LocalScale.X);
        game.Run(0.4f);
        Assert.Equal(1f, popup.main.LocalScale.X, 3);
        game.Run(0.9f);
        Assert.False(popup.btn_next.GameObject.ActiveSelf);
        game.Run(0.1f);
        Assert.True(popup.btn_next.GameObject.ActiveSelf);
        game.Run(1.1f);
        Assert.Equal(1f, popup.btn_next.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Opening_plays_the_click_twice()
    {
        using var game = Open(4, 9000, win: true);
        // Open has already shown the popup once, so the clicks are counted after that. The popup
        // is then switched off and shown again to measure a single opening.
        int before = game.Audio.Played.Count(p => p.Clip == "click");
        game.Hub.WinPopup!.GameObject.SetActive(false);
        game.Hub.WinPopup!.Show(true);
        game.Step();
        Assert.Equal(before + 2, game.Audio.Played.Count(p => p.Clip == "click"));
    }

    /// <summary>
    /// Read from the popup's builder, so the test follows the layout if the button's starting
    /// height changes.
    /// </summary>
    static float ResultPopupStart => Content.ResultPopupBuilder.StartNextY;

    [Theory]
    [InlineData(3, false, true)]    // level 4, no answer yet: asks
    [InlineData(2, false, false)]   // level 3: too early
    [InlineData(3, true, false)]    // already answered
    public void The_rating_prompt_is_asked_once_per_run_after_a_win_from_level_four_once_the_result_is_gone(int reached, bool answered, bool asks)
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}", coins: 100, level: reached);
        // Written before Start, so the game already knows the answer when it loads.
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir)) store.SetInt("rate_use", answered ? 1 : 0);
        game.Start(frames: 5);
        var popup = game.Hub.WinPopup!;
        popup.Show(true);
        game.Step();
        // The win sets this flag while the result is still open; the prompt itself appears a step
        // after the result has been switched off.
        Assert.Equal(asks, UIController.show_rate_in_day);
        // Never over the result.
        Assert.False(game.Hub.RatingPopup!.GameObject.ActiveSelf);
        popup.GameObject.SetActive(false);
        game.Step();
        Assert.Equal(asks, game.Hub.RatingPopup.GameObject.ActiveSelf);

        // Closed here without rating, so in the first row no answer is stored and the limit of
        // once per run must be what keeps the second win from asking.
        game.Hub.RatingPopup.GameObject.SetActive(false);
        popup.Show(true);   // a second win in the same run
        popup.GameObject.SetActive(false);
        game.Step(3);
        Assert.False(game.Hub.RatingPopup.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The bonus base times the box number is rounded down to its label: 3 x 500000 = 1.5M pays
    /// 1,000,000. The coins 4321 are below 5000 and stay whole, giving 43210 x 3 = 129630 and a
    /// reward of 129000. In the last row 1.5 x 3333 = 4999.5 is cut to 4999.
    /// </summary>
    [Theory]
    // reached, battle coins, box, the bonus it pays and shows
    [InlineData(21, 12345, 3, 360_000L, "360K")]         // level 22: factor 10, base 120000
    [InlineData(9, 50_000, 2, 1_000_000L, "1M")]         // level 10: factor 10, base 500000
    [InlineData(9, 50_000, 3, 1_000_000L, "1M")]         // 1.5M pays what "1M" says
    [InlineData(9, 4_321, 3, 129_000L, "129K")]          // 129630, rounded down
    [InlineData(3, 3_333, 1, 4_999L, "4999")]            // below 5000 nothing is rounded
    public void A_box_pays_its_multiple_of_the_bonus_base_rounded_down_to_what_it_shows(int reached, long battleCoins, int box, long reward, string shown)
    {
        using var game = Open(reached, battleCoins, win: true);
        var roulette = game.Hub.WinPopup!.bonusrw;
        // Puts the arrow on a box directly instead of letting it swing. Change then works out the
        // reward and writes the labels from that box.
        roulette.arrow.bonus = box;
        roulette.Change();
        Assert.Equal(reward, roulette.reward);
        Assert.All(roulette.txtBonus, t => Assert.Equal(shown, t.Content));
    }
}
