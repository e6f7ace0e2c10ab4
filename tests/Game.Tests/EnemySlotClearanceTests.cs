using System.Numerics;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>No piece of the interface drawn over the board hides an enemy, before the battle or in it, whatever the level brings.</summary>
public class EnemySlotClearanceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(21)]
    [InlineData(100)]
    public void Every_enemy_slot_and_every_enemy_s_body_lie_outside_the_interface(int level)
    {
        using var game = TestGame.Begin(new Profile
        {
            Team = Profile.TeamOf((0, 3, 0), (1, 3, 2), (0, 2, 12), (1, 2, 13), (0, 2, 14)),
            Coins = 100,
            Level = level - 1,
            AnimalLevel = 5,
            HumanLevel = 5,
        }, settle: 2.2f);
        Assert.Equal($"LEVEL {level}/100", game.Board.txt_level.Content);
        // The enemies the level's data brings, all on their slots.
        Assert.Equal(game.Board.level_data.levels[level - 1].enemies.Count, game.Board.enemies.Count);

        var slots = game.Board.levelobj.slots.Select(s => ("slot " + s.Name, game.ScreenPointOf(s.Position)));
        AssertClear(game, "on the board", slots.Concat(BodyPoints(game)));

        game.Tap("UI/start_ui/controls/btn_start");
        game.Run(1.1f);
        AssertClear(game, "in the battle", BodyPoints(game));
    }

    /// <summary>Points up each enemy's body, from its feet to the top of its head where its health bar floats.</summary>
    static IEnumerable<(string What, Vector2 Point)> BodyPoints(TestGame game) =>
        game.Board.enemies.SelectMany(e =>
        {
            var feet = e.Transform.Position;
            var top = e.hp_fill.Transform.Position;
            return Enumerable.Range(0, 7).Select(k => ($"{e.GameObject.Name} at {k}/6 of its height", game.ScreenPointOf(Vector3.Lerp(feet, top, k / 6f))));
        });

    static void AssertClear(TestGame game, string when, IEnumerable<(string What, Vector2 Point)> points)
    {
        var rects = InterfaceOverTheBoard(game);
        Assert.NotEmpty(rects);
        var list = points.ToList();
        Assert.NotEmpty(list);
        foreach (var (what, p) in list)
        {
            Assert.InRange(p.X, 0f, game.ScreenSize.X);
            Assert.InRange(p.Y, 0f, game.ScreenSize.Y);
            foreach (var (name, r) in rects)
                Assert.False(p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height,
                    $"{when}: {what} at ({p.X:0}, {p.Y:0}) is under {name} ({r.X:0}, {r.Y:0}, {r.Width:0}×{r.Height:0})");
        }
    }

    /// <summary>
    /// Every picture and text of the screen's interface that shows, but the layers that fill the whole
    /// screen, a lesson's spotlight (it dims the board on purpose) and the coins on their way to the counter.
    /// </summary>
    static List<(string Name, UiRect Rect)> InterfaceOverTheBoard(TestGame game)
    {
        var size = game.ScreenSize;
        static bool Passing(Engine.Scene.Transform t)
        {
            for (var at = t; at != null; at = at.Parent)
                if (at.Name is "fade_button" or "coin_flight") return true;
            return false;
        }
        return game.Find("UI").GetComponentsInChildren<Graphic>()
            .Where(g => g.Enabled && g.Color.A > 0.01f && !Passing(g.Transform))
            .Select(g => (Name: g.GameObject.Name, Rect: g.RectTransform.GetScreenRect()))
            .Where(x => x.Rect.Width > 0 && x.Rect.Height > 0 && !(x.Rect.Width >= size.X && x.Rect.Height >= size.Y))
            .ToList();
    }
}
