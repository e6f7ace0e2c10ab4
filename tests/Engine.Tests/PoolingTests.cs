/*
 * Drives a World frame by frame to check that tweens, delayed calls and routines can share reused
 * objects without their users noticing. The tests step the world by a fixed frame time, so results
 * follow from frame counts and not from the clock on the wall. Stale-handle tests first prove by
 * reflection that the old and new handles point at one object, then use the old handle and watch
 * the new user. Countdown stands in for a pooled routine body and counts its returns, while two
 * tests measure allocated bytes and expect zero.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Engine.Tests;

/// <summary>
/// Tweens, delayed calls and routines run on reused objects; the handles game code keeps must never reach
/// the next user of the same object, and every callback must still run exactly once, in order.
/// </summary>
public class PoolingTests
{
    const float Frame = 1 / 60f;

    // What a handle points at, to show that a test really had an object reused under a stale handle.
    static object? Behind<THandle>(THandle handle, string field) where THandle : struct =>
        typeof(THandle).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(handle);

    /// <summary>
    /// Advances by whole frames, so a duration needs about 60 steps per second: 0.1 s is over after
    /// some 6 steps. The tests step a little past the end, which keeps float rounding from deciding
    /// the result.
    /// </summary>
    static void Steps(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>A routine body that counts frames down and how often it was handed back.</summary>
    sealed class Countdown : PooledRoutine<Countdown>
    {
        public int Left;
        /// <summary>
        /// Neither Of nor Clear resets this, so it is a running total over the reuses of one body;
        /// the tests read 1, 2, then 3 from the same instance.
        /// </summary>
        public int HandedBack;

        /// <summary>
        /// Left has to be set on each take, because Clear leaves it alone and a stopped body keeps
        /// its old remainder, such as 96.
        /// </summary>
        public static Countdown Of(int frames)
        {
            var body = Take();
            body.Left = frames;
            return body;
        }

        public override bool MoveNext()
        {
            // Of(3) yields on three calls, with Left going 3, 2, 1, 0, and ends on the fourth,
            // which leaves Left at -1.
            if (Left-- <= 0) return false;
            Current = null;
            return true;
        }

        protected override void Clear() => HandedBack++;
    }

    sealed class RoutineHost : Scene.Behaviour { }

    [Fact]
    public void A_closed_world_hands_what_still_ran_to_the_next_world_on_its_thread()
    {
        // A session that ends mid-battle leaves tweens, delayed calls and routines running; the next
        // session's frames must find them in the pools, not make new ones.
        long bytes = -1;
        int calls = 0;
        // The byte counter covers the current thread only, so both worlds and both readings have
        // to share this one thread. Join then makes the results visible to the asserts.
        var thread = new Thread(() =>
        {
            // The callback is static and gets the world as its state, so no closure is allocated
            // here; the delegate itself is cached by the first world's run. Five seconds and 600
            // frames far outlast the 3 steps, so everything is still running at Close.
            static void Busy(World world, Scene.GameObject holder, RoutineHost owner)
            {
                for (int i = 0; i < 40; i++)
                {
                    holder.Transform.TweenMove(new Vector3(i, 0, 0), 5f);
                    world.Tweens.DelayedCall(5f, world, static _ => { }, realTime: false);
                    owner.StartRoutine(Countdown.Of(600));
                }
            }
            var first = new World();
            var a = first.CreateObject("holder");
            Busy(first, a, a.AddComponent<RoutineHost>());
            Steps(first, 3);
            first.Close();
            var second = new World();
            var b = second.CreateObject("holder");
            var owner = b.AddComponent<RoutineHost>();
            // Read after the second world, its object and its host exist, since building those may
            // allocate and is not what is measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Busy(second, b, owner);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            calls = second.Tweens.Count;
        });
        thread.Start();
        thread.Join();
        // 40 tweens plus 40 delayed calls; the 40 routines are not part of Tweens.Count.
        Assert.Equal(80, calls);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_stale_tween_handle_cannot_touch_the_tween_that_reuses_its_object()
    {
        var world = new World();
        var first = world.CreateObject("first");
        int firstDone = 0, staleDone = 0;
        var old = first.Transform.TweenMove(new Vector3(1, 0, 0), 0.1f).OnComplete(() => firstDone++);
        Steps(world, 10);
        Assert.Equal(1, firstDone);
        Assert.False(old.IsActive);

        var second = world.CreateObject("second");
        var now = second.Transform.TweenMove(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        // Without this the rest would prove nothing, as the old handle might simply point at an
        // idle object. The field is named by string, so renaming it in the handle type breaks the
        // test at run time.
        Assert.Same(Behind(old, "tweener"), Behind(now, "tweener"));
        Assert.False(old.IsActive);
        Assert.True(now.IsActive);
        Assert.Null(old.Target);
        Assert.Same(second.Transform, now.Target);

        // Any of these getting through would show below: a 5 s delay would leave Y at 0 after half
        // a second, and InQuad would give 2.5 in place of 5.
        old.SetEase(Ease.InQuad).SetDelay(5f).SetUpdate(true).SetSpeedBased().OnComplete(() => staleDone++);
        old.Kill();
        // Completing through the stale handle would jump the new tween to Y = 10 at once.
        old.Kill(complete: true);
        Assert.True(now.IsActive);
        Steps(world, 30);
        Assert.Equal(5f, second.Transform.Position.Y, 3);   // linear, undelayed, on its own duration
        Steps(world, 31);
        Assert.Equal(new Vector3(0, 10, 0), second.Transform.Position);
        Assert.Equal(0, staleDone);
        Assert.Equal(1, firstDone);
        Assert.Equal(new Vector3(1, 0, 0), first.Transform.Position);
    }

    [Fact]
    public void Killing_a_finished_tween_or_delayed_call_is_harmless()
    {
        var world = new World();
        var o = world.CreateObject("o");
        int tweenDone = 0, callsMade = 0;
        var tween = o.Transform.TweenScale(3f, 0.2f).OnComplete(() => tweenDone++);
        var call = world.Tweens.DelayedCall(0.1f, () => callsMade++);
        Steps(world, 20);
        Assert.Equal(1, tweenDone);
        Assert.Equal(1, callsMade);

        tween.Kill(complete: true);
        call.Kill(complete: true);
        tween.Kill();
        call.Kill();
        Steps(world, 5);
        Assert.Equal(1, tweenDone);
        Assert.Equal(1, callsMade);
        Assert.Equal(new Vector3(3f), o.Transform.LocalScale);

        // Killed with completion while running: the completion runs once, there and then, and never again.
        var running = o.Transform.TweenScale(1f, 1f).OnComplete(() => tweenDone++);
        running.Kill(complete: true);
        Assert.Equal(2, tweenDone);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        running.Kill(complete: true);
        // 70 frames outlast the 1 s duration, so a completion still pending at its natural end
        // would be counted here.
        Steps(world, 70);
        Assert.Equal(2, tweenDone);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Completions_and_delayed_calls_run_once_each_in_order_round_after_round()
    {
        var world = new World();
        var o = world.CreateObject("o");
        var bar = world.CreateImage("bar", world.CreateCanvas("canvas").Transform);
        var log = new List<string>();
        for (int round = 0; round < 4; round++)
        {
            log.Clear();
            // Created first but due last, so the expected log follows due time; entries due
            // together follow creation order, as the two early calls and move before fill show.
            world.Tweens.DelayedCall(0.3f, (log, name: "late call"), static s => s.log.Add(s.name));
            world.Tweens.DelayedCall(0.1f, (log, name: "early call"), static s => s.log.Add(s.name));
            world.Tweens.DelayedCall(0.1f, () => log.Add("early call, second"));
            o.Transform.TweenMove(new Vector3(round, 0, 0), 0.2f).OnComplete((log, name: "move"), static s => s.log.Add(s.name));
            bar.TweenFillAmount(round % 2, 0.2f).OnComplete(() => log.Add("fill"));
            var killed = o.Transform.TweenRotate(new Vector3(0, 90, 0), 0.2f).OnComplete(() => log.Add("killed rotation"));
            // Three frames are 0.05 s of the rotation's 0.2 s, so the kill lands mid-run. Without
            // complete, its callback must stay out of the log.
            Steps(world, 3);
            killed.Kill();
            Steps(world, 30);
            Assert.Equal(new[] { "early call", "early call, second", "move", "fill", "late call" }, log);
            Assert.Equal(round, o.Transform.Position.X, 4);
            Assert.Equal(round % 2, bar.FillAmount, 4);
            Assert.Equal(0, world.Tweens.Count);
        }
    }

    [Fact]
    public void A_stale_routine_handle_cannot_stop_or_hold_up_the_routine_that_reuses_its_run()
    {
        var world = new World();
        var host = world.CreateObject("host").AddComponent<Host>();
        int ticks = 0;
        IEnumerator Once() { yield return null; }
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var old = host.StartRoutine(Once());
        Steps(world, 2);
        Assert.False(old.IsRunning);

        var now = host.StartRoutine(Tick());
        Assert.Same(Behind(old, "run"), Behind(now, "run"));
        Assert.False(old.IsRunning);
        Assert.Null(old.Owner);
        Assert.Same(host, now.Owner);
        host.StopRoutine(old);
        Steps(world, 3);
        Assert.True(now.IsRunning);
        // One tick when the routine starts, before any step, and one for each of the 3 steps.
        Assert.Equal(4, ticks);

        // Waiting on the stale handle is waiting on a routine long over.
        var log = new List<int>();
        IEnumerator Waiter() { yield return old; log.Add(world.Clock.FrameCount); }
        host.StartRoutine(Waiter());
        int started = world.Clock.FrameCount;
        Steps(world, 2);
        // The waiter resumes on the next frame. Had it waited on the reused run, whose Tick never
        // ends, the log would be empty.
        Assert.Equal(new[] { started + 1 }, log);

        host.StopRoutine(now);
        Steps(world, 2);
        Assert.Equal(6, ticks);
        Assert.False(now.IsRunning);
    }

    [Fact]
    public void A_reused_routine_body_is_handed_back_once_whether_its_routine_ends_or_is_stopped()
    {
        var world = new World();
        var host = world.CreateObject("host").AddComponent<Host>();
        var first = Countdown.Of(3);
        var run = host.StartRoutine(first);
        Steps(world, 2);
        // Starting uses up one count and the two steps use the others, so Left is 0 but the body
        // has not yet reported its end; the next step does that.
        Assert.True(run.IsRunning);
        Assert.Equal(0, first.HandedBack);
        Steps(world, 2);
        Assert.False(run.IsRunning);
        Assert.Equal(1, first.HandedBack);

        var second = Countdown.Of(100);
        Assert.Same(first, second);
        var stopped = host.StartRoutine(second);
        Steps(world, 3);
        Assert.Equal(96, second.Left);
        host.StopRoutine(stopped);
        // The second stop must not return the body again, or two later takes could receive the
        // same instance.
        host.StopRoutine(stopped);
        Steps(world, 3);
        Assert.Equal(96, second.Left);
        Assert.Equal(2, second.HandedBack);

        // Its object going away stops it too, and it is handed back all the same.
        var third = Countdown.Of(100);
        Assert.Same(second, third);
        host.StartRoutine(third);
        world.Destroy(host.GameObject);
        Steps(world, 3);
        Assert.Equal(3, third.HandedBack);
    }

    [Fact]
    public void A_hit_s_tweens_delayed_calls_and_routines_allocate_nothing_once_warm()
    {
        var world = new World();
        var host = world.CreateObject("unit").AddComponent<Host>();
        var body = world.CreateObject("body", host.Transform);
        var bar = world.CreateImage("bar", world.CreateCanvas("canvas").Transform);
        var label = world.CreateText("label", bar.Transform, "");
        int landed = 0;
        long bytes = Allocations.Steady(() =>
        {
            body.Transform.TweenJump(new Vector3(landed % 3, 0, 2), 1f, 0.3f).SetEase(Ease.Linear).OnComplete(body, static b => b.SetActive(true));
            body.Transform.TweenShakeRotation(0.3f, 30f, 20);
            // Starts a tween from inside a completion, so reuse is also exercised while the world
            // is working through its tweens.
            body.Transform.TweenScale(1.2f, 0.2f).OnComplete(body.Transform, static t => t.TweenScale(1f, 0.2f));
            bar.TweenFillAmount((landed % 4) / 4f, 0.2f);
            label.RectTransform.TweenAnchorPosY(1.5f, 0.3f);
            world.Tweens.DelayedCall(0.2f, (host, bar), static s => s.bar.TweenAlpha(0.5f, 0.1f));
            // The getter and setter work relative to floor, so the end value 1 puts Y at 1.25. The
            // tuple carries both values in, which lets the lambdas stay static.
            world.Tweens.To((t: label.Transform, floor: 0.25f), static s => s.t.LocalPosition.Y - s.floor, static (s, y) => s.t.LocalPosition = s.t.LocalPosition with { Y = s.floor + y }, 1f, 0.1f);
            host.StartRoutine(Countdown.Of(5));
            // 40 frames are about 0.67 s, longer than the longest chain of 0.2 + 0.2 s of scaling,
            // so a round's objects are free again before the next begins.
            Steps(world, 40);
            landed++;
        });
        Assert.Equal(0, bytes);
        Assert.Equal(0, world.Tweens.Count);
        Assert.Equal(0, world.Routines.Count);
        // Shows the body really ran repeatedly, enough for the fill targets 0, 0.25, 0.5 and 0.75
        // to have all been used.
        Assert.True(landed >= 4);
    }
}
