using System.Globalization;

namespace BeastsAndBows.Reliability;

/// <summary>
/// The real game filling its disk: while it plays without a window, its file-size limit drops below one
/// page of the profile's journal, so every write of the profile fails as on a full disk (no root or mount
/// needed). Nobody can free the space for a run without a window: it must say so on standard error with
/// the path, end with status 1 instead of waiting for ever, and leave what it had committed, which the
/// next start opens and plays on from.
/// </summary>
public static class FullDiskRun
{
    public sealed record Figures(int Cases, int Told, int Ended, int Kept, double SlowestEnd, List<string> Faults);

    public static Figures Run(int seed, int cases, Action<string>? progress = null)
    {
        var random = new Random(seed);
        var faults = new List<string>();
        int told = 0, ended = 0, kept = 0;
        double slowest = 0;
        for (int c = 0; c < cases; c++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "bnb-full-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                int childSeed = seed + c;
                var clock = new System.Diagnostics.Stopwatch();
                List<string> results;
                using (var game = new GameChild(true, "--headless", "--autoplay", "--seed", childSeed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir))
                {
                    // Fill the disk after a few results, somewhere in a level.
                    int before = 1 + random.Next(4);
                    if (!game.WaitFor(() => game.Results.Count >= before, 120)) { faults.Add($"case {c}: no {before} results: {Tail(game.Errors)}"); continue; }
                    Thread.Sleep(random.Next(400));
                    game.LimitFileSize(4096);
                    clock.Start();
                    if (!game.WaitFor(() => game.Process.HasExited, 60)) { faults.Add($"case {c}: still running a minute after the disk filled: {Tail(game.Errors)}"); continue; }
                    clock.Stop();
                    slowest = Math.Max(slowest, clock.Elapsed.TotalSeconds);
                    game.Process.WaitForExit();
                    if (!game.Errors.Contains("Your progress cannot be saved") || !game.Errors.Contains(Path.Combine(dir, "profile.db")))
                        faults.Add($"case {c}: no message with the profile's path: {Tail(game.Errors)}");
                    else told++;
                    if (game.Process.ExitCode != 1) faults.Add($"case {c}: ended with status {game.Process.ExitCode}, not 1");
                    else ended++;
                    results = game.Results;
                }

                // What was committed opens and holds the level the results reached.
                var committed = CrashRun.Snapshot(dir);
                var levels = results.Select(r => int.Parse(r.Split(' ')[1], CultureInfo.InvariantCulture)).ToList();
                if (committed?.Level is not long level || level < levels[^1] - 1)
                    faults.Add($"case {c}: the profile lost its level: {committed?.Level} after results {string.Join(", ", levels)}");
                else
                {
                    using var next = new GameChild(false, "--headless", "--frames", "120", "--data-dir", dir);
                    if (!next.WaitFor(() => next.Process.HasExited, 60) || next.Process.ExitCode != 0)
                        faults.Add($"case {c}: the next start did not play on the kept profile: {Tail(next.Errors)}");
                    else kept++;
                }
                progress?.Invoke($"full disk {c + 1}/{cases}: filled after {results.Count} results, ended {clock.Elapsed.TotalSeconds:0.00} s later");
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }
        return new Figures(cases, told, ended, kept, slowest, faults);
    }

    internal static string Tail(string text) => text.Length <= 600 ? text : text[^600..];
}
