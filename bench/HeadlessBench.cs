using System.Diagnostics;
using System.Numerics;
using BeastsAndBows.Desktop;
using BeastsAndBows.Engine.Core;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;
using BeastsAndBows.Host;

namespace BeastsAndBows.Bench;

/// <summary>The heaviest battle headless: frame cost, allocations, battle speed; then next-level reloads and memory.</summary>
static class HeadlessBench
{
    const float Frame = HeadlessLoop.FrameTime;
    const string StartButton = "UI/start_ui/controls/btn_start";

    /// <summary>Times every behaviour's Update by type (it slows the frames it measures).</summary>
    public static bool ByBehaviour;

    /// <summary>Told when the counted battle frames begin (true) and end (false).</summary>
    public static Action<bool>? BattleFrames;

    public sealed class BattleFigures
    {
        public readonly List<double> FrameMs = new();
        public readonly List<double> FrameBytes = new();
        /// <summary>The frames of the process's first battle, before the runtime has tiered its code up.</summary>
        public readonly List<double> FirstBattleMs = new();
        public int WarmUpBattles;
        public int Battles;
        public double SimSeconds, WallSeconds;
        /// <summary>The frames from the outcome to the result popup, and their wall time.</summary>
        public int AfterOutcomeFrames;
        public double AfterOutcomeSeconds;
        public double BattleSecondsMin = double.MaxValue, BattleSecondsMax;
        public string Outcomes = "";
        /// <summary>Update time by behaviour type over the counted frames (with <see cref="ByBehaviour"/>).</summary>
        public readonly Dictionary<string, (double Micros, long Bytes)> Updates = new();
        /// <summary>Bytes allocated over the counted frames, phase by phase.</summary>
        public readonly double[] PhaseBytes = new double[FrameProfile.PhaseCount];
        /// <summary>Mean microseconds per counted battle frame, phase by phase.</summary>
        public readonly double[] PhaseMicros = new double[FrameProfile.PhaseCount];
        /// <summary>Coins won over the counted battles and frames they took: a fingerprint that changes when a battle plays differently.</summary>
        public long Coins, Frames;
    }

    public sealed class ReloadFigures
    {
        public readonly List<double> NextMs = new();
        public readonly List<double> LoadFrameMs = new();
        public long WorkingSetFirst, WorkingSetLast, ManagedFirst, ManagedLast;
        public int Reloads;
    }

    /// <summary>Where the start button is on the canvas (1080×1920, the headless screen).</summary>
    public static Vector2 StartButtonCanvasPoint()
    {
        string dir = Profiles.SeedHeaviest();
        try
        {
            using var s = Profiles.Open(dir, 1);
            for (int i = 0; i < 10; i++) s.RunFrame(Frame, false, default);
            var r = s.World.Find(StartButton)!.GetComponent<RectTransform>()!.GetScreenRect();
            return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        }
        finally { Profiles.Delete(dir); }
    }

    /// <summary>
    /// Runs whole battles of the heaviest team until at least <paramref name="minFrames"/> battle frames are counted.
    /// Uncounted battles come first until <paramref name="warmUp"/> of wall-clock time has passed: a battle takes
    /// tens of milliseconds here, far less than the runtime needs to compile the hot code at its top tier, so
    /// without it the figures would be of code a player's game leaves behind in its first seconds.
    /// </summary>
    public static BattleFigures Battles(int minFrames, int warmups, TimeSpan warmUp = default)
    {
        var f = new BattleFigures();
        var button = StartButtonCanvasPoint();
        var outcomes = new Dictionary<winstatus, int>();
        long warmStart = Stopwatch.GetTimestamp();
        // Seeds of their own, so the counted battles are the same whatever the warm-up took.
        for (int seed = 1000; Stopwatch.GetElapsedTime(warmStart) < warmUp; seed++) Battle(seed, counted: false, f, button, outcomes);
        f.WarmUpBattles = f.FirstBattleMs.Count;
        for (int seed = 1; f.FrameMs.Count < minFrames || seed <= warmups; seed++) Battle(seed, counted: seed > warmups, f, button, outcomes);
        for (int i = 0; i < f.PhaseMicros.Length; i++) f.PhaseMicros[i] /= Math.Max(1, f.FrameMs.Count);
        f.Outcomes = string.Join(", ", outcomes.Select(o => o.Value + " " + o.Key));
        return f;
    }

