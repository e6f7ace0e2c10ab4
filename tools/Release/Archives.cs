using System.Formats.Tar;
using System.IO.Compression;

namespace BeastsAndBows.Release;

/// <summary>
/// Packs a folder, the folder itself at the top, keeping which files may be run: the game's executable
/// and the runtime's helper are marked so whatever system this runs on.
/// </summary>
public static class Archives
{
    const UnixFileMode Runnable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    public static void TarGz(string folder, string archive, ISet<string> runnable)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        string root = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        foreach (var (path, name, isDirectory) in Walk(folder, root))
        {
            if (isDirectory)
            {
                tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, name + "/") { Mode = Runnable, ModificationTime = File.GetLastWriteTimeUtc(path) });
                continue;
            }
            using var data = File.OpenRead(path);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name)
            {
                Mode = ModeOf(name, runnable),
                ModificationTime = File.GetLastWriteTimeUtc(path),
                DataStream = data,
            });
        }
    }

    public static void Zip(string folder, string archive, ISet<string> runnable)
    {
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        string root = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        foreach (var (path, name, isDirectory) in Walk(folder, root))
        {
            // The Unix mode sits in the high half of the external attributes, with the file type's bits.
            if (isDirectory)
            {
                zip.CreateEntry(name + "/").ExternalAttributes = (0x4000 | (int)Runnable) << 16;
                continue;
            }
            var entry = zip.CreateEntryFromFile(path, name, CompressionLevel.Optimal);
            entry.ExternalAttributes = (0x8000 | (int)ModeOf(name, runnable)) << 16;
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
