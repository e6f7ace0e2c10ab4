using System.Numerics;
using System.Runtime.InteropServices;
using BeastsAndBows.Engine.Rendering;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// What one ray-cast part carries: the inverse of its model matrix in GL space as three rows, its
/// colour and its glow (w = 1 unlit).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct ImpostorInstance
{
    public Vector4 Inverse0, Inverse1, Inverse2;
    public Vector4 Color, Emission;

    public const int Size = 5 * 16;
}

/// <summary>
/// Round parts and small boxes drawn as screen rectangles whose pixels cast a ray at the true shape:
/// two triangles a part instead of dozens, and outlines and shading perfectly round at any size. A
/// software GL pays for every triangle on one thread, and a battle has well over a thousand parts;
/// pixels it shades on all of them. Each pixel tests the shape at the framebuffer's own sample
/// positions and says which samples it covers, so edges are smoothed as multisampling smooths them,
/// and writes the depth of the surface it found, so parts cut into each other as solids do.
/// </summary>
public sealed class ShapeImpostors : IDisposable
{
    const string VertexSource = """
        #version 420
        // The corner on the screen (normalised device coordinates) and the part's nearest depth there.
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in vec4 instanceInverse0;
        layout(location = 9) in vec4 instanceInverse1;
        layout(location = 10) in vec4 instanceInverse2;
        layout(location = 11) in vec4 instanceColor;
        layout(location = 12) in vec4 instanceEmission;
        uniform vec3 viewPos;
        // The camera's forward, and its right and up scaled to the edges of the view at unit depth.
        uniform vec3 cameraForward;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        noperspective out vec3 worldDir;
        noperspective out vec3 localDir;
        flat out vec3 localOrigin;
        flat out vec3 normalRow0;
        flat out vec3 normalRow1;
        flat out vec3 normalRow2;
        flat out vec4 fragColor;
        flat out vec4 fragEmission;
        void main()
        {
            vec2 ndc = vertexPosition.xy;
            // The view ray through this corner; it varies linearly over the screen, and so do its images.
            worldDir = cameraForward + ndc.x * cameraRight + ndc.y * cameraUp;
            localDir = vec3(dot(instanceInverse0.xyz, worldDir), dot(instanceInverse1.xyz, worldDir), dot(instanceInverse2.xyz, worldDir));
            vec4 eye = vec4(viewPos, 1.0);
            localOrigin = vec3(dot(instanceInverse0, eye), dot(instanceInverse1, eye), dot(instanceInverse2, eye));
            normalRow0 = instanceInverse0.xyz;
            normalRow1 = instanceInverse1.xyz;
            normalRow2 = instanceInverse2.xyz;
            fragColor = instanceColor;
            fragEmission = instanceEmission;
            // At the part's nearest depth: the depth it writes is never less, which lets hidden pixels go untested.
            gl_Position = vec4(ndc, vertexPosition.z, 1.0);
        }
        """;

