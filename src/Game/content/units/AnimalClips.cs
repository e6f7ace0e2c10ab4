/*
 * Builds the set of animation clips for one beast: walk, death, victory, flying up and down, and
 * two attacks. Build looks up the beast's shape and clip lengths, then calls one method per clip,
 * and Special picks the heavy attack by species. Each method adds tracks to a new clip by part
 * name, with keys made of a moment followed by x, y and z. Moments are fractions of the clip from
 * 0 to 1, so a new length stretches the motion without moving its keys. Attacks also carry a "hit"
 * event, which must stay lined up with the blow.
 */
using BeastsAndBows.Engine.Animation;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// The beasts' motions, as offsets from the rest pose in model units (so they grow with the model).
/// Every clip but die and fly_up ends where it started; fly_down starts where fly_up ends.
/// </summary>
static class AnimalClips
{
    /// <summary>
    /// Height of the lifted pose in model units. FlyUp ends at it and FlyDown starts from it, so
    /// sharing it keeps the body from jumping between the two clips.
    /// </summary>
    const float Lift = 0.45f;

    /// <summary>
    /// The enemy flag matters for index 0 alone, where an ally gets its own two attack lengths. As
    /// "hit" sits at a fraction of the clip, a shorter length brings the blow forward as well: at
    /// 0.5, a 0.8 s bite lands at 0.4 s and a 0.6 s one at 0.3 s. In Attacks the quick attack comes
    /// first and the heavy one second.
    /// </summary>
    public static ClipSet Build(Rig rig, int index, bool enemy = false)
    {
        var s = AnimalModel.ShapeOf(index);
        // The player's very first beast strikes a moment sooner than its twin on the first level's far side,
        // so that duel goes to the player instead of to the luck of the draw.
        bool firstAlly = index == 0 && !enemy;
        float quick = firstAlly ? ClipSet.FirstAllyQuickAttackLength : ClipSet.QuickAttackLength(index);
        float heavy = firstAlly ? ClipSet.FirstAllyHeavyAttackLength : ClipSet.HeavyAttackLength(index);
        return new ClipSet
        {
            Walk = Walk(rig, index),
            Die = Die(rig, index, s),
            Victory = Victory(rig, index),
            FlyUp = FlyUp(rig),
            FlyDown = FlyDown(rig),
            Attacks = new[] { Bite(rig, quick), Special(rig, heavy, s) },
        };
    }

