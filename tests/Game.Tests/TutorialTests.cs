/*
 * Plays the two lessons from a seeded save to their end and checks which controls are shown,
 * hidden or pressable on the way. A test writes the team, coins, level and spawn counts first and
 * starts the game afterwards, since these decide whether a lesson begins; Lesson bundles that
 * order for most tests. Taps and drags then drive the lesson, and Run or Step lets the board react
 * before the next check. Level 0 leads to buying a human and moving a unit, level 1 to buying an
 * animal and merging it.
 */
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>The two lessons as a new player meets them.</summary>
public class TutorialTests
{
    /// <summary>
    /// Gives the world position of a cell, which is what Drag takes for both of its ends.
    /// </summary>
    static System.Numerics.Vector3 Cell(TestGame game, int i) => game.Board.grid.grids[i].Transform.Position;

    [Fact]
    public void A_first_run_without_coins_offers_no_lesson_and_shows_the_start_button_after_two_seconds()
    {
        using var game = new TestGame();
        game.Start(frames: 5);
        var b = game.Board;
        Assert.All(new[] { b.buy_human, b.notbuy_human, b.buy_animal, b.notbuy_animal }, o => Assert.False(o.ActiveSelf));
        Assert.False(b.tutorial.fade_button.ActiveSelf);
        // One second is short of the wait and 2.2 seconds in all is past it, so the two checks
        // bracket the moment the button appears.
        game.Run(1.0f);
        Assert.False(b.btn_start.ActiveSelf);
        game.Run(1.2f);
        Assert.True(b.btn_start.ActiveSelf);
    }