    // Each test takes the ray in the part's own space (not normalised) and keeps the nearest hit in front.
    const string HitSource = """
        bool Ball(vec3 o, vec3 d, vec3 c, float r, inout float t, inout vec3 n)
        {
            vec3 oc = o - c;
            float a = dot(d, d), b = dot(oc, d), k = dot(oc, oc) - r * r;
            float h = b * b - a * k;
            if (h < 0.0) return false;
            float s = (-b - sqrt(h)) / a;
            if (s <= 0.0 || s >= t) return false;
            t = s; n = oc + s * d;
            return true;
        }
        // The round side of an upright cylinder of radius r from y0 to y1.
        bool Side(vec3 o, vec3 d, float r, float y0, float y1, inout float t, inout vec3 n)
        {
            float a = d.x * d.x + d.z * d.z, b = o.x * d.x + o.z * d.z, k = o.x * o.x + o.z * o.z - r * r;
            float h = b * b - a * k;
            if (a < 1e-12 || h < 0.0) return false;
            float s = (-b - sqrt(h)) / a;
            float y = o.y + s * d.y;
            if (s <= 0.0 || s >= t || y < y0 || y > y1) return false;
            t = s; n = vec3(o.x + s * d.x, 0.0, o.z + s * d.z);
            return true;
        }
        // A flat round end at height y facing up (ny = 1) or down (ny = -1).
        bool Disc(vec3 o, vec3 d, float y, float r, float ny, inout float t, inout vec3 n)
        {
            if (abs(d.y) < 1e-12) return false;
            float s = (y - o.y) / d.y;
            vec2 p = o.xz + s * d.xz;
            if (s <= 0.0 || s >= t || dot(p, p) > r * r) return false;
            t = s; n = vec3(0.0, ny, 0.0);
            return true;
        }
        // The slope of the cone: x² + z² = ((0.5 - y) / 2)², from its base at y = -0.5 to its tip.
        bool Slope(vec3 o, vec3 d, inout float t, inout vec3 n)
        {
            float q = 0.5 - o.y, dq = -d.y;
            float a = d.x * d.x + d.z * d.z - 0.25 * dq * dq;
            float b = o.x * d.x + o.z * d.z - 0.25 * q * dq;
            float k = o.x * o.x + o.z * o.z - 0.25 * q * q;
            float h = b * b - a * k;
            if (h < 0.0 || abs(a) < 1e-12) return false;
            float root = sqrt(h);
            float s0 = (-b - root) / a, s1 = (-b + root) / a;
            float first = min(s0, s1), second = max(s0, s1);
            for (int i = 0; i < 2; i++)
            {
                float s = i == 0 ? first : second;
                float y = o.y + s * d.y;
                if (s > 0.0 && s < t && y >= -0.5 && y <= 0.5)
                {
                    vec3 p = o + s * d;
                    t = s; n = vec3(p.x, 0.25 * (0.5 - p.y), p.z);
                    return true;
                }
            }
            return false;
        }
        bool Box(vec3 o, vec3 d, inout float t, inout vec3 n)
        {
            vec3 inv = 1.0 / d;
            vec3 t0 = (-0.5 - o) * inv, t1 = (0.5 - o) * inv;
            vec3 lo = min(t0, t1), hi = max(t0, t1);
            float enter = max(max(lo.x, lo.y), lo.z), leave = min(min(hi.x, hi.y), hi.z);
            if (enter > leave || enter <= 0.0 || enter >= t) return false;
            t = enter;
            n = enter == lo.x ? vec3(-sign(d.x), 0.0, 0.0) : enter == lo.y ? vec3(0.0, -sign(d.y), 0.0) : vec3(0.0, 0.0, -sign(d.z));
            return true;
        }
        bool Hit(vec3 o, vec3 d, out float t, out vec3 n)
        {
            t = 1e30; n = vec3(0.0, 1.0, 0.0);
            bool hit = false;
        #if defined(SHAPE_SPHERE)
            hit = Ball(o, d, vec3(0.0), 0.5, t, n);
        #elif defined(SHAPE_CAPSULE)
            hit = Ball(o, d, vec3(0.0, 0.25, 0.0), 0.25, t, n);
            hit = Ball(o, d, vec3(0.0, -0.25, 0.0), 0.25, t, n) || hit;
            hit = Side(o, d, 0.25, -0.25, 0.25, t, n) || hit;
        #elif defined(SHAPE_CYLINDER)
            hit = Side(o, d, 0.5, -0.5, 0.5, t, n);
            hit = Disc(o, d, 0.5, 0.5, 1.0, t, n) || hit;
            hit = Disc(o, d, -0.5, 0.5, -1.0, t, n) || hit;
        #elif defined(SHAPE_CONE)
            hit = Slope(o, d, t, n);
            hit = Disc(o, d, -0.5, 0.5, -1.0, t, n) || hit;
        #else
            hit = Box(o, d, t, n);
        #endif
            return hit;
        }

        // How far the pixel's middle is inside the outline (negative: outside), in pixels, from a
        // function that is zero on the outline and its change to the neighbouring pixels. Only where
        // this is under a pixel can some samples differ from the middle. Must run in all pixels alike.
        float Px(float g) { return g / max(length(vec2(dFdx(g), dFdy(g))), 1e-30); }
        float BallEdge(vec3 o, vec3 d, vec3 c, float r)
        {
            vec3 oc = o - c;
            float b = dot(oc, d);
            return Px(b * b - dot(d, d) * (dot(oc, oc) - r * r));
        }
        float SideEdge(vec3 o, vec3 d, float r, float y0, float y1)
        {
            float a = d.x * d.x + d.z * d.z, b = o.x * d.x + o.z * d.z;
            float h = b * b - a * (o.x * o.x + o.z * o.z - r * r);
            // Where the ray passes by, the height of its nearest approach to the axis.
            float y = o.y + d.y * (-b - sqrt(max(h, 0.0))) / max(a, 1e-12);
            return min(Px(h), min(Px(y - y0), Px(y1 - y)));
        }
        float DiscEdge(vec3 o, vec3 d, float y, float r)
        {
            vec2 p = o.xz + d.xz * ((y - o.y) / (abs(d.y) < 1e-12 ? 1e-12 : d.y));
            return Px(r * r - dot(p, p));
        }
        float BoxEdge(vec3 o, vec3 d)
        {
            vec3 inv = 1.0 / d;
            vec3 t0 = (-0.5 - o) * inv, t1 = (0.5 - o) * inv;
            vec3 lo = min(t0, t1), hi = max(t0, t1);
            return Px(min(min(hi.x, hi.y), hi.z) - max(max(lo.x, lo.y), lo.z));
        }
        float Edge(vec3 o, vec3 d)
        {
        #if defined(SHAPE_SPHERE)
            return BallEdge(o, d, vec3(0.0), 0.5);
        #elif defined(SHAPE_CAPSULE)
            return max(max(BallEdge(o, d, vec3(0.0, 0.25, 0.0), 0.25), BallEdge(o, d, vec3(0.0, -0.25, 0.0), 0.25)), SideEdge(o, d, 0.25, -0.25, 0.25));
        #elif defined(SHAPE_CYLINDER)
            return max(SideEdge(o, d, 0.5, -0.5, 0.5), max(DiscEdge(o, d, 0.5, 0.5), DiscEdge(o, d, -0.5, 0.5)));
        #elif defined(SHAPE_CONE)
            // The slope's outline is not worth the trouble: every pixel tests its samples.
            return 0.0;
        #else
            return BoxEdge(o, d);
        #endif
        }
        """;

