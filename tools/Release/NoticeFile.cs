using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace BeastsAndBows.Release;

/// <summary>
/// THIRD-PARTY-NOTICES.txt for one platform's published folder: every package the publish carries (read
/// from its deps.json, with the licence and copyright its package states), what those packages carry
/// inside (raylib, GLFW, SQLite), and every font in the fonts folder with that folder's licence files.
/// </summary>
public static class NoticeFile
{
    public const string FileName = "THIRD-PARTY-NOTICES.txt";

    /// <summary>Libraries a package ships inside itself, which its own licence does not cover.</summary>
    static readonly Dictionary<string, (string Name, string Licence, string Copyright)[]> Inside = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Raylib-cs"] = new[]
        {
            ("raylib (the native library libraylib / raylib.dll)", "Zlib", "Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)"),
            ("GLFW (built into raylib)", "Zlib", "Copyright (c) 2002-2006 Marcus Geelnard\nCopyright (c) 2006-2019 Camilla Löwy"),
        },
        ["SQLitePCLRaw.lib.e_sqlite3"] = new[] { ("SQLite (the native library e_sqlite3)", "SQLite", "SQLite is in the public domain.") },
    };

    static readonly string[] FontExtensions = { ".ttf", ".otf" };

    public static string Make(string published, string fontsFolder, string packagesRoot)
    {
        var w = new StringBuilder();
        w.Append("Beasts & Bows ships with the software and fonts below, each under its own licence.\n");
        foreach (var (id, version, kind) in Packages(published))
        {
            string folder = Path.Combine(packagesRoot, id.ToLowerInvariant(), version);
            var spec = XDocument.Load(Path.Combine(folder, id.ToLowerInvariant() + ".nuspec")).Root!;
            string Meta(string name) => spec.Descendants().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() ?? "";
            string licence = Meta("license");
            Section(w, id + " " + version + " - " + licence + (kind == "runtimepack" ? " (the .NET runtime)" : ""), Meta("projectUrl"));
            if (kind == "runtimepack")
            {
                // The runtime ships its own licence and the notices of what it carries.
                w.Append(Read(Path.Combine(folder, "LICENSE.TXT"))).Append('\n');
                w.Append(Read(Path.Combine(folder, "THIRD-PARTY-NOTICES.TXT")));
            }
            else w.Append(LicenceText(licence, Meta("copyright") is { Length: > 0 } c ? c : "Copyright (c) the authors of " + id + " (" + Meta("authors") + ")"));
            if (Inside.TryGetValue(id, out var carried))
                foreach (var (name, carriedLicence, copyright) in carried)
                {
                    Section(w, name + " - " + carriedLicence, "inside " + id);
                    w.Append(LicenceText(carriedLicence, copyright));
                }
        }
        var files = Directory.GetFiles(fontsFolder).Order(StringComparer.Ordinal).ToList();
        var fonts = files.Where(f => FontExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase)).ToList();
        Section(w, "Fonts: " + string.Join(", ", fonts.Select(Path.GetFileName)), "in the folder fonts, under the licence below");
        foreach (var licence in files.Except(fonts))
        {
            w.Append("fonts/").Append(Path.GetFileName(licence)).Append(":\n\n");
            w.Append(Read(licence)).Append('\n');
        }
        return w.ToString();
    }

    /// <summary>The packages in the publish's deps.json, runtime pack included, in a fixed order.</summary>
    public static IEnumerable<(string Id, string Version, string Kind)> Packages(string published)
    {
        string deps = Directory.GetFiles(published, "*.deps.json").Single();
        using var doc = JsonDocument.Parse(File.ReadAllText(deps));
        var found = new List<(string, string, string)>();
        foreach (var library in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            string kind = library.Value.GetProperty("type").GetString()!;
            if (kind is not ("package" or "runtimepack")) continue;
            string[] parts = library.Name.Split('/');
            string id = kind == "runtimepack" ? parts[0]["runtimepack.".Length..] : parts[0];
            found.Add((id, parts[1], kind));
        }
        return found.OrderBy(p => p.Item1, StringComparer.OrdinalIgnoreCase);
    }

    static void Section(StringBuilder w, string title, string where)
    {
        w.Append('\n').Append(new string('-', 78)).Append('\n');
        w.Append(title).Append('\n');
        if (where.Length > 0) w.Append(where).Append('\n');
        w.Append(new string('-', 78)).Append("\n\n");
    }

    /// <summary>The licence's text (from tools/Release/licences) under its copyright lines; a licence without a text here stops the release.</summary>
    static string LicenceText(string licence, string copyright)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "licences", licence + ".txt");
        if (!File.Exists(path)) throw new InvalidOperationException("no text for the licence '" + licence + "' in " + Path.GetDirectoryName(path));
        return copyright + "\n\n" + Read(path);
    }

    static string Read(string path) => File.ReadAllText(path).Replace("\r\n", "\n");
}
