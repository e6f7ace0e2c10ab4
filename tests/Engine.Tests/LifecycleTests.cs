/*
 * Checks when the world calls a component's life-cycle methods, and how objects are activated,
 * searched, destroyed and carried over scene loads. Most tests attach a Probe, which writes each
 * call into a list, then step the world and compare the list with the expected order. Much of the
 * behaviour depends on frame boundaries: Start waits for the first step, while destruction and
 * LoadScene take effect at the end of one. The last tests cover exceptions thrown in a step and
 * the time measured for each phase.
 */
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tests;

/// <summary>Records its life-cycle calls into a shared log.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Can be replaced, so several probes can write to one list and show their order relative to
    /// each other. Replace it before the probe wakes, or the first entries go to the old list.
    /// </summary>
    public List<string> Log = new();
    /// <summary>
    /// Read at each call and not stored at creation, so a label set before waking already appears
    /// in the awake entry.
    /// </summary>
    public string Label = "";
    public Action? OnUpdate;

    void Add(string what) => Log.Add(Label + what);
    protected override void Awake() => Add("awake");
    protected override void OnEnable() => Add("enable");
    protected override void Start() => Add("start");
    /// <summary>
    /// Logs before running the callback, so an update whose callback throws is still counted.
    /// </summary>
    protected override void Update() { Add("update"); OnUpdate?.Invoke(); }
    protected override void OnDisable() => Add("disable");
    protected override void OnDestroy() => Add("destroy");
}

