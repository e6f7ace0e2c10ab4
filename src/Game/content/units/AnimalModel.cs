/*
 * Builds a four-legged beast from simple solids hung on named rig joints, with one row of
 * proportions per evolution index. Build must run first: it creates the pose, hips, head, jaw,
 * tail and leg joints and hands one shape and one Finery to the helpers for each body region.
 * Dress and SideMarks then find hips and head in the same rig by name and add ornaments. No state
 * is kept here, so each of the three works the shape and finery out again from the index, and a
 * beast needs the same index in all of them.
 */
using System.Numerics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using static BeastsAndBows.Game.Content.ModelKit;

namespace BeastsAndBows.Game.Content;

/// <summary>Proportions of one beast in model units (before the evolution's size is applied).</summary>
sealed record BeastShape(
    Species Species,
    float BodyL, float BodyW, float BodyH,
    float Leg, float LegW,
    float Head, float SnoutL, float SnoutW, float HeadUp,
    float Tusk = 0, float Horn = 0, float WingSpan = 0, int Mane = 0, bool Bristles = false, bool Hump = false);

/// <summary>
/// Four-legged beasts, chunky and big-headed so they read from the board camera. Joints: pose (at the
/// ground, for jumps and squashes), hips (torso centre, for tilts and falls), head, jaw, tail, the four
/// legs leg_fl/leg_fr/leg_bl/leg_br and, on dragons, wing_l/wing_r.
/// </summary>
static class AnimalModel
{
    /// <summary>
    /// The unnamed numbers follow the record's order, so row 0 reads as length 0.80, width 0.58,
    /// height 0.50, leg 0.14, leg width 0.13, head 0.44, snout 0.12 by 0.20 and head lift 0.08. An
    /// index outside 0 to 13, negative ones included, gets the largest dragon instead of an
    /// exception.
    /// </summary>
    public static BeastShape ShapeOf(int index) => index switch
    {
        0 => new(Species.Boar, 0.80f, 0.58f, 0.50f, 0.14f, 0.13f, 0.44f, 0.12f, 0.20f, 0.08f),
        1 => new(Species.Boar, 0.84f, 0.60f, 0.52f, 0.17f, 0.14f, 0.43f, 0.14f, 0.20f, 0.10f, Tusk: 0.12f),
        2 => new(Species.Boar, 0.84f, 0.64f, 0.56f, 0.18f, 0.15f, 0.43f, 0.15f, 0.21f, 0.12f, Tusk: 0.18f, Bristles: true),
        3 => new(Species.Wolf, 0.74f, 0.42f, 0.42f, 0.30f, 0.11f, 0.37f, 0.22f, 0.16f, 0.22f),
        4 => new(Species.Wolf, 0.74f, 0.46f, 0.46f, 0.32f, 0.12f, 0.39f, 0.23f, 0.17f, 0.28f, Bristles: true),
        5 => new(Species.Bear, 0.74f, 0.62f, 0.58f, 0.20f, 0.19f, 0.43f, 0.12f, 0.18f, 0.18f),
        6 => new(Species.Bear, 0.74f, 0.66f, 0.62f, 0.22f, 0.20f, 0.44f, 0.13f, 0.19f, 0.24f, Hump: true),
        7 => new(Species.Bear, 0.74f, 0.68f, 0.64f, 0.24f, 0.21f, 0.45f, 0.14f, 0.20f, 0.30f, Hump: true, Bristles: true),
        8 => new(Species.Lion, 0.66f, 0.46f, 0.46f, 0.30f, 0.13f, 0.39f, 0.11f, 0.17f, 0.38f, Mane: 1),
        9 => new(Species.Lion, 0.66f, 0.50f, 0.48f, 0.32f, 0.14f, 0.41f, 0.12f, 0.18f, 0.46f, Mane: 2),
        10 => new(Species.Rhino, 0.66f, 0.66f, 0.60f, 0.24f, 0.21f, 0.40f, 0.14f, 0.22f, 0.22f, Horn: 0.44f),
        11 => new(Species.Rhino, 0.66f, 0.70f, 0.62f, 0.26f, 0.22f, 0.42f, 0.15f, 0.23f, 0.28f, Horn: 0.54f, Bristles: true),
        12 => new(Species.Dragon, 0.60f, 0.50f, 0.50f, 0.28f, 0.15f, 0.36f, 0.15f, 0.22f, 0.44f, Horn: 0.26f, WingSpan: 0.62f),
        13 => new(Species.Dragon, 0.62f, 0.53f, 0.53f, 0.30f, 0.16f, 0.38f, 0.16f, 0.23f, 0.52f, Horn: 0.32f, WingSpan: 0.68f, Bristles: true),
        _ => new(Species.Dragon, 0.64f, 0.56f, 0.56f, 0.32f, 0.17f, 0.40f, 0.17f, 0.24f, 0.6f, Horn: 0.38f, WingSpan: 0.74f, Bristles: true),
    };

