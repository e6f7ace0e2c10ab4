using System.Numerics;

namespace BeastsAndBows.Engine.Physics;

internal enum ShapeKind : byte { Round, Box }

/// <summary>
/// A collider resolved into world space. Spheres and capsules are both "round": a core segment
/// (a single point for a sphere) grown by a radius, so one set of tests serves both.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 P0, P1;
    public float Radius;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Extents;
    public Vector3 Min, Max;

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 LocalDirection(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public static WorldShape Round(Vector3 p0, Vector3 p1, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Round, P0 = p0, P1 = p1, Radius = radius, Center = (p0 + p1) * 0.5f };
        var r = new Vector3(radius);
        s.Min = Vector3.Min(p0, p1) - r;
        s.Max = Vector3.Max(p0, p1) + r;
        return s;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 extents)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Extents = Vector3.Abs(extents),
        };
        var e = s.Extents;
        var reach = Vector3.Abs(s.AxisX) * e.X + Vector3.Abs(s.AxisY) * e.Y + Vector3.Abs(s.AxisZ) * e.Z;
        s.Min = center - reach;
        s.Max = center + reach;
        return s;
    }
}

/// <summary>Closest points, overlaps with contact points, and ray hits for round shapes and oriented boxes.</summary>
internal static class Geometry
{
    const float Epsilon = 1e-7f;

