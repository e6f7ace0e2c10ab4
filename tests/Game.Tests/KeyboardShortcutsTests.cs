/*
 * Sends single keys to the full scene and checks what KeyboardShortcuts makes of them: Escape, M
 * for sound and F for the fight. Escape and F depend on TopMostPopup, the popup drawn last, so
 * Quiet first clears the greetings and asserts that none is left. Press leaves time for a popup to
 * open or close before the result is read. The last test uses the pointer instead, dragging an
 * ally over four kinds of cell to see when LandingMarker shows and in what colour.
 */
using System.Numerics;
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Game;
using static BeastsAndBows.Game.Tests.ScreensFixture;

namespace BeastsAndBows.Game.Tests;

/// <summary>The desktop keys on the real scene, fed the way the window feeds them; and the landing marker of a held ally.</summary>
public class KeyboardShortcutsTests
{
    /// <summary>
    /// A press counts in the frame that follows it, and pressing the same key again counts anew
    /// although nothing here releases it. The 0.3 seconds let a popup finish moving.
    /// </summary>
    static void Press(TestGame game, Key key)
    {
        game.World.Keyboard.Press(key);
        game.Step();
        game.Run(0.3f);
    }

    static KeyboardShortcuts Keys(TestGame game) => game.World.FindFirst<KeyboardShortcuts>()!;

    /// <summary>A player who has come back today: no daily reward or other greeting in the way.</summary>
    static TestGame Quiet()
    {
        var game = Begin(level: 5);
        game.Run(1.5f);
        foreach (var popup in game.World.FindAll<Popup>()) if (popup.GameObject.ActiveSelf) popup.Hide();
        game.Step();
        // Stated as a precondition: a greeting left open would take the first Escape and block F,
        // and tests would fail for the wrong reason.
        Assert.Null(Keys(game).TopMostPopup());
        return game;
    }

    [Fact]
    public void Escape_with_nothing_open_opens_the_settings_and_again_closes_them()
    {
        using var game = Quiet();
        Press(game, Key.Escape);
        Assert.True(game.Hub.SettingPopup!.GameObject.ActiveSelf);
        Assert.Same(game.Hub.SettingPopup, Keys(game).TopMostPopup());
        // The same key has two meanings, chosen by whether a popup is open: the first press found
        // none and opened the settings, this one finds them and closes them.
        Press(game, Key.Escape);
        Assert.False(game.Hub.SettingPopup.GameObject.ActiveSelf);
        Assert.Null(Keys(game).TopMostPopup());
    }

    [Fact]
    public void Escape_closes_only_the_popup_drawn_on_top()
    {
        using var game = Quiet();
        // The settings come later in the drawing order than the shop, whatever the order they opened in.
        game.Hub.ShowSetting();
        // The shop is opened second on purpose. If Escape followed the order of opening, it would
        // close the shop and leave the settings.
        game.Hub.ShowShop();
        game.Run(0.3f);
        Assert.Same(game.Hub.SettingPopup, Keys(game).TopMostPopup());
        Press(game, Key.Escape);
        Assert.False(game.Hub.SettingPopup!.GameObject.ActiveSelf);
        Assert.True(game.Hub.ShopPopup!.GameObject.ActiveSelf);
        // With the settings gone the shop is the top one. The settings must stay closed, as Escape
        // opens them only when no popup is left.
        Press(game, Key.Escape);
        Assert.False(game.Hub.ShopPopup.GameObject.ActiveSelf);
        Assert.False(game.Hub.SettingPopup.GameObject.ActiveSelf);
    }

    [Fact]
    public void M_switches_the_sound_in_the_profile_and_mutes_the_sources()
    {
        using var game = Quiet();
        Assert.Equal(1, game.Hub.sound);
        Press(game, Key.M);
        // The fallback is the opposite of the expected value, here and below, so a key that was
        // never written fails the test instead of passing by default.
        Assert.Equal(0, game.Store.GetInt("sound", 1));
        Assert.All(SoundControl.instance!.sound_sources, s => Assert.True(s.Mute));
        Press(game, Key.M);
        Assert.Equal(1, game.Store.GetInt("sound", 0));
        Assert.All(SoundControl.instance!.sound_sources, s => Assert.False(s.Mute));
    }

