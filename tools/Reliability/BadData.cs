/*
 * Runs seeded batches of broken input and counts what goes wrong, for saved team strings in Teams
 * and whole profile folders in Profiles. Cases go through the fuzzer's quick Check, a slower pass
 * through SceneHarness followed by Monkey.Run on the same folder, or both. A check answers null
 * when it passes and a description when it fails; descriptions are gathered through Keep into the
 * returned Figures. Folders are fresh temporary ones, deleted in a finally block.
 */
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Game;

namespace BeastsAndBows.Reliability;

/// <summary>Fuzzed saved teams and damaged profiles: every case against the reader or the store, a sample through the real scene.</summary>
public static class BadData
{
    /// <summary>
    /// The two batches count differently: for Teams, Cases is every case and SceneCases a sample
    /// checked a second time; for Profiles the two are separate and add up to the number asked for.
    /// </summary>
    public sealed record Figures(int Cases, int Crashes, int SceneCases, int SceneCrashes, List<string> Faults);

    public static Figures Teams(int seed, int cases, int sceneCases)
    {
        var fuzz = new TeamFuzz(seed);
        var faults = new List<string>();
        int crashes = 0, sceneCrashes = 0;
        var sample = new List<TeamCase>();
        for (int i = 0; i < cases; i++)
        {
            var c = fuzz.Next();
            if (TeamFuzz.Check(c) is { } fault) { crashes++; Keep(faults, $"case {i}: {fault} in {BoardChecks.Short(c.Text)}"); }
            // The sample is spread evenly: 1000 cases with 50 for the scene give a stride of 20,
            // taking 0, 20 and so on to 980. The inner Max avoids dividing by zero when no scene
            // cases are wanted, the outer keeps the stride from being 0 when more are wanted than
            // exist.
            if (sample.Count < sceneCases && i % Math.Max(1, cases / Math.Max(1, sceneCases)) == 0) sample.Add(c);
        }
        for (int i = 0; i < sample.Count; i++)
        {
            if (TeamThroughScene(seed + i, sample[i]) is { } fault) { sceneCrashes++; Keep(faults, $"scene case {i} ({sample[i].Kind}): {fault} in {BoardChecks.Short(sample[i].Text)}"); }
        }
        return new Figures(cases, crashes, sample.Count, sceneCrashes, faults);
    }

    static void Keep(List<string> faults, string fault)
    {
        // Only the first 20 descriptions are kept; callers count the crash beforehand, so the
        // totals stay exact.
        if (faults.Count < 20) faults.Add(fault);
    }

    /// <summary>The game starts on the team, shows exactly what the reader keeps, and plays on.</summary>
    static string? TeamThroughScene(int seed, TeamCase c)
    {
        string dir = TempDir("team");
        try
        {
            using (var store = KeyValueStore.Open(dir))
            {
                store.SetInt("level_unlock", 6);
                store.SetString("long_coin", "5000");
                store.SetString("current_team", c.Text);
            }
            var read = SavedTeam.Read(c.Text, out var readFault);
            using (var game = new SceneHarness(dir) { Seed = seed })
            {
                try { game.Start(frames: 10); }
                catch (Exception e) { return "the start threw " + Inner(e); }
                if (BoardChecks.All(game) is { } fault) return fault;
                // Type, evolution and grid index of each live ally, sorted so that the order of
                // the allies doesn't matter in the comparison.
                var board = BoardChecks.LiveAllies(game.World).Select(a => ((int)a.animalType, (int)a.evolution, LevelControl.instance!.grid.grids.IndexOf(a.grid))).OrderBy(k => k).ToList();
                // A text that reads as null, or a faulty one with no positions left, must yield
                // the single ally (0, 0) at index 2. An empty team read without a fault must leave
                // the board empty.
                List<(int, int, int)> expected = read == null || (readFault != null && read.positions.Count == 0)
                    ? new() { (0, 0, 2) }
                    : read.positions.Select(p => ((int)p.type, (int)p.evolution, p.index_pos)).OrderBy(k => k).ToList();
                if (!board.SequenceEqual(expected)) return $"the board [{string.Join(" ", board)}] is not what the reader keeps [{string.Join(" ", expected)}]";
            }
            var played = Monkey.Run(seed, 25, dir, keepProfile: true);
            return played.Ok ? null : "then in play: " + played;
        }
        finally { TryDelete(dir); }
    }

    public static Figures Profiles(int seed, int cases, int sceneCases)
    {
        var fuzz = new ProfileFuzz(seed);
        var faults = new List<string>();
        int crashes = 0, sceneCrashes = 0, sceneDone = 0;
        int every = Math.Max(1, cases / Math.Max(1, sceneCases));
        var kinds = new Dictionary<string, int>();
        for (int i = 0; i < cases; i++)
        {
            string dir = TempDir("profile");
            try
            {
                var c = fuzz.Write(dir);
                kinds[c.Kind] = kinds.GetValueOrDefault(c.Kind) + 1;
                bool throughScene = sceneDone < sceneCases && i % every == 0;
                string? fault;
                if (throughScene)
                {
                    sceneDone++;
                    fault = ProfileThroughScene(seed + i, dir);
                    if (fault != null) { sceneCrashes++; Keep(faults, $"scene case {i} ({c.Kind}): {fault}"); }
                }
                else
                {
                    var original = File.ReadAllBytes(Path.Combine(dir, KeyValueStore.FileName));
                    fault = ProfileFuzz.Check(dir, c, original);
                    if (fault != null) { crashes++; Keep(faults, $"case {i}: {fault}"); }
                }
            }
            finally { TryDelete(dir); }
        }
        return new Figures(cases - sceneDone, crashes, sceneDone, sceneCrashes, faults);
    }

    /// <summary>The game starts on the damaged profile and plays on without a fault.</summary>
    static string? ProfileThroughScene(int seed, string dir)
    {
        using (var game = new SceneHarness(dir) { Seed = seed })
        {
            Dictionary<string, string> stored;
            try
            {
                game.Start(frames: 0);
                // Captured before the ten frames are stepped, so Written has the earlier values to
                // set against what those frames write.
                stored = BoardChecks.OwnValues(game.Store);
                game.Step(10);
            }
            catch (Exception e) { return "the start threw " + Inner(e); }
            // The damaged values themselves may stay as they were; what the game wrote over them may not be unsound.
            if ((BoardChecks.All(game, ownValues: false) ?? BoardChecks.Written(game.Store, stored)) is { } fault) return fault;
        }
        var played = Monkey.Run(seed, 25, dir, keepProfile: true);
        return played.Ok ? null : "then in play: " + played;
    }

    /// <summary>
    /// The engine's wrapper is peeled off so the report shows the exception thrown inside it.
    /// </summary>
    static string Inner(Exception e) => (e is Engine.GameCallbackException g ? g.InnerException! : e).ToString();

    static string TempDir(string what)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"bnb-{what}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    static void TryDelete(string dir)
    {
        // An exception here, inside a finally, would replace the case's result, so a folder that
        // can't be deleted is left behind.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
