/*
 * Fills paired text rows with key names and their actions, and rewrites them only when the player
 * changes between a gamepad and other devices.
 */
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>The settings' list of keys from the key table, in the gamepad's words once a gamepad is used.</summary>
public class KeyList : Behaviour
{
    public Text[] keys = Array.Empty<Text>();
    public Text[] does = Array.Empty<Text>();
    bool? shownForPad;

    protected override void OnEnable()
    {
        shownForPad = null;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        bool pad = World.Keyboard.LastDevice == InputDevice.Gamepad;
        // Null equals neither true nor false, so the first Refresh after enabling always fills the
        // rows.
        if (shownForPad == pad) return;
        shownForPad = pad;
        int row = 0;
        foreach (var (k, d) in KeyBindings.Lines(pad))
        {
            if (row >= keys.Length) break;
            keys[row].Content = k;
            does[row].Content = d;
            keys[row].GameObject.SetActive(true);
            does[row].GameObject.SetActive(true);
            row++;
        }
        // The gamepad list is shorter, 8 lines against 12, so rows left from the keyboard list
        // must be hidden.
        for (; row < keys.Length; row++)
        {
            keys[row].GameObject.SetActive(false);
            does[row].GameObject.SetActive(false);
        }
    }
}
