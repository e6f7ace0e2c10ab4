using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Game;
using BeastsAndBows.Game.Content;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// Pictures of the units and the maps, rendered from their own templates by the 3D renderer into
/// textures kept for the whole run. The interface names its sprites as before ("ally_human_2",
/// "enemy_animal_7", "map_picture_3"); a name asked for is made before the next frame is drawn, once,
/// and until then the sprite's own drawing stands in. Every unit is lit the same and framed to fill
/// its square; a map is seen from above its near edge, with its sky.
/// Each picture is rendered into one render target of its kind, kept for the run, and copied into a
/// texture of its own: a picture keeps only its colours and their mipmaps, not a target and a depth
/// buffer each. A frame makes pictures for a few milliseconds at most, so a popup full of new ones
/// fills in over some frames rather than stalling one.
/// </summary>
public sealed class Portraits : IDisposable
{
    public const int UnitSize = 256;
    public const int MapWidth = 640, MapHeight = 420;

    enum Kind { None, Unit, Map }

    sealed class Entry(Kind kind, Template template, bool enemy)
    {
        public readonly Kind Kind = kind;
        public readonly Template Template = template;
        public readonly bool Enemy = enemy;
        public Texture2D Texture;
        public bool Made, Wanted;
    }

    readonly Renderer3D renderer;
    readonly Action<string> log;
    // By sprite name; null for a name that is no portrait. Names are few and fixed, so this stays small.
    readonly Dictionary<string, Entry?> byName = new(StringComparer.Ordinal);
    readonly List<Entry> wanted = new();
    World? studio;
    Camera? camera;
    // Where the pictures are rendered, one of each size, made when first needed.
    RenderTexture2D unitTarget, mapTarget;

    /// <summary>A frame's time for making pictures; the first of a frame is always made.</summary>
    static readonly long Budget = System.Diagnostics.Stopwatch.Frequency * 6 / 1000;

    public Portraits(Renderer3D renderer, Action<string> log)
    {
        this.renderer = renderer;
        this.log = log;
    }

    /// <summary>How many pictures have been made so far.</summary>
    public int MadeCount { get; private set; }

    /// <summary>The picture for a sprite name, if it is one and is made; otherwise asks for it and says no.</summary>
    public bool TryGet(string name, out Texture2D texture, out bool isMap)
    {
        texture = default;
        isMap = false;
        if (!byName.TryGetValue(name, out var entry))
        {
            entry = Parse(name);
            byName[name] = entry;
        }
        if (entry == null) return false;
        isMap = entry.Kind == Kind.Map;
        if (entry.Made)
        {
            texture = entry.Texture;
            return true;
        }
        if (!entry.Wanted)
        {
            entry.Wanted = true;
            wanted.Add(entry);
        }
        return false;
    }

