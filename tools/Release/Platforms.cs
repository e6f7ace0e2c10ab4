namespace BeastsAndBows.Release;

public enum PlatformKind { Linux, Windows, Mac }

/// <summary>A platform the game is released for: the runtime it is published for and how it is packed.</summary>
public sealed record Platform(string Rid, PlatformKind Kind)
{
    public static readonly IReadOnlyList<Platform> All = new Platform[]
    {
        new("linux-x64", PlatformKind.Linux),
        new("win-x64", PlatformKind.Windows),
        new("osx-x64", PlatformKind.Mac),
        new("osx-arm64", PlatformKind.Mac),
    };

    /// <summary>The archive's file name, such as beasts-and-bows-1.0.0-linux-x64.tar.gz.</summary>
    public string ArchiveName(string version) => Product.FileName + "-" + version + "-" + Rid + (Kind == PlatformKind.Linux ? ".tar.gz" : ".zip");

    /// <summary>The program's file name in the published folder.</summary>
    public string Executable => Kind == PlatformKind.Windows ? Product.FileName + ".exe" : Product.FileName;

    /// <summary>Raylib's native library for this platform, as its package ships it.</summary>
    public string RaylibLibrary => Kind switch
    {
        PlatformKind.Linux => "libraylib.so",
        PlatformKind.Windows => "raylib.dll",
        _ => "libraylib.dylib",
    };
}

/// <summary>The names the game goes by.</summary>
public static class Product
{
    public const string FileName = "beasts-and-bows";
    public const string Title = "Beasts & Bows";
    public const string BundleId = "com.beastsandbows.game";

    public static string Version => typeof(Desktop.Interface.GameIcon).Assembly
        .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
        .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().First().InformationalVersion;
}
