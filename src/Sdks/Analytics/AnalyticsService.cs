using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace BeastsAndBows.Sdks.Analytics;

/// <summary>A named parameter of an event: text or a floating-point number.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Text, double Number, bool IsNumber)
{
    public static AnalyticsParameter Of(string name, string value) => new(name, value, 0, false);
    public static AnalyticsParameter Of(string name, double value) => new(name, null, value, true);

    public object Value => IsNumber ? Number : Text ?? "";
}

public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters);

/// <summary>
/// The analytics service: every event is appended as one JSON line (name, parameters in order) to
/// analytics.log in the data folder, and kept in memory for tests. Fire-and-forget: a write that
/// fails never reaches the game.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.log";

    static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly object sync = new();
    readonly List<AnalyticsEvent> events = new();

    /// <param name="dataFolder">Where analytics.log goes; none keeps the events in memory only.</param>
    public AnalyticsService(string? dataFolder = null)
    {
        if (!string.IsNullOrEmpty(dataFolder)) LogPath = Path.Combine(dataFolder, FileName);
    }

    public string? LogPath { get; }

    public IReadOnlyList<AnalyticsEvent> Events { get { lock (sync) return events.ToArray(); } }

    public event Action<AnalyticsEvent>? EventLogged;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var e = new AnalyticsEvent(name, parameters.ToArray());
        lock (sync)
        {
            events.Add(e);
            if (LogPath != null)
            {
                try
                {
                    string? dir = Path.GetDirectoryName(LogPath);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    File.AppendAllText(LogPath, ToJsonLine(e) + "\n");
                }
                catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            }
        }
        EventLogged?.Invoke(e);
    }

    /// <summary>{"name":…,"parameters":{…}} on one line; numbers stay numbers.</summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            w.WriteString("name", e.Name);
            w.WriteStartObject("parameters");
            foreach (var p in e.Parameters)
            {
                if (!p.IsNumber) w.WriteString(p.Name, p.Text ?? "");
                else if (double.IsFinite(p.Number)) w.WriteNumber(p.Name, p.Number);
                else w.WriteNull(p.Name);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
