using System.Formats.Tar;
using System.IO.Compression;

namespace BeastsAndBows.Release;

/// <summary>
/// Packs a folder, the folder itself at the top, keeping which files may be run: the game's executable
/// and the runtime's helper are marked so whatever system this runs on. Every entry gets the same time
/// and the entries a fixed order, so two builds of one commit pack to the same bytes.
/// </summary>
public static class Archives
{
    const UnixFileMode Runnable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    public static void TarGz(string folder, string archive, ISet<string> runnable, DateTimeOffset time)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        // GNU entries: Pax ones name their headers after the writing process, so no two builds would match.
        using var tar = new TarWriter(gzip, TarEntryFormat.Gnu);
        string root = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        foreach (var (path, name, isDirectory) in Walk(folder, root))
        {
            if (isDirectory)
            {
                tar.WriteEntry(new GnuTarEntry(TarEntryType.Directory, name + "/") { Mode = Runnable, ModificationTime = time, AccessTime = time, ChangeTime = time });
                continue;
            }
            using var data = File.OpenRead(path);
            tar.WriteEntry(new GnuTarEntry(TarEntryType.RegularFile, name)
            {
                Mode = ModeOf(name, runnable),
                ModificationTime = time,
                AccessTime = time,
                ChangeTime = time,
                DataStream = data,
            });
        }
    }

    public static void Zip(string folder, string archive, ISet<string> runnable, DateTimeOffset time)
    {
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        string root = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        foreach (var (path, name, isDirectory) in Walk(folder, root))
        {
            // The Unix mode sits in the high half of the external attributes, with the file type's bits.
            if (isDirectory)
            {
                var folderEntry = zip.CreateEntry(name + "/");
                folderEntry.ExternalAttributes = (0x4000 | (int)Runnable) << 16;
                folderEntry.LastWriteTime = time;
                continue;
            }
            // The time and mode go in before the data: an entry being written can no longer take them.
            var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
            entry.ExternalAttributes = (0x8000 | (int)ModeOf(name, runnable)) << 16;
            entry.LastWriteTime = time;
            using var from = File.OpenRead(path);
            using var to = entry.Open();
            from.CopyTo(to);
        }
    }

    static UnixFileMode ModeOf(string name, ISet<string> runnable) => runnable.Contains(Path.GetFileName(name)) ? Runnable : Plain;

    /// <summary>Every folder and file below <paramref name="folder"/>, in a fixed order, with its name in the archive.</summary>
    static IEnumerable<(string Path, string Name, bool IsDirectory)> Walk(string folder, string name)
    {
        yield return (folder, name, true);
        foreach (var file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
            yield return (file, name + "/" + Path.GetFileName(file), false);
        foreach (var sub in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
            foreach (var item in Walk(sub, name + "/" + Path.GetFileName(sub)))
                yield return item;
    }
}
