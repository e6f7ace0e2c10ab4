using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Game;

/// <summary>
/// The focus ring of keys and gamepads: it steps through the buttons that a click could press right now
/// (those on top: the popup's, or the board's, and during a lesson only the one the hand shows), and
/// Enter presses the one it is on through the same click a pointer gives.
/// </summary>
public class InterfaceFocus : Behaviour
{
    public static InterfaceFocus? instance;
    /// <summary>Where the focus starts when a screen comes up: the claim, the result's next, the fight.</summary>
    public static readonly string[] Preferred = { "btn_claim", "btn_next", "btn_next_lose_lv3", "btn_retry", "btn_ok", "btn_start" };
    public static readonly Color Look = Color.FromHex(0xFFB300);

    public Image ring = null!;
    public Button? focused;
    /// <summary>True while the keys work the buttons of the board (after Tab); in a popup they always do.</summary>
    public bool engaged;

    readonly List<Button> pressable = new();
    // Until the player moves the focus, it keeps to the screen's starting button as buttons come and go.
    bool chosen;
    Popup? screen;
    bool screenKnown;

    public static InterfaceFocus Build(World world, Transform canvas)
    {
        var node = SceneUi.Fill(world, "focus", canvas);
        var focus = node.AddComponent<InterfaceFocus>();
        var sprite = new Sprite("focus_ring", SpriteShape.RoundedRectangle, new Color(1f, 1f, 1f, 0f)) { OutlineColor = Look, OutlineWidth = 13f, CornerRadius = 36f };
        focus.ring = SceneUi.Panel(world, "ring", node.Transform, SceneUi.Center, Vector2.Zero, new Vector2(100, 100), sprite);
        focus.ring.RaycastTarget = false;
        focus.ring.GameObject.SetActive(false);
        return focus;
    }

    protected override void Awake() => instance = this;

    KeyHint? lesson;
    Button? lessonSeen;

    /// <summary>A lesson's hand came up: its button is where the ring and Enter go.</summary>
    public void ShowLesson(KeyHint hint) => lesson = hint;

    /// <summary>The button a lesson's hand shows right now, or null.</summary>
    public Button? LessonButton => lesson is { IsActiveAndEnabled: true } ? lesson.GetComponentInParent<Button>() : null;

