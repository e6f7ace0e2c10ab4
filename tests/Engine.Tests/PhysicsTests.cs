/*
 * Checks the physics world's contact callbacks, ray casts, overlap queries, presses and layers
 * against hand-computed geometry. A typical test builds a World, places objects with Make,
 * attaches a recording behaviour such as ContactLog, advances time with Frames and compares what
 * was recorded. The recorders only store what the callbacks deliver; ContactLog can also run a
 * hook inside a callback, which lets a test move, disable or destroy objects in the middle of a
 * step. Two non-public entry points of PhysicsWorld, Step and PressAt, are reached through
 * reflection by name, so renaming them breaks these tests at run time, not at compile time. Worlds
 * are not shared between tests, but layer names are registered statically, so the tests that
 * define layers use their own indices and names.
 */
using System.Numerics;
using System.Reflection;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tests;

/// <summary>Writes down every contact callback, and notes any that reaches it while it should not.</summary>
public sealed class ContactLog : Behaviour
{
    /// <summary>
    /// One entry per callback in the order of arrival, as the kind, a space and the other object's
    /// name. Count, Summary and AssertWellFormed all rely on this format.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// Runs at the end of Note, once the event is stored. A hook may therefore destroy or disable
    /// objects without losing the entry, and a count it reads includes the current event.
    /// </summary>
    public Action<string, Contact>? OnEvent;
    /// <summary>
    /// Callbacks that arrived while this behaviour was disabled, inactive or destroyed. The tests
    /// expect it to stay at zero.
    /// </summary>
    public int CallsWhileOff;
    /// <summary>
    /// The Last fields hold the details of the latest callback of whatever kind, so an end
    /// overwrites what a begin or stay left. They keep their defaults until a first callback comes.
    /// </summary>
    public Vector3 LastNormal, LastPoint;
    public int LastPointCount;
    public Collider? LastCollider, LastThisCollider;
    public Rigidbody? LastBody;
    public float LastDepth;

    protected override void OnContactBegin(Contact contact) => Note("begin", contact);
    protected override void OnContactStay(Contact contact) => Note("stay", contact);
    protected override void OnContactEnd(Contact contact) => Note("end", contact);

    void Note(string kind, Contact c)
    {
        // Tested before the hook is invoked, because the hook itself may switch this object off.
        if (!IsActiveAndEnabled || IsDestroyed || GameObject.IsDestroyed) CallsWhileOff++;
        Events.Add(kind + " " + c.GameObject.Name);
        LastNormal = c.Normal;
        LastPoint = c.Point;
        LastPointCount = c.ContactCount;
        LastCollider = c.Collider;
        LastThisCollider = c.ThisCollider;
        LastBody = c.Body;
        LastDepth = c.Depth;
        OnEvent?.Invoke(kind, c);
    }

    /// <summary>The events with runs of "stay" folded into one, e.g. "begin b, stay b, end b".</summary>
    public string Summary
    {
        get
        {
            // Folds only a stay equal to the entry just before it. Two stays for different objects
            // that alternate are kept apart, and a repeated begin or end remains visible as an
            // error.
            var folded = new List<string>();
            foreach (var e in Events)
                if (folded.Count == 0 || folded[^1] != e || !e.StartsWith("stay")) folded.Add(e);
            return string.Join(", ", folded);
        }
    }

    /// <summary>
    /// The added space makes the whole kind match, not merely its first letters.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + " "));
}

/// <summary>Counts contact callbacks without allocating.</summary>
public sealed class ContactCounter : Behaviour
{
    public int Begins, Stays, Ends;
    protected override void OnContactBegin(Contact contact) => Begins++;
    protected override void OnContactStay(Contact contact) => Stays++;
    protected override void OnContactEnd(Contact contact) => Ends++;
}

/// <summary>Hears contacts through a callback its base class overrides.</summary>
public class BeginCounter : Behaviour
{
    public int Begins;
    protected override void OnContactBegin(Contact contact) => Begins++;
}

/// <summary>
/// Declares no callback of its own, so it hears contacts only if the engine also finds overrides in
/// base classes and does not look just at the methods a type declares itself.
/// </summary>
public sealed class InheritedBeginCounter : BeginCounter { }

public sealed class PressLog : Behaviour
{
    public int Presses;
    protected override void OnPress() => Presses++;
}

public class PhysicsTests
{
    /// <summary>
    /// Shorter than a physics step. As the exact summaries below expect, two frames from a fresh
    /// world bring one physics step (a begin) and three bring a second (a stay).
    /// </summary>
    const float Frame = 1 / 60f;

    static void Frames(World world, int count)
    {
        for (int i = 0; i < count; i++) world.Step(Frame);
    }

