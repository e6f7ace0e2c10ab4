using System.Numerics;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using static BeastsAndBows.Game.Content.ModelKit;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// What sets each step of a family apart in outline: armour, horns, hats, towers, bigger wings and,
/// from the thirteenth, an aura. Put on after the unit is sized and measured, so its body, its reach,
/// its hands and its colliders stay exactly what the rules were tuned on; these pieces only add.
/// </summary>
public static class Grandeur
{
    /// <summary>Every piece put on here is named with this in front, so what the rules measured can be told from what was added to the look.</summary>
    public const string Piece = "step_";

    /// <summary>The tier of an evolution: 0 bronze (1-4), 1 silver (5-8), 2 gold (9-12), 3 legendary (13-15).</summary>
    public static int TierOf(int index) => index switch { <= 3 => 0, <= 7 => 1, <= 11 => 2, _ => 3 };

    internal static void Animal(Rig rig, int index, UnitPalette p)
    {
        var s = AnimalModel.ShapeOf(index);
        var hips = rig["hips"];
        var head = rig["head"];
        float h = s.Head;
        switch (index)
        {
            case 1: // Boar: a bristly crest.
                for (int k = 0; k < 3; k++)
                    Spike(hips, Piece + "crest_" + k, new Vector3(0, s.BodyH * 0.5f, s.BodyL * (0.25f - 0.14f * k)), 0.08f, 0.12f, p.Dark, new Vector3(-30f, 0, 0));
                break;
            case 2: // Tusker: great curled tusks and a plated brow.
                for (int k = -1; k <= 1; k += 2)
                    Spike(head, Piece + "great_tusk_" + (k + 1) / 2, new Vector3(k * s.SnoutW * 0.62f, -h * 0.02f, h * 0.5f), s.Tusk * 0.42f, s.Tusk * 1.9f, p.Enemy ? Color.FromHex(0xE0D6C4) : Color.FromHex(0xFFF6E0), new Vector3(-28f, 0, k * -40f));
                Cube(head, Piece + "brow_plate", new Vector3(0, h * 0.36f, h * 0.2f), new Vector3(h * 0.8f, h * 0.12f, h * 0.55f), p.Metal, new Vector3(-18f, 0, 0));
                break;
            case 4: // Dire Wolf: a mane of spikes along the neck.
                for (int k = 0; k < 4; k++)
                    Spike(hips, Piece + "mane_spike_" + k, new Vector3(0, s.BodyH * (0.58f - 0.05f * k), s.BodyL * (0.36f - 0.12f * k)), 0.1f, 0.22f, p.Accent, new Vector3(-35f, 0, 0));
                break;
            case 6: // Grizzly: heavy shoulders.
                for (int k = -1; k <= 1; k += 2)
                    Ball(hips, Piece + "grizzly_shoulder_" + (k + 1) / 2, new Vector3(k * s.BodyW * 0.36f, s.BodyH * 0.28f, s.BodyL * 0.28f), new Vector3(s.BodyW * 0.5f, s.BodyH * 0.55f, s.BodyL * 0.36f), p.Main);
                break;
            case 7: // Cave Bear: a skull helm and bone spikes down the back.
                Ball(head, Piece + "skull_helm", new Vector3(0, h * 0.3f, h * 0.02f), new Vector3(h * 0.95f, h * 0.5f, h * 0.9f), Color.FromHex(0xE8DFC8));
                for (int k = -1; k <= 1; k += 2)
                    Spike(head, Piece + "helm_horn_" + (k + 1) / 2, new Vector3(k * h * 0.4f, h * 0.45f, 0), h * 0.2f, h * 0.5f, Color.FromHex(0xE8DFC8), new Vector3(-20f, 0, k * -35f));
                for (int k = 0; k < 3; k++)
                    Spike(hips, Piece + "bone_spike_" + k, new Vector3(0, s.BodyH * 0.62f, s.BodyL * (0.2f - 0.2f * k)), 0.16f, 0.34f - 0.06f * k, Color.FromHex(0xE8DFC8), new Vector3(-20f, 0, 0));
                break;
            case 9: // Lion: a gold-tipped crest rising from the mane.
                for (int k = 0; k < 5; k++)
                {
                    float a = (k - 2) * 0.42f;
                    Spike(head, Piece + "mane_crest_" + k, new Vector3(MathF.Sin(a) * h * 0.5f, h * 0.5f + MathF.Cos(a) * h * 0.2f, -h * 0.18f), h * 0.18f, h * 0.45f, p.Accent, new Vector3(-20f, 0, -a * 57.3f));
                }
                break;
            case 11: // War Rhino: a tower on its back with its banner, and flank armour.
            {
                float top = s.BodyH * 0.5f;
                Cube(hips, Piece + "tower", new Vector3(0, top + 0.16f, -s.BodyL * 0.06f), new Vector3(s.BodyW * 0.7f, 0.3f, s.BodyL * 0.42f), p.Wood);
                Cube(hips, Piece + "tower_rim", new Vector3(0, top + 0.33f, -s.BodyL * 0.06f), new Vector3(s.BodyW * 0.76f, 0.05f, s.BodyL * 0.46f), p.Gold, default, p.GoldGlow);
                for (int k = 0; k < 4; k++)
                {
                    float x = (k % 2 == 0 ? -1f : 1f) * s.BodyW * 0.32f, z = (k < 2 ? 1f : -1f) * s.BodyL * 0.18f - s.BodyL * 0.06f;
                    Cube(hips, Piece + "tower_merlon_" + k, new Vector3(x, top + 0.41f, z), new Vector3(0.09f, 0.1f, 0.09f), p.Wood.Scaled(0.8f));
                }
                Rod(hips, Piece + "tower_pole", new Vector3(0, top + 0.6f, -s.BodyL * 0.06f), 0.03f, 0.55f, p.Wood);
                Cube(hips, Piece + "tower_flag", new Vector3(0, top + 0.78f, -s.BodyL * 0.06f - 0.13f), new Vector3(0.02f, 0.16f, 0.24f), p.Trim);
                for (int k = -1; k <= 1; k += 2)
                    Cube(hips, Piece + "flank_plate_" + (k + 1) / 2, new Vector3(k * s.BodyW * 0.5f, -s.BodyH * 0.02f, 0), new Vector3(0.05f, s.BodyH * 0.5f, s.BodyL * 0.55f), p.Metal, new Vector3(0, 0, k * 8f));
                break;
            }
            case >= 12: // The dragons: wider sails on the wings, a spined back; the Dragon breathes fire.
                Dragon(rig, index, s, p);
                break;
        }
    }

