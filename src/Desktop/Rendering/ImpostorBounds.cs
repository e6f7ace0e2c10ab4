using System.Numerics;
using BeastsAndBows.Engine.Rendering;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>Four corners in normalised device coordinates, in order round a rectangle on the screen.</summary>
public struct ScreenQuad
{
    public Vector2 A, B, C, D;
}

/// <summary>
/// Where a unit primitive lands on the screen: a rectangle that holds its whole projection, turned
/// along the shape's length so that a slanted limb does not get a box many times its size. Round
/// shapes are bounded exactly through their parts' dual quadrics (a sphere, a flat disc, a point),
/// the cube by its corners.
/// </summary>
public static class ImpostorBounds
{
    /// <summary>
    /// The rectangle of a shape under <paramref name="clipFromLocal"/> (a column-vector matrix from the
    /// shape's own space, GL-handed, to clip space), with <paramref name="halfSize"/> the viewport's half
    /// size in pixels, grown by <paramref name="margin"/> pixels on every side. False when some of the
    /// shape is nearer the camera than <paramref name="minDepth"/> (or behind it), where no rectangle
    /// on the screen can hold it. <paramref name="nearest"/> is its least clip w.
    /// </summary>
    public static bool Of(PrimitiveShape shape, in Matrix4x4 clipFromLocal, float minDepth, Vector2 halfSize, float margin,
        out ScreenQuad quad, out float nearest)
    {
        quad = default;
        nearest = 0f;
        // The direction along the shape on the screen, in pixels; across is square to it.
        if (!AxisOnScreen(clipFromLocal, LongAxis(shape, clipFromLocal), halfSize, out var u)) return false;
        var v = new Vector2(-u.Y, u.X);

        var b = new Extent(u, v, halfSize);
        bool inFront = shape switch
        {
            PrimitiveShape.Sphere => b.Ellipsoid(clipFromLocal, Vector3.Zero, new Vector3(0.5f), minDepth),
            PrimitiveShape.Capsule =>
                b.Ellipsoid(clipFromLocal, new Vector3(0f, 0.5f - PrimitiveGeometry.CapsuleRadius, 0f), new Vector3(PrimitiveGeometry.CapsuleRadius), minDepth)
                && b.Ellipsoid(clipFromLocal, new Vector3(0f, PrimitiveGeometry.CapsuleRadius - 0.5f, 0f), new Vector3(PrimitiveGeometry.CapsuleRadius), minDepth),
            PrimitiveShape.Cylinder =>
                b.Ellipsoid(clipFromLocal, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0f, 0.5f), minDepth)
                && b.Ellipsoid(clipFromLocal, new Vector3(0f, -0.5f, 0f), new Vector3(0.5f, 0f, 0.5f), minDepth),
            PrimitiveShape.Cone =>
                b.Ellipsoid(clipFromLocal, new Vector3(0f, -0.5f, 0f), new Vector3(0.5f, 0f, 0.5f), minDepth)
                && b.Point(clipFromLocal, new Vector3(0f, 0.5f, 0f), minDepth),
            _ => Corners(ref b, clipFromLocal, minDepth),
        };
        if (!inFront) return false;
        nearest = b.NearestW;
        float u0 = b.MinU - margin, u1 = b.MaxU + margin, v0 = b.MinV - margin, v1 = b.MaxV + margin;
        Vector2 Ndc(float a, float c) => (u * a + v * c) / halfSize;
        quad = new ScreenQuad { A = Ndc(u0, v0), B = Ndc(u1, v0), C = Ndc(u1, v1), D = Ndc(u0, v1) };
        return true;
    }

    /// <summary>The shape's own axis the rectangle should follow: the length of a round part, a box's longest side.</summary>
    static Vector3 LongAxis(PrimitiveShape shape, in Matrix4x4 c)
    {
        if (shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone) return Vector3.UnitY;
        // Columns of the clip matrix are the images of the axes; the longest on screen leads.
        float x = Spread(c.M11, c.M21, c.M41), y = Spread(c.M12, c.M22, c.M42), z = Spread(c.M13, c.M23, c.M43);
        return x >= y && x >= z ? Vector3.UnitX : y >= z ? Vector3.UnitY : Vector3.UnitZ;
    }

    static float Spread(float x, float y, float w) => x * x + y * y + w * w;

    /// <summary>The direction in pixels in which a local axis through the middle runs on the screen; false behind the camera.</summary>
    static bool AxisOnScreen(in Matrix4x4 c, Vector3 axis, Vector2 halfSize, out Vector2 direction)
    {
        var p = Pixel(c, axis * 0.5f, halfSize, out float w0);
        var q = Pixel(c, -axis * 0.5f, halfSize, out float w1);
        var d = p - q;
        // Seen end on, any direction will do.
        direction = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitX;
        return w0 > 0f && w1 > 0f;
    }

    static Vector2 Pixel(in Matrix4x4 c, Vector3 p, Vector2 halfSize, out float w)
    {
        float x = c.M11 * p.X + c.M12 * p.Y + c.M13 * p.Z + c.M14;
        float y = c.M21 * p.X + c.M22 * p.Y + c.M23 * p.Z + c.M24;
        w = c.M41 * p.X + c.M42 * p.Y + c.M43 * p.Z + c.M44;
        return w > 0f ? new Vector2(x / w, y / w) * halfSize : Vector2.Zero;
    }

    static bool Corners(ref Extent b, in Matrix4x4 c, float minDepth)
    {
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            if (!b.Point(c, p, minDepth)) return false;
        }
        return true;
    }

    /// <summary>How far a shape reaches along two screen directions (pixels), gathered part by part.</summary>
    struct Extent
    {
        public float MinU, MaxU, MinV, MaxV, NearestW;
        readonly Vector2 u, v, half;
        bool any;

        public Extent(Vector2 u, Vector2 v, Vector2 half)
        {
            this = default;
            this.u = u;
            this.v = v;
            this.half = half;
        }

        void Include(float u0, float u1, float v0, float v1, float w)
        {
            if (!any) { MinU = u0; MaxU = u1; MinV = v0; MaxV = v1; NearestW = w; any = true; return; }
            MinU = MathF.Min(MinU, u0); MaxU = MathF.Max(MaxU, u1);
            MinV = MathF.Min(MinV, v0); MaxV = MathF.Max(MaxV, v1);
            NearestW = MathF.Min(NearestW, w);
        }

        public bool Point(in Matrix4x4 c, Vector3 p, float minDepth)
        {
            var pixel = Pixel(c, p, half, out float w);
            if (w < minDepth) return false;
            float a = Vector2.Dot(pixel, u), b = Vector2.Dot(pixel, v);
            Include(a, a, b, b, w);
            return true;
        }

        /// <summary>
        /// An axis-aligned ellipsoid (a radius may be 0, for a disc). Its dual quadric, carried to clip
        /// space, touches the line d·pixel = k exactly where k solves Q(d,d) − 2k·Q(d,w) + k²·Q(w,w) = 0,
        /// with the clip rows combined as d says.
        /// </summary>
        public bool Ellipsoid(in Matrix4x4 c, Vector3 centre, Vector3 radii, float minDepth)
        {
            // Rows x, y and w of the clip matrix, with the centre folded into the last column.
            var x = new Vector4(c.M11, c.M12, c.M13, c.M11 * centre.X + c.M12 * centre.Y + c.M13 * centre.Z + c.M14) * half.X;
            var y = new Vector4(c.M21, c.M22, c.M23, c.M21 * centre.X + c.M22 * centre.Y + c.M23 * centre.Z + c.M24) * half.Y;
            var w = new Vector4(c.M41, c.M42, c.M43, c.M41 * centre.X + c.M42 * centre.Y + c.M43 * centre.Z + c.M44);
            var r2 = radii * radii;
            // The nearest the ellipsoid comes to the camera, in w.
            float nearestW = w.W - MathF.Sqrt(w.X * w.X * r2.X + w.Y * w.Y * r2.Y + w.Z * w.Z * r2.Z);
            if (nearestW < minDepth) return false;
            var (u0, u1) = Reach(x * u.X + y * u.Y, w, r2);
            var (v0, v1) = Reach(x * v.X + y * v.Y, w, r2);
            Include(u0, u1, v0, v1, nearestW);
            return true;
        }

        static (float, float) Reach(Vector4 d, Vector4 w, Vector3 r2)
        {
            float qww = Dual(w, w, r2), qdw = Dual(d, w, r2), qdd = Dual(d, d, r2);
            float root = MathF.Sqrt(MathF.Max(0f, qdw * qdw - qdd * qww));
            // qww < 0 for an ellipsoid wholly in front, which turns the order of the two roots.
            return ((qdw + root) / qww, (qdw - root) / qww);
        }

        static float Dual(Vector4 a, Vector4 b, Vector3 r2) => a.X * b.X * r2.X + a.Y * b.Y * r2.Y + a.Z * b.Z * r2.Z - a.W * b.W;
    }
}
