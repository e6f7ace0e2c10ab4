namespace BeastsAndBows.Engine.Core;

/// <summary>The engine's log: lines go to the attached sinks while it is enabled.</summary>
public sealed class EngineLog
{
    readonly List<Action<string>> sinks = new();

    public bool Enabled { get; set; } = true;

    public void AddSink(Action<string> sink) => sinks.Add(sink);

    public void Info(string line)
    {
        if (!Enabled) return;
        for (int i = 0; i < sinks.Count; i++) sinks[i](line);
    }

    public void Warning(string line) => Info("warning: " + line);
    public void Error(string line) => Info("error: " + line);
}
