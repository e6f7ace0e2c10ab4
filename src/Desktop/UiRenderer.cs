using BeastsAndBows.Engine;

namespace BeastsAndBows.Desktop;

/// <summary>Draws every active canvas over the 3D scene, mapping canvas units to the viewport.</summary>
public sealed class UiRenderer : IDisposable
{
    readonly Action<string> log;

    public UiRenderer(Action<string> log) => this.log = log;

    public void Draw(World world, Viewport viewport) { }

    public void Dispose() { }
}
