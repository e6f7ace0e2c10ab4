/*
 * Checks how an Animator turns clips into transform poses: key sampling, looping, layers, events,
 * rest poses, and freedom from allocations. Most tests share the fixture's small rig, add clips to
 * its animator, call Play, advance the world through Run in fixed steps, then compare a node with
 * a value worked out by hand. A pose may stay pending after a step until a node is read or
 * WritePendingPoses is called, so when a test reads a transform is part of what it tests. Sampling
 * tests skip the world and ask a clip's track directly.
 */
using System.Numerics;
using BeastsAndBows.Engine.Animation;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tests.Animation;

public sealed class AnimationTests
{
    /// <summary>
    /// The durations passed to Run are whole multiples of this step, so a test lands exactly on the
    /// time it names.
    /// </summary>
    const float Frame = 0.05f;
    /// <summary>
    /// Absorbs the rounding error of adding up many 0.05 steps; on a one-second Ramp it equals
    /// 0.0001 s of playback.
    /// </summary>
    const float Eps = 1e-3f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so clips, time and poses never
    /// carry over between tests.
    /// </summary>
    readonly World world = new(new WorldOptions { Seed = 7 });
    readonly GameObject unit;
    readonly Transform body, leg;
    readonly Animator animator;

    /// <summary>
    /// Builds unit &gt; body &gt; leg_fl with the animator on unit, so clip paths are relative to
    /// unit: "body", "body/leg_fl", and "" for unit itself. The body rests at (0, 1, 0), a height
    /// that Ramp overwrites with 0, which lets a test tell a rest pose from a played one.
    /// </summary>
    public AnimationTests()
    {
        unit = world.CreateObject("unit");
        body = world.CreateObject("body", unit.Transform).Transform;
        leg = world.CreateObject("leg_fl", body).Transform;
        body.LocalPosition = new Vector3(0, 1, 0);
        animator = unit.AddComponent<Animator>();
    }

