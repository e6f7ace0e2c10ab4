/*
 * Runs the release command in a child process from its constructor and hands the resulting
 * archives to the tests. ReleaseCollection binds one instance to the test classes that carry its
 * name, so they share the folder and must leave its contents unchanged. Disposal deletes the
 * folder once the collection has finished.
 */
using System.Diagnostics;

namespace BeastsAndBows.Release.Tests;

/// <summary>
/// The release command run once for all the tests that need its archives: publishing four platforms
/// is the slow part (about a minute), so it is paid once per test run.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "bb-release-" + Guid.NewGuid().ToString("N"));

    public string Version => Product.Version;

    public string Output { get; }

    public ReleaseBuild()
    {
        Directory.CreateDirectory(Folder);
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "release.dll"));
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(Folder);
        using var p = Process.Start(start)!;
        // Both pipes are drained while the process runs; a full pipe that nobody reads would block
        // it until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(600_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the release command did not finish: " + stdout.Result + stderr.Result);
        }
        p.WaitForExit();
        Output = stdout.Result + stderr.Result;
        // Throwing here fails the tests of the collection with the command's output, before they
        // look for archives.
        if (p.ExitCode != 0) throw new InvalidOperationException("the release command failed (" + p.ExitCode + "):\n" + Output);
    }

    /// <summary>
    /// Single throws unless exactly one platform has this rid, so a mistyped one fails at once.
    /// </summary>
    public string Archive(string rid) => Path.Combine(Folder, Platform.All.Single(p => p.Rid == rid).ArchiveName(Version));

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class ReleaseCollection : ICollectionFixture<ReleaseBuild>
{
    public const string Name = "release";
}
