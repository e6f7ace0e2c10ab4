namespace BeastsAndBows.Host;

/// <summary>
/// Where the engine's log lines go. Debug builds write to standard error and to game.log in the data
/// folder; other builds write standard error only with --verbose, and keep their warnings and errors in
/// game.log. Alerts, what the player must hear of (progress that cannot be saved), always reach
/// standard error.
/// </summary>
public sealed class HostLog : IDisposable
{
    public const string FileName = "game.log";

    readonly TextWriter? console;
    readonly TextWriter? alerts;
    readonly bool fileTakesAll;
    StreamWriter? file;
    string? filePath;
    readonly object gate = new();

    /// <param name="console">Where every line goes (--verbose, debug builds); null for none.</param>
    /// <param name="filePath">The log file; null for none.</param>
    /// <param name="alerts">Where alerts go when <paramref name="console"/> is null (standard error).</param>
    /// <param name="fileTakesAll">False: the file keeps only warnings, errors and alerts.</param>
    public HostLog(TextWriter? console, string? filePath, TextWriter? alerts = null, bool fileTakesAll = true)
    {
        this.console = console;
        this.alerts = alerts;
        this.fileTakesAll = fileTakesAll;
        this.filePath = filePath;
    }

    public static HostLog For(GameOptions options, TextWriter stderr)
    {
        string path = Path.Combine(options.DataDir, FileName);
#if DEBUG
        return new HostLog(stderr, path);
#else
        return new HostLog(options.Verbose ? stderr : null, path, stderr, fileTakesAll: false);
#endif
    }

    /// <summary>True when no line of any kind goes anywhere.</summary>
    public bool IsSilent => console == null && filePath == null && alerts == null;

    /// <summary>A line of the log: to the console, and to the file when it keeps every line.</summary>
    public void Write(string line) => Put(line, toFile: fileTakesAll, alert: false);

    /// <summary>A warning or an error: to the console and always to the file.</summary>
    public void Problem(string line) => Put(line, toFile: true, alert: false);

    /// <summary>A line the player must see: to standard error even without --verbose, and to the file.</summary>
    public void Alert(string line) => Put(line, toFile: true, alert: true);

    /// <summary>A line for the file alone, for what the caller has already shown the player itself.</summary>
    public void ToFileOnly(string line)
    {
        lock (gate) ToFile(line);
    }

    void Put(string line, bool toFile, bool alert)
    {
        lock (gate)
        {
            if (console != null) console.WriteLine(line);
            else if (alert) alerts?.WriteLine(line);
            if (toFile) ToFile(line);
        }
    }

    void ToFile(string line)
    {
        if (filePath == null) return;
        try
        {
            // Opened at the first line, so a run that has nothing to say leaves no file.
            file ??= new StreamWriter(filePath, append: false) { AutoFlush = true };
            file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk stops the log, never the game; the reason is said once where it can be seen.
            string path = filePath;
            filePath = null;
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
            (console ?? alerts)?.WriteLine("warning: cannot write " + path + ": " + e.Message);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
            filePath = null;
        }
    }
}
