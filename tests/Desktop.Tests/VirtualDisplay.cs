using System.Diagnostics;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>
/// The display a window test runs on: the one in DISPLAY when set, else an Xvfb started on a free
/// display number and stopped again on dispose.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process? xvfb;

    VirtualDisplay(string display, Process? xvfb)
    {
        Display = display;
        this.xvfb = xvfb;
    }

    public string Display { get; }

    static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    static string? ExistingDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Why the window tests cannot run here, or null when they can (or must, under CI).</summary>
    public static string? SkipReason()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run under X11 on Linux";
        if (ExistingDisplay != null || FindXvfb() != null || IsCi) return null;
        return "no DISPLAY and Xvfb is not installed (apt-get install xvfb); skipped outside CI";
    }

    public static VirtualDisplay Start()
    {
        if (ExistingDisplay is { } existing) return new VirtualDisplay(existing, null);
        string xvfbPath = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed and there is no DISPLAY; a window test cannot run (apt-get install xvfb)");
        for (int n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var start = new ProcessStartInfo(xvfbPath)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < deadline && !process.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay(":" + n, process);
                Thread.Sleep(50);
            }
            // Lost a race for the number, or it would not start: stop it and try the next one.
            if (!process.HasExited) { process.Kill(); process.WaitForExit(); }
            process.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb on any display from :90 to :189");
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}
