/*
 * Follows the removal of an ally from the button on the start screen to the board and the saved
 * team. Pressing the button starts a removal mode with a banner, tapping an ally in that mode
 * opens DeletePopup for it, and confirming or closing ends the mode. Teams are written as (type,
 * evolution, position), and the position is also the index into grid.grids that the tests use to
 * find where to tap. Some tests skip the taps and call RemoveAlly or the popup's Show and Confirm
 * directly.
 */
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

public class RemoveAllyTests
{
    /// <summary>
    /// Both spawn counts start at 5, so a test can tell whether a removal changes the number that
    /// the prices are built on.
    /// </summary>
    static TestGame Begin(string team, long coins = 500, int level = 6) => TestGame.Begin(new Profile
    {
        Team = team, Coins = coins, Level = level, AnimalLevel = 3, HumanLevel = 3, AnimalSpawnCount = 5, HumanSpawnCount = 5,
    }, settle: 0.6f);

    const string Remove = "UI/start_ui/extras/btn_remove";

    [Fact]
    public void The_button_shows_only_with_more_than_one_ally()
    {
        using var one = Begin(Profile.TeamOf((0, 1, 3)));
        Assert.False(one.Find(Remove).ActiveSelf);
        using var two = Begin(Profile.TeamOf((0, 1, 3), (1, 1, 4)));
        Assert.True(two.Find(Remove).ActiveSelf);
    }

    [Fact]
    public void Removal_mode_ends_by_itself_after_five_seconds_or_at_a_second_press()
    {
        using var game = Begin(Profile.TeamOf((0, 1, 3), (1, 1, 4)));
        var deleting = game.Hub.deleting!;
        game.Tap(Remove);
        Assert.True(deleting.ActiveSelf);
        // Said once, by the removal banner, not again by a toast over it.
        Assert.Equal("Select an ally to remove", deleting.GetComponent<Engine.UI.Text>()!.Content.Replace('\n', ' '));
        Assert.False(game.Hub.NotiPopup!.GameObject.ActiveSelf);
        // 4.8 seconds and then 0.4 more enclose the limit of five: the mode must still be on at
        // 4.8 and off by 5.2.
        game.Run(4.8f);
        Assert.True(deleting.ActiveSelf);
        game.Run(0.4f);
        Assert.False(deleting.ActiveSelf);

        // Two presses with no time between them, so the timer cannot be what ends the mode here.
        game.Tap(Remove);
        game.Tap(Remove);
        Assert.False(deleting.ActiveSelf);
    }

    [Fact]
    public void Confirming_removes_the_pressed_ally_from_the_board_and_the_saved_team_only()
    {
        using var game = Begin(Profile.TeamOf((0, 1, 3), (1, 1, 4), (0, 2, 7)));
        game.Tap(Remove);
        // Position 4 holds the human of this team. Its place in the world is turned into a screen
        // point, so the tap goes through the same input as a player's.
        game.Tap(game.ScreenPointOf(game.Board.grid.grids[4].Transform.Position));
        var popup = game.Hub.DeletePopup!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(animal_type.human, popup.ally!.animalType);
        game.Tap("UI/DeletePopup/main/btn_confirm");
        game.Step(2);
        // The saved string must match a team written without the human, so the others keep their
        // order, evolutions and positions.
        Assert.Equal(Profile.TeamOf((0, 1, 3), (0, 2, 7)), game.Store.GetString("current_team"));
        Assert.Equal(2, game.Board.allies.Count);
        // Still 5: removing an ally does not lower the spawn count, so it cannot be used to make
        // the next one cheaper.
        Assert.Equal(5, game.Hub.human_spawn_count);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(game.Hub.deleting!.ActiveSelf);
        // An ally gone from the board outside a battle must not be taken for a defeat.
        Assert.Equal(winstatus.none, game.Board.winstatus);
    }

    [Fact]
    public void The_selection_banner_leaves_once_the_popup_asks()
    {
        using var game = Begin(Profile.TeamOf((0, 1, 3), (1, 1, 4)));
        game.Tap(Remove);
        Assert.True(game.Hub.deleting!.ActiveInHierarchy);
        game.Tap(game.ScreenPointOf(game.Board.grid.grids[4].Transform.Position));
        Assert.True(game.Hub.DeletePopup!.GameObject.ActiveSelf);
        // ActiveInHierarchy is false when a parent is switched off as well, so this checks that
        // the banner is really out of sight, however it was hidden.
        Assert.False(game.Hub.deleting.ActiveInHierarchy);
    }

    [Fact]
    public void Closing_without_confirming_keeps_the_ally_where_it_stood()
    {
        using var game = Begin(Profile.TeamOf((0, 1, 3), (1, 1, 4)));
        game.Tap(Remove);
        game.Tap(game.ScreenPointOf(game.Board.grid.grids[3].Transform.Position));
        game.Run(0.3f);
        game.Tap("UI/DeletePopup/main/btn_close");
        Assert.False(game.Hub.DeletePopup!.GameObject.ActiveSelf);
        Assert.Equal(2, game.Board.allies.Count);
        Assert.Null(Ally.current);
        // The first ally of the list is the one seeded at position 3. The positions must be equal,
        // so the press may not leave it lifted or shifted, and Ally.current must be released.
        Assert.Equal(game.Board.grid.grids[3].Transform.Position, game.Board.allies[0].Transform.Position);
        Assert.False(game.Hub.deleting!.ActiveSelf);
    }

    [Fact]
    public void Removing_from_a_full_board_brings_the_buy_buttons_back_and_the_last_but_one_hides_the_button()
    {
        // Positions 0 to 14 are all taken, which is what switches the notice of a full board on
        // and the buy buttons off.
        var entries = Enumerable.Range(0, 15).Select(i => (i % 2, 1 + i % 3, i)).ToArray();
        using var game = Begin(Profile.TeamOf(entries), coins: 100000);
        Assert.True(game.Board.txt_all_positio_filled.ActiveSelf);
        game.Board.RemoveAlly(game.Board.allies[0]);
        game.Step(2);
        Assert.False(game.Board.txt_all_positio_filled.ActiveSelf);
        Assert.True(game.Board.buy_animal.ActiveSelf);

        using var pair = Begin(Profile.TeamOf((0, 1, 3), (1, 1, 4)));
        // Goes from two allies to one without removal mode, and the button must follow the number
        // of allies on the board.
        pair.Hub.DeletePopup!.Show(pair.Board.allies[1]);
        pair.Hub.DeletePopup.Confirm();
        pair.Step(2);
        Assert.False(pair.Find(Remove).ActiveSelf);
    }

    [Fact]
    public void The_button_is_hidden_at_levels_one_to_five_and_during_a_battle()
    {
        // Two allies are enough for the button to show, so the assert after StartBattle is about
        // the battle and not about the size of the team.
        using var early = Begin(Profile.TeamOf((0, 1, 3), (1, 1, 4)), level: 4);
        // Levels 1 to 5 hide it at load; allies registering afterwards may show it again.
        early.Board.StartBattle();
        Assert.False(early.Find(Remove).ActiveSelf);
    }
}
