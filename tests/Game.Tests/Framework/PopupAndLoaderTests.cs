/*
 * Exercises popups that load themselves on first use, the `rect` helper, the `Move` routine, the
 * wait cache and the scene loader. A popup test first registers a template under "Popup/" plus the
 * type's full name, then loads a `BareWorld` whose builder makes the two canvas roots, and only
 * then reads `Instance`, which builds the popup. `Resources` is reached statically, so each popup
 * test sets the keys it relies on. Loader tests pass scene builders in build-index order and move
 * time by stepping frames.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game.Tests.Framework;

/// <summary>
/// Carries no mark, so it covers the default choice of root.
/// </summary>
public class ScenePopup : BasePopup<ScenePopup> { }

/// <summary>
/// True sends the popup to the root that outlives a scene load.
/// </summary>
[ContDestroyOnload(true)]
public class LastingPopup : BasePopup<LastingPopup> { }

/// <summary>
/// An explicit false must act like no mark, so the loader has to read the mark's value and not just
/// its presence.
/// </summary>
[ContDestroyOnload(false)]
public class MarkedScenePopup : BasePopup<MarkedScenePopup> { }

public class MissingPopup : BasePopup<MissingPopup> { }

/// <summary>
/// Its key is given a template that builds a `ScenePopup`, so the resource is found but lacks this
/// component.
/// </summary>
public class WrongPopup : BasePopup<WrongPopup> { }

public class PopupAndLoaderTests
{
    /// <summary>A popup's resource: a root with an offset rect, its panel `main` and a close button on the panel.</summary>
    static Template PopupTemplate<T>() where T : BasePopup<T>, new() => new(typeof(T).Name, (world, parent) =>
    {
        var root = world.CreateUiObject(typeof(T).Name, parent);
        var rect = root.GetComponent<RectTransform>()!;
        // Stretched anchors with non-zero offsets leave the root inset from its parent, so the
        // later check that `Show` zeroes both offsets can fail if it does nothing.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(40, 50);
        rect.OffsetMax = new Vector2(-30, -20);
        var main = world.CreateUiObject("main", root.Transform);
        main.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600, 600);
        var close = world.CreateImage("btn_close", main.Transform);
        close.GetComponent<RectTransform>()!.SizeDelta = new Vector2(120, 120);
        var button = close.GameObject.AddComponent<ButtonEffectLogic>();
        button.TargetGraphic = close;
        var popup = root.AddComponent<T>();
        popup.main = main.Transform;
        popup.btnClose = button;
        // Handed over inactive: reading `Instance` must leave the popup hidden until `Show`.
        root.SetActive(false);
        return root;
    });

    /// <summary>
    /// Scene builder for the popup tests. Both roots must exist before an `Instance` is read,
    /// because the popup is parented to one of them. It runs again on every load of scene 0.
    /// </summary>
    static void Roots(World w)
    {
        var scene = w.CreateCanvas("UIManager", referenceResolution: new Vector2(1080, 1920));
        scene.GameObject.AddComponent<UIManager>();
        var lasting = w.CreateCanvas("UIManagerDontDestroyOnload", sortingOrder: 10, referenceResolution: new Vector2(1080, 1920));
        lasting.GameObject.AddComponent<UIManagerDontDestroyOnload>();
    }

    public static TheoryData<Type, string> PopupRoots => new()
    {
        { typeof(ScenePopup), "UIManager" },
        { typeof(MarkedScenePopup), "UIManager" },
        { typeof(LastingPopup), "UIManagerDontDestroyOnload" },
    };

    [Theory]
    [MemberData(nameof(PopupRoots))]
    public void A_popup_is_loaded_on_first_use_under_the_root_its_mark_chooses(Type popupType, string root)
    {
        // All three are registered whichever row runs, because the generic template needs its type
        // at compile time and the row only has a `Type`.
        Resources.Register("Popup/" + typeof(ScenePopup).FullName, PopupTemplate<ScenePopup>());
        Resources.Register("Popup/" + typeof(LastingPopup).FullName, PopupTemplate<LastingPopup>());
        Resources.Register("Popup/" + typeof(MarkedScenePopup).FullName, PopupTemplate<MarkedScenePopup>());
        using var bare = new BareWorld(Roots);
        bare.Load();

        // `Instance` belongs to each popup's own closed base type, so the row's type is matched by
        // hand.
        Component popup = popupType == typeof(ScenePopup) ? ScenePopup.Instance
            : popupType == typeof(LastingPopup) ? LastingPopup.Instance
            : MarkedScenePopup.Instance;

        Assert.Equal(root, popup.Transform.Parent!.Name);
        // Being parented under a canvas must not leave a scale or shift on the popup.
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalPosition);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_popup_is_loaded_once_and_a_lasting_one_stays_across_a_load()
    {
        Resources.Register("Popup/" + typeof(LastingPopup).FullName, PopupTemplate<LastingPopup>());
        using var bare = new BareWorld(Roots);
        bare.Load();
        var first = LastingPopup.Instance;
        Assert.Same(first, LastingPopup.Instance);

        // `LoadScene` only asks for the load; the step after it rebuilds the scene, so the check
        // means nothing without that step.
        bare.World.LoadScene(0);
        bare.Step();

        Assert.Same(first, LastingPopup.Instance);
        // Inactive objects are included because this popup was never shown, and a duplicate would
        // be hidden too.
        Assert.Single(bare.World.FindAll<LastingPopup>(includeInactive: true));
    }

    [Fact]
    public void A_popup_without_a_resource_or_with_a_resource_that_lacks_it_fails_where_it_is_used()
    {
        // Clears any registration under this key, so the lookup is certain to find nothing.
        Resources.Unregister("Popup/" + typeof(MissingPopup).FullName);
        Resources.Register("Popup/" + typeof(WrongPopup).FullName, PopupTemplate<ScenePopup>());
        using var bare = new BareWorld(Roots);
        bare.Load();

        var missing = Assert.Throws<InvalidOperationException>(() => MissingPopup.Instance);
        // The message must carry the full resource key, which tells the reader what to register.
        Assert.Contains("Popup/" + typeof(MissingPopup).FullName, missing.Message);
        var wrong = Assert.Throws<InvalidOperationException>(() => WrongPopup.Instance);
        Assert.Contains("WrongPopup", wrong.Message);
        Assert.Empty(bare.World.FindAll<ScenePopup>(includeInactive: true));   // the wrong copy is not left behind
    }

    [Fact]
    public void Showing_a_hidden_popup_fills_its_root_and_grows_its_panel_from_two_thirds_in_a_third_of_a_second()
    {
        Resources.Register("Popup/" + typeof(ScenePopup).FullName, PopupTemplate<ScenePopup>());
        using var bare = new BareWorld(Roots);
        bare.Load();
        var popup = ScenePopup.Instance;

        // `Show` returns the popup itself, so calls can be chained onto `Instance`.
        Assert.Same(popup, popup.Show());

        Assert.True(popup.GameObject.ActiveInHierarchy);
        var rect = popup.rect()!;
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        // Read before any step, so `Show` itself must set the starting scale and not leave it to
        // the first frame.
        Assert.Equal(0.67f, popup.main.LocalScale.X, 4);
        bare.Step(10);   // a sixth of a second: under way
        Assert.InRange(popup.main.LocalScale.X, 0.7f, 0.99f);
        // Twenty steps of a sixtieth make the full third of a second. The exact comparison that
        // follows needs the animation to land on one, not merely come near it.
        bare.Step(10);
        Assert.Equal(Vector3.One, popup.main.LocalScale);
    }

    [Fact]
    public void Pressing_the_close_button_hides_the_popup()
    {
        Resources.Register("Popup/" + typeof(ScenePopup).FullName, PopupTemplate<ScenePopup>());
        using var bare = new BareWorld(Roots);
        bare.Load();
        var popup = ScenePopup.Instance.Show();
        // Half a second, longer than the opening animation, so the button is measured at its final
        // size and place.
        bare.Step(30);

        var r = popup.btnClose!.rect()!.GetScreenRect();
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // The press alone is enough: the popup hides on the next step with no release fed.
        bare.World.Pointer.Feed(true, centre);
        bare.Step();

        Assert.False(popup.GameObject.ActiveSelf);
        // A closed popup can be shown again, and `Hide` called directly works at once, without a
        // step.
        popup.Show();
        popup.Hide();
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_rect_of_a_component_is_its_rectangle_transform_or_none()
    {
        using var bare = new BareWorld(_ => { });
        bare.Load();
        var ui = bare.World.CreateImage("img", bare.World.CreateCanvas("c").Transform);
        // `UIManager` is just a component to hang on an object without a `RectTransform`; there
        // `rect` gives null and does not throw.
        var plain = bare.World.CreateObject("plain").AddComponent<UIManager>();

        Assert.Same(ui.GetComponent<RectTransform>(), ui.rect());
        Assert.Null(plain.rect());
    }

    /// <summary>
    /// Empty on purpose: routines need a behaviour to run on.
    /// </summary>
    sealed class Mover : Behaviour { }

    [Fact]
    public void Move_steps_a_quarter_of_the_way_per_frame_when_a_frame_is_a_quarter_of_its_duration_and_ends_on_the_spot()
    {
        using var bare = new BareWorld(_ => { });
        bare.Load();
        var go = bare.World.CreateObject("mover");
        go.Transform.Position = new Vector3(1, 0, 0);
        var mover = go.AddComponent<Mover>();
        var target = new Vector3(5, 4, -8);
        // Frames of a sixteenth over a quarter second: the ratio of eighths over a half, under the frame-time cap.
        const float frame = 1f / 16f;
        // Sets the frame time to a sixteenth before the routine starts. `StartRoutine` runs the
        // first stretch at once with that time, so the first recorded position is already a
        // quarter of the way.
        bare.Step(1, frame);

        var routine = mover.StartRoutine(CommonCoroutine.Move(go.Transform, target, 0.25f));
        var seen = new List<Vector3> { go.Transform.Position };
        for (int i = 0; i < 3; i++) { bare.Step(1, frame); seen.Add(go.Transform.Position); }
        // Reaching the target and finishing are separate: the routine is still running on the
        // frame it arrives and ends on the next.
        Assert.True(routine.IsRunning);
        bare.Step(1, frame);

        var start = new Vector3(1, 0, 0);
        // A quarter of the way from (1, 0, 0) to (5, 4, -8) is (2, 1, -2). The steps between allow
        // a small rounding error, but the fourth position must equal the target exactly.
        var expected = new[] { 0.25f, 0.5f, 0.75f }.Select(t => start + (target - start) * t).ToList();
        for (int i = 0; i < 3; i++) Assert.True(Vector3.Distance(expected[i], seen[i]) < 1e-4f, $"step {i + 1}: {seen[i]}");
        Assert.Equal(target, seen[3]);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Move_with_no_duration_jumps_to_the_spot()
    {
        using var bare = new BareWorld(_ => { });
        bare.Load();
        var go = bare.World.CreateObject("mover");
        var mover = go.AddComponent<Mover>();

        // No step follows, so the jump has to happen inside `StartRoutine`.
        mover.StartRoutine(CommonCoroutine.Move(go.Transform, new Vector3(2, 2, 2), 0f));

        Assert.Equal(new Vector3(2, 2, 2), go.Transform.Position);
    }

    [Fact]
    public void The_wait_cache_hands_out_one_wait_per_duration()
    {
        // The cache is keyed by the float itself; 0.5 and 0.25 are exact in binary, so equal
        // requests meet the same key.
        var half = Yielder.Get(0.5f);

        Assert.Same(half, Yielder.Get(0.5f));
        Assert.Equal(0.5f, half.Seconds);
        Assert.NotSame(half, Yielder.Get(0.25f));
        Assert.Same(half, Yielder.timeInterval[0.5f]);
    }

    // ---- the scene loader ----

    static Action<World> LoaderScene(List<string> built, string name) => w =>
    {
        // Noted on each build, so the list shows which scenes were built, in what order and how
        // often.
        built.Add(name);
        w.CreateObject(name);
    };

    /// <summary>
    /// The caption is a child of `content`, so both appear and vanish together; `content` starts
    /// hidden so a test can see the loader turn it on.
    /// </summary>
    static SceneData AddLoader(World w)
    {
        var canvas = w.CreateCanvas("loader");
        var loader = canvas.GameObject.AddComponent<SceneData>();
        loader.content = w.CreateUiObject("content", canvas.Transform);
        loader.content.SetActive(false);
        loader.txtLoading = w.CreateText("txtLoading", loader.content.Transform, "");
        return loader;
    }

    [Fact]
    public void The_loader_waits_three_seconds_then_loads_home_behind_its_caption()
    {
        var built = new List<string>();
        SceneData? loader = null;
        using var bare = new BareWorld(w => { built.Add("splash"); loader = AddLoader(w); }, LoaderScene(built, "home"));
        bare.Load();
        var captions = new List<string>();
        var shown = new List<bool>();

        // The cap ends the loop if home never loads: 200 frames of a sixtieth are about 3.3
        // seconds, just past the expected wait.
        for (int i = 0; i < 200 && !built.Contains("home"); i++)
        {
            bare.Step();
            // Recording starts on the first frame the panel is visible and then goes on even when
            // it is hidden, which is how the last false gets into `shown`.
            if (loader!.content!.ActiveSelf || captions.Count > 0) { captions.Add(loader.txtLoading!.Content); shown.Add(loader.content.ActiveSelf); }
        }

        Assert.Contains("home", built);
        // The tenth of a second above three leaves about six frames for the load itself.
        Assert.InRange(bare.World.Clock.Time, 3.0, 3.1);
        Assert.Equal(new[] { "Loading 0%", "Loading 100%", "Loading 100%" }, captions);
        Assert.Equal(new[] { true, true, false }, shown);
        Assert.False(loader!.IsDestroyed);   // the loader lives on in the new scene
        Assert.NotNull(bare.World.Find("home"));
        Assert.Equal((int)SceneEnum.Home, bare.World.ActiveSceneIndex);
    }

    [Fact]
    public void Loading_a_scene_by_name_uses_its_build_index()
    {
        var built = new List<string>();
        SceneData? loader = null;
        using var bare = new BareWorld(w => loader = AddLoader(w), LoaderScene(built, "home"), LoaderScene(built, "ingame"));
        bare.Load();
        // The steps here add up to far less than three seconds, so the loader's own move to home
        // does not interfere.
        bare.Step();

        loader!.LoadScene(SceneEnum.Ingame);
        // Panel and caption are set within the call, before any frame passes.
        Assert.True(loader.content!.ActiveSelf);
        Assert.Equal("Loading 0%", loader.txtLoading!.Content);
        bare.Step(3);

        // Home sits between the two indices and must not be built on the way.
        Assert.Equal(new[] { "ingame" }, built);
        Assert.Equal(2, bare.World.ActiveSceneIndex);
        Assert.False(loader.content.ActiveSelf);
    }

    [Fact]
    public void A_load_is_prepared_a_frame_after_it_starts_and_done_once_its_activation_is_allowed()
    {
        // The enum is cast straight to a build index, so its values must follow the order of the
        // scenes.
        Assert.Equal((int)SceneEnum.Splash, 0);
        Assert.Equal((int)SceneEnum.Home, 1);
        Assert.Equal((int)SceneEnum.Ingame, 2);
        using var bare = new BareWorld(_ => { }, _ => { });
        bare.Load();
        var op = SceneLoadOperation.Start(bare.World, 1);

        Assert.Equal(0f, op.progress);
        bare.Step();
        // Progress rests at 0.9 while the load is prepared but not yet allowed to activate; only
        // the step after the flag is set brings it to 1.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        op.allowSceneActivation = true;
        bare.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
    }
}
