namespace BeastsAndBows.Desktop.Tests;

/// <summary>The window tests' screen on a developer's desktop, where DISPLAY names their own.</summary>
public sealed class VirtualDisplayTests
{
    [WindowInputFact]
    public void A_window_test_takes_a_screen_of_its_own_even_when_DISPLAY_names_a_desktop()
    {
        // A laptop's desktop: 1366 by 768 under a window manager, named in DISPLAY.
        using var desktop = VirtualDisplay.Start(1366, 768, windowManager: true);
        string? before = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", desktop.Display);
        try
        {
            Assert.Null(VirtualDisplay.SkipReason());
            using var screen = VirtualDisplay.Start();
            Assert.NotEqual(desktop.Display, screen.Display);
            Assert.Equal((1280, 1024), Xdotool.ScreenSize(screen.Display));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", before);
        }
    }
}
