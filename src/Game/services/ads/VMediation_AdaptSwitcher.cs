using BeastsAndBows.Game;

namespace VMediation;

/// <summary>Creates the adapter once, forwards every request to it, and lets an interstitial stand in for a missing video.</summary>
public static class VMediation_AdaptSwitcher
{
    public static VMediation_Adapter? adapter;

    // Before set-up (or after its world ended) there is no adapter: requests are skipped, not crashed on.
    static VMediation_Adapter? Live => Liveness.IsAliveIn(adapter, RunningGame.World) ? adapter : null;

    public static void Setup(bool isShowInterBackupForVideoNotAvailable) => SetupMAX(isShowInterBackupForVideoNotAvailable);

    /// <summary>No guard: a second call makes a second adapter object. The ads facade calls it once per run.</summary>
    public static void SetupMAX(bool isShowInterBackupForVideoNotAvailable)
    {
        var world = RunningGame.CurrentWorld;
        var go = world.CreateObject("[VMediation] MAX");
        var max = go.AddComponent<VMediation_AdapterMAX>();
        world.DontDestroyOnLoad(go);
        var s = GameServices.Of(world).Mediation;
        max.Setup(s.MaxSdkKey, s.InterstitialAdUnitId, s.RewardedAdUnitId, s.RewardedInterstitialAdUnitId, s.BannerAdUnitId, s.MRecAdUnitId);
        adapter = max;
        adapter.Init(isShowInterBackupForVideoNotAvailable);
    }

    public static bool IsBannerReady => Live?.bannerReady ?? false;
    public static void LoadBanner() => Live?.LoadBanner();
    public static void ShowBanner() => Live?.ShowBanner();
    public static void HideBanner() => Live?.HideBanner();

    public static bool IsInterstitialReady => Live?.interstitialReady ?? false;
    public static void ShowInterstitial(string where, int maxLevel) => Live?.ShowInterstitial(where, maxLevel);
    public static void LoadInterstitial() => Live?.LoadInterstitial();

    public static bool IsRewardedVideoReady => Live?.rewardedVideoReady ?? false;

    /// <summary>A video when one is ready; else, with the backup on, an interstitial whose closing counts as watched; else a failure at once.</summary>
    public static void ShowRewardedVideo(Action? onComplete, Action? onFail, string where, int maxLevel)
    {
        var adapter = Live;
        if (adapter == null)
        {
            onFail?.Invoke();
            return;
        }
        adapter.onRewardedVideoSuccess = onComplete;
        adapter.onRewardedVideoFail = onFail;
        if (adapter.rewardedVideoReady)
        {
            adapter.isApplyInterBackupForVideo = false;
            adapter.ShowRewardedVideo(where, maxLevel);
        }
        else if (adapter.isShowInterBackupForVideoNotAvailable)
        {
            if (adapter.interstitialReady)
            {
                adapter.isApplyInterBackupForVideo = true;
                adapter.ShowInterstitial(where, maxLevel);
            }
            else
            {
                adapter.isApplyInterBackupForVideo = false;
                onFail?.Invoke();
            }
        }
        else
        {
            // Without the backup a missing video is a plain failure.
            adapter.isApplyInterBackupForVideo = false;
            onFail?.Invoke();
        }
    }

    public static void LoadRewardedVideo() => Live?.LoadRewardedVideo();
}
