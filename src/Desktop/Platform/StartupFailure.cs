using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// A start that cannot go on, told where the player looks: a message box where the system has one (a
/// program started from a menu has no terminal), standard error, and a line in game.log. Uses nothing
/// beyond this file and the base library, so it works when the game's own libraries are what is missing.
/// </summary>
public static class StartupFailure
{
    public const string Title = "Beasts & Bows cannot start";
    public const int ExitCode = 1;

    /// <summary>
    /// Tells the player what is wrong and what to do; returns the exit code. <paramref name="toLog"/> puts
    /// the line into game.log when the log is open; <paramref name="dialog"/> is false for a run that quits
    /// by itself (a test, a script), where nobody would close the box.
    /// </summary>
    public static int Report(string message, TextWriter stderr, Action<string>? toLog, bool dialog)
    {
        stderr.WriteLine("beasts-and-bows: " + message);
        toLog?.Invoke("error: " + message);
        if (dialog) Show(message);
        return ExitCode;
    }

    /// <summary>False for the runs that end by themselves, going by the command line alone.</summary>
    public static bool WantsDialog(IEnumerable<string> args) =>
        !args.Any(a => a is "--frames" or "--headless" or "--autoplay" or "--input" or "--help" or "-h" or "--version"
            || a.StartsWith("--frames=", StringComparison.Ordinal) || a.StartsWith("--input=", StringComparison.Ordinal));

    static void Show(string message)
    {
        try
        {
            if (OperatingSystem.IsWindows()) _ = MessageBoxW(IntPtr.Zero, message, Title, MessageBoxIconError | MessageBoxSetForeground);
            else if (OperatingSystem.IsMacOS())
                RunAndWait("osascript", "-e", "on run argv", "-e", "display alert (item 1 of argv) message (item 2 of argv) as critical", "-e", "end run", Title, message);
            else ShowOnLinux(message);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            // No box to be had: standard error and the log have said it.
        }
    }

    /// <summary>The first dialog program the desktop has; a terminal's standard error is all there is without one.</summary>
    static void ShowOnLinux(string message)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        if (Find("zenity") is { } zenity) RunAndWait(zenity, "--error", "--no-markup", "--title", Title, "--text", message);
        else if (Find("kdialog") is { } kdialog) RunAndWait(kdialog, "--title", Title, "--error", message);
        // xmessage does not wrap: each sentence on a line of its own.
        else if (Find("xmessage") is { } xmessage) RunAndWait(xmessage, "-center", "-title", Title, "-buttons", "OK:0", "-default", "OK", Title + "\n\n" + message.Replace(". ", ".\n"));
    }

    static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    static void RunAndWait(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start);
        p?.WaitForExit();
    }

    const uint MessageBoxIconError = 0x10, MessageBoxSetForeground = 0x10000;

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    static extern int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
