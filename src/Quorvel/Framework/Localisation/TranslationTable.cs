using System.Text;
using Quorvel.Engine;

namespace Quorvel.Framework;

/// <summary>
/// The parsed translation table: rows of a key and one text per language, separated by tabs
/// (cell n holds the text of language n − 1). "*_*" inside a key or text stands for a line break.
/// The first row of a key wins, cell by cell.
/// </summary>
public sealed class TranslationTable
{
    public const string LineBreakMarker = "*_*";

    static readonly int LanguageCount = Enum.GetValues<Translate.Languages>().Length;

    // For each language, key to text (mHasTable); every key to itself in row order (masterHashTable).
    readonly Dictionary<string, string>[] mHasTable;
    readonly Dictionary<string, string> masterHashTable = new(StringComparer.Ordinal);
    readonly List<string> keysInOrder = new();

    TranslationTable()
    {
        mHasTable = new Dictionary<string, string>[LanguageCount];
        for (int i = 0; i < LanguageCount; i++) mHasTable[i] = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    public static TranslationTable Empty { get; } = new();

    /// <summary>Every key, in the order of the rows.</summary>
    public IReadOnlyList<string> Keys => keysInOrder;

    /// <summary>The raw texts (line-break markers kept) of one language, in row order.</summary>
    public IEnumerable<string> TextsOf(Translate.Languages language)
    {
        var table = mHasTable[(int)language];
        foreach (var key in keysInOrder)
            if (table.TryGetValue(key, out var text)) yield return text;
    }

    /// <summary>The raw cell of a key in one language; null when the row lacks it.</summary>
    public string? RawText(string key, Translate.Languages language) =>
        mHasTable[(int)language].TryGetValue(key, out var t) ? t : null;

    /// <summary>
    /// Reads the table from the text asset. Rows end at a line feed, a carriage return and line feed, or a lone
    /// carriage return, so a table saved on any system reads the same. A row without a key, or with a key and no
    /// text at all, is logged and skipped; a row that lacks some languages is logged and kept.
    /// </summary>
    public static TranslationTable Parse(string? mCSV)
    {
        var table = new TranslationTable();
        if (string.IsNullOrEmpty(mCSV)) return table;
        var lines = mCSV.Split(LineEnds, StringSplitOptions.None);
        for (int row = 0; row < lines.Length; row++)
        {
            var line = lines[row];
            if (line.Length == 0) continue;
            var cells = line.Split('\t');
            var key = cells[0];
            if (key.Length == 0)
            {
                Log.Error($"Translation table: row {row + 1} has no key; skipped");
                continue;
            }
            if (cells.Length < 2)
            {
                Log.Error($"Translation table: row {row + 1} ('{key}') has no texts; skipped");
                continue;
            }
            if (cells.Length < LanguageCount + 1)
                Log.Warning($"Translation table: row {row + 1} ('{key}') has texts for {cells.Length - 1} of {LanguageCount} languages");
            if (table.masterHashTable.TryAdd(key, key)) table.keysInOrder.Add(key);
            for (int n = 1; n <= LanguageCount && n < cells.Length; n++)
                table.mHasTable[n - 1].TryAdd(key, cells[n]);
        }
        return table;
    }

    /// <summary>
    /// The text of a key in a language with its line-break markers turned into line feeds; the empty text when
    /// nothing is found. A key asked with line feeds finds the row written with the marker in their place
    /// (tried bare, with a space after, before, and on both sides).
    /// </summary>
    public string Lookup(string mString, Translate.Languages language)
    {
        var t = mHasTable[(int)language];
        var normal = mString.Replace("\r", "").Replace(" \n ", "\n").Replace(" \n", "\n").Replace("\n ", "\n");
        foreach (var marker in MarkerVariants)
        {
            if (t.TryGetValue(normal.Replace("\n", marker), out var found))
                return ToLineBreaks(found);
        }
        var joined = new StringBuilder();
        foreach (var key in keysInOrder)
            if (key.Trim('\n') == mString && t.TryGetValue(key, out var text)) joined.Append(text);
        return joined.ToString();
    }

    static readonly string[] LineEnds = ["\r\n", "\n", "\r"];

    /// <summary>How many of <paramref name="keys"/> the table has no row for.</summary>
    public int CountMissing(IEnumerable<string> keys) => keys.Count(k => !masterHashTable.ContainsKey(k));

    static readonly string[] MarkerVariants = ["*_*", "*_* ", " *_*", " *_* "];

    /// <summary>Turns every line-break marker, with a single space on either side or none, into a line feed.</summary>
    public static string ToLineBreaks(string text) =>
        text.Replace(" *_* ", "\n").Replace(" *_*", "\n").Replace("*_* ", "\n").Replace("*_*", "\n");
}
