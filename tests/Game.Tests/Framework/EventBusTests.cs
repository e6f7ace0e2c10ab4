/*
 * Checks the event bus that connects game objects: which marked methods are registered, when, and
 * in what order a push calls them. The small listener classes at the top record their calls; the
 * tests put them in a bare world, push keys and compare the records. An EventBehaviour listens
 * while it is enabled, and an EventClass object from construction to Dispose. The bus keeps its
 * table by key, then by listener, then as a list of methods, and it outlives a single world, so
 * the test class's constructor empties it first.
 */
using System.Reflection;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Tests.Framework;

/// <summary>
/// Covers a private handler without parameters and a public one with two, under different keys, so
/// a test can see that a push reaches only the handlers of its own key.
/// </summary>
public class EndgameListener : EventBehaviour
{
    public int endgames;
    public List<object?[]> levels = new();

    [Event(EventKey.Endgame)]
    void OnEndgame() => endgames++;

    /// <summary>
    /// Stores the arguments as received: a push of 3 and "third" adds one entry { 3, "third" }.
    /// </summary>
    [Event(EventKey.LoadLevel)]
    public void OnLevel(int level, string name) => levels.Add(new object?[] { level, name });
}

/// <summary>
/// Carries the same key on methods of different visibility, to show which of them a derived class
/// still offers to the bus.
/// </summary>
public class ListenerBase : EventBehaviour
{
    public readonly List<string> calls = new();

    [Event(EventKey.CheckpointEndgame)]
    public void BasePublic() => calls.Add(nameof(BasePublic));

    [Event(EventKey.CheckpointEndgame)]
    protected void BaseProtected() => calls.Add(nameof(BaseProtected));

    /// <summary>
    /// Reflection on a derived type does not return the private methods of its base, so this one is
    /// not registered for a ListenerChild.
    /// </summary>
    [Event(EventKey.CheckpointEndgame)]
    void BasePrivate() => calls.Add(nameof(BasePrivate));

    [Event(EventKey.CheckpointEndgame)]
    protected virtual void Overridden() => calls.Add("base " + nameof(Overridden));

    /// <summary>
    /// A mark without a key falls back to AssignPlayer, so a push of CheckpointEndgame does not
    /// reach this method.
    /// </summary>
    [Event]
    internal void Unkeyed() => calls.Add(nameof(Unkeyed));
}

public class ListenerChild : ListenerBase
{
    [Event(EventKey.CheckpointEndgame)]
    void OwnPrivate() => calls.Add(nameof(OwnPrivate));

    /// <summary>
    /// Has no mark of its own; it is registered through the mark on the base method, and only this
    /// version runs.
    /// </summary>
    protected override void Overridden() => calls.Add("child " + nameof(Overridden));

    public void Unmarked() => calls.Add(nameof(Unmarked));

    /// <summary>
    /// Marked but static: the handler table takes instance methods only.
    /// </summary>
    [Event(EventKey.LoadScene)]
    public static void StaticOne() { }
}

public class Thrower : EventBehaviour
{
    [Event(EventKey.Endgame)]
    void Boom() => throw new FormatException("handler failed");
}

/// <summary>Switches another listener off when it hears the key, as a popup closing another would.</summary>
public class Switcher : EventBehaviour
{
    /// <summary>
    /// Must be set before the push, since the handler uses it without a null check.
    /// </summary>
    public Behaviour? target;

    [Event(EventKey.Endgame)]
    void Off() => target!.Enabled = false;
}

/// <summary>Switches itself off in its first handler, so its second must not run.</summary>
public class SelfSwitcher : EventBehaviour
{
    public readonly List<string> calls = new();

    /// <summary>
    /// Has to be called before B: with B first, both calls would be recorded and the test would
    /// fail.
    /// </summary>
    [Event(EventKey.Endgame)]
    public void A() { calls.Add("A"); Enabled = false; }

    [Event(EventKey.Endgame)]
    public void B() => calls.Add("B");
}

/// <summary>Brings a new listener of the same key in while it hears the key.</summary>
public class Spawner : EventBehaviour
{
    public EndgameListener? spawned;

    /// <summary>
    /// Creates the listener on the first push only; later pushes keep the same one, so its count
    /// can be followed across pushes.
    /// </summary>
    [Event(EventKey.Endgame)]
    void Spawn() => spawned ??= World.CreateObject("spawned").AddComponent<EndgameListener>();
}

/// <summary>
/// Not a component, so there is no enabling or disabling; it has to be disposed, or the bus goes on
/// calling it.
/// </summary>
public class PlainListener : EventClass<PlainListener>
{
    public int heard;

    [Event(EventKey.AssignPlayer)]
    void Assign() => heard++;
}

[Event(EventKey.LoadLevel)]
public class LevelPayload : EventData { }

public class UnmarkedPayload : EventData { }

