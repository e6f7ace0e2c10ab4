using System.Numerics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>
/// How the result popup comes in once its panel has popped up: the title ribbon unrolls, the stars
/// (or the heart) land one by one with a click each, and the battle's coins count up from nothing on
/// a label of their own, the popup's coin labels taking over with the final amount. Real-time tweens.
/// </summary>
public class ResultReveal : Behaviour
{
    public Transform[] win_ribbons = Array.Empty<Transform>();
    public Transform[] lose_ribbons = Array.Empty<Transform>();
    public Transform[] stars = Array.Empty<Transform>();
    public Transform[] hearts = Array.Empty<Transform>();
    /// <summary>Pairs: the popup's coin label and the label that counts in its place.</summary>
    public Text[] txt_coins = Array.Empty<Text>();
    public Text[] txt_counts = Array.Empty<Text>();
    /// <summary>When the panel is fully up, from the popup's opening, in seconds.</summary>
    public float start = 1f;
    public float star_gap = 0.22f, count_seconds = 0.8f;

    long amount;
    float counted;

    public void Play(bool isWin, long coins)
    {
        amount = coins;
        var ribbons = isWin ? win_ribbons : lose_ribbons;
        foreach (var r in ribbons) Unroll(r, start);
        var marks = isWin ? stars : hearts;
        for (int i = 0; i < marks.Length; i++) Land(marks[i], start + 0.2f + i * star_gap);

        counted = 0f;
        for (int i = 0; i < txt_counts.Length && i < txt_coins.Length; i++)
        {
            txt_coins[i].KillTweens();
            txt_coins[i].Alpha = 0f;
            txt_counts[i].GameObject.SetActive(true);
            txt_counts[i].Content = "+0";
        }
        World.Tweens.To(this, static r => r.counted, static (r, v) => r.ShowCount(v), 1f, count_seconds, this)
            .SetDelay(start + 0.1f).SetEase(Ease.OutQuad).SetUpdate(true).OnComplete(this, static r => r.EndCount());
    }

    static void Unroll(Transform ribbon, float delay)
    {
        ribbon.KillTweens();
        ribbon.LocalScale = new Vector3(0f, 1f, 1f);
        ribbon.TweenScale(Vector3.One, 0.35f).SetDelay(delay).SetEase(Ease.OutBack).SetUpdate(true);
    }

    void Land(Transform mark, float delay)
    {
        mark.KillTweens();
        mark.LocalScale = Vector3.Zero;
        mark.TweenScale(1f, 0.3f).SetDelay(delay).SetEase(Ease.OutBack).SetUpdate(true);
        World.Tweens.DelayedCall(delay, this, static r => SoundControl.instance?.PlayShot(SoundControl.instance.reward_click, 1f), realTime: true, target: this);
    }

    void ShowCount(float share)
    {
        counted = share;
        string text = "+" + Utils.GetNumberAroundString((long)(amount * (double)share));
        for (int i = 0; i < txt_counts.Length; i++) txt_counts[i]?.Content = text;
    }

    void EndCount()
    {
        for (int i = 0; i < txt_counts.Length; i++) txt_counts[i].GameObject.SetActive(false);
        for (int i = 0; i < txt_coins.Length; i++) txt_coins[i].Alpha = 1f;
    }
}
