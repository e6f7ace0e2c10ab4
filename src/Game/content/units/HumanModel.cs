/*
 * Builds the body of a two-legged fighter from its index, as named joints with simple solids hung
 * on them. FighterShape turns the index into sizes, and HumanModel.Build lays out the joints from
 * the ground up and covers them with legs, torso, head and arms. Dress then adds weapon, headwear,
 * cape and wings, and SideMarks a banner or horns; both look joints up by name, so Build has to
 * run first with the same index. Shape and finery are worked out afresh in each of these calls,
 * and the rig carries the result between them. The joint names are a contract with HumanClips; the
 * face looks along +Z and the left side lies at -X.
 */
using System.Numerics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using static BeastsAndBows.Game.Content.ModelKit;

namespace BeastsAndBows.Game.Content;

/// <summary>Proportions of one fighter in model units; higher evolutions are broader and less big-headed.</summary>
readonly struct FighterShape
{
    /// <summary>
    /// t runs from 0 at index 0 to 1 at index 14, and dividing by a float keeps it from being cut
    /// to a whole number. At index 7 it is 0.5, which gives Leg 0.335 and Head 0.315. Head is the
    /// one size that shrinks as t grows. The index is not clamped, so a value outside that range
    /// would extend the same lines.
    /// </summary>
    public FighterShape(int index)
    {
        float t = index / 14f;
        Kind = UnitRoster.KindOf(index);
        Leg = 0.30f + 0.07f * t;
        HipW = 0.24f + 0.06f * t;
        TorsoH = 0.34f + 0.07f * t;
        TorsoW = 0.30f + 0.09f * t;
        TorsoD = 0.20f + 0.04f * t;
        Head = 0.33f - 0.03f * t;
        ArmW = 0.09f + 0.025f * t;
        // Reads Kind, which therefore has to be assigned first. Long-armed fighters get 0.09 more
        // arm, and a much larger fist on the next line.
        Arm = Kind == HumanKind.LongArm ? 0.40f + 0.05f * t : 0.31f + 0.05f * t;
        Fist = Kind == HumanKind.LongArm ? 0.15f + 0.05f * t : 0.09f + 0.015f * t;
    }

    public HumanKind Kind { get; }
    public float Leg { get; }
    public float HipW { get; }
    public float TorsoH { get; }
    public float TorsoW { get; }
    public float TorsoD { get; }
    public float Head { get; }
    public float ArmW { get; }
    public float Arm { get; }
    public float Fist { get; }
    /// <summary>
    /// Position in the spine's space, with side -1 for left and 1 for right. Taking 0.45 of the
    /// arm's width instead of half sinks the arm slightly into the torso and hides the seam. The
    /// right shoulder at index 0 is at X = 0.15 + 0.0405 = 0.1905.
    /// </summary>
    public Vector3 Shoulder(int side) => new(side * (TorsoW * 0.5f + ArmW * 0.45f), TorsoH * 0.9f, 0);
}

