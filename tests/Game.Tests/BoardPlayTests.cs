/*
 * Plays the board through simulated pointer input on a started game and checks the live scene
 * against the saved team string. Begin seeds a profile and starts the game; Cell and On turn cell
 * numbers into world points and the allies assigned there. Team entries read as (family,
 * evolution, cell), with evolution counted from zero, so (0, 1, 3) is an e2 animal on cell 3.
 * Merges, purchases and video requests are followed by a few stepped frames before their outcome
 * is read. Checks on current_team compare whole strings, so the order of entries matters too.
 */
using System.Numerics;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>A player's hands on the board: buying, dragging, moving and merging, on the real scene.</summary>
public class BoardPlayTests
{
    /// <summary>
    /// The default level 3 keeps these tests clear of the dragging limits of level 0, which the
    /// first-level test asks for explicitly.
    /// </summary>
    static TestGame Begin(string team, long coins = 1000, int level = 3, int animalLevel = 2, int humanLevel = 2, int animalCount = 3, int humanCount = 3) =>
        TestGame.Begin(new Profile
        {
            Team = team, Coins = coins, Level = level,
            AnimalLevel = animalLevel, HumanLevel = humanLevel, AnimalSpawnCount = animalCount, HumanSpawnCount = humanCount,
        }, settle: 0.6f);

    static Vector3 Cell(TestGame game, int i) => game.Board.grid.grids[i].Transform.Position;
    /// <summary>
    /// Looks up by assigned cell, not by position, so a held ally is still found under the cell it
    /// was lifted from. Single throws when the cell has no ally or two, which makes each lookup an
    /// occupancy check as well.
    /// </summary>
    static Ally On(TestGame game, int cell) => game.Board.allies.Single(a => a.grid == game.Board.grid.grids[cell]);

    [Fact]
    public void Dragging_an_ally_to_an_empty_cell_moves_it_and_saves_only_that_entry()
    {
        using var game = Begin(Profile.TeamOf((0, 0, 3), (1, 1, 5)));
        game.Drag(Cell(game, 3), Cell(game, 9));
        var ally = On(game, 9);
        Assert.Equal(animal_type.animal, ally.animalType);
        Assert.Equal(Cell(game, 9), ally.Transform.Position);
        // The moved entry keeps its place in the list and changes only its cell, from 3 to 9.
        Assert.Equal(Profile.TeamOf((0, 0, 9), (1, 1, 5)), game.Store.GetString("current_team"));
        Assert.Null(Ally.current);
    }

    [Fact]
    public void While_held_the_ally_follows_the_pointer_and_the_cell_under_it_lights_up()
    {
        using var game = Begin(Profile.TeamOf((0, 0, 3)));
        var a = game.ScreenPointOf(Cell(game, 3));
        var b = game.ScreenPointOf(Cell(game, 7));
        game.PointerDown(a);
        game.PointerMove(b);
        // The pointer is over cell 7, yet the ally still belongs to cell 3: the assignment changes
        // on release, not while dragging.
        var ally = On(game, 3);
        Assert.Same(ally, Ally.current);
        // Compares X and Z only, so the height at which a held ally is carried does not matter.
        Assert.True(Vector3.Distance(new Vector3(Cell(game, 7).X, 0, Cell(game, 7).Z), new Vector3(ally.Transform.Position.X, 0, ally.Transform.Position.Z)) < 0.3f);
        Assert.Same(game.Board.grid.grids[7], GridSelection.current_grid);
        Assert.True(game.Board.grid.grid_sprites[7].Enabled);
        Assert.Equal(1, game.Board.grid.grid_sprites.Count(s => s.Enabled));
        game.PointerUp(b);
        Assert.All(game.Board.grid.grid_sprites, s => Assert.False(s.Enabled));
    }

    [Fact]
    public void Dropping_an_ally_back_on_its_own_cell_writes_nothing()
    {
        using var game = Begin(Profile.TeamOf((0, 0, 3)));
        // The team has already been loaded by now, so the marker does not disturb the allies on
        // the board.
        game.Store.SetString("current_team", "marker");   // any write would replace it
        game.Drag(Cell(game, 3), Cell(game, 3));
        Assert.Equal("marker", game.Store.GetString("current_team"));
        Assert.Equal(Cell(game, 3), On(game, 3).Transform.Position);
    }

