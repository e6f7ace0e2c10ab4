using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>The daily login reward: a week of rewards in a cycle, today's highlighted, claimed plainly or after a video.</summary>
public class DailyReward : Popup
{
    public List<ButtonEffectLogic> btns = new();
    public List<Text> txt_coin = new();
    public ButtonEffectLogic btn_claim = null!;
    public ButtonEffectLogic btn_claimx2 = null!;
    public RectTransform highlight = null!;
    public bool claimed;
    public List<int> rewards = new() { 2000, 3000, 7000, 5000, 6000, 7000, 12000 };

    /// <summary>The login-day count this popup was opened with.</summary>
    public int shown_day;
    /// <summary>Today's place in the cycle.</summary>
    public int today;

    /// <summary>The place of login day <paramref name="n"/> (counted from 1) in a cycle of <paramref name="days"/>.</summary>
    public static int DayIndex(int n, int days) => ((n - 1) % days + days) % days;

    public override void Show(object? data)
    {
        base.Show(data);
        int n = (int)data!;
        int i = DayIndex(n, rewards.Count);
        shown_day = n;
        today = i;

        if (i < btns.Count)
        {
            highlight.Transform.SetParent(btns[i].Transform, worldPositionStays: false);
            highlight.Transform.SetAsFirstSibling();
            highlight.AnchoredPosition = System.Numerics.Vector2.Zero;
        }

        for (int k = 0; k < btns.Count; k++)
        {
            // The short form, as every amount on screen: the week's 12000 beside a 5K balance read as two styles.
            string amount = Utils.GetNumberAroundString(rewards[k]);
            foreach (var text in txt_coin[k].GameObject.GetComponentsInChildren<Text>(includeInactive: true)) text.Content = amount;
            if (k < i) btns[k].Interactable = false;
            int day = k;
            // Opened again in the same scene, the handlers replace the earlier ones rather than pile up.
            btns[k].OnClick.RemoveAllListeners();
            btns[k].OnClick.AddListener(() =>
            {
                if (day > today) UIController.instace?.NotiPopup?.ShowNoti("The next day's reward", false);
            });
        }

        btn_claim.OnClick.RemoveAllListeners();
        btn_claim.OnClick.AddListener(Claim);
        btn_claimx2.OnClick.RemoveAllListeners();
        btn_claimx2.OnClick.AddListener(ClaimX2);
    }

    /// <summary>The plain claim: pays today's reward once and closes shortly after.</summary>
    public void Claim()
    {
        if (claimed) return;
        claimed = true;
        Pay();
    }

    /// <summary>The claim after a video; it pays the same reward as the plain claim, once.</summary>
    public void ClaimX2()
    {
        if (claimed) return;
        var ads = AdsAdapter.instance;
        if (ads == null) { Refuse(); return; }
        ads.ShowRewardedVideo(() =>
        {
            // Claimed meanwhile (the plain button, or a completion reported twice): already paid.
            if (claimed) return;
            claimed = true;
            Pay();
        }, Refuse, "claimx2_daily_reward");
    }

    static void Refuse() => UIController.instace?.NotiPopup?.ShowNoti("Try again", false);

    void Pay()
    {
        var hub = UIController.instace;
        if (hub == null) return;
        // One commit: a crash between the two writes would mark the day claimed and lose its coins.
        using (World.Store?.Batch())
        {
            hub.day_claimed = shown_day;
            hub.long_coin = CoinMath.Add(hub.long_coin, rewards[today]);
        }
        hub.PanelMoney?.CountCoin(hub.long_coin);
        SoundControl.instance?.PlayShot(SoundControl.instance.coin, 1f);
        if (Component.IsAlive(this))
        {
            var panel = main.GameObject.GetComponent<RectTransform>();
            if (panel != null) hub.PanelMoney?.Animated(WinPopup.CollectPoint(panel));
            World.Tweens.DelayedCall(0.2f, () => { if (Component.IsAlive(this)) Hide(); }, realTime: true, target: this);
        }
    }
}