    static void Battle(int seed, bool counted, BattleFigures f, Vector2 button, Dictionary<winstatus, int> outcomes)
    {
        string dir = Profiles.SeedHeaviest();
        try
        {
            using var s = Profiles.Open(dir, seed);
            for (int i = 0; i < (int)(2.2f / Frame); i++) s.RunFrame(Frame, false, default);
            var board = LevelControl.instance!;
            if (board.allies.Count != 15) throw new InvalidOperationException("the team did not load: " + board.allies.Count + " allies");

            long wallStart = Stopwatch.GetTimestamp();
            int frames = 0;
            s.RunFrame(Frame, true, button);
            s.RunFrame(Frame, false, button);
            frames += 2;
            if (!board.IsBattleStarted) throw new InvalidOperationException("the start button did not start the battle");

            if (counted) BattleFrames?.Invoke(true);
            var profile = s.World.Profile;
            profile.Reset();
            profile.Enabled = counted;
            profile.ByBehaviour = ByBehaviour;
            var firstFrames = f.FirstBattleMs.Count == 0 ? f.FirstBattleMs : null;
            while (board.winstatus == winstatus.none && frames < 60 * 600)
            {
                long t0 = Stopwatch.GetTimestamp();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                s.RunFrame(Frame, false, default);
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                long t1 = Stopwatch.GetTimestamp();
                frames++;
                if (counted)
                {
                    f.FrameMs.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                    f.FrameBytes.Add(a1 - a0);
                }
                firstFrames?.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            }
            if (counted) BattleFrames?.Invoke(false);
            profile.Enabled = false;
            if (counted)
            {
                foreach (var phase in Enum.GetValues<FramePhase>())
                {
                    f.PhaseMicros[(int)phase] += profile[phase].TotalMicroseconds;
                    f.PhaseBytes[(int)phase] += profile.BytesIn(phase);
                }
                foreach (var (type, time, bytes) in profile.UpdatesByType)
                {
                    var sum = f.Updates.GetValueOrDefault(type.Name);
                    f.Updates[type.Name] = (sum.Micros + time.TotalMicroseconds, sum.Bytes + bytes);
                }
            }
            double battleSeconds = frames * Frame;
            // On to the result popup: a whole battle is from the press to the result.
            var popup = UIController.instace!.WinPopup!;
            long outcomeAt = Stopwatch.GetTimestamp();
            int outcomeFrame = frames;
            while (!popup.GameObject.ActiveSelf && frames < 60 * 620) { s.RunFrame(Frame, false, default); frames++; }
            long wallEnd = Stopwatch.GetTimestamp();
            if (counted)
            {
                f.AfterOutcomeFrames += frames - outcomeFrame;
                f.AfterOutcomeSeconds += Stopwatch.GetElapsedTime(outcomeAt, wallEnd).TotalSeconds;
            }
            if (counted)
            {
                f.Battles++;
                f.SimSeconds += frames * Frame;
                f.WallSeconds += Stopwatch.GetElapsedTime(wallStart, wallEnd).TotalSeconds;
                f.BattleSecondsMin = Math.Min(f.BattleSecondsMin, battleSeconds);
                f.BattleSecondsMax = Math.Max(f.BattleSecondsMax, battleSeconds);
                outcomes[board.winstatus] = outcomes.GetValueOrDefault(board.winstatus) + 1;
                f.Coins += board.coin;
                f.Frames += frames;
            }
        }
        finally { Profiles.Delete(dir); }
    }

    /// <summary>Presses Next on the result popup again and again; each press loads the game scene anew.</summary>
    public static ReloadFigures Reloads(int count)
    {
        var r = new ReloadFigures();
        string dir = Profiles.SeedHeaviest();
        try
        {
            using var s = Profiles.Open(dir, 1);
            for (int i = 0; i < 30; i++) s.RunFrame(Frame, false, default);
            for (int n = 1; n <= count; n++)
            {
                var old = LevelControl.instance!;
                var popup = UIController.instace!.WinPopup!;
                long t0 = Stopwatch.GetTimestamp();
                popup.Next();
                double loadFrame = 0;
                int frames = 0;
                // The new board holds its level once its start-up has run (a frame after the load).
                while (frames < 600 && (LevelControl.instance == old || LevelControl.instance!.allies.Count == 0))
                {
                    long f0 = Stopwatch.GetTimestamp();
                    s.RunFrame(Frame, false, default);
                    loadFrame = Math.Max(loadFrame, Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
                    frames++;
                }
                if (LevelControl.instance == old) throw new InvalidOperationException("Next did not load the scene");
                r.NextMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                r.LoadFrameMs.Add(loadFrame);
                r.Reloads = n;
                for (int i = 0; i < 5; i++) s.RunFrame(Frame, false, default);
                if (n == 1 || n == count)
                {
                    // A compacting collection that hands free memory back, so the figure is what the game holds.
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    using var p = Process.GetCurrentProcess();
                    long ws = p.WorkingSet64, managed = GC.GetTotalMemory(false);
                    if (n == 1) { r.WorkingSetFirst = ws; r.ManagedFirst = managed; }
                    else { r.WorkingSetLast = ws; r.ManagedLast = managed; }
                }
            }
        }
        finally { Profiles.Delete(dir); }
        return r;
    }
}
