using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>The ads facade; the banner requests of the hub reach it. The mediation comes with the ads.</summary>
public class AdsAdapter : Behaviour
{
    public static AdsAdapter? instance;

    protected override void Awake() => instance = this;

    public void ShowBanner() { }

    /// <summary>Until the mediation exists no video can be shown, so every request fails at once.</summary>
    public void ShowRewardedVideo(Action onComplete, Action onFail, string where) => onFail();

    public void ShowInterstitial() { }
}
