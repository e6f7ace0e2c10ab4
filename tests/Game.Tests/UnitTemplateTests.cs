/*
 * Checks the unit templates for both sides, both families and all fifteen evolutions, from the
 * object tree down to colliders, clips and projectiles. A test spawns a template into a new World,
 * and Read copies the fields of its Ally or Enemy component into one Unit record, so the same
 * checks serve both sides. Walk, RendererBounds and AssertRest then examine the body. Most tests
 * never step the world and so see the template as built; the arm and spawning tests step it to
 * watch components and clips at work.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Animation;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Game.Tests;

public class UnitTemplateTests
{
    /// <summary>
    /// Length in seconds, four thirds, that the attack clips must fall on both sides of.
    /// </summary>
    const float CombatThreshold = 1.3333334f;

    /// <summary>
    /// Yields 60 rows: two sides, two families and fifteen evolutions. Evolutions are zero-based in
    /// the enum, so index 0 is e1 and 14 is e15.
    /// </summary>
    public static IEnumerable<object[]> AllTemplates()
    {
        foreach (bool enemy in new[] { false, true })
            foreach (var family in new[] { animal_type.animal, animal_type.human })
                for (int i = 0; i < 15; i++)
                    yield return new object[] { enemy, family, (evolution)i };
    }

    /// <summary>
    /// Yields four rows, one for each side and family, for tests that have to compare evolutions
    /// with one another inside a single run.
    /// </summary>
    public static IEnumerable<object[]> Lines()
    {
        foreach (bool enemy in new[] { false, true })
            foreach (var family in new[] { animal_type.animal, animal_type.human })
                yield return new object[] { enemy, family };
    }

    /// <summary>The fields both unit components share, read from whichever the root carries.</summary>
    sealed record Unit(
        animal_type Family, evolution Evolution, bool LongHand, bool LayerAnimator2, float AnimSpeed, float ThrowSpeed,
        GameObject Body, Image HpFill, Arrow[] Throws, ParticleSystem[] Sparks, List<GameObject> Fxs,
        AnimationClip Walk, AnimationClip Die, AnimationClip Victory, AnimationClip? FlyUp, AnimationClip? FlyDown,
        AnimationClip[] Attacks);

    /// <summary>
    /// Reads whichever component the side calls for and fails if it is missing or if the other
    /// side's component is there too. Enemies have no flying clips, so those two fields are null
    /// for them and callers must ask for the side before using them.
    /// </summary>
    static Unit Read(GameObject root, bool enemy)
    {
        if (enemy)
        {
            var e = root.GetComponent<Enemy>();
            Assert.NotNull(e);
            Assert.Null(root.GetComponent<Ally>());
            return new Unit(e!.animalType, e.evolution, e.is_long_hand, e.is_layer_animator2, e.anim_speed, e.throw_speed,
                e.body, e.hp_fill, e.throw_objects, e.atk_pars, e.combat_fxs, e.walk, e.die, e.victory, null, null, e.attacks);
        }
        var a = root.GetComponent<Ally>();
        Assert.NotNull(a);
        Assert.Null(root.GetComponent<Enemy>());
        return new Unit(a!.animalType, a.evolution, a.is_long_hand, a.is_layer_animator2, a.anim_speed, a.throw_speed,
            a.body, a.hp_fill, a.throw_objects, a.atk_pars, a.combat_fxs, a.walk, a.die, a.victory, a.fly_up, a.fly_down, a.attacks);
    }

    static Template TemplateOf(bool enemy, animal_type family, evolution evo) =>
        enemy ? UnitTemplates.Enemy(family, evo) : UnitTemplates.Ally(family, evo);

    /// <summary>
    /// Places allies at z -4 and enemies at z 6 without any turn, so a body's facing comes from the
    /// template alone. The height is 0, which lets the tests read world heights as heights above
    /// the ground.
    /// </summary>
    static GameObject Spawn(World world, bool enemy, animal_type family, evolution evo) =>
        world.Instantiate(TemplateOf(enemy, family, evo), new Vector3(2f, 0f, enemy ? 6f : -4f), Quaternion.Identity);

    /// <summary>
    /// Yields the given transform first and then its descendants depth first, each parent before
    /// its children.
    /// </summary>
    static IEnumerable<Transform> Walk(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var d in Walk(t.GetChild(i))) yield return d;
    }

    /// <summary>
    /// Half sizes of a primitive before scaling. A capsule is 1 high and 0.5 wide, a plane has no
    /// thickness, and any other shape is boxed in as a unit cube.
    /// </summary>
    static Vector3 UnitExtents(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Capsule => new Vector3(0.25f, 0.5f, 0.25f),
        PrimitiveShape.Plane => new Vector3(0.5f, 0f, 0.5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>World bounds of the visible renderers of the body.</summary>
    /// <summary>The box around what the rules measured: the pieces a step adds to its look afterwards are left out.</summary>
    static (Vector3 Min, Vector3 Max) RendererBounds(GameObject body, string? skip = null)
    {
        // The limits start inverted, so the first corner measured replaces both of them.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int n = 0;
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>())
        {
            // Leaves out the named subtree when the body has one; a model without that node is
            // measured whole.
            if (skip != null && body.Transform.FindDeep(skip) is { } skipped && r.Transform.IsChildOf(skipped)) continue;
            if (AddedToTheLook(r.Transform, body.Transform)) continue;
            var e = UnitExtents(r.Shape);
            // The three low bits of c pick the sign on each axis, which visits all eight corners:
            // c = 5 is binary 101 and gives +X, -Y, +Z.
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -e.X : e.X, (c & 2) == 0 ? -e.Y : e.Y, (c & 4) == 0 ? -e.Z : e.Z);
                // Corners are moved to world space one by one, so turned and scaled pieces are
                // enclosed. For round shapes the box can be somewhat larger than the piece itself.
                var w = Vector3.Transform(corner, r.Transform.LocalToWorld);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            n++;
        }
        // Without this check a body with nothing to measure would return the inverted limits, and
        // comparisons built on them would mean nothing.
        Assert.True(n > 0, "the body draws nothing");
        return (min, max);
    }

    /// <summary>
    /// Goes through one spawned unit from the root outwards: identity, body and clips, colliders,
    /// facing, health bar, hit effects, and then the weapons that depend on family and evolution.
    /// The world is never stepped, so everything must be in place from the template itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Template_builds_a_complete_unit(bool enemy, animal_type family, evolution evo)
    {
        var world = new World();
        var root = Spawn(world, enemy, family, evo);
        string side = enemy ? "enemy" : "ally";
        int index = (int)evo;

        Assert.Equal($"{side}_{(family == animal_type.animal ? "animal" : "human")}_e{index + 1}", root.Name);
        Assert.Equal(side, root.Tag);
        Assert.Equal(enemy ? 9 : 8, root.Layer);
        Assert.Equal(root.Layer, Layers.NameToLayer(side));
        Assert.Null(root.Transform.Parent);

        var u = Read(root, enemy);
        Assert.Equal(family, u.Family);
        Assert.Equal(evo, u.Evolution);
        Assert.False(u.LayerAnimator2);
        Assert.Equal(1.5f, u.AnimSpeed);
        Assert.Equal(15f, u.ThrowSpeed);
        // Every fifth human fights with long arms: indexes 4, 9 and 14, which are e5, e10 and e15.
        // The flag also decides below whether projectiles or stretching arms are expected.
        bool longArm = family == animal_type.human && index % 5 == 4;
        Assert.Equal(longArm, u.LongHand);

        // Body: a direct child holding the model and the animator with every clip as a state.
        Assert.NotNull(u.Body);
        Assert.Equal("body", u.Body.Name);
        Assert.Same(root.Transform, u.Body.Transform.Parent);
        var animator = u.Body.GetComponent<Animator>();
        Assert.NotNull(animator);
        Assert.Same(animator, u.Body.GetComponentInChildren<Animator>());
        Assert.NotEmpty(u.Body.GetComponentsInChildren<MeshRenderer>());

        // Collects the clips the side owns, so that the checks on length, tracks and animator
        // state cover the flying clips for allies only.
        var clips = new List<AnimationClip> { u.Walk, u.Die, u.Victory };
        if (!enemy)
        {
            Assert.NotNull(u.FlyUp);
            Assert.NotNull(u.FlyDown);
            clips.Add(u.FlyUp!);
            clips.Add(u.FlyDown!);
        }
        Assert.True(u.Attacks.Length >= 2, "needs at least two attacks");
        clips.AddRange(u.Attacks);
        foreach (var clip in clips)
        {
            Assert.NotNull(clip);
            Assert.True(clip.Length > 0, clip.Name);
            Assert.NotEmpty(clip.Tracks);
            // The animator must hold this very clip under its name, as playing goes by name and a
            // different clip would answer silently.
            Assert.Same(clip, animator!.GetClip(clip.Name));
        }
        // Two clips with one name could not be told apart by that lookup, so names must be unique
        // within a unit.
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        Assert.True(u.Walk.Loop);
        Assert.True(u.Victory.Loop);
        Assert.False(u.Die.Loop);
        Assert.InRange(u.Walk.Length, 0.45f, 0.75f);
        Assert.InRange(u.Die.Length, 0.7f, 0.9f);
        Assert.All(u.Attacks, a => Assert.False(a.Loop));

        // Colliders on the root: the board box first, the battle shape second, and a body.
        var colliders = root.GetComponents<Collider>();
        // Order matters here: the box is read as index 0 and the round collider as index 1, so a
        // collider added before them would break this.
        Assert.Equal(2, colliders.Count);
        var board = Assert.IsType<BoxCollider>(colliders[0]);
        Assert.True(colliders[1] is CapsuleCollider or SphereCollider, "the battle collider is round");
        Assert.NotNull(root.GetComponent<Rigidbody>());
        var (min, max) = RendererBounds(u.Body);
        var (bmin, bmax) = board.Bounds;
        // The box may stop 0.15 short of the top and start 0.05 above the lowest point, measured
        // without the added decoration.
        Assert.True(bmax.Y >= max.Y - 0.15f && bmin.Y <= min.Y + 0.05f, "the board box spans the model's height");
        Assert.True(colliders[1].Bounds.Max.Y > (min.Y + max.Y) * 0.5f, "the battle collider reaches the middle of the model");

        // Facing: allies look along +Z, enemies wait facing the player's side.
        Assert.True(enemy ? u.Body.Transform.Forward.Z < -0.99f : u.Body.Transform.Forward.Z > 0.99f);

        // Health bar: a horizontal fill, green or red, on a dark background, inside the bar object.
        var fill = u.HpFill;
        Assert.NotNull(fill);
        Assert.Equal(ImageType.Filled, fill.Type);
        Assert.Equal(FillMethod.Horizontal, fill.FillMethod);
        Assert.Equal(1f, fill.FillAmount);
        // Colours are judged by the ratio of red and green, so shades may change as long as red
        // stays over twice green for enemies and green over 1.5 times red for allies.
        if (enemy) Assert.True(fill.Color.R > fill.Color.G * 2f, "enemy bars are red");
        else Assert.True(fill.Color.G > fill.Color.R * 1.5f, "ally bars are green");
        var bar = fill.Transform.Parent!;
        Assert.True(bar.IsChildOf(root.Transform));
        Assert.False(bar.IsChildOf(u.Body.Transform), "the bar must not turn with the body");
        // The bar is compared with the measured top of the model, so a taller evolution needs a
        // higher bar.
        Assert.True(bar.Position.Y > max.Y, "the bar floats above the model");
        // The background is whichever other image comes first under the bar, so a further image
        // placed ahead of it would be tested in its stead.
        var background = bar.GameObject.GetComponentsInChildren<Image>().First(i => i != fill);
        Assert.True(background.Color.R + background.Color.G + background.Color.B < 0.6f, "the bar's background is dark");

        // Hit effects: two bursts waiting to be played, two inactive flash pieces.
        Assert.Equal(2, u.Sparks.Length);
        foreach (var ps in u.Sparks)
        {
            Assert.False(ps.IsPlaying);
            Assert.False(ps.PlayOnAwake);
            // The limit holds for the sum over a system's bursts, so one burst of 12 and two of 6
            // both pass.
            Assert.InRange(ps.Bursts.Sum(b => b.Count), 10, 16);
            Assert.True(ps.Transform.IsChildOf(root.Transform));
        }
        Assert.Equal(2, u.Fxs.Count);
        Assert.All(u.Fxs, fx => { Assert.False(fx.ActiveSelf); Assert.True(fx.Transform.IsChildOf(root.Transform)); });
        Assert.All(u.Fxs, fx => Assert.NotEmpty(fx.GetComponentsInChildren<MeshRenderer>(includeInactive: true)));

        // Throwing humans: three inactive projectiles and a right-hand end to leave from.
        bool throws = family == animal_type.human && !longArm;
        // The node is searched for by part of its name, because the throwing code takes its
        // starting point from it. Units that do not throw must have none.
        var handEnds = Walk(u.Body.Transform).Where(t => t.Name.Contains("ban tay phai_end")).ToList();
        if (throws)
        {
            Assert.Single(handEnds);
            Assert.Equal(3, u.Throws.Length);
            foreach (var arrow in u.Throws)
            {
                Assert.NotNull(arrow);
                var go = arrow.GameObject;
                Assert.Same(root.Transform, go.Transform.Parent);
                Assert.False(go.ActiveSelf);
                Assert.Equal(Layers.NameToLayer("projectile"), go.Layer);
                // Each projectile carries its side, true for an ally's and false for an enemy's.
                Assert.Equal(!enemy, arrow.allyteam);
                var trigger = go.GetComponent<SphereCollider>();
                Assert.NotNull(trigger);
                Assert.True(trigger!.IsTrigger);
                Assert.InRange(trigger.Radius, 0.05f, 0.4f);
                Assert.NotNull(go.GetComponent<Rigidbody>());
                Assert.NotEmpty(go.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
                // Indexes 2, 7 and 12 (e3, e8, e13) throw something that spins and so need a
                // rotate node. Of the other throwers, odd indexes need a particle system and even
                // ones an arrow_model: e4 has index 3 and needs particles, e1 has index 0 and
                // needs the arrow.
                bool spins = index % 5 == 2;
                Assert.Equal(spins, go.Transform.FindDeep("rotate") != null);
                if (!spins && index % 2 == 1) Assert.NotNull(go.GetComponentInChildren<ParticleSystem>(includeInactive: true));
                if (!spins && index % 2 == 0) Assert.NotNull(go.Transform.FindDeep("arrow_model"));
            }
        }
        else
        {
            Assert.Empty(u.Throws);
            Assert.Empty(handEnds);
        }

        // Long arms: two shoulder-pivoted stretch segments that end in fists.
        if (longArm)
            foreach (var n in new[] { "left", "right" })
            {
                var arm = u.Body.Transform.FindDeep("arm_" + n);
                var stretch = u.Body.Transform.FindDeep($"arm_{n}_stretch");
                Assert.NotNull(arm);
                Assert.NotNull(stretch);
                Assert.Same(arm, stretch!.Parent);
                // The segment must sit at its parent's origin, since scaling works from there; an
                // offset would move the shoulder end as the arm stretches.
                Assert.Equal(Vector3.Zero, stretch.LocalPosition);
                Assert.NotEmpty(stretch.GameObject.GetComponentsInChildren<MeshRenderer>());
                Assert.NotNull(arm!.FindDeep($"arm_{n}_fist"));
            }
        else
            Assert.Null(u.Body.Transform.FindDeep("arm_left_stretch"));
    }

    /// <summary>
    /// Clips may only touch nodes that exist, and must meet the rest pose where they join other
    /// clips, so that switching between them does not jump.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Clips_drive_existing_nodes_and_start_and_end_on_the_rest_pose(bool enemy, animal_type family, evolution evo)
    {
        var world = new World();
        var u = Read(Spawn(world, enemy, family, evo), enemy);
        var body = u.Body.Transform;
        // Dying starts from rest but may end lying down, so it is absent from the second list.
        // Flying up must start at rest and flying down must end there, while their other ends are
        // left free.
        var startOnRest = new List<AnimationClip> { u.Walk, u.Die, u.Victory };
        var endOnRest = new List<AnimationClip> { u.Walk, u.Victory };
        startOnRest.AddRange(u.Attacks);
        endOnRest.AddRange(u.Attacks);
        if (!enemy)
        {
            startOnRest.Add(u.FlyUp!);
            endOnRest.Add(u.FlyDown!);
        }
        // Walk, victory and the attacks stand in both lists, so duplicates are dropped before the
        // tracks are checked.
        var all = startOnRest.Concat(endOnRest).Distinct().ToList();
        foreach (var clip in all)
            foreach (var track in clip.Tracks)
            {
                var node = body.Find(track.Path);
                Assert.True(node != null, $"{clip.Name}: no node at '{track.Path}'");
                // The last key time may pass the clip's length by rounding only; a later key would
                // never be reached.
                Assert.True(track.Times[^1] <= clip.Length + 1e-4f, $"{clip.Name}: '{track.Path}' keys past the end");
                // The battle scales these segments itself, so a clip that also drove them would
                // overwrite the reach.
                Assert.False(node!.Name.EndsWith("_stretch"), "the stretch segments belong to the battle");
                // The body is moved and turned from outside the clips, so neither its name nor the
                // empty path, which means the animator's own node, may be a target.
                Assert.NotEqual("body", track.Path);
                Assert.NotEqual("", track.Path);
            }
        foreach (var clip in startOnRest) AssertRest(body, clip, 0f);
        foreach (var clip in endOnRest) AssertRest(body, clip, clip.Length);
    }

    /// <summary>
    /// Samples each track at the given time and compares it with the node's own local value. That
    /// value is the rest pose only while the world has not been stepped, so call this before any
    /// clip has played.
    /// </summary>
    static void AssertRest(Transform body, AnimationClip clip, float time)
    {
        foreach (var track in clip.Tracks)
        {
            var node = body.Find(track.Path)!;
            string what = $"{clip.Name} at {time:0.00}s, {track.Path} {track.Property}";
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition:
                    Assert.True(Vector3.Distance(track.SampleVector(time), node.LocalPosition) < 1e-4f, what);
                    break;
                case AnimatedProperty.LocalScale:
                    Assert.True(Vector3.Distance(track.SampleVector(time), node.LocalScale) < 1e-4f, what);
                    break;
                default:
                    // A quaternion and its negative are the same rotation, hence the absolute
                    // value. A dot above 0.9999 allows a difference of about 1.6 degrees.
                    Assert.True(MathF.Abs(Quaternion.Dot(track.SampleRotation(time), node.LocalRotation)) > 0.9999f, what);
                    break;
            }
        }
    }

    /// <summary>
    /// Measures all fifteen models of a line in one run, because each height is compared with the
    /// one before it. Changing the size of one evolution can therefore fail the test at its
    /// neighbour.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void Models_grow_with_each_evolution_and_keep_within_a_cell(bool enemy, animal_type family)
    {
        var heights = new float[15];
        for (int i = 0; i < 15; i++)
        {
            var world = new World();
            var u = Read(Spawn(world, enemy, family, (evolution)i), enemy);
            var (min, max) = RendererBounds(u.Body);
            // The spawn height is 0, so this keeps the feet within 0.05 of the ground.
            Assert.InRange(min.Y, -0.05f, 0.05f);
            heights[i] = max.Y - min.Y;
            // Long arms reach out of the cell by design; the body itself must fit.
            var (fmin, fmax) = RendererBounds(u.Body, skip: "long_arms");
            var size = fmax - fmin;
            // Only the wider of the two ground sides counts, and it may be at most 2 units.
            Assert.True(MathF.Max(size.X, size.Z) <= 2.0f, $"e{i + 1} covers {size.X:0.00} x {size.Z:0.00}");
            if (i > 0) Assert.True(heights[i] > heights[i - 1], $"e{i + 1} ({heights[i]:0.00}) is not taller than e{i} ({heights[i - 1]:0.00})");
        }
        Assert.InRange(heights[0], 0.95f, 1.4f);
        Assert.InRange(heights[14], 2.35f, 3.05f);
        Assert.True(heights[14] > heights[0] * 2f);
    }

    /// <summary>
    /// Climbs from the piece itself up to the body, without testing the body, so a part is also
    /// left out when one of its ancestors carries the prefix. This keeps decoration from counting
    /// towards height and footprint.
    /// </summary>
    static bool AddedToTheLook(Transform t, Transform body)
    {
        for (var at = t; at != null && at != body; at = at.Parent)
            if (at.Name.StartsWith(Grandeur.Piece, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Compares the names of neighbouring steps' parts as sets. Colour, size and number do not
    /// count: a third spike with the same name as two others is no difference, while one new name
    /// is enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void Every_step_of_a_line_differs_from_the_one_before_in_its_parts_not_only_its_colours(bool enemy, animal_type family)
    {
        HashSet<string> Parts(int i) => Read(Spawn(new World(), enemy, family, (evolution)i), enemy).Body
            .GetComponentsInChildren<MeshRenderer>().Select(r => r.GameObject.Name).ToHashSet();
        var before = Parts(0);
        for (int i = 1; i < 15; i++)
        {
            var now = Parts(i);
            Assert.False(now.SetEquals(before), $"e{i + 1} is built of the same parts as e{i}");
            before = now;
        }
        // The legendary tier stands on a ring of light; no step below it does.
        Assert.All(Enumerable.Range(0, 15), i => Assert.Equal(i >= 12, Parts(i).Contains("step_aura_ring")));
    }

    /// <summary>
    /// Counts the renderers whose colour equals one exact gold, so a part in a slightly different
    /// shade drops out of the count.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void Gold_details_grow_from_a_stripe_to_a_crown(bool enemy, animal_type family)
    {
        var gold = Color.FromHex(0xF2C230);
        int Count(evolution evo)
        {
            var u = Read(Spawn(new World(), enemy, family, evo), enemy);
            return u.Body.GetComponentsInChildren<MeshRenderer>().Count(r => r.Color == gold);
        }
        Transform? Crown(evolution evo) => Read(Spawn(new World(), enemy, family, evo), enemy).Body.Transform.FindDeep("crown");
        Assert.InRange(Count(evolution.e1), 1, 3);
        // The last evolution must have at least nine gold parts more than the first: with 2 on e1,
        // e15 needs 11.
        Assert.True(Count(evolution.e15) > Count(evolution.e1) + 8);
        Assert.True(Count(evolution.e8) > Count(evolution.e1));
        Assert.NotNull(Crown(evolution.e15));
        Assert.Null(Crown(evolution.e1));
        Assert.NotNull(Read(Spawn(new World(), enemy, family, evolution.e15), enemy).Body.Transform.FindDeep("wing_l"));
        Assert.Null(Read(Spawn(new World(), enemy, family, evolution.e5), enemy).Body.Transform.FindDeep("wing_l"));
    }

    /// <summary>
    /// Allies must carry a banner and enemies must not; horns are required of enemies, and their
    /// absence on allies is not tested.
    /// </summary>
    [Fact]
    public void Sides_are_marked_by_a_banner_or_by_horns()
    {
        foreach (var family in new[] { animal_type.animal, animal_type.human })
            for (int i = 0; i < 15; i++)
            {
                var ally = Read(Spawn(new World(), false, family, (evolution)i), false).Body.Transform;
                var enemy = Read(Spawn(new World(), true, family, (evolution)i), true).Body.Transform;
                Assert.NotNull(ally.FindDeep("banner"));
                Assert.Null(enemy.FindDeep("banner"));
                Assert.NotNull(enemy.FindDeep("horn_base"));
            }
    }

    /// <summary>
    /// Pools the attacks of both families and all evolutions of a side, so one shorter and one
    /// longer clip among them are enough. A single unit may have all its attacks on one side of the
    /// threshold.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Attack_lengths_fall_on_both_sides_of_the_combat_threshold(bool enemy)
    {
        var lengths = new List<float>();
        foreach (var family in new[] { animal_type.animal, animal_type.human })
            for (int i = 0; i < 15; i++)
                lengths.AddRange(Read(Spawn(new World(), enemy, family, (evolution)i), enemy).Attacks.Select(a => a.Length));
        Assert.Contains(lengths, l => l < CombatThreshold);
        Assert.Contains(lengths, l => l > CombatThreshold);
    }

    /// <summary>
    /// Asking for a template again must return the same object, and the lists must hold these same
    /// objects with the index equal to the evolution.
    /// </summary>
    [Fact]
    public void Templates_are_kept_and_listed_in_evolution_order()
    {
        foreach (var family in new[] { animal_type.animal, animal_type.human })
        {
            var allies = UnitTemplates.AllyList(family);
            var enemies = UnitTemplates.EnemyList(family);
            Assert.Equal(15, allies.Count);
            Assert.Equal(15, enemies.Count);
            for (int i = 0; i < 15; i++)
            {
                Assert.Same(UnitTemplates.Ally(family, (evolution)i), allies[i]);
                Assert.Same(UnitTemplates.Enemy(family, (evolution)i), enemies[i]);
                Assert.NotSame(allies[i], enemies[i]);
                Assert.EndsWith("_e" + (i + 1), allies[i].Name);
            }
        }
        // Values just past the end are refused: 15 follows e15, whose index is 14, and 2 follows
        // the two families 0 and 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => UnitTemplates.Ally(animal_type.animal, (evolution)15));
        Assert.Throws<ArgumentOutOfRangeException>(() => UnitTemplates.Enemy((animal_type)2, evolution.e1));
    }

    /// <summary>
    /// Names must be distinct within a family; the same name in both families would pass.
    /// </summary>
    [Fact]
    public void Every_evolution_has_its_own_name()
    {
        foreach (var family in new[] { animal_type.animal, animal_type.human })
        {
            var names = Enumerable.Range(0, 15).Select(i => UnitTemplates.Describe(family, (evolution)i)).ToList();
            Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
            Assert.Equal(15, names.Distinct().Count());
        }
        Assert.Equal("Piglet", UnitTemplates.Describe(animal_type.animal, evolution.e1));
        Assert.Equal("Dragon", UnitTemplates.Describe(animal_type.animal, evolution.e15));
        Assert.Equal("Archer", UnitTemplates.Describe(animal_type.human, evolution.e1));
    }

    [Fact]
    public void The_content_layers_are_named()
    {
        ContentLayers.Ensure();
        // The second call shows that naming the layers twice does no harm and leaves the numbers
        // as they are.
        ContentLayers.Ensure();
        Assert.Equal(8, Layers.NameToLayer("ally"));
        Assert.Equal(9, Layers.NameToLayer("enemy"));
        Assert.Equal(10, Layers.NameToLayer("grid"));
        Assert.Equal(11, Layers.NameToLayer("ground"));
        Assert.Equal(12, Layers.NameToLayer("projectile"));
    }

    /// <summary>
    /// Uses e5, the first human with long arms, and checks the three ways to lengthen one: by
    /// factor, by scaling the segment directly, and by distance.
    /// </summary>
    [Fact]
    public void A_long_arm_stretches_its_segment_and_carries_the_fist_out()
    {
        var world = new World();
        var u = Read(Spawn(world, false, animal_type.human, evolution.e5), false);
        var arm = u.Body.Transform.FindDeep("arm_right")!;
        var reach = arm.GameObject.GetComponent<ArmReach>();
        Assert.NotNull(reach);
        var fist = arm.FindDeep("arm_right_fist")!;
        // The shoulder-to-fist distance at rest is the unit that both factors below multiply.
        float rest = Vector3.Distance(arm.Position, fist.Position);
        Assert.True(rest > 0.1f);

        // The factor takes effect at once, with no frame in between: the segment's Y scale becomes
        // 3 and the fist sits at three times the resting distance.
        reach!.Stretch(3f);
        Assert.Equal(3f, arm.Find("arm_right_stretch")!.LocalScale.Y, 4);
        Assert.Equal(rest * 3f, Vector3.Distance(arm.Position, fist.Position), 3);

        // Scaling the segment directly also moves the fist, on the next frame.
        arm.Find("arm_right_stretch")!.LocalScale = new Vector3(1f, 2f, 1f);
        // A direct change of scale is only noticed when the world steps, so the fist is checked
        // after one frame.
        world.Step(1f / 60f);
        Assert.Equal(rest * 2f, Vector3.Distance(arm.Position, fist.Position), 3);

        // This takes a distance in world units and not a factor, so the expected value is 4
        // whatever the resting length is.
        reach.ReachDistance(4f);
        Assert.Equal(4f, Vector3.Distance(arm.Position, fist.Position), 2);
    }

    /// <summary>
    /// The rows mix both sides and families with early and late evolutions; the three humans are
    /// throwers, since e1, e8 and e12 have indexes 0, 7 and 11.
    /// </summary>
    [Theory]
    [InlineData(false, animal_type.human, evolution.e1)]
    [InlineData(false, animal_type.human, evolution.e8)]
    [InlineData(true, animal_type.human, evolution.e12)]
    [InlineData(false, animal_type.animal, evolution.e15)]
    [InlineData(true, animal_type.animal, evolution.e3)]
    public void A_spawned_unit_finds_its_hand_and_plays_its_clips(bool enemy, animal_type family, evolution evo)
    {
        // A bare world without the game's scene: no singletons left over from an earlier one.
        LevelControl.instance = null;
        SoundControl.instance = null;
        UIController.instace = null;
        GridSelection.instance = null;
        var world = new World();
        var root = Spawn(world, enemy, family, evo);
        // A few frames let the components start up, as the throwing hand is looked up at run time
        // and read only afterwards.
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        var u = Read(root, enemy);
        var animator = u.Body.GetComponent<Animator>()!;
        Transform? hand = enemy ? root.GetComponent<Enemy>()!.throw_position : root.GetComponent<Ally>()!.throw_position;
        if (family == animal_type.human) Assert.Contains("ban tay phai_end", hand!.Name);
        else Assert.Null(hand);

        // Every clip plays without leaving the model in a broken pose; dying comes last.
        foreach (var clip in new[] { u.Walk, u.Victory }.Concat(u.Attacks).Append(u.Die))
        {
            animator.Play(clip.Name, 0f);
            // Thirty steps of a thirtieth make one second, longer than the 0.9 allowed for dying,
            // so that clip has finished before the body is measured.
            for (int i = 0; i < 30; i++) world.Step(1f / 30f);
            foreach (var t in Walk(u.Body.Transform))
            {
                var p = t.Position;
                // NaN carries through addition, so testing the sum catches it in any of the three
                // coordinates.
                Assert.False(float.IsNaN(p.X + p.Y + p.Z), $"{clip.Name} moved {t.Name} to NaN");
            }
        }
        var (_, max) = RendererBounds(u.Body);
        Assert.True(max.Y < 1.5f, "after dying the body lies low");
    }
}
