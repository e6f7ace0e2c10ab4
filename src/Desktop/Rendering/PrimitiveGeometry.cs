using System.Numerics;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// A triangle mesh on the CPU: positions and normals interleaved (six floats a vertex) and 16-bit
/// indices, triangles wound counter-clockwise seen from outside.
/// </summary>
public sealed class MeshData
{
    public const int FloatsPerVertex = 6;

    readonly List<float> vertices = new();
    readonly List<ushort> indices = new();

    public int VertexCount => vertices.Count / FloatsPerVertex;
    public int IndexCount => indices.Count;
    public float[] Vertices => vertices.ToArray();
    public ushort[] Indices => indices.ToArray();

    public Vector3 Position(int vertex) => new(vertices[vertex * 6], vertices[vertex * 6 + 1], vertices[vertex * 6 + 2]);
    public Vector3 Normal(int vertex) => new(vertices[vertex * 6 + 3], vertices[vertex * 6 + 4], vertices[vertex * 6 + 5]);
    public int Index(int i) => indices[i];

    public int Add(Vector3 position, Vector3 normal)
    {
        if (VertexCount >= ushort.MaxValue) throw new InvalidOperationException("too many vertices for 16-bit indices");
        normal = Vector3.Normalize(normal);
        vertices.Add(position.X); vertices.Add(position.Y); vertices.Add(position.Z);
        vertices.Add(normal.X); vertices.Add(normal.Y); vertices.Add(normal.Z);
        return VertexCount - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        indices.Add((ushort)a); indices.Add((ushort)b); indices.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}

/// <summary>
/// The engine's unit primitives as indexed meshes, in the renderer's GL space (Y up, right-handed),
/// each centred on its own middle: a 1×1×1 cube, a sphere of diameter 1, a cylinder and a cone of
/// height 1 and diameter 1, a 1×1 plane facing up, and a capsule of height 1 and diameter 0.5. Round
/// shapes take a number of segments around so that small ones can be drawn with fewer.
/// </summary>
public static class PrimitiveGeometry
{
    public const float CapsuleRadius = 0.25f;

    public static MeshData Cube()
    {
        var m = new MeshData();
        // Each face: its normal and two axes along it whose cross product is the normal.
        Span<(Vector3 n, Vector3 u, Vector3 v)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            int a = m.Add(c - u * 0.5f - v * 0.5f, n);
            int b = m.Add(c + u * 0.5f - v * 0.5f, n);
            int d = m.Add(c + u * 0.5f + v * 0.5f, n);
            int e = m.Add(c - u * 0.5f + v * 0.5f, n);
            m.Quad(a, b, d, e);
        }
        return m;
    }

    /// <summary>A 1×1 square at y = 0 facing up.</summary>
    public static MeshData Plane()
    {
        var m = new MeshData();
        var up = Vector3.UnitY;
        int a = m.Add(new Vector3(-0.5f, 0f, -0.5f), up);
        int b = m.Add(new Vector3(-0.5f, 0f, 0.5f), up);
        int c = m.Add(new Vector3(0.5f, 0f, 0.5f), up);
        int d = m.Add(new Vector3(0.5f, 0f, -0.5f), up);
        m.Quad(a, b, c, d);
        return m;
    }

    /// <summary>A sphere of diameter 1 with <paramref name="segments"/> around and about half as many rings from pole to pole.</summary>
    public static MeshData Sphere(int segments)
    {
        var m = new MeshData();
        // An even number of rings keeps a ring on the equator, so the outline is as wide as the sphere.
        int rings = Math.Max(2, (segments / 2 + 1) & ~1);
        Band(m, segments, rings, 0.5f, Vector3.Zero, 0, rings);
        return m;
    }

