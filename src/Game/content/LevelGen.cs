using System.Globalization;
using System.Text;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// Writes levels.json: per level a target strength (the sum of 2^evolution over the enemies, the measure the
/// balance report uses for the team) made of the enemy kinds met so far, the newest kind joining at its level,
/// and past the new-enemy levels a ladder that brings one evolution higher every few levels, up to e15.
/// Every tenth level is a boss. Change the curve here and regenerate with tools/LevelGen; the balance run
/// shows what it does to a keen and to a casual player.
/// </summary>
public static class LevelGen
{
    public const int LevelCount = 100;

    /// <summary>The levels where a new enemy kind first shows; the board's enemy strip counts the same list.</summary>
    public static readonly int[] NewEnemyLevels = { 1, 2, 6, 10, 12, 14, 16, 18, 20, 22, 23, 25, 27, 29, 31 };

    // Hand-set points of the strength curve; levels in between are interpolated geometrically.
    static readonly (int level, double strength)[] Curve =
    {
        (1, 1), (2, 1), (3, 1), (5, 2), (8, 4), (10, 8), (12, 14), (15, 28), (20, 50), (25, 90),
        (30, 150), (40, 300), (50, 520), (60, 700), (70, 900), (80, 1150), (90, 1450), (100, 1800),
    };

    /// <summary>How much stronger than its neighbours a boss level is.</summary>
    public const double BossFactor = 1.15;

    /// <summary>
    /// Past the new-enemy levels, the levels where the top evolution of both families rises to e9, e10, … e15:
    /// paced to what a player who watches no video can have merged by then.
    /// </summary>
    public static readonly int[] LadderLevels = { 41, 51, 61, 71, 81, 91, 99 };

    /// <summary>From the ladder's first rung on, a level fields at least this many enemies.</summary>
    public const int Escorted = 5;

    /// <summary>Every tenth level is a boss: stronger than the levels around it.</summary>
    public static bool IsBoss(int level) => level % 10 == 0;

    /// <summary>The enemies' target strength at a level (counted from 1).</summary>
    public static int Strength(int level)
    {
        double s = CurveAt(level);
        return (int)Math.Round(IsBoss(level) ? s * BossFactor : s);
    }

    static double CurveAt(int level)
    {
        for (int i = 1; i < Curve.Length; i++)
        {
            var (l1, s1) = Curve[i - 1];
            var (l2, s2) = Curve[i];
            if (level > l2) continue;
            double t = (level - l1) / (double)(l2 - l1);
            return s1 * Math.Pow(s2 / s1, Math.Clamp(t, 0, 1));
        }
        return Curve[^1].strength;
    }

    /// <summary>The highest evolution (0-based) of a family met by a level, or -1 before its first kind.</summary>
    public static int MaxEvolution(int level, animal_type family)
    {
        int best = -1;
        // The ladder climbs from the highest kind of the new-enemy levels.
        for (int k = 0; k < LadderLevels.Length && LadderLevels[k] <= level; k++) best = (int)evolution.e9 + k;
        for (int k = 0; k < NewEnemyLevels.Length; k++)
        {
            if (NewEnemyLevels[k] > level) break;
            var (f, e) = EnemyKinds.IntroducedAt(k);
            if (f == family) best = Math.Max(best, (int)e);
        }
        return best;
    }

    /// <summary>The kind a level brings for the first time, if it is one of the new-enemy levels.</summary>
    public static (animal_type family, evolution evolution)? NewKind(int level)
    {
        int k = Array.IndexOf(NewEnemyLevels, level);
        return k < 0 ? null : EnemyKinds.IntroducedAt(k);
    }

    /// <summary>
    /// The kind that leads a level: the new kind on a new-enemy level, and on the ladder its top evolution,
    /// of each family in turn so that both climb every rung.
    /// </summary>
    public static (animal_type family, evolution evolution)? Leader(int level)
    {
        if (NewKind(level) is { } kind) return kind;
        int top = MaxEvolution(level, animal_type.animal);
        if (level < LadderLevels[0]) return null;
        return (level % 2 == 1 ? animal_type.animal : animal_type.human, (evolution)top);
    }

    /// <summary>
    /// A level's enemies, strongest first: the leading kind, then the target shared between the families and
    /// laid out as a player's merged team would be, one enemy per binary digit of each family's share, with
    /// what lies above a family's top evolution as more enemies of that evolution.
    /// </summary>
    public static List<enemy_data> Lineup(int level, int slots = GameContent.EnemySlotCount)
    {
        int target = Strength(level);
        var list = new List<enemy_data>();
        int[] max = { MaxEvolution(level, animal_type.animal), MaxEvolution(level, animal_type.human) };
        int[] share = new int[2];
        if (max[1] < 0) share[0] = target;
        else
        {
            share[0] = (target + 1) / 2;
            share[1] = target / 2;
        }
        if (Leader(level) is var (lf, le))
        {
            list.Add(new enemy_data(lf, le));
            share[(int)lf] -= 1 << (int)le;
            // The leader takes from its own family first and from the other's share for the rest.
            int other = 1 - (int)lf;
            if (share[(int)lf] < 0) { share[other] = Math.Max(0, share[other] + share[(int)lf]); share[(int)lf] = 0; }
        }
        for (int f = 0; f < 2; f++)
        {
            if (max[f] < 0) continue;
            int left = share[f];
            int top = 1 << max[f];
            while (left >= top) { list.Add(new enemy_data((animal_type)f, (evolution)max[f])); left -= top; }
            for (int e = max[f] - 1; e >= 0; e--)
                if ((left & (1 << e)) != 0) list.Add(new enemy_data((animal_type)f, (evolution)e));
        }
        // On the ladder a leader may take the whole target; an escort of far weaker enemies, which hardly
        // changes the fight, keeps a level from being one lone enemy.
        if (level >= LadderLevels[0])
            for (int k = 0; list.Count < Escorted; k++)
                list.Add(new enemy_data((animal_type)(k % 2), (evolution)Math.Max(0, (int)evolution.e5 - k / 2)));
        // More enemies than slots: the weakest go, so the lineup falls short rather than past its target.
        var ordered = list.OrderByDescending(e => e.evolution).ThenBy(e => e.animal_type).ToList();
        return ordered.Count > slots ? ordered.Take(slots).ToList() : ordered;
    }

    /// <summary>The whole levels file, one level a line.</summary>
    public static string Json()
    {
        var sb = new StringBuilder("{\"levels\":[\n");
        for (int level = 1; level <= LevelCount; level++)
        {
            sb.Append("{\"name\":\"Level ").Append(level.ToString(CultureInfo.InvariantCulture)).Append("\",\"enemies\":[");
            var lineup = Lineup(level);
            for (int i = 0; i < lineup.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(CultureInfo.InvariantCulture, $"{{\"animal_type\":{(int)lineup[i].animal_type},\"evolution\":{(int)lineup[i].evolution}}}");
            }
            sb.Append("]}").Append(level < LevelCount ? ",\n" : "\n");
        }
        return sb.Append("]}\n").ToString();
    }
}
