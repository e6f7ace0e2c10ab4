using System.Globalization;
using System.Numerics;
using BeastsAndBows.Desktop.Platform;

namespace BeastsAndBows.Release.Tests;

/// <summary>
/// The Windows release as a player on Windows meets it, run under wine on a virtual screen of its own with
/// a window manager: it shows the board, a click shorter than a frame on FIGHT starts the battle, turning
/// to another window pauses it, and a driver without OpenGL 3.3 is told in a message box, game.log and
/// status 1.
/// </summary>
[Collection(ReleaseCollection.Name)]
public sealed class WindowsUnderWineTests(ReleaseBuild release) : IDisposable
{
    readonly TempFolder dir = new("bb-wine");

    public void Dispose()
    {
        // The prefix's server would linger a few seconds and hold its files.
        try { ChildProcess.Run("wineserver", WineEnvironment(null), TimeSpan.FromSeconds(30), "-k"); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or TimeoutException) { }
        dir.Dispose();
    }

    [NeedsToolsFact("wine", "xdotool", "openbox")]
    public void The_windows_build_shows_the_board_starts_the_fight_on_an_instant_click_and_pauses_without_the_focus()
    {
        string program = Unpack();
        string data = Path.Combine(dir.Path, "data"), shot = Path.Combine(dir.Path, "shot.png"), scene = Path.Combine(dir.Path, "scene.json");
        var fight = FightButton();
        using var display = VirtualDisplay.Start(1280, 1200, windowManager: true);
        var environment = WineEnvironment(display);
        MakePrefix(environment);

        // As it comes: the board, where its scene has it.
        var (code, output) = ChildProcess.Run("wine", environment, TimeSpan.FromSeconds(120), program, "--frames", "40", "--seed", "1",
            "--data-dir", WindowsPath(Path.Combine(dir.Path, "first")), "--screenshot", WindowsPath(shot), "--dump", WindowsPath(scene));
        Assert.True(code == 0, "exit " + code + "\n" + output);
        BoardPicture.AssertShowsTheBoard(PngImage.Decode(File.ReadAllBytes(shot)), scene);

        using var game = ChildProcess.Start("wine", environment, program, "--frames", "1000000", "--seed", "1", "--ads", "never",
            "--data-dir", WindowsPath(data), "--screenshot", WindowsPath(shot), "--dump", WindowsPath(scene), "--verbose");
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        string Output() => game.HasExited ? stdout.Result + stderr.Result : "(still running)";
        try
        {
            var window = Xdotool.WaitForWindow(display.Display, WindowLoop.Title, TimeSpan.FromSeconds(90));
            // The first level's FIGHT button shows two seconds after the board.
            Thread.Sleep(4000);
            var (width, height) = window.Size();
            var at = Viewport.Fit(width, height).CanvasToWindow(fight);
            window.Tap(at.X, at.Y);
            // Each hit on an enemy pays a coin: the battle runs.
            WaitFor(() => (CommittedProfile.Read(data, "long_coin") ?? "0") != "0", "an instant click on FIGHT started no battle", Output);

            using (window.FocusElsewhere())
            {
                Thread.Sleep(1500);
                // A polite close: the window's last frame is drawn and saved, as the close button does.
                var (killCode, killOutput) = ChildProcess.Run("wine", environment, TimeSpan.FromSeconds(60), "taskkill", "/im", "beasts-and-bows.exe");
                Assert.True(killCode == 0, "taskkill: " + killOutput);
                Assert.True(game.WaitForExit(60_000), "the game did not close");
            }
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, "exit " + game.ExitCode + "\n" + Output());
            Assert.Contains("input: every mouse and key event is taken from the window's messages", stdout.Result + stderr.Result);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        Assert.True(BoardPicture.IsActive(scene, "UI/paused"), "the game plays on without the focus");
        Assert.False(BoardPicture.IsActive(scene, "UI/start_ui"), "the fight did not start");
    }

    [NeedsToolsFact("wine", "xdotool")]
    public void Without_opengl_3_3_it_says_so_in_a_message_box_in_game_log_and_with_status_1()
    {
        string program = Unpack();
        string data = Path.Combine(dir.Path, "data");
        using var display = VirtualDisplay.Start(1280, 1024, windowManager: false);
        var environment = WineEnvironment(display);
        MakePrefix(environment);
        environment["MESA_GL_VERSION_OVERRIDE"] = "3.2";
        using var game = ChildProcess.Start("wine", environment, program, "--data-dir", WindowsPath(data));
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var box = Xdotool.WaitForWindow(display.Display, StartupFailure.Title, TimeSpan.FromSeconds(90));
            Assert.False(game.HasExited, "the game quit before the player could read the box");
            box.Key("Return");
            Assert.True(game.WaitForExit(30_000), "the game did not quit once the box was closed");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        game.WaitForExit();
        Assert.True(game.ExitCode == 1, "exit " + game.ExitCode + "\n" + stdout.Result + stderr.Result);
        Assert.Contains("error: the graphics driver offers OpenGL", File.ReadAllText(Path.Combine(data, "game.log")));
        Assert.Contains("and the game needs 3.3", File.ReadAllText(Path.Combine(data, "game.log")));
    }

    /// <summary>Where FIGHT is on the canvas once the first level's lesson shows it, from a headless run of the same start.</summary>
    Vector2 FightButton()
    {
        string dump = Path.Combine(dir.Path, "layout.json");
        Assert.Equal(0, Desktop.Program.Run(["--headless", "--frames", "240", "--seed", "1", "--ads", "never", "--data-dir", Path.Combine(dir.Path, "layout"), "--dump", dump],
            TextWriter.Null, TextWriter.Null));
        return BoardPicture.Centre(dump, "UI/start_ui/controls/btn_start");
    }

    string Unpack()
    {
        string into = Path.Combine(dir.Path, "game");
        ChildProcess.Unpack(release.Archive("win-x64"), into);
        return Path.Combine(into, $"beasts-and-bows-{release.Version}-win-x64", "beasts-and-bows.exe");
    }

    /// <summary>A wine of its own: a fresh 64-bit prefix in the test's folder, quiet.</summary>
    Dictionary<string, string> WineEnvironment(VirtualDisplay? display)
    {
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = Path.Combine(dir.Path, "home"),
            ["PATH"] = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin",
            ["WINEPREFIX"] = Path.Combine(dir.Path, "prefix"),
            ["WINEARCH"] = "win64",
            ["WINEDEBUG"] = "-all",
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
        };
        if (display != null) environment["DISPLAY"] = display.Display;
        return environment;
    }

    /// <summary>Sets the prefix up before the game's start, which would otherwise race wine's own first start.</summary>
    static void MakePrefix(Dictionary<string, string> environment)
    {
        var (code, output) = ChildProcess.Run("wineboot", environment, TimeSpan.FromSeconds(120), "-i");
        Assert.True(code == 0, "wineboot: " + output);
    }

    /// <summary>A path of this machine as the Windows program sees it: wine's Z: drive is the root.</summary>
    static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    static void WaitFor(Func<bool> condition, string what, Func<string> state)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < until)
        {
            try { if (condition()) return; }
            catch (Microsoft.Data.Sqlite.SqliteException) { }   // a write in progress, or no profile yet
            Thread.Sleep(200);
        }
        Assert.Fail(what + "; " + state());
    }
}
