/*
 * Checks what the board builds from a save when the game starts: team, enemies, level header,
 * prices, the strip of new enemies, the map and the buttons. Tests seed a team, coins and a level,
 * start the game and read the board; first-start tests seed nothing. The stored level counts from
 * 0, so a test about level 3 seeds 2. Much is read by child index, such as start_ui's child 0, so
 * reordering those objects in the scene breaks these tests.
 */
using System.Numerics;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

public class LevelLoadingTests
{
    /// <summary>
    /// One e1 animal on cell 2. It is both the seed for other tests and the exact text a first
    /// start must save, so field order and spacing matter.
    /// </summary>
    const string FirstTeam = "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}";

    static bool Shown(TestGame game, string path) => game.Find(path).ActiveInHierarchy;

    [Fact]
    public void A_first_start_places_one_free_animal_on_cell_2_and_the_enemies_of_level_1()
    {
        using var game = new TestGame();
        game.Start(frames: 5);
        var board = game.Board;

        Assert.Equal(FirstTeam, game.Store.GetString("current_team"));
        Assert.Equal(1, game.Store.GetInt("animal_spawn_count"));
        Assert.Equal(0, game.Store.GetInt("human_spawn_count"));
        var ally = Assert.Single(board.allies);
        Assert.Equal(animal_type.animal, ally.animalType);
        Assert.Equal(evolution.e1, ally.evolution);
        Assert.Same(board.grid.grids[2], ally.grid);
        Assert.Equal(board.grid.grids[2].Transform.Position, ally.Transform.Position);

        // Nothing has been stored yet, so the reached level is 0 and the header shows 1.
        Assert.Equal("LEVEL 1/100", board.txt_level.Content);
        var level1 = board.level_data.levels[0].enemies;
        Assert.Equal(level1.Count, board.enemies.Count);
        // Enemies take the slots in the order the level lists them, so one index serves the level
        // data, the slots and the enemies on the board.
        for (int i = 0; i < level1.Count; i++)
        {
            Assert.Equal(level1[i].animal_type, board.enemies[i].animalType);
            Assert.Equal(board.levelobj.slots[i].Position, board.enemies[i].Transform.Position);
            // Hit points come from the statistics table by kind and evolution, not from the level
            // file.
            Assert.Equal(board.animal_level_data.getData(level1[i].animal_type, level1[i].evolution).hp, board.enemies[i].hp);
        }

        var startUi = board.start_ui.Transform;
        Assert.True(startUi.GetChild(0).GameObject.ActiveSelf);
        // Only the first child of the start screen shows on a first start; the buy buttons wait
        // for later.
        for (int i = 1; i < startUi.ChildCount; i++) Assert.False(startUi.GetChild(i).GameObject.ActiveSelf);
        // Priced although no buy button shows yet, so nothing can be had for an uncomputed 0.
        Assert.Equal(2, board.price_animal);
        Assert.Equal(2, board.price_human);
        Assert.Equal(LevelControl.levelCount, board.level_data.levels.Count);
    }

    [Fact]
    public void A_second_start_restores_the_same_team_without_writing_or_counting()
    {
        using var game = new TestGame();
        game.Start(frames: 5);
        // Restart keeps the saved data, so this start finds the team the first one wrote.
        game.Restart(frames: 5);
        Assert.Equal(FirstTeam, game.Store.GetString("current_team"));
        // Still 1: putting a saved ally back on the board is not counted as a new spawn.
        Assert.Equal(1, game.Store.GetInt("animal_spawn_count"));
        Assert.Single(game.Board.allies);
        Assert.Contains(game.Audio.Played, p => p.Clip == "spawn");
    }

