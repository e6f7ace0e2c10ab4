/*
 * Holds the shared colours and sprites of the interface, and makes sprites for single units. The
 * plain colours come first, then two helpers that give sprites a common outline style, then the
 * ready sprites built from both. Static fields are initialised from top to bottom, so a colour
 * must stay above the sprites that use it. The ready sprites are single instances shared by their
 * users, while the unit methods return a new sprite on each call.
 */
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game.Content;

/// <summary>The interface's colours and shapes, so every screen speaks the same language.</summary>
public static class Palette
{
    public static readonly Color TextLight = Color.FromHex(0xFFFFFF);
    public static readonly Color TextDark = Color.FromHex(0x3B2A1A);
    public static readonly Color TextGold = Color.FromHex(0xFFD54A);
    public static readonly Color TextOutline = Color.FromHex(0x2A1B0E);
    /// <summary>
    /// Black at part strength, so what lies under the shadow still shows through.
    /// </summary>
    public static readonly Color TextShadow = Color.FromHex(0x000000, 0.35f);
    public static readonly Color Green = Color.FromHex(0x5CC94A);
    public static readonly Color GreenDark = Color.FromHex(0x2E8B2A);
    public static readonly Color Orange = Color.FromHex(0xFFA424);
    public static readonly Color OrangeDark = Color.FromHex(0xC46A00);
    public static readonly Color Blue = Color.FromHex(0x3AA7F0);
    public static readonly Color BlueDark = Color.FromHex(0x1F64A8);
    public static readonly Color Purple = Color.FromHex(0x9A5CF0);
    public static readonly Color Red = Color.FromHex(0xE5493A);
    public static readonly Color Cream = Color.FromHex(0xFFF3D6);
    public static readonly Color Brown = Color.FromHex(0x8A5A32);
    /// <summary>
    /// Fills the Backdrop sprite that PopupBuilder.Make lays behind a popup; its strength of 0.55
    /// sets how far the board is dimmed.
    /// </summary>
    public static readonly Color Shade = Color.FromHex(0x000000, 0.55f);
    public static readonly Color Grey = Color.FromHex(0x9AA0A6);

    /// <summary>
    /// The outline is 6 wide whatever the size of the button or panel; only the corner radius can
    /// be varied. Builders also call it for colours that have no ready sprite here, such as the red
    /// confirm button.
    /// </summary>
    public static Sprite Rounded(string name, Color fill, Color outline, float radius = 36f) =>
        new(name, SpriteShape.RoundedRectangle, fill) { OutlineColor = outline, OutlineWidth = 6f, CornerRadius = radius };

    /// <summary>
    /// Without an outline colour OutlineColor stays null, though the width is still set to 5. Pass
    /// a colour where an edge is wanted, as Close and Trash do.
    /// </summary>
    public static Sprite Glyph(string name, SpriteShape shape, Color fill, string glyph, Color? outline = null) =>
        new(name, shape, fill) { Glyph = glyph, OutlineColor = outline, OutlineWidth = 5f };

