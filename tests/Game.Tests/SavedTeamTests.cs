/*
 * Pins down the text form of a saved team, how much of a damaged text survives reading, and what
 * the game does with such a text at start. SavedTeam.Read answers in two parts: the team, or null
 * when nothing can be used, and a fault, which stays null for a sound text. A team together with a
 * fault means that some entries were dropped. The tests that start the game seed the text first
 * and then look at the stored "current_team", the allies on the board and the log. The last test
 * is separate and checks the lookup of unit statistics.
 */
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

public class SavedTeamTests
{
    [Fact]
    public void The_saved_text_has_no_whitespace_keys_in_order_and_numbers_for_enumerations()
    {
        // Evolutions are written counting from zero, so e1 becomes 0 and e4 becomes 3; animal is 0
        // and human is 1. The comparison is on the exact text, so renaming or reordering a key
        // fails here.
        var team = new current_team(new List<team_position>
        {
            new(animal_type.animal, evolution.e1, 2),
            new(animal_type.human, evolution.e4, 7),
        });
        Assert.Equal("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2},{\"type\":1,\"evolution\":3,\"index_pos\":7}]}", team.ToJson());
        Assert.Equal("{\"positions\":[]}", new current_team(new List<team_position>()).ToJson());
    }

    [Fact]
    public void A_team_reads_back_in_order_and_an_empty_one_is_not_missing()
    {
        // The entries sit at the limits (evolution 14, cells 0 and 14) and their cells are out of
        // order, 0, 14, 5, so sorting while reading would be noticed.
        var text = "{\"positions\":[{\"type\":1,\"evolution\":14,\"index_pos\":0},{\"type\":0,\"evolution\":2,\"index_pos\":14},{\"type\":0,\"evolution\":0,\"index_pos\":5}]}";
        var team = SavedTeam.Read(text, out var fault)!;
        Assert.Null(fault);
        Assert.Equal(text, team.ToJson());
        var empty = SavedTeam.Read("{\"positions\":[]}", out fault);
        Assert.NotNull(empty);
        Assert.Empty(empty!.positions);
        // Empty or null text means no saved team and gives null, whereas an empty positions list
        // gives a team with nobody in it.
        Assert.Null(SavedTeam.Read("", out _));
        Assert.Null(SavedTeam.Read(null, out _));
    }

    /// <summary>
    /// The rows mark out what a valid entry is: type 0 or 1, evolution 0 to 14, cell 0 to 14, each
    /// a whole JSON number and none left out. When two entries claim one cell the first keeps it,
    /// so cells 5, 5, 8 leave "5,8". The 500 nested brackets must end in a fault, not an exception.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        // text, cells of the entries that survive ("-" for none; "missing" when the whole text is unusable)
        { "not json at all", "missing" },
        { "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}", "missing" },
        { "[1,2,3]", "missing" },
        { "{\"positions\":17}", "missing" },
        { "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":15},{\"type\":0,\"evolution\":1,\"index_pos\":3}]}", "3" },
        { "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":-1},{\"type\":1,\"evolution\":0,\"index_pos\":4}]}", "4" },
        { "{\"positions\":[{\"type\":2,\"evolution\":0,\"index_pos\":1},{\"type\":1,\"evolution\":0,\"index_pos\":4}]}", "4" },
        { "{\"positions\":[{\"type\":0,\"evolution\":15,\"index_pos\":1},{\"type\":0,\"evolution\":14,\"index_pos\":6}]}", "6" },
        { "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":5},{\"type\":1,\"evolution\":3,\"index_pos\":5},{\"type\":0,\"evolution\":1,\"index_pos\":8}]}", "5,8" },
        { "{\"positions\":[{\"type\":\"0\",\"evolution\":0,\"index_pos\":1},{\"type\":0,\"evolution\":0.5,\"index_pos\":2},{\"type\":0,\"evolution\":0,\"index_pos\":9}]}", "9" },
        { "{\"positions\":[{\"type\":0,\"evolution\":0},null,7,{\"type\":0,\"evolution\":0,\"index_pos\":99999999999},{\"type\":0,\"evolution\":2,\"index_pos\":10}]}", "10" },
        { "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":20}]}", "-" },
        { new string('[', 500) + new string(']', 500), "missing" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_text_keeps_every_valid_entry_in_order_and_drops_the_rest(string text, string kept)
    {
        var team = SavedTeam.Read(text, out var fault);
        Assert.NotNull(fault);
        if (kept == "missing") { Assert.Null(team); return; }
        // "-" expects a team that exists but is empty, unlike "missing", which expects null: a
        // lone entry at cell 20 is dropped, yet the list around it was readable.
        var cells = kept == "-" ? Array.Empty<int>() : kept.Split(',').Select(int.Parse).ToArray();
        Assert.Equal(cells, team!.positions.Select(p => p.index_pos));
    }

    /// <summary>
    /// Of the four entries, the second repeats cell 4 and the third has type 9, so two remain. Both
    /// losses together must make a single log line that names the key.
    /// </summary>
    [Fact]
    public void The_game_starts_on_a_damaged_team_keeps_the_valid_allies_writes_the_cleaned_team_and_logs_once()
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":3,\"index_pos\":4},{\"type\":1,\"evolution\":0,\"index_pos\":4},{\"type\":9,\"evolution\":0,\"index_pos\":1},{\"type\":1,\"evolution\":2,\"index_pos\":13}]}", coins: 50);
        game.Start(frames: 5);
        Assert.Equal("{\"positions\":[{\"type\":0,\"evolution\":3,\"index_pos\":4},{\"type\":1,\"evolution\":2,\"index_pos\":13}]}", game.Store.GetString("current_team"));
        Assert.Equal(2, game.Board.allies.Count);
        Assert.Single(game.Log, l => l.Contains("current_team"));
    }

    /// <summary>
    /// With nothing to rescue, the game stores and places one animal of the first evolution in cell
    /// 2, even with no coins.
    /// </summary>
    [Fact]
    public void An_unreadable_team_starts_over_with_the_first_free_animal()
    {
        using var game = new TestGame();
        game.Seed("{{{{ definitely broken", coins: 0);
        game.Start(frames: 5);
        Assert.Equal("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}", game.Store.GetString("current_team"));
        Assert.Single(game.Board.allies);
    }

    [Theory]
    [InlineData(animal_type.human, evolution.e1, 0)]
    [InlineData(animal_type.animal, evolution.e15, 14)]
    public void Statistics_come_from_the_family_row_with_hit_points_first(animal_type family, evolution evo, int row)
    {
        var data = new AnimalLevelData();
        for (int i = 0; i < 15; i++)
        {
            // Each row gets its own numbers, so a wrong row, family or order shows up: animal e15
            // is row 14 with damage 114 and hit points 1014, human e1 is row 0 with 200 and 2000.
            data.animal_levels.Add(new dic_item(damage: 100 + i, hp: 1000 + i));
            data.human_levels.Add(new dic_item(damage: 200 + i, hp: 2000 + i));
        }
        var stats = data.getData(family, evo);
        var source = family == animal_type.human ? data.human_levels[row] : data.animal_levels[row];
        // UnitStats takes hit points before damage, the reverse of the dic_item calls above. The
        // last two values are the same for both families.
        Assert.Equal(new UnitStats(source.hp, source.damage, 1.3333334f, 3.0f), stats);
    }
}
