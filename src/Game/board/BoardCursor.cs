using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Game;

/// <summary>
/// The board for keys and gamepads: a highlighted cell that the arrows move. Picking up, carrying and
/// dropping go through the very steps a finger takes (the ally's press, the board's highlight and its
/// release), so the board's rules decide what a drop does. Hidden while the mouse is in use.
/// </summary>
public class BoardCursor : Behaviour
{
    public static BoardCursor? instance;
    public static readonly Color Look = Color.FromHex(0xFFD23F);
    static readonly Color Dim = new(0.75f, 0.72f, 0.6f, 0.45f);
    static readonly Color Glow = new(0.7f, 0.55f, 0.1f);

    /// <summary>The frame around the cell, and its four bars.</summary>
    public GameObject frame = null!;
    public MeshRenderer[] bars = Array.Empty<MeshRenderer>();
    /// <summary>The cell index in the board's cell list.</summary>
    public int cell = 4;
    bool placed;
    /// <summary>The ally this cursor picked up and carries.</summary>
    public Ally? carried;

    public static BoardCursor Build(World world)
    {
        var go = world.CreateObject("board_cursor");
        var cursor = go.AddComponent<BoardCursor>();
        var frame = world.CreateObject("frame", go.Transform);
        cursor.frame = frame;
        float half = BoardLayout.CellSpacing * 0.47f, thick = 0.2f, length = BoardLayout.CellSpacing * 0.94f + thick;
        var bars = new List<MeshRenderer>();
        foreach (var (at, size) in new[]
        {
            (new Vector3(0, 0, half), new Vector3(length, 0.1f, thick)),
            (new Vector3(0, 0, -half), new Vector3(length, 0.1f, thick)),
            (new Vector3(half, 0, 0), new Vector3(thick, 0.1f, length)),
            (new Vector3(-half, 0, 0), new Vector3(thick, 0.1f, length)),
        })
        {
            var bar = world.CreateObject("bar", frame.Transform);
            bar.Transform.LocalPosition = at;
            bar.Transform.LocalScale = size;
            var mesh = bar.AddComponent<MeshRenderer>();
            mesh.Shape = PrimitiveShape.Cube;
            mesh.Color = Look;
            mesh.Emission = Glow;
            mesh.CastShadow = false;
            bars.Add(mesh);
        }
        cursor.bars = bars.ToArray();
        frame.SetActive(false);
        return cursor;
    }

    protected override void Awake() => instance = this;

    /// <summary>The keys work the board again (the focus ring leaves the board's buttons).</summary>
    static void Engage()
    {
        if (InterfaceFocus.instance is { } focus) focus.engaged = false;
    }

    /// <summary>True while the keys work the board rather than its buttons.</summary>
    public static bool Engaged => InterfaceFocus.instance is not { engaged: true };

    /// <summary>True while the frame is drawn.</summary>
    public bool Showing => frame != null && frame.ActiveSelf;

    static LevelControl? Board => IsAlive(LevelControl.instance) ? LevelControl.instance : null;

    /// <summary>The board takes keys: before the battle, with its cells shown.</summary>
    public bool BoardOpen => Board is { } lc && lc.grid != null && lc.grid.grid_obj.ActiveInHierarchy && !lc.IsBattleStarted && lc.grid.grids.Count > 0;

    GameObject Cell(LevelControl lc)
    {
        // Until the player moves it, it waits on the team's first ally, where the first thing to do is.
        if (!placed) cell = lc.allies.Count > 0 ? Math.Max(0, lc.grid.grids.IndexOf(lc.allies[0].grid)) : 4;
        return lc.grid.grids[Math.Clamp(cell, 0, lc.grid.grids.Count - 1)];
    }

    /// <summary>A key press on the cell would reach the board only where a press of the finger would: not under the interface.</summary>
    public bool CellReachable()
    {
        if (Board is not { } lc || !BoardOpen) return false;
        var screen = World.MainCamera!.WorldToScreenPoint(Cell(lc).Transform.Position, World.Ui.ScreenSize);
        return !Utils.IsScreenPointOverUIElement(World, new Vector2(screen.X, screen.Y));
    }

