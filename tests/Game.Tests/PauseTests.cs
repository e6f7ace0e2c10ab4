/*
 * Plays the game through keys and taps and compares World.Clock.Time before and after a run of
 * frames; an equal time means the game stood still. The settings stop the clock only once a battle
 * has started, while P stops it before one too. Popups still move on a stopped clock, and a result
 * due under the settings waits until they close.
 */
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Game;
using BeastsAndBows.Testing;

namespace BeastsAndBows.Game.Tests;

/// <summary>The game's time stands still while the player pauses or looks at the settings in a battle, and popups wait their turn.</summary>
public class PauseTests
{
    /// <summary>
    /// The team has to be strong enough to win at this level, because the test of the delayed
    /// result plays its battle to the end.
    /// </summary>
    static TestGame Begin(int level = 3) => TestGame.Begin(new Profile
    {
        Team = Profile.TeamOf((0, 9, 0), (0, 9, 1), (1, 9, 4)),
        Coins = 100,
        Level = level,
        AnimalLevel = 10,
        HumanLevel = 10,
        Also = store => store.SetInt("rate_use", 1),
    }, settle: 2.2f);

    static void Press(TestGame game, Key key)
    {
        // The key takes effect in a step, so one is run before the caller looks at the result.
        game.World.Keyboard.Press(key);
        game.Step();
    }

    [Fact]
    public void The_settings_opened_in_a_battle_stop_its_time_until_they_close()
    {
        using var game = Begin();
        game.Tap("UI/start_ui/controls/btn_start");
        // Half a second of battle passes first, so that the clock and the enemy are already moving
        // when the settings open.
        game.Run(0.5f);
        Press(game, Key.Escape);
        Assert.True(game.Hub.SettingPopup!.GameObject.ActiveSelf);
        var enemy = game.Board.enemies[0];
        var at = enemy.Transform.Position;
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
        // At most 7,200 steps are played; a battle still undecided then fails the next assertion
        // instead of looping for ever.
        for (int i = 0; i < 60 * 120 && game.Board.winstatus == winstatus.none; i++) game.Step();
        Assert.Equal(winstatus.win, game.Board.winstatus);
        game.Hub.ShowSetting();
        // Four seconds give the win popup time to come due while the settings cover it. It then
        // has to open within two steps of Hide, with no new wait.
        game.Run(4f);
        Assert.False(game.Hub.WinPopup!.GameObject.ActiveSelf);
        game.Hub.SettingPopup!.Hide();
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

        // The first pause was ended by a click, so a second one is needed to show that P also ends
        // it.
        Press(game, Key.P);
        Assert.True(plate.ActiveSelf);
        Press(game, Key.P);
        Assert.False(plate.ActiveSelf);
        Assert.False(PauseControl.IsPaused);
    }
}