    /// <summary>
    /// Creates an object with one collider and, on request, a body. The position is a world
    /// position even under a parent, since it is set through Position after parenting. The default
    /// box is one unit wide and the default sphere has radius 0.5, which the distances in the tests
    /// build on.
    /// </summary>
    static GameObject Make(World world, string name, Vector3 position, string shape = "box", bool body = false, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.Position = position;
        AddShape(go, shape);
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>
    /// Both capsules have a total height of 2 with the round caps included, so the core segment
    /// reaches 0.75 from the centre and the surface reaches 1. Direction picks the axis: 0 for X, 1
    /// for Y. An unknown name throws, so a typo in test data cannot pass unnoticed.
    /// </summary>
    static Collider AddShape(GameObject go, string shape) => shape switch
    {
        "box" => go.AddComponent<BoxCollider>(),
        "sphere" => go.AddComponent<SphereCollider>(),
        "capsuleY" => go.AddComponent(new CapsuleCollider { Radius = 0.25f, Height = 2f, Direction = 1 }),
        "capsuleX" => go.AddComponent(new CapsuleCollider { Radius = 0.25f, Height = 2f, Direction = 0 }),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Measures the distance between the two points, not a difference per component, so the
    /// tolerance is a radius around the expected point.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Begin, then any stays, then end; repeated. Anything else is a broken sequence.</summary>
    static void AssertWellFormed(ContactLog log)
    {
        // Names of the objects currently in contact. Add and Remove return false on a second begin
        // or a stray end, which fails the assert. Objects must have distinct names, and a contact
        // still open at the end of the log is accepted.
        var open = new HashSet<string>();
        foreach (var e in log.Events)
        {
            // Splits at the first space only, so that a name containing spaces stays whole.
            var parts = e.Split(' ', 2);
            switch (parts[0])
            {
                case "begin": Assert.True(open.Add(parts[1]), "begin twice: " + log.Summary); break;
                case "stay": Assert.True(open.Contains(parts[1]), "stay without begin: " + log.Summary); break;
                case "end": Assert.True(open.Remove(parts[1]), "end without begin: " + log.Summary); break;
            }
        }
    }

    // ---- contacts ----

    [Fact]
    public void A_body_moved_through_a_wall_begins_lasts_and_ends_while_it_overlaps()
    {
        var world = new World();
        var wall = Make(world, "wall", Vector3.Zero);
        var wallLog = wall.AddComponent<ContactLog>();
        // Only the mover has a body; one body in a pair is enough for both sides to be told.
        var mover = Make(world, "mover", new Vector3(-2, 0, 0), body: true);
        var log = mover.AddComponent<ContactLog>();
        float beginX = float.NaN, endX = float.NaN;
        log.OnEvent = (kind, _) =>
        {
            if (kind == "begin") beginX = mover.Transform.Position.X;
            if (kind == "end") endX = mover.Transform.Position.X;
        };

        // Moves from -2 to 2 in steps of 0.05 with one frame at each place. About 39 of these
        // places overlap the wall, and since not each frame brings a physics step, the test asks
        // for no more than 20 stays.
        for (int i = 0; i <= 80; i++)
        {
            mover.Transform.Position = new Vector3(-2 + i * 0.05f, 0, 0);
            world.Step(Frame);
        }

        Assert.Equal("begin wall, stay wall, end wall", log.Summary);
        Assert.Equal("begin mover, stay mover, end mover", wallLog.Summary);
        Assert.True(log.Count("stay") >= 20, log.Events.Count + " events");
        // Both unit boxes overlap while |x| < 1; physics may lag a frame behind the move.
        Assert.InRange(beginX, -0.999f, -0.85f);
        Assert.InRange(endX, 1f, 1.15f);
        Assert.Equal(0, log.CallsWhileOff);
    }

    /// <summary>The distance from a segment to a box of the given half sizes at the origin, unrotated: by a search along the segment (the distance is convex along it).</summary>
    static float SegmentBoxDistance(Vector3 a, Vector3 b, Vector3 half)
    {
        float At(float t)
        {
            // Clamping a point to the box gives the box's nearest point, so the distance is zero
            // for a point inside.
            var p = a + (b - a) * t;
            return (p - Vector3.Clamp(p, -half, half)).Length();
        }
        // Ternary search: each pass compares two inner points and drops a third of the interval.
        // On a tie either side may go, because for a convex function a minimum lies between the
        // two points or on the flat stretch they share. Two hundred passes go far beyond float
        // precision.
        float lo = 0, hi = 1;
        for (int i = 0; i < 200; i++)
        {
            float m1 = lo + (hi - lo) / 3, m2 = hi - (hi - lo) / 3;
            if (At(m1) < At(m2)) hi = m2; else lo = m1;
        }
        // The ends are tried as well, because the search closes in on an end without having to
        // land on it exactly.
        return MathF.Min(At((lo + hi) / 2), MathF.Min(At(0), At(1)));
    }

    /// <summary>
    /// Six capsules at 0.05 spacing span 0.25 in all, less than the 0.5 at which two of them part,
    /// so each one overlaps all the others.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void In_a_crowd_every_overlapping_pair_touches_whatever_order_the_colliders_were_made_in(int count)
    {
        var world = new World();
        // Made right to left: the first collider along the sweep has the highest id of the crowd.
        var logs = new List<ContactLog>();
        for (int i = 0; i < count; i++)
            logs.Add(Make(world, "u" + i, new Vector3((count - 1 - i) * 0.05f, 0, 0), "capsuleY", body: true).AddComponent<ContactLog>());
        Frames(world, 3);
        for (int i = 0; i < count; i++)
        {
            // Strips the six characters of the word begin and its space, leaving the names this
            // capsule touched.
            var touched = logs[i].Events.Where(e => e.StartsWith("begin ")).Select(e => e[6..]).ToHashSet();
            var expected = Enumerable.Range(0, count).Where(j => j != i).Select(j => "u" + j).ToHashSet();
            // Set equality fails on a missing partner as well as on an extra one, while the order
            // of the callbacks does not matter.
            Assert.True(expected.SetEquals(touched), $"u{i} touched {string.Join(" ", touched.Order())}");
        }
    }

    [Fact]
    public void A_capsule_touches_a_box_exactly_when_its_core_comes_within_its_radius()
    {
        // Shortcuts skip the box's faces and edges that cannot be nearest; the answer must stay that of the whole search.
        var world = new World();
        var ground = world.CreateObject("ground");
        // The ground has no body; the unit brings the one that the pair needs.
        ground.AddComponent(new BoxCollider { Size = new Vector3(8, 1, 3) });
        var unit = world.CreateObject("unit");
        var capsule = unit.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 2f });
        unit.AddComponent<Rigidbody>();
        var counter = unit.AddComponent<ContactCounter>();
        // A fixed seed repeats the same 1500 placements, so a failure can be reproduced.
        var random = new Random(7);
        // Half of the box's size above; the two must be changed together.
        var half = new Vector3(4, 0.5f, 1.5f);
        int touching = 0, apart = 0;
        for (int n = 0; n < 1500; n++)
        {
            // The ranges reach past the box on all three axes, so the samples include faces,
            // edges, corners and clear misses.
            unit.Transform.Position = new Vector3(random.NextSingle() * 11 - 5.5f, random.NextSingle() * 4 - 2f, random.NextSingle() * 6 - 3f);
            unit.Transform.Rotation = Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            // From the centre to one end of the capsule's core: half the height of 2 less the
            // radius, here 0.6, along the turned Y axis.
            var axis = Vector3.Transform(Vector3.UnitY, unit.Transform.Rotation) * (1f - capsule.Radius);
            var centre = unit.Transform.Position;
            float distance = SegmentBoxDistance(centre - axis, centre + axis, half);
            if (MathF.Abs(distance - capsule.Radius) < 1e-3f) continue;   // too close to call

            // A begin and a stay both count as touching, because the capsule may still be in
            // contact from the previous placement. An end is not counted.
            int before = counter.Begins + counter.Stays;
            world.Step(Core.GameClock.FixedDeltaTime);   // one fixed step
            bool touched = counter.Begins + counter.Stays > before;
            // The comparison with the radius binds tighter than the equality, so this reads as
            // touched being equal to whether the distance is below the radius.
            Assert.True(touched == distance < capsule.Radius, $"at {centre}, core {distance:0.0000} from the box: touched {touched}");
            if (touched) touching++; else apart++;
        }
        // Makes sure that the random placements produced plenty of both outcomes; otherwise the
        // comparison above could pass while checking only one side.
        Assert.True(touching > 100 && apart > 100, $"{touching} touching, {apart} apart");
    }

    [Fact]
    public void Contacts_follow_every_change_that_shapes_a_collider_while_still_ones_keep_their_answer()
    {
        // Shapes and the answers of pairs are kept between steps; each of these changes must show.
        var world = new World();
        Make(world, "wall", Vector3.Zero);
        // The collider, body and log sit on a child, so that changes to the parent's transform can
        // be tested apart from changes to the collider.
        var rig = world.CreateObject("rig");
        var holder = world.CreateObject("holder", rig.Transform);
        holder.AddComponent<Rigidbody>();
        var log = holder.AddComponent<ContactLog>();
        var box = holder.AddComponent<BoxCollider>();
        holder.Transform.LocalPosition = new Vector3(3, 0, 0);
        // Steps physics once and reads the latest event ever logged. That works because a lasting
        // contact adds a stay in each step, while a contact that stops leaves an end as the last
        // entry.
        bool Touching()
        {
            world.Step(Core.GameClock.FixedDeltaTime);
            return log.Events.Count > 0 && !log.Events[^1].StartsWith("end");
        }

        Assert.False(Touching());
        // Centred at x 3 with a width of 7, the box now spans -0.5 to 6.5 and overlaps the wall,
        // which ends at 0.5.
        box.Size = new Vector3(7, 1, 1);                 // reaches the wall
        Assert.True(Touching());
        Assert.True(Touching());                         // still: the kept answer
        rig.Transform.Position = new Vector3(0, 5, 0);   // a parent moves it away
        Assert.False(Touching());
        box.Center = new Vector3(0, -5, 0);              // back within reach
        Assert.True(Touching());
        // The centre offset of -5 shrinks to -0.5, so the collider's centre rises from height 0 to
        // 4.5, well clear of the wall.
        rig.Transform.LocalScale = new Vector3(1, 0.1f, 1);  // a parent's scale pulls it up and in
        Assert.False(Touching());

        // Beside the wall's edge: the bounds overlap all along, only the exact answer changes.
        var corner = world.CreateObject("corner");
        // The wall's nearest edge runs through (0.5, 0.5), about 0.566 from this centre, so a
        // radius of 0.5 misses it and 0.6 reaches it.
        corner.Transform.Position = new Vector3(0.9f, 0.9f, 0);
        corner.AddComponent<Rigidbody>();
        var cornerLog = corner.AddComponent<ContactLog>();
        var sphere = corner.AddComponent(new SphereCollider { Radius = 0.5f });
        world.Step(Core.GameClock.FixedDeltaTime);
        Assert.Empty(cornerLog.Events);
        sphere.Radius = 0.6f;
        world.Step(Core.GameClock.FixedDeltaTime);
        Assert.Equal("begin wall", cornerLog.Events[^1]);
        // The sphere goes and a thin capsule comes before the same step. The capsule's core passes
        // the wall's side face at a distance of 0.4, so radius 0.1 ends the contact and 0.45
        // starts it again.
        sphere.Enabled = false;
        var capsule = corner.AddComponent(new CapsuleCollider { Radius = 0.1f, Height = 2f, Direction = 1 });
        world.Step(Core.GameClock.FixedDeltaTime);
        Assert.Equal("end wall", cornerLog.Events[^1]);
        capsule.Radius = 0.45f;
        world.Step(Core.GameClock.FixedDeltaTime);
        Assert.Equal("begin wall", cornerLog.Events[^1]);
    }

