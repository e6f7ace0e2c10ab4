using System.Runtime.InteropServices;
using BeastsAndBows.Desktop.Interface;
using BeastsAndBows.Desktop.Rendering;
using BeastsAndBows.Game;
using BeastsAndBows.Host;
using BeastsAndBows.Engine.Input;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// The game in a window: each frame feeds the mouse in, steps the world with the real frame time,
/// then draws the 3D scene, the interface and the overlays into the 9:16 viewport.
/// </summary>
public static class WindowLoop
{
    public const string Title = "Beasts & Bows";
    public const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>
    /// How the game's window is opened; uncapped, it does not wait for the screen's refresh. Not
    /// multisampled: under a software GL four samples a pixel double the cost of every drawn layer, and
    /// the ray-cast parts and the soft shadows look all but the same without them.
    /// </summary>
    public static ConfigFlags WindowFlags(bool uncapped) =>
        ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (uncapped ? 0 : ConfigFlags.VSyncHint);

    /// <param name="fail">Tells the player why the start cannot go on and gives the exit code.</param>
    public static int Run(GameHost host, GameOptions options, InputScript input, HostLog log, TextWriter stderr, IReadOnlyList<IOverlay> overlays,
        Func<string, int> fail)
    {
        if (DisplayProbe.WhyNot() is { } reason) return fail("cannot open a window: " + reason + "; --headless runs without one");
        // Raylib's library is loaded here, before any worker runs: a library that does not load ends the
        // start at once, with no thread left in native code as the process exits.
        RaylibLog.Attach(log);
        // Asked before anything needs GL (Raylib crashes when the driver cannot give it its context), on a
        // worker while the rest of the start goes on.
        var glCheck = Task.Run(() =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            string? why = GlCheck.WhyNot();
            log.Write($"OpenGL 3.3 {(why == null ? "is there" : "is missing")} (asked in {watch.Elapsed.TotalMilliseconds:0} ms)");
            return why;
        });
        var placement = WindowPlacement.Load(options.DataDir, log.Write);
        int width = placement?.Width ?? DefaultWidth, height = placement?.Height ?? DefaultHeight;

        // Opening a window takes a while; what needs no GL is done meanwhile on worker threads: the fonts'
        // atlases, the audio device, and the session with its store, content and scene. The scene is built
        // and first stepped for the window's asked-for size; any 9:16 screen builds it alike, and the loop
        // hands it the real size from the next step on.
        // Even starting the fonts' work takes the window's thread some milliseconds: a worker starts it.
        var atlases = Task.Run(UiFonts.Atlases.MakeAsync);
        var icon = Task.Run(() => Interface.GameIcon.Pixels(Interface.GameIcon.WindowSize));
        // The window library's hidden functions are looked up in Raylib's file meanwhile too, for the window's events.
        _ = Task.Run(Glfw.Get);
        var audio = new AudioOutput(log.Write);
        var asked = Viewport.Fit(width, height);
        // The frames before the board holds its level are never shown: they are stepped here too, so the
        // window's first frame is the board's.
        var opening = Task.Run(() =>
        {
            var opened = host.Open(options, input, log, audio, asked.Width, asked.Height);
            try { StepUntilShown(opened, overlays, asked, options); }
            catch
            {
                opened.Dispose();
                throw;
            }
            return opened;
        });

        // The window opens hidden and small: a size larger than the screen would make Raylib scale all its
        // drawing down for good (and one beyond the X server's limits stops the start), and the place the
        // window gets is worked out from the screen's work area before anyone sees it. Timed frames run
        // uncapped, so their times are the frames' own cost and not the wait for the next tick.
        if (glCheck.GetAwaiter().GetResult() is { } noGl)
        {
            Abandon(opening, audio, log);
            return fail(noGl);
        }
        bool uncapped = options.TimingsPath != null && !options.TimingsCapped;
        Raylib.SetConfigFlags(WindowFlags(uncapped) | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowPlacement.MinWidth, WindowPlacement.MinHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Abandon(opening, audio, log);
            return fail("cannot open a window (is there a display?); --headless runs without one");
        }
        // Listening before the window shows: the focus it is given then is the first event.
        log.Write(WindowEvents.Attach(KeyMap.Of));
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Interface.GameIcon.SetOnWindow(icon.GetAwaiter().GetResult());
        var place = WindowPlacement.Arrange(placement, WindowScreen.WorkAreas(), WindowScreen.Frame());
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // The new size reaches Raylib with the window system's answer; the first frame is drawn at it.
        var waitUntil = DateTime.UtcNow + TimeSpan.FromSeconds(1);
        while ((Raylib.GetScreenWidth() != place.Width || Raylib.GetScreenHeight() != place.Height) && DateTime.UtcNow < waitUntil)
        {
            Thread.Sleep(5);
            Raylib.PollInputEvents();
        }
        // A GL drawable takes a new size at a swap: one plain frame, so the first real one fills the window.
        var retained = new RetainedPicture();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (!uncapped) retained.Open(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
        // Esc belongs to the game (it closes popups); the window closes with its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        var gamepads = new Gamepads(log.Write);
        var windowed = CurrentPlacement();
        var cursor = CursorLook.Default;
        // Ctrl+C in the terminal or a polite kill ends the game as the close button does: this frame is the last.
        stopRequested = false;
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);

