/*
 * Checks transform math and hierarchy: Euler conversion, world values derived through parents,
 * reparenting, child lookup, and the version number that tells when a world pose may have changed.
 * The tests build small trees in a fresh World, change one transform and read others below it.
 * World values are cached, so several tests read first and change afterwards to catch stale
 * results. Expected values are worked out by hand or recomputed from the local values alone.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance because rotations through floats leave small rounding errors, so exact
    /// equality would fail.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(90, 0, 0, 1, 0, 0)]      // yaw 90: +Z turns to +X
    [InlineData(-90, 0, 0, -1, 0, 0)]
    [InlineData(180, 0, 0, 0, 0, -1)]
    [InlineData(0, 90, 0, 0, -1, 0)]     // pitch 90: forward tips down
    [InlineData(0, 60, 0, 0, -0.8660254f, 0.5f)]
    public void Euler_angles_turn_forward_as_the_world_conventions_say(float yaw, float pitch, float roll, float x, float y, float z)
    {
        // FromEuler takes pitch before yaw, while the test data lists yaw first. With pitch 60,
        // forward becomes (0, -sin 60, cos 60), which is (0, -0.866, 0.5).
        var q = Euler.FromEuler(pitch, yaw, roll);
        Near(new Vector3(x, y, z), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(60, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 180)]
    public void Euler_round_trips_through_quaternions(float x, float y, float z)
    {
        var q = Euler.FromEuler(x, y, z);
        var back = Euler.FromEuler(Euler.ToEuler(q));
        // One rotation has many Euler triples (350 equals -10) and two quaternions, q and -q.
        // Comparing the absolute dot product with 1 accepts them all, where comparing angles would
        // not.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Euler.ToEuler(q)}");
    }

    [Fact]
    public void Child_world_values_follow_the_parent_and_can_be_set_back()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Local (0, 0, 1) doubles to (0, 0, 2), yaw 90 turns it to (2, 0, 0), and the parent's
        // position adds 10 to X.
        Near(new Vector3(12, 0, 0), child.Transform.Position);     // scaled by 2, turned to +X
        child.Transform.Position = new Vector3(10, 4, 0);
        // The world offset from the parent is (0, 4, 0). Yaw leaves Y alone and the scale of 2
        // halves it, giving 2.
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        parent.Transform.Position = new Vector3(0, 0, 0);            // cached world values refresh
        Near(new Vector3(0, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var world = new World();
        var a = world.CreateObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var b = world.CreateObject("b");
        b.Transform.Position = new Vector3(5, 5, 5);
        b.Transform.EulerAngles = new Vector3(0, 30, 0);

        // Under a parent turned by 45, the world yaw of 30 can only stay if the local yaw is
        // recomputed to -15.
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(5, 5, 5), b.Transform.Position);
        Assert.Equal(30f, b.Transform.EulerAngles.Y, 2);

        b.Transform.SetParent(null, worldPositionStays: false);
        Assert.Contains(b, world.Roots);
    }

    [Fact]
    public void Children_are_found_by_index_name_path_and_deep_search()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var arm = world.CreateObject("arm", root.Transform);
        world.CreateObject("hand", arm.Transform);
        // The inner call runs first and makes finger the second child of arm, then the outer one
        // hangs the end object below it.
        var end = world.CreateObject("ban tay phai_end", world.CreateObject("finger", arm.Transform).Transform);

        Assert.Same(arm.Transform, root.Transform.GetChild(0));
        Assert.Equal("hand", root.Transform.Find("arm/hand")!.Name);
        // Find starts at the direct children, and hand is a grandchild, so its bare name finds
        // nothing. FindDeep below searches the descendants by name.
        Assert.Null(root.Transform.Find("hand"));
        Assert.Same(end.Transform, root.Transform.FindDeep("ban tay phai_end"));
        Assert.Equal("root/arm/finger/ban tay phai_end", end.Path);
        Assert.Same(end, world.Find("root/arm/finger/ban tay phai_end"));
    }

    [Fact]
    public void Parenting_to_an_own_descendant_is_refused()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a.Transform);
        // The link would close a loop, and any walk up through the parents would then never reach
        // a root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void LookAt_faces_the_target_on_the_ground()
    {
        var world = new World();
        var unit = world.CreateObject("unit");
        unit.Transform.LookAt(new Vector3(3, 0, 3));
        Assert.Equal(45f, unit.Transform.EulerAngles.Y, 2);
        Assert.Equal(45f, Euler.YawTowards(Vector3.Zero, new Vector3(3, 0, 3)), 3);
    }
}

public class TransformVersionTests
{
    [Fact]
    public void A_grandchild_version_moves_with_every_change_above_it_even_before_it_is_read_again()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.Transform);
        var leaf = world.CreateObject("leaf", child.Transform);
        // Add returns false for a number already in the set, so each check demands a version
        // unlike all the earlier ones, not just unlike the last.
        var seen = new HashSet<int> { leaf.Transform.Version };
        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.True(seen.Add(leaf.Transform.Version));
        // Still dirty from the change above: a second change must show too.
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.True(seen.Add(leaf.Transform.Version));
        root.Transform.LocalRotation = Euler.FromEuler(0, 90, 0);
        Assert.True(seen.Add(leaf.Transform.Version));
        // Reading a world value may refresh the cache but must not move the version, or readers
        // would take their own read for a change.
        int before = leaf.Transform.Version;
        _ = leaf.Transform.Position;
        Assert.Equal(before, leaf.Transform.Version);
        // Child and leaf sit at local zero, so the root's turn and the child's scale leave the
        // leaf at the root's position.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), leaf.Transform.Position) < 1e-4f);
        // The world pose is kept here, yet the version must still move.
        leaf.Transform.SetParent(null, true);
        Assert.True(seen.Add(leaf.Transform.Version));
    }
}

public class TransformWorldCacheTests
{
    // The world matrix as the chain of local values makes it, with no cache in the way.
    static Matrix4x4 FromScratch(Transform t)
    {
        // System.Numerics transforms row vectors, so the leftmost matrix applies first: scale,
        // rotate, translate, then the parent's matrix on the right.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * FromScratch(t.Parent);
    }

    static void Same(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
    }

    /// <summary>
    /// Each name must match a case in the switch below. That switch has no default, so an unmatched
    /// name changes nothing and fails the final version check.
    /// </summary>
    public static TheoryData<string> Changes => new() { "root moves", "middle turns", "root scales", "middle moves to another root", "leaf moves", "another root moves", "middle set back where it was" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void World_values_read_before_a_change_anywhere_up_the_chain_are_not_kept_after_it(string change)
    {
        var world = new World();
        var root = world.CreateObject("root").Transform;
        var other = world.CreateObject("other").Transform;
        other.Position = new Vector3(-4, 1, 2);
        other.EulerAngles = new Vector3(0, 30, 0);
        var middle = world.CreateObject("middle", root).Transform;
        var leaf = world.CreateObject("leaf", middle).Transform;
        var sibling = world.CreateObject("sibling", middle).Transform;
        root.Position = new Vector3(1, 2, 3);
        middle.LocalPosition = new Vector3(0, 1, 0);
        middle.LocalEulerAngles = new Vector3(0, 90, 0);
        leaf.LocalPosition = new Vector3(0, 0, 2);
        leaf.LocalScale = new Vector3(1, 2, 1);
        sibling.LocalPosition = new Vector3(3, 0, 0);
        // Read first, so each value is cached when the change comes.
        foreach (var t in new[] { root, middle, leaf, sibling, other }) { _ = t.LocalToWorld; _ = t.Rotation; }
        int version = leaf.Version;

        switch (change)
        {
            case "root moves": root.Position = new Vector3(5, 0, 0); break;
            case "middle turns": middle.LocalEulerAngles = new Vector3(30, 0, 0); break;
            case "root scales": root.LocalScale = new Vector3(2, 3, 2); break;
            // The local values are kept, so the world pose of middle and its children now follows
            // the other root.
            case "middle moves to another root": middle.SetParent(other, worldPositionStays: false); break;
            case "leaf moves": leaf.LocalPosition = new Vector3(1, 1, 1); break;
            case "another root moves": other.Position = Vector3.Zero; break;
            // This assigns the value middle already has, and the check at the end still expects
            // the leaf's version to move.
            case "middle set back where it was": middle.LocalPosition = new Vector3(0, 1, 0); break;
        }

        foreach (var t in new[] { leaf, sibling, middle })
        {
            Same(FromScratch(t), t.LocalToWorld);
            var expectedRotation = Quaternion.Identity;
            // Quaternion products apply the right operand first, so each parent's rotation goes on
            // the left, the reverse of the matrix order.
            for (var p = t; p != null; p = p.Parent) expectedRotation = p.LocalRotation * expectedRotation;
            Assert.True(MathF.Abs(Quaternion.Dot(expectedRotation, t.Rotation)) > 1 - 1e-5f, $"{t.Name}: rotation {t.Rotation}, expected {expectedRotation}");
        }
        // A change up the chain moves the version, one elsewhere does not.
        Assert.Equal(change == "another root moves", leaf.Version == version);
    }
}

public class TransformFindTests
{
    /// <summary>
    /// An empty name matches no child, so a leading, trailing or doubled slash gives null. Names
    /// must match whole ("han" is not "hand"), and a path that runs past the last child also gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("arm", "arm")]
    [InlineData("arm/hand", "hand")]
    [InlineData("arm/hand/tip", "tip")]
    [InlineData("arm/", null)]
    [InlineData("/arm", null)]
    [InlineData("arm//hand", null)]
    [InlineData("hand", null)]
    [InlineData("arm/han", null)]
    [InlineData("arm/hand/tip/more", null)]
    public void A_path_is_walked_one_name_at_a_time(string path, string? found)
    {
        var world = new World();
        var root = world.CreateObject("root");
        var arm = world.CreateObject("arm", root.Transform);
        var hand = world.CreateObject("hand", arm.Transform);
        world.CreateObject("tip", hand.Transform);
        Assert.Equal(found, root.Transform.Find(path)?.Name);
    }
}