    /// <summary>Builds the beast's body under <paramref name="model"/>.</summary>
    public static void Build(Rig rig, Transform model, int index, UnitPalette p)
    {
        var s = ShapeOf(index);
        var fin = new Finery(index);
        var pose = rig.Joint(model, "pose", Vector3.Zero).Transform;
        // Half the body height on top of the leg length leaves the underside of the torso exactly
        // one leg length above the ground. For index 0 that is 0.14 + 0.25 = 0.39. Legs relies on
        // this height to bring the feet down to zero.
        var hips = rig.Joint(pose, "hips", new Vector3(0, s.Leg + s.BodyH * 0.5f, 0)).Transform;

        Ball(hips, "torso", Vector3.Zero, new Vector3(s.BodyW, s.BodyH, s.BodyL), p.Main);
        // The belly is smaller than the torso but set lower, so it shows only underneath: it
        // reaches 0.14 + 0.39 = 0.53 body heights below the centre, where the torso ends at 0.5.
        Ball(hips, "belly", new Vector3(0, -s.BodyH * 0.14f, 0.02f), new Vector3(s.BodyW * 0.82f, s.BodyH * 0.78f, s.BodyL * 0.84f), p.Light);
        if (s.Species == Species.Wolf)
            Ball(hips, "ruff", new Vector3(0, s.BodyH * 0.05f, s.BodyL * 0.33f), new Vector3(s.BodyW * 0.95f, s.BodyH * 1.02f, s.BodyL * 0.38f), p.Accent);
        if (s.Hump)
            Ball(hips, "hump", new Vector3(0, s.BodyH * 0.3f, s.BodyL * 0.16f), new Vector3(s.BodyW * 0.72f, s.BodyH * 0.55f, s.BodyL * 0.42f), p.Main);

        Legs(rig, hips, s, p, fin);
        // Dragons hold their heads high over the chest, which keeps them short enough for a cell.
        var headPos = new Vector3(0, s.BodyH * 0.25f + s.HeadUp, s.BodyL * (s.Species == Species.Dragon ? 0.36f : 0.44f));
        // The neck hangs on the hips and not on the head, so a turning head leaves it still. It
        // gets the same headPos as the head joint so that the two meet in the rest pose.
        Neck(hips, s, p, headPos);
        Head(rig, hips, s, p, fin, headPos);
        Tail(rig, hips, s, p, fin);
        Body(hips, s, p, fin);
    }

    /// <summary>Crown or circlet and wings: evolution marks that count towards the size.</summary>
    public static void Dress(Rig rig, int index, UnitPalette p)
    {
        var s = ShapeOf(index);
        var fin = new Finery(index);
        // Both lookups need the joints Build made, so this cannot run on a bare rig.
        var hips = rig["hips"];
        var head = rig["head"];
        var top = new Vector3(0, s.Head * 0.4f, -s.Head * 0.02f);
        // A crown takes precedence; the circlet appears only without one, and sits lower and wider
        // around the skull.
        if (fin.Crown) Ornaments.Crown(head, top, s.Head * 0.55f, p);
        else if (fin.Circlet) Ornaments.Circlet(head, top - new Vector3(0, s.Head * 0.06f, 0), s.Head * 0.72f, p);
        // The finery flag alone is not enough: only the dragon rows have a wing span above zero,
        // so other species stay wingless whatever their finery says.
        if (fin.Wings && s.WingSpan > 0)
        {
            var membrane = Color.Lerp(p.Main.Scaled(0.8f), p.TrimAlt, 0.6f);
            Ornaments.Wings(rig, hips, new Vector3(-s.BodyW * 0.28f, s.BodyH * 0.36f, s.BodyL * 0.1f), s.WingSpan, membrane, p.Main.Scaled(0.8f), false);
        }
    }

    /// <summary>The side's own marks, added after sizing so both sides of an evolution match: the ally pennant, or the enemy's horns and spiked collar.</summary>
    public static void SideMarks(Rig rig, int index, UnitPalette p)
    {
        var s = ShapeOf(index);
        var fin = new Finery(index);
        var hips = rig["hips"];
        var head = rig["head"];
        // Allies leave here with their pennant, so everything below is for enemies only.
        if (!p.Enemy)
        {
            Ornaments.Banner(hips, new Vector3(s.BodyW * 0.2f, s.BodyH * 0.3f, -s.BodyL * 0.3f), s.BodyH * 0.62f, p, fin);
            return;
        }
        // Horns grow with the evolution as well as with the head: index 0 gives 0.44 * 0.30 =
        // 0.13, index 14 gives 0.40 * 0.58 = 0.23.
        float horn = s.Head * (0.3f + 0.02f * index);
        Ornaments.Horns(head, new Vector3(0, s.Head * 0.34f, s.Head * 0.02f), s.Head * 0.26f, horn, p.Horn, fin.GildedTips ? p.Gold : null);
        // Spikes around the neck: a dark collar with red points.
        float z = s.BodyL * 0.34f, f = Across(z, s.BodyL);
        // Four spikes fan over the top of the neck at about -47, -16, 16 and 47 degrees from
        // straight up. Sine drives the sideways offset and cosine the height, and the roll of -a,
        // turned into degrees by 57.3, points each spike outwards from the body.
        for (int k = 0; k < 4; k++)
        {
            float a = (k - 1.5f) * 0.55f;
            var at = new Vector3(MathF.Sin(a) * s.BodyW * 0.5f * f, MathF.Cos(a) * s.BodyH * 0.5f * f, z);
            Spike(hips, "collar_spike_" + k, at, s.BodyW * 0.09f, s.BodyW * 0.16f, p.Trim, new Vector3(0, 0, -a * 57.3f));
        }
    }

