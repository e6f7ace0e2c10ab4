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