    /// <summary>One step of the cursor: to the nearest cell that way; a carried ally goes along.</summary>
    public void Step(int dx, int dy)
    {
        Engage();
        if (Board is not { } lc || !BoardOpen) return;
        var from = Cell(lc).Transform.Position;
        var want = new Vector3(dx, 0f, dy);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < lc.grid.grids.Count; i++)
        {
            var d = lc.grid.grids[i].Transform.Position - from;
            d.Y = 0f;
            float along = Vector3.Dot(d, Vector3.Normalize(want));
            if (along < 0.1f) continue;
            float across = (d - Vector3.Normalize(want) * along).Length();
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        placed = true;
        if (IsAlive(UIController.instace)) UIController.instace!.KeepRemovalMode();
        if (best < 0) return;
        cell = best;
        Carry(lc);
    }

    /// <summary>Enter: picks up the ally on the cell, or drops the carried one there.</summary>
    public void Act()
    {
        Engage();
        if (Board is not { } lc || !BoardOpen || !CellReachable()) return;
        placed = true;
        if (IsAlive(carried) && Ally.current == carried)
        {
            Drop(lc, Cell(lc));
            return;
        }
        var target = Cell(lc);
        foreach (var ally in lc.allies)
        {
            if (ally.grid != target || ally.dead) continue;
            var hub = UIController.instace;
            // Read before the press: the removal popup it opens takes the banner away.
            bool removing = IsAlive(hub) && hub!.deleting != null && hub.deleting.ActiveInHierarchy;
            ally.PickUp();
            carried = Ally.current == ally ? ally : null;
            // In removal mode a press asks about the ally and the finger lets go at once: a click, not a carry.
            if (carried != null && removing) Drop(lc, target);
            else Carry(lc);
            return;
        }
    }

    /// <summary>Esc: the carried ally goes back to its own cell, as a release off the board sends it. False when nothing was carried.</summary>
    public bool PutBack()
    {
        if (Board is not { } lc || !IsAlive(carried) || Ally.current != carried) { carried = null; return false; }
        Drop(lc, null);
        return true;
    }

    /// <summary>
    /// Enter works the cell: the keys are on the board, no lesson's hand shows a button, and the cell
    /// can be reached (or an ally is carried).
    /// </summary>
    public bool TakesEnter => Engaged && InterfaceFocus.instance?.LessonButton == null && (Carrying || CellReachable());

    /// <summary>True while this cursor carries an ally.</summary>
    public bool Carrying => IsAlive(carried) && Ally.current == carried;

    void Carry(LevelControl lc)
    {
        if (!Carrying) return;
        // The board follows a carried ally under the same condition it follows a held finger.
        if (!GridSelection.Follows(lc)) return;
        var target = Cell(lc);
        carried!.Transform.Position = target.Transform.Position;
        lc.grid.Hover(target);
    }

    void Drop(LevelControl lc, GameObject? on)
    {
        if (on == null || !GridSelection.Follows(lc)) lc.grid.UnSelectGrid();
        else lc.grid.Hover(on);
        lc.grid.Release(lc);
        carried = null;
    }

    protected override void Update()
    {
        bool show = World.Keyboard.LastDevice != InputDevice.Pointer && BoardOpen;
        if (carried != null && (!IsAlive(carried) || Ally.current != carried)) carried = null;
        if (frame.ActiveSelf != show) frame.SetActive(show);
        if (!show || Board is not { } lc) return;
        Transform.Position = Cell(lc).Transform.Position + new Vector3(0f, 0.12f, 0f);
        // Glowing and pulsing while Enter works the cell; plain gold while the ring has Enter but an arrow
        // would work the board (a faint frame there was missed until the first arrow); faint only where
        // the cell cannot be reached (a lesson's overlay or a popup over it).
        float pulse = 0.85f + 0.15f * MathF.Sin((float)World.Clock.RealtimeSinceStartup * 6f);
        bool engaged = TakesEnter;
        bool reachable = engaged || (InterfaceFocus.instance?.LessonButton == null && CellReachable());
        var look = engaged ? Look with { A = pulse } : reachable ? Look : Dim;
        var glow = engaged ? Glow : Color.Black;
        for (int i = 0; i < bars.Length; i++)
        {
            bars[i].Color = look;
            bars[i].Emission = glow;
        }
    }
}
