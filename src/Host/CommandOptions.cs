/*
 * Holds the command line's options as data: each entry pairs the text the help prints with a
 * function that turns a typed value into a changed copy of GameOptions. CommandLine.Parse looks an
 * argument up by name or alias, settles whether it takes a value, then calls the entry's Read with
 * the options gathered so far and carries the result on to the next argument. A Read that refuses
 * a value returns null options and a reason, which ends the parse. Rules that span several
 * options, such as --levels needing --autoplay, are checked in Parse after the last argument, not
 * here.
 */
using System.Globalization;
using BeastsAndBows.Sdks.Ads;

namespace BeastsAndBows.Host;

/// <summary>
/// One option of the command line, the only place it is written down: the parser, the --help text and
/// the README's table all follow from it.
/// </summary>
public sealed record CommandOption
{
    /// <summary>The option as typed, such as "--seed".</summary>
    public required string Name { get; init; }
    /// <summary>The value's placeholder in the help, such as "N"; none for a switch.</summary>
    public string? Value { get; init; }
    /// <summary>The help, one line or a few.</summary>
    public required string[] Help { get; init; }
    /// <summary>The options of an example command line that shows this one, and what the example does.</summary>
    public (string Args, string Does)? Example { get; init; }
    /// <summary>Another name that means the same, such as "-h".</summary>
    public string? Alias { get; init; }
    /// <summary>The option answers and the program quits (help), so the other options are not checked together.</summary>
    public bool AnswersAtOnce { get; init; }
    /// <summary>Puts the option into the options read so far: the options, or the reason the value is wrong.</summary>
    public required Func<GameOptions, string, (GameOptions? Options, string? Error)> Read { get; init; }

    /// <summary>
    /// Parse branches on this. A switch refuses an inline value, so "--headless=1" fails, and its
    /// Read is handed an empty string. Any other option takes the text after "=" or else the next
    /// argument, so "--seed=7" and "--seed 7" read alike. An entry that needs a value must
    /// therefore set Value, even though it looks like mere help text: without it the next argument
    /// would be read as an option of its own.
    /// </summary>
    public bool IsSwitch => Value == null;
    /// <summary>The name and the placeholder, as the help and the README show them.</summary>
    public string Synopsis => Value == null ? Name : Name + " " + Value;
}

