using System.Globalization;
using System.Text.Json;
using BeastsAndBows.Desktop.Demo;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The real window, as a child process on a virtual screen.</summary>
public sealed class WindowTests : IDisposable
{
    readonly TempFolder temp = new("bb-window");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>The demo button's centre in canvas units, from a headless dump of the same scene.</summary>
    (float X, float Y) ButtonCentre()
    {
        string dump = Path.Combine(dir, "layout.json");
        Assert.Equal(0, Program.Run(new[] { "--headless", "--demo", "--frames", "1", "--data-dir", Path.Combine(dir, "data"), "--dump", dump }, TextWriter.Null, TextWriter.Null));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var rect = doc.RootElement.GetProperty("objects").EnumerateArray()
            .First(o => o.GetProperty("path").GetString() == DemoUi.ButtonPath).GetProperty("rect");
        return ((float)(rect.GetProperty("x").GetDouble() + rect.GetProperty("width").GetDouble() / 2),
                (float)(rect.GetProperty("y").GetDouble() + rect.GetProperty("height").GetDouble() / 2));
    }

    [WindowFact]
    public void Timings_give_each_presented_frame_start_to_start_with_its_step_gather_and_the_board_stage()
    {
        using var display = VirtualDisplay.Start();
        string times = Path.Combine(dir, "times.txt");
        var (code, output, err) = GameProcess.Run(display.Display, "--frames", "40", "--timings", times, "--data-dir", Path.Combine(dir, "data"), "--ads", "never");
        Assert.True(code == 0, "exit " + code + "\n" + output + "\n" + err);
        var frames = File.ReadLines(times).Where(l => l.Length > 0 && char.IsDigit(l[0]) && !l.StartsWith("first", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).Where(p => p.Length == 5 && int.TryParse(p[0], out _)).ToList();
        // The first step, before the level is loaded, is not shown.
        Assert.Equal(39, frames.Count);
        double Ms(string[] p, int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
        // A presented frame holds its step and the renderer's gather, and more besides (the drawing and the swap).
        Assert.All(frames, p => Assert.True(Ms(p, 1) > Ms(p, 2) + Ms(p, 3), string.Join(' ', p)));
        // The board is up within the run, and its scene is gathered for drawing.
        Assert.Equal('b', frames[^1][4][0]);
        Assert.True(Ms(frames[^1], 3) > 0);
    }

    [WindowFact]
    public void Draws_a_scene_saves_a_screenshot_that_is_not_blank_and_a_click_reaches_the_button()
    {
        var (bx, by) = ButtonCentre();
        string input = Path.Combine(dir, "click.txt");
        File.WriteAllText(input, string.Create(CultureInfo.InvariantCulture, $"5 press {bx} {by}\n8 release {bx} {by}\n"));
        using var display = VirtualDisplay.Start();
        string shot = Path.Combine(dir, "out.png");
        string scene = Path.Combine(dir, "scene.json");
        var (code, output, err) = GameProcess.Run(display.Display, "--demo", "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"),
            "--input", input, "--dump", scene);
        Assert.True(code == 0, "exit " + code + "\n" + output + "\n" + err);
        Assert.True(File.Exists(shot), "no screenshot at " + shot + "\n" + err);

        var image = PngImage.Decode(File.ReadAllBytes(shot));
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        // A lit scene has many shades; a blank or failed frame has one or two.
        int colours = image.DistinctColours(48, 64);
        Assert.True(colours >= 40, "only " + colours + " distinct colours in the screenshot");
        // The title is drawn over the scene: its white letters fill a good part of its band.
        int white = 0;
        for (int y = 60; y < 135; y++)
        for (int x = 20; x < 520; x++)
        {
            var (pr, pg, pb, _) = image.Pixel(x, y);
            if (pr > 235 && pg > 235 && pb > 235) white++;
        }
        Assert.True(white > 2000, "the title's letters are missing: " + white + " white pixels");
        // The ground under the camera is drawn, not the clear colour.
        var (r, g, b, _) = image.Pixel(20, 945);
        Assert.True(g > r && g > b, $"expected the green ground near the bottom, got {r},{g},{b}");

        // The click went through the window's viewport mapping to the button.
        using var doc = JsonDocument.Parse(File.ReadAllText(scene));
        var label = doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == DemoUi.ButtonLabelPath);
        Assert.Equal("Clicks: 1", label.GetProperty("text").GetString());
        Assert.Equal(540, doc.RootElement.GetProperty("screen").GetProperty("width").GetInt32());
    }
}
