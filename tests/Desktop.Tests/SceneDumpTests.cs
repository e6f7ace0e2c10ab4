/*
 * Checks the JSON that SceneDump writes for a world, which other tests and tools can search by
 * object path. Each test builds a small world in memory, dumps it at a chosen screen size and
 * reads single objects back through ObjectAt. Together they cover order and active flags, the
 * world and canvas positions of 3D objects, and the rectangles, sprites and texts of interface
 * objects.
 */
using System.Numerics;
using System.Text.Json;
using BeastsAndBows.Desktop;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Tests;

public class SceneDumpTests
{
    /// <summary>
    /// The JsonDocument is deliberately left undisposed: the returned element reads from its memory
    /// and would throw once it was disposed.
    /// </summary>
    static JsonElement Dump(World world, int w = 1080, int h = 1920) =>
        JsonDocument.Parse(SceneDump.ToJson(world, w, h)).RootElement;

    /// <summary>
    /// Returns the first object with this exact path and throws when there is none, so a missing
    /// object is reported by name.
    /// </summary>
    static JsonElement ObjectAt(JsonElement dump, string path)
    {
        foreach (var o in dump.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("path").GetString() == path) return o;
        throw new Xunit.Sdk.XunitException("no object " + path + " in the dump");
    }

    /// <summary>
    /// The camera keeps its default place, with Cell 3 ten units ahead on +Z and Behind at -5.
    /// Hidden is switched off and holds Inner, whose own flag stays on, so the two active flags can
    /// differ.
    /// </summary>
    static World SmallWorld()
    {
        var world = new World();
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>();
        var board = world.CreateObject("Board");
        var cell = world.CreateObject("Cell 3", board.Transform);
        cell.Transform.Position = new Vector3(0, 0, 10);
        cell.AddComponent<MeshRenderer>();
        var hidden = world.CreateObject("Hidden", board.Transform);
        var inner = world.CreateObject("Inner", hidden.Transform);
        hidden.SetActive(false);
        world.CreateObject("Behind").Transform.Position = new Vector3(0, 0, -5);
        return world;
    }

    [Fact]
    public void Lists_every_object_with_its_path_in_hierarchy_order()
    {
        var paths = Dump(SmallWorld()).GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()).ToArray();
        // Parents come before their children and a whole branch before the next root, so Behind is
        // last.
        Assert.Equal(new[] { "Main Camera", "Board", "Board/Cell 3", "Board/Hidden", "Board/Hidden/Inner", "Behind" }, paths);
    }

    [Fact]
    public void Keeps_inactive_objects_with_both_active_flags()
    {
        var dump = Dump(SmallWorld());
        var hidden = ObjectAt(dump, "Board/Hidden");
        Assert.False(hidden.GetProperty("activeSelf").GetBoolean());
        Assert.False(hidden.GetProperty("activeInHierarchy").GetBoolean());
        var inner = ObjectAt(dump, "Board/Hidden/Inner");
        Assert.True(inner.GetProperty("activeSelf").GetBoolean());
        // Inner is on by itself but off in the hierarchy, because its parent is off.
        Assert.False(inner.GetProperty("activeInHierarchy").GetBoolean());
        Assert.True(ObjectAt(dump, "Board/Cell 3").GetProperty("activeInHierarchy").GetBoolean());
    }

    [Fact]
    public void Gives_3d_objects_their_world_position_and_canvas_point()
    {
        // Screen pixels of half the canvas size: the canvas point must still be in canvas units.
        var dump = Dump(SmallWorld(), 540, 960);
        Assert.Equal("Main Camera", dump.GetProperty("mainCamera").GetString());
        var cell = ObjectAt(dump, "Board/Cell 3");
        Assert.Equal(new[] { 0.0, 0.0, 10.0 }, cell.GetProperty("worldPosition").EnumerateArray().Select(e => e.GetDouble()));
        // The cell lies straight ahead, so it falls on the middle of the 1080 by 1920 canvas. In
        // screen pixels the middle would be 270, 480, which tells the two units apart.
        Assert.Equal(new[] { 540.0, 960.0 }, cell.GetProperty("canvasPoint").EnumerateArray().Select(e => e.GetDouble()));
        Assert.True(cell.GetProperty("inFrontOfCamera").GetBoolean());
        Assert.Equal("MeshRenderer", cell.GetProperty("components")[0].GetString());
        Assert.False(ObjectAt(dump, "Behind").GetProperty("inFrontOfCamera").GetBoolean());
    }

    [Fact]
    public void Without_a_camera_there_are_no_canvas_points()
    {
        var world = new World();
        world.CreateObject("Lonely").Transform.Position = new Vector3(1, 2, 3);
        var dump = Dump(world);
        var o = ObjectAt(dump, "Lonely");
        // The point is left out altogether, while mainCamera is still written, as null.
        Assert.False(o.TryGetProperty("canvasPoint", out _));
        Assert.Equal(JsonValueKind.Null, dump.GetProperty("mainCamera").ValueKind);
    }

    [Fact]
    public void Gives_interface_objects_their_canvas_rect_and_text()
    {
        // A screen half the canvas's width and height, so a rectangle given in pixels would come
        // out at half the numbers expected below.
        var world = new World(new WorldOptions { Device = new Engine.Device.FixedDeviceFacts { ScreenWidth = 540, ScreenHeight = 960 } });
        var canvas = world.CreateCanvas("Canvas");
        var panel = world.CreateImage("Panel", canvas.Transform, new Sprite("panel", SpriteShape.RoundedRectangle, Color.White));
        // Anchored to the canvas's top left corner, where Y points up: the offset -100 goes down,
        // and the dump, which counts Y downwards, gives 100.
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -100f), new Vector2(300f, 200f));
        var label = world.CreateText("Label", panel.Transform, "Hello", 40f);
        label.RectTransform.Stretch();
        var off = world.CreateText("Off", canvas.Transform, "hidden text", 40f);
        off.GameObject.SetActive(false);

        var dump = Dump(world, 540, 960);
        var rect = ObjectAt(dump, "Canvas/Panel").GetProperty("rect");
        // Canvas units with the origin top left, whatever the screen's pixels.
        Assert.Equal(40, rect.GetProperty("x").GetDouble());
        Assert.Equal(100, rect.GetProperty("y").GetDouble());
        Assert.Equal(300, rect.GetProperty("width").GetDouble());
        Assert.Equal(200, rect.GetProperty("height").GetDouble());
        Assert.Equal("panel", ObjectAt(dump, "Canvas/Panel").GetProperty("sprite").GetString());
        // Interface objects carry a rect in place of a world position.
        Assert.False(ObjectAt(dump, "Canvas/Panel").TryGetProperty("worldPosition", out _));

        var labelFacts = ObjectAt(dump, "Canvas/Panel/Label");
        Assert.Equal("Hello", labelFacts.GetProperty("text").GetString());
        // The stretched label takes its width from the panel, 300, not from the length of its
        // text.
        Assert.Equal(300, labelFacts.GetProperty("rect").GetProperty("width").GetDouble());

        var offFacts = ObjectAt(dump, "Canvas/Off");
        Assert.Equal("hidden text", offFacts.GetProperty("text").GetString());
        Assert.False(offFacts.GetProperty("activeSelf").GetBoolean());
        // The canvas reports its own 1080 units although the screen is 540 wide.
        Assert.Equal(1080, ObjectAt(dump, "Canvas").GetProperty("rect").GetProperty("width").GetDouble());
    }
}
