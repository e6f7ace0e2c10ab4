/*
 * Drives the ad SDK through its events. Setup stores the ids, Init starts the SDK, and
 * OnSdkInitialized subscribes the load and display handlers and requests the first ads. For
 * interstitials and rewarded videos, a close or failed display starts the next load, and a failed
 * load schedules a retry. The switcher sets onRewardedVideoSuccess and onRewardedVideoFail before
 * a show; rewarded, rewardedOutcomePending and lateRewardWait decide which one runs. With
 * isApplyInterBackupForVideo set, the interstitial's close or display failure answers the request
 * instead.
 */
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Game;
using BeastsAndBows.Sdks.Ads;
using BeastsAndBows.Sdks.Analytics;

namespace VMediation;

/// <summary>
/// The one adapter: drives the ad mediation SDK, keeps one interstitial and one rewarded video
/// loaded, retries failed loads with a growing delay, decides when a video counts as watched and
/// reports every paid impression to analytics.
/// </summary>
public class VMediation_AdapterMAX : VMediation_Adapter
{
    /// <summary>How long a video's outcome waits for a reward that a network reports after the video closed.</summary>
    public const float LateRewardWait = 0.5f;

    public string MaxSdkKey = "ENTER_MAX_SDK_KEY_HERE";
    public string InterstitialAdUnitId = "ENTER_INTERSTITIAL_AD_UNIT_ID_HERE";
    public string RewardedAdUnitId = "ENTER_REWARD_AD_UNIT_ID_HERE";
    public string RewardedInterstitialAdUnitId = "ENTER_REWARD_INTER_AD_UNIT_ID_HERE";
    public string BannerAdUnitId = "ENTER_BANNER_AD_UNIT_ID_HERE";
    public string MRecAdUnitId = "ENTER_MREC_AD_UNIT_ID_HERE";
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public int rewardedInterstitialRetryAttempt;
    bool _isShowInterBackupForVideoNotAvailable;
    bool _bannerReady;
    public bool rewarded;

    // One outcome per shown video: a stray or doubled SDK event must not pay twice or fail after paying.
    bool rewardedOutcomePending;
    /// <summary>
    /// Runs between a close without a reward and the reported failure; a reward or a new show kills
    /// it.
    /// </summary>
    DelayedCall? lateRewardWait;
    /// <summary>
    /// Filled by Init, which must run before any load, show or readiness query.
    /// </summary>
    AdMediationSdk sdk = null!;

    /// <summary>The wait before the next load after this many failures in a row: 2, 4, 8, 16, 32, then 64 s.</summary>
    public static float RetryDelay(int attempt) => (float)Math.Pow(2, Math.Min(6, attempt));

    /// <summary>
    /// Must run before Init, which passes MaxSdkKey to the SDK; the unit ids are read later, at
    /// each call.
    /// </summary>
    public VMediation_AdapterMAX Setup(string maxSdkKey, string interstitialAdUnitId, string rewardedAdUnitId,
        string rewardedInterstitialAdUnitId, string bannerAdUnitId, string mRecAdUnitId)
    {
        MaxSdkKey = maxSdkKey;
        InterstitialAdUnitId = interstitialAdUnitId;
        RewardedAdUnitId = rewardedAdUnitId;
        RewardedInterstitialAdUnitId = rewardedInterstitialAdUnitId;
        BannerAdUnitId = bannerAdUnitId;
        MRecAdUnitId = mRecAdUnitId;
        return this;
    }

    public override void Init(bool isShowInterBackupForVideoNotAvailable)
    {
        sdk = GameServices.Of(World).Ads;
        sdk.AttachTo(World);
        // Subscribed before InitializeSdk so the event is caught even if it is raised during that
        // call.
        sdk.Initialized += OnSdkInitialized;
        sdk.SetSdkKey(MaxSdkKey);
        sdk.InitializeSdk();
        this.isShowInterBackupForVideoNotAvailable = isShowInterBackupForVideoNotAvailable;
        sdk.Interstitial.RevenuePaid += OnAdRevenuePaidEvent;
        sdk.Rewarded.RevenuePaid += OnAdRevenuePaidEvent;
        sdk.Banner.RevenuePaid += OnAdRevenuePaidEvent;
        sdk.MRec.RevenuePaid += OnAdRevenuePaidEvent;
    }