    /// <summary>
    /// Advances the whole world, not just the animator, so behaviours update and the clock's scale
    /// applies. Run(0.3f) makes 6 steps.
    /// </summary>
    void Run(float seconds)
    {
        // Rounded, not truncated: a float quotient such as 0.3 / 0.05 can fall just under 6, and a
        // cast alone would then drop a step.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    static void Near(float expected, float actual, float eps = Eps) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by distance, so the tolerance covers the combined error of the three axes.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute dot product. The dot
    /// is the cosine of half the angle between them, so 1 - 1e-5 lets through about half a degree.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1 - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Moves the body from the origin to x = 10 at constant speed, so x is 10 * time / length and a
    /// test can read playback time off the position. It drives y and z too, holding them at 0.
    /// </summary>
    static AnimationClip Ramp(string name, float length, bool loop) =>
        new AnimationClip(name, length, loop).Move("body", (0, Vector3.Zero), (length, new(10, 0, 0)));

    // ---- held poses ----

    [Fact]
    public void A_finished_clip_holds_its_last_pose_without_rewriting_it_and_puts_it_back_when_moved()
    {
        animator.AddClip(Ramp("fall", 0.5f, loop: false));
        animator.Play("fall");
        // Twice the clip's length, so the clip has ended well before the pose is checked.
        Run(1f);
        Near(new Vector3(10, 0, 0), body.LocalPosition);

        // Held: nothing is written, so caches keyed on the version stay valid.
        int version = body.Version;
        Run(0.5f);
        Assert.Equal(version, body.Version);

        // Anything else moving a driven node gets the held pose written over it again, as a playing clip would.
        body.LocalPosition = new Vector3(3, 3, 3);
        // One step is enough: the animator has to notice that the node moved, though its own pose
        // did not change.
        Run(Frame);
        Near(new Vector3(10, 0, 0), body.LocalPosition);

        // A new weight is a new pose.
        animator.AddClip(new AnimationClip("lean", 1f).Move("body", (0, new Vector3(0, 4, 0)), (1, new Vector3(0, 4, 0))));
        animator.Play("lean", Animator.OverlayLayer);
        // Half of the base's held (10, 0, 0) and half of the lean's (0, 4, 0) give (5, 2, 0); at
        // weight 1 below, the base no longer shows. Both clips are constant by now, so only the
        // weight can change the result.
        animator.SetLayerWeight(Animator.OverlayLayer, 0.5f);
        Run(Frame);
        Near(new Vector3(5, 2, 0), body.LocalPosition);
        animator.SetLayerWeight(Animator.OverlayLayer, 1f);
        Run(Frame);
        Near(new Vector3(0, 4, 0), body.LocalPosition);
    }

    /// <summary>Runs a piece of code in its update, after the animator's (it is added later).</summary>
    sealed class After : Behaviour
    {
        /// <summary>
        /// Swapped by the test between steps; null makes the update do nothing.
        /// </summary>
        public Action? Work;
        protected override void Update() => Work?.Invoke();
    }

    [Fact]
    public void A_pose_is_in_place_for_whatever_reads_or_changes_the_nodes_after_the_animator_stepped()
    {
        // Two levels below the driven body, with leg_fl at its parent's origin, so the hand's
        // world position is the body's position plus (0, -1, 0).
        var hand = world.CreateObject("hand", leg).Transform;
        hand.LocalPosition = new Vector3(0, -1, 0);
        animator.AddClip(Ramp("walk", 1f, loop: true));
        animator.AddClip(new AnimationClip("still", 1f).Move("body", (0, new Vector3(0, 7, 0)), (1, new Vector3(0, 7, 0))));
        animator.Play("walk");
        var after = unit.AddComponent<After>();
        var seen = new List<Vector3>();

        // A reader of a node below the driven one (a throw's start) sees this step's pose.
        after.Work = () => seen.Add(hand.Position);
        // Ten steps reach 0.5 s, where the ramp is at x = 5; the hand hangs one below it.
        Run(0.5f);
        Near(new Vector3(5, -1, 0), seen[^1]);

        // A change made after the step stands until the next step writes the pose again.
        after.Work = () => body.LocalPosition = new Vector3(-1, -1, -1);
        // Playback goes on to 0.55 s under the overwritten position, which is why the next step
        // shows x = 6 and not 5.5.
        world.Step(Frame);
        Near(new Vector3(-1, -1, -1), body.LocalPosition);
        after.Work = null;
        world.Step(Frame);
        Near(new Vector3(6, 0, 0), body.LocalPosition);

        // A new clip played after the step shows from the next step; this one keeps the old clip's pose.
        after.Work = () => animator.Play("still");
        // The animator has already stepped to 0.65 s when Play runs, so x = 6.5 is still the old
        // clip's pose.
        world.Step(Frame);
        after.Work = null;
        Near(new Vector3(6.5f, 0, 0), body.LocalPosition);
        world.Step(Frame);
        Near(new Vector3(0, 7, 0), body.LocalPosition);

        // Disabled after its step, it keeps that step's pose.
        animator.Play("walk", 0f);
        // Play was given a float, so it set a normalized time and restarted the clip. The one step
        // before disabling reaches 0.05 s, x = 0.5, and the further half second must add nothing.
        after.Work = () => animator.Enabled = false;
        world.Step(Frame);
        Run(0.5f);
        Near(new Vector3(0.5f, 0, 0), body.LocalPosition);
    }

    [Fact]
    public void A_playing_clip_moves_the_version_of_its_nodes_every_step_for_caches_that_watch_it()
    {
        animator.AddClip(Ramp("walk", 1f, loop: true));
        animator.Play("walk");
        world.Step(Frame);
        // The leg is not driven by the clip; its version changes because its parent moves. A cache
        // of world positions depends on that.
        int before = leg.Version;
        world.Step(Frame);
        Assert.NotEqual(before, leg.Version);
    }

    [Fact]
    public void Writing_every_pending_pose_at_once_puts_each_animator_where_reading_its_nodes_would()
    {
        // Four rigs in one world: the fixture's own and three more. Their rest heights differ, but
        // Ramp sets the full position, so one expected value fits them all.
        var rigs = new List<(Animator Animator, Transform Body)> { (animator, body) };
        for (int i = 0; i < 3; i++)
        {
            var root = world.CreateObject("rig" + i);
            var b = world.CreateObject("body", root.Transform).Transform;
            var a = root.AddComponent<Animator>();
            rigs.Add((a, b));
        }
        foreach (var (a, _) in rigs)
        {
            a.AddClip(Ramp("walk", 1f, loop: true));
            a.Play("walk");
        }
        // Expected x is 0.5, 1 and 1.5 for the three frames. In the second, rig 1 is read early,
        // so the bulk write meets a pose that is already in place and must neither skip the others
        // nor disturb it.
        for (int frame = 1; frame <= 3; frame++)
        {
            world.Step(Frame);
            // One pose written by a read before the rest are written at once.
            if (frame == 2) Near(new Vector3(10 * frame * Frame, 0, 0), rigs[1].Body.LocalPosition);
            world.WritePendingPoses();
            foreach (var (_, b) in rigs) Near(new Vector3(10 * frame * Frame, 0, 0), b.LocalPosition);
        }
    }

    /// <summary>
    /// Kept out of line so that no strong reference to the animator lingers in the caller's stack
    /// frame, where it would keep the object alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference PlayingAnimatorOfAScene(World scene)
    {
        scene.LoadSceneNow(0);
        scene.Step(Frame);
        return new WeakReference(scene.Find("rig")!.GetComponent<Animator>());
    }

    [Fact]
    public void A_loaded_scene_lets_the_last_ones_animators_go_though_no_renderer_writes_their_poses()
    {
        // A world of its own, because loading a scene replaces the objects in it.
        var scene = new World();
        scene.RegisterScene(0, w =>
        {
            var rig = w.CreateObject("rig");
            w.CreateObject("body", rig.Transform);
            var a = rig.AddComponent<Animator>();
            a.AddClip(Ramp("walk", 1f, loop: true));
            a.Play("walk");
        });
        // No transform is read after the step, so the pose is left pending. A list of pending
        // poses that kept its entries across a scene load would hold the animator.
        var first = PlayingAnimatorOfAScene(scene);
        // Loading the same index again destroys the first rig and builds a second, and the step
        // lets the world run once with only the new one.
        scene.LoadSceneNow(0);
        scene.Step(Frame);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(first.IsAlive, "the destroyed scene's animator is still held");
    }

    // ---- keyframes ----

    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 2.5f, 0f)]
    [InlineData(0.5f, 5f, 0f)]
    [InlineData(1f, 10f, 0f)]
    [InlineData(1.5f, 10f, 10f)]
    [InlineData(2f, 10f, 20f)]
    [InlineData(3f, 10f, 20f)]
    public void Position_keys_interpolate_linearly_and_hold_at_the_ends(float time, float x, float y)
    {
        // Uneven segments: x moves only in the first second and y only in the next. At 1.5 s, y is
        // halfway from 0 to 20, giving (10, 10, 0); times of -1 and 3 take the first and last key.
        var clip = new AnimationClip("c", 2f).Move("body", (0, Vector3.Zero), (1, new(10, 0, 0)), (2, new(10, 20, 0)));
        Near(new Vector3(x, y, 0), clip.Tracks[0].SampleVector(time));
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted()
    {
        // The later key is given first. Halfway between scale 1 at time 0 and scale 3 at time 2 is
        // 2.
        var clip = new AnimationClip("c", 2f).Scale("", (2, new(3, 3, 3)), (0, Vector3.One));
        Near(new Vector3(2, 2, 2), clip.Tracks[0].SampleVector(1f));
    }

    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.25f, 90f)]
    [InlineData(0.5f, 180f)]
    [InlineData(0.75f, 270f)]
    public void Euler_keys_turn_the_long_way_when_told(float time, float yaw)
    {
        // A full spin: as quaternions its two ends are the same rotation.
        var clip = new AnimationClip("spin", 1f).Rotate("", (0, Vector3.Zero), (1, new(0, 360, 0)));
        // At 0.25 the angles blend to a yaw of 90. Blending the end rotations instead would stand
        // still, since 0 and 360 degrees are the same rotation.
        SameRotation(Euler.FromEuler(0, yaw, 0), clip.Tracks[0].SampleRotation(time));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void Quaternion_keys_slerp(float time, float pitch)
    {
        // The two ends are 90 degrees apart on one axis, so equal times give equal angles: 45
        // degrees at 0.5.
        var clip = new AnimationClip("tip", 1f).RotateQuaternion("", (0, Quaternion.Identity), (1, Euler.FromEuler(90, 0, 0)));
        SameRotation(Euler.FromEuler(pitch, 0, 0), clip.Tracks[0].SampleRotation(time));
    }

    [Theory]
    [InlineData(0.2f, 2f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.8f, 8f)]
    public void Playing_writes_the_pose_of_the_elapsed_time(float elapsed, float x)
    {
        // With a length of 1 s, seconds and normalized time are the same number and x is ten times
        // it.
        animator.AddClip(Ramp("ramp", 1f, loop: false));
        animator.Play("ramp");
        Run(elapsed);
        Near(x, body.LocalPosition.X);
        Near(elapsed, animator.NormalizedTime);
    }

    [Fact]
    public void Nested_nodes_are_found_by_path_and_missing_ones_skipped()
    {
        // At 0.15 s the leg is midway between 20 and -20 degrees, so 0, and the unit is a quarter
        // of the way from scale 1 to 2, so 1.25. The middle track names a node that does not
        // exist; the tracks around it must still apply.
        animator.AddClip(new AnimationClip("walk", 0.6f, loop: true)
            .Rotate("body/leg_fl", (0, new(20, 0, 0)), (0.3f, new(-20, 0, 0)), (0.6f, new(20, 0, 0)))
            .Move("body/no_such_leg", (0, Vector3.Zero), (0.6f, Vector3.One))
            .Scale("", (0, Vector3.One), (0.6f, new(2, 2, 2))));
        animator.Play("walk");
        Run(0.15f);
        SameRotation(Euler.FromEuler(0, 0, 0), leg.LocalRotation);
        Near(new Vector3(1.25f, 1.25f, 1.25f), unit.Transform.LocalScale);
    }

    // ---- loops and ends ----

    [Fact]
    public void A_looping_clip_wraps()
    {
        animator.AddClip(Ramp("loop", 1f, loop: true));
        animator.Play("loop");
        Run(1.25f);
        Near(2.5f, body.LocalPosition.X);
        // Normalized time keeps counting whole loops, 1.25 here, while the pose uses only the part
        // within the loop, 0.25, for x = 2.5.
        Near(1.25f, animator.NormalizedTime);
        Assert.True(animator.IsPlaying("loop"));
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose()
    {
        animator.AddClip(Ramp("once", 1f, loop: false));
        animator.Play("once");
        Run(1.5f);
        Near(10f, body.LocalPosition.X);
        // A finished clip stops counting as playing but stays the current state, so its name and
        // length can still be read.
        Assert.False(animator.IsPlaying("once"));
        Assert.Equal("once", animator.CurrentStateName);
        Assert.True(animator.NormalizedTime >= 1f);
        Assert.Equal(1f, animator.CurrentClipLength);
    }

    // ---- Play ----

    [Fact]
    public void Playing_the_playing_clip_continues()
    {
        animator.AddClip(Ramp("walk", 1f, loop: true));
        animator.Play("walk");
        Run(0.3f);
        // The second Play must not rewind: 0.3 + 0.2 gives 0.5, where a restart would give 0.2.
        animator.Play("walk");
        Run(0.2f);
        Near(0.5f, animator.NormalizedTime);
        Near(5f, body.LocalPosition.X);
    }

    [Fact]
    public void Playing_another_clip_starts_it_from_the_beginning()
    {
        animator.AddClip(Ramp("walk", 1f, loop: true)).AddClip(Ramp("run", 1f, loop: true));
        animator.Play("walk");
        Run(0.6f);
        animator.Play("run");
        Assert.Equal("run", animator.CurrentStateName);
        // Play resets the time at once, before the next step.
        Near(0f, animator.NormalizedTime);
        Run(0.1f);
        Near(1f, body.LocalPosition.X);
        Assert.False(animator.IsPlaying("walk"));
        Assert.True(animator.IsPlaying("run"));
    }

    [Fact]
    public void Playing_at_a_normalized_time_restarts_even_the_same_clip()
    {
        animator.AddClip(Ramp("walk", 2f, loop: true));
        animator.Play("walk");
        Run(0.5f);
        // On a 2 s clip, 0.5 s of play is a normalized 0.25, so reading 0.5 afterwards shows the
        // jump. Another 0.2 s then adds 0.1.
        animator.Play("walk", 0.5f);
        Near(0.5f, animator.NormalizedTime);
        Run(0.2f);
        Near(0.6f, animator.NormalizedTime);
    }

    [Fact]
    public void A_finished_clip_played_again_starts_over()
    {
        animator.AddClip(Ramp("attack", 0.5f, loop: false));
        animator.Play("attack");
        Run(0.75f);
        // Unlike a clip still in progress, a finished one is restarted by a plain Play with its
        // name.
        animator.Play("attack");
        Near(0f, animator.NormalizedTime);
        Assert.True(animator.IsPlaying("attack"));
    }

    [Fact]
    public void An_unknown_state_is_ignored()
    {
        var lines = new List<string>();
        world.Log.AddSink(lines.Add);
        animator.AddClip(Ramp("walk", 1f, loop: true));
        animator.Play("walk");
        // The name has no clip: the call logs a line that mentions it and leaves the current clip
        // playing.
        animator.Play("fly");
        Assert.Equal("walk", animator.CurrentStateName);
        Assert.False(animator.HasState("fly"));
        Assert.Null(animator.GetClip("fly"));
        Assert.Contains(lines, l => l.Contains("fly"));
    }

    [Theory]
    [InlineData(1f, 0.2f)]
    [InlineData(2f, 0.4f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0f, 0f)]
    public void Speed_scales_progress(float speed, float normalized)
    {
        animator.AddClip(Ramp("walk", 1f, loop: true));
        // A speed of 0 holds the clip at its start, though it still counts as the current state.
        animator.Speed = speed;
        animator.Play("walk");
        Run(0.2f);
        Near(normalized, animator.NormalizedTime);
    }

    [Fact]
    public void Progress_follows_game_time()
    {
        animator.AddClip(Ramp("walk", 1f, loop: true));
        animator.Play("walk");
        // Run passes 0.4 s of unscaled time, which the clock turns into 0.2 s of game time.
        world.Clock.TimeScale = 0.5f;
        Run(0.4f);
        Near(0.2f, animator.NormalizedTime);
    }

    // ---- layers ----

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.25f, 12.5f)]
    [InlineData(0.5f, 15f)]
    [InlineData(1f, 20f)]
    public void The_overlay_blends_over_the_base_by_its_weight(float weight, float x)
    {
        // Both clips hold a constant position, so x depends on the weight alone: 10 + 10 * weight,
        // or 12.5 at 0.25.
        animator.AddClip(new AnimationClip("walk", 1f, loop: true).Move("body", (0, new(10, 0, 0)), (1, new(10, 0, 0))));
        animator.AddClip(new AnimationClip("attack", 1f).Move("body", (0, new(20, 0, 0)), (1, new(20, 0, 0))));
        animator.Play("walk");
        animator.Play("attack", Animator.OverlayLayer);
        animator.SetLayerWeight(Animator.OverlayLayer, weight);
        Run(0.1f);
        Near(weight, animator.GetLayerWeight(Animator.OverlayLayer));
        Near(x, body.LocalPosition.X);
        Assert.Equal("walk", animator.CurrentStateName);
        Assert.Equal("attack", animator.GetCurrentStateName(Animator.OverlayLayer));
    }

    [Fact]
    public void The_overlay_leaves_nodes_it_does_not_drive_to_the_base()
    {
        animator.AddClip(new AnimationClip("walk", 1f, loop: true).Move("body", (0, new(3, 0, 0)), (1, new(3, 0, 0))));
        // The overlay turns only the leg and the base moves only the body, so each shows in full
        // on its own node. No weight is set here, so the full 90 degrees also shows the overlay's
        // starting weight.
        animator.AddClip(new AnimationClip("wave", 1f).Rotate("body/leg_fl", (0, new(0, 0, 90)), (1, new(0, 0, 90))));
        animator.Play("walk");
        animator.Play("wave", Animator.OverlayLayer);
        Run(0.1f);
        Near(3f, body.LocalPosition.X);
        SameRotation(Euler.FromEuler(0, 0, 90), leg.LocalRotation);
        // With the overlay gone, nothing drives the leg, so it returns to its rest rotation.
        animator.StopLayer(Animator.OverlayLayer);
        Run(0.1f);
        SameRotation(Quaternion.Identity, leg.LocalRotation);
        Assert.Null(animator.GetCurrentStateName(Animator.OverlayLayer));
    }

    [Fact]
    public void Nodes_the_new_clip_does_not_drive_go_back_to_rest()
    {
        animator.AddClip(Ramp("walk", 1f, loop: true));
        // Drives only the unit's scale, leaving the body with no track once walk is replaced.
        animator.AddClip(new AnimationClip("idle", 1f, loop: true).Scale("", (0, Vector3.One), (1, Vector3.One)));
        animator.Play("walk");
        Run(0.5f);
        animator.Play("idle");
        Run(0.1f);
        // The height of 1 comes from the constructor, not from a clip; walk had it at 0.
        Near(new Vector3(0, 1, 0), body.LocalPosition);
        // Left alone afterwards: the game may move it.
        body.LocalPosition = new Vector3(4, 4, 4);
        Run(0.1f);
        Near(new Vector3(4, 4, 4), body.LocalPosition);
    }

    [Fact]
    public void Layer_numbers_outside_the_two_layers_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetLayerWeight(2, 1f));
        // An int argument is a layer. The range check applies even though no clip named "x"
        // exists, where an unknown name on a valid layer is merely logged.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Play("x", -1));
    }

    // ---- enabled ----

    [Fact]
    public void A_disabled_animator_freezes_its_pose_and_time()
    {
        animator.AddClip(Ramp("walk", 1f, loop: true));
        animator.Play("walk");
        Run(0.3f);
        // Time spent disabled is not caught up on: x stays at 3 through the half second, and 0.1 s
        // after enabling it is 4, not 9.
        animator.Enabled = false;
        Run(0.5f);
        Near(3f, body.LocalPosition.X);
        Near(0.3f, animator.NormalizedTime);
        animator.Enabled = true;
        Run(0.1f);
        Near(4f, body.LocalPosition.X);
    }

    // ---- events ----

    [Fact]
    public void Events_fire_once_each_time_playback_passes_them()
    {
        var fired = new List<string>();
        animator.AddClip(Ramp("walk", 1f, loop: true).Event(0f, "step_l").Event(0.5f, "step_r"));
        // A handler for one name runs before the general EventRaised, so "r" precedes "step_r" in
        // the list.
        animator.OnEvent("step_r", () => fired.Add("r"));
        animator.EventRaised += name => fired.Add(name);
        animator.Play("walk");
        // Playback passes 0 at the start, 0.5, then 0 again on wrapping at 1 s, and stops short of
        // the second 0.5 event.
        Run(1.25f);
        Assert.Equal(new[] { "step_l", "r", "step_r", "step_l" }, fired);
    }

    [Fact]
    public void An_event_at_the_end_of_a_clip_that_does_not_loop_fires_once()
    {
        int hits = 0;
        animator.AddClip(Ramp("attack", 0.5f, loop: false).Event(0.5f, "hit"));
        animator.OnEvent("hit", () => hits++);
        animator.Play("attack");
        // Runs twice the clip's length, so an event that fired again while the last pose is held
        // would be counted.
        Run(1f);
        Assert.Equal(1, hits);
    }

    // ---- cost ----

    [Fact]
    public void A_clip_first_played_in_the_middle_of_play_binds_without_allocating()
    {
        // Each round plays a clip for the first time on an animator of its own, as a unit's first strike does.
        var rigs = new List<(Animator Animator, Transform Body)>();
        for (int i = 0; i < 4; i++)
        {
            var root = world.CreateObject("rig" + i);
            var b = world.CreateObject("body", root.Transform).Transform;
            world.CreateObject("leg_fl", b);
            var a = root.AddComponent<Animator>();
            a.AddClip(Ramp("walk", 1f, loop: true));
            // More channels than the first clip made room for.
            var strike = new AnimationClip("strike", 0.5f).Rotate("body/leg_fl", (0, Vector3.Zero), (0.5f, new Vector3(90, 0, 0))).Move("body", (0, Vector3.Zero), (0.5f, Vector3.One));
            // Adds twelve scale tracks to the rotation and the move, 14 channels against walk's
            // one.
            for (int p = 0; p < 12; p++)
            {
                world.CreateObject("part" + p, b);
                strike.Scale("body/part" + p, (0, Vector3.One), (0.5f, Vector3.Zero));
            }
            a.AddClip(strike);
            a.Play("walk");
            rigs.Add((a, b));
        }
        // Lets each animator bind and step walk first, so the measurement covers only the switch
        // to strike.
        Run(Frame);
        int next = 0;
        long bytes = Allocations.Steady(() =>
        {
            // Each call uses up a fresh rig, so the number of rigs limits how often the measured
            // action may run.
            var (a, b) = rigs[next++];
            a.Play("strike");
            world.Step(Frame);
            // Reading the position forces the pending pose to be written, bringing that work into
            // the measurement.
            _ = b.LocalPosition;
        });
        Assert.Equal(0, bytes);
        // The last rig has played strike for one step: 0.05 of 0.5 s is a tenth of the way to (1,
        // 1, 1).
        Near(new Vector3(Frame * 2), rigs[^1].Body.LocalPosition);
    }

    sealed class Idle : Behaviour
    {
        protected override void Update() { }
    }

    [Fact]
    public void Playing_allocates_nothing_per_frame()
    {
        animator.AddClip(Ramp("walk", 0.5f, loop: true).Event(0.25f, "step"));
        int steps = 0;
        animator.OnEvent("step", () => steps++);
        animator.Play("walk");
        animator.Play("walk", Animator.OverlayLayer);
        animator.SetLayerWeight(Animator.OverlayLayer, 0.5f);
        // Passes the event at 0.25 s once before measuring, so first-time work in binding and
        // event delivery is already done.
        Run(0.3f);
        // Forty steps are 2 s, or four loops. With the warm-up, the base passes the event at 0.25,
        // 0.75, 1.25, 1.75 and 2.25 s, so more than four hits shows that events fired inside the
        // measured steps.
        long playing = Allocations.Steady(() => { for (int i = 0; i < 40; i++) world.Step(Frame); });
        Assert.True(steps > 4);
        Assert.Equal(0, playing);
    }

    [Fact]
    public void Sampling_allocates_nothing()
    {
        animator.AddClip(new AnimationClip("walk", 0.6f, loop: true)
            .Rotate("body/leg_fl", (0, new(20, 0, 0)), (0.3f, new(-20, 0, 0)), (0.6f, new(20, 0, 0)))
            .Move("body", (0, Vector3.Zero), (0.6f, Vector3.One)));
        animator.Play("walk");
        // Binds both tracks before the measurement, which then repeats Sample alone with time
        // standing still.
        Run(0.2f);
        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 100; i++) animator.Sample(); }));
    }
}
