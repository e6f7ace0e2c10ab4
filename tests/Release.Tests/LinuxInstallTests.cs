namespace BeastsAndBows.Release.Tests;

/// <summary>
/// The Linux archive's menu entry and its scripts, as a player uses them: unpacked into a folder whose
/// path has spaces, quotes, a dollar and letters beyond ASCII, installed into an empty home, started
/// from the entry's own Exec line, and uninstalled again.
/// </summary>
[Collection(ReleaseCollection.Name)]
public sealed class LinuxInstallTests(ReleaseBuild release) : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [NeedsToolsFact("desktop-file-validate", "xdotool")]
    public void The_installed_entry_is_valid_starts_the_game_from_the_menu_and_uninstalls()
    {
        string unpacked = Path.Combine(dir.Path, "Spiele & \"Bögen\" $HOME 100%");
        ChildProcess.Unpack(release.Archive("linux-x64"), unpacked);
        string folder = Path.Combine(unpacked, $"beasts-and-bows-{release.Version}-linux-x64");
        string home = Path.Combine(dir.Path, "home");
        Directory.CreateDirectory(home);
        // The scripts need the system's own tools, nothing more.
        var environment = new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = "/usr/bin:/bin" };

        string shipped = Path.Combine(folder, "beasts-and-bows.desktop");
        AssertValid(shipped);
        // Docks tie a window to its entry by the window's class, which is its title.
        Assert.Equal(Desktop.Platform.WindowLoop.Title, new DesktopEntryFile(File.ReadAllText(shipped))["StartupWMClass"]);

        var (code, output) = ChildProcess.Run(Path.Combine(folder, "install.sh"), environment);
        Assert.True(code == 0, "install.sh failed: " + output);
        string share = Path.Combine(home, ".local", "share");
        string installed = Path.Combine(share, "applications", "beasts-and-bows.desktop");
        string icon = Path.Combine(share, "icons", "hicolor", "256x256", "apps", "beasts-and-bows.png");
        string launcher = Path.Combine(home, ".local", "bin", "beasts-and-bows");
        AssertValid(installed);
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "beasts-and-bows.png")), File.ReadAllBytes(icon));

        // The launcher is a link the terminal starts by name; the program finds its files through it.
        var (versionCode, version) = ChildProcess.Run(launcher, new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = "/nonexistent" }, "--version");
        Assert.True(versionCode == 0, version);
        Assert.Equal("beasts-and-bows " + release.Version, version.Trim());

        // A menu starts what Exec names, with no PATH of the player's to help.
        var entry = new DesktopEntryFile(File.ReadAllText(installed));
        var exec = entry.ExecArguments();
        Assert.Equal(Path.Combine(folder, "beasts-and-bows"), exec[0]);
        using var display = VirtualDisplay.Start();
        var gameEnvironment = new Dictionary<string, string>(environment) { ["DISPLAY"] = display.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["PATH"] = "/nonexistent" };
        using (var game = ChildProcess.Start(exec[0], gameEnvironment, [.. exec.Skip(1), "--frames", "600", "--seed", "1"]))
        {
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            // The window's class is the one the entry names.
            var (found, ids) = ChildProcess.Run("xdotool", new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["PATH"] = Environment.GetEnvironmentVariable("PATH")! },
                TimeSpan.FromSeconds(60), "search", "--sync", "--class", "^" + entry["StartupWMClass"] + "$");
            game.Kill();
            game.WaitForExit();
            Assert.True(found == 0 && ids.Trim().Length > 0, "no window of class " + entry["StartupWMClass"] + ": " + ids + stdout.Result + stderr.Result);
        }
        // The progress lives where the README says, not in the game's folder.
        Assert.True(File.Exists(Path.Combine(share, "beasts-and-bows", "profile.db")), "no profile in the data folder");

        (code, output) = ChildProcess.Run(Path.Combine(folder, "uninstall.sh"), environment);
        Assert.True(code == 0, "uninstall.sh failed: " + output);
        Assert.False(File.Exists(installed), "the entry is still installed");
        Assert.False(File.Exists(icon), "the icon is still installed");
        Assert.Null(new FileInfo(launcher).LinkTarget);
        Assert.True(File.Exists(Path.Combine(share, "beasts-and-bows", "profile.db")), "uninstalling took the player's progress");
        Assert.Contains(Path.Combine(share, "beasts-and-bows"), output);
    }

    static void AssertValid(string entry)
    {
        var (code, output) = ChildProcess.Run("desktop-file-validate", new Dictionary<string, string> { ["PATH"] = Environment.GetEnvironmentVariable("PATH")! }, entry);
        Assert.True(code == 0 && output.Trim().Length == 0, Path.GetFileName(entry) + ": " + output);
    }
}
