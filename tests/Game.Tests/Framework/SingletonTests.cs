/*
 * Pins down the singleton base classes: which copy wins, when a loser is removed, what outlives a
 * scene load and what `Instance` gives when no object exists. Small subclasses stand for each
 * base, and some expose the stored field or a counter. Component tests build a scene in a
 * `BareWorld`, load it, then step, since removals and scene rebuilds wait for the end of a frame.
 * The stored instances are static and so outlast a single world.
 */
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;
using VantorSDK.Singleton;

namespace BeastsAndBows.Game.Tests.Framework;

public class KeptThing : VSDK_PersistentSingleton<KeptThing>
{
    /// <summary>
    /// Static, so a test that checks the count sets it to zero first.
    /// </summary>
    public static int created;
    /// <summary>
    /// Reads the stored field directly, without the search or creation that `Instance` may do.
    /// </summary>
    public static KeptThing? Current => _instance;

    protected override void Awake()
    {
        base.Awake();
        created++;
    }
}

public class LatestThing : VSDK_Singleton<LatestThing>
{
    public static LatestThing? Current => _instance;
}

public class SceneThing : SingletonBehivour<SceneThing> { }

public class LastingThing : SingletonDontDestroy<LastingThing> { }

/// <summary>
/// Not a component: it belongs to no world and is built through its constructor, which counts
/// itself.
/// </summary>
public class PlainThing : Singleton<PlainThing>
{
    public static int made;
    public PlainThing() => made++;
}

public class SingletonTests
{
    /// <summary>
    /// Counts inactive objects too, so a copy that was only switched off would still show up.
    /// </summary>
    static List<T> All<T>(World w) where T : class => w.FindAll<T>(includeInactive: true);

    [Fact]
    public void A_persistent_singleton_keeps_the_first_object_and_removes_later_copies_at_the_end_of_the_frame()
    {
        KeptThing.created = 0;
        using var bare = new BareWorld(w =>
        {
            w.CreateObject("first").AddComponent<KeptThing>();
            w.CreateObject("second").AddComponent<KeptThing>();
        });
        bare.Load();

        Assert.Equal(2, All<KeptThing>(bare.World).Count);   // removal waits for the end of the frame
        Assert.Equal(2, KeptThing.created);                  // the derived step ran for the copy as well
        var first = bare.World.Find("first")!.GetComponent<KeptThing>()!;
        Assert.Same(first, KeptThing.Current);

        bare.Step();
        Assert.Same(first, Assert.Single(All<KeptThing>(bare.World)));
        Assert.Null(bare.World.Find("second"));
        Assert.True(first.GameObject.Persistent);
    }

    [Fact]
    public void A_persistent_singleton_survives_a_scene_load_and_the_scenes_new_copies_remove_themselves()
    {
        KeptThing.created = 0;
        using var bare = new BareWorld(w => w.CreateObject("kept").AddComponent<KeptThing>());
        bare.Load();
        bare.Step();
        var first = KeptThing.Instance;

        bare.World.LoadScene(0);
        bare.Step();   // the scene is built anew at the end of this frame, with a copy
        Assert.Equal(2, All<KeptThing>(bare.World).Count);
        // The new copy woke at the end of the previous frame, so its removal takes one more.
        bare.Step();

        Assert.Same(first, Assert.Single(All<KeptThing>(bare.World)));
        Assert.Same(first, KeptThing.Instance);
        // One from each build of the scene; the survivor does not wake a second time.
        Assert.Equal(2, KeptThing.created);
    }

    [Fact]
    public void A_persistent_singleton_is_made_on_a_new_unnamed_object_when_the_scene_has_none()
    {
        using var bare = new BareWorld(_ => { });
        bare.Load();

        // Reading `Instance` creates the object here, since the scene built nothing.
        var made = KeptThing.Instance;

        Assert.Equal("", made.GameObject.Name);
        Assert.True(made.GameObject.Persistent);
        Assert.Same(made, KeptThing.Instance);
        bare.World.LoadScene(0);
        bare.Step();
        Assert.Same(made, KeptThing.Instance);
        Assert.False(made.IsDestroyed);
    }

    [Fact]
    public void An_instance_left_by_an_earlier_world_is_not_this_worlds_instance()
    {
        KeptThing old;
        // Disposing the earlier world leaves its object in the static field, which is the state
        // the second world has to cope with.
        using (var earlier = new BareWorld(w => w.CreateObject("kept").AddComponent<KeptThing>()))
        {
            earlier.Load();
            old = KeptThing.Instance;
        }
        using var bare = new BareWorld(w => w.CreateObject("kept").AddComponent<KeptThing>());
        bare.Load();
        bare.Step();

        Assert.NotSame(old, KeptThing.Instance);
        // The new object must be adopted, not removed as a copy of the old one.
        Assert.Single(All<KeptThing>(bare.World));
    }

