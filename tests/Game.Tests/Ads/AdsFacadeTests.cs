/*
 * Runs AdsAdapter, the ads facade, against the scripted ad SDK and checks what the player's
 * requests leave behind: counters in the store, reported game events, callbacks to the caller and
 * lines in the analytics file. Most tests start a whole TestGame through Launch, make a request
 * through Ads, step the world and drive the shown ad through game.Ads. The last three use the
 * smaller AdWorld, where the facade is built by hand. AdsAdapter.instance and the mediation
 * adapter are static, so they belong to whichever game or world was set up last.
 */
using System.Text.Json;
using BeastsAndBows.Sdks.Ads;
using BeastsAndBows.Sdks.Analytics;
using VMediation;

namespace BeastsAndBows.Game.Tests.Ads;

/// <summary>The ads facade in the real game scene: start-up, the level gate, counting, tags and events.</summary>
public class AdsFacadeTests
{
    static readonly AdMediationOptions Quick = new() { InitializeDelay = 0.1f, LoadDelay = 0.1f, AutoReward = false };

    /// <summary>
    /// The ad options must be in place before Start. The half second afterwards covers the 0.1 for
    /// initializing and the 0.1 for loading, so the first ads are ready, and the events of the
    /// start are cleared so a test sees its own. It hands back the game it was given, which the
    /// caller disposes.
    /// </summary>
    static TestGame Launch(TestGame game, AdFill fill = AdFill.Always, int levelUnlock = 0)
    {
        game.AdOptions = Quick with { Fill = fill };
        game.Start();
        game.Store.SetInt("level_unlock", levelUnlock);
        game.Run(0.5f);
        game.Events.Clear();
        return game;
    }

    static string[] AdEvents(TestGame game) =>
        game.Events.Where(e => e.name.StartsWith("vantor_game_ad_", StringComparison.Ordinal)).Select(e => e.name + " " + e.key + " " + e.value).ToArray();

    /// <summary>
    /// Throws when no facade exists, so a failed start is reported as such and not as a null
    /// reference somewhere in a test.
    /// </summary>
    static AdsAdapter Ads => AdsAdapter.instance ?? throw new InvalidOperationException("no ads facade");

    /// <summary>
    /// Each row gives the stored level, the fill, the expected count and the expected events. An
    /// interstitial is tagged with the stored level plus one, so 3 is reported as level 4, while 0
    /// and 2 stop at the gate and leave no trace. Without fill the request is still counted and
    /// reported as shown, but the opened event is missing.
    /// </summary>
    public static TheoryData<int, AdFill, int, string[]> InterstitialRequests => new()
    {
        { 0, AdFill.Always, 0, new string[0] },
        { 2, AdFill.Always, 0, new string[0] },
        { 3, AdFill.Always, 1, new[] { "vantor_game_ad_opened_interstitial level 4", "vantor_game_ad_show level 4" } },
        { 3, AdFill.Never, 1, new[] { "vantor_game_ad_show level 4" } },
        { 9, AdFill.Always, 1, new[] { "vantor_game_ad_opened_interstitial level 10", "vantor_game_ad_show level 10" } },
    };

    [Theory]
    [MemberData(nameof(InterstitialRequests))]
    public void An_interstitial_is_withheld_on_the_first_three_levels_and_otherwise_counted_tagged_and_reported(int levelUnlock, AdFill fill, int counted, string[] events)
    {
        using var game = Launch(new TestGame(), fill, levelUnlock);
        Ads.ShowInterstitial();
        Assert.Equal(counted, game.Store.GetInt("ads_count"));
        Assert.Equal(events, AdEvents(game));
        // The ad appears in the frame after the request, while the count and events above are
        // already there when the call returns.
        game.Step();
        Assert.Equal(counted == 1 && fill == AdFill.Always, game.Ads.Showing is { Format: AdFormat.Interstitial });
    }

