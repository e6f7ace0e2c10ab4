/*
 * Plays the game scene with seeded random input and reports the first rule of the board or profile
 * that breaks. Run builds a Monkey on a data directory and can hook a check into the frames; Play
 * starts the scene, then alternates one random action with BoardChecks.All until a check fails,
 * something throws or the count is reached. Choices share one Random, so adding, dropping or
 * reordering a draw changes what a seed plays from there on. Actions note themselves before they
 * feed the game, so the last trail entry is normally the one that failed.
 */
using System.Numerics;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;
using BeastsAndBows.Sdks.Ads;

namespace BeastsAndBows.Reliability;

/// <summary>The outcome of one seed: how many actions ran, and the first fault with the actions that led to it.</summary>
public sealed record MonkeyResult(int Seed, int Actions, string? Fault, IReadOnlyList<string> Trail)
{
    public bool Ok => Fault == null;
    public override string ToString() => Ok
        ? $"seed {Seed}: {Actions} actions, no fault"
        : $"seed {Seed}: fault after action {Actions}: {Fault}\n  last actions: {string.Join("; ", Trail)}";
}

/// <summary>
/// Random hands on the real scene: presses, drags, releases, double presses, presses during popups
/// and ads, ad outcomes, scene loads and restarts, with the board and profile checked after each one.
/// The same seed plays the same actions, so a fault can be replayed.
/// </summary>
public sealed class Monkey
{
    readonly Random random;
    readonly SceneHarness game;
    readonly Queue<string> trail = new();
    readonly int seed;
    /// <summary>
    /// Turns off both the seeding of a profile and, through BoardChecks.All, the check that stored
    /// values have the types the game writes.
    /// </summary>
    readonly bool keepProfile;
    /// <summary>
    /// Where the pointer was last fed; the "release" action lifts there, which ends a press or drag
    /// that was left held.
    /// </summary>
    Vector2 last;

    /// <summary>Longest wait between actions, in frames; long waits let battles and popups run their course.</summary>
    public int LongestWait { get; init; } = 600;

    public Monkey(int seed, string dataDir, bool keepProfile = false)
    {
        this.seed = seed;
        this.keepProfile = keepProfile;
        random = new Random(seed);
        // For seeds of zero or more the fill cycles through 0, 1 and 2. The cycle of 4 that picks
        // seeded profiles is independent of it: seeds 1, 5 and 9 get fills 1, 2 and 0.
        game = new SceneHarness(dataDir) { Seed = seed, Fill = (AdFill)(seed % 3) };
        // Some seeds start further on, so the later screens (book, delete, offers) get hands too.
        if (!keepProfile && seed % 4 == 1) SeedProfile(game.DataDir, level: random.Next(3, 40), coins: random.Next(0, 5) == 0 ? 0 : random.NextInt64(10, 5_000_000));
    }

