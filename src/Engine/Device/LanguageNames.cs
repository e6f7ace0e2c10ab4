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

    // A culture is read by its tag, so a culture and the locale setting it came from name the same language.
    public static string NameOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return NameOfTag(culture.Name);
    }

    public static string CodeOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return CodeOfTag(culture.Name);
    }

    /// <summary>
    /// The name for a language tag such as de-DE or zh-Hant-TW, read without culture data. An empty tag
    /// (the invariant culture, the C/POSIX locale) chose nothing; the game then starts in its first language.
    /// </summary>
    public static string NameOfTag(string tag)
    {
        string code = CodeOfTag(tag);
        if (code == "zh") return ChineseScript(tag);
        return byCode.TryGetValue(code, out var name) ? name : Unknown;
    }

    public static string CodeOfTag(string tag) => tag.Length == 0 ? "en" : tag.Split('-')[0].ToLowerInvariant();

    /// <summary>
    /// The language tag of a POSIX locale setting (LC_ALL, LC_MESSAGES, LANG) such as de_DE.UTF-8 or
    /// sr_RS@latin; empty for C and POSIX, which choose nothing.
    /// </summary>
    public static string TagOfPosixLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return "";
        string name = locale.Split('.', '@')[0];
        return name is "C" or "POSIX" ? "" : name.Replace('_', '-');
    }

    static string ChineseScript(string tag)
    {
        // The script decides, else the region: zh-Hant-HK, zh-TW and zh-HK are written in the traditional one.
        foreach (var part in tag.Split('-').Skip(1))
        {
            switch (part.ToUpperInvariant())
            {
                case "HANS": case "CN": case "SG": case "CHS":
                    return "ChineseSimplified";
                case "HANT": case "TW": case "HK": case "MO": case "CHT":
                    return "ChineseTraditional";
            }
        }
        return "Chinese";
    }
}