    /// <summary>Makes pictures asked for, oldest first, for a few milliseconds; outside the window's drawing.</summary>
    public void MakeWanted()
    {
        if (wanted.Count == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int made = 0;
        while (made < wanted.Count)
        {
            Make(wanted[made++]);
            if (System.Diagnostics.Stopwatch.GetTimestamp() - start > Budget) break;
        }
        wanted.RemoveRange(0, made);
    }

    /// <summary>"ally_animal_3" and "enemy_human_12" are units (evolution counted from 1), "map_picture_4" a map (from 0).</summary>
    static Entry? Parse(string name)
    {
        var parts = name.Split('_');
        if (parts.Length == 3 && parts[0] == "map" && parts[1] == "picture" && int.TryParse(parts[2], out int map)
            && map >= 0 && map < MapTemplates.All.Count)
            return new Entry(Kind.Map, MapTemplates.All[map], false);
        if (parts.Length != 3 || (parts[0] != "ally" && parts[0] != "enemy")) return null;
        if (!Enum.TryParse<animal_type>(parts[1], out var family) || !EvolutionRange.IsValidFamily((int)family)) return null;
        if (!int.TryParse(parts[2], out int number) || !EvolutionRange.IsValid(number - 1)) return null;
        bool enemy = parts[0] == "enemy";
        var evo = (evolution)(number - 1);
        return new Entry(Kind.Unit, enemy ? UnitTemplates.Enemy(family, evo) : UnitTemplates.Ally(family, evo), enemy);
    }

    void Make(Entry entry)
    {
        try
        {
            EnsureStudio();
            var world = studio!;
            var target = Target(entry.Kind);
            var subject = world.Instantiate(entry.Template);
            if (entry.Kind == Kind.Unit) FrameUnit(subject, entry.Enemy);
            else FrameMap(subject);
            renderer.DrawInto(world, target, withSky: entry.Kind == Kind.Map);
            world.DestroyImmediate(subject);
            // Read back as the target holds it (bottom row first), so it is drawn as a target's picture is;
            // its mipmaps made here and uploaded with it, so the GL holds one copy of the picture.
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageMipmaps(ref image);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            if (texture.Id == 0) throw new InvalidOperationException("the picture's texture could not be made");
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            entry.Texture = texture;
            entry.Made = true;
            MadeCount++;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A picture that cannot be made keeps its stand-in; the game goes on.
            log("warning: a portrait could not be made: " + e.Message);
            entry.Wanted = true;
        }
    }

    RenderTexture2D Target(Kind kind)
    {
        if (kind == Kind.Map)
        {
            if (mapTarget.Id == 0) mapTarget = Raylib.LoadRenderTexture(MapWidth, MapHeight);
            return mapTarget;
        }
        if (unitTarget.Id == 0) unitTarget = Raylib.LoadRenderTexture(UnitSize, UnitSize);
        return unitTarget;
    }

    void EnsureStudio()
    {
        if (studio != null) return;
        studio = new World(new WorldOptions { Seed = 1, ThrowOnException = false });
        var eye = studio.CreateObject("camera");
        eye.Tag = Camera.MainTag;
        camera = eye.AddComponent<Camera>();
        camera.NearClip = 0.1f;
        camera.FarClip = 300f;
        var sun = studio.CreateObject("sun");
        sun.Transform.EulerAngles = new Vector3(38f, -32f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 1.08f;
        light.Ambient = new Engine.Rendering.Color(0.5f, 0.52f, 0.58f);
    }

    /// <summary>
    /// Turned three quarters towards the camera, seen a little from above, standing on the square's
    /// lower edge; the higher the evolution, the more of the square it fills, so the ladder reads as growth.
    /// </summary>
    void FrameUnit(GameObject unit, bool enemy)
    {
        // Allies face +Z and enemies' bodies are turned to -Z; both end up facing the camera, a little to its left.
        unit.Transform.Rotation = Euler.FromEuler(0f, enemy ? 28f : 208f, 0f);
        // Only the model: the bar, the labels and the projectiles stay out of the picture.
        var children = unit.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.Name != "body") children[i].GameObject.SetActive(false);

        var (min, max) = Bounds(unit);
        var centre = (min + max) / 2f;
        var half = (max - min) / 2f;
        camera!.FieldOfView = 22f;
        camera.BackgroundColor = Engine.Rendering.Color.FromHex(0x8FD0F5);
        const float pitch = 14f;
        int step = unit.GetComponent<Game.Unit>() is { } u ? (int)u.evolution : 14;
        float fill = 0.62f + 0.38f * Math.Clamp(step, 0, 14) / 14f;
        float radius = MathF.Max(half.Y, MathF.Max(half.X, half.Z)) * 1.12f / fill;
        float distance = radius / MathF.Tan(camera.FieldOfView * MathF.PI / 360f) + MathF.Max(half.X, half.Z);
        var look = Euler.FromEuler(pitch, 0f, 0f);
        var aim = new Vector3(centre.X, min.Y - half.Y * 0.08f + radius, centre.Z);
        camera.Transform.Rotation = look;
        camera.Transform.Position = aim - Vector3.Transform(Vector3.UnitZ, look) * distance;
    }

    /// <summary>From above the near edge, the field ahead and the sky at the top, as a postcard.</summary>
    void FrameMap(GameObject map)
    {
        camera!.FieldOfView = 46f;
        var sky = map.Transform.Find("sky")?.GameObject.GetComponent<MeshRenderer>();
        camera.BackgroundColor = sky?.Color ?? Engine.Rendering.Color.FromHex(0x8FD0F5);
        camera.Transform.EulerAngles = new Vector3(27f, 0f, 0f);
        camera.Transform.Position = new Vector3(0f, 9.5f, -15.5f);
    }

    /// <summary>The world box around the active drawn parts.</summary>
    static (Vector3 Min, Vector3 Max) Bounds(GameObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Grow(root, ref min, ref max);
        if (min.X > max.X) return (Vector3.Zero, Vector3.One);
        return (min, max);
    }

    static void Grow(GameObject go, ref Vector3 min, ref Vector3 max)
    {
        if (!go.ActiveSelf) return;
        if (go.GetComponent<MeshRenderer>() is { Enabled: true } mr && mr.Color.A > 0.5f)
        {
            var m = go.Transform.LocalToWorld;
            var half = Renderer3D.HalfExtents(m, Renderer3D.ExtentsOf(mr.Shape));
            min = Vector3.Min(min, m.Translation - half);
            max = Vector3.Max(max, m.Translation + half);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Grow(children[i].GameObject, ref min, ref max);
    }

    public void Dispose()
    {
        foreach (var entry in byName.Values)
            if (entry is { Made: true }) Raylib.UnloadTexture(entry.Texture);
        byName.Clear();
        if (unitTarget.Id != 0) Raylib.UnloadRenderTexture(unitTarget);
        if (mapTarget.Id != 0) Raylib.UnloadRenderTexture(mapTarget);
    }
}
