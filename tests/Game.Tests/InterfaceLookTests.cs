using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>Small things of the interface's look that a player notices.</summary>
public class InterfaceLookTests
{
    static TestGame Begin(string team, int level) =>
        TestGame.Begin(new Profile { Team = team, Coins = 100, Level = level, AnimalLevel = 3, HumanLevel = 3 }, settle: 1f);

    [Fact]
    public void The_coin_counter_and_its_flying_coins_are_drawn_over_an_open_popups_backdrop()
    {
        using var game = Begin(Profile.TeamOf((0, 1, 3)), level: 3);
        game.Hub.ShowSetting();
        game.Hub.PanelMoney!.Effect(game.Board.grid.grids[3].Transform.Position);
        game.Run(0.4f);
        var drawn = new List<UiDrawItem>();
        game.World.Ui.CollectDrawList(drawn);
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
        Assert.True(caption.GetComponent<RectTransform>()!.GetCanvasRect().X >= 0);
    }

    [Fact]
    public void The_full_board_note_lies_on_a_plate()
    {
        var entries = Enumerable.Range(0, 15).Select(i => (i % 2, 2 + i % 3, i)).ToArray();
        using var game = Begin(Profile.TeamOf(entries), level: 3);
        var note = game.Board.txt_all_positio_filled;
        Assert.True(note.ActiveInHierarchy);
        Assert.NotNull(note.GetComponent<Image>());
    }
}
