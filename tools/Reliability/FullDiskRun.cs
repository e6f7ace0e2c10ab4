using System.Globalization;

namespace BeastsAndBows.Reliability;

/// <summary>
/// The real game filling its disk: while it plays, its file-size limit drops below one page of the profile's
/// journal (every write of the profile then fails as on a full disk, no root or mount needed), and later
/// rises again. The game must say so on standard error with the path, stand still without spinning, keep
/// what it had committed, and play on once it can save.
/// </summary>
public static class FullDiskRun
{
    public sealed record Figures(int Cases, int Told, int StoodStill, int Resumed, double MostCpuWhileWaiting, List<string> Faults);

    public static Figures Run(int seed, int cases, Action<string>? progress = null)
    {
        var random = new Random(seed);
        var faults = new List<string>();
        int told = 0, still = 0, resumed = 0;
        double mostCpu = 0;
        for (int c = 0; c < cases; c++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "bnb-full-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                int childSeed = seed + c;
                using var game = new GameChild(true, "--headless", "--autoplay", "--seed", childSeed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir);
                // Fill the disk after a few results, somewhere in a level.
                int before = 1 + random.Next(4);
                if (!game.WaitFor(() => game.Results.Count >= before, 120)) { faults.Add($"case {c}: no {before} results: {Tail(game.Errors)}"); continue; }
                Thread.Sleep(random.Next(400));
                game.LimitFileSize(4096);
                if (!game.WaitFor(() => game.Errors.Contains("Your progress cannot be saved"), 60)) { faults.Add($"case {c}: no message on a full disk"); continue; }
                if (!game.Errors.Contains(Path.Combine(dir, "profile.db"))) faults.Add($"case {c}: the message does not name the profile");
                else told++;

                var kept = CrashRun.Snapshot(dir);
                // The runtime's compiler finishes what the last frames asked of it first; then only the wait is left.
                Thread.Sleep(1000);
                double cpu = game.CpuSeconds();
                Thread.Sleep(2000);
                cpu = game.CpuSeconds() - cpu;
                mostCpu = Math.Max(mostCpu, cpu);
                var after = CrashRun.Snapshot(dir);
                // A game stepping frames uses a whole core: 2 s in 2 s.
                if (cpu > 0.5) faults.Add($"case {c}: the waiting game used {cpu:0.00} s of CPU in 2 s");
                else if (kept != after) faults.Add($"case {c}: the profile changed while nothing could be saved");
                else still++;

                int resultsThen = game.Results.Count;
                game.LimitFileSize(ulong.MaxValue);
                if (!game.WaitFor(() => game.Errors.Contains("progress is saved again") && game.Results.Count > resultsThen, 120))
                    faults.Add($"case {c}: did not play on once it could save: {Tail(game.Errors)}");
                else
                {
                    var levels = game.Results.Select(r => int.Parse(r.Split(' ')[1], CultureInfo.InvariantCulture)).ToList();
                    if (levels.Zip(levels.Skip(1)).Any(p => p.Second < p.First)) faults.Add($"case {c}: a level went back: {string.Join(", ", levels)}");
                    else resumed++;
                }
                progress?.Invoke($"full disk {c + 1}/{cases}: stopped after {before} results, {cpu:0.00} s CPU in 2 s of waiting, {game.Results.Count} results in all");
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }
        return new Figures(cases, told, still, resumed, mostCpu, faults);
    }

    internal static string Tail(string text) => text.Length <= 600 ? text : text[^600..];
}
