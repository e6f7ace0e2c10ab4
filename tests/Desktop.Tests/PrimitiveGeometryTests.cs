/*
 * Verifies the generated meshes by geometry alone, without a graphics context. Make turns the
 * shape names and segment counts of Solids into meshes, and three theories run over each of them:
 * winding and normals, closedness, and extent. Two further tests cover how the sphere's error
 * shrinks with more segments, and the flat plane, which is open and so kept out of Solids.
 */
using System.Numerics;
using BeastsAndBows.Desktop.Rendering;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The drawn primitives must be closed, face outwards and fill the unit shapes the engine means.</summary>
public class PrimitiveGeometryTests
{
    /// <summary>
    /// The number is the segment count passed to Make; the cube has none and ignores its 0. Low
    /// counts are included because coarse meshes have the steepest angles between face and vertex
    /// normals.
    /// </summary>
    public static TheoryData<string, int> Solids => new()
    {
        { "cube", 0 },
        { "sphere", 6 }, { "sphere", 12 }, { "sphere", 32 },
        { "cylinder", 6 }, { "cylinder", 24 },
        { "cone", 5 }, { "cone", 24 },
        { "capsule", 8 }, { "capsule", 24 },
    };

    static MeshData Make(string shape, int segments) => shape switch
    {
        "cube" => PrimitiveGeometry.Cube(),
        "sphere" => PrimitiveGeometry.Sphere(segments),
        "cylinder" => PrimitiveGeometry.Cylinder(segments),
        "cone" => PrimitiveGeometry.Cone(segments),
        "capsule" => PrimitiveGeometry.Capsule(segments),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Takes t as the position of a triangle's first entry in the index list. The result is not
    /// normalised: its length is twice the triangle's area, and its direction follows the winding
    /// order.
    /// </summary>
    static Vector3 FaceNormal(MeshData m, int t) =>
        Vector3.Cross(m.Position(m.Index(t + 1)) - m.Position(m.Index(t)), m.Position(m.Index(t + 2)) - m.Position(m.Index(t)));

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_triangle_faces_away_from_the_middle_and_agrees_with_its_vertex_normals(string shape, int segments)
    {
        var m = Make(shape, segments);
        Assert.Equal(0, m.IndexCount % 3);
        for (int t = 0; t < m.IndexCount; t += 3)
        {
            var n = FaceNormal(m, t);
            // A triangle with two equal corners, or three in a line, has a zero cross product and
            // so no direction to test.
            Assert.True(n.Length() > 1e-7f, $"{shape}: triangle {t / 3} is degenerate");
            var centroid = (m.Position(m.Index(t)) + m.Position(m.Index(t + 1)) + m.Position(m.Index(t + 2))) / 3f;
            // The shapes are convex around the origin, so an outward normal points the same way as
            // the centroid. The cube's top has normal +Y and centroid Y 0.5, giving a positive
            // product; reversed winding makes it negative.
            Assert.True(Vector3.Dot(n, centroid) > 0f, $"{shape}: triangle {t / 3} faces inwards");
            // Smooth normals may lean away from the flat face, so 0.05 allows nearly 87 degrees
            // between them and rejects only normals close to sideways or pointing inwards.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(Vector3.Normalize(n), m.Normal(m.Index(t + k))) > 0.05f, $"{shape}: a vertex normal of triangle {t / 3} points away from its face");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void The_surface_is_closed(string shape, int segments)
    {
        var m = Make(shape, segments);
        // Welded by position, each directed edge must meet its reverse exactly once.
        var ids = new Dictionary<(int, int, int), int>();
        // Vertices at one place but with different normals, as along a cube's edges, get one id.
        // Coordinates are rounded to a ten-thousandth, so 0.5 and 0.500001 both become 5000.
        int Id(int v)
        {
            var p = m.Position(v);
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.IndexCount; t += 3)
            for (int k = 0; k < 3; k++)
            {
                // The modulo closes the triangle: corners 0-1, 1-2, then 2-0.
                var e = (Id(m.Index(t + k)), Id(m.Index(t + (k + 1) % 3)));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var ((a, b), count) in edges)
        {
            // A count above one means two triangles run along an edge in the same direction, from
            // a duplicate or flipped face; a missing reverse means a hole.
            Assert.Equal(1, count);
            Assert.Equal(1, edges.GetValueOrDefault((b, a)));
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void The_shape_fills_its_unit_box(string shape, int segments)
    {
        var m = Make(shape, segments);
        // The capsule is narrower than the other shapes, so its width is checked against its own
        // radius.
        float across = shape == "capsule" ? PrimitiveGeometry.CapsuleRadius : 0.5f;
        float minY = float.MaxValue, maxY = float.MinValue, widest = 0f;
        for (int v = 0; v < m.VertexCount; v++)
        {
            var p = m.Position(v);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
            // Round shapes measure across in the plane; the cube's corners reach farther.
            float reach = shape == "cube" ? MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) : new Vector2(p.X, p.Z).Length();
            Assert.True(reach <= across + 1e-4f, $"{shape}: vertex {v} sticks out to {reach}");
            widest = MathF.Max(widest, reach);
            Assert.InRange(m.Normal(v).Length(), 0.999f, 1.001f);
        }
        Assert.InRange(maxY, 0.4999f, 0.5001f);
        Assert.InRange(minY, -0.5001f, -0.4999f);
        // The loop only sets an upper limit; this also requires some vertex to reach it, so a mesh
        // that is too thin fails.
        Assert.InRange(widest, across - 1e-4f, across + 1e-4f);
    }

    [Fact]
    public void A_sphere_rounds_out_towards_the_true_sphere_as_segments_grow()
    {
        // The middle of a triangle sits inside the sphere by at most the chord's sag.
        static float WorstSag(MeshData m)
        {
            float worst = 0f;
            for (int t = 0; t < m.IndexCount; t += 3)
            {
                var c = (m.Position(m.Index(t)) + m.Position(m.Index(t + 1)) + m.Position(m.Index(t + 2))) / 3f;
                // The true sphere has radius 0.5, so this is how far the flat triangle's middle
                // lies beneath it.
                worst = MathF.Max(worst, 0.5f - c.Length());
            }
            return worst;
        }
        float coarse = WorstSag(PrimitiveGeometry.Sphere(8)), fine = WorstSag(PrimitiveGeometry.Sphere(32));
        // A chord's sag falls roughly with the square of the segment count, so four times the
        // segments should gain far more than the fourfold asked here.
        Assert.True(fine < coarse / 4f, $"sag {fine} at 32 segments against {coarse} at 8");
        Assert.True(fine < 0.01f);
    }

    [Fact]
    public void The_plane_faces_up_and_spans_one_unit()
    {
        var m = PrimitiveGeometry.Plane();
        Assert.Equal(6, m.IndexCount);
        for (int t = 0; t < m.IndexCount; t += 3) Assert.True(FaceNormal(m, t).Y > 0f);
        for (int v = 0; v < m.VertexCount; v++)
        {
            // Exact comparison works because 0 and 0.5 have exact float forms.
            Assert.Equal(0f, m.Position(v).Y);
            Assert.Equal(0.5f, MathF.Abs(m.Position(v).X));
            Assert.Equal(0.5f, MathF.Abs(m.Position(v).Z));
        }
    }
}
