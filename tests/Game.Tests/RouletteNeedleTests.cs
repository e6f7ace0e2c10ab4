namespace BeastsAndBows.Game.Tests;

/// <summary>What the roulette shows and pays is the box the drawn needle points at, at any frame rate.</summary>
public class RouletteNeedleTests
{
    // Left to right, as laid out; the needle's turn is positive to the left.
    static readonly (float Angle, int Multiplier)[] Boxes = { (60f, 2), (30f, 3), (0f, 5), (-30f, 3), (-60f, 2) };

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    [InlineData(0.13f)]
    public void The_amount_follows_the_box_under_the_needle(float frame)
    {
        using var game = TestGame.Begin(new Profile { Team = Profile.TeamOf((0, 9, 0), (0, 9, 1), (0, 9, 2), (1, 9, 4)), Coins = 100, Level = 2, AnimalLevel = 3, HumanLevel = 3 }, settle: 2.2f);
        game.Tap("UI/start_ui/controls/btn_start");
        for (float t = 0; t < 120 && game.Board.winstatus == winstatus.none; t += TestGame.Frame) game.Step();
        Assert.Equal(winstatus.win, game.Board.winstatus);
        game.Run(2.4f);   // just before the popup opens, so its first sweep is checked too

        var pivot = game.Find("UI/WinPopup/main/bonus/roulette/arrow_pivot").Transform;
        var roulette = game.Hub.WinPopup!.bonusrw;
        int checkedFrames = 0;
        for (float t = 0; t < 8f; t += frame)
        {
            game.World.Step(frame);
            if (roulette.reward == 0) continue;
            float z = pivot.LocalEulerAngles.Z;
            if (z > 180) z -= 360;
            // Clearly inside one box: away from the borders half-way between two.
            var (angle, multiplier) = Boxes.MinBy(b => MathF.Abs(b.Angle - z));
            if (MathF.Abs(angle - z) > 11f) continue;
            Assert.True(multiplier == roulette.arrow.bonus, $"needle at {z:F1} over x{multiplier}, roulette shows x{roulette.arrow.bonus}");
            Assert.Equal(Utils.GetNumberAround(WinPopup.coin * multiplier), roulette.reward);
            Assert.All(roulette.txtBonus, text => Assert.Equal(Utils.GetNumberAroundString(roulette.reward), text.Content));
            checkedFrames++;
        }
        Assert.True(checkedFrames > 8f / frame / 3, $"only {checkedFrames} frames had the needle inside a box");
    }
}