    /// <summary>
    /// Values must pass BoardChecks.Profile, or the run fails before its first action: coins are
    /// stored as text, and the level must be below the level count. Level 39, the highest drawn,
    /// gives evolutions 14 and 10.
    /// </summary>
    static void SeedProfile(string dataDir, int level, long coins)
    {
        using var store = Engine.Storage.KeyValueStore.Open(dataDir);
        store.SetInt("level_unlock", level);
        store.SetString("long_coin", coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.SetInt("animal_level", Math.Min(15, 1 + level / 3));
        store.SetInt("human_level", Math.Min(15, 1 + level / 4));
        store.SetInt("animal_spawn_count", level);
        store.SetInt("human_spawn_count", level);
        // The two allies need different cells, as BoardChecks.Cells allows one per cell; index_pos
        // is the zero-based index into the level's grid list.
        store.SetString("current_team", "{\"positions\":[{\"type\":0,\"evolution\":1,\"index_pos\":3},{\"type\":1,\"evolution\":1,\"index_pos\":8}]}");
    }

    /// <summary>
    /// Carries a failed check out of the frame hook to Play, which reports it apart from an
    /// exception thrown by the game.
    /// </summary>
    sealed class FrameFault(string message) : Exception(message);

    /// <param name="everyFrame">Checks after every frame, not only after every action: slower, for replaying a fault.</param>
    /// <param name="keepProfile">Plays on the profile already in <paramref name="dataDir"/>, as it is.</param>
    public static MonkeyResult Run(int seed, int actions, string? dataDir = null, bool everyFrame = false, bool keepProfile = false, int longestWait = 600)
    {
        string dir = dataDir ?? Path.Combine(Path.GetTempPath(), "bnb-monkey-" + Guid.NewGuid().ToString("N"));
        try
        {
            var monkey = new Monkey(seed, dir, keepProfile) { LongestWait = longestWait };
            if (everyFrame)
            {
                string lastTeam = "";
                // Set before Play, so it is already in place when the scene starts; a fault thrown
                // during the start is reported at action 0.
                monkey.game.AfterFrame = () =>
                {
                    if (Environment.GetEnvironmentVariable("RELIABILITY_TRACE") == "1")
                    {
                        string t = monkey.game.Store.GetString("current_team", "");
                        if (t != lastTeam) Console.Error.WriteLine($"frame {monkey.game.World.Clock.FrameCount}: team {t}");
                        lastTeam = t;
                    }
                    if (BoardChecks.All(monkey.game, !keepProfile) is { } f) throw new FrameFault(f);
                };
            }
            // The game is disposed before the outer finally deletes the directory it uses.
            try { return monkey.Play(actions); }
            finally { monkey.game.Dispose(); }
        }
        finally
        {
            // Only a directory made here is deleted; a caller's is kept. A failed delete must not
            // replace the result.
            if (dataDir == null) try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    MonkeyResult Play(int actions)
    {
        // Declared outside the try so the catch blocks can tell which action was running.
        int done = 0;
        try
        {
            game.Start(frames: 5);
            string? fault = BoardChecks.All(game, !keepProfile);
            if (fault != null) return Fail(0, "at the start: " + fault);
            for (done = 1; done <= actions; done++)
            {
                OneAction();
                fault = BoardChecks.All(game, !keepProfile);
                if (fault != null) return Fail(done, fault);
            }
            // After a full loop done is actions + 1, so the count returned is actions.
            return new MonkeyResult(seed, actions, null, Array.Empty<string>());
        }
        catch (FrameFault f)
        {
            return Fail(done, "within the action: " + f.Message);
        }
        catch (Exception e)
        {
            // The callback wrapper is dropped for the exception inside it, whose full text with
            // stack trace goes into the fault.
            return Fail(done, "exception: " + (e is Engine.GameCallbackException g ? g.InnerException! : e));
        }
    }

    MonkeyResult Fail(int at, string fault) => new(seed, at, fault, trail.ToArray());

    void Note(string what)
    {
        if (Environment.GetEnvironmentVariable("RELIABILITY_TRACE") == "1") Console.Error.WriteLine($"frame {game.World?.Clock.FrameCount}: {what}");
        trail.Enqueue(what);
        while (trail.Count > 12) trail.Dequeue();
    }

    void OneAction()
    {
        // The bounds are cumulative percentages: 30 tap, 8 double tap, 20 drag, 6 press, 4
        // release, 16 wait, 9 ad, 4 scene load, 3 restart. Four waits in five last 1 to 29 frames;
        // the others run from 60 to just under LongestWait, or exactly 60 when that is 61 or less.
        int roll = random.Next(100);
        if (roll < 30) TapButton(doubled: false);
        else if (roll < 38) TapButton(doubled: true);
        else if (roll < 58) DragAlly();
        else if (roll < 64) PressAnywhere();
        else if (roll < 68) { Note("release"); game.Feed(false, last); }
        else if (roll < 84) Wait(random.Next(100) < 80 ? random.Next(1, 30) : random.Next(60, Math.Max(61, LongestWait)));
        else if (roll < 93) AdOutcome();
        else if (roll < 97) { Note("scene load"); game.World.LoadScene(GameSetup.GameSceneIndex); game.Step(random.Next(1, 4)); }
        else { Note("restart"); game.Restart(frames: random.Next(1, 6)); }
    }

    /// <summary>
    /// TapButton relies on the RectTransform test. Whether something covers the button is not
    /// asked, so a tap can land on a popup above it.
    /// </summary>
    List<Button> LiveButtons() => game.World.FindAll<Button>()
        .Where(b => b.Interactable && b.GameObject.ActiveInHierarchy && b.GameObject.GetComponent<RectTransform>() != null)
        .ToList();

    void TapButton(bool doubled)
    {
        var buttons = LiveButtons();
        if (buttons.Count == 0) { PressAnywhere(); return; }
        var button = buttons[random.Next(buttons.Count)];
        var at = SceneHarness.Centre(button.GameObject.GetComponent<RectTransform>()!);
        Note((doubled ? "double " : "tap ") + button.GameObject.Path);
        int times = doubled ? 2 : 1;
        for (int i = 0; i < times; i++)
        {
            game.Feed(true, at);
            // A single tap is held for 0 to 3 extra frames; a double tap goes down, up, down, up
            // without them.
            if (!doubled) game.Step(random.Next(0, 4));
            game.Feed(false, at);
        }
        last = at;
    }

    void DragAlly()
    {
        var lc = LevelControl.instance;
        var cells = lc?.grid?.grids;
        // Without a usable grid there is nothing to aim at, so the turn becomes a random press.
        if (lc == null || lc.IsDestroyed || cells == null || cells.Count == 0 || cells.Any(c => c.IsDestroyed)) { PressAnywhere(); return; }
        var allies = BoardChecks.LiveAllies(game.World);
        // With allies on the board, four drags in five start on one; the rest start on a random
        // cell, which may be empty.
        var from = allies.Count > 0 && random.Next(5) > 0
            ? game.ScreenPointOf(allies[random.Next(allies.Count)].Transform.Position)
            : game.ScreenPointOf(cells[random.Next(cells.Count)].Transform.Position);
        var to = random.Next(6) > 0
            ? game.ScreenPointOf(cells[random.Next(cells.Count)].Transform.Position)
            : RandomPoint();
        int steps = random.Next(0, 10);
        Note($"drag {P(from)} -> {P(to)} in {steps}");
        game.Feed(true, from);
        // Four steps visit 0.25, 0.5, 0.75 and 1 of the way. With zero steps the loop is skipped,
        // so the pointer jumps and nothing divides by zero.
        for (int i = 1; i <= steps; i++) game.Feed(true, Vector2.Lerp(from, to, i / (float)steps));
        // Sometimes the finger stays down and another action comes first, as a second hand would.
        if (random.Next(8) > 0) game.Feed(false, to);
        last = to;
    }

    void PressAnywhere()
    {
        var at = RandomPoint();
        Note("press " + P(at));
        game.Feed(true, at);
        // One press in three stays down, so the next action meets a held pointer.
        if (random.Next(3) > 0) game.Feed(false, at);
        last = at;
    }

    void Wait(int frames)
    {
        Note($"wait {frames}");
        game.Step(frames);
    }

    void AdOutcome()
    {
        var ads = game.Ads;
        // With no ad showing, the turn is spent waiting 1 to 89 frames.
        if (ads.Showing == null) { Wait(random.Next(1, 90)); return; }
        switch (random.Next(5))
        {
            case 0: Note("ad: close"); ads.PressClose(); break;
            case 1: Note("ad: reward"); ads.GrantReward(); break;
            case 2: Note("ad: reward then hide"); ads.RewardThenHide(); break;
            case 3: Note("ad: hide then reward"); ads.HideThenReward(); break;
            default: Note("ad: hide"); ads.Hide(); break;
        }
        game.Step(random.Next(1, 4));
    }

    Vector2 RandomPoint() => new(random.NextSingle() * game.ScreenSize.X, random.NextSingle() * game.ScreenSize.Y);

    /// <summary>
    /// Rounded for reading only; an exact replay needs the seed, not the trail.
    /// </summary>
    static string P(Vector2 p) => $"({p.X:0},{p.Y:0})";
}
