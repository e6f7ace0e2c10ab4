using BeastsAndBows.Engine.Input;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>A key cap beside a lesson's hand: the key that presses the button the hand shows, while keys or a pad are in use.</summary>
public class KeyHint : Behaviour
{
    public GameObject cap = null!;
    public Text label = null!;
    public Key key = Key.Return;
    public Key pad = Key.PadA;

    // The focus ring waits on the button this hand shows, and Enter presses it, while the hand is up.
    protected override void OnEnable() => InterfaceFocus.instance?.ShowLesson(this);

    protected override void Update()
    {
        var device = World.Keyboard.LastDevice;
        bool show = device != InputDevice.Pointer;
        if (cap.ActiveSelf != show) cap.SetActive(show);
        if (!show) return;
        string text = KeyNames.Label(device == InputDevice.Gamepad ? pad : key);
        if (label.Content != text) label.Content = text;
    }
}
