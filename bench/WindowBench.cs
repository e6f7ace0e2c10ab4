using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace BeastsAndBows.Bench;

/// <summary>
/// The real program in a window on a virtual screen, as a child process with --timings, against an
/// empty window opened by this program in the same run.
/// </summary>
static class WindowBench
{
    public sealed class SkipException(string message) : Exception(message);

    public sealed class Figures
    {
        /// <summary>One run of each, in turn: the battle's presented frames (press to outcome) against the empty window's.</summary>
        public readonly List<double> BattleFrame = new(), BattleP99 = new(), EmptyFrame = new(), Ratio = new(), StepGather = new(), Gather = new(), PopupFrame = new();
        /// <summary>The naive peer's presented frame, and the battle's frame against it, run by run.</summary>
        public readonly List<double> PeerFrame = new(), PeerRatio = new();
        /// <summary>Capped, in % of one core: the empty window, the idle board, a popup over it, the battle; and the ratios to the empty window.</summary>
        public readonly List<double> EmptyCpu = new(), IdleCpu = new(), PopupCpu = new(), BattleCpu = new(), IdleRatio = new(), PopupRatio = new(), BattleRatio = new();
        public (int Width, int Height) Size;
        /// <summary>The window session: seconds and resident set (bytes), its worst work time per tick, and how long it played.</summary>
        public readonly List<(double Seconds, long Rss)> SessionRss = new();
        public double SessionWorstMs, SessionP999Ms, SessionSeconds;
        public int SessionTicks, SessionShown, SessionOver33;
        public string SessionWorstAt = "";
        public readonly List<int> BattleFrames = new(), PopupFrames = new();
        public readonly List<double> Loads = new();
        public double StartupMedian, EmptyStartupMedian, StartupRatio;
        /// <summary>One start of each with empty caches.</summary>
        public double ColdStartup, ColdEmptyStartup;
        public int StartRuns;
        public string? GlRenderer;
    }

    // The battle starts at this frame, once the board has settled.
    const int PressFrame = 90;

    public static Figures Run(bool quick, BattleCase battle, Vector2 startButton, int parts)
    {
        if (!OperatingSystem.IsLinux()) throw new SkipException("the window figures run under X11 on Linux");
        string gameDll = GameDll();
        display = Display.Start();
        var f = new Figures();
        string work = Profiles.NewFolder();
        // The children's caches (the GL's compiled shaders, the game's record of what its start compiles)
        // in one folder of the bench's own, the same for the game and the empty window, warmed by the runs
        // before the start-ups: the start timed is a warm one, as every start after a player's first.
        cacheDir = Path.Combine(work, "cache");
        try
        {
            string script = Path.Combine(work, "press.txt");
            File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture,
                $"{PressFrame} press {startButton.X:0} {startButton.Y:0}\n{PressFrame + 2} release {startButton.X:0} {startButton.Y:0}\n"));
            // The window plays in real time, so its run is ended by time, not by a count of frames (which
            // faster frames would spend before the popup): the battle, the outcome's 2.5 s and a few
            // seconds of the popup, then a polite stop, which ends the game as its close button does.
            var playFor = TimeSpan.FromSeconds(quick ? 18 : 24);
            int runs = quick ? 1 : 3;
            for (int run = 0; run < runs; run++)
            {
                // The battle, then the empty window and the naive peer at the size the game's window took,
                // in turn, so a change in the machine's load hits them alike.
                string dir = Profiles.Seed(battle);
                string gameTimes = Path.Combine(work, "game.txt");
                RunChild(gameDll, GameArgs(dir, gameTimes, int.MaxValue, script), playFor);
                Profiles.Delete(dir);
                var game = Timings.Read(gameTimes);
                f.Size = game.Size;

                string emptyTimes = Path.Combine(work, "empty.txt");
                var emptyOut = RunChild(Self(), new[] { EmptyWindow.Flag, emptyTimes, "300", W(f.Size.Width), W(f.Size.Height) });
                f.GlRenderer ??= Regex.Match(emptyOut, @"Renderer:\s*(.+)") is { Success: true } m ? m.Groups[1].Value.Trim() : null;
                var emptyRun = Timings.Read(emptyTimes);
                SameSize("the empty window", emptyRun.Size, f.Size);
                double empty = Stats.Median(emptyRun.Frames.Skip(20).Select(x => x.frame).ToList());

                string peerTimes = Path.Combine(work, "peer.txt");
                RunChild(Self(), new[] { NaivePeer.Flag, peerTimes, "300", W(f.Size.Width), W(f.Size.Height), W(parts), W(PeerLabels) });
                var peerRun = Timings.Read(peerTimes);
                SameSize("the naive peer", peerRun.Size, f.Size);
                double peer = Stats.Median(peerRun.Frames.Skip(20).Select(x => x.frame).ToList());

                var fight = game.Frames.Where(x => x.stage == 'f').ToList();
                var popup = game.Frames.Where(x => x.stage == 'r').ToList();
                if (fight.Count == 0) throw new InvalidOperationException("the press in the window did not start the battle");
                if (!game.Frames.Any(x => x.stage is 'o' or 'r')) throw new InvalidOperationException($"the battle in the window did not end within {playFor.TotalSeconds:0} s");
                double frame = Stats.Median(fight.Select(x => x.frame).ToList());
                f.BattleFrame.Add(frame);
                f.BattleP99.Add(Stats.Percentile(fight.Select(x => x.frame).ToList(), 99));
                f.EmptyFrame.Add(empty);
                f.Ratio.Add(frame / empty);
                f.PeerFrame.Add(peer);
                f.PeerRatio.Add(frame / peer);
                f.StepGather.Add(Stats.Median(fight.Select(x => x.step + x.gather).ToList()));
                f.Gather.Add(Stats.Median(fight.Select(x => x.gather).ToList()));
                f.PopupFrame.Add(popup.Count > 0 ? Stats.Median(popup.Select(x => x.frame).ToList()) : double.NaN);
                f.BattleFrames.Add(fight.Count);
                f.PopupFrames.Add(popup.Count);
                f.Loads.Add(Load.Now());
            }

