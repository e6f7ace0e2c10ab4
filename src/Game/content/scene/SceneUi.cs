/*
 * Builds interface nodes under a given parent, from a bare rectangle up to captions, buttons and
 * icons. Node makes the object on the UI layer with its RectTransform; Panel and Label each put a
 * graphic on such a node, ShadedLabel restyles a Label, and Button and Icon start from a Panel.
 * Fill stands apart and stretches with its parent. Each call creates new objects, so the caller
 * keeps the returned component if it wants to change or hide the element later.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game.Content;

/// <summary>Short hands for laying out the interface in canvas units (1080 × 1920, y up from the anchor).</summary>
public static class SceneUi
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle, with x from the left and y from the bottom.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static GameObject Node(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = world.CreateObject(name, parent);
        go.Layer = Layers.UI;
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        // The pivot stays central whatever the anchor, so position places the node's middle: at
        // Bottom with y 130 and height 140, it spans 60 to 200 above the parent's lower edge.
        rect.Pivot = Center;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go;
    }

    /// <summary>A node that fills its parent.</summary>
    public static GameObject Fill(World world, string name, Transform parent)
    {
        var go = world.CreateObject(name, parent);
        go.Layer = Layers.UI;
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // With the anchors on opposite corners the size delta is added to the parent's size, so
        // zero fits it exactly.
        rect.SizeDelta = Vector2.Zero;
        return go;
    }

    public static Image Panel(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Color? tint = null)
    {
        var image = Node(world, name, parent, anchor, position, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = tint ?? Color.White;
        return image;
    }

    public static Text Label(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlignment align = TextAlignment.MiddleCenter, bool outline = true)
    {
        var label = Node(world, name, parent, anchor, position, size).AddComponent<Text>();
        label.Content = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = align;
        label.Bold = true;
        if (outline) { label.OutlineColor = Palette.TextOutline; label.OutlineWidth = 3f; }
        // Text lets taps through, so a caption lying on a button does not block it.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>An outlined label with a soft drop shadow behind it, falling further the bigger the label: the look of titles and amounts.</summary>
    public static Text ShadedLabel(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var label = Label(world, name, parent, anchor, position, size, text, fontSize, color);
        // Replaces the fixed width Label set with 5% of the font size: 64 gives 3.2, while sizes
        // under 60 stay at 3 and those over 160 at 8.
        label.OutlineWidth = Math.Clamp(fontSize * 0.05f, 3f, 8f);
        label.ShadowColor = Palette.TextShadow;
        // Negative because y points up; size 64 drops the shadow by 4.48.
        label.ShadowOffset = new Vector2(0, -MathF.Max(4f, fontSize * 0.07f));
        return label;
    }

    public static Button Button(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Action? onClick = null)
    {
        var image = Panel(world, name, parent, anchor, position, size, sprite);
        var button = image.GameObject.AddComponent<ButtonEffectLogic>();
        // The panel's image keeps its raycast setting, unlike an icon's, because it is what
        // receives the tap.
        button.TargetGraphic = image;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    public static Image Icon(World world, string name, Transform parent, Vector2 position, float size, Sprite sprite)
    {
        var icon = Panel(world, name, parent, Center, position, new Vector2(size, size), sprite);
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>The video sign on a button that opens a video ad; it marks the button as one.</summary>
    public static Image VideoIcon(World world, Transform button, Vector2 position, float size)
    {
        // The mark goes on the button itself, and only once, however many icons it gets.
        if (button.GameObject.GetComponent<AdOffer>() == null) button.GameObject.AddComponent<AdOffer>();
        return Icon(world, "video", button, position, size, Palette.Video);
    }
}
