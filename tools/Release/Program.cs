/*
 * Turns a checkout of the game into one archive per platform. Main reads the options, finds the
 * repository and hands over to Build, which publishes the platforms in turn and starts a
 * background Pack for each finished publish. Each platform works in its own folder under the stage
 * directory, while the icon task and the log are shared between them. Checksums are written last,
 * once every archive is complete. One version and one timestamp, read at the start, serve the
 * whole run.
 */
using System.Diagnostics;

namespace BeastsAndBows.Release;

/// <summary>
/// Makes the release archives: for each platform, a self-contained publish packed the way that system
/// installs programs, named with the version and the platform.
/// </summary>
public static class Program
{
    /// <summary>
    /// Main checks --platform against Platform.All, not against this text, so a platform added
    /// there has to be added to the list here too.
    /// </summary>
    const string Usage =
        """
        usage: release [--out DIR] [--platform RID]...

          --out DIR          where the archives go (default: artifacts/release in the repository)
          --platform RID     only this platform (linux-x64, win-x64, osx-x64, osx-arm64); may be repeated
        """;

    /// <summary>
    /// Returns 0 after a release or --help and 2 for bad arguments or no repository. Exceptions
    /// from Build are not caught here, so a failed publish or pack ends the program with its error.
    /// </summary>
    public static int Main(string[] args)
    {
        string? output = null;
        var platforms = new List<Platform>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a value to follow: "--out" as the last argument falls through to
                // default and is reported as an unknown option.
                case "--out" when i + 1 < args.Length:
                    output = Path.GetFullPath(args[++i]);
                    break;
                case "--platform" when i + 1 < args.Length:
                    string rid = args[++i];
                    var platform = Platform.All.FirstOrDefault(p => p.Rid == rid);
                    if (platform == null) return Fail("no release for '" + rid + "'");
                    platforms.Add(platform);
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    return Fail("unknown option '" + args[i] + "'");
            }
        }
        // The current directory is tried first; the tool's own folder is the fallback when it is
        // started from elsewhere.
        string? repository = FindRepository(Environment.CurrentDirectory) ?? FindRepository(AppContext.BaseDirectory);
        if (repository == null) return Fail("run this inside the game's repository");
        output ??= Path.Combine(repository, "artifacts", "release");
        foreach (var archive in Build(repository, output, platforms.Count > 0 ? platforms : Platform.All, Console.Out))
            Console.WriteLine(archive);
        return 0;
    }

    /// <summary>Publishes and packs each platform; returns the archives' paths.</summary>
    public static IReadOnlyList<string> Build(string repository, string output, IReadOnlyList<Platform> platforms, TextWriter log)
    {
        // The publishing loop and the packing tasks write to the log at the same time.
        log = TextWriter.Synchronized(log);
        string version = Product.Version;
        var time = SourceTime(repository);
        string work = Path.Combine(output, ".work");
        string stage = Path.Combine(work, "stage");
        // A run that failed leaves its stage behind, and stale files there would end up in the new
        // archives. The build folder beside it is kept between runs.
        if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
        Directory.CreateDirectory(stage);
        // The icons are drawn while the first platform publishes.
        string windowsIcon = Path.Combine(work, Product.FileName + ".ico");
        var icons = Task.Run(() =>
        {
            WindowsPackage.WriteIcon(windowsIcon);
            _ = IconFiles.LinuxPng;
            _ = IconFiles.MacIcns;
        });

        // The publishes run one after another, as they share the libraries' build; each platform is
        // packed while the next one publishes.
        var archives = new List<string>();
        var packing = new List<Task>();
        foreach (var platform in platforms)
        {
            string folder = Path.Combine(stage, Product.FileName + "-" + version + "-" + platform.Rid);
            // Only the Windows publish takes the icon file as input, so only it has to wait for
            // the drawing; an error from drawing is thrown here.
            if (platform.Kind == PlatformKind.Windows) icons.GetAwaiter().GetResult();
            Publisher.Publish(repository, platform, folder, Path.Combine(work, "build"), platform.Kind == PlatformKind.Windows ? windowsIcon : null, log);
            string archive = Path.Combine(output, platform.ArchiveName(version));
            archives.Add(archive);
            packing.Add(Task.Run(async () =>
            {
                await icons;
                Pack(platform, folder, archive, version, repository, time, log);
            }));
        }
        // Waits for all packing to end even when one task fails, then throws, so after a failure
        // the stage stays and no checksums are written.
        Task.WhenAll(packing).GetAwaiter().GetResult();
        Directory.Delete(stage, recursive: true);
        Checksums.Write(output, archives);
        return archives;
    }

    /// <summary>
    /// Runs on a pool thread beside other platforms' packing and the next publish, so it must write
    /// only to its own folder and archive.
    /// </summary>
    static void Pack(Platform platform, string folder, string archive, string version, string repository, DateTimeOffset time, TextWriter log)
    {
        File.Delete(archive);
        var watch = Stopwatch.StartNew();
        var runnable = new HashSet<string>(LinuxPackage.Scripts) { Product.FileName, "createdump" };
        // Reads the deps.json and the fonts from the publish folder, so it comes before the layout
        // steps that work on that folder.
        string notices = NoticeFile.Make(folder, Path.Combine(folder, "fonts"), PackagesRoot());
        // What a player reads first sits at the archive's top, beside the program or the app.
        void Texts(string into, string minimumMac)
        {
            File.Copy(Path.Combine(repository, "LICENSE"), Path.Combine(into, "LICENSE.txt"), overwrite: true);
            File.WriteAllText(Path.Combine(into, NoticeFile.FileName), notices);
            File.WriteAllText(Path.Combine(into, PlayerReadme.FileName), PlayerReadme.For(platform.Kind, version, minimumMac));
        }
        switch (platform.Kind)
        {
            case PlatformKind.Linux:
                LinuxPackage.Lay(folder, version);
                Texts(folder, "");
                Archives.TarGz(folder, archive, runnable, time);
                break;
            case PlatformKind.Windows:
                Texts(folder, "");
                Archives.Zip(folder, archive, runnable, time);
                break;
            case PlatformKind.Mac:
                string top = folder + "-bundle";
                // The inner folder repeats the publish folder's name, as in X-bundle/X, so the two
                // can exist side by side in the stage.
                string parent = Path.Combine(top, Path.GetFileName(folder));
                Directory.CreateDirectory(parent);
                var (bundle, minimum) = MacPackage.Lay(folder, parent, version);
                // Has to follow Lay, which supplies the minimum macOS version, and precede the
                // copies into the app, which take the files written here.
                Texts(parent, minimum);
                // The app carries its licences inside too, for a player who keeps only the app.
                File.Copy(Path.Combine(parent, "LICENSE.txt"), Path.Combine(bundle, "Contents", "Resources", "LICENSE.txt"));
                File.Copy(Path.Combine(parent, NoticeFile.FileName), Path.Combine(bundle, "Contents", "Resources", NoticeFile.FileName));
                Archives.Zip(parent, archive, runnable, time);
                break;
        }
        // Megabytes are decimal: 52,400,000 bytes are shown as 52.4.
        log.WriteLine($"packed {Path.GetFileName(archive)} in {watch.Elapsed.TotalSeconds:0.0} s ({new FileInfo(archive).Length / 1e6:0.0} MB)");
    }

    /// <summary>
    /// The time every archive entry gets: the commit's (or SOURCE_DATE_EPOCH's), so the archives depend on
    /// what was built and not on when; without either, a fixed one.
    /// </summary>
    static DateTimeOffset SourceTime(string repository)
    {
        // Seconds since 1970 in UTC, so 86400 means 2 January 1970. An unset or non-numeric value
        // falls through to git.
        if (long.TryParse(Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH"), out long epoch)) return DateTimeOffset.FromUnixTimeSeconds(epoch);
        try
        {
            var start = new ProcessStartInfo("git") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = repository };
            // %ct is the committer date in Unix seconds, which needs no date parsing.
            foreach (var a in new[] { "log", "-1", "--format=%ct", "HEAD" }) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            string text = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            // Outside a git repository the exit code is not zero, and without git installed Start
            // throws the Win32Exception caught below; both lead to the fixed time.
            if (p.ExitCode == 0 && long.TryParse(text, out long seconds)) return DateTimeOffset.FromUnixTimeSeconds(seconds);
        }
        catch (System.ComponentModel.Win32Exception) { }
        return new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    }

    /// <summary>Where NuGet keeps the packages the publishes used, whose licences the notices quote.</summary>
    static string PackagesRoot() =>
        Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } set ? set
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");

    /// <summary>
    /// Climbs from start towards the root until a folder holds the solution file; null once the
    /// root has been passed.
    /// </summary>
    static string? FindRepository(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BeastsAndBows.slnx"))) return dir.FullName;
        return null;
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine("release: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