public class EventBusTests
{
    static EventManager Bus => EventManager.Instance;

    public EventBusTests() => Bus.dic.Clear();   // the bus is process-wide; each case starts from an empty one

    /// <summary>
    /// The component is enabled as soon as it is added, so its handlers are already registered when
    /// this returns.
    /// </summary>
    static T Listener<T>(BareWorld bare, string name = "listener") where T : Behaviour, new() => bare.World.CreateObject(name).AddComponent<T>();

    /// <summary>
    /// The single scene is empty; loading it gives the listeners a world to live in. The caller
    /// disposes the result.
    /// </summary>
    static BareWorld World() => new BareWorld(_ => { }).Load();

    [Fact]
    public void Enabling_disabling_and_enabling_again_leaves_exactly_one_registration()
    {
        using var bare = World();
        var l = Listener<EndgameListener>(bare);
        l.Enabled = false;
        Assert.Empty(Bus.dic[EventKey.Endgame][l]);   // the emptied list stays in the table
        l.Enabled = true;

        Assert.Single(Bus.dic[EventKey.Endgame][l]);
        Bus.Push(EventKey.Endgame);
        Assert.Equal(1, l.endgames);
    }

    [Fact]
    public void Pushing_a_key_with_a_parameterless_listener_and_no_data_calls_it_once()
    {
        using var bare = World();
        var l = Listener<EndgameListener>(bare);

        Bus.Push(EventKey.Endgame, Array.Empty<object>());

        Assert.Equal(1, l.endgames);
        Assert.Empty(l.levels);
    }

    [Fact]
    public void Pushing_a_key_that_nobody_registered_does_nothing()
    {
        Bus.Push(EventKey.LoadScene, 1, "x");

        // A push must not leave an empty entry behind for a key without listeners.
        Assert.False(Bus.dic.ContainsKey(EventKey.LoadScene));
    }

    [Fact]
    public void Two_objects_of_one_class_are_both_called_each_on_its_own_object_in_registration_order()
    {
        using var bare = World();
        var a = Listener<EndgameListener>(bare, "a");
        var b = Listener<EndgameListener>(bare, "b");

        Bus.Push(EventKey.LoadLevel, 3, "third");

        Assert.Equal(new object?[] { 3, "third" }, Assert.Single(a.levels));
        Assert.Equal(new object?[] { 3, "third" }, Assert.Single(b.levels));
        Assert.Equal(new object[] { a, b }, Bus.dic[EventKey.LoadLevel].Keys);
    }

    [Fact]
    public void An_object_keeps_its_first_place_after_being_switched_off_and_on()
    {
        using var bare = World();
        var a = Listener<EndgameListener>(bare, "a");
        var b = Listener<EndgameListener>(bare, "b");
        a.Enabled = false;
        a.Enabled = true;

        // Switching off empties a's list but leaves its entry in the table, so the order stays a,
        // b and does not become b, a.
        Assert.Equal(new object[] { a, b }, Bus.dic[EventKey.Endgame].Keys);
    }

    [Fact]
    public void A_disabled_or_destroyed_listener_is_not_called()
    {
        using var bare = World();
        var off = Listener<EndgameListener>(bare, "off");
        var gone = Listener<EndgameListener>(bare, "gone");
        var on = Listener<EndgameListener>(bare, "on");
        // Switching off the whole object must silence the component just as its own Enabled flag
        // does.
        off.GameObject.SetActive(false);
        bare.World.Destroy(gone.GameObject);
        // Lets the destruction take effect before the push.
        bare.Step();

        Bus.Push(EventKey.Endgame);

        Assert.Equal((0, 0, 1), (off.endgames, gone.endgames, on.endgames));
    }

    /// <summary>
    /// Method names of ListenerChild and its base, each with whether the handler table should list
    /// it.
    /// </summary>
    public static TheoryData<string, bool> HandlerTableRows => new()
    {
        { "BasePublic", true },
        { "BaseProtected", true },
        { "BasePrivate", false },        // a base class's private method is not visible on the child
        { "Overridden", true },          // the mark of the base method reaches the override
        { "Unkeyed", true },
        { "OwnPrivate", true },
        { "Unmarked", false },
        { "StaticOne", false },
    };

    [Theory]
    [MemberData(nameof(HandlerTableRows))]
    public void The_handler_table_of_a_class_covers_its_visible_instance_methods_and_inherited_marks(string method, bool listed)
    {
        var table = EventManager.HandlersOf(typeof(ListenerChild));

        Assert.Equal(listed, table.Any(e => e.method.Name == method));
    }

