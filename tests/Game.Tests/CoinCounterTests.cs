using System.Globalization;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>The coin counter while a battle pays coin after coin.</summary>
public class CoinCounterTests
{
    [Theory]
    [InlineData(20, 12, 12, 1)]
    [InlineData(45, 13, 13, 7)]
    public void In_a_battle_the_counter_only_climbs_and_ends_on_the_balance(int level, int animalLevel, int evo, int seed)
    {
        // A strong team: hits come fast and pay amounts of every size, so counts overlap with different steps.
        var team = Profile.TeamOf((0, evo, 0), (0, evo, 1), (0, evo, 2), (1, evo, 3), (1, evo, 4), (1, evo, 5));
        using var game = TestGame.Begin(new Profile { Team = team, Coins = 100, Level = level, AnimalLevel = animalLevel, HumanLevel = animalLevel }, settle: 2.2f, seed);
        var panel = game.Hub.PanelMoney!;
        long before = game.Hub.long_coin;
        game.Tap("UI/start_ui/controls/btn_start");

        long last = Shown(panel);
        int frames = 0, rises = 0;
        for (; frames < 60 * 90 && game.Board.winstatus == winstatus.none; frames++)
        {
            game.Step();
            long now = Shown(panel);
            Assert.True(now >= last, $"frame {frames}: the counter went from {last} down to {now}");
            Assert.True(now <= game.Hub.long_coin, $"frame {frames}: the counter shows {now}, more than the balance {game.Hub.long_coin}");
            Assert.Equal(Utils.GetNumberAroundString(now), panel.txtCoinFake.Content);
            if (now > last) rises++;
            last = now;
        }

        Assert.NotEqual(winstatus.none, game.Board.winstatus);
        Assert.True(game.Hub.long_coin > before, "the battle paid");
        Assert.True(rises > 10, $"the counter rose in {rises} frames only");
        game.Run(2.2f);                                     // a count of 100 steps runs out before the result opens
        Assert.Equal(game.Hub.long_coin, Shown(panel));
    }

    static long Shown(PanelMoney panel) => long.Parse(panel.txtCoin.Content, CultureInfo.InvariantCulture);
}
