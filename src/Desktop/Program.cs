using BeastsAndBows.Desktop.Demo;
using BeastsAndBows.Desktop.Interface;
using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Engine;
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop;

public static class Program
{
    /// <summary>Drawn over the interface in the window, in order (the simulated ad, then a save that failed).</summary>
    static readonly IOverlay[] Overlays = { new AdOverlay(), new SaveFaultOverlay() };

    public static int Main(string[] args)
    {
        isProgram = true;
        try { return Start(args); }
        catch (Exception e) when (StartupFaults.Explain(e) is { } message)
        {
            // One of the game's own libraries is missing or damaged: nothing past this file can be trusted to load.
            return StartupFailure.Report(message, Console.Error, null, StartupFailure.WantsDialog(args));
        }
    }

    // Kept apart from Main, so a library missing from the install fails the call and not Main itself.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static int Start(string[] args) => Run(args, Console.Out, Console.Error);

    // Only the program's own process records its start; a test calling Run in its own process does not.
    static bool isProgram;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, IReadOnlyDictionary<int, Action<World>>? scenes = null, Action<World>? install = null)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok) return UsageError(stderr, parsed.Error!);
        var options = parsed.Options!;
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine(CommandLine.AppFolder + " " + BeastsAndBows.Game.GameVersion.Current);
            return 0;
        }
        if (options.ExportSoundsDir is { } soundsDir) return SoundExport.Write(soundsDir, stdout, stderr);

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

        if (options.DumpPath is { } dumpPath && SceneDump.CannotWrite(dumpPath) is { } dumpFault)
            return UsageError(stderr, "cannot write the scene dump " + dumpPath + ": " + dumpFault);

        // A menu's start has no terminal: what stops it is said in a box too, unless the run ends by itself.
        bool dialog = isProgram && StartupFailure.WantsDialog(args);
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return StartupFailure.Report(DataFolderLock.Unwritable(Path.GetFullPath(options.DataDir), e.Message), stderr, null, dialog);
        }

        // Two copies on one profile would each write back what they hold over the other's progress.
        using var folderLock = DataFolderLock.TryTake(options.DataDir, out string? refusal);
        if (folderLock == null) return StartupFailure.Report(refusal!, stderr, null, dialog);

        // As early as can be: what the record names is compiled while the rest of the start goes on.
        if (isProgram)
            StartupJit.Start(CommandLine.DefaultCacheDir(Environment.GetEnvironmentVariable, DesktopSystems.Current),
                options.Demo || options.Ladder != null ? "demo" : options.Headless ? "headless" : "window");

        using var log = HostLog.For(options, stderr);
        // The game's files and sounds need no window and no world: they are made while those open.
        if (scenes == null && install == null && !options.Demo && options.Ladder == null) BeastsAndBows.Game.GameSetup.Prefetch();
        using var host = scenes != null ? new GameHost(scenes, install)
            : options.Demo ? new GameHost(DemoScene.Scenes)
            : options.Ladder is { } family ? new GameHost(LadderScene.For(family))
            : new GameHost { Output = stdout };
        host.OpenStoreEarly(options, log);
        try
        {
            return options.Headless
                ? HeadlessLoop.Run(host, options, input, log)
                : WindowLoop.Run(host, options, input, log, stderr, Overlays, message => StartupFailure.Report(message, stderr, log.ToFileOnly, dialog));
        }
        catch (BeastsAndBows.Game.Content.ContentException e)
        {
            // The levels and the units' tables come with the game, so a bad one is a damaged install.
            log.Write("error: " + e);
            return StartupFailure.Report(StartupFaults.Damaged(e.Message), stderr, log.ToFileOnly, dialog);
        }
        catch (Exception e) when (StartupFaults.Explain(e) is { } message)
        {
            log.Write("error: " + e);
            return StartupFailure.Report(message, stderr, log.ToFileOnly, dialog);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A start that cannot go on (a bad data file, say) ends with its reason, not a stack dump.
            log.Write("error: " + e);
            stderr.WriteLine("beasts-and-bows: " + e.Message);
            return 1;
        }
    }

    static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine("beasts-and-bows: " + message);
        stderr.WriteLine();
        stderr.WriteLine(CommandLine.Usage);
        return CommandLine.UsageExitCode;
    }
}