/// <summary>
/// Fighters on two legs. Joints: pose (ground), hips, spine, head, leg_left/leg_right,
/// arm_left/arm_right hanging from the shoulders, and the held weapon (bow, staff with staff_gem,
/// or weapon). Long-armed fighters' arms are arm_*_stretch segments with a fist at the end; the
/// right hand of every thrower holds the "ban tay phai_end" node projectiles leave from.
/// </summary>
static class HumanModel
{
    public static void Build(Rig rig, Transform model, int index, UnitPalette p)
    {
        var s = new FighterShape(index);
        var fin = new Finery(index);
        // The root joint sits at ground level, so clips that squash it compress the fighter
        // towards its feet instead of its middle.
        var pose = rig.Joint(model, "pose", Vector3.Zero).Transform;
        // Raised by one leg length, so legs that hang from here end on the ground.
        var hips = rig.Joint(pose, "hips", new Vector3(0, s.Leg, 0)).Transform;

        // Multiplying the X offset by side, -1 and then 1, mirrors one leg into the other.
        for (int side = -1; side <= 1; side += 2)
        {
            var leg = rig.Joint(hips, side < 0 ? "leg_left" : "leg_right", new Vector3(side * s.HipW * 0.27f, 0, 0)).Transform;
            float w = s.HipW * 0.42f;
            // The pill starts slightly above the joint, inside the pelvis, and ends inside the
            // boot, so no gap opens when the leg swings a little.
            Pill(leg, "leg_mesh", new Vector3(0, -s.Leg * 0.45f, 0), new Vector3(w, s.Leg * 0.95f, w), p.Pants);
            // Centred 0.05 above the end of the leg and 0.1 high, so the sole lies exactly on the
            // ground.
            Cube(leg, "boot", new Vector3(0, -s.Leg + 0.05f, 0.025f), new Vector3(w * 1.15f, 0.1f, w * 1.5f), p.Boots);
            if (fin.Greaves)
                Cube(leg, "knee_guard", new Vector3(0, -s.Leg * 0.45f, w * 0.48f), new Vector3(w * 0.7f, s.Leg * 0.16f, 0.03f), p.Gold, default, p.GoldGlow);
        }
        Cube(hips, "pelvis", new Vector3(0, 0.02f, 0), new Vector3(s.HipW, 0.12f, s.TorsoD * 0.9f), p.Pants);

        // Torso, head and arms hang from the spine and the legs from the hips, so a clip can lean
        // or twist the upper body without moving the feet.
        var spine = rig.Joint(hips, "spine", new Vector3(0, 0.05f, 0)).Transform;
        Torso(spine, s, p, fin, index);
        Head(rig, spine, s, p, fin, index);
        for (int side = -1; side <= 1; side += 2) Arm(rig, spine, s, p, fin, side);
    }

