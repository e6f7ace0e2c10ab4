namespace BeastsAndBows.Game;

/// <summary>One enemy of a level.</summary>
[Serializable]
public sealed class enemy_data
{
    public animal_type animal_type;
    public evolution evolution;

    public enemy_data() { }
    public enemy_data(animal_type type, evolution evolution) { animal_type = type; this.evolution = evolution; }
}

/// <summary>One level: its enemies in the order they take the slots.</summary>
[Serializable]
public sealed class level
{
    public string name = "";
    public List<enemy_data> enemies = new();
}

/// <summary>The level asset.</summary>
public sealed class LevelData
{
    public AnimalLevelData? AnimalLevelData;
    public List<level> levels = new();
}
