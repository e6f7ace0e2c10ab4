/*
 * Checks how the hub reads and writes the saved profile, and how coin amounts behave at the ends
 * of the 64-bit range. The profile tests set a value on one side, the raw store or a hub property,
 * and read it on the other, so both the stored form and the corrected reading are covered. The
 * coin tests call the arithmetic directly, then check that a hit on an enemy keeps to the same
 * limits.
 */
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

public class ProfileTests
{
    [Fact]
    public void A_fresh_profile_reads_every_default()
    {
        using var game = new TestGame();
        // No frame is run, so the defaults are read before any frame could change them.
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

    /// <summary>
    /// The balance is stored as text, so any string may turn up. "-25" is a number but below zero,
    /// "1 000" has a space inside, and the twenty nines do not fit in 64 bits; all three read as 0,
    /// while a leading plus is accepted.
    /// </summary>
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
        // Three times 2,147,483,648 does not fit in 32 bits. Checking the stored text as well
        // shows that no digit is lost on the way in.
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
        // The event is static and outlives this game, so the handler is removed in the finally
        // block; otherwise it would go on running for later games.
        UIController.GameEventReported += Seen;
        try
        {
            // The same value is written twice on purpose. The handler reads the store during each
            // report and finds 0, then 7, and the second write is reported although nothing
            // changes.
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
        // The hub writes only 1 or 0, but another non-zero value such as 5 still reads as true.
        game.Store.SetInt("rate_use", 5);
        Assert.True(game.Hub.rate_use);
        game.Hub.rate_use = false;
        Assert.Equal(0, game.Store.GetInt("rate_use"));
    }
}

/// <summary>Values the game never writes, from an edited or damaged profile, read as the nearest it could.</summary>
public class ProfileRangeTests
{
    /// <summary>
    /// The level reached has a lower limit of 0 and no upper one, the two evolution levels are held
    /// between 1 and 15, and the spawn counts do not go below 0.
    /// </summary>
    [Theory]
    [InlineData("level_unlock", int.MinValue, 0)]
    [InlineData("level_unlock", -1, 0)]
    [InlineData("level_unlock", 7, 7)]
    [InlineData("level_unlock", int.MaxValue, int.MaxValue)]   // the board plays the last level; the next win stores it
    [InlineData("animal_level", 0, 1)]
    [InlineData("animal_level", -40, 1)]
    [InlineData("animal_level", 1000, 15)]
    [InlineData("human_level", 1000, 15)]
    [InlineData("human_level", 9, 9)]
    [InlineData("animal_spawn_count", -3, 0)]
    [InlineData("human_spawn_count", int.MinValue, 0)]
    public void An_out_of_range_value_reads_as_the_nearest_sound_one(string key, int stored, int expected)
    {
        using var game = new TestGame();
        game.Start(frames: 3);
        // The value goes into the store after the start, so the hub has to correct it when the
        // property is read, not just while loading.
        game.Store.SetInt(key, stored);
        var hub = game.Hub;
        // The last arm takes whatever key is not named above it, so a new key in the cases needs
        // an arm of its own.
        int read = key switch
        {
            "level_unlock" => hub.level_unlock,
            "animal_level" => hub.animal_level,
            "human_level" => hub.human_level,
            "animal_spawn_count" => hub.animal_spawn_count,
            _ => hub.human_spawn_count,
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void A_win_from_a_far_negative_level_goes_on_to_the_second_level()
    {
        using var game = new TestGame();
        new Profile { Level = int.MinValue }.WriteTo(game.DataDir);
        game.Start(frames: 3);
        Assert.Equal(1, game.Board.cur_level);
        // The level reads as 0, so the win stores 1. Adding 1 to the raw int.MinValue would leave
        // the player far below zero.
        game.Hub.level_unlock = game.Hub.level_unlock + 1;
        Assert.Equal(1, game.Store.GetInt("level_unlock"));
    }
}

/// <summary>
/// Coin sums and products stop at long.MinValue or long.MaxValue instead of wrapping round, so a
/// huge gain cannot turn into a debt.
/// </summary>
public class CoinMathTests
{
    [Theory]
    [InlineData(1L, 2L, 3L)]
    [InlineData(long.MaxValue, 1L, long.MaxValue)]
    [InlineData(long.MaxValue - 5, 10L, long.MaxValue)]
    [InlineData(long.MinValue, -1L, long.MinValue)]
    [InlineData(-7L, 3L, -4L)]
    public void A_sum_stops_at_the_ends_of_the_range(long a, long b, long sum) => Assert.Equal(sum, CoinMath.Add(a, b));

    /// <summary>
    /// int.MaxValue squared still fits and must be exact. 3,037,000,500 squared is just over
    /// long.MaxValue, so with one negative factor the product stops at long.MinValue.
    /// </summary>
    [Theory]
    [InlineData(3L, 4L, 12L)]
    [InlineData(int.MaxValue, int.MaxValue, 4611686014132420609L)]
    [InlineData(long.MaxValue, 2L, long.MaxValue)]
    [InlineData(long.MinValue, 2L, long.MinValue)]
    [InlineData(-3_037_000_500L, 3_037_000_500L, long.MinValue)]
    [InlineData(-4L, -5L, 20L)]
    public void A_product_stops_at_the_ends_of_the_range(long a, long b, long product) => Assert.Equal(product, CoinMath.Multiply(a, b));

    /// <summary>
    /// A plain unchecked cast gives an unspecified result for NaN or a float outside the range, so
    /// these cases fix the answer: 0 for NaN, the nearest end for the others.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 1L)]
    [InlineData(-1.9f, -1L)]
    [InlineData(1e30f, long.MaxValue)]
    [InlineData(-1e30f, long.MinValue)]
    [InlineData(float.NaN, 0L)]
    [InlineData(float.PositiveInfinity, long.MaxValue)]
    public void A_float_amount_is_cut_towards_zero_within_the_range(float amount, long whole) => Assert.Equal(whole, CoinMath.FromFloat(amount));

    [Theory]
    [InlineData(1_000_000, 1000, 1000)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void A_hit_never_pays_a_negative_amount_however_large_the_factors(int damage, int humanLevel, int animalLevel)
    {
        long paid = Enemy.CoinsForHit(damage, 10, humanLevel, animalLevel);
        Assert.True(paid > 0, "paid " + paid);
        // Levels far beyond 15 must not pay less than level 15 does; an overflow in the factors
        // would show up here.
        Assert.True(paid >= Enemy.CoinsForHit(damage, 10, 15, 15));
    }

    [Fact]
    public void A_balance_near_the_top_of_the_range_stays_there_after_a_hit()
    {
        using var game = new TestGame();
        // The balance starts 3 below the top, so a hit paying 3 or more has to stop exactly at
        // long.MaxValue. The human level of 1000 reads as 15.
        new Profile { Team = Profile.TeamOf((0, 0, 1)), Coins = long.MaxValue - 3, Level = 6, HumanLevel = 1000 }.WriteTo(game.DataDir);
        game.Start(frames: 5);
        var enemy = game.Board.enemies[0];
        game.Board.StartBattle();
        enemy.TakeDamage(50, false);
        Assert.Equal(long.MaxValue, game.Hub.long_coin);
        Assert.True(game.Board.coin > 0);
    }
}
