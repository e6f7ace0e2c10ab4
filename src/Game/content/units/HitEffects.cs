/*
 * Builds the effects of a hit and of a fall under a unit's root, placed and partly sized by the
 * unit's measures. Sparks calls Burst twice, Poof sets up one particle system, and Flashes
 * assembles a ring and a star from small meshes. Nothing starts here: the particle systems don't
 * play on awake and the flash pieces are switched off, so the caller must keep the returned
 * objects and trigger them.
 */
using System.Numerics;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using static BeastsAndBows.Game.Content.ModelKit;

namespace BeastsAndBows.Game.Content;

/// <summary>What a hit looks like: two spark bursts that wait to be played, and two inactive flash pieces.</summary>
static class HitEffects
{
    public static ParticleSystem[] Sparks(Transform root, int index, bool enemy, float unitHeight)
    {
        var bright = enemy ? Color.FromHex(0xFFA040) : Color.FromHex(0xFFF2A0);
        var tail = enemy ? Color.FromHex(0xD02020) : Color.FromHex(0x40D0FF);
        // The remainder spreads the counts over 10 to 16 by unit, and the second burst uses
        // another step so the pair varies: index 0 gives 10 and 14, index 1 gives 11 and 10. Keep
        // both under the MaxParticles of 24 set in Burst.
        var first = Burst(root, "atk_par_0", unitHeight, 10 + index % 7, "spark", bright, tail, new MinMax(2.5f, 5f), new MinMax(0.04f, 0.09f));
        var second = Burst(root, "atk_par_1", unitHeight, 10 + (index * 3 + 4) % 7, "cube", Color.White, bright, new MinMax(1.2f, 3f), new MinMax(0.06f, 0.13f));
        return new[] { first, second };
    }

    static ParticleSystem Burst(Transform root, string name, float unitHeight, int count, string shape, Color start, Color end, MinMax speed, MinMax size)
    {
        var ps = Node(root, name, new Vector3(0, unitHeight * 0.5f, 0)).AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.3f;
        // With no steady rate and no looping, the single burst at time 0 is the only source of
        // particles.
        ps.RateOverTime = 0f;
        ps.MaxParticles = 24;
        ps.AddBurst(0f, count);
        ps.StartLifetime = new MinMax(0.2f, 0.45f);
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartColor = start;
        ps.EndColor = end;
        ps.FadeOut = true;
        ps.EndSizeFactor = 0.3f;
        ps.Gravity = 4f;
        ps.Shape = shape;
        ps.Emissive = true;
        ps.EmissionShape = EmitterShape.Sphere;
        ps.Radius = 0.08f;
        // World space leaves sparks already in the air where they are when the unit moves on.
        ps.SimulationSpace = SimulationSpace.World;
        return ps;
    }

    /// <summary>The puff of dust a fallen unit goes in: soft grey balls that swell and fade, on numbers of its own.</summary>
    public static ParticleSystem Poof(Transform root, int index, bool enemy, float unitHeight, float unitWidth)
    {
        var ps = Node(root, "fx_poof", new Vector3(0, unitHeight * 0.3f, 0)).AddComponent<ParticleSystem>();
        // Gives each index and side its own number, from 1 up: index 0 gets 1 or 2 as an enemy,
        // index 1 gets 3 or 4.
        ps.UseOwnRandom(index * 2 + (enemy ? 1 : 0) + 1);
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.4f;
        ps.RateOverTime = 0f;
        ps.MaxParticles = 14;
        ps.AddBurst(0f, 12);
        ps.StartLifetime = new MinMax(0.35f, 0.6f);
        ps.StartSpeed = new MinMax(1.0f, 2.2f);
        // Wider units raise a bigger cloud: width 1 gives 0.34, so balls start between about 0.24
        // and 0.41 and grow by 1.8.
        float puff = 0.22f + 0.12f * unitWidth;
        ps.StartSize = new MinMax(puff * 0.7f, puff * 1.2f);
        ps.StartColor = enemy ? Color.FromHex(0xD8CCD8) : Color.FromHex(0xF2F2EA);
        ps.EndColor = enemy ? Color.FromHex(0x8A7A8A) : Color.FromHex(0xC8C8C0);
        ps.FadeOut = true;
        ps.EndSizeFactor = 1.8f;
        ps.Gravity = -0.6f;
        ps.Shape = "sphere";
        ps.EmissionShape = EmitterShape.Hemisphere;
        ps.Radius = 0.3f + 0.2f * unitWidth;
        ps.SimulationSpace = SimulationSpace.World;
        return ps;
    }

    /// <summary>A flash ring and a star burst, in the plane facing the camera, both inactive.</summary>
    public static List<GameObject> Flashes(Transform root, bool enemy, float unitHeight, float size)
    {
        var glow = enemy ? Color.FromHex(0xFF5030) : Color.FromHex(0x60E8FF);
        var ring = Node(root, "fx_flash_ring", new Vector3(0, unitHeight * 0.5f, 0));
        const int bits = 12;
        for (int k = 0; k < bits; k++)
        {
            float a = k * MathF.PI * 2f / bits;
            // Sine for x and cosine for y start the ring at the top and run clockwise; rolling by
            // -a keeps each bit's long side along the circle. Bit 3, at 90°, sits at the right and
            // stands upright.
            Cube(ring.Transform, "ring_bit_" + k, new Vector3(MathF.Sin(a), MathF.Cos(a), 0) * 0.35f * size,
                new Vector3(0.16f * size, 0.05f * size, 0.05f * size), glow, new Vector3(0, 0, -a * 180f / MathF.PI), glow);
        }
        Ball(ring.Transform, "ring_flash", Vector3.Zero, 0.3f * size, Color.White, Color.White);

        var star = Node(root, "fx_star_burst", new Vector3(0, unitHeight * 0.55f, 0));
        var gold = Color.FromHex(0xFFE060);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI * 2f / 8f;
            // Long and short rays alternate; eight is even, so the pattern closes without two
            // equal neighbours.
            float len = (k % 2 == 0 ? 0.42f : 0.26f) * size;
            Spike(star.Transform, "star_ray_" + k, new Vector3(MathF.Sin(a), MathF.Cos(a), 0) * len * 0.5f, 0.1f * size, len, gold, new Vector3(0, 0, -a * 180f / MathF.PI), gold);
        }
        Ball(star.Transform, "star_core", Vector3.Zero, 0.16f * size, Color.White, glow);

        ring.SetActive(false);
        star.SetActive(false);
        return new List<GameObject> { ring, star };
    }
}