        var (rayCast, path) = RenderPath.Choose(options.Renderer, GlDirect.Version());
        log.Write(path);
        var renderer = new Renderer3D(log.Write, rayCast);
        var ui = new UiRenderer(log.Write, atlases.GetAwaiter().GetResult());
        var portraits = new Rendering.Portraits(renderer, log.Write);
        ui.Portraits = portraits;
        for (int i = 0; i < overlays.Count; i++) overlays[i].UseFonts(ui.Fonts);
        var viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        HostSession? session = null;
        bool unsaved = false;
        int unshown = 0;
        var pacer = new FramePacer();
        var fingerprint = new ScreenFingerprint();
        var drawList = new List<Engine.UI.UiDrawItem>(256);
        var lastPointer = System.Numerics.Vector2.Zero;
        bool shownOnce = false;
        // The loop keeps its own pace (Raylib's would wait inside every presented frame, and only those).
        Raylib.SetTargetFPS(0);
        var timings = options.TimingsPath is { } timingsPath ? new FrameTimings(timingsPath, Game.BattleStage.Current, options.TimingsCapped) : null;
        try
        {
            session = opening.GetAwaiter().GetResult();
            // The frame stepped ahead was laid out for the asked size; on a window of another size it is stepped anew.
            bool ahead = viewport.Width == asked.Width && viewport.Height == asked.Height;
            session.SetScreenSize(viewport.Width, viewport.Height);
            while (!Raylib.WindowShouldClose())
            {
                int fps = uncapped ? 0 : session.World.TargetFrameRate;
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowMaximized() && !Raylib.IsWindowMinimized())
                    windowed = CurrentPlacement();

                // Minimised: the game's time stands still (no steps at all, so real-time calls wait too);
                // the window keeps answering, a tick at a time.
                if (Raylib.IsWindowMinimized() && !stopRequested)
                {
                    pacer.WaitForTick(Math.Max(fps, 10));
                    Raylib.PollInputEvents();
                    pacer.BeginTick(fps);
                    continue;
                }

                float frameTime = pacer.BeginTick(fps);
                timings?.BeginFrame();
                // Input in, then one step of the world (the first frame was stepped while the window opened).
                int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
                viewport = Viewport.Fit(windowWidth, windowHeight);
                bool moved = TakeEvents(session.Events, viewport, gamepads);
                bool captured;
                if (ahead)
                {
                    ahead = false;
                    captured = Captured(overlays);
                }
                else
                {
                    // A desktop game pauses when the player turns to another window; a scripted or self-playing run plays on.
                    if (WindowEvents.TakeFocusLoss() && options.InputPath == null && !options.Autoplay) PauseControl.instance?.PauseForFocus();
                    captured = StepFrame(session, overlays, viewport, options.FixedFps is { } fixedFps ? 1f / fixedFps : frameTime, options);
                }
                var look = captured ? CursorLook.Default : PointerCursor.Pick(session.World);
                if (look != cursor)
                {
                    cursor = look;
                    Raylib.SetMouseCursor(look switch
                    {
                        CursorLook.PointingHand => MouseCursor.PointingHand,
                        CursorLook.Move => MouseCursor.ResizeAll,
                        _ => MouseCursor.Default,
                    });
                }
                audio.Update();
                timings?.EndStep();

                // A board whose level is not loaded yet is an empty field: the window keeps its last picture
                // and the world steps on (past the last frame too) until it is, within a few frames.
                if (LevelControl.IsBoardPending(session.World) && unshown < MaxUnshownFrames)
                {
                    unshown++;
                    SkipPresenting(timings, pacer, fps);
                    continue;
                }
                unshown = 0;

                // Pictures the interface asked for last frame are made before this frame is drawn.
                portraits.MakeWanted();
                bool last = session.IsLastFrame || stopRequested;
                // Only a changed picture is drawn (every frame when uncapped, so timed frames are drawn frames).
                var scene = renderer.Gather(session.World);
                session.World.Ui.CollectDrawList(drawList);
                ulong picture = fingerprint.Take(session.World, scene, drawList, viewport, windowWidth, windowHeight, portraits.MadeCount, overlays);
                char stage = Game.BattleStage.Current();
                // Input from the window, a replayed script or the built-in player alike.
                var pointer = session.World.Pointer;
                bool touched = moved || session.World.Keyboard.AnyPressed || pointer.Held || pointer.Position != lastPointer;
                lastPointer = pointer.Position;
                bool busy = stage != 'b' || touched || captured || fingerprint.Particles || session.World.Tweens.AnyMoving;
                bool forced = uncapped || last || WindowEvents.TakeDamage();
                if (shownOnce && !uncapped && retained.Warmed < RetainedPicture.WarmParts && retained.Usable(windowWidth, windowHeight))
                    WarmKept(retained, session.World, renderer, ui, drawList, viewport, windowWidth, windowHeight);
                if (!pacer.ShouldPresent(picture, busy, forced))
                {
                    SkipPresenting(timings, pacer, fps);
                    continue;
                }

                // Then draw what the world holds. The board's idle motion is drawn into the kept picture, and
                // where only some of the interface changed since it was presented, only that part is redrawn.
                bool keep = !busy && !forced && retained.Usable(windowWidth, windowHeight);
                var part = keep && retained.Holds ? fingerprint.ChangedSincePresented() : null;
                var within = part is { } p ? Clip(p, viewport) : new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);
                if (keep) retained.Begin();
                else Raylib.BeginDrawing();
                if (part != null) Raylib.BeginScissorMode((int)within.X, (int)within.Y, (int)within.Width, (int)within.Height);
                if (within.Width > 0 && within.Height > 0)
                {
                    Backdrop.Draw(windowWidth, windowHeight, viewport, session.World.MainCamera);
                    renderer.Draw(session.World, viewport, windowHeight);
                    timings?.Gathered(renderer.LastGatherMs);
                    Raylib.BeginScissorMode((int)within.X, (int)within.Y, (int)within.Width, (int)within.Height);
                    ui.Draw(viewport, drawList, within);
                    for (int i = 0; i < overlays.Count; i++) overlays[i].Draw(session.World, viewport);
                }
                Raylib.EndScissorMode();
                if (keep)
                {
                    retained.End();
                    Raylib.BeginDrawing();
                    retained.Present();
                }
                retained.Holds = keep;
                fingerprint.Presented();
                shownOnce = true;
                if (last && options.ScreenshotPath is { } shot) Screenshot.Save(shot, log.Write);
                // Capped, the frame is finished, then the tick waited for, then presented: the swap reads
                // the window's events, so what arrives during the wait is in the next tick's step.
                if (fps > 0 && !last)
                {
                    Rlgl.DrawRenderBatchActive();
                    GlDirect.Finish();
                    timings?.Worked();
                    pacer.WaitForTick(fps);
                }
                Raylib.EndDrawing();
                timings?.Shown();
                timings?.Size(windowWidth, windowHeight);

