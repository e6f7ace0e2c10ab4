using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Animation;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using static BeastsAndBows.Game.Content.SceneUi;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// The result popup over a curtain backdrop: a win look and a loss look, the battle's coins, the bonus
/// roulette with its sweeping needle, and the buttons on; plus the retry popup the loss screen leads to.
/// </summary>
public static class ResultPopupBuilder
{
    /// <summary>The roulette's multipliers, left to right.</summary>
    public static readonly int[] Multipliers = { 2, 3, 5, 3, 2 };
    /// <summary>Where the boxes sit on the arc, in degrees from straight up (right is positive).</summary>
    static readonly float[] BoxAngles = { -60f, -30f, 0f, 30f, 60f };
    const float ArcRadius = 300f;
    // With the tip's inner end 260 from the pivot, these put each box's contact edge just short of
    // half-way to its neighbour (15 degrees), on both sides.
    const float ContactWidth = 120f;
    const float TipWidth = 8f;
    /// <summary>The needle swings this far either side of straight up, over the outer boxes' middles.</summary>
    public const float SweepAngle = 70f;
    const float SweepSeconds = 2.4f;

    public const int StartNextY = -520;
    const float PanelHeight = 1180f;
    /// <summary>A loss without the roulette: title, coins, hint and the retry button, nothing in between.</summary>
    const float ShortPanelHeight = 620f;
    const float ShortRetryY = -150f;
    /// <summary>A win whose bonus is collected: title, coins, the line saying so and Continue.</summary>
    const float CollectedPanelHeight = 760f;
    const int CollectedY = -10;
    public const int CollectedNextY = -190;

    static readonly Sprite FadeWin = new("fade_win", SpriteShape.Rectangle, Color.FromHex(0x2B1A05, 0.8f));
    static readonly Sprite FadeLose = new("fade_lose", SpriteShape.Rectangle, Color.FromHex(0x0A1224, 0.85f));
    static readonly Sprite Blocker = new("result_blocker", SpriteShape.Rectangle, Color.FromHex(0x000000, 0f));
    static readonly Sprite CoinRow = Palette.Rounded("result_coin_row", Color.FromHex(0x000000, 0.25f), Palette.Brown, 50f);
    static readonly Sprite LoseRibbon = Palette.Rounded("ribbon_lose", Color.FromHex(0x6C7A89), Color.FromHex(0x3A4450));
    static readonly Sprite Badge = Palette.Rounded("badge_bonus", Palette.Red, Color.FromHex(0x8E1F16), 30f);
    static readonly Sprite Needle = new("needle", SpriteShape.Triangle, Palette.Red) { OutlineColor = Color.FromHex(0x6E120B), OutlineWidth = 4f };
    static readonly Sprite NeedleHub = new("needle_hub", SpriteShape.Circle, Palette.Brown) { OutlineColor = Palette.TextOutline, OutlineWidth = 5f };
    // Its own fill: a tint on the plain check mark would turn its tick the colour of the disc.
    static readonly Sprite CheckBadge = new("check_badge", SpriteShape.Circle, Palette.Green)
    { Glyph = SpriteGlyphs.Check, GlyphColor = Palette.TextLight, OutlineColor = Palette.GreenDark, OutlineWidth = 5f };
    const float CollectedTextWidth = 440f;
    const float CollectedIconX = 290f;
    static readonly Sprite Heart = new("heart_lost", SpriteShape.Heart, Palette.Grey) { OutlineColor = Color.FromHex(0x4A4F55), OutlineWidth = 5f };
    static readonly Sprite[] BoxSprites =
    {
        Palette.Rounded("box_x2", Palette.Blue, Palette.BlueDark, 24f),
        Palette.Rounded("box_x3", Palette.Green, Palette.GreenDark, 24f),
        Palette.Rounded("box_x5", Palette.Orange, Palette.OrangeDark, 24f),
    };

