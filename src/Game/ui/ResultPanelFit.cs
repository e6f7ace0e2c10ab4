using System.Numerics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>
/// Closes the result panel up around what it shows: a loss on the first levels has no roulette, so the
/// panel shrinks to its title, coins, hint and retry button instead of leaving the roulette's hole.
/// </summary>
public class ResultPanelFit : Behaviour
{
    public RectTransform main = null!;
    /// <summary>Shown only on the short loss, so it says which layout is due.</summary>
    public GameObject shortSign = null!;
    public float fullHeight;
    public float shortHeight;
    public RectTransform[] items = Array.Empty<RectTransform>();
    public float[] fullY = Array.Empty<float>();
    public float[] shortY = Array.Empty<float>();
    bool? laidShort;

    protected override void Update() => Fit();

    public void Fit()
    {
        bool isShort = shortSign.ActiveSelf;
        if (laidShort == isShort) return;
        laidShort = isShort;
        main.SizeDelta = new Vector2(main.SizeDelta.X, isShort ? shortHeight : fullHeight);
        for (int i = 0; i < items.Length; i++)
            items[i].AnchoredPosition = new Vector2(items[i].AnchoredPosition.X, isShort ? shortY[i] : fullY[i]);
    }
}
