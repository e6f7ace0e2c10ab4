using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Game;

/// <summary>The board input: follows a held finger over the ground, highlights the cell under it and decides what a release does.</summary>
public class GridSelection : Behaviour
{
    public static GridSelection? instance;
    public Camera cam = null!;
    public int grid_layer;
    public int ground_layer;
    public GameObject grid_obj = null!;
    public GameObject reward = null!;
    public MeshRenderer[] grid_sprites = Array.Empty<MeshRenderer>();
    public List<GameObject> grids = new();
    public static GameObject? current_grid;

    protected override void Awake()
    {
        instance = this;
        // A finger held over the last board holds nothing on this one.
        Ally.current = null;
        current_grid = null;
        cam = World.MainCamera!;
        grid_layer = 1 << ContentLayers.Grid;
        ground_layer = 1 << ContentLayers.Ground;
        // Each highlight sits on its cell; the cell is what the saved team's index counts.
        grids = new List<GameObject>(grid_sprites.Length);
        foreach (var sprite in grid_sprites) grids.Add(sprite.Transform.Parent!.GameObject);
        if (WinPopup.isWin) reward.SetActive(false);
        else reward.SetActive(UIController.instace != null ? UIController.instace.level_unlock > 4 : World.Store!.GetInt("level_unlock") > 4);
    }

    protected override void Update()
    {
        var lc = LevelControl.instance;
        if (lc == null) return;
        var pointer = World.Pointer;
        bool dragging = pointer.Held && Follows(lc);
        // The interface ray cast is costly; ask it only when the pointer would do something here.
        if (!dragging && !pointer.ReleasedThisFrame) return;
        if (Utils.IsPointerOverUIElement())
        {
            // A release over a button is no drop: a held ally goes back to its own cell.
            if (pointer.ReleasedThisFrame && Ally.current is { } held) PutBack(held);
            return;
        }
        if (dragging)
        {
            var ray = cam.ScreenPointToRay(pointer.Position, World.Ui.ScreenSize);
            var held = Ally.current;
            if (held != null && World.Physics.Raycast(ray, out var ground, 100f, ground_layer, includeTriggers: true))
                held.Transform.Position = ground.Point;
            if (World.Physics.Raycast(ray, out var cell, 100f, grid_layer, includeTriggers: true)) Hover(cell.GameObject);
            else UnSelectGrid();
            return;
        }
        if (!pointer.ReleasedThisFrame) return;
        Release(lc);
    }

    /// <summary>Whether the board follows a held ally: from level 2 on, and on level 1 once it holds two allies.</summary>
    internal static bool Follows(LevelControl lc) => lc.cur_level > 1 || (lc.cur_level == 1 && lc.allies.Count >= 2);

    /// <summary>Highlights the cell under a held finger (or the key cursor), vibrating when it changes.</summary>
    internal void Hover(GameObject cell)
    {
        HighlightOnly(cell);
        if (cell == current_grid) return;
        current_grid = cell;
        Vibration.Vibrate(100);
    }

    /// <summary>Lets go of the held ally on the highlighted cell (or none): it moves, merges or goes back.</summary>
    internal void Release(LevelControl lc)
    {
        var dragged = Ally.current;
        if (dragged == null) { UnSelectGrid(); return; }
        var drop = BoardRules.Drop(lc, dragged, current_grid);
        // Every ally the walk passes sends the dragged one home again, each time with the drop sound.
        for (int i = 0; i < drop.Returns; i++) SetAllyToGrid(dragged, dragged.grid);
        if (drop.Kind == DropKind.Merge) lc.Merge(drop.Partner!, dragged, drop.Partner!.animalType);
        else if (drop.Kind == DropKind.Move) SetAllyToGrid(dragged, current_grid!);
        if (drop.Kind != DropKind.Merge) dragged.PlayAnimFlyDown();
        Ally.current = null;
        UnSelectGrid();
    }

    void PutBack(Ally held)
    {
        SetAllyToGrid(held, held.grid);
        held.PlayAnimFlyDown();
        Ally.current = null;
        UnSelectGrid();
    }

    void HighlightOnly(GameObject cell)
    {
        for (int i = 0; i < grid_sprites.Length; i++) grid_sprites[i].Enabled = grids[i] == cell;
    }

    public void SetAllyToGrid(Ally ally, GameObject grid)
    {
        if (ally.grid != grid) LevelControl.instance!.MoveAllyToNewGrid(ally.grid, grid);
        ally.Transform.Position = grid.Transform.Position;
        ally.grid = grid;
        SoundControl.instance?.PlayShot(SoundControl.instance.drop, 0.06f);
    }

    public void UnSelectGrid()
    {
        for (int i = 0; i < grid_sprites.Length; i++) grid_sprites[i].Enabled = false;
        current_grid = null;
    }

    public void StartFight() => grid_obj.SetActive(false);

    /// <summary>A press on an ally while another is still held puts the held one back on its own cell.</summary>
    internal void OnAllyPressed(Ally pressed)
    {
        var held = Ally.current;
        if (held == null || held == pressed || !Component.IsAlive(held)) return;
        held.SetDown();
    }
}