            CpuFigures(f, quick, battle, script, gameDll, work);

            // Start-ups, in turn so a drift of the machine hits both alike.
            int starts = quick ? 3 : 7;
            var game1 = new List<double>();
            var empty1 = new List<double>();
            var ratios = new List<double>();
            for (int i = 0; i < starts + 1; i++)
            {
                string d = Profiles.Seed(battle);
                string t1 = Path.Combine(work, "start-game.txt"), t2 = Path.Combine(work, "start-empty.txt");
                RunChild(gameDll, GameArgs(d, t1, 1, null));
                long s1 = lastSpawnUnixMs;
                RunChild(Self(), new[] { EmptyWindow.Flag, t2, "1" });
                long s2 = lastSpawnUnixMs;
                Profiles.Delete(d);
                if (i == 0) continue;   // the first pair warms the disk cache
                double g = Timings.Read(t1).FirstFrameUnixMs - s1, e = Timings.Read(t2).FirstFrameUnixMs - s2;
                game1.Add(g);
                empty1.Add(e);
                ratios.Add(g / e);
            }
            // One pair more with empty caches, as the first start on a machine: printed apart, not the figure.
            string warm = cacheDir;
            try
            {
                cacheDir = Path.Combine(work, "cold-game");
                string d = Profiles.Seed(battle), t1 = Path.Combine(work, "start-game.txt"), t2 = Path.Combine(work, "start-empty.txt");
                RunChild(gameDll, GameArgs(d, t1, 1, null));
                long s1 = lastSpawnUnixMs;
                cacheDir = Path.Combine(work, "cold-empty");
                RunChild(Self(), new[] { EmptyWindow.Flag, t2, "1" });
                long s2 = lastSpawnUnixMs;
                Profiles.Delete(d);
                f.ColdStartup = Timings.Read(t1).FirstFrameUnixMs - s1;
                f.ColdEmptyStartup = Timings.Read(t2).FirstFrameUnixMs - s2;
            }
            finally { cacheDir = warm; }
            f.StartRuns = starts;
            f.StartupMedian = Stats.Median(game1);
            f.EmptyStartupMedian = Stats.Median(empty1);
            f.StartupRatio = Stats.Median(ratios);

