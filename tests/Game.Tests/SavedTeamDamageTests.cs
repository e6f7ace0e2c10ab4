using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

public class SavedTeamDamageTests
{
    [Fact]
    public void A_text_with_a_lone_surrogate_reads_as_unreadable_rather_than_throwing()
    {
        // Built at run time: a lone surrogate would not survive in an attribute's constant.
        string lone = ((char)0xDDE0).ToString();
        foreach (string text in new[] { "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":1,\"name\":\"" + lone + "\"}]}", lone })
        {
            var team = SavedTeam.Read(text, out var fault);
            Assert.Null(team);
            Assert.NotNull(fault);
        }
    }
}

public class StoredBalanceTests
{
    [Theory]
    [InlineData(12345L, 12345L)]
    [InlineData(6442450944L, 6442450944L)]
    [InlineData(-40L, 0L)]
    public void A_balance_stored_as_an_integer_is_still_the_balance(long stored, long expected)
    {
        using var game = new TestGame();
        game.Start(frames: 3);
        game.Store.SetLong("long_coin", stored);
        Assert.Equal(expected, game.Hub.long_coin);
        // The next payment writes it back as text, from the balance that was there.
        game.Hub.long_coin = game.Hub.long_coin + 5;
        Assert.Equal((expected + 5).ToString(), game.Store.GetString("long_coin"));
    }
}
