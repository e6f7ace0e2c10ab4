namespace BeastsAndBows.Game.Content;

/// <summary>The data assets, read once per run.</summary>
public sealed class GameContent
{
    /// <summary>How many enemy slots the board has; no level may place more enemies.</summary>
    public const int EnemySlotCount = 15;

    public required AnimalLevelData Stats { get; init; }
    public required LevelData Levels { get; init; }

    public static GameContent Load(string folder)
    {
        var stats = ContentFiles.LoadStats(Path.Combine(folder, "stats.json"));
        var levels = ContentFiles.LoadLevels(Path.Combine(folder, "levels.json"), EnemySlotCount, stats);
        return new GameContent { Stats = stats, Levels = levels };
    }
}
