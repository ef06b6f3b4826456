using System.Text;
using Quorvel.Engine;
using Languages = Quorvel.Framework.Translate.Languages;

namespace Quorvel.Framework;

/// <summary>
/// Which font file draws each language, and which characters a font loaded for it must hold: printable
/// ASCII (numbers, names, keys shown untranslated) and every character of the language's texts.
/// Noto Sans covers the Latin and Cyrillic languages; WenQuanYi Micro Hei covers Japanese and Chinese
/// together with Latin letters.
/// </summary>
public static class FontCatalog
{
    /// <summary>Latin (with Turkish and Polish letters) and Cyrillic; SIL Open Font License 1.1.</summary>
    public const string LatinCyrillicFont = "fonts/NotoSans-Regular.ttf";

    /// <summary>Kana, kanji and simplified hanzi, with Latin letters; Apache License 2.0.</summary>
    public const string CjkFont = "fonts/WenQuanYiMicroHei.ttf";

    /// <summary>The font file of a language, relative to the assets folder.</summary>
    public static string FontFile(Languages language) =>
        language is Languages.Japanese or Languages.SimplifiedChinese ? CjkFont : LatinCyrillicFont;

    /// <summary>The full path of a language's font file in the build's assets folder.</summary>
    public static string FontPath(Languages language) =>
        Path.Combine(Application.assetsPath, FontFile(language));

    /// <summary>
    /// The code points, ascending, that a font for <paramref name="language"/> must hold to draw the
    /// interface: printable ASCII and every character of that language's texts in <paramref name="table"/>.
    /// </summary>
    public static int[] CodePoints(Languages language, TranslationTable table)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        foreach (var text in table.TextsOf(language))
            foreach (var rune in TranslationTable.ToLineBreaks(text).EnumerateRunes())
                if (!Rune.IsControl(rune)) set.Add(rune.Value);
        return set.ToArray();
    }
}

/// <summary>
/// The label fonts of one translation table, one per language, made on first use and kept: each asks the
/// host only for the characters that language's texts use.
/// </summary>
public sealed class LanguageFonts
{
    /// <summary>
    /// The pixel size the host renders glyphs at: the largest label size in use, so labels scale glyphs down
    /// and never blow them up.
    /// </summary>
    public const int BaseSize = 48;

    readonly TranslationTable table;
    readonly Dictionary<Languages, Font> made = new();

    public LanguageFonts(TranslationTable table) => this.table = table;

    /// <summary>The font that draws every text of a language.</summary>
    public Font For(Languages language)
    {
        if (!made.TryGetValue(language, out var font))
        {
            font = new Font(FontCatalog.FontPath(language), BaseSize, FontCatalog.CodePoints(language, table));
            made[language] = font;
        }
        return font;
    }

    /// <summary>Whether a font is one of these.</summary>
    public bool Owns(Font? font) => font is not null && made.ContainsValue(font);
}
