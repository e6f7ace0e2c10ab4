/*
 * Checks when the new-map greeting opens and what is then stored under "map_shown". A test starts
 * a game on a given profile, runs it long enough for the popup to open, and compares the popup
 * with the store. The greeting opens when the stored number is below the map of the level reached;
 * with no stored number, the map is recorded silently.
 */
using BeastsAndBows.Game;
using static BeastsAndBows.Game.Tests.ScreensFixture;

namespace BeastsAndBows.Game.Tests;

/// <summary>The new-map greeting: shown once for each map the player reaches.</summary>
public class NewMapTests
{
    /// <summary>
    /// The map is the level divided by three, rounded down and held at 10: 29 gives 9, 30 gives 10,
    /// and 60 would give 20 but stays at 10.
    /// </summary>
    [Theory]
    // level reached, last map greeted, greeted now, map
    [InlineData(2, 0, false, 0)]
    [InlineData(3, 0, true, 1)]
    [InlineData(5, 1, false, 1)]
    [InlineData(6, 1, true, 2)]
    [InlineData(29, 8, true, 9)]
    [InlineData(30, 9, true, 10)]
    [InlineData(60, 10, false, 10)]   // the last map serves every later level
    public void A_level_on_a_map_not_greeted_before_opens_the_greeting(int level, int greeted, bool opens, int map)
    {
        using var game = Begin(level: level, seed: s => s.SetInt("map_shown", greeted));
        game.Run(0.7f);
        var popup = game.Hub.NewMapPopup!;
        Assert.Equal(opens, popup.GameObject.ActiveSelf);
        // The default of -1 tells a missing entry from a stored map 0.
        Assert.Equal(opens ? map : greeted, game.Store.GetInt("map_shown", -1));
        if (opens)
        {
            Assert.Equal(map, NewMapPopup.map_index);
            Assert.True(popup.maps[map].ActiveSelf);
            Assert.Equal(1, popup.maps.Count(m => m.ActiveSelf));
        }
    }

    [Fact]
    public void The_greeting_opens_once_and_not_after_a_restart()
    {
        using var game = Begin(level: 3, seed: s => s.SetInt("map_shown", 0));
        game.Run(0.7f);
        Assert.True(game.Hub.NewMapPopup!.GameObject.ActiveSelf);
        game.Tap("UI/NewMapPopup/main/btn_ok");
        Assert.False(game.Hub.NewMapPopup.GameObject.ActiveSelf);

        game.Restart(frames: 5);
        game.Run(1f);
        Assert.False(game.Hub.NewMapPopup!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 3)]
    [InlineData(40, 10)]
    public void A_profile_never_greeted_remembers_its_map_without_a_greeting(int level, int map)
    {
        // No seed is passed for "map_shown". Level 40 would give 13, so 10 is stored.
        using var game = Begin(level: level);
        game.Run(1f);
        Assert.False(game.Hub.NewMapPopup!.GameObject.ActiveSelf);
        Assert.Equal(map, game.Store.GetInt("map_shown", -1));
    }

    [Fact]
    public void A_new_player_is_greeted_first_when_the_second_map_begins()
    {
        using var game = new TestGame();
        game.Start(frames: 5);
        game.Run(1f);
        Assert.False(game.Hub.NewMapPopup!.GameObject.ActiveSelf);
        // This stored 0 is what lets the greeting open later; without it, level 3 would only be
        // recorded, as in the test above.
        Assert.Equal(0, game.Store.GetInt("map_shown", -1));

        game.Store.SetInt("level_unlock", 3);   // three levels won
        game.Restart(frames: 5);
        game.Run(1f);
        Assert.True(game.Hub.NewMapPopup!.GameObject.ActiveSelf);
        Assert.Equal(1, NewMapPopup.map_index);
    }
}
