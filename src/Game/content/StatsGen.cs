using System.Globalization;
using System.Text;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// Writes stats.json: the hit points and damage of every evolution, grown row by row from the first two
/// (which the first lessons are paid with). Regenerate with tools/LevelGen after changing a factor.
/// </summary>
public static class StatsGen
{
    // The first two rows of each family: (damage, hit points).
    static readonly (int damage, int hp)[] AnimalStart = { (22, 120), (42, 228) };
    static readonly (int damage, int hp)[] HumanStart = { (26, 80), (49, 152) };

    // Growth from one evolution to the next, from e2 to e3 on. Up to e8 both grow fast, so the coins a
    // battle pays keep pace with the prices; hit points a little faster, so battles last long enough to
    // pay. From e9 the rows flatten, so a team that never watched a video, at e10 near the end, can beat
    // the e13 to e15 leaders of the last levels.
    static readonly double[] DamageGrowth = { 3.0, 3.0, 3.0, 3.0, 3.0, 3.0, 2.4, 1.6, 1.25, 1.25, 1.1, 1.08, 1.06 };
    static readonly double[] HpGrowth = { 3.4, 3.4, 3.4, 3.4, 3.4, 3.4, 2.6, 1.6, 1.25, 1.25, 1.1, 1.08, 1.06 };

    public static List<dic_item> Rows(animal_type family)
    {
        var start = family == animal_type.animal ? AnimalStart : HumanStart;
        var rows = start.Select(s => new dic_item(s.damage, s.hp)).ToList();
        double damage = start[^1].damage, hp = start[^1].hp;
        for (int i = 0; i < DamageGrowth.Length; i++)
        {
            damage *= DamageGrowth[i];
            hp *= HpGrowth[i];
            rows.Add(new dic_item(Round(damage), Round(hp)));
        }
        return rows;
    }

    // Rounded to three leading digits, as a designer would write them.
    static int Round(double v)
    {
        double unit = Math.Pow(10, Math.Max(0, Math.Floor(Math.Log10(v)) - 2));
        return (int)(Math.Round(v / unit) * unit);
    }

    public static AnimalLevelData Data() => new() { animal_levels = Rows(animal_type.animal), human_levels = Rows(animal_type.human) };

    /// <summary>The whole statistics file, one row a line.</summary>
    public static string Json()
    {
        var sb = new StringBuilder("{\n");
        Family(sb, "animal_levels", Rows(animal_type.animal));
        sb.Append(",\n");
        Family(sb, "human_levels", Rows(animal_type.human));
        return sb.Append("\n}\n").ToString();
    }

    static void Family(StringBuilder sb, string name, List<dic_item> rows)
    {
        sb.Append(" \"").Append(name).Append("\": [\n");
        for (int i = 0; i < rows.Count; i++)
            sb.Append(CultureInfo.InvariantCulture, $"  {{\"damage\": {rows[i].damage}, \"hp\": {rows[i].hp}}}").Append(i < rows.Count - 1 ? ",\n" : "\n");
        sb.Append(" ]");
    }
}