    public static bool BoundsOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X &&
        a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y &&
        a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    // ---- closest points ----

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The closest pair of points of two segments.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { s = 0; t = 0; }
        else if (a <= Epsilon) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments: any s works; start from the first end.
                s = denom > Epsilon * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        var e = box.Extents;
        return box.ToWorld(Vector3.Clamp(l, -e, e));
    }

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ClosestOnBox(s, p);
        var q = ClosestOnSegment(p, s.P0, s.P1);
        var d = p - q;
        float len = d.Length();
        return len <= s.Radius ? p : q + d * (s.Radius / len);
    }

    /// <summary>The part of a segment inside a box, as fractions of the segment; false when it misses.</summary>
    public static bool ClipSegmentToBox(in WorldShape box, Vector3 a, Vector3 b, float tolerance, out float t0, out float t1)
    {
        var la = box.ToLocal(a);
        var d = box.LocalDirection(b - a);
        t0 = 0f;
        t1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            float e = box.Extents[i] + tolerance;
            float o = la[i], di = d[i];
            if (MathF.Abs(di) < Epsilon)
            {
                if (o < -e || o > e) return false;
                continue;
            }
            float inv = 1f / di;
            float ta = (-e - o) * inv, tb = (e - o) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return true;
    }

    // ---- overlaps; the normal points from b towards a, depth is the penetration along it ----

    /// <summary>Whether two shapes overlap, along which normal and how deep; the contact points too when a list is given.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b, List<Vector3>? points, out Vector3 normal, out float depth)
    {
        points?.Clear();
        if (a.Kind == ShapeKind.Round)
        {
            if (b.Kind == ShapeKind.Round) return RoundRound(a, b, points, out normal, out depth);
            return RoundBox(a, b, points, out normal, out depth);
        }
        if (b.Kind == ShapeKind.Box) return BoxBox(a, b, points, out normal, out depth);
        bool hit = RoundBox(b, a, points, out normal, out depth);
        normal = -normal;
        return hit;
    }

    static Vector3 SafeNormal(Vector3 v)
    {
        float len2 = v.LengthSquared();
        return len2 > 1e-12f ? v / MathF.Sqrt(len2) : Vector3.UnitY;
    }

    static bool RoundRound(in WorldShape a, in WorldShape b, List<Vector3>? points, out Vector3 normal, out float depth)
    {
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        var d = ca - cb;
        float reach = a.Radius + b.Radius;
        float dist2 = d.LengthSquared();
        normal = default;
        depth = 0;
        if (dist2 >= reach * reach) return false;
        float dist = MathF.Sqrt(dist2);
        // Coincident cores: fall back on the centres, then on up.
        normal = dist > 1e-6f ? d / dist : SafeNormal(a.Center - b.Center);
        depth = reach - dist;
        points?.Add(((ca - normal * a.Radius) + (cb + normal * b.Radius)) * 0.5f);
        return true;
    }

    /// <summary>A round shape against a box: exact closest distance while the core is outside, face of least penetration once inside.</summary>
    static bool RoundBox(in WorldShape round, in WorldShape box, List<Vector3>? points, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0;
        // The core's ends in the box's space serve both shortcuts below.
        var l0 = box.ToLocal(round.P0);
        var l1 = box.ToLocal(round.P1);
        if (BeyondAFace(l0, l1, box.Extents + new Vector3(round.Radius))) return false;
        Vector3 inside;
        bool isPoint = (round.P1 - round.P0).LengthSquared() < Epsilon;
        if (isPoint)
        {
            inside = round.P0;
            if (!Contains(box, inside, 1e-6f)) return RoundBoxOutside(round, box, round.P0, ClosestOnBox(box, round.P0), points, out normal, out depth);
        }
        else if (ClipSegmentToBox(box, round.P0, round.P1, 1e-6f, out float t0, out float t1))
        {
            inside = round.P0 + (round.P1 - round.P0) * ((t0 + t1) * 0.5f);
        }
        else
        {
            // Outside: the nearest pair is at an end of the core or between the core and a box edge.
            var bestS = round.P0;
            var bestQ = ClosestOnBox(box, round.P0);
            float best = (bestS - bestQ).LengthSquared();
            var q1 = ClosestOnBox(box, round.P1);
            float d1 = (round.P1 - q1).LengthSquared();
            if (d1 < best) { best = d1; bestS = round.P1; bestQ = q1; }
            var gaps = new EdgeGaps(box.Extents, l0, l1);
            for (int i = 0; i < 12; i++)
            {
                if (gaps.Farther(i, best)) continue;
                BoxEdge(box, i, out var ea, out var eb);
                ClosestSegmentSegment(round.P0, round.P1, ea, eb, out var s, out var q);
                float d = (s - q).LengthSquared();
                if (d < best) { best = d; bestS = s; bestQ = q; }
            }
            return RoundBoxOutside(round, box, bestS, bestQ, points, out normal, out depth);
        }

        var l = box.ToLocal(inside);
        var e = box.Extents;
        int axis = 0;
        float sign = 1f, least = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float up = e[i] - l[i], down = e[i] + l[i];
            if (up < least) { least = up; axis = i; sign = 1f; }
            if (down < least) { least = down; axis = i; sign = -1f; }
        }
        normal = box.Axis(axis) * sign;
        depth = least + round.Radius;
        var face = inside + normal * least;
        points?.Add((face + (inside - normal * round.Radius)) * 0.5f);
        return true;
    }

    // A core wholly farther than the radius beyond one face's plane cannot reach the box (ends given in
    // the box's space; reach is the extents grown by the radius).
    static bool BeyondAFace(Vector3 l0, Vector3 l1, Vector3 reach) =>
        (l0.X > reach.X && l1.X > reach.X) || (l0.X < -reach.X && l1.X < -reach.X)
        || (l0.Y > reach.Y && l1.Y > reach.Y) || (l0.Y < -reach.Y && l1.Y < -reach.Y)
        || (l0.Z > reach.Z && l1.Z > reach.Z) || (l0.Z < -reach.Z && l1.Z < -reach.Z);

    static bool RoundBoxOutside(in WorldShape round, in WorldShape box, Vector3 s, Vector3 q, List<Vector3>? points, out Vector3 normal, out float depth)
    {
        var d = s - q;
        float dist2 = d.LengthSquared();
        normal = default;
        depth = 0;
        if (dist2 >= round.Radius * round.Radius) return false;
        float dist = MathF.Sqrt(dist2);
        normal = dist > 1e-6f ? d / dist : SafeNormal(s - box.Center);
        depth = round.Radius - dist;
        points?.Add((q + (s - normal * round.Radius)) * 0.5f);
        return true;
    }

    static bool Contains(in WorldShape box, Vector3 p, float tolerance)
    {
        var l = Vector3.Abs(box.ToLocal(p));
        var e = box.Extents + new Vector3(tolerance);
        return l.X <= e.X && l.Y <= e.Y && l.Z <= e.Z;
    }

    /// <summary>
    /// Lower bounds of the squared distance from a core to each edge of a box, by the gaps between
    /// their bounds in the box's space. An edge is skipped only with a margin over the best distance
    /// found, so rounding cannot drop the edge the full search would pick.
    /// </summary>
    readonly struct EdgeGaps
    {
        // Per axis, squared: the gap from the core's span to the box's whole span, to its low face and to its high face.
        readonly Vector3 span, low, high;

        public EdgeGaps(Vector3 extents, Vector3 l0, Vector3 l1)
        {
            var min = Vector3.Min(l0, l1);
            var max = Vector3.Max(l0, l1);
            var s = Vector3.Max(Vector3.Zero, Vector3.Max(min - extents, -extents - max));
            var lo = Vector3.Max(Vector3.Zero, Vector3.Max(min + extents, -extents - max));
            var hi = Vector3.Max(Vector3.Zero, Vector3.Max(min - extents, extents - max));
            span = s * s;
            low = lo * lo;
            high = hi * hi;
        }

        /// <summary>Whether edge i (numbered as <see cref="BoxEdge"/> does) is surely farther than <paramref name="best"/>.</summary>
        public bool Farther(int index, float best)
        {
            bool j = (index & 1) != 0, k = (index & 2) != 0;
            float bound = (index >> 2) switch
            {
                0 => span.X + (j ? high.Y : low.Y) + (k ? high.Z : low.Z),
                1 => span.Y + (j ? high.Z : low.Z) + (k ? high.X : low.X),
                _ => span.Z + (j ? high.X : low.X) + (k ? high.Y : low.Y),
            };
            return bound > best * 1.001f + 1e-9f;
        }
    }

    /// <summary>Edge i of a box: four edges along each axis.</summary>
    static void BoxEdge(in WorldShape box, int index, out Vector3 a, out Vector3 b)
    {
        int axis = index >> 2;
        int j = (axis + 1) % 3, k = (axis + 2) % 3;
        float sj = (index & 1) == 0 ? -1f : 1f;
        float sk = (index & 2) == 0 ? -1f : 1f;
        var e = box.Extents;
        var basePoint = box.Center + box.Axis(j) * (sj * e[j]) + box.Axis(k) * (sk * e[k]);
        var along = box.Axis(axis) * e[axis];
        a = basePoint - along;
        b = basePoint + along;
    }

    /// <summary>
    /// Separating axes for the overlap; the contact points are the corners of the overlapping volume
    /// (each box's edges clipped by the other box).
    /// </summary>
    static bool BoxBox(in WorldShape a, in WorldShape b, List<Vector3>? points, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.PositiveInfinity;
        var t = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (!TestAxis(a, b, a.Axis(i), t, false, ref normal, ref depth)) return false;
            if (!TestAxis(a, b, b.Axis(i), t, false, ref normal, ref depth)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len2 = axis.LengthSquared();
                if (len2 < 1e-8f) continue; // parallel edges: the face axes already cover them
                if (!TestAxis(a, b, axis / MathF.Sqrt(len2), t, true, ref normal, ref depth)) return false;
            }

        // The clipping below is most of the cost, and only a reader of the points needs it.
        if (points == null) return true;
        float size = MathF.Max(MathF.Max(a.Extents.X, a.Extents.Y), MathF.Max(a.Extents.Z, MathF.Max(b.Extents.X, MathF.Max(b.Extents.Y, b.Extents.Z))));
        float tolerance = 1e-5f * (1f + size);
        ClipEdges(a, b, points, tolerance);
        ClipEdges(b, a, points, tolerance);
        if (points.Count == 0) points.Add((a.Center + b.Center) * 0.5f);
        return true;
    }

    static bool TestAxis(in WorldShape a, in WorldShape b, Vector3 axis, Vector3 t, bool isEdge, ref Vector3 normal, ref float depth)
    {
        float ra = Reach(a, axis), rb = Reach(b, axis);
        float dist = Vector3.Dot(t, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap <= 0) return false;
        // A slight preference for face axes keeps the normal steady when an edge axis ties.
        float ranked = isEdge ? overlap * 1.05f + 1e-5f : overlap;
        if (ranked < depth)
        {
            depth = overlap;
            normal = dist > 0 ? -axis : axis;
        }
        return true;
    }

    static float Reach(in WorldShape box, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.Extents.X +
        MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.Extents.Y +
        MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.Extents.Z;

    const int MaxContactPoints = 16;

    static void ClipEdges(in WorldShape edges, in WorldShape box, List<Vector3> points, float tolerance)
    {
        for (int i = 0; i < 12; i++)
        {
            BoxEdge(edges, i, out var ea, out var eb);
            if (!ClipSegmentToBox(box, ea, eb, tolerance, out float t0, out float t1)) continue;
            var d = eb - ea;
            AddPoint(points, ea + d * t0, tolerance);
            AddPoint(points, ea + d * t1, tolerance);
        }
    }

    static void AddPoint(List<Vector3> points, Vector3 p, float tolerance)
    {
        if (points.Count >= MaxContactPoints) return;
        float tol2 = tolerance * tolerance * 100f;
        for (int i = 0; i < points.Count; i++)
            if ((points[i] - p).LengthSquared() <= tol2) return;
        points.Add(p);
    }

    // ---- rays; the direction is a unit vector; a ray that starts inside a shape does not hit it ----

    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal) =>
        s.Kind == ShapeKind.Box ? RayBox(s, origin, dir, out distance, out normal) : RayRound(s, origin, dir, out distance, out normal);

    static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var o = box.ToLocal(origin);
        var d = box.LocalDirection(dir);
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int entryAxis = -1;
        float entrySign = 0;
        for (int i = 0; i < 3; i++)
        {
            float e = box.Extents[i], oi = o[i], di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -e || oi > e) return false;
                continue;
            }
            float t1 = (-e - oi) / di, t2 = (e - oi) / di;
            // Entering through the face that the ray's direction points against.
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tNear) { tNear = t1; entryAxis = i; entrySign = sign; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        if (entryAxis < 0 || tNear < 0) return false; // starts inside, or the box is behind
        distance = tNear;
        normal = box.Axis(entryAxis) * entrySign;
        return true;
    }

    static bool RayRound(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        float r = s.Radius;
        if ((origin - ClosestOnSegment(origin, s.P0, s.P1)).LengthSquared() < r * r) return false;

        float best = float.PositiveInfinity;
        if (RaySphere(s.P0, r, origin, dir, out float t) && t < best) best = t;
        var axis = s.P1 - s.P0;
        float length = axis.Length();
        if (length > 1e-6f)
        {
            if (RaySphere(s.P1, r, origin, dir, out t) && t < best) best = t;
            // The side of the cylinder: solve in the plane across the core.
            var u = axis / length;
            var m = origin - s.P0;
            var mo = m - u * Vector3.Dot(m, u);
            var vo = dir - u * Vector3.Dot(dir, u);
            float qa = vo.LengthSquared();
            if (qa > 1e-12f)
            {
                float qb = 2f * Vector3.Dot(mo, vo);
                float qc = mo.LengthSquared() - r * r;
                float disc = qb * qb - 4f * qa * qc;
                if (disc >= 0)
                {
                    t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    if (t >= 0)
                    {
                        float along = Vector3.Dot(origin + dir * t - s.P0, u);
                        if (along >= 0 && along <= length && t < best) best = t;
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        var hit = origin + dir * best;
        normal = SafeNormal(hit - ClosestOnSegment(hit, s.P0, s.P1));
        return true;
    }

    static bool RaySphere(Vector3 center, float r, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0;
        var m = origin - center;
        float b = Vector3.Dot(m, dir);
        float c = m.LengthSquared() - r * r;
        if (c > 0 && b > 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }
}
