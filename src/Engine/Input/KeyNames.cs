namespace BeastsAndBows.Engine.Input;

/// <summary>
/// Keys by the names xdotool and X11 give them ("Return", "space", "BackSpace", "a", "1"), in any case,
/// so a script of key presses reads like the commands that would type it.
/// </summary>
public static class KeyNames
{
    static readonly Dictionary<string, Key> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Return"] = Key.Return,
        ["Enter"] = Key.Return,
        ["space"] = Key.Space,
        ["Escape"] = Key.Escape,
        ["Tab"] = Key.Tab,
        ["BackSpace"] = Key.BackSpace,
        ["Left"] = Key.Left,
        ["Right"] = Key.Right,
        ["Up"] = Key.Up,
        ["Down"] = Key.Down,
        ["F11"] = Key.F11,
        ["Shift"] = Key.Shift,
        ["Shift_L"] = Key.Shift,
        ["Shift_R"] = Key.Shift,
    };

    /// <summary>The key of a name, or false for a name the game has no key for.</summary>
    public static bool TryParse(string name, out Key key)
    {
        if (named.TryGetValue(name, out key)) return true;
        if (name.Length == 1)
        {
            char c = char.ToUpperInvariant(name[0]);
            if (c is >= 'A' and <= 'Z') { key = Key.A + (c - 'A'); return true; }
            if (c is >= '0' and <= '9') { key = Key.Digit0 + (c - '0'); return true; }
        }
        key = default;
        return false;
    }

    /// <summary>What a hint shows for a key: "Enter", "Esc", "1", "F".</summary>
    public static string Label(Key key) => key switch
    {
        Key.Return => "Enter",
        Key.Escape => "Esc",
        Key.BackSpace => "Backspace",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.PadA => "A",
        Key.PadB => "B",
        Key.PadX => "X",
        Key.PadY => "Y",
        Key.PadLeftShoulder => "LB",
        Key.PadRightShoulder => "RB",
        Key.PadStart => "Start",
        Key.PadBack => "Back",
        Key.PadUp or Key.PadDown or Key.PadLeft or Key.PadRight => "D-pad",
        _ => key.ToString(),
    };
}
