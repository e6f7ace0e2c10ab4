namespace BeastsAndBows.Engine.Input;

/// <summary>
/// The keys the game listens to; the host maps its own key codes onto these. A gamepad's buttons are keys
/// too (the Pad ones), so every press of either reaches the game through the same queue.
/// </summary>
public enum Key
{
    Escape, Space, Return, Tab, BackSpace, Left, Right, Up, Down, F11, Shift,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadX, PadY, PadLeftShoulder, PadRightShoulder, PadStart, PadBack,
}

/// <summary>What the player last used to play.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// Keys pressed this frame, as the host reports them before the frame, and the keys held down. Most of
/// the game needs only the edges, so a key held down counts once, on the frame it went down.
/// </summary>
public sealed class KeyboardState
{
    // Bit sets rather than collections: the frame reads and clears them without allocating.
    ulong pending;
    ulong pressed;
    ulong down;

    /// <summary>Reports a key that went down since the last frame.</summary>
    public void Press(Key key)
    {
        pending |= Bit(key);
        down |= Bit(key);
        LastDevice = IsPad(key) ? InputDevice.Gamepad : InputDevice.Keyboard;
    }

    /// <summary>Reports a key that was let go; a press earlier in the same frame still counts.</summary>
    public void Release(Key key) => down &= ~Bit(key);

    public bool WasPressed(Key key) => (pressed & Bit(key)) != 0;

    public bool IsDown(Key key) => (down & Bit(key)) != 0;

    /// <summary>True when the key was reported since the last frame: what the host reads before the world takes it.</summary>
    public bool Reported(Key key) => (pending & Bit(key)) != 0;

    /// <summary>True when any key was pressed this frame.</summary>
    public bool AnyPressed => pressed != 0;

    /// <summary>The keyboard or the gamepad after a key press, the pointer after the mouse was used.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>The host saw the mouse move or press: hints and cursors for keys give way to it.</summary>
    public void PointerUsed() => LastDevice = InputDevice.Pointer;

    /// <summary>The host keeps this frame's key presses for itself (an ad card is over the game).</summary>
    public void Withhold() => pending = 0;

    /// <summary>The reported keys become this frame's; a frame without reports has none.</summary>
    internal void BeginFrame()
    {
        pressed = pending;
        pending = 0;
    }

    public static bool IsPad(Key key) => key >= Key.PadUp;

    static ulong Bit(Key key) => 1UL << (int)key;
}
