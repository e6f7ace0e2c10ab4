using System.Numerics;
using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using Raylib_cs;
using EngineColor = BeastsAndBows.Engine.Rendering.Color;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene from the main camera into the viewport: every active, enabled mesh renderer
/// lit by the scene's sun, soft blob shadows on the ground under the objects that cast them,
/// particles, then the see-through objects from back to front. The units' opaque parts are ray-cast
/// on screen rectangles (<see cref="ShapeImpostors"/>); the rest is grouped by mesh and drawn
/// instanced, nearest first; what is outside the view is left out. Reads the scene, never changes it; the lists are kept from
/// frame to frame so a frame allocates nothing.
/// </summary>
public sealed class Renderer3D : IDisposable
{
    struct Receiver
    {
        public Vector3 Centre;
        public Vector3 Half;
        // Not turned: its box is its own, so its top can be tested for covering the view.
        public bool Unturned;
    }

    struct Caster
    {
        public Vector3 Centre;
        public Vector3 Half;
    }

    struct SeeThrough
    {
        public GpuMesh Mesh;
        public Instance Instance;
        public float Depth;
        public bool Mirrored;
    }

    sealed class FarthestFirst : IComparer<SeeThrough>
    {
        public int Compare(SeeThrough a, SeeThrough b) => b.Depth.CompareTo(a.Depth);
    }

    /// <summary>The opaque parts of one mesh, one side of culling, kept with their distances to sort nearest first.</summary>
    sealed class Bucket
    {
        public readonly GpuMesh Mesh;
        public readonly bool Mirrored;
        public Instance[] Items = new Instance[64];
        public float[] Depths = new float[64];
        public int Count, First;

        public Bucket(GpuMesh mesh, bool mirrored)
        {
            Mesh = mesh;
            Mirrored = mirrored;
        }