            Session(f, quick, gameDll, work);
        }
        finally
        {
            Profiles.Delete(work);
            display?.Dispose();
            display = null;
        }
        return f;
    }

    /// <summary>Labels in the naive peer's scene: about the battle's damage numbers, bars and badges.</summary>
    const int PeerLabels = 40;

    static string W(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Figures of two windows of different sizes compare nothing: the bench stops instead.</summary>
    static void SameSize(string what, (int Width, int Height) size, (int Width, int Height) game)
    {
        if (size != game)
            throw new InvalidOperationException($"{what} opened at {size.Width}×{size.Height}, the game's window at {game.Width}×{game.Height}: not compared");
    }

    /// <summary>
    /// The CPU a capped window takes (all its threads: the software GL rasterises on its own), against the
    /// capped empty window of the same size: the empty window, the idle board, the collection book open over
    /// it, and the battle, in turn. Each runs 12 s and is measured from 3 s to 9 s (the battle pressed at 1.5 s
    /// and lasting 6 s); the idle runs are the battle's profile with nothing pressed.
    /// </summary>
    static void CpuFigures(Figures f, bool quick, BattleCase battle, string battleScript, string gameDll, string work)
    {
        string book = Path.Combine(work, "book.txt");
        File.WriteAllText(book, "60 key b\n62 keyup b\n");
        var from = TimeSpan.FromSeconds(3);
        var span = TimeSpan.FromSeconds(quick ? 4 : 6);
        var runFor = from + span + TimeSpan.FromSeconds(1);
        for (int round = 0; round < (quick ? 1 : 2); round++)
        {
            string t = Path.Combine(work, "cpu-empty.txt");
            double empty = CpuOf(Self(), new[] { EmptyWindow.Flag, t, W((int)((from + span).TotalSeconds * 60) + 30), W(f.Size.Width), W(f.Size.Height), "capped" }, from, span, runFor);
            SameSize("the capped empty window", Timings.Read(t).Size, f.Size);
            double Game(string? script, out (int, int) size)
            {
                string d = Profiles.Seed(battle), times = Path.Combine(work, "cpu-game.txt");
                var args = GameArgs(d, times, int.MaxValue, script).Append("--capped").ToArray();
                double cpu = CpuOf(gameDll, args, from, span, runFor);
                Profiles.Delete(d);
                size = Timings.Read(times).Size;
                return cpu;
            }
            double idle = Game(null, out var s1), popup = Game(book, out var s2), fight = Game(battleScript, out var s3);
            SameSize("the idle board", s1, f.Size);
            SameSize("the board with a popup", s2, f.Size);
            SameSize("the capped battle", s3, f.Size);
            f.EmptyCpu.Add(empty);
            f.IdleCpu.Add(idle);
            f.PopupCpu.Add(popup);
            f.BattleCpu.Add(fight);
            f.IdleRatio.Add(idle / empty);
            f.PopupRatio.Add(popup / empty);
            f.BattleRatio.Add(fight / empty);
        }
    }

    /// <summary>Runs a child on the display and returns the CPU it took between two moments, in % of one core; it is stopped politely at the end.</summary>
    static double CpuOf(string dll, string[] args, TimeSpan from, TimeSpan span, TimeSpan runFor)
    {
        var start = Start(dll, args);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        Thread.Sleep(from);
        double a = CpuSeconds(p.Id);
        var t0 = Stopwatch.GetTimestamp();
        Thread.Sleep(span);
        double b = CpuSeconds(p.Id);
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        var rest = runFor - from - span;
        if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        Signal.Terminate(p);
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new InvalidOperationException("a window run did not end"); }
        if (double.IsNaN(a) || double.IsNaN(b)) throw new InvalidOperationException($"{Path.GetFileName(dll)} ended before its CPU was read: {output.Result}{err.Result}");
        return (b - a) / wall * 100;
    }

    /// <summary>User and system time of a process and all its threads, from /proc; NaN once it is gone.</summary>
    static double CpuSeconds(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command's name is in parentheses and may hold spaces; the fields after it are plain.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / ClockTicks;
        }
        catch (IOException) { return double.NaN; }
    }

    // The kernel's clock ticks per second in /proc, as Linux has had them on every common machine.
    const double ClockTicks = 100;

    static long RssBytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        return -1;
    }

    /// <summary>
    /// A player's window session: the built-in player on a fresh profile from level 1, capped and drawn as
    /// in play, for ten minutes (two and a half with --quick), its resident set read every 5 s and every
    /// tick's work (step, drawing and swap; the wait for the next tick left out) timed by the game.
    /// </summary>
    static void Session(Figures f, bool quick, string gameDll, string work)
    {
        string d = Profiles.NewFolder(), times = Path.Combine(work, "session.txt");
        var length = TimeSpan.FromSeconds(quick ? 150 : 600);
        try
        {
            var args = new List<string> { "--data-dir", d, "--seed", "1", "--ads", "never", "--autoplay", "--timings", times, "--capped", "--verbose" };
            using var p = Process.Start(Start(gameDll, args.ToArray()))!;
            var output = p.StandardOutput.ReadToEndAsync();
            var err = p.StandardError.ReadToEndAsync();
            var t0 = Stopwatch.GetTimestamp();
            while (!p.HasExited && Stopwatch.GetElapsedTime(t0) < length)
            {
                long rss = RssBytes(p.Id);
                if (rss > 0) f.SessionRss.Add((Stopwatch.GetElapsedTime(t0).TotalSeconds, rss));
                Thread.Sleep(5000);
            }
            f.SessionSeconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            Signal.Terminate(p);
            if (!p.WaitForExit(60_000)) { p.Kill(true); throw new InvalidOperationException("the window session did not end"); }
            if (p.ExitCode != 0) throw new InvalidOperationException("the window session ended with " + p.ExitCode + ": " + output.Result + err.Result);
            var ticks = Timings.Read(times).Frames;
            // The first frame is the window's first picture, shown before the session's play: start-up's own figure.
            var work1 = ticks.Skip(1).ToList();
            f.SessionTicks = work1.Count;
            f.SessionShown = work1.Count(x => x.shown);
            f.SessionOver33 = work1.Count(x => x.frame > 33.3);
            int worst = work1.Count == 0 ? -1 : work1.IndexOf(work1.MaxBy(x => x.frame));
            f.SessionWorstMs = worst < 0 ? double.NaN : work1[worst].frame;
            f.SessionWorstAt = worst < 0 ? "" : $"tick {worst + 2} ({(worst + 2) / 60.0:0.0} s of play), stage {work1[worst].stage}, step {work1[worst].step:0.00} ms";
            f.SessionP999Ms = Stats.Percentile(work1.Select(x => x.frame).ToList(), 99.9);
        }
        finally { Profiles.Delete(d); }
    }

    static string[] GameArgs(string dataDir, string timings, int frames, string? input)
    {
        var a = new List<string> { "--data-dir", dataDir, "--seed", "1", "--ads", "never", "--frames", frames.ToString(), "--timings", timings, "--verbose" };
        if (input != null) { a.Add("--input"); a.Add(input); }
        return a.ToArray();
    }

    static string Self() => Path.Combine(AppContext.BaseDirectory, "bench.dll");

    /// <summary>The program as built next to this one (the same configuration, by the project reference).</summary>
    internal static string GameDll()
    {
        string here = Path.Combine(AppContext.BaseDirectory, "beasts-and-bows.dll");
        if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "beasts-and-bows.runtimeconfig.json"))) return here;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "BeastsAndBows.slnx"))) continue;
