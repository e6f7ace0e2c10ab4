/*
 * Starts the game headless through GameProcess, with XDG_CACHE_HOME pointed into a temporary
 * folder, then checks the exit code and what is left on disk.
 */
using BeastsAndBows.Desktop.Platform;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The program keeps a record of what its start compiled in the cache folder, for the next start to compile early.</summary>
public sealed class StartupJitTests : IDisposable
{
    readonly TempFolder temp = new("bb-startjit");

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_start_leaves_its_record_in_the_cache_folder_and_the_next_start_plays_on_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        string cache = Path.Combine(temp.Path, "cache");
        var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache };
        string record = Path.Combine(cache, "beasts-and-bows", StartupJit.ProfileName("headless"));
        // Both starts share one cache and one data folder, so the second meets the record the
        // first left; its checks show only that a non-empty record is still there.
        for (int start = 0; start < 2; start++)
        {
            var (code, _, err) = GameProcess.Run(null, env, "--headless", "--frames", "30", "--data-dir", Path.Combine(temp.Path, "data"));
            Assert.True(code == 0, err);
            Assert.True(File.Exists(record), "no record after start " + (start + 1));
            Assert.True(new FileInfo(record).Length > 0);
        }
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_does_not_stop_the_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A file where the cache folder should be.
        string cache = Path.Combine(temp.Path, "cache");
        // A plain file at this path makes creating a folder beneath it fail even for root, whom
        // permission bits would not stop.
        File.WriteAllText(cache, "not a folder");
        var (code, _, err) = GameProcess.Run(null, new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache }, "--headless", "--frames", "30", "--data-dir", Path.Combine(temp.Path, "data"));
        Assert.True(code == 0, err);
        // The unchanged text shows that the start did not replace the file to make its folder.
        Assert.Equal("not a folder", File.ReadAllText(cache));
    }
}
