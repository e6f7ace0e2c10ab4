/*
 * Pairs language display names with the engine's names for them, and reports the device's language
 * from the running world, or from the current UI culture while no world is running.
 */
using System.Globalization;
using BeastsAndBows.Engine.Device;

namespace BeastsAndBows.Game;

/// <summary>Display names of languages to the device language as the engine names it.</summary>
public static class LanguageDictionary
{
    /// <summary>
    /// Only two entries change the name: "Chinese (Simplified)" loses its space and brackets, and
    /// Hindi maps to English. Keys match by exact case.
    /// </summary>
    public static readonly Dictionary<string, string> diclanguageCode = new()
    {
        ["English"] = "English",
        ["Vietnamese"] = "Vietnamese",
        ["Chinese (Simplified)"] = "ChineseSimplified",
        ["French"] = "French",
        ["German"] = "German",
        ["Hindi"] = "English",
        ["Indonesian"] = "Indonesian",
        ["Italian"] = "Italian",
        ["Japanese"] = "Japanese",
        ["Korean"] = "Korean",
        ["Portuguese"] = "Portuguese",
        ["Russian"] = "Russian",
        ["Spanish"] = "Spanish",
        ["Thai"] = "Thai",
        ["Turkish"] = "Turkish",
    };

    /// <summary>The device's system language.</summary>
    public static string GetLanguage() =>
        RunningGame.World?.Device.SystemLanguage ?? LanguageNames.NameOf(CultureInfo.CurrentUICulture);
}
