using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BeastsAndBows.Desktop.Interface;
using BeastsAndBows.Desktop.Rendering;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.UI;
using Raylib_cs;
using Image = BeastsAndBows.Engine.UI.Image;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// What a frame would show, as one number: the window's size, the camera, the sun, every drawn part with
/// its world matrix and colours, every interface item with its place, colour, picture and text, the
/// pictures made so far and the overlays' looks. Two frames with the same number look the same, so the
/// window presents a frame only when its number changed. Live particles move by themselves: they are
/// told apart rather than followed. Each interface item's own number and place are kept as well, so
/// when only some items changed since the picture last presented the window can redraw just their part.
/// </summary>
public sealed class ScreenFingerprint
{
    ulong h;
    // All but the interface items; the items one by one, with where each is drawn (window pixels).
    ulong rest, shownRest;
    readonly List<(ulong Look, object Graphic, Rectangle Place)> items = new(256), shownItems = new(256);
    bool anyShown;

    /// <summary>True when the last frame taken had live particles.</summary>
    public bool Particles { get; private set; }

    public ulong Take(World world, SceneGather scene, List<UiDrawItem> ui, Viewport viewport, int windowWidth, int windowHeight, int pictures, IReadOnlyList<IOverlay> overlays)
    {
        items.Clear();
        h = 0xCBF29CE484222325;
        Mix((uint)windowWidth);
        Mix((uint)windowHeight);
        Mix((uint)pictures);
        if (world.MainCamera is { } camera)
        {
            Add(camera.Transform.Position);
            Add(camera.Transform.Rotation);
            Add(camera.FieldOfView);
            Add(camera.NearClip);
            Add(camera.FarClip);
            Add(camera.BackgroundColor);
        }
        if (scene.Sun is { } sun)
        {
            Add(sun.Transform.Rotation);
            Add(sun.Color);
            Add(sun.Intensity);
            Add(sun.Ambient);
        }
        var parts = scene.Parts;
        Mix((uint)parts.Count);
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var r = part.Renderer;
            Mix((uint)RuntimeHelpers.GetHashCode(r));
            Add(part.World);
            Add(r.Color);
            Add(r.Emission);
            Mix((uint)r.Shape | (r.CastShadow ? 0x100u : 0u));
        }
        Particles = scene.ParticleSystems.Count > 0;
        for (int i = 0; i < overlays.Count; i++) Mix(overlays[i].Look(world));
        rest = h;

        Mix((uint)ui.Count);
        for (int i = 0; i < ui.Count; i++)
        {
            var item = ui[i];
            ulong before = h;
            h = 0xCBF29CE484222325;
            Mix((uint)RuntimeHelpers.GetHashCode(item.Graphic));
            Add(item.CanvasQuad);
            Add(item.Frame.Size);
            Add(item.DrawColor);
            Add(item.ScaleFactor);
            switch (item.Graphic)
            {
                case Image image:
                    Mix(image.Sprite == null ? 0u : (uint)RuntimeHelpers.GetHashCode(image.Sprite));
                    Mix((uint)image.Type | (uint)image.FillMethod << 4 | (uint)image.FillOrigin << 8 | (image.FillClockwise ? 1u << 12 : 0u) | (image.PreserveAspect ? 1u << 13 : 0u));
                    Add(image.FillAmount);
                    break;
                case Text text:
                    Mix((uint)string.GetHashCode(text.ContentSpan));
                    Mix((uint)text.Alignment | (text.Bold ? 0x100u : 0u));
                    Add(text.FontSize);
                    Add(text.OutlineColor ?? default);
                    Add(text.OutlineWidth);
                    break;
            }
            ulong look = h;
            items.Add((look, item.Graphic, Place(item, viewport)));
            h = before;
            Mix((uint)look);
            Mix((uint)(look >> 32));
        }
        return h;
    }

    /// <summary>The picture just taken is the one on the screen now.</summary>
    public void Presented()
    {
        shownRest = rest;
        shownItems.Clear();
        shownItems.AddRange(items);
        anyShown = true;
    }

    /// <summary>
    /// Where the picture taken last differs from the one presented last, in window pixels, when only
    /// interface items changed (drawn where they were and where they are now); null when anything else did.
    /// </summary>
    public Rectangle? ChangedSincePresented()
    {
        if (!anyShown || rest != shownRest || items.Count != shownItems.Count) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < items.Count; i++)
        {
            var now = items[i];
            var was = shownItems[i];
            if (!ReferenceEquals(now.Graphic, was.Graphic)) return null;
            if (now.Look == was.Look) continue;
            Grow(now.Place, ref x0, ref y0, ref x1, ref y1);
            Grow(was.Place, ref x0, ref y0, ref x1, ref y1);
        }
        if (x0 > x1) return new Rectangle(0, 0, 0, 0);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    // Called for every changed item of a kept frame: no array of the two places each time.
    static void Grow(Rectangle r, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        x0 = MathF.Min(x0, r.X);
        y0 = MathF.Min(y0, r.Y);
        x1 = MathF.Max(x1, r.X + r.Width);
        y1 = MathF.Max(y1, r.Y + r.Height);
    }

    /// <summary>Where an item may draw, in window pixels: its turned box with room for outlines; a label across the whole width, as its line may run past its box.</summary>
    static Rectangle Place(in UiDrawItem item, Viewport viewport)
    {
        var quad = item.CanvasQuad;
        float k = item.ScaleFactor;
        var centre = viewport.Origin + quad.Center * k;
        float half = quad.Size.Length() * k / 2f + 6f;
        if (item.Graphic is Text text)
        {
            float tall = MathF.Max(half, text.FontSize * k * 1.5f);
            return new Rectangle(viewport.X, centre.Y - tall, viewport.Width, tall * 2f);
        }
        return new Rectangle(centre.X - half, centre.Y - half, half * 2f, half * 2f);
    }

    void Mix(uint word)
    {
        h ^= word;
        h *= 0x9E3779B97F4A7C15;
        h ^= h >> 29;
    }

    void Add<T>(in T value) where T : unmanaged
    {
        var words = MemoryMarshal.Cast<T, uint>(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.AsRef(in value), 1));
        for (int i = 0; i < words.Length; i++) Mix(words[i]);
    }

    void Add(float value) => Mix(BitConverter.SingleToUInt32Bits(value));

    void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }
}
