/*
 * Drives a complete TestGame through key presses, taps and ad calls, and watches World.Clock while
 * the settings, the pause plate or an ad covers the game. Begin starts a seeded game with a team
 * of three, and BeginWithAdsThatStay passes it a game whose ads wait to be rewarded or closed by
 * the test. The tests note Clock.Time once the cover is up, let the game run on, and expect
 * exactly the same time, then expect it to move again after the cover goes. Two of them win a
 * battle first and cover the screen before the result popup appears.
 */
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Game;
using BeastsAndBows.Sdks.Ads;
using BeastsAndBows.Testing;

namespace BeastsAndBows.Game.Tests;

/// <summary>The game's time stands still while the player pauses or looks at the settings in a battle, and popups wait their turn.</summary>
public class PauseTests
{
    /// <summary>
    /// Stores rate_use as 1, an answer already given, because a win at the default level would
    /// otherwise call for the rating prompt on top of what is tested.
    /// </summary>
    static TestGame Begin(int level = 3, TestGame? game = null) => TestGame.Begin(new Profile
    {
        Team = Profile.TeamOf((0, 9, 0), (0, 9, 1), (1, 9, 4)),
        Coins = 100,
        Level = level,
        AnimalLevel = 10,
        HumanLevel = 10,
        Also = store => store.SetInt("rate_use", 1),
    }, settle: 2.2f, game: game);

    // Ads load at once and stay on screen until the test rewards or closes them.
    static TestGame BeginWithAdsThatStay() =>
        Begin(game: new TestGame { AdOptions = new() { Fill = AdFill.Always, InitializeDelay = 0.1f, LoadDelay = 0.1f, AutoReward = false, AutoClose = false } });

    /// <summary>
    /// The step after the press lets a frame handle the key. Without it the asserts that follow
    /// would still see the state from before.
    /// </summary>
    static void Press(TestGame game, Key key)
    {
        game.World.Keyboard.Press(key);
        game.Step();
    }

    [Fact]
    public void The_settings_opened_in_a_battle_stop_its_time_until_they_close()
    {
        using var game = Begin();
        game.Tap("UI/start_ui/controls/btn_start");
        game.Run(0.5f);
        Press(game, Key.Escape);
        Assert.True(game.Hub.SettingPopup!.GameObject.ActiveSelf);
        var enemy = game.Board.enemies[0];
        var at = enemy.Transform.Position;
        // Taken after the step that opened the settings, so the comparison below needs no
        // tolerance: not a single frame may reach the clock during the three seconds.
        double time = game.World.Clock.Time;
        game.Run(3f);
        Assert.Equal(time, game.World.Clock.Time);
        Assert.Equal(at, enemy.Transform.Position);
        // The settings themselves are not frozen half open.
        Assert.Equal(1f, game.Hub.SettingPopup.main.LocalScale.X, 2);

        Press(game, Key.Escape);
        game.Run(0.5f);
        Assert.True(game.World.Clock.Time > time);
        Assert.NotEqual(at, enemy.Transform.Position);
    }

    [Fact]
    public void Before_a_battle_the_settings_stop_nothing()
    {
        using var game = Begin();
        // No fight has been started here, so the same key that stops a battle's time must leave
        // the clock running.
        Press(game, Key.Escape);
        double time = game.World.Clock.Time;
        game.Run(1f);
        Assert.True(game.World.Clock.Time > time);
    }

    [Fact]
    public void A_result_that_comes_due_under_the_settings_opens_once_they_close()
    {
        using var game = Begin();
        game.Tap("UI/start_ui/controls/btn_start");
        // Stops at the step that decides the battle. The limit of 60 * 120 = 7200 steps makes a
        // battle that never ends fail at the next assert instead of hanging the run.
        for (int i = 0; i < 60 * 120 && game.Board.winstatus == winstatus.none; i++) game.Step();
        Assert.Equal(winstatus.win, game.Board.winstatus);
        game.Hub.ShowSetting();
        game.Run(4f);
        Assert.False(game.Hub.WinPopup!.GameObject.ActiveSelf);
        game.Hub.SettingPopup!.Hide();
        // Two steps are far too short for the popup's own delay, so this passes because the wait
        // ran out under the settings and does not start over when they close.
        game.Step(2);
        Assert.True(game.Hub.WinPopup.GameObject.ActiveSelf);
    }

