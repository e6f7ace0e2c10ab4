/*
 * Opens the collection book through the hub or its button and compares what its labels, locks,
 * pages and tab covers show with the level data and the profile. Begin comes from ScreensFixture
 * and can edit the store before the game reads it, which is how the tests choose the levels
 * reached. Each page has fifteen rows per family, and row k stands for the evolution with value k.
 * Locks are worked out when the book opens, so the tests change levels first and show the book
 * afterwards.
 */
using BeastsAndBows.Game;
using static BeastsAndBows.Game.Tests.ScreensFixture;

namespace BeastsAndBows.Game.Tests;

/// <summary>The collection book: both pages filled, the locks, the tabs.</summary>
public class BookTests
{
    const string Tabs = "UI/DictionaryPopup/main/";

    [Fact]
    public void A_default_profile_opens_the_book_with_only_the_first_evolutions_unlocked()
    {
        // Deleting both keys makes the hub fall back on its defaults, which act as level 1: row 0
        // is open and rows 1 to 14 are locked.
        using var game = Begin(level: 3, seed: s => { s.DeleteKey("animal_level"); s.DeleteKey("human_level"); });
        game.Tap("UI/start_ui/extras/btn_dictionary");
        var book = game.Hub.DictionaryPopup!;
        Assert.True(book.GameObject.ActiveSelf);
        Assert.Equal(15, book.animal_locks.Count);
        Assert.Equal(15, book.human_locks.Count);
        for (int k = 0; k < 15; k++)
        {
            Assert.Equal(k >= 1, book.animal_locks[k].ActiveSelf);
            Assert.Equal(k >= 1, book.human_locks[k].ActiveSelf);
        }
        for (int k = 0; k < 15; k++)
        {
            var a = book.AnimalLevelData.animal_levels[k];
            var h = book.AnimalLevelData.human_levels[k];
            Assert.Equal(Utils.GetNumberAroundString(a.hp), book.animal_hps[k].Content);
            Assert.Equal(Utils.GetNumberAroundString(a.damage), book.animal_damages[k].Content);
            Assert.Equal(Utils.GetNumberAroundString(h.hp), book.human_hps[k].Content);
            Assert.Equal(Utils.GetNumberAroundString(h.damage), book.human_damages[k].Content);
        }
    }

    /// <summary>
    /// A level counts the evolutions already made, so row k is locked when k &gt;= level. Level 5
    /// opens rows 0 to 4, and level 15 leaves no lock.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(1, 15)]
    [InlineData(15, 15)]
    [InlineData(9, 3)]
    public void Locks_cover_the_evolutions_not_yet_made(int animalLevel, int humanLevel)
    {
        using var game = Begin(seed: s => { s.SetInt("animal_level", animalLevel); s.SetInt("human_level", humanLevel); });
        game.Hub.ShowDictionary();
        var book = game.Hub.DictionaryPopup!;
        for (int k = 0; k < 15; k++)
        {
            Assert.Equal(k >= animalLevel, book.animal_locks[k].ActiveSelf);
            Assert.Equal(k >= humanLevel, book.human_locks[k].ActiveSelf);
        }
    }

    /// <summary>
    /// Level 2 leaves row 2 locked. The level rises to 3 while the book is hidden, so only a
    /// refresh on opening can unlock that row; row 3 shows that no more than one was opened.
    /// </summary>
    [Fact]
    public void An_evolution_made_since_the_last_look_shows_unlocked_at_the_next_opening()
    {
        using var game = Begin(seed: s => s.SetInt("animal_level", 2));
        var book = game.Hub.DictionaryPopup!;
        game.Hub.ShowDictionary();
        Assert.True(book.animal_locks[2].ActiveSelf);
        book.Hide();
        game.Hub.animal_level = 3;
        game.Hub.ShowDictionary();
        Assert.False(book.animal_locks[2].ActiveSelf);
        Assert.True(book.animal_locks[3].ActiveSelf);
    }

    /// <summary>
    /// The short form begins at 5000: 4999 stays in full and 5000 becomes 5K. Fractions are not
    /// shown, so 2,500,000 reads 2M.
    /// </summary>
    [Theory]
    [InlineData(12000, "12K")]
    [InlineData(4999, "4999")]
    [InlineData(5000, "5K")]
    [InlineData(2_500_000, "2M")]
    public void Values_show_in_the_short_form(int hp, string shown)
    {
        using var game = Begin();
        var book = game.Hub.DictionaryPopup!;
        var rows = Enumerable.Range(0, 15).Select(_ => new dic_item(damage: hp, hp: hp)).ToList();
        book.SetValue(book.animal_hps, book.animal_damages, rows);
        Assert.Equal(shown, book.animal_hps[0].Content);
        Assert.Equal(shown, book.animal_damages[14].Content);
    }

