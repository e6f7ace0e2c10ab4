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

/// <summary>One unit of the player's team: stands on a cell, is dragged and merged, then fights.</summary>
public partial class Ally : Behaviour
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
    public GameObject body = null!;
    public Image hp_fill = null!;
    public float throw_speed = 15;
    public Transform? throw_position;
    public Arrow[] throw_objects = Array.Empty<Arrow>();
    public Queue<Arrow> throw_objects_queue = new();
    public Animator? anim;
    public AnimationClip walk = null!, die = null!, victory = null!, fly_up = null!, fly_down = null!;
    public AnimationClip[] attacks = Array.Empty<AnimationClip>();
    public ParticleSystem[] atk_pars = Array.Empty<ParticleSystem>();
    public Queue<ParticleSystem> atk_par_queue = new();
    public List<GameObject> combat_fxs = new();
    public static Ally? current;
    public bool dead;
    public bool start_attack;
    public bool attacking;
    public bool win;
    public GameObject grid = null!;
    public Enemy? enemy_attack_to;
    public Enemy? enemy_move_to;
    public float anim_speed = 1.5f;
    public Action<GameObject>? on_mele_attack_target;
    public Action? ondead;
    public Routine? ieAttacking;

    /// <summary>The board collider (presses) and the battle collider (contacts, hits), in that order.</summary>
    Collider BoardCollider => GameObject.GetComponents<Collider>()[0];
    Collider BattleCollider => GameObject.GetComponents<Collider>()[1];

    protected override void Start() => StartRoutine(SetUp());

    public void SetData(UnitStats data, bool is_merge)
    {
        if (!is_merge)
        {
            var full = body.Transform.LocalScale;
            body.Transform.LocalScale = full * 0.2f;
            body.Transform.TweenScale(full, 0.5f);
        }
        hp = data.hp;
        damage = data.damage;
        attack_dur = data.attack_dur;
        move_speed = data.move_speed;
        hp_fill.FillAmount = 1;
    }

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

    IEnumerator SetUp()
    {
        anim = body.GetComponentInChildren<Animator>();
        if (anim != null) SetThrowPos(anim.GameObject);
        throw_objects_queue = new Queue<Arrow>(throw_objects);
        atk_par_queue = new Queue<ParticleSystem>(atk_pars);
        if (!start_attack)
        {
            BoardCollider.Enabled = true;
            BattleCollider.Enabled = false;
        }
        yield return null;
        LevelControl.instance?.AddAlly(this);
        if (is_layer_animator2) anim?.SetLayerWeight(1, 1f);
        if (anim != null) anim.Speed = anim_speed;
        PlayClip(fly_down);
    }

    public void Spawn(GameObject cell)
    {
        grid = cell;
        Transform.Position = cell.Transform.Position;
    }

    public void PlayAnimFlyDown() => PlayClip(fly_down);

    void PlayClip(AnimationClip? clip)
    {
        if (anim != null && clip != null) anim.Play(clip.Name);
    }

    protected override void OnPress()
    {
        if (Utils.IsPointerOverUIElement() || start_attack) return;
        GridSelection.instance?.OnAllyPressed(this);
        current = this;
        PlayClip(fly_up);
        SoundControl.instance?.PlayShot(SoundControl.instance.click, 1f);
        var hub = UIController.instace;
        if (hub != null && hub.deleting != null && hub.deleting.ActiveInHierarchy) hub.DeletePopup?.Show(this);
    }

    public void StartAttack()
    {
        dead = false;
        start_attack = true;
        curhp = hp;
        BoardCollider.Enabled = false;
        BattleCollider.Enabled = true;
        if (animalType == animal_type.human) StartRoutine(IEMeleAttack());
    }

    protected override void Update()
    {
        if (!start_attack || attacking || dead || animalType != animal_type.animal) return;
        enemy_move_to = getNearestEnemy();
        if (enemy_move_to == null) return;
        PlayClip(walk);
        var target = enemy_move_to.Transform.Position;
        var here = Transform.Position;
        body.Transform.Rotation = Euler.FromEuler(0, MathF.Atan2(target.X - here.X, target.Z - here.Z) * 57.29578f, 0);
        Transform.Position = MoveTowards(here, target, move_speed * World.Clock.DeltaTime);
    }

    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float dist = d.Length();
        if (dist <= maxStep || dist == 0) return to;
        return from + d / dist * maxStep;
    }

    public Enemy? getNearestEnemy()
    {
        var lc = LevelControl.instance;
        if (lc == null) return null;
        Enemy? best = null;
        float bestDist = 100000f;
        var pos = Transform.Position;
        for (int i = 0; i < lc.enemies.Count; i++)
        {
            var e = lc.enemies[i];
            if (e.dead) continue;
            float d = Vector3.Distance(e.Transform.Position, pos);
            if (d < bestDist) { bestDist = d; best = e; }
        }
        return best;
    }

    protected override void OnContactStay(Contact contact) => OnContactStep(contact);
    protected override void OnContactBegin(Contact contact) => OnContactStep(contact);

    void OnContactStep(Contact contact)
    {
        if (animalType != animal_type.animal || dead || attacking) return;
        if (!contact.GameObject.CompareTag("enemy")) return;
        attacking = true;
        enemy_attack_to = contact.GameObject.GetComponent<Enemy>();
        ieAttacking = enemy_attack_to == null ? null : StartRoutine(IENearAttack(enemy_attack_to));
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (animalType != animal_type.animal || dead) return;
        if (!contact.GameObject.CompareTag("enemy")) return;
        if (contact.GameObject.GetComponent<Enemy>() != enemy_attack_to) return;
        enemy_attack_to = null;
        attacking = false;
        if (ieAttacking != null) StopRoutine(ieAttacking);
    }

    public void Victory()
    {
        win = true;
        if (victory != null) PlayClip(victory);
    }
}
