using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BeastsAndBows.Desktop.Interface;
using BeastsAndBows.Desktop.Rendering;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// What a frame would show, as one number: the window's size, the camera, the sun, every drawn part with
/// its world matrix and colours, every interface item with its place, colour, picture and text, the
/// pictures made so far and the overlays' looks. Two frames with the same number look the same, so the
/// window presents a frame only when its number changed. Live particles move by themselves: they are
/// told apart rather than followed.
/// </summary>
public sealed class ScreenFingerprint
{
    ulong h;

    /// <summary>True when the last frame taken had live particles.</summary>
    public bool Particles { get; private set; }

    public ulong Take(World world, SceneGather scene, List<UiDrawItem> ui, int windowWidth, int windowHeight, int pictures, IReadOnlyList<IOverlay> overlays)
    {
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

        Mix((uint)ui.Count);
        for (int i = 0; i < ui.Count; i++)
        {
            var item = ui[i];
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
        }
        for (int i = 0; i < overlays.Count; i++) Mix(overlays[i].Look(world));
        return h;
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
