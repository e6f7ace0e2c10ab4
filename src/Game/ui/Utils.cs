using System.Numerics;
using System.Globalization;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game;

/// <summary>Number forms and the interface check shared by the board and the screens.</summary>
public static class Utils
{
    public static int UILayer = -1;

    /// <summary>Longest short form: a long's digits and sign, and the unit.</summary>
    public const int NumberAroundMaxLength = 21;

    public static string GetNumberAroundString(long n)
    {
        Span<char> chars = stackalloc char[NumberAroundMaxLength];
        return new string(chars[..FormatNumberAround(n, chars)]);
    }

    /// <summary>The short form written into <paramref name="into"/>, for labels that count; returns its length.</summary>
    public static int FormatNumberAround(long n, Span<char> into)
    {
        long shown = n;
        char unit = ' ';
        if (n < 5000) { }
        else if (n < 1_000_000) { shown = n / 1000; unit = 'K'; }
        else if (n < 1_000_000_000) { shown = n / 1_000_000; unit = 'M'; }
        else if (n < 1_000_000_000_000_000) { shown = n / 1_000_000_000; unit = 'B'; }
        shown.TryFormat(into, out int length, default, CultureInfo.InvariantCulture);
        if (unit != ' ') into[length++] = unit;
        return length;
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

    /// <summary>Whether a press at this screen point would land on the interface (a key acting at a cell asks this).</summary>
    public static bool IsScreenPointOverUIElement(Engine.World world, Vector2 screenPoint)
    {
        world.Ui.RaycastAll(screenPoint, pointResults);
        return IsPointerOverUIElement(pointResults);
    }

    // Asked every frame while keys are in use: one list, reused.
    static readonly List<UiRaycastResult> pointResults = new();

    public static List<UiRaycastResult> GetEventSystemRaycastResults()
    {
        var results = new List<UiRaycastResult>();
        var world = RunningGame.World;
        if (world != null) world.Ui.RaycastAll(world.Pointer.Position, results);
        return results;
    }
}
