/*
 * Plays battles through to the result popup and on into the next scene, checking coins, events,
 * the roulette bonus and the level reached. Most stories start with Begin, call Fight to press
 * start and step until there is a result, then run the clock until the popup is open. Pressing
 * next reloads the scene, so the board must be fetched again from the game afterwards, while
 * WinPopup's static results list carries over from one scene to the next. The waits are tied to
 * the popup's timing, so shortening them can make a tap or a check come too early.
 */
using BeastsAndBows.Game;
using BeastsAndBows.Sdks.Ads;

namespace BeastsAndBows.Game.Tests;

/// <summary>From a won or lost battle through the result popup, its roulette and bonus, to the next attempt.</summary>
public class ResultStoryTests
{
    const string Result = "UI/WinPopup";
    const string BonusButton = Result + "/main/bonus/btn_bonus_coin";
    const string NextButton = Result + "/main/btn_next";

    /// <summary>
    /// The level given is the level reached, and the battle played is the one after it: level 2
    /// here means a fight on level 3.
    /// </summary>
    static TestGame Begin(string team, int level, long coins = 100) =>
        TestGame.Begin(new Profile { Team = team, Coins = coins, Level = level, AnimalLevel = 3, HumanLevel = 3 }, settle: 2.2f);

    /// <summary>
    /// Gives up after maxSeconds of game time and then returns none, so a battle that never ends
    /// fails the caller's assertion instead of hanging the run.
    /// </summary>
    static winstatus Fight(TestGame game, float maxSeconds = 120f)
    {
        game.Tap("UI/start_ui/controls/btn_start");
        for (float t = 0; t < maxSeconds && game.Board.winstatus == winstatus.none; t += TestGame.Frame) game.Step();
        return game.Board.winstatus;
    }

    static readonly string StrongTeam = Profile.TeamOf((0, 9, 0), (0, 9, 1), (0, 9, 2), (1, 9, 4));

    [Fact]
    public void A_won_battle_shows_its_coins_sweeps_the_roulette_refuses_a_failed_video_and_next_plays_the_next_level()
    {
        using var game = Begin(StrongTeam, level: 2);
        Assert.Equal(winstatus.win, Fight(game));
        // Read before the popup opens, because afterwards the board's coin holds the rounded
        // amount, as checked below.
        long earned = game.Board.coin;
        long rounded = Utils.GetNumberAround(earned);
        long balance = game.Hub.long_coin;
        var oldBoard = game.Board;
        // Cleared after the battle, so the events checked later are those of the popup and the
        // step to the next level.
        game.Events.Clear();

        game.Run(2.6f);
        var popup = game.Hub.WinPopup!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(popup.win_obj.ActiveSelf);
        Assert.False(popup.lose_obj.ActiveSelf);
        Assert.Equal(rounded, game.Board.coin);
        Assert.All(popup.txt_coin_levels, t => Assert.Equal("+" + Utils.GetNumberAroundString(rounded), t.Content));
        Assert.Contains(("level_completed", "level", "3"), game.Events);
        Assert.Equal(1.5f, popup.x10Coin);
        // The cast drops the fraction: 101 rounded coins at 1.5 would give 151.
        Assert.Equal((long)(1.5f * rounded), WinPopup.coin);
        Assert.Equal(balance, game.Hub.long_coin);   // the battle's coins were paid hit by hit, not again here

        // The needle swings to both sides and each box it meets sets the bonus shown.
        var pivot = game.Find(Result + "/main/bonus/roulette/arrow_pivot").Transform;
        var roulette = popup.bonusrw;
        float least = 0, most = 0;
        var seen = new HashSet<int>();
        for (int i = 0; i < 180; i++)
        {
            game.Step();
            float z = pivot.LocalEulerAngles.Z;
            // Angles come back as 0 to 360, so a turn to the other side reads as a large number.
            // Taking off 360 makes 300 into -60, which lets least and most measure the swing on
            // both sides.
            if (z > 180) z -= 360;
            least = MathF.Min(least, z);
            most = MathF.Max(most, z);
            seen.Add(roulette.arrow.bonus);
            // Checked after each step, so the amount has to change in the same frame as the box
            // under the needle.
            Assert.Equal(Utils.GetNumberAround(WinPopup.coin * roulette.arrow.bonus), roulette.reward);
        }
        Assert.True(least < -50 && most > 50, $"the needle swung only from {least} to {most}");
        Assert.Superset(new HashSet<int> { 2, 3, 5 }, seen);
        Assert.All(roulette.txtBonus, t => Assert.Equal(Utils.GetNumberAroundString(roulette.reward), t.Content));
        Assert.True(popup.btn_next.GameObject.ActiveSelf);

        // No video to be had: the failure toast, nothing paid, the offer stays.
        game.Tap(BonusButton);
        Assert.Equal("Load failed! Please try again", game.Hub.NotiPopup!.txtNoti.Content);
        Assert.Equal(balance, game.Hub.long_coin);
        Assert.True(popup.bonus.ActiveSelf);
        Assert.False(popup.i_next.ActiveSelf);

        game.Tap(NextButton);
        Assert.Equal("+" + Utils.GetNumberAroundString(rounded) + " coin", game.Hub.NotiPopup!.txtNoti.Content);
        Assert.Equal(game.Hub.NotiPopup.successColor, game.Hub.NotiPopup.txtNoti.Color);
        // A second press while the first is being carried out must count for nothing: the level
        // rises only from 2 to 3 and a single user_level event is expected.
        game.Tap(NextButton);
        game.Run(0.5f);
        // The old board is still in place half a second after the press and gone 0.3 s later, so
        // the reload has to fall between the two.
        Assert.Same(oldBoard, game.Board);
        game.Run(0.3f);

        Assert.NotSame(oldBoard, game.Board);
        Assert.Equal(3, game.Hub.level_unlock);
        Assert.Equal(4, game.Board.cur_level);
        Assert.Equal(balance, game.Hub.long_coin);
        Assert.Equal(new[] { ("user_level", "level", "3") }, game.Events.Where(e => e.name == "user_level"));
        Assert.True(game.Events.FindIndex(e => e.name == "level_completed") < game.Events.FindIndex(e => e.name == "user_level"));
        Assert.False(game.Hub.WinPopup!.GameObject.ActiveSelf);
        // The list is static and outlives the reload, so the win can still be read from the new
        // scene.
        Assert.Equal(new[] { true }, WinPopup.win_chains);
    }

