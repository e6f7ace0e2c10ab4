using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Rendering;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// What the renderer draws: every active, enabled mesh renderer with its world matrix, the live
/// particle systems and the sun. Needs no GL, so the headless bench reads the scene as the
/// window does (reading a world matrix is what makes animators write their poses).
/// </summary>
public sealed class SceneGather
{
    public struct Part
    {
        public MeshRenderer Renderer;
        public Matrix4x4 World;
    }

    readonly List<Part> parts = new(2048);
    readonly List<ParticleSystem> particleSystems = new(64);

    public IReadOnlyList<Part> Parts => parts;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public DirectionalLight? Sun { get; private set; }

    public void Gather(World world)
    {
        parts.Clear();
        particleSystems.Clear();
        Sun = null;
        // The world's list of what can be drawn, not the whole scene: a battle has about three objects for each part.
        var drawn = world.DrawnComponents;
        for (int i = 0; i < drawn.Count; i++)
        {
            var c = drawn[i];
            var go = c.GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            if (c is MeshRenderer mr)
            {
                if (mr.Enabled) parts.Add(new Part { Renderer = mr, World = go.Transform.LocalToWorld });
            }
            else if (c is DirectionalLight light)
            {
                if (light.Enabled && Sun == null) Sun = light;
            }
            else if (c is ParticleSystem ps && ps.Enabled && ps.ParticleCount > 0)
            {
                particleSystems.Add(ps);
            }
        }
    }
}
