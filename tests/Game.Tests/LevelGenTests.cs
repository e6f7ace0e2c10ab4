/*
 * Holds the level generator, the content files in the shipped folder and the loaders to each
 * other. The first tests compare shipped text and loaded statistics with what LevelGen and
 * StatsGen produce now, so a change to a generator fails until the files are written again. The
 * others read the lineups, from the generator or from levels.json, and check the difficulty curve:
 * which kinds appear when, how fast strength rises and how bosses stand out. Lists of levels start
 * at index 0 for level 1, hence the many shifts by one.
 */
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Game.Tests;

/// <summary>The generated levels: the file shipped is the generator's, and the curve keeps its promises.</summary>
public class LevelGenTests
{
    /// <summary>
    /// Each evolution counts double the one below, so two e2 weigh as much as the e3 they merge
    /// into. An e1 beside an e3 gives 1 + 4 = 5.
    /// </summary>
    static int Strength(IEnumerable<enemy_data> enemies) => enemies.Sum(e => 1 << (int)e.evolution);

    [Theory]
    [InlineData("levels.json")]
    [InlineData("stats.json")]
    public void The_shipped_content_is_what_the_generator_writes(string file)
    {
        string shipped = File.ReadAllText(Path.Combine(ContentFiles.DefaultFolder, file));
        string generated = file == "levels.json" ? LevelGen.Json() : StatsGen.Json();
        // The texts must match to the character, so an edit by hand or changed line endings fail
        // too.
        Assert.True(shipped == generated, file + " differs from the generator: run dotnet run --project tools/LevelGen");
    }

    [Fact]
    public void The_generated_statistics_are_the_ones_the_game_loads()
    {
        var loaded = ContentFiles.LoadStats(Path.Combine(ContentFiles.DefaultFolder, "stats.json"));
        var made = StatsGen.Data();
        // Compares row by row in order, so a missing or swapped row fails as well as a wrong
        // number.
        Assert.Equal(made.animal_levels.Select(r => (r.damage, r.hp)), loaded.animal_levels.Select(r => (r.damage, r.hp)));
        Assert.Equal(made.human_levels.Select(r => (r.damage, r.hp)), loaded.human_levels.Select(r => (r.damage, r.hp)));
    }

    [Fact]
    public void The_campaign_fields_the_whole_ladder_and_climbs_it_to_the_end()
    {
        var lineups = Enumerable.Range(1, LevelGen.LevelCount).Select(l => LevelGen.Lineup(l)).ToList();
        foreach (var family in new[] { animal_type.animal, animal_type.human })
            for (int e = 0; e < 15; e++)
                Assert.True(lineups.Any(l => l.Any(x => x.animal_type == family && (int)x.evolution == e)), $"no {family} e{e + 1} fights anywhere");
        // Starts with no best, so level 10 always sets the first mark.
        int best = 0, risenAt = 10;
        for (int level = 10; level <= LevelGen.LevelCount; level++)
        {
            int top = lineups[level - 1].Max(x => (int)x.evolution) + 1;
            if (top > best) { best = top; risenAt = level; }
            // If the best last rose at level 20, level 30 still passes and level 31 fails. The
            // final rise can thus come no more than ten levels before the end.
            Assert.True(level - risenAt <= 10, $"the strongest enemy has not risen since level {risenAt} (level {level})");
        }
        // Skips levels 1 to 90, so an e15 must fight in the last stretch.
        Assert.Contains(lineups.Skip(90), l => l.Any(x => x.evolution == evolution.e15));
        // A leader that takes the whole target still comes with an escort.
        Assert.All(lineups.Skip(LevelGen.LadderLevels[0] - 1), l => Assert.True(l.Count >= LevelGen.Escorted, $"a lineup of {l.Count}"));
    }

    [Fact]
    public void Every_tenth_level_is_a_boss_stronger_than_the_level_before()
    {
        // The last level itself is left out, since the bound is strict.
        for (int level = 10; level < LevelGen.LevelCount; level += 10)
        {
            Assert.True(LevelGen.IsBoss(level));
            Assert.True(LevelGen.Strength(level) > LevelGen.Strength(level - 1), $"level {level} is no stronger than the one before");
        }
        Assert.False(LevelGen.IsBoss(9));
    }

    [Fact]
    public void A_hundred_levels_each_new_kind_first_at_its_level_and_no_kind_before()
    {
        var levels = ContentFiles.LoadLevels(Path.Combine(ContentFiles.DefaultFolder, "levels.json"), GameContent.EnemySlotCount).levels;
        Assert.Equal(100, levels.Count);
        // The game keeps its own list of these levels, and the two must agree in order as well as
        // in content.
        Assert.Equal(new LevelControl().level_new_enemy, LevelGen.NewEnemyLevels);
        for (int k = 0; k < LevelGen.NewEnemyLevels.Length; k++)
        {
            var (family, evo) = EnemyKinds.IntroducedAt(k);
            // FindIndex counts from 0, so one is added to get the level number. A kind that never
            // appears gives -1 and so 0, which matches no level.
            int first = levels.FindIndex(l => l.enemies.Any(e => e.animal_type == family && e.evolution == evo)) + 1;
            Assert.Equal(LevelGen.NewEnemyLevels[k], first);
        }
    }

    [Fact]
    public void The_enemies_grow_stronger_slowly_and_never_by_much_at_once()
    {
        var levels = Enumerable.Range(1, LevelGen.LevelCount).Select(l => Strength(LevelGen.Lineup(l))).ToList();
        Assert.All(LevelGen.Lineup(1), e => Assert.Equal(evolution.e1, e.evolution));
        for (int i = 10; i < levels.Count; i++)
        {
            // A level that brings a new kind or a new rung of the ladder may jump; the others grow gently,
            // measured against the best of the levels before, so a dip is allowed but no sudden wall.
            if (LevelGen.NewKind(i + 1) != null || LevelGen.LadderLevels.Contains(i + 1)) continue;
            // The strongest of all earlier levels, the current one not included.
            int before = levels.Take(i).Max();
            // The fixed 2 gives room to small values and the factor to large ones: after 3 a level
            // may reach 5, after 10 it may reach 15.
            Assert.True(levels[i] <= Math.Max(before + 2, before * 1.5), $"level {i + 1}: {levels[i]} after at most {before}");
        }
        // Compares the last level with levels 50 and 20.
        Assert.True(levels[^1] > levels[49] && levels[49] > levels[19], "the challenge keeps rising");
        Assert.All(Enumerable.Range(1, LevelGen.LevelCount), l => Assert.InRange(LevelGen.Lineup(l).Count, 1, GameContent.EnemySlotCount));
    }
}