    [Fact]
    public void A_watched_video_pays_the_bonus_the_roulette_showed_once_and_turns_the_next_button_into_continue()
    {
        // AutoReward is off so that the video stays open until RewardThenHide, which leaves time
        // to check what happens while it is showing.
        var game = new TestGame { AdOptions = new() { Fill = AdFill.Always, AutoReward = false } };
        using var _ = game;
        game.Seed(StrongTeam, coins: 100, level: 6);
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir))
        {
            store.SetInt("animal_level", 3);
            store.SetInt("human_level", 3);
            store.SetInt("rate_use", 1);   // answered long ago, so no rating prompt covers the result
        }
        game.Start(frames: 5);
        game.Run(2.2f);
        Assert.Equal(winstatus.win, Fight(game));
        game.Run(2.6f + 1.2f);
        var popup = game.Hub.WinPopup!;
        Assert.Equal(5f, popup.x10Coin);   // level 7
        long balance = game.Hub.long_coin;

        game.Tap(BonusButton);
        // Read straight after the press, since the needle keeps moving. The payment below must
        // equal this amount and not the one under the needle when the video ends.
        long bonus = popup.bonusrw.reward;
        Assert.True(bonus > 0);
        Assert.NotNull(game.Ads.Showing);
        game.Run(1f);   // the needle sweeps on behind the video; the bonus was fixed at the press
        Assert.True(game.Ads.RewardThenHide());
        game.Run(0.2f);

        Assert.Equal(balance + bonus, game.Hub.long_coin);
        Assert.Equal("+" + Utils.GetNumberAroundString(bonus) + " coin", game.Hub.NotiPopup!.txtNoti.Content);
        Assert.Contains(game.Audio.Played, p => p.Clip == "collect_coin");
        Assert.False(popup.bonus.ActiveSelf);
        Assert.True(popup.i_next.ActiveSelf);
        Assert.True(popup.btn_next.GameObject.ActiveSelf);
        Assert.Equal(Content.ResultPopupBuilder.CollectedNextY, popup.btn_next.AnchoredPosition.Y);
        Assert.Equal("Continue", popup.txt_continue.Content);
        Assert.Contains(game.Events, e => e.name == "vantor_game_ad_completed_rewarded_video");
        // The balance itself was already right above; the panel's text is given this time to reach
        // it.
        game.Run(1.5f);
        Assert.Equal((balance + bonus).ToString(), game.Hub.PanelMoney!.txtCoin.Content);

        game.Tap(NextButton);
        game.Run(0.8f);
        Assert.Equal(7, game.Hub.level_unlock);
        // The same balance as before the press: going on pays the bonus no second time.
        Assert.Equal(balance + bonus, game.Hub.long_coin);
    }

    [Fact]
    public void The_rating_prompt_opens_once_in_a_run_across_the_reloads_of_the_next_levels()
    {
        using var game = Begin(StrongTeam, level: 3);
        var shown = new List<int>();
        for (int level = 4; level <= 6; level++)
        {
            Assert.Equal(winstatus.win, Fight(game));
            // The first part of the wait opens the popup and the rest gives the rating prompt time
            // to appear over it.
            game.Run(2.6f + 2.2f);
            var board = game.Board;
            game.Tap(NextButton);
            game.Tap(NextButton);
            game.Run(1.5f);
            Assert.NotSame(board, game.Board);   // the scene was built anew
            var rating = game.Hub.RatingPopup!;
            if (rating.GameObject.ActiveSelf)
            {
                shown.Add(level);
                rating.Hide();   // dismissed without an answer
                game.Run(0.5f);
            }
        }
        Assert.Equal(new[] { 4 }, shown);
        // No answer was stored, so it is not a saved answer that keeps the prompt closed after
        // levels 5 and 6.
        Assert.False(game.Hub.rate_use);
    }

    [Fact]
    public void The_collected_line_shows_a_visible_tick_and_keeps_its_icons_beside_the_words()
    {
        using var game = Begin(StrongTeam, level: 2);
        var row = game.Hub.WinPopup!.i_next.Transform;
        var check = row.Find("check")!.GameObject.GetComponent<Engine.UI.Image>()!;
        var words = row.Find("label")!.GameObject.GetComponent<Engine.UI.RectTransform>()!.GetCanvasRect();
        var coin = row.Find("coin")!.GameObject.GetComponent<Engine.UI.RectTransform>()!.GetCanvasRect();

        var sprite = check.Sprite!;
        Assert.Equal(Engine.UI.SpriteGlyphs.Check, sprite.Glyph);
        // Both colours are compared after the image's tint is applied, because a tint can make
        // different colours equal: white and green under a pure green tint both come out green,
        // and the tick would vanish.
        Assert.NotEqual(Tinted(sprite.Color, check.Color), Tinted(sprite.GlyphColor, check.Color));
        var tick = check.GameObject.GetComponent<Engine.UI.RectTransform>()!.GetCanvasRect();
        Assert.True(tick.X + tick.Width <= words.X, $"the tick ends at {tick.X + tick.Width}, the words start at {words.X}");
        Assert.True(words.X + words.Width <= coin.X, $"the words end at {words.X + words.Width}, the coin starts at {coin.X}");
    }

    static Engine.Rendering.Color Tinted(Engine.Rendering.Color c, Engine.Rendering.Color tint) =>
        new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);

    [Fact]
    public void A_loss_at_level_one_offers_a_retry_that_reloads_the_same_level()
    {
        using var game = new TestGame();
        game.Seed(Profile.TeamOf((0, 0, 1), (1, 0, 4)), coins: 100, level: 0);
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir)) store.SetInt("human_spawn_count", 1);   // lessons done
        game.Start(frames: 5);
        game.Run(1f);
        // The popup is opened directly, without a battle, so the result does not depend on how a
        // fight goes.
        game.Hub.WinPopup!.Show(false);
        game.Step();
        var popup = game.Hub.WinPopup!;
        Assert.True(popup.lose_obj.ActiveSelf);
        Assert.False(popup.bonus.ActiveSelf);
        var oldBoard = game.Board;
        game.Run(1.1f);
        game.Tap(Result + "/main/btn_next_lose_lv3");
        game.Run(0.2f);
        Assert.NotSame(oldBoard, game.Board);
        // Levels reached count from 0 and boards from 1, so level reached 0 goes with board level
        // 1 both before and after the retry.
        Assert.Equal(0, game.Hub.level_unlock);
        Assert.Equal(1, game.Board.cur_level);
        Assert.Equal(new[] { false }, WinPopup.win_chains);
    }

    [Fact]
    public void A_win_on_the_last_level_keeps_the_level_reached_at_the_last_one()
    {
        using var game = Begin(StrongTeam, level: 0);
        // The highest level reached that still has a board: with 50 levels it is 49, which plays
        // level 50.
        int last = LevelControl.levelCount - 1;
        game.Hub.level_unlock = last;
        game.Events.Clear();
        game.Board.coin = 0;
        game.Hub.WinPopup!.Show(true);
        game.Hub.WinPopup.Next();
        game.Run(0.8f);
        Assert.Equal(last, game.Hub.level_unlock);
        // Two reports are expected in this order, one past the last level and then the last level
        // itself. A change that holds the level back before the first report would break this
        // list.
        Assert.Equal(new[] { ("user_level", "level", (last + 1).ToString()), ("user_level", "level", last.ToString()) },
            game.Events.Where(e => e.name == "user_level"));
    }

    [Fact]
    public void A_loss_leaves_the_level_reached_and_the_streak_carries_into_the_next_result()
    {
        using var game = Begin(Profile.TeamOf((0, 0, 1)), level: 9);
        Assert.Equal(winstatus.lose, Fight(game));
        game.Run(2.6f);
        // The first loss adds 1 to the base of 7 for this level, and the second in a row, below,
        // adds 1.5. The streak therefore has to survive the scene reload in between.
        Assert.Equal(7f + 1f, game.Hub.WinPopup!.x10Coin);
        game.Run(2.1f);
        game.Tap(NextButton);
        game.Run(0.8f);
        Assert.Equal(9, game.Hub.level_unlock);

        // The reloaded scene needs the same settling time that Begin gives the first one before
        // start can be pressed.
        game.Run(2.2f);
        Assert.Equal(winstatus.lose, Fight(game));
        game.Run(2.6f);
        Assert.Equal(7f + 1.5f, game.Hub.WinPopup!.x10Coin);
        // The level is the board's number, 10 for level reached 9, and the 2 counts both losses on
        // it.
        Assert.Contains(("level_failed_count", "10", "2"), game.Events);
    }
}