    void OnSdkInitialized()
    {
        // The SDK may finish after this component was destroyed; then no handlers are added and no
        // ads are requested.
        if (!Alive) return;
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    void InitializeInterstitialAds()
    {
        sdk.Interstitial.Loaded += OnInterstitialLoadedEvent;
        sdk.Interstitial.LoadFailed += OnInterstitialFailedEvent;
        sdk.Interstitial.DisplayFailed += InterstitialFailedToDisplayEvent;
        sdk.Interstitial.Hidden += OnInterstitialDismissedEvent;
        // Requested only after the handlers are attached, so the first result is not missed and a
        // failure starts the retries.
        LoadInterstitial();
    }

    void InitializeRewardedAds()
    {
        sdk.Rewarded.Loaded += OnRewardedAdLoadedEvent;
        sdk.Rewarded.LoadFailed += OnRewardedVideoFailed;
        sdk.Rewarded.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        sdk.Rewarded.Hidden += OnRewardedAdDismissedEvent;
        sdk.Rewarded.ReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedVideo();
    }

    void InitializeBannerAds()
    {
        sdk.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        // The colour is read once here, so it has to be set before the SDK is ready; AdsAdapter
        // sets it before calling the switcher's Setup.
        sdk.SetBannerBackgroundColor(BannerAdUnitId, bannerBackgroundColor);
        sdk.Banner.Loaded += OnBannerAdLoadedEvent;
        sdk.Banner.LoadFailed += OnBannerAdLoadFailedEvent;
    }

    public override bool isShowInterBackupForVideoNotAvailable
    {
        get => _isShowInterBackupForVideoNotAvailable;
        set => _isShowInterBackupForVideoNotAvailable = value;
    }

    // ---- banner ----

    public override bool bannerReady { get => _bannerReady; set => _bannerReady = value; }
    /// <summary>
    /// Nothing to request: InitializeBannerAds creates the banner, and its load events update
    /// bannerReady.
    /// </summary>
    public override void LoadBanner() { }
    public override void ShowBanner() => sdk.ShowBanner(BannerAdUnitId);
    public override void HideBanner() => sdk.HideBanner(BannerAdUnitId);

    void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) => bannerReady = true;
    void OnBannerAdLoadFailedEvent(string adUnitId, AdError error) => bannerReady = false;

    // ---- interstitial ----

    public override bool interstitialReady { get => sdk.IsInterstitialReady(InterstitialAdUnitId); set { } }
    public override void LoadInterstitial() => sdk.LoadInterstitial(InterstitialAdUnitId);

    public override void ShowInterstitial(string where, int maxLevel)
    {
        if (interstitialReady) sdk.ShowInterstitial(InterstitialAdUnitId);
    }

    public override void onInterstitialReady() { }
    public override void onInterstitialClose() { }

    void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => interstitialRetryAttempt = 0;

    void OnInterstitialFailedEvent(string adUnitId, AdError error)
    {
        // Counted before the delay is computed, so the first failure waits 2 s and the second 4 s;
        // a successful load sets the count back to 0.
        interstitialRetryAttempt++;
        World.Tweens.DelayedCall(RetryDelay(interstitialRetryAttempt), this, static ads => ads.LoadInterstitial(), realTime: false, target: this);
    }

