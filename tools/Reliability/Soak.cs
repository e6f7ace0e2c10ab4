using System.Diagnostics;
using BeastsAndBows.Game;
using BeastsAndBows.Game.Autoplay;

namespace BeastsAndBows.Reliability;

/// <summary>The built-in player through every level, twice from a fresh profile in one process, with memory compared between the passes.</summary>
public static class Soak
{
    /// <param name="Skipped">Levels the built-in player could not win within its attempts, moved past so the pass reaches the end.</param>
    public sealed record Pass(int Results, int LevelsPlayed, int LastLevelWon, int Skipped, long Frames, long ManagedBytes, long WorkingSetBytes, TimeSpan Took, string? Fault);

    public static Pass PlayThrough(int seed, int maxAttempts, long maxFrames)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bnb-soak-" + Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        long frames = 0;
        try
        {
            using var game = new SceneHarness(dir) { Seed = seed, Fill = Sdks.Ads.AdFill.Always, AutoCloseAds = true };
            game.Start(frames: 1);
            var player = new AutoPlayer(game.World) { UntilLevelWon = 0, MaxAttempts = maxAttempts };
            string? fault = null;
            var earlier = new List<AutoPlayResult>();
            int skipped = 0, won = 0;
            bool reachedLast = false;
            try
            {
                while (frames < maxFrames)
                {
                    player.Frame();
                    game.World.Step(SceneHarness.Frame);
                    frames++;
                    // Every few seconds of play, the same checks as after a random hand.
                    if (frames % 300 == 0 && BoardChecks.All(game) is { } f) { fault = $"at frame {frames}: {f}"; break; }
                    if (!player.Done) continue;
                    // A battle that never ends is what the soak is here to find, not a loss to play past.
                    if (player.Stalled) { fault = $"a battle at level {LevelControl.instance?.cur_level} never ended (frame {frames})"; break; }
                    won = Math.Max(won, player.Results.Where(r => r.Win).Select(r => r.Level).DefaultIfEmpty(0).Max());
                    if (won >= LevelControl.levelCount) break;
                    earlier.AddRange(player.Results);
                    // The built-in player is stuck on a level it cannot win: move the profile on, as a tester would, and play on.
                    int stuck = player.Results[^1].Level;
                    skipped++;
                    if (stuck >= LevelControl.levelCount) { reachedLast = true; break; }
                    game.Store.SetInt("level_unlock", stuck);
                    game.World.LoadScene(GameSetup.GameSceneIndex);
                    game.Step(2);
                    player = new AutoPlayer(game.World) { UntilLevelWon = 0, MaxAttempts = maxAttempts };
                }
            }
            catch (Exception e)
            {
                fault = $"exception at frame {frames}: {(e is Engine.GameCallbackException g ? g.InnerException : e)}";
            }
            var all = earlier.Concat(player.Results).ToList();
            int results = all.Count;
            won = Math.Max(won, all.Where(r => r.Win).Select(r => r.Level).DefaultIfEmpty(0).Max());
            if (fault == null && won < LevelControl.levelCount && !reachedLast) fault = $"not through after {frames} frames (last won {won})";
            // Measured with the last board still loaded, so both passes are measured in the same place.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long managed = GC.GetTotalMemory(forceFullCollection: true);
            long working = Process.GetCurrentProcess().WorkingSet64;
            return new Pass(results, all.Select(r => r.Level).Distinct().Count(), won, skipped, frames, managed, working, clock.Elapsed, fault);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
