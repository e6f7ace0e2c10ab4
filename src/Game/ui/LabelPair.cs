using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>Labels of the screens come in pairs: the text and, as its first child, a copy drawn behind it.</summary>
static class LabelPair
{
    public static void Set(Text? label, string text)
    {
        if (label == null) return;
        label.Content = text;
        if (label.Transform.ChildCount > 0 && label.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } copy) copy.Content = text;
    }
}
