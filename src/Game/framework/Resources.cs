using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>Templates the game can load by path, as from a resources folder ("Popup/" followed by a popup's type name).</summary>
public static class Resources
{
    static readonly Dictionary<string, Template> byPath = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces the template at <paramref name="path"/>.</summary>
    public static void Register(string path, Template template)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(template);
        byPath[path] = template;
    }

    public static bool Unregister(string path) => byPath.Remove(path);

    /// <summary>The template at <paramref name="path"/>, or none.</summary>
    public static Template? Load(string path) => path != null && byPath.TryGetValue(path, out var t) ? t : null;
}
