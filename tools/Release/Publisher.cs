using System.Diagnostics;

namespace BeastsAndBows.Release;

/// <summary>Publishes the game for one platform with the SDK's own switches.</summary>
public static class Publisher
{
    /// <summary>
    /// A self-contained, ReadyToRun-compiled publish into <paramref name="output"/>. The build goes to a
    /// folder of its own (<paramref name="buildDir"/>), so the repository's bin and obj folders, which a
    /// developer's run or a test may be using, are not touched.
    /// </summary>
    public static void Publish(string repository, Platform platform, string output, string buildDir, string? windowsIcon, TextWriter log)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = repository,
        };
        foreach (var a in new[]
        {
            "publish", Path.Combine(repository, "src", "Desktop", "Desktop.csproj"), "-c", "Release", "-r", platform.Rid, "--self-contained",
            "-o", output, "--artifacts-path", buildDir, "-nologo", "-v:q",
        })
            start.ArgumentList.Add(a);
        if (windowsIcon != null) start.ArgumentList.Add("-p:GameIconFile=" + windowsIcon);
        // The folders the build ran in are no part of what it made: two builds of one commit from two
        // folders give the same assemblies and symbols (%2C: a comma would split the property).
        string sep = Path.DirectorySeparatorChar.ToString();
        start.ArgumentList.Add("-p:PathMap=" + Path.TrimEndingDirectorySeparator(repository) + sep + "=/_/%2C" + Path.TrimEndingDirectorySeparator(buildDir) + sep + "=/_build/");
        start.ArgumentList.Add("-p:ContinuousIntegrationBuild=true");
        // Nor is the clone: what git says of it (its remote, whether there is one) stays out of the symbols.
        start.ArgumentList.Add("-p:EnableSourceLink=false");
        start.ArgumentList.Add("-p:EnableSourceControlManagerQueries=false");
        // A parent's MSBuild (dotnet run, dotnet test) must not hand its build server or settings down.
        foreach (var name in new[] { "MSBuildExtensionsPath", "MSBuildSDKsPath", "MSBUILD_EXE_PATH", "MSBuildLoadMicrosoftTargetsReadOnly" })
            start.Environment.Remove(name);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException("dotnet publish for " + platform.Rid + " failed (" + p.ExitCode + "):\n" + stdout.Result + stderr.Result);
        log.WriteLine($"published {platform.Rid} in {watch.Elapsed.TotalSeconds:0.0} s");
    }
}
