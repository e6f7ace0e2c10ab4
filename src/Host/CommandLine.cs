namespace BeastsAndBows.Host;

/// <summary>What the player (or a test) asked for on the command line.</summary>
public sealed record GameOptions
{
    public required string DataDir { get; init; }
    public int? Seed { get; init; }
    /// <summary>Quit after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DumpPath { get; init; }
    public string? InputPath { get; init; }
    public bool Headless { get; init; }
    public bool Verbose { get; init; }
    /// <summary>The engine's demo scene instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>Every evolution of this family side by side instead of the game, to look at the ladder.</summary>
    public Game.animal_type? Ladder { get; init; }
    /// <summary>The device clock starts at this local date and time instead of the system's.</summary>
    public DateTime? Now { get; init; }
    public bool Help { get; init; }
    /// <summary>Print the version and quit.</summary>
    public bool Version { get; init; }
    /// <summary>Write every sound as a WAV file into this folder and quit.</summary>
    public string? ExportSoundsDir { get; init; }
    /// <summary>How the window draws the 3D scene.</summary>
    public RendererChoice Renderer { get; init; } = RendererChoice.Auto;
    /// <summary>In the window, each frame steps the game by 1/this s instead of the real frame time.</summary>
    public int? FixedFps { get; init; }
    /// <summary>How the simulated ad networks fill.</summary>
    public Sdks.Ads.AdFill AdFill { get; init; } = Sdks.Ads.AdFill.Always;
    /// <summary>The mediation settings file; none reads mediation.json in the data folder, if there is one.</summary>
    public string? MediationPath { get; init; }
    /// <summary>Where the window writes its frame times and the time of its first frame, for the benchmarks.</summary>
    public string? TimingsPath { get; init; }
    /// <summary>With timings, the window keeps its frame cap and draws only what changed, as in play.</summary>
    public bool TimingsCapped { get; init; }
    /// <summary>The built-in player plays in place of the mouse.</summary>
    public bool Autoplay { get; init; }
    /// <summary>With autoplay, stop after this many results; with the balance run, play this many levels.</summary>
    public int? Levels { get; init; }
    /// <summary>The balance tool's run: the built-in player plays on until each level is won or given up.</summary>
    public bool Balance { get; init; }
    /// <summary>In the balance tool's run, a level lost this often is given up.</summary>
    public int MaxAttempts { get; init; }
    /// <summary>In the balance tool's run, which model player plays.</summary>
    public Game.Autoplay.PlayerStyle Player { get; init; } = Game.Autoplay.PlayerStyle.Keen;
    /// <summary>The window's frame time is multiplied by this, so the whole game runs that much faster.</summary>
    public int Speed { get; init; } = 1;
}

/// <summary>
/// How the window draws the 3D scene: ray-cast round parts where the driver offers GLSL 4.20, meshes
/// everywhere (any OpenGL 3.3 driver), or the best the driver can do.
/// </summary>
public enum RendererChoice { Auto, Meshes, RayCast }

/// <summary>The desktop systems the game is released for; each keeps a program's data in its own place.</summary>
public enum DesktopSystem { Linux, Windows, MacOS }

public static class DesktopSystems
{
    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;
}

/// <summary>Either options or the reason they could not be read.</summary>
public sealed record ParseResult(GameOptions? Options, string? Error)
{
    public bool Ok => Options != null;
}

