/*
 * Plays toasts through a whole running game in simulated seconds. Each test begins a game, calls
 * ShowNoti and reads the text, colour, height and active flag; the timing tests advance the clock
 * with Run in between and rest on the hide falling 1.5 seconds after the latest ShowNoti.
 */
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Game;
using static BeastsAndBows.Game.Tests.ScreensFixture;

namespace BeastsAndBows.Game.Tests;

/// <summary>The toast: one message at a time, the latest replacing the one before and restarting the hide.</summary>
public class ToastTests
{
    /// <summary>
    /// Each gap is under 1.5 seconds, so the first toast is still up when the second arrives.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    [InlineData(1.4f)]
    public void A_second_toast_replaces_the_first_and_restarts_the_hide(float gap)
    {
        using var game = Begin();
        var toast = game.Hub.NotiPopup!;
        toast.ShowNoti("Not enough money", false);
        game.Run(gap);
        toast.ShowNoti("Thank you!", true);
        Assert.Equal("Thank you!", toast.txtNoti.Content);
        Assert.Equal(toast.successColor, toast.txtNoti.Color);
        Assert.Equal(0f, toast.main.AnchoredPosition.Y, 3);   // the slide starts again from the centre

        game.Run(1.4f);
        Assert.True(toast.GameObject.ActiveSelf);             // the first toast's hide is gone
        // 1.4 + 0.2 = 1.6 seconds since the second toast, just past its own hide.
        game.Run(0.2f);
        Assert.False(toast.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_single_toast_slides_up_and_hides_after_one_and_a_half_seconds()
    {
        using var game = Begin();
        var toast = game.Hub.NotiPopup!;
        // Clicks are compared as a difference, so those recorded while the game began do not
        // matter.
        int clicks = Count(game, "click");
        toast.ShowNoti("Drop an ally", false);
        Assert.Equal(clicks + 1, Count(game, "click"));
        Assert.Equal(toast.failColor, toast.txtNoti.Color);
        game.Run(1.3f);
        Assert.Equal(100f, toast.main.AnchoredPosition.Y, 1);
        Assert.True(toast.GameObject.ActiveSelf);
        game.Run(0.3f);
        Assert.False(toast.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The Editor row holds the word twice, so each occurrence has to be replaced, not only the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, "New outfit!", "New outfit!")]
    [InlineData(PlatformKind.Desktop, "New outfit!", "New character!")]
    [InlineData(PlatformKind.Editor, "outfit, outfit", "character, character")]
    [InlineData(PlatformKind.Desktop, "Try again", "Try again")]
    public void Outfit_reads_character_away_from_android(PlatformKind platform, string message, string shown)
    {
        using var game = new TestGame(device: new FixedDeviceFacts { Platform = platform });
        Begin(game: game);
        game.Hub.NotiPopup!.ShowNoti(message, true);
        Assert.Equal(shown, game.Hub.NotiPopup.txtNoti.Content);
    }
}
