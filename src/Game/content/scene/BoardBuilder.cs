/*
 * Creates the fixed objects of the 3D scene in a world and hands back the few that other code
 * needs. Build runs once through camera, light and floor, then calls one helper each for the
 * cells, the level and the gift. The cell helper gives GridSelection its highlight renderers, and
 * the level helper fills Level with slots and map templates. The gift is built last because its
 * GiftBox keeps a reference to that Level and passes presses on to it.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Content;

/// <summary>The 3D half of the game scene: camera, light, ground, the fifteen cells, the enemy slots, maps and the gift.</summary>
public static class BoardBuilder
{
    /// <summary>
    /// Carries only what a caller must reach afterwards; the light and the floor stay in the world
    /// without a handle here.
    /// </summary>
    public sealed record Board(Camera Camera, GridSelection Grid, Level Level, GameObject Gift);

    public static Board Build(World world)
    {
        // Comes first because the floor and the cells below read their layer numbers from
        // ContentLayers.
        ContentLayers.Ensure();

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        cameraObject.Transform.Position = BoardLayout.PreBattleCameraPosition;
        cameraObject.Transform.EulerAngles = BoardLayout.PreBattleCameraEuler;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = BoardLayout.CameraFieldOfView;
        camera.FarClip = 200f;
        camera.BackgroundColor = Color.FromHex(0x8FD0F5);

        var sun = world.CreateObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(52f, -35f, 0f);
        sun.AddComponent<DirectionalLight>();

        // One big invisible floor catches the drag ray wherever the pointer goes.
        var ground = world.CreateObject("ground");
        ground.Layer = ContentLayers.Ground;
        var floor = ground.AddComponent<BoxCollider>();
        // Centre -0.5 with height 1 puts the top face at y = 0, the height the cells' colliders
        // start from.
        floor.Center = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(80f, 1f, 80f);

        var grid = BuildCells(world);
        var level = BuildLevel(world);
        var gift = BuildGift(world, level);
        return new Board(camera, grid, level, gift);
    }

    static GridSelection BuildCells(World world)
    {
        var board = world.CreateObject("board");
        var grid = board.AddComponent<GridSelection>();
        grid.grid_obj = board;
        var sprites = new List<MeshRenderer>();
        int gridLayer = ContentLayers.Grid;
        // The index i names the cell, picks its position and fixes its place in the highlight
        // array, so all three must keep the same order.
        for (int i = 0; i < BoardLayout.Rows * BoardLayout.Columns; i++)
        {
            var cell = world.CreateObject("cell_" + i, board.Transform);
            cell.Layer = gridLayer;
            cell.Transform.Position = BoardLayout.Cell(i);
            var box = cell.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.05f, 0f);
            // Slightly narrower than the spacing, so the boxes of neighbouring cells do not touch.
            // As a trigger the box can be detected without blocking anything.
            box.Size = new Vector3(BoardLayout.CellSpacing * 0.96f, 0.1f, BoardLayout.CellSpacing * 0.96f);
            box.IsTrigger = true;

            var tile = world.CreateObject("tile", cell.Transform);
            tile.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
            tile.Transform.LocalScale = new Vector3(BoardLayout.CellSpacing * 0.9f, 0.04f, BoardLayout.CellSpacing * 0.9f);
            var tileMesh = tile.AddComponent<MeshRenderer>();
            // Row plus column decides the shade, giving a chequered board: cell 0 has sum 0 and is
            // light, the first cell of the next row has sum 1 and is dark, the one after it has
            // sum 2 and is light again.
            tileMesh.Color = (i / BoardLayout.Columns + i % BoardLayout.Columns) % 2 == 0 ? Color.FromHex(0xB9D98A) : Color.FromHex(0xA6CC78);
            tileMesh.CastShadow = false;
            // A darker rim under the tile shows the cells apart on any map; the map paints both.
            var rim = world.CreateObject("tile_rim", cell.Transform);
            rim.Transform.LocalPosition = new Vector3(0f, 0.005f, 0f);
            rim.Transform.LocalScale = new Vector3(BoardLayout.CellSpacing * 0.97f, 0.03f, BoardLayout.CellSpacing * 0.97f);
            var rimMesh = rim.AddComponent<MeshRenderer>();
            rimMesh.Color = Color.FromHex(0x7FA85A);
            rimMesh.CastShadow = false;

            var highlight = world.CreateObject("highlight", cell.Transform);
            // Centred at 0.06 and 0.02 thick, it spans 0.05 to 0.07, clear of the tile's top at
            // 0.04, so the two surfaces do not flicker through each other.
            highlight.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
            highlight.Transform.LocalScale = new Vector3(BoardLayout.CellSpacing * 0.92f, 0.02f, BoardLayout.CellSpacing * 0.92f);
            var glow = highlight.AddComponent<MeshRenderer>();
            glow.Color = Color.FromHex(0xFFF59A);
            glow.Emission = Color.FromHex(0x6B5F10);
            glow.CastShadow = false;
            // Starts hidden; GridSelection reaches it through grid_sprites.
            glow.Enabled = false;

            sprites.Add(glow);
        }
        grid.grid_sprites = sprites.ToArray();
        return grid;
    }

    static Level BuildLevel(World world)
    {
        var levelObject = world.CreateObject("level");
        var slotsRoot = world.CreateObject("slots", levelObject.Transform);
        var mapParent = world.CreateObject("map_parent", levelObject.Transform);
        var level = levelObject.AddComponent<Level>();
        level.map_parent = mapParent.Transform;
        // Uses the same count that levels are checked against when loaded, so each enemy of an
        // accepted level has a slot. Slot i is added at index i.
        for (int i = 0; i < GameContent.EnemySlotCount; i++)
        {
            var slot = world.CreateObject("slot_" + i, slotsRoot.Transform);
            slot.Transform.Position = BoardLayout.Slot(i);
            var marker = world.CreateObject("marker", slot.Transform);
            marker.Transform.LocalScale = new Vector3(1.2f, 0.02f, 1.2f);
            marker.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Cylinder;
            level.slots.Add(slot.Transform);
        }
        // Copies the entries into the level's own list, so adding or removing there leaves
        // MapTemplates.All as it was.
        level.maps.AddRange(MapTemplates.All);
        return level;
    }

    static GameObject BuildGift(World world, Level level)
    {
        var gift = world.CreateObject("gift");
        gift.Transform.Position = BoardLayout.GiftPosition;
        // One box around all three parts, on the object that carries GiftBox: it reaches from
        // -0.05 to 0.95 in height and is wider than the lid.
        var box = gift.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.45f, 0f);
        box.Size = new Vector3(1.1f, 1f, 1.1f);
        var body = world.CreateObject("box", gift.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        body.Transform.LocalScale = new Vector3(0.8f, 0.7f, 0.8f);
        body.AddComponent<MeshRenderer>().Color = Color.FromHex(0xFF6FA8);
        var lid = world.CreateObject("lid", gift.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        lid.Transform.LocalScale = new Vector3(0.9f, 0.18f, 0.9f);
        lid.AddComponent<MeshRenderer>().Color = Color.FromHex(0xE04A86);
        var ribbon = world.CreateObject("ribbon", gift.Transform);
        ribbon.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        // A little deeper than the lid (0.92 against 0.9) and taller than its top, so the ribbon
        // shows on the outside instead of vanishing inside.
        ribbon.Transform.LocalScale = new Vector3(0.18f, 0.95f, 0.92f);
        ribbon.AddComponent<MeshRenderer>().Color = Color.FromHex(0xFFD54A);
        gift.AddComponent<GiftBox>().level = level;
        return gift;
    }
}

/// <summary>The gift on the board opens the gift popup when pressed.</summary>
public sealed class GiftBox : Behaviour
{
    /// <summary>
    /// Set by BuildGift right after the component is added; a press needs it.
    /// </summary>
    public Level level = null!;

    protected override void OnPress()
    {
        // A press on an interface element lying over the gift belongs to that element, so the gift
        // ignores it.
        if (Utils.IsPointerOverUIElement()) return;
        // One ally with start_attack set is enough to keep the popup shut. Without a LevelControl
        // there is nothing to check and the press goes through.
        if (LevelControl.instance is { } lc && lc.allies.Exists(a => a.start_attack)) return;
        level.OnClickGift();
    }
}
