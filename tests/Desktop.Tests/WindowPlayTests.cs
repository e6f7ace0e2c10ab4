using System.Globalization;
using System.Text.Json;
using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>
/// The game in a real window on a virtual screen, played with real mouse and key events: buying at the
/// button's place on the screen, dragging an ally onto its twin, starting the fight, and the desktop keys.
/// What the game did is read back from the saved profile, its scene at the last frame and a screenshot.
/// </summary>
public sealed class WindowPlayTests : IDisposable
{
    const int WindowWidth = WindowLoop.DefaultWidth;
    // Canvas units per window pixel: the default window is the canvas at half size.
    const float Scale = WindowLoop.DefaultWidth / 1080f;

    readonly TempFolder temp = new("bb-window-play");
    string dir => temp.Path;
    string Data => Path.Combine(dir, "data");

    public void Dispose() => temp.Dispose();

    /// <summary>A board with one cell left (10) and a lone first-evolution animal (cell 7) for the new one to merge with.</summary>
    void SeedProfile()
    {
        var cells = new List<string>();
        for (int i = 0; i < 15; i++)
        {
            if (i == 10) continue;
            cells.Add(i == 7
                ? "{\"type\":0,\"evolution\":0,\"index_pos\":7}"
                : string.Create(CultureInfo.InvariantCulture, $"{{\"type\":1,\"evolution\":{i % 4},\"index_pos\":{i}}}"));
        }
        using var store = KeyValueStore.Open(Data);
        store.SetString("current_team", "{\"positions\":[" + string.Join(",", cells) + "]}");
        store.SetString("long_coin", "5000");
        store.SetInt("level_unlock", 5);
        store.SetInt("rate_use", 1);
        // Evolutions already seen, so the merge greets no new ally with a popup over the board.
        store.SetInt("animal_level", 4);
        store.SetInt("human_level", 4);
    }

    /// <summary>Where things are on the canvas, from a headless run of the same profile: every object's rect or canvas point.</summary>
    Dictionary<string, (float X, float Y)> Layout()
    {
        string dump = Path.Combine(dir, "layout.json");
        string copy = Path.Combine(dir, "layout-data");
        CopyFolder(Data, copy);
        Assert.Equal(0, Program.Run(new[] { "--headless", "--frames", "30", "--seed", "1", "--ads", "never", "--data-dir", copy, "--dump", dump }, TextWriter.Null, TextWriter.Null));
        var at = new Dictionary<string, (float, float)>();
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            string path = o.GetProperty("path").GetString()!;
            if (o.TryGetProperty("rect", out var r))
                at[path] = ((float)(r.GetProperty("x").GetDouble() + r.GetProperty("width").GetDouble() / 2), (float)(r.GetProperty("y").GetDouble() + r.GetProperty("height").GetDouble() / 2));
            else if (o.TryGetProperty("canvasPoint", out var p))
                at[path] = ((float)p[0].GetDouble(), (float)p[1].GetDouble());
        }
        return at;
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    /// <summary>A value of the profile as the running game saved it; the game may be writing, so this only reads.</summary>
    string? Saved(string key) => CommittedProfile.Read(Data, key);

