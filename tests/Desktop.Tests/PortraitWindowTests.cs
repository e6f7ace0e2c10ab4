/*
 * Compares the game in a real window with what a headless run reports. Each test gives the game
 * process a virtual display and prepares the saved state through KeyValueStore before the game
 * opens it. The first test takes the icon's place from a headless layout dump and counts colours
 * there in a window screenshot. The second plays the same seeded fight in both modes and compares
 * the units' world positions from the two dumps. Everything is written under one temporary folder
 * per test instance.
 */
using System.Text.Json;
using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Engine.Storage;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>
/// The window as the gallery takes it: the units' pictures rendered from their models, not the family's
/// flat icon, and frames stepped at a fixed time so a frame shows the moment a headless run shows.
/// </summary>
public sealed class PortraitWindowTests : IDisposable
{
    const string Icon = "UI/start_ui/controls/buy_animal/icon";
    /// <summary>
    /// The GUID keeps test instances that run at the same time out of each other's folders.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-portraits-" + Guid.NewGuid().ToString("N"));
    string Data => Path.Combine(dir, "data");

    public PortraitWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An IOException, such as a file still held open, must not fail a test that has already
        // passed; other exceptions still surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_buy_button_shows_the_first_animal_rendered_from_its_model()
    {
        // The block closes the store before the game process opens the same folder.
        using (var store = KeyValueStore.Open(Data))
        {
            store.SetString("current_team", "{\"positions\":[{\"type\":0,\"evolution\":2,\"index_pos\":4}]}");
            store.SetString("long_coin", "5000");
            store.SetInt("level_unlock", 5);
            store.SetInt("rate_use", 1);
        }
        string dump = Path.Combine(dir, "layout.json");
        // This run only finds where the icon lies. It has a data folder of its own, so the seeded
        // state stays as written for the window run.
        Assert.Equal(0, Program.Run(new[] { "--headless", "--frames", "30", "--seed", "1", "--ads", "never", "--data-dir", Path.Combine(dir, "layout"), "--dump", dump }, TextWriter.Null, TextWriter.Null));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var rect = doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == Icon).GetProperty("rect");
        // The dump's rectangle is in canvas units, 1080 across. In a window 540 wide k would be
        // 0.5, so x = 200 lands on pixel 100. The same factor serves y, which needs a window with
        // the canvas's proportions.
        float k = WindowLoop.DefaultWidth / 1080f;
        int left = (int)(rect.GetProperty("x").GetDouble() * k), top = (int)(rect.GetProperty("y").GetDouble() * k);
        int right = left + (int)(rect.GetProperty("width").GetDouble() * k), bottom = top + (int)(rect.GetProperty("height").GetDouble() * k);

        using var display = VirtualDisplay.Start();
        string shot = Path.Combine(dir, "board.png");
        var (code, output, err) = GameProcess.Run(display.Display, "--frames", "60", "--seed", "1", "--ads", "never", "--screenshot", shot, "--data-dir", Data);
        Assert.True(code == 0, "exit " + code + "\n" + output + "\n" + err);
        var image = PngImage.Decode(File.ReadAllBytes(shot));
        // The flat paw is one colour on the button's green; a lit model has many shades.
        int colours = image.DistinctColours(24, 24, left, top, right, bottom);
        Assert.True(colours >= 20, "only " + colours + " colours where the animal's picture should be");
    }

    [WindowFact]
    public void With_a_fixed_frame_rate_the_window_shows_at_a_frame_what_the_headless_run_shows_there()
    {
        void Seed(string data)
        {
            using var store = KeyValueStore.Open(data);
            store.SetString("current_team", "{\"positions\":[{\"type\":0,\"evolution\":3,\"index_pos\":1},{\"type\":1,\"evolution\":3,\"index_pos\":4}]}");
            store.SetString("long_coin", "500");
            store.SetInt("level_unlock", 4);
            store.SetInt("rate_use", 1);
        }
        string input = Path.Combine(dir, "fight.txt");
        // Presses at frame 60 and releases at 63, so the 150 frames of each run leave 90 after the
        // press.
        File.WriteAllText(input, "60 press 540 1650\n63 release 540 1650\n");
        Seed(Path.Combine(dir, "headless"));
        // Equal saves in separate folders: both runs start alike and neither sees what the other
        // writes.
        Seed(Path.Combine(dir, "window"));
        string headless = Path.Combine(dir, "headless.json"), window = Path.Combine(dir, "window.json");
        Assert.Equal(0, Program.Run(new[] { "--headless", "--frames", "150", "--seed", "5", "--ads", "never", "--input", input,
            "--data-dir", Path.Combine(dir, "headless"), "--dump", headless }, TextWriter.Null, TextWriter.Null));
        using var display = VirtualDisplay.Start();
        var (code, output, err) = GameProcess.Run(display.Display, "--fixed-fps", "60", "--frames", "150", "--seed", "5", "--ads", "never", "--input", input,
            "--data-dir", Path.Combine(dir, "window"), "--dump", window);
        Assert.True(code == 0, "exit " + code + "\n" + output + "\n" + err);
        // Ninety frames into the fight the units have walked and fought the same way in both.
        static string[] Units(string file)
        {
            // Keeps objects exactly one level below a root whose path contains "_e" and which have
            // a world position. ToString gives the position's JSON text, so the comparison is
            // exact to the last digit. ToArray must run before doc is disposed, as the query reads
            // from it lazily.
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            return doc.RootElement.GetProperty("objects").EnumerateArray()
                .Where(o => o.GetProperty("path").GetString()!.Contains("_e", StringComparison.Ordinal) && o.TryGetProperty("worldPosition", out _)
                    && o.GetProperty("path").GetString()!.Split('/').Length == 2)
                .Select(o => o.GetProperty("path").GetString() + " " + o.GetProperty("worldPosition").ToString())
                .ToArray();
        }
        var expected = Units(headless);
        // Without this, two dumps with no matching units would compare equal and prove nothing.
        Assert.NotEmpty(expected);
        Assert.Equal(expected, Units(window));
    }
}