    [Fact]
    public void P_pauses_with_a_plate_that_takes_every_click_and_P_or_a_click_goes_on()
    {
        using var game = Begin();
        var plate = game.World.Find("UI/paused")!;
        Press(game, Key.P);
        Assert.True(plate.ActiveSelf);
        Assert.True(PauseControl.IsPaused);
        double time = game.World.Clock.Time;
        game.Run(1f);
        Assert.Equal(time, game.World.Clock.Time);
        // Under the plate the fight key does nothing, and a click on the fight button only goes on.
        Press(game, Key.F);
        Assert.False(game.Board.IsBattleStarted);
        game.Tap("UI/start_ui/controls/btn_start");
        Assert.False(game.Board.IsBattleStarted);
        Assert.False(PauseControl.IsPaused);
        Assert.False(plate.ActiveSelf);
        game.Run(0.2f);
        Assert.True(game.World.Clock.Time > time);

        // The second pause is left by the key rather than by a click, as both ways out have to
        // clear the flag and hide the plate.
        Press(game, Key.P);
        Assert.True(plate.ActiveSelf);
        Press(game, Key.P);
        Assert.False(plate.ActiveSelf);
        Assert.False(PauseControl.IsPaused);
    }

    /// <summary>
    /// The rows cross the kind of ad with whether a battle is running. Unlike the settings, an ad
    /// has to stop the clock before a battle too.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void An_ad_on_screen_stops_the_game_until_it_closes_and_the_game_goes_on_where_it_was(bool rewarded, bool inBattle)
    {
        using var game = BeginWithAdsThatStay();
        game.Run(0.5f);   // the SDK starts and both formats load
        if (inBattle)
        {
            game.Tap("UI/start_ui/controls/btn_start");
            game.Run(0.5f);
        }
        // Both formats are requested directly instead of through a button. AddAllyInBattle leads
        // to a rewarded ad even when no battle is running, which the IsRewarded check below
        // confirms.
        if (rewarded) game.Board.AddAllyInBattle();
        else AdsAdapter.instance!.ShowInterstitial();
        game.Step(2);
        Assert.NotNull(game.Ads.Showing);
        Assert.Equal(rewarded, game.Ads.Showing!.IsRewarded);

        var enemy = game.Board.enemies[0];
        var at = enemy.Transform.Position;
        double time = game.World.Clock.Time;
        game.Run(6f);   // past the reward and the close button's wait, which run in real time
        Assert.Equal(time, game.World.Clock.Time);
        Assert.Equal(at, enemy.Transform.Position);
        Assert.Equal(winstatus.none, game.Board.winstatus);

        Assert.True(rewarded ? game.Ads.RewardThenHide() : game.Ads.Hide());
        game.Step(2);
        double after = game.World.Clock.Time;
        // The lower bound shows that the clock has started again; the upper one lies far below the
        // six seconds the ad stood, so adding that time would fail.
        Assert.InRange(after - time, 0.001, 0.1);   // on from where it stood, not a jump over the ad
        game.Run(0.5f);
        Assert.True(game.World.Clock.Time > after);
        // Before a battle the enemy stands still anyway, so those rows can rely on the clock
        // alone.
        if (inBattle) Assert.NotEqual(at, enemy.Transform.Position);
    }

    [Fact]
    public void A_result_that_comes_due_under_an_ad_opens_once_it_closes()
    {
        using var game = BeginWithAdsThatStay();
        // Starting the ads takes 0.1 s and loading them another 0.1 s, so half a second leaves an
        // interstitial ready for the call after the battle.
        game.Run(0.5f);
        game.Tap("UI/start_ui/controls/btn_start");
        for (int i = 0; i < 60 * 120 && game.Board.winstatus == winstatus.none; i++) game.Step();
        Assert.Equal(winstatus.win, game.Board.winstatus);
        // The ad has to go up right after the win is decided, while the result popup is still
        // waiting to open.
        AdsAdapter.instance!.ShowInterstitial();
        game.Run(4f);
        Assert.NotNull(game.Ads.Showing);
        Assert.False(game.Hub.WinPopup!.GameObject.ActiveSelf);
        Assert.True(game.Ads.Hide());
        game.Step(3);
        Assert.True(game.Hub.WinPopup.GameObject.ActiveSelf);
    }
}
