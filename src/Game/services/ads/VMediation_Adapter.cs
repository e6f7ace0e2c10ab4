using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace VMediation;

/// <summary>
/// What every ad-network adapter offers, and the state the switcher shares with it: the callbacks of
/// the latest rewarded request and the mark of an interstitial shown in place of a video.
/// </summary>
public abstract class VMediation_Adapter : Behaviour
{
    /// <summary>Set while an interstitial stands in for a rewarded video that was not ready.</summary>
    public bool isApplyInterBackupForVideo;

    public Action? onRewardedVideoSuccess { get; set; }
    public Action? onRewardedVideoFail { get; set; }

    /// <summary>Given to the banner when it is created.</summary>
    public static Color bannerBackgroundColor = Color.Black;

    public virtual void Init(bool isShowInterBackupForVideoNotAvailable) { }
    public virtual bool isShowInterBackupForVideoNotAvailable { get => false; set { } }
    public virtual bool bannerReady { get => false; set { } }
    public virtual void LoadBanner() { }
    public virtual void ShowBanner() { }
    public virtual void HideBanner() { }
    public virtual bool interstitialReady { get => false; set { } }
    public virtual void LoadInterstitial() { }
    public virtual void ShowInterstitial(string where, int maxLevel) { }
    public virtual void onInterstitialReady() { }
    public virtual void onInterstitialClose() { }
    public virtual bool rewardedVideoReady { get => false; set { } }
    public virtual void LoadRewardedVideo() { }
    public virtual void ShowRewardedVideo(string where, int maxLevel) { }
    public virtual void OnRewardedVideoCheck() { }
}
