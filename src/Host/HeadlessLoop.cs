namespace BeastsAndBows.Host;

/// <summary>The same game with no window: the pointer comes only from --input, every frame lasts 1/60 s.</summary>
public static class HeadlessLoop
{
    public const float FrameTime = 1f / 60f;
    // The canvas's own size, so canvas units and screen pixels are the same.
    public const int ScreenWidth = 1080, ScreenHeight = 1920;

    public static int Run(GameHost host, GameOptions options, InputScript input, HostLog log)
    {
        bool stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            Play(host, options, input, log, () => stop);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        return 0;
    }

    /// <summary>Steps sessions until the last frame or the built-in player is done; returns the player's results.</summary>
    public static List<Game.Autoplay.AutoPlayResult> Play(GameHost host, GameOptions options, InputScript input, HostLog log, Func<bool> stop)
    {
        var session = host.Open(options, input, log, audio: null, ScreenWidth, ScreenHeight);
        int framesBefore = 0;
        try
        {
            while (!stop())
            {
                session.RunFrame(FrameTime, false, default);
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
            session.Finish();
            return session.Player?.Results.ToList() ?? new List<Game.Autoplay.AutoPlayResult>();
        }
        finally
        {
            session.Dispose();
        }
    }
}
