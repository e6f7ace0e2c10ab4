namespace BeastsAndBows.Testing;

/// <summary>The repository the tests were built from: its files as a fresh clone holds them.</summary>
public static class Repository
{
    /// <summary>The folder holding the solution, above the test's build folder.</summary>
    public static string Root { get; } = FindRoot();

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BeastsAndBows.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run from inside the repository");
    }

    public static string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    public static string Readme => File.ReadAllText(PathOf("README.md"));
}