    /// <summary>How far an ellipsoid body reaches across at a point along its length, as a fraction.</summary>
    static float Across(float z, float length)
    {
        // Rescales z so that the middle of the body is 0 and its ends are -1 and 1; the circle
        // equation then gives the cross-section. At z = 0.36 of the length, u is 0.72 and the
        // result about 0.69.
        float u = 2f * z / length;
        // The floor of 0.05 keeps the root real at or past the ends of the body and the result no
        // smaller than about 0.22, so a band placed there cannot shrink to nothing.
        return MathF.Sqrt(MathF.Max(0.05f, 1f - u * u));
    }

    /// <summary>
    /// Makes the four leg joints and hangs a limb, a foot and any cuff on each. The joint is the
    /// pivot at the top of the leg, so the meshes are placed at negative Y below it.
    /// </summary>
    static void Legs(Rig rig, Transform hips, BeastShape s, UnitPalette p, Finery fin)
    {
        // The joint sits 0.2 body heights below the hips, which is 0.3 above the torso's
        // underside, so this is its height over the ground. For index 0 it is 0.14 + 0.15 = 0.29.
        // Changing the joint's offset without this sum would sink or lift the feet.
        float reach = s.Leg + s.BodyH * 0.3f;
        bool hoof = s.Species is Species.Boar or Species.Rhino;
        // The signs place each leg: negative X is left and positive Z is the front. The flag picks
        // which finery applies to that pair.
        foreach (var (key, x, z, front) in new[] { ("leg_fl", -1f, 1f, true), ("leg_fr", 1f, 1f, true), ("leg_bl", -1f, -1f, false), ("leg_br", 1f, -1f, false) })
        {
            var leg = rig.Joint(hips, key, new Vector3(x * s.BodyW * 0.3f, -s.BodyH * 0.2f, z * s.BodyL * 0.28f)).Transform;
            float pawH = s.LegW * 0.55f;
            // The limb starts a little above the joint, hidden in the torso, and ends at mid-foot
            // so no gap shows. For index 0 the foot is 0.0715 high, and the limb runs from 0.039
            // to -0.254 while the sole rests at -0.29.
            float top = s.LegW * 0.3f, bottom = -reach + pawH * 0.5f;
            Pill(leg, "leg_mesh", new Vector3(0, (top + bottom) * 0.5f, 0), new Vector3(s.LegW, top - bottom, s.LegW), p.Main);
            if (hoof)
                Rod(leg, "hoof", new Vector3(0, -reach + pawH * 0.5f, s.LegW * 0.05f), s.LegW * 1.1f, pawH, p.Dark);
            else
                Ball(leg, "paw", new Vector3(0, -reach + pawH * 0.5f, s.LegW * 0.12f), new Vector3(s.LegW * 1.2f, pawH, s.LegW * 1.4f), s.Species == Species.Dragon ? p.Main.Scaled(0.8f) : p.Light);
            // Three claws per foot, tipped 90 degrees about X so that they point forwards. The
            // loop runs from -1 to 1 for the spacing, and adding 1 gives the names 0 to 2.
            if (s.Species is Species.Dragon or Species.Bear or Species.Lion)
                for (int c = -1; c <= 1; c++)
                    Spike(leg, "claw_" + (c + 1), new Vector3(c * s.LegW * 0.35f, -reach + pawH * 0.25f, s.LegW * 0.8f), s.LegW * 0.18f, s.LegW * 0.35f,
                        fin.GildedTips ? p.Gold : p.Horn, new Vector3(90f, 0, 0));
            // Front legs follow the cuff flag and back legs the greave flag, but the piece is
            // called "cuff" on both.
            if (front ? fin.Cuffs : fin.Greaves)
                Rod(leg, "cuff", new Vector3(0, -reach * 0.55f, 0), s.LegW * 1.2f, s.LegW * 0.35f, p.Gold, default, p.GoldGlow);
        }
    }

