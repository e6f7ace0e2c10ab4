using BeastsAndBows.Engine.Input;

namespace BeastsAndBows.Engine.UI;

/// <summary>The interface: canvases, the ray cast at the pointer, button events. (Filled in by the UI module.)</summary>
public sealed class UiSystem
{
    readonly World world;

    internal UiSystem(World world) => this.world = world;

    /// <summary>Sends the frame's pointer to the interface first, and to the 3D scene when no element is hit.</summary>
    internal void DispatchPointer(PointerState pointer) { }

    internal void Step() { }
}
