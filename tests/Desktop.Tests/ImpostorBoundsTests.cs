/*
 * Tests ImpostorBounds.Of by brute force: it samples points on a shape's surface, projects them to
 * pixels and measures them against the returned rectangle. Surface supplies the points in local
 * space, ClipFromLocal a repeatable random placement, and Pixel the projection, all sharing one
 * view size and the column-vector matrix form. The remaining tests cover a slanted capsule, where
 * an upright box would be wasteful, and shapes that cross the near plane, which must be refused.
 */
using System.Numerics;
using BeastsAndBows.Desktop.Rendering;
using BeastsAndBows.Engine.Rendering;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The screen rectangle a ray-cast part is drawn in must hold all of the part, and not much more.</summary>
public class ImpostorBoundsTests
{
    /// <summary>
    /// Yields points of a unit-sized shape centred on the origin, with Y from -0.5 to 0.5. Flat end
    /// caps and cube faces are not sampled: their outlines are, and a projected convex shape never
    /// reaches beyond its outline.
    /// </summary>
    static IEnumerable<Vector3> Surface(PrimitiveShape shape)
    {
        const int n = 96;
        for (int i = 0; i <= n; i++)
            for (int j = 0; j < n; j++)
            {
                // phi runs from pole to pole, so i includes n; theta goes full circle, so j stops
                // before n to avoid repeating the first point.
                float phi = MathF.PI * i / n, theta = MathF.Tau * j / n;
                var round = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var rim = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                float along = (float)i / n - 0.5f;
                switch (shape)
                {
                    case PrimitiveShape.Sphere: yield return round * 0.5f; break;
                    case PrimitiveShape.Capsule:
                        float r = PrimitiveGeometry.CapsuleRadius;
                        // Each half of the sphere is shifted so that its pole lands on Y = 0.5 or
                        // -0.5; the next line fills the straight side between the halves, which is
                        // 1 - 2r long.
                        yield return round * r + new Vector3(0f, round.Y >= 0 ? 0.5f - r : r - 0.5f, 0f);
                        yield return rim * r + new Vector3(0f, along * (1f - 2f * r), 0f);
                        break;
                    case PrimitiveShape.Cylinder: yield return rim * 0.5f + new Vector3(0f, along, 0f); break;
                    // The radius shrinks from 0.5 at the base (along = -0.5) to 0 at the tip
                    // (along = 0.5).
                    case PrimitiveShape.Cone: yield return rim * (0.25f - along * 0.5f) + new Vector3(0f, along, 0f); break;
                    default:
                        // The low two bits of j pick one of four parallel edges: first those along
                        // X, then those along Y. Together they hold all eight corners, so edges
                        // along Z add nothing to the extent.
                        yield return new Vector3(along, (j % 2) - 0.5f, ((j / 2) % 2) - 0.5f);
                        yield return new Vector3((j % 2) - 0.5f, along, ((j / 2) % 2) - 0.5f);
                        break;
                }
            }
    }

    public static TheoryData<PrimitiveShape, int> Cases()
    {
        var data = new TheoryData<PrimitiveShape, int>();
        foreach (var s in new[] { PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Cube })
            for (int seed = 1; seed <= 6; seed++) data.Add(s, seed);
        return data;
    }

    static Matrix4x4 ClipFromLocal(int seed)
    {
        // The seed makes each case repeatable. F() is drawn in order for scale, rotation and
        // translation, so reordering the calls changes every case.
        var rng = new Random(seed);
        float F() => (float)rng.NextDouble();
        // Scales stay within 0.3 to 2.3 and depth within 6 to 14. Even a cube's corner is at most
        // about 2 from its centre, so every shape lies wholly beyond the near plane and must get a
        // rectangle.
        var local = Matrix4x4.CreateScale(0.3f + F() * 2f, 0.3f + F() * 2f, 0.3f + F() * 2f)
            * Matrix4x4.CreateFromYawPitchRoll(F() * 6f, F() * 6f, F() * 6f)
            * Matrix4x4.CreateTranslation(F() * 6f - 3f, F() * 4f - 2f, -6f - F() * 8f);
        var projection = GlSpace.Perspective(50f, 0.5625f, 0.3f, 100f);
        // Column-vector form: clip = P · M.
        return projection * Matrix4x4.Transpose(local);
    }