    /// <summary>
    /// Fixes the pieces straight to the spine, so they follow it without tracks of their own.
    /// Layers that cover one another differ a little in size or depth, such as the belt at 1.04 of
    /// the torso's width, because surfaces at the same depth would flicker.
    /// </summary>
    static void Torso(Transform spine, FighterShape s, UnitPalette p, Finery fin, int index)
    {
        Cube(spine, "torso", new Vector3(0, s.TorsoH * 0.5f, 0), new Vector3(s.TorsoW, s.TorsoH, s.TorsoD), p.Main);
        Rod(spine, "skirt", new Vector3(0, 0.0f, 0), s.HipW * 1.3f, 0.16f, p.Main);
        Cube(spine, "belt", new Vector3(0, 0.06f, 0), new Vector3(s.TorsoW * 1.04f, 0.05f, s.TorsoD * 1.06f), p.Wood.Scaled(0.7f));
        // The sash across the chest carries the side's colour where the board camera sees it best.
        Cube(spine, "sash", new Vector3(0, s.TorsoH * 0.55f, s.TorsoD * 0.5f + 0.005f), new Vector3(0.06f, s.TorsoH * 1.15f, 0.02f), p.Trim, new Vector3(0, 0, 38f));
        Cube(spine, "sash_back", new Vector3(0, s.TorsoH * 0.55f, -s.TorsoD * 0.5f - 0.005f), new Vector3(0.06f, s.TorsoH * 1.15f, 0.02f), p.Trim, new Vector3(0, 0, -38f));
        // The rings climb the skirt, which spans -0.08 to 0.08 in height: k = 0 sits at -0.065 and
        // k = 3 at 0.055. A fifth would land at 0.095, above the skirt. The factor 1.33 against
        // the skirt's 1.3 keeps them proud of it.
        for (int k = 0; k < fin.Stripes; k++)
            Rod(spine, "stripe_" + k, new Vector3(0, -0.065f + 0.04f * k, 0), s.HipW * 1.33f, 0.016f, p.Gold, default, p.GoldGlow);
        Cube(spine, "buckle", new Vector3(0, 0.06f, s.TorsoD * 0.53f), new Vector3(0.06f, 0.05f, 0.02f), p.Gold, default, p.GoldGlow);
        if (fin.Collar)
            Band(spine, "collar", new Vector3(0, s.TorsoH, 0), s.TorsoW * 0.62f, s.TorsoD * 1.05f, 0.05f, p.Gold, default, p.GoldGlow);
        // These pieces go on the chest side, +Z. The plate bulges 0.04 forward of its centre, so
        // the emblem, set 0.04 further out, sits on its surface and is not buried.
        if (fin.BackPlate)
        {
            // A rounded breastplate over the sash, gold-rimmed at the neck.
            Ball(spine, "chest_plate", new Vector3(0, s.TorsoH * 0.62f, s.TorsoD * 0.5f), new Vector3(s.TorsoW * 0.62f, s.TorsoH * 0.5f, 0.08f), p.Metal);
            Cube(spine, "chest_rim", new Vector3(0, s.TorsoH * 0.86f, s.TorsoD * 0.5f + 0.02f), new Vector3(s.TorsoW * 0.5f, 0.025f, 0.03f), p.Gold, default, p.GoldGlow);
            Ball(spine, "chest_emblem", new Vector3(0, s.TorsoH * 0.62f, s.TorsoD * 0.5f + 0.04f), new Vector3(0.06f, 0.06f, 0.02f), p.Trim, p.Magic.Scaled(0.4f));
        }
        // The pauldrons hang from the spine and not from the arm joints, so they stay level while
        // the arms swing. Taking their place from Shoulder keeps them over the joint at every
        // index.
        if (fin.Shoulders)
            for (int side = -1; side <= 1; side += 2)
            {
                var at = s.Shoulder(side) + new Vector3(0, 0.04f, 0);
                Ball(spine, "pauldron_" + (side < 0 ? "l" : "r"), at, new Vector3(s.ArmW * 2f, s.ArmW * 1.1f, s.ArmW * 2f), p.Metal);
                Band(spine, "pauldron_rim_" + (side < 0 ? "l" : "r"), at - new Vector3(0, 0.015f, 0), s.ArmW * 2.05f, s.ArmW * 2.05f, 0.02f, p.Gold, default, p.GoldGlow);
                if (p.Enemy) Spike(spine, "pauldron_spike_" + (side < 0 ? "l" : "r"), at + new Vector3(0, s.ArmW * 0.6f, 0), s.ArmW * 0.5f, s.ArmW, p.Trim);
            }
        if (s.Kind == HumanKind.Bow)
        {
            // The tube's top is at 0.15, and feathers 0.07 tall centred at 0.18 begin at 0.145,
            // just inside it. Only the middle one, k = 1, takes the trim colour.
            var q = Node(spine, "quiver", new Vector3(-s.TorsoW * 0.2f, s.TorsoH * 0.6f, -s.TorsoD * 0.5f - 0.05f), new Vector3(0, 0, 22f)).Transform;
            Rod(q, "quiver_tube", Vector3.Zero, 0.09f, 0.3f, p.Wood);
            for (int k = 0; k < 3; k++)
                Cube(q, "quiver_feather_" + k, new Vector3((k - 1) * 0.025f, 0.18f, 0), new Vector3(0.02f, 0.07f, 0.04f), k == 1 ? p.Trim : Color.White);
        }
    }

