using System.Numerics;
using System.Text.Json;
using BeastsAndBows.Desktop.Platform;

namespace BeastsAndBows.Release.Tests;

/// <summary>What a released game's screenshot must show: the board's fifteen cells where its scene dump puts them.</summary>
public static class BoardPicture
{
    /// <summary>The cells are pale green squares, lighter than the ground, wherever the window's 9:16 screen sits in it.</summary>
    public static void AssertShowsTheBoard(PngImage image, string scenePath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(scenePath));
        var cells = doc.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("path").GetString() is { } p && p.StartsWith("board/cell_", StringComparison.Ordinal) && p.Count(c => c == '/') == 1)
            .ToList();
        Assert.Equal(15, cells.Count);
        var viewport = Viewport.Fit(image.Width, image.Height);
        // The ground just below the board, the same grass without the cells' tint.
        var below = viewport.CanvasToWindow(new Vector2(40, 1800));
        var ground = image.Pixel((int)below.X, (int)below.Y);
        int drawn = 0;
        var misses = new List<string>();
        foreach (var cell in cells)
        {
            var point = cell.GetProperty("canvasPoint");
            var at = viewport.CanvasToWindow(new Vector2((float)point[0].GetDouble(), (float)point[1].GetDouble()));
            var (r, g, b, _) = image.Pixel((int)at.X, (int)at.Y);
            if (g > r && g > b && r > ground.R + 15 && g > ground.G) drawn++;
            else misses.Add($"{cell.GetProperty("path").GetString()} ({r},{g},{b})");
        }
        // An ally may stand on a cell or two.
        Assert.True(drawn >= 12, $"only {drawn} of 15 cells drawn (ground {ground}): " + string.Join(", ", misses));
        Assert.True(image.DistinctColours(48, 64) >= 40, "the picture has too few shades for a lit scene");
    }

    /// <summary>Whether the object at this path was active at the dump's frame.</summary>
    public static bool IsActive(string scenePath, string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(scenePath));
        return doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path)
            .GetProperty("activeSelf").GetBoolean();
    }

    /// <summary>The centre of an interface object's rectangle, in canvas units.</summary>
    public static Vector2 Centre(string scenePath, string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(scenePath));
        var r = doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path).GetProperty("rect");
        return new Vector2((float)(r.GetProperty("x").GetDouble() + r.GetProperty("width").GetDouble() / 2),
            (float)(r.GetProperty("y").GetDouble() + r.GetProperty("height").GetDouble() / 2));
    }
}
