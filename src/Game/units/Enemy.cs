using System.Collections;
using System.Numerics;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>One unit of the level's side: stands on its slot, then fights the allies by the same rules; every hit it takes pays coins.</summary>
public class Enemy : Unit
{
    public Text[] txt_moneys = Array.Empty<Text>();
    public Queue<Text> txt_moneys_queue = new();
    public Ally? ally_attack_to;
    public Ally? ally_move_to;
    public float text_show_at;
    /// <summary>Scale and rise of a money label on its canvas above the enemy.</summary>
    public float MoneyLabelScale = 0.015f, MoneyLabelRise = 1.5f;

    public Enemy() => move_speed = 10;

    protected override string OpponentTag => "ally";
    protected override Unit? NearestOpponent() => AllyGetAllyNearest();
    protected override int LivingOpponents => LevelControl.instance?.allies.Count ?? 0;
    protected override Unit? MeleeOpponent { get => ally_attack_to; set => ally_attack_to = (Ally?)value; }
    protected override Unit? WalkTarget { set => ally_move_to = (Ally?)value; }
    protected override Unit? OpponentOn(GameObject body) => body.GetComponent<Ally>();

    protected override void Start() => StartRoutine(SetUp());

    public void SetData(UnitStats data) => FillStats(data);

    IEnumerator SetUp()
    {
        FindRig();
        txt_moneys_queue = new Queue<Text>(txt_moneys);
        yield return null;
        LevelControl.instance?.AddEnemy(this);
        SetUpAnimator();
        if (animalType == animal_type.animal) SoundControl.instance?.PlayShot(SoundControl.instance.enemy_spawn, 1f);
    }

    public Ally? AllyGetAllyNearest() => LevelControl.instance is { } lc ? Nearest(lc.allies) : null;

    public IEnumerator IEAttack(Ally ally) => Melee(ally);

    /// <summary>Coins paid for one hit: the rate of the level reached on the product of the unlocked evolutions and the full damage.</summary>
    public static long CoinsForHit(int damage, int level_unlock, int human_level, int animal_level)
    {
        float rate = level_unlock <= 0 ? 0.25f : level_unlock <= 3 ? 0.125f : 0.7f;
        // In 64 bits: a 32-bit product wraps negative for strong teams and would take coins away.
        long product = CoinMath.Multiply(CoinMath.Multiply(human_level, damage), animal_level);
        return Math.Max(0, CoinMath.FromFloat(product * rate));
    }

    protected override void Struck(int damage, bool byArrow)
    {
        var hub = UIController.instace!;
        long amount = CoinsForHit(damage, hub.level_unlock, hub.human_level, hub.animal_level);
        if (LevelControl.instance is { } lc) lc.coin = CoinMath.Add(lc.coin, amount);
        hub.long_coin = CoinMath.Add(hub.long_coin, amount);
        if (hub.PanelMoney != null) hub.PanelMoney.StartRoutine(hub.PanelMoney.IECountCoin(hub.long_coin));
        PlayHitSound(byArrow);
        StartRoutine(ieShowText(amount));
        TweenHealthBar();
    }

    public IEnumerator ieShowText(long damage) => MoneyLabelShow.Of(this, damage);

    /// <summary>
    /// Shows a hit's coins on the next money label, no sooner than 0.3 s after the last one showed.
    /// Written out by hand to be reused: one starts with every hit.
    /// </summary>
    sealed class MoneyLabelShow : PooledRoutine<MoneyLabelShow>
    {
        readonly WaitForSeconds wait = new(0f);
        Enemy enemy = null!;
        long amount;
        bool waited;

        public static MoneyLabelShow Of(Enemy enemy, long amount)
        {
            var show = Take();
            show.enemy = enemy;
            show.amount = amount;
            show.waited = false;
            return show;
        }

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                double left = enemy.text_show_at + 0.3 - enemy.World.Clock.Time;
                if (left > 0)
                {
                    wait.Seconds = (float)left;
                    Current = wait;
                    return true;
                }
            }
            enemy.ShowMoney(amount);
            return false;
        }

        protected override void Clear() => enemy = null!;
    }

    void ShowMoney(long amount)
    {
        if (txt_moneys_queue.Count == 0) return;
        var label = txt_moneys_queue.Dequeue();
        txt_moneys_queue.Enqueue(label);
        string text = MoneyText(amount);
        label.Content = text;
        var rect = label.RectTransform;
        label.Transform.KillTweens();
        rect.KillTweens();
        label.GameObject.SetActive(true);
        label.Transform.LocalScale = Vector3.Zero;
        label.Transform.TweenScale(MoneyLabelScale, 0.5f).SetEase(Ease.Linear);
        rect.AnchoredPosition = Vector2.Zero;
        rect.TweenAnchorPosY(MoneyLabelRise, 1.2f).OnComplete(label, static label =>
            label.Transform.TweenScale(0f, 0.5f).OnComplete(label.GameObject, static go => go.SetActive(false)));
        text_show_at = (float)World.Clock.Time;
    }

    // A hit pays one of few amounts: each label text is made once, not once per hit.
    [ThreadStatic] static Dictionary<long, string>? moneyTexts;

    /// <summary>Makes the money label's text of a blow of <paramref name="damage"/> ahead, as the battle starts.</summary>
    internal static void PrepareMoneyText(int damage)
    {
        if (UIController.instace is { } hub) _ = MoneyText(CoinsForHit(damage, hub.level_unlock, hub.human_level, hub.animal_level));
    }

    static string MoneyText(long amount)
    {
        var texts = moneyTexts ??= new Dictionary<long, string>();
        if (!texts.TryGetValue(amount, out var text))
        {
            text = "$" + Utils.GetNumberAroundString(amount);
            if (texts.Count < 1024) texts[amount] = text;
        }
        return text;
    }

    /// <summary>The enemy falls first and reports its death last.</summary>
    public override void Dead()
    {
        dead = true;
        if (!win) PlayClip(die);
        Fall((die?.Length ?? 0f) - 0.6f);
        LevelControl.instance?.RemoveEnemy(this, true);
        ondead?.Invoke();
    }
}
