/*
 * Measures how well the visible elements of the result panel cover it from top to bottom, after a
 * loss and after a win whose bonus has been collected. LargestHole does the measuring from screen
 * rectangles, so the popup must have finished growing before it is called. The win test also
 * follows the panel's height, which shrinks when the bonus goes and must be whole again at the
 * next result.
 */
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>The result panel looks finished at every level: what it shows fills it (no band of it higher than a fifth of its width left bare), with no hole where a hidden part was.</summary>
public class ResultPanelFitTests
{
    /// <summary>The tallest band of the panel that no visible element of it covers, as a share of the panel's width.</summary>
    static float LargestHole(WinPopup popup)
    {
        var panel = popup.main.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // The panel's own background would cover everything, so it is left out, as are fully
        // transparent graphics. The rest are clipped to the panel and sorted by their top edge,
        // which the sweep below depends on.
        var spans = popup.main.GameObject.GetComponentsInChildren<Graphic>()
            .Where(g => g.GameObject != popup.main.GameObject && g.Color.A > 0f)
            .Select(g => g.GameObject.GetComponent<RectTransform>()!.GetScreenRect())
            .Select(r => (top: Math.Max(r.YMin, panel.YMin), bottom: Math.Min(r.YMax, panel.YMax)))
            .Where(s => s.bottom > s.top)
            .OrderBy(s => s.top);
        // Here reached is the lowest edge covered so far. For a panel from 0 to 100 with spans
        // 10–40, 20–30 and 60–100 the gaps are 10, none and 20. The second Max keeps reached at 40
        // when a span lies inside an earlier one.
        float reached = panel.YMin, hole = 0f;
        foreach (var (top, bottom) in spans)
        {
            hole = Math.Max(hole, top - reached);
            reached = Math.Max(reached, bottom);
        }
        // The strip under the last element counts too; with no visible element at all this is the
        // panel's whole height.
        hole = Math.Max(hole, panel.YMax - reached);
        return hole / panel.Width;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(4, false)]
    public void A_loss_fills_its_panel_at_every_level(int levelReached, bool retryOnly)
    {
        using var game = new TestGame();
        game.Seed(Profile.TeamOf((0, 0, 1), (1, 0, 4)), coins: 100, level: levelReached);
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir)) store.SetInt("human_spawn_count", 1);   // lessons done
        game.Start(frames: 5);
        game.Run(1f);
        var popup = game.Hub.WinPopup!;
        popup.Show(false);
        // Long enough for the panel to reach full size, since its rectangles are meaningless while
        // its scale is 0.
        game.Run(1.2f);
        Assert.True(popup.lose_obj.ActiveSelf);
        Assert.Equal(retryOnly, popup.btn_next_lose_lv3.GameObject.ActiveSelf);
        Assert.Equal(!retryOnly, popup.bonus.ActiveSelf);
        Assert.InRange(LargestHole(popup), 0f, 0.2f);
    }

    [Fact]
    public void A_win_fills_its_panel_once_its_bonus_is_collected_and_the_next_result_opens_whole()
    {
        // A video is always available but pays only when RewardThenHide is called, so the test
        // decides the moment of the reward.
        using var game = new TestGame { AdOptions = new() { Fill = Sdks.Ads.AdFill.Always, AutoReward = false } };
        game.Seed(Profile.TeamOf((0, 0, 1), (1, 0, 4)), coins: 100, level: 4);
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir))
        {
            store.SetInt("human_spawn_count", 1);   // lessons done
            // A win at level 5 would otherwise bring up the rating prompt.
            store.SetInt("rate_use", 1);
        }
        game.Start(frames: 5);
        game.Run(1f);
        var popup = game.Hub.WinPopup!;
        var panel = popup.main.GameObject.GetComponent<RectTransform>()!;
        popup.Show(true);
        game.Run(3.5f);
        // The height with the roulette still in place, used below for both the shrunken and the
        // restored panel.
        float whole = panel.SizeDelta.Y;
        game.Tap("UI/WinPopup/main/bonus/btn_bonus_coin");
        Assert.True(game.Ads.RewardThenHide());
        game.Run(0.5f);
        Assert.True(popup.i_next.ActiveSelf);
        Assert.True(panel.SizeDelta.Y < whole);
        Assert.InRange(LargestHole(popup), 0f, 0.2f);

        popup.Hide();
        game.Run(0.3f);
        popup.Show(true);
        game.Run(0.2f);
        // The shortened layout must not carry over: the same popup object opens again at its exact
        // former height, with the bonus back.
        Assert.Equal(whole, panel.SizeDelta.Y);
        Assert.True(popup.bonus.ActiveSelf);
    }
}
