using System.Diagnostics;
using System.Text.Json;

namespace BeastsAndBows.Bench;

/// <summary>
/// The built-in player headless as a player's machine runs it: the program started cold in a process of
/// its own, through the game's own headless loop (with its wait for the push workers each frame), from
/// the spawn to the process's end; the frames are the world's, from the scene it writes at its last frame.
/// </summary>
static class ColdAutoplay
{
    public static (int frames, double seconds, int results) Run(int levels)
    {
        string dir = Profiles.NewFolder();
        try
        {
            string scene = Path.Combine(dir, "scene.json");
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { WindowBench.GameDll(), "--headless", "--autoplay", "--levels", levels.ToString(), "--seed", "1", "--ads", "never", "--data-dir", dir, "--dump", scene })
                start.ArgumentList.Add(a);
            long t0 = Stopwatch.GetTimestamp();
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(600_000)) { p.Kill(true); throw new InvalidOperationException("the headless autoplay did not end"); }
            double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            if (p.ExitCode != 0) throw new InvalidOperationException("the headless autoplay ended with " + p.ExitCode + ": " + output + err.Result);
            using var doc = JsonDocument.Parse(File.ReadAllText(scene));
            int frames = doc.RootElement.GetProperty("frame").GetInt32();
            int results = output.Split('\n').Count(l => l.StartsWith("level ", StringComparison.Ordinal));
            return (frames, seconds, results);
        }
        finally { Profiles.Delete(dir); }
    }
}