    [Fact]
    public void A_plain_component_singleton_takes_the_latest_object_and_nothing_survives_a_load()
    {
        using var bare = new BareWorld(w =>
        {
            w.CreateObject("a").AddComponent<LatestThing>();
            w.CreateObject("b").AddComponent<LatestThing>();
        });
        bare.Load();
        bare.Step();

        Assert.Equal(2, All<LatestThing>(bare.World).Count);
        // Each object overwrites the stored instance as it wakes, so the last one created wins and
        // the earlier one stays in the scene.
        Assert.Equal("b", LatestThing.Current!.GameObject.Name);
        Assert.False(LatestThing.Current.GameObject.Persistent);

        var before = LatestThing.Current;
        bare.World.LoadScene(0);
        bare.Step();
        Assert.True(before.IsDestroyed);
        // Both are from the rebuilt scene, as the old pair went with the load.
        Assert.Equal(2, All<LatestThing>(bare.World).Count);
        Assert.NotSame(before, LatestThing.Instance);
    }

    [Fact]
    public void A_scene_singleton_removes_a_copy_only_after_its_instance_was_read()
    {
        using var bare = new BareWorld(w =>
        {
            w.CreateObject("one").AddComponent<SceneThing>();
            w.CreateObject("two").AddComponent<SceneThing>();
        });
        bare.Load();
        bare.Step();
        Assert.Equal(2, All<SceneThing>(bare.World).Count);   // nobody had read the instance yet

        // This read searches the scene and stores "one". From here a newcomer finds an instance
        // and removes itself, so "three" goes while "two", which woke earlier, stays.
        Assert.Equal("one", SceneThing.Instance!.GameObject.Name);
        bare.World.CreateObject("three").AddComponent<SceneThing>();
        bare.Step();

        Assert.Equal(new[] { "one", "two" }, All<SceneThing>(bare.World).Select(s => s.GameObject.Name));
    }

    [Fact]
    public void A_scene_singleton_with_no_object_reads_as_none_and_looks_again_once_its_object_is_gone()
    {
        using var bare = new BareWorld(_ => { });
        bare.Load();
        // Finding nothing gives null and creates nothing, and the miss is not remembered: the next
        // read finds "late".
        Assert.Null(SceneThing.Instance);

        var go = bare.World.CreateObject("late");
        go.AddComponent<SceneThing>();
        Assert.Equal("late", SceneThing.Instance!.GameObject.Name);

        bare.World.Destroy(go);
        // Destruction takes effect with the step; after it the stored object no longer counts and
        // the search finds none.
        bare.Step();
        Assert.Null(SceneThing.Instance);
    }

    [Fact]
    public void A_lasting_singleton_stores_the_first_survives_loads_and_removes_copies()
    {
        using var bare = new BareWorld(w => w.CreateObject("lasting").AddComponent<LastingThing>());
        bare.Load();
        var first = LastingThing.Instance!;
        Assert.True(first.GameObject.Persistent);

        bare.World.LoadScene(0);
        bare.Step();
        // The first step rebuilds the scene with a copy, the second removes that copy.
        bare.Step();

        Assert.Same(first, Assert.Single(All<LastingThing>(bare.World)));
        Assert.Same(first, LastingThing.Instance);
    }

    [Fact]
    public void A_plain_singleton_is_made_once_on_first_use()
    {
        var a = PlainThing.Instance;
        // Taken after the first use, so the later comparison shows that the second read built
        // nothing.
        int made = PlainThing.made;
        var b = PlainThing.Instance;

        Assert.Same(a, b);
        Assert.Equal(made, PlainThing.made);
        Assert.True(made >= 1);
    }

    [Fact]
    public void The_surviving_popup_root_survives_loads_with_no_duplicate_check()
    {
        using var bare = new BareWorld(w =>
        {
            w.CreateObject("scene_root").AddComponent<UIManager>();
            w.CreateObject("lasting_root").AddComponent<UIManagerDontDestroyOnload>();
        });
        bare.Load();
        bare.Step();
        Assert.NotNull(UIManagerDontDestroyOnload.Instance);   // read: a scene singleton copy would now remove itself

        bare.World.LoadScene(0);
        bare.Step();
        bare.Step();

        // One root kept from the first build plus one from the rebuild. The ordinary `UIManager`
        // is single because its old object went with the scene.
        Assert.Equal(2, All<UIManagerDontDestroyOnload>(bare.World).Count);
        Assert.Single(All<UIManager>(bare.World));
    }
}
