using System.Diagnostics;
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>Two copies of the game on one data folder: the second is refused before it reads the profile.</summary>
public sealed class TwoCopiesTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-two-" + Guid.NewGuid().ToString("N"));

    public TwoCopiesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_exits_1_and_a_killed_copy_leaves_no_lock()
    {
        var first = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        first.ArgumentList.Add(GameProcess.Dll());
        foreach (var a in new[] { "--headless", "--autoplay", "--seed", "2", "--data-dir", dir }) first.ArgumentList.Add(a);
        using var running = Process.Start(first)!;
        var errors = new System.Text.StringBuilder();
        // Drained as it comes: a full pipe would stop the first copy in the middle of a write.
        running.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        running.BeginErrorReadLine();
        try
        {
            // Its first result line: the first copy is playing and writing its profile.
            string? firstResult = running.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(firstResult), errors.ToString());

            var (code, _, err) = GameProcess.Run(null, "--headless", "--frames", "30", "--data-dir", dir);
            Assert.Equal(1, code);
            Assert.Contains("another copy of the game is using the data folder", err);
            Assert.Contains(Path.GetFullPath(dir), err);
        }
        finally
        {
            running.Kill(entireProcessTree: true);
            running.WaitForExit();
        }

        // Killed, not closed: the system has let go of its lock.
        var (after, _, afterErr) = GameProcess.Run(null, "--headless", "--frames", "30", "--data-dir", dir);
        Assert.True(after == 0, afterErr);
    }

    [Fact]
    public void The_lock_is_refused_within_one_process_too_and_given_back_on_dispose()
    {
        using (var held = DataFolderLock.TryTake(dir, out string? none))
        {
            Assert.NotNull(held);
            Assert.Null(none);
            Assert.Null(DataFolderLock.TryTake(dir, out string? refusal));
            Assert.Contains("another copy", refusal);
            var stderr = new StringWriter();
            Assert.Equal(1, Program.Run(new[] { "--headless", "--frames", "5", "--data-dir", dir }, new StringWriter(), stderr));
            Assert.Contains("another copy", stderr.ToString());
            Assert.False(File.Exists(Path.Combine(dir, "profile.db")), "the refused start opened the profile");
        }
        using var again = DataFolderLock.TryTake(dir, out _);
        Assert.NotNull(again);
    }
}
