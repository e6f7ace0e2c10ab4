using System.Numerics;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// Draws the live particles of the scene's particle systems in their colour and size: small lit
/// spheres or cubes, glowing ones unlit, and sparks as thin streaks along their flight. Each system
/// is one instanced draw, its particles in their own order.
/// </summary>
public sealed class ParticleDrawer
{
    struct Range
    {
        public GpuMesh Mesh;
        public int First, Count;
    }

    readonly List<ParticleSystem> systems = new(32);
    readonly List<Range> ranges = new(32);

    public void Clear()
    {
        systems.Clear();
        ranges.Clear();
    }

    public void Collect(ParticleSystem system) => systems.Add(system);

    /// <summary>The confetti ribbons' colours, taken in turn down the list of particles.</summary>
    static readonly Engine.Rendering.Color[] RibbonColours =
    {
        Engine.Rendering.Color.FromHex(0xFFD54A), Engine.Rendering.Color.FromHex(0xFF5FA2), Engine.Rendering.Color.FromHex(0x4FC3F7),
        Engine.Rendering.Color.FromHex(0x7ED957), Engine.Rendering.Color.FromHex(0xB57BFF),
    };

    /// <summary>Writes the particles' instances, one range per system.</summary>
    public void Fill(InstanceBuffer buffer, PrimitiveMeshes meshes)
    {
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            bool spark = system.Shape == "spark";
            bool cube = system.Shape == "cube";
            bool ribbon = system.Shape == "ribbon";
            bool unlit = system.Emissive || spark;
            var range = new Range { Mesh = cube || spark || ribbon ? meshes.Cube : meshes.LowSphere, First = buffer.Count };
            var particles = system.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f || p.Color.A <= 0.003f) continue;
                var c = p.Color;
                if (ribbon) c = RibbonColours[i % RibbonColours.Length] with { A = c.A };
                var colour = new Vector4(c.R, c.G, c.B, c.A);
                // Lit particles still glow a little, so they read against the ground.
                var emission = unlit ? new Vector4(0f, 0f, 0f, 1f) : new Vector4(c.R * 0.35f, c.G * 0.35f, c.B * 0.35f, 0f);
                Matrix4x4 world;
                if (ribbon)
                {
                    // A long thin strip tumbling about an axis of its own, turning faster or slower by its place in the list.
                    var axis = Vector3.Normalize(new Vector3(MathF.Sin(i * 1.3f), 0.6f, MathF.Cos(i * 1.7f)));
                    var spin = Quaternion.CreateFromAxisAngle(axis, p.Age * (5f + i % 4) + i);
                    world = Matrix4x4.CreateScale(p.Size * 0.45f, p.Size * 1.8f, p.Size * 0.06f)
                        * Matrix4x4.CreateFromQuaternion(spin) * Matrix4x4.CreateTranslation(p.Position);
                }
                else if (spark && p.Velocity.LengthSquared() > 1e-6f)
                {
                    var dir = Vector3.Normalize(p.Velocity);
                    var look = Euler.LookRotation(dir, MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY);
                    world = Matrix4x4.CreateScale(p.Size * 0.25f, p.Size * 0.25f, p.Size * 2.5f)
                        * Matrix4x4.CreateFromQuaternion(look) * Matrix4x4.CreateTranslation(p.Position);
                }
                else
                {
                    world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position);
                }
                buffer.Add(Instance.From(GlSpace.ToGl(world), colour, emission));
                range.Count++;
            }
            if (range.Count > 0) ranges.Add(range);
        }
    }

    /// <summary>Draws the ranges written by <see cref="Fill"/>, with the lit program in use.</summary>
    public void Draw(InstanceBuffer buffer)
    {
        for (int i = 0; i < ranges.Count; i++) buffer.Draw(ranges[i].Mesh, ranges[i].First, ranges[i].Count);
    }
}
