namespace BeastsAndBows.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log: lines go to the attached sinks while it is enabled.</summary>
public sealed class EngineLog
{
    readonly List<Action<LogLevel, string>> sinks = new();

    public bool Enabled { get; set; } = true;

    public void AddSink(Action<string> sink) => sinks.Add((_, line) => sink(line));
    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    // Faults (an exception in a callback, data that cannot be used, a write that failed) pass while the
    // log is switched off: the switch quiets the game's diagnostic lines, it must not hide what went wrong.
    public void FaultWarning(string line) => Deliver(LogLevel.Warning, line);
    public void FaultError(string line) => Deliver(LogLevel.Error, line);

    void Write(LogLevel level, string line)
    {
        if (Enabled) Deliver(level, line);
    }

    void Deliver(LogLevel level, string line)
    {
        for (int i = 0; i < sinks.Count; i++) sinks[i](level, line);
    }
}
