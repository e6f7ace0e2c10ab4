using System.Diagnostics;
using BeastsAndBows.Desktop.Interface;
using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Desktop.Rendering;
using BeastsAndBows.Game;
using BeastsAndBows.Host;
using Raylib_cs;

namespace BeastsAndBows.Bench;

/// <summary>
/// One battle moment drawn again and again: the heaviest battle stepped headless at 1/60 s to a frame
/// after the press, then drawn in a window opened as the game opens its own (uncapped) and every presented
/// frame timed from start to start. The same moment every run, so renderer changes compare frame for
/// frame and picture for picture: <c>bench --frozen-frame SHOT.png [FRAMES_AFTER_PRESS]</c>.
/// </summary>
static class FrozenFrame
{
    public const string Flag = "--frozen-frame";

    public static int Run(string[] args)
    {
        if (args.Length is < 1 or > 2) { Console.Error.WriteLine("usage: bench --frozen-frame SHOT.png [FRAMES_AFTER_PRESS]"); return 2; }
        int after = args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 150;
        var battle = Profiles.Heaviest();
        var button = HeadlessBench.StartButtonCanvasPoint(battle);
        string dir = Profiles.Seed(battle);
        try
        {
            Raylib.SetConfigFlags(WindowLoop.WindowFlags(uncapped: true));
            Raylib.InitWindow(WindowLoop.DefaultWidth, WindowLoop.DefaultHeight, WindowLoop.Title);
            if (!Raylib.IsWindowReady()) return 1;
            Raylib.SetTargetFPS(0);
            var log = new HostLog(null, null);
            // The path the game takes by default on this GL.
            var (rayCast, path) = RenderPath.Choose(RendererChoice.Auto, GlDirect.Version());
            Console.WriteLine(path);
            var renderer = new Renderer3D(log.Write, rayCast);
            var ui = new UiRenderer(log.Write);
            // The headless canvas, so the press lands where the headless battles press.
            using var s = Profiles.Open(dir, 1, null);
            var viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            for (int i = 0; i < (int)(2.2f / HeadlessLoop.FrameTime); i++) s.RunFrame(HeadlessLoop.FrameTime, false, default);
            s.RunFrame(HeadlessLoop.FrameTime, true, button);
            s.RunFrame(HeadlessLoop.FrameTime, false, button);
            for (int i = 0; i < after; i++) s.RunFrame(HeadlessLoop.FrameTime, false, default);
            s.SetScreenSize(viewport.Width, viewport.Height);
            Console.WriteLine($"frozen at {after} frames after the press: {LevelControl.instance!.allies.Count} allies, {LevelControl.instance.enemies.Count} enemies, stage {BattleStage.Current()}");
            var times = new List<double>();
            long last = 0;
            for (int i = 0; i < 130; i++)
            {
                long now = Stopwatch.GetTimestamp();
                if (i > 0) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
                Raylib.BeginDrawing();
                Backdrop.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), viewport, s.World.MainCamera);
                renderer.Draw(s.World, viewport, Raylib.GetScreenHeight());
                Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
                ui.Draw(s.World, viewport);
                Raylib.EndScissorMode();
                if (i == 129) Screenshot.Save(args[0], Console.WriteLine);
                Raylib.EndDrawing();
            }
            var warm = times.Skip(20).ToList();
            Console.WriteLine($"presented frame: median {Stats.Median(warm):0.00} ms, p10 {Stats.Percentile(warm, 10):0.00}, p90 {Stats.Percentile(warm, 90):0.00}; gather {renderer.LastGatherMs:0.000} ms; load {Load.Now():0.0}");
            ui.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
            return 0;
        }
        finally { Profiles.Delete(dir); }
    }
}