    const string FragmentSource = """
        layout(depth_greater) out float gl_FragDepth;
        uniform mat4 viewProj;
        uniform vec2 samplePositions[8];
        uniform int sampleCount;
        noperspective in vec3 worldDir;
        noperspective in vec3 localDir;
        flat in vec3 localOrigin;
        flat in vec3 normalRow0;
        flat in vec3 normalRow1;
        flat in vec3 normalRow2;
        flat in vec4 fragColor;
        flat in vec4 fragEmission;
        out vec4 finalColor;
        void main()
        {
            float t; vec3 n;
            bool centre = Hit(localOrigin, localDir, t, n);
            vec3 ray = worldDir;
        #ifndef MULTISAMPLE
            // One sample, at the pixel's middle: the hit there is all there is to know. Apart, for a
            // software GL runs both sides of every branch.
            if (!centre) discard;
        #else
            // The rays are linear over the screen, so their change per pixel is exact.
            vec3 localX = dFdx(localDir), localY = dFdy(localDir);
            vec3 worldX = dFdx(worldDir), worldY = dFdy(worldDir);
            // Samples lie within 0.71 of a pixel from its middle; a little more for the estimate's error.
            float edge = Edge(localOrigin, localDir);
            if (edge < -1.5) discard;
            if (edge > 1.5 && centre)
                gl_SampleMask[0] = (1 << sampleCount) - 1;
            else
            {
                int covered = 0;
                for (int i = 0; i < sampleCount; i++)
                {
                    vec2 s = samplePositions[i] - 0.5;
                    float ts; vec3 ns;
                    if (!Hit(localOrigin, localDir + localX * s.x + localY * s.y, ts, ns)) continue;
                    // Where the middle misses, the pixel is shaded at the first sample that hits.
                    if (!centre && covered == 0) { t = ts; n = ns; ray = worldDir + worldX * s.x + worldY * s.y; }
                    covered |= 1 << i;
                }
                if (covered == 0) discard;
                gl_SampleMask[0] = covered;
            }
        #endif
            vec3 p = viewPos + t * ray;
            // The inverse transpose takes the part's normal to the world's.
            vec3 normal = normalize(n.x * normalRow0 + n.y * normalRow1 + n.z * normalRow2);
            vec4 clip = viewProj * vec4(p, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
            finalColor = vec4(Shade(normal, p, fragColor, fragEmission), fragColor.a);
        }
        """;

