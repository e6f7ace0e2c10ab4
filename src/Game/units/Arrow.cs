/*
 * Carries one throw from release to hit or miss, on an object that is used again for later throws.
 * SetMove resets the state left by the last throw and starts a flight to a fixed point, which does
 * not follow a moving target. A contact with a living opponent calls Strike and passes on the
 * damage; without one, the arrow switches itself off at the end of the flight.
 */
using System.Numerics;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;

namespace BeastsAndBows.Game;

/// <summary>A thrown projectile owned by its unit: a hop or a straight flight, and a strike on the first living opponent it touches.</summary>
public class Arrow : Behaviour
{
    public int damage;
    public bool allyteam;
    /// <summary>
    /// True from a strike until the next SetMove, so one throw damages one unit at most.
    /// </summary>
    public bool trigger_target;
    public GameObject? body;
    public ParticleSystem? smoke;

    protected override void OnEnable()
    {
        if (smoke != null)
        {
            smoke.Clear();
            smoke.Play();
        }
        if (body != null && body.Name == "rotate")
        {
            // Four whole turns, which a shortest-way rotation would skip: spin the angle itself.
            var spin = body.Transform;
            // The old spin is stopped before the rest pose is read, so two spins never drive the
            // same rotation.
            spin.KillTweens();
            var rest = spin.LocalRotation;
            World.Tweens.To((spin, rest), static _ => 0f, static (s, a) => s.spin.LocalRotation = s.rest * Euler.FromEuler(0f, 0f, a), 1440f, 3f, target: spin).SetEase(Ease.Linear);
        }
    }

    public void SetMove(bool allyteam, Vector3 startpos, Vector3 target, int damage, float throw_speed)
    {
        this.allyteam = allyteam;
        this.damage = damage;
        trigger_target = false;
        GameObject.SetActive(true);
        Transform.Position = startpos;
        Transform.LookAt(target);
        // A shrink left from the last strike must go before the scale is restored; it would shrink
        // the arrow in flight and then switch it off.
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        float d = Vector3.Distance(Transform.Position, target);
        Tween flight;
        // High throws use throw_speed as a speed; low ones ignore it and take their duration from
        // the distance.
        if (Transform.Position.Y > 4.5f)
            flight = Transform.TweenMove(target, throw_speed).SetSpeedBased().SetEase(Ease.Linear);
        else
        {
            var (height, duration) = Hop(d);
            flight = Transform.TweenJump(target, height, duration).SetEase(Ease.Linear);
        }
        flight.OnComplete(GameObject, static go => go.SetActive(false));
    }

    /// <summary>Jump height and duration of a low throw by its distance; the two tables break on different sides.</summary>
    public static (float height, float duration) Hop(float d)
    {
        // At exactly 8 the height is 1.5 but the duration still 0.5; at 10 they are 2.0 and 1.0.
        float height = d >= 10f ? 2.0f : d >= 8f ? 1.5f : d >= 6f ? 0.7f : 0.3f;
        float duration = d > 8f ? 1.0f : d > 6f ? 0.5f : 0.3f;
        return (height, duration);
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (trigger_target) return;
        var other = contact.GameObject;
        if (allyteam)
        {
            if (!other.CompareTag("enemy")) return;
            var enemy = other.GetComponent<Enemy>();
            // A dead opponent does not use up the arrow, which flies on and can still hit another.
            if (enemy == null || enemy.dead) return;
            Strike();
            enemy.TakeDamageByArrow(damage, contact.Point);
        }
        else
        {
            if (!other.CompareTag("ally")) return;
            var ally = other.GetComponent<Ally>();
            if (ally == null || ally.dead) return;
            Strike();
            ally.TakeDamageByArrow(damage, contact.Point);
        }
    }

    void Strike()
    {
        // Raised before the damage is dealt, so further contacts during the 0.2 second shrink are
        // ignored.
        trigger_target = true;
        Transform.KillTweens();
        Transform.TweenScale(0f, 0.2f).OnComplete(GameObject, static go => go.SetActive(false));
    }
}