    [Fact]
    public void The_handler_table_keeps_each_marks_key_and_an_override_runs_in_place_of_its_base()
    {
        var table = EventManager.HandlersOf(typeof(ListenerChild));
        Assert.Equal(EventKey.AssignPlayer, table.Single(e => e.method.Name == "Unkeyed").key);
        Assert.Equal(typeof(ListenerChild), table.Single(e => e.method.Name == "Overridden").method.DeclaringType);

        using var bare = World();
        var child = Listener<ListenerChild>(bare);
        Bus.Push(EventKey.CheckpointEndgame);

        // BasePrivate and the base version of Overridden must be missing. Both sides are sorted
        // because the order of methods within one object is not part of the rule.
        Assert.Equal(new[] { "BaseProtected", "BasePublic", "OwnPrivate", "child Overridden" }.OrderBy(s => s), child.calls.OrderBy(s => s));
    }

    [Fact]
    public void The_same_method_listened_twice_is_called_twice_and_removal_takes_one_at_a_time()
    {
        using var bare = World();
        var l = Listener<EndgameListener>(bare);
        var m = typeof(EndgameListener).GetMethod("OnEndgame", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // Adding the component has already registered this method once, so this is the second
        // entry for the same object and key.
        Bus.Listen(EventKey.Endgame, l, m);

        Bus.Push(EventKey.Endgame);
        Assert.Equal(2, l.endgames);

        Bus.Remove(EventKey.Endgame, l, m);
        Bus.Remove(EventKey.CheckpointEndgame, l, m);   // nothing there: nothing happens
        Bus.Push(EventKey.Endgame);
        // Two calls from the first push plus one from the second: the removal took out a single
        // entry.
        Assert.Equal(3, l.endgames);
    }

    [Fact]
    public void A_handlers_error_stops_the_push_and_reaches_the_pusher()
    {
        using var bare = World();
        // Registered first, so that its error comes before the other listener's turn.
        Listener<Thrower>(bare, "thrower");
        var after = Listener<EndgameListener>(bare, "after");

        // Assert.Throws wants this exact type, so the error must arrive as it was thrown, not
        // wrapped in the TargetInvocationException that a reflection call produces by default.
        var e = Assert.Throws<FormatException>(() => Bus.Push(EventKey.Endgame));

        Assert.Equal("handler failed", e.Message);
        Assert.Equal(0, after.endgames);
    }

    [Fact]
    public void A_handler_that_switches_off_a_later_listener_of_the_same_key_does_not_break_the_push()
    {
        using var bare = World();
        // The switcher must be registered before its target, otherwise the target would already
        // have been called.
        var switcher = Listener<Switcher>(bare, "switcher");
        var later = Listener<EndgameListener>(bare, "later");
        var other = Listener<EndgameListener>(bare, "other");
        switcher.target = later;

        Bus.Push(EventKey.Endgame);

        Assert.Equal(0, later.endgames);   // switched off before its turn: not called
        // The listener after the disabled one still gets its turn, so the change does not cut the
        // push short.
        Assert.Equal(1, other.endgames);
    }

    [Fact]
    public void A_listener_that_switches_itself_off_in_one_handler_is_not_called_in_its_others()
    {
        using var bare = World();
        var self = Listener<SelfSwitcher>(bare);

        Bus.Push(EventKey.Endgame);

        Assert.Single(self.calls);
    }

    [Fact]
    public void A_listener_that_comes_in_during_a_push_is_called_from_the_next_push_on()
    {
        using var bare = World();
        var spawner = Listener<Spawner>(bare);

        Bus.Push(EventKey.Endgame);
        // The new listener was registered while the push was running, yet that push must not reach
        // it.
        Assert.Equal(0, spawner.spawned!.endgames);

        Bus.Push(EventKey.Endgame);
        Assert.Equal(1, spawner.spawned.endgames);
    }

    [Fact]
    public void A_plain_event_object_listens_from_its_construction_until_it_is_disposed()
    {
        var plain = new PlainListener();
        Bus.Push(EventKey.AssignPlayer);
        Assert.Equal(1, plain.heard);

        plain.Dispose();
        Bus.Push(EventKey.AssignPlayer);
        Assert.Equal(1, plain.heard);
    }

    [Fact]
    public void A_payload_takes_its_key_from_its_class_mark_and_an_unmarked_payload_is_refused()
    {
        Assert.Equal(EventKey.LoadLevel, new LevelPayload().message);
        // The key is looked up during construction, so a payload class without a mark fails there
        // and not later at the push.
        Assert.Throws<InvalidOperationException>(() => new UnmarkedPayload());
        Assert.Equal(EventKey.AssignPlayer, new EventAttribute().key);
        Assert.False(new ContDestroyOnloadAttribute().isTrue);
        Assert.True(new ContDestroyOnloadAttribute(true).isTrue);
    }

    [Fact]
    public void The_keys_have_their_numbers()
    {
        // Fixes the number behind each key; reordering the enum or inserting a key between these
        // would fail here.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, new[] { EventKey.AssignPlayer, EventKey.CheckpointEndgame, EventKey.Endgame, EventKey.LoadScene, EventKey.LoadLevel }.Select(k => (int)k));
    }
}