    static void Dragon(Rig rig, int index, BeastShape s, UnitPalette p)
    {
        int rank = index - 12;
        var hips = rig["hips"];
        var head = rig["head"];
        // Deeper, richer membranes up the line; the Dragon's burn red to gold.
        var membrane = rank switch
        {
            0 => Color.Lerp(p.Main.Scaled(0.8f), p.TrimAlt, 0.6f),
            1 => Color.Lerp(p.Main.Scaled(0.7f), Color.FromHex(0x6A2A8A), 0.5f),
            _ => p.Enemy ? Color.FromHex(0x4A1030) : Color.FromHex(0xB8241C),
        };
        var bone = p.Main.Scaled(0.6f);
        float span = s.WingSpan;
        float grow = 0.5f + 0.45f * rank;
        foreach (var key in new[] { "wing_l", "wing_r" })
        {
            if (!rig.Has(key)) continue;
            var wing = rig[key];
            // Two more fingers fanning out behind the first and sails between them: the wings open wider at each step.
            // Out to the side as well as back, the way the joint already leans, so the span reads from above and in front.
            float outward = key == "wing_l" ? 1f : -1f;
            for (int f = 0; f < 2; f++)
            {
                float lean = -30f - 22f * f, len = span * (0.9f + grow * (0.6f - 0.15f * f));
                var finger = Node(wing, Piece + "wing_fan_" + f, new Vector3(0, span * 0.85f, 0), new Vector3(lean, 0, outward * (22f + 14f * f))).Transform;
                Rod(finger, Piece + "wing_fan_bone_" + f, new Vector3(0, len * 0.5f, 0), span * 0.05f, len, bone);
                Spike(finger, Piece + "wing_fan_claw_" + f, new Vector3(0, len + span * 0.05f, 0), span * 0.06f, span * 0.12f, p.Horn);
                Cube(finger, Piece + "wing_fan_sail_" + f, new Vector3(0, len * 0.42f, -span * 0.22f), new Vector3(span * 0.025f, len * 0.9f, span * (0.5f + 0.1f * grow)), membrane, new Vector3(12f, 0, 0));
            }
        }
        // A heavier chest and haunches, so the body reads as a great beast and not a long-necked grazer.
        Ball(hips, Piece + "chest", new Vector3(0, s.BodyH * 0.05f, s.BodyL * 0.32f), new Vector3(s.BodyW * (1.05f + 0.06f * rank), s.BodyH * 1.0f, s.BodyL * 0.5f), p.Main);
        Ball(hips, Piece + "chest_scales", new Vector3(0, -s.BodyH * 0.06f, s.BodyL * 0.45f), new Vector3(s.BodyW * 0.7f, s.BodyH * 0.8f, s.BodyL * 0.32f), p.Light);
        for (int k = -1; k <= 1; k += 2)
            Ball(hips, Piece + "haunch_" + (k + 1) / 2, new Vector3(k * s.BodyW * 0.38f, 0, -s.BodyL * 0.26f), new Vector3(s.BodyW * 0.45f, s.BodyH * 0.75f, s.BodyL * 0.4f), p.Main);
        for (int k = 0; k < 4 + rank; k++)
        {
            float z = s.BodyL * (0.34f - 0.75f * k / (3f + rank));
            Spike(hips, Piece + "dorsal_" + k, new Vector3(0, s.BodyH * 0.58f, z), 0.11f + 0.03f * rank, 0.24f + 0.08f * rank, p.Accent, new Vector3(-30f, 0, 0), rank == 2 ? p.GoldGlow : null);
        }
        if (rank < 2 && rig.Has("tail"))
        {
            var tail = rig["tail"];
            for (int k = 0; k < 2 + rank; k++)
                Pill(tail, Piece + "tail_length_" + k, new Vector3(0, -0.06f * k, -0.45f - 0.22f * k), new Vector3(0.15f - 0.025f * k, 0.3f, 0.13f - 0.02f * k), p.Main, new Vector3(100f + 8f * k, 0, 0));
            if (rank >= 1)
                Spike(tail, Piece + "tail_blade", new Vector3(0, -0.06f * (1 + rank), -0.5f - 0.22f * (1 + rank)), 0.24f, 0.32f, p.Gold, new Vector3(-100f, 0, 0), p.GoldGlow);
        }
        if (rank >= 1)
            for (int k = 0; k < 4; k++)
            {
                float a = (k - 1.5f) * 0.5f;
                Spike(head, Piece + "frill_" + k, new Vector3(MathF.Sin(a) * s.Head * 0.45f, s.Head * 0.1f + MathF.Cos(a) * s.Head * 0.15f, -s.Head * 0.42f), s.Head * 0.16f, s.Head * (0.4f + 0.1f * rank), p.Accent, new Vector3(-70f, 0, -a * 57.3f));
            }
        if (rank == 2)
        {
            CrowningDragon(rig, s, p);
            // Embers in the jaw and great gilded horns: the crowning beast.
            if (rig.Has("jaw")) Ball(rig["jaw"], Piece + "ember", new Vector3(0, s.Head * 0.06f, s.SnoutL * 0.7f), s.SnoutW * 0.55f, Color.FromHex(0xFFB030), Color.FromHex(0xFF7A10));
            for (int k = -1; k <= 1; k += 2)
                Spike(head, Piece + "great_horn_" + (k + 1) / 2, new Vector3(k * s.Head * 0.3f, s.Head * 0.36f, -s.Head * 0.3f), s.Head * 0.22f, s.Head * 0.9f, p.Gold, new Vector3(-50f, 0, k * -20f), p.GoldGlow);
        }
    }

