/*
 * Drives AdMediationSdk without the game and checks what it reports and when. Each test builds a
 * Rig, which attaches the SDK to a bare world, writes its callbacks as short strings into Heard
 * and initializes it. Loads and shows are only requests: their callbacks come while the world
 * steps, so a test calls, runs some frames and then reads Heard or Showing. Time passes in steps
 * of a sixtieth of a second, which makes the two-second and five-second limits repeatable.
 */
using BeastsAndBows.Engine;
using BeastsAndBows.Sdks.Ads;

namespace BeastsAndBows.Game.Tests.Ads;

/// <summary>The ad SDK stand-in on its own: fill, timing of the shown ads, and callbacks raised in the frame.</summary>
public class AdSdkTests
{
    sealed class Rig
    {
        public readonly World World = new(new WorldOptions { Seed = 1 });
        public readonly AdMediationSdk Sdk;
        public readonly List<string> Heard = new();

        public Rig(AdMediationOptions options)
        {
            Sdk = new AdMediationSdk(options);
            Sdk.AttachTo(World);
            // The handlers go on before InitializeSdk, so that "initialized" is the first entry in
            // Heard, and the run at the end lets it arrive before the test begins.
            Sdk.Initialized += () => Heard.Add("initialized");
            Sdk.Interstitial.Loaded += (u, _) => Heard.Add("inter loaded");
            Sdk.Interstitial.LoadFailed += (u, e) => Heard.Add("inter failed " + e.Code);
            Sdk.Interstitial.Displayed += (u, _) => Heard.Add("inter displayed");
            Sdk.Interstitial.DisplayFailed += (u, e, _) => Heard.Add("inter display failed");
            Sdk.Interstitial.Hidden += (u, _) => Heard.Add("inter hidden");
            Sdk.Rewarded.Loaded += (u, _) => Heard.Add("video loaded");
            Sdk.Rewarded.LoadFailed += (u, _) => Heard.Add("video failed");
            Sdk.Rewarded.ReceivedReward += (u, _, _) => Heard.Add("reward");
            Sdk.Rewarded.Hidden += (u, _) => Heard.Add("video hidden");
            Sdk.InitializeSdk();
            Run(0.1f);
        }

        public void Run(float seconds)
        {
            // Rounds up to whole frames, so a short run still steps at least once: 0.05 seconds
            // gives 3 frames and 1.9 seconds gives 114.
            for (int i = 0; i < (int)MathF.Ceiling(seconds * 60); i++) World.Step(1f / 60f);
        }
    }

    /// <summary>
    /// With no delays a load is answered within the few frames a test runs. AutoReward is off, so a
    /// test about rewards has to switch it on.
    /// </summary>
    static AdMediationOptions Quick(AdFill fill = AdFill.Always) => new() { Fill = fill, InitializeDelay = 0, LoadDelay = 0, AutoReward = false };

    [Theory]
    [InlineData(AdFill.Always, 20, 0)]
    [InlineData(AdFill.Never, 0, 20)]
    public void The_fill_decides_every_load(AdFill fill, int loaded, int failed)
    {
        var rig = new Rig(Quick(fill));
        for (int i = 0; i < 20; i++) { rig.Sdk.LoadInterstitial("unit-" + i); }
        rig.Run(0.1f);
        Assert.Equal(loaded, rig.Heard.Count(h => h == "inter loaded"));
        Assert.Equal(failed, rig.Heard.Count(h => h == "inter failed " + AdError.NoFill));
    }

    /// <summary>
    /// Returns the outcome of 400 loads in the order their callbacks came, true for loaded, so two
    /// runs can be compared load by load and not just by their totals.
    /// </summary>
    static bool[] FlakyLoads(int seed)
    {
        var rig = new Rig(Quick(AdFill.Flaky) with { Seed = seed, FlakyFailureShare = 0.4 });
        var results = new List<bool>();
        rig.Sdk.Interstitial.Loaded += (_, _) => results.Add(true);
        rig.Sdk.Interstitial.LoadFailed += (_, _) => results.Add(false);
        for (int i = 0; i < 400; i++) rig.Sdk.LoadInterstitial("unit-" + i);
        rig.Run(0.1f);
        return results.ToArray();
    }

    [Fact]
    public void A_flaky_fill_fails_a_seeded_share_of_loads()
    {
        var a = FlakyLoads(7);
        Assert.Equal(a, FlakyLoads(7));
        Assert.NotEqual(a, FlakyLoads(8));
        // A share of 0.4 of 400 loads gives 160 expected failures, and the range leaves 40 on
        // either side. The seed fixes the result, so this cannot fail now and then by chance.
        Assert.InRange(a.Count(ok => !ok), 120, 200);
    }

    [Fact]
    public void A_scripted_failure_hits_only_the_next_load_of_its_format()
    {
        var rig = new Rig(Quick());
        rig.Sdk.FailNextLoad(AdFormat.Interstitial);
        // The rewarded load goes first to show that it does not use up the failure set for
        // interstitials. The first interstitial load takes it, and the second one loads again.
        rig.Sdk.LoadRewardedAd("v");
        rig.Sdk.LoadInterstitial("i");
        rig.Run(0.1f);
        rig.Sdk.LoadInterstitial("i");
        rig.Run(0.1f);
        Assert.Equal(new[] { "initialized", "video loaded", "inter failed " + AdError.NoFill, "inter loaded" }, rig.Heard.ToArray());
    }

