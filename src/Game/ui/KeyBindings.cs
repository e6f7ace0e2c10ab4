using BeastsAndBows.Engine.Input;

namespace BeastsAndBows.Game;

/// <summary>What a key or a gamepad button does; the shortcuts act on these.</summary>
public enum KeyAction { Cursor, Press, Back, NextButton, BuyAnimal, BuyHuman, Fight, Remove, Book, Sound, Pause, FullScreen }

/// <summary>One line of the key table: the keys and pad buttons, how the hints write them, what they do.</summary>
public sealed record KeyBinding(KeyAction Action, string KeysText, string PadText, string Does, Key[] Keys, Key[] Pad);

/// <summary>
/// The one table of the desktop's keys and gamepad buttons. The shortcuts read it to act, the settings
/// list it and the README's key table is checked against it, so the three never disagree.
/// </summary>
public static class KeyBindings
{
    public static readonly KeyBinding[] All =
    {
        new(KeyAction.Cursor, "Arrows / WASD", "D-pad / left stick", "move the cell cursor",
            new[] { Key.Left, Key.Right, Key.Up, Key.Down, Key.A, Key.D, Key.W, Key.S }, new[] { Key.PadLeft, Key.PadRight, Key.PadUp, Key.PadDown }),
        new(KeyAction.Press, "Enter / Space", "A", "pick up, drop; press the button",
            new[] { Key.Return, Key.Space }, new[] { Key.PadA }),
        new(KeyAction.Back, "Esc / Backspace", "B", "put back; close; settings",
            new[] { Key.Escape, Key.BackSpace }, new[] { Key.PadB }),
        new(KeyAction.NextButton, "Tab / Shift+Tab", "LB / RB", "move the focus ring",
            new[] { Key.Tab }, new[] { Key.PadLeftShoulder, Key.PadRightShoulder }),
        new(KeyAction.BuyAnimal, "1", "", "buy an animal", new[] { Key.Digit1 }, Array.Empty<Key>()),
        new(KeyAction.BuyHuman, "2", "", "buy a human", new[] { Key.Digit2 }, Array.Empty<Key>()),
        new(KeyAction.Fight, "F", "Y", "FIGHT", new[] { Key.F }, new[] { Key.PadY }),
        new(KeyAction.Remove, "R", "X", "removal mode", new[] { Key.R }, new[] { Key.PadX }),
        new(KeyAction.Book, "B", "Back", "the collection book", new[] { Key.B }, new[] { Key.PadBack }),
        new(KeyAction.Sound, "M", "", "sound on and off", new[] { Key.M }, Array.Empty<Key>()),
        new(KeyAction.Pause, "P", "Start", "pause and go on", new[] { Key.P }, new[] { Key.PadStart }),
        new(KeyAction.FullScreen, "F11", "", "full screen on and off", new[] { Key.F11 }, Array.Empty<Key>()),
    };

    public static KeyBinding Of(KeyAction action)
    {
        foreach (var b in All) if (b.Action == action) return b;
        throw new ArgumentOutOfRangeException(nameof(action));
    }

    /// <summary>True when a key or pad button of the action went down this frame.</summary>
    public static bool WasPressed(KeyboardState keys, KeyAction action) => Any(keys, action, reported: false);

    /// <summary>True when a key or pad button of the action was reported for the coming frame, before the game sees it.</summary>
    public static bool WasReported(KeyboardState keys, KeyAction action) => Any(keys, action, reported: true);

    static bool Any(KeyboardState keys, KeyAction action, bool reported)
    {
        var b = Of(action);
        foreach (var k in b.Keys) if (reported ? keys.Reported(k) : keys.WasPressed(k)) return true;
        foreach (var k in b.Pad) if (reported ? keys.Reported(k) : keys.WasPressed(k)) return true;
        return false;
    }

    /// <summary>How a hint names the action's key: the first of its keys, or its pad button once a pad is used.</summary>
    public static string FirstKey(KeyAction action, bool gamepad)
    {
        var b = Of(action);
        string text = gamepad && b.PadText.Length > 0 ? b.PadText : b.KeysText;
        int cut = text.IndexOf(" / ", StringComparison.Ordinal);
        return cut < 0 ? text : text[..cut];
    }

    /// <summary>The cursor step pressed this frame: (-1, 0) left … (0, 1) up, towards the enemies; zero for none.</summary>
    public static (int X, int Y) Direction(KeyboardState keys)
    {
        int x = 0, y = 0;
        if (keys.WasPressed(Key.Left) || keys.WasPressed(Key.A) || keys.WasPressed(Key.PadLeft)) x--;
        if (keys.WasPressed(Key.Right) || keys.WasPressed(Key.D) || keys.WasPressed(Key.PadRight)) x++;
        if (keys.WasPressed(Key.Up) || keys.WasPressed(Key.W) || keys.WasPressed(Key.PadUp)) y++;
        if (keys.WasPressed(Key.Down) || keys.WasPressed(Key.S) || keys.WasPressed(Key.PadDown)) y--;
        return (x, y);
    }

    /// <summary>The settings' list: one line per binding, in the keyboard's words or the gamepad's.</summary>
    public static IEnumerable<(string Keys, string Does)> Lines(bool gamepad)
    {
        foreach (var b in All)
        {
            if (!gamepad) yield return (b.KeysText, b.Does);
            else if (b.PadText.Length > 0) yield return (b.PadText, b.Does);
        }
    }
}
