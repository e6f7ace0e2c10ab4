using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// The sixty unit templates: animals and humans, for the player's side and the enemy's, fifteen
/// evolutions each. Templates are made once and kept; instantiating one builds a fresh unit.
/// </summary>
public static class UnitTemplates
{
    const int Evolutions = EvolutionRange.Count;
    static readonly Template[] allies = Make(enemy: false);
    static readonly Template[] enemies = Make(enemy: true);

    public static Template Ally(animal_type family, evolution evo) => allies[Slot(family, evo)];
    public static Template Enemy(animal_type family, evolution evo) => enemies[Slot(family, evo)];

    public static IReadOnlyList<Template> AllyList(animal_type family) => new ArraySegment<Template>(allies, Slot(family, evolution.e1), Evolutions);
    public static IReadOnlyList<Template> EnemyList(animal_type family) => new ArraySegment<Template>(enemies, Slot(family, evolution.e1), Evolutions);

    /// <summary>What the collection book calls an evolution: "Wolf", "Archer", ...</summary>
    public static string Describe(animal_type family, evolution evo)
    {
        Check(family, evo);
        return UnitRoster.Name(family, (int)evo);
    }

    static Template[] Make(bool enemy)
    {
        var list = new Template[2 * Evolutions];
        foreach (var family in new[] { animal_type.animal, animal_type.human })
            for (int i = 0; i < Evolutions; i++)
            {
                int index = i;
                list[Slot(family, (evolution)i)] = new Template(UnitAssembly.NameOf(family, index, enemy),
                    (world, parent) => UnitAssembly.Build(world, parent, family, index, enemy));
            }
        return list;
    }

    static int Slot(animal_type family, evolution evo)
    {
        Check(family, evo);
        return (int)family * Evolutions + (int)evo;
    }

    static void Check(animal_type family, evolution evo)
    {
        if (!EvolutionRange.IsValidFamily((int)family)) throw new ArgumentOutOfRangeException(nameof(family), family, "no such family");
        if (!EvolutionRange.IsValid((int)evo)) throw new ArgumentOutOfRangeException(nameof(evo), evo, "no such evolution");
    }
}