    [Fact]
    public void A_behaviour_hears_contacts_through_callbacks_it_inherits()
    {
        var world = new World();
        Make(world, "wall", Vector3.Zero);
        var mover = Make(world, "mover", new Vector3(0.5f, 0, 0), body: true);
        var inherited = mover.AddComponent<InheritedBeginCounter>();
        // Several physics steps pass in contact, yet the count must stay at one, because a begin
        // comes once per contact.
        Frames(world, 3);
        Assert.Equal(1, inherited.Begins);
    }

    [Fact]
    public void Each_side_hears_about_the_other_with_a_normal_towards_itself()
    {
        var world = new World();
        var wall = Make(world, "wall", Vector3.Zero);
        var wallLog = wall.AddComponent<ContactLog>();
        // At -0.9 the two unit boxes overlap by 0.1 along X, which makes X the direction of least
        // depth and 0.1 the expected depth.
        var mover = Make(world, "mover", new Vector3(-0.9f, 0, 0), body: true);
        var log = mover.AddComponent<ContactLog>();
        Frames(world, 2);

        Assert.Equal("begin wall", log.Events[0]);
        AssertNear(new Vector3(-1, 0, 0), log.LastNormal);
        AssertNear(new Vector3(1, 0, 0), wallLog.LastNormal);
        Assert.Same(wall.GetComponent<Collider>(), log.LastCollider);
        Assert.Same(mover.GetComponent<Collider>(), log.LastThisCollider);
        // The body reported is that of the other side: null for the mover, because the wall has
        // none, and the mover's own body for the wall.
        Assert.Null(log.LastBody);
        Assert.Same(mover.GetComponent<Rigidbody>(), wallLog.LastBody);
        Assert.Equal(0.1f, log.LastDepth, 3);
        Assert.True(log.LastPointCount >= 4, "face contact points: " + log.LastPointCount);
        // The overlap runs from the wall's face at -0.5 to the mover's face at -0.4, and the
        // contact point must lie within it.
        Assert.InRange(log.LastPoint.X, -0.5f, -0.4f);
        Assert.Equal(0f, log.LastPoint.Y, 3);
    }

    /// <summary>
    /// Rows come mostly in pairs just inside and just outside the touching distance. For an upright
    /// capsule below a sphere that distance is 0.75 + 0.25 + 0.5 = 1.5, so 1.45 touches and 1.55
    /// does not. For the box turned by 45 degrees at (0.9, 0.9), the centres are 1.273 apart on the
    /// diagonal, while the boxes reach only 0.707 + 0.5 = 1.207; at (0.8, 0.8) the distance is
    /// 1.131 and they touch.
    /// </summary>
    public static TheoryData<string, string, Vector3, float, bool> ShapePairs => new()
    {
        // shape with the body, shape at the offset, offset, yaw of the second, overlapping
        { "box", "box", new Vector3(0.99f, 0, 0), 0, true },
        { "box", "box", new Vector3(1.01f, 0, 0), 0, false },
        { "box", "box", new Vector3(0, 0, -0.95f), 0, true },
        { "box", "box", new Vector3(1.2f, 0, 0), 45, true },   // the turned corner reaches 0.707
        { "box", "box", new Vector3(1.25f, 0, 0), 45, false },
        { "box", "box", new Vector3(0.8f, 0, 0.8f), 45, true },
        { "box", "box", new Vector3(0.9f, 0, 0.9f), 45, false }, // parted along the turned box's own axis
        { "box", "box", new Vector3(0.3f, 0.2f, 0.1f), 30, true },
        { "sphere", "sphere", new Vector3(0.99f, 0, 0), 0, true },
        { "sphere", "sphere", new Vector3(0, 0, 1.01f), 0, false },
        { "sphere", "box", new Vector3(0.8f, 0.8f, 0), 0, true },  // 0.42 from the edge
        { "sphere", "box", new Vector3(0.9f, 0.9f, 0), 0, false }, // 0.57 from the edge
        { "sphere", "box", new Vector3(0.95f, 0, 0), 0, true },
        { "sphere", "box", Vector3.Zero, 0, true },
        { "box", "sphere", new Vector3(0, 0.95f, 0), 0, true },
        { "box", "sphere", new Vector3(0, 1.05f, 0), 0, false },
        { "sphere", "box", new Vector3(1.1f, 0, 0), 45, true },    // corner at 0.707, reach 0.5
        { "sphere", "box", new Vector3(1.25f, 0, 0), 45, false },
        { "capsuleY", "sphere", new Vector3(0, 1.45f, 0), 0, true },
        { "capsuleY", "sphere", new Vector3(0, 1.55f, 0), 0, false },
        { "capsuleY", "sphere", new Vector3(0.7f, 0.5f, 0), 0, true },
        { "capsuleY", "sphere", new Vector3(0.8f, 0.5f, 0), 0, false },
        { "capsuleY", "capsuleX", new Vector3(0, 1.2f, 0), 0, true },
        { "capsuleY", "capsuleX", new Vector3(0, 1.3f, 0), 0, false },
        { "capsuleY", "capsuleY", new Vector3(0.45f, 0.3f, 0), 0, true },
        { "capsuleY", "capsuleY", new Vector3(0.55f, 0.3f, 0), 0, false },
        { "capsuleX", "box", new Vector3(0, 0.7f, 0), 0, true },   // lying on top of the box
        { "capsuleX", "box", new Vector3(0, 0.8f, 0), 0, false },
        { "capsuleY", "box", new Vector3(0.7f, 0, 0), 0, true },   // standing beside the box
        { "capsuleY", "box", new Vector3(0.8f, 0, 0), 0, false },
        { "capsuleY", "box", new Vector3(0.3f, 0, 0), 0, true },   // the core goes through the box
        { "capsuleX", "box", new Vector3(0, 0, 0.9f), 45, true },  // the turned box's upright edge, 0.19 away
        { "capsuleX", "box", new Vector3(0, 0, 0.98f), 45, false },
        { "capsuleX", "box", new Vector3(0, 0, 0.7f), 45, true },  // the core runs through the corner
        { "capsuleX", "box", new Vector3(1.4f, 0, 0), 0, true },   // end cap against the face
        { "capsuleX", "box", new Vector3(1.55f, 0, 0), 0, false },
        { "capsuleX", "box", new Vector3(0.4f, 0.8f, 0), 45, false },
        { "box", "capsuleY", new Vector3(0.72f, 0, 0), 0, true },
        { "box", "capsuleY", new Vector3(0.78f, 0, 0), 0, false },
    };

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void Shapes_touch_exactly_when_they_overlap(string shapeA, string shapeB, Vector3 offset, float yaw, bool overlapping)
    {
        var world = new World();
        var a = Make(world, "a", Vector3.Zero, shapeA, body: true);
        var b = Make(world, "b", offset, shapeB);
        // Only the second shape is turned, in degrees about the vertical axis; the first stays
        // aligned with the world.
        b.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var logA = a.AddComponent<ContactLog>();
        var logB = b.AddComponent<ContactLog>();
        Frames(world, 3);

        // Exact summaries on both sides also rule out an end or a second begin while the objects
        // rest.
        Assert.Equal(overlapping ? "begin b, stay b" : "", logA.Summary);
        Assert.Equal(overlapping ? "begin a, stay a" : "", logB.Summary);
        // Without a contact the Last fields still hold their defaults, so there is nothing further
        // to compare.
        if (!overlapping) return;
        Assert.Equal(1f, logA.LastNormal.Length(), 3);
        AssertNear(-logA.LastNormal, logB.LastNormal);
        Assert.True(logA.LastDepth > 0);
        // The normal points from b towards a, so never along the offset.
        if (offset != Vector3.Zero) Assert.True(Vector3.Dot(logA.LastNormal, offset) < 0, $"normal {logA.LastNormal}");
    }

