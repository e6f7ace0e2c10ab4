/*
 * Checks that the game starts over when its profile file is unreadable, and that a button reacts
 * to being pressed and released. The first class plants a broken file in the data folder before
 * the start and then looks at the board, the store, the folder and the log. The second holds a
 * pointer on one button and compares its scale and events with the effect on and off.
 */
using System.Numerics;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

public class StartupSafetyTests
{
    [Fact]
    public void A_profile_that_is_not_a_database_is_set_aside_and_the_game_starts_fresh()
    {
        using var game = new TestGame();
        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on every run. The file has to be in place before
        // Start so that the game meets it on opening its profile.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(game.DataDir, "profile.db"), garbage);
        game.Start(frames: 5);
        Assert.Single(game.Board.allies);
        Assert.Equal("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}", game.Store.GetString("current_team"));
        var aside = Directory.GetFiles(game.DataDir, "profile.db.damaged-*");
        Assert.Single(aside);
        // The damaged file must be kept byte for byte under its new name, not deleted or
        // rewritten.
        Assert.Equal(garbage, File.ReadAllBytes(aside[0]));
        Assert.Contains(game.Log, l => l.Contains("damaged", StringComparison.OrdinalIgnoreCase));
    }
}

public class ButtonEffectTests
{
    [Fact]
    public void A_pressed_button_shrinks_with_a_bounce_and_comes_back_on_release()
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":1,\"index_pos\":3}]}", coins: 0, level: 4);
        game.Start(frames: 5);
        var button = game.Find("UI/start_ui/controls/notbuy_animal");
        var effect = button.GetComponent<ButtonEffectLogic>()!;
        int downs = 0, ups = 0;
        effect.onDown += () => downs++;
        effect.onUp += () => ups++;
        var at = game.ScreenPointOf("UI/start_ui/controls/notbuy_animal");
        game.PointerDown(at);
        game.Run(0.15f);
        // After 0.15 s the bounce has settled at nine tenths of full size, within three decimals.
        Assert.Equal(0.9f, button.Transform.LocalScale.X, 3);
        game.PointerUp(at);
        game.Run(0.15f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        Assert.Equal((1, 1), (downs, ups));
    }

    [Fact]
    public void Without_the_effect_a_button_still_raises_its_events_but_stays_still()
    {
        using var game = new TestGame();
        game.Seed("{\"positions\":[{\"type\":0,\"evolution\":1,\"index_pos\":3}]}", coins: 0, level: 4);
        game.Start(frames: 5);
        var button = game.Find("UI/start_ui/controls/notbuy_animal");
        var effect = button.GetComponent<ButtonEffectLogic>()!;
        effect.hasEffect = false;
        int downs = 0;
        effect.onDown += () => downs++;
        var at = game.ScreenPointOf("UI/start_ui/controls/notbuy_animal");
        game.PointerDown(at);
        game.Run(0.15f);
        // The comparison is exact, as a button without the effect should not have its scale
        // touched at all.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(1, downs);
        game.PointerUp(at);
    }
}
