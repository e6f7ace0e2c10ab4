using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>The colours a map gives the board's cells: a checker of two tints inside a rim, so each map's board is its own.</summary>
public class MapLook : Behaviour
{
    public Color cellLight = Color.White;
    public Color cellDark = Color.White;
    public Color rim = Color.Black;

    /// <summary>Paints each cell's tile and rim; a cell is the parent of its highlight, with "tile" and "tile_rim" beside it.</summary>
    public void PaintCells(IReadOnlyList<GameObject> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i].Transform;
            bool light = (i / 3 + i % 3) % 2 == 0;
            for (int c = 0; c < cell.ChildCount; c++)
            {
                var child = cell.GetChild(c);
                if (child.GameObject.GetComponent<MeshRenderer>() is not { } mesh) continue;
                if (child.Name == "tile") mesh.Color = light ? cellLight : cellDark;
                else if (child.Name == "tile_rim") mesh.Color = rim;
            }
        }
    }
}
