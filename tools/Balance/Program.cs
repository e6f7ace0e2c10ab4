/*
 * Checks the command line, prepares the data folder and hands the balance run its options, output
 * and log. Main passes the console streams to Run, which goes from help to option names, values,
 * folder and finally BalanceRun.Run, stopping with an exit code at the first step that fails.
 * Refused arguments leave through UsageError, which prints the message and then the usage text.
 */
using BeastsAndBows.Host;

namespace BeastsAndBows.Balance;

/// <summary>The balance report: the built-in player over every level, from fresh profiles over three seeds.</summary>
public static class Program
{
    const string Usage =
        """
        usage: balance [--data-dir DIR] [--seed N] [--levels N] [--frames N] [--verbose]

          plays every level headless with the built-in player from fresh profiles over three seeds and
          writes balance.csv and balance.png to the data folder (the game's own, unless --data-dir)

          --data-dir DIR   where the report and the seeds' passing profiles go
          --seed N         the first of the three seeds (default 1)
          --levels N       play only the first N levels
          --frames N       give up a seed after N frames in all
          --verbose        send the game's log to standard error
        """;

    /// <summary>The game's options this tool takes; the rest are for playing.</summary>
    static readonly string[] Taken = { "--data-dir", "--seed", "--levels", "--frames", "--verbose" };

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Any(a => a is "--help" or "-h"))
        {
            stdout.WriteLine(Usage);
            return 0;
        }
        // Only the part before '=' is looked up, so --seed=5 is checked as --seed. Arguments
        // without a leading dash pass as values for the parser to judge, while in "--seed -5" the
        // -5 is itself refused as an unknown option.
        foreach (var arg in args)
        {
            string name = arg.Split('=', 2)[0];
            if (arg.StartsWith('-') && !Taken.Contains(name)) return UsageError(stderr, "unknown option '" + arg + "'");
        }
        // The game's own parser reads the values, so they mean here what they mean there.
        var parsed = CommandLine.Parse(args.Prepend("--autoplay").ToArray());
        if (!parsed.Ok) return UsageError(stderr, parsed.Error!);
        var options = parsed.Options!;
        // The folder is made before the run starts, so one that can't be used ends with a message
        // and exit code 1.
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("balance: cannot use the data folder " + options.DataDir + ": " + e.Message);
            return 1;
        }
        using var log = HostLog.For(options, stderr);
        return BalanceRun.Run(options, stdout, log);
    }

    static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine("balance: " + message);
        stderr.WriteLine();
        stderr.WriteLine(Usage);
        return CommandLine.UsageExitCode;
    }
}