    public static WinPopup Build(World world, Transform canvas)
    {
        var lose = BuildLose(world, canvas);

        var root = Fill(world, "WinPopup", canvas);
        var blocker = root.AddComponent<Image>();   // takes every press while the curtain is still coming down
        blocker.Sprite = Blocker;
        blocker.Color = new Color(1f, 1f, 1f, 0f);

        var fade = Fill(world, "endlevel_fade", root.Transform);
        fade.GetComponent<RectTransform>()!.Pivot = Top;
        var fadeImage = fade.AddComponent<Image>();
        fadeImage.Sprite = FadeWin;
        var curtain = fade.AddComponent<Animator>();
        curtain.AddClip(new AnimationClip("endlevel_in", 0.35f).Scale("", (0f, new Vector3(1f, 0f, 1f)), (0.35f, Vector3.One)));

        var main = Panel(world, "main", root.Transform, Center, new Vector2(0, 40), new Vector2(920, PanelHeight), Palette.PanelSprite);
        var popup = root.AddComponent<WinPopup>();
        popup.main = main.Transform;
        popup.endlevel_fade = curtain;
        popup.fade_win = FadeWin;
        popup.fade_lose = FadeLose;
        popup.start_next_y = StartNextY;
        popup.end_next_y = CollectedNextY;

        var coinLabels = new List<Text>();
        var reveal = root.AddComponent<ResultReveal>();
        popup.reveal = reveal;
        popup.win_obj = BuildWinLook(world, main.Transform, popup.win_titles, coinLabels, reveal);
        popup.lose_obj = BuildLoseLook(world, main.Transform, coinLabels, reveal);
        popup.txt_coin_levels = coinLabels.ToArray();

        var badge = Panel(world, "bonus_x10_coin", main.Transform, Center, new Vector2(300, 420), new Vector2(230, 80), Badge);
        badge.RaycastTarget = false;
        badge.Transform.LocalEulerAngles = new Vector3(0, 0, -12f);
        Label(world, "label", badge.Transform, Center, Vector2.Zero, new Vector2(220, 70), "BONUS!", 44, Palette.TextLight);
        badge.GameObject.SetActive(false);
        popup.bonus_x10_coin = badge.GameObject;

        BuildBonus(world, main.Transform, popup);

        // Shown only in the panel closed up around it, under the coins.
        var collected = Node(world, "i_next", main.Transform, Center, new Vector2(0, CollectedY), new Vector2(700, 160));
        // The text's box is as wide as the words, so the icons on either side stay clear of them.
        Icon(world, "check", collected.Transform, new Vector2(-CollectedIconX, 0), 100, CheckBadge);
        Label(world, "label", collected.Transform, Center, Vector2.Zero, new Vector2(CollectedTextWidth, 120), "Bonus collected!", 54, Palette.TextDark, outline: false);
        Icon(world, "coin", collected.Transform, new Vector2(CollectedIconX, 0), 96, Palette.Coin);
        collected.SetActive(false);
        popup.i_next = collected;

        var next = Button(world, "btn_next", main.Transform, Center, new Vector2(0, StartNextY), new Vector2(440, 120), Palette.BlueButton, popup.Next);
        popup.txt_continue = Label(world, "txt_continue", next.Transform, Center, Vector2.Zero, new Vector2(420, 110), "No, thanks", 56, Palette.TextLight);
        popup.btn_next = next.GetComponent<RectTransform>()!;

        var retry = Button(world, "btn_next_lose_lv3", main.Transform, Center, new Vector2(0, ShortRetryY), new Vector2(480, 140), Palette.GreenButton, lose.Retry);
        Label(world, "label", retry.Transform, Center, Vector2.Zero, new Vector2(460, 130), "TRY AGAIN", 66, Palette.TextLight);
        retry.GameObject.SetActive(false);
        popup.btn_next_lose_lv3 = retry.GetComponent<RectTransform>()!;
        FitPanel(root, main.GetComponent<RectTransform>()!, popup);

        root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The centred rows keep their distance from the top edge as the panel shrinks: on a loss without
    /// the roulette the retry button closes up under them; once a win's bonus is collected, the line
    /// saying so and Continue stand where they were built for.
    /// </summary>
    static void FitPanel(GameObject root, RectTransform main, WinPopup popup)
    {
        var fit = root.AddComponent<ResultPanelFit>();
        fit.main = main;
        fit.fullHeight = PanelHeight;
        fit.layouts.Add(Shrunk(ShortPanelHeight, popup.btn_next_lose_lv3.GameObject,
            new[] { popup.lose_obj.Transform.Find("coin_row")!, popup.lose_obj.Transform.Find("txt_hint")! }, (popup.btn_next_lose_lv3, ShortRetryY)));
        // A loss's bonus is collected too: its coins and hint close up under its title as a win's do.
        fit.layouts.Add(Shrunk(CollectedPanelHeight, popup.i_next,
            new[] { popup.win_obj.Transform.Find("coin_row")!, popup.bonus_x10_coin.Transform,
                popup.lose_obj.Transform.Find("coin_row")!, popup.lose_obj.Transform.Find("txt_hint")! }));
    }

    static ResultPanelFit.Layout Shrunk(float height, GameObject sign, Transform[] rows, params (RectTransform item, float y)[] placed)
    {
        float shift = (PanelHeight - height) / 2f;
        var moved = rows.Select(t => t.GameObject.GetComponent<RectTransform>()!).ToArray();
        return new ResultPanelFit.Layout
        {
            sign = sign,
            height = height,
            items = moved.Concat(placed.Select(p => p.item)).ToArray(),
            y = moved.Select(r => r.AnchoredPosition.Y - shift).Concat(placed.Select(p => p.y)).ToArray(),
        };
    }

    static GameObject BuildWinLook(World world, Transform main, List<GameObject> titles, List<Text> coinLabels, ResultReveal reveal)
    {
        var look = Fill(world, "win_obj", main);
        var stars = new List<Transform>();
        // Left, right, then the big one in the middle lands last.
        foreach (var (x, y, size) in new[] { (-200f, 70f, 120f), (200f, 70f, 120f), (0f, 105f, 170f) })
        {
            var star = Panel(world, "star", look.Transform, Top, new Vector2(x, y), new Vector2(size, size), Palette.Star);
            star.RaycastTarget = false;
            titles.Add(star.GameObject);
            stars.Add(star.Transform);
        }
        var ribbon = Panel(world, "title_ribbon", look.Transform, Top, new Vector2(0, -30), new Vector2(760, 150), Palette.OrangeButton);
        ribbon.RaycastTarget = false;
        ShadedLabel(world, "txt_title", ribbon.Transform, Center, Vector2.Zero, new Vector2(740, 140), "VICTORY!", 88, Palette.TextLight);
        titles.Add(ribbon.GameObject);
        reveal.win_ribbons = new[] { ribbon.Transform };
        reveal.stars = stars.ToArray();
        coinLabels.Add(CoinLine(world, look.Transform, reveal));
        return look;
    }

    static GameObject BuildLoseLook(World world, Transform main, List<Text> coinLabels, ResultReveal reveal)
    {
        var look = Fill(world, "lose_obj", main);
        var heart = Panel(world, "heart", look.Transform, Top, new Vector2(0, 95), new Vector2(150, 150), Heart);
        heart.RaycastTarget = false;
        var ribbon = Panel(world, "title_ribbon", look.Transform, Top, new Vector2(0, -30), new Vector2(760, 150), LoseRibbon);
        ribbon.RaycastTarget = false;
        ShadedLabel(world, "txt_title", ribbon.Transform, Center, Vector2.Zero, new Vector2(740, 140), "DEFEAT", 88, Palette.TextLight);
        reveal.lose_ribbons = new[] { ribbon.Transform };
        reveal.hearts = new[] { heart.Transform };
        coinLabels.Add(CoinLine(world, look.Transform, reveal));
        Label(world, "txt_hint", look.Transform, Center, new Vector2(0, 285), new Vector2(820, 50), "Merge allies to grow stronger!", 36, Palette.TextDark, outline: false);
        look.SetActive(false);
        return look;
    }

    /// <summary>The battle's coins: a coin and "+amount", and the label that counts up to it while the popup opens.</summary>
    static Text CoinLine(World world, Transform look, ResultReveal reveal)
    {
        var row = Panel(world, "coin_row", look, Center, new Vector2(0, 390), new Vector2(560, 140), CoinRow);
        row.RaycastTarget = false;
        Icon(world, "coin", row.Transform, new Vector2(-190, 0), 110, Palette.Coin);
        var amount = Label(world, "txt_coin", row.Transform, Center, new Vector2(50, 0), new Vector2(380, 130), "+0", 84, Palette.TextGold);
        var count = Label(world, "txt_coin_count", row.Transform, Center, new Vector2(50, 0), new Vector2(380, 130), "+0", 84, Palette.TextGold);
        count.GameObject.SetActive(false);
        reveal.txt_coins = reveal.txt_coins.Append(amount).ToArray();
        reveal.txt_counts = reveal.txt_counts.Append(count).ToArray();
        return amount;
    }

    static void BuildBonus(World world, Transform main, WinPopup popup)
    {
        var group = Node(world, "bonus", main, Center, new Vector2(0, -60), new Vector2(900, 700));
        popup.bonus = group;
        Label(world, "txt_offer", group.Transform, Center, new Vector2(0, 285), new Vector2(860, 50), "Watch a video to multiply your coins!", 38, Palette.TextDark, outline: false);

        var wheel = Node(world, "roulette", group.Transform, Center, Vector2.Zero, new Vector2(820, 500));
        var pivotAt = new Vector2(0, -105);
        for (int k = 0; k < Multipliers.Length; k++)
        {
            float a = BoxAngles[k] * MathF.PI / 180f;
            var at = pivotAt + new Vector2(MathF.Sin(a), MathF.Cos(a)) * ArcRadius;
            int rw = Multipliers[k];
            var sprite = rw >= 5 ? BoxSprites[2] : rw >= 3 ? BoxSprites[1] : BoxSprites[0];
            var box = Panel(world, "box_" + k, wheel.Transform, Center, at, new Vector2(150, 110), sprite);
            box.RaycastTarget = false;
            box.Transform.LocalEulerAngles = new Vector3(0, 0, -BoxAngles[k]);
            box.GameObject.Tag = "reward";
            // Narrower than drawn: the tip touches one box at a time, so the box it enters is the box it points at.
            box.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(ContactWidth, 110);
            box.GameObject.AddComponent<BoxRW>().RW = rw;
            Label(world, "label", box.Transform, Center, Vector2.Zero, new Vector2(140, 100), "x" + rw, 56, Palette.TextLight);
        }

        // The needle hangs on a pivot whose turn the scene animates; the tip alone touches the boxes.
        var pivot = Node(world, "arrow_pivot", wheel.Transform, Center, pivotAt, new Vector2(10, 10));
        var needle = Panel(world, "arrow", pivot.Transform, Center, new Vector2(0, 150), new Vector2(44, 300), Needle);
        needle.RaycastTarget = false;
        var tip = needle.GameObject.AddComponent<BoxCollider2D>();
        tip.IsTrigger = true;
        tip.Size = new Vector2(TipWidth, 40);
        tip.Offset = new Vector2(0, 130);
        var arrow = needle.GameObject.AddComponent<ArrowBonus>();
        Icon(world, "hub", wheel.Transform, pivotAt, 70, NeedleHub);
        var sweep = pivot.AddComponent<Animator>();
        sweep.AddClip(new AnimationClip("sweep", SweepSeconds, loop: true).Rotate("",
            (0f, new Vector3(0, 0, SweepAngle)), (SweepSeconds / 2f, new Vector3(0, 0, -SweepAngle)), (SweepSeconds, new Vector3(0, 0, SweepAngle))));
        sweep.Play("sweep");

        var amount = Label(world, "txt_bonus", group.Transform, Center, new Vector2(40, -195), new Vector2(380, 100), "0", 88, Palette.TextGold);
        Icon(world, "coin", group.Transform, new Vector2(-180, -195), 96, Palette.Coin);

        var get = Button(world, "btn_bonus_coin", group.Transform, Center, new Vector2(0, -320), new Vector2(540, 130), Palette.GreenButton, popup.GetBonus);
        VideoIcon(world, get.Transform, new Vector2(-190, 0), 84);
        var onButton = Label(world, "txt_bonus", get.Transform, Center, new Vector2(20, 0), new Vector2(260, 110), "0", 64, Palette.TextLight);
        Icon(world, "coin", get.Transform, new Vector2(190, 0), 80, Palette.Coin);
        popup.btn_bonus_coin = get.GetComponent<RectTransform>()!;

        var roulette = group.AddComponent<BonusRW>();
        roulette.arrow = arrow;
        roulette.txtBonus = new[] { amount, onButton };
        popup.bonusrw = roulette;
    }

    static LosePopup BuildLose(World world, Transform canvas)
    {
        var popup = PopupBuilder.Make<LosePopup>(world, canvas, "LosePopup", "TRY AGAIN?", new Vector2(820, 700));
        Icon(world, "heart", popup.main, new Vector2(0, 90), 180, Heart);
        Label(world, "txt_note", popup.main, Center, new Vector2(0, -70), new Vector2(720, 80), "Play the level once more?", 46, Palette.TextDark, outline: false);
        var retry = Button(world, "btn_retry", popup.main, Bottom, new Vector2(0, 110), new Vector2(420, 140), Palette.GreenButton, popup.Retry);
        Label(world, "label", retry.Transform, Center, Vector2.Zero, new Vector2(400, 130), "RETRY", 66, Palette.TextLight);
        return popup;
    }
}
