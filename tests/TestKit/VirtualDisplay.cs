using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BeastsAndBows.Testing;

/// <summary>
/// The display a window test runs on: always an Xvfb of its own, started on a free display number and
/// stopped again on dispose. The one in DISPLAY is never used: on a developer's desktop the tests would
/// move their mouse, type into their windows and meet a screen of another size.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process xvfb;
    Process? windowManager;

    VirtualDisplay(string display, Process xvfb)
    {
        Display = display;
        this.xvfb = xvfb;
    }

    public string Display { get; }

    static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? FindXvfb() => SystemProgram.Find("Xvfb");

    /// <summary>Why the window tests cannot run here, or null when they can (or must, under CI).</summary>
    public static string? SkipReason()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run under X11 on Linux";
        if (FindXvfb() != null || IsCi) return null;
        return "Xvfb is not installed (apt-get install xvfb); skipped outside CI";
    }

    /// <summary>A screen of its own of this size, with a window manager (openbox) on it when asked, so windows get frames and the work area is less than the screen.</summary>
    public static VirtualDisplay Start(int width, int height, bool windowManager)
    {
        var display = StartServer(width, height);
        if (windowManager) display.StartWindowManager();
        return display;
    }

    void StartWindowManager()
    {
        var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display;
        try { windowManager = Process.Start(start); }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("openbox is not installed (apt-get install openbox): " + e.Message); }
        windowManager!.OutputDataReceived += (_, _) => { };
        windowManager.ErrorDataReceived += (_, _) => { };
        windowManager.BeginOutputReadLine();
        windowManager.BeginErrorReadLine();
        // Ready once it answers for the desktops it manages.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < until && !windowManager.HasExited && !Xdotool.Answers(Display, "get_desktop")) Thread.Sleep(50);
        if (windowManager.HasExited) throw new InvalidOperationException("openbox quit at once");
    }

    public static VirtualDisplay Start() => StartServer(1280, 1024);

    static VirtualDisplay StartServer(int width, int height)
    {
        string xvfbPath = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed; a window test cannot run (apt-get install xvfb)");
        // A display of its own, far from the usual low numbers: other runs on this machine start servers too,
        // and a server whose lock file went missing would otherwise be given the same number again.
        var random = new Random();
        var errors = new System.Text.StringBuilder();
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int number = random.Next(100, 1000);
            string socket = "/tmp/.X11-unix/X" + number;
            if (File.Exists("/tmp/.X" + number + "-lock") || File.Exists(socket)) continue;
            var start = new ProcessStartInfo(xvfbPath)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // No reset when the last client leaves: the game's display check connects and leaves just before its window does.
            foreach (var a in new[] { ":" + number, "-screen", "0", width + "x" + height + "x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            // Ready once its socket takes a connection (the file is there a moment before it listens);
            // a server that quits lost the number to another.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (DateTime.UtcNow < until && !process.HasExited && !Accepts(socket)) Thread.Sleep(20);
            if (!process.HasExited && Accepts(socket)) return new VirtualDisplay(":" + number, process);
            Stop(process);
            process.Dispose();
        }
        lock (errors) throw new InvalidOperationException("Xvfb did not start: " + errors);
    }

    static bool Accepts(string socketPath)
    {
        if (!File.Exists(socketPath)) return false;
        using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        try
        {
            probe.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (System.Net.Sockets.SocketException) { return false; }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Asks the server to quit (so it removes its lock and socket), and forces it only if it will not.</summary>
    static void Stop(Process process)
    {
        try
        {
            if (process.HasExited) return;
            const int SigTerm = 15;
            kill(process.Id, SigTerm);
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        if (windowManager != null)
        {
            Stop(windowManager);
            windowManager.Dispose();
        }
        Stop(xvfb);
        xvfb.Dispose();
    }
}