    /// <summary>
    /// The Dragon's own build: the head carried forward on a long arched neck, a long low tail ending in a
    /// spade, a horned head and great wings. All of it comes after the measure, so its reach stays the rules'.
    /// </summary>
    static void CrowningDragon(Rig rig, BeastShape s, UnitPalette p)
    {
        var hips = rig["hips"];
        var head = rig["head"];
        float h = s.Head;
        foreach (var name in new[] { "neck", "neck_belly" })
            if (hips.Find(name)?.GameObject.GetComponent<MeshRenderer>() is { } upright) upright.Enabled = false;
        var from = new Vector3(0, s.BodyH * 0.1f, s.BodyL * 0.3f);
        head.LocalPosition += new Vector3(0, -s.HeadUp * 0.08f, s.BodyL * 0.22f);
        var to = head.LocalPosition - new Vector3(0, h * 0.2f, h * 0.2f);
        // Up from the chest first, then forward under the head: a swan's arch rather than a post.
        var bend = new Vector3(0, to.Y * 1.08f, from.Z + (to.Z - from.Z) * 0.1f);
        const int links = 7;
        for (int k = 0; k < links; k++)
        {
            float t = k / (links - 1f);
            var at = (1 - t) * (1 - t) * from + 2 * (1 - t) * t * bend + t * t * to;
            float thick = h * (0.9f - 0.38f * t);
            Ball(hips, Piece + "long_neck_" + k, at, new Vector3(thick, thick, thick * 1.25f), p.Main);
            Ball(hips, Piece + "long_neck_belly_" + k, at + new Vector3(0, -thick * 0.12f, thick * 0.26f), new Vector3(thick * 0.7f, thick * 0.8f, thick * 0.8f), p.Light);
            if (k % 2 == 1)
                Spike(hips, Piece + "long_neck_spine_" + k, at + new Vector3(0, thick * 0.45f, -thick * 0.2f), thick * 0.28f, thick * 0.5f, p.Accent, new Vector3(-35f, 0, 0), p.GoldGlow);
        }
        // A horned head: a horn on the nose, swept brow horns and cheek spikes.
        Spike(head, Piece + "nose_horn", new Vector3(0, h * 0.02f, h * 0.38f + s.SnoutL * 0.7f), s.SnoutW * 0.3f, h * 0.32f, p.Horn, new Vector3(-20f, 0, 0));
        for (int k = -1; k <= 1; k += 2)
        {
            string n = ((k + 1) / 2).ToString();
            Spike(head, Piece + "brow_horn_" + n, new Vector3(k * h * 0.28f, h * 0.26f, h * 0.2f), h * 0.16f, h * 0.55f, p.Horn, new Vector3(-62f, 0, k * -30f));
            for (int c = 0; c < 2; c++)
                Spike(head, Piece + "cheek_spike_" + n + c, new Vector3(k * h * 0.46f, -h * (0.04f + 0.14f * c), -h * (0.05f + 0.12f * c)), h * 0.12f, h * (0.32f - 0.08f * c), p.Accent, new Vector3(-40f, 0, k * -75f));
        }
        if (rig.Has("tail")) LongTail(rig["tail"], s, p);
        // Great wings: the same joints, opened a fifth larger.
        foreach (var key in new[] { "wing_l", "wing_r" })
            if (rig.Has(key)) rig[key].LocalScale *= 1.18f;
    }

