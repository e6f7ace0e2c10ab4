/*
 * Drives the static VMediation_AdaptSwitcher and its MAX adapter against a scripted ad SDK held by
 * an AdWorld. A test scripts the fill first when the loads begun by SetUp must fail, then requests
 * an ad, steps the world until the ad is on screen, and fires the ending by hand. Run then passes
 * game time so that callbacks, reloads and retries can arrive. Results are read from three places:
 * the counters of Outcome, the ready and retry fields of w.Max, and the calls and analytics events
 * the world recorded.
 */
using BeastsAndBows.Sdks.Ads;
using VMediation;

namespace BeastsAndBows.Game.Tests.Ads;

/// <summary>The mediation layer over the scripted SDK: loads and their retries, rewarded outcomes, the stand-in interstitial, revenue.</summary>
public class MediationLayerTests
{
    /// <summary>
    /// The delay is 2 to the power of the attempt, held at 64: attempt 5 gives 32, attempt 6 gives
    /// 64, and 7 stays there. Attempt 50 shows that a long run of failures cannot push the delay
    /// past the cap.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(4, 16f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(50, 64f)]
    public void The_retry_delay_doubles_from_two_seconds_and_stops_at_sixty_four(int attempt, float seconds) =>
        Assert.Equal(seconds, VMediation_AdapterMAX.RetryDelay(attempt));

    /// <summary>
    /// Game times of the recorded calls with this name, in the order they were made.
    /// </summary>
    static double[] LoadTimes(AdWorld w, string call) => w.Sdk.Calls.Where(c => c.Name == call).Select(c => c.GameTime).ToArray();

    /// <summary>
    /// Pairs each time with its successor, so 0, 2, 6 gives 2, 4. One time or none gives an empty
    /// array.
    /// </summary>
    static double[] Gaps(double[] times) => times.Zip(times.Skip(1), (a, b) => b - a).ToArray();

