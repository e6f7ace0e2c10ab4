/*
 * Ties the level generator, the shipped levels.json and the game's own constants together. One
 * test compares the file with the generator's text, the next reads it through the game's loader to
 * find where each enemy kind first turns up, and the last measures the generator's lineups
 * directly, without the file.
 */
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Game.Tests;

/// <summary>The generated levels: the file shipped is the generator's, and the curve keeps its promises.</summary>
public class LevelGenTests
{
    /// <summary>
    /// Each evolution step doubles an enemy's weight, so evolutions with the values 0, 0 and 2 add
    /// up to 1 + 1 + 4 = 6.
    /// </summary>
    static int Strength(IEnumerable<enemy_data> enemies) => enemies.Sum(e => 1 << (int)e.evolution);

    [Fact]
    public void The_shipped_levels_file_is_what_the_generator_writes()
    {
        string shipped = File.ReadAllText(Path.Combine(ContentFiles.DefaultFolder, "levels.json"));
        Assert.True(shipped == LevelGen.Json(), "levels.json differs from the generator: run dotnet run --project tools/LevelGen");
    }

    [Fact]
    public void A_hundred_levels_each_new_kind_first_at_its_level_and_no_kind_before()
    {
        var levels = ContentFiles.LoadLevels(Path.Combine(ContentFiles.DefaultFolder, "levels.json"), GameContent.EnemySlotCount).levels;
        Assert.Equal(100, levels.Count);
        Assert.Equal(new LevelControl().level_new_enemy, LevelGen.NewEnemyLevels);
        for (int k = 0; k < LevelGen.NewEnemyLevels.Length; k++)
        {
            var (family, evo) = EnemyKinds.IntroducedAt(k);
            // Adding one turns the index into a level number, and a kind that is not found (-1)
            // into 0, which is no level.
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
            // Measured against the best of the levels before, so a dip is allowed but no sudden wall.
            int before = levels.Take(i).Max();
            // The looser limit counts: after a best of 2 the level may reach 4, after 10 it may
            // reach 15.
            Assert.True(levels[i] <= Math.Max(before + 2, before * 1.5), $"level {i + 1}: {levels[i]} after at most {before}");
        }
        Assert.True(levels[^1] > levels[49] && levels[49] > levels[19], "the challenge keeps rising");
        Assert.All(Enumerable.Range(1, LevelGen.LevelCount), l => Assert.InRange(LevelGen.Lineup(l).Count, 1, GameContent.EnemySlotCount));
    }
}
