/*
 * Builds the settings window, the rating prompt and the coin shop in code. Each public method gets
 * a titled window from PopupBuilder.Make, fills popup.main with the SceneUi helpers and hands the
 * popup the parts it works with later: switch transforms, star overlays, the hand and the title
 * text. Clicks go directly to the popup's methods. The key table and the shop cards instead carry
 * a component of their own, KeyList and ShopItem, which holds their labels.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using static BeastsAndBows.Game.Content.SceneUi;

namespace BeastsAndBows.Game.Content;

/// <summary>The settings with their three switches, the rating prompt and the coin shop.</summary>
public static class SettingsBuilder
{
    static readonly Sprite Row = Palette.Rounded("setting_row", Color.FromHex(0xFFE2A8), Palette.OrangeDark, 30f);
    static readonly Sprite Track = Palette.Rounded("switch_track", Color.FromHex(0x000000, 0.2f), Palette.Brown, 40f);
    static readonly Sprite EmptyStar = new("star_empty", SpriteShape.Star, Color.FromHex(0xCDBB98)) { OutlineColor = Palette.Brown, OutlineWidth = 5f };
    static readonly Sprite FullStar = new("star_full", SpriteShape.Star, Palette.TextGold) { OutlineColor = Palette.OrangeDark, OutlineWidth = 5f };
    static readonly Sprite OfferCard = Palette.Rounded("shop_card", Color.FromHex(0xFFE2A8), Palette.OrangeDark, 30f);
    static readonly Sprite Badge = Palette.Rounded("shop_badge", Palette.Red, Color.FromHex(0x8E1F16), 24f);

    public static SettingPopup BuildSetting(World world, Transform canvas)
    {
        // Its title ribbon stays below the coin counter, which is drawn over open popups.
        var popup = PopupBuilder.Make<SettingPopup>(world, canvas, "SettingPopup", "SETTINGS", new Vector2(900, 1430));
        var main = popup.main;
        // The lower-case member keeps the switch's transform, and the method of the same name with
        // a capital is its click handler. The three rows are 140 high and 150 apart, which leaves
        // a gap of 10.
        popup.sound = Switch(world, main, "sound", new Vector2(0, 460), ScreenSprites.Icon("sound_icon", SpriteGlyphs.Sound, Palette.Brown), "SOUND", popup.Sound);
        popup.music = Switch(world, main, "music", new Vector2(0, 310), ScreenSprites.Icon("music_icon", SpriteGlyphs.Play, Palette.Brown), "MUSIC", popup.Music);
        popup.vibrate = Switch(world, main, "vibrate", new Vector2(0, 160), ScreenSprites.Icon("vibrate_icon", SpriteGlyphs.Vibrate, Palette.Brown), "VIBRATION", popup.Vibrate);
        // The desktop keys, where a player looks for options.
        BuildKeyList(world, main);
        Label(world, "txt_version", main, Bottom, new Vector2(0, 60), new Vector2(760, 50), "Beasts & Bows " + GameVersion.Current, 34, Palette.TextDark, outline: false);
        return popup;
    }

    /// <summary>The key table on a card: the keys on the left, what they do on the right.</summary>
    static void BuildKeyList(World world, Transform main)
    {
        const float rowHeight = 50f;
        int rows = KeyBindings.All.Length;
        // The centre drops by half of what the rows add, so the card's top edge stays at 60 and it
        // grows downwards only. With 8 rows it is 440 high around -160, reaching from 60 to -380.
        // The last switch row ends at 90, so a gap of 30 always remains above the card.
        var card = Panel(world, "txt_keys", main, Center, new Vector2(0, 40 - rows * rowHeight / 2f), new Vector2(800, rows * rowHeight + 40), Row);
        card.RaycastTarget = false;
        var list = card.GameObject.AddComponent<KeyList>();
        // The arrays run parallel: keys[i] and does[i] are the two halves of row i. The labels are
        // created empty, with just their place and style set here.
        list.keys = new Text[rows];
        list.does = new Text[rows];
        // Both columns stay a little inside the card, so the longest line keeps off its border.
        for (int i = 0; i < rows; i++)
        {
            // Spreads the rows evenly around the card's centre, with row 0 at the top. Four rows
            // would lie at 75, 25, -25 and -75.
            float y = (rows - 1) * rowHeight / 2f - i * rowHeight;
            // The key column ends at -65 and is aligned right, and the other begins at -35 and is
            // aligned left, so the texts face each other across a gap of 30.
            list.keys[i] = Label(world, "keys_" + i, card.Transform, Center, new Vector2(-215, y), new Vector2(300, rowHeight), "", 30, Palette.OrangeDark, TextAlignment.MiddleRight, outline: false);
            list.does[i] = Label(world, "does_" + i, card.Transform, Center, new Vector2(175, y), new Vector2(420, rowHeight), "", 30, Palette.TextDark, TextAlignment.MiddleLeft, outline: false);
            // Label makes all text bold; undoing it here sets the descriptions apart from the
            // keys.
            list.does[i].Bold = false;
        }
    }

    /// <summary>A row with an icon, a caption and the switch: child 0 its on look, child 1 its off look.</summary>
    static Transform Switch(World world, Transform main, string name, Vector2 at, Sprite icon, string caption, Action onClick)
    {
        var row = Panel(world, name + "_row", main, Center, at, new Vector2(720, 140), Row);
        row.RaycastTarget = false;
        Icon(world, "icon", row.Transform, new Vector2(-285, 0), 90, icon);
        Label(world, "caption", row.Transform, Center, new Vector2(-60, 0), new Vector2(340, 100), caption, 52, Palette.TextDark, TextAlignment.MiddleLeft, outline: false);
        // The button's own transform is what the popup receives, so its children must stay in this
        // order: "on" first, then "off". Anything created under it before them would shift both
        // indexes.
        var toggle = Button(world, name, row.Transform, Center, new Vector2(225, 0), new Vector2(210, 100), Track, onClick);
        var on = Panel(world, "on", toggle.Transform, Center, Vector2.Zero, new Vector2(200, 92), Palette.GreenButton);
        Label(world, "label", on.Transform, Center, Vector2.Zero, new Vector2(190, 86), "ON", 50, Palette.TextLight);
        var off = Panel(world, "off", toggle.Transform, Center, Vector2.Zero, new Vector2(200, 92), Palette.GreyButton);
        Label(world, "label", off.Transform, Center, Vector2.Zero, new Vector2(190, 86), "OFF", 50, Palette.TextLight);
        // Both looks have the same size and place, and "off" comes later and would cover "on".
        // Hiding it makes a new switch read ON.
        off.GameObject.SetActive(false);
        return toggle.Transform;
    }

    public static RatingPopup BuildRating(World world, Transform canvas)
    {
        var popup = PopupBuilder.Make<RatingPopup>(world, canvas, "RatingPopup", "RATE US", new Vector2(900, 880));
        var main = popup.main;
        popup.txt_title = Label(world, "txt_title", main, Center, new Vector2(0, 210), new Vector2(820, 90), "Enjoying?", 56, Palette.TextDark, outline: false);
        Label(world, "txt_note", main, Center, new Vector2(0, 130), new Vector2(820, 60), "Tap a star to rate the game", 38, Palette.TextDark, outline: false);
        for (int i = 0; i < 5; i++)
        {
            // The click handler needs a copy made inside the loop body. All the lambdas would
            // share the loop variable i, which is 5 once the loop has ended, so each star would
            // then pass the same number.
            int value = i + 1;
            // Five stars 140 wide stand 160 apart, from x = -320 to 320, with 20 between
            // neighbours. The button itself shows the empty star.
            var star = Button(world, "star_" + value, main, Center, new Vector2(-320 + 160 * i, -10), new Vector2(140, 140), EmptyStar, () => popup.SelectStar(value));
            var full = Icon(world, "full", star.Transform, Vector2.Zero, 140, FullStar);
            full.GameObject.SetActive(false);
            // The list holds the filled overlays, not the buttons, so stars[0] belongs to rating 1
            // and stars[4] to rating 5. They start hidden, and showing one covers the empty star
            // beneath it.
            popup.stars.Add(full.GameObject);
        }
        // Created after the stars and therefore drawn over them, just below and to the right of
        // the fifth.
        var hand = Icon(world, "hand", main, new Vector2(360, -110), 120, Palette.Hand);
        popup.hand = hand.GameObject;
        var rate = Button(world, "btn_rate", main, Bottom, new Vector2(0, 130), new Vector2(420, 140), Palette.GreenButton, popup.RateUs);
        Label(world, "label", rate.Transform, Center, Vector2.Zero, new Vector2(400, 130), "RATE", 66, Palette.TextLight);
        return popup;
    }

    /// <summary>
    /// Lays out three offer cards from a small table. The three amounts in a table row are the
    /// single, double and triple earnings, written as finished text, so a change to the first must
    /// be carried into the other two by hand.
    /// </summary>
    public static ShopPopup BuildShop(World world, Transform canvas)
    {
        var popup = PopupBuilder.Make<ShopPopup>(world, canvas, "ShopPopup", "SHOP", new Vector2(900, 1260));
        var main = popup.main;
        (string name, string earn, string earn2, string earn3, float coinSize)[] offers =
        {
            ("pouch", "5,000", "10,000", "15,000", 90),
            ("bag", "30,000", "60,000", "90,000", 110),
            ("chest", "100,000", "200,000", "300,000", 130),
        };
        for (int i = 0; i < offers.Length; i++)
        {
            var o = offers[i];
            // Cards are 220 high and 260 apart, with centres at 300, 40 and -220, which leaves 40
            // between them.
            var card = Panel(world, "item_" + o.name, main, Center, new Vector2(0, 300 - 260 * i), new Vector2(780, 220), OfferCard);
            card.RaycastTarget = false;
            Icon(world, "coin", card.Transform, new Vector2(-270, 0), o.coinSize, Palette.Coin);
            var item = card.GameObject.AddComponent<ShopItem>();
            item.txt_coin_earn = Label(world, "txt_coin_earn", card.Transform, Center, new Vector2(-30, 0), new Vector2(320, 110), o.earn, 66, Palette.TextGold);
            // Badge and label on one object, so hiding the label hides both.
            var badge = Panel(world, "txt_xcoin", card.Transform, TopLeft, new Vector2(90, -20), new Vector2(120, 60), Badge);
            badge.RaycastTarget = false;
            var x = badge.GameObject.AddComponent<Text>();
            x.Content = "x2";
            x.FontSize = 38;
            x.Bold = true;
            x.Color = Palette.TextLight;
            item.txt_xcoin = x;
            item.x1_earn = o.earn;
            item.x2_earn = o.earn2;
            item.x3_earn = o.earn3;
            // The price tag is a plain panel with pointer hits turned off and no click handler, so
            // tapping it starts nothing.
            var tag = Panel(world, "price", card.Transform, Center, new Vector2(260, 0), new Vector2(200, 110), Palette.GreyButton);
            tag.RaycastTarget = false;
            Label(world, "label", tag.Transform, Center, Vector2.Zero, new Vector2(190, 100), "SOON", 48, Palette.TextLight);
        }
        // What the coins are for: the strongest of both families, waiting at the end of the line.
        var heroes = new[] { (animal_type.human, 9), (animal_type.animal, 14), (animal_type.human, 14), (animal_type.animal, 9) };
        // The heroes stand 170 apart, from x = -255 to 255. The middle two, indexes 1 and 2, are
        // the fifteenth evolutions and are drawn larger, 190 against 150, and 10 units higher.
        for (int i = 0; i < heroes.Length; i++)
            Icon(world, "hero_" + i, main, new Vector2(-255 + 170 * i, -395 + (i is 1 or 2 ? 10 : 0)), i is 1 or 2 ? 190 : 150, Palette.UnitPortrait(heroes[i].Item1, heroes[i].Item2));
        Label(world, "txt_note", main, Bottom, new Vector2(0, 80), new Vector2(800, 60), "Offers are on their way. Win battles for coins!", 38, Palette.TextDark, outline: false);
        return popup;
    }
}