    /// <summary>
    /// Each row gives the second shape's offset and the normal expected by the first, which points
    /// back against that offset.
    /// </summary>
    [Theory]
    [InlineData("box", 0.9f, 0, 0, -1, 0, 0)]
    [InlineData("box", 0, -0.9f, 0, 0, 1, 0)]
    [InlineData("box", 0, 0, 0.95f, 0, 0, -1)]
    [InlineData("sphere", 0, 0.9f, 0, 0, -1, 0)]
    [InlineData("capsuleX", 0, 0.7f, 0, 0, -1, 0)]
    public void A_face_contact_has_the_face_normal(string shapeB, float x, float y, float z, float nx, float ny, float nz)
    {
        var world = new World();
        var a = Make(world, "a", Vector3.Zero, "box", body: true);
        Make(world, "b", new Vector3(x, y, z), shapeB);
        var log = a.AddComponent<ContactLog>();
        Frames(world, 2);
        // Only one physics step falls within two frames, so there is a begin and no stay yet.
        Assert.Equal("begin b", log.Summary);
        AssertNear(new Vector3(nx, ny, nz), log.LastNormal);
        // The point lies between the two centres along the normal.
        float along = Vector3.Dot(log.LastPoint, -log.LastNormal);
        // Projected onto the line from the first centre to the second, the point may lie neither
        // behind the first nor beyond the second.
        Assert.InRange(along, 0f, new Vector3(x, y, z).Length());
    }

    [Fact]
    public void Scale_grows_colliders_and_a_sphere_takes_its_largest_axis()
    {
        var world = new World();
        var a = Make(world, "a", Vector3.Zero, "sphere", body: true);
        // The box's near face lies at z 1.3, out of reach of the sphere's radius of 0.5.
        var b = Make(world, "b", new Vector3(0, 0, 1.8f), "box");
        var log = a.AddComponent<ContactLog>();
        Frames(world, 2);
        Assert.Equal("", log.Summary);

        a.Transform.LocalScale = new Vector3(1, 3, 1); // radius 1.5 reaches the box at 1.3
        Frames(world, 2);
        Assert.StartsWith("begin b", log.Summary);

        a.Transform.LocalScale = Vector3.One;
        b.Transform.LocalScale = new Vector3(1, 1, 3.2f); // the box's near face comes to 0.2
        Frames(world, 2);
        // The sphere shrank and the box grew before the same step, so the pair still overlaps when
        // it is next tested and the contact must carry on without an end.
        Assert.DoesNotContain("end", log.Summary);
        b.Transform.LocalScale = Vector3.One;
        Frames(world, 2);
        Assert.EndsWith("end b", log.Summary);
    }

    [Fact]
    public void A_collider_under_a_scaled_and_turned_parent_is_placed_in_its_local_space()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // Created after the parent's transform is set and left at its own defaults, so its
        // placement comes wholly from the parent and the collider's centre.
        var child = world.CreateObject("child", parent.Transform);
        child.AddComponent(new BoxCollider { Center = new Vector3(0, 0, 1), Size = new Vector3(0.5f, 0.5f, 0.5f) });
        // Local (0, 0, 1) scaled by 2 and turned a quarter: world (7, 0, 0), half size 0.5.
        var (min, max) = child.GetComponent<BoxCollider>()!.Bounds;
        AssertNear(new Vector3(6.5f, -0.5f, -0.5f), min);
        AssertNear(new Vector3(7.5f, 0.5f, 0.5f), max);

