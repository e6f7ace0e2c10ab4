/*
 * Reads the balance tool's command line and starts the run. Run handles the options in Own itself,
 * lets through only those game options listed in Taken, and gives what remains to the game's
 * parser. It then creates the data folder, opens the log and hands over to BalanceRun.Run. The
 * exit code is 0 after a report or the help text, 1 when the folder cannot be used, and
 * CommandLine.UsageExitCode for bad arguments.
 */
using System.Globalization;
using BeastsAndBows.Game.Autoplay;
using BeastsAndBows.Host;

namespace BeastsAndBows.Balance;

/// <summary>The balance report: a model player over every level, from fresh profiles over three seeds.</summary>
public static class Program
{
    /// <summary>
    /// The defaults are written out by hand, so a change to BalanceRun.DefaultSeeds needs one here
    /// too.
    /// </summary>
    const string Usage =
        """
        usage: balance [--data-dir DIR] [--player keen|casual] [--seeds N] [--seed N] [--levels N] [--frames N] [--verbose]

          plays every level headless with a model player from fresh profiles, one per seed, and
          writes balance.csv and balance.png to the data folder (the game's own, unless --data-dir)

          --data-dir DIR   where the report and the seeds' passing profiles go
          --player P       keen (the default: buys, merges, makes room, takes every video reward and
                           the big offers) or casual (never watches a video, buys whenever it can,
                           merges the twins it sees, makes no plans)
          --seeds N        how many seeds to play (default 3)
          --seed N         the first seed (default 1)
          --levels N       play only the first N levels
          --frames N       give up a seed after N frames in all
          --verbose        send the game's log to standard error
        """;

    /// <summary>The game's options this tool takes; the rest are for playing.</summary>
    static readonly string[] Taken = { "--data-dir", "--seed", "--levels", "--frames", "--verbose" };
    /// <summary>The tool's own options, each with a value.</summary>
    static readonly string[] Own = { "--player", "--seeds" };

    /// <summary>
    /// Only binds the console; Run takes its writers as arguments, so its output can be captured.
    /// </summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Checked before anything else, so a request for help wins even beside an invalid option.
        if (args.Any(a => a is "--help" or "-h"))
        {
            stdout.WriteLine(Usage);
            return 0;
        }
        var player = PlayerStyle.Keen;
        int seeds = BalanceRun.DefaultSeeds;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Splits at the first equals sign only, so a value may contain more of them.
            string[] parts = args[i].Split('=', 2);
            string name = parts[0];
            if (Own.Contains(name))
            {
                // The value follows the equals sign or is the next argument, which ++i consumes so
                // that the loop does not read it again. A missing value is null, and both checks
                // below reject it.
                string? value = parts.Length > 1 ? parts[1] : i + 1 < args.Length ? args[++i] : null;
                // Player names must match in lower case. A seed count may hold digits only, so
                // "+3" and "-1" are refused, as is 0.
                if (name == "--player")
                {
                    if (value is "keen") player = PlayerStyle.Keen;
                    else if (value is "casual") player = PlayerStyle.Casual;
                    else return UsageError(stderr, "--player takes keen or casual, not '" + value + "'");
                }
                else if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out seeds) || seeds < 1)
                    return UsageError(stderr, "--seeds takes a whole number from 1, not '" + value + "'");
                continue;
            }
            // Arguments without a dash pass through, since they may be values, like the 20 in
            // "--levels 20"; the game's parser judges them.
            if (args[i].StartsWith('-') && !Taken.Contains(name)) return UsageError(stderr, "unknown option '" + args[i] + "'");
            rest.Add(args[i]);
        }
        // The game's own parser reads the values, so they mean here what they mean there.
        var parsed = CommandLine.Parse(rest.Prepend("--autoplay").ToArray());
        if (!parsed.Ok) return UsageError(stderr, parsed.Error!);
        var options = parsed.Options!;
        // Done before playing, so an unusable folder is reported at once and not after a long run.
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("balance: cannot use the data folder " + options.DataDir + ": " + e.Message);
            return 1;
        }
        using var log = HostLog.For(options, stderr);
        return BalanceRun.Run(options, player, seeds, stdout, log);
    }

    /// <summary>
    /// Returns the exit code so that callers can report and leave in one statement.
    /// </summary>
    static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine("balance: " + message);
        stderr.WriteLine();
        stderr.WriteLine(Usage);
        return CommandLine.UsageExitCode;
    }
}
