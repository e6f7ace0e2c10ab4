/*
 * Drives the desktop behaviour without a display. The cursor tests open a headless session on a
 * prepared profile, move the pointer by running a frame, and ask which cursor the world calls for.
 * The placement tests save, load and arrange window rectangles as plain numbers, with work areas
 * and frame sizes passed in. The remaining tests parse the examples printed in the help and run
 * the program briefly. Files go to one temporary folder per test.
 */
using System.Numerics;
using BeastsAndBows.Desktop.Interface;
using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>What a desktop player expects of the window, in the parts that need no display: the cursor, the saved placement, the help.</summary>
public sealed class DesktopConventionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so profiles and placements do not
    /// carry over from one test to the next.
    /// </summary>
    readonly TempFolder temp = new("bb-conventions");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Prepares a profile, opens the game on it and runs 60 frames before handing it over. The
    /// saved team has a single member, at position 4, and the cursor test relies on both facts. The
    /// caller owns the session and must dispose it.
    /// </summary>
    HostSession Open()
    {
        // The store is closed at the end of this block, before the host opens the same folder.
        using (var store = KeyValueStore.Open(dir))
        {
            store.SetString("current_team", "{\"positions\":[{\"type\":0,\"evolution\":2,\"index_pos\":4}]}");
            store.SetString("long_coin", "500");
            store.SetInt("level_unlock", 5);
        }
        var options = new GameOptions { DataDir = dir, Seed = 1, Headless = true, AdFill = Sdks.Ads.AdFill.Never };
        var host = new GameHost();
        var session = host.Open(options, InputScript.Empty(), new HostLog(null, null), null, HeadlessLoop.ScreenWidth, HeadlessLoop.ScreenHeight);
        for (int i = 0; i < 60; i++) session.RunFrame(HeadlessLoop.FrameTime, false, Vector2.Zero);
        return session;
    }

    /// <summary>
    /// The pointer position reaches the world only through a frame, so one is run before the cursor
    /// is picked.
    /// </summary>
    static CursorLook LookAt(HostSession session, Vector2 screen, bool held = false)
    {
        session.RunFrame(HeadlessLoop.FrameTime, held, screen);
        return PointerCursor.Pick(session.World);
    }

    /// <summary>
    /// Gives the middle of a UI element in screen coordinates. The path must lead to an existing
    /// object with a RectTransform; otherwise the lookup throws.
    /// </summary>
    static Vector2 Centre(HostSession session, string path)
    {
        var r = session.World.Find(path)!.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    [Fact]
    public void The_cursor_is_a_hand_over_a_button_the_move_arrows_over_an_ally_and_plain_elsewhere()
    {
        using var session = Open();
        Assert.Equal(CursorLook.PointingHand, LookAt(session, Centre(session, "UI/start_ui/controls/btn_start")));

        // Single holds because the prepared profile has just one team member.
        var ally = LevelControl.instance!.allies.Single();
        // Aims half a unit above the ally's own position, then projects that point to the screen.
        var p = session.World.MainCamera!.WorldToScreenPoint(ally.Transform.Position + new Vector3(0f, 0.5f, 0f), session.World.Ui.ScreenSize);
        var onAlly = new Vector2(p.X, p.Y);
        Assert.Equal(CursorLook.Move, LookAt(session, onAlly));

        // Cell 10 is free: the only ally was saved at position 4.
        var empty = LevelControl.instance.grid.grids[10].Transform.Position;
        var q = session.World.MainCamera!.WorldToScreenPoint(empty, session.World.Ui.ScreenSize);
        Assert.Equal(CursorLook.Default, LookAt(session, new Vector2(q.X, q.Y)));

        // Once the fight is on, allies are no longer for dragging.
        LevelControl.instance.StartBattle();
        // The fight may move the ally during these frames, so its screen position is worked out
        // again below instead of reusing the earlier point.
        for (int i = 0; i < 3; i++) session.RunFrame(HeadlessLoop.FrameTime, false, onAlly);
        var pos = session.World.MainCamera!.WorldToScreenPoint(ally.Transform.Position + new Vector3(0f, 0.5f, 0f), session.World.Ui.ScreenSize);
        // Only the move arrows are ruled out; the test leaves open which other cursor is shown.
        Assert.NotEqual(CursorLook.Move, LookAt(session, new Vector2(pos.X, pos.Y)));
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_shows_no_hand()
    {
        using var session = Open();
        var at = Centre(session, "UI/start_ui/controls/btn_start");
        session.World.Find("UI/start_ui/controls/btn_start")!.GetComponent<Button>()!.Interactable = false;
        Assert.Equal(CursorLook.Default, LookAt(session, at));
    }

    [Fact]
    public void The_window_placement_comes_back_as_saved_and_a_broken_file_gives_the_defaults()
    {
        var placement = new WindowPlacement(120, 80, 600, 1000);
        placement.Save(dir);
        Assert.Equal(placement, WindowPlacement.Load(dir));
        // The profile is not where the window keeps its place.
        Assert.True(File.Exists(Path.Combine(dir, WindowPlacement.FileName)));

        // Overwrites the placement saved above, so the null that follows comes from unreadable
        // content and not from a missing file.
        File.WriteAllText(WindowPlacement.PathIn(dir), "{ not json");
        Assert.Null(WindowPlacement.Load(dir));
        // This text and the next are valid JSON, so they are refused for their sizes: one far too
        // small, the other far too large for a window.
        Assert.Null(WindowPlacement.Parse("{\"x\":0,\"y\":0,\"width\":20,\"height\":30}"));
        Assert.Null(WindowPlacement.Parse("{\"x\":0,\"y\":0,\"width\":100000,\"height\":200000}"));
        // A folder that does not exist gives null too, not an exception.
        Assert.Null(WindowPlacement.Load(Path.Combine(dir, "nowhere")));
    }

    /// <summary>
    /// Work areas as left, top, width and height; the second begins where the first ends, at 1920.
    /// </summary>
    static readonly (int, int, int, int)[] TwoMonitors = { (0, 0, 1920, 1040), (1920, 0, 1280, 1024) };

    /// <summary>
    /// In the fifth row the window goes to the far corner of the first monitor: 1920 - 580 = 1340
    /// and 1040 - 900 = 140. In the last, the title bar leaves 1040 - 24 = 1016 of height, half of
    /// 2032, so the width is halved too, from 1144 to 572.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 580, 900, 100, 100, 580, 900)]       // fits on the first monitor: exactly as saved
    [InlineData(2000, 100, 580, 900, 2000, 100, 580, 900)]     // on the second
    [InlineData(-560, 100, 580, 900, 0, 100, 580, 900)]        // off to the left: moved in
    [InlineData(100, -50, 580, 900, 100, 24, 580, 900)]        // title bar above the screen: moved down below it
    [InlineData(5000, 5000, 580, 900, 1340, 140, 580, 900)]    // a monitor that is gone: onto the first
    [InlineData(100, 100, 1144, 2032, 100, 24, 572, 1016)]     // taller than the work area: shrunk in its shape
    public void A_saved_window_comes_back_where_it_was_when_it_fits_and_is_moved_and_shrunk_into_the_work_area_when_not(
        int x, int y, int w, int h, int x1, int y1, int w1, int h1)
    {
        var frame = (Left: 0, Top: 24, Right: 0, Bottom: 0);
        Assert.Equal(new WindowPlacement(x1, y1, w1, h1), WindowPlacement.Arrange(new WindowPlacement(x, y, w, h), TwoMonitors, frame));
    }

    /// <summary>
    /// The height is what the frame leaves of the work area: 744 - 25 - 1 = 718. The top is 24 + 25
    /// = 49. With its borders the window is 406 wide, which leaves 480 on each side, and the left
    /// border of 1 puts the content at 481.
    /// </summary>
    [Fact]
    public void A_first_window_is_the_default_size_fitted_into_the_work_area_and_centred()
    {
        // A 1366x768 screen with a 24-pixel panel, and a 25-pixel title bar.
        Assert.Equal(new WindowPlacement(481, 49, 404, 718), WindowPlacement.Arrange(null, new[] { (0, 24, 1366, 744) }, (1, 25, 1, 1)));
        // Here the work area is tall enough, so the default size is kept and only centred.
        Assert.Equal(new WindowPlacement(413, 120, WindowLoop.DefaultWidth, WindowLoop.DefaultHeight),
            WindowPlacement.Arrange(null, new[] { (0, 0, 1366, 1200) }, (0, 0, 0, 0)));
    }

    /// <summary>
    /// One factor scales both sides: 960 / 1920 halves 1080 to 540, and 1920 / 3000 = 0.64 turns
    /// 900 into 576. The position 10, 20 stays untouched.
    /// </summary>
    [Theory]
    [InlineData(600, 1000, 1920, 1000, 600, 1000)]    // fits: as it was
    [InlineData(1080, 1920, 1920, 960, 540, 960)]     // taller than the screen: shrunk, same shape
    [InlineData(3000, 900, 1920, 1000, 1920, 576)]    // wider than the screen
    public void A_window_saved_on_a_bigger_screen_is_shrunk_to_fit_this_one(int w, int h, int screenW, int screenH, int fitW, int fitH)
    {
        var fitted = new WindowPlacement(10, 20, w, h).FitWithin(screenW, screenH);
        Assert.Equal(new WindowPlacement(10, 20, fitW, fitH), fitted);
    }

    [Fact]
    public void Every_example_in_the_help_is_a_valid_command_line()
    {
        string usage = CommandLine.Usage;
        int at = usage.IndexOf("examples:", StringComparison.Ordinal);
        Assert.True(at > 0, "the help has no examples");
        var examples = usage[at..].Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("beasts-and-bows", StringComparison.Ordinal)).ToList();
        Assert.True(examples.Count >= 5, "too few examples: " + examples.Count);
        foreach (var line in examples)
        {
            // The command and its options, up to the two spaces before the explanation.
            int gap = line.IndexOf("  ", StringComparison.Ordinal);
            // Skip(1) drops the program's name, leaving what the parser would receive. A line
            // without a double space has no explanation and is used whole.
            var args = (gap < 0 ? line : line[..gap]).Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToArray();
            var parsed = CommandLine.Parse(args, _ => null);
            Assert.True(parsed.Ok, line + ": " + parsed.Error);
        }
        // The option must be followed by a space or end the example, so a longer option with the
        // same beginning does not count.
        foreach (var option in new[] { "--data-dir", "--seed", "--frames", "--screenshot", "--dump", "--input", "--headless", "--verbose", "--demo", "--now", "--ads", "--mediation", "--timings", "--autoplay", "--levels" })
            Assert.True(examples.Any(e => e.Contains(option + " ", StringComparison.Ordinal) || e.EndsWith(option, StringComparison.Ordinal)), option + " has no example");
        Assert.Contains("F11", usage);
    }

    [Fact]
    public void Verbose_names_the_data_folder()
    {
        var stderr = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--verbose", "--frames", "2", "--data-dir", dir }, TextWriter.Null, stderr);
        Assert.Equal(0, code);
        Assert.Contains("data folder " + Path.GetFullPath(dir), stderr.ToString());
    }
}
