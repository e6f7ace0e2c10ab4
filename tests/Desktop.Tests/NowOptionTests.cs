/*
 * Checks the --now option at two levels. The parsing tests call CommandLine.Parse directly and
 * look at its options or error, and one of them also goes through Program.Run for the exit status.
 * The last test starts the built game twice on the same data folder with dates a day apart and
 * reads the scene dump of each run. That folder lives in a temporary folder which Dispose removes.
 */
using System.Text.Json;
using BeastsAndBows.Desktop;
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>Starting the device clock at another moment, so the daily reward of another day can be seen.</summary>
public sealed class NowOptionTests : IDisposable
{
    readonly TempFolder temp = new("bb-now");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("2026-12-24T09:00", 2026, 12, 24, 9, 0, 0)]
    [InlineData("2026-12-24T09:00:00", 2026, 12, 24, 9, 0, 0)]
    [InlineData("2027-02-28T23:59:59", 2027, 2, 28, 23, 59, 59)]
    [InlineData("2024-02-29T00:00", 2024, 2, 29, 0, 0, 0)]
    public void A_local_date_and_time_is_read(string value, int y, int mo, int d, int h, int mi, int s)
    {
        // The option is accepted as two arguments and joined with an equals sign, and both forms
        // must give the same moment.
        foreach (var args in new[] { new[] { "--now", value }, new[] { "--now=" + value } })
        {
            var result = CommandLine.Parse(args, _ => "/home/p");
            Assert.True(result.Ok, result.Error);
            Assert.Equal(new DateTime(y, mo, d, h, mi, s), result.Options!.Now);
            // DateTime equality compares ticks and ignores Kind, so the assertion above would pass
            // for a UTC value too.
            Assert.Equal(DateTimeKind.Local, result.Options.Now!.Value.Kind);
        }
    }

    [Fact]
    public void Without_the_option_the_system_clock_runs() => Assert.Null(CommandLine.Parse(Array.Empty<string>(), _ => "/home/p").Options!.Now);

    /// <summary>
    /// Some values fail by form (no time, a space for the T, a trailing Z, day first), others by
    /// the calendar or clock (month 13, 30 February, hour 25).
    /// </summary>
    [Theory]
    [InlineData("tomorrow")]
    [InlineData("2026-12-24")]
    [InlineData("2026-13-01T09:00")]
    [InlineData("2026-02-30T09:00")]
    [InlineData("2026-12-24 09:00")]
    [InlineData("2026-12-24T25:00")]
    [InlineData("2026-12-24T09:00Z")]
    [InlineData("24/12/2026T09:00")]
    public void A_bad_value_is_refused_with_the_usage_and_status_2(string value)
    {
        var result = CommandLine.Parse(new[] { "--now", value }, _ => null);
        Assert.False(result.Ok);
        Assert.StartsWith("--now needs a local date and time", result.Error);

        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(new[] { "--now", value }, new StringWriter(), stderr));
        Assert.Contains("--now", stderr.ToString());
    }

    [Fact]
    public void A_missing_value_is_refused() => Assert.StartsWith("--now needs a value", CommandLine.Parse(new[] { "--now" }, _ => null).Error);

    [Fact]
    public void The_next_day_on_the_command_line_opens_the_daily_reward()
    {
        // Both runs share this folder, so the second finds what the first saved; with separate
        // folders each run would be an install day.
        string data = Path.Combine(dir, "data");
        bool RewardShownAfter(string now)
        {
            string dump = Path.Combine(dir, "scene.json");
            // A process of its own: the game's hub is one per process, and other tests run the game meanwhile.
            var (code, _, err) = GameProcess.Run(null, "--headless", "--frames", "120", "--data-dir", data, "--now", now, "--dump", dump);
            Assert.True(code == 0, err);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            // The popup must be in the dump even while hidden: First throws if the path is
            // missing.
            var popup = doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == "UI/DailyRewardPopup");
            return popup.GetProperty("activeSelf").GetBoolean();
        }
        Assert.False(RewardShownAfter("2026-12-23T09:00"));   // the install day is counted, not paid
        Assert.True(RewardShownAfter("2026-12-24T09:00"));
    }
}
