namespace BeastsAndBows.Game;

/// <summary>One row of the statistics table.</summary>
[Serializable]
public sealed class dic_item
{
    public int damage;
    public int hp;

    public dic_item() { }
    public dic_item(int damage, int hp) { this.damage = damage; this.hp = hp; }
}

/// <summary>Statistics of one unit, hit points first.</summary>
public readonly record struct UnitStats(int hp, int damage, float attack_dur, float move_speed);

/// <summary>The statistics asset: one row per evolution for each family.</summary>
public sealed class AnimalLevelData
{
    public const float AttackDuration = 1.3333334f;
    public const float MoveSpeed = 3.0f;

    public List<dic_item> human_levels = new();
    public List<dic_item> animal_levels = new();

    public UnitStats getData(animal_type animalType, evolution evolution)
    {
        var row = (animalType == animal_type.human ? human_levels : animal_levels)[(int)evolution];
        return new UnitStats(row.hp, row.damage, AttackDuration, MoveSpeed);
    }
}