    /// <summary>
    /// Joins the chest to the underside of the head with one tilted pill; dragons get a thicker one
    /// and a lighter strip along its front.
    /// </summary>
    static void Neck(Transform hips, BeastShape s, UnitPalette p, Vector3 headPos)
    {
        // The boar rows lift the head by 0.12 at most, so it rests against the body and needs no
        // neck. Every other row starts at 0.18 or more.
        if (s.HeadUp < 0.15f) return;
        var from = new Vector3(0, s.BodyH * 0.12f, s.BodyL * 0.3f);
        var to = headPos - new Vector3(0, s.Head * 0.2f, s.Head * 0.12f);
        var d = to - from;
        float len = d.Length();
        // The angle is measured from straight up towards the front, because the pill's long axis
        // is Y. Index 5 rises 0.169 and goes forward 0.052, which tilts its neck by about 17
        // degrees; index 12 comes out nearly upright.
        float pitch = MathF.Atan2(d.Z, d.Y) * 180f / MathF.PI;
        float thick = s.Head * (s.Species == Species.Dragon ? 0.72f : 0.62f);
        // The extra half thickness pushes the rounded ends into the chest and the head, so the
        // joins stay covered.
        Pill(hips, "neck", (from + to) * 0.5f, new Vector3(thick, len + thick * 0.5f, thick), p.Main, new Vector3(pitch, 0, 0));
        if (s.Species == Species.Dragon)
            Pill(hips, "neck_belly", (from + to) * 0.5f + new Vector3(0, -thick * 0.12f, thick * 0.18f), new Vector3(thick * 0.7f, len, thick * 0.7f), p.Light, new Vector3(pitch, 0, 0));
    }

