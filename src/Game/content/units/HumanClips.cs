/*
 * Builds the keyframed clips of one fighter from its rig and index. Build is the way in: it
 * derives the fighter's shape, picks two attacks by kind and gathers them with the shared motions
 * into a ClipSet. Each clip method lists keys for named joints, and each attack also carries a
 * "hit" marker that has to stay in step with its keys. FlyUp and FlyDown share their lifted pose,
 * so one can follow the other without a jump.
 */
using BeastsAndBows.Engine.Animation;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// The fighters' motions: a walk, a backwards fall, a cheer, the pick-up and landing, and two attacks
/// per way of fighting. The clips never touch the long arms' stretch segments, which the battle owns.
/// </summary>
static class HumanClips
{
    /// <summary>
    /// Height at which FlyUp ends and FlyDown begins; both read it, so a change here keeps the two
    /// clips joined.
    /// </summary>
    const float Lift = 0.45f;

    public static ClipSet Build(Rig rig, int index)
    {
        // The shape comes from the index alone; it chooses the attacks below and gives Die the
        // body measures it needs.
        var s = new FighterShape(index);
        // Each pair is ordered: the first attack takes its length from QuickAttackLength, the
        // second from HeavyAttackLength. A kind not named here falls to the last case and gets
        // Punch and Slam.
        var attacks = s.Kind switch
        {
            HumanKind.Bow => new[] { Shoot(rig, index), Volley(rig, index) },
            HumanKind.Staff => new[] { Cast(rig, index), Channel(rig, index) },
            HumanKind.Thrower => new[] { Throw(rig, index), SpinThrow(rig, index) },
            _ => new[] { Punch(rig, index), Slam(rig, index) },
        };
        return new ClipSet
        {
            Walk = Walk(rig, index),
            Die = Die(rig, index, s),
            Victory = Victory(rig, index),
            FlyUp = FlyUp(rig),
            FlyDown = FlyDown(rig),
            Attacks = attacks,
        };
    }

