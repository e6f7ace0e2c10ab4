namespace BeastsAndBows.Engine.Core;

/// <summary>Game time (scaled, with a capped frame time) and real time, advanced once per frame.</summary>
public sealed class GameClock
{
    public const float MaximumDeltaTime = 0.1f;
    public const float FixedDeltaTime = 0.02f;

    float timeScale = 1f;

    /// <summary>Scale of game time; 0 pauses everything that runs in game time.</summary>
    public float TimeScale { get => timeScale; set => timeScale = value < 0 ? 0 : value; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the world started.</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since the world started, ignoring the time scale.</summary>
    public double RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        Time += DeltaTime;
        RealtimeSinceStartup += realDelta;
        FrameCount++;
    }
}
