/*
 * Translates device codes to the game's keys with two pure lookups, giving null for a code the
 * game has no key for, which Gamepads skips when polling.
 */
using BeastsAndBows.Engine.Input;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>Raylib's key and gamepad button codes onto the game's keys.</summary>
public static class KeyMap
{
    /// <summary>
    /// Several codes may share one key: both Shifts, both Enters, and the digits of the top row and
    /// keypad, so the game cannot tell them apart. The range arms add the distance from the first
    /// code, so C becomes Key.A + 2 and Kp7 becomes Key.Digit0 + 7. This needs the letters and
    /// digits in Key to stay consecutive and in order.
    /// </summary>
    public static Key? Of(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Return,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Backspace => Key.BackSpace,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.LeftShift or KeyboardKey.RightShift => Key.Shift,
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (key - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.Digit0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.Digit0 + (key - KeyboardKey.Kp0),
        _ => null,
    };

    /// <summary>The standard layout: the d-pad, the four face buttons by place (A below, B right, X left, Y above), shoulders, Start and Back.</summary>
    public static Key? Of(GamepadButton button) => button switch
    {
        GamepadButton.LeftFaceUp => Key.PadUp,
        GamepadButton.LeftFaceDown => Key.PadDown,
        GamepadButton.LeftFaceLeft => Key.PadLeft,
        GamepadButton.LeftFaceRight => Key.PadRight,
        GamepadButton.RightFaceDown => Key.PadA,
        GamepadButton.RightFaceRight => Key.PadB,
        GamepadButton.RightFaceLeft => Key.PadX,
        GamepadButton.RightFaceUp => Key.PadY,
        GamepadButton.LeftTrigger1 => Key.PadLeftShoulder,
        GamepadButton.RightTrigger1 => Key.PadRightShoulder,
        GamepadButton.MiddleRight => Key.PadStart,
        GamepadButton.MiddleLeft => Key.PadBack,
        _ => null,
    };
}