    /// <summary>
    /// The joint is the base of the neck and the skull spans 0 to h above it. Nearly all the sizes
    /// are fractions of h, so the face keeps its layout as Head changes with the index.
    /// </summary>
    static void Head(Rig rig, Transform spine, FighterShape s, UnitPalette p, Finery fin, int index)
    {
        var head = rig.Joint(spine, "head", new Vector3(0, s.TorsoH + 0.02f, 0)).Transform;
        float h = s.Head;
        Rod(head, "neck", new Vector3(0, 0.02f, 0), h * 0.35f, 0.08f, p.Skin);
        Ball(head, "skull", new Vector3(0, h * 0.5f, 0), h, p.Skin);
        Ball(head, "nose", new Vector3(0, h * 0.42f, h * 0.5f), h * 0.13f, p.Skin.Scaled(0.9f));
        for (int side = -1; side <= 1; side += 2)
        {
            string n = side < 0 ? "l" : "r";
            var eye = new Vector3(side * h * 0.18f, h * 0.52f, h * 0.44f);
            Ball(head, "eye_" + n, eye, h * 0.12f, p.Eye, p.EyeGlow);
            // The tilt is mirrored by side: the outer ends go up and the inner ends down, which
            // makes a scowl.
            if (p.Enemy) Cube(head, "brow_" + n, eye + new Vector3(0, h * 0.1f, h * 0.03f), new Vector3(h * 0.2f, h * 0.05f, h * 0.06f), p.Hair, new Vector3(0, 0, side * 20f));
            Ball(head, "ear_" + n, new Vector3(side * h * 0.5f, h * 0.48f, 0), new Vector3(h * 0.1f, h * 0.18f, h * 0.12f), p.Skin);
        }
        // Indices 11 and 13 swap the palette's hair colour for a pale one and also get the beard
        // below, in the same colour.
        bool sage = index is 11 or 13;
        var hair = sage ? Color.FromHex(index == 13 ? 0xF0F0F0u : 0xB8B8B8u) : p.Hair;
        if (s.Kind == HumanKind.LongArm)
        {
            // A monk's shaved head with a top knot and a headband in the side's colour.
            Ball(head, "topknot", new Vector3(0, h * 1.02f, -h * 0.1f), h * 0.26f, p.Hair);
            Band(head, "headband", new Vector3(0, h * 0.68f, 0), h * 1.03f, h * 1.03f, h * 0.12f, p.Trim, default);
        }
        else
        {
            Ball(head, "hair", new Vector3(0, h * 0.7f, -h * 0.05f), new Vector3(h * 1.06f, h * 0.62f, h * 1.04f), hair);
            Ball(head, "hair_back", new Vector3(0, h * 0.45f, -h * 0.2f), new Vector3(h * 0.98f, h * 0.7f, h * 0.7f), hair);
        }
        // A spike points along +Y, so 165° about X turns it almost upside down, with the tip
        // hanging down and a little forward.
        if (sage)
            Spike(head, "beard", new Vector3(0, h * 0.12f, h * 0.36f), h * 0.5f, h * 0.55f, hair, new Vector3(165f, 0, 0));
        if (fin.Gem) Ornaments.Gem(head, new Vector3(0, h * 0.7f, h * 0.5f), h * 0.1f, p);
    }