    /// <summary>
    /// Each button pairs a fill with a darker outline of the same hue; keep both in step when
    /// changing a colour.
    /// </summary>
    public static readonly Sprite GreenButton = Rounded("button_green", Green, GreenDark);
    public static readonly Sprite OrangeButton = Rounded("button_orange", Orange, OrangeDark);
    public static readonly Sprite BlueButton = Rounded("button_blue", Blue, BlueDark);
    public static readonly Sprite PurpleButton = Rounded("button_purple", Purple, Color.FromHex(0x5E2FA8));
    public static readonly Sprite GreyButton = Rounded("button_grey", Grey, Color.FromHex(0x5F6368));
    /// <summary>
    /// A corner radius of 48 instead of the default 36, as panels are much larger than buttons.
    /// </summary>
    public static readonly Sprite PanelSprite = Rounded("panel", Cream, Brown, 48f);
    public static readonly Sprite HeaderSprite = Rounded("header", Color.FromHex(0x6B3F1F, 0.85f), Color.FromHex(0x3B210C), 40f);
    public static readonly Sprite Backdrop = new("backdrop", SpriteShape.Rectangle, Shade);
    public static readonly Sprite Dot = new("dot", SpriteShape.Circle, Color.FromHex(0xD9C7A3)) { OutlineColor = Color.FromHex(0x6B4A2A), OutlineWidth = 4f };
    public static readonly Sprite CheckMark = Glyph("check", SpriteShape.Circle, Color.FromHex(0xFFFFFF), SpriteGlyphs.Check);
    /// <summary>
    /// Also stands for coins beside the amounts in the result popup, so a change here shows there
    /// too.
    /// </summary>
    public static readonly Sprite Coin = Glyph("coin", SpriteShape.Icon, TextGold, SpriteGlyphs.Coin);
    /// <summary>
    /// UnitPortrait takes its fill from the colour of Paw or Bow, so recolouring either also
    /// changes that family's portraits.
    /// </summary>
    public static readonly Sprite Paw = Glyph("paw", SpriteShape.Icon, Color.FromHex(0xF4A460), SpriteGlyphs.Paw);
    public static readonly Sprite Bow = Glyph("bow", SpriteShape.Icon, Color.FromHex(0x8FD3FF), SpriteGlyphs.Bow);
    public static readonly Sprite Video = Glyph("video", SpriteShape.Icon, TextLight, SpriteGlyphs.Video);
    public static readonly Sprite Close = Glyph("close", SpriteShape.Circle, Red, SpriteGlyphs.Close, Color.FromHex(0x8E1F16));
    public static readonly Sprite Gear = Glyph("gear", SpriteShape.Icon, TextLight, SpriteGlyphs.Gear);
    public static readonly Sprite Gift = Glyph("gift", SpriteShape.Icon, Color.FromHex(0xFF6FA8), SpriteGlyphs.Gift);
    public static readonly Sprite Star = Glyph("star", SpriteShape.Star, TextGold, "");
    public static readonly Sprite Hand = Glyph("hand", SpriteShape.Icon, Color.FromHex(0xFFE0C2), "hand", Color.FromHex(0x5A3A22));
    public static readonly Sprite Trash = Glyph("trash", SpriteShape.Circle, Red, "×", Color.FromHex(0x8E1F16));

    /// <summary>
    /// An ally or enemy by itself, named as the unit ("ally_human_2"): the window draws the unit's own
    /// picture; without one, the family's icon stands in.
    /// </summary>
    public static Sprite UnitPortrait(animal_type family, int evolutionIndex, bool enemy = false) =>
        new($"{(enemy ? "enemy" : "ally")}_{family}_{evolutionIndex + 1}", SpriteShape.Icon, family == animal_type.animal ? Paw.Color : Bow.Color)
        {
            Glyph = family == animal_type.animal ? SpriteGlyphs.Paw : SpriteGlyphs.Bow,
        };

    /// <summary>A round badge in the family's colour with the unit in it, named as the unit; without its picture, the family's icon.</summary>
    public static Sprite UnitBadge(animal_type family, int evolutionIndex, bool enemy)
    {
        // The enemy test comes first, so an enemy is red whatever its family; only allies are told
        // apart by fill, orange for `animal` and blue otherwise. The glyph below still follows the
        // family on both sides.
        var fill = enemy ? Color.FromHex(0xB53A3A) : family == animal_type.animal ? Color.FromHex(0xE39A4C) : Color.FromHex(0x4C9BE3);
        // The index counts from 0 and the name from 1: an allied `human` at index 1 becomes
        // "ally_human_2". The family part is the enum member's own name, so renaming a member
        // changes the sprite names. A portrait of the same unit has the same name and differs in
        // shape and outline.
        return new Sprite($"{(enemy ? "enemy" : "ally")}_{family}_{evolutionIndex + 1}", SpriteShape.Circle, fill)
        {
            OutlineColor = Color.FromHex(0x2A1B0E),
            OutlineWidth = 5f,
            Glyph = family == animal_type.animal ? SpriteGlyphs.Paw : SpriteGlyphs.Bow,
        };
    }
}