        // The probe reaches down to x 7.4, just inside the box's far side at 7.5. It also brings
        // the body that the pair needs.
        Make(world, "probe", new Vector3(7.9f, 0, 0), "sphere", body: true);
        var log = child.AddComponent<ContactLog>();
        Frames(world, 2);
        Assert.Equal("begin probe", log.Summary);
    }

    [Fact]
    public void Without_a_body_on_either_side_nothing_touches()
    {
        var world = new World();
        var a = Make(world, "a", Vector3.Zero);
        var b = Make(world, "b", new Vector3(0.5f, 0, 0), "sphere");
        var logA = a.AddComponent<ContactLog>();
        var logB = b.AddComponent<ContactLog>();
        Frames(world, 5);
        Assert.Empty(logA.Events);
        Assert.Empty(logB.Events);

        // Neither object moves; the arrival of a body alone must start the contact between
        // colliders that already overlap.
        b.AddComponent<Rigidbody>();
        Frames(world, 2);
        Assert.Equal("begin b", logA.Events[0]);
        Assert.Equal("begin a", logB.Events[0]);
    }

    [Fact]
    public void Colliders_of_one_body_never_touch_each_other()
    {
        var world = new World();
        var root = world.CreateObject("unit");
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        // The head sphere and the legs box overlap, and the legs get a second collider, so
        // contacts would be reported if colliders under one body were not left out.
        var head = Make(world, "head", new Vector3(0, 0.5f, 0), "sphere", parent: root.Transform);
        var legs = Make(world, "legs", Vector3.Zero, "box", parent: root.Transform);
        var second = legs.AddComponent<SphereCollider>();
        var headLog = head.AddComponent<ContactLog>();
        Frames(world, 5);
        Assert.Empty(rootLog.Events);
        Assert.Empty(headLog.Events);
        // The pair must not even be tracked, which is stricter than just making no callbacks.
        Assert.Equal(0, world.Physics.ContactPairCount);
        // A collider without a body on its own object belongs to the one found on its parent.
        Assert.Same(root.GetComponent<Rigidbody>(), second.AttachedRigidbody);
    }

    [Fact]
    public void A_compound_body_hears_through_its_child_collider_and_others_see_the_body_object()
    {
        var world = new World();
        var root = world.CreateObject("unit");
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        var model = Make(world, "model", Vector3.Zero, "box", parent: root.Transform);
        var modelLog = model.AddComponent<ContactLog>();
        // The cell's top is at -0.4 and the model's bottom at -0.5, so they overlap by 0.1.
        var cell = Make(world, "cell", new Vector3(0, -0.9f, 0));
        var cellLog = cell.AddComponent<ContactLog>();
        Frames(world, 2);

        // Two objects hear the same contact: the one that carries the collider and the one that
        // carries the body.
        Assert.Equal("begin cell", rootLog.Summary);
        Assert.Equal("begin cell", modelLog.Summary);
        // The other side names the body's object, and the exact collider.
        Assert.Equal("begin unit", cellLog.Summary);
        Assert.Same(model.GetComponent<Collider>(), cellLog.LastCollider);
        Assert.Same(root.GetComponent<Rigidbody>(), cellLog.LastBody);
    }

    [Fact]
    public void Who_hears_a_lasting_contact_follows_the_components_and_the_body_that_come_and_go()
    {
        // The listeners of a collider are kept between steps; each change must reach the next step.
        var world = new World();
        // The wall overlaps the unit throughout the test; what changes is who is entitled to hear
        // about it.
        var wall = Make(world, "wall", new Vector3(0.5f, 0, 0));
        var rig = world.CreateObject("rig");
        var unit = Make(world, "unit", Vector3.Zero, parent: rig.Transform);
        unit.AddComponent<Rigidbody>();
        var first = unit.AddComponent<ContactCounter>();
        Frames(world, 3);
        Assert.True(first.Begins == 1 && first.Stays > 0);

        var second = unit.AddComponent<ContactCounter>();       // a listener joins mid-contact
        Frames(world, 3);
        Assert.True(second.Stays > 0, "a listener added during a contact hears its next step");

        world.Destroy(first);                                    // one leaves
        // Read before the next step, so any stay that still reached the destroyed listener would
        // show as a difference.
        int stays = first.Stays;
        Frames(world, 3);
        Assert.Equal(stays, first.Stays);
        Assert.True(second.Stays > 0);

        // The body moves up to the parent: the parent's listeners hear too, then stop when it goes.
        var above = rig.AddComponent<ContactCounter>();
        world.Destroy(unit.GetComponent<Rigidbody>());
        // The old body goes and the new one comes without a step in between. The contact may then
        // carry on or start anew, so the check accepts a stay or a begin.
        rig.AddComponent<Rigidbody>();
        Frames(world, 3);
        Assert.True(above.Stays + above.Begins > 0, "the body's object hears once the body sits above");
        world.Destroy(rig.GetComponent<Rigidbody>());
        unit.AddComponent<Rigidbody>();
        Frames(world, 2);
        // Taken only after two frames, so that the return of the body to the unit has reached a
        // physics step. From here on the parent's listener must hear nothing more.
        int heard = above.Begins + above.Stays;
        Frames(world, 3);
        Assert.Equal(heard, above.Begins + above.Stays);

        // Reparented away from the listening parent, and a contact that ends and begins again is new.
        unit.Transform.SetParent(null);
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        // Gives the disabled collider a physics step in which to end the contact; enabling it at
        // once could pass unnoticed.
        Frames(world, 2);
        wall.GetComponent<BoxCollider>()!.Enabled = true;
        int begins = second.Begins;
        Frames(world, 2);
        Assert.Equal(begins + 1, second.Begins);
        // After reparenting and a fresh contact, the former parent's listener must still be at its
        // old count.
        Assert.Equal(heard, above.Begins + above.Stays);
    }

    [Fact]
    public void Disabling_a_collider_ends_the_contact_for_both_sides_and_enabling_begins_it_again()
    {
        var world = new World();
        var a = Make(world, "a", Vector3.Zero, body: true);
        var b = Make(world, "b", new Vector3(0.5f, 0, 0));
        var logA = a.AddComponent<ContactLog>();
        var logB = b.AddComponent<ContactLog>();
        Frames(world, 6);
        Assert.Equal("begin b, stay b", logA.Summary);

        a.GetComponent<BoxCollider>()!.Enabled = false;
        Frames(world, 4);
        // Object a is still active, only its collider is off, so its own behaviour hears the end
        // as well as the other side.
        Assert.Equal("begin b, stay b, end b", logA.Summary);
        Assert.Equal("begin a, stay a, end a", logB.Summary);
        Assert.Equal(0, world.Physics.ContactPairCount);

        a.GetComponent<BoxCollider>()!.Enabled = true;
        Frames(world, 2);
        // Compares the beginning only, because a stay may already have followed the new begin.
        Assert.StartsWith("begin b, stay b, end b, begin b", logA.Summary);
        Assert.StartsWith("begin a, stay a, end a, begin a", logB.Summary);
        AssertWellFormed(logA);
        AssertWellFormed(logB);
    }

    [Fact]
    public void Deactivating_an_object_mid_contact_ends_it_without_calling_the_inactive_side()
    {
        var world = new World();
        var a = Make(world, "a", Vector3.Zero, body: true);
        var b = Make(world, "b", new Vector3(0.5f, 0, 0));
        var logA = a.AddComponent<ContactLog>();
        var logB = b.AddComponent<ContactLog>();
        Frames(world, 4);
        // Remembers where the log stood, to prove that nothing is added while the object is
        // inactive and to find the first entry after it returns.
        int before = logA.Events.Count;

        a.SetActive(false);
        Frames(world, 4);
        Assert.Equal(before, logA.Events.Count);
        Assert.Equal("begin a, stay a, end a", logB.Summary);
        Assert.Equal(0, logA.CallsWhileOff);

        // Back on while still touching: a fresh contact. The side that was off never heard the end.
        a.SetActive(true);
        Frames(world, 2);
        // This begin follows earlier stays with no end between them, because the inactive side was
        // not told. That is why the sequence check below is applied to the other log only.
        Assert.Equal("begin b", logA.Events[before]);
        Assert.StartsWith("begin a, stay a, end a, begin a", logB.Summary);
        AssertWellFormed(logB);
    }

    [Theory]
    [InlineData("disable the collider")]
    [InlineData("deactivate the object")]
    [InlineData("deactivate the parent")]
    [InlineData("destroy the collider")]
    [InlineData("destroy the body")]
    [InlineData("destroy the object now")]
    [InlineData("destroy the object at the end of the frame")]
    [InlineData("move away")]
    public void Every_way_of_leaving_ends_the_contact_for_the_other_side(string how)
    {
        var world = new World();
        // Needed for the case that switches off the object through its parent.
        var parent = world.CreateObject("parent");
        var a = Make(world, "a", Vector3.Zero, body: true, parent: parent.Transform);
        var b = Make(world, "b", new Vector3(0.5f, 0, 0));
        var logB = b.AddComponent<ContactLog>();
        Frames(world, 4);
        Assert.Equal("begin a, stay a", logB.Summary);

        switch (how)
        {
            case "disable the collider": a.GetComponent<Collider>()!.Enabled = false; break;
            case "deactivate the object": a.SetActive(false); break;
            case "deactivate the parent": parent.SetActive(false); break;
            case "destroy the collider": world.Destroy(a.GetComponent<Collider>()); break;
            // The colliders still overlap, but neither side has a body any more, so the contact
            // must end.
            case "destroy the body": world.Destroy(a.GetComponent<Rigidbody>()); break;
            case "destroy the object now": world.DestroyImmediate(a); break;
            case "destroy the object at the end of the frame": world.Destroy(a); break;
            case "move away": a.Transform.Position = new Vector3(-5, 0, 0); break;
        }
        // Leaves time for a deferred destruction to take place and for a later physics step to
        // report the end.
        Frames(world, 4);
        Assert.Equal("begin a, stay a, end a", logB.Summary);
        // The pair must be dropped from the bookkeeping as well, not just reported as ended.
        Assert.Equal(0, world.Physics.ContactPairCount);
    }

    [Fact]
    public void A_disabled_behaviour_hears_nothing_while_its_object_still_touches()
    {
        var world = new World();
        var a = Make(world, "a", Vector3.Zero, body: true);
        Make(world, "b", new Vector3(0.5f, 0, 0));
        // Two logs on one object, one of them disabled, show that hearing is decided for each
        // behaviour and not for the object as a whole.
        var quiet = a.AddComponent<ContactLog>();
        var loud = a.AddComponent<ContactLog>();
        quiet.Enabled = false;
        Frames(world, 4);
        Assert.Empty(quiet.Events);
        Assert.Equal("begin b, stay b", loud.Summary);
    }

    [Fact]
    public void Deactivating_the_other_object_inside_a_callback_is_safe_and_ends_the_contact_next_step()
    {
        var world = new World();
        var hunter = Make(world, "hunter", Vector3.Zero, body: true);
        var prey = Make(world, "prey", new Vector3(0.5f, 0, 0));
        var hunterLog = hunter.AddComponent<ContactLog>();
        var preyLog = prey.AddComponent<ContactLog>();
        // The contact names the other object, so the hunter switches off the prey before the
        // prey's own callback is due.
        hunterLog.OnEvent = (kind, c) => { if (kind == "begin") c.GameObject.SetActive(false); };
        Frames(world, 6);

        // The hunter began the contact and is still active, so it is owed an end although the prey
        // is off. No stay may come between.
        Assert.Equal("begin prey, end prey", hunterLog.Summary);
        Assert.Empty(preyLog.Events); // switched off before its turn: it never began
        Assert.Equal(0, preyLog.CallsWhileOff);
        Assert.Equal(0, world.Physics.ContactPairCount);
    }

    [Fact]
    public void A_contact_found_in_the_same_step_is_not_reported_once_a_callback_has_switched_its_other_side_off()
    {
        var world = new World();
        var hunter = Make(world, "hunter", Vector3.Zero, body: true);
        // Both targets overlap the hunter from the start, so both contacts are found in the same
        // physics step.
        var first = Make(world, "first", new Vector3(-0.5f, 0, 0));
        var second = Make(world, "second", new Vector3(0.5f, 0, 0));
        var hunterLog = hunter.AddComponent<ContactLog>();
        var secondLog = second.AddComponent<ContactLog>();
        // Switches the second target off from within the first target's callback. The test rests
        // on the first being reported before the second.
        hunterLog.OnEvent = (kind, c) => { if (c.GameObject == first) second.SetActive(false); };
        Frames(world, 6);

        // The contact with the second target was already found but never begun, so neither a begin
        // nor an end may appear for it.
        Assert.Equal("begin first, stay first", hunterLog.Summary);
        Assert.Empty(secondLog.Events);
    }

    [Fact]
    public void Destroying_objects_inside_callbacks_is_safe()
    {
        var world = new World();
        var bomb = Make(world, "bomb", Vector3.Zero, "sphere", body: true);
        var bombLog = bomb.AddComponent<ContactLog>();
        var logs = new List<ContactLog>();
        for (int i = 0; i < 4; i++)
        {
            // Targets stand at x 0.8 and -0.8 with a small shift in z, all within reach of the
            // bomb. They have no bodies, so they have contacts with the bomb alone.
            var target = Make(world, "target" + i, new Vector3(i % 2 == 0 ? 0.8f : -0.8f, 0, i * 0.1f));
            var log = target.AddComponent<ContactLog>();
            // Each target takes the one beside it down at once.
            int next = (i + 1) % 4;
            log.OnEvent = (kind, _) => { if (kind == "begin" && next < logs.Count) world.DestroyImmediate(logs[next].GameObject); };
            logs.Add(log);
        }
        // The log stores the event before it calls the hook, so the count of two includes the
        // contact now being reported. The bomb is destroyed with its remaining contacts of that
        // step still undelivered.
        bombLog.OnEvent = (kind, _) => { if (kind == "begin" && bombLog.Count("begin") == 2) world.DestroyImmediate(bomb); };

        Frames(world, 8);

        Assert.True(bomb.IsDestroyed);
        // Further begins found in the same step must be dropped once the bomb is gone.
        Assert.Equal(2, bombLog.Count("begin"));
        Assert.Equal(0, bombLog.CallsWhileOff);
        foreach (var log in logs)
        {
            Assert.Equal(0, log.CallsWhileOff);
            AssertWellFormed(log);
        }
        Assert.Equal(0, world.Physics.ContactPairCount);
        // The colliders still registered must be exactly those of the surviving targets, one each;
        // the bomb's is gone too.
        Assert.Equal(0, world.Physics.ColliderCount - logs.Count(l => !l.GameObject.IsDestroyed));
    }

    [Fact]
    public void Destroying_at_the_end_of_the_frame_from_a_callback_ends_the_contact()
    {
        var world = new World();
        var arrow = Make(world, "arrow", Vector3.Zero, "capsuleX", body: true);
        // The arrow reaches x 1 and the target's near face is at 0.5, so they overlap.
        var target = Make(world, "target", new Vector3(1, 0, 0));
        var targetLog = target.AddComponent<ContactLog>();
        var arrowLog = arrow.AddComponent<ContactLog>();
        // Destroy, unlike DestroyImmediate, takes effect later, so the arrow still exists while
        // the rest of this step is reported.
        arrowLog.OnEvent = (kind, _) => { if (kind == "begin") world.Destroy(arrow); };
        Frames(world, 6);

        Assert.True(arrow.IsDestroyed);
        // The destroyed arrow hears no end, while the target, which remains, does.
        Assert.Equal("begin target", arrowLog.Summary);
        Assert.Equal("begin arrow, end arrow", targetLog.Summary);
    }

    [Fact]
    public void A_steady_scene_steps_without_allocating()
    {
        var world = new World();
        var counters = new List<ContactCounter>();
        // Lines up forty units in a row. At 0.9 spacing a sphere and the box after it overlap (0.5
        // + 0.5), while a capsule reaches only 0.25 and stays clear of both neighbours. Even units
        // carry a body, so each touching pair has exactly one.
        for (int i = 0; i < 40; i++)
        {
            var unit = Make(world, "unit" + i, new Vector3(i * 0.9f, 0, 0), i % 3 == 0 ? "sphere" : i % 3 == 1 ? "box" : "capsuleY", body: i % 2 == 0);
            counters.Add(unit.AddComponent<ContactCounter>());
        }
        var method = typeof(PhysicsWorld).GetMethod("Step", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // A typed delegate is made once and then called directly. Invoking through reflection
        // would box the argument and build an array on each call, which would spoil the
        // measurement.
        var step = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), world.Physics, method);
        // Capacity for 64 hits exceeds the forty colliders, so the list does not need to grow
        // while allocations are measured.
        var hits = new List<RaycastHit>(64);
        var ray = new Ray(new Vector3(-5, 0, 0), Vector3.UnitX);
        // Runs the same calls before measuring, so that one-time costs such as first-use buffers
        // fall outside the count.
        for (int i = 0; i < 10; i++) { step(0.02f); world.Physics.RaycastAll(ray, hits); }

        long Round()
        {
            // Counts bytes allocated by this thread only, so other threads' work does not disturb
            // the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                step(0.02f);
                world.Physics.Raycast(ray, out _);
                world.Physics.RaycastAll(ray, hits);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A steady cost shows in every round; the least of three ignores a one-off in the runtime.
        long allocated = Math.Min(Round(), Math.Min(Round(), Round()));

        Assert.Equal(0, allocated);
        // Shows that contacts were really being delivered, and the next line that rays really hit;
        // an idle world would pass the allocation check for nothing.
        Assert.True(counters.Sum(c => c.Stays) > 1000);
        Assert.True(hits.Count > 10);
    }

    // ---- ray casts ----

    [Fact]
    public void A_mask_skips_a_masked_out_layer_and_finds_the_next_collider()
    {
        // Layer names are registered for the whole process, so the index and the name must not
        // clash with those of other tests.
        Layers.Define(30, "physics test near");
        var world = new World();
        var near = Make(world, "near", new Vector3(0, 0, 5));
        near.Layer = Layers.NameToLayer("physics test near");
        Make(world, "far", new Vector3(0, 0, 10));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(world.Physics.Raycast(ray, out var hit));
        Assert.Equal("near", hit.GameObject.Name);
        // The box is centred at 5 and its near face lies half a unit closer.
        Assert.Equal(4.5f, hit.Distance, 4);

        // Inverting the mask selects all layers but the named one, so the ray passes through the
        // near box to the next.
        Assert.True(world.Physics.Raycast(ray, out hit, mask: ~LayerMask.GetMask("physics test near")));
        Assert.Equal("far", hit.GameObject.Name);
        AssertNear(new Vector3(0, 0, 9.5f), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);

        Assert.True(world.Physics.Raycast(ray, out hit, mask: LayerMask.GetMask("physics test near")));
        Assert.Equal("near", hit.GameObject.Name);
        Assert.False(world.Physics.Raycast(ray, out _, mask: LayerMask.Nothing));
    }

    /// <summary>
    /// The box's near face is at 9.5. A maximum equal to that distance still hits, so the limit is
    /// inclusive, and a zero-length ray hits nothing.
    /// </summary>
    [Theory]
    [InlineData(9.4f, false)]
    [InlineData(9.5f, true)]
    [InlineData(9.6f, true)]
    [InlineData(0f, false)]
    public void The_maximum_distance_cuts_the_ray(float maxDistance, bool hits)
    {
        var world = new World();
        Make(world, "box", new Vector3(0, 0, 10));
        Assert.Equal(hits, world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance));
    }

    /// <summary>
    /// For the box turned by 45 degrees and a ray at x 0.6, the slanted face is met at 10 - (0.7071
    /// - 0.6) = 9.8929.
    /// </summary>
    [Theory]
    // box: yaw, scale, ray's x offset, expected distance (NaN: a miss), expected normal
    [InlineData(0f, 1f, 1f, 1f, 0f, 9.5f, 0, 0, -1)]
    [InlineData(0f, 1f, 1f, 1f, 0.6f, float.NaN, 0, 0, 0)]
    [InlineData(45f, 1f, 1f, 1f, 0.6f, 9.8929f, 0.7071f, 0, -0.7071f)] // the turned box's corner reaches 0.707
    [InlineData(45f, 1f, 1f, 1f, -0.6f, 9.8929f, -0.7071f, 0, -0.7071f)]
    [InlineData(0f, 2f, 1f, 4f, 0.9f, 8f, 0, 0, -1)]
    [InlineData(0f, 2f, 1f, 4f, 1.1f, float.NaN, 0, 0, 0)]
    [InlineData(90f, 4f, 1f, 1f, 0.4f, 8f, 0, 0, -1)] // the long local X lies along Z once turned
    [InlineData(90f, 4f, 1f, 1f, 0.6f, float.NaN, 0, 0, 0)]
    public void Rays_hit_turned_and_scaled_boxes(float yaw, float sx, float sy, float sz, float offsetX, float distance, float nx, float ny, float nz)
    {
        var world = new World();
        var box = Make(world, "box", new Vector3(0, 0, 10));
        box.Transform.EulerAngles = new Vector3(0, yaw, 0);
        box.Transform.LocalScale = new Vector3(sx, sy, sz);
        bool hit = world.Physics.Raycast(new Ray(new Vector3(offsetX, 0, 0), Vector3.UnitZ), out var h);
        // A miss is written as NaN, which is not equal even to itself, so it has to be recognised
        // with IsNaN.
        Assert.Equal(!float.IsNaN(distance), hit);
        if (!hit) return;
        Assert.Equal(distance, h.Distance, 3);
        AssertNear(new Vector3(nx, ny, nz), h.Normal);
        AssertNear(new Vector3(offsetX, 0, distance), h.Point);
    }

    /// <summary>
    /// A sphere of radius 2 met 1.5 off its centre is hit at 10 - sqrt(4 - 2.25) = 8.6771. The
    /// capsule met at height 1.8 is 0.3 above its core's end, which gives 10 - sqrt(0.25 - 0.09) =
    /// 9.6.
    /// </summary>
    [Theory]
    // shape, ray origin, ray direction, expected distance (NaN: a miss)
    [InlineData("sphere", 0f, 0f, 0f, 0f, 0f, 1f, 8f)]          // radius 1, scaled by 2 on Y: 2
    [InlineData("sphere", 1.5f, 0f, 0f, 0f, 0f, 1f, 8.6771f)]
    [InlineData("sphere", 2.1f, 0f, 0f, 0f, 0f, 1f, float.NaN)]
    [InlineData("sphere", 0f, 0f, 20f, 0f, 0f, -1f, 8f)]
    [InlineData("sphere", 0f, 0f, 0f, 0f, 0f, -1f, float.NaN)]   // behind the ray
    [InlineData("capsule", 0f, 0f, 0f, 0f, 0f, 1f, 9.5f)]       // radius 0.5, core from y -1.5 to 1.5
    [InlineData("capsule", 0f, 1.5f, 0f, 0f, 0f, 1f, 9.5f)]
    [InlineData("capsule", 0f, 1.8f, 0f, 0f, 0f, 1f, 9.6f)]     // through the rounded cap
    [InlineData("capsule", 0f, 2.1f, 0f, 0f, 0f, 1f, float.NaN)]
    [InlineData("capsule", 0.6f, 0f, 0f, 0f, 0f, 1f, float.NaN)]
    [InlineData("capsule", 0f, 10f, 10f, 0f, -1f, 0f, 8f)]      // from above onto the cap
    [InlineData("capsule", 0.3f, 10f, 10f, 0f, -1f, 0f, 8.1f)]
    [InlineData("capsuleZ", 0f, 0f, 0f, 0f, 0f, 1f, 8f)]        // along the ray: meets the cap first
    [InlineData("capsuleZ", 0f, 5f, 9f, 0f, -1f, 0f, 4.5f)]     // onto the side
    public void Rays_hit_spheres_and_capsules(string shape, float ox, float oy, float oz, float dx, float dy, float dz, float distance)
    {
        var world = new World();
        var go = world.CreateObject(shape);
        go.Transform.Position = new Vector3(0, 0, 10);
        if (shape == "sphere")
        {
            go.AddComponent(new SphereCollider { Radius = 1f });
            // A sphere stays a sphere under uneven scale and takes the largest axis, so its radius
            // becomes 2 in all directions.
            go.Transform.LocalScale = new Vector3(1, 2, 1);
        }
        else go.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 4f, Direction = shape == "capsuleZ" ? 2 : 1 });

        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz);
        bool hit = world.Physics.Raycast(new Ray(origin, dir), out var h);
        Assert.Equal(!float.IsNaN(distance), hit);
        if (!hit) return;
        Assert.Equal(distance, h.Distance, 3);
        // The directions in the table have length 1, so the distance can be applied to them
        // directly.
        AssertNear(origin + dir * distance, h.Point);
        Assert.Equal(1f, h.Normal.Length(), 3);
        Assert.True(Vector3.Dot(h.Normal, dir) < 0, "the normal faces the ray");
        // The hit lies on the surface: the collider's closest point to it is itself.
        AssertNear(h.Point, h.Collider.ClosestPoint(h.Point));
    }

    [Fact]
    public void A_wide_capsule_on_a_thin_axis_scales_its_radius_by_the_wider_axis()
    {
        var world = new World();
        var go = world.CreateObject("capsule");
        go.Transform.Position = new Vector3(0, 0, 10);
        // The X scale of 3 multiplies the radius, while the height follows the Y scale of 1 and
        // still includes the caps.
        go.Transform.LocalScale = new Vector3(3, 1, 1);
        go.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 4f });
        // Radius 1.5; the height 4 leaves a core from y -0.5 to 0.5.
        Assert.True(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal(8.5f, hit.Distance, 3);
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(0, 10, 10), -Vector3.UnitY), out hit));
        // The top of the capsule stays at height 2, so a ray from height 10 travels 8.
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void Triggers_are_ignored_by_ray_casts_unless_asked_for()
    {
        var world = new World();
        var zone = Make(world, "zone", new Vector3(0, 0, 3));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        Make(world, "wall", new Vector3(0, 0, 8));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(world.Physics.Raycast(ray, out var hit));
        Assert.Equal("wall", hit.GameObject.Name);
        Assert.True(world.Physics.Raycast(ray, out hit, includeTriggers: true));
        Assert.Equal("zone", hit.GameObject.Name);
        var all = new List<RaycastHit>();
        // The same list serves both calls: first the wall alone, then the zone and the wall.
        Assert.Equal(1, world.Physics.RaycastAll(ray, all));
        Assert.Equal(2, world.Physics.RaycastAll(ray, all, includeTriggers: true));
    }

    [Fact]
    public void Ray_cast_all_returns_every_hit_nearest_first()
    {
        var world = new World();
        // Made out of order along the ray, so that a nearest-first result cannot come from the
        // order of creation.
        foreach (var z in new[] { 12f, 4f, 20f, 8f })
            Make(world, "at" + z, new Vector3(0, 0, z), z == 8f ? "sphere" : "box");
        // The inactive object and the disabled collider both stand between expected hits, so
        // either would show up in the list if it were not skipped.
        var inactive = Make(world, "off", new Vector3(0, 0, 6));
        inactive.SetActive(false);
        var disabled = Make(world, "disabled", new Vector3(0, 0, 7));
        disabled.GetComponent<Collider>()!.Enabled = false;
        // The list starts with a leftover entry. The exact comparison below holds only if the call
        // replaces the old contents instead of adding to them.
        var hits = new List<RaycastHit> { default };

        // The direction has length 3, yet distances are still in world units: the box at 4 is met
        // at 3.5. The limit of 15 leaves out the box at 20.
        int count = world.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ * 3), hits, maxDistance: 15);

        Assert.Equal(3, count);
        Assert.Equal(new[] { "at4", "at8", "at12" }, hits.Select(h => h.GameObject.Name));
        Assert.Equal(new[] { 3.5f, 7.5f, 11.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        var world = new World();
        // The ray starts inside both the box and the sphere, and neither may be reported on the
        // way out.
        Make(world, "around", Vector3.Zero, "box");
        Make(world, "ball", Vector3.Zero, "sphere");
        Make(world, "ahead", new Vector3(0, 0, 5));
        Assert.True(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal("ahead", hit.GameObject.Name);
    }

    [Fact]
    public void The_ignore_raycast_layer_is_skipped_unless_the_mask_names_it()
    {
        var world = new World();
        var ghost = Make(world, "ghost", new Vector3(0, 0, 3));
        // The default mask leaves this layer out, so the nearer object is found only when a mask
        // that contains the layer is passed.
        ghost.Layer = Layers.IgnoreRaycast;
        Make(world, "wall", new Vector3(0, 0, 8));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(world.Physics.Raycast(ray, out var hit));
        Assert.Equal("wall", hit.GameObject.Name);
        Assert.True(world.Physics.Raycast(ray, out hit, mask: LayerMask.Everything));
        Assert.Equal("ghost", hit.GameObject.Name);
    }

    [Fact]
    public void A_hit_names_the_body_object_and_the_exact_collider()
    {
        var world = new World();
        var unit = world.CreateObject("unit");
        unit.AddComponent<Rigidbody>();
        // The collider is on a child, while the hit's object and transform are those of the parent
        // with the body. Code that needs the struck part must use the collider.
        var model = Make(world, "model", new Vector3(0, 0, 5), parent: unit.Transform);
        Assert.True(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(unit, hit.GameObject);
        Assert.Same(unit.Transform, hit.Transform);
        Assert.Same(model.GetComponent<Collider>(), hit.Collider);
    }

    [Fact]
    public void Overlap_sphere_finds_the_colliders_it_touches()
    {
        var world = new World();
        Make(world, "near", new Vector3(1.2f, 0, 0));
        Make(world, "far", new Vector3(3, 0, 0));
        Make(world, "ball", new Vector3(0, 0, -1.4f), "sphere");
        var found = new List<Collider>();
        // With a radius of 1, the near box begins at 0.7 and the ball at 0.9, while the far box
        // begins at 2.5.
        Assert.Equal(2, world.Physics.OverlapSphere(Vector3.Zero, 1f, found));
        // The names are sorted first, so the test does not depend on the order in which colliders
        // are returned.
        Assert.Equal(new[] { "ball", "near" }, found.Select(c => c.GameObject.Name).OrderBy(n => n));
    }

    // ---- presses ----

    static bool PressAt(World world, Vector2 point, Vector2 screen)
    {
        // The interface's dispatcher calls this when no element is under the pointer.
        var method = typeof(PhysicsWorld).GetMethod("PressAt", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // Invoke boxes the arguments and the result. An exception thrown by the method would
        // arrive wrapped in a TargetInvocationException.
        return (bool)method.Invoke(world.Physics, new object[] { point, screen })!;
    }

    static Camera GameCamera(World world)
    {
        var go = world.CreateObject("Main Camera");
        // The tag is what makes this the main camera; without a main camera a press finds nothing.
        // OnSight repeats the height and depth set below, so they must be changed together.
        go.Tag = Camera.MainTag;
        go.Transform.Position = new Vector3(0, 16.76f, -11.09f);
        go.Transform.EulerAngles = new Vector3(60, 0, 0);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Landscape and portrait sizes make sure that the projection and the press use the same aspect
    /// ratio.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_press_where_the_camera_shows_a_box_presses_that_box(int width, int height)
    {
        var world = new World();
        var camera = GameCamera(world);
        var box = Make(world, "cell", Vector3.Zero);
        var presses = box.AddComponent<PressLog>();
        var other = Make(world, "other", new Vector3(3, 0, 3)).AddComponent<PressLog>();
        var screen = new Vector2(width, height);
        // Projects the box's centre to the screen; the press then has to turn that point back into
        // a ray that meets the box.
        var at = camera.WorldToScreenPoint(Vector3.Zero, screen);
        Assert.InRange(at.X, 0, width);
        Assert.InRange(at.Y, 0, height);

        Assert.True(PressAt(world, new Vector2(at.X, at.Y), screen));
        Assert.Equal(1, presses.Presses);
        Assert.Equal(0, other.Presses);

        // A point near the screen's corner meets no collider, so the press is reported as not
        // handled and the count stays put.
        Assert.False(PressAt(world, new Vector2(2, 2), screen)); // the sky
        Assert.Equal(1, presses.Presses);
    }

    /// <summary>The point at a height on the line from the game camera to the origin.</summary>
    static Vector3 OnSight(float height) => new(0, height, -11.09f * height / 16.76f);

    [Fact]
    public void A_press_reaches_triggers_but_not_the_ignore_raycast_layer_nor_switched_off_behaviours()
    {
        var world = new World();
        var camera = GameCamera(world);
        var screen = new Vector2(1280, 720);
        var at = camera.WorldToScreenPoint(Vector3.Zero, screen);
        var point = new Vector2(at.X, at.Y);

        var cell = Make(world, "cell", Vector3.Zero);
        var cellPress = cell.AddComponent<PressLog>();
        // A second, disabled log on the same object: the press must reach the enabled one and pass
        // over this one.
        var off = cell.AddComponent<PressLog>();
        off.Enabled = false;
        // A trigger zone over the cell, and a cover over both on the ignored layer.
        var zone = Make(world, "zone", OnSight(1f));
        // Presses count triggers as targets, whereas a plain ray cast skips them unless asked.
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zonePress = zone.AddComponent<PressLog>();
        // The cover is the nearest to the camera on the same line of sight, so it would take the
        // press if its layer were not left out.
        var cover = Make(world, "cover", OnSight(2.5f));
        cover.Layer = Layers.IgnoreRaycast;
        var coverPress = cover.AddComponent<PressLog>();

        Assert.True(PressAt(world, point, screen));
        Assert.Equal(1, zonePress.Presses);
        Assert.Equal(0, coverPress.Presses);
        // Only the nearest eligible object is pressed; the cell behind the zone hears nothing
        // until the zone is switched off.
        Assert.Equal(0, cellPress.Presses);

        zone.SetActive(false);
        Assert.True(PressAt(world, point, screen));
        Assert.Equal(1, cellPress.Presses);
        Assert.Equal(0, off.Presses);
    }

    [Fact]
    public void Without_a_main_camera_a_press_hits_nothing()
    {
        var world = new World();
        Make(world, "cell", Vector3.Zero).AddComponent<PressLog>();
        // The world has a box but no camera to cast from, and the call answers false instead of
        // throwing.
        Assert.False(PressAt(world, new Vector2(640, 360), new Vector2(1280, 720)));
    }

    // ---- layers ----

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("no such layer", -1)]
    public void Built_in_layers_have_their_names(string name, int index)
    {
        // An unknown name gives -1, which is not a layer index, so the way back from index to name
        // is checked for known layers only.
        Assert.Equal(index, Layers.NameToLayer(name));
        if (index >= 0) Assert.Equal(name, Layers.LayerToName(index));
    }

    [Fact]
    public void Defined_layers_make_masks()
    {
        // Index 31 is the last one that fits a 32-bit mask and uses its sign bit, so it also tests
        // that a negative mask value works.
        Layers.Define(31, "physics test far");
        Layers.Define(31, "physics test far"); // again, harmlessly
        Assert.Equal(31, Layers.NameToLayer("physics test far"));
        Assert.Equal("physics test far", Layers.LayerToName(31));
        Assert.Equal("", Layers.LayerToName(40));

        var mask = LayerMask.GetMask("physics test far", "UI");
        Assert.True(mask.Contains(31));
        Assert.True(mask.Contains(Layers.UI));
        Assert.False(mask.Contains(0));
        // One bit per layer: bits 31 and 5 together make the integer -2147483616.
        Assert.Equal((1 << 31) | (1 << 5), mask.Value);
        Assert.True(LayerMask.Everything.Contains(17));
        Assert.False(LayerMask.DefaultRaycastLayers.Contains(Layers.IgnoreRaycast));
        // Masks compare by value, and the order in which the layers are given does not matter.
        Assert.Equal(mask, LayerMask.FromLayers(5, 31));
    }

    /// <summary>
    /// Covers four mistakes: an unknown name in a mask, an index past 31, an index that already has
    /// another name, and a name that already belongs to another index.
    /// </summary>
    [Fact]
    public void Layer_mistakes_throw()
    {
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("no such layer"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "x"));
        Assert.Throws<InvalidOperationException>(() => Layers.Define(5, "not the UI"));
        Assert.Throws<InvalidOperationException>(() => Layers.Define(29, "Default"));
        // The rejected definition must leave no trace, so its name stays unknown.
        Assert.Equal(-1, Layers.NameToLayer("not the UI"));
    }
}
