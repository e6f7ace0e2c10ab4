using BeastsAndBows.Sdks.Ads;

namespace BeastsAndBows.Game.Tests.Ads;

public class MediationSettingsTests
{
    [Fact]
    public void Without_a_file_every_setting_is_its_placeholder()
    {
        var s = MediationSettings.Load(Path.Combine(Path.GetTempPath(), "bnb-none-" + Guid.NewGuid().ToString("N"), MediationSettings.FileName));
        Assert.Equal("ENTER_MAX_SDK_KEY_HERE", s.MaxSdkKey);
        Assert.Equal("ENTER_INTERSTITIAL_AD_UNIT_ID_HERE", s.InterstitialAdUnitId);
        Assert.Equal("ENTER_REWARD_AD_UNIT_ID_HERE", s.RewardedAdUnitId);
        Assert.Equal("ENTER_REWARD_INTER_AD_UNIT_ID_HERE", s.RewardedInterstitialAdUnitId);
        Assert.Equal("ENTER_BANNER_AD_UNIT_ID_HERE", s.BannerAdUnitId);
        Assert.Equal("ENTER_MREC_AD_UNIT_ID_HERE", s.MRecAdUnitId);
        Assert.True(s.HasPlaceholderKey);
    }

    [Fact]
    public void A_file_sets_what_it_names_and_leaves_the_rest_and_nothing_prints_the_key()
    {
        const string key = "Zk3-abc_DEF0123456789";
        var s = MediationSettings.Parse("{\"MaxSdkKey\":\"" + key + "\",\"RewardedAdUnitId\":\"0123456789abcdef\",\"MRecAdUnitId\":\"\"}", "mediation.json");
        Assert.Equal(key, s.MaxSdkKey);
        Assert.Equal("0123456789abcdef", s.RewardedAdUnitId);
        Assert.Equal("", s.MRecAdUnitId);
        Assert.Equal("ENTER_BANNER_AD_UNIT_ID_HERE", s.BannerAdUnitId);
        Assert.False(s.HasPlaceholderKey);
        Assert.DoesNotContain(key, s.ToString());
    }

    [Theory]
    [InlineData("{\"MaxSdkKey\": \"secret-abc\"")]
    [InlineData("{\"MaxSdkKey\": 12}")]
    [InlineData("[\"secret-abc\"]")]
    [InlineData("null")]
    public void A_bad_file_is_refused_with_its_name_and_never_its_contents(string text)
    {
        var e = Assert.Throws<InvalidDataException>(() => MediationSettings.Parse(text, "/data/mediation.json"));
        Assert.Contains("/data/mediation.json", e.Message);
        Assert.DoesNotContain("secret", e.Message);
    }
}