    /// <summary>
    /// The joint splays outward by 8° at rest, and clip turns are made relative to that. Long arms
    /// return early with a fist and an ArmReach; the other kinds get a plain arm and a named hand
    /// node.
    /// </summary>
    static void Arm(Rig rig, Transform spine, FighterShape s, UnitPalette p, Finery fin, int side)
    {
        string n = side < 0 ? "left" : "right";
        var arm = rig.Joint(spine, "arm_" + n, s.Shoulder(side), new Vector3(0, 0, side * 8f)).Transform;
        if (s.Kind == HumanKind.LongArm)
        {
            // The stretched segment scales along its length (local Y) from the shoulder; the fist stays round.
            var stretch = ModelKit.Node(arm, "arm_" + n + "_stretch", Vector3.Zero).Transform;
            // Longer than the reach by half an arm's width, a quarter at each end, so the rounded
            // ends hide in the shoulder and the fist.
            Pill(stretch, "arm_" + n + "_segment", new Vector3(0, -s.Arm * 0.5f, 0), new Vector3(s.ArmW, s.Arm + s.ArmW * 0.5f, s.ArmW), p.Skin);
            Rod(stretch, "arm_" + n + "_sleeve", new Vector3(0, -s.ArmW * 0.6f, 0), s.ArmW * 1.35f, s.ArmW * 1.4f, p.Main);
            // The fist is a sibling of the stretched segment, so scaling the segment does not
            // distort it. It is not carried along either: whatever stretches the arm must move the
            // fist as well.
            var fist = ModelKit.Node(arm, "arm_" + n + "_fist", new Vector3(0, -s.Arm, 0)).Transform;
            Ball(fist, "fist", new Vector3(0, -s.Fist * 0.3f, 0), s.Fist, p.Skin);
            Band(fist, "knuckles", new Vector3(0, -s.Fist * 0.35f, s.Fist * 0.1f), s.Fist * 1.05f, s.Fist * 0.9f, s.Fist * 0.28f, fin.Cuffs ? p.Gold : p.Trim, default, fin.Cuffs ? p.GoldGlow : null);
            if (fin.Cuffs) Rod(fist, "wrist_cuff", new Vector3(0, s.Fist * 0.25f, 0), s.ArmW * 1.3f, s.Fist * 0.3f, p.Gold, default, p.GoldGlow);
            var reach = arm.GameObject.AddComponent<ArmReach>();
            reach.segment = stretch;
            reach.fist = fist;
            // Equals the distance at which the fist was placed from the shoulder, so it describes
            // the arm at a stretch of 1.
            reach.rest_length = s.Arm;
            // Long arms therefore have no hand_left, hand_right or "ban tay phai_end" node, and
            // Weapon has no case that would look for one.
            return;
        }
        Pill(arm, "arm_mesh", new Vector3(0, -s.Arm * 0.5f, 0), new Vector3(s.ArmW, s.Arm + s.ArmW * 0.4f, s.ArmW), p.Main);
        if (fin.Cuffs) Rod(arm, "cuff", new Vector3(0, -s.Arm * 0.8f, 0), s.ArmW * 1.2f, 0.04f, p.Gold, default, p.GoldGlow);
        // Weapon finds this node by name, hand_left for the bow and hand_right for staff and
        // thrown weapon, so a rename has to be made in both methods.
        var hand = ModelKit.Node(arm, "hand_" + n, new Vector3(0, -s.Arm - s.Fist * 0.2f, 0)).Transform;
        Ball(hand, "hand_mesh", Vector3.Zero, s.Fist, p.Skin);
        // Archers and staff bearers get this node as well as throwers, since all three reach this
        // line; it goes on the right hand only.
        if (side > 0) ModelKit.Node(hand, "ban tay phai_end", new Vector3(0, -s.Fist * 0.5f, s.Fist * 0.3f));
    }

