using System.Text.Json;
using System.Text.Json.Serialization;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// Where the window was and how big, kept in window.json in the data folder so the next start opens it
/// there again. Kept apart from the profile: it belongs to this machine's screen, not to the player.
/// </summary>
public sealed partial record WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = "window.json";
    /// <summary>A window smaller than this is not worth restoring (a glitch or a hand-edited file).</summary>
    public const int MinWidth = WindowLoop.DefaultWidth / 3, MinHeight = WindowLoop.DefaultHeight / 3;
    /// <summary>Larger than any screen: a file that says more was not written by a window (the X server refuses such sizes).</summary>
    public const int MaxSide = 16384;

    // A generated reader: reflection would build one on the window's thread before the window opens, at every start.
    [JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
    [JsonSerializable(typeof(WindowPlacement))]
    sealed partial class FileFormat : JsonSerializerContext;

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>The saved placement, or null when there is none or it cannot be read (then the defaults apply).</summary>
    public static WindowPlacement? Load(string dataDir, Action<string>? log = null)
    {
        string path = PathIn(dataDir);
        if (!File.Exists(path)) return null;
        try { return Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke("warning: cannot read " + path + ": " + e.Message);
            return null;
        }
    }

    public static WindowPlacement? Parse(string text)
    {
        try
        {
            var p = JsonSerializer.Deserialize(text, FileFormat.Default.WindowPlacement);
            return p != null && p.Width >= MinWidth && p.Height >= MinHeight && p.Width <= MaxSide && p.Height <= MaxSide
                && Math.Abs((long)p.X) <= MaxSide * 4L && Math.Abs((long)p.Y) <= MaxSide * 4L ? p : null;
        }
        catch (JsonException) { return null; }
    }

    public string ToJson() => JsonSerializer.Serialize(this, FileFormat.Default.WindowPlacement);

    public void Save(string dataDir, Action<string>? log = null)
    {
        string path = PathIn(dataDir);
        try { File.WriteAllText(path, ToJson()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke("warning: cannot write " + path + ": " + e.Message);
        }
    }

    /// <summary>The same place, shrunk (keeping its shape) to fit a screen of this size, such as a smaller monitor than last time.</summary>
    public WindowPlacement FitWithin(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (Width <= screenWidth && Height <= screenHeight)) return this;
        float k = MathF.Min(screenWidth / (float)Width, screenHeight / (float)Height);
        return this with { Width = Math.Max(MinWidth, (int)MathF.Round(Width * k)), Height = Math.Max(MinHeight, (int)MathF.Round(Height * k)) };
    }

    /// <summary>
    /// Where the window opens on this screen, given the monitors' work areas (without panels) and the
    /// window manager's frame round the window: the saved place exactly when it fits, else shrunk in its
    /// own shape and moved into the work area; with nothing saved, the default size fitted and centred on
    /// the first work area.
    /// </summary>
    public static WindowPlacement Arrange(WindowPlacement? saved, IReadOnlyList<(int X, int Y, int Width, int Height)> workAreas,
        (int Left, int Top, int Right, int Bottom) frame)
    {
        (int X, int Y, int Width, int Height) area = workAreas.Count > 0 ? workAreas[0] : (0, 0, WindowLoop.DefaultWidth, WindowLoop.DefaultHeight);
        if (saved != null)
            foreach (var a in workAreas)
                if (saved.X >= a.X && saved.X < a.X + a.Width && saved.Y >= a.Y && saved.Y < a.Y + a.Height) { area = a; break; }
        // The room for the window's own pixels: the work area less the title bar and borders.
        int left = area.X + frame.Left, top = area.Y + frame.Top;
        int roomWidth = Math.Max(MinWidth, area.Width - frame.Left - frame.Right);
        int roomHeight = Math.Max(MinHeight, area.Height - frame.Top - frame.Bottom);
        if (saved == null)
        {
            var size = new WindowPlacement(0, 0, WindowLoop.DefaultWidth, WindowLoop.DefaultHeight).FitWithin(roomWidth, roomHeight);
            return size with { X = left + (roomWidth - size.Width) / 2, Y = top + (roomHeight - size.Height) / 2 };
        }
        var fitted = saved.FitWithin(roomWidth, roomHeight);
        return fitted with
        {
            X = Math.Clamp(fitted.X, left, Math.Max(left, left + roomWidth - fitted.Width)),
            Y = Math.Clamp(fitted.Y, top, Math.Max(top, top + roomHeight - fitted.Height)),
        };
    }
}
