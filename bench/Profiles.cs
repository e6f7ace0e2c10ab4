using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Game;
using BeastsAndBows.Host;

namespace BeastsAndBows.Bench;

/// <summary>Profiles in temporary folders and headless sessions over them, opened as the real host opens them.</summary>
static class Profiles
{
    // The level with the most and strongest enemies.
    public const int HeaviestLevel = 65;

    // 15 allies of high evolutions: beasts, and fighters of every kind (long arms at 9 and 14, throwers at 7 and 12).
    public static readonly (int type, int evolution)[] HeaviestTeam =
    {
        (0, 14), (0, 13), (0, 12), (0, 11), (0, 10), (0, 14), (0, 13),
        (1, 14), (1, 12), (1, 13), (1, 11), (1, 9), (1, 7), (1, 14), (1, 12),
    };

    public static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bnb-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string SeedHeaviest()
    {
        string dir = NewFolder();
        using var store = KeyValueStore.Open(dir);
        var positions = HeaviestTeam.Select((u, cell) => $"{{\"type\":{u.type},\"evolution\":{u.evolution},\"index_pos\":{cell}}}");
        store.SetString("current_team", "{\"positions\":[" + string.Join(",", positions) + "]}");
        store.SetString("long_coin", "100");
        store.SetInt("level_unlock", HeaviestLevel);
        store.SetInt("animal_level", 3);
        store.SetInt("human_level", 3);
        return dir;
    }

    public static void Delete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The headless game as the program runs it with --headless.</summary>
    public static HostSession Open(string dataDir, int seed)
    {
        var options = CommandLine.Parse(new[] { "--headless", "--data-dir", dataDir, "--seed", seed.ToString(), "--ads", "never" }).Options!;
        var host = new GameHost();
        return host.Open(options, InputScript.Empty(), new HostLog(null, null), audio: null, HeadlessLoop.ScreenWidth, HeadlessLoop.ScreenHeight);
    }
}
