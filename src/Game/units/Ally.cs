using System.Collections;
using BeastsAndBows.Engine.Animation;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;

namespace BeastsAndBows.Game;

/// <summary>One unit of the player's team: stands on a cell, is dragged and merged, then fights.</summary>
public class Ally : Unit
{
    public AnimationClip fly_up = null!, fly_down = null!;
    public static Ally? current;
    public GameObject grid = null!;
    public Enemy? enemy_attack_to;
    public Enemy? enemy_move_to;
    /// <summary>The evolution's number over the ally on the board; the battle hides it.</summary>
    public GameObject? evo_badge;

    protected override string OpponentTag => "enemy";
    protected override Unit? NearestOpponent() => getNearestEnemy();
    protected override int LivingOpponents => LevelControl.instance?.enemies.Count ?? 0;
    protected override Unit? MeleeOpponent { get => enemy_attack_to; set => enemy_attack_to = (Enemy?)value; }
    protected override Unit? WalkTarget { set => enemy_move_to = (Enemy?)value; }
    protected override Unit? OpponentOn(GameObject body) => body.GetComponent<Enemy>();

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
        FillStats(data);
    }

    IEnumerator SetUp()
    {
        FindRig();
        if (!start_attack)
        {
            BoardCollider.Enabled = true;
            BattleCollider.Enabled = false;
        }
        yield return null;
        // Merged or removed while waiting: going on the list again would leave a dead ally on it.
        if (GameObject.DestroyQueued || GameObject.IsDestroyed) yield break;
        LevelControl.instance?.AddAlly(this);
        SetUpAnimator();
        PlayClip(fly_down);
    }

    public void Spawn(GameObject cell)
    {
        grid = cell;
        Transform.Position = cell.Transform.Position;
    }

    public void PlayAnimFlyDown() => PlayClip(fly_down);

    /// <summary>Puts a picked-up ally back on its own cell and lets go of it.</summary>
    internal void SetDown()
    {
        Transform.Position = grid.Transform.Position;
        PlayAnimFlyDown();
        if (current == this) current = null;
    }

    protected override void OnPress()
    {
        if (Utils.IsPointerOverUIElement()) return;
        PickUp();
    }

    /// <summary>What a press on the ally does before a battle: lift it (or, in removal mode, ask to remove it).</summary>
    internal void PickUp()
    {
        if (start_attack) return;
        GridSelection.instance?.OnAllyPressed(this);
        current = this;
        PlayClip(fly_up);
        SoundControl.instance?.PlayShot(SoundControl.instance.click, 1f);
        var hub = UIController.instace;
        if (hub != null && hub.deleting != null && hub.deleting.ActiveInHierarchy) hub.DeletePopup?.Show(this);
    }

    public override void StartAttack()
    {
        BoardCollider.Enabled = false;
        BattleCollider.Enabled = true;
        evo_badge?.SetActive(false);
        base.StartAttack();
    }

    public Enemy? getNearestEnemy() => LevelControl.instance is { } lc ? Nearest(lc.enemies) : null;

    public IEnumerator IENearAttack(Enemy enemy) => Melee(enemy);

    /// <summary>The ally reports its death first, then falls.</summary>
    public override void Dead()
    {
        dead = true;
        if (!win) PlayClip(die);
        LevelControl.instance?.RemoveAlly(this, true);
        Fall(die?.Length ?? 0f);
        ondead?.Invoke();
    }
}
