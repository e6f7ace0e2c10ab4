namespace BeastsAndBows.Engine.Input;

/// <summary>The keys the game listens to; the host maps its own key codes onto these.</summary>
public enum Key { Escape, Space, M, F11, P }

/// <summary>
/// Keys pressed this frame, as the host reports them before the frame, and the keys held down. Most of
/// the game needs only the edges, so a key held down counts once, on the frame it went down.
/// </summary>
public sealed class KeyboardState
{
    // Bit sets rather than collections: the frame reads and clears them without allocating.
    uint pending;
    uint pressed;
    uint down;

    /// <summary>Reports a key that went down since the last frame.</summary>
    public void Press(Key key)
    {
        pending |= Bit(key);
        down |= Bit(key);
    }

    /// <summary>Reports a key that was let go; a press earlier in the same frame still counts.</summary>
    public void Release(Key key) => down &= ~Bit(key);

    public bool WasPressed(Key key) => (pressed & Bit(key)) != 0;

    public bool IsDown(Key key) => (down & Bit(key)) != 0;

    /// <summary>True when any key was pressed this frame.</summary>
    public bool AnyPressed => pressed != 0;

    /// <summary>The host keeps this frame's key presses for itself (an ad card is over the game).</summary>
    public void Withhold() => pending = 0;

    /// <summary>The reported keys become this frame's; a frame without reports has none.</summary>
    internal void BeginFrame()
    {
        pressed = pending;
        pending = 0;
    }

    static uint Bit(Key key) => 1u << (int)key;
}