    /// <summary>A long tail that sweeps low behind the body and lifts at the spade; it swings with the tail joint.</summary>
    static void LongTail(Transform tail, BeastShape s, UnitPalette p)
    {
        foreach (var mesh in tail.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) mesh.Enabled = false;
        // Laid out in the body's own axes from the tail's root, whatever way the joint is turned.
        var frame = Node(tail, Piece + "tail_frame", Vector3.Zero).Transform;
        frame.LocalRotation = Quaternion.Inverse(tail.LocalRotation);
        float length = s.BodyL * 1.6f, drop = s.Leg + s.BodyH * 0.45f;
        const int links = 10;
        Vector3 At(float t) => new(MathF.Sin(t * 2.6f) * 0.12f * t, -drop * MathF.Sin(t * MathF.PI * 0.75f) * 0.8f + drop * 0.35f * t * t, -length * t);
        for (int k = 0; k < links; k++)
        {
            float t = (k + 0.5f) / links;
            float thick = s.BodyH * (0.42f - 0.32f * t);
            Ball(frame, Piece + "long_tail_" + k, At(t), new Vector3(thick, thick, thick * 1.6f), k % 2 == 0 ? p.Main : p.Main.Scaled(0.9f));
            if (k % 2 == 0 && k < links - 1)
                Spike(frame, Piece + "long_tail_spike_" + k, At(t) + new Vector3(0, thick * 0.45f, 0), thick * 0.35f, thick * 0.6f, p.Accent, new Vector3(-40f, 0, 0));
        }
        // A flat spade pointing back, upright so it shows from behind and from the side.
        var spade = Node(frame, Piece + "tail_spade", At(1f), new Vector3(-90f, 0, 0)).Transform;
        Mesh(spade, Piece + "tail_spade_blade", PrimitiveShape.Cone, new Vector3(0, s.BodyH * 0.18f, 0), new Vector3(0.05f, s.BodyH * 0.55f, s.BodyH * 0.5f), p.Gold, default, p.GoldGlow);
        Mesh(spade, Piece + "tail_spade_barb", PrimitiveShape.Cone, new Vector3(0, -s.BodyH * 0.02f, 0), new Vector3(0.05f, s.BodyH * 0.2f, s.BodyH * 0.36f), p.Gold, new Vector3(180f, 0, 0), p.GoldGlow);
    }

