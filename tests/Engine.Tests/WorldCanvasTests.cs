/*
 * Checks how a world-space canvas is projected through the camera and when its images catch the
 * pointer. Scene builds a world with a fixed 1080 by 1920 screen and a tagged camera ten units in
 * front of the origin, and Label hangs an image under a world-space canvas in it. The tests then
 * compare screen rectangles with the projection or ask world.Ui about the middle of one. No test
 * steps the world, so layout, root lookup and hit tests must be right as soon as a property
 * changes.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Engine.Tests;

public class WorldCanvasTests
{
    static (World world, Camera cam) Scene()
    {
        var world = new World(new WorldOptions { Device = new FixedDeviceFacts { ScreenWidth = 1080, ScreenHeight = 1920 } });
        var camObject = world.CreateObject("cam");
        // Label hands no camera to its canvas, so the tag is what marks this one as the camera to
        // project through.
        camObject.Tag = Camera.MainTag;
        camObject.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        return (world, cam);
    }

    static RectTransform Label(World world, Vector3 at, float unitsPerCanvasUnit)
    {
        var canvasObject = world.CreateUiObject("bar_canvas");
        canvasObject.Transform.Position = at;
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerCanvasUnit = unitsPerCanvasUnit;
        // 100 canvas units at 0.01 world units each make a label one world unit wide, which lets
        // the size test compare its width with the pixels of one unit.
        canvasObject.GetRectTransform()!.SizeDelta = new Vector2(100, 20);
        var bar = world.CreateImage("bar", canvasObject.Transform);
        bar.RectTransform.SizeDelta = new Vector2(100, 20);
        return bar.RectTransform;
    }

    [Fact]
    public void A_world_canvas_hangs_at_its_projected_point_and_shrinks_with_distance()
    {
        var (world, cam) = Scene();
        var near = Label(world, new Vector3(0, 0, 0), 0.01f);
        var far = Label(world, new Vector3(0, 0, 10), 0.01f);
        var nearRect = near.GetScreenRect();
        var farRect = far.GetScreenRect();
        var centre = cam.WorldToScreenPoint(Vector3.Zero, new Vector2(1080, 1920));
        Assert.Equal(centre.X, nearRect.X + nearRect.Width / 2, 1);
        Assert.Equal(centre.Y, nearRect.Y + nearRect.Height / 2, 1);
        // One world unit at distance 10 with a 60° view of 1920 pixels.
        float pixelsPerUnit = 1920f / (2f * 10f * MathF.Tan(MathF.PI / 6f));
        // 1920 / (20 * tan 30°) is about 166.3 pixels. The far label stands 20 units from the
        // camera instead of 10, so it comes out at about 83.1. Both compare as whole pixels.
        Assert.Equal(pixelsPerUnit, nearRect.Width, 0);
        Assert.Equal(nearRect.Width / 2, farRect.Width, 0);
    }

    [Fact]
    public void Labels_in_the_scene_never_catch_the_pointer()
    {
        var (world, _) = Scene();
        var bar = Label(world, Vector3.Zero, 0.01f);
        var r = bar.GetScreenRect();
        Assert.False(world.Ui.IsPointerOverUi(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)));
    }

    [Fact]
    public void A_canvas_finds_its_root_again_after_every_change_of_parents_or_canvases_above()
    {
        // The root is kept between frames for the pointer's ray cast; each change here must show at once.
        var (world, _) = Scene();
        var screen = world.CreateUiObject("screen").AddComponent<Canvas>();
        var bar = Label(world, Vector3.Zero, 0.01f);
        var labelCanvas = bar.Transform.Parent!.GameObject.GetComponent<Canvas>()!;
        var inner = world.CreateUiObject("inner", bar.Transform).AddComponent<Canvas>();
        var hit = world.CreateImage("hit", inner.Transform).RectTransform;
        hit.SizeDelta = new Vector2(100, 100);
        // Reads the rectangle anew at each call, because every change of parent or render mode can
        // move the image.
        Vector2 Middle() { var r = hit.GetScreenRect(); return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2); }

        Assert.Same(labelCanvas, inner.RootCanvas);
        // The inner canvas never sets a render mode itself; it counts as world space through its
        // root, the label's canvas.
        Assert.True(inner.IsWorldSpace);
        Assert.False(world.Ui.IsPointerOverUi(Middle()));

        inner.Transform.SetParent(screen.Transform, worldPositionStays: false);   // onto the screen
        Assert.Same(screen, inner.RootCanvas);
        Assert.False(inner.IsRootCanvas);
        Assert.True(world.Ui.IsPointerOverUi(Middle()));

        var holder = world.CreateUiObject("holder");
        holder.Transform.SetParent(screen.Transform, worldPositionStays: false);
        inner.Transform.SetParent(holder.Transform, worldPositionStays: false);
        // Only the grandparent link is cut here. The inner canvas keeps its own parent, so a root
        // refreshed merely on a change of direct parent would still be the screen.
        holder.Transform.SetParent(null, worldPositionStays: false);              // out from under the screen
        Assert.True(inner.IsRootCanvas);
        Assert.Same(inner, inner.RootCanvas);

        var above = holder.AddComponent<Canvas>();                                 // a canvas appears above
        Assert.Same(above, inner.RootCanvas);
        // The point is kept, since the image may be projected elsewhere once its root is in the
        // scene; the same spot must stop and then start catching the pointer.
        var onScreen = Middle();
        Assert.True(world.Ui.IsPointerOverUi(onScreen));
        above.RenderMode = CanvasRenderMode.WorldSpace;                            // and moves into the scene
        Assert.True(inner.IsWorldSpace);
        Assert.False(world.Ui.IsPointerOverUi(onScreen));
        above.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        Assert.True(world.Ui.IsPointerOverUi(onScreen));
        world.Destroy(above);                                                      // and goes again
        Assert.True(inner.IsRootCanvas);
        Assert.False(inner.IsWorldSpace);

        // Switching the holder off takes the hit image out of the way, so the remaining pointer
        // checks concern the bar alone.
        holder.SetActive(false);
        var r = bar.GetScreenRect();
        var onBar = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Assert.False(world.Ui.IsPointerOverUi(onBar));
        labelCanvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;              // a label's canvas onto the screen
        r = bar.GetScreenRect();
        Assert.True(world.Ui.IsPointerOverUi(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)));
    }
}
