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

    /// <summary>Writes the particles' instances, one range per system.</summary>
    public void Fill(InstanceBuffer buffer, PrimitiveMeshes meshes)
    {
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            bool spark = system.Shape == "spark";
            bool cube = system.Shape == "cube";
            bool unlit = system.Emissive || spark;
            var range = new Range { Mesh = cube || spark ? meshes.Cube : meshes.LowSphere, First = buffer.Count };
            var particles = system.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f || p.Color.A <= 0.003f) continue;
                var c = p.Color;
                var colour = new Vector4(c.R, c.G, c.B, c.A);
                // Lit particles still glow a little, so they read against the ground.
                var emission = unlit ? new Vector4(0f, 0f, 0f, 1f) : new Vector4(c.R * 0.35f, c.G * 0.35f, c.B * 0.35f, 0f);
                Matrix4x4 world;
                if (spark && p.Velocity.LengthSquared() > 1e-6f)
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
