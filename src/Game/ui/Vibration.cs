namespace BeastsAndBows.Game;

/// <summary>
/// The bridge to the device's vibrator. The vibration switch has no key and always reads off, so
/// nothing here ever reaches the device; only cancelling is unconditional.
/// </summary>
public static class Vibration
{
    /// <summary>What the bridge talks to; a desktop has no vibrator, so the stand-in only counts calls.</summary>
    public interface IVibrator
    {
        void vibrate(long milliseconds);
        void vibrate();
        void cancel();
    }

    /// <summary>Counts what reached the device, so a test can tell that nothing did.</summary>
    public sealed class DeviceVibrator : IVibrator
    {
        public int Calls { get; private set; }
        public void vibrate(long milliseconds) => Calls++;
        public void vibrate() => Calls++;
        public void cancel() => Calls++;
    }

    /// <summary>The device's vibrator service, looked up on first use.</summary>
    public static IVibrator? vibrator;

    /// <summary>How many vibrations the game asked for, whether or not they reached the device.</summary>
    public static int Requests { get; private set; }

    static IVibrator Device => vibrator ??= new DeviceVibrator();

    static int Switch => UIController.instace?.vibrate ?? 0;

    public static void Vibrate(long milliseconds)
    {
        Requests++;
        if (Switch != 0) Device.vibrate(milliseconds);
    }

    public static void Vibrate()
    {
        Requests++;
        if (Switch != 0) Device.vibrate();
    }

    public static void Cancel() => Device.cancel();

    public static bool HasVibrator() => true;

    public static bool isAndroid() => true;
}