    static readonly PrimitiveShape[] Shapes = { PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Capsule };

    // A corner of a part's rectangle: where it is on the screen and the part's nearest depth, then the part's own data.
    [StructLayout(LayoutKind.Sequential)]
    struct Corner
    {
        public Vector4 Place;
        public ImpostorInstance Part;
    }

    const int CornerSize = 16 + ImpostorInstance.Size;
    // 16-bit indices reach this many rectangles per draw.
    const int QuadsPerDraw = 16383;

    readonly LitShader?[] programs = new LitShader?[Shapes.Length];
    readonly int[] forwardLoc = new int[Shapes.Length], rightLoc = new int[Shapes.Length], upLoc = new int[Shapes.Length];
    readonly int[] samplesLoc = new int[Shapes.Length], sampleCountLoc = new int[Shapes.Length];
    // A part waiting to be drawn, with its rectangle.
    struct Entry
    {
        public ImpostorInstance Part;
        public ScreenQuad Quad;
    }

    readonly Entry[][] items = new Entry[Shapes.Length][];
    readonly float[][] depths = new float[Shapes.Length][];
    Matrix4x4 viewProj;
    float minDepth, depthA, depthB;
    Vector2 halfSize;
    readonly int[] counts = new int[Shapes.Length];
    readonly int[] firsts = new int[Shapes.Length];
    Corner[] corners = new Corner[4 * 2048];
    readonly uint vao, indexBuffer;
    uint vertexBuffer;
    int capacity;
    // The window's sample positions, asked once as the programs are made for them.
    readonly Vector2[] samples;
    readonly bool multisampled;
    readonly float margin;

