using System.Globalization;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using VMediation;

namespace BeastsAndBows.Game;

/// <summary>
/// The one place the game asks for ads: interstitials between levels (not on the first levels),
/// rewarded videos for rewards, the banner. It counts requests, tags them with the player's level
/// and reports them as game events. Persistent through its parent; a copy a reloaded scene brings
/// removes itself while it is created.
/// </summary>
public class AdsAdapter : Behaviour
{
    public static AdsAdapter? instance;

    /// <summary>One rewarded request's completion: the level it was asked at.</summary>
    sealed class RewardedCompletion
    {
        public int level;
    }

    /// <summary>Puts the facade into a scene being built, as the child of the parent object that stays for the run.</summary>
    public static AdsAdapter BuildInScene(World world)
    {
        var parent = world.CreateObject("Ads");
        return world.CreateObject("AdsAdapter", parent.Transform).AddComponent<AdsAdapter>();
    }

    public int adscount
    {
        get => Store?.GetInt("ads_count", 0) ?? 0;
        set => Store?.SetInt("ads_count", value);
    }

    protected override void Awake()
    {
        World.TargetFrameRate = 60;
        if (Liveness.IsAliveIn(instance, World))
        {
            World.DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        World.DontDestroyOnLoad(Transform.Parent?.GameObject ?? GameObject);
        if (!World.IsDebugBuild) World.Log.Enabled = false;
        VMediation_Adapter.bannerBackgroundColor = new Color(0, 0, 0, 0);
        VMediation_AdaptSwitcher.Setup(true);
    }

    /// <summary>The first frame after the scene exists: one more game start. Duplicates never get here.</summary>
    protected override void Start()
    {
        var hub = UIController.instace;
        if (hub != null && Liveness.IsAliveIn(hub, World)) hub.open_game_count = hub.open_game_count + 1;
        else if (Store != null) Store.SetInt("first_open", Store.GetInt("first_open", 0) + 1);
    }

    /// <summary>Unused by the game: the same as the set-up of start-up.</summary>
    public void Init()
    {
        VMediation_Adapter.bannerBackgroundColor = new Color(0, 0, 0, 0);
        VMediation_AdaptSwitcher.Setup(true);
    }

    public void ShowInterstitial()
    {
        int maxLevel = LevelUnlock + 1;
        if (maxLevel < 4) return;
        adscount = adscount + 1;
        VMediation_AdaptSwitcher.ShowInterstitial("Home", maxLevel);
        string tag = maxLevel.ToString(CultureInfo.InvariantCulture);
        if (VMediation_AdaptSwitcher.IsInterstitialReady) UIController.LogAFAndFB("vantor_game_ad_opened_interstitial", "level", tag);
        UIController.LogAFAndFB("vantor_game_ad_show", "level", tag);
    }

    /// <summary>
    /// A rewarded video; <paramref name="onComplete"/> runs once it was watched (or a stand-in
    /// interstitial closed), <paramref name="onFail"/> when nothing could be shown or it was closed early.
    /// </summary>
    public void ShowRewardedVideo(Action? onComplete, Action? onFail, string where)
    {
        var completion = new RewardedCompletion();
        adscount = adscount + 1;
        completion.level = LevelUnlock;
        Action combined = () =>
        {
            onComplete?.Invoke();
            UIController.LogAFAndFB("vantor_game_ad_completed_rewarded_video", "level", completion.level.ToString(CultureInfo.InvariantCulture));
        };
        string tag = completion.level.ToString(CultureInfo.InvariantCulture);
        UIController.LogAFAndFB("vantor_game_ad_opened_rewarded_video", "level", tag);
        UIController.LogAFAndFB("vantor_game_ad_show", "level", tag);
        VMediation_AdaptSwitcher.ShowRewardedVideo(combined, onFail, where, completion.level);
    }

    public void ShowBanner() => VMediation_AdaptSwitcher.ShowBanner();
    public void HideBanner() => VMediation_AdaptSwitcher.HideBanner();
    public void LoadRewardedVideo() => VMediation_AdaptSwitcher.LoadRewardedVideo();

    Engine.Storage.KeyValueStore? Store => World.Store;

    // The hub owns the profile; before it exists the same key is read straight from the store.
    int LevelUnlock => UIController.instace is { } hub && Liveness.IsAliveIn(hub, World) ? hub.level_unlock : Store?.GetInt("level_unlock", 0) ?? 0;
}
