using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using static BeastsAndBows.Game.Content.SceneUi;

namespace BeastsAndBows.Game.Content;

/// <summary>The main screen: header, enemy-progress strip, coin counter, the pre-battle controls and the hub's buttons.</summary>
public static class HudBuilder
{
    /// <summary>
    /// `lc.level_new_enemy` must hold its entries before this call, since the strip makes its icons
    /// from that list's count. `lc` and `hub` must exist too: their fields are filled and their
    /// methods bound as click handlers here.
    /// </summary>
    public static void Build(World world, Transform canvas, LevelControl lc, UIController hub)
    {
        BuildHeader(world, canvas, lc);
        BuildStrip(world, canvas, lc);
        BuildMapProgress(world, canvas, lc);
        hub.PanelMoney = BuildCoinCounter(world, canvas);

        // One parent for the buy buttons and the corner buttons, so `lc.start_ui` can hide them
        // all with one switch. The battle's button hangs on the canvas instead and can show while
        // this group is hidden.
        var startUi = Fill(world, "start_ui", canvas);
        lc.start_ui = startUi;
        var controls = Fill(world, "controls", startUi.Transform);
        var extras = Fill(world, "extras", startUi.Transform);
        BuildControls(world, controls.Transform, lc);
        BuildExtras(world, extras.Transform, lc, hub);
        BuildBattleControls(world, canvas, lc);
        // Made last, so the ribbon and the splash are drawn over the rest of this screen.
        lc.level_banner = BuildBanner(world, canvas);
    }

    static readonly Sprite BannerRibbon = Palette.Rounded("level_ribbon", Color.FromHex(0xFF8A1F), Color.FromHex(0x8A3A00), 40f);
    static readonly Sprite BannerTag = Palette.Rounded("level_ribbon_tag", Color.FromHex(0x3B210C, 0.9f), Color.FromHex(0x1E1006), 30f);

    /// <summary>The level's ribbon and the battle's splash, over the board and under the popups; nothing in them takes a press.</summary>
    static LevelBanner BuildBanner(World world, Transform canvas)
    {
        var root = Fill(world, "level_banner", canvas);
        var banner = root.AddComponent<LevelBanner>();
        var ribbon = Panel(world, "banner", root.Transform, Center, new Vector2(0, 400), new Vector2(760, 200), BannerRibbon);
        ribbon.RaycastTarget = false;
        banner.banner = ribbon.GameObject;
        banner.txt_level = ShadedLabel(world, "txt_level", ribbon.Transform, Center, new Vector2(0, 22), new Vector2(740, 130), "LEVEL 1", 104, Palette.TextLight);
        // Wide enough for a boss level's "BOSS · 15 ENEMIES".
        var tag = Panel(world, "tag", ribbon.Transform, Bottom, new Vector2(0, -28), new Vector2(500, 74), BannerTag);
        tag.RaycastTarget = false;
        Icon(world, "skull", tag.Transform, new Vector2(-200, 0), 50, Palette.UnitBadge(animal_type.animal, 0, enemy: true));
        banner.txt_enemies = Label(world, "txt_enemies", tag.Transform, Center, new Vector2(28, 0), new Vector2(420, 70), "1 ENEMY", 40, Palette.TextGold);
        ribbon.GameObject.SetActive(false);

        var fight = Node(world, "fight", root.Transform, Center, new Vector2(0, 250), new Vector2(900, 300));
        banner.fight = fight;
        banner.fight_group = fight.AddComponent<CanvasGroup>();
        ShadedLabel(world, "txt_fight", fight.Transform, Center, Vector2.Zero, new Vector2(900, 300), "FIGHT!", 210, Palette.TextGold);
        fight.SetActive(false);
        return banner;
    }

