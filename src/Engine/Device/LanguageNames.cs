using System.Globalization;

namespace BeastsAndBows.Engine.Device;

/// <summary>
/// Culture to language name the way a game engine reports the system language: English names,
/// Norwegian and Serbo-Croatian as one language each, Chinese split by script.
/// The names come from a fixed table, not CultureInfo.EnglishName, so they do not depend on
/// which ICU data the machine has.
/// </summary>
public static class LanguageNames
{
    public const string Unknown = "Unknown";

    static readonly Dictionary<string, string> byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian",
        ["bg"] = "Bulgarian", ["ca"] = "Catalan", ["zh"] = "Chinese", ["cs"] = "Czech",
        ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English", ["et"] = "Estonian",
        ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hi"] = "Hindi",
        ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian", ["in"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian",
        ["lt"] = "Lithuanian", ["no"] = "Norwegian", ["nb"] = "Norwegian", ["nn"] = "Norwegian",
        ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian",
        ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian", ["bs"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish",
        ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    public static string NameOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        // The C/POSIX locale chose nothing; the game then starts in its first language.
        if (culture.Equals(CultureInfo.InvariantCulture)) return "English";

        string code = culture.TwoLetterISOLanguageName;
        if (code == "zh") return ChineseScript(culture);
        return byCode.TryGetValue(code, out var name) ? name : Unknown;
    }

    public static string CodeOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (culture.Equals(CultureInfo.InvariantCulture)) return "en";
        return culture.TwoLetterISOLanguageName.ToLowerInvariant();
    }

    static string ChineseScript(CultureInfo culture)
    {
        // Walk up zh-TW -> zh-Hant -> zh; the script or region decides.
        for (var c = culture; !c.Equals(CultureInfo.InvariantCulture); c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hans": case "zh-CN": case "zh-SG": case "zh-CHS":
                    return "ChineseSimplified";
                case "zh-Hant": case "zh-TW": case "zh-HK": case "zh-MO": case "zh-CHT":
                    return "ChineseTraditional";
            }
        }
        return "Chinese";
    }
}