    /// <summary>
    /// Hangs the weapon from a hand node, so the arms must exist already. Sizes grow with fin.Rank.
    /// A long-armed fighter matches no case and keeps bare fists.
    /// </summary>
    static void Weapon(Rig rig, FighterShape s, UnitPalette p, Finery fin, int index)
    {
        float t = fin.Rank;
        switch (s.Kind)
        {
            case HumanKind.Bow:
            {
                // Limbs along the joint's Z, grip at the hand, string towards +Y; at rest the joint stands it upright.
                var hand = rig["arm_left"].Find("hand_left")!;
                // The bow attacks undo this -90° with a 90° turn once the raised arm takes over
                // the tilt, so the two values have to change together.
                var bow = rig.Joint(hand, "bow", new Vector3(0, 0, 0.02f), new Vector3(-90f, 0, 0)).Transform;
                float half = 0.26f + 0.08f * t, bulge = 0.09f + 0.02f * t;
                var wood = index >= 8 ? Color.FromHex(0x3E2A1E) : p.Wood;
                const int segments = 6;
                for (int k = 0; k < segments; k++)
                {
                    // Each straight piece joins two points of the parabola y = bulge * (z /
                    // half)², which is 0 at the grip and bulge at the tips. With t = 0 the last
                    // piece runs from z 0.173 to 0.26 and from y 0.04 to 0.09, giving a length of
                    // 0.1 and a pitch of -30°.
                    float z0 = -half + 2f * half * k / segments, z1 = -half + 2f * half * (k + 1) / segments;
                    float y0 = bulge * (z0 / half) * (z0 / half), y1 = bulge * (z1 / half) * (z1 / half);
                    var mid = new Vector3(0, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f);
                    float len = MathF.Sqrt((z1 - z0) * (z1 - z0) + (y1 - y0) * (y1 - y0));
                    // The Y difference is taken as y0 - y1 because a positive turn about X tips +Z
                    // downwards, so a rising piece needs a negative pitch.
                    float pitch = MathF.Atan2(y0 - y1, z1 - z0) * 180f / MathF.PI;
                    // The extra 8% of length makes neighbouring pieces overlap, which closes the
                    // gaps where the curve bends.
                    Cube(bow, "bow_limb_" + k, mid, new Vector3(0.035f, 0.035f, len * 1.08f), wood, new Vector3(pitch, 0, 0));
                }
                // A rod stands along Y, so 90° about X lays it along Z. At height bulge and length
                // 2 * half it meets both tips.
                Rod(bow, "bow_string", new Vector3(0, bulge, 0), 0.008f, 2f * half, Color.FromHex(0xEEEEDD), new Vector3(90f, 0, 0));
                Cube(bow, "bow_grip", Vector3.Zero, new Vector3(0.045f, 0.045f, 0.08f), p.Trim);
                if (fin.GildedTips)
                    for (int k = -1; k <= 1; k += 2)
                        Spike(bow, "bow_tip_" + (k + 1) / 2, new Vector3(0, bulge, k * half), 0.04f, 0.07f, p.Gold, new Vector3(k * 90f, 0, 0), p.GoldGlow);
                break;
            }
            case HumanKind.Staff:
            {
                var hand = rig["arm_right"].Find("hand_right")!;
                var staff = rig.Joint(hand, "staff", new Vector3(0, 0, 0.04f)).Transform;
                float len = 0.62f + 0.15f * t;
                // The hand grips 0.18 above the lower end. With t = 0 the shaft is 0.62 long and
                // spans -0.18 to 0.44, with the cup at 0.42 and the orb at 0.50.
                Rod(staff, "staff_shaft", new Vector3(0, len * 0.5f - 0.18f, 0), 0.04f + 0.01f * t, len, p.Wood);
                // The orb needs a joint of its own because Cast and Channel swell it by this name
                // while the shaft keeps its size.
                var gem = rig.Joint(staff, "staff_gem", new Vector3(0, len - 0.12f, 0)).Transform;
                Ball(gem, "staff_orb", Vector3.Zero, 0.11f + 0.05f * t, Color.Lerp(p.Magic, Color.White, 0.2f), p.Magic.Scaled(0.8f));
                Band(staff, "staff_cup", new Vector3(0, len - 0.2f, 0), 0.1f + 0.03f * t, 0.1f + 0.03f * t, 0.04f, fin.GildedTips ? p.Gold : p.Wood.Scaled(0.7f), default, p.GoldGlow);
                for (int k = 0; k < fin.Stripes; k++)
                    Rod(staff, "staff_ring_" + k, new Vector3(0, len * 0.55f - 0.06f * k, 0), 0.06f + 0.01f * t, 0.025f, p.Gold, default, p.GoldGlow);
                // k is -1 and then 1: it mirrors the horns in X and leans each outward by 30°, and
                // (k + 1) / 2 turns it into the name suffix 0 or 1.
                if (index >= 11)
                    for (int k = -1; k <= 1; k += 2)
                        Spike(staff, "staff_horn_" + (k + 1) / 2, new Vector3(k * 0.07f, len - 0.08f, 0), 0.04f, 0.14f, p.Gold, new Vector3(0, 0, -k * 30f), p.GoldGlow);
                break;
            }
            case HumanKind.Thrower:
            {
                var hand = rig["arm_right"].Find("hand_right")!;
                var weapon = rig.Joint(hand, "weapon", new Vector3(0, 0, 0.03f)).Transform;
                ThrownBlade(weapon, index, p, fin, 1f);
                break;
            }
        }
    }

