using System.Security;

namespace BeastsAndBows.Release;

/// <summary>
/// The macOS release: an application bundle. The published folder goes whole into Contents/MacOS, where
/// the game looks for its content beside the program; the program keeps the ad-hoc signature the SDK
/// gave it, since nothing here changes it after the publish.
/// </summary>
public static class MacPackage
{
    public const string BundleName = Product.Title + ".app";

    /// <summary>Builds the bundle in <paramref name="parent"/> from the published folder, which it moves.</summary>
    public static string Lay(string published, string parent, string version)
    {
        string bundle = Path.Combine(parent, BundleName);
        string contents = Path.Combine(bundle, "Contents");
        Directory.CreateDirectory(Path.Combine(contents, "Resources"));
        Directory.Move(published, Path.Combine(contents, "MacOS"));
        File.WriteAllBytes(Path.Combine(contents, "Resources", Product.FileName + ".icns"), IconFiles.MacIcns);
        // The bundle may start no earlier than its libraries allow (Raylib's declares its own minimum).
        string minimum = MachO.LatestMinimum(Directory.GetFiles(Path.Combine(contents, "MacOS")).Where(f => f.EndsWith(".dylib", StringComparison.Ordinal)
            || Path.GetFileName(f) == Product.FileName)) ?? "11.0";
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version, minimum));
        return bundle;
    }

    public static string InfoPlist(string version, string minimumSystem)
    {
        string title = SecurityElement.Escape(Product.Title);
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleName</key><string>{title}</string>
              <key>CFBundleDisplayName</key><string>{title}</string>
              <key>CFBundleIdentifier</key><string>{Product.BundleId}</string>
              <key>CFBundleExecutable</key><string>{Product.FileName}</string>
              <key>CFBundleIconFile</key><string>{Product.FileName}.icns</string>
              <key>CFBundlePackageType</key><string>APPL</string>
              <key>CFBundleShortVersionString</key><string>{version}</string>
              <key>CFBundleVersion</key><string>{version}</string>
              <key>LSMinimumSystemVersion</key><string>{minimumSystem}</string>
              <key>LSApplicationCategoryType</key><string>public.app-category.strategy-games</string>
              <key>NSHighResolutionCapable</key><true/>
            </dict>
            </plist>

            """;
    }
}
