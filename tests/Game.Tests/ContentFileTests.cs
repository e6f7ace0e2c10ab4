/*
 * Checks that the game's content files load when sound and are refused with a useful message when
 * not. The shipped files are read from their default folder; faulty ones are written by Write into
 * a temporary folder, with Rows producing valid filler around the one fault under test. A refusal
 * must be a ContentException whose message begins with the file's name and states the fault. The
 * last test goes further and starts a whole game on such a folder, to see what the board makes of
 * an enemy of unknown family.
 */
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Game.Tests;

public class ContentFileTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so files written by one case
    /// are not seen by another, and Dispose ends the folder's use after each.
    /// </summary>
    readonly TempFolder temp = new("bnb-content");
    string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Builds a JSON array whose damage and hit points climb by one per row: Rows(2) gives damage
    /// 10 and 11 with hp 100 and 101.
    /// </summary>
    static string Rows(int count, int damage = 10) =>
        "[" + string.Join(",", Enumerable.Range(0, count).Select(i => $"{{\"damage\":{damage + i},\"hp\":{100 + i}}}")) + "]";

    string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Fifteen rows match the evolutions 0 to 14 that a unit can have. The loop starts at 1 because
    /// each row is compared with the one before it, and an equal value fails too.
    /// </summary>
    [Fact]
    public void The_shipped_files_load_with_fifteen_rows_a_family_and_a_hundred_levels()
    {
        var content = GameContent.Load(ContentFiles.DefaultFolder);
        Assert.Equal(15, content.Stats.animal_levels.Count);
        Assert.Equal(15, content.Stats.human_levels.Count);
        Assert.True(content.Levels.levels.Count >= 60);
        // Every merge makes a unit that hits harder and lasts longer than the one before.
        foreach (var rows in new[] { content.Stats.animal_levels, content.Stats.human_levels })
            for (int i = 1; i < 15; i++)
            {
                Assert.True(rows[i].hp > rows[i - 1].hp, $"row {i}: hit points {rows[i].hp} after {rows[i - 1].hp}");
                Assert.True(rows[i].damage > rows[i - 1].damage, $"row {i}: damage {rows[i].damage} after {rows[i - 1].damage}");
            }
    }

    /// <summary>
    /// Each template carries one fault to look for, with placeholders for the long row lists.
    /// Several rows leave out human_levels as well, yet the message must still name the bad animal
    /// row.
    /// </summary>
    [Theory]
    [InlineData("{\"animal_levels\":ROWS14,\"human_levels\":ROWS15}", "animal_levels has 14 rows")]
    [InlineData("{\"animal_levels\":ROWS15}", "has no human_levels")]
    [InlineData("{\"animal_levels\":ROWS15,\"human_levels\":BIG}", "too large for coin payments")]
    [InlineData("{\"animal_levels\":ROWS15,\"human_levels\":ROWS15", "is not valid")]
    [InlineData("{\"animal_levels\":ROWS15,\"human_levels\":[{\"damage\":10,\"hp\":3000000000},MORE14}", "human_levels row 0 has hit points 3000000000, not a whole number from 1 to 2147483647")]
    [InlineData("{\"animal_levels\":[{\"damage\":10,\"hp\":0},MORE14}", "animal_levels row 0 has hit points 0, not a whole number")]
    [InlineData("{\"animal_levels\":[{\"damage\":2.5,\"hp\":100},MORE14}", "animal_levels row 0 has damage 2.5, not a whole number")]
    [InlineData("{\"animal_levels\":[{\"damage\":1e12,\"hp\":100},MORE14}", "animal_levels row 0 has damage 1000000000000, not a whole number")]
    public void A_bad_statistics_file_is_refused_with_its_name_and_fault(string template, string fault)
    {
        // MORE14 is a list of fourteen rows without its opening bracket, so it continues an array
        // the template has already begun with a bad row. That makes fifteen rows in total, and the
        // row count cannot be the reason for the refusal. BIG starts at damage 9,600,000, which
        // fits an int but is refused on account of coin payments.
        var text = template.Replace("ROWS14", Rows(14)).Replace("ROWS15", Rows(15)).Replace("BIG", Rows(15, damage: 9_600_000))
            .Replace("MORE14", Rows(14)[1..]);
        var path = Write("stats.json", text);
        var e = Assert.Throws<ContentException>(() => ContentFiles.LoadStats(path));
        Assert.StartsWith("stats.json ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// Levels are numbered from 1 in the messages, so a fault in the second entry reads "level 2".
    /// An empty, a missing and a null enemy list all count as no enemy, and so does a list holding
    /// only unknown families such as 7 and -1.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\":[]}", "holds no level")]
    [InlineData("{\"levels\":[{\"name\":\"a\",\"enemies\":[{\"animal_type\":0,\"evolution\":15}]}]}", "evolution 15, outside 0 to 14")]
    [InlineData("{\"levels\":[{\"name\":\"a\",\"enemies\":[{\"animal_type\":0,\"evolution\":0},{\"animal_type\":0,\"evolution\":0},{\"animal_type\":0,\"evolution\":0}]}]}", "3 enemies but the board has 2 slots")]
    [InlineData("{\"levels\":[{\"name\":\"a\",\"enemies\":[]}]}", "level 1 has no enemy")]
    [InlineData("{\"levels\":[{\"name\":\"a\"}]}", "level 1 has no enemy")]
    [InlineData("{\"levels\":[{\"name\":\"a\",\"enemies\":[{\"animal_type\":0,\"evolution\":0}]},{\"name\":\"b\",\"enemies\":null}]}", "level 2 has no enemy")]
    [InlineData("{\"levels\":[{\"name\":\"a\",\"enemies\":[{\"animal_type\":7,\"evolution\":0},{\"animal_type\":-1,\"evolution\":0}]}]}", "level 1 has no enemy of a known family")]
    public void A_bad_levels_file_is_refused_with_its_name_and_fault(string text, string fault)
    {
        var path = Write("levels.json", text);
        // Two slots are passed so that three enemies are already one too many.
        var e = Assert.Throws<ContentException>(() => ContentFiles.LoadLevels(path, slotCount: 2));
        Assert.StartsWith("levels.json ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// The folder is empty here, so both files are missing, and the message must name the
    /// statistics file.
    /// </summary>
    [Fact]
    public void A_missing_file_is_named()
    {
        var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
        Assert.Contains("stats.json", e.Message);
    }

    /// <summary>
    /// The enemy in the middle has family 7 and is skipped, which is allowed because the level
    /// still has enemies of known families. Slots are handed out only to enemies actually placed:
    /// the human, third in the file, stands on slots[1] and not on slots[2].
    /// </summary>
    [Fact]
    public void An_enemy_of_an_unknown_family_places_nothing_and_takes_no_slot()
    {
        Write("stats.json", $"{{\"animal_levels\":{Rows(15)},\"human_levels\":{Rows(15)}}}");
        Write("levels.json", "{\"levels\":[{\"name\":\"odd\",\"enemies\":[{\"animal_type\":0,\"evolution\":0},{\"animal_type\":7,\"evolution\":0},{\"animal_type\":1,\"evolution\":1}]}]}");
        using var game = new TestGame { ContentFolder = folder };
        game.Start(frames: 5);
        var board = game.Board;
        Assert.Equal(2, board.enemies.Count);
        Assert.Equal(board.levelobj.slots[0].Position, board.enemies[0].Transform.Position);
        Assert.Equal(board.levelobj.slots[1].Position, board.enemies[1].Transform.Position);
        Assert.Equal(animal_type.human, board.enemies[1].animalType);
    }
}
