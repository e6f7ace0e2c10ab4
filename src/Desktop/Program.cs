using BeastsAndBows.Engine;

namespace BeastsAndBows.Desktop;

public static class Program
{
    /// <summary>The game's scenes by build index; scene 0 is the one it starts with.</summary>
    public static readonly IReadOnlyDictionary<int, Action<World>> Scenes = new Dictionary<int, Action<World>>
    {
        [0] = DemoScene.Build,
    };

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, IReadOnlyDictionary<int, Action<World>>? scenes = null)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok) return UsageError(stderr, parsed.Error!);
        var options = parsed.Options!;
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }

        var input = InputScript.Empty();
        if (options.InputPath is { } inputPath)
        {
            string text;
            try { text = File.ReadAllText(inputPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return UsageError(stderr, "cannot read the input file " + inputPath + ": " + e.Message);
            }
            var (script, error) = InputScript.Parse(text, inputPath);
            if (script == null) return UsageError(stderr, error!);
            input = script;
        }

        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("beasts-and-bows: cannot use the data folder " + options.DataDir + ": " + e.Message);
            return 1;
        }

        using var log = HostLog.For(options, stderr);
        var host = new GameHost(scenes ?? Scenes);
        return options.Headless
            ? HeadlessLoop.Run(host, options, input, log)
            : WindowLoop.Run(host, options, input, log, stderr, Array.Empty<IOverlay>());
    }

    static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine("beasts-and-bows: " + message);
        stderr.WriteLine();
        stderr.WriteLine(CommandLine.Usage);
        return CommandLine.UsageExitCode;
    }
}
