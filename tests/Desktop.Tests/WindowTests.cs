using System.Diagnostics;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The real window, as a child process on a virtual screen.</summary>
public sealed class WindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The game's own build next to the tests (the referenced project is copied here with its runtime files).</summary>
    static string GameDll()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "beasts-and-bows.dll");
        Assert.True(File.Exists(dll), "the game's build is missing next to the tests: " + dll);
        return dll;
    }

    static (int Code, string Out, string Err) RunGame(string display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(GameDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        // Software GL, so the test does not depend on a GPU driver.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not quit after its frames: " + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [WindowFact]
    public void Draws_a_scene_and_saves_a_screenshot_that_is_not_blank()
    {
        using var display = VirtualDisplay.Start();
        string shot = Path.Combine(dir, "out.png");
        var (code, output, err) = RunGame(display.Display, "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, "exit " + code + "\n" + output + "\n" + err);
        Assert.True(File.Exists(shot), "no screenshot at " + shot + "\n" + err);

        var image = PngImage.Decode(File.ReadAllBytes(shot));
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        // A lit scene has many shades; a blank or failed frame has one or two.
        int colours = image.DistinctColours(48, 64);
        Assert.True(colours >= 40, "only " + colours + " distinct colours in the screenshot");
        // The ground under the camera is drawn, not the clear colour.
        var (r, g, b, _) = image.Pixel(270, 900);
        Assert.True(g > r && g > b, $"expected the green ground near the bottom, got {r},{g},{b}");
    }
}
