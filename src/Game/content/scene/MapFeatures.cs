/*
 * Dresses one map's field with small primitive meshes whose kind, place and colour follow from the
 * map's name. MapTemplates.Build calls Lay after making the ground, field and border, and hands
 * over its own Random. Lay picks one case, asks Placer for points and Raised or Flat for meshes,
 * then turns or lights the returned renderer where a shape needs it. The random stream is shared
 * state: Build goes on drawing from it for the scattered details, clouds and props, so one extra
 * or missing draw here shifts what comes after it too.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using static BeastsAndBows.Game.Content.MapTemplates;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// What makes each map's field its own, laid on the field itself: flower beds on the meadow, needles and
/// stumps in the pine forest, dunes in the desert, the sea along the beach, lava cracks on the volcano.
/// Flat marks may lie anywhere; raised ones keep to the strips beside the cells and the enemies.
/// </summary>
static class MapFeatures
{
    /// <summary>
    /// A name without a case lays nothing and draws no number, so the labels have to match the Name
    /// values in MapTemplates' themes exactly. Positions are local to root, because Part parents
    /// its objects there, and y = 0 is the field's surface.
    /// </summary>
    public static void Lay(World world, GameObject root, string map, Random rng)
    {
        var at = new Placer(rng);
        switch (map)
        {
            case "meadow":
                uint[] petals = { 0xFF7FB0, 0xFFE15A, 0xFFFFFF, 0xFF5A4A, 0xB58CFF };
                for (int bed = 0; bed < 5; bed++)
                {
                    // One point serves the whole bed, so its four flowers stay within 0.6 of it
                    // along x and z.
                    var centre = at.Side();
                    for (int f = 0; f < 4; f++)
                    {
                        var p = centre + new Vector3(at.Jitter(0.6f), 0f, at.Jitter(0.6f));
                        Raised(world, root, PrimitiveShape.Cylinder, p + new Vector3(0, 0.15f, 0), new Vector3(0.04f, 0.3f, 0.04f), 0x3E8A2E);
                        // The bed number shifts the first colour, so successive beds differ: bed 3
                        // takes petals 3, 4, 0 and 1. The remainder keeps the index inside the
                        // array.
                        Raised(world, root, PrimitiveShape.Sphere, p + new Vector3(0, 0.32f, 0), new Vector3(0.3f, 0.14f, 0.3f), petals[(bed + f) % petals.Length]);
                    }
                }
                // Clover patches over the grass.
                for (int i = 0; i < 10; i++) Flat(world, root, at.Anywhere(), new Vector3(1.0f, 0.02f, 0.8f), 0x7CC24E, rng, round: true);
                for (int i = 0; i < 4; i++) Raised(world, root, PrimitiveShape.Sphere, at.Side() + new Vector3(0, 0.25f, 0), new Vector3(0.9f, 0.55f, 0.8f), 0x5DB84A);
                break;
            case "pine_forest":
                // The point and both jitters are drawn before Flat draws its turn, as arguments
                // are evaluated first and left to right. Patches come out 1.0 to 1.8 long and 0.7
                // to 1.3 wide.
                for (int i = 0; i < 12; i++) Flat(world, root, at.Anywhere(), new Vector3(1.4f + at.Jitter(0.4f), 0.02f, 1.0f + at.Jitter(0.3f)), 0x6B5A38, rng, round: true);
                for (int i = 0; i < 5; i++)
                {
                    var p = at.Side();
                    Raised(world, root, PrimitiveShape.Cylinder, p + new Vector3(0, 0.15f, 0), new Vector3(0.45f, 0.3f, 0.45f), 0x7A5430);
                    // The cut face is centred at 0.31, just over the 0.3 high trunk, and its 0.38
                    // width leaves a rim of the 0.45 wide bark showing.
                    Raised(world, root, PrimitiveShape.Cylinder, p + new Vector3(0, 0.31f, 0), new Vector3(0.38f, 0.02f, 0.38f), 0xD9B27A);
                }
                for (int i = 0; i < 2; i++)
                {
                    var log = Raised(world, root, PrimitiveShape.Capsule, at.Side() + new Vector3(0, 0.16f, 0), new Vector3(0.3f, 0.9f, 0.3f), 0x6B4424);
                    // 90 degrees about x lays the capsule's long y axis flat. Half a turn of yaw
                    // is enough, since a log looks the same from either end.
                    log.Transform.EulerAngles = new Vector3(90f, (float)rng.NextDouble() * 180f, 0f);
                }
                for (int i = 0; i < 10; i++) Raised(world, root, PrimitiveShape.Cone, at.Side() + new Vector3(0, 0.15f, 0), new Vector3(0.35f, 0.3f, 0.35f), 0x2F7A3A);
                break;
            case "canyon":
                for (int i = 0; i < 10; i++) Flat(world, root, at.Anywhere(), new Vector3(0.08f, 0.02f, 1.2f + at.Jitter(0.5f)), 0x8A4A22, rng);
                for (int i = 0; i < 6; i++) Raised(world, root, PrimitiveShape.Sphere, at.Side() + new Vector3(0, 0.15f, 0), new Vector3(0.6f, 0.4f, 0.5f), 0xB06A3A);
                for (int i = 0; i < 2; i++)
                {
                    var p = at.Side();
                    Raised(world, root, PrimitiveShape.Cube, p + new Vector3(0, 0.5f, 0), new Vector3(0.9f, 1.0f, 0.8f), 0xC07040);
                    Raised(world, root, PrimitiveShape.Cube, p + new Vector3(0, 1.05f, 0), new Vector3(1.1f, 0.15f, 1.0f), 0xA85C30);
                }
                break;
            case "desert":
                // The centre lies almost at ground level, so the lower half is buried and only a
                // low mound shows.
                for (int i = 0; i < 9; i++) Raised(world, root, PrimitiveShape.Sphere, at.Side() + new Vector3(0, 0.02f, 0), new Vector3(1.8f + at.Jitter(0.4f), 0.7f, 1.2f), 0xE2BD72);
                for (int i = 0; i < 8; i++) Flat(world, root, at.Anywhere(), new Vector3(2.2f, 0.02f, 0.12f), 0xDDB870, rng);
                for (int i = 0; i < 3; i++)
                {
                    var bone = Raised(world, root, PrimitiveShape.Capsule, at.Side() + new Vector3(0, 0.06f, 0), new Vector3(0.1f, 0.35f, 0.1f), 0xF5F0E0);
                    bone.Transform.EulerAngles = new Vector3(90f, (float)rng.NextDouble() * 180f, 0f);
                }
                for (int i = 0; i < 3; i++) Raised(world, root, PrimitiveShape.Sphere, at.Side() + new Vector3(0, 0.22f, 0), new Vector3(0.45f), 0x9C7A45);
                break;
            case "crystal_cave":
                uint[] glows = { 0x7FE3F0, 0xE07FF0, 0x9F9CFF };
                for (int i = 0; i < 9; i++)
                {
                    var p = at.Side();
                    for (int k = 0; k < 3; k++)
                    {
                        // Shards grow by 0.15, to 0.5, 0.65 and 0.8, and i + k walks the three
                        // glows so that a cluster holds all of them: i = 4 gives 1, 2, 0.
                        var shard = Raised(world, root, PrimitiveShape.Cone, p + new Vector3(at.Jitter(0.25f), 0.25f, at.Jitter(0.25f)), new Vector3(0.18f, 0.5f + k * 0.15f, 0.18f), glows[(i + k) % glows.Length]);
                        shard.Emission = shard.Color.Scaled(0.7f);
                        shard.Transform.EulerAngles = new Vector3(at.Jitter(20f), 0f, at.Jitter(20f));
                    }
                }
                for (int i = 0; i < 6; i++) Flat(world, root, at.Anywhere(), new Vector3(1.3f, 0.02f, 0.9f), 0x403D66, rng, round: true);
                break;
            case "mushroom_wood":
                for (int i = 0; i < 12; i++)
                {
                    var p = at.Side();
                    // One factor from 0.6 up to 1.1 scales the sizes and heights of stem, cap and
                    // spot together, which keeps the cap seated on its stem: at s = 0.6 the cap's
                    // centre drops from 0.32 to 0.192.
                    float s = 0.6f + (float)rng.NextDouble() * 0.5f;
                    Raised(world, root, PrimitiveShape.Cylinder, p + new Vector3(0, 0.15f * s, 0), new Vector3(0.12f, 0.3f, 0.12f) * s, 0xF3E9D2);
                    // The u suffix is needed here: a conditional between plain int literals is an
                    // int and does not convert to the uint parameter, while a lone literal does.
                    Raised(world, root, PrimitiveShape.Sphere, p + new Vector3(0, 0.32f * s, 0), new Vector3(0.45f, 0.22f, 0.45f) * s, i % 3 == 0 ? 0xF0A030u : 0xE0523Fu);
                    Raised(world, root, PrimitiveShape.Sphere, p + new Vector3(0.08f, 0.42f * s, 0.05f), new Vector3(0.08f) * s, 0xFFFFFF);
                }
                for (int i = 0; i < 8; i++) Flat(world, root, at.Anywhere(), new Vector3(1.1f, 0.02f, 0.8f), 0x4E8A48, rng, round: true);
                break;
            case "snowfield":
                for (int i = 0; i < 9; i++) Raised(world, root, PrimitiveShape.Sphere, at.Side() + new Vector3(0, 0.02f, 0), new Vector3(1.6f, 0.4f, 1.1f), 0xFFFFFF);
                for (int i = 0; i < 6; i++)
                {
                    var ice = Flat(world, root, at.Anywhere(), new Vector3(1.5f, 0.02f, 1.0f), 0xBFE6F7, rng, round: true);
                    ice.Emission = new Color(0.15f, 0.2f, 0.25f);
                }
                for (int i = 0; i < 4; i++)
                {
                    var p = at.Side();
                    Raised(world, root, PrimitiveShape.Cone, p + new Vector3(0, 0.2f, 0), new Vector3(0.6f, 0.8f, 0.6f), 0x3D7A5A);
                    Raised(world, root, PrimitiveShape.Cone, p + new Vector3(0, 0.55f, 0), new Vector3(0.4f, 0.45f, 0.4f), 0xFFFFFF);
                }
                break;
            case "beach":
                // The sea runs along the right of the field, with its foam at the shore.
                var sea = Raised(world, root, PrimitiveShape.Cube, new Vector3(5.55f, 0.0f, -0.5f), new Vector3(2.0f, 0.03f, 22f), 0x3FB6E0);
                sea.Emission = new Color(0.05f, 0.18f, 0.25f);
                // Foam sits 0.01 above the sea and the waves another 0.01 higher, so the
                // overlapping slabs do not share a top surface. At x = 4.5 it covers the sea's
                // inner edge, 5.55 - 1.0 = 4.55.
                Raised(world, root, PrimitiveShape.Cube, new Vector3(4.5f, 0.01f, -0.5f), new Vector3(0.22f, 0.03f, 22f), 0xFFFFFF);
                for (int i = 0; i < 5; i++)
                {
                    // Waves are spaced evenly along z, at -10, -5.5, -1, 3.5 and 8; only x is
                    // random, between 4.8 and 5.8, which keeps them on the water.
                    var wave = Raised(world, root, PrimitiveShape.Cube, new Vector3(5.3f + at.Jitter(0.5f), 0.02f, -10f + i * 4.5f), new Vector3(0.1f, 0.02f, 1.6f), 0xDFF6FF);
                    wave.Emission = new Color(0.2f, 0.25f, 0.3f);
                }
                uint[] shells = { 0xFFB0C0, 0xFFFFFF, 0xFFD8A0 };
                // Shells and the shapes after them ask for LeftSide rather than Side, because the
                // right-hand strip is under the sea.
                for (int i = 0; i < 10; i++) Raised(world, root, PrimitiveShape.Sphere, at.LeftSide() + new Vector3(0, 0.04f, 0), new Vector3(0.18f, 0.08f, 0.14f), shells[i % shells.Length]);
                for (int i = 0; i < 4; i++)
                {
                    var p = at.LeftSide();
                    for (int arm = 0; arm < 5; arm++)
                    {
                        var a = Raised(world, root, PrimitiveShape.Capsule, p + new Vector3(0, 0.04f, 0), new Vector3(0.07f, 0.16f, 0.07f), 0xFF8A3A);
                        // Five flat capsules share one centre and fan out at 0, 72, 144, 216 and
                        // 288 degrees.
                        a.Transform.EulerAngles = new Vector3(90f, arm * 72f, 0f);
                    }
                }
                break;
            case "ruins":
                for (int i = 0; i < 14; i++) Flat(world, root, at.Anywhere(), new Vector3(0.9f, 0.03f, 0.9f), i % 2 == 0 ? 0xC9C3ACu : 0x8F8973u, rng);
                for (int i = 0; i < 3; i++)
                {
                    // Once laid on its side the drum's 0.5 width becomes its height, so a centre
                    // at 0.25 rests it on the ground.
                    var drum = Raised(world, root, PrimitiveShape.Cylinder, at.Side() + new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.7f, 0.5f), 0xD8D2BC);
                    drum.Transform.EulerAngles = new Vector3(90f, (float)rng.NextDouble() * 180f, 0f);
                }
                for (int i = 0; i < 6; i++) Flat(world, root, at.Anywhere(), new Vector3(0.8f, 0.02f, 0.5f), 0x5E8A44, rng, round: true);
                break;
            case "volcano":
                for (int i = 0; i < 10; i++)
                {
                    var crack = Flat(world, root, at.Anywhere(), new Vector3(0.1f, 0.02f, 1.4f + at.Jitter(0.5f)), 0xFF6A1F, rng);
                    crack.Emission = new Color(0.9f, 0.35f, 0.05f);
                }
                for (int i = 0; i < 3; i++)
                {
                    var p = at.Side();
                    Raised(world, root, PrimitiveShape.Cylinder, p + new Vector3(0, 0.04f, 0), new Vector3(1.3f, 0.08f, 1.3f), 0x2E2422);
                    // The lava reaches 0.09 against the rock's 0.08, so it shows on top, and being
                    // 0.3 narrower it leaves a dark ring around it.
                    var lava = Raised(world, root, PrimitiveShape.Cylinder, p + new Vector3(0, 0.07f, 0), new Vector3(1.0f, 0.04f, 1.0f), 0xFF7A2A);
                    lava.Emission = new Color(1f, 0.45f, 0.1f);
                }
                for (int i = 0; i < 6; i++) Raised(world, root, PrimitiveShape.Sphere, at.Side() + new Vector3(0, 0.15f, 0), new Vector3(0.5f, 0.35f, 0.45f), 0x2A2220);
                break;
            case "festival":
                uint[] paper = { 0xFF5A7A, 0xFFD54A, 0x5AD0FF, 0x7AE07A, 0xFF9A3A, 0xFFFFFF };
                for (int i = 0; i < 18; i++) Flat(world, root, at.Anywhere(), new Vector3(0.2f, 0.02f, 0.12f), paper[i % paper.Length], rng);
                // A string of lights along each side of the frame.
                for (int side = -1; side <= 1; side += 2)
                    for (int k = 0; k < 5; k++)
                    {
                        // The bulbs take no random draw: both sides get the same five colours at z
                        // from -10.5 to 8.7, at x = 6.45, just inside the border.
                        var bulb = Raised(world, root, PrimitiveShape.Sphere, new Vector3(side * 6.45f, 0.45f, -10.5f + k * 4.8f), new Vector3(0.26f), paper[k % paper.Length]);
                        bulb.Emission = bulb.Color.Scaled(0.8f);
                    }
                break;
        }
    }

    /// <summary>
    /// Builds the part through MapTemplates.Part and switches its shadow off. The renderer is
    /// returned so that the caller can add a turn or a glow; neither is set here.
    /// </summary>
    static MeshRenderer Raised(World world, GameObject root, PrimitiveShape shape, Vector3 at, Vector3 size, uint colour)
    {
        var mesh = Part(world, root, shape, at, size, Color.FromHex(colour), name: "feature");
        mesh.CastShadow = false;
        return mesh;
    }

    /// <summary>A mark on the ground, turned at random: a strip or a slab, or with <paramref name="round"/> a patch.</summary>
    static MeshRenderer Flat(World world, GameObject root, Vector3 at, Vector3 size, uint colour, Random rng, bool round = false)
    {
        // The lift of 0.005 keeps a mark's faces off the field's own surface at y = 0, where two
        // coplanar faces would flicker.
        var mesh = Raised(world, root, round ? PrimitiveShape.Cylinder : PrimitiveShape.Cube, at + new Vector3(0, 0.005f, 0), size, colour);
        // Takes one draw per mark. Strips, slabs and patches repeat after half a turn, so 180
        // degrees covers the directions they can lie in.
        mesh.Transform.EulerAngles = new Vector3(0f, (float)rng.NextDouble() * 180f, 0f);
        return mesh;
    }

    /// <summary>Points on the field: anywhere on it, or in the strips beside the cells and the enemy rows.</summary>
    sealed class Placer(Random rng)
    {
        /// <summary>
        /// Maps a draw from 0 up to 1 onto -half up to half: with half = 0.6, a draw of 0.75 gives
        /// 0.3.
        /// </summary>
        public float Jitter(float half) => ((float)rng.NextDouble() * 2f - 1f) * half;

        /// <summary>
        /// Keeps x within 6 of the middle and z between -11 and 10, half a unit short of the
        /// field's edges, which lie at x = 6.5 and z = -11.5 and 10.5.
        /// </summary>
        public Vector3 Anywhere() => new(Jitter(6f), 0f, -0.5f + Jitter(10.5f));

        /// <summary>
        /// Uses three draws: the side, then x, then z.
        /// </summary>
        public Vector3 Side() => rng.Next(2) == 0 ? LeftSide() : RightSide();

        /// <summary>
        /// x runs from -4.6 out to -6.2, between the cells and the border.
        /// </summary>
        public Vector3 LeftSide() => new(-(4.6f + (float)rng.NextDouble() * 1.6f), 0f, -0.5f + Jitter(10.5f));

        /// <summary>
        /// Mirrors LeftSide, then moves points out of the gift's stretch. The shift of 4.2 is
        /// longer than the 4.0 stretch, so a moved point cannot land in it again: -9.5 becomes -5.3
        /// and -5.7 becomes -1.5.
        /// </summary>
        Vector3 RightSide()
        {
            var p = new Vector3(4.6f + (float)rng.NextDouble() * 1.6f, 0f, -0.5f + Jitter(10.5f));
            // The gift waits on the right beside the back rows.
            if (p.Z is > -9.6f and < -5.6f) p.Z += 4.2f;
            return p;
        }
    }
}
