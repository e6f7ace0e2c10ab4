/*
 * Checks the interface layer end to end: canvas scaling, rect layout, ray casts, pointer events,
 * 2D triggers, interface tweens and memory use. Each test builds its own world on a device of
 * fixed screen size, adds elements under a canvas, and then either queries the layout directly or
 * feeds pointer states and steps the world. Layout sizes are in canvas units with anchored
 * positions growing upwards, while canvas and screen rects count down from the top left, so many
 * expected values flip the vertical axis. Small recorder components log the callbacks they get,
 * which lets tests compare order as well as count.
 */
using System.Numerics;
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Engine.Tests;

/// <summary>Counts the pointer events that reach its object.</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Log = new();
    public void OnPointerDown(PointerEventData e) => Log.Add("down");
    public void OnPointerUp(PointerEventData e) => Log.Add("up");
    public void OnPointerClick(PointerEventData e) => Log.Add("click");
    public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
    public void OnPointerExit(PointerEventData e) => Log.Add("exit");
}

/// <summary>Names the colliders whose overlap began, in order.</summary>
public sealed class TriggerRecorder : Behaviour
{
    /// <summary>
    /// One entry is added for each overlap that begins, so a repeated name means the other collider
    /// left and came back.
    /// </summary>
    public List<string> Log = new();
    protected override void OnTriggerBegin2D(Collider2D other) => Log.Add(other.GameObject.Name);
}

/// <summary>
/// Counts the presses that the 3D scene delivers to its object, which shows whether a pointer press
/// got past the interface.
/// </summary>
public sealed class PressCounter : Behaviour
{
    public int Presses;
    protected override void OnPress() => Presses++;
}

public class UiTests
{
    const float Dt = 1 / 60f;

    /// <summary>
    /// The default screen gives a canvas scale of 1, so in most tests canvas units and pixels are
    /// the same number and the centre is (540, 960).
    /// </summary>
    static World NewWorld(int width = 1080, int height = 1920) =>
        new(new WorldOptions { Seed = 1, Device = new FixedDeviceFacts { ScreenWidth = width, ScreenHeight = height } });

    static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each component is compared on its own, so an error in one cannot be hidden by the others,
    /// and the message prints both rects whole.
    /// </summary>
    static void Near(UiRect expected, UiRect actual, float eps = 1e-2f) =>
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps &&
                    MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");

    static void Near(Vector2 expected, Vector2 actual, float eps = 1e-2f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds on an image, not a bare object, so the element catches the pointer. With the anchors
    /// left alone it sits at its parent's centre, and pos shifts it from there, with positive Y
    /// going up.
    /// </summary>
    static RectTransform Element(World world, string name, Transform parent, Vector2 size, Vector2 pos = default)
    {
        var rect = world.CreateImage(name, parent).RectTransform;
        rect.SizeDelta = size;
        rect.AnchoredPosition = pos;
        return rect;
    }

    static void Frame(World world, bool held, Vector2 at)
    {
        // The pointer state must be fed before the step, because the step is what turns it into
        // hover, press and click events.
        world.Pointer.Feed(held, at);
        world.Step(Dt);
    }

    // ---- canvas scale ----

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(1080, 2400, 0.5f, 1.118034f)]     // the geometric mean of 1 and 1.25
    [InlineData(2160, 1920, 0.5f, 1.414214f)]     // halfway between 2x and 1x in log space
    [InlineData(1920, 1080, 0f, 1.777778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1440, 2560, 0.25f, 1.333333f)]
    public void Canvas_scales_from_the_reference_resolution_by_the_match_factor(int width, int height, float match, float expected)
    {
        // The scale is (width / 1080)^(1 - match) × (height / 1920)^match. For 1080 × 2400 at
        // match 0.5 the ratios are 1 and 1.25, and √1.25 = 1.118034.
        var world = NewWorld(width, height);
        var canvas = world.CreateCanvas("canvas", matchWidthOrHeight: match);
        Near(expected, canvas.ScaleFactor);
        // The canvas measures the screen in its own units: 1080 × 2400 at scale 1.25 is 864 × 1920
        // units. The wider tolerance absorbs the rounding of the expected scales in the table.
        Near(width / expected, canvas.Size.X, 0.05f);
        Near(height / expected, canvas.Size.Y, 0.05f);
        Near(new UiRect(0, 0, width / expected, height / expected), canvas.RectTransform.GetCanvasRect(), 0.05f);
        Near(new UiRect(0, 0, width, height), canvas.RectTransform.GetScreenRect(), 0.05f);
    }

    // ---- rects ----

