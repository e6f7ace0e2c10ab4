using System.Globalization;
using System.Text;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// Writes levels.json: per level a target strength (the sum of 2^evolution over the enemies, the measure the
/// balance report uses for the team) made of the enemy kinds met so far, the newest kind joining at its level.
/// Change the curve here and regenerate with tools/LevelGen; the balance run shows what it does to a player.
/// </summary>
public static class LevelGen
{
    public const int LevelCount = 100;

    /// <summary>The levels where a new enemy kind first shows; the board's enemy strip counts the same list.</summary>
    public static readonly int[] NewEnemyLevels = { 1, 2, 6, 10, 12, 14, 16, 18, 20, 22, 23, 25, 27, 29, 31 };

    // Hand-set points of the strength curve; levels in between are interpolated geometrically.
    static readonly (int level, double strength)[] Curve =
    {
        (1, 1), (2, 1), (3, 1), (5, 2), (8, 4), (10, 8), (12, 14), (15, 40), (20, 120), (25, 200),
        (30, 260), (40, 330), (50, 380), (60, 420), (70, 445), (80, 465), (90, 495), (100, 530),
    };

    /// <summary>The enemies' target strength at a level (counted from 1).</summary>
    public static int Strength(int level)
    {
        for (int i = 1; i < Curve.Length; i++)
        {
            var (l1, s1) = Curve[i - 1];
            var (l2, s2) = Curve[i];
            if (level > l2) continue;
            double t = (level - l1) / (double)(l2 - l1);
            return (int)Math.Round(s1 * Math.Pow(s2 / s1, Math.Clamp(t, 0, 1)));
        }
        return (int)Curve[^1].strength;
    }

    /// <summary>The highest evolution (0-based) of a family met by a level, or -1 before its first kind.</summary>
    public static int MaxEvolution(int level, animal_type family)
    {
        int best = -1;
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

    /// <summary>A level's enemies, strongest first: the new kind, then the strongest met kinds that fit the target.</summary>
    public static List<enemy_data> Lineup(int level, int slots = GameContent.EnemySlotCount)
    {
        int target = Strength(level);
        var list = new List<enemy_data>();
        int sum = 0;
        if (NewKind(level) is var (nf, ne))
        {
            list.Add(new enemy_data(nf, ne));
            sum += 1 << (int)ne;
        }
        int[] max = { MaxEvolution(level, animal_type.animal), MaxEvolution(level, animal_type.human) };
        while (sum < target && list.Count < slots)
        {
            int left = target - sum;
            // The family with fewer enemies so far goes next, so both sides of the lineup grow together.
            int animals = list.Count(e => e.animal_type == animal_type.animal), humans = list.Count - animals;
            var order = humans < animals && max[1] >= 0 ? new[] { 1, 0 } : new[] { 0, 1 };
            enemy_data? pick = null;
            foreach (int f in order)
            {
                if (max[f] < 0) continue;
                int e = Math.Min(max[f], (int)Math.Floor(Math.Log2(left)));
                pick = new enemy_data((animal_type)f, (evolution)Math.Max(0, e));
                break;
            }
            if (pick == null) break;
            list.Add(pick);
            sum += 1 << (int)pick.evolution;
        }
        // A full lineup short of its target grows its weakest enemies.
        while (sum < target)
        {
            var weakest = list.Where(e => (int)e.evolution < max[(int)e.animal_type]).OrderBy(e => e.evolution).FirstOrDefault();
            if (weakest == null) break;
            sum += 1 << (int)weakest.evolution;
            weakest.evolution++;
        }
        return list.OrderByDescending(e => e.evolution).ThenBy(e => e.animal_type).ToList();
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
