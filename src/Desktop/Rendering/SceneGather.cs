using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// The renderer's walk through the scene: every active, enabled mesh renderer with its world matrix,
/// the live particle systems and the sun. Needs no GL, so the headless bench reads the scene as the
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
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    void Collect(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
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
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }
}