    /// <summary>Over everything while the player has paused: a dim field that takes every click, and a plate saying so.</summary>
    public static void BuildPausePlate(World world, Transform canvas, PauseControl pause)
    {
        var root = Fill(world, "paused", canvas);
        // The image is what catches the press: it fills the canvas, so the buttons below it get
        // none while the plate is up, and a press anywhere on it resumes.
        var dim = root.AddComponent<Image>();
        dim.Sprite = Palette.Backdrop;
        var resume = root.AddComponent<Button>();
        resume.TargetGraphic = dim;
        resume.OnClick.AddListener(() => pause.SetPaused(false));
        var plate = Panel(world, "plate", root.Transform, Center, new Vector2(0, 100), new Vector2(640, 260), Palette.PanelSprite);
        // The plate lets presses through to the dim field behind it.
        plate.RaycastTarget = false;
        ShadedLabel(world, "txt_paused", plate.Transform, Center, new Vector2(0, 40), new Vector2(600, 110), "Paused", 84, Palette.TextLight);
        Label(world, "txt_resume", plate.Transform, Center, new Vector2(0, -60), new Vector2(600, 60), "Press P or click to go on", 36, Palette.TextDark, outline: false);
        pause.paused_plate = root;
        // `PauseControl` sits on the UI root and not on this node, so hiding the plate does not
        // stop the component that has to show it again.
        root.SetActive(false);
    }

    static void BuildHeader(World world, Transform canvas, LevelControl lc)
    {
        var plate = Panel(world, "header", canvas, Top, new Vector2(0, -200), new Vector2(560, 110), Palette.HeaderSprite);
        plate.RaycastTarget = false;
        lc.txt_level = ShadedLabel(world, "txt_level", plate.Transform, Center, new Vector2(0, 4), new Vector2(540, 100), "LEVEL 1/100", 62, Palette.TextLight);
    }

    /// <summary>Where the strip and the map bar stand across, from the middle: clear of the coin counter on the left.</summary>
    const float StripX = 120f;

    static void BuildStrip(World world, Transform canvas, LevelControl lc)
    {
        // The strip's numbers are small on purpose; the whole strip is scaled up as one. It sits in the
        // top band between the coin counter and the gear, above the board, so no enemy stands under it.
        var strip = Node(world, "enemy_strip", canvas, Top, new Vector2(StripX, -60), new Vector2(260, 60));
        strip.Transform.LocalScale = new Vector3(1.45f, 1.45f, 1f);
        var pre = Node(world, "rect_pre_enemy", strip.Transform, Center, new Vector2(-50.5f, 0), new Vector2(40, 40));
        var next = Node(world, "rect_next_enemy", strip.Transform, Center, new Vector2(50.5f, 0), new Vector2(40, 40));
        lc.rect_pre_enemy = pre.GetComponent<RectTransform>()!;
        lc.rect_next_enemy = next.GetComponent<RectTransform>()!;
        for (int k = 0; k < lc.level_new_enemy.Count; k++)
        {
            var kind = EnemyKinds.IntroducedAt(k);
            var a = Icon(world, "pre_enemy_" + k, pre.Transform, Vector2.Zero, 40, Palette.UnitBadge(kind.family, (int)kind.evolution, enemy: true));
            a.GameObject.SetActive(false);
            lc.pre_enemies.Add(a.GameObject);
            var b = Icon(world, "next_enemy_" + k, next.Transform, Vector2.Zero, 40, Palette.UnitBadge(kind.family, (int)kind.evolution, enemy: true));
            b.GameObject.SetActive(false);
            lc.next_enemies.Add(b.GameObject);
        }
        var dots = Node(world, "level_checks", strip.Transform, Center, Vector2.Zero, new Vector2(150, 30));
        dots.AddComponent<CenteredRow>().spacing = 36f;
        for (int i = 0; i < 4; i++)
        {
            var dot = Icon(world, "dot_" + i, dots.Transform, Vector2.Zero, 24, Palette.Dot);
            var check = Icon(world, "check", dot.Transform, Vector2.Zero, 18, Palette.CheckMark);
            check.Color = Color.FromHex(0x5CC94A);
            lc.level_checks.Add(dot.Transform);
        }
    }

