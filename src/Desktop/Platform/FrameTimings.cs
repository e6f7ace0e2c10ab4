using System.Diagnostics;
using System.Globalization;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// The window's frame times for --timings: each presented frame from its start to the next frame's
/// start (so the swap and whatever the GL finishes in it are counted), the world's step and the
/// renderer's scene gather within it, what the game was doing, and the moment the first frame was shown.
/// Capped, every tick is kept, drawn or not, timed from its start to the end of its work (the wait for
/// the next tick left out), with a last column saying whether it was presented.
/// </summary>
public sealed class FrameTimings
{
    readonly string path;
    readonly Func<char> stage;
    readonly List<long> starts = new(1 << 14);
    readonly List<double> steps = new(1 << 14), gathers = new(1 << 14);
    readonly List<char> stages = new(1 << 14);
    readonly List<long> ends = new(1 << 14);
    readonly List<bool> shown = new(1 << 14);
    readonly bool capped;
    long frameStart, lastShown;
    int width, height;
    double gather;
    long firstFrameUnixMs = -1;

    /// <param name="stage">A letter for what the game is doing this frame (the bench picks battle frames by it).</param>
    public FrameTimings(string path, Func<char>? stage = null, bool capped = false)
    {
        this.path = path;
        this.stage = stage ?? (() => '-');
        this.capped = capped;
    }

    /// <summary>The window's size in pixels, as the last frame had it.</summary>
    public void Size(int w, int h)
    {
        width = w;
        height = h;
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
        if (capped)
        {
            ends.Add(Stopwatch.GetTimestamp());
            gathers.Add(0);
            shown.Add(false);
            return;
        }
        starts.RemoveAt(starts.Count - 1);
        steps.RemoveAt(steps.Count - 1);
        stages.RemoveAt(stages.Count - 1);
    }

    /// <summary>The renderer's time to gather the scene this frame.</summary>
    public void Gathered(double ms) => gather += ms;

    bool worked;

    /// <summary>Capped, the frame's work is done and the wait for its tick begins; its swap follows the wait.</summary>
    public void Worked()
    {
        if (!capped) return;
        ends.Add(Stopwatch.GetTimestamp());
        worked = true;
    }

    /// <summary>After the swap: the first frame is on the screen.</summary>
    public void Shown()
    {
        lastShown = Stopwatch.GetTimestamp();
        if (!worked) ends.Add(lastShown);
        worked = false;
        shown.Add(true);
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
        w.WriteLine(string.Create(inv, $"window_size {width} {height}"));
        w.WriteLine(capped ? "# frame work_ms step_ms gather_ms stage shown" : "# frame frame_ms step_ms gather_ms stage");
        for (int i = 0; i < gathers.Count; i++)
        {
            // The last frame has no next start; its swap's end stands in.
            long end = capped ? ends[i] : i + 1 < starts.Count ? starts[i + 1] : lastShown;
            double frame = Stopwatch.GetElapsedTime(starts[i], end).TotalMilliseconds;
            string line = string.Create(inv, $"{i + 1} {frame:0.####} {steps[i]:0.####} {gathers[i]:0.####} {stages[i]}");
            w.WriteLine(capped ? line + (shown[i] ? " 1" : " 0") : line);
        }
    }
}
