using System.Diagnostics;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The real program as a child process, from its build next to the tests.</summary>
public static class GameProcess
{
    public static string Dll()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "beasts-and-bows.dll");
        Assert.True(File.Exists(dll), "the game's build is missing next to the tests: " + dll);
        return dll;
    }

    /// <summary>Runs it on a display (null: with none at all) and waits for it to quit.</summary>
    public static (int Code, string Out, string Err) Run(string? display, params string[] args) => Run(display, null, args);

    /// <summary>As <see cref="Run(string?, string[])"/>, with environment variables of its own.</summary>
    public static (int Code, string Out, string Err) Run(string? display, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Dll());
        foreach (var a in args) start.ArgumentList.Add(a);
        // A desktop's Wayland session would otherwise take the window away from the given screen.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) start.Environment["DISPLAY"] = display;
        else start.Environment.Remove("DISPLAY");
        // Software GL, so the test does not depend on a GPU driver.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not quit: " + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
