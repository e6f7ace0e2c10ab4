using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// The window's frame times for --timings: the world's step and the drawing of each frame, and the
/// moment the first frame was shown. Drawing is waited for, so its time is the GPU's too.
/// </summary>
public sealed class FrameTimings
{
    readonly string path;
    readonly List<double> steps = new(1 << 14), draws = new(1 << 14);
    long frameStart, stepEnd;
    long firstFrameUnixMs = -1;
    bool glFinishMissing;

    public FrameTimings(string path) => this.path = path;

    public void BeginFrame() => frameStart = Stopwatch.GetTimestamp();

    public void EndStep() => stepEnd = Stopwatch.GetTimestamp();

    /// <summary>Before the buffers swap: flush the batch and wait for the GL, then count the frame.</summary>
    public void EndDraw()
    {
        Rlgl.DrawRenderBatchActive();
        if (!glFinishMissing)
        {
            try { glFinish(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { glFinishMissing = true; }
        }
        long now = Stopwatch.GetTimestamp();
        steps.Add(Stopwatch.GetElapsedTime(frameStart, stepEnd).TotalMilliseconds);
        draws.Add(Stopwatch.GetElapsedTime(stepEnd, now).TotalMilliseconds);
    }

    /// <summary>After the swap: the first frame is on the screen.</summary>
    public void Shown()
    {
        if (firstFrameUnixMs < 0) firstFrameUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    }

    public void Save()
    {
        var inv = CultureInfo.InvariantCulture;
        using var w = new StreamWriter(path);
        long started = new DateTimeOffset(Process.GetCurrentProcess().StartTime.ToUniversalTime()).ToUnixTimeMilliseconds();
        w.WriteLine("process_start_unix_ms " + started.ToString(inv));
        w.WriteLine("first_frame_unix_ms " + firstFrameUnixMs.ToString(inv));
        w.WriteLine("gl_finish " + (glFinishMissing ? "no" : "yes"));
        w.WriteLine("# frame step_ms draw_ms");
        for (int i = 0; i < steps.Count; i++)
            w.WriteLine(string.Create(inv, $"{i + 1} {steps[i]:0.####} {draws[i]:0.####}"));
    }

    [DllImport("libGL.so.1")]
    static extern void glFinish();
}