    [Theory]
    // centred
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f, 440f, 910f)]
    // top-left corner, pivot in its own top-left, 20 right and 30 down
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 50f, 20f, 1840f, 100f, 50f, 20f, 30f)]
    // stretched over the parent, 20 in on the sides and 50 at top and bottom
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -100f, 20f, 50f, 1040f, 1820f, 20f, 50f)]
    // a bar stretched along the bottom, 100 up
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 100f, 0f, 200f, 0f, 100f, 1080f, 200f, 0f, 1620f)]
    // right middle, pivot on its right edge
    [InlineData(1f, 0.5f, 1f, 0.5f, 1f, 0.5f, -10f, 50f, 300f, 300f, 770f, 860f, 300f, 300f, 770f, 760f)]
    // stretched vertically on the left third, pivot at the bottom left
    [InlineData(0f, 0f, 0.3333333f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 360f, 1920f, 0f, 0f)]
    public void Rects_follow_anchors_pivot_position_and_size(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float rectX, float rectY, float rectW, float rectH, float canvasX, float canvasY)
    {
        // Size is the anchor span plus SizeDelta, and the pivot lands at the anchor point plus
        // AnchoredPosition. In the top-left row the pivot is at (20, 1920 - 30 = 1890); as it is
        // the element's own top edge, the bottom lies at 1890 - 50 = 1840.
        var world = NewWorld();
        var canvas = world.CreateCanvas("canvas");
        var rect = world.CreateUiObject("e", canvas.Transform).GetRectTransform()!;
        rect.AnchorMin = new(aMinX, aMinY);
        rect.AnchorMax = new(aMaxX, aMaxY);
        rect.Pivot = new(pivotX, pivotY);
        rect.AnchoredPosition = new(posX, posY);
        rect.SizeDelta = new(sizeX, sizeY);
        Near(new UiRect(rectX, rectY, rectW, rectH), rect.Rect);
        // Rect measures Y up from the parent's bottom, the canvas rect down from the top. The
        // top-left row has its bottom at 1840 and height 50, so its canvas Y is 1920 - 1840 - 50 =
        // 30.
        Near(new UiRect(canvasX, canvasY, rectW, rectH), rect.GetCanvasRect());
    }

    [Fact]
    public void Size_with_current_anchors_and_offsets_keep_the_anchors()
    {
        var world = NewWorld();
        var canvas = world.CreateCanvas("canvas");
        var rect = world.CreateUiObject("bar", canvas.Transform).GetRectTransform()!;
        rect.AnchorMin = new(0.25f, 0.5f);
        rect.AnchorMax = new(0.75f, 0.5f);
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, 80);
        // The horizontal anchors span half of 1080, which is 540, so a width of 300 needs a delta
        // of 300 - 540 = -240. The vertical anchors coincide, so there the delta is the size
        // itself.
        Assert.Equal(new Vector2(-240, 80), rect.SizeDelta);
        Near(new Vector2(300, 80), rect.Size);

        rect.Stretch();
        // On a stretched rect the offsets move the corners: the lower left goes to (10, 20) and
        // the upper right to (1080 - 30, 1920 - 40), which leaves 1040 × 1860.
        rect.OffsetMin = new(10, 20);
        rect.OffsetMax = new(-30, -40);
        Near(new UiRect(10, 20, 1080 - 40, 1920 - 60), rect.Rect);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot_in_drawing_hits_and_screen_rects()
    {
        var world = NewWorld(540, 960);              // half the reference: a canvas unit is half a pixel
        var canvas = world.CreateCanvas("canvas");
        var panel = Element(world, "panel", canvas.Transform, new(400, 400));
        var child = Element(world, "child", panel.Transform, new(100, 100));
        child.AnchorMin = child.AnchorMax = child.Pivot = Vector2.One;  // in the panel's top right corner

        // The panel covers 340 to 740 across and 760 to 1160 down, so a 100-unit child in its top
        // right corner starts at (640, 760).
        Near(new UiRect(640, 760, 100, 100), child.GetCanvasRect());
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Halved about its central pivot, the panel covers 440 to 640 across and 860 to 1060 down.
        // The child keeps to the panel's corner at (640, 860) and shrinks to 50.
        Near(new UiRect(440, 860, 200, 200), panel.GetCanvasRect());
        Near(new UiRect(590, 860, 50, 50), child.GetCanvasRect());
        Near(new UiRect(295, 430, 25, 25), child.GetScreenRect());

        var hits = new List<UiRaycastResult>();
        // Ray casts take screen pixels, so this point is tested against the child's screen rect,
        // 295 to 320 across and 430 to 455 down.
        world.Ui.RaycastAll(new Vector2(300, 435), hits);                   // inside the shrunk child
        Assert.Equal("child", hits[0].GameObject!.Name);
        // The point is (680, 780) in canvas units, inside the child's old place but outside the
        // shrunk panel. The list still holds the earlier hits, so the call must replace them for
        // the result to be empty.
        world.Ui.RaycastAll(new Vector2(340, 390), hits);                   // where the child was before
        Assert.Empty(hits);

        // A pivot at the bottom left grows up and to the right.
        var corner = Element(world, "corner", canvas.Transform, new(100, 100));
        // Moving the pivot shifts the element, as the anchored position now places its bottom left
        // corner at the canvas centre. At double scale it reaches from 960 up to 760.
        corner.Pivot = Vector2.Zero;
        corner.Transform.LocalScale = new Vector3(2, 2, 1);
        Near(new UiRect(540, 760, 200, 200), corner.GetCanvasRect());

        // Popping in from nothing: collapsed, neither drawn big nor hit.
        panel.Transform.LocalScale = Vector3.Zero;
        Near(new UiRect(540, 960, 0, 0), child.GetCanvasRect());
        world.Ui.RaycastAll(new Vector2(270, 480), hits);
        // Only these two names are ruled out, because the corner element has an edge touching this
        // very point and may or may not be listed.
        Assert.DoesNotContain(hits, h => h.GameObject!.Name is "panel" or "child");
    }

    [Fact]
    public void A_positive_turn_about_z_is_counter_clockwise_on_screen_and_positions_round_trip()
    {
        var world = NewWorld();
        var canvas = world.CreateCanvas("canvas");
        var spinner = Element(world, "spinner", canvas.Transform, new(10, 10));
        var arm = Element(world, "arm", spinner.Transform, new(20, 100), new(0, 300));
        // The arm hangs 300 units above the spinner's centre, and canvas Y counts downwards, so
        // 960 - 300 = 660.
        Near(new Vector2(540, 660), arm.GetCanvasPosition());
        spinner.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn counter-clockwise carries the arm from above the centre to its left, at
        // 540 - 300 = 240.
        Near(new Vector2(240, 960), arm.GetCanvasPosition());
        var quad = arm.GetCanvasQuad();
        // The quad counts clockwise turns as positive, the opposite of the transform's Z angle, so
        // +90 reads as -90. Its size stays unrotated, whereas the canvas rect below is the
        // bounding box, with width and height swapped.
        Near(-90f, quad.RotationClockwise, 1e-2f);
        Near(new Vector2(20, 100), quad.Size);
        Near(new UiRect(190, 950, 100, 20), arm.GetCanvasRect());

        arm.SetScreenPosition(new Vector2(700, 100));
        // The setter has to undo the spinner's quarter turn to find the local position, so the
        // round trip fails if the parent's rotation is left out.
        Near(new Vector2(700, 100), arm.GetScreenPosition());
        Assert.True(arm.ContainsScreenPoint(new Vector2(700, 100)));
    }

    // ---- ray cast ----

    [Fact]
    public void Ray_cast_lists_hits_top_most_first_across_canvases_by_sorting_order()
    {
        var world = NewWorld();
        var popup = world.CreateCanvas("popup", sortingOrder: 10);   // made first, drawn last
        var hud = world.CreateCanvas("hud");
        Element(world, "back", hud.Transform, new(1000, 1000));
        var button = Element(world, "button", hud.Transform, new(300, 100));
        Element(world, "overlay", hud.Transform, new(50, 50));
        var card = Element(world, "card", popup.Transform, new(200, 200));
        var hits = new List<UiRaycastResult>();

        world.Ui.RaycastAll(new Vector2(540, 960), hits);
        // The four elements share one centre, so order alone decides: first the canvas with the
        // higher sorting order, then, within a canvas, later siblings before earlier ones.
        Assert.Equal(new[] { "card", "overlay", "button", "back" }, hits.Select(h => h.GameObject!.Name));
        Assert.Equal(UiFactory.UiLayer, hits[0].Layer);
        Assert.Equal(10, hits[0].SortingOrder);
        Assert.True(hits[0].Depth > hits[1].Depth);

        // The last sibling is drawn over the others, so the button now passes the overlay but
        // still stays under the popup's card.
        button.SetAsLastSibling();
        world.Ui.RaycastAll(new Vector2(540, 960), hits);
        Assert.Equal(new[] { "card", "button", "overlay", "back" }, hits.Select(h => h.GameObject!.Name));

        card.GameObject.SetActive(false);
        world.Ui.RaycastAll(new Vector2(540, 960), hits);
        Assert.Equal("button", hits[0].GameObject!.Name);

        var drawn = new List<UiDrawItem>();
        world.Ui.CollectDrawList(drawn);
        // The draw list runs bottom to top, the reverse of the hit order. The card is missing
        // because its object is inactive.
        Assert.Equal(new[] { "back", "overlay", "button" }, drawn.Select(d => d.Graphic.GameObject.Name));
    }

    [Fact]
    public void Canvases_reorder_when_a_sorting_order_changes_and_when_canvases_come_and_go()
    {
        var world = NewWorld();
        var low = world.CreateCanvas("low", sortingOrder: 1);
        var high = world.CreateCanvas("high", sortingOrder: 2);
        Element(world, "a", low.Transform, new(200, 200));
        Element(world, "b", high.Transform, new(200, 200));
        var hits = new List<UiRaycastResult>();
        // Casts afresh at each call so that a change of canvas order must show at once, with no
        // world step between. At least one enabled canvas has to have an element at the centre, or
        // the index fails.
        string Top()
        {
            world.Ui.RaycastAll(new Vector2(540, 960), hits);
            return hits[0].GameObject!.Name;
        }

        Assert.Equal("b", Top());
        low.SortingOrder = 3;
        Assert.Equal("a", Top());
        low.Enabled = false;
        Assert.Equal("b", Top());
        var later = world.CreateCanvas("later", sortingOrder: 2);   // ties go to the later canvas
        Element(world, "c", later.Transform, new(200, 200));
        Assert.Equal("c", Top());
        // The canvas kept its order of 3 while disabled, so it returns above both canvases of
        // order 2.
        low.Enabled = true;
        Assert.Equal("a", Top());
    }

    /// <summary>
    /// The states of the popup's full-screen image. Blocks needs no case in the switch because it
    /// is the image as created; the others each take it out of the ray cast by a different route.
    /// </summary>
    public enum Backdrop { Blocks, NotATarget, GroupLetsThrough, Inactive }

    [Theory]
    [InlineData(Backdrop.Blocks, "backdrop", 0)]
    [InlineData(Backdrop.NotATarget, "button", 1)]
    [InlineData(Backdrop.GroupLetsThrough, "button", 1)]
    [InlineData(Backdrop.Inactive, "button", 1)]
    public void An_invisible_backdrop_blocks_what_is_behind_unless_it_lets_the_pointer_through(Backdrop kind, string topHit, int clicks)
    {
        var world = NewWorld();
        var hud = world.CreateCanvas("hud");
        var popup = world.CreateCanvas("popup", sortingOrder: 5);
        var button = world.CreateButton("button", hud.Transform);
        button.GetRectTransform()!.SizeDelta = new(300, 100);
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        // The image is fully transparent, so the first row shows that catching the pointer depends
        // on being a target and not on being visible.
        var backdrop = world.CreateImage("backdrop", popup.Transform, color: Color.Clear);
        backdrop.RectTransform.Stretch();
        world.CreateText("title", popup.Transform, "Shop");            // labels never block
        switch (kind)
        {
            case Backdrop.NotATarget: backdrop.RaycastTarget = false; break;
            // The group sits on the popup's canvas object, so it has to reach the backdrop through
            // the hierarchy.
            case Backdrop.GroupLetsThrough: popup.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Backdrop.Inactive: backdrop.GameObject.SetActive(false); break;
        }

        var centre = new Vector2(540, 960);
        var hits = new List<UiRaycastResult>();
        world.Ui.RaycastAll(centre, hits);
        Assert.Equal(topHit, hits[0].GameObject!.Name);
        Assert.True(world.Ui.IsPointerOverUi(centre));
        Frame(world, true, centre);
        Frame(world, false, centre);
        Assert.Equal(clicks, clicked);
        // In every row either the backdrop or the button is under the pointer, so the press must
        // not fall through to the scene even when no click results.
        Assert.Equal(0, world.Ui.ScenePressCount);
    }

    // ---- presses and clicks ----

    static readonly Dictionary<string, Vector2> Places = new()
    {
        ["button"] = new(450, 960),
        ["label"] = new(540, 960),       // a child of the button
        ["other"] = new(540, 1360),
        ["empty"] = new(100, 100),
    };

    [Theory]
    [InlineData("button", "button", 1, 0)]
    [InlineData("label", "button", 1, 0)]
    [InlineData("button", "label", 1, 0)]
    [InlineData("button", "empty", 0, 0)]
    [InlineData("button", "other", 0, 0)]
    [InlineData("empty", "button", 0, 0)]
    [InlineData("other", "other", 0, 1)]
    [InlineData("other", "button", 0, 0)]
    public void A_click_needs_press_and_release_over_the_same_element(string pressAt, string releaseAt, int buttonClicks, int otherClicks)
    {
        // The button covers 390 to 690 across and its label 490 to 590, so the "button" place hits
        // the button alone and the "label" place hits the child. The label has no handler, so its
        // events must climb to the button for the two to count as one element.
        var world = NewWorld();
        var canvas = world.CreateCanvas("canvas");
        var button = world.CreateButton("button", canvas.Transform);
        button.GetRectTransform()!.SizeDelta = new(300, 100);
        Element(world, "label", button.Transform, new(100, 50));
        var other = world.CreateButton("other", canvas.Transform);
        other.GetRectTransform()!.SizeDelta = new(300, 100);
        other.GetRectTransform()!.AnchoredPosition = new(0, -400);
        int clicks = 0, otherClickCount = 0;
        button.OnClick.AddListener(() => clicks++);
        other.OnClick.AddListener(() => otherClickCount++);

        Frame(world, false, Places[pressAt]);
        Frame(world, true, Places[pressAt]);
        // An extra held frame halfway makes the move a drag and not a jump, so passing over other
        // places must not start or cancel a click.
        Frame(world, true, Vector2.Lerp(Places[pressAt], Places[releaseAt], 0.5f));
        Frame(world, true, Places[releaseAt]);
        Frame(world, false, Places[releaseAt]);
        Assert.Equal(buttonClicks, clicks);
        Assert.Equal(otherClickCount, otherClicks);
    }

    [Fact]
    public void Handlers_get_down_up_and_click_on_the_nearest_ancestor_that_has_them()
    {
        var world = NewWorld();
        var canvas = world.CreateCanvas("canvas");
        var card = Element(world, "card", canvas.Transform, new(400, 400));
        var recorder = card.GameObject.AddComponent<PointerRecorder>();
        Element(world, "icon", card.Transform, new(100, 100));
        var at = new Vector2(540, 960);

        Frame(world, false, at);
        Frame(world, true, at);
        // The raw press is the object the ray hit; the other is the ancestor whose handler took
        // the event. Both are read while the pointer is held.
        Assert.Equal("icon", world.Ui.PointerData.RawPointerPress!.Name);
        Assert.Equal("card", world.Ui.PointerData.PointerPress!.Name);
        Frame(world, false, at);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, recorder.Log);

        // Off the card while held: up but no click, and the exit.
        recorder.Log.Clear();
        Frame(world, true, at);
        Frame(world, true, new Vector2(10, 10));
        Frame(world, false, new Vector2(10, 10));
        // There is no second enter, because the pointer never left the card between the two
        // presses. The exit comes while still held, yet the up goes to the card, where the press
        // began.
        Assert.Equal(new[] { "down", "exit", "up" }, recorder.Log);
    }

    [Fact]
    public void Parts_that_held_no_pointer_target_catch_it_once_one_arrives()
    {
        // The ray cast skips what holds no target, as kept since the hierarchy last changed; each way of
        // bringing one in must show at the next frame, hover included.
        var world = NewWorld();
        var canvas = world.CreateCanvas("canvas");
        var panel = world.CreateUiObject("panel", canvas.Transform);
        var label = world.CreateText("label", panel.Transform, "x");
        var log = panel.AddComponent<PointerRecorder>();
        var middle = new Vector2(540, 960);
        // Hover changes only within a step, so each query runs a frame with the pointer up before
        // it reads the result.
        string? Top()
        {
            Frame(world, false, middle);
            return world.Ui.HoveredObject?.Name;
        }

        Assert.Null(Top());                                   // a text catches nothing
        label.RaycastTarget = true;
        Assert.Equal("label", Top());
        // The recorder is on the panel, which has no graphic of its own, so entering its child
        // label counts as entering the panel.
        Assert.Equal(new[] { "enter" }, log.Log);
        label.RaycastTarget = false;
        Assert.Null(Top());
        Assert.Equal(new[] { "enter", "exit" }, log.Log);

        panel.AddComponent<Image>();                           // a graphic joins the object
        Assert.Equal("panel", Top());
        // The object and its recorder stay and only the graphic goes, so the panel must drop out
        // of the ray cast by the next frame.
        world.Destroy(panel.GetComponent<Image>());
        Assert.Null(Top());

        var holder = world.CreateUiObject("holder");            // a part made elsewhere, then moved in
        Element(world, "late", holder.Transform, new(200, 200));
        // Keeping the local position instead of the world one puts the holder at the label's
        // centre, so its child lies under the pointer.
        holder.Transform.SetParent(label.Transform, worldPositionStays: false);
        Assert.Equal("late", Top());
        holder.Transform.SetParent(null);
        Assert.Null(Top());
        Element(world, "child", label.Transform, new(200, 200));  // a new child under the text
        Assert.Equal("child", Top());
    }

    [Fact]
    public void Hover_enters_and_exits_once_and_moving_onto_a_child_stays_inside()
    {
        var world = NewWorld();
        var canvas = world.CreateCanvas("canvas");
        var card = Element(world, "card", canvas.Transform, new(400, 400));
        var cardLog = card.GameObject.AddComponent<PointerRecorder>();
        var icon = Element(world, "icon", card.Transform, new(100, 100));
        var iconLog = icon.GameObject.AddComponent<PointerRecorder>();

        // Starting off the card makes the first enter a real crossing into it.
        Frame(world, false, new Vector2(10, 10));
        Frame(world, false, new Vector2(400, 960));   // card only
        Frame(world, false, new Vector2(410, 960));
        Frame(world, false, new Vector2(540, 960));   // onto the icon
        Frame(world, false, new Vector2(400, 960));   // back to the card
        Frame(world, false, new Vector2(10, 10));     // away
        // The card covers 340 to 740 across and the icon 490 to 590. Going from card to icon and
        // back never leaves the card's subtree, so the card logs no exit until the pointer moves
        // away.
        Assert.Equal(new[] { "enter", "exit" }, cardLog.Log);
        Assert.Equal(new[] { "enter", "exit" }, iconLog.Log);
    }

    [Fact]
    public void A_button_does_not_click_when_it_or_its_group_is_not_interactable_and_tints_by_state()
    {
        var world = NewWorld();
        var canvas = world.CreateCanvas("canvas");
        var button = world.CreateButton("button", canvas.Transform);
        var image = (Image)button.TargetGraphic!;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = new Vector2(540, 960);

        // A whole click takes two frames, as press and release are each seen as a change from the
        // frame before.
        void Click() { Frame(world, true, at); Frame(world, false, at); }

        button.Interactable = false;
        Click();
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, image.StateTint);

        button.Interactable = true;
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        // The button's own flag is on again here, so only the group on its ancestor can be
        // stopping the click.
        group.Interactable = false;
        Click();
        Assert.Equal(0, clicks);

        group.Interactable = true;
        Frame(world, true, at);
        Assert.Equal(button.PressedColor, image.StateTint);
        Frame(world, false, at);
        Assert.Equal(1, clicks);
        // After release the pointer still rests on the button, so it goes to the highlighted tint
        // and not to the normal one.
        Assert.Equal(button.HighlightedColor, image.StateTint);
    }

    [Fact]
    public void Listeners_run_in_order_and_can_remove_themselves()
    {
        var e = new ButtonClickedEvent();
        var log = new List<string>();
        // The variable is declared before the lambda is assigned so that the lambda can name
        // itself; RemoveListener needs the same delegate that was added.
        Action? once = null;
        once = () => { log.Add("once"); e.RemoveListener(once!); };
        e.AddListener(() => log.Add("first"));
        e.AddListener(once);
        e.AddListener(() => log.Add("last"));
        e.Invoke();
        e.Invoke();
        // Removing an entry during Invoke must not make the loop skip the next one: the first
        // round still reaches "last", and the second has two entries, five in all.
        Assert.Equal(new[] { "first", "once", "last", "first", "last" }, log);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void A_press_on_no_element_reaches_the_3d_scene_and_an_element_stops_it()
    {
        var world = NewWorld();
        var cameraObject = world.CreateObject("camera");
        cameraObject.Tag = Camera.MainTag;
        cameraObject.AddComponent<Camera>();
        var cube = world.CreateObject("cube");
        // The camera stays unrotated at the origin, so a cube five units along Z lies under the
        // screen centre.
        cube.Transform.Position = new Vector3(0, 0, 5);
        cube.AddComponent<BoxCollider>();
        var counter = cube.AddComponent<PressCounter>();
        // The empty canvas is there from the start, which shows that a canvas alone, with no
        // element under the pointer, does not hold back a press.
        var canvas = world.CreateCanvas("canvas");
        var pressedOutside = new List<Vector2>();
        world.Ui.PressedOutsideUi += p => pressedOutside.Add(p);
        var centre = new Vector2(540, 960);

        Frame(world, true, centre);
        Frame(world, true, centre);      // held, not pressed again
        Frame(world, false, centre);
        Assert.Equal(1, counter.Presses);
        Assert.Equal(1, world.Ui.ScenePressCount);
        Assert.Equal(new[] { centre }, pressedOutside);

        Frame(world, true, new Vector2(20, 20));  // beside the cube: the scene has it, the cube does not
        Frame(world, false, new Vector2(20, 20));
        Assert.Equal(1, counter.Presses);
        // The scene count rises for a press that reaches the scene even if no collider lies under
        // it, so it can run ahead of the cube's own count.
        Assert.Equal(2, world.Ui.ScenePressCount);

        Element(world, "panel", canvas.Transform, new(600, 600));
        Frame(world, true, centre);
        Frame(world, false, centre);
        Assert.Equal(1, counter.Presses);
        // The panel covers the centre, so the same press that reached the cube before now changes
        // neither count.
        Assert.Equal(2, world.Ui.ScenePressCount);
    }

    // ---- 2D triggers ----

    [Fact]
    public void A_needle_turned_by_its_parent_begins_each_box_once_per_pass()
    {
        var world = NewWorld();
        var canvas = world.CreateCanvas("canvas");
        var wheel = Element(world, "wheel", canvas.Transform, new(700, 700));
        var slotLogs = new Dictionary<string, TriggerRecorder>();
        // Slots between the needle's start (straight up) and the way round, counter-clockwise on screen.
        foreach (int angle in new[] { 135, 225, 315, 45 })
        {
            // Angles run counter-clockwise from the right, so 135 is the upper left. Each slot
            // sits 300 units out and is turned by its own angle, which points one side at the
            // wheel's centre.
            float rad = angle * MathF.PI / 180f;
            var slot = Element(world, "slot" + angle, wheel.Transform, new(60, 60), new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 300f);
            slot.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            slot.GameObject.AddComponent<BoxCollider2D>().Size = new(60, 60);
            slotLogs[slot.GameObject.Name] = slot.GameObject.AddComponent<TriggerRecorder>();
        }
        var spinner = world.CreateUiObject("spinner", wheel.Transform).GetRectTransform()!;
        var needle = world.CreateUiObject("needle", spinner.Transform).GetRectTransform()!;
        // The needle sits at the slots' radius but straight up, at 90 degrees. Turning the spinner
        // by d puts it at 90 + d, so it meets slot135 at d = 45 and slot225 at d = 135.
        needle.AnchoredPosition = new(0, 300);
        var trigger = needle.GameObject.AddComponent<BoxCollider2D>();
        // Only the needle's collider is a trigger, yet the slots log the needle too: one trigger
        // in a pair is enough for both sides to be told.
        trigger.IsTrigger = true;
        trigger.Size = new(10, 40);
        var needleLog = needle.GameObject.AddComponent<TriggerRecorder>();

        world.Step(Dt);
        // The nearest slots are 45 degrees away on either side, so the starting pose must begin no
        // overlap.
        Assert.Empty(needleLog.Log);
        // The sweep goes 45 degrees past a full turn, ending centred on slot135 for the second
        // time. That gives five begins from four slots and leaves the needle resting there for the
        // next check.
        for (int deg = 5; deg <= 360 + 45; deg += 5)
        {
            spinner.Transform.LocalEulerAngles = new Vector3(0, 0, deg);
            world.Step(Dt);
            if (deg == 45) for (int i = 0; i < 3; i++) world.Step(Dt);   // resting on a slot adds nothing
        }
        Assert.Equal(new[] { "slot135", "slot225", "slot315", "slot45", "slot135" }, needleLog.Log);
        Assert.Equal(new[] { "needle", "needle" }, slotLogs["slot135"].Log);
        Assert.Equal(new[] { "needle" }, slotLogs["slot225"].Log);

        // A disabled trigger forgets its overlaps; enabled again on the slot, it begins again.
        trigger.Enabled = false;
        // The step between the two changes is needed for the world to see the trigger as disabled;
        // the needle itself does not move.
        world.Step(Dt);
        trigger.Enabled = true;
        world.Step(Dt);
        Assert.Equal(6, needleLog.Log.Count);
        Assert.Equal("slot135", needleLog.Log[^1]);
    }

    [Theory]
    // box vs box turned 45° near its corner: the bounds overlap but the shapes do not
    [InlineData("box", 0f, 100f, "box", 45f, 110f, 110f, false)]
    [InlineData("box", 0f, 100f, "box", 45f, 80f, 80f, true)]
    // a box turned 30° pokes its corner into the box above it
    [InlineData("box", 30f, 100f, "box", 0f, 0f, 110f, true)]
    [InlineData("box", 30f, 100f, "box", 0f, 0f, 125f, false)]
    // circle by a box's corner: inside the bounds, outside the shape
    [InlineData("circle", 0f, 50f, "box", 0f, 88f, 88f, false)]
    [InlineData("circle", 0f, 50f, "box", 0f, 80f, 80f, true)]
    [InlineData("circle", 0f, 50f, "box", 45f, 120f, 0f, true)]
    [InlineData("circle", 0f, 50f, "circle", 0f, 99f, 0f, true)]
    [InlineData("circle", 0f, 50f, "circle", 0f, 72f, 72f, false)]
    public void Shapes_overlap_only_where_they_really_touch(string kindA, float turnA, float sizeA, string kindB, float turnB, float x, float y, bool touching)
    {
        // Each row sits close to the limit. A circle of radius 50 and a box centred at (88, 88)
        // have the box's corner at (38, 38), 53.7 away, so they miss; at (80, 80) the corner is
        // 42.4 away and they touch. A box turned by 30° reaches 43.3 + 25 = 68.3 up, past an edge
        // at 60 but short of one at 75.
        var world = NewWorld();
        var canvas = world.CreateCanvas("canvas");
        // The size is a side length for a box but a radius for a circle, which is why the second
        // shape is given 50 or 100 depending on its kind.
        Collider2D Make(string name, string kind, float turn, float size, Vector2 pos)
        {
            var r = world.CreateUiObject(name, canvas.Transform).GetRectTransform()!;
            r.AnchoredPosition = pos;
            r.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
            if (kind == "circle") { var c = r.GameObject.AddComponent<CircleCollider2D>(); c.Radius = size; return c; }
            var b = r.GameObject.AddComponent<BoxCollider2D>();
            b.Size = new(size, size);
            return b;
        }
        var a = Make("a", kindA, turnA, sizeA, Vector2.Zero);
        var other = Make("b", kindB, turnB, kindB == "circle" ? 50f : 100f, new Vector2(x, y));
        // Both directions are asked, because mixed pairs such as circle and box must agree
        // whichever one is asked. No step has run, so the answer comes from the transforms as just
        // set.
        Assert.Equal(touching, a.IsTouching(other));
        Assert.Equal(touching, other.IsTouching(a));
    }

    // ---- tweens ----

    [Fact]
    public void Interface_tweens_reach_their_ends_and_stop_with_their_component()
    {
        var world = NewWorld();
        var canvas = world.CreateCanvas("canvas");
        var image = world.CreateImage("bar", canvas.Transform);
        image.Type = ImageType.Filled;
        image.FillAmount = 0;
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var rect = image.RectTransform;

        rect.TweenAnchorPos(new Vector2(100, 50), 0.5f).SetEase(Ease.Linear);
        rect.TweenSizeDelta(new Vector2(300, 20), 0.5f);
        image.TweenFillAmount(1f, 0.5f);
        image.TweenColor(Color.Red, 0.5f);
        group.TweenAlpha(0f, 0.5f);
        for (int i = 0; i < 15; i++) world.Step(Dt);
        // 15 frames are 0.25 s, half of the linear tween, hence half of (100, 50). The tolerance
        // covers less than one frame of motion.
        Near(new Vector2(50, 25), rect.AnchoredPosition, 0.5f);
        for (int i = 0; i < 20; i++) world.Step(Dt);
        // 35 frames pass the 0.5 s end, and the comparisons are exact, so each tween must write
        // its end value and not merely come close.
        Assert.Equal(new Vector2(100, 50), rect.AnchoredPosition);
        Assert.Equal(new Vector2(300, 20), rect.SizeDelta);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(0f, group.Alpha);
        // The image's own colour is plain red; the zero alpha comes from the group above it, which
        // is multiplied in only for drawing.
        Assert.Equal(0f, image.GetDrawColor().A);

        image.TweenAlpha(0.2f, 1f);
        rect.TweenAnchorPosY(0f, 1f);
        world.Step(Dt);
        // The count covers running tweens of that one component: the finished ones are no longer
        // included, and the rect's tween is left for the next line although both are on the same
        // object.
        Assert.Equal(1, image.KillTweens());
        Assert.Equal(1, rect.KillTweens());
        float y = rect.AnchoredPosition.Y;
        world.Step(Dt);
        Assert.Equal(y, rect.AnchoredPosition.Y);
    }

    // ---- steady state ----

    [Fact]
    public void Ray_casts_and_pointer_frames_allocate_nothing_once_warm()
    {
        // The second world has no canvas, and its allocations serve as the baseline for an
        // ordinary frame.
        var world = NewWorld();
        var bare = NewWorld();
        var canvas = world.CreateCanvas("canvas");
        for (int i = 0; i < 20; i++)
        {
            var b = world.CreateButton("b" + i, canvas.Transform);
            b.GetRectTransform()!.AnchoredPosition = new Vector2(0, i * 60 - 600);
            world.CreateText("t", b.Transform, "label");
            // Alternating triggers and plain colliders puts the overlap checks into the measured
            // frames along with the ray casts.
            b.GameObject.AddComponent<BoxCollider2D>().IsTrigger = i % 2 == 0;
        }
        var hits = new List<UiRaycastResult>();
        var drawn = new List<UiDrawItem>();
        // Sweeps down the screen from 400 to 1570 in 40 steps and repeats, crossing the column of
        // buttons so that hover keeps changing.
        static Vector2 At(int k) => new(540, 400 + (k % 40) * 30);
        // Frames of the same pointer with and without an interface: the interface must add nothing
        // (the rest of the frame is not this test's business).
        long Frames(World w)
        {
            // The counter belongs to the current thread, so work on other threads does not disturb
            // the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 200; k++)
            {
                // The pointer is down for one frame in three, so press, release and hover changes
                // are all part of what is measured.
                w.Pointer.Feed(k % 3 == 0, At(k));
                w.Step(Dt);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // These rounds are thrown away; they let buffers grow and code compile before anything is
        // compared.
        Frames(world);
        Frames(bare);
        // A steady cost shows in every round; the least of five rounds ignores a one-off in the runtime,
        // which a loaded machine spreads over more rounds.
        long Least(World w) => Enumerable.Range(0, 5).Min(_ => Frames(w));
        Assert.Equal(Least(bare), Least(world));

        world.Ui.CollectDrawList(drawn);       // the caller's lists grow once
        // 40 points are the full cycle of At, so the hit list reaches its greatest length before
        // the measurement starts.
        for (int k = 0; k < 40; k++) world.Ui.RaycastAll(At(k), hits);
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int k = 0; k < 200; k++)
            {
                world.Ui.RaycastAll(At(k), hits);
                world.Ui.IsPointerOverUi(At(k));
                world.Ui.CollectDrawList(drawn);
            }
        }));
    }
}
