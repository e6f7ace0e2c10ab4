using System.Text.Json;
using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Engine.Storage;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The units' pictures in the real window: rendered from their models, not the family's flat icon.</summary>
public sealed class PortraitWindowTests : IDisposable
{
    const string Icon = "UI/start_ui/controls/buy_animal/icon";
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-portraits-" + Guid.NewGuid().ToString("N"));
    string Data => Path.Combine(dir, "data");

    public PortraitWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_buy_button_shows_the_first_animal_rendered_from_its_model()
    {
        using (var store = KeyValueStore.Open(Data))
        {
            store.SetString("current_team", "{\"positions\":[{\"type\":0,\"evolution\":2,\"index_pos\":4}]}");
            store.SetString("long_coin", "5000");
            store.SetInt("level_unlock", 5);
            store.SetInt("rate_use", 1);
        }
        string dump = Path.Combine(dir, "layout.json");
        Assert.Equal(0, Program.Run(new[] { "--headless", "--frames", "30", "--seed", "1", "--ads", "never", "--data-dir", Path.Combine(dir, "layout"), "--dump", dump }, TextWriter.Null, TextWriter.Null));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var rect = doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == Icon).GetProperty("rect");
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
}
