/*
 * Runs an enemy's side of the fight and turns the damage it takes into coins. IEAttack strikes a
 * given ally up close, while IEMeleAttack throws arrows or reaches out at the nearest one.
 * TakeDamage lowers health, credits the coins to both the battle's total and the player's money,
 * starts a floating label and calls Dead when health runs out. Arrows, money labels and sparks are
 * taken from the front of a queue and put back at its end, so a small set serves the whole battle.
 */
using System.Collections;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

// Attacks, damage, coins for every hit, money labels and death of an enemy.
public partial class Enemy
{
    /// <summary>
    /// Does nothing without an animator or a clip, so the null that PickAttack returns for an empty
    /// attack list can be passed straight in.
    /// </summary>
    void PlayClip(Engine.Animation.AnimationClip? clip)
    {
        if (anim != null && clip != null) anim.Play(clip.Name);
    }

    public IEnumerator IEAttack(Ally ally)
    {
        float atk_dur = CombatFx.PickAttack(World, attacks)?.Length ?? 0.1f;
        // The rest of the cycle once the clip's length is set aside: attack_dur 2 and a 0.5 clip
        // wait 1.5 before the blow and 0.5 after it. With no clips, 0.1 is used, so each round
        // still pauses.
        float dur = attack_dur - atk_dur;
        while (true)
        {
            while (dur > 0 && Component.IsAlive(ally) && !ally.dead)
            {
                dur -= World.Clock.DeltaTime;
                yield return null;
            }
            if (!Component.IsAlive(ally) || ally.dead || dead)
            {
                // The ally is gone or this enemy has died, so the attack mark and the target are
                // cleared before the routine ends.
                attacking = false;
                ally_attack_to = null;
                yield break;
            }
            CombatFx.Face(body, Transform.Position, ally.Transform.Position);
            PlayClip(CombatFx.PickAttack(World, attacks));
            ally.TakeDamage(damage, false);
            SoundControl.instance?.PlayShot(SoundControl.instance.fireball, 1f);
            yield return new WaitForSeconds(atk_dur);
            dur = attack_dur - atk_dur;
        }
    }

