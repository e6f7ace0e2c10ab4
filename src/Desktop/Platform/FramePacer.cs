using System.Diagnostics;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// The window's pace. The game steps once every tick of its frame rate, as it always has, whatever is
/// drawn; between ticks the thread sleeps. A frame is drawn and presented only when its picture changed:
/// at every tick while the game itself moves things (a battle, a tween, particles, the player's hand on
/// the mouse or keys, a popup's result), at <see cref="IdleRate"/> a second when only the board's idle
/// motion changes it (the units' idle animations, a pointing hand that bobs), and not at all when
/// nothing moves. A board where nothing happens then costs a step a tick, not a frame.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames a second for the board's idle motion.</summary>
    public const int IdleRate = 20;

    // Full rate a moment past the last thing that moved by the game's doing, so a pause between two
    // tweens or the last frames of a drag do not drop to the idle rate.
    static readonly long Linger = Stopwatch.Frequency / 4;
    // Half a tick of slack, so the idle rate lands on every third tick of 60 and not on every fourth.
    static readonly long IdleGap = Stopwatch.Frequency / IdleRate - Stopwatch.Frequency / 120;

    long nextTick, lastTick, lastShown, lastBusy;
    ulong shownLook;
    bool anyShown;

    /// <summary>The real time since the last tick began, in seconds: the step's time, as the window's frame time was.</summary>
    public float BeginTick(int fps)
    {
        long now = Stopwatch.GetTimestamp();
        float dt = lastTick == 0 ? 1f / Math.Max(1, fps) : (float)((now - lastTick) / (double)Stopwatch.Frequency);
        lastTick = now;
        return dt;
    }

    /// <summary>
    /// Whether this tick's frame is drawn: <paramref name="look"/> is its fingerprint, <paramref name="busy"/>
    /// says the game moves something itself, <paramref name="forced"/> that the window needs a new picture
    /// whatever it shows (uncovered, resized, the last frame).
    /// </summary>
    public bool ShouldPresent(ulong look, bool busy, bool forced)
    {
        long now = Stopwatch.GetTimestamp();
        if (busy) lastBusy = now;
        bool changed = !anyShown || look != shownLook;
        bool due = now - lastBusy < Linger || now - lastShown >= IdleGap;
        if (!forced && !(changed && due)) return false;
        shownLook = look;
        lastShown = now;
        anyShown = true;
        return true;
    }

    /// <summary>Sleeps to the next tick of <paramref name="fps"/> a second (none when 0); a tick missed is not made up with a rush of them.</summary>
    public void WaitForTick(int fps)
    {
        if (fps <= 0) return;
        long period = Stopwatch.Frequency / fps;
        long now = Stopwatch.GetTimestamp();
        nextTick = nextTick == 0 ? now + period : nextTick + period;
        if (nextTick < now - period) nextTick = now;
        int ms = (int)Math.Round((nextTick - now) * 1000.0 / Stopwatch.Frequency);
        if (ms > 0) Thread.Sleep(ms);
    }
}
