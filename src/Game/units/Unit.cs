using System.Collections;
using System.Numerics;
using BeastsAndBows.Engine.Animation;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>
/// What allies and enemies share: statistics, the walk to the nearest opponent, the melee exchange,
/// throwing and long-arm strikes, and taking damage. Each side names its opponent and reports its own death.
/// </summary>
public abstract class Unit : Behaviour
{
    public animal_type animalType;
    public evolution evolution;
    public bool is_layer_animator2;
    public bool is_long_hand;
    public int hp = 10;
    public int curhp;
    public int damage = 1;
    public float attack_dur = 1;
    public float move_speed;
    public float throw_speed = 15;
    public Transform? throw_position;
    public Arrow[] throw_objects = Array.Empty<Arrow>();
    public Queue<Arrow> throw_objects_queue = new();
    public GameObject body = null!;
    public Image hp_fill = null!;
    public Animator? anim;
    public AnimationClip walk = null!, die = null!, victory = null!;
    public AnimationClip[] attacks = Array.Empty<AnimationClip>();
    public ParticleSystem[] atk_pars = Array.Empty<ParticleSystem>();
    public Queue<ParticleSystem> atk_par_queue = new();
    public List<GameObject> combat_fxs = new();
    /// <summary>The body's flash, step back and fade; looks only.</summary>
    public HitReaction? reaction;
    public bool dead;
    public bool start_attack;
    public bool attacking;
    public bool win;
    public float anim_speed = 1.5f;
    public Action<GameObject>? on_mele_attack_target;
    public Action? ondead;
    public Routine? ieAttacking;
    /// <summary>The labels that show each hit's damage rising from the unit, taken in turn.</summary>
    public Text[] txt_damages = Array.Empty<Text>();
    public Queue<Text> txt_damages_queue = new();
    int damage_shown;

    static readonly WaitForSeconds LongHandRecovery = new(0.7f);

    /// <summary>The tag on the opponents' bodies.</summary>
    protected abstract string OpponentTag { get; }
    /// <summary>The nearest living opponent, or none.</summary>
    protected abstract Unit? NearestOpponent();
    protected abstract int LivingOpponents { get; }
    /// <summary>The opponent of the melee exchange; the opponent walked towards in the latest frame.</summary>
    protected abstract Unit? MeleeOpponent { get; set; }
    protected abstract Unit? WalkTarget { set; }
    protected abstract Unit? OpponentOn(GameObject body);
    public abstract void Dead();

