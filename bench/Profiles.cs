using System.Text.Json.Nodes;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Game;
using BeastsAndBows.Game.Content;
using BeastsAndBows.Host;

namespace BeastsAndBows.Bench;

/// <summary>A battle to measure: the level the profile stands on, the team on the board, and the content it plays.</summary>
sealed record BattleCase(string Name, int LevelIndex, (int type, int evolution)[] Team, string? ContentFolder, string Why);

/// <summary>Profiles in temporary folders and headless sessions over them, opened as the real host opens them.</summary>
static class Profiles
{
    /// <summary>
    /// The strongest team the board holds: its 15 cells filled with the strongest units, both families
    /// from evolution 14 down (which brings bows, staffs, throwers and long arms).
    /// </summary>
    public static readonly (int type, int evolution)[] StrongestTeam =
        Enumerable.Range(0, 15).Select(i => (i % 2, 14 - i / 2)).ToArray();

    /// <summary>
    /// The heaviest shipped level: the one whose enemies bring the most parts to draw and animate (parts
    /// grow with the number of units and with their evolutions), found by building each enemy once.
    /// </summary>
    public static BattleCase Heaviest()
    {
        string dir = Seed(0, StrongestTeam);
        try
        {
            using var s = Open(dir, 1, null);
            for (int i = 0; i < 10; i++) s.RunFrame(HeadlessLoop.FrameTime, false, default);
            var board = LevelControl.instance!;
            var parts = new Dictionary<(animal_type, evolution), int>();
            int PartsOf(enemy_data e)
            {
                if (parts.TryGetValue((e.animal_type, e.evolution), out int n)) return n;
                var template = e.animal_type == animal_type.animal ? board.enemy_animal_evolutions[(int)e.evolution] : board.enemy_human_evolutions[(int)e.evolution];
                var go = s.World.Instantiate(template);
                n = go.GetComponentsInChildren<MeshRenderer>(includeInactive: false).Count;
                s.World.DestroyImmediate(go);
                return parts[(e.animal_type, e.evolution)] = n;
            }
            var levels = board.level_data.levels;
            var ranked = levels.Select((lv, i) => (index: i, enemies: lv.enemies.Count, parts: lv.enemies.Sum(PartsOf),
                    top: lv.enemies.Count == 0 ? 0 : lv.enemies.Max(e => (int)e.evolution)))
                .OrderByDescending(l => l.parts).ThenByDescending(l => l.enemies).ToList();
            var best = ranked[0];
            var next = ranked[1];
            return new BattleCase("heaviest shipped", best.index, StrongestTeam, null,
                $"level {best.index + 1}: {best.enemies} enemies up to evolution {best.top}, {best.parts} parts, the most of the {levels.Count} shipped levels " +
                $"(next: level {next.index + 1}, {next.enemies} enemies, {next.parts} parts); against the strongest team (15 allies, both families at evolutions 14 to 8)");
        }
        finally { Delete(dir); }
    }

    /// <summary>The strongest team against its own mirror: 15 enemies of the same families and evolutions, on a level of its own.</summary>
    public static BattleCase Matched(string folder, int levelIndex)
    {
        Directory.CreateDirectory(folder);
        string shipped = ContentFiles.DefaultFolder;
        File.Copy(Path.Combine(shipped, "stats.json"), Path.Combine(folder, "stats.json"), overwrite: true);
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "levels.json")))!;
        var enemies = new JsonArray(StrongestTeam.Select(u => (JsonNode)new JsonObject { ["animal_type"] = u.type, ["evolution"] = u.evolution }).ToArray());
        root["levels"]![levelIndex]!["enemies"] = enemies;
        File.WriteAllText(Path.Combine(folder, "levels.json"), root.ToJsonString());
        return new BattleCase("matched 15 v 15", levelIndex, StrongestTeam, folder,
            $"level {levelIndex + 1} with its enemies replaced by the strongest team's mirror: 15 against 15, both families at evolutions 14 to 8");
    }

    public static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bnb-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string Seed(BattleCase battle) => Seed(battle.LevelIndex, battle.Team);

    public static string Seed(int levelIndex, (int type, int evolution)[] team)
    {
        string dir = NewFolder();
        using var store = KeyValueStore.Open(dir);
        var positions = team.Select((u, cell) => $"{{\"type\":{u.type},\"evolution\":{u.evolution},\"index_pos\":{cell}}}");
        store.SetString("current_team", "{\"positions\":[" + string.Join(",", positions) + "]}");
        store.SetString("long_coin", "100");
        store.SetInt("level_unlock", levelIndex);
        store.SetInt("animal_level", 3);
        store.SetInt("human_level", 3);
        // Units bought before, so the first levels' lessons do not hold the start button back.
        store.SetInt("animal_spawn_count", 15);
        store.SetInt("human_spawn_count", 15);
        return dir;
    }

    public static void Delete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The headless game as the program runs it with --headless (with other content when given).</summary>
    public static HostSession Open(string dataDir, int seed, string? contentFolder, params string[] extra)
    {
        var options = CommandLine.Parse(new[] { "--headless", "--data-dir", dataDir, "--seed", seed.ToString(), "--ads", "never" }.Concat(extra).ToArray()).Options!;
        var host = new GameHost(o => HostServices.For(o) with { ContentFolder = contentFolder });
        return host.Open(options, InputScript.Empty(), new HostLog(null, null), audio: null, HeadlessLoop.ScreenWidth, HeadlessLoop.ScreenHeight);
    }
}