    /// <summary>
    /// Builds the face from the skull outwards. Everything hangs on the head joint, and only the
    /// jaw has a joint of its own, so the other pieces follow the head rigidly.
    /// </summary>
    static void Head(Rig rig, Transform hips, BeastShape s, UnitPalette p, Finery fin, Vector3 headPos)
    {
        var head = rig.Joint(hips, "head", headPos).Transform;
        float h = s.Head;
        // The skull's depth is used again for the gem at the end of this method, so the gem
        // follows a change made here.
        var skull = s.Species switch
        {
            Species.Rhino => new Vector3(h, h * 0.85f, h * 1.15f),
            Species.Dragon => new Vector3(h * 0.95f, h * 0.75f, h * 1.05f),
            Species.Wolf => new Vector3(h * 0.95f, h * 0.9f, h * 0.95f),
            _ => new Vector3(h, h * 0.92f, h * 0.95f),
        };
        Ball(head, "skull", Vector3.Zero, skull, p.Main);

        float snoutY = s.Species == Species.Boar ? -h * 0.08f : -h * 0.12f;
        // The snout starts inside the skull, whose front lies at 0.475 head sizes or further.
        // Snout, fangs, tusks and rhino horns are all placed from this point and snoutY, so moving
        // either moves them together.
        float snoutZ = h * 0.38f;
        switch (s.Species)
        {
            case Species.Boar:
                // Rods stand along Y, so the 90 degree pitch lays this one along Z. The added
                // tenth of a head is split between both ends, which puts the front face at snoutZ
                // + SnoutL + 0.05h, just where the nose disc goes.
                Rod(head, "snout", new Vector3(0, snoutY, snoutZ + s.SnoutL * 0.5f), s.SnoutW, s.SnoutL + h * 0.1f, p.Light, new Vector3(90f, 0, 0));
                Rod(head, "nose_disc", new Vector3(0, snoutY, snoutZ + s.SnoutL + h * 0.05f), s.SnoutW * 0.95f, 0.02f, Color.Lerp(p.Light, Color.FromHex(0xC06070), 0.5f), new Vector3(90f, 0, 0));
                for (int k = -1; k <= 1; k += 2)
                    Ball(head, "nostril_" + (k + 1) / 2, new Vector3(k * s.SnoutW * 0.2f, snoutY, snoutZ + s.SnoutL + h * 0.06f), s.SnoutW * 0.18f, p.Dark);
                break;
            case Species.Wolf:
            case Species.Rhino:
            case Species.Dragon:
                // Height of the box snout as a share of its width. The nostrils use the same
                // factor, so they stay in the upper half of its front; the rhino horns assume
                // 0.75.
                float sh = s.Species == Species.Dragon ? 0.5f : 0.75f;
                Cube(head, "snout", new Vector3(0, snoutY, snoutZ + s.SnoutL * 0.5f), new Vector3(s.SnoutW, s.SnoutW * sh, s.SnoutL + h * 0.1f), s.Species == Species.Wolf ? p.Light : p.Main);
                if (s.Species == Species.Wolf)
                    Ball(head, "nose", new Vector3(0, snoutY + s.SnoutW * 0.3f, snoutZ + s.SnoutL + h * 0.04f), s.SnoutW * 0.45f, Color.FromHex(0x1A1A1A));
                else
                    for (int k = -1; k <= 1; k += 2)
                        Ball(head, "nostril_" + (k + 1) / 2, new Vector3(k * s.SnoutW * 0.25f, snoutY + s.SnoutW * sh * 0.3f, snoutZ + s.SnoutL + h * 0.05f), s.SnoutW * 0.16f, p.Dark);
                break;
            default:
                // Bears and lions get a round muzzle twice as deep as the snout length. Centred at
                // 0.4 of that length it ends at 1.4, so the nose at 1.3 sits on its tip.
                Ball(head, "snout", new Vector3(0, snoutY, snoutZ + s.SnoutL * 0.4f), new Vector3(s.SnoutW, s.SnoutW * 0.8f, s.SnoutL * 2f), p.Light);
                Ball(head, "nose", new Vector3(0, snoutY + s.SnoutW * 0.28f, snoutZ + s.SnoutL * 1.3f), s.SnoutW * 0.42f,
                    s.Species == Species.Lion ? Color.FromHex(0x7A3A30) : Color.FromHex(0x1A1A1A));
                break;
        }

        // The joint is the hinge at the back of the mouth. The jaw mesh is pushed forward from it,
        // so turning the joint swings the front end and opens the mouth.
        var jaw = rig.Joint(head, "jaw", new Vector3(0, -h * 0.26f, h * 0.18f)).Transform;
        // Long enough to reach just past a box snout: measured from the head joint, the jaw ends
        // at SnoutL + 0.46h and the snout at SnoutL + 0.43h.
        float jawLen = s.SnoutL + h * 0.32f;
        Cube(jaw, "jaw_mesh", new Vector3(0, 0, jawLen * 0.5f - h * 0.04f), new Vector3(s.SnoutW * 0.85f, h * 0.12f, jawLen), p.Light);
        Cube(jaw, "tongue", new Vector3(0, h * 0.05f, jawLen * 0.45f), new Vector3(s.SnoutW * 0.5f, h * 0.03f, jawLen * 0.6f), Color.FromHex(0xC0444E));
        // The fangs belong to the head and not the jaw, so they stay with the upper mouth when it
        // opens. The half turn points them down.
        if (s.Species is Species.Dragon or Species.Wolf or Species.Lion)
            for (int k = -1; k <= 1; k += 2)
                Spike(head, "fang_" + (k + 1) / 2, new Vector3(k * s.SnoutW * 0.3f, snoutY - s.SnoutW * 0.35f, snoutZ + s.SnoutL * 0.8f), s.SnoutW * 0.14f, h * 0.14f, Color.FromHex(0xF5F2E8), new Vector3(180f, 0, 0));

        Eyes(head, h, p);
        Ears(head, s, p, fin);

        // Zero means no tusks, which holds for every row but the second and third boar.
        if (s.Tusk > 0)
            for (int k = -1; k <= 1; k += 2)
            {
                var at = new Vector3(k * s.SnoutW * 0.45f, snoutY - s.SnoutW * 0.2f, snoutZ + s.SnoutL * 0.7f);
                // The point worked out above is the root. Raising the centre by 0.4 of the length
                // leaves a tenth of the tusk buried, while the tilt leans it back and outwards;
                // the gold tip needs the same angles to stay in line.
                Spike(head, "tusk_" + (k + 1) / 2, at + new Vector3(0, s.Tusk * 0.4f, 0), s.Tusk * 0.32f, s.Tusk, p.Enemy ? Color.FromHex(0xD8CFC0) : p.Horn, new Vector3(-15f, 0, k * -18f));
                if (fin.GildedTips)
                    Spike(head, "tusk_tip_" + (k + 1) / 2, at + new Vector3(k * s.Tusk * 0.12f, s.Tusk * 0.85f, -s.Tusk * 0.12f), s.Tusk * 0.16f, s.Tusk * 0.3f, p.Gold, new Vector3(-15f, 0, k * -18f), p.GoldGlow);
            }

        if (s.Species == Species.Rhino)
        {
            // Top face of the box snout: half of its height, which is 0.75 of its width, gives
            // 0.375. For index 10 that is -0.048 + 0.0825 = 0.0345. The horns are raised by
            // slightly less than half their own length, so their bases sink in.
            float topY = snoutY + s.SnoutW * 0.375f;
            Spike(head, "horn_front", new Vector3(0, topY + s.Horn * 0.45f, snoutZ + s.SnoutL * 0.75f), s.Horn * 0.42f, s.Horn, p.Enemy ? Color.FromHex(0x3A3236) : p.Horn, new Vector3(-10f, 0, 0));
            Spike(head, "horn_back", new Vector3(0, topY + s.Horn * 0.22f, snoutZ + s.SnoutL * 0.15f), s.Horn * 0.3f, s.Horn * 0.5f, p.Enemy ? Color.FromHex(0x3A3236) : p.Horn, new Vector3(-10f, 0, 0));
            if (fin.GildedTips)
                Spike(head, "horn_gold_tip", new Vector3(0, topY + s.Horn * 0.85f, snoutZ + s.SnoutL * 0.68f), s.Horn * 0.2f, s.Horn * 0.3f, p.Gold, new Vector3(-10f, 0, 0), p.GoldGlow);
            if (fin.BackPlate)
                Cube(head, "face_plate", new Vector3(0, h * 0.3f, h * 0.22f), new Vector3(h * 0.7f, h * 0.08f, h * 0.5f), p.Metal, new Vector3(-20f, 0, 0));
        }
        if (s.Species == Species.Dragon)
        {
            // These horns belong to the species. An enemy dragon carries the pair from SideMarks
            // too, which is set higher and further forward.
            Ornaments.Horns(head, new Vector3(0, h * 0.22f, -h * 0.2f), h * 0.26f, s.Horn, p.Horn, fin.GildedTips ? p.Gold : null);
            for (int k = -1; k <= 1; k += 2)
                Cube(head, "brow_ridge_" + (k + 1) / 2, new Vector3(k * h * 0.24f, h * 0.2f, h * 0.36f), new Vector3(h * 0.22f, h * 0.07f, h * 0.2f), p.Main.Scaled(0.8f), new Vector3(-10f, 0, k * -15f));
            for (int k = 0; k < 3; k++)
                Spike(head, "head_spine_" + k, new Vector3(0, h * (0.32f - 0.1f * k), -h * (0.25f + 0.14f * k)), h * 0.14f, h * 0.2f, p.Accent, new Vector3(-40f, 0, 0));
        }

        if (s.Mane > 0)
        {
            // The puffs must overlap to read as one mane. Eight on a radius of 0.42h lie about
            // 0.32h apart and are 0.36h wide; eleven on 0.5h lie 0.28h apart and are 0.46h wide.
            // Fewer or smaller puffs would open gaps.
            int n = s.Mane == 1 ? 8 : 11;
            float r = h * (s.Mane == 1 ? 0.42f : 0.5f);
            float puff = h * (s.Mane == 1 ? 0.36f : 0.46f);
            for (int k = 0; k < n; k++)
            {
                float a = k * MathF.PI * 2f / n;
                Ball(head, "mane_" + k, new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r - h * 0.05f, -h * 0.14f), puff, p.Accent);
            }
            // Fills the hole in the ring from behind, where the skull would otherwise show.
            Ball(head, "mane_back", new Vector3(0, -h * 0.05f, -h * 0.3f), h * (s.Mane == 1 ? 0.8f : 1.0f), p.Accent);
        }

