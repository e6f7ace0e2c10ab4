using BeastsAndBows.Desktop.Platform;
using Raylib_cs;

namespace BeastsAndBows.Bench;

/// <summary>The baseline: a window opened as the game opens its own, cleared each frame and nothing drawn.</summary>
static class EmptyWindow
{
    public const string Flag = "--empty-window";

    /// <summary>Arguments: the timings file and the number of frames.</summary>
    public static int Run(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], out int frames)) { Console.Error.WriteLine("usage: bench --empty-window FILE FRAMES"); return 2; }
        var timings = new FrameTimings(args[0]);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(WindowLoop.DefaultWidth, WindowLoop.DefaultHeight, WindowLoop.Title);
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            timings.BeginFrame();
            timings.EndStep();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            timings.EndDraw();
            Raylib.EndDrawing();
            timings.Shown();
        }
        timings.Save();
        Raylib.CloseWindow();
        return 0;
    }
}