    /// <summary>
    /// Compares only the leading gaps and accepts further ones, so a caller that needs an exact
    /// number of loads must count them itself. The tolerance of 0.25 s absorbs the frame steps,
    /// which are 0.05 s here.
    /// </summary>
    static void AssertGaps(double[] expected, double[] actual)
    {
        // Checked first, so that the loop cannot index past the end and a short run reports the
        // gaps it did get.
        Assert.True(actual.Length >= expected.Length, "only " + actual.Length + " gaps: " + string.Join(", ", actual));
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(actual[i] - expected[i]) < 0.25, "gap " + (i + 1) + " was " + actual[i] + " s, not " + expected[i] + " s");
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "LoadInterstitial")]
    [InlineData(AdFormat.Rewarded, "LoadRewardedAd")]
    public void Failed_loads_are_retried_after_2_4_8_16_32_then_64_seconds_and_one_success_resets_the_sequence(AdFormat format, string call)
    {
        using var w = new AdWorld();
        // Must come before SetUp, which starts the first load.
        w.Sdk.SetFill(format, AdFill.Never);
        w.SetUp(frames: 1);
        // The seven waits add up to 190 s; the extra second lets the last retry be recorded.
        w.Run(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1, delta: 0.05f);
        AssertGaps(new double[] { 2, 4, 8, 16, 32, 64, 64 }, Gaps(LoadTimes(w, call)));
        // The first load and seven retries. AssertGaps would let a ninth load pass.
        Assert.Equal(8, LoadTimes(w, call).Length);

        // The eighth failure waits 64 s too; this time the load fills.
        w.Sdk.SetFill(format, AdFill.Always);
        w.Run(65, delta: 0.05f);
        // Each format has its own counter, and a filled load puts it back to 0.
        Assert.Equal(0, format == AdFormat.Interstitial ? w.Max.interstitialRetryAttempt : w.Max.rewardedRetryAttempt);

        // Show it and close it: the reload after the close fails, and its retry is 2 s again.
        w.Sdk.SetFill(format, AdFill.Never);
        if (format == AdFormat.Interstitial) VMediation_AdaptSwitcher.ShowInterstitial("Home", 4);
        else VMediation_AdaptSwitcher.ShowRewardedVideo(null, null, "test", 0);
        // The ad is on screen only after a step, and Hide below needs one showing.
        w.Step();
        Assert.NotNull(w.Sdk.Showing);
        // Earlier loads are cut off here, so the first time kept is the reload after the close.
        int before = LoadTimes(w, call).Length;
        w.Sdk.Hide();
        // The reload comes at the close, its retries 2 s and then 4 s later: three loads, two
        // gaps.
        w.Run(2 + 4 + 1, delta: 0.05f);
        var after = LoadTimes(w, call).Skip(before).ToArray();
        AssertGaps(new double[] { 2, 4 }, Gaps(after));
    }

    /// <summary>
    /// Counts the callbacks instead of noting them in flags, so an outcome told twice shows as 2.
    /// </summary>
    sealed class Outcome
    {
        public int completed, failed;
        public void Request() => VMediation_AdaptSwitcher.ShowRewardedVideo(() => completed++, () => failed++, "test", 0);
    }

    /// <summary>
    /// Each row holds a label, the ending to play, and the completed and failed counts expected,
    /// which add up to one. The second row is the reason a close cannot be settled as a failure at
    /// once: a reward that arrives after it must still pay.
    /// </summary>
    public static TheoryData<string, Action<AdWorld>, int, int> RewardedEndings => new()
    {
        { "the reward, then the close", w => w.Sdk.RewardThenHide(), 1, 0 },
        { "the close, then a late reward", w => w.Sdk.HideThenReward(), 1, 0 },
        { "the close button before the reward", w => Assert.True(w.Sdk.PressClose()), 0, 1 },
        { "hidden without a reward", w => w.Sdk.Hide(), 0, 1 },
        { "the reward, and the close button later", w => { w.Sdk.GrantReward(); w.Run(1); w.Sdk.PressClose(); }, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(RewardedEndings))]
    public void A_shown_video_ends_in_exactly_one_outcome(string ending, Action<AdWorld> end, int completed, int failed)
    {
        using var w = new AdWorld().SetUp();
        var o = new Outcome();
        o.Request();
        w.Step();
        // The label serves only as the failure message, to tell which ending broke.
        Assert.True(w.Sdk.Showing is { IsRewarded: true }, ending);
        end(w);
        // Leaves time for a late reward, and for a wrong second callback to show itself.
        w.Run(2);
        Assert.Equal((completed, failed), (o.completed, o.failed));
        Assert.Null(w.Sdk.Showing);
    }

    [Fact]
    public void A_video_closed_early_fails_and_the_next_video_is_loaded()
    {
        using var w = new AdWorld().SetUp();
        var o = new Outcome();
        o.Request();
        w.Step();
        // Counted while the video is showing, so the one load added later is the reload after the
        // close.
        int loads = w.CallCount("LoadRewardedAd");
        w.Sdk.PressClose();
        w.Run(1);
        Assert.Equal((0, 1), (o.completed, o.failed));
        Assert.Equal(loads + 1, w.CallCount("LoadRewardedAd"));
        Assert.True(w.Max.rewardedVideoReady);
    }

    [Fact]
    public void Watching_a_video_to_its_end_pays_after_five_seconds_and_not_before()
    {
        using var w = new AdWorld(AdWorld.Instant with { AutoReward = true }).SetUp();
        var o = new Outcome();
        o.Request();
        w.Step();
        // 4.8 s here and 0.4 s below put the checks on either side of the five seconds.
        w.Run(4.8f);
        Assert.False(w.Sdk.Showing!.RewardGranted);
        Assert.Equal(0, o.completed);
        w.Run(0.4f);
        Assert.True(w.Sdk.Showing!.RewardGranted);
        // Paid at the grant, while the video is still open; the close afterwards must add neither
        // a second payment nor a failure.
        Assert.Equal(1, o.completed);
        Assert.True(w.Sdk.PressClose());
        w.Run(1);
        Assert.Equal((1, 0), (o.completed, o.failed));
    }

    [Fact]
    public void Without_a_video_a_ready_interstitial_stands_in_and_its_close_completes_once_and_reloads_it()
    {
        using var w = new AdWorld();
        // Only the rewarded format stays empty, so the interstitial loads during SetUp and can
        // stand in.
        w.Sdk.SetFill(AdFormat.Rewarded, AdFill.Never);
        w.SetUp();
        Assert.False(w.Max.rewardedVideoReady);
        Assert.True(w.Max.interstitialReady);
        var o = new Outcome();
        o.Request();
        // Set within the request itself, before any step. It marks the coming interstitial as one
        // whose close has to pay the caller.
        Assert.True(w.Max.isApplyInterBackupForVideo);
        w.Step();
        Assert.Equal(AdFormat.Interstitial, w.Sdk.Showing!.Format);
        int loads = w.CallCount("LoadInterstitial");
        w.Sdk.Hide();
        w.Run(1);
        Assert.Equal((1, 0), (o.completed, o.failed));
        // Were the mark left set, the ordinary interstitial below would complete the old request a
        // second time.
        Assert.False(w.Max.isApplyInterBackupForVideo);
        Assert.Equal(loads + 1, w.CallCount("LoadInterstitial"));

        // A later ordinary interstitial pays nothing more.
        VMediation_AdaptSwitcher.ShowInterstitial("Home", 4);
        w.Step();
        w.Sdk.Hide();
        w.Run(1);
        Assert.Equal((1, 0), (o.completed, o.failed));
    }

    /// <summary>
    /// The backup setting makes no difference here, because no interstitial has loaded either.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_nothing_ready_the_request_fails_at_once_and_shows_nothing(bool backup)
    {
        using var w = new AdWorld(backup: backup);
        w.Sdk.Fill = AdFill.Never;
        w.SetUp();
        var o = new Outcome();
        o.Request();
        // Checked before any step: the failure callback runs inside the request call.
        Assert.Equal((0, 1), (o.completed, o.failed));
        w.Run(1);
        Assert.Null(w.Sdk.Showing);
        Assert.Equal(0, w.CallCount("ShowRewardedAd") + w.CallCount("ShowInterstitial"));
        // Repeated after a second to show that no later callback follows the first.
        Assert.Equal((0, 1), (o.completed, o.failed));
    }

    [Fact]
    public void Loads_retried_all_session_without_fill_make_no_garbage()
    {
        // The retries go on during battles: each load must allocate nothing once the SDK is warm.
        using var w = new AdWorld();
        w.Sdk.Fill = AdFill.Never;
        w.SetUp();
        // The waits of 2, 4, 8, 16, 32 and 64 s are over after 126 s, so from here on a retry
        // comes every 64 s.
        w.Run(130);                                        // the delay reaches its cap of 64 s
        int loads = w.CallCount("LoadInterstitial");
        // A round of 65 s is just longer than the capped wait, so each one contains a retry.
        long bytes = Allocations.Steady(() => w.Run(65, delta: 0.1f));
        // Without this check, zero bytes could merely mean that no load was made.
        Assert.True(w.CallCount("LoadInterstitial") >= loads + 4, "a load each round");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_video_that_fails_to_display_reloads_and_tells_the_caller()
    {
        using var w = new AdWorld().SetUp();
        var o = new Outcome();
        w.Sdk.FailNextShow();
        // Counted before the request, since the failed display itself sets off the reload.
        int loads = w.CallCount("LoadRewardedAd");
        o.Request();
        w.Run(1);
        Assert.Null(w.Sdk.Showing);
        Assert.Equal((0, 1), (o.completed, o.failed));
        Assert.Equal(loads + 1, w.CallCount("LoadRewardedAd"));
    }

    [Fact]
    public void A_stand_in_interstitial_that_fails_to_display_fails_and_leaves_no_mark_for_the_next_interstitial()
    {
        using var w = new AdWorld();
        w.Sdk.SetFill(AdFormat.Rewarded, AdFill.Never);
        w.SetUp();
        var o = new Outcome();
        w.Sdk.FailNextShow();
        o.Request();
        w.Run(1);
        Assert.Equal((0, 1), (o.completed, o.failed));
        // The failed display has to clear the mark as a close does, because no close will follow
        // it.
        Assert.False(w.Max.isApplyInterBackupForVideo);

        VMediation_AdaptSwitcher.ShowInterstitial("Home", 4);
        w.Step();
        w.Sdk.Hide();
        w.Run(1);
        // The counts stay as they were; a mark left behind would have made this close count as
        // completed.
        Assert.Equal((0, 1), (o.completed, o.failed));
    }

    [Fact]
    public void Set_up_makes_one_persistent_adapter_object_that_gives_the_sdk_its_key_and_loads_both_formats()
    {
        using var w = new AdWorld().SetUp();
        var go = w.World.Find("[VMediation] MAX");
        Assert.NotNull(go);
        Assert.True(go!.Persistent);
        Assert.Same(w.Max, go.GetComponent<VMediation_AdapterMAX>());
        Assert.True(w.Sdk.SdkKeyMatches("ENTER_MAX_SDK_KEY_HERE"));
        Assert.True(w.Sdk.IsInitialized);
        // Compares the whole sequence, so a repeated or extra call fails as well as a wrong order.
        // The key has to be set before the SDK is initialized, and the loads follow.
        Assert.Equal(new[] { "SetSdkKey", "InitializeSdk", "LoadInterstitial", "LoadRewardedAd", "CreateBanner", "SetBannerBackgroundColor" },
            w.Sdk.Calls.Select(c => c.Name).ToArray());
        Assert.True(w.Max.interstitialReady);
        Assert.True(w.Max.rewardedVideoReady);
        Assert.True(w.Max.bannerReady);
        // The banner is created and ready but stays hidden until ShowBanner.
        Assert.Null(w.Sdk.VisibleBanner);
    }

    [Fact]
    public void The_banner_shows_only_when_asked_and_goes_when_hidden()
    {
        using var w = new AdWorld().SetUp();
        VMediation_AdaptSwitcher.ShowBanner();
        // With no banner visible the left side becomes null and the comparison fails cleanly
        // instead of throwing.
        Assert.Equal("ENTER_BANNER_AD_UNIT_ID_HERE", w.Sdk.VisibleBanner?.UnitId);
        VMediation_AdaptSwitcher.HideBanner();
        Assert.Null(w.Sdk.VisibleBanner);
    }

    [Fact]
    public void A_banner_impression_is_reported_as_ad_impression_with_its_six_parameters_in_order()
    {
        using var w = new AdWorld().SetUp();
        VMediation_AdaptSwitcher.ShowBanner();
        // The impression reaches the analytics on the step after the banner is shown.
        w.Step();
        var e = Assert.Single(w.Analytics.Events);
        Assert.Equal("ad_impression", e.Name);
        // The checks below pick parameters by index, so they rely on this order.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, e.Parameters.Select(p => p.Name).ToArray());
        Assert.Equal("AppLovin", e.Parameters[0].Text);
        Assert.Equal(w.Sdk.Options.NetworkName, e.Parameters[1].Text);
        Assert.Equal("ENTER_BANNER_AD_UNIT_ID_HERE", e.Parameters[2].Text);
        Assert.Equal("", e.Parameters[3].Text);
        Assert.True(e.Parameters[4].IsNumber);
        Assert.InRange(e.Parameters[4].Number, 0.00001, 0.01);
        Assert.Equal("USD", e.Parameters[5].Text);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "ENTER_INTERSTITIAL_AD_UNIT_ID_HERE")]
    [InlineData(AdFormat.Rewarded, "ENTER_REWARD_AD_UNIT_ID_HERE")]
    public void Every_shown_full_screen_ad_reports_its_revenue_once_with_its_unit(AdFormat format, string unit)
    {
        using var w = new AdWorld().SetUp();
        if (format == AdFormat.Interstitial) VMediation_AdaptSwitcher.ShowInterstitial("Home", 4);
        else VMediation_AdaptSwitcher.ShowRewardedVideo(null, null, "test", 0);
        // Several steps rather than one, so that a second report of the same impression would be
        // caught by Single.
        w.Step(3);
        var e = Assert.Single(w.Analytics.Events);
        Assert.Equal(unit, e.Parameters[2].Text);
        Assert.True(e.Parameters[4].Number > 0);
    }

    [Fact]
    public void The_revenue_report_ignores_the_switched_off_log()
    {
        using var w = new AdWorld().SetUp();
        // Revenue must reach the analytics by a path that does not depend on the log being on.
        w.World.Log.Enabled = false;
        VMediation_AdaptSwitcher.ShowInterstitial("Home", 4);
        w.Step(2);
        Assert.Single(w.Analytics.Events);
    }

    [Fact]
    public void Before_set_up_requests_are_skipped_and_a_rewarded_one_fails_at_once()
    {
        // A world set up and disposed beforehand: an adapter left over in the static switcher
        // would answer the requests below.
        using (new AdWorld().SetUp()) { }
        // Created without SetUp, so there is no adapter to take a request.
        using var w = new AdWorld();
        int failed = 0;
        VMediation_AdaptSwitcher.ShowBanner();
        VMediation_AdaptSwitcher.ShowInterstitial("Home", 4);
        // The null completion callback must be tolerated; the failure callback runs before the
        // call returns.
        VMediation_AdaptSwitcher.ShowRewardedVideo(null, () => failed++, "test", 0);
        Assert.False(VMediation_AdaptSwitcher.IsInterstitialReady);
        Assert.False(VMediation_AdaptSwitcher.IsRewardedVideoReady);
        Assert.Equal(1, failed);
        Assert.Empty(w.Sdk.Calls);
    }
}
