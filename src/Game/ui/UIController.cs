/*
 * Sets up the hub that other classes reach through the static instace, and controls the
 * remove-ally button. Awake fits the canvas to the screen, then either claims instace or destroys
 * its own object when a live hub already holds it. Start does its work only for the hub that won.
 * Work put off by a delay checks that the hub is still alive before touching it.
 */
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>The interface hub: every popup, the coin counter and the toast, and the player profile.</summary>
public partial class UIController : Behaviour
{
    /// <summary>
    /// Being static, it can outlast the hub it points to, so users check IsAlive as well as null.
    /// </summary>
    public static UIController? instace;
    public WinPopup? WinPopup;
    public SettingPopup? SettingPopup;
    public PanelMoney? PanelMoney;
    public NotiPopup? NotiPopup;
    public DailyReward? DailyRewardPopup;
    public DictionaryPopup? DictionaryPopup;
    public NewLevelPopup? NewLevelPopup;
    public GiftPopup? GiftPopup;
    public NewMapPopup? NewMapPopup;
    public RatingPopup? RatingPopup;
    public DeletePopup? DeletePopup;
    public ShopPopup? ShopPopup;
    public Engine.Animation.Animator? btn_dictionary;
    public Text? txt_add_coin;
    public GameObject? btn_add_coin;
    public GameObject? deleting;
    public Text? txt_xcoin;
    public static bool show_rate_in_day;
    public long coin_add_video;
    public Routine? ieHideDeleteAction;

    protected override void Awake()
    {
        var canvas = GetComponent<Canvas>();
        // The cast keeps the fraction. A 1080 by 1920 screen gives 1.78 and matches the width; 3:4
        // gives 1.33 and matches the height.
        float r = (float)World.Device.ScreenHeight / World.Device.ScreenWidth;
        if (canvas != null) canvas.MatchWidthOrHeight = r >= 1.7f ? 0f : 1f;

        foreach (float delay in new[] { 2f, 4f, 8f })
            World.Tweens.DelayedCall(delay, () => AdsAdapter.instance?.ShowBanner());

        // A destroyed hub left in instace does not count, so the next one can take its place.
        if (Component.IsAlive(instace) && instace != this)
        {
            World.Destroy(GameObject);
            return;
        }
        instace = this;

        if (World.Device.Reachability != NetworkReachability.NotReachable)
        {
            // Taken before the delay, so the login check gets the time of waking, not of a second
            // later.
            var now = GetNetTime();
            World.Tweens.DelayedCall(1f, () => { if (Component.IsAlive(this)) CheckLoginDay(now); });
        }
        btn_add_coin?.SetActive(level_unlock > 2);
        World.Tweens.DelayedCall(1f, () => { if (Component.IsAlive(this)) UpdateAddCoinText(); });
    }

    protected override void Start()
    {
        if (instace != this) return;   // a second hub on its way out
        SoundControl.instance?.ChangeSoundVolume();
        World.Tweens.DelayedCall(0.1f, () => { if (Component.IsAlive(this)) ReloadXCoin(); });
        StartRoutine(IEShowNewMap());
    }

    /// <summary>
    /// Reads the running world's device clock, or the system's local time when no world runs.
    /// </summary>
    public static DateTime GetNetTime() => RunningGame.World?.Device.Now ?? DateTime.Now;

    public void ReloadXCoin() => txt_xcoin?.GameObject.SetActive(false);

    public void TestLoadScene() => World.LoadScene(0);

    /// <summary>
    /// Ends removal mode; the remove-ally button shows only while more than one ally stands on the board and
    /// no lesson runs (removing the lesson's ally would leave it with nothing to do).
    /// </summary>
    public void ValidateBtnDelete()
    {
        if (deleting == null) return;
        deleting.SetActive(false);
        var parent = deleting.Transform.Parent;
        var lc = LevelControl.instance;
        // Without a level control the count is 0, which hides the button.
        int allies = lc?.allies.Count ?? 0;
        bool lesson = lc != null && IsAlive(lc.tutorial) && lc.tutorial.IsRunning;
        parent?.GameObject.SetActive(allies > 1 && !lesson);
    }

    public void HideBtnDelete()
    {
        if (deleting == null) return;
        // Switched off itself too, so that showing the parent again does not bring removal mode
        // back with it.
        deleting.SetActive(false);
        deleting.Transform.Parent?.GameObject.SetActive(false);
    }
}