        public void Add(in Instance instance, float depth)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
                Array.Resize(ref Depths, Count * 2);
            }
            Items[Count] = instance;
            Depths[Count] = depth;
            Count++;
        }
    }

    static readonly FarthestFirst farthestFirst = new();

    readonly LitShader shader, flatFaces;
    readonly SkyGradient sky = new();
    // None when the scene is drawn with meshes alone.
    readonly ShapeImpostors? impostors;
    Vector2 viewportPixels;
    float minDepth;
    Matrix4x4 view;
    Vector3 cameraForward, cameraRight, cameraUp;
    readonly BlobShadows shadows;
    readonly InstanceBuffer instances;
    readonly PrimitiveMeshes meshes;
    readonly ParticleDrawer particles;
    // Units first, then the big map parts, so the ground is shaded only where nothing stands on it.
    readonly List<Bucket> parts = new(), scenery = new();
    readonly Dictionary<(GpuMesh, bool), Bucket> partBuckets = new(), sceneryBuckets = new();
    readonly List<SeeThrough> transparent = new(64);
    readonly List<Receiver> receivers = new(64);
    readonly List<Caster> casters = new(1024);
    DirectionalLight? sun;
    Vector3 cameraPosition;
    Matrix4x4 viewProj;
    // Frustum planes in GL space (normalised), and pixels per unit of radius at unit clip depth.
    readonly Vector4[] planes = new Vector4[6];
    float pixelsPerUnit;

    readonly SceneGather gather = new();

    /// <summary>The main thread's time to gather the last frame's scene and lay out its instances (no GL in it).</summary>
    public double LastGatherMs { get; private set; }

    /// <param name="rayCast">Draw round parts and boxes by ray casting; its shaders need GLSL 4.20, which <see cref="RenderPath"/> checks first.</param>
    public Renderer3D(Action<string> log, bool rayCast)
    {
        if (rayCast)
        {
            impostors = new ShapeImpostors();
            if (!impostors.IsValid)
            {
                log("warning: the ray-cast shaders did not compile; the parts are drawn as meshes");
                impostors.Dispose();
                impostors = null;
            }
        }
        shader = LitShader.ForMeshes();
        flatFaces = LitShader.ForFlatFaces();
        shadows = new BlobShadows();
        if (!shader.IsValid || !flatFaces.IsValid || !shadows.IsValid || !sky.IsValid) log("warning: the lighting shader did not compile; the scene will not be drawn right");
        instances = new InstanceBuffer();
        meshes = new PrimitiveMeshes(instances);
        particles = new ParticleDrawer();
    }

    /// <summary>
    /// Gathers the world's scene ahead of drawing it (the window tells by it whether the frame changed);
    /// the next <see cref="Draw"/> of the same world draws what was gathered.
    /// </summary>
    public SceneGather Gather(World world)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        gather.Gather(world);
        gatheredFor = world;
        gatheredMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return gather;
    }

    World? gatheredFor;
    double gatheredMs;

    public void Draw(World world, Viewport viewport, int windowHeight)
    {
        var camera = world.MainCamera;
        if (camera == null) return;
        var dpi = WindowDpi.Scale();
        int pixelWidth = (int)MathF.Round(viewport.Width * dpi.X), pixelHeight = (int)MathF.Round(viewport.Height * dpi.Y);
        // GL counts framebuffer pixels; on a high-DPI screen there are more of them than window units.
        var pixels = new Vector4(MathF.Round(viewport.X * dpi.X), MathF.Round((windowHeight - viewport.Y - viewport.Height) * dpi.Y), pixelWidth, pixelHeight);
        Render(world, camera, pixels, target: 0, withSky: true);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>
    /// Draws a world as its main camera sees it into a render texture, cleared to see-through first;
    /// without the sky, what the camera does not see of the world stays see-through. Call it outside
    /// the window's drawing.
    /// </summary>
    public void DrawInto(World world, RenderTexture2D target, bool withSky)
    {
        var camera = world.MainCamera;
        if (camera == null) return;
        Raylib.BeginTextureMode(target);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Render(world, camera, new Vector4(0, 0, target.Texture.Width, target.Texture.Height), target.Id, withSky);
        Raylib.EndTextureMode();
    }

    void Render(World world, Camera camera, Vector4 pixels, uint target, bool withSky)
    {
        int pixelWidth = (int)pixels.Z, pixelHeight = (int)pixels.W;
        cameraPosition = camera.Transform.Position;
        float aspect = pixelWidth / (float)Math.Max(1, pixelHeight);
        var projection = GlSpace.Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        view = GlSpace.View(cameraPosition, camera.Transform.Rotation);
        viewProj = projection * view;
        // The camera's axes in GL space are the rows of its view matrix; it looks down -Z. Right and
        // up are scaled to the edges of the view at unit depth, for the shaders that cast view rays.
        cameraRight = new Vector3(view.M11, view.M12, view.M13) / projection.M11;
        cameraUp = new Vector3(view.M21, view.M22, view.M23) / projection.M22;
        cameraForward = -new Vector3(view.M31, view.M32, view.M33);
        viewportPixels = new Vector2(pixelWidth, pixelHeight);
        minDepth = camera.NearClip * 1.05f;
        SetFrustum(viewProj);
        pixelsPerUnit = projection.M22 * pixelHeight * 0.5f;

        long gatherStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Clear(projection);
        double before = 0;
        if (gatheredFor == world) before = gatheredMs;
        else gather.Gather(world);
        gatheredFor = null;
        sun = gather.Sun;
        var gathered = gather.Parts;
        for (int i = 0; i < gathered.Count; i++) Collect(gathered[i].Renderer, gathered[i].World);
        var systems = gather.ParticleSystems;
        for (int i = 0; i < systems.Count; i++) particles.Collect(systems[i]);
        transparent.Sort(farthestFirst);
        Fill();
        LastGatherMs = before + System.Diagnostics.Stopwatch.GetElapsedTime(gatherStart).TotalMilliseconds;
        instances.Upload();
        impostors?.Upload();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        var light = Light(camera);
        shader.Use();
        shader.SetScene(light);

        Rlgl.Viewport((int)pixels.X, (int)pixels.Y, pixelWidth, pixelHeight);
        // Opaque parts write their colour as it is: no blending to pay for.
        Rlgl.DisableColorBlend();
        DrawBuckets(parts, shader);
        if (impostors is { Count: > 0 }) impostors.Draw(light, cameraForward, cameraRight, cameraUp);
        // The ground after the parts, so it is shaded only where nothing stands on it.
        DrawScenery(light);
        // The shadows, the sky and the see-through things test depth but do not write it.
        Rlgl.DisableDepthMask();
        // The shadows over the ground alone: what stands on it is nearer and hides them.
        shadows.Draw(viewProj);
        bool drawSky = withSky && !SkyHidden(camera);
        if (drawSky)
        {
            var (skyTop, skyBottom) = Backdrop.Sky(camera);
            sky.Draw(skyTop, skyBottom);
        }
        Rlgl.EnableColorBlend();

        shader.Use();
        particles.Draw(instances);
        DrawTransparent();
        Rlgl.EnableDepthMask();

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    void Clear(in Matrix4x4 projection)
    {
        foreach (var b in parts) b.Count = 0;
        foreach (var b in scenery) b.Count = 0;
        transparent.Clear();
        receivers.Clear();
        casters.Clear();
        particles.Clear();
        instances.Clear();
        shadows.Clear();
        impostors?.Begin(viewProj, projection, minDepth, viewportPixels);
        sun = null;
    }

    void SetFrustum(in Matrix4x4 m)
    {
        // Gribb and Hartmann: the planes are sums and differences of the clip matrix's rows.
        var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        planes[0] = r3 + r0;
        planes[1] = r3 - r0;
        planes[2] = r3 + r1;
        planes[3] = r3 - r1;
        planes[4] = r3 + r2;
        planes[5] = r3 - r2;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            planes[i] = p / new Vector3(p.X, p.Y, p.Z).Length();
        }
    }

    bool Visible(Vector3 centreGl, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centreGl.X + p.Y * centreGl.Y + p.Z * centreGl.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>How far in front of the camera a GL point is (the clip w).</summary>
    float ClipDepth(Vector3 p) => viewProj.M41 * p.X + viewProj.M42 * p.Y + viewProj.M43 * p.Z + viewProj.M44;

    void Collect(MeshRenderer mr, in Matrix4x4 world)
    {
        var shape = mr.Shape;
        var half = HalfExtents(world, ExtentsOf(shape));
        var centre = world.Translation;
        bool opaque = mr.Color.A >= 0.999f;
        // Ground and map boxes take the shadows; anything standing over them casts one, seen or not.
        if (opaque && (shape == PrimitiveShape.Plane || (shape == PrimitiveShape.Cube && !mr.CastShadow)))
            receivers.Add(new Receiver { Centre = centre, Half = half, Unturned = Unturned(world) });
        else if (opaque && mr.CastShadow && shape != PrimitiveShape.Plane)
            casters.Add(new Caster { Centre = centre, Half = half });

        var centreGl = GlSpace.Point(centre);
        if (!Visible(centreGl, half.Length())) return;
        var c = mr.Color;
        var e = mr.Emission;
        var colour = new Vector4(c.R, c.G, c.B, c.A);
        var glow = new Vector4(e.R, e.G, e.B, 0f);
        var modelGl = GlSpace.ToGl(world);
        bool big = shape == PrimitiveShape.Plane || (shape == PrimitiveShape.Cube && !mr.CastShadow);
        // Opaque parts are ray-cast where they can be; the ground and see-through things stay meshes.
        bool rayCast = opaque && !big && impostors != null && ShapeImpostors.Handles(shape);
        if (rayCast && impostors!.Add(shape, modelGl, colour, glow)) return;
        float depth = ClipDepth(centreGl);
        // Round shapes get as many segments as their size on screen needs.
        float radius = 0.5f * MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23, world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
        var mesh = meshes.For(shape, PrimitiveMeshes.Level(radius * pixelsPerUnit / MathF.Max(depth, 1e-3f)));
        var instance = Instance.From(modelGl, colour, glow);
        // A mirrored object turns its triangles inside out; it is drawn with the other side culled.
        bool mirrored = world.GetDeterminant() < 0;
        if (!opaque)
        {
            transparent.Add(new SeeThrough { Mesh = mesh, Instance = instance, Depth = Vector3.DistanceSquared(centre, cameraPosition), Mirrored = mirrored });
            return;
        }
        BucketFor(big ? sceneryBuckets : partBuckets, big ? scenery : parts, mesh, mirrored).Add(instance, depth);
    }

    static Bucket BucketFor(Dictionary<(GpuMesh, bool), Bucket> map, List<Bucket> list, GpuMesh mesh, bool mirrored)
    {
        if (!map.TryGetValue((mesh, mirrored), out var bucket))
        {
            bucket = new Bucket(mesh, mirrored);
            map[(mesh, mirrored)] = bucket;
            list.Add(bucket);
        }
        return bucket;
    }

    /// <summary>Writes the frame's instances in drawing order: opaque buckets nearest first, shadows, particles, see-through parts.</summary>
    void Fill()
    {
        FillBuckets(parts);
        FillBuckets(scenery);
        for (int i = 0; i < casters.Count; i++) AddShadow(casters[i]);
        particles.Fill(instances, meshes);
        for (int i = 0; i < transparent.Count; i++) instances.Add(transparent[i].Instance);
    }

    void FillBuckets(List<Bucket> buckets)
    {
        foreach (var b in buckets)
        {
            Array.Sort(b.Depths, b.Items, 0, b.Count);
            b.First = instances.Count;
            for (int i = 0; i < b.Count; i++) instances.Add(b.Items[i]);
        }
    }

    /// <summary>The ground and the map's boxes: flat faces, shaded by the flat program unless mirrored.</summary>
    void DrawScenery(in SceneLight light)
    {
        flatFaces.Use();
        flatFaces.SetScene(light);
        foreach (var b in scenery)
            if (!b.Mirrored && b.Count > 0) instances.Draw(b.Mesh, b.First, b.Count);
        shader.Use();
        foreach (var b in scenery)
            if (b.Mirrored && b.Count > 0)
            {
                Rlgl.SetCullFace(0);
                shader.SetMirrored(true);
                instances.Draw(b.Mesh, b.First, b.Count);
                Rlgl.SetCullFace(1);
                shader.SetMirrored(false);
            }
    }

    void DrawBuckets(List<Bucket> buckets, LitShader program)
    {
        foreach (var b in buckets)
        {
            if (b.Count == 0) continue;
            if (b.Mirrored) { Rlgl.SetCullFace(0); program.SetMirrored(true); }
            instances.Draw(b.Mesh, b.First, b.Count);
            if (b.Mirrored) { Rlgl.SetCullFace(1); program.SetMirrored(false); }
        }
    }

    void DrawTransparent()
    {
        int first = instances.Count - transparent.Count;
        // Neighbours in the back-to-front order that share a mesh go in one draw; instances keep their order.
        for (int i = 0; i < transparent.Count;)
        {
            int j = i + 1;
            while (j < transparent.Count && transparent[j].Mesh == transparent[i].Mesh && transparent[j].Mirrored == transparent[i].Mirrored) j++;
            bool mirrored = transparent[i].Mirrored;
            if (mirrored) { Rlgl.SetCullFace(0); shader.SetMirrored(true); }
            instances.Draw(transparent[i].Mesh, first + i, j - i);
            if (mirrored) { Rlgl.SetCullFace(1); shader.SetMirrored(false); }
            i = j;
        }
    }

    /// <summary>Whether one opaque piece of ground fills the view, so the sky would be drawn only to be hidden.</summary>
    bool SkyHidden(Camera camera)
    {
        var eye = GlSpace.Point(cameraPosition);
        // A little short of the far end, where the depth buffer's rounding could let the sky through.
        float far = camera.FarClip * 0.999f;
        for (int i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
            if (r.Unturned && SkyGradient.Covers(eye, cameraForward, cameraRight, cameraUp, camera.NearClip, far, GlSpace.Point(r.Centre), r.Half))
                return true;
        }
        return false;
    }

    static bool Unturned(in Matrix4x4 m)
    {
        const float tolerance = 1e-5f;
        return MathF.Abs(m.M12) + MathF.Abs(m.M13) + MathF.Abs(m.M21) + MathF.Abs(m.M23) + MathF.Abs(m.M31) + MathF.Abs(m.M32)
            <= tolerance * (MathF.Abs(m.M11) + MathF.Abs(m.M22) + MathF.Abs(m.M33));
    }

    void AddShadow(in Caster caster)
    {
        var centre = caster.Centre;
        var half = caster.Half;
        float radius = MathF.Max(half.X, half.Z) * 1.2f;
        if (radius < 0.02f || radius > 3f) return; // specks and scenery cast none
        float bottom = centre.Y - half.Y;

        float ground = float.NegativeInfinity;
        for (int i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
            float top = r.Centre.Y + r.Half.Y;
            if (top > bottom + 0.05f || top <= ground) continue;
            // Anything the disc overlaps counts, so a shadow over a gap between tiles stays on top.
            float margin = radius * 0.6f;
            if (MathF.Abs(centre.X - r.Centre.X) > r.Half.X + margin || MathF.Abs(centre.Z - r.Centre.Z) > r.Half.Z + margin) continue;
            ground = top;
        }
        if (float.IsNegativeInfinity(ground)) return;

        float height = MathF.Max(0f, bottom - ground);
        float alpha = 0.42f * Math.Clamp(1f - height / 5f, 0.2f, 1f);
        radius *= 1f + height * 0.08f;
        var at = new Vector3(centre.X, ground + 0.012f, centre.Z);
        if (!Visible(GlSpace.Point(at), radius * 1.5f)) return;
        shadows.Add(GlSpace.Point(at), radius, alpha);
    }

    SceneLight Light(Camera camera)
    {
        Vector3 direction, lightColor;
        EngineColor ambient;
        if (sun != null)
        {
            direction = Vector3.Normalize(sun.Transform.Forward);
            lightColor = ToVector3(sun.Color) * sun.Intensity;
            ambient = sun.Ambient;
        }
        else
        {
            direction = Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f));
            lightColor = Vector3.One;
            ambient = new EngineColor(0.45f, 0.47f, 0.52f);
        }
        var sky = ToVector3(camera.BackgroundColor);
        var amb = ToVector3(ambient);
        float far = camera.FarClip;
        // Balanced so that a lit face facing up keeps about its own colour. The sky half of the
        // ambient leans to the sky's colour, the ground half is warmer and darker.
        return new SceneLight
        {
            ViewProj = viewProj,
            LightDir = GlSpace.Direction(direction),
            LightColor = lightColor * 0.82f,
            SkyAmbient = Vector3.Lerp(amb * 0.72f, sky * 0.6f, 0.2f),
            GroundAmbient = amb * new Vector3(0.5f, 0.44f, 0.38f),
            ViewPos = GlSpace.Point(cameraPosition),
            FogColor = sky,
            FogRange = new Vector2(MathF.Min(38f, far * 0.5f), MathF.Min(110f, far)),
        };
    }

    /// <summary>Half the size of a shape in its own space.</summary>
    internal static Vector3 ExtentsOf(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Plane => new Vector3(0.5f, 0f, 0.5f),
        PrimitiveShape.Capsule => new Vector3(PrimitiveMeshes.CapsuleRadius, PrimitiveMeshes.CapsuleHeight / 2f, PrimitiveMeshes.CapsuleRadius),
        _ => new Vector3(0.5f),
    };

    /// <summary>Half extents of the world box around a transformed local box (rows are the images of the axes).</summary>
    internal static Vector3 HalfExtents(in Matrix4x4 m, Vector3 e) => new(
        e.X * MathF.Abs(m.M11) + e.Y * MathF.Abs(m.M21) + e.Z * MathF.Abs(m.M31),
        e.X * MathF.Abs(m.M12) + e.Y * MathF.Abs(m.M22) + e.Z * MathF.Abs(m.M32),
        e.X * MathF.Abs(m.M13) + e.Y * MathF.Abs(m.M23) + e.Z * MathF.Abs(m.M33));

    internal static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        shader.Dispose();
        flatFaces.Dispose();
        sky.Dispose();
        impostors?.Dispose();
        shadows.Dispose();
        meshes.Dispose();
        instances.Dispose();
    }
}
