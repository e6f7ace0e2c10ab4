using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>
/// Stops the game's time: while the player has paused it (P, or the window lost the keyboard focus),
/// with a "Paused" plate over the game that a click or P takes away, while a full-screen ad covers the
/// game (as a video that takes a phone's screen does), and while the settings are open during a battle.
/// Real-time calls go on; popups that come due meanwhile wait for the end of the pause.
/// </summary>
public class PauseControl : Behaviour
{
    public static PauseControl? instance;
    /// <summary>The plate over the game while the player has paused it; a click on it goes on.</summary>
    public GameObject paused_plate = null!;
    bool userPaused;

    /// <summary>True while the player has paused the game.</summary>
    public static bool IsPaused => IsAlive(instance) && instance!.userPaused;

    /// <summary>True while a full-screen ad covers the game.</summary>
    public static bool IsAdOnScreen => IsAlive(instance) && instance!.AdOnScreen();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        World.Clock.TimeScale = 1f;
    }

    public void TogglePause() => SetPaused(!userPaused);

    /// <summary>The window lost the keyboard focus: pause, as a desktop game does.</summary>
    public void PauseForFocus() => SetPaused(true);

    public void SetPaused(bool paused)
    {
        userPaused = paused;
        Apply();
    }

    protected override void Update() => Apply();

    void Apply()
    {
        if (paused_plate != null && paused_plate.ActiveSelf != userPaused) paused_plate.SetActive(userPaused);
        World.Clock.TimeScale = userPaused || AdOnScreen() || SettingsOverBattle() ? 0f : 1f;
    }

    bool AdOnScreen() => World.Services.Find<GameServices>()?.Ads.Showing != null;

    static bool SettingsOverBattle()
    {
        var hub = UIController.instace;
        var lc = LevelControl.instance;
        return IsAlive(hub) && IsAlive(hub!.SettingPopup) && hub.SettingPopup!.GameObject.ActiveSelf
            && IsAlive(lc) && lc!.IsBattleStarted && lc.winstatus == winstatus.none;
    }
}
