using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;
using static BeastsAndBows.Game.Content.SceneUi;

namespace BeastsAndBows.Game.Content;

/// <summary>The lessons' props: a dimming overlay with a hole over the lesson's button, pointing hands and two arrows on the board.</summary>
public static class TutorialBuilder
{
    public static void Build(World world, Transform canvas, LevelControl lc, Tutorial tutorial)
    {
        var fade = Fill(world, "fade_button", canvas);
        var spot = fade.AddComponent<SpotlightOverlay>();
        spot.targets.Add(lc.buy_human.GetComponent<RectTransform>()!);
        spot.targets.Add(lc.buy_animal.GetComponent<RectTransform>()!);
        for (int i = 0; i < SpotlightOverlay.PaneCount; i++)
        {
            var pane = Panel(world, "shade_" + i, fade.Transform, Center, Vector2.Zero, Vector2.Zero, Palette.Backdrop);
            spot.panes.Add(pane.RectTransform);
        }
        fade.SetActive(false);
        tutorial.fade_button = fade;

        // The hands point at their buttons' pictures, clear of the price, inside the screen and above a
        // banner's strip; the key cap sits above its button on the outer side, clear of the button and
        // of the last row's cells, inside the overlay's lit hole.
        AddHand(world, lc.buy_human, capAt: new Vector2(150, 175));
        AddHand(world, lc.buy_animal, capAt: new Vector2(30, 175));
        tutorial.fight_hint = FightHint(world, lc.btn_start);

        // Laid between the lesson's allies when it starts, and following them.
        tutorial.arrow_move_animal = BoardArrow(world, "arrow_move_animal", BoardLayout.Cell(2), BoardLayout.Cell(12));
        tutorial.arrow_merge = BoardArrow(world, "arrow_merge", BoardLayout.Cell(11), BoardLayout.Cell(2));

        // What lies outside the lessons: while one runs these take no press.
        foreach (var path in new[] { "start_ui/extras/btn_setting", "start_ui/extras/btn_dictionary", "start_ui/extras/btn_shop", "start_ui/extras/btn_add_coin", "start_ui/extras/btn_remove" })
            if (canvas.Find(path)?.GameObject.GetComponent<Button>() is { } b) tutorial.outside.Add(b);
    }

    /// <summary>The pointing hand is its button's last child.</summary>
    static void AddHand(World world, GameObject button, Vector2 capAt)
    {
        var hand = Icon(world, "hand", button.Transform, new Vector2(-90, -45), 140, Palette.Hand);
        hand.GameObject.AddComponent<Bob>();
        AddKeyHint(world, hand.Transform, capAt);
        hand.GameObject.SetActive(false);
    }

    /// <summary>The first level's lesson: a hand on FIGHT and a line above it.</summary>
    static GameObject FightHint(World world, GameObject fight)
    {
        var hint = Node(world, "fight_hint", fight.Transform, Center, Vector2.Zero, new Vector2(320, 170));
        // In the strip between the last row of cells and the button, over no cell.
        var line = Label(world, "txt_hint", hint.Transform, Center, new Vector2(0, 108), new Vector2(760, 44), "Press FIGHT to start the battle!", 36, Palette.TextLight);
        line.RaycastTarget = false;
        var hand = Icon(world, "hand", hint.Transform, new Vector2(110, -30), 150, Palette.Hand);
        hand.GameObject.AddComponent<Bob>();
        AddKeyHint(world, hand.Transform, new Vector2(125, -10));
        hint.SetActive(false);
        return hint;
    }

    /// <summary>A key cap beside the hand, naming the key that presses its button (Enter, or A on a pad).</summary>
    public static KeyHint AddKeyHint(World world, Transform hand, Vector2 at)
    {
        var cap = Panel(world, "key_hint", hand, Center, at, new Vector2(150, 76), KeyCap);
        cap.RaycastTarget = false;
        var label = Label(world, "label", cap.Transform, Center, new Vector2(0, 3), new Vector2(140, 66), "Enter", 40, Palette.TextDark, outline: false);
        var hint = hand.GameObject.AddComponent<KeyHint>();
        hint.cap = cap.GameObject;
        hint.label = label;
        cap.GameObject.SetActive(false);
        return hint;
    }

    static readonly Sprite KeyCap = Palette.Rounded("key_cap", Color.FromHex(0xFFF6DE), Color.FromHex(0x5A3A1A), 18f);