    void InterstitialFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        LoadInterstitial();
        // A stand-in that never showed must not stay marked: the next ordinary interstitial would pay the old request.
        if (isApplyInterBackupForVideo)
        {
            isApplyInterBackupForVideo = false;
            onRewardedVideoFail?.Invoke();
        }
    }

    void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        LoadInterstitial();
        if (isApplyInterBackupForVideo)
        {
            // Cleared before the callback: the callback may request another video, and clearing
            // afterwards would wipe a mark set by that new request.
            isApplyInterBackupForVideo = false;
            onRewardedVideoSuccess?.Invoke();
        }
    }

    // ---- rewarded video ----

    public override bool rewardedVideoReady { get => sdk.IsRewardedAdReady(RewardedAdUnitId); set { } }
    public override void LoadRewardedVideo() => sdk.LoadRewardedAd(RewardedAdUnitId);

    public override void ShowRewardedVideo(string where, int maxLevel)
    {
        if (rewardedVideoReady)
        {
            rewarded = false;
            rewardedOutcomePending = true;
            // The old wait tests the same rewardedOutcomePending flag, now true again for the new
            // video, so left running it would report a failure for a video still playing.
            lateRewardWait?.Kill();
            sdk.ShowRewardedAd(RewardedAdUnitId);
        }
        else
        {
            // Nothing was shown, so no outcome is left pending and the failure is reported at
            // once.
            onRewardedVideoFail?.Invoke();
        }
    }

    /// <summary>
    /// Pays only for a video that has its reward and is still unsettled, so a second reward event
    /// finds rewardedOutcomePending false and returns.
    /// </summary>
    public override void OnRewardedVideoCheck()
    {
        if (!rewarded || !rewardedOutcomePending) return;
        // Settled before the callback, which may show another video; settling afterwards would
        // clear the new video's pending outcome.
        SettleRewarded();
        onRewardedVideoSuccess?.Invoke();
    }

    void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => rewardedRetryAttempt = 0;

    void OnRewardedVideoFailed(string adUnitId, AdError error)
    {
        rewardedRetryAttempt++;
        World.Tweens.DelayedCall(RetryDelay(rewardedRetryAttempt), this, static ads => ads.LoadRewardedVideo(), realTime: false, target: this);
    }

    void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        // Requests a replacement whether or not an outcome is still pending.
        LoadRewardedVideo();
        // The caller hears that nothing was shown instead of waiting for ever.
        if (rewardedOutcomePending)
        {
            SettleRewarded();
            onRewardedVideoFail?.Invoke();
        }
    }

    void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        rewarded = true;
        OnRewardedVideoCheck();
    }

    /// <summary>
    /// A reward that came before the close has already been paid, so only the next load starts. A
    /// reward 0.3 s after the close settles the outcome and kills the wait, giving a success. With
    /// no reward after 0.5 s the failure is reported, and a reward at 0.8 s is then ignored because
    /// nothing is pending.
    /// </summary>
    void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        if (!rewarded && rewardedOutcomePending)
        {
            // Closed before its reward: a failure, unless the reward is only late (some networks report it after the close).
            lateRewardWait = World.Tweens.DelayedCall(LateRewardWait, () =>
            {
                if (!rewardedOutcomePending) return;
                SettleRewarded();
                onRewardedVideoFail?.Invoke();
            }, realTime: true, target: this);
        }
        LoadRewardedVideo();
    }

    /// <summary>
    /// Ends the current video's outcome; callers run it before their callback, so one video gives
    /// either a success or a failure.
    /// </summary>
    void SettleRewarded()
    {
        rewardedOutcomePending = false;
        lateRewardWait?.Kill();
        lateRewardWait = null;
    }

    // ---- revenue ----

    void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        // Serves interstitial, rewarded, banner and MRec revenue alike; a null network, unit or
        // placement is sent as empty text.
        GameServices.Of(World).Analytics.LogEvent("ad_impression",
            AnalyticsParameter.Of("ad_platform", "AppLovin"),
            AnalyticsParameter.Of("ad_source", adInfo.NetworkName ?? ""),
            AnalyticsParameter.Of("ad_unit_name", adInfo.AdUnitIdentifier ?? ""),
            AnalyticsParameter.Of("ad_format", adInfo.Placement ?? ""),
            AnalyticsParameter.Of("value", adInfo.Revenue),
            AnalyticsParameter.Of("currency", "USD"));
    }

    bool Alive => BeastsAndBows.Engine.Scene.Component.IsAlive(this);
}
