using System.Numerics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Engine.Physics;

/// <summary>
/// A 2D collider on an interface object: its shape is in the object's own units around the pivot, so it
/// moves, turns and scales with the object and its parents. Overlaps are found each frame after tweens;
/// a trigger reports each new overlap once to the behaviours of both objects.
/// </summary>
public abstract class Collider2D : Behaviour
{
    static int nextId;

    internal int Id { get; } = Interlocked.Increment(ref nextId);

    public bool IsTrigger { get; set; }
    /// <summary>The shape's centre relative to the pivot, in the object's units, y up.</summary>
    public Vector2 Offset { get; set; }

    protected override void OnEnable() => World.Ui.AddCollider(this);
    protected override void OnDisable() => World.Ui.RemoveCollider(this);

    /// <summary>The shape in screen pixels; false when the object has no rect or no canvas, or collapsed to nothing.</summary>
    internal bool TryGetShape(out Shape2D shape)
    {
        shape = default;
        var rect = GetComponent<RectTransform>();
        var canvas = rect?.RootCanvas;
        if (rect == null || canvas == null) return false;
        var toScreen = rect.ComputeFrame().ToCanvas * Matrix3x2.CreateScale(canvas.ScaleFactor);
        return BuildShape(toScreen, out shape);
    }

    internal abstract bool BuildShape(in Matrix3x2 toScreen, out Shape2D shape);

    /// <summary>Whether this collider overlaps another now.</summary>
    public bool IsTouching(Collider2D other) =>
        TryGetShape(out var a) && other.TryGetShape(out var b) && Shape2D.Overlap(a, b);

    /// <summary>Whether a screen point is inside the shape.</summary>
    public bool OverlapPoint(Vector2 screenPoint) =>
        TryGetShape(out var a) && Shape2D.Overlap(a, Shape2D.Circle(screenPoint, 0f));
}

/// <summary>A box, turned with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = new(100f, 100f);

    internal override bool BuildShape(in Matrix3x2 toScreen, out Shape2D shape)
    {
        var center = Vector2.Transform(Offset, toScreen);
        var hx = Vector2.TransformNormal(new Vector2(Size.X * 0.5f, 0), toScreen);
        var hy = Vector2.TransformNormal(new Vector2(0, Size.Y * 0.5f), toScreen);
        shape = Shape2D.Box(center, hx, hy);
        return MathF.Abs(Cross(hx, hy)) > 1e-6f;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}

/// <summary>A circle; uneven scale takes the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 50f;

    internal override bool BuildShape(in Matrix3x2 toScreen, out Shape2D shape)
    {
        var center = Vector2.Transform(Offset, toScreen);
        float k = MathF.Max(Vector2.TransformNormal(Vector2.UnitX, toScreen).Length(), Vector2.TransformNormal(Vector2.UnitY, toScreen).Length());
        shape = Shape2D.Circle(center, Radius * k);
        return Radius * k > 1e-6f;
    }
}