/// <summary>Every option of the program, in the order the help lists them.</summary>
public static class CommandOptions
{
    /// <summary>
    /// Parse takes the first entry whose name or alias matches, so a second entry of the same name
    /// would never be reached. Each Read starts from the options so far, so a repeated option keeps
    /// its last value: "--seed 1 --seed 2" plays with seed 2. AnswersAtOnce and Alias are added
    /// using "with" because the helpers have no parameter for them. A setting of GameOptions
    /// without an entry here, such as Balance, cannot be reached from the command line and keeps
    /// its default.
    /// </summary>
    public static readonly IReadOnlyList<CommandOption> All = new CommandOption[]
    {
        Text("--data-dir", "DIR", (o, v) => o with { DataDir = v },
            new[]
            {
                "where the profile (profile.db) and game.log (warnings and errors) live (default:",
                "$XDG_DATA_HOME/beasts-and-bows, else ~/.local/share/beasts-and-bows on Linux;",
                "%APPDATA%\\beasts-and-bows on Windows; ~/Library/Application Support/beasts-and-bows",
                "on macOS)",
            },
            ("--data-dir /tmp/bb-fresh", "play on a fresh profile in another folder")),
        Number("--seed", "N", (o, n) => o with { Seed = n }, NumberStyles.AllowLeadingSign, int.MinValue, "--seed needs a whole number",
            new[] { "seed of the game's random numbers, for a repeatable run" }),
        Number("--frames", "N", (o, n) => o with { Frames = n }, NumberStyles.None, 1, "--frames needs a whole number of at least 1",
            new[] { "quit after N frames" }),
        Text("--screenshot", "PATH", (o, v) => o with { ScreenshotPath = v },
            new[] { "save the window as a PNG at the last frame (needs --frames, not --headless)" },
            ("--frames 600 --input clicks.txt --screenshot shot.png", "replay clicks.txt, save the 600th frame as a picture")),
        Text("--dump", "PATH", (o, v) => o with { DumpPath = v },
            new[] { "write the scene as JSON at the last frame" }),
        Text("--input", "FILE", (o, v) => o with { InputPath = v },
            new[]
            {
                "replay pointer actions: lines \"FRAME press|move|release X Y\" in canvas units (1080x1920),",
                "and keys: \"FRAME key|keyup NAME\" with xdotool's names (a, 1, Return, space, Escape, Tab, Left...)",
            }),
        Switch("--headless", o => o with { Headless = true },
            new[] { "run the same game without a window, frames stepped at 1/60 s" },
            ("--headless --frames 120 --dump scene.json", "two seconds without a window, then the scene as JSON")),
        Switch("--verbose", o => o with { Verbose = true },
            new[] { "send the engine's log to standard error" },
            ("--verbose --seed 7", "log to standard error (it names the data folder), with the same random numbers as every run with seed 7")),
        Switch("--demo", o => o with { Demo = true },
            new[] { "show the engine's demo scene instead of the game" },
            ("--demo", "the engine's demo scene")),
        new CommandOption
        {
            Name = "--ladder",
            Value = "animal|human",
            Help = new[] { "show the fifteen evolutions of one family side by side instead of the game" },
            Example = ("--ladder human --frames 60 --screenshot ladder.png", "a picture of every human from the archer to the titan"),
            Read = (o, v) => v switch
            {
                "animal" => (o with { Ladder = Game.animal_type.animal }, null),
                "human" => (o with { Ladder = Game.animal_type.human }, null),
                _ => (null, "--ladder needs animal or human, not '" + v + "'"),
            },
        },
        new CommandOption
        {
            Name = "--now",
            Value = "DATETIME",
            Help = new[] { "start the device clock at a local date and time, such as 2026-12-24T09:00" },
            Example = ("--now 2026-12-25T09:00", "see the daily reward of Christmas morning"),
            Read = (o, v) => DateTime.TryParseExact(v, NowFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)
                ? (o with { Now = DateTime.SpecifyKind(at, DateTimeKind.Local) }, null)
                : (null, "--now needs a local date and time such as 2026-12-24T09:00, not '" + v + "'"),
        },
        new CommandOption
        {
            Name = "--ads",
            Value = "always|never|flaky",
            Help = new[] { "how the simulated ads fill: every load, none, or a seeded share (default always)" },
            Example = ("--ads never", "no ad ever fills, to see how the game copes"),
            Read = (o, v) => v switch
            {
                "always" => (o with { AdFill = AdFill.Always }, null),
                "never" => (o with { AdFill = AdFill.Never }, null),
                "flaky" => (o with { AdFill = AdFill.Flaky }, null),
                _ => (null, "--ads needs always, never or flaky, not '" + v + "'"),
            },
        },
        Text("--mediation", "FILE", (o, v) => o with { MediationPath = v },
            new[] { "the SDK key and ad unit identifiers (default: mediation.json in the data folder)" },
            ("--ads flaky --mediation ads.json", "some loads fail; ad settings from ads.json")),
        Text("--timings", "FILE", (o, v) => o with { TimingsPath = v },
            new[]
            {
                "write each window frame's time from its start to the next one's, its step and scene",
                "gather (ms), and when the first frame was shown; the frame rate is not capped",
            },
            ("--frames 600 --timings times.txt", "frame times of the first ten seconds")),
        Number("--fixed-fps", "N", (o, n) => o with { FixedFps = n }, NumberStyles.None, 1, "--fixed-fps needs a whole number of at least 1",
            new[]
            {
                "in the window, step the game by 1/N s each frame whatever the frame really took,",
                "so a screenshot at a given frame shows the same moment on any machine",
            },
            ("--fixed-fps 60 --frames 200 --screenshot shot.png", "the picture of the game's 200th sixtieth of a second")),
        Switch("--capped", o => o with { TimingsCapped = true },
            new[] { "with --timings, keep the frame cap and draw only the frames that changed, as in play;", "each frame is then timed from its start to the end of its work" },
            ("--autoplay --timings times.txt --capped", "the frame times of ordinary play")),
        Switch("--autoplay", o => o with { Autoplay = true },
            new[] { "let the built-in player play (through the pointer) and print one line per result" },
            ("--autoplay --levels 3", "watch the built-in player play three levels")),
        Number("--levels", "N", (o, n) => o with { Levels = n }, NumberStyles.None, 1, "--levels needs a whole number of at least 1",
            new[] { "with --autoplay, stop after N results" }),
        new CommandOption
        {
            Name = "--speed",
            Value = "N",
            Help = new[] { "in the window, run the game's clocks N times as fast (1 to 8), to watch or test a long stretch" },
            Example = ("--speed 4 --autoplay", "watch the built-in player at four times the pace"),
            Read = SpeedOf,
        },
        new CommandOption
        {
            Name = "--renderer",
            Value = "auto|meshes|raycast",
            Help = new[]
            {
                "how the 3D scene is drawn: ray-cast parts where the driver has OpenGL 4.2, else",
                "meshes (auto, the default); always meshes; or ray-cast parts if at all possible",
            },
            Example = ("--renderer meshes", "draw the scene as on an OpenGL 3.3 driver or a Mac"),
            Read = (o, v) => v switch
            {
                "auto" => (o with { Renderer = RendererChoice.Auto }, null),
                "meshes" => (o with { Renderer = RendererChoice.Meshes }, null),
                "raycast" => (o with { Renderer = RendererChoice.RayCast }, null),
                _ => (null, "--renderer needs auto, meshes or raycast, not '" + v + "'"),
            },
        },
        Text("--export-sounds", "DIR", (o, v) => o with { ExportSoundsDir = v },
            new[] { "write every sound effect and both music tracks as WAV files (16-bit mono) into DIR, then quit" },
            ("--export-sounds sounds", "the game's sounds as files in the folder sounds, to hear or measure them")) with { AnswersAtOnce = true },
        Switch("--version", o => o with { Version = true }, new[] { "print the version" }) with { AnswersAtOnce = true },
        Switch("--help", o => o with { Help = true }, new[] { "show this text" }) with { Alias = "-h", AnswersAtOnce = true },
    };

