using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using static BeastsAndBows.Game.Content.SceneUi;

namespace BeastsAndBows.Game.Content;

/// <summary>The settings with their switches and keys, the rating prompt and the shop.</summary>
public static class SettingsBuilder
{
    static readonly Sprite Row = Palette.Rounded("setting_row", Color.FromHex(0xFFE2A8), Palette.OrangeDark, 30f);
    static readonly Sprite Track = Palette.Rounded("switch_track", Color.FromHex(0x000000, 0.2f), Palette.Brown, 40f);
    static readonly Sprite EmptyStar = new("star_empty", SpriteShape.Star, Color.FromHex(0xCDBB98)) { OutlineColor = Palette.Brown, OutlineWidth = 5f };
    static readonly Sprite FullStar = new("star_full", SpriteShape.Star, Palette.TextGold) { OutlineColor = Palette.OrangeDark, OutlineWidth = 5f };
    static readonly Sprite Keycap = new("keycap", SpriteShape.RoundedRectangle, Color.FromHex(0xFFFBF0)) { OutlineColor = Palette.Brown, OutlineWidth = 4f, CornerRadius = 14f };

    public static SettingPopup BuildSetting(World world, Transform canvas)
    {
        // A desktop has nothing to vibrate: its switch is left out and the popup closes up around the rest.
        bool vibrates = world.Device.Platform == PlatformKind.Android;
        float lift = vibrates ? 0f : 75f;
        // Its title ribbon stays below the coin counter, which is drawn over open popups.
        var popup = PopupBuilder.Make<SettingPopup>(world, canvas, "SettingPopup", "SETTINGS", new Vector2(900, 1430 - 2 * lift));
        var main = popup.main;
        popup.sound = Switch(world, main, "sound", new Vector2(0, 460 - lift), ScreenSprites.Icon("sound_icon", SpriteGlyphs.Sound, Palette.Brown), "SOUND", popup.Sound);
        popup.music = Switch(world, main, "music", new Vector2(0, 310 - lift), ScreenSprites.Icon("music_icon", SpriteGlyphs.Play, Palette.Brown), "MUSIC", popup.Music);
        popup.vibrate = Switch(world, main, "vibrate", new Vector2(0, 160), ScreenSprites.Icon("vibrate_icon", SpriteGlyphs.Vibrate, Palette.Brown), "VIBRATION", popup.Vibrate);
        popup.vibrate.Parent!.GameObject.SetActive(vibrates);
        // The desktop keys, where a player looks for options.
        BuildKeyList(world, main, lift);
        Label(world, "txt_version", main, Bottom, new Vector2(0, 60), new Vector2(760, 50), "Beasts & Bows " + GameVersion.Current, 34, Palette.TextDark, outline: false);
        return popup;
    }

    /// <summary>The key table on a card: the keys on the left, what they do on the right.</summary>
    static void BuildKeyList(World world, Transform main, float lift)
    {
        const float rowHeight = 50f;
        int rows = KeyBindings.All.Length;
        var card = Panel(world, "txt_keys", main, Center, new Vector2(0, 40 + lift - rows * rowHeight / 2f), new Vector2(800, rows * rowHeight + 40), Row);
        card.RaycastTarget = false;
        var list = card.GameObject.AddComponent<KeyList>();
        list.keys = new Text[rows];
        list.does = new Text[rows];
        // Both columns stay a little inside the card, so the longest line keeps off its border.
        for (int i = 0; i < rows; i++)
        {
            float y = (rows - 1) * rowHeight / 2f - i * rowHeight;
            // Each key on a keycap of its own, as the keys look on a keyboard.
            var cap = Panel(world, "keys_" + i, card.Transform, Center, new Vector2(-200, y), new Vector2(300, rowHeight - 8), Keycap);
            cap.RaycastTarget = false;
            var key = cap.GameObject.AddComponent<Text>();
            key.FontSize = 28;
            key.Bold = true;
            key.Color = Palette.TextDark;
            key.Alignment = TextAlignment.MiddleCenter;
            list.keys[i] = key;
            list.does[i] = Label(world, "does_" + i, card.Transform, Center, new Vector2(175, y), new Vector2(420, rowHeight), "", 30, Palette.TextDark, TextAlignment.MiddleLeft, outline: false);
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

    public static ShopPopup BuildShop(World world, Transform canvas)
    {
        var popup = PopupBuilder.Make<ShopPopup>(world, canvas, "ShopPopup", "SHOP", new Vector2(900, 1260));
        var main = popup.main;
        // What the coins buy, at the board's prices, and the coins a video pays: each card is its own button.
        var animal = Offer(world, main, "item_animal", 300, Palette.UnitPortrait(animal_type.animal, 0), "ANIMAL", Palette.GreenButton, popup.BuyAnimal);
        popup.animal_offer = animal.card;
        popup.txt_animal_price = animal.amount;
        var human = Offer(world, main, "item_human", 40, Palette.UnitPortrait(animal_type.human, 0), "HUMAN", Palette.BlueButton, popup.BuyHuman);
        popup.human_offer = human.card;
        popup.txt_human_price = human.amount;
        var coins = Offer(world, main, "item_video_coins", -220, Palette.Coin, "FREE COINS", Palette.PurpleButton, popup.WatchForCoins);
        VideoIcon(world, coins.card.Transform, new Vector2(-130, -30), 60);
        popup.txt_video_coins = coins.amount;
        coins.price.GameObject.SetActive(false);
        // What the coins are for: the strongest of both families, waiting at the end of the line.
        var heroes = new[] { (animal_type.human, 9), (animal_type.animal, 14), (animal_type.human, 14), (animal_type.animal, 9) };
        for (int i = 0; i < heroes.Length; i++)
            Icon(world, "hero_" + i, main, new Vector2(-255 + 170 * i, -420 + (i is 1 or 2 ? 10 : 0)), i is 1 or 2 ? 170 : 130, Palette.UnitPortrait(heroes[i].Item1, heroes[i].Item2));
        Label(world, "txt_note", main, Bottom, new Vector2(0, 70), new Vector2(800, 60), "Merge them all the way up!", 38, Palette.TextDark, outline: false);
        return popup;
    }

    /// <summary>One offer: a button card with its picture, its name and the amount it costs or pays.</summary>
    static (GameObject card, Text amount, Image price) Offer(World world, Transform main, string name, float y, Sprite picture, string title, Sprite look, Action buy)
    {
        var card = Button(world, name, main, Center, new Vector2(0, y), new Vector2(780, 220), look, buy);
        Icon(world, "picture", card.Transform, new Vector2(-270, 0), 170, picture);
        Label(world, "txt_name", card.Transform, Center, new Vector2(60, 45), new Vector2(440, 80), title, 56, Palette.TextLight);
        var coin = Icon(world, "coin", card.Transform, new Vector2(-40, -45), 64, Palette.Coin);
        var amount = ShadedLabel(world, "txt_amount", card.Transform, Center, new Vector2(110, -45), new Vector2(300, 90), "0", 64, Palette.TextGold);
        return (card.GameObject, amount, coin);
    }
}
