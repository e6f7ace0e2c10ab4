using System.Numerics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>
/// Closes the result panel up around what it shows: a loss on the first levels has no roulette, nor
/// has a win once its bonus is collected, so the panel shrinks to what is left instead of keeping the
/// roulette's hole.
/// </summary>
public class ResultPanelFit : Behaviour
{
    /// <summary>A smaller panel, due while its sign shows, with the rows it moves and where to.</summary>
    public sealed class Layout
    {
        public GameObject sign = null!;
        public float height;
        public RectTransform[] items = Array.Empty<RectTransform>();
        public float[] y = Array.Empty<float>();
    }

    public RectTransform main = null!;
    public float fullHeight;
    public readonly List<Layout> layouts = new();
    // Where each moved row stands in the full panel, read before anything moved it.
    readonly Dictionary<RectTransform, float> fullY = new();
    Layout? laid;
    bool fitted;

    protected override void Update() => Fit();

    public void Fit()
    {
        Layout? due = null;
        foreach (var layout in layouts)
            if (layout.sign.ActiveSelf) { due = layout; break; }
        if (fitted && due == laid) return;
        fitted = true;
        laid = due;
        foreach (var layout in layouts)
            foreach (var item in layout.items)
            {
                if (!fullY.TryGetValue(item, out float y)) fullY[item] = y = item.AnchoredPosition.Y;
                item.AnchoredPosition = new Vector2(item.AnchoredPosition.X, y);
            }
        main.SizeDelta = new Vector2(main.SizeDelta.X, due?.height ?? fullHeight);
        if (due == null) return;
        for (int i = 0; i < due.items.Length; i++)
            due.items[i].AnchoredPosition = new Vector2(due.items[i].AnchoredPosition.X, due.y[i]);
    }
}
