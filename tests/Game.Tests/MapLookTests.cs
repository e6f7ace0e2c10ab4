using System.Numerics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Game;
using static BeastsAndBows.Game.Tests.ScreensFixture;

namespace BeastsAndBows.Game.Tests;

/// <summary>Each of the eleven maps has a board of its own: its cells' colours and its scenery inside the frame.</summary>
public class MapLookTests
{
    /// <summary>What a player sees of a map on its board: the two cell tints, the rim and what stands in the field.</summary>
    sealed record Look(string Map, Color Light, Color Dark, Color Rim, int Inside, int Features);

    static Look LookOf(int map)
    {
        using var game = Begin(level: map * 3, seed: s => s.SetInt("map_shown", 10));
        var root = game.Board.levelobj.map_parent.GetChild(0);
        var cells = game.Board.grid.grids;
        Color Tint(int cell, string part) => cells[cell].Transform.Find(part)!.GameObject.GetComponent<MeshRenderer>()!.Color;
        // Scenery the board's view shows: standing inside the frame (|x| < 6.5, the field's length), beside the cells.
        int inside = 0, features = 0;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            var p = child.LocalPosition;
            if (child.Name.StartsWith("prop_", StringComparison.Ordinal) && MathF.Abs(p.X) < 6.5f && p.Z is > -11.5f and < 10.5f)
            {
                inside++;
                // Never on a cell: the strips beside them are the scenery's.
                Assert.True(MathF.Abs(p.X) > 3.3f, $"{root.Name}'s {child.Name} stands at x {p.X:F1}, over the cells");
            }
            if (child.Name == "feature") features++;
        }
        return new Look(root.Name, Tint(0, "tile"), Tint(1, "tile"), Tint(0, "tile_rim"), inside, features);
    }

    [Fact]
    public void Every_map_tints_its_cells_its_own_way_and_stands_scenery_inside_the_frame()
    {
        var looks = Enumerable.Range(0, 11).Select(LookOf).ToList();

        Assert.Equal(11, looks.Select(l => l.Map).Distinct().Count());
        foreach (var look in looks)
        {
            Assert.True(look.Inside >= 4, $"{look.Map} stands {look.Inside} props inside the frame");
            Assert.True(look.Features >= 10, $"{look.Map} lays {look.Features} features on its field");
            Assert.NotEqual(look.Light, look.Dark);
            Assert.True(Distance(look.Rim, look.Light) > 0.15f, $"{look.Map}'s rim does not stand out from its cells");
        }
        // Neighbours in the list and the pairs players mixed up must be told apart by their cells alone.
        for (int a = 0; a < looks.Count; a++)
            for (int b = a + 1; b < looks.Count; b++)
                Assert.True(Distance(looks[a].Light, looks[b].Light) + Distance(looks[a].Rim, looks[b].Rim) > 0.08f,
                    $"{looks[a].Map} and {looks[b].Map} paint their cells alike");
    }

    static float Distance(Color a, Color b) => Vector3.Distance(new Vector3(a.R, a.G, a.B), new Vector3(b.R, b.G, b.B));
}
