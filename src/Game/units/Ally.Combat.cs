/*
 * Runs an ally's side of the fight: one attack routine strikes a given enemy up close, the other
 * serves throwers and long-armed units and picks its own target. Both count down, then test the
 * ally's own dead flag before a strike. Damage comes in through TakeDamage, directly from an
 * enemy's routine or by way of an Arrow, and the hit that empties curhp calls Dead, which raises
 * that flag.
 */
using System.Collections;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

// Attacks, damage and death of an ally.
public partial class Ally
{
    public IEnumerator IENearAttack(Enemy enemy)
    {
        float atk_dur = CombatFx.PickAttack(World, attacks)?.Length ?? 0.1f;
        // The clip's length is taken off here and waited out after the blow: attack_dur 1.5 with a
        // 0.6 clip gives 0.9 before and 0.6 after. At zero or less the blow falls at once.
        float dur = attack_dur - atk_dur;
        while (true)
        {
            while (dur > 0 && Component.IsAlive(enemy) && !enemy.dead)
            {
                dur -= World.Clock.DeltaTime;
                yield return null;
            }
            if (!Component.IsAlive(enemy) || enemy.dead || dead)
            {
                attacking = false;
                enemy_attack_to = null;
                yield break;
            }
            CombatFx.Face(body, Transform.Position, enemy.Transform.Position);
            PlayClip(CombatFx.PickAttack(World, attacks));
            enemy.TakeDamage(damage, false);
            SoundControl.instance?.PlayShot(SoundControl.instance.fireball, 1f);
            yield return new WaitForSeconds(atk_dur);
            dur = attack_dur - atk_dur;
        }
    }

    public IEnumerator IEMeleAttack()
    {
        // Time from the start of the clip to the release; anim_speed 2 gives 0.35 seconds.
        float delay = 0.7f / anim_speed;
        float Restart() => CombatFx.Restart(attack_dur, delay, is_long_hand);
        var enemyTarget = getNearestEnemy();
        float dur = Restart();
        var lc = LevelControl.instance!;
        while (true)
        {
            while (dur > 0)
            {
                if (enemyTarget == null) yield break;
                if (enemyTarget.dead)
                {
                    enemyTarget = getNearestEnemy();
                    dur = Restart();
                    continue;
                }
                dur -= World.Clock.DeltaTime;
                CombatFx.Face(body, Transform.Position, enemyTarget.Transform.Position);
                yield return null;
            }
            if (dead || lc.enemies.Count == 0) { attacking = false; yield break; }
            if (enemyTarget == null || enemyTarget.dead)
            {
                // Restart is above zero, so the countdown loop is entered again and picks a new
                // target there; with zero this would loop without yielding.
                dur = Restart();
                continue;
            }
            PlayClip(CombatFx.PickAttack(World, attacks));
            yield return new WaitForSeconds(delay);
            // The battle may have ended during the wind-up, so both conditions are tested again
            // before anything is released.
            if (dead || lc.enemies.Count == 0) { attacking = false; yield break; }
            SoundControl.instance?.PlayShot(is_long_hand ? SoundControl.instance.grab_back : SoundControl.instance.bowing, 1f);
            if (is_long_hand)
            {
                on_mele_attack_target?.Invoke(enemyTarget.GameObject);
                // The delayed blow keeps its own reference, because the lambda would otherwise
                // follow enemyTarget when it is reassigned.
                var struck = enemyTarget;
                World.Tweens.DelayedCall(0.2f, () => { if (Component.IsAlive(struck)) struck.TakeDamage(damage, false); });
                yield return new WaitForSeconds(0.7f);
                if (enemyTarget != null) CombatFx.Face(body, Transform.Position, enemyTarget.Transform.Position);
            }
            else
            {
                // Arrows rotate through the queue and are reused, so it must hold at least one;
                // Dequeue throws on an empty queue.
                var arrow = throw_objects_queue.Dequeue();
                throw_objects_queue.Enqueue(arrow);
                var from = throw_position != null ? throw_position.Position : Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f);
                arrow.SetMove(true, from, enemyTarget.Transform.Position, damage, throw_speed);
                CombatFx.Face(body, Transform.Position, enemyTarget.Transform.Position);
            }
            dur = Restart();
        }
    }

    public void TakeDamage(int damage, bool byArrow)
    {
        // Hits after health has run out are ignored, so Dead is reached only once from here.
        if (curhp <= 0) return;
        curhp -= damage;
        hp_fill.TweenFillAmount(Math.Clamp((float)curhp / hp, 0f, 1f), 0.2f);
        var sound = SoundControl.instance;
        sound?.PlayShot(byArrow ? sound.takedamage_bowing : sound.takedamage, 1f);
        if (curhp < 1) Dead();
        CombatFx.Spark(atk_par_queue, Transform.Position);
        Vibration.Vibrate(100);
        CombatFx.MaybeDecorate(World, combat_fxs);
    }

    public void TakeDamageByArrow(int damage, System.Numerics.Vector3 pos)
    {
        TakeDamage(damage, true);
        // A second spark, at the point of contact; TakeDamage puts its own at the ally's position.
        CombatFx.Spark(atk_par_queue, pos);
    }

    public void Dead()
    {
        // Set before the removal and ondead, so code they run already sees the ally as dead.
        dead = true;
        if (!win) PlayClip(die);
        LevelControl.instance?.RemoveAlly(this, true);
        var sound = SoundControl.instance;
        if (sound != null && sound.animal_dies.Length > 0) sound.PlayShot(sound.animal_dies[0], 1f);
        hp_fill.Transform.Parent?.GameObject.SetActive(false);
        body.Transform.KillTweens();
        CombatFx.FreezeAfter(World, anim, die?.Length ?? 0f);
        ondead?.Invoke();
    }
}