    [Fact]
    public void A_shorter_asset_fills_only_the_rows_it_has()
    {
        using var game = Begin();
        var book = game.Hub.DictionaryPopup!;
        // One item is given for fifteen labels, so SetValue must stop at the end of the list and
        // not index past it. The damage comes first in dic_item, which is why the health label
        // reads 8.
        book.SetValue(book.human_hps, book.human_damages, new List<dic_item> { new(7, 8) });
        Assert.Equal("8", book.human_hps[0].Content);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(99)]
    public void The_enemy_page_lists_every_kind_the_levels_field_and_unlocks_those_met(int reached)
    {
        using var game = Begin(level: reached);
        var book = game.Hub.DictionaryPopup!;
        game.Hub.ShowDictionary();
        game.Run(0.3f);
        game.Tap(Tabs + "tab_enemy");
        Assert.True(book.enemy.ActiveSelf);
        var levels = game.Board.level_data.levels;
        Assert.Equal(15, book.enemy_animal_locks.Count);
        Assert.Equal(15, book.enemy_human_locks.Count);
        foreach (var family in new[] { animal_type.animal, animal_type.human })
            for (int k = 0; k < 15; k++)
            {
                // The expectation is rebuilt from the level data: a row is listed if any level
                // fields the kind, and unlocked if a level up to the one reached does. Levels
                // count from zero, hence Take(reached + 1): at 0 the first level is already met.
                bool fielded = levels.Any(l => l.enemies.Any(e => e.animal_type == family && (int)e.evolution == k));
                bool met = levels.Take(reached + 1).Any(l => l.enemies.Any(e => e.animal_type == family && (int)e.evolution == k));
                var entries = family == animal_type.animal ? book.enemy_animal_entries : book.enemy_human_entries;
                var locks = family == animal_type.animal ? book.enemy_animal_locks : book.enemy_human_locks;
                Assert.Equal(fielded, entries[k].ActiveSelf);
                Assert.Equal(!met, locks[k].ActiveSelf);
            }
        // The first level's enemy is met from the start; the top of the ladder only near the end.
        Assert.False(book.enemy_animal_locks[0].ActiveSelf);
        // Of the three rows, 0 and 30 must still find the strongest animal locked and 99 must find
        // it open.
        Assert.Equal(reached < 90, book.enemy_animal_locks[14].ActiveSelf);
    }

    [Fact]
    public void A_kind_no_level_fields_is_not_listed()
    {
        using var game = Begin();
        var book = game.Hub.DictionaryPopup!;
        // The only level fields one human of evolution e3, whose value is 2, so row 2 alone may be
        // listed. The current level of 1 lies past the end of this one-level list, and FillEnemies
        // must cope with that.
        var only = new LevelData { levels = new List<level> { new() { enemies = new List<enemy_data> { new(animal_type.human, evolution.e3) } } } };
        book.FillEnemies(only, currentLevel: 1);
        Assert.Equal(new[] { 2 }, Enumerable.Range(0, 15).Where(k => book.enemy_human_entries[k].ActiveSelf));
        Assert.DoesNotContain(book.enemy_animal_entries, e => e.ActiveSelf);
        Assert.False(book.enemy_human_locks[2].ActiveSelf);
    }

    [Theory]
    // tab, animal page, human page, animal tab cover, human tab cover
    [InlineData("tab_animal", true, false, false, true)]
    [InlineData("tab_human", false, true, true, false)]
    [InlineData("tab_enemy", false, false, true, true)]
    public void The_tabs_switch_the_pages(string tab, bool animalPage, bool humanPage, bool animalCover, bool humanCover)
    {
        using var game = Begin();
        var book = game.Hub.DictionaryPopup!;
        game.Hub.ShowDictionary();
        game.Run(0.3f);
        // Another tab is tapped first, so that the final tap has to change the page; otherwise the
        // animal row could pass just because the book opens there.
        game.Tap(Tabs + (tab == "tab_animal" ? "tab_human" : "tab_animal"));   // start from the other state
        game.Tap(Tabs + tab);
        Assert.Equal(animalPage, book.animal.ActiveSelf);
        Assert.Equal(humanPage, book.human.ActiveSelf);
        Assert.Equal(animalCover, book.img_active_animal.ActiveSelf);
        Assert.Equal(humanCover, book.img_active_human.ActiveSelf);
        // Exactly one page is open at a time, so the enemy page is expected when neither of the
        // others is. Its cover, like theirs, is hidden only while its own page shows.
        Assert.Equal(!animalPage && !humanPage, book.enemy.ActiveSelf);
        Assert.Equal(animalPage || humanPage, book.img_active_enemy.ActiveSelf);
    }

    /// <summary>
    /// The chosen page outlives Hide, so reopening must not fall back on the animals.
    /// </summary>
    [Fact]
    public void The_book_opens_on_the_animals_and_later_on_the_page_last_chosen()
    {
        using var game = Begin();
        var book = game.Hub.DictionaryPopup!;
        game.Hub.ShowDictionary();
        Assert.True(book.animal.ActiveSelf);
        Assert.False(book.human.ActiveSelf);
        book.ShowHuman();
        book.Hide();
        game.Hub.ShowDictionary();
        Assert.True(book.human.ActiveSelf);
        Assert.False(book.animal.ActiveSelf);
    }
}
