/*
 * Plays a row of starts on chosen dates and checks the stored login day, the count of days since
 * install and the reward popup. StartOn sets the clock and the network, starts or restarts the
 * game and runs it long enough for the decision to fall. The stored values carry over from one
 * StartOn to the next within a test, so the order of the starts matters.
 */
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

/// <summary>The login-day bookkeeping decides, a second after the scene starts, whether the daily reward opens.</summary>
public class LoginDayTests
{
    static bool RewardShown(TestGame game) => game.Find("UI/DailyRewardPopup").ActiveSelf;

    static void StartOn(TestGame game, DateTime day, bool online = true, bool first = false)
    {
        game.Device.Now = day;
        game.Device.Reachability = online ? NetworkReachability.ViaLocalArea : NetworkReachability.NotReachable;
        if (first) game.Start(); else game.Restart();
        // 1.2 s gets past the one-second wait, so the popup has opened by now if it is going to.
        game.Run(1.2f);
    }

    [Fact]
    public void The_first_start_counts_install_day_zero_and_the_next_day_opens_day_one_until_claimed()
    {
        using var game = new TestGame();
        StartOn(game, new DateTime(2026, 3, 10, 9, 0, 0), first: true);
        Assert.Equal(10, game.Hub.login_day);
        Assert.Equal(0, game.Hub.day_count_from_install);
        Assert.False(RewardShown(game));

        StartOn(game, new DateTime(2026, 3, 11, 9, 0, 0));
        Assert.True(RewardShown(game));
        Assert.Equal(1, game.Hub.DailyRewardPopup!.shown_day);

        StartOn(game, new DateTime(2026, 3, 11, 18, 0, 0));   // unclaimed: offered again, same count
        Assert.True(RewardShown(game));
        Assert.Equal(1, game.Hub.day_count_from_install);

        // The claimed day now equals the day count, which keeps the popup shut though it is still
        // the 11th.
        game.Hub.day_claimed = 1;
        StartOn(game, new DateTime(2026, 3, 11, 20, 0, 0));
        Assert.False(RewardShown(game));
        Assert.Equal(1, game.Hub.day_count_from_install);
    }

    [Fact]
    public void A_start_without_network_counts_nothing_until_the_next_start_with_it()
    {
        using var game = new TestGame();
        StartOn(game, new DateTime(2026, 3, 10, 9, 0, 0), first: true);
        StartOn(game, new DateTime(2026, 3, 11, 9, 0, 0), online: false);
        Assert.Equal(10, game.Hub.login_day);
        Assert.Equal(0, game.Hub.day_count_from_install);
        Assert.False(RewardShown(game));

        // The offline start left day 10 stored, so going from 10 to 12 counts one day.
        StartOn(game, new DateTime(2026, 3, 12, 9, 0, 0));
        Assert.Equal(1, game.Hub.day_count_from_install);
        Assert.True(RewardShown(game));
    }

    [Fact]
    public void Only_the_day_of_the_month_is_compared()
    {
        using var game = new TestGame();
        StartOn(game, new DateTime(2026, 3, 4, 9, 0, 0), first: true);
        StartOn(game, new DateTime(2026, 3, 5, 9, 0, 0));
        // With this day claimed, an open popup would show that the count had gone up; on 5 April
        // the stored day 5 matches and the count stays at 1.
        game.Hub.day_claimed = game.Hub.day_count_from_install;
        StartOn(game, new DateTime(2026, 4, 5, 9, 0, 0));
        Assert.False(RewardShown(game));
        Assert.Equal(1, game.Hub.day_count_from_install);
    }

    [Fact]
    public void Days_between_starts_count_as_one()
    {
        using var game = new TestGame();
        StartOn(game, new DateTime(2026, 3, 1, 9, 0, 0), first: true);
        StartOn(game, new DateTime(2026, 3, 20, 9, 0, 0));
        Assert.Equal(1, game.Hub.day_count_from_install);
        Assert.Equal(20, game.Hub.login_day);
    }
}