    /// <summary>The axe or star a thrower holds and throws; the same shape flies as the projectile.</summary>
    public static void ThrownBlade(Transform at, int index, UnitPalette p, Finery fin, float size)
    {
        // Every length and offset below is multiplied by size, so the blade can be scaled without
        // changing its form.
        var blade = index >= 12 ? p.Metal : Color.Lerp(p.Metal, Color.White, 0.2f);
        if (index == 7)
        {
            // A four-pointed throwing star lying in the hand's XY plane.
            Rod(at, "star_hub", Vector3.Zero, 0.09f * size, 0.03f * size, p.Gold, new Vector3(90f, 0, 0), p.GoldGlow);
            // Sine for X and cosine for Y step clockwise from the top, in line with the turn of -k
            // * 90°: k = 1 sits at (0.1, 0) before scaling and points along +X.
            for (int k = 0; k < 4; k++)
                Spike(at, "star_point_" + k, new Vector3(MathF.Sin(k * MathF.PI / 2f), MathF.Cos(k * MathF.PI / 2f), 0) * 0.1f * size,
                    0.07f * size, 0.14f * size, blade, new Vector3(0, 0, -k * 90f));
            return;
        }
        float handle = (index >= 12 ? 0.4f : 0.3f) * size;
        // Centred at 0.3 of its length, the handle spans -0.2 to 0.8 of it around the hand, so the
        // blade at 0.68 lies near the upper end.
        Rod(at, "axe_handle", new Vector3(0, handle * 0.3f, 0), 0.035f * size, handle, p.Wood);
        Cube(at, "axe_blade", new Vector3(0, handle * 0.68f, 0.07f * size), new Vector3(0.025f * size, 0.16f * size, 0.12f * size), blade);
        Cube(at, "axe_edge", new Vector3(0, handle * 0.68f, 0.135f * size), new Vector3(0.03f * size, 0.18f * size, 0.025f * size), fin.GildedTips ? p.Gold : Color.White, default, fin.GildedTips ? p.GoldGlow : null);
        if (index >= 12)
            Cube(at, "axe_blade_back", new Vector3(0, handle * 0.68f, -0.07f * size), new Vector3(0.025f * size, 0.16f * size, 0.12f * size), blade);
    }

