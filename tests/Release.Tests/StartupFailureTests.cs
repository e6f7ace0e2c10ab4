namespace BeastsAndBows.Release.Tests;

/// <summary>
/// The Linux release where it cannot start: a driver without OpenGL 3.3, a library gone, a damaged
/// install, a data folder it cannot write. Each says what is wrong and what to do, keeps the line in
/// game.log where the data folder can take it, and exits with status 1, never a signal or a stack dump.
/// </summary>
[Collection(ReleaseCollection.Name)]
public sealed class StartupFailureTests(ReleaseBuild release) : IDisposable
{
    readonly TempFolder dir = new("bb-failures");

    public void Dispose() => dir.Dispose();

    public static TheoryData<string, string, string, bool> Faults => new()
    {
        // what is wrong, the file taken from the install, what the player reads, whether game.log has it
        { "gl 3.2", "", "the graphics driver offers no OpenGL 3.3", true },
        { "no raylib", "libraylib.so", "a library the game needs could not be loaded", true },
        { "no game library", "BeastsAndBows.Game.dll", "the game's files are incomplete or damaged", false },
        { "no levels", "content/data/levels.json", "the game's files are incomplete or damaged (levels.json", true },
        { "data folder is a file", "", "cannot write to the data folder", false },
    };

    [WindowTheory]
    [MemberData(nameof(Faults))]
    public void A_start_that_cannot_go_on_says_why_and_exits_with_1(string fault, string removed, string told, bool logged)
    {
        string program = Unpack();
        if (removed.Length > 0) File.Delete(Path.Combine(Path.GetDirectoryName(program)!, removed));
        string data = Path.Combine(dir.Path, "data");
        if (fault == "data folder is a file")
        {
            File.WriteAllText(Path.Combine(dir.Path, "file"), "");
            data = Path.Combine(dir.Path, "file", "data");
        }
        using var display = VirtualDisplay.Start();
        var environment = Environment(display);
        if (fault == "gl 3.2") environment["MESA_GL_VERSION_OVERRIDE"] = "3.2";

        var (code, output) = ChildProcess.Run(program, environment, "--frames", "30", "--data-dir", data);

        Assert.True(code == 1, fault + ": exit " + code + "\n" + output);
        Assert.Contains("beasts-and-bows: " + told, output);
        Assert.DoesNotContain("   at ", output);
        // Each message says what to do, not only what went wrong.
        string line = output.Split('\n').First(l => l.Contains(told, StringComparison.Ordinal));
        Assert.Matches(@"\. (Update|Install|Unpack|Make)\b", line);
        string log = Path.Combine(data, "game.log");
        if (logged) Assert.Contains("error: " + told, File.ReadAllText(log));
    }

    [NeedsToolsFact("xmessage", "xdotool")]
    public void Started_from_a_menu_it_says_so_in_a_box_too()
    {
        string program = Unpack();
        using var display = VirtualDisplay.Start();
        var environment = Environment(display);
        environment["MESA_GL_VERSION_OVERRIDE"] = "3.2";
        // With no zenity or kdialog on the PATH, xmessage is the box there is.
        string tools = Path.Combine(dir.Path, "tools");
        Directory.CreateDirectory(tools);
        File.CreateSymbolicLink(Path.Combine(tools, "xmessage"), SystemProgram.Find("xmessage")!);
        environment["PATH"] = tools;

        using var game = ChildProcess.Start(program, environment, "--data-dir", Path.Combine(dir.Path, "data"));
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var box = Xdotool.WaitForWindow(display.Display, StartupFailureTitle, TimeSpan.FromSeconds(60));
            Assert.False(game.HasExited, "the game quit before the player could read the box");
            box.Key("Return");
            Assert.True(game.WaitForExit(20_000), "the game did not quit once the box was closed");
            Assert.Equal(1, game.ExitCode);
            Assert.Contains("OpenGL 3.3", stderr.Result);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    const string StartupFailureTitle = Desktop.Platform.StartupFailure.Title;

    string Unpack()
    {
        string into = Path.Combine(dir.Path, "game");
        ChildProcess.Unpack(release.Archive("linux-x64"), into);
        return Path.Combine(into, $"beasts-and-bows-{release.Version}-linux-x64", "beasts-and-bows");
    }

    Dictionary<string, string> Environment(VirtualDisplay display) => new()
    {
        ["DISPLAY"] = display.Display,
        ["HOME"] = Path.Combine(dir.Path, "home"),
        ["PATH"] = ChildProcess.PathWithoutDotnet(),
        ["LIBGL_ALWAYS_SOFTWARE"] = "1",
    };
}
