using System.Globalization;

namespace BeastsAndBows.Reliability;

/// <summary>
/// A second copy of the game started on a data folder the first is playing on, at random moments and in
/// both orders of window-less starts: the second must be refused with status 1 before it touches the
/// profile, and the first's progress must be as it left it.
/// </summary>
public static class TwoCopiesRun
{
    public sealed record Figures(int Cases, int Refused, int Intact, List<string> Faults);

    public static Figures Run(int seed, int cases, Action<string>? progress = null)
    {
        var random = new Random(seed);
        var faults = new List<string>();
        int refused = 0, intact = 0;
        for (int c = 0; c < cases; c++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "bnb-two-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                using var first = new GameChild(false, "--headless", "--autoplay", "--seed", (seed + c).ToString(CultureInfo.InvariantCulture), "--data-dir", dir);
                int before = 1 + random.Next(5);
                if (!first.WaitFor(() => first.Results.Count >= before, 120)) { faults.Add($"case {c}: the first copy gave no {before} results"); continue; }
                Thread.Sleep(random.Next(300));

                // The second copy: a player's window-less start, or the built-in player, on the same folder.
                var args = random.Next(2) == 0
                    ? new[] { "--headless", "--frames", "600", "--data-dir", dir }
                    : new[] { "--headless", "--autoplay", "--levels", "3", "--data-dir", dir };
                using var second = new GameChild(false, args);
                second.Process.WaitForExit(60_000);
                if (!second.Process.HasExited) faults.Add($"case {c}: the second copy did not stop");
                else if (second.Process.ExitCode != 1 || !second.Errors.Contains("another copy of the game is using the data folder"))
                    faults.Add($"case {c}: the second copy was not refused (status {second.Process.ExitCode}): {FullDiskRun.Tail(second.Errors)}");
                else refused++;

                // The first copy plays on and its progress goes on from where it was.
                int results = first.Results.Count;
                var levels = first.Results.Select(r => int.Parse(r.Split(' ')[1], CultureInfo.InvariantCulture)).ToList();
                if (!first.WaitFor(() => first.Results.Count > results, 120)) faults.Add($"case {c}: the first copy stopped playing");
                else
                {
                    var last = first.Results[^1].Split(' ');
                    if (int.Parse(last[1], CultureInfo.InvariantCulture) < levels.Max()) faults.Add($"case {c}: the first copy went back to level {last[1]}");
                    else intact++;
                }
                progress?.Invoke($"two copies {c + 1}/{cases}: second start {string.Join(' ', args.Take(2))} after {before} results of the first");
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }
        return new Figures(cases, refused, intact, faults);
    }
}