    static void BuildMapProgress(World world, Transform canvas, LevelControl lc)
    {
        // Under the strip, still in the top band, shrunk as one like the strip.
        var progress = Node(world, "new_map_progress", canvas, Top, new Vector2(StripX, -124), new Vector2(420, 56));
        progress.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        lc.new_map_progress = progress;
        // The first child stays up past the last new map while the others hide: an empty anchor, so no bare frame is left.
        Node(world, "anchor", progress.Transform, Center, Vector2.Zero, Vector2.Zero);
        var frame = Panel(world, "frame", progress.Transform, Center, Vector2.Zero, new Vector2(420, 56), Palette.Rounded("map_frame", Color.FromHex(0x000000, 0.35f), Color.FromHex(0x3B210C), 28f));
        frame.RaycastTarget = false;
        var fill = Panel(world, "fill", progress.Transform, Center, Vector2.Zero, new Vector2(400, 40), Palette.Rounded("map_fill", Palette.TextGold, Palette.OrangeDark, 20f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        progress.AddComponent<MapProgressView>().fill = fill;
        var label = Label(world, "txt_map", progress.Transform, Center, Vector2.Zero, new Vector2(400, 50), "NEW MAP", 34, Palette.TextLight);
        progress.GetComponent<MapProgressView>()!.label = label;
    }

    static PanelMoney BuildCoinCounter(World world, Transform canvas)
    {
        var panel = Panel(world, "PanelMoney", canvas, TopLeft, new Vector2(215, -75), new Vector2(360, 96), Palette.Rounded("coin_panel", Color.FromHex(0x000000, 0.45f), Color.FromHex(0x3B210C), 48f));
        panel.RaycastTarget = false;
        var icon = Icon(world, "Coin", panel.Transform, new Vector2(-130, 0), 90, Palette.Coin);
        var exact = Label(world, "txtCoin", panel.Transform, Center, new Vector2(30, 0), new Vector2(260, 90), "0", 54, Palette.TextGold);
        exact.Enabled = false;   // the exact value is the counter's state; the short form is what shows
        var shown = Label(world, "txtCoinFake", panel.Transform, Center, new Vector2(30, 0), new Vector2(260, 90), "0", 54, Palette.TextGold);
        var money = panel.GameObject.AddComponent<PanelMoney>();
        money.txtCoin = exact;
        money.txtCoinFake = shown;
        money.Coin = icon.GameObject;
        money.maxClone = 10;
        money.distance = 1.2f;
        money.minDuration = 0.45f;
        money.maxDuration = 0.85f;
        money.easeType = Engine.Tweens.Ease.InCubic;
        // Over the whole canvas, drawn after the counter's plate: the coins fly across the board into it.
        var flight = Fill(world, "coin_flight", canvas).AddComponent<CoinFlight>();
        flight.panel = money;
        flight.sprite = Palette.Coin;
        money.flight = flight;
        return money;
    }

    /// <summary>The toast, above everything else.</summary>
    public static NotiPopup BuildToast(World world, Transform canvas)
    {
        var root = Node(world, "NotiPopup", canvas, Center, new Vector2(0, 200), new Vector2(1000, 140));
        var main = Panel(world, "main", root.Transform, Center, Vector2.Zero, new Vector2(940, 120), Palette.Rounded("toast", Color.FromHex(0x1E1A16, 0.88f), Color.FromHex(0x000000, 0.9f), 60f));
        main.RaycastTarget = false;
        var text = Label(world, "txtNoti", main.Transform, Center, Vector2.Zero, new Vector2(900, 110), "", 48, Palette.TextLight);
        var toast = root.AddComponent<NotiPopup>();
        toast.main = main.GetComponent<RectTransform>()!;
        toast.txtNoti = text;
        // The component is on the very node that is switched off here, so showing a toast has to
        // begin by activating the root.
        root.SetActive(false);
        return toast;
    }

    static void BuildControls(World world, Transform parent, LevelControl lc)
    {
        var start = Button(world, "btn_start", parent, Bottom, new Vector2(0, 270), new Vector2(320, 170), Palette.OrangeButton, lc.StartBattle);
        Label(world, "label", start.Transform, Center, Vector2.Zero, new Vector2(300, 150), "FIGHT!", 70, Palette.TextLight);
        lc.btn_start = start.GameObject;
        start.GameObject.SetActive(false);   // the board shows it once the lessons allow

        (lc.buy_animal, lc.txt_animal) = BuyButton(world, parent, "buy_animal", new Vector2(-370, 270), Palette.GreenButton, Palette.UnitPortrait(animal_type.animal, 0), "ANIMAL", lc.BuyAnimal);
        (lc.notbuy_animal, lc.txt_notbuy_animal) = BuyButton(world, parent, "notbuy_animal", new Vector2(-370, 270), Palette.PurpleButton, Palette.UnitPortrait(animal_type.animal, 0), "ANIMAL", lc.BuyAnimalByAds);
        lc.txt_notbuy_animal.Content = "FREE";
        VideoIcon(world, lc.notbuy_animal.Transform, new Vector2(-40, -28), 44);
        lc.notbuy_animal.SetActive(false);
        // The buy buttons wait hidden until the prices or the tutorial show them.
        lc.buy_animal.SetActive(false);
        (lc.buy_human, lc.txt_human) = BuyButton(world, parent, "buy_human", new Vector2(370, 270), Palette.BlueButton, Palette.UnitPortrait(animal_type.human, 0), "HUMAN", lc.BuyBow);
        lc.buy_human.SetActive(false);
        (lc.notbuy_human, lc.txt_notbuy_human) = BuyButton(world, parent, "notbuy_human", new Vector2(370, 270), Palette.PurpleButton, Palette.UnitPortrait(animal_type.human, 0), "HUMAN", lc.BuyBowByAds);
        lc.txt_notbuy_human.Content = "FREE";
        VideoIcon(world, lc.notbuy_human.Transform, new Vector2(-40, -28), 44);
        lc.notbuy_human.SetActive(false);

        // The second offers stand in the margins beside the last row, clear of every cell: a release over a
        // button would send the ally back although the landing disc showed it landing.
        (lc.buy_animal2, lc.txt_animal2, lc.i_animal4, lc.i_animal7) = SecondOffer(world, parent, "buy_animal2", new Vector2(-438, 455), animal_type.animal, lc.BuyAnimal2);
        (lc.buy_human2, lc.txt_human2, lc.i_human4, lc.i_human7) = SecondOffer(world, parent, "buy_human2", new Vector2(438, 455), animal_type.human, lc.BuyBow2);

        // On a plate, so it reads over the units behind it.
        // In the strip between the last row and the buttons: over a cell it would take the drops there.
        var full = Panel(world, "txt_all_positio_filled", parent, Bottom, new Vector2(0, 377), new Vector2(1000, 42), Palette.Rounded("note_plate", Color.FromHex(0x000000, 0.6f), Color.FromHex(0x3B210C), 21f));
        full.RaycastTarget = false;
        Label(world, "label", full.Transform, Center, Vector2.Zero, new Vector2(980, 42), "The board is full: merge allies to make room!", 32, Palette.TextLight);
        full.GameObject.SetActive(false);
        lc.txt_all_positio_filled = full.GameObject;
    }

    /// <summary>The battle's own button: one more first-evolution animal for a video, joining the fight at once.</summary>
    static void BuildBattleControls(World world, Transform canvas, LevelControl lc)
    {
        // This takes the same spot as the human buy buttons, (370, 270). Those belong to
        // `start_ui` and this one does not, so it should be shown while that group is hidden.
        var (button, price) = BuyButton(world, canvas, "buy_ally_in_battle", new Vector2(370, 270), Palette.PurpleButton, Palette.UnitPortrait(animal_type.animal, 0), "+ANIMAL", lc.AddAllyInBattle);
        price.Content = "FREE";
        VideoIcon(world, button.Transform, new Vector2(-40, -28), 44);
        button.SetActive(false);
        lc.buy_ally_in_battle = button;
    }

    /// <summary>
    /// Returns the node, for showing and hiding, and the price label, for writing the cost. The
    /// caller stores both in `lc`.
    /// </summary>
    static (GameObject, Text) BuyButton(World world, Transform parent, string name, Vector2 at, Sprite sprite, Sprite icon, string family, Action onClick)
    {
        var button = Button(world, name, parent, Bottom, at, new Vector2(330, 170), sprite, onClick);
        Icon(world, "icon", button.Transform, new Vector2(-100, 8), 120, icon);
        Label(world, "family", button.Transform, Center, new Vector2(40, 38), new Vector2(230, 56), family, 36, Palette.TextLight);
        var price = Label(world, "txt_price", button.Transform, Center, new Vector2(50, -28), new Vector2(210, 66), "0", 50, Palette.TextGold);
        // The name decides whether there is a coin: `buy_animal` gets one, while `notbuy_animal`
        // and `buy_ally_in_battle` do not, as their callers put a video icon on that spot.
        // Renaming a button can therefore change how it looks.
        if (name.StartsWith("buy_", StringComparison.Ordinal) && name != "buy_ally_in_battle") Icon(world, "coin", button.Transform, new Vector2(-40, -28), 44, Palette.Coin);
        return (button.GameObject, price);
    }

    static (GameObject, Text, GameObject, GameObject) SecondOffer(World world, Transform parent, string name, Vector2 at, animal_type family, Action onClick)
    {
        var button = Button(world, name, parent, Bottom, at, new Vector2(180, 140), Palette.OrangeButton, onClick);
        var i4 = Icon(world, "i_" + family + "4", button.Transform, new Vector2(0, 26), 84, Palette.UnitPortrait(family, 3));
        var i7 = Icon(world, "i_" + family + "7", button.Transform, new Vector2(0, 26), 84, Palette.UnitPortrait(family, 6));
        i7.GameObject.SetActive(false);
        var price = Label(world, "txt_price", button.Transform, Center, new Vector2(0, -40), new Vector2(170, 56), "0", 42, Palette.TextGold);
        button.GameObject.SetActive(false);
        return (button.GameObject, price, i4.GameObject, i7.GameObject);
    }

    static void BuildExtras(World world, Transform parent, LevelControl lc, UIController hub)
    {
        var settings = Button(world, "btn_setting", parent, TopRight, new Vector2(-90, -80), new Vector2(120, 120), Palette.Rounded("round_brown", Palette.Brown, Color.FromHex(0x4A2E14), 60f), hub.ShowSetting);
        Icon(world, "icon", settings.Transform, Vector2.Zero, 80, Palette.Gear);

        var book = Button(world, "btn_dictionary", parent, TopRight, new Vector2(-90, -220), new Vector2(120, 120), Palette.Rounded("round_blue", Palette.Blue, Palette.BlueDark, 60f), hub.ShowDictionary);
        Label(world, "icon", book.Transform, Center, Vector2.Zero, new Vector2(110, 110), "?", 70, Palette.TextLight);
        hub.btn_dictionary = BookAttention(book.GameObject);

        var shop = Button(world, "btn_shop", parent, TopRight, new Vector2(-90, -360), new Vector2(120, 120), Palette.Rounded("round_green", Palette.Green, Palette.GreenDark, 60f), hub.ShowShop);
        Icon(world, "icon", shop.Transform, Vector2.Zero, 80, Palette.Glyph("cart", SpriteShape.Icon, Palette.TextLight, "cart"));

        var addCoin = Button(world, "btn_add_coin", parent, TopLeft, new Vector2(150, -185), new Vector2(236, 84), Palette.PurpleButton, hub.ShowAddCoin);
        VideoIcon(world, addCoin.Transform, new Vector2(-80, 0), 56);
        hub.txt_add_coin = Label(world, "txt_add_coin", addCoin.Transform, Center, new Vector2(28, 0), new Vector2(170, 76), "+0", 42, Palette.TextGold);
        hub.btn_add_coin = addCoin.GameObject;

        hub.txt_xcoin = Label(world, "txt_xcoin", parent, Top, new Vector2(0, -520), new Vector2(700, 70), "Every hit pays coins!", 40, Palette.TextGold);

        // The remove-ally button; `deleting` under it is the removal-mode banner.
        var remove = Button(world, "btn_remove", parent, BottomLeft, new Vector2(90, 640), new Vector2(120, 120), Palette.Trash, hub.ShowDeletePopup);
        // Above the button in the margin, where it covers no cell and no ally's badge.
        var deleting = Label(world, "deleting", remove.Transform, Center, new Vector2(20, 250), new Vector2(200, 130), "Select\nan ally\nto remove", 32, Palette.TextLight);
        deleting.GameObject.SetActive(false);
        hub.deleting = deleting.GameObject;
        remove.GameObject.SetActive(false);

        // The caption of the remove-ally display, offered to seasoned players: under the button, so it
        // shows only with it, and inside the screen.
        var delete = Label(world, "btn_delete", remove.Transform, Center, new Vector2(0, -85), new Vector2(180, 50), "REMOVE", 32, Palette.TextLight);
        lc.btn_delete = delete.GameObject;
    }

    /// <summary>A pulse of the book's icon that draws the eye to the book after a new evolution.</summary>
    static Engine.Animation.Animator BookAttention(GameObject book)
    {
        var animator = book.AddComponent<Engine.Animation.Animator>();
        // The swings shrink from 1.35 through 1.25 to 1.15 and are back at normal size by 0.9
        // seconds; the last 0.3 seconds hold still. The clip starts and ends at scale 1, so the
        // icon does not jump at either end. It is added here but not started.
        animator.AddClip(new Engine.Animation.AnimationClip("btn_dictionary", 1.2f).Scale("icon",
            (0f, Vector3.One), (0.15f, new Vector3(1.35f)), (0.3f, new Vector3(0.9f)), (0.45f, new Vector3(1.25f)),
            (0.6f, new Vector3(0.95f)), (0.75f, new Vector3(1.15f)), (0.9f, Vector3.One), (1.2f, Vector3.One)));
        return animator;
    }
}

/// <summary>Shows how far the current map has come: three levels a map.</summary>
public sealed class MapProgressView : Behaviour
{
    public Image fill = null!;
    public Text label = null!;

    // Made once, so the label is set every frame without a new string.
    static readonly string[] MapNames = Enumerable.Range(1, 11).Select(m => "MAP " + m).ToArray();

    protected override void Update()
    {
        // Until a `LevelControl` exists with a level of 1 or more, the bar and label keep what
        // they show. Level 0 must not pass, as it would draw an empty bar for the first map.
        if (LevelControl.instance is not { cur_level: > 0 } lc) return;
        // Levels count from 1, so one is taken off before dividing. Level 5 gives 4 % 3 = 1, a bar
        // two thirds full, and 4 / 3 = 1, the name "MAP 2". A map's third level fills the bar.
        int inMap = (lc.cur_level - 1) % 3;
        fill.FillAmount = (inMap + 1) / 3f;
        // The index stops at 10, the last of the eleven names, so from level 31 on the label stays
        // "MAP 11" while the bar goes on cycling.
        label.Content = MapNames[Math.Min((lc.cur_level - 1) / 3, 10)];
    }
}
