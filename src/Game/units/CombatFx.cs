using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Animation;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;

namespace BeastsAndBows.Game;

/// <summary>What allies and enemies do alike when they strike and are struck.</summary>
static class CombatFx
{
    /// <summary>Turns a unit's body to face a point on the ground.</summary>
    public static void Face(GameObject body, Vector3 from, Vector3 to) =>
        body.Transform.Rotation = Euler.FromEuler(0f, MathF.Atan2(to.X - from.X, to.Z - from.Z) * 57.29578f, 0f);

    public static AnimationClip? PickAttack(World world, AnimationClip[] attacks) =>
        attacks.Length == 0 ? null : attacks[world.Random.Range(0, attacks.Length)];

    /// <summary>The next spark of the rotating queue, played at a point.</summary>
    public static void Spark(Queue<ParticleSystem> sparks, Vector3 at)
    {
        if (sparks.Count == 0) return;
        var spark = sparks.Dequeue();
        sparks.Enqueue(spark);
        spark.Transform.Position = at;
        spark.Play();
    }

    /// <summary>One time in three, a hidden decorative effect pops up around the unit and fades away.</summary>
    public static void MaybeDecorate(World world, List<GameObject> fxs)
    {
        if (fxs.Count == 0 || world.Random.Range(0, 3) != 0) return;
        GameObject fx = fxs[world.Random.Range(0, fxs.Count)];
        for (int draw = 1; draw < 101 && fx.ActiveSelf; draw++) fx = fxs[world.Random.Range(0, fxs.Count)];
        if (fx.ActiveSelf) return;
        fx.SetActive(true);
        fx.Transform.LocalScale = Vector3.Zero;
        fx.Transform.LocalPosition = Vector3.Normalize(world.Random.InsideUnitSphere() + new Vector3(0f, 1e-4f, 0f));
        fx.Transform.TweenShakeRotation(1.0f, 30f, 20, 90f, fadeOut: true);
        fx.Transform.TweenScale(world.Random.Range(1.2f, 1.5f), 0.3f);
        world.Tweens.DelayedCall(1.0f, () =>
        {
            if (fx.IsDestroyed) return;
            fx.Transform.TweenScale(0f, 1.0f).OnComplete(() => fx.SetActive(false));
        });
    }

    /// <summary>After a death clip has played out, the body freezes in its last pose.</summary>
    public static void FreezeAfter(World world, Animator? anim, float seconds)
    {
        world.Tweens.DelayedCall(MathF.Max(0f, seconds), () => { if (anim != null && !anim.IsDestroyed) anim.Enabled = false; });
    }

    /// <summary>The countdown restart of a thrower or long-armed unit, never below one frame's worth.</summary>
    public static float Restart(float attack_dur, float delay, bool longHand)
    {
        float dur = attack_dur - delay - (longHand ? 0.5f : 0f);
        // A restart that is not positive would spin the routine within one frame; wait a frame instead.
        return dur > 0f ? dur : 1e-4f;
    }
}