/// <summary>A box as centre and two half-extent vectors (a parallelogram under uneven scale), or a circle.</summary>
internal readonly struct Shape2D
{
    readonly bool isCircle;
    readonly Vector2 center, halfX, halfY;
    readonly float radius;

    Shape2D(bool isCircle, Vector2 center, Vector2 halfX, Vector2 halfY, float radius)
    { this.isCircle = isCircle; this.center = center; this.halfX = halfX; this.halfY = halfY; this.radius = radius; }

    public static Shape2D Box(Vector2 center, Vector2 halfX, Vector2 halfY) => new(false, center, halfX, halfY, 0);
    public static Shape2D Circle(Vector2 center, float radius) => new(true, center, default, default, radius);

    public static bool Overlap(in Shape2D a, in Shape2D b)
    {
        if (a.isCircle && b.isCircle)
        {
            float r = a.radius + b.radius;
            return Vector2.DistanceSquared(a.center, b.center) <= r * r;
        }
        if (a.isCircle) return CircleBox(a, b);
        if (b.isCircle) return CircleBox(b, a);
        return BoxBox(a, b);
    }

    // Separating axes: the edge normals of both boxes.
    static bool BoxBox(in Shape2D a, in Shape2D b) =>
        !Separates(Perp(a.halfX), a, b) && !Separates(Perp(a.halfY), a, b) &&
        !Separates(Perp(b.halfX), a, b) && !Separates(Perp(b.halfY), a, b);

    // Edge normals of the box, and the line from the circle's centre to the box's nearest corner.
    static bool CircleBox(in Shape2D circle, in Shape2D box)
    {
        if (Separates(Perp(box.halfX), circle, box) || Separates(Perp(box.halfY), circle, box)) return false;
        var nearest = box.center;
        float best = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var corner = box.center + ((i & 1) == 0 ? box.halfX : -box.halfX) + ((i & 2) == 0 ? box.halfY : -box.halfY);
            float d = Vector2.DistanceSquared(corner, circle.center);
            if (d < best) { best = d; nearest = corner; }
        }
        return !Separates(nearest - circle.center, circle, box);
    }

    static bool Separates(Vector2 axis, in Shape2D a, in Shape2D b)
    {
        float len = axis.Length();
        if (len < 1e-9f) return false;
        axis /= len;
        float distance = MathF.Abs(Vector2.Dot(a.center - b.center, axis));
        return distance > a.Extent(axis) + b.Extent(axis);
    }

    float Extent(Vector2 unitAxis) => isCircle ? radius : MathF.Abs(Vector2.Dot(halfX, unitAxis)) + MathF.Abs(Vector2.Dot(halfY, unitAxis));

    static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);
}

/// <summary>Tracks which pairs overlap, so a trigger reports an entry once and again only after leaving.</summary>
internal sealed class Triggers2D
{
    readonly List<Collider2D> colliders = new();
    readonly List<Collider2D> live = new();
    readonly List<Shape2D> shapes = new();
    readonly List<(Collider2D A, Collider2D B)> begins = new();
    HashSet<long> previous = new();
    HashSet<long> current = new();

    public void Add(Collider2D c) { if (!colliders.Contains(c)) colliders.Add(c); }
    public void Remove(Collider2D c) => colliders.Remove(c);

    public void Step(World world)
    {
        live.Clear();
        shapes.Clear();
        bool anyTrigger = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || !c.TryGetShape(out var s)) continue;
            live.Add(c);
            shapes.Add(s);
            anyTrigger |= c.IsTrigger;
        }
        current.Clear();
        begins.Clear();
        if (anyTrigger)
        {
            for (int i = 0; i < live.Count; i++)
                for (int j = i + 1; j < live.Count; j++)
                {
                    var a = live[i];
                    var b = live[j];
                    if (!a.IsTrigger && !b.IsTrigger) continue;
                    if (a.GameObject == b.GameObject) continue;
                    if (!Shape2D.Overlap(shapes[i], shapes[j])) continue;
                    long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
                    current.Add(key);
                    if (!previous.Contains(key)) begins.Add((a, b));
                }
        }
        (previous, current) = (current, previous);
        // Called after the sweep, so callbacks that move or remove colliders do not disturb it.
        for (int i = 0; i < begins.Count; i++)
        {
            var (a, b) = begins[i];
            if (a.IsActiveAndEnabled && b.IsActiveAndEnabled) Notify(world, a, b);
            if (a.IsActiveAndEnabled && b.IsActiveAndEnabled) Notify(world, b, a);
        }
        begins.Clear();
    }

    /// <summary>Every behaviour of the object hears it, enabled or not, as contact callbacks usually go.</summary>
    static void Notify(World world, Collider2D self, Collider2D other)
    {
        var comps = self.GameObject.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            try { b.OnTriggerBegin2D(other); }
            catch (Exception e) { world.ReportException(e); }
        }
    }
}