    [Fact]
    public void Releasing_away_from_every_cell_returns_the_ally()
    {
        using var game = Begin(Profile.TeamOf((0, 0, 3)));
        game.Drag(Cell(game, 3), new Vector3(9f, 0f, 8f));
        Assert.Equal(Cell(game, 3), On(game, 3).Transform.Position);
        Assert.Equal(Profile.TeamOf((0, 0, 3)), game.Store.GetString("current_team"));
    }

    [Fact]
    public void Merging_two_equal_allies_unlocks_the_evolution_opens_the_popup_and_appends_the_new_ally()
    {
        // animalLevel 1 means only evolution 0 is unlocked, so the merge of two evolution 0
        // animals into evolution 1 is a new one and raises the level to 2.
        using var game = Begin(Profile.TeamOf((0, 0, 3), (1, 0, 4), (0, 0, 8)), animalLevel: 1, animalCount: 3);
        game.Drag(Cell(game, 8), Cell(game, 3));
        game.Step(3);
        var merged = On(game, 3);
        Assert.Equal(evolution.e2, merged.evolution);
        // Both merged entries leave the list and the result goes to its end, so the untouched
        // human on cell 4 now comes first.
        Assert.Equal(Profile.TeamOf((1, 0, 4), (0, 1, 3)), game.Store.GetString("current_team"));
        Assert.Equal(2, game.Hub.animal_level);
        Assert.Equal(4, game.Hub.animal_spawn_count);
        Assert.True(game.Find("UI/NewLevelPopup").ActiveSelf);
        Assert.Contains(game.Audio.Played, p => p.Clip == "newlevel");
        Assert.Equal(2, game.Board.allies.Count);
        // Counts allies in the world as well as on the board's list, so a merged ally that left
        // the list but stayed in the scene would be caught.
        Assert.Equal(2, game.World.FindAll<Ally>().Count);
    }

    [Fact]
    public void A_merge_below_the_unlocked_evolution_opens_nothing()
    {
        // Level 5 covers evolutions 0 to 4, so making evolution 1 is nothing new and the level
        // stays at 5.
        using var game = Begin(Profile.TeamOf((0, 0, 3), (0, 0, 8)), animalLevel: 5);
        game.Drag(Cell(game, 8), Cell(game, 3));
        game.Step(3);
        Assert.Equal(evolution.e2, On(game, 3).evolution);
        Assert.False(game.Find("UI/NewLevelPopup").ActiveSelf);
        Assert.Equal(5, game.Hub.animal_level);
    }

    /// <summary>
    /// Evolution 14 is e15, the last one, so even an equal pair has nothing to become.
    /// </summary>
    [Theory]
    [InlineData(0, 14, 0, 14)]   // e15 on e15
    [InlineData(0, 2, 1, 2)]     // the other family
    [InlineData(0, 2, 0, 3)]     // another evolution
    public void A_drop_on_an_ally_that_is_no_merge_partner_returns_the_dragged_one(int draggedType, int draggedEvo, int targetType, int targetEvo)
    {
        using var game = Begin(Profile.TeamOf((draggedType, draggedEvo, 6), (targetType, targetEvo, 7)));
        game.Drag(Cell(game, 6), Cell(game, 7));
        Assert.Equal(Cell(game, 6), On(game, 6).Transform.Position);
        Assert.Equal(Profile.TeamOf((draggedType, draggedEvo, 6), (targetType, targetEvo, 7)), game.Store.GetString("current_team"));
        Assert.Equal(2, game.Board.allies.Count);
    }