        // Uses the skull's own depth to stay at the forehead: 0.54h forward on a rhino, about
        // 0.45h on a bear.
        if (fin.Gem) Ornaments.Gem(head, new Vector3(0, h * 0.22f, skull.Z * 0.47f), h * 0.12f, p);
    }

    static void Eyes(Transform head, float h, UnitPalette p)
    {
        for (int k = -1; k <= 1; k += 2)
        {
            string side = k < 0 ? "l" : "r";
            var at = new Vector3(k * h * 0.24f, h * 0.08f, h * 0.38f);
            Ball(head, "eye_" + side, at, h * 0.15f, p.Eye, p.EyeGlow);
            // Enemies get brows whose inner ends slope down, mirrored by k. Allies get a highlight
            // instead, shifted the same way on both eyes so the light seems to come from one side.
            if (p.Enemy)
                Cube(head, "brow_" + side, at + new Vector3(0, h * 0.12f, h * 0.03f), new Vector3(h * 0.22f, h * 0.05f, h * 0.08f), p.Dark, new Vector3(0, 0, k * 22f));
            else
                Ball(head, "glint_" + side, at + new Vector3(h * 0.02f, h * 0.03f, h * 0.06f), h * 0.05f, Color.White);
        }
    }

    static void Ears(Transform head, BeastShape s, UnitPalette p, Finery fin)
    {
        float h = s.Head;
        for (int k = -1; k <= 1; k += 2)
        {
            string name = "ear_" + (k < 0 ? "l" : "r");
            // Dragons match no case and have no ears. Where ears are tilted, the roll of -k leans
            // both outwards.
            switch (s.Species)
            {
                case Species.Boar:
                    Spike(head, name, new Vector3(k * h * 0.3f, h * 0.4f, -h * 0.02f), h * 0.28f, h * 0.3f, p.Main, new Vector3(25f, 0, -k * 25f));
                    break;
                case Species.Wolf:
                    Spike(head, name, new Vector3(k * h * 0.24f, h * 0.5f, -h * 0.06f), h * 0.26f, h * 0.42f, p.Main, new Vector3(-5f, 0, -k * 12f));
                    // The lining is smaller and a little further forward than the ear, so it shows
                    // only from the front.
                    Spike(head, name + "_inner", new Vector3(k * h * 0.24f, h * 0.48f, -h * 0.03f), h * 0.14f, h * 0.3f, p.Light, new Vector3(-5f, 0, -k * 12f));
                    if (fin.GildedTips) Ball(head, name + "_ring", new Vector3(k * h * 0.27f, h * 0.44f, -h * 0.06f), h * 0.09f, p.Gold, p.GoldGlow);
                    break;
                case Species.Bear:
                case Species.Lion:
                    float d = s.Species == Species.Bear ? 0.28f : 0.22f;
                    Ball(head, name, new Vector3(k * h * 0.34f, h * 0.38f, -h * 0.06f), new Vector3(h * d, h * d, h * d * 0.6f), p.Main);
                    Ball(head, name + "_inner", new Vector3(k * h * 0.34f, h * 0.38f, -h * 0.03f), new Vector3(h * d * 0.55f, h * d * 0.55f, h * d * 0.4f), p.Light);
                    break;
                case Species.Rhino:
                    Spike(head, name, new Vector3(k * h * 0.3f, h * 0.36f, -h * 0.2f), h * 0.16f, h * 0.26f, p.Main, new Vector3(-10f, 0, -k * 20f));
                    break;
            }
        }
    }

    /// <summary>
    /// Each species makes a joint called "tail", so a motion that turns it finds it on every beast.
    /// The joint's angle is its rest pose: tails run along negative Z, and a positive pitch lifts
    /// them. Apart from the attachment point the sizes are fixed and do not follow the shape.
    /// </summary>
    static void Tail(Rig rig, Transform hips, BeastShape s, UnitPalette p, Finery fin)
    {
        var at = new Vector3(0, s.BodyH * 0.15f, -s.BodyL * 0.46f);
        switch (s.Species)
        {
            case Species.Boar:
            {
                var tail = rig.Joint(hips, "tail", at, new Vector3(20f, 0, 0)).Transform;
                for (int k = 0; k < 3; k++)
                    Ball(tail, "tail_curl_" + k, new Vector3(MathF.Sin(k * 2f) * 0.03f, k * 0.03f, -0.03f - k * 0.025f), 0.05f, p.Main);
                break;
            }
            case Species.Wolf:
            {
                var tail = rig.Joint(hips, "tail", at, new Vector3(35f, 0, 0)).Transform;
                Pill(tail, "tail_mesh", new Vector3(0, 0, -0.16f), new Vector3(0.13f, 0.34f, 0.13f), p.Main, new Vector3(90f, 0, 0));
                Ball(tail, "tail_tip", new Vector3(0, 0, -0.32f), 0.11f, fin.GildedTips ? p.Gold : p.Light);
                break;
            }
            case Species.Bear:
                rig.Joint(hips, "tail", at, default);
                Ball(rig["tail"], "tail_stub", new Vector3(0, 0, -0.02f), 0.1f, p.Main);
                break;
            case Species.Lion:
            case Species.Rhino:
            {
                float len = s.Species == Species.Lion ? 0.36f : 0.12f;
                var tail = rig.Joint(hips, "tail", at, new Vector3(s.Species == Species.Lion ? 70f : 30f, 0, 0)).Transform;
                Rod(tail, "tail_mesh", new Vector3(0, 0, -len * 0.5f), 0.04f, len, p.Main, new Vector3(90f, 0, 0));
                Ball(tail, "tail_tuft", new Vector3(0, 0, -len), s.Species == Species.Lion ? 0.1f : 0.06f, fin.GildedTips ? p.Gold : p.Accent);
                break;
            }
            case Species.Dragon:
            {
                var tail = rig.Joint(hips, "tail", at, new Vector3(68f, 0, 0)).Transform;
                Pill(tail, "tail_mesh", new Vector3(0, 0, -0.17f), new Vector3(0.17f, 0.38f, 0.15f), p.Main, new Vector3(90f, 0, 0));
                // The spike is turned to point backwards and spans -0.32 to -0.48, so it overlaps
                // the end of the tail mesh at -0.36.
                Spike(tail, "tail_tip", new Vector3(0, 0, -0.4f), 0.13f, 0.16f, fin.GildedTips ? p.Gold : p.Accent, new Vector3(-90f, 0, 0), fin.GildedTips ? p.GoldGlow : null);
                for (int k = 0; k < 2; k++)
                    Spike(tail, "tail_spike_" + k, new Vector3(0, 0.08f, -0.1f - k * 0.14f), 0.06f, 0.1f, p.Accent, new Vector3(-25f, 0, 0));
                break;
            }
        }
    }

    /// <summary>Gold stripes, collar, armour, saddle cloth and ridges along the back.</summary>
    static void Body(Transform hips, BeastShape s, UnitPalette p, Finery fin)
    {
        // Stripes step back from 0.1 to -0.05 and -0.2 of the body length and so on. Each is
        // fitted to the torso's cross-section there and made 4% larger, or it would vanish into
        // the surface. A count of zero draws none.
        for (int k = 0; k < fin.Stripes; k++)
        {
            float z = s.BodyL * (0.1f - 0.15f * k);
            float f = Across(z, s.BodyL) * 1.04f;
            Band(hips, "stripe_" + k, new Vector3(0, 0, z), s.BodyW * f, s.BodyH * f, 0.035f, p.Gold, new Vector3(90f, 0, 0), p.GoldGlow);
        }
        if (fin.Collar)
        {
            // At this point the torso has narrowed to 0.69 of its full width; with the 8% margin
            // the collar is 0.75 of it.
            float z = s.BodyL * 0.36f, f = Across(z, s.BodyL) * 1.08f;
            Band(hips, "collar", new Vector3(0, 0, z), s.BodyW * f, s.BodyH * f, 0.06f, p.Enemy ? p.Dark : p.Gold, new Vector3(90f, 0, 0), p.Enemy ? null : p.GoldGlow);
            if (!p.Enemy) Ball(hips, "collar_tag", new Vector3(0, -s.BodyH * 0.5f * f + 0.02f, z + 0.03f), 0.07f, p.Trim, p.Magic);
        }
        if (fin.Shoulders)
            for (int k = -1; k <= 1; k += 2)
            {
                // The roll tips the top of each plate inwards, so the rim is shifted by -k * 0.03
                // to stay on its upper edge.
                var at = new Vector3(k * s.BodyW * 0.45f, s.BodyH * 0.1f, s.BodyL * 0.2f);
                Cube(hips, "shoulder_plate_" + (k + 1) / 2, at, new Vector3(0.05f, s.BodyH * 0.45f, s.BodyL * 0.3f), p.Metal, new Vector3(0, 0, k * 14f));
                Cube(hips, "shoulder_rim_" + (k + 1) / 2, at + new Vector3(-k * 0.03f, s.BodyH * 0.22f, 0), new Vector3(0.06f, 0.03f, s.BodyL * 0.31f), p.Gold, new Vector3(0, 0, k * 14f), p.GoldGlow);
            }
        if (fin.BackPlate)
        {
            Cube(hips, "back_plate", new Vector3(0, s.BodyH * 0.46f, s.BodyL * 0.02f), new Vector3(s.BodyW * 0.56f, 0.05f, s.BodyL * 0.36f), p.Metal);
            Cube(hips, "back_ridge", new Vector3(0, s.BodyH * 0.49f, s.BodyL * 0.02f), new Vector3(0.04f, 0.04f, s.BodyL * 0.37f), p.Gold, default, p.GoldGlow);
        }
        // On a beast the cape flag becomes a saddle cloth: one top piece and two sides, fitted to
        // the narrower rear of the torso by f.
        if (fin.Cape)
        {
            float z = -s.BodyL * 0.28f, f = Across(z, s.BodyL);
            var cloth = p.Enemy ? p.TrimAlt : p.Trim;
            Cube(hips, "saddle_top", new Vector3(0, s.BodyH * 0.5f * f + 0.01f, z), new Vector3(s.BodyW * 0.8f * f, 0.03f, s.BodyL * 0.24f), cloth);
            for (int k = -1; k <= 1; k += 2)
            {
                Cube(hips, "saddle_side_" + (k + 1) / 2, new Vector3(k * (s.BodyW * 0.5f * f + 0.01f), s.BodyH * 0.12f, z), new Vector3(0.03f, s.BodyH * 0.6f, s.BodyL * 0.24f), cloth);
                Cube(hips, "saddle_fringe_" + (k + 1) / 2, new Vector3(k * (s.BodyW * 0.5f * f + 0.015f), -s.BodyH * 0.18f, z), new Vector3(0.035f, 0.035f, s.BodyL * 0.25f), p.Gold, default, p.GoldGlow);
            }
        }
        if (s.Bristles)
        {
            var color = s.Species == Species.Dragon ? p.Accent : p.Dark;
            for (int k = 0; k < 5; k++)
            {
                float z = s.BodyL * (0.3f - 0.15f * k);
                float y = s.BodyH * 0.5f * Across(z, s.BodyL) + 0.02f;
                // The back plate covers 0.18 of the body length either side of its centre, so
                // ridges within 0.19 are raised onto it. With a plate those are the middle three,
                // at 0.15, 0 and -0.15; the ones at 0.3 and -0.3 stay on the hide.
                if (fin.BackPlate && MathF.Abs(z - s.BodyL * 0.02f) < s.BodyL * 0.19f) y += 0.05f;
                Spike(hips, "ridge_" + k, new Vector3(0, y, z), 0.07f, 0.12f, color, new Vector3(-25f, 0, 0));
            }
        }
    }
}
