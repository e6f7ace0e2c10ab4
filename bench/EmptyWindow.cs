using BeastsAndBows.Desktop.Platform;
using Raylib_cs;

namespace BeastsAndBows.Bench;

/// <summary>
/// The baseline: a window opened as the game opens its own when timed (same size, flags and
/// multisampling, no frame cap, no vsync), cleared each frame and nothing drawn, timed from frame start to frame start.
/// </summary>
static class EmptyWindow
{
    public const string Flag = "--empty-window";

    /// <summary>Arguments: the timings file and the number of frames.</summary>
    public static int Run(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], out int frames)) { Console.Error.WriteLine("usage: bench --empty-window FILE FRAMES"); return 2; }
        var timings = new FrameTimings(args[0]);
        Raylib.SetConfigFlags(WindowLoop.WindowFlags(uncapped: true));
        Raylib.InitWindow(WindowLoop.DefaultWidth, WindowLoop.DefaultHeight, WindowLoop.Title);
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(0);
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            timings.BeginFrame();
            timings.EndStep();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            timings.Shown();
        }
        timings.Save();
        Raylib.CloseWindow();
        return 0;
    }
}
