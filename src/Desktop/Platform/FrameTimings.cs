using System.Diagnostics;
using System.Globalization;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// The window's frame times for --timings: each presented frame from its start to the next frame's
/// start (so the swap and whatever the GL finishes in it are counted), the world's step and the
/// renderer's scene gather within it, what the game was doing, and the moment the first frame was shown.
/// </summary>
public sealed class FrameTimings
{
    readonly string path;
    readonly Func<char> stage;
    readonly List<long> starts = new(1 << 14);
    readonly List<double> steps = new(1 << 14), gathers = new(1 << 14);
    readonly List<char> stages = new(1 << 14);
    long frameStart, lastShown;
    double gather;
    long firstFrameUnixMs = -1;

    /// <param name="stage">A letter for what the game is doing this frame (the bench picks battle frames by it).</param>
    public FrameTimings(string path, Func<char>? stage = null)
    {
        this.path = path;
        this.stage = stage ?? (() => '-');
    }

    public void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        starts.Add(frameStart);
        gather = 0;
    }

    /// <summary>After the step: its time, and the stage the step left the game in.</summary>
    public void EndStep()
    {
        steps.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
        stages.Add(stage());
    }

    /// <summary>The frame stepped but was not shown (its board was still loading): it is not one of the presented frames.</summary>
    public void Unshown()
    {
        starts.RemoveAt(starts.Count - 1);
        steps.RemoveAt(steps.Count - 1);
        stages.RemoveAt(stages.Count - 1);
    }

    /// <summary>The renderer's time to gather the scene this frame.</summary>
    public void Gathered(double ms) => gather += ms;

    /// <summary>After the swap: the first frame is on the screen.</summary>
    public void Shown()
    {
        lastShown = Stopwatch.GetTimestamp();
        gathers.Add(gather);
        if (firstFrameUnixMs < 0) firstFrameUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    }

    public void Save()
    {
        var inv = CultureInfo.InvariantCulture;
        using var w = new StreamWriter(path);
        long started = new DateTimeOffset(Process.GetCurrentProcess().StartTime.ToUniversalTime()).ToUnixTimeMilliseconds();
        w.WriteLine("process_start_unix_ms " + started.ToString(inv));
        w.WriteLine("first_frame_unix_ms " + firstFrameUnixMs.ToString(inv));
        w.WriteLine("# frame frame_ms step_ms gather_ms stage");
        for (int i = 0; i < gathers.Count; i++)
        {
            // The last frame has no next start; its swap's end stands in.
            long end = i + 1 < starts.Count ? starts[i + 1] : lastShown;
            double frame = Stopwatch.GetElapsedTime(starts[i], end).TotalMilliseconds;
            w.WriteLine(string.Create(inv, $"{i + 1} {frame:0.####} {steps[i]:0.####} {gathers[i]:0.####} {stages[i]}"));
        }
    }
}
