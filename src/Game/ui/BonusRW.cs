using System.Numerics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>The bonus roulette: shows the result popup's bonus base times the multiplier the needle touches.</summary>
public class BonusRW : Behaviour
{
    public Text[] txtBonus = Array.Empty<Text>();
    public ArrowBonus arrow = null!;
    public long reward;

    protected override void Awake() => arrow.onChangeBonus = Change;

    public void Change()
    {
        SoundControl.instance?.PlayShot(SoundControl.instance.reward_click, 1f);
        if (txtBonus.Length > 0)
        {
            var first = txtBonus[0].Transform;
            first.KillTweens();
            first.TweenScale(1.1f, 0.1f).OnComplete(() => { if (!first.GameObject.IsDestroyed) first.TweenScale(1f, 0.1f); });
        }
        foreach (var text in txtBonus)
        {
            // Rounded down as every reward is, so the short form shown is what the bonus pays.
            reward = Utils.GetNumberAround(WinPopup.coin * arrow.bonus);
            text.Content = Utils.GetNumberAroundString(reward);
        }
    }
}
