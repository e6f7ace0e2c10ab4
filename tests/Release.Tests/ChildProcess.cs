using System.Diagnostics;

namespace BeastsAndBows.Release.Tests;

/// <summary>Runs a program as a player's system would: with only the environment given, nothing of the test's.</summary>
public static class ChildProcess
{
    /// <summary>Runs it and waits; the exit code and everything it printed.</summary>
    public static (int Code, string Output) Run(string file, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Run(file, environment, TimeSpan.FromSeconds(120), args);

    public static (int Code, string Output) Run(string file, IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] args)
    {
        using var p = Start(file, environment, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException(file + " did not finish: " + stdout.Result + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Starts it with its output redirected; the caller reads it and waits.</summary>
    public static Process Start(string file, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Clear();
        foreach (var (k, v) in environment) start.Environment[k] = v;
        return Process.Start(start)!;
    }

    /// <summary>The PATH's folders that hold no dotnet.</summary>
    public static string PathWithoutDotnet() => string.Join(Path.PathSeparator,
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(d => !File.Exists(Path.Combine(d, "dotnet"))));

    /// <summary>Unpacks an archive (tar.gz or zip) into a folder with the system's own tools, as a player does.</summary>
    public static void Unpack(string archive, string into)
    {
        Directory.CreateDirectory(into);
        var (code, output) = archive.EndsWith(".zip", StringComparison.Ordinal)
            ? Run("unzip", new Dictionary<string, string> { ["PATH"] = Environment.GetEnvironmentVariable("PATH")! }, "-q", archive, "-d", into)
            : Run("tar", new Dictionary<string, string> { ["PATH"] = Environment.GetEnvironmentVariable("PATH")! }, "-xzf", archive, "-C", into);
        Assert.True(code == 0, "unpacking " + Path.GetFileName(archive) + " failed: " + output);
    }
}

/// <summary>
/// A test that needs programs of the system (a validator, wine): skipped, with the reason, where one is
/// missing outside CI; under CI, where .ci/run installs them, a missing one is the test's failure.
/// </summary>
public sealed class NeedsToolsFactAttribute : FactAttribute
{
    public NeedsToolsFactAttribute(params string[] tools)
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (ci) return;
        if (VirtualDisplay.SkipReason() is { } reason) Skip = reason;
        else if (tools.FirstOrDefault(t => SystemProgram.Find(t) == null) is { } missing)
            Skip = missing + " is not installed (.ci/run installs it); skipped outside CI";
    }
}
