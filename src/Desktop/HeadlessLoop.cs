namespace BeastsAndBows.Desktop;

/// <summary>The same game with no window: the pointer comes only from --input, every frame lasts 1/60 s.</summary>
public static class HeadlessLoop
{
    public const float FrameTime = 1f / 60f;
    // The canvas's own size, so canvas units and screen pixels are the same.
    public const int ScreenWidth = 1080, ScreenHeight = 1920;

    public static int Run(GameHost host, GameOptions options, InputScript input, HostLog log)
    {
        using var session = host.Open(options, input, log, audio: null, ScreenWidth, ScreenHeight);
        bool stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            while (!stop)
            {
                session.RunFrame(FrameTime, false, default);
                if (session.IsLastFrame) break;
            }
            session.Finish();
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        return 0;
    }
}
