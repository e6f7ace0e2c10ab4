using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using Raylib_cs;
using EngineColor = BeastsAndBows.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace BeastsAndBows.Desktop;

/// <summary>
/// Draws the 3D scene from the main camera into the viewport: every active, enabled mesh renderer
/// lit by the scene's sun, soft blob shadows under the objects that cast them, particles, then the
/// see-through objects from back to front. Reads the scene, never changes it; the lists are kept
/// from frame to frame so a frame allocates nothing.
/// </summary>
public sealed class Renderer3D : IDisposable
{
    struct DrawItem
    {
        public MeshRenderer Renderer;
        public Matrix4x4 World;
        public float Depth;
    }

    struct Receiver
    {
        public Vector3 Centre;
        public Vector3 Half;
    }

    sealed class FarthestFirst : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => b.Depth.CompareTo(a.Depth);
    }

    static readonly FarthestFirst farthestFirst = new();

    readonly LitShader shader;
    readonly PrimitiveMeshes meshes;
    readonly ParticleDrawer particles;
    readonly Texture2D shadowTexture;
    Material litMaterial;
    Material shadowMaterial;
    readonly List<DrawItem> opaque = new(512);
    readonly List<DrawItem> transparent = new(64);
    readonly List<Receiver> receivers = new(64);
    DirectionalLight? sun;
    Vector3 cameraPosition;

    public Renderer3D(Action<string> log)
    {
        shader = new LitShader();
        if (!shader.IsValid) log("warning: the lighting shader did not compile; the scene is drawn with Raylib's default shader");
        meshes = new PrimitiveMeshes();
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = shader.Shader;

        // A soft round shadow: opaque black in the middle fading out to the rim.
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new RlColor(0, 0, 0, 255), new RlColor(0, 0, 0, 0));
        shadowTexture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(shadowTexture, TextureFilter.Bilinear);
        shadowMaterial = Raylib.LoadMaterialDefault();
        shadowMaterial.Shader = shader.Shader;
        Raylib.SetMaterialTexture(ref shadowMaterial, MaterialMapIndex.Diffuse, shadowTexture);
        particles = new ParticleDrawer();
    }

    public void Draw(World world, Viewport viewport, int windowHeight)
    {
        var camera = world.MainCamera;
        if (camera == null) return;

        opaque.Clear();
        transparent.Clear();
        receivers.Clear();
        particles.Clear();
        sun = null;
        cameraPosition = camera.Transform.Position;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        transparent.Sort(farthestFirst);

        Rlgl.DrawRenderBatchActive();
        // GL counts framebuffer pixels; on a high-DPI screen there are more of them than window units.
        var dpi = WindowDpi.Scale();
        Rlgl.Viewport((int)MathF.Round(viewport.X * dpi.X), (int)MathF.Round((windowHeight - viewport.Y - viewport.Height) * dpi.Y),
            (int)MathF.Round(viewport.Width * dpi.X), (int)MathF.Round(viewport.Height * dpi.Y));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        float aspect = viewport.Width / (float)Math.Max(1, viewport.Height);
        Rlgl.MultMatrixf(GlSpace.Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GlSpace.View(cameraPosition, camera.Transform.Rotation));
        Rlgl.EnableDepthTest();

        SetSceneUniforms(camera);

        for (int i = 0; i < opaque.Count; i++) DrawLit(opaque[i]);

        // Shadows and see-through things test depth but do not write it.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < opaque.Count; i++) DrawShadow(opaque[i]);
        particles.Draw(shader, litMaterial, meshes);
        for (int i = 0; i < transparent.Count; i++) DrawLit(transparent[i]);
        Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Raylib draws 2D in window units scaled up to the framebuffer; put that scale back for the interface.
        if (dpi != Vector2.One) Rlgl.MultMatrixf(Matrix4x4.CreateScale(dpi.X, dpi.Y, 1f));
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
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
                if (!mr.Enabled) continue;
                var item = new DrawItem { Renderer = mr, World = go.Transform.LocalToWorld };
                if (mr.Color.A < 0.999f)
                {
                    item.Depth = Vector3.DistanceSquared(item.World.Translation, cameraPosition);
                    transparent.Add(item);
                }
                else
                {
                    opaque.Add(item);
                    if (mr.Shape == PrimitiveShape.Plane || (mr.Shape == PrimitiveShape.Cube && !mr.CastShadow))
                        receivers.Add(new Receiver { Centre = item.World.Translation, Half = HalfExtents(item.World, ExtentsOf(mr.Shape)) });
                }
            }
            else if (c is DirectionalLight light)
            {
                if (light.Enabled && sun == null) sun = light;
            }
            else
            {
                particles.Collect(c);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }

    void SetSceneUniforms(Camera camera)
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
        // Balanced so that a lit face facing up keeps about its own colour. The sky half of the
        // ambient leans to the sky's colour, the ground half is warmer and darker.
        lightColor *= 0.82f;
        var skyAmbient = Vector3.Lerp(amb * 0.72f, sky * 0.6f, 0.2f);
        var groundAmbient = amb * new Vector3(0.5f, 0.44f, 0.38f);
        float far = camera.FarClip;
        var fogRange = new Vector2(MathF.Min(38f, far * 0.5f), MathF.Min(110f, far));
        shader.SetScene(GlSpace.Direction(direction), lightColor, skyAmbient, groundAmbient, GlSpace.Point(cameraPosition), sky, fogRange);
    }

    void DrawLit(in DrawItem item)
    {
        var mr = item.Renderer;
        var c = mr.Color;
        shader.SetSurface(new Vector4(c.R, c.G, c.B, c.A), ToVector3(mr.Emission), unlit: false);
        // A mirrored object turns its triangles inside out; cull the other side for it.
        bool mirrored = item.World.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(0);
        if (mr.Shape == PrimitiveShape.Capsule)
        {
            Raylib.DrawMesh(meshes.Cylinder, litMaterial, GlSpace.Model(PrimitiveMeshes.CapsuleBody, item.World));
            Raylib.DrawMesh(meshes.Sphere, litMaterial, GlSpace.Model(PrimitiveMeshes.CapsuleTop, item.World));
            Raylib.DrawMesh(meshes.Sphere, litMaterial, GlSpace.Model(PrimitiveMeshes.CapsuleBottom, item.World));
        }
        else
        {
            var (mesh, offset) = meshes.For(mr.Shape);
            Raylib.DrawMesh(mesh, litMaterial, GlSpace.Model(offset, item.World));
        }
        if (mirrored) Rlgl.SetCullFace(1);
    }

    void DrawShadow(in DrawItem item)
    {
        var mr = item.Renderer;
        if (!mr.CastShadow || mr.Shape == PrimitiveShape.Plane) return;
        var centre = item.World.Translation;
        var half = HalfExtents(item.World, ExtentsOf(mr.Shape));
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
        var m = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(centre.X, ground + 0.012f, centre.Z);
        shader.SetSurface(new Vector4(1f, 1f, 1f, alpha), Vector3.Zero, unlit: true);
        Raylib.DrawMesh(meshes.Disc, shadowMaterial, GlSpace.Model(PrimitiveMeshes.Centred, m));
    }

    /// <summary>Half the size of a shape in its own space.</summary>
    static Vector3 ExtentsOf(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Plane => new Vector3(0.5f, 0f, 0.5f),
        PrimitiveShape.Capsule => new Vector3(PrimitiveMeshes.CapsuleRadius, PrimitiveMeshes.CapsuleHeight / 2f, PrimitiveMeshes.CapsuleRadius),
        _ => new Vector3(0.5f),
    };

    /// <summary>Half extents of the world box around a transformed local box (rows are the images of the axes).</summary>
    static Vector3 HalfExtents(in Matrix4x4 m, Vector3 e) => new(
        e.X * MathF.Abs(m.M11) + e.Y * MathF.Abs(m.M21) + e.Z * MathF.Abs(m.M31),
        e.X * MathF.Abs(m.M12) + e.Y * MathF.Abs(m.M22) + e.Z * MathF.Abs(m.M32),
        e.X * MathF.Abs(m.M13) + e.Y * MathF.Abs(m.M23) + e.Z * MathF.Abs(m.M33));

    internal static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        shader.Dispose();
        meshes.Dispose();
        Raylib.UnloadTexture(shadowTexture);
    }
}
