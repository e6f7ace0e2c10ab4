/*
 * Checks how raylib's gamepad buttons and keyboard keys are translated into the game's keys, and
 * how a stick's position becomes key events. The first tests call KeyMap directly; the last feeds
 * a series of stick values through Gamepads.Stick, which remembers the held direction between
 * calls.
 */
using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Engine.Input;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The gamepad's standard layout onto the game's keys, and the left stick as a second d-pad.</summary>
public class GamepadTests
{
    [Theory]
    [InlineData(GamepadButton.LeftFaceUp, Key.PadUp)]
    [InlineData(GamepadButton.LeftFaceLeft, Key.PadLeft)]
    [InlineData(GamepadButton.RightFaceDown, Key.PadA)]
    [InlineData(GamepadButton.RightFaceRight, Key.PadB)]
    [InlineData(GamepadButton.RightFaceUp, Key.PadY)]
    [InlineData(GamepadButton.LeftTrigger1, Key.PadLeftShoulder)]
    [InlineData(GamepadButton.RightTrigger1, Key.PadRightShoulder)]
    public void The_buttons_keep_their_places(GamepadButton button, Key key) => Assert.Equal(key, KeyMap.Of(button));

    /// <summary>
    /// Several physical keys may give one game key: both Enter keys arrive as Return, and keypad 1
    /// as Digit1.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Enter, Key.Return)]
    [InlineData(KeyboardKey.KpEnter, Key.Return)]
    [InlineData(KeyboardKey.Backspace, Key.BackSpace)]
    [InlineData(KeyboardKey.RightShift, Key.Shift)]
    [InlineData(KeyboardKey.W, Key.W)]
    [InlineData(KeyboardKey.Two, Key.Digit2)]
    [InlineData(KeyboardKey.Kp1, Key.Digit1)]
    public void Keys_reach_the_game_by_what_they_mean(KeyboardKey key, Key expected) => Assert.Equal(expected, KeyMap.Of(key));

    [Fact]
    public void Every_key_a_script_can_name_is_one_the_window_delivers()
    {
        // OfType drops the keys that map to nothing. Pad keys are left out of the check below,
        // since no keyboard key has to deliver them.
        var delivered = Enum.GetValues<KeyboardKey>().Select(KeyMap.Of).OfType<Key>().ToHashSet();
        foreach (var key in Enum.GetValues<Key>().Where(k => !KeyboardState.IsPad(k))) Assert.Contains(key, delivered);
    }

    [Fact]
    public void The_stick_pushes_past_half_way_and_lets_go_under_a_third()
    {
        var events = new List<WindowEvent>();
        Key? held = null;
        // Clears the list first, so each result shows only the events of that one value, while the
        // held key carries over.
        string Feed(float value)
        {
            events.Clear();
            Gamepads.Stick(events, value, Key.PadLeft, Key.PadRight, ref held);
            return string.Join(" ", events.Select(e => (e.Kind == InputEventKind.KeyDown ? "+" : "-") + e.Key));
        }
        Assert.Equal("", Feed(0.4f));
        Assert.Equal("+PadRight", Feed(0.6f));
        Assert.Equal("", Feed(0.9f));
        // In between it stays pushed: a shaky thumb does not press twice.
        Assert.Equal("", Feed(0.4f));
        Assert.Equal("-PadRight", Feed(0.2f));
        Assert.Equal("+PadLeft", Feed(-0.7f));
        // A swing straight to the other side releases the old key before pressing the new one.
        Assert.Equal("-PadLeft +PadRight", Feed(0.8f));
    }
}