    [Fact]
    public void At_level_reached_3_a_rewarded_request_is_tagged_3_while_an_interstitial_is_tagged_4()
    {
        // Never as fill keeps both requests off the screen, so the second does not run into an ad
        // shown by the first. The rewarded request reports its opened event even so, which an
        // unfilled interstitial does not.
        using var game = Launch(new TestGame(), AdFill.Never, levelUnlock: 3);
        Ads.ShowRewardedVideo(() => { }, () => { }, "bonus_coin_win");
        Ads.ShowInterstitial();
        Assert.Equal(new[]
        {
            "vantor_game_ad_opened_rewarded_video level 3",
            "vantor_game_ad_show level 3",
            "vantor_game_ad_show level 4",
        }, AdEvents(game));
        Assert.Equal(2, game.Store.GetInt("ads_count"));
    }

    [Theory]
    [InlineData(AdFill.Never)]
    [InlineData(AdFill.Always)]
    public void Every_rewarded_request_counts_also_when_nothing_is_ready_and_it_fails_at_once(AdFill fill)
    {
        using var game = Launch(new TestGame(), fill);
        int failed = 0;
        for (int i = 1; i <= 3; i++)
        {
            Ads.ShowRewardedVideo(() => { }, () => failed++, "buy_coin_gift");
            Assert.Equal(i, game.Store.GetInt("ads_count"));
            Assert.Equal(i, Ads.adscount);
            // With a video on screen the failure comes only once it is closed without a reward.
            // The second that follows lets the hidden callback arrive and the next video load
            // before the loop asks again.
            if (fill == AdFill.Always)
            {
                game.Step();
                game.Ads.PressClose();
                game.Run(1);
            }
        }
        Assert.Equal(3, failed);
        Assert.Equal(3, AdEvents(game).Count(e => e.StartsWith("vantor_game_ad_opened_rewarded_video", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_watched_video_runs_the_callers_completion_before_the_completion_event_tagged_with_the_level_of_the_request()
    {
        using var game = Launch(new TestGame(), AdFill.Always, levelUnlock: 3);
        // The caller's callbacks write into the same list as the game's events, so one comparison
        // proves the order of both.
        Ads.ShowRewardedVideo(() => game.Events.Add(("caller onComplete", "", "")), () => game.Events.Add(("caller onFail", "", "")), "claimx2_daily_reward");
        game.Step();
        Assert.True(game.Ads.Showing is { IsRewarded: true });
        // The level changes while the video is showing. The completion event must still say 3, so
        // the tag has to be taken at the request and not read again at the end.
        game.Store.SetInt("level_unlock", 5);
        game.Ads.RewardThenHide();
        game.Run(1);
        var names = game.Events.Select(e => e.name + " " + e.value).ToArray();
        Assert.Equal(new[]
        {
            "vantor_game_ad_opened_rewarded_video 3",
            "vantor_game_ad_show 3",
            "caller onComplete ",
            "vantor_game_ad_completed_rewarded_video 3",
        }, names);
    }

    [Fact]
    public void A_video_closed_early_reports_no_completion()
    {
        using var game = Launch(new TestGame(), AdFill.Always);
        bool failed = false, completed = false;
        Ads.ShowRewardedVideo(() => completed = true, () => failed = true, "buy_animal_start");
        game.Step();
        // Two seconds are well short of the five a video needs for its reward, and AutoReward is
        // off here in any case.
        game.Run(2);
        Assert.True(game.Ads.PressClose());
        game.Run(1);
        Assert.True(failed);
        Assert.False(completed);
        Assert.DoesNotContain(game.Events, e => e.name == "vantor_game_ad_completed_rewarded_video");
    }

    [Fact]
    public void The_backup_interstitial_completes_a_rewarded_request_once_with_its_event()
    {
        using var game = new TestGame();
        Launch(game, AdFill.Always);
        // The new fill applies to later loads; the video loaded during Launch is still there. Once
        // that is shown and hidden, the reload finds nothing, and the next rewarded request falls
        // back to the interstitial.
        game.Ads.SetFill(AdFormat.Rewarded, AdFill.Never);
        // Spend the loaded video first, so only the interstitial is left.
        Ads.ShowRewardedVideo(null, null, "bonus_new_level");
        game.Step();
        game.Ads.Hide();
        game.Run(1);
        game.Events.Clear();

        int completed = 0;
        Ads.ShowRewardedVideo(() => completed++, null, "bonus_new_level");
        game.Step();
        Assert.Equal(AdFormat.Interstitial, game.Ads.Showing!.Format);
        // An interstitial refuses to close during its first two seconds. It grants no reward of
        // its own, so closing it is what completes the request.
        game.Run(2.1f);
        Assert.True(game.Ads.PressClose());
        game.Run(1);
        Assert.Equal(1, completed);
        Assert.Single(game.Events, e => e.name == "vantor_game_ad_completed_rewarded_video");
    }

    [Fact]
    public void The_first_frame_counts_one_game_start_and_a_reloaded_scene_leaves_one_facade_and_counts_nothing_more()
    {
        using var game = new TestGame();
        // Starting without a frame shows that the game start is counted in the first step and not
        // while the scene is built.
        game.Start(frames: 0);
        Assert.Equal(0, game.Hub.open_game_count);
        game.Step();
        Assert.Equal(1, game.Hub.open_game_count);
        var first = Ads;

        // 30 is a marker: finding 60 after the reload proves that the frame rate was set again,
        // although the start was not counted again.
        game.World.TargetFrameRate = 30;
        game.World.LoadScene(0);
        game.Step(5);
        Assert.Equal(1, game.Store.GetInt("first_open"));
        Assert.Same(first, Ads);
        Assert.Single(game.World.FindAll<AdsAdapter>(includeInactive: true));
        Assert.Single(game.World.FindAll<VMediation_AdapterMAX>(includeInactive: true));
        Assert.Equal(60, game.World.TargetFrameRate);

        // A restart is a new run over the same saved data. Despite its name, first_open counts
        // starts, so it goes from 1 to 2.
        game.Restart();
        Assert.Equal(2, game.Store.GetInt("first_open"));
        Assert.Single(game.World.FindAll<AdsAdapter>(includeInactive: true));
    }

    [Fact]
    public void The_facade_stays_through_its_parent_and_sets_up_the_layer_with_the_backup_and_a_clear_banner()
    {
        using var game = new TestGame();
        game.Start();
        var facade = Ads;
        // Accepts either arrangement: with a parent, the parent must be persistent; without one,
        // the facade itself.
        Assert.True(facade.Transform.Parent?.GameObject.Persistent ?? facade.GameObject.Persistent);
        Assert.True(VMediation_AdaptSwitcher.adapter!.isShowInterBackupForVideoNotAvailable);
        Assert.Equal(new BeastsAndBows.Engine.Rendering.Color(0, 0, 0, 0), VMediation_Adapter.bannerBackgroundColor);
        Assert.Equal(60, game.World.TargetFrameRate);
        Assert.True(game.World.Log.Enabled);
    }

    [Fact]
    public void The_hubs_banner_requests_put_the_banner_on_screen()
    {
        using var game = Launch(new TestGame(), AdFill.Always);
        // The test requests no banner; it only gives the scene's own requests time to reach the
        // SDK.
        game.Run(2.5f);
        Assert.NotNull(game.Ads.VisibleBanner);
    }

    [Fact]
    public void A_shown_ad_leaves_an_ad_impression_line_in_analytics_log()
    {
        // Level 3 is the lowest stored level in these tests that gets past the interstitial gate.
        using var game = Launch(new TestGame(), AdFill.Always, levelUnlock: 3);
        Ads.ShowInterstitial();
        game.Step(2);
        var lines = File.ReadAllLines(Path.Combine(game.DataDir, AnalyticsService.FileName));
        // Narrowed by ad unit, because other ads may write impressions to the same file. Single
        // then also fails if this ad was recorded twice.
        var impression = lines.Select(l => JsonDocument.Parse(l).RootElement).Single(e => e.GetProperty("name").GetString() == "ad_impression"
            && e.GetProperty("parameters").GetProperty("ad_unit_name").GetString() == "ENTER_INTERSTITIAL_AD_UNIT_ID_HERE");
        var p = impression.GetProperty("parameters");
        Assert.Equal("AppLovin", p.GetProperty("ad_platform").GetString());
        Assert.Equal("USD", p.GetProperty("currency").GetString());
        Assert.Equal(JsonValueKind.Number, p.GetProperty("value").ValueKind);
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, p.EnumerateObject().Select(x => x.Name).ToArray());
    }

    [Fact]
    public void Outside_debug_builds_the_facade_switches_the_log_off_and_the_event_hook_writes_nothing()
    {
        using var w = new AdWorld(debugBuild: false);
        w.Log.Clear();
        var parent = w.World.CreateObject("Ads");
        // Adding the component is enough to switch the log off, as no frame is stepped before the
        // check. The parent is created first because the facade makes it persistent.
        w.World.CreateObject("AdsAdapter", parent.Transform).AddComponent<AdsAdapter>();
        Assert.False(w.World.Log.Enabled);
        UIController.LogAFAndFB("user_level", "level", "5");
        w.World.Log.Error("anything");
        Assert.Empty(w.Log);
        Assert.True(parent.Persistent);
    }

    [Fact]
    public void With_the_log_switched_off_an_exception_in_a_callback_and_a_data_warning_still_reach_the_log()
    {
        using var w = new AdWorld(debugBuild: false);
        var parent = w.World.CreateObject("Ads");
        w.World.CreateObject("AdsAdapter", parent.Transform).AddComponent<AdsAdapter>();
        Assert.False(w.World.Log.Enabled);
        w.Log.Clear();
        // FaultWarning gets past the switched-off log, unlike the plain Error call in the test
        // above.
        w.World.Log.FaultWarning("current_team: the saved team is not readable");
        w.World.Tweens.DelayedCall(0f, () => throw new InvalidOperationException("broken callback"), realTime: true);
        // The broken callback runs in this step, which may pass the exception on. It is swallowed
        // here because the test is about the log line.
        try { w.World.Step(1 / 60f); } catch (Engine.GameCallbackException) { }
        Assert.Contains(w.Log, l => l.Contains("the saved team is not readable"));
        Assert.Contains(w.Log, l => l.Contains("broken callback"));
    }

    [Fact]
    public void Built_under_its_parent_the_facade_survives_reloads_and_the_copies_remove_themselves()
    {
        using var w = new AdWorld();
        // Every load of this scene builds another parent and facade, so each of the three reloads
        // brings a copy that has to notice the first one and go.
        w.World.RegisterScene(0, world => AdsAdapter.BuildInScene(world));
        w.World.LoadSceneNow(0);
        w.Step();
        var facade = Ads;
        Assert.Equal("Ads/AdsAdapter", facade.GameObject.Path);
        Assert.Equal(1, w.Store.GetInt("first_open"));
        for (int i = 0; i < 3; i++)
        {
            w.World.LoadScene(0);
            // LoadScene, unlike LoadSceneNow, is followed by frames here, so the load and the
            // removal of the copy are done before the next round.
            w.Step(2);
        }
        Assert.Same(facade, Ads);
        Assert.Single(w.World.FindAll<AdsAdapter>(includeInactive: true));
        Assert.Single(w.World.FindAll<VMediation_AdapterMAX>(includeInactive: true));
        Assert.Equal(1, w.Store.GetInt("first_open"));
    }
}
