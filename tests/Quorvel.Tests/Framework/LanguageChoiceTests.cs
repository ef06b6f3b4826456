/*
 * Fixes how LanguageChoice.Choose picks the game's language from a stored choice and the system
 * culture name. A null stored value means a first start, where the culture decides; otherwise the
 * stored value wins if it is the exact name or number of a member. English is the fallback on both
 * paths.
 */
using Quorvel.Framework;
using L = Quorvel.Framework.Translate.Languages;

namespace Quorvel.Tests.Framework;

public class LanguageChoiceTests
{
    /// <summary>
    /// Only the language part decides among supported languages, whatever the region, script or
    /// encoding suffix. Unsupported ones give English: "ca_ES@valencia" does not become Spanish
    /// because of its region.
    /// </summary>
    [Theory]
    [InlineData("en-US", L.English)]
    [InlineData("es-MX", L.Spanish)]
    [InlineData("de-AT", L.German)]
    [InlineData("fr-CA", L.French)]
    [InlineData("it-IT", L.Italian)]
    [InlineData("pt-BR", L.BrazilianPortuguese)]
    [InlineData("pt-PT", L.BrazilianPortuguese)]
    [InlineData("pt", L.BrazilianPortuguese)]
    [InlineData("ja-JP", L.Japanese)]
    [InlineData("tr-TR", L.Turkish)]
    [InlineData("pl-PL", L.Polish)]
    [InlineData("ru-RU", L.Russian)]
    [InlineData("zh-CN", L.SimplifiedChinese)]
    [InlineData("zh-Hans", L.SimplifiedChinese)]
    [InlineData("zh-Hans-CN", L.SimplifiedChinese)]
    [InlineData("zh-SG", L.SimplifiedChinese)]
    [InlineData("zh_CN.UTF-8", L.SimplifiedChinese)]
    [InlineData("zh", L.SimplifiedChinese)]
    [InlineData("zh-TW", L.SimplifiedChinese)]
    [InlineData("zh-Hant-HK", L.SimplifiedChinese)]
    [InlineData("de_DE.UTF-8", L.German)]
    [InlineData("ca_ES@valencia", L.English)]
    [InlineData("nl-NL", L.English)]
    [InlineData("uk-UA", L.English)]
    [InlineData("C", L.English)]
    [InlineData("", L.English)]
    [InlineData(null, L.English)]
    public void First_start_follows_the_system_language(string? culture, L expected) =>
        Assert.Equal(expected, LanguageChoice.Choose(null, culture));

    /// <summary>
    /// Empty text counts as stored, not as a first start, so "" with "ja-JP" gives English. Wrong
    /// case, a leading space, a comma-separated list and numbers outside the members are not
    /// accepted as names.
    /// </summary>
    [Theory]
    [InlineData("German", "ru-RU", L.German)]
    [InlineData("BrazilianPortuguese", "en-US", L.BrazilianPortuguese)]
    [InlineData("0", "ja-JP", L.English)]
    [InlineData("10", "en-US", L.Russian)]
    // A stored value that names no member keeps only the Chinese and Portuguese mappings.
    [InlineData("german", "pt-BR", L.BrazilianPortuguese)]
    [InlineData("Spanich", "es-ES", L.English)]
    [InlineData("11", "zh-CN", L.SimplifiedChinese)]
    [InlineData("-1", "de-DE", L.English)]
    [InlineData("English, Spanish", "fr-FR", L.English)]
    [InlineData(" German", "it-IT", L.English)]
    [InlineData("", "ja-JP", L.English)]
    public void A_stored_choice_wins_when_it_names_a_member(string stored, string culture, L expected) =>
        Assert.Equal(expected, LanguageChoice.Choose(stored, culture));
}
