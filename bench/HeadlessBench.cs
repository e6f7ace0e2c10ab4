using System.Diagnostics;
using System.Numerics;
using BeastsAndBows.Desktop.Rendering;
using BeastsAndBows.Engine.Core;
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;
using BeastsAndBows.Host;

namespace BeastsAndBows.Bench;

/// <summary>Battles headless (paced with the renderer's gather, and as a hot loop), the autoplay run, and a hundred won levels.</summary>
static class HeadlessBench
{
    const float Frame = HeadlessLoop.FrameTime;
    const string StartButton = "UI/start_ui/controls/btn_start";
    static readonly TimeSpan Tick = TimeSpan.FromSeconds(1.0 / 60);

    /// <summary>Times every behaviour's Update by type (it slows the frames it measures).</summary>
    public static bool ByBehaviour;
    /// <summary>Gathers the scene in the hot loop too, for a profiler (the hot loop then is not the game's).</summary>
    public static bool GatherInHotLoop;

    /// <summary>Told when the counted battle frames begin (true) and end (false).</summary>
    public static Action<bool>? BattleFrames;

    public sealed class BattleFigures
    {
        public readonly List<double> StepMs = new(1 << 14), GatherMs = new(1 << 14), FrameBytes = new(1 << 14);
        /// <summary>The frames of the process's first battle, before the runtime has tiered its code up.</summary>
        public readonly List<double> FirstBattleMs = new();
        public int WarmUpBattles, Battles;
        public double SimSeconds, WallSeconds;
        /// <summary>The frames from the outcome to the result popup, and their wall time.</summary>
        public int AfterOutcomeFrames;
        public double AfterOutcomeSeconds;
        public double BattleSecondsMin = double.MaxValue, BattleSecondsMax;
        public readonly Dictionary<winstatus, int> Outcomes = new();
        public readonly Dictionary<string, (double Micros, long Bytes)> Updates = new();
        public readonly double[] PhaseBytes = new double[FrameProfile.PhaseCount];
        public readonly double[] PhaseMicros = new double[FrameProfile.PhaseCount];
        /// <summary>Coins won over the counted battles and frames they took: a fingerprint that changes when a battle plays differently.</summary>
        public long Coins, Frames;
        public int Parts;

        public string OutcomeText => string.Join(", ", Outcomes.Select(o => o.Value + " " + o.Key));
    }

    public sealed class LevelFigures
    {
        public readonly List<double> NextMs = new(), WorstFrameMs = new();
        /// <summary>Every tenth level: its number, the working set and the managed heap.</summary>
        public readonly List<(int level, long workingSet, long managed)> Memory = new();
        public int Won, Levels, Distinct;
    }

    /// <summary>Where the start button is on the canvas (1080×1920, the headless screen).</summary>
    public static Vector2 StartButtonCanvasPoint(BattleCase battle)
    {
        string dir = Profiles.Seed(battle);
        try
        {
            using var s = Profiles.Open(dir, 1, battle.ContentFolder);
            for (int i = 0; i < 10; i++) s.RunFrame(Frame, false, default);
            return StartButtonOn(s);
        }
        finally { Profiles.Delete(dir); }
    }

