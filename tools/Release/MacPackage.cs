using System.Security;

namespace BeastsAndBows.Release;

/// <summary>
/// The macOS release: an application bundle laid out as Apple's bundle rules want, the code (the program,
/// its libraries, the runtime's files it loads beside itself) in Contents/MacOS and everything else in
/// Contents/Resources, where the game looks for its content and fonts. The program keeps the ad-hoc
/// signature the SDK gave it; no tool here can sign the bundle as a whole.
/// </summary>
public static class MacPackage
{
    public const string BundleName = Product.Title + ".app";

    /// <summary>The oldest macOS the bundle claims when no file asks for a later one.</summary>
    public const string OldestMacOs = "12.0";

    /// <summary>Builds the bundle in <paramref name="parent"/> from the published folder, which it empties; returns the bundle and its minimum.</summary>
    public static (string Bundle, string Minimum) Lay(string published, string parent, string version)
    {
        string bundle = Path.Combine(parent, BundleName);
        string contents = Path.Combine(bundle, "Contents");
        string code = Path.Combine(contents, "MacOS"), resources = Path.Combine(contents, "Resources");
        Directory.CreateDirectory(code);
        Directory.CreateDirectory(resources);
        foreach (var file in Directory.GetFiles(published))
            File.Move(file, Path.Combine(IsCode(file) ? code : resources, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(published))
            Directory.Move(folder, Path.Combine(resources, Path.GetFileName(folder)));
        File.WriteAllBytes(Path.Combine(resources, Product.FileName + ".icns"), IconFiles.MacIcns);
        // The bundle may start no earlier than its files allow: the latest of their declared minimums.
        string minimum = MachO.LatestMinimum(Directory.GetFiles(code).Where(MachO.IsMachO)) ?? OldestMacOs;
        if (Version.Parse(minimum) < Version.Parse(OldestMacOs)) minimum = OldestMacOs;
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version, minimum));
        return (bundle, minimum);
    }

    /// <summary>Code is what the system or the runtime loads from beside the program: Mach-O files, assemblies and the runtime's own settings.</summary>
    static bool IsCode(string file)
    {
        string name = Path.GetFileName(file);
        if (name.EndsWith(".dll", StringComparison.Ordinal) || name.EndsWith(".deps.json", StringComparison.Ordinal)
            || name.EndsWith(".runtimeconfig.json", StringComparison.Ordinal)) return true;
        return MachO.IsMachO(file);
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
