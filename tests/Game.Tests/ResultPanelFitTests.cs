/*
 * Opens the result popup on a seeded game, lets its animations run for a fixed time and then
 * measures the screen rectangles of its parts. LargestHole turns those rectangles into one number,
 * the tallest bare band as a share of the panel's width. WithVideos starts a board whose bonus
 * videos wait until the test grants the reward. The order matters: the profile and the store are
 * written first, then the game starts, then the popup is shown.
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
        // The panel's own graphic is left out because it would cover the whole height and hide
        // every gap. Parts are clipped to the panel, so one lying wholly outside ends up with
        // bottom at or above top and is dropped.
        var spans = popup.main.GameObject.GetComponentsInChildren<Graphic>()
            .Where(g => g.GameObject != popup.main.GameObject && g.Color.A > 0f)
            .Select(g => g.GameObject.GetComponent<RectTransform>()!.GetScreenRect())
            .Select(r => (top: Math.Max(r.YMin, panel.YMin), bottom: Math.Min(r.YMax, panel.YMax)))
            .Where(s => s.bottom > s.top)
            .OrderBy(s => s.top);
        // With a panel from 0 to 100 and parts at 10-40, 30-60 and 80-90, the gaps are 10, none,
        // 20 and a last 10 below. The hole is 20, and a width of 200 makes the result 0.1.
        float reached = panel.YMin, hole = 0f;
        foreach (var (top, bottom) in spans)
        {
            hole = Math.Max(hole, top - reached);
            // The maximum keeps the mark from moving back up when a short part lies inside a
            // taller one already passed.
            reached = Math.Max(reached, bottom);
        }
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
        // The store is disposed at the end of this statement, before the game starts on the same
        // directory.
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir)) store.SetInt("human_spawn_count", 1);   // lessons done
        game.Start(frames: 5);
        game.Run(1f);
        var popup = game.Hub.WinPopup!;
        popup.Show(false);
        game.Run(1.2f);
        Assert.True(popup.lose_obj.ActiveSelf);
        Assert.Equal(retryOnly, popup.btn_next_lose_lv3.GameObject.ActiveSelf);
        Assert.Equal(!retryOnly, popup.bonus.ActiveSelf);
        Assert.InRange(LargestHole(popup), 0f, 0.2f);
    }

    /// <summary>A board past the lessons whose bonus videos fill and wait to be watched.</summary>
    static TestGame WithVideos(int level)
    {
        var game = new TestGame { AdOptions = new() { Fill = Sdks.Ads.AdFill.Always, AutoReward = false } };
        game.Seed(Profile.TeamOf((0, 0, 1), (1, 0, 4)), coins: 100, level: level);
        using (var store = Engine.Storage.KeyValueStore.Open(game.DataDir))
        {
            store.SetInt("human_spawn_count", 1);   // lessons done
            store.SetInt("rate_use", 1);
        }
        game.Start(frames: 5);
        game.Run(1f);
        return game;
    }

    [Fact]
    public void A_win_fills_its_panel_once_its_bonus_is_collected_and_the_next_result_opens_whole()
    {
        using var game = WithVideos(level: 4);
        var popup = game.Hub.WinPopup!;
        var panel = popup.main.GameObject.GetComponent<RectTransform>()!;
        popup.Show(true);
        game.Run(3.5f);
        // The height with the bonus still on offer. It must shrink after collecting and return to
        // exactly this value on the next Show.
        float whole = panel.SizeDelta.Y;
        game.Tap("UI/WinPopup/main/bonus/btn_bonus_coin");
        Assert.True(game.Ads.RewardThenHide());
        game.Run(0.5f);
        Assert.True(popup.i_next.ActiveSelf);
        Assert.True(panel.SizeDelta.Y < whole);
        Assert.InRange(LargestHole(popup), 0f, 0.2f);

        // The same popup is hidden and shown again without a scene reload, so Show itself has to
        // undo the collected layout.
        popup.Hide();
        game.Run(0.3f);
        popup.Show(true);
        game.Run(0.2f);
        Assert.Equal(whole, panel.SizeDelta.Y);
        Assert.True(popup.bonus.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_bonus_is_collected_the_title_the_coins_the_line_and_the_button_stand_apart_inside_the_panel(bool win)
    {
        using var game = WithVideos(level: 13);
        var popup = game.Hub.WinPopup!;
        game.Board.coin = 66_000;
        popup.Show(win);
        game.Run(3.5f);
        game.Tap("UI/WinPopup/main/bonus/btn_bonus_coin");
        Assert.True(game.Ads.RewardThenHide());
        game.Run(1.5f);
        Assert.True(popup.i_next.ActiveSelf);

        var look = (win ? popup.win_obj : popup.lose_obj).Transform;
        UiRect Rect(Engine.Scene.Transform t) => t.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        var parts = new List<(string Name, UiRect Rect)>
        {
            ("title", Rect(look.Find("title_ribbon")!)),
            ("coins", Rect(look.Find("coin_row")!)),
            ("collected", Rect(popup.i_next.Transform.Find("label")!)),
            ("next", Rect(popup.btn_next.Transform)),
        };
        if (!win) parts.Add(("hint", Rect(look.Find("txt_hint")!)));
        var panel = Rect(popup.main);
        // The title, first in the list, may stick out of the panel and is skipped here, but the
        // overlap check below includes it. Only the vertical edges are tested.
        foreach (var (name, r) in parts.Skip(1))
            Assert.True(r.Y >= panel.Y && r.YMax <= panel.YMax, $"{name} {r} leaves the panel {panel}");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i].Rect, parts[j].Rect);
                // Strict comparisons let parts touch: one ending at 50 and another starting at 50
                // do not overlap.
                bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{parts[i].Name} {a} lies on {parts[j].Name} {b}");
            }
    }
}