    static Vector2 StartButtonOn(HostSession s)
    {
        var r = s.World.Find(StartButton)!.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>
    /// Whole battles of one case until at least <paramref name="minFrames"/> battle frames are counted. Uncounted
    /// battles come first until <paramref name="warmUp"/> has passed: a battle takes tens of milliseconds here,
    /// far less than the runtime needs to compile hot code at its top tier. Paced, each frame starts on a 60 Hz
    /// tick (the rest of the tick is slept, as the window waits) and the scene is gathered after the step as the
    /// renderer gathers it; otherwise frames follow each other in a hot loop with no reader of the scene.
    /// </summary>
    public static BattleFigures Battles(BattleCase battle, int minFrames, bool paced, TimeSpan warmUp = default, int warmups = 1)
    {
        var f = new BattleFigures();
        var button = StartButtonCanvasPoint(battle);
        long warmStart = Stopwatch.GetTimestamp();
        // Seeds of their own, so the counted battles are the same whatever the warm-up took.
        for (int seed = 1000; Stopwatch.GetElapsedTime(warmStart) < warmUp; seed++) Battle(battle, seed, counted: false, paced: false, f, button);
        for (int seed = 1; f.StepMs.Count < minFrames || seed <= warmups; seed++) Battle(battle, seed, counted: seed > warmups, paced, f, button);
        for (int i = 0; i < f.PhaseMicros.Length; i++) f.PhaseMicros[i] /= Math.Max(1, f.StepMs.Count);
        return f;
    }

    static void Battle(BattleCase battle, int seed, bool counted, bool paced, BattleFigures f, Vector2 button)
    {
        string dir = Profiles.Seed(battle);
        try
        {
            using var s = Profiles.Open(dir, seed, battle.ContentFolder);
            for (int i = 0; i < (int)(2.2f / Frame); i++) s.RunFrame(Frame, false, default);
            // The session's first battle warms it (its pools and lists grow to their size); the measured one is its second.
            ClosePopups(s);
            PlayAgain(s, battle, button);
            ClosePopups(s);
            var board = LevelControl.instance!;
            if (board.allies.Count != battle.Team.Length) throw new InvalidOperationException("the team did not load: " + board.allies.Count + " allies");
            var gather = new SceneGather();

            long wallStart = Stopwatch.GetTimestamp();
            int frames = 0;
            s.RunFrame(Frame, true, button);
            s.RunFrame(Frame, false, button);
            frames += 2;
            if (!board.IsBattleStarted) throw new InvalidOperationException("the start button did not start the battle");
            gather.Gather(s.World);
            if (counted) f.Parts = Math.Max(f.Parts, gather.Parts.Count);

            if (counted) BattleFrames?.Invoke(true);
            var profile = s.World.Profile;
            profile.Reset();
            profile.Enabled = counted && !paced;
            profile.ByBehaviour = ByBehaviour && !paced;
            var firstFrames = !counted && f.WarmUpBattles == 0 ? f.FirstBattleMs : null;
            if (!counted) f.WarmUpBattles++;
            long next = Stopwatch.GetTimestamp();
            while (board.winstatus == winstatus.none && frames < 60 * 600)
            {
                if (paced) next = WaitForTick(next);
                // All threads' bytes, exactly; the count is slow, so only the paced frames (whose wall time is not a figure) take it.
                long a0 = paced ? GC.GetTotalAllocatedBytes(precise: true) : 0;
                long t0 = Stopwatch.GetTimestamp();
                s.RunFrame(Frame, false, default);
                long t1 = Stopwatch.GetTimestamp();
                if (paced || GatherInHotLoop) gather.Gather(s.World);
                long t2 = Stopwatch.GetTimestamp();
                long a1 = paced ? GC.GetTotalAllocatedBytes(precise: true) : 0;
                frames++;
                if (counted)
                {
                    f.StepMs.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                    f.GatherMs.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
                    if (paced) f.FrameBytes.Add(a1 - a0);
                }
                firstFrames?.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            }
            if (counted) BattleFrames?.Invoke(false);
            profile.Enabled = false;
            if (counted && !paced)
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
            while (!popup.GameObject.ActiveSelf && frames < 60 * 620)
            {
                if (paced) next = WaitForTick(next);
                s.RunFrame(Frame, false, default);
                if (paced) gather.Gather(s.World);
                frames++;
            }
            long wallEnd = Stopwatch.GetTimestamp();
            if (!counted) return;
            f.AfterOutcomeFrames += frames - outcomeFrame;
            f.AfterOutcomeSeconds += Stopwatch.GetElapsedTime(outcomeAt, wallEnd).TotalSeconds;
            f.Battles++;
            f.SimSeconds += frames * Frame;
            f.WallSeconds += Stopwatch.GetElapsedTime(wallStart, wallEnd).TotalSeconds;
            f.BattleSecondsMin = Math.Min(f.BattleSecondsMin, battleSeconds);
            f.BattleSecondsMax = Math.Max(f.BattleSecondsMax, battleSeconds);
            f.Outcomes[board.winstatus] = f.Outcomes.GetValueOrDefault(board.winstatus) + 1;
            f.Coins += board.coin;
            f.Frames += frames;
        }
        finally { Profiles.Delete(dir); }
    }

    /// <summary>A popup that opened over the board by itself (a rating prompt, a new map) is closed with Esc, as a player would.</summary>
    static void ClosePopups(HostSession s)
    {
        for (int tries = 0; tries < 10 && UIController.instace!.OpenPopup() != null; tries++)
        {
            s.World.Keyboard.Press(Key.Escape);
            for (int i = 0; i < 40; i++) s.RunFrame(Frame, false, default);
        }
        if (UIController.instace!.OpenPopup() is { } open) throw new InvalidOperationException("a popup over the board did not close: " + open.GameObject.Name);
    }

    /// <summary>Plays a battle to its result, then Next onto the same level again (the level reached put back), as a player replays it.</summary>
    static void PlayAgain(HostSession s, BattleCase battle, Vector2 button)
    {
        var board = LevelControl.instance!;
        s.RunFrame(Frame, true, button);
        s.RunFrame(Frame, false, button);
        if (!board.IsBattleStarted) throw new InvalidOperationException("the start button did not start the warm-up battle");
        var popup = UIController.instace!.WinPopup!;
        for (int i = 0; i < 60 * 620 && !popup.GameObject.ActiveSelf; i++) s.RunFrame(Frame, false, default);
        for (int i = 0; i < 10; i++) s.RunFrame(Frame, false, default);
        // A won level moves the level reached on by one when Next loads the board.
        if (board.winstatus == winstatus.win) UIController.instace!.level_unlock = battle.LevelIndex - 1;
        popup.Next();
        for (int i = 0; i < 600 && (LevelControl.instance == board || LevelControl.instance!.allies.Count == 0); i++) s.RunFrame(Frame, false, default);
        for (int i = 0; i < (int)(2.2f / Frame); i++) s.RunFrame(Frame, false, default);
        if (LevelControl.instance == board || LevelControl.instance!.cur_level != battle.LevelIndex + 1)
            throw new InvalidOperationException("the warm-up battle's Next did not bring the same level back");
    }

    /// <summary>Sleeps to the next 60 Hz tick after <paramref name="tick"/> (spinning the last millisecond) and returns it.</summary>
    static long WaitForTick(long tick)
    {
        long due = tick + (long)(Tick.TotalSeconds * Stopwatch.Frequency);
        long now = Stopwatch.GetTimestamp();
        // A frame that overran starts at once, and the ticks start again from it.
        if (now >= due) return now;
        double left = (due - now) / (double)Stopwatch.Frequency * 1000;
        if (left > 1.5) Thread.Sleep((int)(left - 1));
        while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(20);
        return due;
    }

    /// <summary>
    /// <c>--headless --autoplay --levels N</c> as the program plays it, in this process: frames stepped and the wall
    /// time they took (the session's start included).
    /// </summary>
    public static (int frames, double seconds, int results, int wins) Autoplay(int levels)
    {
        string dir = Profiles.NewFolder();
        try
        {
            long t0 = Stopwatch.GetTimestamp();
            using var s = Profiles.Open(dir, 1, null, "--autoplay", "--levels", levels.ToString());
            int frames = 0;
            while (!s.IsLastFrame && !(s.Player?.Stalled ?? false) && frames < 60 * 60 * 60)
            {
                s.RunFrame(Frame, false, default);
                frames++;
            }
            double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            var results = s.Player?.Results ?? (IReadOnlyList<Game.Autoplay.AutoPlayResult>)Array.Empty<Game.Autoplay.AutoPlayResult>();
            if (s.Player is { Stalled: true }) throw new InvalidOperationException("the autoplay run stalled at level " + (LevelControl.instance?.cur_level ?? 0));
            return (frames, seconds, results.Count, results.Count(r => r.Win));
        }
        finally { Profiles.Delete(dir); }
    }

    /// <summary>
    /// Plays levels 1 to <paramref name="count"/> in one session, each won by the strongest team: the start button
    /// pressed, the battle played to the result, Next pressed. Times each Next to the new board (its worst frame too)
    /// and reads the working set and the managed heap every tenth level, with the game's own collector settings
    /// and no collection of our own.
    /// </summary>
    public static LevelFigures Levels(int count)
    {
        var r = new LevelFigures();
        string dir = Profiles.Seed(0, Profiles.StrongestTeam);
        var seen = new HashSet<int>();
        try
        {
            using var s = Profiles.Open(dir, 1, null);
            for (int i = 0; i < 30; i++) s.RunFrame(Frame, false, default);
            var button = StartButtonOn(s);
            for (int n = 1; n <= count; n++)
            {
                var board = LevelControl.instance!;
                seen.Add(board.cur_level);
                for (int tries = 0; !board.IsBattleStarted && tries < 20; tries++)
                {
                    ClosePopups(s);
                    s.RunFrame(Frame, true, button);
                    s.RunFrame(Frame, false, button);
                    if (!board.IsBattleStarted) for (int i = 0; i < 30; i++) s.RunFrame(Frame, false, default);
                }
                if (!board.IsBattleStarted) throw new InvalidOperationException("the battle of level " + board.cur_level + " did not start");
                var popup = UIController.instace!.WinPopup!;
                for (int i = 0; i < 60 * 600 && !popup.GameObject.ActiveSelf; i++) s.RunFrame(Frame, false, default);
                if (board.winstatus == winstatus.win) r.Won++;
                for (int i = 0; i < 10; i++) s.RunFrame(Frame, false, default);

                long t0 = Stopwatch.GetTimestamp();
                popup.Next();
                double worst = 0;
                int frames = 0;
                // The new board holds its level once its start-up has run (a frame after the load).
                while (frames < 600 && (LevelControl.instance == board || LevelControl.instance!.allies.Count == 0))
                {
                    long f0 = Stopwatch.GetTimestamp();
                    s.RunFrame(Frame, false, default);
                    worst = Math.Max(worst, Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
                    frames++;
                }
                if (LevelControl.instance == board) throw new InvalidOperationException("Next did not load the scene");
                r.NextMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                r.WorstFrameMs.Add(worst);
                r.Levels = n;
                for (int i = 0; i < 30; i++) s.RunFrame(Frame, false, default);
                if (n % 10 == 0 || n == 1)
                {
                    using var p = Process.GetCurrentProcess();
                    r.Memory.Add((n, p.WorkingSet64, GC.GetTotalMemory(false)));
                }
            }
        }
        finally { Profiles.Delete(dir); }
        r.Distinct = seen.Count;
        return r;
    }
}
