using System.Globalization;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>Number forms and the interface check shared by the board and the screens.</summary>
public static class Utils
{
    public static int UILayer = -1;

    public static string GetNumberAroundString(long n)
    {
        if (n < 5000) return n.ToString(CultureInfo.InvariantCulture);
        if (n < 1_000_000) return (n / 1000).ToString(CultureInfo.InvariantCulture) + "K";
        if (n < 1_000_000_000) return (n / 1_000_000).ToString(CultureInfo.InvariantCulture) + "M";
        if (n < 1_000_000_000_000_000) return (n / 1_000_000_000).ToString(CultureInfo.InvariantCulture) + "B";
        return n.ToString(CultureInfo.InvariantCulture);
    }

    public static string GetNumberAroundString(int n) => GetNumberAroundString((long)n);

    public static long GetNumberAround(long n)
    {
        if (n < 5000) return n;
        if (n < 1_000_000) return n - n % 1000;
        if (n < 1_000_000_000) return n - n % 1_000_000;
        if (n < 1_000_000_000_000_000) return n - n % 1_000_000_000;
        return n;
    }

    public static int GetNumberAround(int n) => (int)GetNumberAround((long)n);

    public static string GetNumberFormat(long n) => string.Format(CultureInfo.InvariantCulture, "{0:N0}", n);

    public static bool IsPointerOverUIElement() => IsPointerOverUIElement(GetEventSystemRaycastResults());

    public static bool IsPointerOverUIElement(List<UiRaycastResult> results)
    {
        if (UILayer == -1) UILayer = Layers.NameToLayer("UI");
        for (int i = 0; i < results.Count; i++)
            if (results[i].GameObject?.Layer == UILayer) return true;
        return false;
    }

    public static List<UiRaycastResult> GetEventSystemRaycastResults()
    {
        var results = new List<UiRaycastResult>();
        var world = GameRuntime.World;
        if (world != null) world.Ui.RaycastAll(world.Pointer.Position, results);
        return results;
    }
}
