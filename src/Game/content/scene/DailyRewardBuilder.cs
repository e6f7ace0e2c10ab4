/*
 * Assembles the daily reward popup as a tree of nodes and hands the live parts to the
 * `DailyReward` component that `PopupBuilder.Make` returns. `Build` lays out the cards through
 * `AddDay`, which fills the popup's button and coin-label lists as it goes. The highlight is
 * parented to the first card, so the cards have to exist before it is made. The claim buttons come
 * last and get no click handler here.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using static BeastsAndBows.Game.Content.SceneUi;

namespace BeastsAndBows.Game.Content;

/// <summary>The daily reward: seven day cards (six small, the seventh wide), today's frame and the two claim buttons.</summary>
public static class DailyRewardBuilder
{
    static readonly Vector2 CardSize = new(250, 300);
    /// <summary>
    /// 810 is three small cards of 250 plus the two gaps of 30 between them, so the seventh card
    /// spans the grid above from edge to edge.
    /// </summary>
    static readonly Vector2 WideCardSize = new(810, 220);
    static readonly Sprite Card = Palette.Rounded("day_card", Color.FromHex(0xFFE2A8), Palette.OrangeDark, 30f);
    static readonly Sprite BigCard = Palette.Rounded("day_card_big", Color.FromHex(0xFFD27A), Palette.OrangeDark, 30f);
    /// <summary>A see-through glow a little larger than the card, so today's card shows through it.</summary>
    static readonly Sprite Frame = new("today_frame", SpriteShape.RoundedRectangle, Color.FromHex(0x2EC4B6, 0.45f)) { CornerRadius = 40f };
    static readonly Sprite TodayTag = Palette.Rounded("today_tag", Color.FromHex(0x2EC4B6), Color.FromHex(0x15716A), 20f);

    public static DailyReward Build(World world, Transform canvas)
    {
        var popup = PopupBuilder.Make<DailyReward>(world, canvas, "DailyRewardPopup", "DAILY REWARD", new Vector2(940, 1320));
        var main = popup.main;
        Label(world, "txt_subtitle", main, Top, new Vector2(0, -165), new Vector2(860, 60), "Come back every day for more coins!", 40, Palette.TextDark, outline: false);

        for (int k = 0; k < 6; k++)
        {
            // Two rows of three, with columns 280 apart: k = 4 is column 1 of the lower row, which
            // gives (0, -40).
            var at = new Vector2(-280 + 280 * (k % 3), k < 3 ? 270 : -40);
            AddDay(world, main, popup, k, at, wide: false);
        }
        AddDay(world, main, popup, 6, new Vector2(0, -310), wide: true);

        // Once the anchors below span the card, this size is added to the card's own: 24 means 12
        // past each side, or 274 by 324 around a small card.
        var frame = Node(world, "highlight", popup.btns[0].Transform, Center, Vector2.Zero, new Vector2(24, 24));
        var frameRect = frame.GetComponent<RectTransform>()!;
        frameRect.AnchorMin = Vector2.Zero;   // stretched with the card it frames, small or wide
        frameRect.AnchorMax = Vector2.One;
        var frameImage = frame.AddComponent<Image>();
        frameImage.Sprite = Frame;
        // The frame covers a clickable card, so neither it nor its tag may catch the press meant
        // for the card.
        frameImage.RaycastTarget = false;
        var tag = Panel(world, "tag", frame.Transform, Top, Vector2.Zero, new Vector2(170, 50), TodayTag);
        tag.RaycastTarget = false;
        Label(world, "label", tag.Transform, Center, Vector2.Zero, new Vector2(160, 46), "TODAY", 34, Palette.TextLight);
        // First among the card's children, so the glow is drawn under the day title, the coin and
        // the amount.
        frame.Transform.SetAsFirstSibling();
        popup.highlight = frameRect;

        // `Button` has to put a `ButtonEffectLogic` on the node: the `!` checks nothing, and a
        // missing one would fail on the next line.
        popup.btn_claim = Button(world, "btn_claim", main, Center, new Vector2(-200, -530), new Vector2(360, 130), Palette.GreenButton).GetComponent<ButtonEffectLogic>()!;
        Label(world, "label", popup.btn_claim.Transform, Center, Vector2.Zero, new Vector2(340, 120), "CLAIM", 64, Palette.TextLight);

        // The video claim pays the same as the plain one, so its label promises no more.
        popup.btn_claimx2 = Button(world, "btn_claimx2", main, Center, new Vector2(200, -530), new Vector2(360, 130), Palette.PurpleButton).GetComponent<ButtonEffectLogic>()!;
        VideoIcon(world, popup.btn_claimx2.Transform, new Vector2(-110, 0), 80);
        Label(world, "label", popup.btn_claimx2.Transform, Center, new Vector2(40, 0), new Vector2(240, 120), "CLAIM", 60, Palette.TextLight);
        return popup;
    }

    static void AddDay(World world, Transform main, DailyReward popup, int k, Vector2 at, bool wide)
    {
        // Node names count from 1 while `k` counts from 0, so `day_1` is `btns[0]`.
        var button = Button(world, "day_" + (k + 1), main, Center, at, wide ? WideCardSize : CardSize, wide ? BigCard : Card).GetComponent<ButtonEffectLogic>()!;
        var card = button.Transform;
        string title = "DAY " + (k + 1);
        if (!wide)
        {
            Label(world, "txt_day", card, Center, new Vector2(0, 105), new Vector2(230, 60), title, 44, Palette.TextDark, outline: false);
            Icon(world, "coin", card, new Vector2(0, 10), 110, Palette.Coin);
            popup.txt_coin.Add(ShadedLabel(world, "txt_coin", card, Center, new Vector2(0, -95), new Vector2(230, 70), "0", 56, Palette.TextGold));
        }
        else
        {
            Label(world, "txt_day", card, Center, new Vector2(0, 70), new Vector2(400, 60), title, 48, Palette.TextDark, outline: false);
            foreach (var (x, y) in new[] { (-270f, -20f), (-200f, -35f), (-235f, 10f) })
                Icon(world, "coin", card, new Vector2(x, y), 100, Palette.Coin);
            popup.txt_coin.Add(ShadedLabel(world, "txt_coin", card, Center, new Vector2(80, -30), new Vector2(420, 100), "0", 80, Palette.TextGold));
        }
        // Button and coin label for day k both land at index k because `Build` adds the days in
        // order; a call out of turn would shift both lists.
        popup.btns.Add(button);
    }
}
