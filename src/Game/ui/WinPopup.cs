using System.Collections;
using System.Globalization;
using System.Numerics;
using BeastsAndBows.Engine.Animation;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>
/// The result popup: the win or loss look, the battle's coins, the bonus roulette paid for a video,
/// the level events, the rating prompt and the way on to the next attempt.
/// </summary>
public class WinPopup : Popup
{
    public int start_next_y;
    public int end_next_y;
    public List<GameObject> win_titles = new();
    public BonusRW bonusrw = null!;
    public Text[] txt_coin_levels = Array.Empty<Text>();
    public Text txt_continue = null!;
    public GameObject bonus = null!;
    public GameObject i_next = null!;
    public RectTransform btn_bonus_coin = null!;
    public RectTransform btn_next = null!;
    public RectTransform btn_next_lose_lv3 = null!;
    public GameObject win_obj = null!, lose_obj = null!;
    public Animator endlevel_fade = null!;
    public GameObject bonus_x10_coin = null!;
    public Sprite fade_win = null!, fade_lose = null!;
    public static long coin;
    public static List<bool> win_chains = new();
    public static bool isWin = true;
    public float x10Coin = 1f;
    public bool getcoin;
    /// <summary>The ribbon, the stars and the counting coins as the popup comes in.</summary>
    public ResultReveal? reveal;

    /// <summary>Set once a bonus video has paid, so a completion reported twice pays once.</summary>
    bool bonus_paid;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    protected override void OnEnable() => SoundControl.instance?.PlayShot(SoundControl.instance.click, 1f);

    public override void Show(object? data)
    {
        main.LocalScale = Vector3.Zero;
        World.Tweens.DelayedCall(0.7f, () => { if (Component.IsAlive(this)) main.TweenScale(1f, 0.3f); }, realTime: true, target: this);
        GameObject.SetActive(true);
        SoundControl.instance?.PlayShot(SoundControl.instance.click, 1f);

        var lc = LevelControl.instance;
        long battleCoins = lc != null ? Utils.GetNumberAround(lc.coin) : 0;
        if (lc != null) lc.coin = battleCoins;

        isWin = (bool)data!;

        endlevel_fade.Play("endlevel_in");
        endlevel_fade.Sample();   // the first frame already shows the start of the curtain
        var fade = endlevel_fade.GetComponent<Image>();
        if (fade != null) fade.Sprite = isWin ? fade_win : fade_lose;

        win_chains.Add(isWin);
        int streak = LossStreak(win_chains);

        var hub = UIController.instace!;
        int L = hub.level_unlock + 1;
        string level = L.ToString(Inv);

        if (isWin)
        {
            if (L > 1)
            {
                x10Coin = WinFactor(L, x10Coin);
                bonus_x10_coin.SetActive(true);
            }
            UIController.LogAFAndFB("level_completed", "level", level);
        }
        else
        {
            x10Coin = LossFactor(L, x10Coin) + StreakAddition(streak);
            bonus_x10_coin.SetActive(false);
            UIController.LogAFAndFB("level_failed", "level", level);
            UIController.LogAFAndFB("level_failed_count", level, streak.ToString(Inv));
        }

        coin = BonusBase(x10Coin, battleCoins);

        foreach (var text in txt_coin_levels) text.Content = "+" + Utils.GetNumberAroundString(battleCoins);

        win_obj.SetActive(isWin);
        lose_obj.SetActive(!isWin);
        bonus.SetActive(L > 2 || isWin);

        if (isWin || L > 2) StartRoutine(IENextButton());
        else
        {
            btn_next.GameObject.SetActive(false);
            btn_next_lose_lv3.GameObject.SetActive(true);
        }

        i_next.SetActive(false);
        btn_next.AnchoredPosition = new Vector2(0, start_next_y);
        reveal?.Play(isWin, battleCoins);

        // The store prompt is held back only on iOS, which this game does not run on.
        if (isWin && !UIController.show_rate_in_day && L >= 4 && !hub.rate_use)
        {
            UIController.show_rate_in_day = true;
            // Not over the result: the prompt opens on the board the result leads to.
            UIController.rating_due = true;
        }
    }

    /// <summary>The next button waits two seconds, then grows in.</summary>
    IEnumerator IENextButton()
    {
        btn_next.GameObject.SetActive(false);
        yield return new WaitForSeconds(2f);
        btn_next.Transform.LocalScale = new Vector3(0.8f);
        btn_next.GameObject.SetActive(true);
        btn_next.Transform.TweenScale(1f, 1f);
    }

    /// <summary>The bonus button: the amount the roulette shows now is what the video pays.</summary>
    public void GetBonus()
    {
        long reward = bonusrw.reward;
        var ads = AdsAdapter.instance;
        if (ads == null) { UIController.instace?.NotiPopup?.ShowAdsNotAvailable(); return; }
        ads.ShowRewardedVideo(() => OnBonusVideo(reward), () => UIController.instace?.NotiPopup?.ShowAdsNotAvailable(), "bonus_coin_win");
    }

