namespace BeastsAndBows.Testing;

/// <summary>Programs of the system that tests drive (Xvfb, xdotool, wine), looked up on the PATH.</summary>
public static class SystemProgram
{
    /// <summary>The program's full path on the PATH, or null.</summary>
    public static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
