using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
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

    // A part's renderer, object and transform lie apart in memory, and after a frame's wait they are out of
    // the caches: taken one part at a time, each load waits for the one before it. So each is asked for some
    // parts ahead, one hop further each time (the renderer, then its object, then its transform and parent),
    // and the loads of many parts are on their way at once.
    const int Ahead = 4;
    // Roughly how many bytes of each a gather reads, from the object's start.
    const int RendererBytes = 72, ObjectBytes = 64, TransformBytes = 200;

    public void Gather(World world)
    {
        parts.Clear();
        particleSystems.Clear();
        Sun = null;
        // All at once, so that no read below looks up its chain for a pose to write.
        world.WritePendingPoses();
        // The world's list of what can be drawn, not the whole scene: a battle has about three objects for each part.
        var drawn = world.DrawnComponents;
        int n = drawn.Count;
        for (int i = 0; i < n; i++)
        {
            if (i + 3 * Ahead < n) Prefetch(drawn[i + 3 * Ahead], RendererBytes);
            if (i + 2 * Ahead < n) Prefetch(drawn[i + 2 * Ahead].GameObject, ObjectBytes);
            if (i + Ahead < n) Prefetch(drawn[i + Ahead].GameObject.Transform, TransformBytes);
            if (i + 1 < n) Prefetch(drawn[i + 1].GameObject.Transform.Parent, TransformBytes);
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

    /// <summary>Starts loading an object's first bytes (and its header) into the caches; a hint only, so a moved object does no harm.</summary>
    static unsafe void Prefetch(object? o, int bytes)
    {
        if (o == null || !Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o) - sizeof(nint);
        for (int at = 0; at < bytes + sizeof(nint); at += 64) Sse.Prefetch0(p + at);
        Sse.Prefetch0(p + bytes + sizeof(nint) - 1);
    }
}
