using BeastsAndBows.Engine.Rendering;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>One indexed mesh on the GL, its vertex array set up for instanced drawing from an <see cref="InstanceBuffer"/>.</summary>
public sealed class GpuMesh
{
    public uint Vao { get; }
    public int IndexCount { get; }
    public int VertexCount { get; }
    readonly uint vertexBuffer, indexBuffer;

    public unsafe GpuMesh(MeshData data, InstanceBuffer instances)
    {
        var vertices = data.Vertices;
        var indices = data.Indices;
        IndexCount = indices.Length;
        VertexCount = data.VertexCount;
        Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        fixed (float* v = vertices) vertexBuffer = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(float), false);
        const int stride = MeshData.FloatsPerVertex * sizeof(float);
        Rlgl.SetVertexAttribute(InstanceBuffer.PositionLocation, 3, InstanceBuffer.GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(InstanceBuffer.PositionLocation);
        Rlgl.SetVertexAttribute(InstanceBuffer.NormalLocation, 3, InstanceBuffer.GlFloat, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(InstanceBuffer.NormalLocation);
        fixed (ushort* i = indices) indexBuffer = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        instances.Attach();
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        Rlgl.UnloadVertexArray(Vao);
        Rlgl.UnloadVertexBuffer(vertexBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
    }
}

/// <summary>
/// The engine's unit primitives on the GL (see <see cref="PrimitiveGeometry"/>), the round ones at a few
/// levels of detail: a part a few pixels across is drawn with a handful of segments, a big one with
/// enough that its outline stays round to about half a pixel.
/// </summary>
public sealed class PrimitiveMeshes : IDisposable
{
    public const float CapsuleRadius = PrimitiveGeometry.CapsuleRadius;
    public const float CapsuleHeight = 1f;

    // Segments around for each level, and the largest on-screen radius (pixels) each suits.
    static readonly int[] Segments = { 6, 10, 16, 24, 36 };
    static readonly float[] MaxRadius = { 3.7f, 10f, 26f, 58f };

    readonly InstanceBuffer instances;
    readonly GpuMesh cube, plane, lowSphere;
    // Made on first use: most round parts are ray-cast, and the window's first frame should not wait for these.
    readonly GpuMesh?[] spheres = new GpuMesh?[Segments.Length], cylinders = new GpuMesh?[Segments.Length],
        cones = new GpuMesh?[Segments.Length], capsules = new GpuMesh?[Segments.Length];

    public PrimitiveMeshes(InstanceBuffer instances)
    {
        this.instances = instances;
        cube = new GpuMesh(PrimitiveGeometry.Cube(), instances);
        plane = new GpuMesh(PrimitiveGeometry.Plane(), instances);
        lowSphere = new GpuMesh(PrimitiveGeometry.Sphere(8), instances);
    }

    GpuMesh Level(GpuMesh?[] levels, int level, Func<int, MeshData> make) =>
        levels[level] ??= new GpuMesh(make(Segments[level]), instances);

    /// <summary>The level of detail for a round part of this radius on screen, in pixels.</summary>
    public static int Level(float radiusPixels)
    {
        for (int i = 0; i < MaxRadius.Length; i++)
            if (radiusPixels <= MaxRadius[i]) return i;
        return MaxRadius.Length;
    }

    /// <summary>The mesh of a shape at a level of detail (flat shapes have one).</summary>
    public GpuMesh For(PrimitiveShape shape, int level) => shape switch
    {
        PrimitiveShape.Sphere => Level(spheres, level, PrimitiveGeometry.Sphere),
        PrimitiveShape.Cylinder => Level(cylinders, level, PrimitiveGeometry.Cylinder),
        PrimitiveShape.Cone => Level(cones, level, PrimitiveGeometry.Cone),
        PrimitiveShape.Capsule => Level(capsules, level, PrimitiveGeometry.Capsule),
        PrimitiveShape.Plane => plane,
        _ => cube,
    };

    public GpuMesh Cube => cube;
    /// <summary>A coarse sphere for particles, which are many and small.</summary>
    public GpuMesh LowSphere => lowSphere;

    public void Dispose()
    {
        cube.Unload();
        plane.Unload();
        lowSphere.Unload();
        foreach (var set in new[] { spheres, cylinders, cones, capsules })
            foreach (var m in set) m?.Unload();
    }
}