    static AnimationClip Walk(Rig r, int index)
    {
        var c = new AnimationClip("walk", ClipSet.WalkLength(index), loop: true);
        // A key is a time followed by x, y and z. Times are shares of the clip from 0 to 1, so the
        // same keys fit whatever length the index gives. Negative x swings a hanging limb forward.
        // Legs oppose each other and each arm opposes the leg on its side; equal first and last
        // keys close the loop.
        c.Turn(r, "leg_left", (0, 0, 0, 0), (0.25f, -26, 0, 0), (0.75f, 26, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_right", (0, 0, 0, 0), (0.25f, 26, 0, 0), (0.75f, -26, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "arm_left", (0, 0, 0, 0), (0.25f, 22, 0, 0), (0.75f, -22, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "arm_right", (0, 0, 0, 0), (0.25f, -22, 0, 0), (0.75f, 22, 0, 0), (1, 0, 0, 0));
        // The body rises twice per cycle, at 0.25 and 0.75, when the legs are furthest apart, and
        // is lowest as they pass.
        c.Shift(r, "pose", (0, 0, 0, 0), (0.25f, 0, 0.03f, 0), (0.5f, 0, 0, 0), (0.75f, 0, 0.03f, 0), (1, 0, 0, 0));
        c.Turn(r, "spine", (0, 0, 0, 0), (0.25f, 3, 5, 0), (0.75f, 3, -5, 0), (1, 0, 0, 0));
        c.Turn(r, "cape", (0, 0, 0, 0), (0.5f, 12, 0, 0), (1, 0, 0, 0));
        return c;
    }

    static AnimationClip Die(Rig r, int index, FighterShape s)
    {
        var c = new AnimationClip("die", ClipSet.DieLength(index));
        // Falling backwards leaves the hips half a body's depth above the ground, then it sinks.
        float down = s.TorsoD * 0.5f - s.Leg;
        // The body tips forward 10° first, is flat at 0.6, rebounds to -82 at 0.72 and settles.
        // The pose shift below uses the same times, its 0.03 rise matching the rebound; move the
        // keys of both together.
        c.Turn(r, "hips", (0, 0, 0, 0), (0.18f, 10, 0, 0), (0.6f, -90, 0, 0), (0.72f, -82, 0, 0), (1, -88, 0, 0));
        c.Shift(r, "pose", (0, 0, 0, 0), (0.18f, 0, 0.02f, 0.03f), (0.6f, 0, down, -0.05f), (0.72f, 0, down + 0.03f, -0.05f), (1, 0, down - 0.25f, -0.05f));
        // Shrinking waits until 0.72, so the fall and rebound play at full size and only the
        // sinking body gets smaller.
        c.Squash(r, "pose", (0, 1, 1, 1), (0.72f, 1, 1, 1), (1, 0.85f, 0.85f, 0.85f));
        c.Turn(r, "arm_left", (0, 0, 0, 0), (0.18f, -40, 0, 0), (0.6f, 0, 0, -70), (1, 0, 0, -75));
        c.Turn(r, "arm_right", (0, 0, 0, 0), (0.18f, -40, 0, 0), (0.6f, 0, 0, 70), (1, 0, 0, 75));
        c.Turn(r, "head", (0, 0, 0, 0), (0.18f, 15, 0, 0), (0.6f, -20, 0, 0), (1, -15, 20, 0));
        c.Turn(r, "leg_left", (0, 0, 0, 0), (0.6f, -12, 0, -8), (1, -10, 0, -10));
        c.Turn(r, "leg_right", (0, 0, 0, 0), (0.6f, 8, 0, 8), (1, 6, 0, 10));
        c.Turn(r, "wing_l", (0, 0, 0, 0), (0.6f, 0, 0, 40), (1, 0, 0, 45));
        c.Turn(r, "wing_r", (0, 0, 0, 0), (0.6f, 0, 0, -40), (1, 0, 0, -45));
        return c;
    }

    static AnimationClip Victory(Rig r, int index)
    {
        var c = new AnimationClip("victory", ClipSet.VictoryLength(index), loop: true);
        // A dip, a jump that peaks at 0.45 and a landing at 0.75; the level stretch to 1 is a
        // short stand before the loop starts again.
        c.Shift(r, "pose", (0, 0, 0, 0), (0.12f, 0, -0.02f, 0), (0.45f, 0, 0.26f, 0), (0.75f, 0, 0, 0), (1, 0, 0, 0));
        // Timed to the jump above: flattened in the dip at 0.12, stretched on the way up at 0.3,
        // flattened again on landing at 0.75. Width and depth go against height, so the body seems
        // to keep its bulk.
        c.Squash(r, "pose", (0, 1, 1, 1), (0.12f, 1.1f, 0.88f, 1.1f), (0.3f, 0.95f, 1.07f, 0.95f), (0.75f, 1.08f, 0.9f, 1.08f), (0.88f, 1, 1, 1), (1, 1, 1, 1));
        // Both fists (and whatever they hold) go up: a roll of about 150° lifts a hanging arm overhead.
        c.Turn(r, "arm_left", (0, 0, 0, 0), (0.3f, 0, 0, -140), (0.6f, 0, 0, -150), (1, 0, 0, 0));
        c.Turn(r, "arm_right", (0, 0, 0, 0), (0.3f, 0, 0, 140), (0.6f, 0, 0, 150), (1, 0, 0, 0));
        c.Turn(r, "head", (0, 0, 0, 0), (0.45f, -15, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_left", (0, 0, 0, 0), (0.45f, -20, 0, -6), (0.75f, 0, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_right", (0, 0, 0, 0), (0.45f, 10, 0, 6), (0.75f, 0, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "cape", (0, 0, 0, 0), (0.45f, 25, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "wing_l", (0, 0, 0, 0), (0.45f, 0, 0, 35), (0.75f, 0, 0, -10), (1, 0, 0, 0));
        c.Turn(r, "wing_r", (0, 0, 0, 0), (0.45f, 0, 0, -35), (0.75f, 0, 0, 10), (1, 0, 0, 0));
        return c;
    }

    /// <summary>
    /// The lifted pose, written as the closing keys of FlyUp. FlyDown copies these with the time
    /// set to 0, so an edit here reaches both clips.
    /// </summary>
    static readonly Key liftedHips = (1, 8, 0, 6);
    static readonly Key liftedLegLeft = (1, 28, 0, -6), liftedLegRight = (1, -14, 0, 6);
    static readonly Key liftedArmLeft = (1, -20, 0, -35), liftedArmRight = (1, -20, 0, 35);

    static AnimationClip FlyUp(Rig r)
    {
        var c = new AnimationClip("fly_up", ClipSet.FlyUpLength);
        // Overshoots to 0.495 at 0.6 before settling at Lift, the height from which FlyDown
        // starts.
        c.Shift(r, "pose", (0, 0, 0, 0), (0.6f, 0, Lift * 1.1f, 0), (1, 0, Lift, 0));
        c.Turn(r, "hips", (0, 0, 0, 0), liftedHips);
        c.Turn(r, "leg_left", (0, 0, 0, 0), liftedLegLeft);
        c.Turn(r, "leg_right", (0, 0, 0, 0), liftedLegRight);
        c.Turn(r, "arm_left", (0, 0, 0, 0), liftedArmLeft);
        c.Turn(r, "arm_right", (0, 0, 0, 0), liftedArmRight);
        // The closing values for head, cape and wings are not shared fields: FlyDown repeats 12,
        // 20, 30 and -30 in its first keys, so change them in both places or the pose jumps
        // between the clips.
        c.Turn(r, "head", (0, 0, 0, 0), (1, 12, 0, 0));
        c.Turn(r, "cape", (0, 0, 0, 0), (1, 20, 0, 0));
        c.Turn(r, "wing_l", (0, 0, 0, 0), (1, 0, 0, 30));
        c.Turn(r, "wing_r", (0, 0, 0, 0), (1, 0, 0, -30));
        return c;
    }

    static AnimationClip FlyDown(Rig r)
    {
        var c = new AnimationClip("fly_down", ClipSet.FlyDownLength);
        // The feet reach the ground at 0.55. The squash below holds normal size until then and is
        // deepest at 0.72, after contact; the arms, head, cape and wings swing past their rest at
        // that same moment.
        c.Shift(r, "pose", (0, 0, Lift, 0), (0.55f, 0, 0, 0), (1, 0, 0, 0));
        c.Squash(r, "pose", (0, 1, 1, 1), (0.55f, 1, 1, 1), (0.72f, 1.14f, 0.8f, 1.14f), (1, 1, 1, 1));
        // The with expression makes a copy at time 0 and leaves the shared key at time 1 for
        // FlyUp.
        c.Turn(r, "hips", liftedHips with { At = 0 }, (0.55f, -4, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_left", liftedLegLeft with { At = 0 }, (0.55f, 0, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_right", liftedLegRight with { At = 0 }, (0.55f, 0, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "arm_left", liftedArmLeft with { At = 0 }, (0.72f, 0, 0, -20), (1, 0, 0, 0));
        c.Turn(r, "arm_right", liftedArmRight with { At = 0 }, (0.72f, 0, 0, 20), (1, 0, 0, 0));
        c.Turn(r, "head", (0, 12, 0, 0), (0.72f, -6, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "cape", (0, 20, 0, 0), (0.72f, -5, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "wing_l", (0, 0, 0, 30), (0.72f, 0, 0, -10), (1, 0, 0, 0));
        c.Turn(r, "wing_r", (0, 0, 0, -30), (0.72f, 0, 0, 10), (1, 0, 0, 0));
        return c;
    }

    // ---- bow: the bow joint turns 90° so its limbs stand upright while the arm points forward ----

    static AnimationClip Shoot(Rig r, int index)
    {
        var c = new AnimationClip("attack_shoot", ClipSet.QuickAttackLength(index));
        // The bow arm comes up from the hip, holds through the loose (about 0.7 s in) and sinks back.
        c.Turn(r, "arm_left", (0, 0, 0, 0), (0.12f, -40, 0, 4), (0.25f, -86, 0, 8), (0.86f, -84, 0, 10), (0.94f, -45, 0, 6), (1, 0, 0, 0));
        // The bow's 90 nearly cancels the arm's -86, leaving about 4° of tilt. Its keys share the
        // times 0.25 and 0.86 with the arm, so the bow stays turned for as long as the arm is held
        // up.
        c.Turn(r, "bow", (0, 0, 0, 0), (0.25f, 90, 0, 0), (0.86f, 90, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_left", (0, 0, 0, 0), (0.2f, -12, 0, -4), (0.86f, -12, 0, -4), (1, 0, 0, 0));
        c.Turn(r, "leg_right", (0, 0, 0, 0), (0.2f, 8, 0, 4), (0.86f, 8, 0, 4), (1, 0, 0, 0));
        c.Turn(r, "arm_right", (0, 0, 0, 0), (0.25f, -86, 0, -8), (0.55f, -72, 0, -8), (0.62f, -50, 0, -25), (0.8f, -40, 0, -15), (1, 0, 0, 0));
        // The draw: besides turning, the right arm slides back 0.1 by 0.55 and 0.14 by 0.62, the
        // moment marked as the hit.
        c.Shift(r, "arm_right", (0, 0, 0, 0), (0.25f, 0, 0, 0), (0.55f, 0, 0, -0.1f), (0.62f, 0, 0, -0.14f), (1, 0, 0, 0));
        c.Turn(r, "spine", (0, 0, 0, 0), (0.25f, 0, -12, 0), (0.6f, 0, -16, 0), (0.7f, 0, -8, 0), (1, 0, 0, 0));
        c.Turn(r, "head", (0, 0, 0, 0), (0.25f, 0, 10, 0), (0.7f, 0, 8, 0), (1, 0, 0, 0));
        // The marker sits on the key where the draw arm is furthest back; if that key moves, move
        // this time with it.
        return c.At(0.62f, "hit");
    }

    static AnimationClip Volley(Rig r, int index)
    {
        var c = new AnimationClip("attack_volley", ClipSet.HeavyAttackLength(index));
        // Lean back and loose high, so the arrow drops onto the target.
        c.Turn(r, "spine", (0, 0, 0, 0), (0.3f, -16, -10, 0), (0.62f, -18, -12, 0), (0.75f, -6, -4, 0), (1, 0, 0, 0));
        // Level is -90, so -120 points the arm 30° above it, and the spine's backward lean of 16°
        // to 18° adds to that. The bow still turns only 90, so it tilts back with the arm.
        c.Turn(r, "arm_left", (0, 0, 0, 0), (0.3f, -120, 0, 8), (0.75f, -118, 0, 8), (1, 0, 0, 0));
        c.Turn(r, "bow", (0, 0, 0, 0), (0.3f, 90, 0, 0), (0.75f, 90, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "arm_right", (0, 0, 0, 0), (0.3f, -120, 0, -8), (0.55f, -104, 0, -8), (0.62f, -80, 0, -30), (0.8f, -60, 0, -20), (1, 0, 0, 0));
        c.Shift(r, "arm_right", (0, 0, 0, 0), (0.3f, 0, 0, 0), (0.55f, 0, -0.02f, -0.1f), (0.62f, 0, -0.02f, -0.14f), (1, 0, 0, 0));
        c.Turn(r, "leg_left", (0, 0, 0, 0), (0.3f, -12, 0, 0), (0.75f, -12, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_right", (0, 0, 0, 0), (0.3f, 10, 0, 0), (0.75f, 10, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "head", (0, 0, 0, 0), (0.3f, -8, 8, 0), (1, 0, 0, 0));
        // As in Shoot, the marker shares its time with the draw arm's furthest slide, while the
        // bow arm stays up until 0.75.
        return c.At(0.62f, "hit");
    }

    // ---- staff: the staff joint turns against the arm so the orb stays up, then points ahead ----

    static AnimationClip Cast(Rig r, int index)
    {
        var c = new AnimationClip("attack_cast", ClipSet.QuickAttackLength(index));
        c.Turn(r, "arm_right", (0, 0, 0, 0), (0.3f, -160, 0, -8), (0.5f, -80, 0, -8), (0.75f, -80, 0, -8), (1, 0, 0, 0));
        // Read these against the arm's keys, since the turns add up: -160 and 160 hold the staff
        // upright at 0.3, -80 and 140 tip it 60° forward at 0.5, and -80 and 120 leave 40° at
        // 0.75. Changing one line alone tilts the staff.
        c.Turn(r, "staff", (0, 0, 0, 0), (0.3f, 160, 0, 0), (0.5f, 140, 0, 0), (0.75f, 120, 0, 0), (1, 0, 0, 0));
        c.Squash(r, "staff_gem", (0, 1, 1, 1), (0.3f, 1.3f, 1.3f, 1.3f), (0.5f, 1.8f, 1.8f, 1.8f), (0.7f, 1, 1, 1), (1, 1, 1, 1));
        c.Turn(r, "spine", (0, 0, 0, 0), (0.3f, -10, 0, 0), (0.5f, 12, 0, 0), (0.75f, 6, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "arm_left", (0, 0, 0, 0), (0.3f, -20, 0, -6), (0.5f, -62, 0, 4), (0.88f, -55, 0, 2), (1, 0, 0, 0));
        c.Turn(r, "cape", (0, 0, 0, 0), (0.5f, 20, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "head", (0, 0, 0, 0), (0.3f, -12, 0, 0), (0.5f, 8, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_left", (0, 0, 0, 0), (0.3f, 6, 0, 0), (0.5f, -16, 0, 0), (0.88f, -14, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_right", (0, 0, 0, 0), (0.5f, 10, 0, 0), (0.88f, 8, 0, 0), (1, 0, 0, 0));
        // At 0.5 the gem is at its largest, 1.8, and the spine is furthest forward, so the marker
        // falls on the peak of the cast.
        return c.At(0.5f, "hit");
    }

    static AnimationClip Channel(Rig r, int index)
    {
        var c = new AnimationClip("attack_channel", ClipSet.HeavyAttackLength(index));
        // Hold the staff out with both hands while the orb swells three times, then release.
        c.Turn(r, "arm_right", (0, 0, 0, 0), (0.2f, -70, 0, -8), (0.7f, -75, 0, -8), (0.85f, -60, 0, -8), (1, 0, 0, 0));
        c.Turn(r, "staff", (0, 0, 0, 0), (0.2f, 130, 0, 0), (0.7f, 150, 0, 0), (0.85f, 120, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "arm_left", (0, 0, 0, 0), (0.2f, -70, 0, 20), (0.7f, -72, 0, 20), (0.85f, -40, 0, 0), (1, 0, 0, 0));
        // The peaks grow, 1.4, 1.6 and 2.0, at 0.3, 0.5 and 0.7, with a smaller size between them
        // so that each reads as its own pulse. The last peak shares its time with the hit marker.
        c.Squash(r, "staff_gem", (0, 1, 1, 1), (0.3f, 1.4f, 1.4f, 1.4f), (0.4f, 1, 1, 1), (0.5f, 1.6f, 1.6f, 1.6f), (0.6f, 1.1f, 1.1f, 1.1f),
            (0.7f, 2.0f, 2.0f, 2.0f), (0.8f, 1, 1, 1), (1, 1, 1, 1));
        // The lean back is held to 0.65 and then snaps to 15° forward in a twentieth of the clip,
        // landing on the hit at 0.7.
        c.Turn(r, "spine", (0, 0, 0, 0), (0.2f, -6, 0, 0), (0.65f, -8, 0, 0), (0.7f, 15, 0, 0), (0.85f, 8, 0, 0), (1, 0, 0, 0));
        c.Shift(r, "pose", (0, 0, 0, 0), (0.2f, 0, 0.05f, 0), (0.65f, 0, 0.08f, 0), (0.72f, 0, 0, 0.05f), (1, 0, 0, 0));
        c.Turn(r, "cape", (0, 0, 0, 0), (0.3f, 18, 0, 0), (0.5f, 8, 0, 0), (0.7f, 28, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "head", (0, 0, 0, 0), (0.2f, -14, 0, 0), (0.65f, -18, 0, 0), (0.72f, 6, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_left", (0, 0, 0, 0), (0.2f, -14, 0, -5), (0.85f, -14, 0, -5), (1, 0, 0, 0));
        c.Turn(r, "leg_right", (0, 0, 0, 0), (0.2f, 10, 0, 5), (0.85f, 10, 0, 5), (1, 0, 0, 0));
        return c.At(0.7f, "hit");
    }

    // ---- thrower ----

    static AnimationClip Throw(Rig r, int index)
    {
        var c = new AnimationClip("attack_throw", ClipSet.QuickAttackLength(index));
        // The arm goes 60° behind the body, then swings 190° in 0.15 of the clip, through hanging
        // and forward to well above level. The hit is marked at 0.5, at the end of that swing.
        c.Turn(r, "arm_right", (0, 0, 0, 0), (0.35f, 60, 0, -8), (0.5f, -130, 0, -8), (0.62f, -60, 0, -8), (1, 0, 0, 0));
        c.Turn(r, "weapon", (0, 0, 0, 0), (0.35f, 55, 0, 0), (0.5f, -60, 0, 0), (0.7f, -20, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "spine", (0, 0, 0, 0), (0.35f, -12, 20, 0), (0.52f, 18, -10, 0), (0.7f, 8, 0, 0), (1, 0, 0, 0));
        // The free arm aims at the foe on the wind-up and pulls down and back on the release.
        c.Turn(r, "arm_left", (0, 0, 0, 0), (0.35f, -70, 0, -6), (0.52f, 20, 0, -10), (0.75f, 12, 0, -6), (1, 0, 0, 0));
        c.Turn(r, "leg_left", (0, 0, 0, 0), (0.2f, -8, 0, 0), (0.35f, -18, 0, 0), (0.52f, -22, 0, 0), (0.8f, -12, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_right", (0, 0, 0, 0), (0.35f, 14, 0, 0), (0.52f, 18, 0, 0), (0.8f, 6, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "head", (0, 0, 0, 0), (0.35f, -6, -14, 0), (0.52f, 4, 8, 0), (1, 0, 0, 0));
        return c.At(0.5f, "hit");
    }

    static AnimationClip SpinThrow(Rig r, int index)
    {
        var c = new AnimationClip("attack_spin_throw", ClipSet.HeavyAttackLength(index));
        // One full turn with the arm held out, released as the fighter faces the target again.
        c.Turn(r, "spine", (0, 0, 0, 0), (0.2f, 0, 20, 0), (0.45f, 0, -180, 0), (0.6f, 0, -360, 0), (1, 0, -360, 0));
        // The roll of 80 holds the arm out sideways during the turn. It whips forward between 0.55
        // and 0.62, just as the spine completes its turn at 0.6, and the hit is marked as it
        // arrives.
        c.Turn(r, "arm_right", (0, 0, 0, 0), (0.2f, 0, 0, 80), (0.55f, 0, 0, 80), (0.62f, -120, 0, 0), (0.8f, -50, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "arm_left", (0, 0, 0, 0), (0.2f, -15, 0, -32), (0.55f, -15, 0, -35), (0.8f, -10, 0, -8), (1, 0, 0, 0));
        c.Shift(r, "pose", (0, 0, 0, 0), (0.35f, 0, 0.12f, 0), (0.55f, 0, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "cape", (0, 0, 0, 0), (0.45f, 35, 0, 0), (0.8f, 5, 0, 0), (1, 0, 0, 0));
        return c.At(0.62f, "hit");
    }

    // ---- long arms: the arm joints swing; the battle stretches the segments ----

    static AnimationClip Punch(Rig r, int index)
    {
        var c = new AnimationClip("attack_punch", ClipSet.QuickAttackLength(index));
        // Pulled back 40° at 0.25, level in front at 0.42 and held there until 0.62, so the arm
        // stays aimed for a while after the hit. Where LongArmRig has hidden the meshes under this
        // joint, the joint itself is still there to turn.
        c.Turn(r, "arm_right", (0, 0, 0, 0), (0.25f, 40, 0, 0), (0.42f, -90, 0, -8), (0.62f, -90, 0, -8), (1, 0, 0, 0));
        c.Turn(r, "arm_left", (0, 0, 0, 0), (0.25f, -30, 0, -10), (0.42f, 30, 0, -10), (1, 0, 0, 0));
        c.Turn(r, "spine", (0, 0, 0, 0), (0.25f, 0, 25, 0), (0.42f, 10, -20, 0), (0.62f, 8, -15, 0), (1, 0, 0, 0));
        c.Shift(r, "pose", (0, 0, 0, 0), (0.42f, 0, 0, 0.05f), (1, 0, 0, 0));
        c.Turn(r, "leg_left", (0, 0, 0, 0), (0.42f, -20, 0, 0), (0.62f, -20, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_right", (0, 0, 0, 0), (0.42f, 15, 0, 0), (0.62f, 15, 0, 0), (1, 0, 0, 0));
        return c.At(0.42f, "hit");
    }

    static AnimationClip Slam(Rig r, int index)
    {
        var c = new AnimationClip("attack_slam", ClipSet.HeavyAttackLength(index));
        // The two arms share times and pitch and differ only in the sign of the roll, which
        // mirrors them; edit both arrays together to keep the blow even.
        Key[] left = { (0, 0, 0, 0), (0.35f, -170, 0, 8), (0.55f, -60, 0, 8), (0.72f, -60, 0, 8), (1, 0, 0, 0) };
        Key[] right = { (0, 0, 0, 0), (0.35f, -170, 0, -8), (0.55f, -60, 0, -8), (0.72f, -60, 0, -8), (1, 0, 0, 0) };
        c.Turn(r, "arm_left", left).Turn(r, "arm_right", right);
        c.Turn(r, "spine", (0, 0, 0, 0), (0.35f, -15, 0, 0), (0.55f, 25, 0, 0), (0.72f, 20, 0, 0), (1, 0, 0, 0));
        // The body rises 0.15 while the arms go up and drops just below standing at 0.55, as they
        // come down. The squash below follows, tall at 0.35 and flattest at 0.58, slightly after
        // the blow.
        c.Shift(r, "pose", (0, 0, 0, 0), (0.35f, 0, 0.15f, 0), (0.55f, 0, -0.03f, 0.04f), (0.72f, 0, 0, 0.04f), (1, 0, 0, 0));
        c.Squash(r, "pose", (0, 1, 1, 1), (0.35f, 0.95f, 1.06f, 0.95f), (0.58f, 1.1f, 0.88f, 1.1f), (0.72f, 1, 1, 1), (1, 1, 1, 1));
        c.Turn(r, "head", (0, 0, 0, 0), (0.35f, -15, 0, 0), (0.55f, 10, 0, 0), (1, 0, 0, 0));
        // Marked between the arms' arrival at 0.55 and the deepest squash at 0.58, so the body
        // gives way just after the hit.
        return c.At(0.56f, "hit");
    }
}