    public unsafe ShapeImpostors()
    {
        bool ok = true;
        samples = GlDirect.SamplePositions();
        multisampled = samples.Length > 1;
        // With samples spread over the pixel, a pixel and a half round the shape keeps those at its
        // edges inside the rectangle; with one at the middle, only the rounding needs room.
        margin = multisampled ? 1.5f : 0.5f;
        for (int i = 0; i < Shapes.Length; i++)
        {
            string define = "#version 420\n#define SHAPE_" + Shapes[i].ToString().ToUpperInvariant() + "\n" + (multisampled ? "#define MULTISAMPLE\n" : "");
            var program = LitShader.From(VertexSource, define + LitShader.LightingSource + "\n" + HitSource + "\n" + FragmentSource);
            ok &= program.IsValid;
            programs[i] = program;
            forwardLoc[i] = program.Location("cameraForward");
            rightLoc[i] = program.Location("cameraRight");
            upLoc[i] = program.Location("cameraUp");
            samplesLoc[i] = program.Location("samplePositions");
            sampleCountLoc[i] = program.Location("sampleCount");
            items[i] = new Entry[256];
            depths[i] = new float[256];
        }
        IsValid = ok;

        // A software GL pays per instance about what it pays per draw, so the rectangles are
        // written out as plain quads, each corner carrying its part, and drawn in one call a shape.
        var indices = new ushort[QuadsPerDraw * 6];
        for (int q = 0; q < QuadsPerDraw; q++)
        {
            int v = q * 4, k = q * 6;
            indices[k] = (ushort)v; indices[k + 1] = (ushort)(v + 1); indices[k + 2] = (ushort)(v + 2);
            indices[k + 3] = (ushort)v; indices[k + 4] = (ushort)(v + 2); indices[k + 5] = (ushort)(v + 3);
        }
        capacity = corners.Length;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vertexBuffer = Rlgl.LoadVertexBuffer(null, capacity * CornerSize, true);
        fixed (ushort* p = indices) indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Attach(0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>False when a program would not compile (an older GL); the parts are then drawn as meshes.</summary>
    public bool IsValid { get; }

    public int Count { get; private set; }

    /// <summary>Whether a shape can be drawn this way.</summary>
    public static bool Handles(PrimitiveShape shape) => shape != PrimitiveShape.Plane;

    /// <summary>
    /// Starts a frame: the camera's view-projection and projection (column-vector, GL space), how
    /// near a part may come before it is left to the mesh path, and the viewport's size in pixels.
    /// </summary>
    public void Begin(in Matrix4x4 viewProj, in Matrix4x4 projection, float minDepth, Vector2 viewportPixels)
    {
        Array.Clear(counts);
        Count = 0;
        this.viewProj = viewProj;
        this.minDepth = minDepth;
        halfSize = viewportPixels * 0.5f;
        // Depth in normalised device coordinates at clip w: -P33 + P34 / w.
        depthA = -projection.M33;
        depthB = projection.M34;
    }

    /// <summary>
    /// Adds a part, given its model matrix in GL space (row-vector) and the frame's view-projection.
    /// False when the part reaches too near the camera for a screen rectangle; draw it as a mesh then.
    /// </summary>
    public bool Add(PrimitiveShape shape, in Matrix4x4 modelGl, Vector4 color, Vector4 emission)
    {
        var clipFromLocal = viewProj * Matrix4x4.Transpose(modelGl);
        if (!ImpostorBounds.Of(shape, clipFromLocal, minDepth, halfSize, margin, out var quad, out float nearest)) return false;
        if (!Matrix4x4.Invert(modelGl, out var inverse)) return true; // flattened to nothing: nothing to see
        int s = Index(shape);
        ref var list = ref items[s];
        ref var keys = ref depths[s];
        if (counts[s] == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
            Array.Resize(ref keys, keys.Length * 2);
        }
        keys[counts[s]] = nearest;
        list[counts[s]++] = new Entry
        {
            Part = new ImpostorInstance
            {
                Inverse0 = new Vector4(inverse.M11, inverse.M21, inverse.M31, inverse.M41),
                Inverse1 = new Vector4(inverse.M12, inverse.M22, inverse.M32, inverse.M42),
                Inverse2 = new Vector4(inverse.M13, inverse.M23, inverse.M33, inverse.M43),
                Color = color,
                Emission = emission,
            },
            Quad = quad,
        };
        Count++;
        return true;
    }

    static int Index(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => 1,
        PrimitiveShape.Cylinder => 2,
        PrimitiveShape.Cone => 3,
        PrimitiveShape.Capsule => 4,
        _ => 0,
    };

    /// <summary>Sends the frame's parts to the GL, all shapes in one buffer.</summary>
    public unsafe void Upload()
    {
        int total = 0;
        for (int s = 0; s < Shapes.Length; s++) total += counts[s];
        if (total * 4 > corners.Length) corners = new Corner[Math.Max(total * 4, corners.Length * 2)];
        int at = 0;
        for (int s = 0; s < Shapes.Length; s++)
        {
            firsts[s] = at;
            var list = items[s];
            var keys = depths[s];
            // Nearest first, so parts further back find their hidden pixels already taken.
            Array.Sort(keys, list, 0, counts[s]);
            for (int i = 0; i < counts[s]; i++)
            {
                int c = at * 4;
                // A little nearer still, for the rounding of depth.
                float z = Math.Clamp(depthA + depthB / keys[i], -1f, 1f) - 1e-5f;
                ref readonly var e = ref list[i];
                corners[c] = new Corner { Place = new Vector4(e.Quad.A, z, 0f), Part = e.Part };
                corners[c + 1] = new Corner { Place = new Vector4(e.Quad.B, z, 0f), Part = e.Part };
                corners[c + 2] = new Corner { Place = new Vector4(e.Quad.C, z, 0f), Part = e.Part };
                corners[c + 3] = new Corner { Place = new Vector4(e.Quad.D, z, 0f), Part = e.Part };
                at++;
            }
        }
        Rlgl.EnableVertexArray(vao);
        if (total * 4 > capacity)
        {
            Rlgl.UnloadVertexBuffer(vertexBuffer);
            capacity = corners.Length;
            vertexBuffer = Rlgl.LoadVertexBuffer(null, capacity * CornerSize, true);
        }
        if (total > 0)
            fixed (Corner* p = corners) Rlgl.UpdateVertexBuffer(vertexBuffer, p, total * 4 * CornerSize, 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Draws the uploaded parts, depth tested and written, blending off. The camera's basis is in GL
    /// space; right and up are scaled to the view's half width and height at unit depth.
    /// </summary>
    public unsafe void Draw(in SceneLight scene, Vector3 forward, Vector3 right, Vector3 up)
    {
        int n = Math.Min(samples.Length, 8);
        Rlgl.EnableVertexArray(vao);
        for (int s = 0; s < Shapes.Length; s++)
        {
            if (counts[s] == 0) continue;
            var program = programs[s]!;
            program.Use();
            program.SetScene(scene);
            LitShader.Set(forwardLoc[s], forward);
            LitShader.Set(rightLoc[s], right);
            LitShader.Set(upLoc[s], up);
            if (multisampled)
            {
                fixed (Vector2* p = samples) Rlgl.SetUniform(samplesLoc[s], p, (int)ShaderUniformDataType.Vec2, n);
                Rlgl.SetUniform(sampleCountLoc[s], &n, (int)ShaderUniformDataType.Int, 1);
            }
            for (int first = 0; first < counts[s]; first += QuadsPerDraw)
            {
                Attach((firsts[s] + first) * 4);
                Rlgl.DrawVertexArrayElements(0, Math.Min(QuadsPerDraw, counts[s] - first) * 6, null);
            }
        }
    }

    void Attach(int firstCorner)
    {
        Rlgl.EnableVertexBuffer(vertexBuffer);
        int at = firstCorner * CornerSize;
        Rlgl.SetVertexAttribute(InstanceBuffer.PositionLocation, 4, InstanceBuffer.GlFloat, false, CornerSize, at);
        Rlgl.EnableVertexAttribute(InstanceBuffer.PositionLocation);
        for (uint a = 0; a < 5; a++)
        {
            uint location = InstanceBuffer.FirstInstanceLocation + a;
            Rlgl.SetVertexAttribute(location, 4, InstanceBuffer.GlFloat, false, CornerSize, at + 16 + (int)a * 16);
            Rlgl.EnableVertexAttribute(location);
        }
    }

    public void Dispose()
    {
        foreach (var p in programs) p?.Dispose();
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vertexBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
    }
}
