using BeastsAndBows.Desktop.Platform;
using Raylib_cs;

namespace BeastsAndBows.Bench;

/// <summary>
/// The baseline: a window opened as the game opens its own (same flags and multisampling), of a size
/// given or the game's default, cleared each frame and nothing drawn. Uncapped (no frame cap, no vsync)
/// it is timed from frame start to frame start; capped at 60 a second it is what the capped game's CPU
/// is held against.
/// </summary>
static class EmptyWindow
{
    public const string Flag = "--empty-window";

    /// <summary>Arguments: the timings file, the number of frames, then optionally the size and "capped".</summary>
    public static int Run(string[] args)
    {
        if (args.Length is not (2 or 4 or 5) || !int.TryParse(args[1], out int frames))
        {
            Console.Error.WriteLine("usage: bench --empty-window FILE FRAMES [WIDTH HEIGHT [capped]]");
            return 2;
        }
        int width = args.Length >= 4 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : WindowLoop.DefaultWidth;
        int height = args.Length >= 4 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : WindowLoop.DefaultHeight;
        bool capped = args.Length == 5 && args[4] == "capped";
        return Timed(args[0], frames, width, height, capped, () => Raylib.ClearBackground(Color.Black));
    }

    /// <summary>Opens a window as the game opens its own and times <paramref name="frames"/> frames of <paramref name="draw"/>, start to start.</summary>
    public static int Timed(string timingsPath, int frames, int width, int height, bool capped, Action draw)
    {
        var timings = new FrameTimings(timingsPath);
        Raylib.SetConfigFlags(WindowLoop.WindowFlags(uncapped: !capped));
        Raylib.InitWindow(width, height, WindowLoop.Title);
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(capped ? 60 : 0);
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            timings.BeginFrame();
            timings.EndStep();
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            timings.Shown();
            timings.Size(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        timings.Save();
        Raylib.CloseWindow();
        return 0;
    }
}
