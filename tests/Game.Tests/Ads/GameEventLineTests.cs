/*
 * Checks what UIController.LogAFAndFB does with one game event: it writes a single line to the
 * world's log at error level and raises GameEventReported with the same three values. The method
 * is static and takes no world, so each test creates an AdWorld first to give it services and a
 * log.
 */
namespace BeastsAndBows.Game.Tests.Ads;

/// <summary>The game-event hook's diagnostic line.</summary>
public class GameEventLineTests
{
    [Theory]
    [InlineData(false, true, "user_level", "level", "5", "loge AFstopped? False FBinit? True | user_level : level : 5")]
    [InlineData(true, false, "level_failed_count", "4", "2", "loge AFstopped? True FBinit? False | level_failed_count : 4 : 2")]
    [InlineData(false, false, "vantor_game_ad_show", "level", "3", "loge AFstopped? False FBinit? False | vantor_game_ad_show : level : 3")]
    [InlineData(true, true, "level_completed", "level", "12", "loge AFstopped? True FBinit? True | level_completed : level : 12")]
    public void One_line_shows_both_back_ends_and_the_event(bool stopped, bool fbInit, string name, string key, string value, string line)
    {
        using var w = new AdWorld();
        // This flag is static and outlives the world, so it is put back at the end; the
        // attribution state belongs to this world's services and needs no such care.
        bool saved = FireBaseRemote.initialized;
        try
        {
            GameServices.Of(w.World).Attribution.IsStopped = stopped;
            FireBaseRemote.initialized = fbInit;
            w.Log.Clear();
            var heard = new List<(string, string, string)>();
            // Kept in a variable so that the same delegate can be removed again. The event is
            // static, and a handler left on it would go on hearing later tests.
            Action<string, string, string> listen = (n, k, v) => heard.Add((n, k, v));
            UIController.GameEventReported += listen;
            try { UIController.LogAFAndFB(name, key, value); }
            finally { UIController.GameEventReported -= listen; }
            // Compares the whole log, cleared just before, so a second line would fail as well as
            // a wrong one.
            Assert.Equal(new[] { line }, w.Log.ToArray());
            Assert.Equal(new[] { (name, key, value) }, heard.ToArray());
        }
        finally { FireBaseRemote.initialized = saved; }
    }

    [Fact]
    public void The_line_goes_to_the_log_at_error_level()
    {
        using var w = new AdWorld();
        var levels = new List<BeastsAndBows.Engine.Core.LogLevel>();
        w.World.Log.AddSink((level, _) => levels.Add(level));
        UIController.LogAFAndFB("user_level", "level", "1");
        Assert.Equal(new[] { BeastsAndBows.Engine.Core.LogLevel.Error }, levels.ToArray());
    }
}
