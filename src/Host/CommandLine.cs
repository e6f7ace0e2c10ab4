using System.Globalization;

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
    /// <summary>The device clock starts at this local date and time instead of the system's.</summary>
    public DateTime? Now { get; init; }
    public bool Help { get; init; }
    /// <summary>How the simulated ad networks fill.</summary>
    public Sdks.Ads.AdFill AdFill { get; init; } = Sdks.Ads.AdFill.Always;
    /// <summary>The mediation settings file; none reads mediation.json in the data folder, if there is one.</summary>
    public string? MediationPath { get; init; }
    /// <summary>Where the window writes its frame times and the time of its first frame, for the benchmarks.</summary>
    public string? TimingsPath { get; init; }
    /// <summary>The built-in player plays in place of the mouse.</summary>
    public bool Autoplay { get; init; }
    /// <summary>With autoplay, stop after this many results; with the balance run, play this many levels.</summary>
    public int? Levels { get; init; }
    /// <summary>Play every level headless with the built-in player over several seeds and write the balance report.</summary>
    public bool Balance { get; init; }
}

/// <summary>Either options or the reason they could not be read.</summary>
public sealed record ParseResult(GameOptions? Options, string? Error)
{
    public bool Ok => Options != null;
}

/// <summary>Reads the command line; kept free of side effects so it can be tested as a table.</summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;
    public const string AppFolder = "beasts-and-bows";

    public const string Usage =
        """
        usage: beasts-and-bows [options]

          --data-dir DIR      where the profile (profile.db) and, in debug builds, game.log live
                              (default: $XDG_DATA_HOME/beasts-and-bows, else ~/.local/share/beasts-and-bows)
          --seed N            seed of the game's random numbers, for a repeatable run
          --frames N          quit after N frames
          --screenshot PATH   save the window as a PNG at the last frame (needs --frames, not --headless)
          --dump PATH         write the scene as JSON at the last frame
          --input FILE        replay pointer actions: lines "FRAME press|move|release X Y" in canvas units (1080x1920)
          --headless          run the same game without a window, frames stepped at 1/60 s
          --verbose           send the engine's log to standard error
          --demo              show the engine's demo scene instead of the game
          --now DATETIME      start the device clock at a local date and time, such as 2026-12-24T09:00
          --ads always|never|flaky
                              how the simulated ads fill: every load, none, or a seeded share (default always)
          --mediation FILE    the SDK key and ad unit identifiers (default: mediation.json in the data folder)
          --timings FILE      write each window frame's step and draw times (ms) and when the first frame was
                              shown; draws are waited for (glFinish) so the times are the frames' own cost
          --autoplay          let the built-in player play (through the pointer) and print one line per result
          --levels N          with --autoplay, stop after N results; with --balance, play the first N levels
          --balance           play every level headless from fresh profiles over three seeds and write
                              balance.csv and balance.png to the data folder
          --help              show this text

        keys in the window: Esc closes the top popup (or opens the settings), Space starts the fight,
        P pauses and goes on, M switches the sound on or off, F11 toggles full screen; the window's
        close button quits

        examples:
          beasts-and-bows                                   play; the profile is kept in the default folder
          beasts-and-bows --data-dir /tmp/bb-fresh          play on a fresh profile in another folder
          beasts-and-bows --verbose --seed 7                log to standard error (it names the data folder),
                                                            with the same random numbers as every run with seed 7
          beasts-and-bows --now 2026-12-25T09:00            see the daily reward of Christmas morning
          beasts-and-bows --ads never                       no ad ever fills, to see how the game copes
          beasts-and-bows --ads flaky --mediation ads.json  some loads fail; ad settings from ads.json
          beasts-and-bows --frames 600 --input clicks.txt --screenshot shot.png
                                                            replay clicks.txt, save the 600th frame as a picture
          beasts-and-bows --headless --frames 120 --dump scene.json
                                                            two seconds without a window, then the scene as JSON
          beasts-and-bows --frames 600 --timings times.txt  frame times of the first ten seconds
          beasts-and-bows --autoplay --levels 3             watch the built-in player play three levels
          beasts-and-bows --balance --levels 10             the balance report of the first ten levels
          beasts-and-bows --demo                            the engine's demo scene
        """;

    static readonly string[] NowFormats = { "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss" };

    public static ParseResult Parse(string[] args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? dataDir = null, screenshot = null, dump = null, input = null;
        int? seed = null, frames = null;
        DateTime? now = null;
        var adFill = Sdks.Ads.AdFill.Always;
        string? mediation = null, timings = null;
        bool headless = false, verbose = false, demo = false, help = false, autoplay = false, balance = false;
        int? levels = null;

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

            switch (name)
            {
                case "--help" or "-h":
                    if (inlineValue != null) return Fail(name + " takes no value");
                    help = true;
                    break;
                case "--headless":
                    if (inlineValue != null) return Fail(name + " takes no value");
                    headless = true;
                    break;
                case "--verbose":
                    if (inlineValue != null) return Fail(name + " takes no value");
                    verbose = true;
                    break;
                case "--demo":
                    if (inlineValue != null) return Fail(name + " takes no value");
                    demo = true;
                    break;
                case "--autoplay":
                    if (inlineValue != null) return Fail(name + " takes no value");
                    autoplay = true;
                    break;
                case "--balance":
                    if (inlineValue != null) return Fail(name + " takes no value");
                    balance = true;
                    break;
                case "--data-dir":
                case "--screenshot":
                case "--dump":
                case "--input":
                case "--seed":
                case "--frames":
                case "--now":
                case "--ads":
                case "--mediation":
                case "--timings":
                case "--levels":
                {
                    string? value = inlineValue;
                    if (value == null)
                    {
                        if (i + 1 >= args.Length) return Fail(name + " needs a value");
                        value = args[++i];
                    }
                    if (value.Length == 0) return Fail(name + " needs a value");
                    switch (name)
                    {
                        case "--data-dir": dataDir = value; break;
                        case "--screenshot": screenshot = value; break;
                        case "--dump": dump = value; break;
                        case "--input": input = value; break;
                        case "--mediation": mediation = value; break;
                        case "--timings": timings = value; break;
                        case "--ads":
                            switch (value)
                            {
                                case "always": adFill = Sdks.Ads.AdFill.Always; break;
                                case "never": adFill = Sdks.Ads.AdFill.Never; break;
                                case "flaky": adFill = Sdks.Ads.AdFill.Flaky; break;
                                default: return Fail("--ads needs always, never or flaky, not '" + value + "'");
                            }
                            break;
                        case "--seed":
                            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                                return Fail("--seed needs a whole number, not '" + value + "'");
                            seed = s;
                            break;
                        case "--levels":
                            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int l) || l < 1)
                                return Fail("--levels needs a whole number of at least 1, not '" + value + "'");
                            levels = l;
                            break;
                        case "--frames":
                            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1)
                                return Fail("--frames needs a whole number of at least 1, not '" + value + "'");
                            frames = f;
                            break;
                        case "--now":
                            if (!DateTime.TryParseExact(value, NowFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
                                return Fail("--now needs a local date and time such as 2026-12-24T09:00, not '" + value + "'");
                            now = DateTime.SpecifyKind(at, DateTimeKind.Local);
                            break;
                    }
                    break;
                }
                default:
                    return Fail("unknown option '" + arg + "'");
            }
        }

        if (!help)
        {
            // A screenshot is of a window at a known frame; without either there is nothing to save.
            if (screenshot != null && headless) return Fail("--screenshot needs the window; drop --headless");
            if (screenshot != null && frames == null) return Fail("--screenshot needs --frames");
            if (levels != null && !autoplay && !balance) return Fail("--levels needs --autoplay or --balance");
            // The built-in player takes the pointer, so a script has nowhere to go.
            if (input != null && (autoplay || balance)) return Fail("--input cannot be used with --autoplay or --balance");
        }

        return new ParseResult(new GameOptions
        {
            DataDir = dataDir ?? DefaultDataDir(environment),
            Seed = seed,
            Frames = frames,
            ScreenshotPath = screenshot,
            DumpPath = dump,
            InputPath = input,
            Headless = headless,
            Verbose = verbose,
            Demo = demo,
            Now = now,
            Help = help,
            AdFill = adFill,
            MediationPath = mediation,
            TimingsPath = timings,
            Autoplay = autoplay,
            Levels = levels,
            Balance = balance,
        }, null);
    }

    /// <summary>The XDG data home (when set to an absolute path), else ~/.local/share, with the game's folder.</summary>
    public static string DefaultDataDir(Func<string, string?> environment)
    {
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    static ParseResult Fail(string message) => new(null, message);
}