public class LifecycleTests
{
    [Fact]
    public void A_component_wakes_at_creation_and_starts_before_its_first_frame_step()
    {
        var world = new World();
        var p = world.CreateObject("o").AddComponent<Probe>();
        Assert.Equal(new[] { "awake", "enable" }, p.Log);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "awake", "enable", "start", "update", "update" }, p.Log);
    }

    [Fact]
    public void A_template_wakes_only_after_the_whole_hierarchy_is_built()
    {
        var world = new World();
        var log = new List<string>();
        // The builder swaps the log and sets the label after AddComponent. If the probes woke
        // inside AddComponent, their first entries would go to their own lists and the root's
        // label would be missing. The expected order is all building first, then the root's awake
        // and enable, then the child's, which has no label.
        var template = new Template("unit", (w, parent) =>
        {
            var root = w.CreateObject("unit", parent);
            var p = root.AddComponent<Probe>();
            p.Log = log;
            log.Add("built root");
            var child = w.CreateObject("child", root.Transform);
            child.AddComponent<Probe>().Log = log;
            log.Add("built child");
            p.Label = "root ";
            return root;
        });
        world.Instantiate(template);
        Assert.Equal(new[] { "built root", "built child", "root awake", "root enable", "awake", "enable" }, log);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated_and_parents_gate_children()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        // The parent goes inactive before the probe is added; on an active object AddComponent
        // would wake it at once. The child's own switch stays on, so only the parent holds it
        // back.
        parent.SetActive(false);
        var p = child.AddComponent<Probe>();
        Assert.Empty(p.Log);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, p.Log);
        parent.SetActive(false);
        Assert.Equal("disable", p.Log[^1]);
        world.Step(0.016f);
        Assert.DoesNotContain("update", p.Log);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform).AddComponent<Probe>();
        var killer = world.CreateObject("killer").AddComponent<Probe>();
        killer.OnUpdate = () =>
        {
            world.Destroy(parent);
            // Runs inside the frame, where the destruction is only pending. A failed check here
            // still fails the test, because a default world lets callback exceptions out of Step.
            Assert.False(parent.IsDestroyed);
        };
        world.Step(0.016f);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // Takes the last two entries: the child gets disable and then destroy, although only its
        // parent was named.
        Assert.Equal(new[] { "disable", "destroy" }, child.Log.Skip(child.Log.Count - 2));
        Assert.DoesNotContain(parent, world.Roots);
        Assert.False(Component.IsAlive(child));
    }

    [Fact]
    public void A_scene_load_rebuilds_the_scene_and_keeps_persistent_objects()
    {
        var world = new World();
        int builds = 0;
        world.RegisterScene(0, w => { builds++; w.CreateObject("board"); });
        world.LoadSceneNow(0);
        var keeper = world.CreateObject("keeper");
        // Only the child is marked, yet the check below expects its root, keeper, to survive the
        // load. Persistence therefore covers the root above the marked object.
        world.DontDestroyOnLoad(world.CreateObject("kept child", keeper.Transform));
        var oldBoard = world.Find("board");

        world.LoadScene(0);
        Assert.Same(oldBoard, world.Find("board"));     // not before the frame ends
        world.Step(0.016f);

        // One build comes from LoadSceneNow, which acts at once, and one from LoadScene, which
        // waits for the end of the step.
        Assert.Equal(2, builds);
        Assert.True(oldBoard!.IsDestroyed);
        Assert.NotSame(oldBoard, world.Find("board"));
        Assert.Same(keeper, world.Find("keeper"));
        Assert.Equal(0, world.ActiveSceneIndex);
    }

    [Fact]
    public void Components_are_found_on_children_and_parents()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root.Transform);
        var leaf = world.CreateObject("leaf", mid.Transform);
        var deep = leaf.AddComponent<Probe>();
        var top = root.AddComponent<Probe>();

        Assert.Same(top, mid.GetComponentInParent<Probe>());
        Assert.Same(deep, leaf.GetComponentInParent<Probe>());     // itself first
        Assert.Same(top, root.GetComponentInChildren<Probe>());
        Assert.Same(deep, mid.GetComponentInChildren<Probe>());
        mid.SetActive(false);
        // The leaf's own switch is still on, but its parent mid is inactive, so the default search
        // skips it. Only includeInactive reaches it.
        Assert.Null(mid.GetComponentInChildren<Probe>());
        Assert.Same(deep, mid.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Count);
    }

    [Fact]
    public void An_exception_in_a_frame_step_reaches_the_test_but_is_only_logged_on_the_desktop()
    {
        var strict = new World();
        strict.CreateObject("o").AddComponent<Probe>().OnUpdate = () => throw new InvalidOperationException("boom");
        // Assert.Throws needs the exact type, so the callback's InvalidOperationException must
        // arrive wrapped in GameCallbackException.
        Assert.Throws<GameCallbackException>(() => strict.Step(0.016f));

        var lenient = new World(new WorldOptions { ThrowOnException = false });
        var lines = new List<string>();
        lenient.Log.AddSink(lines.Add);
        var p = lenient.CreateObject("o").AddComponent<Probe>();
        p.OnUpdate = () => throw new InvalidOperationException("boom");
        lenient.Step(0.016f);
        lenient.Step(0.016f);
        // The second update shows that a component that threw is neither removed nor disabled in
        // the lenient world.
        Assert.Equal(2, p.Log.Count(l => l == "update"));
        Assert.Contains(lines, l => l.Contains("boom"));
    }

    sealed class Busy : Behaviour
    {
        protected override void Update()
        {
            // Frequency is ticks per second, so a 500th of it is 2 ms. At 10,000,000 ticks a
            // second that is 20,000 ticks. Spinning until the timestamp gives each update a firm
            // minimum time.
            long until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 500;
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { }
        }
    }

    [Fact]
    public void The_frame_profile_charges_each_phase_only_while_switched_on()
    {
        var world = new World();
        world.CreateObject("busy").AddComponent<Busy>();
        world.Step(0.016f);
        Assert.Equal(0, world.Profile.Frames);
        Assert.Equal(TimeSpan.Zero, world.Profile[Core.FramePhase.Update]);

        world.Profile.Enabled = true;
        // UpdatesByType is read below, so timing by behaviour type is switched on besides the
        // profile itself.
        world.Profile.ByBehaviour = true;
        for (int i = 0; i < 3; i++) world.Step(0.016f);
        Assert.Equal(3, world.Profile.Frames);
        // Each frame's update spins for 2 ms; the other phases have nothing to do.
        Assert.True(world.Profile[Core.FramePhase.Update] >= TimeSpan.FromMilliseconds(6));
        Assert.True(world.Profile[Core.FramePhase.Physics] < world.Profile[Core.FramePhase.Update]);
        var (type, time, _) = world.Profile.UpdatesByType.First();
        Assert.Equal(typeof(Busy), type);
        // Three updates of at least 2 ms each make 6 ms. Only lower limits are checked, since a
        // busy machine can make them longer.
        Assert.True(time >= TimeSpan.FromMilliseconds(6));

        world.Profile.Reset();
        // Switched off before the step, or that step would be counted and Frames would be 1, not
        // the 0 left by Reset.
        world.Profile.Enabled = false;
        world.Step(0.016f);
        Assert.Equal(0, world.Profile.Frames);
        Assert.Empty(world.Profile.UpdatesByType);
    }
}
