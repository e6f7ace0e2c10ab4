using System.Collections;
using System.Numerics;
using BeastsAndBows.Engine.Animation;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>One unit of the level's side: stands on its slot, then fights the allies by the same rules.</summary>
public partial class Enemy : Behaviour
{
    public animal_type animalType;
    public evolution evolution;
    public bool is_layer_animator2;
    public bool is_long_hand;
    public int hp = 10;
    public int curhp;
    public int damage = 1;
    public float attack_dur = 1;
    public float move_speed = 10;
    public float throw_speed = 15;
    public Transform? throw_position;
    public Arrow[] throw_objects = Array.Empty<Arrow>();
    public Queue<Arrow> throw_objects_queue = new();
    public GameObject body = null!;
    public Image hp_fill = null!;
    public Text[] txt_moneys = Array.Empty<Text>();
    public Queue<Text> txt_moneys_queue = new();
    public ParticleSystem[] atk_pars = Array.Empty<ParticleSystem>();
    public Queue<ParticleSystem> atk_par_queue = new();
    public List<GameObject> combat_fxs = new();
    public bool dead;
    public bool start_attack;
    public bool attacking;
    public Animator? anim;
    public AnimationClip walk = null!, die = null!, victory = null!;
    public AnimationClip[] attacks = Array.Empty<AnimationClip>();
    public Ally? ally_attack_to;
    public Ally? ally_move_to;
    public bool win;
    public float anim_speed = 1.5f;
    public Action<GameObject>? on_mele_attack_target;
    public Action? ondead;
    public float text_show_at;
    public Routine? ieAttacking;

    protected override void Start() => StartRoutine(SetUp());

    public void SetData(UnitStats data)
    {
        hp = data.hp;
        damage = data.damage;
        attack_dur = data.attack_dur;
        move_speed = data.move_speed;
        hp_fill.FillAmount = 1;
    }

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
        txt_moneys_queue = new Queue<Text>(txt_moneys);
        yield return null;
        LevelControl.instance?.AddEnemy(this);
        if (is_layer_animator2) anim?.SetLayerWeight(1, 1f);
        if (anim != null) anim.Speed = anim_speed;
        if (animalType == animal_type.animal) SoundControl.instance?.PlayShot(SoundControl.instance.enemy_spawn, 1f);
    }

    public void StartAttack()
    {
        dead = false;
        start_attack = true;
        curhp = hp;
        if (animalType == animal_type.human) StartRoutine(IEMeleAttack());
    }

    protected override void Update()
    {
        if (!start_attack || attacking || dead || animalType != animal_type.animal) return;
        ally_move_to = AllyGetAllyNearest();
        if (ally_move_to == null) return;
        if (anim != null && walk != null) anim.Play(walk.Name);
        var target = ally_move_to.Transform.Position;
        var here = Transform.Position;
        body.Transform.Rotation = Euler.FromEuler(0, MathF.Atan2(target.X - here.X, target.Z - here.Z) * 57.29578f, 0);
        Transform.Position = Ally.MoveTowards(here, target, move_speed * World.Clock.DeltaTime);
    }

    public Ally? AllyGetAllyNearest()
    {
        var lc = LevelControl.instance;
        if (lc == null) return null;
        Ally? best = null;
        float bestDist = 100000f;
        var pos = Transform.Position;
        for (int i = 0; i < lc.allies.Count; i++)
        {
            var a = lc.allies[i];
            if (a.dead) continue;
            float d = Vector3.Distance(a.Transform.Position, pos);
            if (d < bestDist) { bestDist = d; best = a; }
        }
        return best;
    }

    protected override void OnContactBegin(Contact contact) => OnContactStep(contact);
    protected override void OnContactStay(Contact contact) => OnContactStep(contact);

    void OnContactStep(Contact contact)
    {
        if (animalType != animal_type.animal || dead || attacking) return;
        if (!contact.GameObject.CompareTag("ally")) return;
        attacking = true;
        ally_attack_to = contact.GameObject.GetComponent<Ally>();
        ieAttacking = ally_attack_to == null ? null : StartRoutine(IEAttack(ally_attack_to));
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (animalType != animal_type.animal || dead) return;
        if (!contact.GameObject.CompareTag("ally")) return;
        if (contact.GameObject.GetComponent<Ally>() != ally_attack_to) return;
        ally_attack_to = null;
        attacking = false;
        if (ieAttacking != null) StopRoutine(ieAttacking);
    }

    public void Victory()
    {
        win = true;
        if (anim != null && victory != null) anim.Play(victory.Name);
    }

}
