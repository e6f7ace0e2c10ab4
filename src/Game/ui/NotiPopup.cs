using System.Numerics;
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>The toast: a one-line banner that slides up in a success or failure colour and goes after 1.5 s.</summary>
public class NotiPopup : Behaviour
{
    public Text txtNoti = null!;
    public RectTransform main = null!;
    public Color successColor = new(0.55f, 1f, 0.45f, 1f);
    public Color failColor = new(1f, 0.45f, 0.4f, 1f);
    public Tween? tweenDelay;
    /// <summary>Where the toast shows over the board, and where while a popup is open: below every popup's controls.</summary>
    public Vector2 boardPosition = new(0, 200);
    public Vector2 popupPosition = new(0, -860);

    public void ShowNoti(string noti, bool success)
    {
        SoundControl.instance?.PlayShot(SoundControl.instance.click, 1f);
        if (World.Device.Platform != PlatformKind.Android && noti.Contains("outfit")) noti = noti.Replace("outfit", "character");
        GameObject.SetActive(true);
        main.KillTweens();
        Place();
        main.AnchoredPosition = Vector2.Zero;
        main.TweenAnchorPosY(100f, 1.2f);
        txtNoti.Content = noti;
        txtNoti.Color = success ? successColor : failColor;
        tweenDelay?.Kill();
        tweenDelay = World.Tweens.DelayedCall(1.5f, () => GameObject.SetActive(false), realTime: true, target: this);
    }

    // A popup may open while the toast is up (M, then Esc): it moves out of the popup's way at once.
    protected override void Update() => Place();

    void Place()
    {
        var root = GameObject.GetComponent<RectTransform>();
        if (root != null) root.AnchoredPosition = World.FindFirst<Popup>() != null ? popupPosition : boardPosition;
    }

    public void ShowAdsNotAvailable() => ShowNoti("Load failed! Please try again", false);

    protected override void OnDestroy() => tweenDelay?.Kill();
}
