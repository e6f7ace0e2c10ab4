namespace BeastsAndBows.Desktop.Tests;

/// <summary>Without a display the window cannot open, but the program says so and the headless game still runs.</summary>
public sealed class NoDisplayTests : IDisposable
{
    readonly TempFolder temp = new("bb-nodisplay");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void The_window_refuses_to_start_and_points_to_headless()
    {
        if (!OperatingSystem.IsLinux()) return;
        var (code, _, err) = GameProcess.Run(null, "--frames", "2", "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(1, code);
        Assert.Contains("cannot open a window: DISPLAY is not set", err);
        Assert.Contains("--headless", err);
    }

    [Fact]
    public void The_built_program_runs_headless_with_no_display()
    {
        var (code, _, err) = GameProcess.Run(null, "--headless", "--frames", "600", "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, err);
    }
}
