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
    public Ally? ally_attack_to;
    public Ally? ally_move_to;
    public float text_show_at;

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

    public IEnumerator ieShowText(long damage) => CoinLaunch.Of(this, damage);

    /// <summary>
    /// Sends a hit's coins to the counter, no sooner than 0.3 s after the last ones left this enemy.
    /// Written out by hand to be reused: one starts with every hit.
    /// </summary>
    sealed class CoinLaunch : PooledRoutine<CoinLaunch>
    {
        readonly WaitForSeconds wait = new(0f);
        Enemy enemy = null!;
        long amount;
        bool waited;

        public static CoinLaunch Of(Enemy enemy, long amount)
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

    /// <summary>A hit's coins fly from over the enemy into the counter; the counter itself counts them.</summary>
    void ShowMoney(long amount)
    {
        if (amount <= 0) return;
        UIController.instace?.PanelMoney?.flight?.Launch(Transform.Position + new Vector3(0f, CoinRise, 0f));
        text_show_at = (float)World.Clock.Time;
    }

    /// <summary>How high over an enemy's feet its coins pop out.</summary>
    const float CoinRise = 1.6f;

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
