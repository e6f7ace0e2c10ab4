namespace BeastsAndBows.Engine.Device;

public enum NetworkReachability
{
    NotReachable,
    ViaCarrier,
    ViaLocalArea,
}

public enum PlatformKind
{
    Desktop,
    Android,
    Editor,
    Other,
}

/// <summary>What the game may ask about the device it runs on; tests and tools set every answer.</summary>
public interface IDeviceFacts
{
    /// <summary>The local wall clock.</summary>
    DateTime Now { get; }

    /// <summary>The local time zone's offset from UTC at <see cref="Now"/>.</summary>
    TimeSpan UtcOffset { get; }

    /// <summary>The player's language by its English name ("English", "French", "Swedish"), or "Unknown".</summary>
    string SystemLanguage { get; }

    /// <summary>Two-letter ISO 639-1 code of the same language, e.g. "en".</summary>
    string LanguageCode { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }
    NetworkReachability Reachability { get; }
    PlatformKind Platform { get; }
    string ProductName { get; }
    string ApplicationId { get; }

    /// <summary>Opens an http(s) address in the system browser; false when refused or it could not start.</summary>
    bool OpenUrl(string url);
}

/// <summary>Defaults shared by the implementations.</summary>
public static class DeviceDefaults
{
    public const string ProductName = "Beasts & Bows";
    public const string ApplicationId = "com.beastsandbows.game";
}
