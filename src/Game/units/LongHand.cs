/*
 * Drives a pair of arms through tweens when its unit strikes. On waking it hooks itself into the
 * callbacks of the Ally or Enemy above it in the hierarchy and records where the arms rest. The
 * unit's attack routine then calls in with a target: both arms extend, and a delayed call draws
 * them back. The unit's death also draws them back, through the second callback.
 */
using System.Numerics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;

namespace BeastsAndBows.Game;

/// <summary>Two arms that stretch out to the target, one a moment behind the other, and snap back.</summary>
public class LongHand : Behaviour
{
    public Transform left_hand = null!, right_hand = null!;
    public Transform left_long = null!, right_long = null!;
    public float left_duration = 0.25f, right_duration = 0.25f;
    /// <summary>
    /// Local rest positions, read once in Awake; every reach and return is measured from them, so
    /// repeated strikes do not drift.
    /// </summary>
    public Vector3 left_hand_pos, right_hand_pos, left_long_pos, right_long_pos;

    protected override void Awake()
    {
        if (GameObject.GetComponentInParent<Ally>() is { } ally)
        {
            ally.on_mele_attack_target = DoLongHand;
            ally.ondead = OnDead;
        }
        else if (GameObject.GetComponentInParent<Enemy>() is { } enemy)
        {
            enemy.on_mele_attack_target = DoLongHand;
            enemy.ondead = OnDead;
        }
        left_hand_pos = left_hand.LocalPosition;
        right_hand_pos = right_hand.LocalPosition;
        left_long_pos = left_long.LocalPosition;
        right_long_pos = right_long.LocalPosition;
    }

    public void DoLongHand(GameObject target)
    {
        float leftDelay = 0.1f, rightDelay = 0f;
        // A coin toss picks which arm lags by 0.1 s.
        if (World.Random.Range(0, 2) == 0) { leftDelay = 0f; rightDelay = 0.1f; }
        float r = Vector3.Distance(Transform.Position, target.Transform.Position) + 2.0f;
        Stretch(left_long, left_hand, left_long_pos, left_hand_pos, r, leftDelay, left_duration);
        Stretch(right_long, right_hand, right_long_pos, right_hand_pos, r, rightDelay, right_duration);
        // With the default 0.25 s durations, the lagging arm arrives at 0.35 s, just as this
        // fires; the return ends by 0.65 s, inside the unit's 0.7 s recovery.
        World.Tweens.DelayedCall(left_duration + 0.1f, (arms: this, leftDelay, rightDelay), static s =>
        {
            // The arms may be destroyed during the delay.
            if (!Component.IsAlive(s.arms)) return;
            s.arms.ReturnArms(s.leftDelay * 0.5f, s.rightDelay * 0.5f);
        });
    }

    void ReturnArms(float leftDelay, float rightDelay)
    {
        Return(left_long, left_hand, left_long_pos, left_hand_pos, leftDelay, left_duration);
        Return(right_long, right_hand, right_long_pos, right_hand_pos, rightDelay, right_duration);
    }

    public void OnDead() => ReturnArms(0f, 0f);

    static void Stretch(Transform segment, Transform hand, Vector3 segmentRest, Vector3 handRest, float r, float delay, float duration)
    {
        var scale = segment.LocalScale;
        segment.TweenScale(new Vector3(scale.X, scale.Y, r), duration).SetDelay(delay);
        // Shifting by half the length offsets growth about the segment's middle: for r = 6, z
        // scale is 6, the segment moves back 3 and the hand 5.5.
        segment.TweenLocalMove(WithZ(segment.LocalPosition, segmentRest.Z - r * 0.5f), duration).SetDelay(delay);
        hand.TweenLocalMove(WithZ(hand.LocalPosition, handRest.Z - r + 0.5f), duration).SetDelay(delay);
    }

    static void Return(Transform segment, Transform hand, Vector3 segmentRest, Vector3 handRest, float delay, float duration)
    {
        var scale = segment.LocalScale;
        // Rest length is a z scale of 1, not a recorded value.
        segment.TweenScale(new Vector3(scale.X, scale.Y, 1f), duration).SetDelay(delay);
        segment.TweenLocalMove(WithZ(segment.LocalPosition, segmentRest.Z), duration).SetDelay(delay);
        hand.TweenLocalMove(WithZ(hand.LocalPosition, handRest.Z), duration).SetDelay(delay);
    }

    static Vector3 WithZ(Vector3 v, float z) => new(v.X, v.Y, z);
}
