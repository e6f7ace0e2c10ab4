/*
 * Builds interface objects in layers: canvases, images and texts all start from CreateUiObject,
 * which gives a new object its layer and rect, and a button starts from a finished image. The
 * caller gets back the added component, still with the default rect of 100 by 100 units centred on
 * its parent, so placing it is the next step.
 */
using System.Numerics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.UI;

/// <summary>Creates interface objects: a rect and the "UI" layer on each.</summary>
public static class UiFactory
{
    public const int UiLayer = 5;
    public const string UiLayerName = "UI";

    public static GameObject CreateUiObject(this World world, string name, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.Layer = UiLayer;
        // Canvas and Graphic look for a rect on their object and add one only when none exists, so
        // they pick up this one.
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>
    /// Has no parent, so the canvas starts as a root. With the default match of 0 only width
    /// counts: a 540 pixel wide screen against the 1080 reference gives a scale of 0.5.
    /// </summary>
    public static Canvas CreateCanvas(this World world, string name, int sortingOrder = 0, float matchWidthOrHeight = 0f, Vector2? referenceResolution = null)
    {
        var go = world.CreateUiObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        if (referenceResolution is { } r) canvas.ReferenceResolution = r;
        return canvas;
    }

    public static Image CreateImage(this World world, string name, Transform parent, Sprite? sprite = null, Color? color = null)
    {
        var image = world.CreateUiObject(name, parent).AddComponent<Image>();
        image.Sprite = sprite;
        // Null keeps the white tint, which leaves the sprite's own colours unchanged.
        if (color is { } c) image.Color = c;
        return image;
    }

    public static Text CreateText(this World world, string name, Transform parent, string content, float fontSize = 36f, Color? color = null)
    {
        var text = world.CreateUiObject(name, parent).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        if (color is { } c) text.Color = c;
        return text;
    }

    /// <summary>An image that is also a button tinting it.</summary>
    public static Button CreateButton(this World world, string name, Transform parent, Sprite? sprite = null, Color? color = null)
    {
        var image = world.CreateImage(name, parent, sprite, color);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>
    /// Null when the object has no rect; unlike Graphic.RectTransform, it adds none.
    /// </summary>
    public static RectTransform? GetRectTransform(this GameObject go) => go.GetComponent<RectTransform>();
    public static RectTransform? GetRectTransform(this Component c) => c.GameObject.GetComponent<RectTransform>();
}
