using System.Text.Json;
using BeastsAndBows.Desktop;
using BeastsAndBows.Desktop.Demo;
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The real program, in this process, without a window.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    readonly TempFolder temp = new("bb-headless");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_run_ends_only_once_the_push_service_has_written_every_topic_it_was_given()
    {
        // Runs that end at every moment of the subscriptions: a file written is never half of it.
        for (int frames = 10; frames <= 90; frames += 4)
        {
            string data = Path.Combine(dir, "data-" + frames);
            var (code, _, err) = Run("--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "3", "--data-dir", data);
            Assert.True(code == 0, err);
            string file = Path.Combine(data, "push_topics.json");
            if (!File.Exists(file)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Assert.True(doc.RootElement.GetProperty("topics").GetArrayLength() == 2, "after " + frames + " frames: " + File.ReadAllText(file));
        }
        Assert.True(File.Exists(Path.Combine(dir, "data-90", "push_topics.json")), "no topics after 90 frames");
    }

    [Fact]
    public void Runs_600_frames_and_exits_0()
    {
        string data = Path.Combine(dir, "data");
        string dump = Path.Combine(dir, "scene.json");
        var (code, _, err) = Run("--headless", "--frames", "600", "--seed", "3", "--data-dir", data, "--dump", dump);
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(data, "profile.db")), "the profile is kept in the data folder");
#if DEBUG
        Assert.True(File.Exists(Path.Combine(data, HostLog.FileName)), "debug builds keep game.log in the data folder");
#endif
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(600, doc.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal(0, doc.RootElement.GetProperty("scene").GetInt32());
        Assert.Equal(HeadlessLoop.ScreenWidth, doc.RootElement.GetProperty("screen").GetProperty("width").GetInt32());
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("mainCamera").ValueKind);
        Assert.True(doc.RootElement.GetProperty("objects").GetArrayLength() > 0);
    }

    [Theory]
    [InlineData("animal")]
    [InlineData("human")]
    public void The_ladder_stands_every_evolution_of_its_family_side_by_side_in_view(string family)
    {
        string dump = Path.Combine(dir, "ladder-" + family + ".json");
        var (code, _, err) = Run("--headless", "--ladder", family, "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--dump", dump);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var units = doc.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("path").GetString()!.StartsWith("ally_" + family + "_e", StringComparison.Ordinal) && !o.GetProperty("path").GetString()!.Contains('/'))
            .ToList();
        Assert.Equal(Enumerable.Range(1, 15).Select(n => $"ally_{family}_e{n}"), units.Select(u => u.GetProperty("name").GetString()!).Order(StringComparer.Ordinal).OrderBy(n => n.Length));
        foreach (var u in units)
        {
            Assert.True(u.GetProperty("inFrontOfCamera").GetBoolean());
            var p = u.GetProperty("canvasPoint").EnumerateArray().Select(e => e.GetDouble()).ToArray();
            Assert.InRange(p[0], 0, 1080);
            Assert.InRange(p[1], 0, 1920);
        }
    }

    [Fact]
    public void The_tweens_keep_the_scene_moving()
    {
        string data = Path.Combine(dir, "data");
        float[] HopperAt(int frames)
        {
            string dump = Path.Combine(dir, "hop" + frames + ".json");
            var (code, _, err) = Run("--headless", "--demo", "--frames", frames.ToString(), "--data-dir", data, "--dump", dump);
            Assert.True(code == 0, err);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var hopper = doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == "Movers/Hopper");
            return hopper.GetProperty("worldPosition").EnumerateArray().Select(e => (float)e.GetDouble()).ToArray();
        }
        // The hop leaves its start after its delay and comes back for the next leg.
        var start = HopperAt(1);
        var midHop = HopperAt(40);
        Assert.True(midHop[1] > start[1] + 0.3f, "the hopper is in the air mid-hop");
        Assert.NotEqual(start[0], midHop[0]);
        var later = HopperAt(300);
        Assert.True(later[1] >= start[1] - 0.01f);
    }

    [Fact]
    public void A_bad_input_file_names_the_line_and_exits_2()
    {
        string input = Path.Combine(dir, "clicks.txt");
        File.WriteAllText(input, "# fine\n10 press 1 2\n11 poke 1 2\n");
        var (code, _, err) = Run("--headless", "--frames", "20", "--data-dir", Path.Combine(dir, "data"), "--input", input);
        Assert.Equal(2, code);
        Assert.Contains(input + " line 3: unknown action 'poke'", err);
        Assert.Contains("usage:", err);
    }

    [Fact]
    public void A_missing_input_file_exits_2()
    {
        var (code, _, err) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--input", Path.Combine(dir, "nope.txt"));
        Assert.Equal(2, code);
        Assert.Contains("cannot read the input file", err);
    }

    [Theory]
    [InlineData("in-a-file")]
    [InlineData("a-folder")]
    public void A_dump_that_cannot_be_written_exits_2_before_the_run(string where)
    {
        string data = Path.Combine(dir, "data");
        File.WriteAllText(Path.Combine(dir, "plain.txt"), "");
        Directory.CreateDirectory(Path.Combine(dir, "scene.json"));
        string dump = where == "in-a-file" ? Path.Combine(dir, "plain.txt", "scene.json") : Path.Combine(dir, "scene.json");
        var (code, _, err) = Run("--headless", "--frames", "20", "--data-dir", data, "--dump", dump);
        Assert.Equal(2, code);
        Assert.Contains("cannot write the scene dump " + dump + ": ", err);
        Assert.Contains("usage:", err);
        Assert.False(Directory.Exists(data), "the run did not start");
    }

    [Fact]
    public void Checking_a_dump_leaves_no_file_and_keeps_an_old_one()
    {
        string fresh = Path.Combine(dir, "deeper", "scene.json");
        Assert.Null(SceneDump.CannotWrite(fresh));
        Assert.False(File.Exists(fresh));
        string old = Path.Combine(dir, "old.json");
        File.WriteAllText(old, "{}");
        Assert.Null(SceneDump.CannotWrite(old));
        Assert.Equal("{}", File.ReadAllText(old));
    }

    static JsonElement Find(JsonDocument doc, string path) =>
        doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);

    [Fact]
    public void A_replayed_click_reaches_the_button()
    {
        string data = Path.Combine(dir, "data");
        string before = Path.Combine(dir, "before.json");
        Assert.Equal(0, Run("--headless", "--demo", "--frames", "1", "--data-dir", data, "--dump", before).Code);
        float cx, cy;
        using (var doc = JsonDocument.Parse(File.ReadAllText(before)))
        {
            var rect = Find(doc, DemoUi.ButtonPath).GetProperty("rect");
            cx = (float)(rect.GetProperty("x").GetDouble() + rect.GetProperty("width").GetDouble() / 2);
            cy = (float)(rect.GetProperty("y").GetDouble() + rect.GetProperty("height").GetDouble() / 2);
            Assert.Equal("Clicks: 0", Find(doc, DemoUi.ButtonLabelPath).GetProperty("text").GetString());
        }

        string input = Path.Combine(dir, "clicks.txt");
        File.WriteAllText(input, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"""
            # two clicks on the button, and one that misses it
            5 press {cx} {cy}
            7 release {cx} {cy}
            10 press {cx} {cy}
            10 release {cx} {cy}
            15 press 20 20
            16 release 20 20
            """));
        string after = Path.Combine(dir, "after.json");
        var (code, _, err) = Run("--headless", "--demo", "--frames", "30", "--data-dir", data, "--input", input, "--dump", after);
        Assert.True(code == 0, err);
        using var result = JsonDocument.Parse(File.ReadAllText(after));
        Assert.Equal("Clicks: 2", Find(result, DemoUi.ButtonLabelPath).GetProperty("text").GetString());
    }

    [Fact]
    public void The_host_builds_the_scenes_it_is_given()
    {
        var built = new List<string>();
        var scenes = new Dictionary<int, Action<Engine.World>> { [0] = w => { built.Add("zero"); w.CreateObject("Plugged In"); } };
        string dump = Path.Combine(dir, "plugged.json");
        var code = Program.Run(new[] { "--headless", "--frames", "3", "--data-dir", Path.Combine(dir, "data"), "--dump", dump },
            TextWriter.Null, TextWriter.Null, scenes, install: w => built.Add("install"));
        Assert.Equal(0, code);
        Assert.Equal(new[] { "install", "zero" }, built);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Plugged In", doc.RootElement.GetProperty("objects")[0].GetProperty("path").GetString());
    }

    [Fact]
    public void An_install_may_replace_scene_0()
    {
        var scenes = new Dictionary<int, Action<Engine.World>> { [0] = w => w.CreateObject("Demo") };
        string dump = Path.Combine(dir, "replaced.json");
        var code = Program.Run(new[] { "--headless", "--frames", "1", "--data-dir", Path.Combine(dir, "data"), "--dump", dump },
            TextWriter.Null, TextWriter.Null, scenes, install: w => w.RegisterScene(0, g => g.CreateObject("Game")));
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Game", doc.RootElement.GetProperty("objects")[0].GetProperty("path").GetString());
    }

    [Fact]
    public void A_damaged_profile_opened_while_the_start_goes_on_is_moved_aside_and_the_game_plays()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "profile.db"), "not a database at all, but long enough to be read as a header of one");
        var (code, _, err) = Run("--headless", "--frames", "30", "--data-dir", data);
        Assert.True(code == 0, err);
        // A warning: every build keeps it in game.log, only debug builds also say it on standard error.
        Assert.Contains("could not be used", File.ReadAllText(Path.Combine(data, HostLog.FileName)));
        Assert.Single(Directory.GetFiles(data, "profile.db.damaged-*"));
    }

    [Fact]
    public void A_profile_that_cannot_be_opened_ends_the_start_with_its_reason()
    {
        string data = Path.Combine(dir, "data");
        // A folder where the database file should be: not damage, so nothing is moved aside.
        Directory.CreateDirectory(Path.Combine(data, "profile.db"));
        var (code, _, err) = Run("--headless", "--frames", "30", "--data-dir", data);
        Assert.Equal(1, code);
        Assert.Contains("cannot open the profile", err);
        Assert.True(Directory.Exists(Path.Combine(data, "profile.db")));
    }

    [Fact]
    public void A_start_that_fails_says_why_and_exits_1()
    {
        var scenes = new Dictionary<int, Action<Engine.World>> { [0] = _ => { } };
        var stderr = new StringWriter();
        var code = Program.Run(new[] { "--headless", "--frames", "1", "--data-dir", Path.Combine(dir, "data") },
            TextWriter.Null, stderr, scenes, install: _ => throw new InvalidDataException("levels.json: no levels"));
        Assert.Equal(1, code);
        Assert.Contains("levels.json: no levels", stderr.ToString());
    }
}