    [Theory]
    [InlineData(35, 35)]      // coins of the player's own (a daily reward claimed on the first level) are kept
    [InlineData(2000, 2000)]
    [InlineData(1, 2)]        // short of the human's price: made up to it
    public void The_first_lesson_keeps_the_balance_then_buy_a_human_onto_cell_1_and_move_to_cell_12(long coins, long lesson)
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}", coins: coins, level: 0);
        // The store is closed again before Start, so the game opens it with the count in place.
        // One animal made and no human is the state in which this lesson runs.
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir)) store.SetInt("animal_spawn_count", 1);
        game.Start(frames: 5);
        var b = game.Board;
        // A balance of 1 is raised to 2, the human's price, while 35 and 2000 stay as seeded.
        Assert.Equal(lesson, game.Hub.long_coin);
        Assert.False(b.tutorial.fade_button.ActiveSelf);
        // The overlay is not up after the first five frames but must be up 0.35 seconds later, so
        // the start of the lesson is delayed, not immediate.
        game.Run(0.35f);
        Assert.True(b.tutorial.fade_button.ActiveSelf);
        Assert.True(b.buy_human.ActiveSelf);
        // The hand is found as the button's last child; adding another child after it would make
        // this lookup return the wrong object.
        var hand = b.buy_human.Transform.GetChild(b.buy_human.Transform.ChildCount - 1).GameObject;
        Assert.True(hand.ActiveSelf);
        Assert.False(b.tutorial.CompleteTutorial());

        // Calling StartBattle directly goes round the hidden button, and shows that the method
        // itself refuses during a lesson: it puts up a notice and leaves the allies idle.
        b.StartBattle();
        Assert.Equal("Follow the hand instructions", game.Hub.NotiPopup!.txtNoti.Content);
        Assert.False(b.allies[0].start_attack);

        game.Run(1.5f);   // the price counts in
        game.Tap("UI/start_ui/controls/buy_human");
        Assert.False(b.tutorial.fade_button.ActiveSelf);
        Assert.False(hand.ActiveSelf);
        game.Run(0.6f);
        // The human costs 2, so seeds of 35, 2000 and 1 leave 33, 1998 and 0.
        Assert.Equal(lesson - 2, game.Hub.long_coin);
        var human = b.allies.Single(a => a.animalType == animal_type.human);
        Assert.Same(b.grid.grids[1], human.grid);
        Assert.True(b.tutorial.arrow_move_animal.ActiveSelf);
        Assert.False(b.btn_start.ActiveSelf);

        game.Drag(Cell(game, 2), Cell(game, 12));
        Assert.False(b.tutorial.arrow_move_animal.ActiveSelf);
        Assert.True(b.tutorial.CompleteTutorial());
        // The button's state is checked a frame after the lesson has ended, not in the same
        // moment.
        game.Step();
        Assert.True(b.btn_start.ActiveSelf);
        // The whole string is compared, so the order of units and of fields counts: the animal
        // stays first with its new cell 12, and the bought human follows on cell 1.
        Assert.Equal("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":12},{\"type\":1,\"evolution\":0,\"index_pos\":1}]}", game.Store.GetString("current_team"));
    }

    [Fact]
    public void The_second_lesson_buys_an_animal_onto_cell_11_and_merges_it_into_the_second_evolution()
    {
        using var game = new TestGame();
        // This is a team of one animal on cell 2 and one human on cell 1, both e1, at level 1.
        // Together with a count of one for each family it brings up the merge lesson.
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2},{\"type\":1,\"evolution\":0,\"index_pos\":1}]}", coins: 40, level: 1);
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir))
        {
            store.SetInt("animal_spawn_count", 1);
            store.SetInt("human_spawn_count", 1);
        }
        game.Start(frames: 5);
        game.Run(0.4f);
        var b = game.Board;
        Assert.True(b.tutorial.fade_button.ActiveSelf);
        Assert.True(b.buy_animal.ActiveSelf);
        Assert.Equal(2, b.price_animal);

        game.Tap("UI/start_ui/controls/buy_animal");
        game.Run(0.6f);
        // The bought unit is taken as the last ally, which relies on the board adding new units at
        // the end of the list.
        var bought = b.allies.Last();
        Assert.Same(b.grid.grids[11], bought.grid);
        Assert.True(b.tutorial.arrow_merge.ActiveSelf);

        // Dropping one e1 animal on another merges them on the target cell, so the e2 is expected
        // on cell 2 and not on 11.
        game.Drag(Cell(game, 11), Cell(game, 2));
        game.Step(2);
        Assert.False(b.tutorial.arrow_merge.ActiveSelf);
        // The level counts evolutions from one, so the first e2 animal makes it 2 and brings up
        // the popup.
        Assert.Equal(2, game.Hub.animal_level);
        Assert.True(game.Find("UI/NewLevelPopup").ActiveSelf);
        Assert.Contains(b.allies, a => a.evolution == evolution.e2 && a.grid == b.grid.grids[2]);
        Assert.True(b.tutorial.CompleteTutorial());
    }

    /// <summary>
    /// Each row breaks one condition of the first lesson at level 0 or the merge lesson at level 1.
    /// A human count of 1 rules out the first, and an animal count of 2 rules out the second.
    /// </summary>
    [Theory]
    [InlineData(0, 35, 1, 0)]   // a human was already made
    [InlineData(1, 35, 1, 2)]   // more than the first animal was already made
    public void No_lesson_when_the_profile_shows_it_was_done(int level, long coins, int humanCount, int animalCount)
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2},{\"type\":1,\"evolution\":0,\"index_pos\":1}]}", coins, level);
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir))
        {
            store.SetInt("animal_spawn_count", animalCount);
            store.SetInt("human_spawn_count", humanCount);
        }
        game.Start(frames: 5);
        game.Run(0.5f);
        Assert.False(game.Board.tutorial.fade_button.ActiveSelf);
        // With no lesson the coins must be untouched, neither topped up nor spent.
        Assert.Equal(coins, game.Hub.long_coin);
    }

    /// <summary>
    /// Seeds a save, closes the store, starts the game and runs 0.4 seconds, which is long enough
    /// for a lesson that applies to have its overlay up on return. The caller owns the returned
    /// game and disposes it. Team cells are free to choose, but the level and the two counts must
    /// fit together or no lesson starts.
    /// </summary>
    static TestGame Lesson(string team, long coins, int level, int animalCount, int humanCount)
    {
        var game = new TestGame();
        game.Seed(team, coins, level);
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir))
        {
            store.SetInt("animal_spawn_count", animalCount);
            store.SetInt("human_spawn_count", humanCount);
        }
        game.Start(frames: 5);
        game.Run(0.4f);
        return game;
    }

    /// <summary>
    /// Drops the height, so that positions are compared on the ground plane only and an arrow
    /// floating above the cells still matches.
    /// </summary>
    static System.Numerics.Vector2 Flat(System.Numerics.Vector3 v) => new(v.X, v.Z);

    [Theory]
    [InlineData(12, 1)]     // after the move lesson: the animal on 12, the human on 1
    [InlineData(2, 12)]     // the human was the one moved
    public void The_merge_arrow_runs_between_the_two_animals_wherever_they_stand(int animalCell, int humanCell)
    {
        using var game = Lesson(Testing.Profile.TeamOf((0, 0, animalCell), (1, 0, humanCell)), coins: 40, level: 1, animalCount: 1, humanCount: 1);
        var b = game.Board;
        game.Tap("UI/start_ui/controls/buy_animal");
        game.Run(0.6f);
        var arrow = b.tutorial.arrow_merge;
        Assert.True(arrow.ActiveSelf);
        // The bought animal lands on cell 11 in both rows, so the arrow's expected place is
        // halfway between cell 11 and the seeded animal, for instance between 11 and 12 in the
        // first row.
        var mid = (Flat(Cell(game, 11)) + Flat(Cell(game, animalCell))) / 2f;
        Assert.True(System.Numerics.Vector2.Distance(mid, Flat(arrow.Transform.Position)) < 0.05f, $"the arrow lies at {arrow.Transform.Position}, not between cells 11 and {animalCell}");

        game.Drag(Cell(game, 11), Cell(game, animalCell));
        game.Step(2);
        Assert.Contains(b.allies, a => a.evolution == evolution.e2);
        Assert.True(b.tutorial.CompleteTutorial());
    }

    [Fact]
    public void A_new_player_without_the_first_lesson_is_taught_to_merge_the_animal_bought_wherever_it_lands()
    {
        // The fresh profile's path: no coins on the first level, so only its animal; coins won in the fight.
        using var game = Lesson(Testing.Profile.TeamOf((0, 0, 2)), coins: 12, level: 1, animalCount: 1, humanCount: 0);
        var b = game.Board;
        Assert.True(b.tutorial.fade_button.ActiveSelf);
        game.Tap("UI/start_ui/controls/buy_animal");
        game.Run(0.6f);
        Assert.True(b.tutorial.arrow_merge.ActiveSelf);
        // The landing cell is read from the unit itself rather than assumed, because this test
        // makes no claim about where the animal is put.
        var bought = b.allies.Last();
        game.Drag(bought.grid.Transform.Position, Cell(game, 2));
        game.Step(2);
        Assert.Contains(b.allies, a => a.evolution == evolution.e2);
        // The start button returns only after a wait, so the test runs a little over two seconds
        // once the merge is done.
        game.Run(2.1f);
        Assert.True(b.btn_start.ActiveSelf);
    }

    [Fact]
    public void A_player_who_left_between_buying_the_animal_and_merging_is_shown_the_merge_on_return()
    {
        using var game = new TestGame();
        // Two e1 animals already stand on cells 2 and 8 and the count is 2, so the lesson has to
        // skip its buying step and go straight to the arrow.
        game.Seed(Testing.Profile.TeamOf((0, 0, 2), (0, 0, 8)), coins: 28, level: 1);
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir)) store.SetInt("animal_spawn_count", 2);
        game.Start(frames: 5);
        game.Run(1f);
        var b = game.Board;
        Assert.False(b.buy_animal.ActiveSelf);
        Assert.True(b.tutorial.arrow_merge.ActiveSelf);

        game.Drag(Cell(game, 8), Cell(game, 2));
        game.Step(2);
        Assert.False(b.tutorial.arrow_merge.ActiveSelf);
        Assert.Equal(2, game.Hub.animal_level);
        // The lesson done, the buy buttons come back.
        Assert.True(b.buy_human.ActiveSelf || b.notbuy_human.ActiveSelf);
    }

    [Fact]
    public void With_too_few_coins_for_its_animal_the_merge_lesson_does_not_start_and_the_fight_is_open()
    {
        // One coin is less than the animal's price of 2. The lesson must neither start nor add the
        // missing coin, unlike the first lesson, which makes up the difference.
        using var game = Lesson(Testing.Profile.TeamOf((0, 0, 2)), coins: 1, level: 1, animalCount: 1, humanCount: 0);
        Assert.False(game.Board.tutorial.fade_button.ActiveSelf);
        game.Run(2.1f);
        Assert.True(game.Board.btn_start.ActiveSelf);
        // A lesson that never began must count as complete, otherwise it would hold back the
        // fight.
        Assert.True(game.Board.tutorial.CompleteTutorial());
    }

    [Fact]
    public void Without_coins_a_lone_first_animal_gets_no_merge_lesson_and_no_animal_for_nothing()
    {
        using var game = Lesson(Testing.Profile.TeamOf((0, 0, 2)), coins: 0, level: 1, animalCount: 1, humanCount: 0);
        var b = game.Board;
        Assert.False(b.tutorial.fade_button.ActiveSelf);
        Assert.False(b.tutorial.IsRunning);
        // The price stays at 2 in the number and on the label even with an empty purse, so the
        // animal is not given away.
        Assert.Equal(2, b.price_animal);
        Assert.Equal("2", b.txt_animal.Content);
        // The method is called directly, without the button, and must refuse by itself: still one
        // ally, zero coins and a spawn count of one.
        b.BuyAnimal();
        game.Step(2);
        Assert.Single(b.allies);
        Assert.Equal(0, game.Hub.long_coin);
        Assert.Equal(1, game.Hub.animal_spawn_count);
    }

    [Fact]
    public void The_remove_button_stays_away_through_the_merge_lesson_and_comes_back_after_the_merge()
    {
        using var game = Lesson(Testing.Profile.TeamOf((0, 0, 12), (1, 0, 1)), coins: 40, level: 1, animalCount: 1, humanCount: 1);
        var b = game.Board;
        var remove = game.Find("UI/start_ui/extras/btn_remove");
        Assert.True(b.tutorial.fade_button.ActiveSelf);
        Assert.False(remove.ActiveSelf);

        game.Tap("UI/start_ui/controls/buy_animal");
        game.Run(0.6f);
        Assert.True(b.tutorial.arrow_merge.ActiveSelf);
        // Three units stand on the board here, so the button is held back by the lesson and not by
        // a team too small to remove from.
        Assert.Equal(3, b.allies.Count);
        Assert.False(remove.ActiveSelf);

        game.Drag(Cell(game, 11), Cell(game, 12));
        game.Step(2);
        Assert.Equal(2, game.Hub.animal_level);
        // The merge takes the team from three units to two, and with the lesson over the button is
        // back.
        Assert.True(remove.ActiveSelf);
    }

    /// <summary>
    /// Runs the same layout check for both lessons. Level 0 lights the human's button and level 1
    /// the animal's, and the row's button name must match the lesson that its level starts.
    /// </summary>
    [Theory]
    [InlineData(0, "buy_human")]
    [InlineData(1, "buy_animal")]
    public void The_lessons_key_cap_stands_clear_of_its_button_and_the_cells_in_the_lit_hole(int level, string button)
    {
        using var game = level == 0
            ? Lesson(Testing.Profile.TeamOf((0, 0, 2)), coins: 5, level: 0, animalCount: 1, humanCount: 0)
            : Lesson(Testing.Profile.TeamOf((0, 0, 12), (1, 0, 1)), coins: 40, level: 1, animalCount: 1, humanCount: 1);
        // A key is pressed for one frame and let go, so that the keyboard has been used before the
        // key cap is expected to be active.
        game.World.Keyboard.Press(Engine.Input.Key.Right);
        game.Step();
        game.World.Keyboard.Release(Engine.Input.Key.Right);
        game.Step(3);
        var buy = game.Find("UI/start_ui/controls/" + button).GetComponent<Engine.UI.RectTransform>()!.GetCanvasRect();
        var hint = game.Find("UI/start_ui/controls/" + button).GetComponentInChildren<KeyHint>()!;
        Assert.True(hint.cap.ActiveInHierarchy);
        var cap = hint.cap.GetComponent<Engine.UI.RectTransform>()!.GetCanvasRect();
        Assert.False(Overlap(cap, buy), $"the key cap {cap} lies on the button {buy}");
        // The canvas is 1080 by 1920 units, and the cap must lie in it whole, touching the edge at
        // most.
        Assert.True(cap.X >= 0 && cap.XMax <= 1080 && cap.Y >= 0 && cap.YMax <= 1920, $"the key cap {cap} leaves the screen");
        // Lit: no pane of the overlay lies on it.
        foreach (var pane in game.Board.tutorial.fade_button.GetComponentsInChildren<Engine.UI.Image>())
            Assert.False(Overlap(cap, pane.RectTransform.GetCanvasRect()), $"the key cap {cap} is dimmed by {pane.GameObject.Name}");
        // And over no cell.
        float k = game.ScreenSize.X / 1080f;
        foreach (var cell in game.Board.grid.grids)
        {
            // Dividing by k turns screen pixels into canvas units: on a screen 540 wide k is 0.5,
            // so pixel 270 becomes 540, which can be compared with the cap's rectangle.
            var at = game.ScreenPointOf(cell.Transform.Position) / k;
            Assert.False(cap.Contains(at), $"the key cap lies on {cell.Name}");
        }
        // The lit hole takes in no part of a cell either: each cell's centre and corners stay dimmed.
        var panes = game.Board.tutorial.fade_button.GetComponentsInChildren<Engine.UI.Image>().Select(i => i.RectTransform.GetCanvasRect()).ToList();
        // The hole is the space the panes leave free, so the button is lit exactly when no pane
        // overlaps it.
        Assert.DoesNotContain(panes, pane => Overlap(buy, pane));
        // Half a cell is 0.5 of the spacing; 0.48 puts the test points just inside the corners,
        // clear of the border shared with the neighbouring cell.
        float r = Content.BoardLayout.CellSpacing * 0.48f;
        foreach (var cell in game.Board.grid.grids)
            foreach (var (dx, dz) in new[] { (0f, 0f), (-r, -r), (r, -r), (-r, r), (r, r) })
            {
                var at = game.ScreenPointOf(cell.Transform.Position + new System.Numerics.Vector3(dx, 0f, dz)) / k;
                // Here the rule is turned round: each point must lie under at least one pane, or
                // that part of the cell would show as lit.
                Assert.True(panes.Any(pane => pane.Contains(at)), $"{cell.Name} shows through the hole at {at}");
            }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    static bool Overlap(Engine.UI.UiRect a, Engine.UI.UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_first_level_shows_a_hand_and_a_line_on_fight()
    {
        using var game = new TestGame();
        game.Start(frames: 5);
        var hint = game.Board.tutorial.fight_hint!;
        Assert.False(hint.ActiveInHierarchy);
        // The hint waits along with the start button, so 2.2 seconds is enough for both to be
        // there.
        game.Run(2.2f);
        Assert.True(hint.ActiveInHierarchy);
        Assert.Contains("FIGHT", hint.GetComponentsInChildren<Engine.UI.Text>().Single().Content);
        game.Tap("UI/start_ui/controls/btn_start");
        // The hint must be gone straight after the tap, with no further time run.
        Assert.False(hint.ActiveInHierarchy);
    }

    [Fact]
    public void While_a_lesson_runs_nothing_outside_it_can_be_pressed_and_the_remove_button_waits_for_its_end()
    {
        // Five coins cover the human's price of 2, so the first lesson starts as it is, with one
        // animal on cell 2.
        using var game = Lesson(Testing.Profile.TeamOf((0, 0, 2)), coins: 5, level: 0, animalCount: 1, humanCount: 0);
        var b = game.Board;
        var remove = game.Find("UI/start_ui/extras/btn_remove");
        var settings = game.Find("UI/start_ui/extras/btn_setting").GetComponent<Engine.UI.Button>()!;
        Assert.False(settings.IsInteractable());
        game.Tap("UI/start_ui/controls/buy_human");
        game.Run(0.6f);
        Assert.Equal(2, b.allies.Count);
        Assert.True(b.tutorial.arrow_move_animal.ActiveSelf);
        Assert.False(remove.ActiveSelf);
        // Buying is only the first half of the lesson; settings and removal stay shut until the
        // move is made.
        Assert.False(settings.IsInteractable());

        game.Drag(Cell(game, 2), Cell(game, 12));
        game.Step();
        Assert.True(b.tutorial.CompleteTutorial());
        Assert.True(remove.ActiveSelf);
        Assert.True(settings.IsInteractable());
    }

    [Fact]
    public void The_lesson_hands_leave_the_price_in_sight()
    {
        using var game = new TestGame();
        game.Start(frames: 5);
        // Both buttons are hidden at this point of a fresh run, so the check is one of layout
        // alone and needs no running lesson. The hand is again taken as the last child.
        foreach (var button in new[] { game.Board.buy_animal, game.Board.buy_human })
        {
            var hand = button.Transform.GetChild(button.Transform.ChildCount - 1).GameObject.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
            var label = button.Transform.Find("txt_price")!.GameObject.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
            // The text is centred in its label: four characters of a long price ("1.2M") take about 120 units of it.
            var text = new Engine.UI.UiRect(label.Center.X - 60, label.Y, 120, label.Height);
            Assert.False(hand.Overlaps(text), $"{button.Name}: the hand {hand} covers the price {text}");
        }
    }
}
