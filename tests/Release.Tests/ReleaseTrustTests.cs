using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace BeastsAndBows.Release.Tests;

/// <summary>
/// What lets a player trust a download: the game's licence, the notices of everything it ships, a readme
/// that says what it needs and where the progress goes, checksums, and archives that anyone building the
/// same sources gets byte for byte.
/// </summary>
[Collection(ReleaseCollection.Name)]
public sealed class ReleaseTrustTests(ReleaseBuild release)
{
    public static TheoryData<string> Rids => new() { "linux-x64", "win-x64", "osx-x64", "osx-arm64" };

    /// <summary>An archive's files by name below its top folder.</summary>
    static Dictionary<string, byte[]> Files(string archive)
    {
        var files = new Dictionary<string, byte[]>();
        void Add(string name, Stream data)
        {
            using var copy = new MemoryStream();
            data.CopyTo(copy);
            files[name[(name.IndexOf('/') + 1)..]] = copy.ToArray();
        }
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
            {
                using var s = e.Open();
                Add(e.FullName, s);
            }
            return files;
        }
        using var file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
            if (entry.EntryType == TarEntryType.RegularFile && entry.DataStream != null) Add(entry.Name, entry.DataStream);
        return files;
    }

    static string Text(Dictionary<string, byte[]> files, string name) => Encoding.UTF8.GetString(files[name]).Replace("\r\n", "\n");

    /// <summary>Where the program's own files are in the archive: beside it, or in a Mac bundle's Contents/MacOS and Contents/Resources.</summary>
    static (string Code, string Resources) Places(string rid) =>
        rid.StartsWith("osx", StringComparison.Ordinal) ? ("Beasts & Bows.app/Contents/MacOS/", "Beasts & Bows.app/Contents/Resources/") : ("", "");

    [Theory]
    [MemberData(nameof(Rids))]
    public void Each_archive_holds_the_licence_the_notices_of_every_package_and_font_and_a_readme(string rid)
    {
        var files = Files(release.Archive(rid));
        var (code, resources) = Places(rid);

        Assert.Equal(File.ReadAllText(Repository.PathOf("LICENSE")).Replace("\r\n", "\n"), Text(files, "LICENSE.txt"));
        Assert.StartsWith("MIT License", Text(files, "LICENSE.txt"));

        string notices = Text(files, "THIRD-PARTY-NOTICES.txt");
        // Every package the program loads, as its own dependency file lists them.
        using var deps = JsonDocument.Parse(files[code + "beasts-and-bows.deps.json"]);
        var packages = deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() is "package" or "runtimepack")
            .Select(l => l.Name.Replace("runtimepack.", "").Replace('/', ' ')).ToList();
        Assert.Contains(packages, p => p.StartsWith("Raylib-cs ", StringComparison.Ordinal));
        Assert.All(packages, p => Assert.Contains(p + " - ", notices));
        foreach (var name in new[] { "(the .NET runtime)", "Microsoft.Data.Sqlite", "SQLitePCLRaw", "SQLite (", "Raylib-cs", "raylib (", "GLFW" })
            Assert.Contains(name, notices);
        // The licences' own words, not only their names.
        Assert.Contains("Permission is hereby granted, free of charge", notices);
        Assert.Contains("Apache License", notices);
        Assert.Contains("The origin of this software must not be misrepresented", notices);
        Assert.Contains("May you do good and not evil", notices);

        // Every font the repository has is shipped and named, with every licence file beside the fonts,
        // and each font's family is one a licence file there speaks of: a font added without its licence fails.
        var fontFiles = Directory.GetFiles(Repository.PathOf("src/Desktop/fonts"));
        bool IsFont(string f) => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
        string licences = string.Concat(fontFiles.Where(f => !IsFont(f)).Select(File.ReadAllText));
        foreach (var font in fontFiles.Where(IsFont))
        {
            string family = Path.GetFileNameWithoutExtension(font).Split('-')[0];
            Assert.True(licences.Contains(family, StringComparison.OrdinalIgnoreCase), Path.GetFileName(font) + " has no licence file beside it that names " + family);
        }
        foreach (var font in fontFiles)
        {
            string name = Path.GetFileName(font);
            Assert.Contains(resources + "fonts/" + name, files.Keys);
            if (IsFont(name)) Assert.Contains(name, notices);
            else Assert.Contains(File.ReadAllText(font).Replace("\r\n", "\n").Trim(), notices);
        }

        string readme = Text(files, "README.txt");
        Assert.Contains("Needs:", readme);
        Assert.Contains("To play:", readme);
        Assert.Contains("To uninstall:", readme);
        Assert.Contains("Your progress:", readme);
        Assert.Contains(rid switch
        {
            "linux-x64" => "~/.local/share/beasts-and-bows",
            "win-x64" => "%APPDATA%\\beasts-and-bows",
            _ => "~/Library/Application Support/beasts-and-bows",
        }, readme);
    }

    [Fact]
    public void The_release_folder_has_the_checksums_of_its_archives()
    {
        var lines = File.ReadAllLines(Path.Combine(release.Folder, "SHA256SUMS"));
        var archives = Directory.GetFiles(release.Folder).Where(f => Path.GetFileName(f) != "SHA256SUMS").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(4, archives.Count);
        Assert.Equal(archives, lines.Select(l => l[66..]));
        foreach (var line in lines)
        {
            Assert.Matches("^[0-9a-f]{64}  ", line);
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(release.Folder, line[66..])))), line[..64]);
        }
    }

    [Fact]
    public void Two_builds_of_the_same_sources_from_two_folders_are_the_same_bytes()
    {
        var first = Directory.GetFiles(release.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(first, Directory.GetFiles(release.SecondFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList());
        // The archives first, so a difference is named by what differs in them.
        foreach (var name in first.OrderBy(n => n == "SHA256SUMS"))
        {
            string a = Path.Combine(release.Folder, name!), b = Path.Combine(release.SecondFolder, name!);
            if (File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b))) continue;
            if (name == "SHA256SUMS") Assert.Fail("the checksums differ");
            // Name what differs, so the cause can be found.
            var one = Files(a);
            var two = Files(b);
            var differ = one.Keys.Union(two.Keys).Where(k => !one.TryGetValue(k, out var x) || !two.TryGetValue(k, out var y) || !x.AsSpan().SequenceEqual(y)).Order().ToList();
            Assert.Fail(name + " differs" + (differ.Count > 0 ? " in " + string.Join(", ", differ.Take(12)) : " in its packing (times, order or modes)"));
        }
    }

    [Fact]
    public void The_readme_states_the_oldest_glibc_and_no_shipped_file_needs_a_newer_one()
    {
        var stated = Regex.Match(Repository.Readme, @"glibc (\d+\.\d+) or newer");
        Assert.True(stated.Success, "the README does not state the oldest glibc");
        var needs = Files(release.Archive("linux-x64"))
            .Where(f => f.Value.Length > 4 && f.Value[0] == 0x7F && f.Value[1] == 'E' && f.Value[2] == 'L' && f.Value[3] == 'F')
            .Select(f => (File: f.Key, Needs: ElfVersionNeeds.Glibc(f.Value)))
            .ToList();
        Assert.Contains(needs, n => n.File == "libraylib.so" && n.Needs != null);
        var newest = needs.Where(n => n.Needs != null).MaxBy(n => n.Needs)!;
        // The README names the newest need: no newer, or players on older systems are turned away for nothing.
        Assert.True(newest.Needs == Version.Parse(stated.Groups[1].Value),
            $"{newest.File} needs glibc {newest.Needs}; the README says {stated.Groups[1].Value}");
        // The program tells a player on an older system the same version.
        Assert.Equal(Desktop.Platform.StartupFaults.GlibcNeeded, stated.Groups[1].Value);
    }
}
