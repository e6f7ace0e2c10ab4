/*
 * Prices, shows and pays a coin gift. Show settles the amount in coin, ClickReward starts the
 * video, and a completed video leads to Rewarded, which credits the hub before it touches the
 * popup and ends in Hide. The amount must be settled by Show first, since ClickReward pays
 * whatever coin holds.
 */
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>Free coins for a video; the gift grows with the level, the team, the evolutions and a losing streak.</summary>
public class GiftPopup : Popup
{
    public Text txt_coin = null!;
    public long coin = 1000;
    public ParticleSystem? par;

    public override void Show(object? data)
    {
        base.Show(data);
        // Only a boxed long overrides the computed gift; null or a boxed int falls through to
        // GiftAmount.
        coin = data is long amount ? amount : GiftAmount();
        // Rounded before it is shown, so the text and the payout come from the same number.
        coin = Utils.GetNumberAround(coin);
        txt_coin?.Content = Utils.GetNumberAroundString(coin);
    }

    /// <summary>The gift for the profile and the results of this run.</summary>
    public static long GiftAmount()
    {
        var hub = UIController.instace!;
        return GiftAmount(hub.level_unlock, hub.human_spawn_count, hub.animal_spawn_count, hub.animal_level, hub.human_level, LossStreak(WinPopup.win_chains));
    }

    /// <summary>
    /// Adds a team part, a * lu² * 64, to an evolution part, 2^animal_level * 2^human_level * 16,
    /// scaled by m. With lu 5, 4 humans, 9 animals, levels 3 and 2 and streak 2: a = 6, t1 = 9600,
    /// t2 = 512, m = 3 + 3, giving 9600 + 3072 = 12672.
    /// </summary>
    public static long GiftAmount(int lu, int human_spawn_count, int animal_spawn_count, int animal_level, int human_level, int streak)
    {
        float m = lu switch
        {
            <= 4 => 2f,
            <= 9 => 3f,
            <= 14 => 6f,
            <= 19 => 12f,
            20 => 18f,
            21 => 25f,
            _ => 15f,
        };
        m += streak switch
        {
            >= 10 => 50f,
            9 => 40f,
            8 => 30f,
            7 => 24f,
            6 => 18f,
            5 => 12f,
            4 => 8f,
            3 => 5f,
            2 => 3f,
            _ => 0f,
        };
        long a = (long)MathF.Sqrt(CoinMath.Multiply(human_spawn_count, animal_spawn_count));
        long t1 = CoinMath.Multiply(a, CoinMath.Multiply(CoinMath.Multiply(lu, lu), 64));
        long A = (long)MathF.Pow(2f, animal_level);
        long H = (long)MathF.Pow(2f, human_level);
        long t2 = CoinMath.Multiply(A, H * 16);
        return CoinMath.FromFloat((float)t1 + m * (float)t2);
    }

    /// <summary>The losses at the end of the history, counted back to the last win.</summary>
    public static int LossStreak(IReadOnlyList<bool> history)
    {
        // False is a loss: win, loss, loss gives 2, and an empty history gives 0.
        int s = 0;
        for (int i = history.Count - 1; i >= 0 && !history[i]; i--) s++;
        return s;
    }

    public void ClickReward()
    {
        // Captured now, so a later Show that changes coin cannot alter what this video pays.
        long amount = coin;
        AdsAdapter.instance?.ShowRewardedVideo(() => Rewarded(amount), () =>
        {
            var hub = UIController.instace;
            if (IsAlive(hub)) hub!.NotiPopup?.ShowNoti("Try again", false);
        }, "buy_coin_gift");
    }

    /// <summary>Pays a watched gift; the coins reach the profile even if the popup is gone by then.</summary>
    void Rewarded(long amount)
    {
        var hub = UIController.instace;
        if (!IsAlive(hub)) return;
        hub!.long_coin = CoinMath.Add(hub.long_coin, amount);
        hub.PanelMoney?.CountCoin(hub.long_coin);
        // The coins are already credited; everything below needs the living popup.
        if (!IsAlive(this)) return;
        SoundControl.instance?.PlayShot(SoundControl.instance.coin, 1f);
        hub.PanelMoney?.Animated(UIController.WorldPointOf(main.GameObject.GetComponent<RectTransform>()!));
        if (IsAlive(par))
        {
            par!.Transform.SetParent(null, worldPositionStays: true);
            par.Play();
        }
        if (LevelControl.instance is { } lc && IsAlive(lc)) lc.UpdatePrice();
        Hide();
    }

    public override void Hide()
    {
        base.Hide();
        if (IsAlive(par)) par!.Transform.SetParent(Transform, worldPositionStays: true);
    }
}
