using System.Diagnostics;

namespace BeastsAndBows.Release.Tests;

/// <summary>
/// The release command run once for all the tests that need its archives: publishing four platforms
/// is the slow part (about a minute), so it is paid once per test run, together with a second run on a
/// copy of the sources in another folder, which must give the same bytes.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "bb-release-" + Guid.NewGuid().ToString("N"));

    public string Version => Product.Version;

    public string Output { get; }

    /// <summary>A second release of the same sources, built from a copy of them in another folder at the same time.</summary>
    public string SecondFolder { get; } = Path.Combine(Path.GetTempPath(), "bb-release-again-" + Guid.NewGuid().ToString("N"));

    readonly string copy = Path.Combine(Path.GetTempPath(), "bb-sources-" + Guid.NewGuid().ToString("N"));

    public ReleaseBuild()
    {
        Directory.CreateDirectory(Folder);
        Directory.CreateDirectory(SecondFolder);
        CopySources(Repository.Root, copy);
        // The release command finds the repository from the folder it runs in.
        var first = Task.Run(() => Run(Repository.Root, Folder));
        var second = Task.Run(() => Run(copy, SecondFolder));
        Output = first.GetAwaiter().GetResult();
        SecondOutput = second.GetAwaiter().GetResult();
    }

    public string SecondOutput { get; }

    static string Run(string repository, string into)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = repository,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "release.dll"));
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(into);
        // The copy has no git history to take the commit's time from; both get the same one.
        start.Environment["SOURCE_DATE_EPOCH"] = "1767225600";
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(600_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the release command did not finish: " + stdout.Result + stderr.Result);
        }
        p.WaitForExit();
        string output = stdout.Result + stderr.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException("the release command failed (" + p.ExitCode + "):\n" + output);
        return output;
    }

    /// <summary>The sources as a checkout has them: no build output, no git folder.</summary>
    static void CopySources(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
        {
            string name = Path.GetFileName(dir);
            if (name is "bin" or "obj" or "artifacts" or "TestResults" or ".git" or ".vs") continue;
            CopySources(dir, Path.Combine(to, name));
        }
    }

    /// <summary>
    /// Single throws unless exactly one platform has this rid, so a mistyped one fails at once.
    /// </summary>
    public string Archive(string rid) => Path.Combine(Folder, Platform.All.Single(p => p.Rid == rid).ArchiveName(Version));

    public void Dispose()
    {
        foreach (var folder in new[] { Folder, SecondFolder, copy })
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class ReleaseCollection : ICollectionFixture<ReleaseBuild>
{
    public const string Name = "release";
}