    static void WaitFor(Func<bool> condition, string what, Func<string> state)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            try { if (condition()) return; }
            catch (SqliteException) { }   // a write in progress; read again
            Thread.Sleep(100);
        }
        Assert.Fail("the game did not react: " + what + "; now " + state());
    }

    List<(int Type, int Evolution, int Cell)> Team()
    {
        using var doc = JsonDocument.Parse(Saved("current_team") ?? "{\"positions\":[]}");
        return doc.RootElement.GetProperty("positions").EnumerateArray()
            .Select(p => (p.GetProperty("type").GetInt32(), p.GetProperty("evolution").GetInt32(), p.GetProperty("index_pos").GetInt32())).ToList();
    }

    static (float X, float Y) InWindow((float X, float Y) canvas) => (canvas.X * Scale, canvas.Y * Scale);

    static JsonElement Object(JsonDocument scene, string path) =>
        scene.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);

    /// <summary>
    /// Runs the game in a window, hands the window to the player, then asks the game to stop (as Ctrl+C
    /// would); the frame it stops on is saved as a screenshot and a scene dump.
    /// </summary>
    (JsonDocument Scene, PngImage Shot) Play(Action<Xdotool> player, Func<VirtualDisplay>? screen = null, params string[] more)
    {
        string shot = Path.Combine(dir, "shot.png"), scene = Path.Combine(dir, "scene.json");
        for (int attempt = 1; ; attempt++)
        {
            using var display = (screen ?? VirtualDisplay.Start)();
            var run = Task.Run(() => GameProcess.Run(display.Display, new[] { "--frames", "1000000", "--seed", "1", "--ads", "never",
                "--data-dir", Data, "--screenshot", shot, "--dump", scene }.Concat(more).ToArray()));
            Xdotool? window = null;
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (window == null && !run.IsCompleted && DateTime.UtcNow < until)
            {
                try { window = Xdotool.WaitForWindow(display.Display, WindowLoop.Title, TimeSpan.FromSeconds(1)); }
                catch (TimeoutException) { }
            }
            if (window == null)
            {
                var (failedCode, failedOut, failedErr) = run.Result;
                // A virtual display that another test run took over is the machine's hiccup, not the game's: once more.
                if (attempt == 1 && failedErr.Contains("Failed to open display", StringComparison.Ordinal)) continue;
                Assert.Fail("no game window (exit " + failedCode + ")\n" + failedOut + "\n" + failedErr);
            }
            int pid = 0;
            try
            {
                pid = window!.ProcessId();
                // The board loads and the allies land before a player's first move.
                Thread.Sleep(1500);
                player(window);
            }
            finally
            {
                if (pid > 0) kill(pid, SigTerm);
                var (code, output, err) = run.Result;
                Assert.True(code == 0, "exit " + code + "\n" + output + "\n" + err);
            }
            Assert.True(File.Exists(shot), "no screenshot");
            return (JsonDocument.Parse(File.ReadAllText(scene)), PngImage.Decode(File.ReadAllBytes(shot)));
        }
    }

    const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    [WindowInputFact]
    public void Buying_dragging_onto_the_twin_and_fighting_with_the_mouse()
    {
        SeedProfile();
        var at = Layout();
        var (scene, shot) = Play(window =>
        {
            var buy = InWindow(at["UI/start_ui/controls/buy_animal"]);
            window.Click(buy.X, buy.Y);
            WaitFor(() => Team().Count == 15, "a bought ally on the free cell", () => Saved("current_team")!);
            Assert.Contains((0, 0, 10), Team());
            Assert.True(long.Parse(Saved("long_coin")!, CultureInfo.InvariantCulture) < 5000, "the ally was paid for");

            // The new ally onto its twin: one of the next evolution stays, on the twin's cell.
            Thread.Sleep(700);
            var from = InWindow(at["board/cell_10"]);
            var to = InWindow(at["board/cell_7"]);
            window.Drag(from.X, from.Y, to.X, to.Y);
            WaitFor(() => Team().Count == 14 && Team().Contains((0, 1, 7)), "the merge on cell 7", () => Saved("current_team")!);
            Assert.DoesNotContain(Team(), p => p.Cell == 10);

            var fight = InWindow(at["UI/start_ui/controls/btn_start"]);
            window.Click(fight.X, fight.Y);
            // The camera swings round to the battle.
            Thread.Sleep(2500);
        });
        using (scene)
        {
            Assert.False(Object(scene, "UI/start_ui").GetProperty("activeSelf").GetBoolean(), "the fight did not start");
            Assert.False(Object(scene, "board").GetProperty("activeSelf").GetBoolean(), "the board's cells are still shown");
        }
        // The fight's view: no orange FIGHT button where it stood, and a busy battlefield.
        var fightAt = InWindow(at["UI/start_ui/controls/btn_start"]);
        var (r, g, b, _) = shot.Pixel((int)fightAt.X, (int)fightAt.Y);
        Assert.False(r > 220 && g is > 120 and < 190 && b < 80, $"the FIGHT button is still on screen ({r},{g},{b})");
        Assert.True(shot.DistinctColours(48, 64) >= 40, "the battle frame is nearly blank");
    }

    [WindowInputFact]
    public void The_keys_switch_the_sound_open_the_settings_keep_the_fight_for_an_open_board_and_fill_the_screen()
    {
        SeedProfile();
        var (scene, shot) = Play(window =>
        {
            window.Key("m");
            WaitFor(() => Saved("sound") == "0", "M switched the sound off", () => Saved("sound") ?? "(unset)");
            window.Key("Escape");
            Thread.Sleep(500);
            // Under the settings the fight key waits.
            window.Key("f");
            window.Key("F11");
            Thread.Sleep(800);
        });
        using (scene)
        {
            Assert.True(Object(scene, "UI/SettingPopup").GetProperty("activeSelf").GetBoolean(), "Esc did not open the settings");
            Assert.True(Object(scene, "UI/start_ui").GetProperty("activeSelf").GetBoolean(), "F started a fight under the settings");
            Assert.Equal("OFF", Object(scene, "UI/SettingPopup/main/sound_row/sound/off/label").GetProperty("text").GetString());
            Assert.True(Object(scene, "UI/SettingPopup/main/sound_row/sound/off").GetProperty("activeInHierarchy").GetBoolean(), "the switch does not show the sound off");
        }
        // F11 filled the screen; the place kept for the next start is still the window's own.
        Assert.True(shot.Width > WindowWidth && shot.Height >= WindowLoop.DefaultHeight, $"not full screen: {shot.Width}x{shot.Height}");
        Assert.Equal((WindowWidth, WindowLoop.DefaultHeight), (WindowPlacement.Load(Data)!.Width, WindowPlacement.Load(Data)!.Height));
    }

    [WindowInputFact]
    public void An_instant_click_and_an_instant_key_each_count()
    {
        SeedProfile();
        var at = Layout();
        var (scene, _) = Play(window =>
        {
            window.Stroke("m");
            WaitFor(() => Saved("sound") == "0", "an instant M switched the sound off", () => Saved("sound") ?? "(unset)");
            var fight = InWindow(at["UI/start_ui/controls/btn_start"]);
            window.Tap(fight.X, fight.Y);
            Thread.Sleep(1500);
        });
        using (scene)
            Assert.False(Object(scene, "UI/start_ui").GetProperty("activeSelf").GetBoolean(), "an instant click on FIGHT did not start the fight");
    }

    static VirtualDisplay SmallScreen() => VirtualDisplay.Start(1366, 768, windowManager: true);

    /// <summary>True when the HUMAN buy button (shown from the board's load on) is drawn where the scene has it, in a window of the screenshot's size.</summary>
    static void AssertLaidOutAsTheSceneHasIt(JsonDocument scene, PngImage shot)
    {
        var r = Object(scene, "UI/start_ui/controls/buy_human").GetProperty("rect");
        // Inside the button's blue face, clear of its icon and its price.
        var at = new System.Numerics.Vector2((float)(r.GetProperty("x").GetDouble() + r.GetProperty("width").GetDouble() * 0.92),
            (float)(r.GetProperty("y").GetDouble() + r.GetProperty("height").GetDouble() / 2));
        var p = Viewport.Fit(shot.Width, shot.Height).CanvasToWindow(at);
        var (red, green, blue, _) = shot.Pixel((int)p.X, (int)p.Y);
        Assert.True(blue > 150 && blue > red + 60, $"no HUMAN button at {p} of a {shot.Width}x{shot.Height} window: ({red},{green},{blue})");
    }

    [WindowInputFact]
    public void On_a_small_screen_the_window_fits_its_work_area_lays_out_right_after_a_resize_and_comes_back_as_it_was()
    {
        SeedProfile();
        // A first start: the default size is taller than this screen.
        var (scene, shot) = Play(_ => { }, SmallScreen);
        using (scene)
        {
            Assert.True(shot.Height < 768 && shot.Width < 1366, $"the window does not fit the screen: {shot.Width}x{shot.Height}");
            Assert.Equal(Viewport.Fit(shot.Width, shot.Height).Height, shot.Height);
            AssertLaidOutAsTheSceneHasIt(scene, shot);
        }

        (scene, shot) = Play(window => { window.Resize(640, 520); Thread.Sleep(1000); }, SmallScreen);
        using (scene)
        {
            Assert.Equal((640, 520), (shot.Width, shot.Height));
            AssertLaidOutAsTheSceneHasIt(scene, shot);
        }
        var resized = WindowPlacement.Load(Data)!;

        (scene, shot) = Play(_ => { }, SmallScreen);
        scene.Dispose();
        Assert.Equal((640, 520), (shot.Width, shot.Height));
        Assert.Equal(resized, WindowPlacement.Load(Data));
    }

    [WindowInputFact]
    public void The_game_pauses_when_the_window_loses_the_focus_it_had()
    {
        SeedProfile();
        var (scene, _) = Play(window =>
        {
            window.Stroke("m");   // the window has the focus: its key counts
            WaitFor(() => Saved("sound") == "0", "M switched the sound off", () => Saved("sound") ?? "(unset)");
            using var other = window.FocusElsewhere();
            Thread.Sleep(500);
        }, SmallScreen);
        using (scene) Assert.True(Object(scene, "UI/paused").GetProperty("activeSelf").GetBoolean(), "the game plays on without the focus");
    }

    [WindowInputFact]
    public void An_impossible_size_in_the_saved_place_is_ignored_and_the_game_starts()
    {
        SeedProfile();
        File.WriteAllText(WindowPlacement.PathIn(Data), "{\"x\": 10, \"y\": 10, \"width\": 100000, \"height\": 200000}");
        var (scene, shot) = Play(_ => { }, SmallScreen);
        using (scene) AssertLaidOutAsTheSceneHasIt(scene, shot);
        Assert.True(shot.Height < 768 && shot.Width < 1366, $"the window does not fit the screen: {shot.Width}x{shot.Height}");
    }

    /// <summary>Presses a key once a second until the condition holds.</summary>
    static void PressUntil(Xdotool window, string key, Func<bool> done, string what, Func<string> state, int seconds = 40)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            try { if (done()) return; }
            catch (SqliteException) { }
            window.Key(key);
            Thread.Sleep(400);
        }
        Assert.Fail("the game did not react: " + what + "; now " + state());
    }

    long Coins() => long.Parse(Saved("long_coin") ?? "0", CultureInfo.InvariantCulture);

    /// <summary>F (or the given key) until the battle pays its first coins, then Enter until the result's next button raised the level.</summary>
    void FightAndGoOn(Xdotool window, int levelAfter, string fight = "f")
    {
        long before = Coins();
        PressUntil(window, fight, () => Coins() != before, fight + " started the fight at level " + levelAfter, () => Saved("long_coin") ?? "(unset)");
        PressUntil(window, "Return", () => Saved("level_unlock") == levelAfter.ToString(CultureInfo.InvariantCulture), "Enter went on from the result", () => Saved("level_unlock") ?? "(unset)");
    }

    [WindowInputFact]
    public void Keys_alone_play_a_fresh_profile_through_the_lessons_to_a_won_level_3()
    {
        // A fresh profile: nothing is written before the game starts.
        var (scene, _) = Play(window =>
        {
            // The first lesson's hand on FIGHT says Enter: Enter it is, though the cursor rests on the piglet.
            FightAndGoOn(window, 1, "Return");

            // The merge lesson (at four times the pace): the ring waits on the ANIMAL button; Enter buys.
            Thread.Sleep(600);
            window.Key("Return");
            WaitFor(() => Team().Count == 2, "the lesson's animal was bought", () => Saved("current_team")!);
            int cell = Team().Single(p => p.Cell != 2).Cell;
            // The cursor waits on the first animal (cell 2, front row, right); to the new one and back with it.
            var there = Enumerable.Repeat("Down", cell / 3).Concat(Enumerable.Repeat("Left", 2 - cell % 3)).ToList();
            foreach (var key in there) window.Key(key);
            window.Key("Return");
            foreach (var key in there) window.Key(key switch { "Down" => "Up", _ => "Right" });
            window.Key("space");
            WaitFor(() => Saved("animal_level") == "2", "the carried animal merged with its twin", () => Saved("current_team")!);
            Thread.Sleep(800);
            // The new-evolution popup closes with Esc.
            window.Key("Escape");
            Thread.Sleep(500);
            FightAndGoOn(window, 2);

            Thread.Sleep(600);
            window.Key("2");
            WaitFor(() => Saved("human_spawn_count") == "1", "2 bought a human", () => Saved("current_team")!);
            FightAndGoOn(window, 3);
        }, more: new[] { "--speed", "4" });
        scene.Dispose();
        Assert.Equal("3", Saved("level_unlock"));
    }

    [WindowInputFact]
    public void The_cell_cursor_carries_an_ally_and_the_focus_ring_lights_a_button()
    {
        SeedProfile();
        var (scene, shot) = Play(window =>
        {
            // The cursor starts on the first ally (cell 0); Enter lifts it, Right carries it, Tab lights the ring.
            window.Key("Return");
            window.Key("Right");
            window.Key("Tab");
            Thread.Sleep(600);
        });
        float left, middle;
        using (scene)
        {
            Assert.True(Object(scene, "board_cursor/frame").GetProperty("activeInHierarchy").GetBoolean(), "no cell cursor");
            var ring = Object(scene, "UI/focus/ring");
            Assert.True(ring.GetProperty("activeInHierarchy").GetBoolean(), "no focus ring");
            var r = ring.GetProperty("rect");
            left = (float)r.GetProperty("x").GetDouble();
            middle = (float)(r.GetProperty("y").GetDouble() + r.GetProperty("height").GetDouble() / 2);
        }
        // The ring's gold on its left side, over whatever lies behind it. The ring breathes (between 60 % and
        // full strength), and the frame it is taken on may be at any point of that: gold at 60 % over grass
        // or the board is still red well above blue, with green between.
        var at = InWindow((left + 6, middle));
        bool gold = Enumerable.Range(-3, 7).Select(dx => shot.Pixel((int)at.X + dx, (int)at.Y))
            .Any(p => p.R > 150 && p.G > p.R * 0.55 && p.G < p.R * 0.9 && p.B < p.R * 0.3);
        Assert.True(gold, "the ring is not drawn where the scene has it");
    }

    [WindowFact]
    public void A_replayed_script_closes_the_ad_card_as_the_mouse_would()
    {
        SeedForVideo();
        var at = Layout();
        // With no coins the animal is offered for a video; the script presses the card's close button later.
        var video = at["UI/start_ui/controls/notbuy_animal"];
        var v = new Viewport(0, 0, WindowLoop.DefaultWidth, WindowLoop.DefaultHeight);
        var close = Interface.AdOverlay.CloseButton(v);
        var closeAt = ((close.X + close.Width / 2) / Scale, (close.Y + close.Height / 2) / Scale);
        string script = Path.Combine(dir, "ad.txt");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture,
            $"60 press {video.X} {video.Y}\n62 release {video.X} {video.Y}\n340 press {closeAt.Item1} {closeAt.Item2}\n342 release {closeAt.Item1} {closeAt.Item2}\n"));
        using var display = VirtualDisplay.Start();
        string shot = Path.Combine(dir, "ad.png");
        var (code, output, err) = GameProcess.Run(display.Display, "--frames", "380", "--seed", "1", "--ads", "always", "--data-dir", Data,
            "--input", script, "--screenshot", shot);
        Assert.True(code == 0, "exit " + code + "\n" + output + "\n" + err);
        // The card was up (the video paid for the animal, or closing it early paid nothing): either way it is gone.
        Assert.False(CardUp(PngImage.Decode(File.ReadAllBytes(shot))), "the ad card is still up");
    }

    /// <summary>A board with no coins, so 1 asks for the animal's video; the ad card comes up over it.</summary>
    void SeedForVideo()
    {
        SeedProfile();
        using var store = KeyValueStore.Open(Data);
        store.SetString("long_coin", "0");
    }

    static bool CardUp(PngImage shot)
    {
        var card = Interface.AdOverlay.CardRect(new Viewport(0, 0, WindowLoop.DefaultWidth, WindowLoop.DefaultHeight));
        var (r, g, b, _) = shot.Pixel((int)(card.X + card.Width * 0.1f), (int)(card.Y + card.Height * 0.9f));
        return r > 235 && g > 235 && b > 235;
    }

    /// <summary>The game in a window for so many frames with ads always filled, fed the key lines; its last frame's scene and picture.</summary>
    (JsonDocument Scene, PngImage Shot) RunScript(string script, int frames)
    {
        string input = Path.Combine(dir, "keys.txt"), shot = Path.Combine(dir, "keys.png"), scene = Path.Combine(dir, "keys.json");
        File.WriteAllText(input, script);
        using var display = VirtualDisplay.Start();
        var (code, output, err) = GameProcess.Run(display.Display, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--ads", "always",
            "--data-dir", Data, "--input", input, "--screenshot", shot, "--dump", scene);
        Assert.True(code == 0, "exit " + code + "\n" + output + "\n" + err);
        return (JsonDocument.Parse(File.ReadAllText(scene)), PngImage.Decode(File.ReadAllBytes(shot)));
    }

    /// <summary>1 a few times over the first seconds: the first that finds the buy button pressable opens the video, the card takes the rest.</summary>
    const string AskForVideo = "60 key 1\n62 keyup 1\n100 key 1\n102 keyup 1\n140 key 1\n142 keyup 1\n";

    /// <summary>
    /// True once the rewarded video was on screen: its impression is in the analytics. The game logs that it
    /// opened the video before it knows there is one; a 1 pressed before the video has loaded shows none.
    /// </summary>
    bool VideoShown()
    {
        string log = ReadShared(Path.Combine(Data, Sdks.Analytics.AnalyticsService.FileName));
        // Whole lines only: the game may be writing the last one.
        foreach (var line in log[..(log.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var e = JsonDocument.Parse(line);
            if (e.RootElement.GetProperty("name").GetString() == "ad_impression"
                && e.RootElement.GetProperty("parameters").GetProperty("ad_unit_name").GetString() == Sdks.Ads.MediationSettings.Defaults.RewardedAdUnitId)
                return true;
        }
        return false;
    }

    /// <summary>A file the running game still writes.</summary>
    static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd();
    }

    static bool SettingsOpen(JsonDocument scene) => scene.RootElement.GetProperty("objects").EnumerateArray()
        .Any(o => o.GetProperty("path").GetString()!.EndsWith("SettingPopup", StringComparison.Ordinal) && o.GetProperty("activeInHierarchy").GetBoolean());

    [WindowTheory]
    [InlineData("Escape")]
    [InlineData("BackSpace")]
    [InlineData("Return")]
    public void A_key_closes_the_ad_card_as_its_close_button_and_the_game_below_never_sees_it(string key)
    {
        SeedForVideo();
        // 1 opens the animal's video; the key closes it (the rewarded card may be closed at any time).
        var (scene, shot) = RunScript(AskForVideo + $"220 key {key}\n222 keyup {key}\n", 260);
        using (scene)
        {
            Assert.True(VideoShown(), "1 showed no video");
            Assert.False(CardUp(shot), "the ad card is still up after " + key);
            // Esc reaching the board would have opened the settings.
            Assert.False(SettingsOpen(scene), key + " went through to the game");
        }
    }

    [WindowFact]
    public void With_keys_in_use_the_ad_card_rings_its_close_button_and_names_the_key()
    {
        SeedForVideo();
        var (scene, shot) = RunScript(AskForVideo, 260);
        scene.Dispose();
        Assert.True(CardUp(shot), "no ad card");
        var close = Interface.AdOverlay.CloseButton(new Viewport(0, 0, WindowLoop.DefaultWidth, WindowLoop.DefaultHeight));
        float cx = close.X + close.Width / 2f, cy = close.Y + close.Height / 2f, radius = close.Width / 2f;
        // The focus ring's gold just outside the button's disc, on its left.
        bool gold = Enumerable.Range(2, (int)(radius * 0.4f)).Select(d => shot.Pixel((int)(cx - radius - d), (int)cy)).Any(p => p.R > 230 && p.G is > 150 and < 200 && p.B < 60);
        Assert.True(gold, "no focus ring on the ad card's close button");
    }

    [WindowInputFact]
    public void A_player_with_keys_alone_closes_the_ad_card_with_Esc()
    {
        SeedForVideo();
        var (scene, shot) = Play(window =>
        {
            PressUntil(window, "1", VideoShown, "1 showed the video", () => "no video's impression in the analytics");
            Thread.Sleep(300);
            window.Key("Escape");
            Thread.Sleep(800);
        }, more: new[] { "--ads", "always" });
        using (scene)
        {
            Assert.False(CardUp(shot), "Esc did not close the ad card");
            Assert.False(SettingsOpen(scene), "Esc went through to the game");
        }
        // Closed long before its reward, as the close button would: the video paid no animal.
        Assert.Equal(14, Team().Count);
    }

    [WindowFact]
    public void The_first_frame_shown_is_the_board_loaded()
    {
        SeedProfile();
        // Beside the board, left of the front row.
        var field = InWindow((80, 1420));
        using var display = VirtualDisplay.Start();
        string shot = Path.Combine(dir, "first.png");
        var (code, output, err) = GameProcess.Run(display.Display, "--frames", "1", "--seed", "1", "--ads", "never", "--data-dir", Data, "--screenshot", shot);
        Assert.True(code == 0, "exit " + code + "\n" + output + "\n" + err);
        // Before the level loads the field beside the board is the sky's blue; loaded, it is grass.
        var (r, g, b, _) = PngImage.Decode(File.ReadAllBytes(shot)).Pixel((int)field.X, (int)field.Y);
        Assert.True(g > r && g > b, $"no field beside the board on the first frame: ({r},{g},{b})");
    }

    [WindowFact]
    public void The_window_opens_where_and_as_big_as_it_was_left_with_bars_beside_the_game()
    {
        Directory.CreateDirectory(Data);
        new WindowPlacement(40, 30, 1000, 700).Save(Data);
        using var display = VirtualDisplay.Start();
        string shot = Path.Combine(dir, "wide.png");
        var (code, output, err) = GameProcess.Run(display.Display, "--demo", "--frames", "20", "--data-dir", Data, "--screenshot", shot);
        Assert.True(code == 0, "exit " + code + "\n" + output + "\n" + err);

        var image = PngImage.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1000, 700), (image.Width, image.Height));
        // The 9:16 game in the middle, dark bars either side of it.
        int gameWidth = (int)MathF.Round(700 * 9f / 16f), barWidth = (1000 - gameWidth) / 2;
        foreach (int x in new[] { 10, barWidth - 10, 1000 - barWidth + 10, 990 })
        {
            var (r, g, b, _) = image.Pixel(x, 350);
            Assert.True(r < 60 && g < 60 && b < 90, $"no bar at x {x}: {r},{g},{b}");
        }
        Assert.True(image.DistinctColours(48, 64) >= 40, "the game in the middle is not drawn");

        // Saved again on the way out, as it was.
        Assert.Equal(new WindowPlacement(40, 30, 1000, 700), WindowPlacement.Load(Data));
    }
}