    /// <summary>
    /// Stands apart from Number because it has an upper bound as well as a lower one.
    /// NumberStyles.None accepts digits only, so "+4", " 4" and "2.5" fail to parse, as does a
    /// number too large for an int. "0" and "9" do parse but fall outside the range, and all of
    /// these get the same message. "4" gives a copy of the options with Speed 4, and the options
    /// passed in stay as they were.
    /// </summary>
    static (GameOptions?, string?) SpeedOf(GameOptions o, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 8
            ? (o with { Speed = n }, null)
            : (null, "--speed needs a whole number from 1 to 8, not '" + v + "'");

    /// <summary>
    /// The text must match one of these in full: "2026-12-24T09:00" fits the first and
    /// "2026-12-24T09:00:30" the second, while a date alone, a one-digit hour or a trailing "Z" is
    /// refused. The parsed time has no kind, and --now then marks it as local without shifting the
    /// hour. This field is initialised after All, which works only because the --now lambda reads
    /// it when an argument is parsed; using it directly while All is being built would find null.
    /// </summary>
    static readonly string[] NowFormats = { "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss" };

    /// <summary>
    /// Leaves Value unset, which is what makes the option a switch for the parser and keeps a
    /// placeholder out of its synopsis. Read drops the empty string it is given and cannot refuse,
    /// so the set function must return the changed copy, as "with" does; changing nothing would
    /// lose the option silently. Without an example the option still has its row in the help but
    /// adds no line to the examples below.
    /// </summary>
    static CommandOption Switch(string name, Func<GameOptions, GameOptions> set, string[] help, (string, string)? example = null) => new()
    {
        Name = name,
        Help = help,
        Example = example,
        Read = (o, _) => (set(o), null),
    };

    /// <summary>
    /// Read takes the value as it stands, because Parse has already turned away an empty value and
    /// one that starts with "--". Parse splits at the first "=" only, so "--dump=a=b.json" arrives
    /// here as "a=b.json". Nothing checks that a path exists or can be written, so a wrong one
    /// passes the parse and shows up only when the run uses it. An option with a fixed set of words
    /// needs a Read of its own, as --ads has.
    /// </summary>
    static CommandOption Text(string name, string value, Func<GameOptions, string, GameOptions> set, string[] help, (string, string)? example = null) => new()
    {
        Name = name,
        Value = value,
        Help = help,
        Example = example,
        Read = (o, v) => (set(o, v), null),
    };

    /// <summary>A whole number of at least <paramref name="min"/>; the reason names the value that was given.</summary>
    static CommandOption Number(string name, string value, Func<GameOptions, int, GameOptions> set, NumberStyles styles, int min, string reason,
        string[] help, (string, string)? example = null) => new()
    {
        Name = name,
        Value = value,
        Help = help,
        Example = example,
        Read = (o, v) => int.TryParse(v, styles, CultureInfo.InvariantCulture, out int n) && n >= min
            ? (set(o, n), null)
            : (null, reason + ", not '" + v + "'"),
    };
}
