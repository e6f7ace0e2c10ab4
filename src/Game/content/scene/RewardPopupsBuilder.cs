/*
 * Builds three popups on a given canvas, each from a titled frame made by PopupBuilder.Make whose
 * main panel is then filled with icons, labels and a button. Text that depends on play starts as
 * "0" or empty, and its label is stored in a field of the popup, which can write the real value
 * later. Evolution and map pictures are all built in advance, inactive and stacked on one spot, in
 * lists whose order is their number, so showing one is a matter of switching on the right index.
 * Presses go to methods of the popup itself.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using static BeastsAndBows.Game.Content.SceneUi;

namespace BeastsAndBows.Game.Content;

/// <summary>The coin gift, the new-evolution popup and the new-map greeting.</summary>
public static class RewardPopupsBuilder
{
    static readonly Sprite AmountPlate = Palette.Rounded("amount_plate", Color.FromHex(0x000000, 0.22f), Palette.Brown, 50f);
    static readonly Sprite StatPlate = Palette.Rounded("stat_plate", Color.FromHex(0xFFE2A8), Palette.OrangeDark, 30f);
    /// <summary>
    /// Shared by the gift and the evolution popup; at 0.55 alpha the panel still shows through it.
    /// </summary>
    static readonly Sprite Glow = new("glow", SpriteShape.Circle, Color.FromHex(0xFFF3A0, 0.55f));

    public static GiftPopup BuildGift(World world, Transform canvas)
    {
        var popup = PopupBuilder.Make<GiftPopup>(world, canvas, "GiftPopup", "FREE COINS", new Vector2(860, 900));
        var main = popup.main;
        // Same centre as the gift and 80 units wider, so a rim of about 40 units shows around it.
        Icon(world, "glow", main, new Vector2(0, 170), 330, Glow);
        Icon(world, "gift", main, new Vector2(0, 170), 250, ScreenSprites.Gift);

        // The plate reaches 280 either side of its centre. The coin covers -245 to -135 and the
        // amount's box -140 to 240, so the two just meet: widening the box also means moving it
        // right.
        var plate = Panel(world, "amount", main, Center, new Vector2(0, -60), new Vector2(560, 150), AmountPlate);
        plate.RaycastTarget = false;
        Icon(world, "coin", plate.Transform, new Vector2(-190, 0), 110, Palette.Coin);
        popup.txt_coin = ShadedLabel(world, "txt_coin", plate.Transform, Center, new Vector2(50, 0), new Vector2(380, 130), "0", 90, Palette.TextGold);

        var claim = Button(world, "btn_claim", main, Bottom, new Vector2(0, 130), new Vector2(460, 150), Palette.GreenButton, popup.ClickReward);
        VideoIcon(world, claim.Transform, new Vector2(-140, 0), 80);
        Label(world, "label", claim.Transform, Center, new Vector2(45, 0), new Vector2(320, 140), "CLAIM", 70, Palette.TextLight);

        // Hung on the popup rather than on its panel, and placed by world position, not by the
        // layout.
        popup.par = CoinShower(world, popup.Transform);
        return popup;
    }

    /// <summary>Golden sparks just in front of the camera, where the popup's centre is seen.</summary>
    static ParticleSystem CoinShower(World world, Transform parent)
    {
        var go = world.CreateObject("par", parent);
        // Turning +Z by the camera's angles gives its line of sight, and the sparks go 8 units
        // along it. This is worked out once from the pre-battle pose and does not follow a camera
        // that moves.
        var forward = Vector3.Transform(Vector3.UnitZ, Euler.FromEuler(BoardLayout.PreBattleCameraEuler));
        go.Transform.Position = BoardLayout.PreBattleCameraPosition + forward * 8f;
        var ps = go.AddComponent<ParticleSystem>();
        // Nothing is emitted until the system is told to play. Each play is then one burst of 40
        // at time 0, as the steady rate is zero and it does not loop. The longest-lived spark is
        // gone after 0.9 s, slightly past the 0.8 s duration.
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.8f;
        ps.RateOverTime = 0;
        ps.AddBurst(0f, 40);
        ps.StartLifetime = new MinMax(0.5f, 0.9f);
        ps.StartSpeed = new MinMax(2f, 4.5f);
        ps.StartSize = new MinMax(0.1f, 0.22f);
        ps.StartColor = Color.FromHex(0xFFE066);
        ps.EndColor = Color.FromHex(0xFFA424);
        ps.FadeOut = true;
        ps.Gravity = 3f;
        ps.EmissionShape = EmitterShape.Sphere;
        ps.Radius = 0.5f;
        ps.Shape = "spark";
        ps.Emissive = true;
        return ps;
    }

    public static NewLevelPopup BuildNewLevel(World world, Transform canvas, AnimalLevelData stats)
    {
        var popup = PopupBuilder.Make<NewLevelPopup>(world, canvas, "NewLevelPopup", "NEW ALLY!", new Vector2(880, 1120));
        popup.AnimalLevelData = stats;
        popup.backdrop = popup.GameObject.GetComponent<Image>();
        var main = popup.main;
        popup.glow = Icon(world, "glow", main, new Vector2(0, 250), 380, Glow).Transform;
        popup.txt_tier = ShadedLabel(world, "txt_tier", main, Center, new Vector2(0, 455), new Vector2(760, 70), "", 50, Palette.TextGold);
        // Pictures are added in evolution order, so the list index is the zero-based evolution:
        // animals[4] is the one tagged "E5". Changing the loop's order or start breaks that match.
        foreach (var family in new[] { animal_type.animal, animal_type.human })
            for (int e = 0; e < 15; e++)
            {
                var picture = Picture(world, main, family, e);
                (family == animal_type.animal ? popup.animals : popup.humans).Add(picture);
            }

        // Each plate is 340 wide, so centres at -200 and 200 leave a gap of 60 between them.
        popup.txt_damage = Stat(world, main, "damage", new Vector2(-200, -60), ScreenSprites.Damage, "DAMAGE");
        popup.txt_hp = Stat(world, main, "hp", new Vector2(200, -60), ScreenSprites.Heart, "HP");

        var offer = Button(world, "btn_add_coin", main, Bottom, new Vector2(0, 130), new Vector2(560, 150), Palette.PurpleButton, popup.ShowAddCoin);
        VideoIcon(world, offer.Transform, new Vector2(-200, 0), 80);
        Icon(world, "coin", offer.Transform, new Vector2(-110, 0), 70, Palette.Coin);
        // Starts right of the coin and grows to the right, so a long amount never runs back over the coin.
        popup.txt_add_coin = Label(world, "txt_add_coin", offer.Transform, Center, new Vector2(100, 0), NewLevelPopup.AmountBox, "0", NewLevelPopup.AmountFontSize, Palette.TextGold, TextAlignment.MiddleLeft);
        Label(world, "txt_offer", main, Bottom, new Vector2(0, 240), new Vector2(760, 60), "Celebrate with a bag of coins!", 40, Palette.TextDark, outline: false);
        return popup;
    }

    /// <summary>An evolution's picture: its badge, its name and its number.</summary>
    static GameObject Picture(World world, Transform main, animal_type family, int e)
    {
        // Names and tags count from one while lookups count from zero: for e = 0 the node is
        // "animal_1" and the tag "E1", but the portrait and the description are asked for with 0.
        var node = Node(world, family + "_" + (e + 1), main, Center, new Vector2(0, 220), new Vector2(700, 420));
        Icon(world, "badge", node.Transform, new Vector2(0, 50), 330, Palette.UnitPortrait(family, e));
        ShadedLabel(world, "name", node.Transform, Center, new Vector2(0, -150), new Vector2(680, 80), UnitTemplates.Describe(family, (evolution)e), 58, Palette.TextLight);
        // Covers the badge's upper right part, so it has to move along if the badge is resized.
        var tag = Panel(world, "tag", node.Transform, Center, new Vector2(120, 150), new Vector2(120, 70), Palette.Rounded("evo_tag", Palette.Blue, Palette.BlueDark, 24f));
        tag.RaycastTarget = false;
        Label(world, "label", tag.Transform, Center, Vector2.Zero, new Vector2(110, 64), "E" + (e + 1), 40, Palette.TextLight);
        // Left active, the pictures of both families would draw over each other.
        node.SetActive(false);
        return node;
    }

    /// <summary>
    /// Returns only the value's label, the one part that changes. The name serves twice: "hp" names
    /// the plate, and "txt_hp" the label.
    /// </summary>
    static Text Stat(World world, Transform main, string name, Vector2 at, Sprite icon, string caption)
    {
        var plate = Panel(world, name, main, Center, at, new Vector2(340, 170), StatPlate);
        plate.RaycastTarget = false;
        Icon(world, "icon", plate.Transform, new Vector2(-110, 0), 80, icon);
        // The caption spans 15 to 65 in height and the value below it -65 to 15, so they touch
        // without overlapping.
        Label(world, "caption", plate.Transform, Center, new Vector2(40, 40), new Vector2(220, 50), caption, 34, Palette.TextDark, outline: false);
        return ShadedLabel(world, "txt_" + name, plate.Transform, Center, new Vector2(40, -25), new Vector2(220, 80), "0", 62, Palette.TextLight);
    }

    // Each battlefield's ground colour, so the greeting looks like the place it announces.
    static readonly uint[] MapColours = { 0x7CC45A, 0x5FA65A, 0xD99A5B, 0xE9CF8A, 0x6D6A9C, 0x6FA86B, 0xE8F1F6, 0xF0DCA0, 0xA9A38C, 0x5A4A46, 0x8E6CC4 };

    /// <summary>
    /// The second colour has zero alpha and draws nothing; the fill, at 0.45, lets the picture
    /// behind the name show through.
    /// </summary>
    static readonly Sprite MapNamePlate = Palette.Rounded("map_name_plate", Color.FromHex(0x000000, 0.45f), Color.FromHex(0x000000, 0f), 30f);

    public static NewMapPopup BuildNewMap(World world, Transform canvas)
    {
        var popup = PopupBuilder.Make<NewMapPopup>(world, canvas, "NewMapPopup", "NEW MAP!", new Vector2(860, 960));
        var main = popup.main;
        var maps = MapTemplates.All;
        for (int i = 0; i < maps.Count; i++)
        {
            // The remainder keeps the index in range when maps outnumber colours: with eleven
            // colours, a twelfth map (i = 11) takes the first again.
            var colour = Color.FromHex(MapColours[i % MapColours.Length]);
            // Named as the map's picture: the window draws a render of the map in its frame; without one, its ground colour.
            var picture = Panel(world, "map_" + i, main, Center, new Vector2(0, 110), new Vector2(720, 472), Palette.Rounded("map_picture_" + i, colour, Palette.Brown, 28f));
            picture.RaycastTarget = false;
            var plate = Panel(world, "name_plate", picture.Transform, Top, new Vector2(0, -56), new Vector2(560, 88), MapNamePlate);
            plate.RaycastTarget = false;
            ShadedLabel(world, "name", plate.Transform, Center, new Vector2(0, 2), new Vector2(540, 80), MapTitle(maps[i].Name), 54, Palette.TextLight);
            var tag = Panel(world, "number_tag", picture.Transform, BottomRight, new Vector2(-110, 50), new Vector2(200, 70), Palette.Rounded("map_tag", Palette.Orange, Palette.OrangeDark, 24f));
            tag.RaycastTarget = false;
            Label(world, "number", tag.Transform, Center, Vector2.Zero, new Vector2(190, 64), "MAP " + (i + 1), 44, Palette.TextLight);
            picture.GameObject.SetActive(false);
            // Added in the order of MapTemplates.All, so maps[i] announces template i, labelled
            // "MAP " and i + 1.
            popup.maps.Add(picture.GameObject);
        }
        Label(world, "txt_note", main, Center, new Vector2(0, -200), new Vector2(780, 60), "A new battlefield and stronger enemies!", 40, Palette.TextDark, outline: false);
        // Closing is all this button does, so it is wired straight to Hide.
        var go = Button(world, "btn_ok", main, Bottom, new Vector2(0, 120), new Vector2(420, 140), Palette.GreenButton, popup.Hide);
        Label(world, "label", go.Transform, Center, Vector2.Zero, new Vector2(400, 130), "LET'S GO", 62, Palette.TextLight);
        return popup;
    }

    /// <summary>"map_pine_forest" reads "PINE FOREST".</summary>
    static string MapTitle(string templateName)
    {
        // Drops the four characters of "map_" only when the name starts with exactly that, in
        // lower case; other names are kept whole.
        var name = templateName.StartsWith("map_", StringComparison.Ordinal) ? templateName[4..] : templateName;
        // Invariant upper case keeps titles the same under any system language; under Turkish
        // rules "pine" would get a dotted capital I.
        return name.Replace('_', ' ').ToUpperInvariant();
    }
}
