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

    public static Figures Run(bool quick, BattleCase battle, Vector2 startButton)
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
                // The empty window and the battle in turn, so a change in the machine's load hits both alike.
                string emptyTimes = Path.Combine(work, "empty.txt");
                var emptyOut = RunChild(Self(), new[] { EmptyWindow.Flag, emptyTimes, "300" });
                f.GlRenderer ??= Regex.Match(emptyOut, @"Renderer:\s*(.+)") is { Success: true } m ? m.Groups[1].Value.Trim() : null;
                double empty = Stats.Median(Timings.Read(emptyTimes).Frames.Skip(20).Select(x => x.frame).ToList());

                string dir = Profiles.Seed(battle);
                string gameTimes = Path.Combine(work, "game.txt");
                RunChild(gameDll, GameArgs(dir, gameTimes, int.MaxValue, script), playFor);
                Profiles.Delete(dir);
                var game = Timings.Read(gameTimes);
                var fight = game.Frames.Where(x => x.stage == 'f').ToList();
                var popup = game.Frames.Where(x => x.stage == 'r').ToList();
                if (fight.Count == 0) throw new InvalidOperationException("the press in the window did not start the battle");
                if (!game.Frames.Any(x => x.stage is 'o' or 'r')) throw new InvalidOperationException($"the battle in the window did not end within {playFor.TotalSeconds:0} s");
                double frame = Stats.Median(fight.Select(x => x.frame).ToList());
                f.BattleFrame.Add(frame);
                f.BattleP99.Add(Stats.Percentile(fight.Select(x => x.frame).ToList(), 99));
                f.EmptyFrame.Add(empty);
                f.Ratio.Add(frame / empty);
                f.StepGather.Add(Stats.Median(fight.Select(x => x.step + x.gather).ToList()));
                f.Gather.Add(Stats.Median(fight.Select(x => x.gather).ToList()));
                f.PopupFrame.Add(popup.Count > 0 ? Stats.Median(popup.Select(x => x.frame).ToList()) : double.NaN);
                f.BattleFrames.Add(fight.Count);
                f.PopupFrames.Add(popup.Count);
                f.Loads.Add(Load.Now());
            }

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
        }
        finally
        {
            Profiles.Delete(work);
            display?.Dispose();
            display = null;
        }
        return f;
    }

    static string[] GameArgs(string dataDir, string timings, int frames, string? input)
    {
        var a = new List<string> { "--data-dir", dataDir, "--seed", "1", "--ads", "never", "--frames", frames.ToString(), "--timings", timings, "--verbose" };
        if (input != null) { a.Add("--input"); a.Add(input); }
        return a.ToArray();
    }

    static string Self() => Path.Combine(AppContext.BaseDirectory, "bench.dll");

    /// <summary>The program as built next to this one (the same configuration, by the project reference).</summary>
    static string GameDll()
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
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        if (cacheDir != null)
        {
            start.Environment["XDG_CACHE_HOME"] = cacheDir;
            start.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(cacheDir, "mesa_shader_cache");
        }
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

    sealed class Timings
    {
        public long FirstFrameUnixMs;
        public readonly List<(double frame, double step, double gather, char stage)> Frames = new();

        public static Timings Read(string path)
        {
            var t = new Timings();
            var inv = CultureInfo.InvariantCulture;
            foreach (var line in File.ReadLines(path))
            {
                var parts = line.Split(' ');
                if (parts[0] == "first_frame_unix_ms") t.FirstFrameUnixMs = long.Parse(parts[1], inv);
                else if (parts.Length == 5 && int.TryParse(parts[0], out _))
                    t.Frames.Add((double.Parse(parts[1], inv), double.Parse(parts[2], inv), double.Parse(parts[3], inv), parts[4][0]));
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
