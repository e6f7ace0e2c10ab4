using BeastsAndBows.Engine.Input;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>
/// The desktop's keys and gamepad buttons, as the key table binds them: the board cursor, the focus ring
/// and the shortcuts. Each does what the matching click would (a shortcut presses its button only when a
/// click could), so the game's own rules (tutorial, sounds, profile) still apply.
/// </summary>
public class KeyboardShortcuts : Behaviour
{
    public static KeyboardShortcuts? instance;

    readonly List<UiDrawItem> drawList = new();

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        var keys = World.Keyboard;
        if (!keys.AnyPressed) return;
        if (KeyBindings.WasPressed(keys, KeyAction.Pause)) PauseControl.instance?.TogglePause();
        // Paused, the game waits: only the pause key (above) and the sound switch do anything.
        if (PauseControl.IsPaused)
        {
            if (KeyBindings.WasPressed(keys, KeyAction.Sound)) ToggleSound();
            return;
        }
        var popup = TopMostPopup();
        var cursor = BoardCursor.instance;
        var focus = InterfaceFocus.instance;

        if (KeyBindings.WasPressed(keys, KeyAction.NextButton))
            focus?.Move(keys.WasPressed(Key.PadLeftShoulder) || (keys.WasPressed(Key.Tab) && keys.IsDown(Key.Shift)) ? -1 : 1);
        var (dx, dy) = KeyBindings.Direction(keys);
        if (dx != 0 || dy != 0)
        {
            // In a popup the arrows walk its buttons; on the board they walk the cells.
            if (popup != null) focus?.Move(dx + -dy > 0 ? 1 : -1);
            else cursor?.Step(dx, dy);
        }
        if (KeyBindings.WasPressed(keys, KeyAction.Press)) Press(popup, cursor, focus);
        if (KeyBindings.WasPressed(keys, KeyAction.Back) && !(cursor?.PutBack() ?? false)) Escape();
        if (KeyBindings.WasPressed(keys, KeyAction.Sound)) ToggleSound();
        if (popup != null || focus == null) return;
        var lc = LevelControl.instance;
        var hub = UIController.instace;
        if (KeyBindings.WasPressed(keys, KeyAction.Fight) && IsAlive(lc)) focus.PressIfPressable(lc!.btn_start);
        if (KeyBindings.WasPressed(keys, KeyAction.BuyAnimal) && IsAlive(lc)) _ = focus.PressIfPressable(lc!.buy_animal) || focus.PressIfPressable(lc.notbuy_animal);
        if (KeyBindings.WasPressed(keys, KeyAction.BuyHuman) && IsAlive(lc)) _ = focus.PressIfPressable(lc!.buy_human) || focus.PressIfPressable(lc.notbuy_human);
        if (KeyBindings.WasPressed(keys, KeyAction.Remove) && IsAlive(hub)) focus.PressIfPressable(hub!.deleting?.Transform.Parent?.GameObject);
        if (KeyBindings.WasPressed(keys, KeyAction.Book) && IsAlive(hub)) focus.PressIfPressable(hub!.btn_dictionary?.GameObject);
    }

    /// <summary>Enter: in a popup, or with the ring on the board's buttons, presses the focused one; else works the cell.</summary>
    static void Press(Popup? popup, BoardCursor? cursor, InterfaceFocus? focus)
    {
        bool board = popup == null && cursor != null && cursor.TakesEnter;
        if (board) cursor!.Act();
        else focus?.Press();
    }

    /// <summary>The open popup drawn last, so the one the player sees on top; null when none is open.</summary>
    public Popup? TopMostPopup()
    {
        World.Ui.CollectDrawList(drawList);
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var popup = drawList[i].Graphic.GetComponentInParent<Popup>();
            if (popup != null && popup.GameObject.ActiveInHierarchy) return popup;
        }
        return null;
    }

    /// <summary>Closes the top-most popup through its close button; a popup without one (the result) stays.</summary>
    public void Escape()
    {
        var top = TopMostPopup();
        if (top == null)
        {
            var hub = UIController.instace;
            if (IsAlive(hub)) hub!.ShowSetting();
            return;
        }
        var close = top.main?.Find("btn_close")?.GameObject.GetComponent<Button>();
        if (close != null && close.GameObject.ActiveInHierarchy && close.IsInteractable()) close.OnClick.Invoke();
    }

    /// <summary>Flips the sound switch in the profile; with the settings open it is the switch's own click.</summary>
    public void ToggleSound()
    {
        var hub = UIController.instace;
        if (!IsAlive(hub)) return;
        var settings = hub!.SettingPopup;
        if (IsAlive(settings) && settings!.GameObject.ActiveInHierarchy)
        {
            settings.Sound();
            return;
        }
        hub.sound = hub.sound == 1 ? 0 : 1;
        SoundControl.instance?.ChangeSoundVolume();
        hub.NotiPopup?.ShowNoti(hub.sound == 1 ? "Sound on" : "Sound off", true);
    }
}
