/*
 * Checks how an evolution's tier shows to the player: the badge's frame colour and size, the
 * drifting particles of the top tier, and the name and light of the popup. Begin starts a game
 * from a profile with a chosen team, and the tests then read the live objects through game.Board
 * or game.Hub after running the game for a set time.
 */
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>The ladder's tiers as the player sees them: the badge's frame on the board and the new-evolution popup's reveal.</summary>
public class TierLookTests
{
    static TestGame Begin(string team) =>
        TestGame.Begin(new Profile { Team = team, Coins = 1000, Level = 6, AnimalLevel = 15, HumanLevel = 15 }, settle: 0.6f);

    [Fact]
    public void The_badge_frame_goes_bronze_silver_gold_legendary_and_grows_with_the_tier()
    {
        // Each tuple is family, zero-based evolution and cell, so cells 0 to 5 hold e1, e4, e5,
        // e9, e13 and e15, and the array indexes below equal the cells.
        using var game = Begin(Profile.TeamOf((0, 0, 0), (0, 3, 1), (0, 4, 2), (1, 8, 3), (1, 12, 4), (1, 14, 5)));
        Image BadgeOn(int cell) => game.Board.allies.Single(a => a.grid == game.Board.grid.grids[cell]).evo_badge!.GetComponent<Image>()!;
        var frames = Enumerable.Range(0, 6).Select(c => BadgeOn(c).Sprite!.OutlineColor).ToArray();
        var sizes = Enumerable.Range(0, 6).Select(c => BadgeOn(c).RectTransform.SizeDelta.X).ToArray();
        // e1 and e4 share bronze; e5, e9, e13 each start a new frame; e15 is legendary like e13.
        Assert.Equal(frames[0], frames[1]);
        Assert.Equal(4, new[] { frames[1], frames[2], frames[3], frames[4] }.Distinct().Count());
        Assert.Equal(frames[4], frames[5]);
        // Growth is required only from e4 to e13; the sizes of e1 and e15 are left out of the
        // comparison.
        Assert.True(sizes[1] < sizes[2] && sizes[2] < sizes[3] && sizes[3] < sizes[4], string.Join(" ", sizes));
    }

    [Fact]
    public void Legendary_motes_rise_in_battle_and_keep_still_on_the_board()
    {
        using var game = Begin(Profile.TeamOf((0, 14, 1), (1, 12, 4), (0, 11, 7)));
        Engine.Particles.ParticleSystem? Motes(int cell) => game.Board.allies.Single(a => a.grid == game.Board.grid.grids[cell])
            .body.GetComponentsInChildren<Engine.Particles.ParticleSystem>(true).SingleOrDefault(p => p.GameObject.Name == Content.Grandeur.Piece + "aura_motes");
        // Cell 7 holds e12, the last step below legendary, so the search must find nothing there,
        // while e13 and e15 must each own one such system.
        Assert.Null(Motes(7));
        Assert.All(new[] { Motes(1)!, Motes(4)! }, m => Assert.Equal(0, m.ParticleCount));
        game.Run(1f);
        Assert.All(new[] { Motes(1)!, Motes(4)! }, m => Assert.Equal(0, m.ParticleCount));
        game.Tap("UI/start_ui/controls/btn_start");
        game.Run(0.5f);
        Assert.All(new[] { Motes(1)!, Motes(4)! }, m => Assert.True(m.ParticleCount > 0, "the motes rise once the battle starts"));
    }

    [Theory]
    [InlineData(0, 1, "")]
    [InlineData(1, 6, "RARE!")]
    [InlineData(0, 10, "EPIC!")]
    [InlineData(0, 14, "LEGENDARY!")]
    public void A_new_evolution_is_revealed_under_its_tier_s_name_over_a_light_that_grows_with_the_tier(int family, int evolution, string name)
    {
        using var game = Begin(Profile.TeamOf((0, 0, 1)));
        var popup = game.Hub.NewLevelPopup!;
        popup.Show(new[] { family, evolution });
        game.Run(2.5f);
        Assert.Equal(name, popup.txt_tier!.Content);
        Assert.Equal(name.Length > 0 ? 1f : 0f, popup.txt_tier.Transform.LocalScale.X, 2);
        float light = popup.glow!.LocalScale.X;
        // The light gains 0.22 a tier: a tier value of 2 expects a scale of 1.44.
        Assert.Equal(1f + 0.22f * Content.Grandeur.TierOf(evolution), light, 2);
        var picture = (family == 0 ? popup.animals : popup.humans)[evolution];
        Assert.True(picture.ActiveSelf);
        Assert.Equal(1f, picture.Transform.Find("badge")!.LocalScale.X, 2);
    }
}
