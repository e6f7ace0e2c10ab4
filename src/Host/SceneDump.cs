using System.Numerics;
using System.Text;
using System.Text.Json;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Host;

/// <summary>
/// The scene as JSON, for tools and tests: every object, active or not, in hierarchy order, with its
/// path, its active flags, its label's text, its interface rectangle in canvas units, or for 3D
/// objects the world position and where the main camera shows it on the canvas.
/// </summary>
public static class SceneDump
{
    /// <summary>
    /// Why the dump cannot be written to <paramref name="path"/>, or null when it can. Asked before the run,
    /// so a long run is not lost at its end; the folder is made as writing it would, a new file is not left.
    /// </summary>
    public static string? CannotWrite(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    public static string ToJson(World world, int screenWidth, int screenHeight)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", world.Clock.FrameCount);
            w.WriteNumber("scene", world.ActiveSceneIndex);
            w.WriteStartObject("screen");
            w.WriteNumber("width", screenWidth);
            w.WriteNumber("height", screenHeight);
            w.WriteEndObject();
            w.WriteStartObject("canvas");
            w.WriteNumber("width", CanvasSize.Width);
            w.WriteNumber("height", CanvasSize.Height);
            w.WriteEndObject();
            var camera = world.MainCamera;
            w.WriteString("mainCamera", camera?.GameObject.Path);
            w.WriteStartArray("objects");
            var screen = new Vector2(screenWidth, screenHeight);
            var roots = world.Roots;
            for (int i = 0; i < roots.Count; i++) WriteObject(w, roots[i], null, camera, screen);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static void WriteObject(Utf8JsonWriter w, GameObject go, string? parentPath, Engine.Rendering.Camera? camera, Vector2 screen)
    {
        if (go.IsDestroyed) return;
        string path = parentPath == null ? go.Name : parentPath + "/" + go.Name;
        w.WriteStartObject();
        w.WriteString("path", path);
        w.WriteString("name", go.Name);
        if (go.Tag != "Untagged") w.WriteString("tag", go.Tag);
        w.WriteBoolean("activeSelf", go.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", go.ActiveInHierarchy);
        w.WriteStartArray("components");
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed) w.WriteStringValue(components[i].GetType().Name);
        w.WriteEndArray();

        if (!UiDumpFacts.TryWrite(w, go))
        {
            var p = go.Transform.Position;
            w.WriteStartArray("worldPosition");
            w.WriteNumberValue(Round(p.X));
            w.WriteNumberValue(Round(p.Y));
            w.WriteNumberValue(Round(p.Z));
            w.WriteEndArray();
            if (camera != null && screen.X > 0 && screen.Y > 0)
            {
                var s = camera.WorldToScreenPoint(p, screen);
                w.WriteStartArray("canvasPoint");
                w.WriteNumberValue(Round(s.X * CanvasSize.Width / screen.X));
                w.WriteNumberValue(Round(s.Y * CanvasSize.Height / screen.Y));
                w.WriteEndArray();
                w.WriteBoolean("inFrontOfCamera", s.Z > 0);
            }
        }
        w.WriteEndObject();

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) WriteObject(w, children[i].GameObject, path, camera, screen);
    }

    internal static double Round(float v) => Math.Round(v, 3);
}

/// <summary>The interface facts of an object: its rectangle in canvas units and its label's text.</summary>
static class UiDumpFacts
{
    /// <summary>Writes them and says true for an interface object; 3D objects get their position instead.</summary>
    public static bool TryWrite(Utf8JsonWriter w, GameObject go)
    {
        var rect = go.GetComponent<RectTransform>();
        if (rect == null) return false;
        var r = rect.GetCanvasRect();
        w.WriteStartObject("rect");
        w.WriteNumber("x", SceneDump.Round(r.X));
        w.WriteNumber("y", SceneDump.Round(r.Y));
        w.WriteNumber("width", SceneDump.Round(r.Width));
        w.WriteNumber("height", SceneDump.Round(r.Height));
        w.WriteEndObject();
        if (go.GetComponent<Text>() is { } text) w.WriteString("text", text.Content);
        if (go.GetComponent<Image>() is { Sprite: { } sprite }) w.WriteString("sprite", sprite.Name);
        if (go.GetComponent<Button>() is { } button) w.WriteBoolean("interactable", button.IsInteractable());
        return true;
    }
}
