using System.Reflection;

namespace BeastsAndBows.Game;

/// <summary>The game's version, set once for the whole repository and stamped into every assembly by the build.</summary>
public static class GameVersion
{
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
