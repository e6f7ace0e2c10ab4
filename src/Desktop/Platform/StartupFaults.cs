namespace BeastsAndBows.Desktop.Platform;

/// <summary>What the player is told when the start fails for a reason of the system or the install, not of the game.</summary>
public static class StartupFaults
{
    /// <summary>
    /// A message for an exception that the system or a damaged install causes: a native library that does
    /// not load, or one of the game's own files missing. Null for any other (the game's own fault).
    /// </summary>
    public static string? Explain(Exception e)
    {
        switch (e)
        {
            case DllNotFoundException:
                string detail = FirstLine(e.Message);
                if (OperatingSystem.IsLinux() && detail.Contains("GLIBC_", StringComparison.Ordinal))
                    return "this Linux is older than the game needs (" + detail + "). The game needs glibc " + GlibcNeeded
                        + " or newer, as in Debian 12, Ubuntu 22.04, Fedora 36 and later.";
                return "a library the game needs could not be loaded (" + detail + "). " + (OperatingSystem.IsLinux()
                    ? "Install the system libraries the README lists (sudo apt-get install libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2), "
                        + "or unpack the game again if one of its own files is missing."
                    : "Unpack the game again, into an empty folder.");
            case BadImageFormatException or FileLoadException:
                return Damaged(FirstLine(e.Message));
            case FileNotFoundException { FileName: { } file } when UnderProgram(file) || !Path.IsPathRooted(file):
                return Damaged(file);
            case DirectoryNotFoundException when e.Message.Contains(InstallFolder, StringComparison.Ordinal):
                return Damaged(FirstLine(e.Message));
            default:
                return e.InnerException is { } inner ? Explain(inner) : null;
        }
    }

    /// <summary>The oldest glibc the Linux archive's files ask for (the release tests check it against every one of them).</summary>
    public const string GlibcNeeded = "2.35";

    /// <summary>One of the files that come with the game is missing or cannot be used.</summary>
    public static string Damaged(string what) =>
        "the game's files are incomplete or damaged (" + what + "). Unpack the archive again, into an empty folder.";

    static bool UnderProgram(string file) => Path.GetFullPath(file).StartsWith(InstallFolder, StringComparison.Ordinal);

    /// <summary>The program's folder; in a Mac app bundle, its Contents, which holds the resources too.</summary>
    static string InstallFolder
    {
        get
        {
            var program = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
            return program is { Name: "MacOS", Parent: { Name: "Contents" } contents } ? contents.FullName : program.FullName;
        }
    }

    static string FirstLine(string text) => text.Split('\n')[0].Trim();
}
