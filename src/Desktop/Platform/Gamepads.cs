using BeastsAndBows.Engine.Input;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// The gamepads through Raylib's gamepad API, read once a frame: each button's press and release, and the
/// left stick as a second d-pad, become key events in the game's queue. A pad plugged in mid-game is
/// picked up on the next frame; the log says when one comes or goes.
/// </summary>
public sealed class Gamepads
{
    const int Slots = 4;
    // Past half-way the stick counts as pushed; it must come back under a third to count as let go.
    const float Push = 0.5f, LetGo = 0.33f;

    static readonly GamepadButton[] buttons = Enum.GetValues<GamepadButton>();
    readonly bool[] connected = new bool[Slots];
    readonly Key?[] stickX = new Key?[Slots], stickY = new Key?[Slots];
    readonly Action<string> log;

    public Gamepads(Action<string> log) => this.log = log;

    /// <summary>Adds the frame's gamepad events to <paramref name="into"/>.</summary>
    public void Poll(List<WindowEvent> into)
    {
        for (int pad = 0; pad < Slots; pad++)
        {
            bool now = Raylib.IsGamepadAvailable(pad);
            if (now != connected[pad])
            {
                connected[pad] = now;
                log("gamepad " + pad + (now ? " connected: " + Raylib.GetGamepadName_(pad) : " disconnected"));
                if (!now) { Release(into, ref stickX[pad]); Release(into, ref stickY[pad]); }
            }
            if (!now) continue;
            foreach (var button in buttons)
            {
                if (KeyMap.Of(button) is not { } key) continue;
                if (Raylib.IsGamepadButtonPressed(pad, button)) into.Add(new WindowEvent(InputEventKind.KeyDown, default, key));
                if (Raylib.IsGamepadButtonReleased(pad, button)) into.Add(new WindowEvent(InputEventKind.KeyUp, default, key));
            }
            Stick(into, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Key.PadLeft, Key.PadRight, ref stickX[pad]);
            Stick(into, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY), Key.PadUp, Key.PadDown, ref stickY[pad]);
        }
    }

    /// <summary>One axis of the stick as the two d-pad directions it stands for.</summary>
    public static void Stick(List<WindowEvent> into, float value, Key negative, Key positive, ref Key? held)
    {
        Key? want = value <= -Push ? negative : value >= Push ? positive : MathF.Abs(value) < LetGo ? null : held;
        if (want == held) return;
        Release(into, ref held);
        if (want is { } key) into.Add(new WindowEvent(InputEventKind.KeyDown, default, key));
        held = want;
    }

    static void Release(List<WindowEvent> into, ref Key? held)
    {
        if (held is { } key) into.Add(new WindowEvent(InputEventKind.KeyUp, default, key));
        held = null;
    }
}
