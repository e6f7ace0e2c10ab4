using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>Three switches: sound, music and vibration. Child 0 of each is its on look, child 1 its off look.</summary>
public class SettingPopup : Popup
{
    public Transform sound = null!, music = null!, vibrate = null!;

    protected override void OnEnable()
    {
        SoundControl.instance?.PlayShot(SoundControl.instance.click, 1f);
        // The facade hands this straight to the mediation layer, which it has set up by now.
        var ads = AdsAdapter.instance;
        if (IsAlive(ads)) ads!.ShowBanner();
        var hub = UIController.instace;
        if (!IsAlive(hub)) return;
        Refresh(sound, hub!.sound);
        Refresh(music, hub.music);
        Refresh(vibrate, hub.vibrate);
    }

    static void Refresh(Transform toggle, int value)
    {
        if (toggle == null || toggle.ChildCount < 2) return;
        toggle.GetChild(0).GameObject.SetActive(value == 1);
        toggle.GetChild(1).GameObject.SetActive(value != 1);
    }

    public void Sound()
    {
        var hub = UIController.instace!;
        hub.sound = hub.sound == 1 ? 0 : 1;
        Refresh(sound, hub.sound);
        SoundControl.instance?.ChangeSoundVolume();
        SoundControl.instance?.PlayShot(SoundControl.instance.click, 1f);
    }

    public void Music()
    {
        var hub = UIController.instace!;
        hub.music = hub.music == 1 ? 0 : 1;
        Refresh(music, hub.music);
        SoundControl.instance?.ChangeMusicVolume();
        SoundControl.instance?.PlayShot(SoundControl.instance.click, 1f);
    }

    /// <summary>The vibration switch has no setting behind it.</summary>
    public void Vibrate() { }
}
