namespace BeastsAndBows.Host;

/// <summary>
/// Where the engine's log lines go. Debug builds write to standard error and to game.log in the data
/// folder; other builds write nowhere unless --verbose asks for standard error.
/// </summary>
public sealed class HostLog : IDisposable
{
    public const string FileName = "game.log";

    readonly TextWriter? console;
    StreamWriter? file;
    readonly object gate = new();

    public HostLog(TextWriter? console, string? filePath)
    {
        this.console = console;
        if (filePath != null)
        {
            try
            {
                file = new StreamWriter(filePath, append: false) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console?.WriteLine("warning: cannot write " + filePath + ": " + e.Message);
            }
        }
    }

    public static HostLog For(GameOptions options, TextWriter stderr)
    {
#if DEBUG
        return new HostLog(stderr, Path.Combine(options.DataDir, FileName));
#else
        return new HostLog(options.Verbose ? stderr : null, null);
#endif
    }

    public bool IsSilent => console == null && file == null;

    public void Write(string line)
    {
        lock (gate)
        {
            console?.WriteLine(line);
            file?.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
