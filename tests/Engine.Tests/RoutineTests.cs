/*
 * Checks when routines on a behaviour run, wait and end, by stepping a world by hand. A test takes
 * a new world and host from Make, starts local iterators that write to captured variables, then
 * calls Step with a fixed delta or RunUntil. Starting a routine already runs it up to its first
 * yield, so the expected counts include that stretch on top of the stepped frames.
 */
using System.Collections;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tests;

public sealed class Host : Behaviour { }

public class RoutineTests
{
    const float Frame = 1 / 60f;

    static (World world, Host host) Make()
    {
        var world = new World();
        return (world, world.CreateObject("host").AddComponent<Host>());
    }

    /// <summary>
    /// The condition is tested before a step, so one that already holds costs no frame. The cap,
    /// about 167 seconds at 60 frames a second, turns a routine that hangs into a failed assertion
    /// in the caller instead of an endless loop.
    /// </summary>
    static double RunUntil(World world, Func<bool> done, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames && !done(); i++) world.Step(Frame);
        return world.Clock.RealtimeSinceStartup;
    }

    [Fact]
    public void A_routine_runs_its_first_stretch_at_once_and_then_once_per_frame()
    {
        var (world, host) = Make();
        var marks = new List<int>();
        IEnumerator Body()
        {
            marks.Add(world.Clock.FrameCount);
            yield return null;
            marks.Add(world.Clock.FrameCount);
            yield return null;
            marks.Add(world.Clock.FrameCount);
        }
        host.StartRoutine(Body());
        Assert.Equal(new[] { 0 }, marks);
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(new[] { 0, 1, 2 }, marks);
    }

    [Theory]
    [InlineData(1f, 1.0, 1.0)]
    [InlineData(0.5f, 2.0, 1.0)]   // half speed: game seconds take twice the real time
    [InlineData(2f, 0.5, 1.0)]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not(float scale, double gameWaitReal, double realWaitReal)
    {
        var (world, host) = Make();
        world.Clock.TimeScale = scale;
        double gameDone = -1, realDone = -1;
        IEnumerator Game() { yield return new WaitForSeconds(1f); gameDone = world.Clock.RealtimeSinceStartup; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); realDone = world.Clock.RealtimeSinceStartup; }
        host.StartRoutine(Game());
        host.StartRoutine(Real());
        RunUntil(world, () => gameDone >= 0 && realDone >= 0);
        // A wait can only end on a frame, so it may run up to one Frame late; 0.001 absorbs
        // rounding. At scale 0.5, one game second is due at 2.0 real seconds and must be seen by
        // about 2.018.
        Assert.InRange(gameDone, gameWaitReal - 0.001, gameWaitReal + Frame + 0.001);
        Assert.InRange(realDone, realWaitReal - 0.001, realWaitReal + Frame + 0.001);
    }

    [Fact]
    public void A_zero_or_negative_wait_resumes_next_frame_and_never_spins_within_one()
    {
        var (world, host) = Make();
        int rounds = 0;
        IEnumerator Spin() { while (true) { rounds++; yield return new WaitForSeconds(-1f); } }
        host.StartRoutine(Spin());
        for (int i = 0; i < 5; i++) world.Step(Frame);
        // One round from the start plus five frames. A wait that ended at once would keep the loop
        // inside a single call.
        Assert.Equal(6, rounds);
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated_or_destroyed_and_when_stopped()
    {
        var (world, host) = Make();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        host.StartRoutine(Tick());
        world.Step(Frame);
        host.GameObject.SetActive(false);
        host.GameObject.SetActive(true);
        world.Step(Frame);
        // One tick at the start and one in the first frame; activating the object again does not
        // revive the routine.
        Assert.Equal(2, ticks);

        var r = host.StartRoutine(Tick());
        host.StopRoutine(r);
        world.Step(Frame);
        Assert.False(r.IsRunning);
        // Only the new start stretch counts, since the stop comes before the step.
        Assert.Equal(3, ticks);

        host.StartRoutine(Tick());
        world.Destroy(host.GameObject);
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(5, ticks);     // the start stretch and one frame before the end-of-frame destroy
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Nested_iterators_and_awaited_routines_run_in_order()
    {
        var (world, host) = Make();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Other() { yield return new WaitForSeconds(0.1f); log.Add("other done"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            // Inner was yielded as a bare iterator; Other is started as a routine of its own and
            // Outer waits on its handle.
            yield return host.StartRoutine(Other());
            log.Add("after other");
        }
        host.StartRoutine(Outer());
        RunUntil(world, () => log.Contains("after other"));
        Assert.Equal(new[] { "inner", "inner done", "after inner", "other done", "after other" }, log);
    }

    [Fact]
    public void Iterators_nested_three_deep_unwind_in_order_and_twice_in_a_row()
    {
        var (world, host) = Make();
        var log = new List<string>();
        IEnumerator Deepest() { log.Add("deepest"); yield return null; log.Add("deepest done"); }
        // The two Deepest() calls make separate iterators, so the second starts from the top after
        // Middle has resumed.
        IEnumerator Middle() { yield return Deepest(); log.Add("middle done"); yield return Deepest(); log.Add("middle again"); }
        IEnumerator Outer() { yield return Middle(); log.Add("outer done"); }
        var routine = host.StartRoutine(Outer());
        RunUntil(world, () => !routine.IsRunning);
        Assert.Equal(new[] { "deepest", "deepest done", "middle done", "deepest", "deepest done", "middle again", "outer done" }, log);
    }
}
