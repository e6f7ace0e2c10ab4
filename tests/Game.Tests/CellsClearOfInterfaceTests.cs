using System.Numerics;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Game.Tests;

/// <summary>
/// Nothing of the interface lies over a cell of the board: where the landing disc shows a landing, a
/// release lands there, and no label hides an ally's badge.
/// </summary>
public class CellsClearOfInterfaceTests
{
    // Allies on every corner of the board, so the offers and the notes have something to cover.
    static readonly string Corners = Profile.TeamOf((0, 2, 0), (1, 2, 2), (0, 1, 12), (1, 1, 14), (0, 1, 9), (1, 1, 11));

    public static TheoryData<string> States => new() { "offers", "seventh offers", "removal", "full board", "first level" };

    [Theory]
    [MemberData(nameof(States))]
    public void No_interface_is_drawn_over_any_cell(string state)
    {
        string team = state == "full board"
            ? Profile.TeamOf(Enumerable.Range(0, 15).Select(c => (c % 2, 1 + c % 3, c)).ToArray())
            : Corners;
        long coins = state == "seventh offers" ? 50_000_000 : state == "offers" ? 200_000 : 1000;
        // A new player's first level: one animal, no coins, and a hand and a line on FIGHT.
        var profile = state == "first level" ? new Profile()
            : new Profile { Team = team, Coins = coins, Level = 9, AnimalLevel = 4, HumanLevel = 4, AnimalSpawnCount = 5, HumanSpawnCount = 5 };
        using var game = TestGame.Begin(profile, settle: 2.5f);
        foreach (var popup in game.World.FindAll<Popup>()) if (popup.GameObject.ActiveSelf) popup.Hide();
        var b = game.Board;
        if (state != "first level") b.UpdatePrice();
        if (state == "removal") game.Tap("UI/start_ui/extras/btn_remove");
        game.Step(3);
        switch (state)
        {
            case "offers": Assert.True(b.buy_animal2.ActiveSelf && b.buy_human2.ActiveSelf && b.i_animal4.ActiveSelf); break;
            case "seventh offers": Assert.True(b.buy_animal2.ActiveSelf && b.buy_human2.ActiveSelf && b.i_animal7.ActiveSelf); break;
            case "removal": Assert.True(game.Hub.deleting!.ActiveInHierarchy); break;
            case "full board": Assert.True(b.txt_all_positio_filled.ActiveSelf); break;
            case "first level": Assert.True(b.tutorial.fight_hint!.ActiveInHierarchy); break;
        }

        var drawn = new List<UiDrawItem>();
        game.World.Ui.CollectDrawList(drawn);
        var over = new List<string>();
        foreach (var cell in b.grid.grids)
        {
            foreach (var point in CellPoints(game, cell.Transform.Position))
            {
                foreach (var item in drawn)
                {
                    if (item.Canvas.IsWorldSpace || item.DrawColor.A < 0.05f) continue;
                    if (item.Graphic is Text text && string.IsNullOrWhiteSpace(text.Content)) continue;
                    if (item.CanvasRect.Scaled(item.ScaleFactor).Contains(point))
                        over.Add($"{cell.Name}: {Path(item.Graphic.GameObject)}");
                }
            }
        }
        Assert.True(over.Count == 0, "over a cell: " + string.Join(", ", over.Distinct()));
    }

    /// <summary>The centre of a cell's tile and points near its four corners, on screen.</summary>
    static IEnumerable<Vector2> CellPoints(TestGame game, Vector3 centre)
    {
        // The drop takes the whole of the cell's collider.
        float r = BoardLayout.CellSpacing * 0.48f;
        foreach (var (dx, dz) in new[] { (0f, 0f), (-r, -r), (r, -r), (-r, r), (r, r) })
            yield return game.ScreenPointOf(centre + new Vector3(dx, 0f, dz));
    }

    static string Path(Engine.Scene.GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join('/', names);
    }
}
