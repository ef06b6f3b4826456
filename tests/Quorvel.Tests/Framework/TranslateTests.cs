/*
 * Checks how translation tables are read and how texts are looked up. Small tab-separated tables
 * built with Row and Table go through the inherited TranslateWith, and Localize is then asked in
 * one or more languages. The last tests use the game's own instance instead, where the table
 * arrives after some frames and the starting language comes from the stored preference or the
 * system culture. They set the asset path, preference or culture before asking for that instance,
 * and restore the asset path and culture they replace.
 */
using System.Globalization;
using Quorvel.Engine;
using Quorvel.Framework;
using L = Quorvel.Framework.Translate.Languages;

namespace Quorvel.Tests.Framework;

public class TranslateTests : LocalisationTestBase
{
    /// <summary>
    /// The first cell is the key, followed by the texts in the order of the Languages values,
    /// English first. A short row simply lacks the later languages.
    /// </summary>
    static string Row(params string[] cells) => string.Join("\t", cells);
    static string Table(params string[] rows) => string.Join("\n", rows);

    [Theory]
    [InlineData("Play*_*again")]
    [InlineData("Play *_* again")]
    [InlineData("Play *_*again")]
    [InlineData("Play*_* again")]
    public void Line_break_marker_becomes_a_line_feed(string english)
    {
        var t = TranslateWith(Row("Again", english));
        Assert.Equal("Play\nagain", t.Localize("Again"));
    }

    [Fact]
    public void A_key_asked_with_a_line_feed_finds_the_marker_variants_in_order()
    {
        // Bare marker first, then a space after, a space before, spaces on both sides.
        var rows = new[] { Row("Hello *_* World", "both"), Row("Hello *_*World", "before"), Row("Hello*_* World", "after"), Row("Hello*_*World", "bare") };
        // The rows stand in reverse order of preference, so a match cannot be explained by its
        // place in the table. With all four rows the bare marker wins; each turn drops the winner
        // and the next variant must answer, down to "both" alone.
        for (int first = 3; first >= 0; first--)
        {
            var t = TranslateWith(Table(rows[..(first + 1)]));
            Assert.Equal(new[] { "both", "before", "after", "bare" }[first], t.Localize("Hello\nWorld"));
            // Spaces around the requested line feed make no difference to the variant found.
            Assert.Equal(t.Localize("Hello\nWorld"), t.Localize("Hello \n World"));
        }
    }

    [Fact]
    public void The_first_row_of_a_key_wins_cell_by_cell()
    {
        // The second row cannot replace the English text but fills the Spanish cell that the first
        // row left out.
        var t = TranslateWith(Table(Row("K", "first"), Row("K", "second", "segundo")));
        Assert.Equal("first", t.Localize("K"));
        t.language.Value = L.Spanish;
        Assert.Equal("segundo", t.Localize("K"));
    }

    [Fact]
    public void Missing_texts_answer_the_key_and_nothing_answers_nothing()
    {
        // There is no fallback to English: asked in Russian, "Short" answers its key and not "Only
        // English". An empty cell counts as missing too. LocalizeInternal shows the difference,
        // giving an empty string where Localize gives the key.
        var t = TranslateWith(Table(Row("Short", "Only English"), Row("Empty", "")));
        t.language.Value = L.Russian;
        Assert.Equal("Short", t.Localize("Short"));
        Assert.Equal("Empty", t.Localize("Empty"));
        Assert.Equal("Unknown_Key", t.Localize("Unknown_Key"));
        Assert.Equal("", t.LocalizeInternal("Unknown_Key"));
        Assert.Null(t.Localize(null));
    }

