using Raylib_cs;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>What the screen offers an open window: each monitor's work area (less panels) and the frame the window manager puts round it.</summary>
public static unsafe class WindowScreen
{
    /// <summary>Where the window library cannot be asked, the room a title bar and a panel are thought to take.</summary>
    const int GuessedChrome = 80;

    public static List<(int X, int Y, int Width, int Height)> WorkAreas()
    {
        var areas = new List<(int, int, int, int)>();
        var glfw = Glfw.Get();
        if (glfw != null)
        {
            int count;
            var monitors = glfw.GetMonitors(&count);
            for (int i = 0; monitors != null && i < count; i++)
            {
                int x, y, w, h;
                glfw.GetMonitorWorkarea(monitors[i], &x, &y, &w, &h);
                if (w > 0 && h > 0) areas.Add((x, y, w, h));
            }
            if (areas.Count > 0) return areas;
        }
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            areas.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Math.Max(1, Raylib.GetMonitorHeight(i) - GuessedChrome)));
        }
        return areas;
    }

    /// <summary>The window manager's frame (title bar and borders) in pixels; none without a window manager.</summary>
    public static (int Left, int Top, int Right, int Bottom) Frame()
    {
        var glfw = Glfw.Get();
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (glfw == null || window == IntPtr.Zero) return (0, 0, 0, 0);
        int l, t, r, b;
        glfw.GetWindowFrameSize(window, &l, &t, &r, &b);
        return (Math.Max(0, l), Math.Max(0, t), Math.Max(0, r), Math.Max(0, b));
    }
}
