using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace BeastsAndBows.Engine.Device;

/// <summary>The facts of the machine the game runs on. The host sets the screen size.</summary>
public sealed class SystemDeviceFacts : IDeviceFacts
{
    static readonly TimeSpan networkProbeInterval = TimeSpan.FromSeconds(2);

    DateTime? fixedNow;
    long fixedSetAt;
    NetworkReachability probed = NetworkReachability.ViaLocalArea;
    long probedAt;
    bool everProbed;

    /// <summary>
    /// When set, <see cref="Now"/> starts from this moment and runs on with real time
    /// (a start-up clock override); null goes back to the system clock. A UTC value is taken
    /// as that instant and shown in local time.
    /// </summary>
    public DateTime? FixedNow
    {
        get => fixedNow;
        set
        {
            fixedNow = value is { Kind: DateTimeKind.Utc } utc ? utc.ToLocalTime()
                : value is { } local ? DateTime.SpecifyKind(local, DateTimeKind.Local)
                : null;
            fixedSetAt = Stopwatch.GetTimestamp();
        }
    }

    public DateTime Now => fixedNow is { } start ? start + Stopwatch.GetElapsedTime(fixedSetAt) : DateTime.Now;

    public TimeSpan UtcOffset => TimeZoneInfo.Local.GetUtcOffset(Now);

    public string SystemLanguage => LanguageNames.NameOfTag(LanguageTag);
    public string LanguageCode => LanguageNames.CodeOfTag(LanguageTag);

    /// <summary>
    /// The system's language: the culture's where the runtime has culture data, else (the Linux build runs
    /// without ICU, in the invariant culture) the POSIX locale settings themselves, in their order.
    /// </summary>
    static string LanguageTag
    {
        get
        {
            var culture = CultureInfo.CurrentUICulture;
            if (!culture.Equals(CultureInfo.InvariantCulture)) return culture.Name;
            foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
                if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } set) return LanguageNames.TagOfPosixLocale(set);
            return "";
        }
    }

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>
    /// Off by default: a desktop is taken to be online. When on, the network interfaces are
    /// asked, at most every two seconds since the game may read this every frame.
    /// </summary>
    public bool ProbeNetwork { get; set; }

    public NetworkReachability Reachability
    {
        get
        {
            if (!ProbeNetwork) return NetworkReachability.ViaLocalArea;
            if (!everProbed || Stopwatch.GetElapsedTime(probedAt) >= networkProbeInterval)
            {
                probed = ProbeInterfaces();
                probedAt = Stopwatch.GetTimestamp();
                everProbed = true;
            }
            return probed;
        }
    }

    static NetworkReachability ProbeInterfaces()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable()
                ? NetworkReachability.ViaLocalArea
                : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.ViaLocalArea;
        }
    }

    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;
    public string ProductName { get; set; } = DeviceDefaults.ProductName;
    public string ApplicationId { get; set; } = DeviceDefaults.ApplicationId;

    public bool OpenUrl(string url)
    {
        var start = OpenerFor(url, CurrentOs());
        if (start == null) return false;
        try
        {
            using var process = Process.Start(start);
            return process != null || start.UseShellExecute;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // No opener installed (a bare Linux box without xdg-utils): the game carries on.
            return false;
        }
    }

    static OSPlatform CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;

    /// <summary>
    /// How the address would be opened on <paramref name="os"/>, or null when it is refused.
    /// The address is one argument of the opener, never part of a command line, and no shell
    /// runs except Windows' own URL association.
    /// </summary>
    public static ProcessStartInfo? OpenerFor(string url, OSPlatform os)
    {
        if (!SafeUrl.TryParse(url, out var uri)) return null;
        string address = uri!.AbsoluteUri;

        if (os == OSPlatform.Windows)
        {
            // ShellExecute on an http(s) URI goes to the default browser; no cmd.exe is involved.
            return new ProcessStartInfo { FileName = address, UseShellExecute = true };
        }

        var start = new ProcessStartInfo
        {
            FileName = os == OSPlatform.OSX ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        start.ArgumentList.Add(address);
        return start;
    }
}
