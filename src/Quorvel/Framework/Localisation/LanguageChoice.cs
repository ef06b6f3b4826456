using System.Globalization;
using Languages = Quorvel.Framework.Translate.Languages;

namespace Quorvel.Framework;

/// <summary>Chooses the interface language at start: the stored choice, else the system language.</summary>
public static class LanguageChoice
{
    /// <summary>
    /// <paramref name="stored"/>: the preference "language" (null when absent); <paramref name="systemCulture"/>:
    /// a culture name such as "pt-BR", "zh_CN.UTF-8" or "C".
    /// 1. A stored exact member name, or member number 0 to 10, is the language.
    /// 2. With nothing stored, a system language the game speaks is the language (any Chinese gives
    ///    SimplifiedChinese, any Portuguese BrazilianPortuguese).
    /// 3. A stored value that names no member keeps only the Chinese and Portuguese mappings; anything else
    ///    gives English.
    /// </summary>
    public static Languages Choose(string? stored, string? systemCulture)
    {
        if (stored is not null)
        {
            if (TryParseStored(stored, out var member)) return member;
            var system = FromCulture(systemCulture);
            return system is Languages.SimplifiedChinese or Languages.BrazilianPortuguese ? system.Value : Languages.English;
        }
        return FromCulture(systemCulture) ?? Languages.English;
    }

    /// <summary>An exact (case-sensitive) member name, or the number of a member written in digits.</summary>
    public static bool TryParseStored(string text, out Languages language)
    {
        foreach (var member in Enum.GetValues<Languages>())
        {
            if (member.ToString() == text)
            {
                language = member;
                return true;
            }
        }
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && Enum.IsDefined((Languages)n))
        {
            language = (Languages)n;
            return true;
        }
        language = Languages.English;
        return false;
    }

    /// <summary>The language the game speaks for a culture name, or null when it speaks none of it.</summary>
    public static Languages? FromCulture(string? cultureName)
    {
        if (string.IsNullOrEmpty(cultureName)) return null;
        var code = cultureName.Split('-', '_', '.', '@')[0].ToLowerInvariant();
        return code switch
        {
            "en" => Languages.English,
            "es" => Languages.Spanish,
            "de" => Languages.German,
            "fr" => Languages.French,
            "it" => Languages.Italian,
            "pt" => Languages.BrazilianPortuguese,
            "ja" => Languages.Japanese,
            "tr" => Languages.Turkish,
            "zh" => Languages.SimplifiedChinese,
            "pl" => Languages.Polish,
            "ru" => Languages.Russian,
            _ => null,
        };
    }

    /// <summary>
    /// The system's interface culture; where .NET reports the invariant culture, the POSIX locale variables
    /// (LC_ALL, LC_MESSAGES, LANG, in that order of precedence).
    /// </summary>
    public static string SystemCultureName()
    {
        var name = CultureInfo.CurrentUICulture.Name;
        if (name.Length > 0) return name;
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return "";
    }
}
