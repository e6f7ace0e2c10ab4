/*
 * Plays the board and its screens through key presses alone and checks what the cell cursor, the
 * focus ring and the game state do in response. Each test seeds and starts its own TestGame, sends
 * keys through Keys and then reads the static BoardCursor and InterfaceFocus instances beside the
 * board, the hub and the store. A game must therefore be started before Cursor or Focus is
 * touched. Most scenes come from Board, which clears the opening popups; the lesson, first-level
 * and ad tests set up their own game because they need a different save or options.
 */
using BeastsAndBows.Sdks.Ads;
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>The board and the screens with keys only: the cell cursor, the focus ring and the shortcuts, fed as the window feeds them.</summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// Taps the keys one after another: each is down for one frame and up for five before the next,
    /// so the game sees separate presses. Two keys given here never overlap, so a modifier has to
    /// be held by the caller around the call.
    /// </summary>
    static void Keys(TestGame game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.World.Keyboard.Press(key);
            game.Step();
            game.World.Keyboard.Release(key);
            game.Step(5);
        }
    }

    /// <summary>
    /// Returns a running game with no popup in front, since an open popup would keep the focus ring
    /// to its own buttons. The save is seeded before Start so that the game loads it, and the
    /// caller disposes the game.
    /// </summary>
    static TestGame Board(string team, int level = 5, long coins = 100)
    {
        var game = new TestGame();
        game.Seed(team, coins, level: level);
        game.Start(frames: 5);
        game.Run(1.5f);
        foreach (var popup in game.World.FindAll<Popup>()) if (popup.GameObject.ActiveSelf) popup.Hide();
        game.Step();
        return game;
    }

    /// <summary>
    /// Two animals of evolution e2 on cells 4 and 10, which can merge, and one e1 human on cell 6,
    /// which cannot merge with them. Down adds 3 to a cell number and Right adds 1, so 4, 7 and 10
    /// lie in one column and 6 is just left of 7.
    /// </summary>
    const string Twins = "{\"positions\":[{\"type\":0,\"evolution\":1,\"index_pos\":4},{\"type\":0,\"evolution\":1,\"index_pos\":10},{\"type\":1,\"evolution\":0,\"index_pos\":6}]}";

    /// <summary>
    /// Looked up at each use, so it follows the game started last instead of holding a cursor from
    /// an earlier test.
    /// </summary>
    static BoardCursor Cursor => BoardCursor.instance!;

    [Fact]
    public void The_cursor_carries_an_ally_onto_its_twin_and_the_board_merges_them()
    {
        using var game = Board(Twins);
        Keys(game, Key.Down);   // the first key shows the cursor on the first ally (cell 4), and steps back a row
        Assert.True(Cursor.Showing);
        Assert.Equal(7, Cursor.cell);
        // The second Down goes from cell 7 to 10, and Return there picks up the other animal.
        Keys(game, Key.Down, Key.Return);
        Assert.Equal(10, Cursor.cell);
        Assert.True(Cursor.Carrying);
        // W steps like Up, so the two keys carry the ally from 10 over 7 to its twin on 4.
        Keys(game, Key.Up, Key.W);
        Assert.Equal(4, Cursor.cell);
        Assert.Same(game.Board.grid.grids[4], GridSelection.current_grid);
        Keys(game, Key.Return);
        // The merge is checked only after half a second of play, not on the frame of the drop.
        game.Run(0.5f);
        Assert.Null(Ally.current);
        // Two e2 animals make one e3 on the cell where the carried one was dropped, so three
        // allies become two.
        Assert.Contains(game.Board.allies, a => a.evolution == evolution.e3 && a.grid == game.Board.grid.grids[4]);
        Assert.Equal(2, game.Board.allies.Count);
    }

    [Fact]
    public void A_carried_ally_shows_where_it_lands_goes_back_over_another_kind_and_Esc_puts_it_back()
    {
        using var game = Board(Twins);
        var marker = game.World.FindFirst<LandingMarker>()!;
        // The saved team as text, compared again after each failed move: a carry that ends at home
        // must leave the save exactly as it was.
        string before = game.Store.GetString("current_team");
        Keys(game, Key.Return);   // picks up the ally on cell 4
        Assert.True(Cursor.Carrying);
        // Cell 7 is empty, so the ally could land there and the marker shows.
        Keys(game, Key.Down);
        Assert.Equal(7, Cursor.cell);
        Assert.True(marker.Showing);
        Keys(game, Key.Left);   // over the human on cell 6: letting go would send it back
        Assert.Equal(6, Cursor.cell);
        Assert.False(marker.Showing);
        Keys(game, Key.Escape);
        Assert.False(Cursor.Carrying);
        Assert.Null(Ally.current);
        Assert.Equal(before, game.Store.GetString("current_team"));
        // Compares positions as well as cells, because an ally could still belong to cell 4 while
        // its body hangs where it was carried.
        Assert.Equal(game.Board.grid.grids[4].Transform.Position, game.Board.allies.First(a => a.animalType == animal_type.animal && a.grid == game.Board.grid.grids[4]).Transform.Position);

        // Dropped on the other kind it goes home too, by the board's rule.
        Keys(game, Key.Right, Key.Up, Key.Return);
        Assert.True(Cursor.Carrying);
        // The cursor had stayed on cell 6 after Esc, so Right and Up led to 7 and then 4. This way
        // back goes over 7 to 6, where the human stands.
        Keys(game, Key.Down, Key.Left, Key.Return);
        Assert.Null(Ally.current);
        Assert.Equal(before, game.Store.GetString("current_team"));
    }

    static InterfaceFocus Focus => InterfaceFocus.instance!;

    [Fact]
    public void Tab_takes_the_ring_to_FIGHT_first_then_through_the_board_buttons_and_Enter_presses_the_one_it_is_on()
    {
        using var game = Board(Twins);
        Keys(game, Key.Tab);
        Assert.True(Focus.Showing);
        Assert.True(Focus.Bright);
        Assert.Equal("btn_start", Focus.focused!.GameObject.Name);
        var seen = new List<string>();
        // Tabs until a name comes round again, with eight steps as the limit so that a ring that
        // never repeats cannot loop forever. Either way the ring ends one Tab past the last name
        // in seen, which the Shift+Tab check relies on.
        for (int i = 0; i < 8 && !seen.Contains(Focus.focused!.GameObject.Name); i++)
        {
            seen.Add(Focus.focused!.GameObject.Name);
            Keys(game, Key.Tab);
        }
        Assert.Contains("btn_setting", seen);
        Assert.Contains("buy_animal", seen);
        // Shift+Tab goes back the way it came.
        game.World.Keyboard.Press(Key.Shift);
        // Shift was pressed outside Keys because Keys would let it go before Tab went down.
        Keys(game, Key.Tab);
        // Without this release the Tabs that follow would still count as Shift+Tab.
        game.World.Keyboard.Release(Key.Shift);
        Assert.Equal(seen[^1], Focus.focused!.GameObject.Name);

        while (Focus.focused!.GameObject.Name != "btn_setting") Keys(game, Key.Tab);
        Keys(game, Key.Return);
        game.Run(0.3f);
        Assert.True(game.Hub.SettingPopup!.GameObject.ActiveSelf);
        // In the popup the ring keeps to its buttons; the arrows walk them and Esc closes it.
        Assert.NotNull(Focus.focused!.GetComponentInParent<Popup>());
        // An arrow would move the cell cursor on the board; here it has to stay among the popup's
        // buttons.
        Keys(game, Key.Down);
        Assert.Same(game.Hub.SettingPopup, Focus.focused!.GetComponentInParent<Popup>());
        Keys(game, Key.Escape);
        Assert.False(game.Hub.SettingPopup.GameObject.ActiveSelf);
        // The arrows bring the keys back to the board; the ring stays there faintly, on FIGHT again.
        Keys(game, Key.Left);
        Assert.True(Focus.Showing);
        Assert.False(Focus.Bright);
        Assert.True(Cursor.Showing);
        // The next Tab lights the faint ring where it is rather than moving it.
        Keys(game, Key.Tab);
        Assert.True(Focus.Bright);
        Assert.Equal("btn_start", Focus.focused!.GameObject.Name);
    }

    [Fact]
    public void The_ring_starts_on_CLAIM_in_the_daily_reward_and_Enter_claims()
    {
        using var game = Board(Twins);
        game.Hub.DailyRewardPopup!.Show(2);
        game.Run(0.5f);
        // No Tab comes first, so the claim succeeds only if the ring is already on the right
        // button when the popup opens. Space is used here, which presses the focused button too.
        Keys(game, Key.Space);
        game.Run(0.5f);
        Assert.True(game.Hub.DailyRewardPopup.claimed);
    }

    /// <summary>
    /// Each row pairs a key with a word that picks the matching check in the test below. A new row
    /// needs a case there as well, since the switch passes over a word it does not know without
    /// asserting anything.
    /// </summary>
    public static TheoryData<Key, string> Shortcuts => new()
    {
        { Key.Digit1, "animal" },
        { Key.Digit2, "human" },
        { Key.R, "removal" },
        { Key.B, "book" },
        { Key.F, "fight" },
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void A_shortcut_presses_its_button_as_a_click_would(Key key, string does)
    {
        // The 5000 coins keep price out of the test, so a purchase that fails points to the
        // shortcut.
        using var game = Board(Twins, level: 6, coins: 5000);
        // With this team the counts are 2 animals and 1 human, so a purchase must give 3 or 2.
        int animals = game.Board.allies.Count(a => a.animalType == animal_type.animal), humans = game.Board.allies.Count - animals;
        Keys(game, key);
        game.Run(0.5f);
        switch (does)
        {
            case "animal": Assert.Equal(animals + 1, game.Board.allies.Count(a => a.animalType == animal_type.animal)); break;
            case "human": Assert.Equal(humans + 1, game.Board.allies.Count(a => a.animalType == animal_type.human)); break;
            case "removal": Assert.True(game.Hub.deleting!.ActiveInHierarchy); break;
            case "book": Assert.True(game.Hub.DictionaryPopup!.GameObject.ActiveSelf); break;
            case "fight": Assert.True(game.Board.IsBattleStarted); break;
        }
    }

    [Fact]
    public void In_removal_mode_Enter_on_an_ally_asks_to_remove_it_and_Enter_again_removes_it()
    {
        using var game = Board(Twins, level: 6, coins: 5000);
        Keys(game, Key.R);
        // The cursor starts on the first ally, so Return needs no arrow before it.
        Keys(game, Key.Return);
        game.Run(0.3f);
        Assert.True(game.Hub.DeletePopup!.GameObject.ActiveSelf);
        // In removal mode Enter must not also pick the ally up, or it would be carried behind the
        // popup.
        Assert.Null(Ally.current);
        while (Focus.focused!.GameObject.Name != "btn_confirm") Keys(game, Key.Tab);
        Keys(game, Key.Return);
        game.Run(0.5f);
        // The team had three allies, and only the confirmed one is gone.
        Assert.Equal(2, game.Board.allies.Count);
    }

    [Fact]
    public void In_removal_mode_the_arrows_walk_to_another_ally_and_Enter_asks_to_remove_that_one()
    {
        using var game = Board(Twins, level: 6, coins: 5000);
        Keys(game, Key.R);
        Assert.True(game.Hub.deleting!.ActiveInHierarchy);
        // A player who looks for the ally a while: each step keeps the mode, however long the walk.
        for (int i = 0; i < 4; i++)
        {
            // The four rounds add up to sixteen seconds of waiting, so a mode that timed out would
            // have ended by the check below.
            game.Run(2f);
            Keys(game, Key.Left);
            game.Run(2f);
            Keys(game, Key.Right);
        }
        // Then to the human on cell 6, arrow by arrow.
        var human = game.Board.allies.Single(a => a.animalType == animal_type.human);
        // Eight steps are the limit, so a cursor that gets stuck fails the check after the loop
        // instead of hanging the test.
        for (int i = 0; i < 8 && game.Board.grid.grids[Cursor.cell] != human.grid; i++)
        {
            // The way still to go from the cursor's cell to the human's, measured in the world and
            // not in cell numbers.
            var d = human.grid.Transform.Position - game.Board.grid.grids[Cursor.cell].Transform.Position;
            // Takes the longer axis first: an offset of -2 on X and 1 on Z gives Left, and a tie
            // goes to Up or Down. Right is towards positive X and Up towards positive Z.
            Keys(game, MathF.Abs(d.X) > MathF.Abs(d.Z) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Z > 0 ? Key.Up : Key.Down));
        }
        Assert.Same(human.grid, game.Board.grid.grids[Cursor.cell]);
        Assert.True(game.Hub.deleting.ActiveInHierarchy, "an arrow ended removal mode");
        Keys(game, Key.Return);
        game.Run(0.3f);
        Assert.True(game.Hub.DeletePopup!.GameObject.ActiveSelf);
        // The popup must hold the ally under the cursor, not the one the cursor started on.
        Assert.Same(human, game.Hub.DeletePopup.ally);
        Assert.Null(Ally.current);
    }

    [Fact]
    public void Before_the_first_arrow_the_cell_cursor_is_drawn_gold_and_not_faint()
    {
        using var game = Board(Twins);
        Keys(game, Key.Tab);   // keys in use, the ring on a board button
        Assert.True(Cursor.Showing);
        // After Tab, Enter belongs to the ring's button, so the cursor is visible but does not
        // take the key.
        Assert.False(Cursor.TakesEnter);
        var look = BoardCursor.Look;
        // Colours are compared within 0.01 to allow for rounding, and alpha must be above 0.95,
        // which a faded cursor would fail.
        Assert.All(Cursor.bars, bar => Assert.True(Math.Abs(bar.Color.R - look.R) < 0.01f && Math.Abs(bar.Color.G - look.G) < 0.01f
            && Math.Abs(bar.Color.B - look.B) < 0.01f && bar.Color.A > 0.95f, $"the cursor is drawn {bar.Color}"));
        // An arrow hands Enter over to the cell, and the glow is the visible sign of it.
        Keys(game, Key.Right);
        Assert.True(Cursor.TakesEnter);
        Assert.All(Cursor.bars, bar => Assert.True(bar.Emission.R > 0.1f, "no glow once Enter works the cell"));
    }

    [Fact]
    public void The_cursor_and_the_ring_hide_while_the_mouse_is_used_and_come_back_with_a_key()
    {
        using var game = Board(Twins);
        Assert.False(Cursor.Showing);
        Keys(game, Key.Tab);
        Assert.True(Cursor.Showing);
        Assert.True(Focus.Showing);
        var queue = new InputQueue();
        // A move without any click is enough to count as using the mouse.
        queue.Enqueue(InputEvent.Move(new System.Numerics.Vector2(300, 300)));
        // Goes through the input queue, unlike Keys, which presses the keyboard directly.
        queue.FeedFrame(game.World.Pointer, game.World.Keyboard);
        game.Step(2);
        Assert.False(Cursor.Showing);
        Assert.False(Focus.Showing);
        Keys(game, Key.Up);
        Assert.True(Cursor.Showing);
    }

    [Fact]
    public void In_a_lesson_the_ring_waits_on_the_lesson_button_with_its_key_beside_the_hand_and_Enter_follows_the_lesson()
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}", 30, level: 1);
        // Written before Start and closed at once, so the game loads it with the team. One is also
        // the count a first start stores with its free animal.
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir)) store.SetInt("animal_spawn_count", 1);
        game.Start(frames: 5);
        game.Run(1.5f);
        var hint = game.Find("UI/start_ui/controls/buy_animal/hand/key_hint");
        // The key hint stays hidden until a key is used, so a mouse player sees only the hand.
        Assert.False(hint.ActiveSelf);
        Keys(game, Key.Down);
        Assert.True(hint.ActiveSelf);
        Assert.Equal("Enter", game.Find("UI/start_ui/controls/buy_animal/hand/key_hint/label").GetComponent<Engine.UI.Text>()!.Content);
        Assert.Equal("buy_animal", Focus.focused!.GameObject.Name);
        // During the lesson no other button can be pressed with the keys, so Enter cannot lead
        // away from it.
        Assert.Single(Focus.Pressable());
        // A gamepad's hint is its own button.
        Keys(game, Key.PadDown);
        // The label follows the device of the last key, so it changes from Enter to A while the
        // lesson goes on.
        Assert.Equal("A", game.Find("UI/start_ui/controls/buy_animal/hand/key_hint/label").GetComponent<Engine.UI.Text>()!.Content);
        Keys(game, Key.PadA);
        game.Run(1f);
        // The seeded animal and the bought one; the purchase also ends the lesson, which puts its
        // fade_button away.
        Assert.Equal(2, game.Board.allies.Count);
        Assert.False(game.Board.tutorial.fade_button.ActiveSelf);
    }

    [Fact]
    public void On_the_first_level_Enter_is_the_key_beside_the_hand_on_FIGHT_and_starts_the_fight()
    {
        // Nothing is seeded, so this is a true first start with one free animal on cell 2.
        using var game = new TestGame();
        game.Start(frames: 5);
        game.Run(3f);
        var hint = game.Board.tutorial.fight_hint!;
        Assert.True(hint.ActiveInHierarchy, "no hand on FIGHT");
        // The cursor rests on the lone animal, yet with the hand up Enter belongs to FIGHT.
        Keys(game, Key.Down, Key.Up);
        Assert.Equal("Enter", game.Find("UI/start_ui/controls/btn_start/fight_hint/hand/key_hint/label").GetComponent<Engine.UI.Text>()!.Content);
        Assert.Equal("btn_start", Focus.focused!.GameObject.Name);
        Assert.True(Focus.Bright);
        Keys(game, Key.Return);
        Assert.True(game.Board.IsBattleStarted);
        // Had the cell taken Enter, the animal would be in hand now.
        Assert.Null(Ally.current);
    }

    [Fact]
    public void In_battle_the_ring_keeps_off_the_video_button_until_Tab_and_a_stray_Enter_opens_no_ad()
    {
        // An ad is always available here; without one, the check that a stray Enter opens none
        // would pass for the wrong reason.
        using var game = new TestGame { AdOptions = new() { Fill = AdFill.Always } };
        game.Seed(Twins, 100, level: 5);
        game.Start(frames: 5);
        game.Run(1.5f);
        foreach (var popup in game.World.FindAll<Popup>()) if (popup.GameObject.ActiveSelf) popup.Hide();
        Keys(game, Key.F);
        game.Run(1f);
        Assert.True(game.Board.IsBattleStarted);
        // The battle's only button is the video one: the ring does not go there by itself, nor does Enter.
        Assert.False(Focus.Showing);
        Keys(game, Key.Return);
        Assert.Null(game.Ads.Showing);
        // Tab still reaches it, and then Enter is the player's choice.
        Keys(game, Key.Tab);
        // The focused button may be null when the ring is hidden, and the question mark turns that
        // into a failed comparison instead of an exception.
        Assert.Equal("buy_ally_in_battle", Focus.focused?.GameObject.Name);
        Keys(game, Key.Return);
        Assert.NotNull(game.Ads.Showing);
    }
}
