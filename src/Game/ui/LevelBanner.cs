using System.Numerics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>
/// The board's greetings: a ribbon "LEVEL n" with the enemy count when a level opens, and a "FIGHT!"
/// splash when the battle starts. Shown over the scene, never in the way of a press; real-time tweens,
/// so they play alike at any game speed.
/// </summary>
public class LevelBanner : Behaviour
{
    public GameObject banner = null!;
    public Text txt_level = null!, txt_enemies = null!;
    public GameObject fight = null!;
    public CanvasGroup fight_group = null!;
    /// <summary>How long the level ribbon stays before it folds away, in seconds.</summary>
    public float hold = 1.0f;

    public void ShowLevel(int cur_level, int enemyCount)
    {
        txt_level?.Content = "LEVEL " + cur_level;
        string enemies = enemyCount == 1 ? "1 ENEMY" : enemyCount + " ENEMIES";
        txt_enemies?.Content = Content.LevelGen.IsBoss(cur_level) ? "BOSS · " + enemies : enemies;
        var t = banner.Transform;
        t.KillTweens();
        banner.SetActive(true);
        t.LocalScale = new Vector3(0f, 0.6f, 1f);
        t.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).SetDelay(0.15f).SetUpdate(true).OnComplete(this, static b =>
            b.banner.Transform.TweenScale(new Vector3(1.1f, 0f, 1f), 0.25f).SetEase(Ease.InQuad).SetDelay(b.hold).SetUpdate(true)
                .OnComplete(b.banner, static go => go.SetActive(false)));
    }

    public void ShowFight()
    {
        banner.Transform.KillTweens();
        banner.SetActive(false);
        var t = fight.Transform;
        t.KillTweens();
        fight_group.KillTweens();
        fight.SetActive(true);
        t.LocalScale = new Vector3(2.6f);
        fight_group.Alpha = 0f;
        fight_group.TweenAlpha(1f, 0.15f).SetUpdate(true);
        t.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(this, static b =>
        {
            b.fight.Transform.TweenScale(1.5f, 0.3f).SetEase(Ease.InQuad).SetDelay(0.45f).SetUpdate(true);
            b.fight_group.TweenAlpha(0f, 0.3f).SetDelay(0.45f).SetUpdate(true).OnComplete(b.fight, static go => go.SetActive(false));
        });
    }
}
