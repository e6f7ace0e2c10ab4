using System.Text.Json;
using System.Text.Json.Serialization;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// Where the window was and how big, kept in window.json in the data folder so the next start opens it
/// there again. Kept apart from the profile: it belongs to this machine's screen, not to the player.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = "window.json";
    /// <summary>A window smaller than this is not worth restoring (a glitch or a hand-edited file).</summary>
    public const int MinWidth = WindowLoop.DefaultWidth / 3, MinHeight = WindowLoop.DefaultHeight / 3;
    /// <summary>How much of the window must be on a monitor for its position to be kept.</summary>
    const int MinVisible = 64;

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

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
            var p = JsonSerializer.Deserialize<WindowPlacement>(text, Json);
            return p != null && p.Width >= MinWidth && p.Height >= MinHeight ? p : null;
        }
        catch (JsonException) { return null; }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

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

    /// <summary>True when enough of the window lies on one of the monitors (x, y, width, height) to be grabbed again.</summary>
    public bool IsOnScreen(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
        {
            int w = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
            // The title bar is at the top: the window's top edge must be on the monitor.
            bool topVisible = Y >= m.Y && Y < m.Y + m.Height - MinVisible;
            if (w >= MinVisible && topVisible) return true;
        }
        return false;
    }
}
