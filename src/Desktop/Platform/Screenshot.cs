using Raylib_cs;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>Saves what has been drawn so far this frame as a PNG at exactly the path given.</summary>
public static class Screenshot
{
    /// <summary>Call after the frame is drawn and before it is presented.</summary>
    public static bool Save(string path, Action<string> log)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        // Raylib's own screenshot picks its file name; reading the screen back keeps the path ours.
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        log(ok ? "screenshot saved to " + full : "error: could not save the screenshot to " + full);
        return ok;
    }
}
