namespace BeastsAndBows.Host;

/// <summary>The same game with no window: the pointer comes only from --input, every frame lasts 1/60 s.</summary>
public static class HeadlessLoop
{
    public const float FrameTime = 1f / 60f;
    // The canvas's own size, so canvas units and screen pixels are the same.
    public const int ScreenWidth = 1080, ScreenHeight = 1920;

    /// <summary>Plays to the end; 1 when it ended because progress could not be saved.</summary>
    public static int Run(GameHost host, GameOptions options, InputScript input, HostLog log)
    {
        bool stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        try
        {
            bool unsaved = false;
            Play(host, options, input, log, () => stop, s => unsaved = s.SaveFault != null);
            return unsaved ? 1 : 0;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    /// <summary>Steps sessions until the last frame or the built-in player is done; returns the player's results.</summary>
    /// <param name="ended">Sees the last session before it closes.</param>
    public static List<Game.Autoplay.AutoPlayResult> Play(GameHost host, GameOptions options, InputScript input, HostLog log, Func<bool> stop,
        Action<HostSession>? ended = null)
    {
        var session = host.Open(options, input, log, audio: null, ScreenWidth, ScreenHeight);
        int framesBefore = 0;
        try
        {
            while (!stop())
            {
                // Nothing can be saved: a script or a CI job must not hang on a disk nobody here can free.
                if (!session.RunFrame(FrameTime, false, default)) break;
                // The push service works on threads of its own; headless frames outrun them on a busy
                // machine, so a frame waits for what it started and a run is the same however loaded.
                session.World.Services.Find<Game.GameServices>()?.Messaging.WaitUntilPosted(TimeSpan.FromSeconds(2));
                if (session.Player is { Stalled: true } stuck && !session.IsFrameLimitReached)
                {
                    // A battle that never ends: quit and start again on the same profile, as a person would.
                    log.Write("autoplay: a battle at level " + (Game.LevelControl.instance?.cur_level ?? 0) + " is stuck; starting the game again");
                    var results = stuck.Results.ToList();
                    framesBefore += session.Frame;
                    session.Dispose();
                    session = host.Open(options with { Frames = options.Frames - framesBefore }, input, log, audio: null, ScreenWidth, ScreenHeight, results);
                    continue;
                }
                if (session.IsLastFrame) break;
            }
            // The dump would meet the same full disk.
            if (session.SaveFault == null) session.Finish();
            ended?.Invoke(session);
            return session.Player?.Results.ToList() ?? new List<Game.Autoplay.AutoPlayResult>();
        }
        finally
        {
            session.Dispose();
        }
    }
}