    /// <summary>Weapon, headwear, cape and wings.</summary>
    public static void Dress(Rig rig, int index, UnitPalette p)
    {
        // The index has to be the one Build was given, since sizes are derived from it again, and
        // the head and spine lookups need the joints made there.
        var s = new FighterShape(index);
        var fin = new Finery(index);
        var head = rig["head"];
        var spine = rig["spine"];
        float h = s.Head;
        Weapon(rig, s, p, fin, index);
        // Height at which a crown or circlet is placed: the top of the skull unless a hat changes
        // it.
        float hatTop = h;
        // Long-armed fighters have no case because Head already gave them a top knot and headband.
        switch (s.Kind)
        {
            case HumanKind.Staff:
            {
                float tall = h * (0.5f + 0.2f * fin.Rank);
                Rod(head, "hat_brim", new Vector3(0, h * 0.82f, 0), h * 1.45f, h * 0.06f, p.Main.Scaled(0.85f));
                // Raised by half its height above the brim, so the cone's base rests there. The
                // band is a child of this node and shares its 10° backward tilt.
                var cone = Node(head, "hat", new Vector3(0, h * 0.82f + tall * 0.5f, -h * 0.05f), new Vector3(-10f, 0, 0)).Transform;
                Spike(cone, "hat_cone", Vector3.Zero, h * 0.9f, tall, p.Main.Scaled(0.85f));
                Rod(cone, "hat_band", new Vector3(0, -tall * 0.35f, 0), h * 0.72f, h * 0.1f, p.Trim);
                // The cone covers the top of the skull, so the ornament drops to the brim: a crown
                // goes to 0.82h and a circlet to 0.82 * 0.86, about 0.71h.
                hatTop = h * 0.82f;
                break;
            }
            case HumanKind.Bow:
                Ball(head, "cap", new Vector3(0, h * 0.82f, -h * 0.02f), new Vector3(h * 1.1f, h * 0.45f, h * 1.1f), p.Main.Scaled(0.9f));
                Cube(head, "cap_feather", new Vector3(h * 0.4f, h * 0.9f, -h * 0.25f), new Vector3(0.02f, h * 0.4f, h * 0.12f), p.Trim, new Vector3(-50f, 0, -20f));
                break;
            case HumanKind.Thrower:
                Band(head, "bandana", new Vector3(0, h * 0.7f, 0), h * 1.06f, h * 1.06f, h * 0.14f, p.Trim, default);
                Cube(head, "bandana_tail", new Vector3(0, h * 0.62f, -h * 0.6f), new Vector3(0.03f, h * 0.1f, h * 0.3f), p.Trim, new Vector3(30f, 0, 0));
                break;
        }
        // A crown takes the circlet's place, so a fighter granted both wears only the crown.
        if (fin.Crown) Ornaments.Crown(head, new Vector3(0, hatTop * 1.0f, 0), h * 0.6f, p);
        else if (fin.Circlet) Ornaments.Circlet(head, new Vector3(0, hatTop * 0.86f, 0), h * 1.04f, p);

        if (fin.Cape)
        {
            // The pivot lies at the cape's upper edge and the cloth hangs below it, so turning the
            // joint swings it from the shoulders. The 8° rest turn holds the hem away from the
            // back.
            var cape = rig.Joint(spine, "cape", new Vector3(0, s.TorsoH * 0.95f, -s.TorsoD * 0.5f - 0.02f), new Vector3(8f, 0, 0)).Transform;
            // Leaves the hem clear of the ground: at index 0 the length is 0.34 + 0.225 = 0.565,
            // which ends about 0.11 above it.
            float len = s.TorsoH + s.Leg * 0.75f;
            var cloth = p.Enemy ? p.TrimAlt : p.Trim;
            Cube(cape, "cape_cloth", new Vector3(0, -len * 0.5f, -0.015f), new Vector3(s.TorsoW * 1.05f, len, 0.025f), cloth);
            Cube(cape, "cape_hem", new Vector3(0, -len + 0.02f, -0.02f), new Vector3(s.TorsoW * 1.07f, 0.035f, 0.03f), p.Gold, default, p.GoldGlow);
        }
        if (fin.Wings)
        {
            var membrane = p.Enemy ? Color.FromHex(0x3A1F4A) : Color.FromHex(0xEAF6FA);
            var bone = p.Enemy ? Color.FromHex(0x24141E) : Color.FromHex(0xF6E7B8);
            // The size argument counts from index 12: 0.42 there, 0.48 at 13 and 0.54 at 14. A
            // lower index would shrink the wings below 0.42.
            Ornaments.Wings(rig, spine, new Vector3(-s.TorsoW * 0.22f, s.TorsoH * 0.7f, -s.TorsoD * 0.5f - 0.04f), 0.42f + 0.06f * (index - 12), membrane, bone, !p.Enemy);
        }
    }

    /// <summary>The side's own marks, added after sizing so both sides of an evolution match.</summary>
    public static void SideMarks(Rig rig, int index, UnitPalette p)
    {
        var s = new FighterShape(index);
        var fin = new Finery(index);
        var head = rig["head"];
        var spine = rig["spine"];
        float h = s.Head;
        // One side gets a banner on its back, the other horns on its head. Horn length follows
        // both head size and index, from 0.30h at index 0 to about 0.47h at index 14.
        if (!p.Enemy)
            Ornaments.Banner(spine, new Vector3(s.TorsoW * 0.25f, s.TorsoH * 0.5f, -s.TorsoD * 0.5f - 0.06f), s.TorsoH * 1.25f, p, fin);
        else
            // From the temples and splayed wide, so they never rise above a hat or a crown.
            Ornaments.Horns(head, new Vector3(0, h * 0.62f, h * 0.05f), h * 0.42f, h * (0.3f + 0.012f * index), p.Horn, fin.GildedTips ? p.Gold : null, splay: 58f);
    }
}
