using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>
/// Popups that come due by themselves (the result, the rewards, the prompts) wait their turn: one that
/// comes due while another is open, or while the game is paused or under an ad, opens once the screen is free.
/// </summary>
public partial class UIController
{
    readonly Queue<(Popup Popup, object? Data)> due = new();
    /// <summary>The rating prompt asked for by a result; it opens on the board after it, never over the result. Kept across the reload.</summary>
    public static bool rating_due;

    /// <summary>Opens the popup now if nothing else is open, else once nothing is.</summary>
    public void ShowWhenFree(Popup? popup, object? data)
    {
        if (popup == null) return;
        if (due.Count == 0 && IsScreenFree()) popup.Show(data);
        else due.Enqueue((popup, data));
    }

    /// <summary>The open popup, if any (the toast is not one).</summary>
    public Popup? OpenPopup()
    {
        // Made once the scene has set the popups, so the frame's check allocates nothing.
        popups ??= new Popup?[] { WinPopup, SettingPopup, DailyRewardPopup, DictionaryPopup, NewLevelPopup, GiftPopup, NewMapPopup, RatingPopup, DeletePopup, ShopPopup };
        foreach (var p in popups)
            if (IsAlive(p) && p!.GameObject.ActiveSelf) return p;
        return null;
    }

    Popup?[]? popups;

    bool IsScreenFree() => OpenPopup() == null && !PauseControl.IsPaused && !PauseControl.IsAdOnScreen;

    protected override void Update()
    {
        if (instace != this) return;
        if (due.Count > 0)
        {
            if (IsScreenFree())
            {
                var (popup, data) = due.Dequeue();
                if (IsAlive(popup)) popup.Show(data);
            }
            return;
        }
        if (rating_due && IsScreenFree() && LevelControl.instance is { IsLevelLoaded: true } lc && IsAlive(lc) && !lc.IsBattleStarted)
        {
            rating_due = false;
            ShowWhenFree(RatingPopup, null);
        }
    }
}
