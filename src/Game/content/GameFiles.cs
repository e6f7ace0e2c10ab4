namespace BeastsAndBows.Game.Content;

/// <summary>Where the files that come with the game (content/, fonts/) are.</summary>
public static class GameFiles
{
    /// <summary>
    /// Beside the program, except in a Mac app bundle: there the code is in Contents/MacOS and everything
    /// else in Contents/Resources, as the bundle's rules (and its signature) want.
    /// </summary>
    public static string Folder { get; } = Find(AppContext.BaseDirectory);

    public static string Find(string programFolder)
    {
        var program = new DirectoryInfo(Path.TrimEndingDirectorySeparator(programFolder));
        if (program is { Name: "MacOS", Parent: { Name: "Contents" } contents })
        {
            string resources = Path.Combine(contents.FullName, "Resources");
            if (Directory.Exists(Path.Combine(resources, "content"))) return resources;
        }
        return program.FullName;
    }
}
