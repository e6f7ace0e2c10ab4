namespace BeastsAndBows.Game;

/// <summary>The bridge to the device's vibrator. A desktop has none, and the switch always reads off.</summary>
public static class Vibration
{
    /// <summary>How many vibrations were asked for; a desktop only counts them.</summary>
    public static int Requests { get; private set; }

    public static void Vibrate(long milliseconds) => Requests++;
}
