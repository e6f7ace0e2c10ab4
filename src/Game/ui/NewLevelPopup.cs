using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>A merge reached a new evolution: its picture and statistics, and coins for a video.</summary>
public class NewLevelPopup : Popup
{
    public AnimalLevelData AnimalLevelData = null!;
    public Text txt_damage = null!, txt_hp = null!;
    public List<GameObject> animals = new();
    public List<GameObject> humans = new();
    public Text txt_add_coin = null!;
    public long coin_add_video;
    /// <summary>The board's burst for the new evolution plays this long before the panel pops up over it.</summary>
    public float reveal_delay = 0.6f;
    public Image? backdrop;
    /// <summary>The light behind the picture and the tier's name: both grow with the tier.</summary>
    public Transform? glow;
    public Text? txt_tier;

    /// <summary>What the tiers are called over the picture; the first says nothing.</summary>
    public static readonly string[] TierNames = { "", "RARE!", "EPIC!", "LEGENDARY!" };

    public override void Show(object? data)
    {
        base.Show(data);
        Reveal();
        foreach (var picture in animals) picture.SetActive(false);
        foreach (var picture in humans) picture.SetActive(false);
        if (data is not IReadOnlyList<int> { Count: >= 2 } pair) return;
        int f = pair[0], e = pair[1];
        var pictures = f == 0 ? animals : humans;
        if (e >= 0 && e < pictures.Count)
        {
            pictures[e].SetActive(true);
            RevealTier(pictures[e].Transform.Find("badge") ?? pictures[e].Transform, Content.Grandeur.TierOf(e));
        }

        var rows = f == 0 ? AnimalLevelData.animal_levels : AnimalLevelData.human_levels;
        if (e >= 0 && e < rows.Count)
        {
            var r = rows[e];
            txt_damage?.Content = Utils.GetNumberAroundString(r.damage);
            txt_hp?.Content = Utils.GetNumberAroundString(r.hp);
        }

        World.Tweens.DelayedCall(0.5f, () =>
        {
            if (!IsAlive(this) || LevelControl.instance is not { } lc || !IsAlive(lc)) return;
            coin_add_video = Utils.GetNumberAround(20 * Math.Max(lc.price_animal, lc.price_human));
            txt_add_coin.Content = Utils.GetNumberFormat(coin_add_video);
            txt_add_coin.FontSize = AmountFontFor(txt_add_coin.Content);
        }, realTime: true, target: this);
    }

    /// <summary>The offer's amount label: its box beside the coin, and its full size.</summary>
    public static readonly System.Numerics.Vector2 AmountBox = new(330, 130);
    public const float AmountFontSize = 66f;
    /// <summary>A digit or comma of the game's font is at most this share of its size wide.</summary>
    public const float GlyphWidth = 0.6f;

    /// <summary>The size at which the amount fits its box: full size up to ten characters, smaller beyond.</summary>
    public static float AmountFontFor(string amount) =>
        MathF.Min(AmountFontSize, AmountBox.X / (GlyphWidth * Math.Max(1, amount.Length)));

    /// <summary>The shade comes down while the burst plays, then the panel pops up with a little overshoot.</summary>
    void Reveal()
    {
        // Stops a reveal still running from an earlier Show, which would otherwise fight over the
        // scale.
        main.KillTweens();
        main.LocalScale = System.Numerics.Vector3.Zero;
        main.TweenScale(1f, 0.32f).SetDelay(reveal_delay).SetEase(Engine.Tweens.Ease.OutBack).SetUpdate(true);
        if (backdrop == null) return;
        // Read before the alpha is zeroed below, since it is the value the fade returns to; a
        // backdrop found at 0 fades to fully opaque instead.
        float alpha = backdrop.Color.A > 0f ? backdrop.Color.A : 1f;
        backdrop.KillTweens();
        backdrop.Alpha = 0f;
        backdrop.TweenAlpha(alpha, reveal_delay).SetUpdate(true);
    }

    /// <summary>A higher tier's picture comes in later and bigger, over a wider light, under its tier's name.</summary>
    void RevealTier(Transform picture, int tier)
    {
        float start = reveal_delay + 0.2f;
        picture.KillTweens();
        picture.LocalScale = System.Numerics.Vector3.Zero;
        float over = 1f + 0.12f * tier;
        picture.TweenScale(over, 0.3f + 0.08f * tier).SetDelay(start).SetEase(Ease.OutBack).SetUpdate(true)
            .OnComplete(picture, static p => p.TweenScale(1f, 0.25f).SetEase(Ease.InOutQuad).SetUpdate(true));
        if (glow != null)
        {
            glow.KillTweens();
            glow.LocalScale = System.Numerics.Vector3.Zero;
            glow.TweenScale(1f + 0.22f * tier, 0.5f + 0.1f * tier).SetDelay(start).SetEase(Ease.OutBack).SetUpdate(true);
        }
        if (txt_tier != null)
        {
            txt_tier.Content = TierNames[tier];
            txt_tier.Transform.KillTweens();
            txt_tier.Transform.LocalScale = System.Numerics.Vector3.Zero;
            if (tier > 0) txt_tier.Transform.TweenScale(1f, 0.3f).SetDelay(start + 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        }
    }

    public void ShowAddCoin()
    {
        // Fixed at the click, so a later Show cannot change the payout.
        long amount = coin_add_video;
        AdsAdapter.instance?.ShowRewardedVideo(() =>
        {
            // A watched video pays even if the popup is gone by then.
            var hub = UIController.instace;
            if (!IsAlive(hub)) return;
            hub!.long_coin = CoinMath.Add(hub.long_coin, amount);
            hub.PanelMoney?.CountCoin(hub.long_coin);
            if (IsAlive(this))
            {
                SoundControl.instance?.PlayShot(SoundControl.instance.coin, 1f);
                hub.PanelMoney?.Animated(UIController.WorldPointOf(txt_add_coin.RectTransform));
            }
            // Outside the popup check, because the buy buttons depend on the new balance even when
            // the popup is gone.
            if (LevelControl.instance is { } lc && IsAlive(lc)) lc.UpdateButtonBuy();
        }, () =>
        {
            var hub = UIController.instace;
            if (IsAlive(hub)) hub!.NotiPopup?.ShowNoti("Try again!", false);
        }, "bonus_new_level");
    }

    public override void Hide()
    {
        base.Hide();
        var book = UIController.instace?.btn_dictionary;
        if (IsAlive(book)) book!.Play("btn_dictionary", 0f);
    }
}