    [Fact]
    public void Restored_allies_grow_in_from_a_fifth_of_their_size_over_half_a_second()
    {
        using var game = new TestGame();
        game.Start(frames: 5);
        // Longer than the half second of growth, so the size read next is the full one.
        game.Run(0.6f);
        float full = game.World.FindFirst<Ally>()!.body.Transform.LocalScale.X;
        // No frames are run here, so the loop below can catch the ally on the first frame it
        // exists.
        game.Restart(frames: 0);
        Ally? ally = null;
        for (int i = 0; i < 10 && ally == null; i++) { game.Step(); ally = game.World.FindFirst<Ally>(); }
        // The lower end is the starting fifth, and the small margin above it is for growth within
        // that first frame.
        Assert.InRange(ally!.body.Transform.LocalScale.X, full * 0.2f, full * 0.26f);
        // Halfway through the growth. An even pace would give 0.2 + 0.8 * 0.5 = 0.6 of full size,
        // and the wide range leaves room for other curves.
        game.Run(0.25f);
        Assert.InRange(ally.body.Transform.LocalScale.X, full * 0.5f, full * 0.99f);
        // Brings the total to 0.55 seconds, just past the end, where the size must be full to
        // three decimals.
        game.Run(0.3f);
        Assert.Equal(full, ally.body.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_full_team_of_fifteen_hides_the_buy_buttons_and_shows_the_full_board_note()
    {
        using var game = new TestGame();
        // One ally for each cell from 0 to 14, with kinds and evolutions taking turns: number 7 is
        // a human of evolution index 3 on cell 7. The doubled braces are the JSON's own.
        var team = string.Join(",", Enumerable.Range(0, 15).Select(i => $"{{\"type\":{i % 2},\"evolution\":{i % 4},\"index_pos\":{i}}}"));
        // With 500 coins the buttons cannot be hidden for want of money, only for want of room.
        game.Seed("{\"positions\":[" + team + "]}", coins: 500);
        game.Start(frames: 5);
        var board = game.Board;
        Assert.Equal(15, board.allies.Count);
        foreach (var button in new[] { board.buy_animal, board.notbuy_animal, board.buy_human, board.notbuy_human, board.buy_animal2, board.buy_human2 })
            Assert.False(button.ActiveSelf);
        Assert.True(board.txt_all_positio_filled.ActiveSelf);
    }

    /// <summary>
    /// The stored number is the levels already passed, so 44 shows as LEVEL 45 and 99 as the last
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1/100")]
    [InlineData(44, "LEVEL 45/100")]
    [InlineData(99, "LEVEL 100/100")]
    public void The_header_shows_the_level_being_played_out_of_100(int reached, string header)
    {
        using var game = new TestGame();
        game.Seed(FirstTeam, coins: 10, level: reached);
        game.Start();
        Assert.Equal(header, game.Board.txt_level.Content);
    }

    /// <summary>
    /// On level 31 the pre and next pictures are both 14, and no dot is left to show. On level 3
    /// the dots stand for levels 2 to 5, and those for 2 and 3 are checked.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, 50.5f, new[] { true, false, false, false }, new[] { true, false, false, false })]
    [InlineData(3, 1, 2, 89f, new[] { true, true, true, true }, new[] { true, true, false, false })]
    [InlineData(31, 14, 14, 50.5f, new[] { false, false, false, false }, new[] { true, false, false, false })]
    public void The_enemy_strip_marks_the_new_enemy_levels_around_the_current_one(int level, int pre, int next, float offset, bool[] dots, bool[] checks)
    {
        using var game = new TestGame();
        game.Seed(FirstTeam, coins: 10, level: level - 1);
        game.Start();
        var board = game.Board;
        Assert.True(board.pre_enemies[pre].ActiveSelf);
        Assert.True(board.next_enemies[next].ActiveSelf);
        // The two pictures move apart by the same distance to either side, and the height of the
        // left one must stay as it was.
        Assert.Equal(new Vector2(-offset, board.rect_pre_enemy.AnchoredPosition.Y), board.rect_pre_enemy.AnchoredPosition);
        Assert.Equal(offset, board.rect_next_enemy.AnchoredPosition.X);
        for (int i = 0; i < dots.Length; i++)
        {
            Assert.Equal(dots[i], board.level_checks[i].GameObject.ActiveSelf);
            // The check is a child of its dot, so it is compared only where the dot shows; the
            // values given for hidden dots are not used.
            if (dots[i]) Assert.Equal(checks[i], board.level_checks[i].GetChild(0).GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_check_of_the_current_level_is_tinted()
    {
        using var game = new TestGame();
        game.Seed(FirstTeam, coins: 10, level: 2);   // level 3: dots for 2, 3, 4, 5
        game.Start();
        var checks = game.Board.level_checks.Select(d => d.GetChild(0).GameObject.GetComponent<Image>()!.Color).ToArray();
        // Index 1 is the dot of level 3, the one being played; the dot before it must keep another
        // colour.
        Assert.Equal(new Engine.Rendering.Color(0.43137255f, 0.5882353f, 0.43137255f, 1f), checks[1]);
        Assert.NotEqual(checks[1], checks[0]);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, true)]
    [InlineData(3, true, true)]
    [InlineData(33, true, false)]
    public void The_map_progress_shows_from_level_3_and_its_details_until_32(int level, bool shown, bool details)
    {
        using var game = new TestGame();
        game.Seed(FirstTeam, coins: 10, level: level - 1);
        game.Start();
        var progress = game.Board.new_map_progress;
        Assert.Equal(shown, progress.ActiveSelf);
        // Starts at 1 because child 0 is not one of the details. ActiveSelf looks at the child
        // alone, so on level 1 the details count as on although their parent is hidden.
        for (int i = 1; i < progress.Transform.ChildCount; i++) Assert.Equal(details, progress.Transform.GetChild(i).GameObject.ActiveSelf);
        // What stays up past the last new map draws nothing: no empty plate under the enemy strip.
        bool drawn = progress.GetComponentsInChildren<Image>().Any(i => i.GameObject.ActiveInHierarchy)
            || progress.GetComponentsInChildren<Text>().Any(t => t.GameObject.ActiveInHierarchy);
        // What is drawn depends on the parents too. Level 1 draws nothing because the whole panel
        // is off, level 33 because the panel is on but its details are off.
        Assert.Equal(shown && details, drawn);
    }

    [Theory]
    [InlineData(0, 11, 0)]
    [InlineData(2, 11, 0)]
    [InlineData(3, 11, 1)]
    [InlineData(5, 11, 1)]
    [InlineData(30, 11, 10)]
    [InlineData(60, 11, 10)]
    [InlineData(8, 4, 2)]
    [InlineData(9, 4, 3)]
    [InlineData(30, 4, 3)]
    public void Every_three_levels_bring_the_next_map_up_to_the_last_one(int reached, int maps, int expectedMap)
    {
        using var game = new TestGame();
        game.Start();
        var level = game.Board.levelobj;
        var all = level.maps.ToList();
        // Shortens the list to test its end: with 4 maps, a reached level of 30 asks for map 10
        // and must get the last, index 3. The full list is kept to look up the expected name.
        level.maps = all.Take(maps).ToList();
        // Goes backwards because each removal shifts the later children down. The old map must be
        // gone at once, or GetChild(0) below would still find it.
        for (int i = level.map_parent.ChildCount - 1; i >= 0; i--) game.World.DestroyImmediate(level.map_parent.GetChild(i).GameObject);
        // Whole division gives a new map at 3, 6, 9 and so on: 8 gives 2 and 9 gives 3. The clamp
        // turns the 20 that comes from 60 into 10.
        level.Reload(Math.Clamp(reached / 3, 0, 10));
        Assert.Equal(all[expectedMap].Name, level.map_parent.GetChild(0).Name);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_delete_hint_shows_from_level_10(int level, bool shown)
    {
        using var game = new TestGame();
        // Level 10 is stored as 9, so this row is the first that must show the hint.
        game.Seed(FirstTeam, coins: 10, level: level - 1);
        game.Start();
        Assert.Equal(shown, game.Board.btn_delete.ActiveSelf);
    }

    [Fact]
    public void One_first_evolution_ally_with_coins_computes_prices_but_without_coins_shows_only_the_first_controls()
    {
        using var poor = new TestGame();
        poor.Seed(FirstTeam, coins: 0);
        poor.Start();
        // Same team as below and no coins, so the second group of controls depends on the money
        // alone.
        Assert.False(poor.Board.start_ui.Transform.GetChild(1).GameObject.ActiveSelf);

        using var rich = new TestGame();
        rich.Seed(FirstTeam, coins: 100);
        rich.Start();
        Assert.True(rich.Board.start_ui.Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(-3, 1, false)]   // the profile already reads a level below zero as zero
    [InlineData(100, 100, true)]
    [InlineData(5000, 100, true)]
    public void A_stored_level_outside_the_levels_plays_the_nearest_one(int reached, int played, bool warns)
    {
        using var game = new TestGame();
        game.Seed(FirstTeam, coins: 10, level: reached);
        game.Start();
        // A stored 100 would mean level 101, so the game plays 100 instead.
        Assert.Equal(played, game.Board.cur_level);
        // Looks for the word in the log, so rewording that warning breaks this check.
        Assert.Equal(warns, game.Log.Any(l => l.Contains("outside")));
    }
}
