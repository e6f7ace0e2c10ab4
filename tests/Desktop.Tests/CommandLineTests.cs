/*
 * Checks the desktop game's command line at two levels. Most tests call CommandLine directly,
 * passing a function that stands in for the environment, and look at the parsed options, the
 * reason for a refusal, or the default data and cache folders. The others call Program.Run with
 * string writers and check the exit code and which stream got the text. Two tests hold the README
 * and the help to the table in CommandOptions.All, so an option added there must also appear in
 * the README.
 */
using BeastsAndBows.Desktop;
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Leaves every variable unset, so a refusal tested with it has to come from the arguments and
    /// cannot hang on a home folder.
    /// </summary>
    static readonly Func<string, string?> NoEnvironment = _ => null;

    /// <summary>
    /// Parses arguments that must be accepted, with HOME as the only variable set. A refusal fails
    /// here with the parser's own reason, before Options, which is null in that case, is handed on.
    /// </summary>
    static GameOptions Parse(params string[] args)
    {
        var result = CommandLine.Parse(args, name => name == "HOME" ? "/home/player" : null);
        Assert.True(result.Ok, result.Error);
        return result.Options!;
    }

    [Fact]
    public void No_options_run_the_window_until_closed()
    {
        var o = Parse();
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        // Zero is a seed a player may ask for, so null, not 0, has to mean that none was given.
        Assert.Null(o.Seed);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.DumpPath);
        Assert.Null(o.InputPath);
        Assert.False(o.Verbose);
        Assert.False(o.Demo);
        Assert.False(o.Help);
        Assert.Equal(Path.Combine("/home/player", ".local", "share", "beasts-and-bows"), o.DataDir);
    }

    /// <summary>
    /// Each row holds the arguments, a function that reads one option, and the value expected from
    /// it. The values are compared as objects: a nullable number boxes to the plain number or to
    /// null, so a Seed of 42 equals 42. Some rows carry a second option only because the first is
    /// refused without it: --screenshot needs --frames, and --levels needs --autoplay. The last row
    /// joins three options into one text to show that they are read together.
    /// </summary>
    public static TheoryData<string[], Func<GameOptions, object?>, object?> Valid => new()
    {
        { new[] { "--data-dir", "/tmp/x" }, o => o.DataDir, "/tmp/x" },
        { new[] { "--data-dir=/tmp/y" }, o => o.DataDir, "/tmp/y" },
        { new[] { "--seed", "42" }, o => o.Seed, 42 },
        { new[] { "--seed", "-7" }, o => o.Seed, -7 },
        { new[] { "--seed=0" }, o => o.Seed, 0 },
        { new[] { "--frames", "600" }, o => o.Frames, 600 },
        { new[] { "--fixed-fps", "60" }, o => o.FixedFps, 60 },
        { new[] { "--frames=1" }, o => o.Frames, 1 },
        { new[] { "--frames", "3", "--screenshot", "out.png" }, o => o.ScreenshotPath, "out.png" },
        { new[] { "--dump", "scene.json" }, o => o.DumpPath, "scene.json" },
        { new[] { "--input", "clicks.txt" }, o => o.InputPath, "clicks.txt" },
        { new[] { "--timings", "frames.txt" }, o => o.TimingsPath, "frames.txt" },
        { new[] { "--timings=t.txt" }, o => o.TimingsPath, "t.txt" },
        { new[] { "--timings", "t.txt", "--capped" }, o => o.TimingsCapped, true },
        { new[] { "--headless" }, o => o.Headless, true },
        { new[] { "--verbose" }, o => o.Verbose, true },
        { new[] { "--demo" }, o => o.Demo, true },
        { new[] { "--ladder", "human" }, o => o.Ladder, Game.animal_type.human },
        { new[] { "--ladder=animal" }, o => o.Ladder, Game.animal_type.animal },
        { Array.Empty<string>(), o => o.Ladder, null },
        { new[] { "--autoplay" }, o => o.Autoplay, true },
        { new[] { "--autoplay", "--levels", "20" }, o => o.Levels, 20 },
        { new[] { "--autoplay", "--levels=4" }, o => o.Levels, 4 },
        { new[] { "--help" }, o => o.Help, true },
        { new[] { "-h" }, o => o.Help, true },
        { new[] { "--version" }, o => o.Version, true },
        { new[] { "--renderer", "meshes" }, o => o.Renderer, RendererChoice.Meshes },
        { new[] { "--renderer=raycast" }, o => o.Renderer, RendererChoice.RayCast },
        { new[] { "--renderer", "auto" }, o => o.Renderer, RendererChoice.Auto },
        { Array.Empty<string>(), o => o.Renderer, RendererChoice.Auto },
        { new[] { "--headless", "--frames", "10", "--seed", "5" }, o => $"{o.Headless} {o.Frames} {o.Seed}", "True 10 5" },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Reads_each_option(string[] args, Func<GameOptions, object?> read, object? expected)
    {
        Assert.Equal(expected, read(Parse(args)));
    }

    /// <summary>
    /// Covers unknown options, missing values, values out of range and options that do not go
    /// together. 99999999999 is a whole number but does not fit an int, so it gets the same answer
    /// as "abc". An empty value, as in "--frames=", counts as none. Two leading dashes mark an
    /// option even where a value is due, so "--5" is refused, while "-7" with its single dash is a
    /// valid seed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "frames" }, "unknown option 'frames'")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "abc" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of at least 1")]
    [InlineData(new[] { "--fixed-fps", "0" }, "--fixed-fps needs a whole number of at least 1")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number of at least 1")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number of at least 1")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames=" }, "--frames needs a value")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--dump" }, "--dump needs a value")]
    [InlineData(new[] { "--timings" }, "--timings needs a value")]
    [InlineData(new[] { "--input" }, "--input needs a value")]
    [InlineData(new[] { "--data-dir", "--help" }, "--data-dir needs a value, not the option '--help'")]
    [InlineData(new[] { "--data-dir=--help" }, "--data-dir needs a value, not the option '--help'")]
    [InlineData(new[] { "--screenshot", "--frames", "5" }, "--screenshot needs a value, not the option '--frames'")]
    [InlineData(new[] { "--seed", "--5" }, "--seed needs a value, not the option '--5'")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--demo=1" }, "--demo takes no value")]
    [InlineData(new[] { "--renderer", "vulkan" }, "--renderer needs auto, meshes or raycast, not 'vulkan'")]
    [InlineData(new[] { "--renderer" }, "--renderer needs a value")]
    [InlineData(new[] { "--ladder", "dragon" }, "--ladder needs animal or human, not 'dragon'")]
    [InlineData(new[] { "--levels", "3" }, "--levels needs --autoplay")]
    [InlineData(new[] { "--autoplay", "--levels", "0" }, "--levels needs a whole number of at least 1")]
    [InlineData(new[] { "--speed", "9" }, "--speed needs a whole number from 1 to 8, not '9'")]
    [InlineData(new[] { "--autoplay", "--input", "clicks.txt" }, "--input cannot be used with --autoplay")]
    [InlineData(new[] { "--autoplay=1" }, "--autoplay takes no value")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--headless", "--frames", "2", "--screenshot", "a.png" }, "--screenshot needs the window")]
    public void Rejects_bad_options_with_a_reason(string[] args, string reason)
    {
        var result = CommandLine.Parse(args, NoEnvironment);
        Assert.False(result.Ok);
        Assert.Null(result.Options);
        // Only the start is compared, so the parser may add a hint after the reason without
        // breaking these rows.
        Assert.StartsWith(reason, result.Error);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames x")]
    [InlineData("--seed")]
    [InlineData("--headless --frames 2 --screenshot a.png")]
    public void Program_prints_the_usage_to_stderr_and_exits_with_2(string commandLine)
    {
        // Splitting at each space turns "--frames x" into two arguments, so no argument in these
        // rows can itself contain a space.
        var args = commandLine.Split(' ');
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        Assert.Equal(2, code);
        Assert.Contains("usage: beasts-and-bows", stderr.ToString());
        Assert.Contains("--headless", stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Help_prints_the_usage_to_stdout_and_exits_with_0()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Help that was asked for is a result, not an error: it goes to stdout with status 0, the
        // reverse of the usage printed after a bad option.
        Assert.Equal(0, Program.Run(new[] { "--help" }, stdout, stderr));
        Assert.Contains("usage: beasts-and-bows", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void The_readme_lists_exactly_the_options_of_the_table()
    {
        string readme = Repository.Readme;
        int section = readme.IndexOf("\n## Command line", StringComparison.Ordinal);
        Assert.True(section >= 0, "the README has no command line section");
        // The search starts one character past the section's own line break, or it would find the
        // same heading again. A result below 0 means that no section follows, and the slice then
        // runs to the end of the text.
        int next = readme.IndexOf("\n## ", section + 1, StringComparison.Ordinal);
        // Keeps the table rows whose first cell opens with an option in backquotes, and cuts out
        // what stands between them: "| `--name X` | text" gives "--name X". A pipe inside a
        // Markdown table cell is written with a backslash, which is taken off before comparing.
        var rows = readme[section..(next < 0 ? readme.Length : next)].Split('\n')
            .Where(l => l.StartsWith("| `-", StringComparison.Ordinal))
            .Select(l => l[3..l.IndexOf('`', 3)].Replace("\\|", "|"))
            .ToList();
        // Compares the two as sequences, so a missing row, an extra one or a different order
        // fails.
        Assert.Equal(CommandOptions.All.Select(o => o.Synopsis), rows);
    }

    [Fact]
    public void The_help_shows_every_option_of_the_table_with_its_help()
    {
        foreach (var option in CommandOptions.All)
        {
            // The space after the synopsis keeps a longer name that begins alike from passing for
            // it. Putting a space before each line break lets a synopsis that fills its whole line
            // match too.
            Assert.Contains("  " + option.Synopsis + " ", CommandLine.Usage.Replace("\n", " \n"));
            foreach (var line in option.Help) Assert.Contains(line, CommandLine.Usage);
        }
    }

    [Fact]
    public void The_help_lines_up_what_each_key_does_in_its_column()
    {
        var lines = CommandLine.Usage.Split('\n');
        // The column is taken from the --help line, at the word "show" where its description
        // starts, so the layout can move without changing this test.
        int column = lines.Single(l => l.StartsWith("  --help ", StringComparison.Ordinal)).IndexOf("show", StringComparison.Ordinal);
        // Single throws unless exactly one line has the key's text starting at that column, so
        // finding the line is already half of the check.
        foreach (var key in BeastsAndBows.Game.KeyBindings.All)
        {
            // A long key name puts its text on the next line, never run into the name.
            var line = lines.Single(l => l.EndsWith(key.Does, StringComparison.Ordinal) && l.Length - key.Does.Length == column);
            // Either the text stands alone on its line, or at least two spaces part it from the
            // key's name.
            Assert.True(line.Trim() == key.Does || line[..column].EndsWith("  ", StringComparison.Ordinal), line);
        }
    }

    [Theory]
    [InlineData("/data/home", null, "/data/home/beasts-and-bows")]
    [InlineData("/data/home", "/home/p", "/data/home/beasts-and-bows")]
    [InlineData(null, "/home/p", "/home/p/.local/share/beasts-and-bows")]
    [InlineData("", "/home/p", "/home/p/.local/share/beasts-and-bows")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/beasts-and-bows")]
    public void The_default_data_folder_follows_xdg(string? xdg, string? home, string expected)
    {
        // The system is passed in, so the Linux rule can be tested on any machine. An empty or
        // relative XDG_DATA_HOME counts as unset, and the folder then falls back to .local/share
        // under HOME.
        string dir = CommandLine.DefaultDataDir(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null }, DesktopSystem.Linux);
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), dir.Replace('/', Path.DirectorySeparatorChar));
    }

    [Theory]
    [InlineData(DesktopSystem.Windows, @"C:\Users\p\AppData\Roaming", "/home/p", @"C:\Users\p\AppData\Roaming/beasts-and-bows")]
    [InlineData(DesktopSystem.MacOS, null, "/Users/p", "/Users/p/Library/Application Support/beasts-and-bows")]
    public void The_default_data_folder_is_the_systems_own_on_windows_and_macos(DesktopSystem system, string? appData, string home, string expected)
    {
        // XDG's folder is a Linux convention: set or not, the other systems keep to their own place.
        string dir = CommandLine.DefaultDataDir(name => name switch { "APPDATA" => appData, "HOME" => home, "XDG_DATA_HOME" => "/xdg", _ => null }, system);
        // The expected paths are written with "/", while joined paths use the separator of the
        // machine running the test. Both sides are brought to that separator; where it is "/",
        // nothing changes.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), dir.Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// XDG_CACHE_HOME counts only in the Linux rows, and there only as an absolute path. The
    /// Windows and macOS rows set it as well, to show that it is passed over for LOCALAPPDATA and
    /// Library/Caches.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Linux, "/cache", null, "/home/p", "/cache/beasts-and-bows")]
    [InlineData(DesktopSystem.Linux, null, null, "/home/p", "/home/p/.cache/beasts-and-bows")]
    [InlineData(DesktopSystem.Linux, "relative/dir", null, "/home/p", "/home/p/.cache/beasts-and-bows")]
    [InlineData(DesktopSystem.Windows, "/cache", @"C:\Users\p\AppData\Local", "/home/p", @"C:\Users\p\AppData\Local/beasts-and-bows")]
    [InlineData(DesktopSystem.MacOS, "/cache", null, "/Users/p", "/Users/p/Library/Caches/beasts-and-bows")]
    public void The_default_cache_folder_is_the_systems_own(DesktopSystem system, string? xdg, string? local, string home, string expected)
    {
        string dir = CommandLine.DefaultCacheDir(name => name switch { "XDG_CACHE_HOME" => xdg, "LOCALAPPDATA" => local, "HOME" => home, _ => null }, system);
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), dir.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Version_prints_the_repositorys_version_and_exits_with_0()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--version" }, stdout, stderr));
        // Compares the whole output, line end included, so any extra text on stdout fails.
        Assert.Equal("beasts-and-bows " + RepositoryVersion() + Environment.NewLine, stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    /// <summary>The one version number, as Directory.Build.props sets it.</summary>
    static string RepositoryVersion()
    {
        // Climbs from the folder the tests run in towards the root and takes the nearest props
        // file that has a Version. One without it does not end the search, but two Version
        // elements in the same file make SingleOrDefault throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (!File.Exists(props)) continue;
            var version = System.Xml.Linq.XDocument.Load(props).Descendants("Version").SingleOrDefault();
            if (version != null) return version.Value;
        }
        throw new InvalidOperationException("no Directory.Build.props with a Version above " + AppContext.BaseDirectory);
    }
}