                if (last) break;
            }
            session.Finish();
            timings?.Save();
            // Closed while its progress could not be saved: the player was told, and so is the caller.
            if (session.SaveFault != null) unsaved = true;
        }
        finally
        {
            windowed.Save(options.DataDir, log.Write);
            session?.Dispose();
            ui.Dispose();
            portraits.Dispose();
            retained.Dispose();
            renderer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        return unsaved ? 1 : 0;
    }

    static volatile bool stopRequested;

    /// <summary>Ends the game as a polite kill does: the next frame is drawn, saved when asked for, and is the last.</summary>
    internal static void RequestStop() => stopRequested = true;

    /// <summary>Feeds the frame's input, lets the overlays take the pointer, and steps the world; true when an overlay took it.</summary>
    static bool StepFrame(HostSession session, IReadOnlyList<IOverlay> overlays, Viewport viewport, float frameTime, GameOptions options)
    {
        session.SetScreenSize(viewport.Width, viewport.Height);
        session.FeedInput();
        for (int i = 0; i < overlays.Count; i++) overlays[i].Update(session.World, viewport);
        bool captured = Captured(overlays);
        if (captured)
        {
            session.World.Pointer.Withhold();
            session.World.Keyboard.Withhold();
        }
        session.Step(frameTime * options.Speed);
        return captured;
    }

    static bool Captured(IReadOnlyList<IOverlay> overlays)
    {
        bool captured = false;
        for (int i = 0; i < overlays.Count; i++) captured |= overlays[i].CapturesPointer;
        return captured;
    }

    /// <summary>
    /// Steps a new session, before its window shows, through the frames the window would not show (its
    /// board still loading), and the first frame it will: a frame of 1/60 s each, or of the fixed rate.
    /// </summary>
    static void StepUntilShown(HostSession session, IReadOnlyList<IOverlay> overlays, Viewport viewport, GameOptions options)
    {
        float frameTime = options.FixedFps is { } fps ? 1f / fps : HeadlessLoop.FrameTime;
        for (int unshown = 0; ; unshown++)
        {
            StepFrame(session, overlays, viewport, frameTime, options);
            if (!LevelControl.IsBoardPending(session.World) || unshown >= MaxUnshownFrames) return;
        }
    }

    /// <summary>A stepped tick that shows nothing: the wait for the next tick, then the window's events.</summary>
    static void SkipPresenting(FrameTimings? timings, FramePacer pacer, int fps)
    {
        timings?.Unshown();
        pacer.WaitForTick(fps);
        Raylib.PollInputEvents();
    }

    /// <summary>Draws the next part of this frame into the kept picture's target ahead of its first kept frame (see <see cref="RetainedPicture.NextWarmPart"/>).</summary>
    static void WarmKept(RetainedPicture retained, Engine.World world, Renderer3D renderer, UiRenderer ui, List<Engine.UI.UiDrawItem> drawList,
        Viewport viewport, int windowWidth, int windowHeight)
    {
        int part = retained.NextWarmPart();
        retained.Begin();
        if (part == 0) Backdrop.Draw(windowWidth, windowHeight, viewport, world.MainCamera);
        else if (part == 1) renderer.Draw(world, viewport, windowHeight);
        else ui.Draw(viewport, drawList);
        retained.End();
    }

    /// <summary>Frames a loading board may keep from the screen; a level that never loads is shown as it is.</summary>
    const int MaxUnshownFrames = 8;

    /// <summary>The window did not open: the session made meanwhile is closed, and its failure only logged.</summary>
    static void Abandon(Task<HostSession> opening, AudioOutput audio, HostLog log)
    {
        try { opening.GetAwaiter().GetResult().Dispose(); }
        catch (Exception e) when (e is not OutOfMemoryException) { log.Write("error: " + e.Message); }
        audio.Dispose();
    }

    static void RequestStop(PosixSignalContext context)
    {
        context.Cancel = true;
        stopRequested = true;
    }

    static readonly List<WindowEvent> windowEvents = new();

    /// <summary>The window's events since the last frame into the game's queue, in the game's screen pixels; F11 is the window's own. True when there were any.</summary>
    static bool TakeEvents(Engine.Input.InputQueue queue, Viewport viewport, Gamepads gamepads)
    {
        windowEvents.Clear();
        WindowEvents.Drain(windowEvents);
        gamepads.Poll(windowEvents);
        foreach (var e in windowEvents)
        {
            if (e.Kind == InputEventKind.KeyDown && e.Key == Key.F11) Raylib.ToggleBorderlessWindowed();
            if (e.Key == Key.F11 && e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp) continue;
            queue.Enqueue(new InputEvent(e.Kind, viewport.FromWindow(e.At), e.Key));
        }
        return windowEvents.Count > 0;
    }

    /// <summary>A part of the window within the viewport, out to whole pixels.</summary>
    static Rectangle Clip(Rectangle r, Viewport v)
    {
        int x0 = Math.Max(v.X, (int)MathF.Floor(r.X)), y0 = Math.Max(v.Y, (int)MathF.Floor(r.Y));
        int x1 = Math.Min(v.X + v.Width, (int)MathF.Ceiling(r.X + r.Width)), y1 = Math.Min(v.Y + v.Height, (int)MathF.Ceiling(r.Y + r.Height));
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static WindowPlacement CurrentPlacement()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
