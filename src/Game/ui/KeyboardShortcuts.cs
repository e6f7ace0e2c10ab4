using BeastsAndBows.Engine.Input;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>
/// The desktop's keys: Esc closes the top-most popup (or opens the settings when none is open), M
/// switches the sound, Space presses the fight button while it is shown, P pauses and goes on. Each key does what the
/// matching click would, so the game's own rules (tutorial, sounds, profile) still apply.
/// </summary>
public class KeyboardShortcuts : Behaviour
{
    public const string Hints = "Esc close  ·  Space fight  ·  P pause  ·  M sound  ·  F11 full screen";

    readonly List<UiDrawItem> drawList = new();

    protected override void Update()
    {
        var keys = World.Keyboard;
        if (!keys.AnyPressed) return;
        if (keys.WasPressed(Key.P)) PauseControl.instance?.TogglePause();
        // Paused, the game waits: only P (above) and the sound switch do anything.
        if (keys.WasPressed(Key.M)) ToggleSound();
        if (PauseControl.IsPaused) return;
        if (keys.WasPressed(Key.Escape)) Escape();
        if (keys.WasPressed(Key.Space)) PressStart();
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

    /// <summary>Presses the fight button, only while it is shown and no popup covers it.</summary>
    public void PressStart()
    {
        var lc = LevelControl.instance;
        if (!IsAlive(lc) || lc!.btn_start == null || !lc.btn_start.ActiveInHierarchy) return;
        if (TopMostPopup() != null) return;
        var button = lc.btn_start.GetComponent<Button>();
        if (button == null) lc.StartBattle();
        else if (button.IsInteractable()) button.OnClick.Invoke();
    }
}