    /// <summary>
    /// Half of a 540 by 960 view; its ratio, 270 / 480 = 0.5625, must match the aspect given to
    /// Perspective or pixels would not be square.
    /// </summary>
    static readonly Vector2 Half = new(270f, 480f);

    static Vector2 Pixel(Matrix4x4 c, Vector3 p)
    {
        // Vector4.Transform multiplies a row vector, so the column-vector matrix is transposed
        // back first. The result is measured from the centre of the view.
        var clip = Vector4.Transform(new Vector4(p, 1f), Matrix4x4.Transpose(c));
        return new Vector2(clip.X / clip.W, clip.Y / clip.W) * Half;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rectangle_holds_the_projected_shape_tightly(PrimitiveShape shape, int seed)
    {
        var c = ClipFromLocal(seed);
        Assert.True(ImpostorBounds.Of(shape, c, 0.3f, Half, 0f, out var q, out float nearest));
        Assert.True(nearest >= 0.3f);
        // The corners in pixels; the sides run along u and v.
        Vector2 a = q.A * Half, b = q.B * Half, d = q.D * Half;
        var u = Vector2.Normalize(b - a);
        var v = Vector2.Normalize(d - a);
        // The sides must meet at a right angle, or the separate distances along u and v below
        // would not tell whether a point is inside.
        Assert.InRange(MathF.Abs(Vector2.Dot(u, v)), 0f, 1e-3f);
        float length = Vector2.Distance(a, b), width = Vector2.Distance(a, d);
        float minU = float.MaxValue, maxU = float.MinValue, minV = float.MaxValue, maxV = float.MinValue;
        foreach (var p in Surface(shape))
        {
            var r = Pixel(c, p) - a;
            float pu = Vector2.Dot(r, u), pv = Vector2.Dot(r, v);
            Assert.True(pu >= -0.01f && pu <= length + 0.01f && pv >= -0.01f && pv <= width + 0.01f, $"{shape}: a point lies outside the rectangle by ({pu}, {pv})");
            minU = MathF.Min(minU, pu); maxU = MathF.Max(maxU, pu);
            minV = MathF.Min(minV, pv); maxV = MathF.Max(maxV, pv);
        }
        // Sampled finely, the surface reaches within a small share of the rectangle's every side.
        float slack = 0.01f * MathF.Max(length, width) + 0.01f;
        // Tightness on all four sides: for a 200 pixel rectangle the slack is 2.01 pixels, room
        // for the gaps between samples.
        Assert.InRange(minU, -0.01f, slack);
        Assert.InRange(length - maxU, -0.01f, slack);
        Assert.InRange(minV, -0.01f, slack);
        Assert.InRange(width - maxV, -0.01f, slack);
    }

    [Fact]
    public void A_slanted_limb_gets_a_rectangle_along_it_not_a_box_around_it()
    {
        var projection = GlSpace.Perspective(50f, 0.5625f, 0.3f, 100f);
        // A long thin capsule lying at 45 degrees across the view.
        var local = Matrix4x4.CreateScale(0.3f, 3f, 0.3f) * Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 0f, -8f);
        var c = projection * Matrix4x4.Transpose(local);
        Assert.True(ImpostorBounds.Of(PrimitiveShape.Capsule, c, 0.3f, Half, 0f, out var q, out _));
        float area = Vector2.Distance(q.A * Half, q.B * Half) * Vector2.Distance(q.A * Half, q.D * Half);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in Surface(PrimitiveShape.Capsule))
        {
            var s = Pixel(c, p);
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        float box = (maxX - minX) * (maxY - minY);
        // A strip ten times as long as wide covers L * L / 10, while its upright box at 45 degrees
        // covers about L * L / 2, a ratio near 0.2. An upright rectangle would fail the 0.3 limit.
        Assert.True(area < box * 0.3f, $"rectangle {area} against the upright box {box}");
    }

    [Fact]
    public void A_shape_reaching_behind_the_near_plane_has_no_rectangle()
    {
        var projection = GlSpace.Perspective(50f, 0.5625f, 0.3f, 100f);
        // The sphere has radius 1 with its centre 0.5 ahead, so it reaches from behind the camera
        // to 1.5 in front, across the near plane at 0.3. Points behind the camera have no usable
        // projection.
        var local = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 0f, -0.5f);
        var c = projection * Matrix4x4.Transpose(local);
        foreach (var s in new[] { PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Cube })
            Assert.False(ImpostorBounds.Of(s, c, 0.3f, Half, 0f, out _, out _), s + " straddles the camera");
    }
}
