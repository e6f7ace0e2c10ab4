using System.Numerics;
using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Desktop.Rendering;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using Raylib_cs;
using EngineColor = BeastsAndBows.Engine.Rendering.Color;
using Image = BeastsAndBows.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

namespace BeastsAndBows.Desktop.Interface;

/// <summary>
/// Draws every active canvas over the 3D scene in the interface's own drawing order (canvases by
/// sorting order, each depth first), mapping canvas units to the viewport: images from their sprite
/// descriptions, with outlines, glyphs and fills, and labels in a real font.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    readonly UiFonts fonts;
    readonly List<UiDrawItem> items = new(256);
    Rectangle clip;

    public UiRenderer(Action<string> log) => fonts = new UiFonts(log);

    /// <summary>With font atlases rasterised while the window opened.</summary>
    public UiRenderer(Action<string> log, UiFonts.Atlases atlases) => fonts = new UiFonts(log, atlases);

    public UiFonts Fonts => fonts;

    /// <summary>Pictures rendered from the units' and maps' templates, drawn in place of sprites of their names.</summary>
    public Rendering.Portraits? Portraits { get; set; }

    public void Draw(World world, Viewport viewport)
    {
        world.Ui.CollectDrawList(items);
        Draw(viewport, items);
    }

    /// <summary>Draws a draw list collected this frame (<see cref="UiSystem.CollectDrawList"/>), within <paramref name="within"/> of the viewport when given.</summary>
    public void Draw(Viewport viewport, List<UiDrawItem> items, Rectangle? within = null)
    {
        if (items.Count == 0) return;
        clip = within ?? new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        // 2D shapes come in either winding; none of them should be culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Graphic)
            {
                case Image image: DrawImage(image, item, viewport); break;
                case Text text: DrawText(text, item, viewport); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        fonts.Prune(static key => key is Component c && !Component.IsAlive(c));
    }

    /// <summary>The item's rect in window pixels (unturned) and its turn.</summary>
    static (Rectangle Rect, float Rotation, float Scale) Place(in UiDrawItem item, Viewport viewport)
    {
        var quad = item.CanvasQuad;
        float k = item.ScaleFactor;
        var centre = viewport.Origin + quad.Center * k;
        var size = quad.Size * k;
        return (new Rectangle(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y), quad.RotationClockwise, k);
    }

    void DrawImage(Image image, in UiDrawItem item, Viewport viewport)
    {
        var (rect, rotation, k) = Place(item, viewport);
        var tint = item.DrawColor;
        if (tint.A <= 0.002f) return;
        var sprite = image.Sprite;
        Texture2D picture = default;
        bool isMap = false;
        bool pictured = sprite != null && Portraits != null && Portraits.TryGet(sprite.Name, out picture, out isMap);
        if (pictured && (isMap || sprite!.Shape == SpriteShape.Icon))
        {
            DrawPortrait(picture, isMap, sprite!, rect, tint, k * ItemScale(item));
            return;
        }
        if (sprite != null && image.PreserveAspect && sprite.AspectRatio > 0) rect = FitAspect(rect, sprite.AspectRatio);

        var shape = sprite?.Shape ?? SpriteShape.Rectangle;
        var fill = ToRaylib(sprite == null ? tint : Multiply(sprite.Color, tint));
        float corner = (sprite?.CornerRadius ?? 0f) * k * ItemScale(item);
        bool filled = image.Type == ImageType.Filled;
        if (filled && image.FillAmount <= 0f) return;

        if (filled && image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            DrawRadial(image, shape, rect, fill);
        }
        else
        {
            bool clipped = filled && image.FillAmount < 1f;
            if (clipped) PushClip(FillRect(image, rect));
            if (shape != SpriteShape.Icon)
            {
                if (sprite?.OutlineColor is { } outlineColour && sprite.OutlineWidth > 0f)
                {
                    float w = sprite.OutlineWidth * k * ItemScale(item);
                    // An outline around nothing is a frame (the focus ring): only the rim is drawn.
                    if (sprite.Color.A <= 0f && shape == SpriteShape.RoundedRectangle) UiShapes.Frame(rect, corner, w, ToRaylib(Multiply(outlineColour, tint)));
                    else
                    {
                        UiShapes.Fill(shape, rect, rotation, corner, ToRaylib(Multiply(outlineColour, tint)));
                        UiShapes.Fill(shape, UiShapes.Inset(rect, w), rotation, MathF.Max(0f, corner - w), fill);
                    }
                }
                else
                {
                    UiShapes.Fill(shape, rect, rotation, corner, fill);
                }
            }
            if (clipped) PopClip();
        }

        if (pictured)
        {
            // A badge: the unit stands in its round frame, a little larger than the frame's inside.
            DrawPortrait(picture, false, sprite!, UiShapes.Inset(rect, -MathF.Min(rect.Width, rect.Height) * 0.04f), tint, 1f);
            return;
        }
        if (sprite?.Glyph is { Length: > 0 } glyph)
        {
            var glyphColour = ToRaylib(Multiply(sprite.GlyphColor, tint));
            // Glyphs sit inside the shape, with a margin so that outlines and round corners stay clear.
            float margin = shape == SpriteShape.Icon ? 0f : MathF.Min(rect.Width, rect.Height) * 0.16f;
            var inner = UiShapes.Inset(rect, margin);
            if (UiIcons.IsIcon(glyph)) UiIcons.Draw(glyph, inner, glyphColour);
            else
            {
                float px = MathF.Min(inner.Height, inner.Width) * (glyph.Length == 1 ? 0.95f : 0.6f);
                fonts.Draw(image, glyph, inner, px, TextAlignment.MiddleCenter, true, glyphColour, null, 0f, wrap: false);
            }
        }
    }

    /// <summary>A unit's picture fills its square as it is; a map's sits inside the sprite's outline, as a framed photo.</summary>
    static void DrawPortrait(Texture2D picture, bool isMap, Sprite sprite, Rectangle rect, EngineColor tint, float scale)
    {
        var colour = ToRaylib(tint);
        if (isMap)
        {
            float w = sprite.OutlineWidth * scale;
            if (sprite.OutlineColor is { } outline) UiShapes.Fill(SpriteShape.RoundedRectangle, rect, 0f, sprite.CornerRadius * scale, ToRaylib(Multiply(outline, tint)));
            rect = UiShapes.Inset(rect, w);
        }
        else
        {
            rect = FitAspect(rect, picture.Width / (float)picture.Height);
        }
        // Render textures are stored bottom row first.
        var source = new Rectangle(0, 0, picture.Width, -picture.Height);
        Raylib.DrawTexturePro(picture, source, rect, Vector2.Zero, 0f, colour);
    }

    void DrawRadial(Image image, SpriteShape shape, Rectangle rect, RlColor colour)
    {
        // Origins: 0 bottom, 1 right, 2 top, 3 left; angles grow clockwise on screen from the right.
        float start = (image.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        float sweep = 360f * image.FillAmount * (image.FillClockwise ? 1f : -1f);
        if (shape == SpriteShape.Circle)
        {
            UiShapes.Pie(rect, start, sweep, colour);
            return;
        }
        // Other shapes: a pie large enough to cover the rect's corners, cut to the rect.
        var c = UiShapes.Centre(rect);
        float w = rect.Width * 1.5f, h = rect.Height * 1.5f;
        PushClip(rect);
        UiShapes.Pie(new Rectangle(c.X - w / 2f, c.Y - h / 2f, w, h), start, sweep, colour);
        PopClip();
    }

    static Rectangle FillRect(Image image, Rectangle r)
    {
        float f = image.FillAmount;
        if (image.FillMethod == FillMethod.Horizontal)
            return image.FillOrigin == 1 ? new Rectangle(r.X + r.Width * (1f - f), r.Y, r.Width * f, r.Height) : new Rectangle(r.X, r.Y, r.Width * f, r.Height);
        return image.FillOrigin == 1 ? new Rectangle(r.X, r.Y, r.Width, r.Height * f) : new Rectangle(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f);
    }

    void DrawText(Text text, in UiDrawItem item, Viewport viewport)
    {
        var (rect, _, k) = Place(item, viewport);
        var colour = item.DrawColor;
        if (colour.A <= 0.002f || string.IsNullOrEmpty(text.Content)) return;
        float scale = ItemScale(item);
        float px = text.FontSize * k * scale;
        RlColor? outline = text.OutlineColor is { } o ? ToRaylib(o with { A = o.A * colour.A }) : null;
        float outlinePx = outline is null ? 0f : text.OutlineWidth * k * scale;
        if (text.ShadowColor is { } shadow) DrawShadow(text, rect, px, shadow with { A = shadow.A * colour.A }, outlinePx, text.ShadowOffset * (k * scale));
        fonts.Draw(text, text.Content, rect, px, text.Alignment, text.Bold, ToRaylib(colour), outline, outlinePx);
    }

    /// <summary>
    /// The label's silhouette, outline included, moved by the offset: once wide and faint, once at the outline's
    /// own width, so the shadow's edge fades out instead of ending hard.
    /// </summary>
    void DrawShadow(Text text, Rectangle rect, float px, EngineColor shadow, float outlinePx, Vector2 offset)
    {
        var at = new Rectangle(rect.X + offset.X, rect.Y - offset.Y, rect.Width, rect.Height);
        float soft = MathF.Max(1.5f, offset.Length() * 0.6f);
        var faint = ToRaylib(shadow with { A = shadow.A * 0.45f });
        fonts.Draw(text, text.Content, at, px, text.Alignment, text.Bold, faint, faint, outlinePx + soft);
        var core = ToRaylib(shadow with { A = shadow.A * 0.6f });
        fonts.Draw(text, text.Content, at, px, text.Alignment, text.Bold, core, core, MathF.Max(outlinePx, 0.5f));
    }

    /// <summary>How much the transforms up the chain scale this item (punch and pop tweens), from its drawn height.</summary>
    static float ItemScale(in UiDrawItem item)
    {
        float h = item.Frame.Size.Y;
        return h > 0.001f ? item.CanvasQuad.Size.Y / h : 1f;
    }

    static Rectangle FitAspect(Rectangle r, float aspect)
    {
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rectangle(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
    }

    void PushClip(Rectangle r)
    {
        float x0 = MathF.Max(r.X, clip.X), y0 = MathF.Max(r.Y, clip.Y);
        float x1 = MathF.Min(r.X + r.Width, clip.X + clip.Width), y1 = MathF.Min(r.Y + r.Height, clip.Y + clip.Height);
        int x = (int)MathF.Floor(x0), y = (int)MathF.Floor(y0);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(x1) - x), Math.Max(0, (int)MathF.Ceiling(y1) - y));
    }

    void PopClip() => Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);

    static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    static RlColor ToRaylib(EngineColor c) => Backdrop.ToRaylib(c);

    public void Dispose() => fonts.Dispose();
}
