using BeastsAndBows.Engine;

namespace BeastsAndBows.Desktop;

/// <summary>Something drawn over the game's interface in the viewport, such as a simulated full-screen ad.</summary>
public interface IOverlay
{
    void Draw(World world, Viewport viewport);
}
