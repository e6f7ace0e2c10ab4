/*
 * Runs the messaging start-up inside the game and checks what one launch leaves for the next: the
 * topics file, the stored language code and zone hours, and the initialized flag. Launch starts
 * without stepping a frame, so the start-up object is in place before the first one; Settle then
 * waits and steps until the service has nothing left to do. Restart opens a new run over the same
 * data and needs EnsureStartUp again before the first step. The last test uses a bare world
 * instead of the game's scene.
 */
using System.Text.Json;
using BeastsAndBows.Game.Tests.Framework;
using BeastsAndBows.Sdks.Messaging;
using static VantorSDK.VSDK;

namespace BeastsAndBows.Game.Tests.Messaging;

/// <summary>The messaging start-up in the game: a player's launches, the topics file and the diagnostic line.</summary>
public class MessagingStartTests
{
    /// <summary>The game scene carries the start-up object; a scene that does not yet gets it before its first frame.</summary>
    static void EnsureStartUp(TestGame game)
    {
        // Building only when none is found keeps a scene that has its own from getting two.
        if (game.World.FindFirst<FireBaseRemote>() == null) FireBaseRemote.BuildInScene(game.World);
    }

    static TestGame Launch(TestGame game)
    {
        game.Start(frames: 0);
        EnsureStartUp(game);
        return game;
    }

    /// <summary>Steps frames until the push service has nothing left running or queued.</summary>
    static void Settle(TestGame game)
    {
        // The work finishes in real time and its answer is taken up in a frame, so each round
        // waits and then steps. The cap of 30 rounds makes a service that stays busy fail the last
        // assertion instead of hanging the test.
        for (int i = 0; i < 30 && !game.Push.IsIdle; i++)
        {
            Assert.True(game.Push.WaitUntilPosted(TimeSpan.FromSeconds(10)));
            game.Step();
        }
        Assert.True(game.Push.IsIdle);
    }

