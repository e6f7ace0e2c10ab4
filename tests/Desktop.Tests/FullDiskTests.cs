using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>
/// The real game as a child process whose files the system stops growing: its file-size limit is
/// lowered while it plays (no root and no mount needed) and raised again, as a disk fills and frees.
/// A window waits for the space; a run without one ends, since nobody there can free it.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-full-" + Guid.NewGuid().ToString("N"));

    public FullDiskTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The game playing five levels by itself, with SIGXFSZ ignored so a write past the limit fails with an error instead of killing it.</summary>
    Process StartGame(string? display, System.Text.StringBuilder errors)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("trap '' XFSZ; exec dotnet \"$0\" --autoplay --levels 5 --seed 1 --ads never --data-dir \"$1\" " + (display == null ? "--headless" : ""));
        start.ArgumentList.Add(GameProcess.Dll());
        start.ArgumentList.Add(dir);
        // The runtime's double-mapped code memory is a file too; it must not meet the limit.
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
            start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }
        else start.Environment.Remove("DISPLAY");
        var game = Process.Start(start)!;
        game.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        game.BeginErrorReadLine();
        return game;
    }

    [Fact]
    public void A_headless_run_that_cannot_save_ends_with_status_1_after_saying_so_and_keeps_what_was_saved()
    {
        var errors = new System.Text.StringBuilder();
        using var game = StartGame(null, errors);
        try
        {
            string first = game.StandardOutput.ReadLine() ?? throw new Xunit.Sdk.XunitException("no first result: " + Errors());
            int level = int.Parse(first.Split(' ')[1]);

            // Room for nothing: no file may grow past 4 KiB, less than one page of the profile's journal.
            SetFileSizeLimit(game.Id, 4096);
            Assert.True(game.WaitForExit(60_000), "the run did not end: " + Errors());
            Assert.Equal(1, game.ExitCode);
            Assert.Contains("Your progress cannot be saved", Errors());
            Assert.Contains(Path.Combine(dir, "profile.db"), Errors());
            Assert.Contains("the run ends, keeping what was saved last", Errors());
            // The last committed state opens, and holds at least the level of the first result.
            Assert.True(ReadProfile().Level >= level - 1, Errors());
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        string Errors() { lock (errors) return errors.ToString(); }
    }

    [WindowFact]
    public void A_window_that_cannot_save_stands_still_and_goes_on_once_room_returns()
    {
        using var display = VirtualDisplay.Start();
        var errors = new System.Text.StringBuilder();
        using var game = StartGame(display.Display, errors);
        try
        {
            // Playing: the built-in player has bought and saved.
            Assert.True(WaitFor(HasSavedATeam, 60), "the game did not start: " + Errors());
            Thread.Sleep(1000);

            SetFileSizeLimit(game.Id, 4096);
            Assert.True(WaitFor(() => Errors().Contains("Your progress cannot be saved"), 60), "no message: " + Errors());
            Assert.Contains(Path.Combine(dir, "profile.db"), Errors());
            Assert.Contains("the game waits until it can save again", Errors());

            var kept = ReadProfile();
            Thread.Sleep(3000);
            Assert.Equal(kept, ReadProfile());
            Assert.False(game.HasExited, "the window did not wait: " + Errors());

            SetFileSizeLimit(game.Id, ulong.MaxValue);
            Assert.True(WaitFor(() => Errors().Contains("progress is saved again"), 30), "it did not go on: " + Errors());
            // And plays on, saving as it goes.
            Assert.True(WaitFor(() => ReadProfile() != kept, 60), "nothing saved after the room returned: " + Errors());
            Assert.False(game.HasExited, Errors());
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        string Errors() { lock (errors) return errors.ToString(); }
    }

    bool HasSavedATeam()
    {
        // The file is there a moment before its table.
        try { return File.Exists(Path.Combine(dir, "profile.db")) && ReadProfile().Team.Length > 0; }
        catch (SqliteException) { return false; }
    }

    record Profile(long Level, string Coins, string Team);

    Profile ReadProfile()
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "profile.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        string Get(string key)
        {
            using var q = c.CreateCommand();
            q.CommandText = "SELECT value FROM prefs WHERE key = $k";
            q.Parameters.AddWithValue("$k", key);
            return q.ExecuteScalar()?.ToString() ?? "";
        }
        return new Profile(long.TryParse(Get("level_unlock"), out long l) ? l : 0, Get("long_coin"), Get("current_team"));
    }

    static bool WaitFor(Func<bool> condition, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    [StructLayout(LayoutKind.Sequential)]
    struct RLimit { public ulong Current, Max; }

    const int RLIMIT_FSIZE = 1;

    [DllImport("libc", SetLastError = true)]
    static extern int prlimit(int pid, int resource, ref RLimit newLimit, IntPtr oldLimit);

    static void SetFileSizeLimit(int pid, ulong bytes)
    {
        var limit = new RLimit { Current = bytes, Max = ulong.MaxValue };
        Assert.True(prlimit(pid, RLIMIT_FSIZE, ref limit, IntPtr.Zero) == 0, "prlimit failed: " + Marshal.GetLastPInvokeError());
    }
}