    void OnBonusVideo(long reward)
    {
        if (bonus_paid) return;
        bonus_paid = true;
        // A video can end after the scene moved on; the coins are still owed, only the old popup is gone.
        bool here = Component.IsAlive(this);
        if (here)
        {
            StopAllRoutines();
            bonus.SetActive(false);
            i_next.SetActive(true);
            btn_next.Transform.KillTweens();
            btn_next.AnchoredPosition = new Vector2(0, end_next_y);
            btn_next.Transform.LocalScale = Vector3.One;
            btn_next.GameObject.SetActive(true);
            txt_continue.Content = "Continue";
        }

        var hub = UIController.instace;
        if (hub == null) return;
        hub.long_coin = CoinMath.Add(hub.long_coin, reward);
        hub.PanelMoney?.CountCoin(hub.long_coin);
        if (here) hub.PanelMoney?.Effect(CollectPoint(btn_bonus_coin));
        hub.NotiPopup?.ShowNoti("+" + Utils.GetNumberAroundString(reward) + " coin", true);
        SoundControl.instance?.PlayShot(SoundControl.instance.collect_coin, 1f);
    }

    /// <summary>On to the next attempt: the next level after a win, the same one after a loss. One press only.</summary>
    public void Next()
    {
        if (getcoin) return;
        getcoin = true;

        var hub = UIController.instace!;
        long battleCoins = LevelControl.instance?.coin ?? 0;
        hub.NotiPopup?.ShowNoti("+" + Utils.GetNumberAroundString(battleCoins) + " coin", true);
        hub.PanelMoney?.Effect(CollectPoint(btn_next));
        SoundControl.instance?.PlayShot(SoundControl.instance.click, 1f);
        AdsAdapter.instance?.ShowInterstitial();

        World.Tweens.DelayedCall(0.6f, () =>
        {
            var h = UIController.instace;
            if (h == null) return;
            if (isWin)
            {
                // One commit: a crash between the two writes would leave a level reached past the last one.
                using var commit = World.Store?.Batch();
                h.level_unlock = h.level_unlock + 1;
                if (h.level_unlock >= LevelControl.levelCount) h.level_unlock = LevelControl.levelCount - 1;
            }
            World.LoadScene(GameSetup.GameSceneIndex);
        }, realTime: true);
    }

    /// <summary>Losses in a row at the end of the history.</summary>
    public static int LossStreak(IReadOnlyList<bool> chain)
    {
        int n = 0;
        for (int i = chain.Count - 1; i >= 0 && !chain[i]; i--) n++;
        return n;
    }

    /// <summary>The bonus factor after a win at level <paramref name="L"/>; levels without a row keep <paramref name="current"/>.</summary>
    public static float WinFactor(int L, float current) => L switch
    {
        >= 25 => 6f,
        >= 23 => 10f,
        22 => 10f,
        21 => 20f,
        >= 19 => 22f,
        >= 17 => 20f,
        >= 15 => 15f,
        >= 12 => 10f,
        >= 10 => 10f,
        >= 7 => 5f,
        >= 5 => 2f,
        >= 2 => 1.5f,
        _ => current,
    };

    /// <summary>The bonus factor after a loss, before the streak addition; below level 5 it keeps <paramref name="current"/>.</summary>
    public static float LossFactor(int L, float current) => L switch
    {
        >= 25 => 6f,
        >= 23 => 6f,
        22 => 10f,
        21 => 18f,
        >= 19 => 15f,
        >= 17 => 15f,
        >= 15 => 15f,
        >= 12 => 13f,
        >= 10 => 7f,
        >= 7 => 4f,
        >= 5 => 2f,
        _ => current,
    };

    /// <summary>What a run of losses adds to the factor, so losing streaks are softened.</summary>
    public static float StreakAddition(int streak) => streak switch
    {
        >= 10 => 30f,
        9 => 25f,
        8 => 20f,
        7 => 15f,
        6 => 10f,
        5 => 7f,
        4 => 4f,
        3 => 3f,
        2 => 1.5f,
        _ => 1f,
    };

    /// <summary>The bonus base: factor times the battle's coins in single precision, cut to a whole number.</summary>
    public static long BonusBase(float factor, long battleCoins) => CoinMath.FromFloat(factor * battleCoins);

    /// <summary>A world point that the main camera sees where an interface element sits, for the coin burst.</summary>
    internal static Vector3 CollectPoint(RectTransform rect)
    {
        var world = rect.World;
        var cam = world.MainCamera;
        if (cam == null) return Vector3.Zero;
        return cam.ScreenPointToRay(rect.GetScreenPosition(), world.Ui.ScreenSize).GetPoint(10f);
    }
}