    [Fact]
    public void M_with_the_settings_open_turns_the_switch_there_too()
    {
        using var game = Quiet();
        game.Hub.ShowSetting();
        game.Run(0.3f);
        Press(game, Key.M);
        Assert.Equal(0, game.Hub.sound);
        // The switch is two objects, on and off, and the open popup must swap them at once and not
        // at its next opening.
        Assert.False(Shown(game, "UI/SettingPopup/main/sound_row/sound/on"));
        Assert.True(Shown(game, "UI/SettingPopup/main/sound_row/sound/off"));
        Assert.True(game.Hub.SettingPopup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void F_starts_the_fight_while_the_button_is_shown()
    {
        using var game = Quiet();
        Assert.True(game.Board.btn_start.ActiveInHierarchy);
        Press(game, Key.F);
        Assert.True(game.Board.IsBattleStarted);
        Assert.False(game.Board.btn_start.ActiveInHierarchy);
    }

    [Fact]
    public void F_does_nothing_under_a_popup()
    {
        using var game = Quiet();
        game.Hub.ShowSetting();
        game.Run(0.3f);
        // The popup covers the button, so the key must respect it as a click would. The same key
        // works once the popup is hidden, which shows that the popup was what stopped it.
        Press(game, Key.F);
        Assert.False(game.Board.IsBattleStarted);
        game.Hub.SettingPopup!.Hide();
        Press(game, Key.F);
        Assert.True(game.Board.IsBattleStarted);
    }

    [Fact]
    public void F_does_nothing_while_the_button_is_not_shown()
    {
        using var game = Quiet();
        // Hides the parent and not the button itself, so the shortcut has to look at
        // ActiveInHierarchy to notice.
        game.Board.start_ui.SetActive(false);
        Press(game, Key.F);
        Assert.False(game.Board.btn_start.ActiveInHierarchy);
        Assert.False(game.Board.IsBattleStarted);
    }

    [Fact]
    public void Keys_not_reported_do_nothing_and_a_report_lasts_one_frame()
    {
        using var game = Quiet();
        game.World.Keyboard.Press(Key.Escape);
        game.Step();
        // The report is still there after the step that handled it and is gone after the next one.
        // Code that reads WasPressed must therefore run every frame.
        Assert.True(game.World.Keyboard.WasPressed(Key.Escape));
        game.Step();
        Assert.False(game.World.Keyboard.WasPressed(Key.Escape));
        game.Run(0.3f);
        // One press opened the settings once; it did not open and close them again.
        Assert.True(game.Hub.SettingPopup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_held_ally_shows_a_disc_on_its_landing_cell_gold_over_its_twin_and_none_where_it_would_go_back()
    {
        using var game = new TestGame();
        // Two equal animals on cells 3 and 5, a human on cell 8, and cell 7 left empty: one cell
        // for each answer the marker can give.
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":1,\"index_pos\":3},{\"type\":0,\"evolution\":1,\"index_pos\":5},{\"type\":1,\"evolution\":1,\"index_pos\":8}]}", 100, level: 5);
        game.Start(frames: 5);
        game.Run(0.6f);
        var marker = game.World.FindFirst<LandingMarker>()!;
        Vector3 Cell(int i) => game.Board.grid.grids[i].Transform.Position;
        Assert.False(marker.Showing);

        var a = game.ScreenPointOf(Cell(3));
        // Pressing on cell 3 lifts the ally, and the moves that follow carry it until PointerUp.
        game.PointerDown(a);
        game.PointerMove(game.ScreenPointOf(Cell(7)));
        Assert.True(marker.Showing);
        // Only X and Z are compared, to three decimals, because the disc's height need not be that
        // of the cell.
        Assert.Equal(Cell(7).X, marker.Transform.Position.X, 3);
        Assert.Equal(Cell(7).Z, marker.Transform.Position.Z, 3);
        Assert.Equal(LandingMarker.Plain, marker.disc.Color);

        game.PointerMove(game.ScreenPointOf(Cell(5)));
        Assert.Equal(Cell(5).X, marker.Transform.Position.X, 3);
        Assert.Equal(LandingMarker.MergeTint, marker.disc.Color);

        // An ally of another kind there: letting go sends the held one back, so no promise of a landing.
        game.PointerMove(game.ScreenPointOf(Cell(8)));
        // The pointer did reach cell 8, so the missing disc comes from the landing rule and not
        // from a missed cell.
        Assert.Same(game.Board.grid.grids[8], GridSelection.current_grid);
        Assert.False(marker.Showing);

        // Coming back from a refused cell must bring the disc up again, and letting go on the twin
        // must take it away.
        game.PointerMove(game.ScreenPointOf(Cell(5)));
        Assert.True(marker.Showing);
        game.PointerUp(game.ScreenPointOf(Cell(5)));
        Assert.False(marker.Showing);
    }
}
