/*
 * Checks the arithmetic that fits a 9:16 picture into a window and converts points between the
 * two.
 */
using System.Numerics;
using BeastsAndBows.Desktop;
using BeastsAndBows.Desktop.Platform;

namespace BeastsAndBows.Desktop.Tests;

public class ViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1280, 720, 437, 0, 405, 720)]     // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]     // tall: bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void Fits_a_centred_9_by_16_screen(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Viewport(x, y, vw, vh), Viewport.Fit(w, h));
    }

    [Fact]
    public void Maps_the_mouse_and_canvas_units()
    {
        // Height is the limit here: 720 * 9 / 16 = 405 wide, and the left bar is (1280 - 405) / 2
        // = 437.5, cut to 437.
        var vp = Viewport.Fit(1280, 720);
        // FromWindow takes off the bar without scaling, 440 - 437 = 3; CanvasToWindow also scales,
        // by 405 / 1080 = 0.375.
        Assert.Equal(new Vector2(3, 10), vp.FromWindow(new Vector2(440, 10)));
        Assert.Equal(new Vector2(437 + 405 / 2f, 360), vp.CanvasToWindow(new Vector2(540, 960)));
        Assert.Equal(0.375f, vp.CanvasScale);
    }
}