/// <summary>Reads the command line by the table of options; kept free of side effects so it can be tested as a table.</summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;
    public const string AppFolder = "beasts-and-bows";

    const int HelpColumn = 22, ExampleColumn = 52, ExampleWidth = 54;

    /// <summary>The --help text, made from the table of options.</summary>
    public static string Usage { get; } = MakeUsage(CommandOptions.All);

    public static ParseResult Parse(string[] args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var options = new GameOptions { DataDir = "" };
        bool answersAtOnce = false;

        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            var option = Find(name);
            if (option == null) return Fail("unknown option '" + arg + "'");
            string? value = inlineValue;
            if (option.IsSwitch)
            {
                if (value != null) return Fail(name + " takes no value");
                value = "";
            }
            else
            {
                if (value == null)
                {
                    if (i + 1 >= args.Length) return Fail(name + " needs a value");
                    value = args[++i];
                }
                if (value.Length == 0) return Fail(name + " needs a value");
                // "--data-dir --help" is a forgotten value, not a folder named --help.
                if (value.StartsWith("--", StringComparison.Ordinal))
                    return Fail(name + " needs a value, not the option '" + value + "' (write ./" + value + " for a file of that name)");
            }
            var (read, error) = option.Read(options, value);
            if (read == null) return Fail(error!);
            options = read;
            answersAtOnce |= option.AnswersAtOnce;
        }

        if (!answersAtOnce)
        {
            // A screenshot is of a window at a known frame; without either there is nothing to save.
            if (options.ScreenshotPath != null && options.Headless) return Fail("--screenshot needs the window; drop --headless");
            if (options.ScreenshotPath != null && options.Frames == null) return Fail("--screenshot needs --frames");
            if (options.Levels != null && !options.Autoplay) return Fail("--levels needs --autoplay");
            // The built-in player takes the pointer, so a script has nowhere to go.
            if (options.InputPath != null && options.Autoplay) return Fail("--input cannot be used with --autoplay");
        }

        if (options.DataDir.Length == 0) options = options with { DataDir = DefaultDataDir(environment) };
        return new ParseResult(options, null);
    }

    static CommandOption? Find(string name)
    {
        foreach (var option in CommandOptions.All)
            if (option.Name == name || option.Alias == name) return option;
        return null;
    }

    static string MakeUsage(IReadOnlyList<CommandOption> options)
    {
        var w = new StringWriter { NewLine = "\n" };
        w.WriteLine("usage: " + AppFolder + " [options]");
        w.WriteLine();
        foreach (var option in options) Row(w, option.Synopsis, option.Help, HelpColumn);
        w.WriteLine();
        w.WriteLine("keys in the window (a gamepad's buttons in brackets):");
        foreach (var key in Game.KeyBindings.All)
            Row(w, key.KeysText + (key.PadText.Length > 0 ? " [" + key.PadText + "]" : ""), [key.Does], HelpColumn);
        w.WriteLine();
        w.WriteLine("examples:");
        Row(w, AppFolder, Wrap("play; the profile is kept in the default folder", ExampleWidth), ExampleColumn);
        foreach (var option in options)
            if (option.Example is { } e) Row(w, AppFolder + " " + e.Args, Wrap(e.Does, ExampleWidth), ExampleColumn);
        return w.ToString().TrimEnd('\n');
    }

    /// <summary>A name, then what it does in a column of its own; a name too long for its column has it on the lines below.</summary>
    static void Row(TextWriter w, string name, IReadOnlyList<string> lines, int column)
    {
        string head = "  " + name;
        int first = 0;
        if (head.Length + 2 <= column) w.WriteLine(head.PadRight(column) + lines[first++]);
        else w.WriteLine(head);
        for (int i = first; i < lines.Count; i++) w.WriteLine(new string(' ', column) + lines[i]);
    }

    static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        lines.Add(line);
        return lines;
    }

    /// <summary>
    /// The game's folder in the system's place for a program's data: the XDG data home (when set to an
    /// absolute path, else ~/.local/share) on Linux, %APPDATA% on Windows, ~/Library/Application Support on macOS.
    /// </summary>
    public static string DefaultDataDir(Func<string, string?> environment) => DefaultDataDir(environment, DesktopSystems.Current);

    public static string DefaultDataDir(Func<string, string?> environment, DesktopSystem system) =>
        GameFolder(environment, system, ("APPDATA", Environment.SpecialFolder.ApplicationData), ["Library", "Application Support"], ("XDG_DATA_HOME", [".local", "share"]));

    /// <summary>
    /// The game's folder for what a start may rebuild at will: the XDG cache home (when set to an absolute
    /// path, else ~/.cache) on Linux, %LOCALAPPDATA% on Windows, ~/Library/Caches on macOS.
    /// </summary>
    public static string DefaultCacheDir(Func<string, string?> environment, DesktopSystem system) =>
        GameFolder(environment, system, ("LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData), ["Library", "Caches"], ("XDG_CACHE_HOME", [".cache"]));

    /// <summary>The game's folder under one of the system's places; without a home, under the local application data.</summary>
    static string GameFolder(Func<string, string?> environment, DesktopSystem system,
        (string variable, Environment.SpecialFolder fallback) windows, string[] underMacHome, (string variable, string[] underHome) xdg)
    {
        if (system == DesktopSystem.Windows)
        {
            string? root = environment(windows.variable);
            if (string.IsNullOrEmpty(root)) root = Environment.GetFolderPath(windows.fallback);
            return Path.Combine(root, AppFolder);
        }
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (system == DesktopSystem.MacOS) return Path.Combine([home, .. underMacHome, AppFolder]);
        string? set = environment(xdg.variable);
        if (!string.IsNullOrEmpty(set) && Path.IsPathRooted(set)) return Path.Combine(set, AppFolder);
        if (string.IsNullOrEmpty(home)) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
        return Path.Combine([home, .. xdg.underHome, AppFolder]);
    }

    static ParseResult Fail(string message) => new(null, message);
}