#if DEBUG
            const string configuration = "Debug";
#else
            const string configuration = "Release";
#endif
            string dll = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, "net10.0", "beasts-and-bows.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new SkipException("the program's build was not found");
    }

    static Display? display;
    static string? cacheDir;
    // When the last child that ran to its end was started, a retried run's second start.
    static long lastSpawnUnixMs;

    /// <summary>Runs a .NET program to its end on the display and returns what it printed; a failed run is tried once more.</summary>
    static string RunChild(string dll, string[] args, TimeSpan? stopAfter = null)
    {
        try { return RunChildOnce(display!.Name, dll, args, stopAfter); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("bench: a window run failed, trying once more: " + e.Message.Split('\n')[0]);
            // A virtual screen of our own that went away is started anew.
            if (display!.Gone)
            {
                display.Dispose();
                display = Display.Start();
            }
            return RunChildOnce(display.Name, dll, args, stopAfter);
        }
    }

    /// <param name="stopAfter">When given, the child is asked to stop (SIGTERM) this long after it started.</param>
    static string RunChildOnce(string display, string dll, string[] args, TimeSpan? stopAfter)
    {
        var start = Start(dll, args, display);
        lastSpawnUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        using var stop = stopAfter is { } after ? new Timer(_ => Signal.Terminate(p), null, after, Timeout.InfiniteTimeSpan) : null;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(600_000)) { p.Kill(true); throw new InvalidOperationException("a window run did not end"); }
        output += err.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} ended with {p.ExitCode}: {output}");
        return output;
    }

    /// <summary>A child on the display, with the bench's caches.</summary>
    static ProcessStartInfo Start(string dll, string[] args, string? on = null)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = on ?? display!.Name;
        if (cacheDir != null)
        {
            start.Environment["XDG_CACHE_HOME"] = cacheDir;
            start.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(cacheDir, "mesa_shader_cache");
        }
        return start;
    }

    sealed class Timings
    {
        public long FirstFrameUnixMs;
        public (int Width, int Height) Size;
        /// <summary>Each frame; capped runs keep every tick, with whether it was presented.</summary>
        public readonly List<(double frame, double step, double gather, char stage, bool shown)> Frames = new();

        public static Timings Read(string path)
        {
            var t = new Timings();
            var inv = CultureInfo.InvariantCulture;
            foreach (var line in File.ReadLines(path))
            {
                var parts = line.Split(' ');
                if (parts[0] == "first_frame_unix_ms") t.FirstFrameUnixMs = long.Parse(parts[1], inv);
                else if (parts[0] == "window_size") t.Size = (int.Parse(parts[1], inv), int.Parse(parts[2], inv));
                else if (parts.Length is 5 or 6 && int.TryParse(parts[0], out _))
                    t.Frames.Add((double.Parse(parts[1], inv), double.Parse(parts[2], inv), double.Parse(parts[3], inv), parts[4][0], parts.Length == 5 || parts[5] == "1"));
            }
            return t;
        }
    }

    /// <summary>The display in DISPLAY, or an Xvfb started on a free display and stopped on dispose.</summary>
    sealed class Display : IDisposable
    {
        readonly Process? xvfb;
        public string Name { get; }
        public bool Gone => xvfb is { HasExited: true };

        Display(string name, Process? xvfb) { Name = name; this.xvfb = xvfb; }

        public static Display Start()
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing) return new Display(existing, null);
            string? path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
                .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
            if (path == null) throw new SkipException("no DISPLAY and Xvfb is not installed (apt-get install xvfb)");
            var start = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // Without -noreset the server resets when its last client leaves, as the game's display check does just before its window opens.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result?.Trim(), out int n)) return new Display(":" + n, p);
            Stop(p);
            throw new SkipException("Xvfb did not start");
        }

        // A polite stop lets the server remove its lock file.
        static void Stop(Process p)
        {
            try
            {
                if (p.HasExited) return;
                Signal.Terminate(p);
                if (!p.WaitForExit(5000)) { p.Kill(); p.WaitForExit(5000); }
            }
            catch (InvalidOperationException) { }
        }

        public void Dispose()
        {
            if (xvfb == null) return;
            Stop(xvfb);
            xvfb.Dispose();
        }
    }
}

/// <summary>A polite stop for a child process: SIGTERM, which the game and Xvfb both end cleanly on.</summary>
static class Signal
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    public static void Terminate(Process p)
    {
        try
        {
            if (!p.HasExited) kill(p.Id, 15);
        }
        catch (InvalidOperationException) { }
    }
}
