using System.Numerics;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Scene;
using Raylib_cs;

namespace BeastsAndBows.Desktop;

/// <summary>
/// Draws the live particles of the scene's particle systems in their colour and size: small lit
/// spheres or cubes, glowing ones unlit, and sparks as thin streaks along their flight.
/// </summary>
public sealed class ParticleDrawer
{
    readonly List<ParticleSystem> systems = new(32);

    public void Clear() => systems.Clear();

    public void Collect(Component component)
    {
        if (component is ParticleSystem ps && ps.Enabled && ps.ParticleCount > 0) systems.Add(ps);
    }

    public void Draw(LitShader shader, Material material, PrimitiveMeshes meshes)
    {
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            bool spark = system.Shape == "spark";
            bool cube = system.Shape == "cube";
            bool unlit = system.Emissive || spark;
            var mesh = cube || spark ? meshes.Cube : meshes.LowSphere;
            var particles = system.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f || p.Color.A <= 0.003f) continue;
                var c = p.Color;
                var colour = new Vector4(c.R, c.G, c.B, c.A);
                // Lit particles still glow a little, so they read against the ground.
                shader.SetSurface(colour, unlit ? Vector3.Zero : new Vector3(c.R, c.G, c.B) * 0.35f, unlit);
                Matrix4x4 world;
                if (spark && p.Velocity.LengthSquared() > 1e-6f)
                {
                    var dir = Vector3.Normalize(p.Velocity);
                    var look = Engine.Scene.Euler.LookRotation(dir, MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY);
                    world = Matrix4x4.CreateScale(p.Size * 0.25f, p.Size * 0.25f, p.Size * 2.5f)
                        * Matrix4x4.CreateFromQuaternion(look) * Matrix4x4.CreateTranslation(p.Position);
                }
                else
                {
                    world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position);
                }
                Raylib.DrawMesh(mesh, material, GlSpace.Model(PrimitiveMeshes.Centred, world));
            }
        }
    }
}
