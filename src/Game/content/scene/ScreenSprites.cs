using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game.Content;

/// <summary>Pictures shared by the reward, settings and book screens.</summary>
static class ScreenSprites
{
    /// <summary>A named icon drawn in its own colour (icons are drawn in the glyph colour, white unless told).</summary>
    public static Sprite Icon(string name, string glyph, Color colour) =>
        new(name, SpriteShape.Icon, colour) { Glyph = glyph, GlyphColor = colour };

    public static readonly Sprite Heart = new("heart_red", SpriteShape.Heart, Palette.Red) { OutlineColor = Color.FromHex(0x8E1F16), OutlineWidth = 3f };
    public static readonly Sprite Damage = new("damage_star", SpriteShape.Star, Palette.Orange) { OutlineColor = Palette.OrangeDark, OutlineWidth = 3f };
    public static readonly Sprite Lock = Icon("lock_gold", SpriteGlyphs.Lock, Palette.TextGold);
    public static readonly Sprite Gift = Icon("gift_pink", SpriteGlyphs.Gift, Color.FromHex(0xFF6FA8));
}
