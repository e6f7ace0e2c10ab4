/*
 * Starts a settled game for each test and inspects what the interface would show, without
 * comparing pictures. Draw order is read from the list the UI collects, placement from canvas
 * rectangles, and title style from the colours and shadow of the Text components. The tests on
 * titles and labels search inactive objects too, so closed popups are held to the same rules as
 * open ones.
 */
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>Small things of the interface's look that a player notices.</summary>
public class InterfaceLookTests
{
    /// <summary>
    /// Each team entry is type, evolution and cell, so (0, 1, 3) is one ally on cell 3. The
    /// one-second settle lets the board finish its set-up before anything is measured.
    /// </summary>
    static TestGame Begin(string team, int level) =>
        TestGame.Begin(new Profile { Team = team, Coins = 100, Level = level, AnimalLevel = 3, HumanLevel = 3 }, settle: 1f);

    [Fact]
    public void The_coin_counter_and_its_flying_coins_are_drawn_over_an_open_popups_backdrop()
    {
        using var game = Begin(Profile.TeamOf((0, 1, 3)), level: 3);
        game.Hub.ShowSetting();
        game.Hub.PanelMoney!.Effect(game.Board.grid.grids[3].Transform.Position);
        // Long enough for coins to be in the air when the draw list is taken.
        game.Run(0.4f);
        var drawn = new List<UiDrawItem>();
        game.World.Ui.CollectDrawList(drawn);
        // Later items in the list are drawn over earlier ones. A missing graphic gives -1, which
        // is why the backdrop is checked against 0 first; a missing counter or coin then fails by
        // comparing lower than it.
        int backdrop = drawn.FindIndex(d => d.Graphic.GameObject == game.Hub.SettingPopup!.GameObject);
        int counter = drawn.FindIndex(d => d.Graphic.GameObject == game.Hub.PanelMoney.GameObject);
        int coin = drawn.FindLastIndex(d => d.Graphic.GameObject.Name == "coin_fx");
        Assert.True(backdrop >= 0 && counter > backdrop, $"the counter is drawn at {counter}, the backdrop at {backdrop}");
        Assert.True(coin > backdrop, "the flying coins are under the backdrop");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_remove_caption_shows_only_with_the_remove_button_and_inside_the_screen(int allies, bool shown)
    {
        var team = allies == 1 ? Profile.TeamOf((0, 1, 3)) : Profile.TeamOf((0, 1, 3), (1, 1, 4));
        using var game = Begin(team, level: 12);
        var caption = game.Board.btn_delete;
        Assert.Equal(shown, caption.ActiveInHierarchy);
        // Checked for the hidden caption as well, since its rectangle can be read while it is
        // inactive.
        Assert.True(caption.GetComponent<RectTransform>()!.GetCanvasRect().X >= 0);
    }

    [Fact]
    public void The_full_board_note_lies_on_a_plate()
    {
        // Fifteen entries take cells 0 to 14, the whole board, which is what brings up the note.
        // Types alternate and evolutions cycle through 2, 3 and 4, so entry 4 is (0, 3, 4).
        var entries = Enumerable.Range(0, 15).Select(i => (i % 2, 2 + i % 3, i)).ToArray();
        using var game = Begin(Profile.TeamOf(entries), level: 3);
        var note = game.Board.txt_all_positio_filled;
        Assert.True(note.ActiveInHierarchy);
        Assert.NotNull(note.GetComponent<Image>());
    }
    [Theory]
    [InlineData("UI/SettingPopup/main/txt_keys", "does_")]
    [InlineData("UI/SettingPopup/main/txt_keys", "keys_")]
    public void The_key_table_keeps_its_text_inside_its_card(string card, string column)
    {
        using var game = Begin(Profile.TeamOf((0, 1, 3)), level: 3);
        var table = game.Find(card).Transform;
        var bounds = table.GameObject.GetComponent<RectTransform>()!.GetCanvasRect();
        const float margin = 10f;
        for (int i = 0; i < table.ChildCount; i++)
        {
            var child = table.GetChild(i);
            if (!child.Name.StartsWith(column, StringComparison.Ordinal)) continue;
            var r = child.GameObject.GetComponent<RectTransform>()!.GetCanvasRect();
            // Both rectangles are in canvas units, so they compare directly: a card spanning 100
            // to 500 allows text from 110 to 490.
            Assert.True(r.XMin >= bounds.XMin + margin && r.XMax <= bounds.XMax - margin,
                $"{child.Name} spans {r.XMin:F0}..{r.XMax:F0}, its card {bounds.XMin:F0}..{bounds.XMax:F0}");
        }
    }

    [Theory]
    [InlineData("UI/DictionaryPopup")]
    [InlineData("UI/SettingPopup")]
    [InlineData("UI/RatingPopup")]
    [InlineData("UI/DailyRewardPopup")]
    [InlineData("UI/ShopPopup")]
    [InlineData("UI/NewLevelPopup")]
    public void A_popups_title_ribbon_stays_clear_of_the_top_edge_and_the_coin_counter(string popup)
    {
        using var game = Begin(Profile.TeamOf((0, 1, 3)), level: 3);
        var ribbon = game.Find(popup + "/main/title_ribbon").GetComponent<RectTransform>()!.GetCanvasRect();
        // The counter is drawn over open popups, so a ribbon under it would lose its first letters.
        var counter = game.Hub.PanelMoney!.GameObject.GetComponent<RectTransform>()!.GetCanvasRect();
        // Canvas rectangles count Y downwards from the top edge, so YMin is the top of the ribbon
        // and YMax the bottom of the counter.
        Assert.True(ribbon.YMin >= 10f, $"the ribbon's top is {ribbon.YMin:F0} canvas units below the top edge");
        // A ribbon wholly to the left or right of the counter may sit as high as it likes within
        // the margin. With a counter spanning 20 to 220 across and ending at 80, a ribbon starting
        // at 300 passes here, while one starting at 150 must have its top at 80 or lower.
        bool side = ribbon.XMin >= counter.XMax || ribbon.XMax <= counter.XMin;
        Assert.True(side || ribbon.YMin >= counter.YMax, $"the ribbon's top {ribbon.YMin:F0} is under the counter, which ends at {counter.YMax:F0}");
    }

    [Fact]
    public void Every_title_is_light_on_a_dark_outline_with_its_shadow_behind_it_and_nothing_drawn_over_it()
    {
        using var game = Begin(Profile.TeamOf((0, 1, 3)), level: 3);
        // The && binds tighter than the ||: the three named labels count wherever they are, but a
        // txt_title counts only under a parent whose name contains "ribbon".
        var titles = game.World.FindAll<Text>(includeInactive: true)
            .Where(t => t.GameObject.Name is "txt_level" or "txt_fight" or "txt_paused"
                || t.GameObject.Name == "txt_title" && t.Transform.Parent!.Name.Contains("ribbon", StringComparison.Ordinal)).ToList();
        // Without a minimum, renamed labels would leave the list empty and the loop below would
        // pass with nothing checked.
        Assert.True(titles.Count >= 8, $"{titles.Count} titles found");
        foreach (var title in titles)
        {
            string name = title.GameObject.Name + " \"" + title.Content + "\"";
            Assert.True(title.OutlineColor.HasValue, name + " has no outline");
            Assert.True(Luminance(title.OutlineColor!.Value) < 0.25f, name + ": its outline is not dark");
            Assert.True(Luminance(title.Color) > 0.6f, name + ": the title is not light");
            Assert.True(title.ShadowColor.HasValue, name + " has no shadow");
            // Shadow offsets count Y upwards, the opposite of canvas rectangles, so a negative
            // value falls below the text.
            Assert.True(title.ShadowOffset.Y < 0f, name + ": its shadow does not fall below it");
            // A child label would be drawn over the title: a shadow made that way greys its lower half.
            Assert.DoesNotContain(title.GameObject.GetComponentsInChildren<Text>(includeInactive: true), t => t != title);
        }
    }

    [Fact]
    public void No_label_carries_a_copy_of_itself_that_its_own_changes_would_leave_behind()
    {
        using var game = Begin(Profile.TeamOf((0, 1, 3), (1, 2, 4)), level: 3);
        var labels = game.World.FindAll<Text>(includeInactive: true).ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            // The search returns the label itself too, hence the filter. Any other Text beneath a
            // label counts as a copy whatever it says, because a change to the parent's Content
            // would not reach it.
            var copies = label.GameObject.GetComponentsInChildren<Text>(includeInactive: true).Where(t => t != label).Select(t => t.GameObject.Name);
            Assert.True(!copies.Any(), label.GameObject.Name + " holds " + string.Join(", ", copies));
        }
    }

    /// <summary>
    /// The weights add up to 1, so black gives 0 and white 1, and green counts most: pure green is
    /// 0.7152 and passes as light, pure red is 0.2126 and passes as dark. Alpha plays no part.
    /// </summary>
    static float Luminance(Engine.Rendering.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