    internal static void Human(Rig rig, int index, UnitPalette p)
    {
        var s = new FighterShape(index);
        var head = rig["head"];
        var spine = rig["spine"];
        float h = s.Head;
        switch (index)
        {
            case 3: // Mage: stars on the hat.
            case 5: // Sorcerer: and a high collar.
            case 11: // Archmage: and orbs circling the shoulders.
            case 13: // High Sage: and a halo.
            {
                if (head.FindDeep("hat_cone") is { } cone)
                    for (int k = 0; k < 2; k++)
                        Ball(cone.Parent!, Piece + "hat_star_" + k, new Vector3((k - 0.5f) * h * 0.3f, -h * 0.05f + k * h * 0.18f, h * 0.3f), h * 0.1f, Color.FromHex(0xFFE680), p.Magic.Scaled(0.6f));
                if (index >= 5)
                    for (int k = -1; k <= 1; k += 2)
                        Cube(spine, Piece + "high_collar_" + (k + 1) / 2, new Vector3(k * s.TorsoW * 0.3f, s.TorsoH * 1.02f, -s.TorsoD * 0.1f), new Vector3(0.03f, h * 0.45f, s.TorsoD * 0.8f), p.Main.Scaled(0.8f), new Vector3(0, 0, k * -20f));
                if (index >= 11)
                    for (int k = 0; k < 3; k++)
                    {
                        float a = k * MathF.PI * 2f / 3f;
                        Ball(spine, Piece + "orb_" + k, new Vector3(MathF.Sin(a) * s.TorsoW * 0.95f, s.TorsoH * 1.15f, MathF.Cos(a) * s.TorsoW * 0.95f), 0.1f, Color.Lerp(p.Magic, Color.White, 0.3f), p.Magic);
                    }
                if (index == 13)
                    Band(head, Piece + "halo", new Vector3(0, h * 1.6f, -h * 0.1f), h * 1.1f, h * 1.1f, h * 0.06f, p.Gold, new Vector3(-15f, 0, 0), Color.FromHex(0xC09020));
                break;
            }
            case 6: // Ranger: a hood and a short cloak.
            case 8: // Hunter: a wide hat and a fur mantle.
            case 10: // Sharpshooter: a crested helm and a long cloak.
            {
                if (index == 6)
                    Ball(head, Piece + "hood", new Vector3(0, h * 0.62f, -h * 0.12f), new Vector3(h * 1.2f, h * 1.0f, h * 1.15f), p.Main.Scaled(0.7f));
                else if (index == 8)
                {
                    Rod(head, Piece + "hunter_brim", new Vector3(0, h * 1.0f, 0), h * 1.9f, h * 0.05f, p.Wood.Scaled(0.8f));
                    Ball(head, Piece + "hunter_crown", new Vector3(0, h * 1.1f, 0), new Vector3(h * 0.95f, h * 0.4f, h * 0.95f), p.Wood.Scaled(0.8f));
                    Cube(head, Piece + "hunter_feather", new Vector3(h * 0.35f, h * 1.35f, -h * 0.2f), new Vector3(0.025f, h * 0.6f, h * 0.12f), Color.FromHex(0xD04030), new Vector3(-30f, 0, -25f));
                    Ball(spine, Piece + "fur_mantle", new Vector3(0, s.TorsoH * 0.95f, 0), new Vector3(s.TorsoW * 1.35f, 0.12f, s.TorsoD * 1.4f), Color.FromHex(0x9A7A5A));
                }
                else
                {
                    Ball(head, Piece + "helm", new Vector3(0, h * 0.72f, 0), new Vector3(h * 1.12f, h * 0.75f, h * 1.12f), p.Metal);
                    Cube(head, Piece + "helm_crest", new Vector3(0, h * 1.15f, -h * 0.05f), new Vector3(0.05f, h * 0.4f, h * 0.9f), p.Trim);
                }
                var cloak = Node(spine, Piece + "cloak", new Vector3(0, s.TorsoH * 0.95f, -s.TorsoD * 0.5f - 0.03f), new Vector3(10f, 0, 0)).Transform;
                float len = (index == 10 ? 1.0f : 0.7f) * (s.TorsoH + s.Leg);
                Cube(cloak, Piece + "cloak_cloth", new Vector3(0, -len * 0.5f, 0), new Vector3(s.TorsoW * 1.15f, len, 0.025f), p.Main.Scaled(0.6f));
                break;
            }
            case 7: // Star Thrower: a mask and a flying scarf.
                Cube(head, Piece + "mask", new Vector3(0, h * 0.3f, h * 0.42f), new Vector3(h * 0.9f, h * 0.3f, h * 0.2f), Color.FromHex(0x2A2A34));
                Cube(head, Piece + "scarf_tail", new Vector3(h * 0.2f, h * 0.6f, -h * 0.75f), new Vector3(0.03f, h * 0.14f, h * 0.7f), p.Trim, new Vector3(20f, 25f, 0));
                break;
            case 9: // Monk: prayer beads.
                for (int k = 0; k < 6; k++)
                {
                    float a = (k - 2.5f) * 0.42f;
                    Ball(spine, Piece + "bead_" + k, new Vector3(MathF.Sin(a) * s.TorsoW * 0.42f, s.TorsoH * (0.95f - 0.25f * MathF.Cos(a * 0.9f)), s.TorsoD * 0.55f), 0.06f, Color.FromHex(0x8A3A20));
                }
                break;
            case 12: // Warlord: a horned helm, spiked pauldrons and a war banner.
                Ball(head, Piece + "war_helm", new Vector3(0, h * 0.72f, 0), new Vector3(h * 1.12f, h * 0.78f, h * 1.12f), p.Metal);
                for (int k = -1; k <= 1; k += 2)
                {
                    Spike(head, Piece + "war_horn_" + (k + 1) / 2, new Vector3(k * h * 0.5f, h * 0.95f, 0), h * 0.22f, h * 0.7f, Color.FromHex(0xEDE3C8), new Vector3(0, 0, k * -50f));
                    Spike(spine, Piece + "pauldron_blade_" + (k + 1) / 2, s.Shoulder(k) + new Vector3(k * 0.04f, s.ArmW * 1.2f, 0), s.ArmW * 0.7f, s.ArmW * 1.8f, p.Metal, new Vector3(0, 0, k * -25f));
                }
                WarBanner(spine, s, p, 1.5f);
                break;
            case 14: // Titan: a giant's armour, a towering crown of horns, a burning heart and a great banner.
                for (int k = -1; k <= 1; k += 2)
                {
                    var at = s.Shoulder(k) + new Vector3(k * 0.03f, 0.08f, 0);
                    Ball(spine, Piece + "titan_pauldron_" + (k + 1) / 2, at, new Vector3(s.ArmW * 3.2f, s.ArmW * 2f, s.ArmW * 3f), p.Metal);
                    Spike(spine, Piece + "titan_spike_" + (k + 1) / 2, at + new Vector3(0, s.ArmW * 1.1f, 0), s.ArmW * 0.9f, s.ArmW * 2.2f, p.Gold, new Vector3(0, 0, k * -20f), p.GoldGlow);
                    Spike(head, Piece + "titan_horn_" + (k + 1) / 2, new Vector3(k * h * 0.45f, h * 0.9f, -h * 0.05f), h * 0.25f, h * 0.9f, p.Gold, new Vector3(-10f, 0, k * -30f), p.GoldGlow);
                }
                // A breastplate broader than the chest, a plated skirt and a cape to the heels: a giant's bulk.
                Cube(spine, Piece + "titan_cuirass", new Vector3(0, s.TorsoH * 0.55f, 0), new Vector3(s.TorsoW * 1.3f, s.TorsoH * 0.95f, s.TorsoD * 1.35f), p.Metal);
                Cube(spine, Piece + "titan_cuirass_rim", new Vector3(0, s.TorsoH * 1.0f, 0), new Vector3(s.TorsoW * 1.34f, 0.05f, s.TorsoD * 1.4f), p.Gold, default, p.GoldGlow);
                Ball(spine, Piece + "titan_heart", new Vector3(0, s.TorsoH * 0.6f, s.TorsoD * 0.7f), new Vector3(0.16f, 0.16f, 0.06f), Color.Lerp(p.Magic, Color.White, 0.3f), p.Magic);
                Cube(spine, Piece + "titan_skirt", new Vector3(0, -0.04f, 0), new Vector3(s.HipW * 1.7f, 0.22f, s.TorsoD * 1.6f), p.Metal);
                var mantle = Node(spine, Piece + "titan_mantle", new Vector3(0, s.TorsoH * 0.98f, -s.TorsoD * 0.68f), new Vector3(6f, 0, 0)).Transform;
                Cube(mantle, Piece + "titan_cape", new Vector3(0, -(s.TorsoH + s.Leg) * 0.5f, 0), new Vector3(s.TorsoW * 1.5f, s.TorsoH + s.Leg * 0.95f, 0.03f), p.Enemy ? p.TrimAlt : Color.FromHex(0xB8241C));
                WarBanner(spine, s, p, 1.5f);
                break;
        }
    }