    [Fact]
    public void Callbacks_come_in_the_frame_not_inside_the_call_and_a_shown_ad_still_reads_ready_until_then()
    {
        var rig = new Rig(Quick());
        rig.Sdk.LoadInterstitial("i");
        Assert.DoesNotContain("inter loaded", rig.Heard);
        rig.Run(0.05f);
        rig.Sdk.ShowInterstitial("i");
        // Between the call and the next step the ad is still ready and nothing is showing; the
        // step changes both and raises the displayed callback.
        Assert.True(rig.Sdk.IsInterstitialReady("i"));
        Assert.Null(rig.Sdk.Showing);
        rig.World.Step(1f / 60f);
        Assert.False(rig.Sdk.IsInterstitialReady("i"));
        Assert.Equal(AdFormat.Interstitial, rig.Sdk.Showing!.Format);
        Assert.Equal("inter displayed", rig.Heard[^1]);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_two_seconds()
    {
        var rig = new Rig(Quick());
        rig.Sdk.LoadInterstitial("i");
        rig.Run(0.05f);
        rig.Sdk.ShowInterstitial("i");
        // 114 frames are 1.9 seconds, just short of the limit; the 12 frames run later bring it to
        // 2.1. A refused PressClose returns false and leaves the ad up.
        rig.Run(1.9f);
        Assert.False(rig.Sdk.Showing!.CanClose);
        Assert.False(rig.Sdk.PressClose());
        Assert.NotNull(rig.Sdk.Showing);
        rig.Run(0.2f);
        Assert.True(rig.Sdk.PressClose());
        // Showing is cleared inside PressClose, but the hidden callback needs further frames.
        Assert.Null(rig.Sdk.Showing);
        rig.Run(0.05f);
        Assert.Equal("inter hidden", rig.Heard[^1]);
    }

    [Fact]
    public void A_video_grants_its_reward_after_five_seconds_before_it_reports_itself_hidden()
    {
        var rig = new Rig(Quick() with { AutoReward = true });
        rig.Sdk.LoadRewardedAd("v");
        rig.Run(0.05f);
        rig.Sdk.ShowRewardedAd("v");
        // 4.9 seconds stay below the five-second mark and the next 0.2 pass it. The video remains
        // on screen with nothing left to count down until it is closed, which puts the reward
        // before the hidden report.
        rig.Run(4.9f);
        Assert.DoesNotContain("reward", rig.Heard);
        Assert.True(rig.Sdk.Showing!.SecondsLeft > 0);
        rig.Run(0.2f);
        Assert.Contains("reward", rig.Heard);
        Assert.Equal(0, rig.Sdk.Showing!.SecondsLeft);
        rig.Sdk.PressClose();
        rig.Run(0.05f);
        Assert.Equal(new[] { "reward", "video hidden" }, rig.Heard.Where(h => h is "reward" or "video hidden").ToArray());
    }

    [Fact]
    public void A_video_closed_early_reports_no_reward_even_when_its_time_comes()
    {
        var rig = new Rig(Quick() with { AutoReward = true });
        rig.Sdk.LoadRewardedAd("v");
        rig.Run(0.05f);
        rig.Sdk.ShowRewardedAd("v");
        rig.Run(1f);
        // Unlike an interstitial, a video can be closed after one second. The six seconds that
        // follow go past the five-second mark, where a reward still pending would show up.
        Assert.True(rig.Sdk.PressClose());
        rig.Run(6f);
        Assert.DoesNotContain("reward", rig.Heard);
        Assert.Contains("video hidden", rig.Heard);
    }

    [Fact]
    public void Nobody_watching_closes_ads_by_itself_once_they_are_closable()
    {
        var rig = new Rig(Quick() with { AutoReward = true, AutoClose = true });
        rig.Sdk.LoadRewardedAd("v");
        rig.Run(0.05f);
        rig.Sdk.ShowRewardedAd("v");
        // Nothing calls PressClose here: in 5.2 seconds the video must reach its reward, close and
        // report itself hidden, in that order.
        rig.Run(5.2f);
        Assert.Null(rig.Sdk.Showing);
        Assert.Equal(new[] { "reward", "video hidden" }, rig.Heard.Where(h => h is "reward" or "video hidden").ToArray());
    }

    [Fact]
    public void A_second_ad_cannot_show_over_the_first()
    {
        var rig = new Rig(Quick());
        rig.Sdk.LoadInterstitial("i");
        rig.Sdk.LoadRewardedAd("v");
        rig.Run(0.05f);
        rig.Sdk.ShowRewardedAd("v");
        rig.Run(0.05f);
        // The interstitial is loaded, so the failure comes from the video on screen and not from a
        // missing ad. The video must stay up.
        rig.Sdk.ShowInterstitial("i");
        rig.Run(0.05f);
        Assert.True(rig.Sdk.Showing!.IsRewarded);
        Assert.Equal("inter display failed", rig.Heard[^1]);
    }

    [Fact]
    public void The_calls_record_never_holds_the_key()
    {
        var rig = new Rig(Quick());
        rig.Sdk.SetSdkKey("secret-key-0123456789");
        Assert.True(rig.Sdk.SdkKeyMatches("secret-key-0123456789"));
        // Looks for the first word of the key and not the whole key, so a shortened or partly
        // masked key in the record would fail as well.
        Assert.DoesNotContain(rig.Sdk.Calls, c => (c.ToString() ?? "").Contains("secret", StringComparison.Ordinal));
    }
}
