/*
 * Places the active children left to right around x = 0, `spacing` apart, on each Update, so
 * showing or hiding a child recentres the rest.
 */
using System.Numerics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game.Content;

/// <summary>Lays its active children out in one centred row, like a horizontal layout group.</summary>
public sealed class CenteredRow : Behaviour
{
    public float spacing = 36f;

    protected override void Update()
    {
        var t = Transform;
        int active = 0;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.ActiveSelf) active++;
        // Three active children at spacing 36 start at -36 and land on -36, 0 and 36.
        float x = -(active - 1) * spacing / 2f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            if (child.GameObject.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(x, 0f);
            x += spacing;
        }
    }
}
