using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace BeastsAndBows.Game.Content;

/// <summary>A content file that cannot be used; the message names the file and the fault.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>Reads and checks the data assets: statistics per evolution and the levels with their enemies.</summary>
public static partial class ContentFiles
{
    public const int MaxDamageProduct = int.MaxValue;   // coin payments multiply damage by up to 15 × 15

    // Generated readers: reflection would build them at every start, which is most of the files' load time.
    [JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(StatsFile))]
    [JsonSerializable(typeof(LevelsFile))]
    sealed partial class FileReaders : JsonSerializerContext;

    public static string DefaultFolder => Path.Combine(GameFiles.Folder, "content", "data");

    // Rows are read as numbers of any size, so a value too large for the game is refused by name, not by the parser.
    sealed class StatsRow { public double damage = 0; public double hp = 0; }
    sealed class StatsFile { public List<StatsRow>? animal_levels = null; public List<StatsRow>? human_levels = null; }
    sealed class LevelsFile { public List<level>? levels = null; }

    public static AnimalLevelData LoadStats(string path)
    {
        var file = Read(path, FileReaders.Default.StatsFile);
        var data = new AnimalLevelData
        {
            animal_levels = CheckRows(path, "animal_levels", file.animal_levels),
            human_levels = CheckRows(path, "human_levels", file.human_levels),
        };
        return data;
    }

    public static LevelData LoadLevels(string path, int slotCount, AnimalLevelData? stats = null)
    {
        var file = Read(path, FileReaders.Default.LevelsFile);
        if (file.levels == null || file.levels.Count == 0) throw Fault(path, "holds no level");
        for (int i = 0; i < file.levels.Count; i++)
        {
            var lv = file.levels[i];
            if (lv == null) throw Fault(path, $"level {i + 1} is empty");
            // A level without an enemy to fight could never be won or lost.
            if (lv.enemies == null || lv.enemies.Count == 0) throw Fault(path, $"level {i + 1} has no enemy");
            if (lv.enemies.Count > slotCount) throw Fault(path, $"level {i + 1} has {lv.enemies.Count} enemies but the board has {slotCount} slots");
            for (int j = 0; j < lv.enemies.Count; j++)
            {
                var e = lv.enemies[j];
                if (e == null) throw Fault(path, $"level {i + 1}, enemy {j + 1} is empty");
                if (!EvolutionRange.IsValid((int)e.evolution)) throw Fault(path, $"level {i + 1}, enemy {j + 1} has evolution {(int)e.evolution}, outside 0 to 14");
            }
            // An unknown family places nothing, so at least one enemy must be of a known one.
            if (!lv.enemies.Exists(e => EvolutionRange.IsValidFamily((int)e.animal_type)))
                throw Fault(path, $"level {i + 1} has no enemy of a known family");
        }
        return new LevelData { AnimalLevelData = stats, levels = file.levels };
    }

    static List<dic_item> CheckRows(string path, string name, List<StatsRow>? rows)
    {
        if (rows == null) throw Fault(path, $"has no {name}");
        if (rows.Count != EvolutionRange.Count) throw Fault(path, $"{name} has {rows.Count} rows, not {EvolutionRange.Count}");
        var checkedRows = new List<dic_item>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i] ?? throw Fault(path, $"{name} row {i} is empty");
            int hp = Count(path, $"{name} row {i} has hit points", r.hp);
            int damage = Count(path, $"{name} row {i} has damage", r.damage);
            if ((long)damage * EvolutionRange.Count * EvolutionRange.Count > MaxDamageProduct)
                throw Fault(path, $"{name} row {i} has damage {damage}, too large for coin payments (15 × 15 × damage must stay below 2^31)");
            checkedRows.Add(new dic_item(damage, hp));
        }
        return checkedRows;
    }

    static int Count(string path, string what, double value)
    {
        if (value >= 1 && value <= int.MaxValue && value == Math.Floor(value)) return (int)value;
        throw Fault(path, $"{what} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not a whole number from 1 to {int.MaxValue}");
    }

    static T Read<T>(string path, JsonTypeInfo<T> reader) where T : class
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw Fault(path, "cannot be read: " + e.Message); }
        try { return JsonSerializer.Deserialize(text, reader) ?? throw Fault(path, "is empty"); }
        catch (JsonException e) { throw Fault(path, "is not valid: " + e.Message); }
    }

    static ContentException Fault(string path, string what) => new($"{Path.GetFileName(path)} {what}");
}
