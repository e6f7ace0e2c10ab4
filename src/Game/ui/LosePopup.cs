namespace BeastsAndBows.Game;

/// <summary>The loss screen's way back: the same level again.</summary>
public class LosePopup : Popup
{
    public void Retry()
    {
        SoundControl.instance?.PlayShot(SoundControl.instance.click, 1f);
        AdsAdapter.instance?.ShowInterstitial();
        World.Tweens.DelayedCall(0.1f, () => World.LoadScene(GameSetup.GameSceneIndex), realTime: true);
    }
}
