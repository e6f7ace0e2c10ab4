/*
 * Checks how MediationSettings reads its JSON, from a missing file through a partial one to
 * damaged or wrongly typed text. Load takes a path, while Parse takes the text and a name that it
 * only puts in front of its messages. Neither throws on bad input: a setting that cannot be read
 * keeps its placeholder and the reason goes into Problems. Messages and ToString must not reveal
 * the key or the file's contents.
 */
using BeastsAndBows.Sdks.Ads;

namespace BeastsAndBows.Game.Tests.Ads;

public class MediationSettingsTests
{
    [Fact]
    public void Without_a_file_every_setting_is_its_placeholder()
    {
        // The random folder name makes sure that neither the folder nor the file exists.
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
        // Names three of the settings; the banner is left out to show that it keeps its
        // placeholder.
        var s = MediationSettings.Parse("{\"MaxSdkKey\":\"" + key + "\",\"RewardedAdUnitId\":\"0123456789abcdef\",\"MRecAdUnitId\":\"\"}", "mediation.json");
        Assert.Equal(key, s.MaxSdkKey);
        Assert.Equal("0123456789abcdef", s.RewardedAdUnitId);
        Assert.Equal("", s.MRecAdUnitId);
        Assert.Equal("ENTER_BANNER_AD_UNIT_ID_HERE", s.BannerAdUnitId);
        Assert.False(s.HasPlaceholderKey);
        // Settings may end up in a log through ToString, so the key must be absent from it.
        Assert.DoesNotContain(key, s.ToString());
    }

    /// <summary>
    /// In turn: a missing closing brace, a list as the root, a bare null, and text that starts with
    /// a NUL character. The second and third are valid JSON, so they need a check of their own
    /// besides the parser's.
    /// </summary>
    [Theory]
    [InlineData("{\"MaxSdkKey\": \"secret-abc\"", "not valid settings JSON (line 1)")]
    [InlineData("[\"secret-abc\"]", "must be a JSON object")]
    [InlineData("null", "must be a JSON object")]
    [InlineData("\u0000secret-abc", "not valid settings JSON")]
    public void A_damaged_file_gives_the_placeholders_and_says_so_without_its_contents(string text, string problem)
    {
        var s = MediationSettings.Parse(text, "/data/mediation.json");
        Assert.Equal(MediationSettings.Defaults.MaxSdkKey, s.MaxSdkKey);
        Assert.Equal(MediationSettings.Defaults.BannerAdUnitId, s.BannerAdUnitId);
        // One message covers the whole file, rather than one for each setting it failed to give.
        var line = Assert.Single(s.Problems);
        Assert.StartsWith("/data/mediation.json: ", line);
        Assert.Contains(problem, line);
        Assert.EndsWith("the placeholders are used", line);
        // Each damaged text except the bare null contains this word, so quoting any of them in the
        // message would be caught.
        Assert.DoesNotContain("secret", line);
    }

    [Fact]
    public void Comments_are_skipped_and_a_number_keeps_its_placeholder_alone()
    {
        // Both comment styles and the trailing comma must be accepted. The number and the object
        // are the only wrong values, so only those two settings fall back.
        const string text = """
            // settings of the store build
            {
              "MaxSdkKey": "secret-abc", /* from the dashboard */
              "BannerAdUnitId": 1234567890123456,
              "RewardedAdUnitId": "00000000000000cd",
              "MRecAdUnitId": { "id": "secret-def" },
            }
            """;
        var s = MediationSettings.Parse(text, "mediation.json");
        Assert.Equal("secret-abc", s.MaxSdkKey);
        Assert.Equal("00000000000000cd", s.RewardedAdUnitId);
        Assert.Equal(MediationSettings.Defaults.BannerAdUnitId, s.BannerAdUnitId);
        Assert.Equal(MediationSettings.Defaults.MRecAdUnitId, s.MRecAdUnitId);
        Assert.Equal(
            new[] { "mediation.json: BannerAdUnitId must be text in quotes; its placeholder is used", "mediation.json: MRecAdUnitId must be text in quotes; its placeholder is used" },
            s.Problems);
        // The messages name the setting but must not repeat the value, whether number or nested
        // text.
        Assert.DoesNotContain(s.Problems, p => p.Contains("secret") || p.Contains("1234567890123456"));
    }

    [Fact]
    public void A_key_written_as_a_number_is_never_told()
    {
        var s = MediationSettings.Parse("{\"MaxSdkKey\": 987654321}", "mediation.json");
        Assert.True(s.HasPlaceholderKey);
        // The type error is still reported, but without the digits, which might be a real key
        // missing its quotes.
        Assert.DoesNotContain("987654321", Assert.Single(s.Problems));
    }
}
