using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Engine;

namespace BeastsAndBows.Desktop.Interface;

/// <summary>Something drawn over the game's interface in the viewport, such as a simulated full-screen ad.</summary>
public interface IOverlay
{
    /// <summary>True while the overlay takes the mouse: the game then sees no button held.</summary>
    bool CapturesPointer => false;

    /// <summary>The window's interface fonts, handed over when a window opens, so that an overlay needs no atlases of its own.</summary>
    void UseFonts(UiFonts fonts) { }

    /// <summary>Reads the overlay's own input, before the world steps.</summary>
    void Update(World world, Viewport viewport) { }

    /// <summary>A number that changes whenever what the overlay draws does; the window presents a frame only when something changed.</summary>
    uint Look(World world) => 0;

    void Draw(World world, Viewport viewport);
}
