using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;

namespace BeastsAndBows.Game;

/// <summary>The base of every popup: a quick scale-in with a click to open, an immediate hide with a click to close.</summary>
public class Popup : Behaviour
{
    public Transform main = null!;

    public virtual void Show(object? data)
    {
        main.LocalScale = new System.Numerics.Vector3(0.2f);
        // In real time: the settings open over a paused battle.
        main.TweenScale(1f, 0.2f).SetUpdate(true);
        GameObject.SetActive(true);
        SoundControl.instance?.PlayShot(SoundControl.instance.click, 1f);
    }

    public virtual void Hide()
    {
        GameObject.SetActive(false);
        SoundControl.instance?.PlayShot(SoundControl.instance.click, 1f);
    }
}

public partial class DeletePopup : Popup { }
