/*
 * Checks the real translation table against the code that uses it. RealTable loads and parses the
 * asset for tests that inspect raw cells, while others pass its text, whole or damaged, through a
 * Translate instance and ask for keys. Together they tie the table to TranslationKeys, to literal
 * keys found in the source tree, and to the placeholders of the English texts. A key added in one
 * place and not the other fails here.
 */
using System.Text.RegularExpressions;
using Quorvel.Engine;
using Quorvel.Framework;
using L = Quorvel.Framework.Translate.Languages;

namespace Quorvel.Tests.Framework;

/// <summary>The shipped translation table, read through the game's own asset loader.</summary>
public class TranslationAssetTests : LocalisationTestBase
{
    static readonly L[] Languages = Enum.GetValues<L>();

    /// <summary>
    /// Any log entry fails the calling test, so later queries can assume that each row parsed with
    /// all its texts.
    /// </summary>
    TranslationTable RealTable()
    {
        var asset = Host.Loop.Assets.Load<TextAsset>(Translate.TableAsset);
        Assert.NotNull(asset);
        var table = TranslationTable.Parse(asset.text);
        Assert.Empty(Log.Entries); // no malformed row, no partial row
        return table;
    }

    [Fact]
    public void The_table_holds_exactly_the_keys_of_the_code_each_with_a_text_in_every_language()
    {
        var table = RealTable();
        Assert.Equal(table.Keys.Count, table.Keys.Distinct().Count());
        // Comparing sorted lists finds surplus keys in the table as well as missing ones. Ordinal
        // order keeps the result independent of the machine's culture.
        Assert.Equal(TranslationKeys.All.OrderBy(k => k, StringComparer.Ordinal), table.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // Texts with spaces at either end are reported along with blank ones.
        var blanks = from key in table.Keys
                     from language in Languages
                     let text = table.RawText(key, language)
                     where string.IsNullOrWhiteSpace(text) || text != text.Trim()
                     select $"{key} ({language})";
        Assert.Empty(blanks);
    }

    [Theory]
    // how the shipped table is damaged, and how many of its keys survive (-1: all)
    [InlineData("old Mac line ends", -1)]
    [InlineData("Windows line ends", -1)]
    [InlineData("cut after 95 rows", 95)]
    [InlineData("cut in the middle of row 2", 2)]
    [InlineData("cut after row 1", 1)]
    public void Any_line_ends_read_alike_and_a_table_that_lacks_keys_the_game_uses_logs_one_error(string damage, int kept)
    {
        // The table holds exactly the code's keys, so each row lost is one missing key: keeping 95
        // rows lacks Count - 95. The value -1 means that nothing is lost.
        int missing = kept < 0 ? 0 : TranslationKeys.All.Count - kept;
        var text = Host.Loop.Assets.Load<TextAsset>(Translate.TableAsset)!.text;
        var rows = text.Split('\n');
        // Row 2 is cut to its first 40 characters, which still hold its key and some text, so the
        // key survives and the expected count is 2, not 1.
        text = damage switch
        {
            "old Mac line ends" => text.Replace('\n', '\r'),
            "Windows line ends" => text.Replace("\n", "\r\n"),
            "cut after 95 rows" => string.Join('\n', rows.Take(95)),
            "cut in the middle of row 2" => rows[0] + "\n" + rows[1][..40],
            _ => rows[0],
        };
        var t = TranslateWith(text);
        // Russian is the last column, so a line end that was not removed would show up in the text
        // compared below.
        t.language.Value = L.Russian;

        Assert.Equal(TranslationKeys.All.Count - missing, TranslationKeys.All.Count(k => t.Table.Keys.Contains(k)));
        // The filter leaves out messages about single damaged rows; the summary of missing keys
        // has to appear exactly once.
        var errors = Log.Errors.Where(e => e.Message.Contains("keys the game uses")).ToArray();
        if (missing == 0)
        {
            Assert.Empty(errors);
            Assert.Equal("Да", t.Localize(TranslationKeys.Button_Yes));
        }
        else Assert.Contains($"lacks {missing} of the {TranslationKeys.All.Count} keys the game uses", Assert.Single(errors).Message);
    }

    [Fact]
    public void Every_translation_keeps_the_placeholders_and_line_breaks_of_the_english_text()
    {
        var table = RealTable();
        var placeholder = new Regex("%[A-Z]+%");
        // Reduces a text to its sorted placeholders and its number of line-break markers:
        // "%PLAYER% wins*_*Again" becomes "%PLAYER%|1". Sorting lets a translation change the word
        // order. Raw texts are used because Localize has already turned the markers into line
        // feeds.
        string Shape(string text) =>
            string.Join(",", placeholder.Matches(text).Select(m => m.Value).Order()) + "|" + Regex.Matches(text, Regex.Escape("*_*")).Count;
        var odd = from key in table.Keys
                  let english = Shape(table.RawText(key, L.English)!)
                  from language in Languages
                  where Shape(table.RawText(key, language)!) != english
                  select $"{key} ({language})";
        Assert.Empty(odd);
    }

    [Fact]
    public void The_loaded_table_answers_in_each_language()
    {
        var t = LoadedTranslate();
        // The order follows the numeric values of Languages, which serve as the index below.
        // Inserting a language in the middle requires the same change here.
        var expected = new[] { "English", "Español", "Deutsch", "Français", "Italiano", "Português (Brasil)", "日本語", "Türkçe", "简体中文", "Polski", "Русский" };
        foreach (var language in Languages)
        {
            t.language.Value = language;
            Assert.Equal(expected[(int)language], t.Localize(TranslationKeys.Language_Name));
        }
        t.language.Value = L.French;
        // French typography puts a no-break space before the colon; an ordinary space in the table
        // would fail.
        Assert.Equal("Vainqueur\u00a0: %PLAYER%", t.Localize(TranslationKeys.Game_Win));
        Assert.Equal(TranslationKeys.Custom_Coins, TranslationKeys.Custom("Coins"));
        Assert.Equal("Pièces", t.Localize(TranslationKeys.Custom("Coins")));
        Assert.Equal("Hors ligne", t.Localize(TranslationKeys.SocialState(0)));
    }

    [Fact]
    public void Every_literal_key_that_the_game_code_localises_is_in_the_table()
    {
        var table = RealTable();
        var src = Path.Combine(RepositoryRoot(), "src");
        // Matches calls whose sole argument is a string literal, in either spelling and with or
        // without Internal. Keys held in variables or joined from pieces are not seen, so they
        // need the constants and helpers of TranslationKeys to be covered.
        var call = new Regex("""Locali[sz]e(?:Internal)?\(\s*"([^"]*)"\s*\)""");
        var missing = from file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
                      where !file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                      from Match m in call.Matches(File.ReadAllText(file))
                      let key = m.Groups[1].Value
                      where !table.Keys.Contains(key)
                      select $"{Path.GetFileName(file)}: {key}";
        Assert.Empty(missing);
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding the solution file, so
    /// the result does not depend on the working directory or build configuration. It throws when
    /// none is found, so the source search cannot run on a wrong folder.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.sln"))) return dir.FullName;
        throw new InvalidOperationException("Quorvel.sln not found above the test folder");
    }
}