    /// <summary>A tall banner on the back, its cloth in the side's colour with a gold top.</summary>
    static void WarBanner(Transform spine, FighterShape s, UnitPalette p, float height)
    {
        var b = Node(spine, Piece + "war_banner", new Vector3(-s.TorsoW * 0.3f, 0, -s.TorsoD * 0.5f - 0.05f)).Transform;
        Rod(b, Piece + "war_banner_pole", new Vector3(0, height * 0.45f, 0), 0.035f, height, p.Wood);
        Cube(b, Piece + "war_banner_cloth", new Vector3(0.12f, height * 0.78f, 0), new Vector3(0.26f, height * 0.3f, 0.02f), p.Enemy ? p.TrimAlt : p.Trim);
        Spike(b, Piece + "war_banner_tip", new Vector3(0, height * 0.98f, 0), 0.08f, 0.14f, p.Gold, default, p.GoldGlow);
    }

    /// <summary>
    /// The legendary tier's mark: a glowing ring on the ground and motes rising around the unit, on
    /// numbers of their own. The motes wait for the battle: on a still board they would keep the window
    /// from resting on its kept picture.
    /// </summary>
    internal static ParticleSystem? Aura(Transform body, int index, bool enemy, float width)
    {
        if (TierOf(index) < 3) return null;
        int rank = index - 12;
        var glow = enemy ? Color.FromHex(0xD040FF) : Color.FromHex(0xFFD040);
        var ring = Mesh(body, Piece + "aura_ring", PrimitiveShape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(width * (0.9f + 0.1f * rank), 0.02f, width * (0.9f + 0.1f * rank)),
            glow.Scaled(0.8f), default, glow.Scaled(0.7f), shadow: false);
        var ps = Node(body, Piece + "aura_motes", Vector3.Zero).AddComponent<ParticleSystem>();
        ps.UseOwnRandom(1000 + index * 2 + (enemy ? 1 : 0));
        ps.Looping = true;
        ps.PlayOnAwake = false;
        ps.Duration = 1f;
        ps.RateOverTime = 5f + 3f * rank;
        ps.MaxParticles = 16;
        ps.StartLifetime = new MinMax(0.9f, 1.4f);
        ps.StartSpeed = new MinMax(0.5f, 1.0f);
        ps.StartSize = new MinMax(0.07f, 0.13f);
        ps.StartColor = Color.Lerp(glow, Color.White, 0.4f);
        ps.EndColor = glow;
        ps.FadeOut = true;
        ps.EndSizeFactor = 0.3f;
        ps.Gravity = -0.2f;
        ps.Shape = "spark";
        ps.Emissive = true;
        ps.EmissionShape = EmitterShape.Cone;
        ps.ConeAngle = 8f;
        ps.Radius = width * 0.45f;
        ps.SimulationSpace = SimulationSpace.World;
        return ps;
    }
}