    /// <summary>
    /// The first and last keys of each track match, so the loop restarts without a jump. The body
    /// rises twice a cycle, at 0.25 and 0.75, when the legs are spread widest, while hips and tail
    /// sway once. On the wings, left and right take opposite z signs to mirror each other, here and
    /// in the other clips.
    /// </summary>
    static AnimationClip Walk(Rig r, int index)
    {
        var c = new AnimationClip("walk", ClipSet.WalkLength(index), loop: true);
        // Diagonal pairs swing together, as a trotting beast's do.
        Key[] forward = { (0, 0, 0, 0), (0.25f, -28, 0, 0), (0.75f, 28, 0, 0), (1, 0, 0, 0) };
        Key[] back = { (0, 0, 0, 0), (0.25f, 28, 0, 0), (0.75f, -28, 0, 0), (1, 0, 0, 0) };
        c.Turn(r, "leg_fl", forward).Turn(r, "leg_br", forward).Turn(r, "leg_fr", back).Turn(r, "leg_bl", back);
        c.Shift(r, "pose", (0, 0, 0, 0), (0.25f, 0, 0.035f, 0), (0.5f, 0, 0, 0), (0.75f, 0, 0.035f, 0), (1, 0, 0, 0));
        c.Turn(r, "hips", (0, 0, 0, 0), (0.25f, 0, 0, 3), (0.75f, 0, 0, -3), (1, 0, 0, 0));
        c.Turn(r, "head", (0, 0, 0, 0), (0.25f, 5, 0, 0), (0.5f, 0, 0, 0), (0.75f, 5, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "tail", (0, 0, 0, 0), (0.25f, 0, 22, 0), (0.75f, 0, -22, 0), (1, 0, 0, 0));
        c.Turn(r, "wing_l", (0, 0, 0, 0), (0.5f, 0, 0, 10), (1, 0, 0, 0));
        c.Turn(r, "wing_r", (0, 0, 0, 0), (0.5f, 0, 0, -10), (1, 0, 0, 0));
        return c;
    }

    static AnimationClip Die(Rig r, int index, BeastShape s)
    {
        // Not looped and never keyed back to rest: the beast stays down at the end.
        var c = new AnimationClip("die", ClipSet.DieLength(index));
        // Rolled onto its side the torso rests on half its width, then the body sinks away.
        float onSide = s.BodyW * 0.5f - (s.Leg + s.BodyH * 0.5f);
        // Both values are offsets from the standing height, where the torso's centre is at Leg +
        // BodyH / 2. With a width of 0.4, a height of 0.4 and legs of 0.3, onSide is 0.2 - 0.5 =
        // -0.3 and sink is -0.24, so the body ends at -0.54.
        float sink = -s.BodyH * 0.6f;
        // The roll overshoots to 95 degrees, rocks back to 86 and settles at 90. The shift below
        // adds a 0.03 bounce at the same 0.7, and the sinking and shrinking start only after it.
        c.Turn(r, "hips", (0, 0, 0, 0), (0.15f, -12, 0, 0), (0.55f, 0, 0, 95), (0.7f, 0, 0, 86), (1, 0, 0, 90));
        c.Shift(r, "pose", (0, 0, 0, 0), (0.15f, 0, 0.08f, 0), (0.55f, 0, onSide, 0), (0.7f, 0, onSide + 0.03f, 0), (1, 0, onSide + sink, 0));
        c.Squash(r, "pose", (0, 1, 1, 1), (0.7f, 1, 1, 1), (1, 0.85f, 0.85f, 0.85f));
        c.Turn(r, "leg_fl", (0, 0, 0, 0), (0.55f, -25, 0, 0), (1, -30, 0, 0));
        c.Turn(r, "leg_fr", (0, 0, 0, 0), (0.55f, -15, 0, 0), (1, -20, 0, 0));
        c.Turn(r, "leg_bl", (0, 0, 0, 0), (0.55f, 25, 0, 0), (1, 30, 0, 0));
        c.Turn(r, "leg_br", (0, 0, 0, 0), (0.55f, 15, 0, 0), (1, 20, 0, 0));
        c.Turn(r, "head", (0, 0, 0, 0), (0.15f, -20, 0, 0), (0.55f, 20, 0, 0), (1, 25, 0, 0));
        c.Turn(r, "jaw", (0, 0, 0, 0), (0.15f, 30, 0, 0), (1, 20, 0, 0));
        c.Turn(r, "tail", (0, 0, 0, 0), (1, -20, 0, 0));
        c.Turn(r, "wing_l", (0, 0, 0, 0), (0.55f, 0, 0, -30), (1, 0, 0, -40));
        c.Turn(r, "wing_r", (0, 0, 0, 0), (0.55f, 0, 0, 30), (1, 0, 0, 40));
        return c;
    }

    static AnimationClip Victory(Rig r, int index)
    {
        var c = new AnimationClip("victory", ClipSet.VictoryLength(index), loop: true);
        // A crouch at 0.12, the top of the jump at 0.45 and the landing at 0.75. The squash track
        // flattens the body at the crouch and the landing and stretches it on the way up, so the
        // two tracks must be retimed together. After 0.88 the body rests briefly before the loop
        // repeats.
        c.Shift(r, "pose", (0, 0, 0, 0), (0.12f, 0, -0.02f, 0), (0.45f, 0, 0.28f, 0), (0.75f, 0, 0, 0), (1, 0, 0, 0));
        c.Squash(r, "pose", (0, 1, 1, 1), (0.12f, 1.12f, 0.86f, 1.12f), (0.3f, 0.94f, 1.08f, 0.94f), (0.75f, 1.1f, 0.88f, 1.1f), (0.88f, 1, 1, 1), (1, 1, 1, 1));
        c.Turn(r, "hips", (0, 0, 0, 0), (0.45f, -15, 0, 0), (0.75f, 0, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "head", (0, 0, 0, 0), (0.45f, -22, 0, 0), (0.75f, 0, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "jaw", (0, 0, 0, 0), (0.3f, 25, 0, 0), (0.6f, 25, 0, 0), (0.8f, 0, 0, 0), (1, 0, 0, 0));
        Key[] tuck = { (0, 0, 0, 0), (0.45f, -38, 0, 0), (0.75f, 0, 0, 0), (1, 0, 0, 0) };
        Key[] kick = { (0, 0, 0, 0), (0.45f, 28, 0, 0), (0.75f, 0, 0, 0), (1, 0, 0, 0) };
        c.Turn(r, "leg_fl", tuck).Turn(r, "leg_fr", tuck).Turn(r, "leg_bl", kick).Turn(r, "leg_br", kick);
        c.Turn(r, "tail", (0, 0, 0, 0), (0.25f, 0, 30, 0), (0.5f, 0, -30, 0), (0.75f, 0, 30, 0), (1, 0, 0, 0));
        c.Turn(r, "wing_l", (0, 0, 0, 0), (0.45f, 0, 0, 35), (0.75f, 0, 0, -10), (1, 0, 0, 0));
        c.Turn(r, "wing_r", (0, 0, 0, 0), (0.45f, 0, 0, -35), (0.75f, 0, 0, 10), (1, 0, 0, 0));
        return c;
    }

    // The lifted pose: fly_up ends on it and fly_down starts from it.
    static readonly Key liftedHips = (1, -12, 0, 4);
    /// <summary>
    /// One key per leg, in the order of the legs array below; the fly clips pair them by index. The
    /// angles differ so that the legs do not hang in step.
    /// </summary>
    static readonly Key[] dangle = { (1, 20, 0, -8), (1, 14, 0, 8), (1, 32, 0, -6), (1, 24, 0, 6) };
    static readonly string[] legs = { "leg_fl", "leg_fr", "leg_bl", "leg_br" };

    static AnimationClip FlyUp(Rig r)
    {
        var c = new AnimationClip("fly_up", ClipSet.FlyUpLength);
        // Rises past the target to 0.45 * 1.1 = 0.495, then settles at 0.45.
        c.Shift(r, "pose", (0, 0, 0, 0), (0.6f, 0, Lift * 1.1f, 0), (1, 0, Lift, 0));
        c.Turn(r, "hips", (0, 0, 0, 0), liftedHips);
        for (int i = 0; i < legs.Length; i++) c.Turn(r, legs[i], (0, 0, 0, 0), dangle[i]);
        c.Turn(r, "head", (0, 0, 0, 0), (1, -10, 0, 0));
        c.Turn(r, "tail", (0, 0, 0, 0), (1, -30, 0, 0));
        c.Turn(r, "wing_l", (0, 0, 0, 0), (1, 0, 0, 30));
        c.Turn(r, "wing_r", (0, 0, 0, 0), (1, 0, 0, -30));
        return c;
    }

    static AnimationClip FlyDown(Rig r)
    {
        var c = new AnimationClip("fly_down", ClipSet.FlyDownLength);
        c.Shift(r, "pose", (0, 0, Lift, 0), (0.55f, 0, 0, 0), (1, 0, 0, 0));
        c.Squash(r, "pose", (0, 1, 1, 1), (0.55f, 1, 1, 1), (0.72f, 1.15f, 0.8f, 1.15f), (1, 1, 1, 1));
        // The shared key is stored at moment 1, where FlyUp ends. The with expression makes a copy
        // moved to moment 0 and leaves the shared one as it is.
        c.Turn(r, "hips", liftedHips with { At = 0 }, (0.55f, 4, 0, 0), (1, 0, 0, 0));
        for (int i = 0; i < legs.Length; i++) c.Turn(r, legs[i], dangle[i] with { At = 0 }, (0.55f, 0, 0, 0), (1, 0, 0, 0));
        // Head, tail and wings start from numbers written out again from the end of FlyUp, not
        // from shared keys. Change them in both methods, or the beast will snap between the clips.
        c.Turn(r, "head", (0, -10, 0, 0), (0.72f, 8, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "tail", (0, -30, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "wing_l", (0, 0, 0, 30), (0.72f, 0, 0, -10), (1, 0, 0, 0));
        c.Turn(r, "wing_r", (0, 0, 0, -30), (0.72f, 0, 0, 10), (1, 0, 0, 0));
        return c;
    }

    /// <summary>The quick attack: rear back, lunge and snap.</summary>
    static AnimationClip Bite(Rig r, float length)
    {
        var c = new AnimationClip("attack_bite", length);
        // Forward is +z: the body draws back 0.08 by 0.3 and is furthest forward at 0.5, the
        // moment of the hit.
        c.Shift(r, "pose", (0, 0, 0, 0), (0.3f, 0, 0, -0.08f), (0.5f, 0, 0, 0.16f), (0.65f, 0, 0, 0.12f), (1, 0, 0, 0));
        c.Turn(r, "hips", (0, 0, 0, 0), (0.3f, -8, 0, 0), (0.5f, 8, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "head", (0, 0, 0, 0), (0.3f, -15, 0, 0), (0.5f, 12, 0, 0), (0.7f, 5, 0, 0), (1, 0, 0, 0));
        c.Shift(r, "head", (0, 0, 0, 0), (0.3f, 0, 0, -0.03f), (0.5f, 0, 0, 0.06f), (1, 0, 0, 0));
        // The second zero key holds the mouth shut until 0.25; without it the jaw would start to
        // open at once. It is widest at 0.4 and snaps shut at 0.5, on the hit.
        c.Turn(r, "jaw", (0, 0, 0, 0), (0.25f, 0, 0, 0), (0.4f, 38, 0, 0), (0.5f, 0, 0, 0), (0.6f, 12, 0, 0), (1, 0, 0, 0));
        Key[] front = { (0, 0, 0, 0), (0.3f, 10, 0, 0), (0.5f, -22, 0, 0), (1, 0, 0, 0) };
        Key[] rear = { (0, 0, 0, 0), (0.3f, -8, 0, 0), (0.5f, 16, 0, 0), (1, 0, 0, 0) };
        c.Turn(r, "leg_fl", front).Turn(r, "leg_fr", front).Turn(r, "leg_bl", rear).Turn(r, "leg_br", rear);
        c.Turn(r, "tail", (0, 0, 0, 0), (0.3f, 0, 25, 0), (0.6f, 0, -25, 0), (1, 0, 0, 0));
        c.Turn(r, "wing_l", (0, 0, 0, 0), (0.3f, 0, 0, 25), (0.5f, 0, 0, -10), (1, 0, 0, 0));
        c.Turn(r, "wing_r", (0, 0, 0, 0), (0.3f, 0, 0, -25), (0.5f, 0, 0, 10), (1, 0, 0, 0));
        return c.At(0.5f, "hit");
    }

    /// <summary>The heavy attack of each beast: charge, pounce, claw swipe or wing-beat strike.</summary>
    static AnimationClip Special(Rig r, float length, BeastShape s)
    {
        // Only the species is read from the shape. Any species not named here gets the wing
        // strike, so a new one without wings needs its own case.
        return s.Species switch
        {
            Species.Boar or Species.Rhino => Charge(r, length),
            Species.Wolf or Species.Lion => Pounce(r, length),
            Species.Bear => Swipe(r, length),
            _ => WingStrike(r, length),
        };
    }

    static AnimationClip Charge(Rig r, float length)
    {
        var c = new AnimationClip("attack_charge", length);
        // Paw the ground, back off, then ram with the head low and toss it up.
        c.Turn(r, "leg_fr", (0, 0, 0, 0), (0.1f, -30, 0, 0), (0.2f, 12, 0, 0), (0.3f, -30, 0, 0), (0.4f, 0, 0, 0),
            (0.48f, -30, 0, 0), (0.56f, 30, 0, 0), (0.64f, 0, 0, 0), (1, 0, 0, 0));
        // The zero key at 0.4 keeps this leg and the hind ones still while the front right paws
        // the ground. From 0.48 to 0.64 the legs then gallop in diagonal pairs, front right with
        // back left.
        c.Turn(r, "leg_fl", (0, 0, 0, 0), (0.4f, 0, 0, 0), (0.48f, 30, 0, 0), (0.56f, -30, 0, 0), (0.64f, 0, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_bl", (0, 0, 0, 0), (0.4f, 0, 0, 0), (0.48f, -25, 0, 0), (0.56f, 25, 0, 0), (0.64f, 0, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_br", (0, 0, 0, 0), (0.4f, 0, 0, 0), (0.48f, 25, 0, 0), (0.56f, -25, 0, 0), (0.64f, 0, 0, 0), (1, 0, 0, 0));
        c.Shift(r, "pose", (0, 0, 0, 0), (0.3f, 0, 0, -0.15f), (0.42f, 0, 0, -0.16f), (0.6f, 0, 0.03f, 0.3f), (0.72f, 0, 0, 0.26f), (1, 0, 0, 0));
        c.Turn(r, "hips", (0, 0, 0, 0), (0.3f, -6, 0, 0), (0.6f, 12, 0, 0), (0.72f, -8, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "head", (0, 0, 0, 0), (0.3f, 18, 0, 0), (0.6f, 28, 0, 0), (0.7f, -28, 0, 0), (0.85f, 0, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "tail", (0, 0, 0, 0), (0.3f, -25, 0, 0), (0.6f, 25, 0, 0), (1, 0, 0, 0));
        // The hit falls just after the body is furthest forward at 0.6 and before the head is
        // tossed up at 0.7.
        return c.At(0.62f, "hit");
    }

    static AnimationClip Pounce(Rig r, float length)
    {
        var c = new AnimationClip("attack_pounce", length);
        // Crouch until 0.25, top of the leap at 0.5, landing at 0.62. The hit, the closing jaw and
        // the furthest reach forward share that landing moment; the squash peaks slightly later,
        // at 0.66, as the weight comes down.
        c.Shift(r, "pose", (0, 0, 0, 0), (0.25f, 0, -0.06f, -0.05f), (0.5f, 0, 0.3f, 0.22f), (0.62f, 0, 0, 0.3f), (0.8f, 0, 0, 0.1f), (1, 0, 0, 0));
        c.Squash(r, "pose", (0, 1, 1, 1), (0.25f, 1.08f, 0.9f, 1.08f), (0.45f, 0.95f, 1.06f, 0.95f), (0.66f, 1.1f, 0.88f, 1.1f), (0.8f, 1, 1, 1), (1, 1, 1, 1));
        c.Turn(r, "hips", (0, 0, 0, 0), (0.25f, 8, 0, 0), (0.45f, -20, 0, 0), (0.62f, 15, 0, 0), (0.8f, 0, 0, 0), (1, 0, 0, 0));
        Key[] reach = { (0, 0, 0, 0), (0.25f, 15, 0, 0), (0.45f, -62, 0, 0), (0.62f, 12, 0, 0), (0.8f, 0, 0, 0), (1, 0, 0, 0) };
        Key[] push = { (0, 0, 0, 0), (0.25f, -20, 0, 0), (0.45f, 42, 0, 0), (0.62f, -6, 0, 0), (0.8f, 0, 0, 0), (1, 0, 0, 0) };
        c.Turn(r, "leg_fl", reach).Turn(r, "leg_fr", reach).Turn(r, "leg_bl", push).Turn(r, "leg_br", push);
        c.Turn(r, "head", (0, 0, 0, 0), (0.25f, 10, 0, 0), (0.45f, -12, 0, 0), (0.62f, 16, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "jaw", (0, 0, 0, 0), (0.4f, 0, 0, 0), (0.52f, 38, 0, 0), (0.62f, 0, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "tail", (0, 0, 0, 0), (0.25f, -20, 0, 0), (0.5f, 30, 0, 0), (1, 0, 0, 0));
        return c.At(0.62f, "hit");
    }

    static AnimationClip Swipe(Rig r, float length)
    {
        var c = new AnimationClip("attack_swipe", length);
        // Rear up on the hind legs, sweep a front paw across, land hard.
        c.Turn(r, "hips", (0, 0, 0, 0), (0.3f, -28, 0, 0), (0.48f, -30, 0, 6), (0.62f, 10, 0, -8), (0.75f, 6, 0, 0), (1, 0, 0, 0));
        c.Shift(r, "pose", (0, 0, 0, 0), (0.3f, 0, 0.12f, 0), (0.48f, 0, 0.14f, 0.02f), (0.62f, 0, -0.03f, 0.08f), (0.75f, 0, 0, 0.06f), (1, 0, 0, 0));
        // The right paw does the swiping: its z angle goes from -20 to 25 between 0.48 and 0.62,
        // while the left leg only lifts and drops. The hit at 0.62 comes at the end of the sweep,
        // as the body drops.
        c.Turn(r, "leg_fr", (0, 0, 0, 0), (0.3f, -60, 0, 0), (0.48f, -100, 0, -20), (0.62f, -10, 0, 25), (0.75f, 0, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_fl", (0, 0, 0, 0), (0.3f, -40, 0, 0), (0.48f, -45, 0, 0), (0.62f, -10, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_bl", (0, 0, 0, 0), (0.3f, 25, 0, 0), (0.62f, -5, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "leg_br", (0, 0, 0, 0), (0.3f, 25, 0, 0), (0.62f, -5, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "head", (0, 0, 0, 0), (0.3f, 18, 0, 0), (0.48f, 10, 0, 0), (0.62f, 6, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "jaw", (0, 0, 0, 0), (0.3f, 10, 0, 0), (0.48f, 32, 0, 0), (0.62f, 0, 0, 0), (1, 0, 0, 0));
        return c.At(0.62f, "hit");
    }

    static AnimationClip WingStrike(Rig r, float length)
    {
        var c = new AnimationClip("attack_wing_strike", length);
        // Spread the wings, beat once to hop forward, and strike with the head.
        c.Turn(r, "wing_l", (0, 0, 0, 0), (0.3f, 0, 0, 60), (0.48f, 0, 0, -20), (0.6f, 0, 0, 40), (0.75f, 0, 0, -10), (1, 0, 0, 0));
        c.Turn(r, "wing_r", (0, 0, 0, 0), (0.3f, 0, 0, -60), (0.48f, 0, 0, 20), (0.6f, 0, 0, -40), (0.75f, 0, 0, 10), (1, 0, 0, 0));
        // The hop is highest at 0.48, when the wings are at the bottom of their beat, and comes
        // down at 0.62.
        c.Shift(r, "pose", (0, 0, 0, 0), (0.3f, 0, 0.05f, -0.05f), (0.48f, 0, 0.2f, 0.12f), (0.62f, 0, 0, 0.2f), (1, 0, 0, 0));
        c.Turn(r, "hips", (0, 0, 0, 0), (0.3f, -18, 0, 0), (0.55f, 10, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "head", (0, 0, 0, 0), (0.3f, -30, 0, 0), (0.56f, 24, 0, 0), (0.75f, 0, 0, 0), (1, 0, 0, 0));
        c.Turn(r, "jaw", (0, 0, 0, 0), (0.3f, 40, 0, 0), (0.56f, 0, 0, 0), (0.7f, 15, 0, 0), (1, 0, 0, 0));
        Key[] tuck = { (0, 0, 0, 0), (0.48f, -30, 0, 0), (0.62f, 0, 0, 0), (1, 0, 0, 0) };
        c.Turn(r, "leg_fl", tuck).Turn(r, "leg_fr", tuck);
        c.Turn(r, "tail", (0, 0, 0, 0), (0.3f, 20, 0, 0), (0.56f, -20, 0, 0), (1, 0, 0, 0));
        // Earlier than the 0.62 of the other heavy attacks, because here the head reaches its
        // lowest and the jaw shuts at 0.56, before the feet are down.
        return c.At(0.56f, "hit");
    }
}