    static string[] FileTopics(TestGame game)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, TopicsFile.FileName)));
        return doc.RootElement.GetProperty("topics").EnumerateArray().Select(t => t.GetString()!).ToArray();
    }

    /// <summary>
    /// The permission request is left out; a joined topic reads "+all-en", a left one "-all-en", in
    /// call order.
    /// </summary>
    static string[] TopicCalls(TestGame game) => game.Push.Requests.Where(r => r.Operation != PushOperation.RequestPermission)
        .Select(r => (r.Operation == PushOperation.Subscribe ? "+" : "-") + r.Topic).ToArray();

    [Fact]
    public void After_a_start_the_topics_file_names_the_devices_two_topics_and_the_diagnostic_line_says_the_service_is_up()
    {
        using var game = new TestGame();
        game.Device.SystemLanguage = "French";
        game.Device.UtcOffset = new TimeSpan(5, 30, 0);
        Launch(game);
        var remote = game.World.FindFirst<FireBaseRemote>()!;
        Assert.Equal(DependencyStatus.UnavailableOther, remote.dependencyStatus);   // before the check answers
        // Logged before a frame has run, so this line has to say FBinit? False; the same call
        // after Settle says True.
        UIController.LogAFAndFB("user_level", "level", "0");

        Settle(game);
        UIController.LogAFAndFB("user_level", "level", "5");

        // The offset of 5:30 gives 5, since whole hours go into the topic name.
        Assert.Equal(new[] { "all-fr", "all-fr5" }, FileTopics(game));
        Assert.Contains("loge AFstopped? False FBinit? False | user_level : level : 0", game.Log);
        Assert.Contains("loge AFstopped? False FBinit? True | user_level : level : 5", game.Log);
        Assert.Equal(DependencyStatus.Available, remote.dependencyStatus);
        Assert.True(FireBaseRemote.initialized);
        Assert.Equal("fr", game.Store.GetString("Notification.LanguageCode"));
        Assert.Equal(5, game.Store.GetInt("Notification.TimeZoneHours"));
        Assert.NotNull(Notification.Token);
        Assert.Equal(Notification.Token, game.Push.Token);
    }

    [Fact]
    public void The_service_answers_after_its_delay_on_the_games_clock_so_early_events_show_it_down()
    {
        using var game = new TestGame();
        game.PushOptions = new PushMessagingOptions { DependencyDelay = TimeSpan.FromSeconds(0.5) };
        Launch(game);

        game.Step(20);   // a third of a second
        Assert.False(FireBaseRemote.initialized);
        Assert.Empty(game.Push.Requests);
        Settle(game);
        // With the 20 frames above this makes at least 50, about 0.83 s, so the 0.5 s delay has
        // passed on the game's clock.
        game.Step(30);
        Settle(game);

        Assert.True(FireBaseRemote.initialized);
        Assert.InRange(Notification.InitTime, 0.5f, 1f);
        Assert.Equal(new[] { "all-en", "all-en0" }, FileTopics(game));
    }

    [Fact]
    public void An_unavailable_service_logs_one_error_joins_nothing_and_the_flag_stays_false_all_run()
    {
        using var game = new TestGame();
        game.PushOptions = game.PushOptions with { Dependencies = DependencyStatus.UnavailableMissing };
        Launch(game);

        Settle(game);
        game.Run(2f);
        UIController.LogAFAndFB("user_level", "level", "3");

        Assert.Single(game.Log, l => l == "Could not resolve all Firebase dependencies: UnavailableMissing");
        Assert.False(FireBaseRemote.initialized);
        Assert.False(Notification.IsInitialized);
        // Requests also records the permission request, so an empty list means that the player was
        // not asked either.
        Assert.Empty(game.Push.Requests);
        Assert.Null(Notification.Token);
        Assert.False(File.Exists(Path.Combine(game.DataDir, TopicsFile.FileName)));
        Assert.False(game.Store.HasKey("Notification.LanguageCode"));
        Assert.Contains("loge AFstopped? False FBinit? False | user_level : level : 3", game.Log);
        Assert.Equal(DependencyStatus.UnavailableMissing, game.World.FindFirst<FireBaseRemote>()!.dependencyStatus);
    }

    [Fact]
    public void The_start_up_survives_a_reload_of_the_game_scene_and_does_not_run_the_topics_again()
    {
        using var game = Launch(new TestGame());
        Settle(game);
        var remote = game.World.FindFirst<FireBaseRemote>()!;
        int calls = game.Push.Requests.Count;

        game.World.LoadScene(GameSetup.GameSceneIndex);
        game.Step(2);
        Settle(game);

        // Inactive objects are searched too, so a copy that was merely switched off would be
        // found.
        Assert.Same(remote, Assert.Single(game.World.FindAll<FireBaseRemote>(includeInactive: true)));
        Assert.True(remote.GameObject.Persistent);
        // An equal count shows that the reload caused neither a topic call nor a second permission
        // request.
        Assert.Equal(calls, game.Push.Requests.Count);
        Assert.True(FireBaseRemote.initialized);
    }

    [Fact]
    public void A_second_launch_with_the_same_settings_joins_the_same_two_topics_again()
    {
        using var game = Launch(new TestGame());
        Settle(game);

        game.Restart(frames: 0);
        EnsureStartUp(game);
        Assert.False(FireBaseRemote.initialized);   // a new run
        Settle(game);

        // The list begins afresh with the run: two calls here, not four. The topics are joined
        // again although nothing changed.
        Assert.Equal(new[] { "+all-en", "+all-en0" }, TopicCalls(game));
        Assert.Equal(new[] { "all-en", "all-en0" }, FileTopics(game));
        Assert.True(FireBaseRemote.initialized);
    }

    [Fact]
    public void After_the_player_changes_the_language_the_next_launch_leaves_the_old_topics_and_joins_the_new_ones()
    {
        using var game = new TestGame();
        game.Device.UtcOffset = TimeSpan.FromHours(7);
        Launch(game);
        Settle(game);
        Assert.Equal(new[] { "all-en", "all-en7" }, FileTopics(game));

        game.Device.SystemLanguage = "German";
        game.Restart(frames: 0);
        EnsureStartUp(game);
        Settle(game);

        // The language alone changed, yet both old topics go, because the code is part of each
        // name; both are left before either new one is joined.
        Assert.Equal(new[] { "-all-en", "-all-en7", "+all-de", "+all-de7" }, TopicCalls(game));
        Assert.Equal(new[] { "all-de", "all-de7" }, FileTopics(game));
        Assert.Equal("de", game.Store.GetString("Notification.LanguageCode"));
    }

    [Fact]
    public void After_a_failed_unsubscription_the_run_joins_nothing_and_the_next_launch_finishes_the_change()
    {
        using var game = new TestGame();
        game.Device.UtcOffset = TimeSpan.FromHours(7);
        Launch(game);
        Settle(game);
        game.Device.UtcOffset = TimeSpan.FromHours(8);
        game.Restart(frames: 0);
        EnsureStartUp(game);
        // Set after the restart and before the first frame, so that it is waiting when this run
        // leaves all-en7.
        game.Push.SetOutcome(PushOperation.Unsubscribe, "all-en7", PushOutcome.Failed(MessagingError.ServiceUnavailable));
        Settle(game);

        Assert.Equal(new[] { "-all-en", "-all-en7" }, TopicCalls(game));
        // all-en was left and is gone from the file, all-en7 stays; the stored hours remain 7,
        // which is how the next launch sees that the change is unfinished.
        Assert.Equal(new[] { "all-en7" }, FileTopics(game));
        Assert.Equal(7, game.Store.GetInt("Notification.TimeZoneHours"));
        Assert.True(FireBaseRemote.initialized);   // up, though nothing was joined

        game.Restart(frames: 0);
        EnsureStartUp(game);
        Settle(game);

        // 7 is still stored against the device's 8, so both leaves are sent again, all-en included
        // although it was left before, and then all-en is joined anew.
        Assert.Equal(new[] { "-all-en", "-all-en7", "+all-en", "+all-en8" }, TopicCalls(game));
        Assert.Equal(new[] { "all-en", "all-en8" }, FileTopics(game));
        Assert.Equal(8, game.Store.GetInt("Notification.TimeZoneHours"));
    }

    [Fact]
    public void A_copy_of_the_start_up_in_a_reloaded_scene_removes_itself_and_the_topics_run_once()
    {
        // The builder runs on each load of the scene, so the reload below brings a second start-up
        // object.
        using var bare = new BareWorld(w => FireBaseRemote.BuildInScene(w));
        var push = new PushMessaging(new PushMessagingOptions { DataFolder = bare.Dir, DependencyDelay = TimeSpan.Zero, TaskDelay = TimeSpan.Zero });
        bare.Install(new GameServices { Messaging = push }).Load();
        // Does the work of the class's Settle for the bare world and its own service.
        void Settle()
        {
            for (int i = 0; i < 30 && !push.IsIdle; i++) { Assert.True(push.WaitUntilPosted(TimeSpan.FromSeconds(10))); bare.Step(); }
            Assert.True(push.IsIdle);
        }
        Settle();
        var first = FireBaseRemote.Instance;
        int calls = push.Requests.Count;

        bare.World.LoadScene(0);
        bare.Step();
        Assert.Equal(2, bare.World.FindAll<FireBaseRemote>().Count);   // the copy goes at the end of its first frame
        bare.Step();
        Settle();

        // The survivor must be the object of the first load, not the copy.
        Assert.Same(first, Assert.Single(bare.World.FindAll<FireBaseRemote>(includeInactive: true)));
        Assert.Equal(calls, push.Requests.Count);
        Assert.True(FireBaseRemote.initialized);
        Assert.DoesNotContain(bare.Log, l => l.Contains("Could not resolve"));
    }
}
