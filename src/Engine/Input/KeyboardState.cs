namespace BeastsAndBows.Engine.Input;

/// <summary>The keys the game listens to; the host maps its own key codes onto these.</summary>
public enum Key { Escape, Space, M, F11 }

/// <summary>
/// Keys pressed this frame, as the host reports them before the frame. Only edges matter to the game,
/// so a key held down counts once, on the frame it went down.
/// </summary>
public sealed class KeyboardState
{
    // Bit sets rather than collections: the frame reads and clears them without allocating.
    uint pending;
    uint pressed;

    /// <summary>Reports a key that went down since the last frame.</summary>
    public void Press(Key key) => pending |= Bit(key);

    public bool WasPressed(Key key) => (pressed & Bit(key)) != 0;

    /// <summary>True when any key was pressed this frame.</summary>
    public bool AnyPressed => pressed != 0;

    /// <summary>The reported keys become this frame's; a frame without reports has none.</summary>
    internal void BeginFrame()
    {
        pressed = pending;
        pending = 0;
    }

    static uint Bit(Key key) => 1u << (int)key;
}
