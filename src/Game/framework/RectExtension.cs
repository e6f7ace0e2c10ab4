using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

public static class RectExtension
{
    /// <summary>The component's rectangle transform, or none when its object is not an interface element.</summary>
    public static RectTransform? rect(this Component component) => component.GetComponent<RectTransform>();
}
