/*
 * Opens the window, runs the frame loop until the window is closed or the session reports its last
 * frame, and returns 0, or 1 when no window could be opened. Each frame fits the viewport, updates
 * the overlays, steps the session and only then draws, so the picture shows the state just
 * computed. The window is opened first and closed last, because graphics resources need its
 * context.
 */
using Raylib_cs;

namespace BeastsAndBows.Desktop;

/// <summary>
/// The game in a window: each frame feeds the mouse in, steps the world with the real frame time,
/// then draws the 3D scene, the interface and the overlays into the 9:16 viewport.
/// </summary>
public static class WindowLoop
{
    public const string Title = "Beasts & Bows";
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public static int Run(GameHost host, GameOptions options, InputScript input, HostLog log, TextWriter stderr, IReadOnlyList<IOverlay> overlays)
    {
        if (DisplayProbe.WhyNot() is { } reason)
        {
            stderr.WriteLine("beasts-and-bows: cannot open a window: " + reason + "; --headless runs without one");
            return 1;
        }
        RaylibLog.Attach(log);
        // Raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("beasts-and-bows: cannot open a window (is there a display?); --headless runs without one");
            return 1;
        }
        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);

        var audio = new AudioOutput(log.Write);
        var renderer = new Renderer3D(log.Write);
        var ui = new UiRenderer(log.Write);
        var viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        HostSession? session = null;
        // Differs from an ordinary frame rate, so the first pass hands the world's rate to Raylib.
        int targetFps = -1;
        var timings = options.TimingsPath is { } timingsPath ? new FrameTimings(timingsPath) : null;
        try
        {
            // Opened inside the try, so a failure here still releases what was made above; session
            // is then null.
            session = host.Open(options, input, log, audio, viewport.Width, viewport.Height);
            while (!Raylib.WindowShouldClose())
            {
                if (session.World.TargetFrameRate != targetFps)
                {
                    targetFps = session.World.TargetFrameRate;
                    Raylib.SetTargetFPS(targetFps);
                }

                timings?.BeginFrame();
                // Input in, then one step of the world.
                int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
                // Fitted anew each frame because the window can be resized.
                viewport = Viewport.Fit(windowWidth, windowHeight);
                session.SetScreenSize(viewport.Width, viewport.Height);
                var mouse = viewport.FromWindow(Raylib.GetMousePosition());
                bool captured = false;
                // Every overlay is updated even after one has captured the pointer. A capture
                // makes the button read as up below, while the mouse position is still passed on.
                for (int i = 0; i < overlays.Count; i++) { overlays[i].Update(session.World, viewport); captured |= overlays[i].CapturesPointer; }
                session.RunFrame(Raylib.GetFrameTime(), !captured && Raylib.IsMouseButtonDown(MouseButton.Left), mouse);
                audio.Update();
                timings?.EndStep();

                // Then draw what the world holds.
                Raylib.BeginDrawing();
                Backdrop.Draw(windowWidth, windowHeight, viewport, session.World.MainCamera);
                renderer.Draw(session.World, viewport, windowHeight);
                Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
                ui.Draw(session.World, viewport);
                for (int i = 0; i < overlays.Count; i++) overlays[i].Draw(session.World, viewport);
                Raylib.EndScissorMode();
                // Taken before EndDrawing, which swaps the buffers, and after the overlays, so
                // they are in the picture.
                if (session.IsLastFrame && options.ScreenshotPath is { } shot) Screenshot.Save(shot, log.Write);
                timings?.EndDraw();
                Raylib.EndDrawing();
                timings?.Shown();

                // Checked after drawing, so the last frame is still shown.
                if (session.IsLastFrame) break;
            }
            // Reached only when the loop ends normally; an exception skips both calls and goes
            // straight to the clean-up.
            session.Finish();
            timings?.Save();
        }
        finally
        {
            session?.Dispose();
            ui.Dispose();
            renderer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }
}
