using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>
/// The real game as a child process whose files the system stops growing: its file-size limit is
/// lowered while it plays (no root and no mount needed) and raised again, as a disk fills and frees.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-full-" + Guid.NewGuid().ToString("N"));

    public FullDiskTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_write_refused_by_the_system_stops_the_game_without_spinning_and_it_goes_on_once_room_returns()
    {
        // SIGXFSZ ignored, so a write past the limit fails with an error instead of killing the game.
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("trap '' XFSZ; exec dotnet \"$0\" --headless --autoplay --levels 5 --seed 1 --data-dir \"$1\"");
        start.ArgumentList.Add(GameProcess.Dll());
        start.ArgumentList.Add(dir);
        // The runtime's double-mapped code memory is a file too; it must not meet the limit.
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        using var game = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        game.BeginErrorReadLine();
        var results = new List<string>();
        try
        {
            results.Add(game.StandardOutput.ReadLine() ?? throw new Xunit.Sdk.XunitException("no first result: " + Errors()));

            // Room for nothing: no file may grow past 4 KiB, less than one page of the profile's journal.
            SetFileSizeLimit(game.Id, 4096);
            Assert.True(WaitFor(() => Errors().Contains("Your progress cannot be saved"), 60), "no message: " + Errors());
            Assert.Contains(Path.Combine(dir, "profile.db"), Errors());

            var kept = ReadProfile();
            double cpuBefore = CpuSeconds(game.Id);
            Thread.Sleep(3000);
            double cpu = CpuSeconds(game.Id) - cpuBefore;
            Assert.True(cpu < 1.5, $"the waiting game used {cpu:0.00} s of CPU in 3 s");
            Assert.Equal(kept, ReadProfile());
            Assert.False(game.HasExited);

            SetFileSizeLimit(game.Id, ulong.MaxValue);
            string? line;
            while ((line = game.StandardOutput.ReadLine()) != null) results.Add(line);
            Assert.True(game.WaitForExit(60_000));
            Assert.True(game.ExitCode == 0, Errors());
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        Assert.Contains("progress is saved again", Errors());
        Assert.Equal(5, results.Count);
        // The level reached never goes back, whatever was refused on the way.
        var levels = results.Select(r => int.Parse(r.Split(' ')[1])).ToList();
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second >= p.First), string.Join(" | ", results));
        Assert.True(ReadProfile().Level >= levels[^1] - 1);

        string Errors() { lock (errors) return errors.ToString(); }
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

    static double CpuSeconds(int pid)
    {
        // Fields 14 and 15 of /proc/PID/stat, after the command name in parentheses: user and system ticks.
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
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
