using System.Diagnostics;
using System.Globalization;

namespace BeastsAndBows.Testing;

/// <summary>Real mouse and keyboard events for a window on the test's display, through xdotool.</summary>
public sealed class Xdotool
{
    // The game reads the mouse and keys once a frame; a software-drawn frame on a busy machine can take
    // a tenth of a second, so each state is held for a few of them.
    const int Hold = 300;

    readonly string display;
    readonly string window;

    Xdotool(string display, string window)
    {
        this.display = display;
        this.window = window;
    }

    public static string? Find() => SystemProgram.Find("xdotool");

    /// <summary>Waits for a window with this title to be mapped on the display.</summary>
    public static Xdotool WaitForWindow(string display, string title, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var (code, output) = Run(display, "search", "--onlyvisible", "--name", "^" + title + "$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id != null) return new Xdotool(display, id);
            Thread.Sleep(100);
        }
        throw new TimeoutException("no window titled '" + title + "' appeared on " + display);
    }

    /// <summary>Moves the pointer to a point in the window, in window pixels.</summary>
    public void MoveTo(float x, float y) =>
        Do("mousemove", "--window", window, ((int)MathF.Round(x)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(y)).ToString(CultureInfo.InvariantCulture));

    public void Down() => Do("mousedown", "1");
    public void Up() => Do("mouseup", "1");

    /// <summary>A click as a hand makes one: over the point first, then the button held for a few frames.</summary>
    public void Click(float x, float y)
    {
        MoveTo(x, y);
        Thread.Sleep(Hold);
        Down();
        Thread.Sleep(Hold);
        Up();
        Thread.Sleep(Hold);
    }

    /// <summary>A click as a touchpad's tap sends it: press and release at once, well inside one frame.</summary>
    public void Tap(float x, float y)
    {
        MoveTo(x, y);
        Thread.Sleep(Hold);
        Do("click", "1");
        Thread.Sleep(Hold);
    }

    /// <summary>A key pressed and let go at once (an X key name), with the window focused.</summary>
    public void Stroke(string name)
    {
        Do("windowfocus", "--sync", window);
        Do("key", name);
        Thread.Sleep(Hold);
    }

    /// <summary>Holds the button at one point, moves in steps to another and lets go there.</summary>
    public void Drag(float x0, float y0, float x1, float y1, int steps = 8)
    {
        MoveTo(x0, y0);
        Thread.Sleep(Hold);
        Down();
        Thread.Sleep(Hold);
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
            Thread.Sleep(Hold / 3);
        }
        Thread.Sleep(Hold);
        Up();
        Thread.Sleep(Hold);
    }

    /// <summary>Presses and lets go of a key (an X key name: m, space, Escape) with the window focused.</summary>
    public void Key(string name)
    {
        Do("windowfocus", "--sync", window);
        Do("keydown", name);
        Thread.Sleep(Hold);
        Do("keyup", name);
        Thread.Sleep(Hold);
    }

    /// <summary>The display's screen in pixels.</summary>
    public static (int Width, int Height) ScreenSize(string display)
    {
        var (code, output) = Run(display, "getdisplaygeometry");
        var parts = output.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(code == 0 && parts.Length == 2, "no geometry for " + display + ": " + output);
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>True when xdotool runs this command on the display without an error.</summary>
    public static bool Answers(string display, params string[] args) => Run(display, args).Code == 0;

    /// <summary>Opens a window of another program and gives it the keyboard focus, as a player turning away does.</summary>
    public OtherWindow FocusElsewhere()
    {
        const string title = "another program";
        var other = new OtherWindow(display, title);
        var elsewhere = WaitForWindow(display, title, TimeSpan.FromSeconds(10));
        Do("windowactivate", "--sync", elsewhere.window);
        Thread.Sleep(Hold);
        return other;
    }

    /// <summary>Resizes the window, as dragging its corner would.</summary>
    public void Resize(int width, int height) => Do("windowsize", "--sync", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>The window's inside, in pixels.</summary>
    public (int Width, int Height) Size()
    {
        var (code, output) = Run(display, "getwindowgeometry", window);
        var size = System.Text.RegularExpressions.Regex.Match(output, @"Geometry: (\d+)x(\d+)");
        Assert.True(code == 0 && size.Success, "no geometry for the window: " + output);
        return (int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The process that owns the window.</summary>
    public int ProcessId()
    {
        var (code, output) = Run(display, "getwindowpid", window);
        Assert.True(code == 0 && int.TryParse(output.Trim(), out _), "no process id for the window: " + output);
        return int.Parse(output.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    void Do(params string[] args)
    {
        var (code, output) = Run(display, args);
        Assert.True(code == 0, "xdotool " + string.Join(' ', args) + " failed: " + output);
    }

    static (int Code, string Output) Run(string display, params string[] args)
    {
        var start = new ProcessStartInfo(Find() ?? "xdotool")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000)) { p.Kill(); return (-1, "timed out"); }
        return (p.ExitCode, output);
    }
}

/// <summary>
/// A window test driven by real input events: skipped, with the reason, where there is no display or
/// no xdotool outside CI; under CI a missing tool is the test's failure.
/// </summary>
public sealed class WindowInputFactAttribute : FactAttribute
{
    public WindowInputFactAttribute()
    {
        if (VirtualDisplay.SkipReason() is { } reason) Skip = reason;
        else if (Xdotool.Find() == null && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Skip = "xdotool is not installed (apt-get install xdotool); skipped outside CI";
    }
}
