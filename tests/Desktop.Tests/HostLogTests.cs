/*
 * Exercises HostLog's routing of three kinds of line, Write, Problem and Alert, between a verbose
 * writer, a log file and standard error. Each test builds a log with a different set of
 * destinations, sends lines through it, disposes it and then reads what arrived. The file lives in
 * a temporary folder that is created for each test and deleted afterwards.
 */
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>Where the log's lines go in a release build (no --verbose) and when its file cannot be written.</summary>
public sealed class HostLogTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests that run at the same time out of each other's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-log-" + Guid.NewGuid().ToString("N"));

    public HostLogTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that is still in use is left behind rather than failing a test whose checks
        // have passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Without_verbose_problems_go_to_the_file_alerts_to_standard_error_and_plain_lines_nowhere()
    {
        string path = Path.Combine(dir, HostLog.FileName);
        var stderr = new StringWriter();
        // A null first writer means not verbose, and fileTakesAll: false keeps plain lines out of
        // the file. The block ends before the file is read, so the log has closed it by then.
        using (var log = new HostLog(null, path, stderr, fileTakesAll: false))
        {
            log.Write("data folder somewhere");
            log.Problem("error: broken callback");
            log.Alert("beasts-and-bows: Your progress cannot be saved: the disk is full");
        }
        Assert.Equal(new[] { "error: broken callback", "beasts-and-bows: Your progress cannot be saved: the disk is full" }, File.ReadAllLines(path));
        Assert.Equal("beasts-and-bows: Your progress cannot be saved: the disk is full" + Environment.NewLine, stderr.ToString());
    }

    [Fact]
    public void With_verbose_every_line_reaches_standard_error_once()
    {
        var stderr = new StringWriter();
        // The same writer serves as verbose output and as standard error, so an alert sent to both
        // would show "c" twice.
        using (var log = new HostLog(stderr, null, stderr, fileTakesAll: false))
        {
            log.Write("a");
            log.Problem("b");
            log.Alert("c");
        }
        Assert.Equal(new[] { "a", "b", "c" }, stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_stops_with_one_warning_and_the_lines_go_on()
    {
        // A folder where the file should be: every open fails, as on a full or read-only disk.
        string path = Path.Combine(dir, HostLog.FileName);
        Directory.CreateDirectory(path);
        var stderr = new StringWriter();
        using (var log = new HostLog(null, path, stderr, fileTakesAll: true))
        {
            log.Problem("error: one");
            log.Problem("error: two");
            log.Alert("alert");
        }
        var lines = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Two problems meet the same unwritable path, yet exactly one warning may appear; the
        // alert must still get through afterwards.
        Assert.Single(lines, l => l.StartsWith("warning: cannot write " + path));
        Assert.Contains("alert", lines);
    }
}