    /// <summary>The buttons a click could press now, top to bottom and left to right.</summary>
    public IReadOnlyList<Button> Pressable()
    {
        pressable.Clear();
        var ui = World.Ui;
        var buttons = ui.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.IsActiveAndEnabled || !b.IsInteractable()) continue;
            var rect = b.GetComponent<RectTransform>();
            if (rect == null || rect.RootCanvas is not { IsWorldSpace: false }) continue;
            if (ui.ClickTargetAt(rect.GetScreenRect().Center) != b.GameObject) continue;
            pressable.Add(b);
        }
        pressable.Sort(readingOrder);
        return pressable;
    }

    static readonly Comparison<Button> readingOrder = ReadingOrder;

    static int ReadingOrder(Button a, Button b)
    {
        var ra = a.GetComponent<RectTransform>()!.GetCanvasRect().Center;
        var rb = b.GetComponent<RectTransform>()!.GetCanvasRect().Center;
        // Buttons within a row's height of each other are one row, read left to right.
        if (MathF.Abs(ra.Y - rb.Y) > 60f) return ra.Y.CompareTo(rb.Y);
        return ra.X.CompareTo(rb.X);
    }

    /// <summary>Tab, Shift+Tab, the shoulders, or the d-pad in a popup: the next or the previous button.</summary>
    public void Move(int step)
    {
        var list = Pressable();
        if (list.Count == 0) { focused = null; return; }
        int at = focused == null ? -1 : IndexOf(list, focused);
        // A faint ring on the board's buttons first lights up where it is; the next Tab moves it.
        bool wake = !Bright && at >= 0;
        engaged = true;
        chosen = true;
        Bright = true;
        // Tab may bring the ring to an ad's button, where it would not go by itself.
        if (at < 0) { focused = Start(list) ?? list[step > 0 ? 0 : list.Count - 1]; return; }
        if (wake) return;
        focused = list[((at + step) % list.Count + list.Count) % list.Count];
    }

    /// <summary>Enter: presses the focused button if a click could press it now. False when there was none.</summary>
    public bool Press()
    {
        var list = Pressable();
        if (!chosen || focused == null || IndexOf(list, focused) < 0) focused = list.Count > 0 ? Start(list) : null;
        if (focused == null) return false;
        World.Ui.Click(focused.GameObject);
        return true;
    }

    /// <summary>Presses one named button, as a shortcut does, only when a click could press it now.</summary>
    public bool PressIfPressable(GameObject? button)
    {
        if (button == null || button.IsDestroyed) return false;
        var b = button.GetComponent<Button>();
        if (b == null || IndexOf(Pressable(), b) < 0) return false;
        World.Ui.Click(button);
        return true;
    }

    static int IndexOf(IReadOnlyList<Button> list, Button b)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == b) return i;
        return -1;
    }

    /// <summary>Where the focus goes by itself: never onto a button that opens an ad, so null when only those are left.</summary>
    Button? Start(IReadOnlyList<Button> list)
    {
        var shown = LessonButton;
        if (shown != null && IndexOf(list, shown) >= 0) return shown;
        foreach (var name in Preferred)
            for (int i = 0; i < list.Count; i++)
                if (list[i].GameObject.Name == name && !OpensAd(list[i])) return list[i];
        for (int i = 0; i < list.Count; i++)
            if (!OpensAd(list[i])) return list[i];
        return null;
    }

    static bool OpensAd(Button b) => b.GetComponent<AdOffer>() != null;

    /// <summary>The ring shows for keys and pads: always in a popup, on the board once Tab brought it there.</summary>
    public bool Showing => ring != null && ring.GameObject.ActiveSelf;

    /// <summary>True while Enter would press the ring's button (it is faint while the keys work the cells).</summary>
    public bool Bright { get; private set; }

    protected override void Update()
    {
        if (World.Keyboard.LastDevice == InputDevice.Pointer)
        {
            // The mouse's frames cost nothing here; the next key starts the focus afresh.
            if (ring.GameObject.ActiveSelf) ring.GameObject.SetActive(false);
            screenKnown = false;
            focused = null;
            chosen = false;
            return;
        }
        var top = KeyboardShortcuts.instance?.TopMostPopup();
        var shownNow = LessonButton;
        if (!screenKnown || top != screen || shownNow != lessonSeen)
        {
            lessonSeen = shownNow;
            // A new screen on top: the focus starts again where it makes sense there.
            screen = top;
            screenKnown = true;
            focused = null;
            chosen = false;
        }
        // Which buttons a click could press changes with screens and lessons, not every frame: a few times a second is enough.
        var list = focused == null || !focused.IsActiveAndEnabled || World.Clock.FrameCount % 6 == 0 ? Pressable() : pressable;
        if (!chosen || focused == null || IndexOf(list, focused) < 0) focused = list.Count > 0 ? Start(list) : null;
        bool show = focused != null;
        if (ring.GameObject.ActiveSelf != show) ring.GameObject.SetActive(show);
        if (!show) return;
        var rect = focused!.GetComponent<RectTransform>()!.GetCanvasRect();
        var own = ring.GetComponent<RectTransform>()!;
        own.SizeDelta = rect.Size + new Vector2(30f, 30f);
        own.SetCanvasPosition(rect.Center);
        Transform.SetAsLastSibling();
        // Bright and breathing where Enter goes; faint on the board's buttons while the keys work the cells.
        Bright = engaged || top != null || BoardCursor.instance is not { } cursor || !cursor.TakesEnter;
        float pulse = 0.8f + 0.2f * MathF.Sin((float)World.Clock.RealtimeSinceStartup * 6f);
        ring.Color = Color.White with { A = Bright ? pulse : 0.4f };
    }
}