    /// <summary>A glowing arrow lying above the board from one cell to another.</summary>
    static GameObject BoardArrow(World world, string name, Vector3 from, Vector3 to)
    {
        var root = world.CreateObject(name);
        var dir = to - from;
        float length = new Vector2(dir.X, dir.Z).Length();
        root.Transform.Position = (from + to) / 2f + new Vector3(0f, 1.4f, 0f);
        root.Transform.EulerAngles = new Vector3(0f, Euler.YawTowards(from, to), 0f);
        var color = Color.FromHex(0xFFE14D);
        var shaft = world.CreateObject("shaft", root.Transform);
        shaft.Transform.LocalScale = new Vector3(0.35f, 0.12f, length - 1.1f);
        shaft.Transform.LocalPosition = new Vector3(0f, 0f, -0.45f);
        var mesh = shaft.AddComponent<MeshRenderer>();
        mesh.Color = color;
        mesh.Emission = color.Scaled(0.45f);
        var head = world.CreateObject("head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0f, length / 2f - 0.55f);
        head.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        head.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.2f);
        var tip = head.AddComponent<MeshRenderer>();
        tip.Shape = PrimitiveShape.Cone;
        tip.Color = color;
        tip.Emission = color.Scaled(0.45f);
        var arrow = root.AddComponent<LessonArrow>();
        arrow.shaft = shaft.Transform;
        arrow.head = head.Transform;
        root.SetActive(false);
        return root;
    }
}

/// <summary>Dims the whole screen except over the first shown target, which stays usable, and its key cap.</summary>
public sealed class SpotlightOverlay : Behaviour
{
    /// <summary>Two holes cut the screen into at most five bands of at most three panes, nine in all.</summary>
    public const int PaneCount = 9;
    const float Margin = 16f;
    /// <summary>Narrower round the cap, which stands close beside the last row's cells.</summary>
    const float CapMargin = 8f;

    public List<RectTransform> targets = new();
    public List<RectTransform> panes = new();
    readonly UiRect[] holes = new UiRect[2];
    readonly float[] edges = new float[6];

    protected override void Update()
    {
        var target = targets.Find(t => t.GameObject.ActiveInHierarchy);
        var canvas = GetComponent<RectTransform>()!.Size;
        int count = 1;
        holes[0] = Grow(target != null ? target.GetCanvasRect() : new UiRect(canvas.X / 2, canvas.Y / 2, 0, 0), Margin);
        // The key cap beside the button's hand is lit with it, in a hole of its own: one box round both
        // would light the corner of a cell between them.
        if (target?.GameObject.GetComponentInChildren<KeyHint>() is { } hint && hint.cap.ActiveInHierarchy
            && hint.cap.GetComponent<RectTransform>() is { } cap)
            holes[count++] = Grow(cap.GetCanvasRect(), CapMargin);

        // Horizontal bands at every hole's top and bottom; in each band the panes fill the gaps between the holes crossing it.
        int n = 0;
        edges[n++] = 0f;
        edges[n++] = canvas.Y;
        for (int i = 0; i < count; i++) { edges[n++] = Math.Clamp(holes[i].Y, 0f, canvas.Y); edges[n++] = Math.Clamp(holes[i].YMax, 0f, canvas.Y); }
        Array.Sort(edges, 0, n);
        int p = 0;
        for (int e = 0; e + 1 < n; e++)
        {
            float y0 = edges[e], y1 = edges[e + 1];
            if (y1 <= y0) continue;
            float x = 0f;
            while (true)
            {
                // The leftmost hole in this band that starts at or after x.
                int next = -1;
                for (int i = 0; i < count; i++)
                    if (holes[i].Y <= y0 && holes[i].YMax >= y1 && holes[i].XMax > x && (next < 0 || holes[i].X < holes[next].X)) next = i;
                float until = next < 0 ? canvas.X : MathF.Max(x, holes[next].X);
                if (until > x && p < panes.Count) Place(panes[p++], x, y0, until, y1);
                if (next < 0) break;
                x = MathF.Max(x, holes[next].XMax);
            }
        }
        for (; p < panes.Count; p++) Place(panes[p], 0f, 0f, 0f, 0f);
    }

    static UiRect Grow(UiRect r, float m) => new(r.X - m, r.Y - m, r.Width + 2 * m, r.Height + 2 * m);

    static void Place(RectTransform pane, float x0, float y0, float x1, float y1)
    {
        pane.AnchorMin = pane.AnchorMax = new Vector2(0f, 1f);
        pane.Pivot = new Vector2(0f, 1f);
        pane.AnchoredPosition = new Vector2(x0, -y0);
        pane.SizeDelta = new Vector2(MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>A gentle up-and-down that draws the eye.</summary>
public sealed class Bob : Behaviour
{
    public bool worldSpace;
    public float amplitude = 18f, speed = 4f;
    Vector3 restWorld;
    Vector2 restUi;
    float t;

    protected override void OnEnable()
    {
        t = 0;
        if (worldSpace) restWorld = Transform.LocalPosition;
        else if (GetComponent<RectTransform>() is { } rect) restUi = rect.AnchoredPosition;
    }

    protected override void Update()
    {
        t += World.Clock.UnscaledDeltaTime;
        float s = MathF.Sin(t * speed);
        if (worldSpace) Transform.LocalPosition = restWorld + new Vector3(0f, s * 0.25f, 0f);
        else if (GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = restUi + new Vector2(s * amplitude * 0.5f, s * amplitude);
    }
}
