using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Game;
using BeastsAndBows.Host;
using Microsoft.Data.Sqlite;

namespace BeastsAndBows.Reliability;

/// <summary>
/// Kills the game with SIGKILL at random moments of its autoplay and starts it again on the same profile.
/// The child is this tool in <c>crash-child</c> mode: the desktop host's own headless loop and built-in
/// player, paced a little and printing the phase of play, so a kill can be aimed at buying, merging, the
/// battle or the result popup. Just before each kill the child is stopped and the profile read: that is
/// what it had committed.
/// </summary>
public static class CrashRun
{
    public static readonly string[] Phases = { "buy", "merge", "battle", "result" };

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);
    const int SIGKILL = 9, SIGSTOP = 19;

    // ---- the child ----

    /// <summary>Plays with autoplay until killed; prints "phase NAME" whenever the phase changes.</summary>
    public static int PlayAsChild(string dataDir, int seed)
    {
        var parsed = CommandLine.Parse(new[] { "--headless", "--autoplay", "--data-dir", dataDir, "--seed", seed.ToString(CultureInfo.InvariantCulture) });
        var options = parsed.Options!;
        var host = new GameHost { Output = Console.Out };
        using var log = new HostLog(null, null);
        using var session = host.Open(options, InputScript.Empty(), log, audio: null, HeadlessLoop.ScreenWidth, HeadlessLoop.ScreenHeight);
        string phase = "";
        var pace = Stopwatch.StartNew();
        long frames = 0;
        while (true)
        {
            session.RunFrame(HeadlessLoop.FrameTime, false, default);
            frames++;
            string now = PhaseOf();
            if (now != phase)
            {
                phase = now;
                Console.Out.WriteLine("phase " + phase);
                Console.Out.Flush();
            }
            // About 600 frames a second: ten times real time, slow enough for a kill to land inside a drag.
            long ahead = frames * 1000 / 600 - pace.ElapsedMilliseconds;
            if (ahead > 0) Thread.Sleep((int)ahead);
        }
    }

    static string PhaseOf()
    {
        var hub = UIController.instace;
        var lc = LevelControl.instance;
        if (hub?.WinPopup != null && !hub.WinPopup.IsDestroyed && hub.WinPopup.GameObject.ActiveInHierarchy) return "result";
        if (lc != null && !lc.IsDestroyed && lc.IsBattleStarted) return "battle";
        if (Ally.current != null) return "merge";
        return "buy";
    }

    // ---- the parent ----

    /// <param name="InFlight">Kills where a commit being written at the moment of the kill was kept by the recovery.</param>
    /// <param name="Changes">Committed changes of the profile seen while the children played, each checked against the payment invariant.</param>
    public sealed record Figures(int Kills, int Survived, Dictionary<string, int> ByPhase, List<string> Faults, int InFlight, int Changes = 0);

    static int inFlight;

    sealed class ChildGame : IDisposable
    {
        public readonly Process Process;
        volatile string phase = "";
        public int Results;
        public string Phase => phase;
        public readonly System.Text.StringBuilder Errors = new();

        public ChildGame(string dataDir, int seed)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(typeof(CrashRun).Assembly.Location);
            foreach (var a in new[] { "crash-child", "--data-dir", dataDir, "--seed", seed.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
            Process = Process.Start(start)!;
            Process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                if (e.Data.StartsWith("phase ", StringComparison.Ordinal)) phase = e.Data[6..];
                else if (e.Data.StartsWith("level ", StringComparison.Ordinal)) Interlocked.Increment(ref Results);
            };
            Process.ErrorDataReceived += (_, e) => { if (e.Data != null && Errors.Length < 4000) lock (Errors) Errors.AppendLine(e.Data); };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public void Dispose()
        {
            if (!Process.HasExited) { kill(Process.Id, SIGKILL); Process.WaitForExit(); }
            Process.Dispose();
        }
    }

    public static Figures Run(int seed, int kills, Action<string>? progress = null)
    {
        var random = new Random(seed);
        string dir = Path.Combine(Path.GetTempPath(), "bnb-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var faults = new List<string>();
        var byPhase = Phases.ToDictionary(p => p, _ => 0);
        int survived = 0, changes = 0;
        inFlight = 0;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                string target = Phases[k % Phases.Length];
                var before = Snapshot(dir);
                using var child = new ChildGame(dir, seed * 1000 + k);
                using var watcher = new Watcher(dir);
                var clock = Stopwatch.StartNew();
                while (child.Phase != target && !child.Process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(90)) Thread.Sleep(1);
                if (child.Process.HasExited) { faults.Add($"kill {k}: the game quit by itself: {child.Errors}"); continue; }
                int delay = target switch { "merge" => random.Next(0, 6), "buy" => random.Next(0, 150), "battle" => random.Next(0, 300), _ => random.Next(0, 60) };
                // The result popup is up for a moment only at this pace: a longer wait would land the kill on the next board.
                Thread.Sleep(delay);

                kill(child.Process.Id, SIGSTOP);
                Thread.Sleep(20);   // the last phase line may still be in the pipe
                string phase = child.Phase;
                var committed = Snapshot(dir);
                kill(child.Process.Id, SIGKILL);
                child.Process.WaitForExit();
                byPhase[phase] = byPhase.GetValueOrDefault(phase) + 1;

                watcher.Dispose();
                string? fault = AfterKill(dir, committed);
                lock (watcher.Faults) fault ??= watcher.Faults.FirstOrDefault();
                // Across the kill and the restart: the kept profile against the one before this start.
                if (fault == null && before != null && Snapshot(dir) is { } kept && kept.Level is long kl && before.Level is long bl && kl < bl)
                    fault = $"the level reached went back from {bl} to {kl} across the restart";
                changes += watcher.Changes;
                if (fault == null) survived++;
                else faults.Add($"kill {k} during {phase}: {fault}");
                progress?.Invoke($"kill {k + 1}/{kills} during {phase}: {(fault == null ? "ok" : fault)}");
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return new Figures(kills, survived, byPhase, faults, inFlight, changes);
    }

    public sealed record Committed(string? Coin, string? Team, long? Level, long Spawned = 0)
    {
        public long Balance => long.TryParse(Coin, CultureInfo.InvariantCulture, out long b) ? b : 0;
    }

    /// <summary>
    /// The invariant a player cares about between two committed states: coins are only ever taken for an
    /// ally placed in the same commit (a purchase raises a spawn count), and the level reached never goes back.
    /// </summary>
    public static string? Between(Committed before, Committed after)
    {
        // The first lesson sets the balance itself; its coins are not a price.
        if (before.Level is null or 0) return null;
        if (after.Balance < before.Balance && after.Spawned <= before.Spawned)
            return $"{before.Balance - after.Balance} coins were taken with no ally placed (balance {before.Balance} to {after.Balance})";
        if (after.Level is long l && before.Level is long b && l < b) return $"the level reached went back from {b} to {l}";
        return null;
    }

    /// <summary>Reads the committed profile while the child plays and checks every change it sees.</summary>
    sealed class Watcher : IDisposable
    {
        readonly string dir;
        readonly Thread thread;
        volatile bool stop;
        Committed? last;
        public readonly List<string> Faults = new();
        public int Changes;

        public Watcher(string dir)
        {
            this.dir = dir;
            thread = new Thread(Watch) { IsBackground = true };
            thread.Start();
        }

        void Watch()
        {
            while (!stop)
            {
                var now = Snapshot(dir);
                if (now != null && last != null && now != last)
                {
                    Changes++;
                    if (Between(last, now) is { } fault) lock (Faults) Faults.Add(fault);
                }
                if (now != null) last = now;
                Thread.Sleep(2);
            }
        }

        public void Dispose()
        {
            stop = true;
            thread.Join();
        }
    }

    /// <summary>What the stopped game has committed, read through a separate connection.</summary>
    internal static Committed? Snapshot(string dir)
    {
        string path = Path.Combine(dir, KeyValueStore.FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 2 }.ToString());
            c.Open();
            long spawned = (Read(c, "animal_spawn_count") as long? ?? 0) + (Read(c, "human_spawn_count") as long? ?? 0);
            return new Committed(Read(c, "long_coin") as string, Read(c, "current_team") as string, Read(c, "level_unlock") as long?, spawned);
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    static object? Read(SqliteConnection c, string key)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar();
    }

    /// <summary>The profile opens as it is, every value parses, and it holds exactly what was committed; the board after a start shows the saved team.</summary>
    static string? AfterKill(string dir, Committed? committed)
    {
        using (var store = KeyValueStore.Open(dir))
        {
            if (Directory.GetFiles(dir, KeyValueStore.FileName + ".damaged-*").Length > 0) return "the profile was set aside as damaged";
            if (BoardChecks.Profile(store) is { } f) return f;
            if (committed != null)
            {
                // A commit half written when the game stopped is invisible to a reader then, and may be
                // kept by the recovery after the kill: one step on from the snapshot is allowed, no loss is.
                string coin = store.GetString("long_coin", "");
                string team = store.GetString("current_team", "");
                long level = store.GetLong("level_unlock", -1);
                bool teamMoved = committed.Team != null && team != committed.Team;
                bool levelMoved = committed.Level is long l && level != l;
                if (committed.Coin != null && long.TryParse(committed.Coin, CultureInfo.InvariantCulture, out long before)
                    && long.TryParse(coin.Length == 0 ? "0" : coin, CultureInfo.InvariantCulture, out long after) && after < before && !teamMoved)
                    return $"the balance {after} is below the committed {before}";
                if (committed.Level is long was && level != was && level != was + 1) return $"the level reached {level} is not the committed {was}";
                if (committed.Team != null && string.IsNullOrEmpty(team)) return "the saved team was lost";
                if (teamMoved || levelMoved || coin != (committed.Coin ?? coin)) inFlight++;
            }
        }

        return BoardAfterStart(dir);
    }

    /// <summary>The board after a start shows the saved team; played on a copy, so the profile stays as it was left.</summary>
    internal static string? BoardAfterStart(string dir)
    {
        string copy = dir + "-copy";
        try
        {
            Directory.CreateDirectory(copy);
            foreach (var file in Directory.GetFiles(dir)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)), overwrite: true);
            using var game = new SceneHarness(copy) { Fill = Sdks.Ads.AdFill.Never };
            try { game.Start(frames: 10); }
            catch (Exception e) { return "the start after the kill threw " + e.Message; }
            return BoardChecks.Cells(game) ?? BoardChecks.Team(game);
        }
        finally
        {
            try { Directory.Delete(copy, recursive: true); } catch (IOException) { }
        }
    }
}
