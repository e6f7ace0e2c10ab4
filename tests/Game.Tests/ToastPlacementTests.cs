/*
 * Compares screen rectangles to make sure the toast never hides a popup's buttons. Quiet gives a
 * started game with no popup open, a test then brings up a toast and a popup, Sweep measures the
 * area the banner passes over, and AssertCoversNoControl holds it against each button. Sweep has
 * to be called while the toast is still at its start, because it runs the game on to the end of
 * the slide.
 */
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;
using static BeastsAndBows.Game.Tests.ScreensFixture;

namespace BeastsAndBows.Game.Tests;

/// <summary>The toast, from where it starts to where its slide ends, covers no control of an open popup.</summary>
public class ToastPlacementTests
{
    static TestGame Quiet()
    {
        var game = Begin(level: 5);
        game.Run(1.5f);
        // Popups that are open after the start are closed, so only those opened by the test are
        // measured.
        foreach (var popup in game.World.FindAll<Popup>()) if (popup.GameObject.ActiveSelf) popup.Hide();
        game.Run(0.3f);
        return game;
    }

    /// <summary>The screen band the toast's banner sweeps while it slides.</summary>
    static UiRect Sweep(TestGame game)
    {
        var main = game.Hub.NotiPopup!.main.GetComponent<RectTransform>()!;
        Assert.True(game.Hub.NotiPopup.GameObject.ActiveSelf);
        var start = main.GetScreenRect();
        game.Run(1.3f);
        var end = main.GetScreenRect();
        // The box around both positions also covers the way between them: a banner moving from
        // 100–150 to 200–250 sweeps 100–250.
        return UiRect.FromMinMax(System.Numerics.Vector2.Min(start.Min, end.Min), System.Numerics.Vector2.Max(start.Max, end.Max));
    }

    /// <summary>
    /// With includeHidden false only buttons in active objects count; true adds those that another
    /// state of the popup would show.
    /// </summary>
    static void AssertCoversNoControl(Popup popup, UiRect toast, bool includeHidden)
    {
        foreach (var button in popup.GameObject.GetComponentsInChildren<Button>(includeHidden))
        {
            var rect = button.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(toast.Overlaps(rect), $"the toast {toast} covers {popup.GameObject.Name}/{button.GameObject.Name} {rect}");
        }
    }

    [Fact]
    public void Sound_off_by_the_key_then_the_settings_leave_the_switches_in_sight()
    {
        using var game = Quiet();
        game.World.Keyboard.Press(Key.M);
        game.Step();
        Assert.Equal(0, game.Hub.sound);
        Assert.Equal("Sound off", game.Hub.NotiPopup!.txtNoti.Content);
        game.World.Keyboard.Press(Key.Escape);
        game.Step();
        var settings = game.Hub.SettingPopup!;
        Assert.True(settings.GameObject.ActiveSelf);
        game.Step(2);
        AssertCoversNoControl(settings, Sweep(game), includeHidden: false);
    }

    [Fact]
    public void A_toast_covers_no_control_of_any_popup()
    {
        using var game = Quiet();
        foreach (var popup in game.World.FindAll<Popup>(includeInactive: true))
        {
            popup.GameObject.SetActive(true);
            // Switching the object on directly bypasses the popup's own opening, so full size is
            // set here to measure the buttons where they finally stand.
            popup.main.LocalScale = System.Numerics.Vector3.One;
            game.Step();
            game.Hub.NotiPopup!.ShowNoti("Try again", false);
            game.Step();
            // Every button the popup may show, in any of its states.
            AssertCoversNoControl(popup, Sweep(game), includeHidden: true);
            // Hidden again so that the next popup is checked alone.
            popup.GameObject.SetActive(false);
        }
    }
}