    /// <summary>Finds the right-hand end that projectiles leave from; the last match of the walk wins.</summary>
    public void SetThrowPos(GameObject go)
    {
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.Name.Contains("ban tay phai_end"))
            {
                throw_position = child;
                return;
            }
            SetThrowPos(child.GameObject);
        }
    }

    /// <summary>The first steps of the set-up: the animation player, the throw point and the rotating queues.</summary>
    protected void FindRig()
    {
        anim = body.GetComponentInChildren<Animator>();
        if (anim != null) SetThrowPos(anim.GameObject);
        throw_objects_queue = new Queue<Arrow>(throw_objects);
        atk_par_queue = new Queue<ParticleSystem>(atk_pars);
        txt_damages_queue = new Queue<Text>(txt_damages);
    }

    protected void SetUpAnimator()
    {
        if (is_layer_animator2) anim?.SetLayerWeight(1, 1f);
        if (anim != null) anim.Speed = anim_speed;
    }

    protected void PlayClip(AnimationClip? clip)
    {
        if (anim != null && clip != null) anim.Play(clip.Name);
    }

    protected void FillStats(UnitStats data)
    {
        hp = data.hp;
        damage = data.damage;
        attack_dur = data.attack_dur;
        move_speed = data.move_speed;
        hp_fill.FillAmount = 1;
    }

    public virtual void StartAttack()
    {
        dead = false;
        start_attack = true;
        curhp = hp;
        // The label of this unit's blows is made now, before the battle's frames, not at its first hit.
        _ = DamageText(damage);
        reaction?.BattleBegins();
        if (animalType == animal_type.human) StartRoutine(IEMeleAttack());
    }

    /// <summary>Animals in battle walk to whichever opponent is nearest this frame.</summary>
    protected override void Update()
    {
        if (!start_attack || attacking || dead || animalType != animal_type.animal) return;
        var target = NearestOpponent();
        WalkTarget = target;
        if (target == null) return;
        PlayClip(walk);
        var to = target.Transform.Position;
        var here = Transform.Position;
        Face(here, to);
        Transform.Position = MoveTowards(here, to, move_speed * World.Clock.DeltaTime);
    }

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float dist = d.Length();
        if (dist <= maxStep || dist == 0) return to;
        return from + d / dist * maxStep;
    }

    /// <summary>Nearest living unit of a list; of equal distances the first in the list wins.</summary>
    protected T? Nearest<T>(List<T> units) where T : Unit
    {
        T? best = null;
        float bestDist = 100000f;
        var pos = Transform.Position;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.dead) continue;
            float d = Vector3.Distance(u.Transform.Position, pos);
            if (d < bestDist) { bestDist = d; best = u; }
        }
        return best;
    }

    /// <summary>Turns the body to face a point on the ground.</summary>
    protected void Face(Vector3 from, Vector3 to) =>
        body.Transform.Rotation = Euler.FromEuler(0f, MathF.Atan2(to.X - from.X, to.Z - from.Z) * 57.29578f, 0f);

    // The contact step runs every physics step of a contact, its first one included.
    protected override void OnContactBegin(Contact contact) => OnContactStep(contact);
    protected override void OnContactStay(Contact contact) => OnContactStep(contact);

    void OnContactStep(Contact contact)
    {
        if (animalType != animal_type.animal || dead || attacking) return;
        if (!contact.GameObject.CompareTag(OpponentTag)) return;
        var foe = OpponentOn(contact.GameObject);
        // A tagged body without a unit would lock the melee onto nothing and stop the unit for good.
        if (foe == null) return;
        attacking = true;
        MeleeOpponent = foe;
        if (!IsAlive(foe) || foe.dead)
        {
            // A fallen foe still touching: the exchange would end in its first step, so end it here without a
            // routine each physics step; the attack is still drawn, as the exchange's start draws it.
            PickAttack();
            attacking = false;
            MeleeOpponent = null;
            ieAttacking = null;
            return;
        }
        ieAttacking = StartRoutine(Melee(foe));
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (animalType != animal_type.animal || dead) return;
        if (!contact.GameObject.CompareTag(OpponentTag)) return;
        if (OpponentOn(contact.GameObject) != MeleeOpponent) return;
        MeleeOpponent = null;
        attacking = false;
        if (ieAttacking != null) StopRoutine(ieAttacking);
    }

    /// <summary>
    /// The melee exchange: a strike every cycle, waiting out the part of the cycle the attack clip does not fill.
    /// </summary>
    protected IEnumerator Melee(Unit foe) => MeleeExchange.Of(this, foe);

    /// <summary>The exchange's steps, written out by hand to be reused: one starts with every contact.</summary>
    sealed class MeleeExchange : PooledRoutine<MeleeExchange>
    {
        // One wait for every strike of this exchange.
        readonly WaitForSeconds strikeWait = new(0f);
        Unit unit = null!, foe = null!;
        float atk_dur, dur;
        bool begun, struck;

        public static MeleeExchange Of(Unit unit, Unit foe)
        {
            var exchange = Take();
            exchange.unit = unit;
            exchange.foe = foe;
            exchange.begun = exchange.struck = false;
            return exchange;
        }

        public override bool MoveNext()
        {
            var u = unit;
            if (!begun)
            {
                begun = true;
                atk_dur = u.PickAttack()?.Length ?? 0.1f;
                dur = u.attack_dur - atk_dur;
                strikeWait.Seconds = atk_dur;
            }
            else if (struck)
            {
                struck = false;
                dur = u.attack_dur - atk_dur;
            }
            if (dur > 0 && IsAlive(foe) && !foe.dead)
            {
                dur -= u.World.Clock.DeltaTime;
                Current = null;
                return true;
            }
            if (!IsAlive(foe) || foe.dead || u.dead)
            {
                u.attacking = false;
                u.MeleeOpponent = null;
                return false;
            }
            u.Face(u.Transform.Position, foe.Transform.Position);
            u.PlayClip(u.PickAttack());
            foe.TakeDamage(u.damage, false);
            SoundControl.instance?.PlayShot(SoundControl.instance.fireball, 1f);
            struck = true;
            Current = strikeWait;
            return true;
        }

        protected override void Clear() => unit = foe = null!;
    }

    /// <summary>The human's routine: a projectile or a long-arm strike every cycle at the target it holds until that dies.</summary>
    public IEnumerator IEMeleAttack()
    {
        float delay = 0.7f / anim_speed;
        float Restart()
        {
            float dur = attack_dur - delay - (is_long_hand ? 0.5f : 0f);
            // A restart that is not positive would spin the routine within one frame; wait a frame instead.
            return dur > 0f ? dur : 1e-4f;
        }
        var target = NearestOpponent();
        float dur = Restart();
        var release = new WaitForSeconds(delay);
        while (true)
        {
            while (dur > 0)
            {
                if (target == null) yield break;
                if (target.dead)
                {
                    target = NearestOpponent();
                    dur = Restart();
                    continue;
                }
                dur -= World.Clock.DeltaTime;
                Face(Transform.Position, target.Transform.Position);
                yield return null;
            }
            if (dead || LivingOpponents == 0) { attacking = false; yield break; }
            if (target == null || target.dead)
            {
                dur = Restart();
                continue;
            }
            PlayClip(PickAttack());
            yield return release;
            if (dead || LivingOpponents == 0) { attacking = false; yield break; }
            var sound = SoundControl.instance;
            sound?.PlayShot(is_long_hand ? sound.grab_back : sound.bowing, 1f);
            if (is_long_hand)
            {
                on_mele_attack_target?.Invoke(target.GameObject);
                World.Tweens.DelayedCall(0.2f, (struck: target, by: this), static hit => { if (IsAlive(hit.struck)) hit.struck.TakeDamage(hit.by.damage, false); });
                yield return LongHandRecovery;
            }
            else Throw(target);
            Face(Transform.Position, target.Transform.Position);
            dur = Restart();
        }
    }

    void Throw(Unit target)
    {
        if (throw_objects_queue.Count == 0) return;
        var arrow = throw_objects_queue.Dequeue();
        throw_objects_queue.Enqueue(arrow);
        var from = throw_position != null ? throw_position.Position : Transform.Position + new Vector3(0f, 1f, 0f);
        arrow.SetMove(this is Ally, from, target.Transform.Position, damage, throw_speed);
    }

    AnimationClip? PickAttack() => attacks.Length == 0 ? null : attacks[World.Random.Range(0, attacks.Length)];

    public void TakeDamage(int damage, bool byArrow)
    {
        if (curhp <= 0) return;
        curhp -= damage;
        Struck(damage, byArrow);
        ShowDamage(damage);
        reaction?.Struck();
        if (curhp < 1) Dead();
        Spark(Transform.Position);
        Vibration.Vibrate(100);
        Decorate();
    }

    /// <summary>The hit's own feedback before the death check: the health bar and the sound, and for enemies the coins.</summary>
    protected virtual void Struck(int damage, bool byArrow)
    {
        TweenHealthBar();
        PlayHitSound(byArrow);
    }

    /// <summary>
    /// The hit's damage pops on a label that rises and shrinks away. Hits that come while the latest
    /// label is still fresh add to it (one number per unit per moment) and punch it; a later hit takes
    /// the next label, left and right in turn. Only tweens: nothing here draws on the world's random numbers.
    /// </summary>
    void ShowDamage(int amount)
    {
        if (txt_damages_queue.Count == 0) return;
        double now = World.Clock.Time;
        if (damage_label is { } fresh && fresh.GameObject.ActiveSelf && now - damage_label_at < DamageMergeWindow)
        {
            damage_sum = Math.Min(damage_sum + amount, long.MaxValue / 2);
            Span<char> chars = stackalloc char[Utils.NumberAroundMaxLength + 1];
            chars[0] = '-';
            fresh.SetContent(chars[..(1 + Utils.FormatNumberAround(damage_sum, chars[1..]))]);
            fresh.Transform.KillTweens();
            fresh.Transform.LocalScale = new Vector3(DamageLabelScale * 1.3f);
            fresh.Transform.TweenScale(DamageLabelScale, 0.14f).SetEase(Ease.OutQuad);
            return;
        }
        var label = txt_damages_queue.Dequeue();
        txt_damages_queue.Enqueue(label);
        label.Content = DamageText(amount);
        damage_label = label;
        damage_label_at = now;
        damage_sum = amount;
        var rect = label.RectTransform;
        label.Transform.KillTweens();
        rect.KillTweens();
        label.GameObject.SetActive(true);
        float side = (damage_shown++ & 1) == 0 ? -1f : 1f;
        rect.AnchoredPosition = new Vector2(side * DamageLabelSpread, 0f);
        label.Transform.LocalScale = Vector3.Zero;
        label.Transform.TweenScale(DamageLabelScale, 0.16f).SetEase(Ease.OutBack);
        rect.TweenAnchorPosY(DamageLabelRise, 0.75f).SetEase(Ease.OutCubic).OnComplete(label, static label =>
            label.Transform.TweenScale(0f, 0.22f).SetEase(Ease.InQuad).OnComplete(label.GameObject, static go => go.SetActive(false)));
    }

    /// <summary>Seconds after a label pops in which further hits add to it instead of taking another.</summary>
    public const float DamageMergeWindow = 0.4f;
    Text? damage_label;
    double damage_label_at;
    long damage_sum;

    /// <summary>Size, rise and sideways step of a damage label on its canvas, in world units.</summary>
    public const float DamageLabelScale = 0.015f, DamageLabelRise = 1.1f, DamageLabelSpread = 0.8f;

    // Each evolution deals one amount: a label's text is made once per amount, not once per hit.
    [ThreadStatic] static Dictionary<int, string>? damageTexts;

    static string DamageText(int amount)
    {
        var texts = damageTexts ??= new Dictionary<int, string>();
        if (!texts.TryGetValue(amount, out var text))
        {
            text = "-" + Utils.GetNumberAroundString(amount);
            if (texts.Count < 1024) texts[amount] = text;
        }
        return text;
    }

    protected void TweenHealthBar() => hp_fill.TweenFillAmount(Math.Clamp((float)curhp / hp, 0f, 1f), 0.2f);

    protected static void PlayHitSound(bool byArrow)
    {
        var sound = SoundControl.instance;
        sound?.PlayShot(byArrow ? sound.takedamage_bowing : sound.takedamage, 1f);
    }

    public void TakeDamageByArrow(int damage, Vector3 pos)
    {
        TakeDamage(damage, true);
        Spark(pos);
    }

    void Spark(Vector3 at)
    {
        if (atk_par_queue.Count == 0) return;
        var spark = atk_par_queue.Dequeue();
        atk_par_queue.Enqueue(spark);
        spark.Transform.Position = at;
        spark.Play();
    }

    /// <summary>One time in three, a hidden decorative effect pops up around the unit and fades away.</summary>
    void Decorate()
    {
        if (combat_fxs.Count == 0 || World.Random.Range(0, 3) != 0) return;
        var fx = combat_fxs[World.Random.Range(0, combat_fxs.Count)];
        for (int draw = 1; draw < 101 && fx.ActiveSelf; draw++) fx = combat_fxs[World.Random.Range(0, combat_fxs.Count)];
        if (fx.ActiveSelf) return;
        fx.SetActive(true);
        fx.Transform.LocalScale = Vector3.Zero;
        fx.Transform.LocalPosition = Vector3.Normalize(World.Random.InsideUnitSphere() + new Vector3(0f, 1e-4f, 0f));
        fx.Transform.TweenShakeRotation(1.0f, 30f, 20, 90f, fadeOut: true);
        fx.Transform.TweenScale(World.Random.Range(1.2f, 1.5f), 0.3f);
        World.Tweens.DelayedCall(1.0f, fx, static fx =>
        {
            if (fx.IsDestroyed) return;
            fx.Transform.TweenScale(0f, 1.0f).OnComplete(fx, static fx => fx.SetActive(false));
        });
    }

    /// <summary>The death's shared steps: the sound, the hidden bar, no more tweens on the body, and the pose frozen once the clip has played.</summary>
    protected void Fall(float freezeAfter)
    {
        var sound = SoundControl.instance;
        // Each family has its own voice: a beast's growl, a soldier's cry.
        var voices = sound == null ? null : animalType == animal_type.human && sound.human_dies.Length > 0 ? sound.human_dies : sound.animal_dies;
        if (voices is { Length: > 0 }) sound!.PlayShot(voices[0], 1f);
        hp_fill.Transform.Parent?.GameObject.SetActive(false);
        body.Transform.KillTweens();
        World.Tweens.DelayedCall(MathF.Max(0f, freezeAfter), anim, static animator => { if (animator != null && !animator.IsDestroyed) animator.Enabled = false; });
        // The fallen lie still a moment after their clip, then go in a puff.
        reaction?.FadeAfter((die?.Length ?? 0f) + 0.35f);
    }

    public void Victory()
    {
        win = true;
        if (victory != null) PlayClip(victory);
    }
}
