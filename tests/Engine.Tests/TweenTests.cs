/*
 * Drives tweens through a real world stepped at a fixed 60 frames a second and compares the result
 * with values worked out by hand. Each test builds its own World, starts tweens on an object's
 * transform, advances time with Steps or world.Step, then reads the transform back. Nothing moves
 * between steps, so the number of steps taken decides where a tween stands.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Tweens;

namespace BeastsAndBows.Engine.Tests;

public class TweenTests
{
    const float Frame = 1 / 60f;

    static void Steps(World world, float seconds)
    {
        // Rounding keeps float error from dropping a frame: 0.3 s gives 18 steps, even if the
        // quotient lands just under 18.
        int n = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < n; i++) world.Step(Frame);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.InBounce, 0f, 0f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Eases_hit_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void A_move_tween_uses_out_quad_by_default_and_completes_once()
    {
        var world = new World();
        var o = world.CreateObject("o");
        int completed = 0;
        o.Transform.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        Steps(world, 0.5f);
        // Out-quad at half time is 1 - 0.5² = 0.75, so 7.5 of the 10 units are covered; a linear
        // default would give 5.
        Assert.Equal(7.5f, o.Transform.Position.X, 1);
        // This runs half a second past the end, so a callback that fired again on later frames
        // would raise the count above 1.
        Steps(world, 1f);
        Assert.Equal(10f, o.Transform.Position.X, 4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Delays_and_real_time_tweens_ignore_or_follow_the_time_scale()
    {
        var world = new World();
        world.Clock.TimeScale = 0f;
        var scaled = world.CreateObject("scaled");
        var unscaled = world.CreateObject("unscaled");
        scaled.Transform.TweenScale(2f, 0.5f);
        unscaled.Transform.TweenScale(2f, 0.5f).SetUpdate(true).SetDelay(0.25f);
        Steps(world, 0.5f);
        Assert.Equal(1f, scaled.Transform.LocalScale.X);
        // After 0.5 s the 0.25 s delay has passed and half the tween has run, so out-quad puts the
        // scale near 1 + 0.75 = 1.75.
        Assert.True(unscaled.Transform.LocalScale.X is > 1.5f and < 2f);
        Steps(world, 0.3f);
        Assert.Equal(2f, unscaled.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_delayed_call_runs_in_real_time_by_default()
    {
        var world = new World();
        world.Clock.TimeScale = 0.1f;
        double at = -1;
        world.Tweens.DelayedCall(2.5f, () => at = world.Clock.RealtimeSinceStartup);
        Steps(world, 3f);
        // The call can only run on a frame boundary, so it may come up to one frame late. On
        // scaled time, 3 s of steps would give only 0.3 s and leave the value at -1.
        Assert.InRange(at, 2.49, 2.5 + Frame + 0.001);
    }

    [Fact]
    public void Killing_a_target_stops_its_tweens_without_completion()
    {
        var world = new World();
        var o = world.CreateObject("o");
        bool completed = false;
        o.Transform.TweenMove(new Vector3(0, 5, 0), 1f).OnComplete(() => completed = true);
        Steps(world, 0.2f);
        Assert.Equal(1, o.Transform.KillTweens());
        var y = o.Transform.Position.Y;
        Steps(world, 1f);
        Assert.False(completed);
        Assert.Equal(y, o.Transform.Position.Y);
    }

    [Fact]
    public void A_speed_based_tween_takes_distance_over_speed()
    {
        var world = new World();
        var o = world.CreateObject("o");
        var t = o.Transform.TweenMove(new Vector3(0, 0, 6), 3f).SetSpeedBased().SetEase(Ease.Linear);
        world.Step(Frame);
        // With SetSpeedBased the 3 is units per second instead of seconds: 6 units at 3 per second
        // take 2 s.
        Assert.Equal(2f, t.Duration, 4);
    }

    [Fact]
    public void A_jump_hops_to_its_height_midway_and_lands_on_the_end()
    {
        var world = new World();
        var o = world.CreateObject("o");
        o.Transform.TweenJump(new Vector3(4, 0, 0), 2f, 1f).SetEase(Ease.Linear);
        Steps(world, 0.5f);
        Assert.Equal(2f, o.Transform.Position.X, 1);
        Assert.Equal(2f, o.Transform.Position.Y, 1);
        Steps(world, 0.6f);
        // The comparison is exact, so the last frame must set the end point itself and leave no
        // rounding from the arc.
        Assert.Equal(new Vector3(4, 0, 0), o.Transform.Position);
    }

    [Fact]
    public void A_rotation_shake_returns_to_where_it_started_and_repeats_with_the_seed()
    {
        float[] Run()
        {
            var world = new World(new WorldOptions { Seed = 7 });
            var o = world.CreateObject("o");
            o.Transform.EulerAngles = new Vector3(0, 30, 0);
            o.Transform.TweenShakeRotation(0.5f, 20f, 10, 90f, true);
            var samples = new List<float>();
            // 40 frames last about 0.67 s, so the final samples lie past the 0.5 s shake and show
            // the resting pose.
            for (int i = 0; i < 40; i++) { world.Step(Frame); samples.Add(o.Transform.EulerAngles.X); }
            Assert.Equal(30f, o.Transform.EulerAngles.Y, 2);
            Assert.Equal(0f, o.Transform.EulerAngles.X, 2);
            return samples.ToArray();
        }
        var a = Run();
        Assert.Equal(a, Run());
        // Euler angles wrap, so a tiny negative turn reads close to 360. Leaving out both ends of
        // the range proves that the shake really tilted the object.
        Assert.Contains(a, x => x > 1f && x < 359f);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop()
    {
        var world = new World();
        var o = world.CreateObject("o");
        o.Transform.TweenMove(Vector3.One, 1f);
        world.Destroy(o);
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(0, world.Tweens.Count);
    }
}
