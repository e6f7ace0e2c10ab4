namespace BeastsAndBows.Engine.Device;

/// <summary>Device facts that are whatever a test or tool sets; opened addresses are recorded, nothing is launched.</summary>
public sealed class FixedDeviceFacts : IDeviceFacts
{
    public DateTime Now { get; set; } = new(2025, 1, 1, 12, 0, 0, DateTimeKind.Local);
    public TimeSpan UtcOffset { get; set; } = TimeSpan.Zero;
    public string SystemLanguage { get; set; } = "English";
    public string LanguageCode { get; set; } = "en";
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalArea;
    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;
    public string ProductName { get; set; } = DeviceDefaults.ProductName;
    public string ApplicationId { get; set; } = DeviceDefaults.ApplicationId;

    /// <summary>Addresses accepted by <see cref="OpenUrl"/>, in order, as passed.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Addresses refused by <see cref="OpenUrl"/>, so a test can tell a refusal from no call.</summary>
    public List<string> RefusedUrls { get; } = new();

    /// <summary>Moves the clock on, as time passing on the device would.</summary>
    public void Advance(TimeSpan by) => Now += by;

    public bool OpenUrl(string url)
    {
        // Same rule as the real device, so tests see what players would.
        if (!SafeUrl.IsOpenable(url))
        {
            RefusedUrls.Add(url);
            return false;
        }
        OpenedUrls.Add(url);
        return true;
    }
}