    /// <summary>
    /// The team has five allies on cells 0 to 4. The expected returns are 5 when the release is on
    /// a cell and no partner turns up, one for each entry, but 1 for the merge, where only the held
    /// ally stands ahead of its twin. A release with no cell gives a single return.
    /// </summary>
    [Theory]
    // held cell, drop cell (-1: away from every cell), outcome, the twin's cell, the returns the walk makes
    [InlineData(0, -1, DropKind.Return, -1, 1)]
    [InlineData(0, 0, DropKind.Return, -1, 5)]    // its own cell
    [InlineData(0, 9, DropKind.Move, -1, 5)]      // a free cell
    [InlineData(0, 1, DropKind.Merge, 1, 1)]      // its twin, second in the list
    [InlineData(0, 2, DropKind.Return, -1, 5)]    // the other family, same evolution
    [InlineData(3, 4, DropKind.Return, -1, 5)]    // two e15 do not merge
    public void The_drop_rule_names_what_a_release_does_on_each_kind_of_cell(int from, int to, DropKind kind, int partner, int returns)
    {
        using var game = Begin(Profile.TeamOf((0, 0, 0), (0, 0, 1), (1, 0, 2), (0, 14, 3), (0, 14, 4)), animalLevel: 15);
        var held = On(game, from);
        // A target of -1 stands for no cell at all and is passed to the rule as null.
        var cell = to < 0 ? null : game.Board.grid.grids[to];
        // Asks the rule directly, without pointer input, so the decision is tested apart from
        // carrying it out.
        var drop = BoardRules.Drop(game.Board, held, cell);
        Assert.Equal(kind, drop.Kind);
        Assert.Equal(partner < 0 ? null : On(game, partner), drop.Partner);
        Assert.Equal(returns, drop.Returns);
    }

    [Fact]
    public void On_the_first_level_one_ally_cannot_be_dragged_and_two_may_only_move_to_cell_12()
    {
        using var single = Begin(Profile.TeamOf((0, 0, 2)), level: 0, animalLevel: 1, humanLevel: 1, animalCount: 1, humanCount: 0);
        var a = single.ScreenPointOf(Cell(single, 2));
        single.PointerDown(a);
        single.PointerMove(single.ScreenPointOf(Cell(single, 5)));
        // Read while the pointer is still down, so it shows that the ally never lifted, not that
        // it came back after a release.
        Assert.Equal(Cell(single, 2), On(single, 2).Transform.Position);
        // Ends the press before the second game begins, because Ally.current is reached through
        // the type and not through one game.
        single.PointerUp(single.ScreenPointOf(Cell(single, 5)));

        using var pair = Begin(Profile.TeamOf((0, 0, 2), (1, 0, 1)), level: 0, animalLevel: 1, humanLevel: 1, animalCount: 1, humanCount: 1);
        pair.Drag(Cell(pair, 2), Cell(pair, 5));
        // Cell 5 is free but refused; the same ally is then accepted on cell 12, so the limit lies
        // in the target and not in the ally.
        Assert.Equal(Cell(pair, 2), On(pair, 2).Transform.Position);
        pair.Drag(Cell(pair, 2), Cell(pair, 12));
        Assert.Equal(animal_type.animal, On(pair, 12).animalType);
        Assert.Equal(Profile.TeamOf((0, 0, 12), (1, 0, 1)), pair.Store.GetString("current_team"));
    }

    [Fact]
    public void Buying_an_animal_spends_its_price_places_it_on_a_free_cell_and_counts_it()
    {
        using var game = Begin(Profile.TeamOf((0, 0, 3)), coins: 1000, animalLevel: 2, animalCount: 2);
        // Taken before the tap, since the purchase raises the spawn count that the profile sets
        // here.
        long price = game.Board.price_animal;
        // Comes to 68 with animal level 2 and two spawns, which leaves 932 of the 1000 coins.
        Assert.Equal(4 + 2 * 2 * 16, price);
        game.Tap("UI/start_ui/controls/buy_animal");
        game.Step(3);
        Assert.Equal(1000 - price, game.Hub.long_coin);
        Assert.Equal(2, game.Board.allies.Count);
        Assert.Equal(3, game.Hub.animal_spawn_count);
        Assert.Equal(2, game.Board.currentTeam.positions.Count);
        // The hub's total is already right after three frames, while the text on the money panel
        // gets 1.5 seconds to reach it.
        game.Run(1.5f);
        Assert.Equal((1000 - price).ToString(), game.Hub.PanelMoney!.txtCoin.Content);
    }

