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

    /// <summary>A key's cap is about as wide as its name and ends where the column of what it does begins.</summary>
    static void FitCap(Text key, string name)
    {
        if (key.GameObject.GetComponent<RectTransform>() is not { } cap) return;
        float width = Math.Clamp(36f + 16f * name.Length, 70f, 300f);
        cap.SizeDelta = new System.Numerics.Vector2(width, cap.SizeDelta.Y);
        cap.AnchoredPosition = new System.Numerics.Vector2(CapsEnd - width / 2f, cap.AnchoredPosition.Y);
    }

    /// <summary>Canvas x, from the card's middle, where every keycap ends.</summary>
    const float CapsEnd = -50f;

    void Refresh()
    {
        bool pad = World.Keyboard.LastDevice == InputDevice.Gamepad;
        if (shownForPad == pad) return;
        shownForPad = pad;
        int row = 0;
        foreach (var (k, d) in KeyBindings.Lines(pad))
        {
            if (row >= keys.Length) break;
            keys[row].Content = k;
            FitCap(keys[row], k);
            does[row].Content = d;
            keys[row].GameObject.SetActive(true);
            does[row].GameObject.SetActive(true);
            row++;
        }
        for (; row < keys.Length; row++)
        {
            keys[row].GameObject.SetActive(false);
            does[row].GameObject.SetActive(false);
        }
    }
}
