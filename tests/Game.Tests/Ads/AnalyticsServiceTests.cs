/*
 * Checks the text AnalyticsService produces for an event, both in its file and in memory. One test
 * logs into a temporary folder and reads the file back while the service is still in use, so each
 * event must be written out by the time LogEvent returns.
 */
using System.Text.Json;
using BeastsAndBows.Sdks.Analytics;

namespace BeastsAndBows.Game.Tests.Ads;

public class AnalyticsServiceTests
{
    [Fact]
    public void Each_event_is_one_json_line_with_its_parameters_in_order()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bnb-an-" + Guid.NewGuid().ToString("N"));
        try
        {
            var service = new AnalyticsService(dir);
            // The names go in as b, then a, so that sorted output would fail. The quotes in the
            // value check the escaping.
            service.LogEvent("first", AnalyticsParameter.Of("b", "x \"quoted\""), AnalyticsParameter.Of("a", 0.25));
            service.LogEvent("second");
            var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsService.FileName));
            Assert.Equal(new[]
            {
                "{\"name\":\"first\",\"parameters\":{\"b\":\"x \\\"quoted\\\"\",\"a\":0.25}}",
                "{\"name\":\"second\",\"parameters\":{}}",
            }, lines);
            foreach (var line in lines) JsonDocument.Parse(line).Dispose();
            Assert.Equal(new[] { "first", "second" }, service.Events.Select(e => e.Name).ToArray());
        }
        finally
        {
            // A folder that is missing or still held must not hide the result of the test itself.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_folder_events_stay_in_memory()
    {
        var service = new AnalyticsService();
        // JSON has no NaN, so the value has to become null for the line to stay valid.
        service.LogEvent("e", AnalyticsParameter.Of("v", double.NaN));
        Assert.Null(service.LogPath);
        Assert.Equal("{\"name\":\"e\",\"parameters\":{\"v\":null}}", AnalyticsService.ToJsonLine(service.Events[0]));
    }
}
