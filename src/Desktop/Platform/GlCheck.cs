namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// Whether the graphics driver can give the game its OpenGL 3.3 context, asked before the window is
/// made: Raylib crashes instead of failing when the context cannot be had.
/// </summary>
public static class GlCheck
{
    /// <summary>Null when an OpenGL 3.3 context can be made (or the system cannot be asked), else what the player is told.</summary>
    public static string? WhyNot()
    {
        string? found = OperatingSystem.IsWindows() ? WglContextProbe.WhyNot()
            : OperatingSystem.IsLinux() ? GlxContextProbe.WhyNot()
            // Every Mac since 10.9 has OpenGL 4.1.
            : null;
        if (found == null) return null;
        string update = OperatingSystem.IsWindows()
            ? "Install the newest graphics driver from the maker of your graphics card (or computer), then start the game again."
            : "Update the graphics driver (on Debian or Ubuntu: sudo apt-get install libgl1-mesa-dri libglx-mesa0), then start the game again.";
        return found + ". " + update;
    }
}
