using System.Globalization;
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Game;

namespace BeastsAndBows.Reliability;

/// <summary>What must hold of the board and the profile at any moment of play; each check returns the fault or null.</summary>
public static class BoardChecks
{
    /// <summary>Allies standing on the board now: spawned ones count before they register, fallen and destroyed ones do not.</summary>
    public static List<Ally> LiveAllies(Engine.World world) =>
        world.FindAll<Ally>().Where(a => !a.dead && !a.GameObject.IsDestroyed).ToList();

    /// <param name="ownValues">The profile holds only what the game wrote itself, so every value has the type the game writes.</param>
    public static string? All(SceneHarness game, bool ownValues = true)
    {
        return (ownValues ? Profile(game.Store) : null) ?? GameView() ?? Cells(game) ?? Team(game);
    }

    /// <summary>The balance, the level, the evolutions and the counters as the game itself reads them, whatever the profile holds.</summary>
    public static string? GameView()
    {
        var hub = UIController.instace;
        if (hub != null && !hub.IsDestroyed)
        {
            if (hub.long_coin < 0) return $"the game sees a negative balance: {hub.long_coin}";
            if (hub.level_unlock < 0) return $"the game sees a level reached below zero: {hub.level_unlock}";
            if (hub.animal_level is < 1 or > 15 || hub.human_level is < 1 or > 15) return $"the game sees evolutions {hub.animal_level} and {hub.human_level}";
            if (hub.animal_spawn_count < 0 || hub.human_spawn_count < 0) return $"the game sees spawn counts {hub.animal_spawn_count} and {hub.human_spawn_count}";
        }
        var lc = LevelControl.instance;
        if (lc != null && !lc.IsDestroyed && lc.cur_level != 0 && (lc.cur_level < 1 || lc.cur_level > LevelControl.levelCount))
            return $"the game plays level {lc.cur_level} of {LevelControl.levelCount}";
        return null;
    }

    /// <summary>Every value the game wrote parses: the balance is not negative, the level reached is one of the levels, the team reads cleanly.</summary>
    public static string? Profile(KeyValueStore store)
    {
        string coin = store.GetString("long_coin", "");
        if (store.HasKey("long_coin") && coin.Length == 0) return "long_coin is not text";
        if (coin.Length > 0)
        {
            if (!long.TryParse(coin, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long balance)) return $"long_coin '{Short(coin)}' does not parse";
            if (balance < 0) return $"the balance is negative: {balance}";
        }
        if (store.HasKey("level_unlock"))
        {
            long level = store.GetLong("level_unlock", long.MinValue);
            if (level == long.MinValue) return "level_unlock is not an integer";
            int count = LevelControl.levelCount;
            if (level < 0 || (count > 0 && level >= count)) return $"the level reached {level} is outside the {count} levels";
        }
        if (store.HasKey("current_team"))
        {
            string text = store.GetString("current_team", "");
            var team = SavedTeam.Read(text, out string? fault);
            if (team == null || fault != null) return $"the saved team does not read cleanly ({fault ?? "missing"}): {(text.Length <= 2000 ? text : Short(text))}";
        }
        return null;
    }

    /// <summary>The keys the game writes, with how the stored value is read back as text for a comparison.</summary>
    static readonly string[] OwnKeys = { "long_coin", "level_unlock", "animal_level", "human_level", "animal_spawn_count", "human_spawn_count", "current_team" };

    /// <summary>The stored values of the game's own keys as they are now, to tell later which ones the game wrote.</summary>
    public static Dictionary<string, string> OwnValues(KeyValueStore store) =>
        OwnKeys.ToDictionary(k => k, k => store.HasKey(k) ? store.GetString(k, "") + "|" + store.GetLong(k, long.MinValue).ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>
    /// On a profile that held values the game never writes: each of its own keys that the game has written
    /// since <paramref name="before"/> holds what the game can write (a balance of zero or more, a level
    /// and evolutions in their ranges, counters of zero or more, a team that reads cleanly).
    /// </summary>
    public static string? Written(KeyValueStore store, Dictionary<string, string> before)
    {
        var now = OwnValues(store);
        foreach (var key in OwnKeys)
        {
            if (now[key] == before[key]) continue;
            string? fault = key switch
            {
                "long_coin" => long.TryParse(store.GetString(key, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long b) && b >= 0 ? null : $"the game wrote the balance '{Short(store.GetString(key, ""))}'",
                "level_unlock" => store.GetLong(key, long.MinValue) is var l && l >= 0 && (LevelControl.levelCount == 0 || l < LevelControl.levelCount) ? null : $"the game wrote the level reached {store.GetLong(key, long.MinValue)}",
                "animal_level" or "human_level" => store.GetLong(key, 0) is >= 1 and <= 15 ? null : $"the game wrote {key} {store.GetLong(key, 0)}",
                "animal_spawn_count" or "human_spawn_count" => store.GetLong(key, -1) >= 0 ? null : $"the game wrote {key} {store.GetLong(key, -1)}",
                _ => SavedTeam.Read(store.GetString(key, ""), out string? f) != null && f == null ? null : "the game wrote a saved team that does not read cleanly",
            };
            if (fault != null) return fault;
        }
        return null;
    }

    /// <summary>At most one ally per cell.</summary>
    public static string? Cells(SceneHarness game)
    {
        var seen = new HashSet<Engine.Scene.GameObject>();
        foreach (var ally in LiveAllies(game.World))
        {
            if (ally.grid == null) continue;
            if (!seen.Add(ally.grid)) return $"two allies on cell {ally.grid.Name}";
        }
        return null;
    }

    /// <summary>Outside a battle the saved team is exactly the allies on the board.</summary>
    public static string? Team(SceneHarness game)
    {
        var lc = LevelControl.instance;
        if (lc == null || lc.IsDestroyed || lc.currentTeam == null || lc.IsBattleStarted || lc.grid == null) return null;
        var saved = SavedTeam.Read(game.Store.GetString("current_team", ""), out _);
        var savedKeys = (saved?.positions ?? new List<team_position>()).Select(p => Key(p.type, p.evolution, p.index_pos)).OrderBy(k => k).ToList();
        var board = LiveAllies(game.World).Select(a => Key(a.animalType, a.evolution, lc.grid.grids.IndexOf(a.grid))).OrderBy(k => k).ToList();
        if (!savedKeys.SequenceEqual(board))
            return $"the saved team [{string.Join(" ", savedKeys)}] is not the board [{string.Join(" ", board)}]";
        return null;
    }

    static string Key(animal_type t, evolution e, int cell) => $"{(t == animal_type.human ? 'h' : 'a')}{(int)e + 1}@{cell}";

    public static string Short(string s) => s.Length <= 120 ? s : s[..120] + "…";
}