    public IEnumerator IEMeleAttack()
    {
        float delay = 0.7f / anim_speed;
        // For a thrower with attack_dur 2 and delay 0.7 this gives 1.3, so countdown and wind-up
        // add up to 2; a long-armed unit loses another 0.5.
        float Restart() => CombatFx.Restart(attack_dur, delay, is_long_hand);
        var target = AllyGetAllyNearest();
        float dur = Restart();
        var lc = LevelControl.instance!;
        while (true)
        {
            while (dur > 0)
            {
                if (target == null) yield break;
                if (target.dead)
                {
                    // Picks again as soon as the target dies and starts the countdown afresh, so a
                    // new target gets a full wait before it is attacked.
                    target = AllyGetAllyNearest();
                    dur = Restart();
                    continue;
                }
                dur -= World.Clock.DeltaTime;
                CombatFx.Face(body, Transform.Position, target.Transform.Position);
                yield return null;
            }
            if (dead || lc.allies.Count == 0) { attacking = false; yield break; }
            if (target == null || target.dead)
            {
                // The target died in the last frame of the countdown. The positive restart leads
                // back into the inner loop, which chooses the next one.
                dur = Restart();
                continue;
            }
            PlayClip(CombatFx.PickAttack(World, attacks));
            yield return new WaitForSeconds(delay);
            if (dead || lc.allies.Count == 0) { attacking = false; yield break; }
            SoundControl.instance?.PlayShot(is_long_hand ? SoundControl.instance.grab_back : SoundControl.instance.bowing, 1f);
            if (is_long_hand)
            {
                on_mele_attack_target?.Invoke(target.GameObject);
                var struck = target;
                // The blow lands 0.2 seconds after the reach begins, and the ally may have been
                // destroyed by then, hence the test inside the call.
                World.Tweens.DelayedCall(0.2f, () => { if (Component.IsAlive(struck)) struck.TakeDamage(damage, false); });
                yield return new WaitForSeconds(0.7f);
                CombatFx.Face(body, Transform.Position, target.Transform.Position);
            }
            else
            {
                var arrow = throw_objects_queue.Dequeue();
                throw_objects_queue.Enqueue(arrow);
                var from = throw_position != null ? throw_position.Position : Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f);
                // False marks the arrow as the enemy's, so it hits only objects tagged "ally". It
                // flies to where the target stands now.
                arrow.SetMove(false, from, target.Transform.Position, damage, throw_speed);
                CombatFx.Face(body, Transform.Position, target.Transform.Position);
            }
            dur = Restart();
        }
    }

    /// <summary>Coins paid for one hit: the rate of the level reached on the 32-bit product of the unlocked evolutions and the full damage.</summary>
    public static long CoinsForHit(int damage, int level_unlock, int human_level, int animal_level)
    {
        // Level 0 pays a quarter, levels 1 to 3 an eighth, and higher ones 0.7.
        float rate = level_unlock <= 0 ? 0.25f : level_unlock <= 3 ? 0.125f : 0.7f;
        // Wraps past the int range instead of throwing: 2000 * 2000 * 1000 becomes -294,967,296.
        int product = unchecked(human_level * damage * animal_level);
        // The cast drops the fraction: human_level 3, damage 5 and animal_level 2 make 30, which
        // at 0.125 is 3.75 and pays 3.
        return (long)((float)product * rate);
    }

    public void TakeDamage(int damage, bool byArrow)
    {
        if (curhp <= 0) return;
        curhp -= damage;
        var hub = UIController.instace!;
        // Paid on the full damage, even when less health was left: a hit of 40 on 3 remaining
        // health pays for 40.
        long amount = CoinsForHit(damage, hub.level_unlock, hub.human_level, hub.animal_level);
        var lc = LevelControl.instance;
        if (lc != null) lc.coin += amount;
        // The player's money is credited here, hit by hit. WinPopup.Next only announces the
        // battle's total, so adding it there would pay twice.
        hub.long_coin = hub.long_coin + amount;
        if (hub.PanelMoney != null) hub.PanelMoney.StartRoutine(hub.PanelMoney.IECountCoin(hub.long_coin));
        var sound = SoundControl.instance;
        sound?.PlayShot(byArrow ? sound.takedamage_bowing : sound.takedamage, 1f);
        // Started before the death check, so the killing hit asks for its label too.
        StartRoutine(ieShowText(amount));
        hp_fill.TweenFillAmount(Math.Clamp((float)curhp / hp, 0f, 1f), 0.2f);
        if (curhp < 1) Dead();
        CombatFx.Spark(atk_par_queue, Transform.Position);
        Vibration.Vibrate(100);
        CombatFx.MaybeDecorate(World, combat_fxs);
    }

    public void TakeDamageByArrow(int damage, System.Numerics.Vector3 pos)
    {
        TakeDamage(damage, true);
        CombatFx.Spark(atk_par_queue, pos);
    }

    public IEnumerator ieShowText(long damage)
    {
        double now = World.Clock.Time;
        // Keeps a label 0.3 seconds behind the last one shown: with that at 10.0, a hit at 10.1
        // waits 0.2.
        double wait = text_show_at + 0.3 - now;
        if (wait > 0) yield return new WaitForSeconds((float)wait);
        if (txt_moneys_queue.Count == 0) yield break;
        var label = txt_moneys_queue.Dequeue();
        txt_moneys_queue.Enqueue(label);
        string text = "$" + Utils.GetNumberAroundString(damage);
        label.Content = text;
        if (label.Transform.ChildCount > 0 && label.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } shade) shade.Content = text;
        var rect = label.RectTransform;
        // The label may still be moving from an earlier hit; its old rise and shrink would fight
        // the new ones and hide it early. Scale runs on the transform and rise on the rect, so
        // both are cleared.
        label.Transform.KillTweens();
        rect.KillTweens();
        label.GameObject.SetActive(true);
        label.Transform.LocalScale = System.Numerics.Vector3.Zero;
        label.Transform.TweenScale(MoneyLabelScale, 0.5f).SetEase(Ease.Linear);
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        // The 0.5 second growth is over before the 1.2 second rise ends, so the closing shrink
        // does not overlap it. The label is gone after about 1.7 seconds.
        rect.TweenAnchorPosY(MoneyLabelRise, 1.2f).OnComplete(() =>
            label.Transform.TweenScale(0f, 0.5f).OnComplete(() => label.GameObject.SetActive(false)));
        text_show_at = (float)World.Clock.Time;
    }

    /// <summary>Scale and rise of a money label on its canvas above the enemy.</summary>
    public float MoneyLabelScale = 0.015f, MoneyLabelRise = 1.5f;

    public void Dead()
    {
        dead = true;
        if (!win) PlayClip(die);
        var sound = SoundControl.instance;
        if (sound != null && sound.animal_dies.Length > 0) sound.PlayShot(sound.animal_dies[0], 1f);
        hp_fill.Transform.Parent?.GameObject.SetActive(false);
        // Freezes 0.6 seconds before the clip ends: a 1.5 clip stops at 0.9. FreezeAfter raises a
        // negative result to zero, which covers short or missing clips.
        CombatFx.FreezeAfter(World, anim, (die?.Length ?? 0f) - 0.6f);
        body.Transform.KillTweens();
        LevelControl.instance?.RemoveEnemy(this, true);
        ondead?.Invoke();
    }
}
