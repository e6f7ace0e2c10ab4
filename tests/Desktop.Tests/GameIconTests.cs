using BeastsAndBows.Desktop.Interface;

namespace BeastsAndBows.Desktop.Tests;

public class GameIconTests
{
    [Theory]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_a_picture_and_its_png_holds_the_same_pixels(int size)
    {
        var pixels = GameIcon.Pixels(size);
        Assert.Equal(size * size * 4, pixels.Length);
        byte Alpha(int x, int y) => pixels[(y * size + x) * 4 + 3];
        // The tile's corners are rounded off, its middle and edges' midpoints covered.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }) Assert.Equal(0, Alpha(x, y));
        foreach (var (x, y) in new[] { (size / 2, size / 2), (size / 2, 1), (1, size / 2) }) Assert.Equal(255, Alpha(x, y));

        var png = PngImage.Decode(GameIcon.Png(size));
        Assert.Equal((size, size), (png.Width, png.Height));
        Assert.Equal(pixels, png.Rgba);
        // Sky, grass, rim, wood, string, arrow and paw: far more than a flat tile's few shades.
        Assert.True(png.DistinctColours(Math.Min(size, 64), Math.Min(size, 64)) >= 12, "the icon shows no picture");
    }
}