    [Fact]
    public void Buying_without_the_money_refuses_with_a_toast_and_changes_nothing()
    {
        using var game = Begin(Profile.TeamOf((0, 0, 3)), coins: 5, animalLevel: 4, animalCount: 4);
        Assert.True(game.Board.notbuy_animal.ActiveSelf);
        Assert.False(game.Board.buy_animal.ActiveSelf);
        // Called directly because buy_animal is inactive without enough coins and so cannot be
        // tapped.
        game.Board.BuyAnimal();
        Assert.Equal("Not enough money", game.Hub.NotiPopup!.txtNoti.Content);
        Assert.True(game.Hub.NotiPopup.GameObject.ActiveSelf);
        Assert.Equal(5, game.Hub.long_coin);
        Assert.Single(game.Board.allies);
        // The toast closes by itself; 1.6 seconds is enough for it to be gone.
        game.Run(1.6f);
        Assert.False(game.Hub.NotiPopup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_cancelled_video_places_nothing_and_says_try_again()
    {
        // With no coins the notbuy_animal button takes the place of the normal one, and pressing
        // it asks for a video instead of payment.
        using var game = Begin(Profile.TeamOf((0, 1, 3)), coins: 0, animalLevel: 4, animalCount: 4);
        game.Tap("UI/start_ui/controls/notbuy_animal");
        game.Step(3);
        Assert.Single(game.Board.allies);
        // No exclamation mark here, unlike the text the coin offers use for the same outcome.
        Assert.Equal("Try again", game.Hub.NotiPopup!.txtNoti.Content);
        // The spawn count stays at 4, so a cancelled video does not count as a purchase.
        Assert.Equal(4, game.Hub.animal_spawn_count);
    }

    [Fact]
    public void Filling_the_last_cell_hides_the_buy_buttons_and_shows_the_full_board_note()
    {
        // Fills cells 0 to 13 of 15 with alternating families and evolutions 2 to 4; entry 7, for
        // example, is (1, 3, 7). Only cell 14 is left for the purchase.
        var entries = Enumerable.Range(0, 14).Select(i => (i % 2, 2 + i % 3, i)).ToArray();
        using var game = Begin(Profile.TeamOf(entries), coins: 100000, animalLevel: 2, animalCount: 3);
        game.Board.BuyAnimal();
        game.Step(3);
        Assert.Equal(15, game.Board.allies.Count);
        Assert.False(game.Board.buy_animal.ActiveSelf);
        Assert.False(game.Board.buy_human.ActiveSelf);
        Assert.True(game.Board.txt_all_positio_filled.ActiveSelf);
    }

    [Fact]
    public void A_press_on_a_button_never_reaches_the_board_behind_it()
    {
        // Zero coins make notbuy_animal the visible button, so the press lands on an active
        // control.
        using var game = Begin(Profile.TeamOf((0, 1, 3)), coins: 0);
        // Put the ally right under the buy button on screen and press there.
        var button = game.ScreenPointOf("UI/start_ui/controls/notbuy_animal");
        var ray = game.World.MainCamera!.ScreenPointToRay(button, game.ScreenSize);
        // Solves origin.Y + t * direction.Y = 0 for the point where the ray meets the ground. A
        // camera 10 high with a direction Y of -0.5 gives t = 20.
        float t = -ray.Origin.Y / ray.Direction.Y;
        // Moves only the transform; the ally stays assigned to cell 3. Without the button in
        // front, a press here would have an ally under it to pick up.
        On(game, 3).Transform.Position = ray.GetPoint(t);
        game.PointerDown(button);
        Assert.Null(Ally.current);
        game.PointerUp(button);
    }

    [Fact]
    public void Letting_go_of_a_held_ally_over_a_button_puts_it_back_on_its_own_cell()
    {
        using var game = Begin(Profile.TeamOf((0, 1, 3), (1, 1, 5)));
        var ally = On(game, 3);
        game.PointerDown(game.ScreenPointOf(Cell(game, 3)));
        game.PointerMove(game.ScreenPointOf(Cell(game, 4)));
        // Makes sure the ally really is held first; otherwise the checks after the release would
        // pass without testing anything.
        Assert.Same(ally, Ally.current);
        var button = game.ScreenPointOf("UI/start_ui/controls/btn_start");
        game.PointerMove(button);
        game.PointerUp(button);
        Assert.Null(Ally.current);
        Assert.Equal(Cell(game, 3), ally.Transform.Position);
        Assert.Null(GridSelection.current_grid);
        Assert.All(game.Board.grid.grid_sprites, s => Assert.False(s.Enabled));

        // The next tap on an empty cell moves nothing.
        game.Tap(game.ScreenPointOf(Cell(game, 9)));
        // A hold left over from the release on the button would have carried the ally to cell 9
        // with that tap.
        Assert.Same(game.Board.grid.grids[3], ally.grid);
        Assert.Equal(Profile.TeamOf((0, 1, 3), (1, 1, 5)), game.Store.GetString("current_team"));
    }
}
