using System.Globalization;
using BeastsAndBows.Engine.Storage;

namespace BeastsAndBows.Testing;

/// <summary>
/// A player's profile as a test wants to find it at the start: the saved team, the balance, the level
/// reached and the unlock and spawn counters. Only what is set is written.
/// </summary>
public sealed record Profile
{
    /// <summary>The saved team's text, such as <see cref="TeamOf"/> makes.</summary>
    public string? Team { get; init; }
    public long? Coins { get; init; }
    /// <summary>The level reached ("level_unlock"); 0 is the first lesson.</summary>
    public int? Level { get; init; }
    public int? AnimalLevel { get; init; }
    public int? HumanLevel { get; init; }
    public int? AnimalSpawnCount { get; init; }
    public int? HumanSpawnCount { get; init; }
    /// <summary>Anything else the story needs in the store.</summary>
    public Action<KeyValueStore>? Also { get; init; }

    /// <summary>A saved team's text from (family, evolution, cell) entries, in order.</summary>
    public static string TeamOf(params (int type, int evo, int cell)[] entries) =>
        "{\"positions\":[" + string.Join(",", entries.Select(e => string.Create(CultureInfo.InvariantCulture,
            $"{{\"type\":{e.type},\"evolution\":{e.evo},\"index_pos\":{e.cell}}}"))) + "]}";

    public void WriteTo(string dataDir)
    {
        using var store = KeyValueStore.Open(dataDir);
        if (Team != null) store.SetString("current_team", Team);
        if (Coins is { } coins) store.SetString("long_coin", coins.ToString(CultureInfo.InvariantCulture));
        if (Level is { } level) store.SetInt("level_unlock", level);
        if (AnimalLevel is { } animal) store.SetInt("animal_level", animal);
        if (HumanLevel is { } human) store.SetInt("human_level", human);
        if (AnimalSpawnCount is { } animals) store.SetInt("animal_spawn_count", animals);
        if (HumanSpawnCount is { } humans) store.SetInt("human_spawn_count", humans);
        Also?.Invoke(store);
    }
}