    [Fact]
    public void Malformed_rows_are_logged_and_skipped_and_the_rest_loads()
    {
        // Rows are numbered from 1 and the blank fourth row counts, so "Partial" is row 5. A row
        // without key or texts is an error and is dropped; one with some of the 11 texts is a
        // warning and stays usable.
        var t = TranslateWith(Table(
            Row("Before", "one"),
            Row("", "no key", "sin clave"),
            "KeyOnly",
            "",
            Row("Partial", "two", "dos"),
            Row("After", "three")));
        Assert.True(t.isInit);
        Assert.Equal(new[] { "Before", "Partial", "After" }, t.Table.Keys);
        Assert.Equal("three", t.Localize("After"));
        Assert.Equal("KeyOnly", t.Localize("KeyOnly"));
        Assert.True(Log.Contains("row 2 has no key", LogLevel.Error));
        Assert.True(Log.Contains("row 3 ('KeyOnly') has no texts", LogLevel.Error));
        Assert.True(Log.Contains("row 5 ('Partial') has texts for 2 of 11", LogLevel.Warning));
        t.language.Value = L.Spanish;
        Assert.Equal("dos", t.Localize("Partial"));
    }

    [Fact]
    public void A_table_with_windows_line_ends_reads_like_one_with_line_feeds()
    {
        // Russian is the last cell, where a carriage return left on the line would stick to the
        // text. The final line end must not add an entry.
        var cells = new[] { "Key", "en", "es", "de", "fr", "it", "pt", "ja", "tr", "zh", "pl", "ru" };
        var t = TranslateWith(Row(cells) + "\r\n" + Row("Next", "n") + "\r\n");
        t.language.Value = L.Russian;
        Assert.Equal("ru", t.Localize("Key"));
        Assert.Equal(new[] { "Key", "Next" }, t.Table.Keys);
    }

    [Fact]
    public void Before_the_table_arrives_nothing_is_answered_then_the_real_table_is_used()
    {
        var t = GameGlobal.Instance.translate;
        Assert.False(t.isInit);
        // Before loading even a known key answers null, unlike a missing text afterwards, which
        // answers its key.
        Assert.Null(t.Localize(TranslationKeys.Button_Yes));
        Host.StepFrames(3);
        Assert.True(t.isInit);
        t.language.Value = L.German;
        Assert.Equal("Ja", t.Localize(TranslationKeys.Button_Yes));
        Assert.Equal("Verbindung unterbrochen.\nVerbindung wird wiederhergestellt …", t.Localize(TranslationKeys.ID_Disconnected));
    }

    [Fact]
    public void A_missing_table_asset_leaves_every_key_as_its_own_text()
    {
        // The asset path is shared static state, so it is put back in the finally block; otherwise
        // later tests would search the empty folder. It is changed before the instance is first
        // used, because loading starts from there.
        var saved = Application.assetsPath;
        Application.assetsPath = Directory.CreateTempSubdirectory("quorvel-noassets").FullName;
        try
        {
            var t = GameGlobal.Instance.translate;
            Host.StepFrames(3);
            Assert.True(t.isInit);
            Assert.Equal(TranslationKeys.Button_Yes, t.Localize(TranslationKeys.Button_Yes));
            Assert.True(Log.Contains("Key languages not found", LogLevel.Warning));
        }
        finally
        {
            Application.assetsPath = saved;
        }
    }

    [Theory]
    [InlineData("German", "en-US", L.German)]
    [InlineData("8", "en-US", L.SimplifiedChinese)]
    [InlineData(null, "ja-JP", L.Japanese)]
    [InlineData("Klingon", "pt-PT", L.BrazilianPortuguese)]
    public void The_language_is_chosen_when_created_from_the_preference_and_the_system(string? stored, string system, L expected)
    {
        // The preference has to be stored before the instance is created, since the language is
        // chosen then. It may be a name or a number, so "8" gives SimplifiedChinese; an unknown
        // name such as "Klingon" falls back to the system culture, where pt-PT maps to
        // BrazilianPortuguese.
        if (stored is not null) Preferences.SetString(Translate.PreferenceKey, stored);
        var saved = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = new CultureInfo(system);
        try
        {
            var heard = new List<L>();
            var t = GameGlobal.Instance.translate;
            Assert.Equal(expected, t.language.Value);
            Assert.Equal("@Observable<Languages>:language", t.language.Name);
            // Observing does not replay the current value, so only the later change to Polish is
            // heard.
            t.language.Observe(heard.Add);
            t.language.Value = L.Polish;
            Assert.Equal(new[] { L.Polish }, heard);
        }
        finally
        {
            CultureInfo.CurrentUICulture = saved;
        }
    }
}
