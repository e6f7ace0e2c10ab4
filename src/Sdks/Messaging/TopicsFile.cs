using System.Text.Json;

namespace BeastsAndBows.Sdks.Messaging;

/// <summary>
/// What the service remembers for this device between runs: its token and the topics it joined,
/// as a small JSON file in the data folder that a player can open and read.
/// </summary>
public sealed class TopicsFile
{
    public const string FileName = "push_topics.json";

    static readonly JsonSerializerOptions options = new() { WriteIndented = true };

    public TopicsFile(string path) => Path = path;

    public string Path { get; }

    /// <summary>The saved state, or an empty one when the file is missing or unreadable.</summary>
    public Snapshot Read()
    {
        try
        {
            if (!File.Exists(Path)) return new Snapshot(null, Array.Empty<string>());
            var saved = JsonSerializer.Deserialize<Saved>(File.ReadAllText(Path), options);
            var topics = saved?.topics?.Where(t => !string.IsNullOrEmpty(t)).Distinct().ToArray() ?? Array.Empty<string>();
            return new Snapshot(string.IsNullOrEmpty(saved?.token) ? null : saved!.token, topics);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // A damaged file only loses the view; the next change writes a good one.
            return new Snapshot(null, Array.Empty<string>());
        }
    }

    /// <summary>Writes through a temporary file, so a crash mid-write never leaves half a file.</summary>
    public bool Write(Snapshot state)
    {
        string temp = Path + ".tmp";
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(temp, JsonSerializer.Serialize(new Saved { token = state.Token, topics = state.Topics.ToArray() }, options));
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public sealed record Snapshot(string? Token, IReadOnlyList<string> Topics);

    sealed class Saved
    {
        public string? token { get; set; }
        public string[]? topics { get; set; }
    }
}