    /// <summary>A capsule of height 1 and diameter 0.5: two half spheres joined by a straight side, with no seam in the shading.</summary>
    public static MeshData Capsule(int segments)
    {
        var m = new MeshData();
        int half = Math.Max(1, segments / 4);
        float r = CapsuleRadius, offset = 0.5f - r;
        var (_, topEquator) = Band(m, segments, half * 2, r, new Vector3(0f, offset, 0f), 0, half);
        var (bottomEquator, _) = Band(m, segments, half * 2, r, new Vector3(0f, -offset, 0f), half, half * 2);
        // The straight side joins the two equators.
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            m.Quad(topEquator + s, bottomEquator + s, bottomEquator + s1, topEquator + s1);
        }
        return m;
    }

    /// <summary>
    /// Rings <paramref name="from"/> to <paramref name="to"/> of a sphere cut into <paramref name="rings"/> bands
    /// (ring 0 the north pole), and the bands between them; a pole is one vertex. Returns where the
    /// first and the last ring's vertices start.
    /// </summary>
    static (int First, int Last) Band(MeshData m, int segments, int rings, float radius, Vector3 centre, int from, int to)
    {
        int firstRing = m.VertexCount, previous = -1;
        bool previousIsPole = false;
        for (int ring = from; ring <= to; ring++)
        {
            float phi = MathF.PI * ring / rings;
            float y = MathF.Cos(phi), sin = MathF.Sin(phi);
            int start = m.VertexCount;
            bool pole = ring == 0 || ring == rings;
            if (pole)
            {
                var n = new Vector3(0f, y, 0f);
                m.Add(centre + n * radius, n);
                if (previous >= 0)
                    for (int s = 0; s < segments; s++) m.Triangle(previous + s, start, previous + (s + 1) % segments);
            }
            else
            {
                for (int s = 0; s < segments; s++)
                {
                    var d = Around(s, segments);
                    var n = new Vector3(d.X * sin, y, d.Z * sin);
                    m.Add(centre + n * radius, n);
                }
                if (previous >= 0)
                    for (int s = 0; s < segments; s++)
                    {
                        int s1 = (s + 1) % segments;
                        if (previousIsPole) m.Triangle(previous, start + s, start + s1);
                        else m.Quad(previous + s, start + s, start + s1, previous + s1);
                    }
            }
            previous = start;
            previousIsPole = pole;
        }
        return (firstRing, previous);
    }

    /// <summary>A cylinder of height 1 and diameter 1 centred on its middle, with flat caps.</summary>
    public static MeshData Cylinder(int segments)
    {
        var m = new MeshData();
        int top = m.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            var d = Around(s, segments);
            m.Add(d * 0.5f + new Vector3(0f, 0.5f, 0f), d);
            m.Add(d * 0.5f - new Vector3(0f, 0.5f, 0f), d);
        }
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            m.Quad(top + 2 * s, top + 2 * s + 1, top + 2 * s1 + 1, top + 2 * s1);
        }
        Cap(m, segments, 0.5f, 0.5f, up: true);
        Cap(m, segments, -0.5f, 0.5f, up: false);
        return m;
    }

    /// <summary>A cone of height 1 and base diameter 1 centred on its middle, the tip up, with a flat base.</summary>
    public static MeshData Cone(int segments)
    {
        var m = new MeshData();
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        int first = m.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            var d = Around(s, segments);
            m.Add(d * 0.5f - new Vector3(0f, 0.5f, 0f), d + new Vector3(0f, 0.5f, 0f));
        }
        // One tip vertex per segment, its normal half way round, so the side shades smoothly.
        int tips = m.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            var d = Around(s + 0.5f, segments);
            m.Add(new Vector3(0f, 0.5f, 0f), d + new Vector3(0f, 0.5f, 0f));
        }
        for (int s = 0; s < segments; s++) m.Triangle(tips + s, first + s, first + (s + 1) % segments);
        Cap(m, segments, -0.5f, 0.5f, up: false);
        return m;
    }

    static void Cap(MeshData m, int segments, float y, float radius, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = m.Add(new Vector3(0f, y, 0f), n);
        int rim = m.VertexCount;
        for (int s = 0; s < segments; s++) m.Add(Around(s, segments) * radius + new Vector3(0f, y, 0f), n);
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            if (up) m.Triangle(centre, rim + s, rim + s1);
            else m.Triangle(centre, rim + s1, rim + s);
        }
    }

    // Counter-clockwise seen from above (+Y) in a right-handed space: +X towards -Z.
    static Vector3 Around(float s, int segments)
    {
        float theta = MathF.Tau * s / segments;
        return new Vector3(MathF.Cos(theta), 0f, -MathF.Sin(theta));
    }
}
