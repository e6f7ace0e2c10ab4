using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

public class ProfileTests
{
    [Fact]
    public void A_fresh_profile_reads_every_default()
    {
        using var game = new TestGame();
        game.Start(frames: 0);
        var hub = game.Hub;
        Assert.Equal(0, hub.long_coin);
        Assert.Equal(0, hub.level_unlock);
        Assert.Equal(1, hub.animal_level);
        Assert.Equal(1, hub.human_level);
        Assert.Equal(0, hub.animal_spawn_count);
        Assert.Equal(0, hub.human_spawn_count);
        Assert.Equal("", hub.current_team);
        Assert.Equal(1, hub.sound);
        Assert.Equal(1, hub.music);
        Assert.Equal(0, hub.vibrate);
        Assert.False(hub.rate_use);
        Assert.Equal(0, hub.open_game_count);
        Assert.Equal(-1, hub.login_day);
        Assert.Equal(-1, hub.day_count_from_install);
        Assert.Equal(-1, hub.day_claimed);
    }

    [Theory]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("-25", 0)]
    [InlineData("1 000", 0)]
    [InlineData("99999999999999999999", 0)]
    [InlineData("42", 42)]
    [InlineData("+7", 7)]
    [InlineData("9223372036854775807", long.MaxValue)]
    public void The_balance_text_reads_as_a_non_negative_number_or_zero(string stored, long expected)
    {
        using var game = new TestGame();
        game.Start(frames: 0);
        game.Store.SetString("long_coin", stored);
        Assert.Equal(expected, game.Hub.long_coin);
    }

    [Fact]
    public void A_balance_above_the_32_bit_range_is_kept_exactly()
    {
        using var game = new TestGame();
        game.Start(frames: 0);
        game.Hub.long_coin = 2147483648L * 3;
        Assert.Equal("6442450944", game.Store.GetString("long_coin"));
        Assert.Equal(6442450944L, game.Hub.long_coin);
    }

    [Fact]
    public void Writing_the_level_reached_reports_it_before_storing_even_when_unchanged()
    {
        using var game = new TestGame();
        game.Start(frames: 0);
        var seen = new List<int>();
        UIController.GameEventReported += Seen;
        try
        {
            game.Hub.level_unlock = 7;
            game.Hub.level_unlock = 7;
        }
        finally { UIController.GameEventReported -= Seen; }
        Assert.Equal(new[] { 0, 7 }, seen);     // the store still held the old value while reporting
        Assert.Equal(2, game.Events.Count(e => e == ("user_level", "level", "7")));
        Assert.Contains("loge AFstopped? False FBinit? False | user_level : level : 7", game.Log);

        void Seen(string name, string key, string value)
        {
            if (name == "user_level") seen.Add(game.Store.GetInt("level_unlock"));
        }
    }

    [Fact]
    public void The_rating_answer_is_stored_as_one_or_zero()
    {
        using var game = new TestGame();
        game.Start(frames: 0);
        game.Hub.rate_use = true;
        Assert.Equal(1, game.Store.GetInt("rate_use"));
        game.Store.SetInt("rate_use", 5);
        Assert.True(game.Hub.rate_use);
        game.Hub.rate_use = false;
        Assert.Equal(0, game.Store.GetInt("rate_use"));
    }
}
