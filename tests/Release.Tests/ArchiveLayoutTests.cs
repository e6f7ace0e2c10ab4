using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

namespace BeastsAndBows.Release.Tests;

/// <summary>What a player unpacks: each platform's archive holds the program, Raylib's library for that platform and the icon.</summary>
[Collection(ReleaseCollection.Name)]
public sealed class ArchiveLayoutTests(ReleaseBuild release) : IDisposable
{
    public void Dispose() => bundle.Dispose();

    const int Runnable = 0b111_101_101;

    /// <summary>What every platform's program finds beside itself: its content and the font it draws with, with the font's licence.</summary>
    static readonly string[] Beside = { "content/data/levels.json", "fonts/Fredoka-Medium.ttf", "fonts/Fredoka-Bold.ttf", "fonts/OFL.txt" };

    /// <summary>An archive's files by name, with their Unix mode and contents.</summary>
    sealed record Entry(int Mode, byte[] Data);

    static Dictionary<string, Entry> ReadTarGz(string path)
    {
        var entries = new Dictionary<string, Entry>();
        using var file = File.OpenRead(path);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } e)
        {
            if (e.EntryType != TarEntryType.RegularFile) continue;
            using var data = new MemoryStream();
            e.DataStream?.CopyTo(data);
            entries[e.Name] = new Entry((int)e.Mode, data.ToArray());
        }
        return entries;
    }

    static Dictionary<string, Entry> ReadZip(string path)
    {
        var entries = new Dictionary<string, Entry>();
        using var zip = ZipFile.OpenRead(path);
        foreach (var e in zip.Entries)
        {
            if (e.FullName.EndsWith('/')) continue;
            using var s = e.Open();
            using var data = new MemoryStream();
            s.CopyTo(data);
            entries[e.FullName] = new Entry((e.ExternalAttributes >> 16) & 0x1FF, data.ToArray());
        }
        return entries;
    }

    static bool IsElf(byte[] b) => b.Length > 4 && b[0] == 0x7F && b[1] == 'E' && b[2] == 'L' && b[3] == 'F';

    static bool IsPe(byte[] b) => b.Length > 0x40 && b[0] == 'M' && b[1] == 'Z';

    /// <summary>The PE subsystem: 2 for a windowed program, 3 for a console one.</summary>
    static int Subsystem(byte[] b) => BitConverter.ToUInt16(b, BitConverter.ToInt32(b, 0x3C) + 24 + 68);

    static bool HasPng(byte[] b) => b.AsSpan().IndexOf(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }) >= 0;

    [Fact]
    public void Each_platform_has_an_archive_named_with_the_version_and_the_platform()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", release.Version);
        var names = Directory.GetFiles(release.Folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[]
        {
            $"beasts-and-bows-{release.Version}-linux-x64.tar.gz",
            $"beasts-and-bows-{release.Version}-osx-arm64.zip",
            $"beasts-and-bows-{release.Version}-osx-x64.zip",
            $"beasts-and-bows-{release.Version}-win-x64.zip",
            "SHA256SUMS",
        }, names);
    }

    [Fact]
    public void The_linux_archive_holds_the_program_its_desktop_entry_the_icon_and_the_font()
    {
        string top = $"beasts-and-bows-{release.Version}-linux-x64/";
        var files = ReadTarGz(release.Archive("linux-x64"));
        Assert.All(files.Keys, name => Assert.StartsWith(top, name));

        var program = files[top + "beasts-and-bows"];
        Assert.True(IsElf(program.Data), "the program is no ELF file");
        Assert.Equal(Runnable, program.Mode & Runnable);
        Assert.True(IsElf(files[top + "libraylib.so"].Data), "Raylib's Linux library is missing");
        Assert.All(Beside, name => Assert.Contains(top + name, files.Keys));
        Assert.All(LinuxPackage.Scripts, name => Assert.Equal(Runnable, files[top + name].Mode & Runnable));
        // No system ICU needed: the runtime runs in the invariant culture.
        using (var config = System.Text.Json.JsonDocument.Parse(files[top + "beasts-and-bows.runtimeconfig.json"].Data))
            Assert.True(config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties").GetProperty("System.Globalization.Invariant").GetBoolean());

        var icon = PngImage.Decode(files[top + "beasts-and-bows.png"].Data);
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        Assert.True(icon.DistinctColours(32, 32) > 10, "the icon is blank");

        var entry = System.Text.Encoding.UTF8.GetString(files[top + "beasts-and-bows.desktop"].Data).Split('\n');
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var line in new[] { "Type=Application", "Name=Beasts & Bows", "Exec=beasts-and-bows", "Icon=beasts-and-bows", "Terminal=false" })
            Assert.Contains(line, entry);
    }

    [Fact]
    public void The_windows_archive_holds_a_windowed_program_with_its_icon_and_raylibs_dll()
    {
        string top = $"beasts-and-bows-{release.Version}-win-x64/";
        var files = ReadZip(release.Archive("win-x64"));
        Assert.All(files.Keys, name => Assert.StartsWith(top, name));
        var program = files[top + "beasts-and-bows.exe"].Data;
        Assert.True(IsPe(program), "the program is no Windows executable");
        // A console program would open a console window beside the game's.
        Assert.Equal(2, Subsystem(program));
        Assert.True(HasPng(program), "the program carries no icon");
        Assert.True(IsPe(files[top + "raylib.dll"].Data), "Raylib's Windows library is missing");
        Assert.Contains(top + "e_sqlite3.dll", files.Keys);
        Assert.All(Beside, name => Assert.Contains(top + name, files.Keys));
    }

    /// <summary>
    /// Mach-O files that need a newer macOS than the rest, with why: no package serves a raylib 5.5 built
    /// for an older one (Raylib-cs 7.0.2's is built for 15.0, 6.1.1's for 14.0 and an older raylib).
    /// </summary>
    static readonly Dictionary<string, string> NewerThanTheRest = new() { ["libraylib.dylib"] = "15.0" };

    [Theory]
    [InlineData("osx-x64", 0x01000007u)]
    [InlineData("osx-arm64", 0x0100000Cu)]
    public void The_mac_archive_holds_an_app_bundle_with_code_in_macos_and_the_rest_in_resources(string rid, uint cpu)
    {
        string top = $"beasts-and-bows-{release.Version}-{rid}/";
        string contents = top + "Beasts & Bows.app/Contents/";
        var files = ReadZip(release.Archive(rid));
        Assert.All(files.Keys, name => Assert.StartsWith(top, name));

        var program = files[contents + "MacOS/beasts-and-bows"];
        Assert.Equal(cpu, MachO.CpuType(program.Data));
        Assert.Equal(Runnable, program.Mode & Runnable);
        // The SDK signs the program when it publishes; the bundle is made around it without touching it.
        Assert.Contains(MachO.LoadCommands(program.Data), c => c.Command == MachO.CodeSignature);
        Assert.Equal(cpu, MachO.CpuType(files[contents + "MacOS/libraylib.dylib"].Data));
        // Code in MacOS, and nothing else: the content, the fonts and the symbols are resources.
        foreach (var (name, entry) in files.Where(f => f.Key.StartsWith(contents + "MacOS/", StringComparison.Ordinal)))
            Assert.True(MachO.CpuType(entry.Data) != null || name.EndsWith(".dll", StringComparison.Ordinal) || name.EndsWith(".json", StringComparison.Ordinal),
                name + " is no code but sits in Contents/MacOS");
        Assert.All(Beside, name => Assert.Contains(contents + "Resources/" + name, files.Keys));
        Assert.DoesNotContain(files.Keys, name => name.StartsWith(contents + "MacOS/", StringComparison.Ordinal) && name.EndsWith(".pdb", StringComparison.Ordinal));
        // The game looks for its files there when it runs from a bundle.
        Assert.Equal(Path.Combine("x", "Contents", "Resources"), Path.GetRelativePath(bundle.Path, BeastsAndBows.Game.Content.GameFiles.Find(MakeBundle())));

        var plist = XDocument.Parse(System.Text.Encoding.UTF8.GetString(files[contents + "Info.plist"].Data));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        string Value(string key) => keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1].Value;
        Assert.Equal("beasts-and-bows", Value("CFBundleExecutable"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal(release.Version, Value("CFBundleShortVersionString"));
        Assert.Equal("Beasts & Bows", Value("CFBundleName"));
        var icns = files[contents + "Resources/" + Value("CFBundleIconFile")].Data;
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.True(HasPng(icns), "the icon holds no image");

        // Every Mach-O file runs on macOS 12 but for the few named above; the bundle claims just what its files need.
        var minimums = files.Where(f => MachO.CpuType(f.Value.Data) != null)
            .Select(f => (Name: Path.GetFileName(f.Key), Minimum: Version.Parse(MachO.Minimum(f.Value.Data) ?? "0.0"))).ToList();
        Assert.Contains(minimums, m => m.Name == "beasts-and-bows");
        foreach (var (name, minimum) in minimums)
            Assert.True(minimum <= Version.Parse(NewerThanTheRest.GetValueOrDefault(name, "12.0")), $"{name} needs macOS {minimum}");
        Assert.Equal(minimums.Max(m => m.Minimum), Version.Parse(Value("LSMinimumSystemVersion")));
        Assert.Contains("macOS " + Value("LSMinimumSystemVersion") + " or later", System.Text.Encoding.UTF8.GetString(files[top + "README.txt"].Data));
    }

    readonly TempFolder bundle = new("bb-bundle");

    /// <summary>A bundle's folders with content in Resources; the program folder.</summary>
    string MakeBundle()
    {
        Directory.CreateDirectory(Path.Combine(bundle.Path, "x", "Contents", "Resources", "content"));
        Directory.CreateDirectory(Path.Combine(bundle.Path, "x", "Contents", "MacOS"));
        return Path.Combine(bundle.Path, "x", "Contents", "MacOS") + Path.DirectorySeparatorChar;
    }
}
