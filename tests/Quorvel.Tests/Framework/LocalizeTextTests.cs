/*
 * Tests how localizeTMPText keeps a label in step with Translate, and how the label font follows
 * the language. The component takes the label's text as its key, shows the translation once a
 * table is parsed, and rewrites the label when translate.language changes. Tests either wait some
 * frames for the real table or call TranslateWith, which parses a small one at once; its
 * tab-separated rows hold a key, then English, then Spanish.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using L = Quorvel.Framework.Translate.Languages;

namespace Quorvel.Tests.Framework;

public class LocalizeTextTests : LocalisationTestBase
{
    (Label label, localizeTMPText loc) Localized(string key)
    {
        // The key must already be the label's text when the component is added, because the
        // component reads its Id from there.
        var label = NewLabel(key);
        return (label, label.Node.AddComponent<localizeTMPText>());
    }

    [Fact]
    public void A_label_keeps_its_key_until_the_table_loads_then_follows_every_language_change()
    {
        var translate = GameGlobal.Instance.translate;
        var (label, loc) = Localized(TranslationKeys.Button_Play);
        Assert.Same(label, loc.target);
        Assert.Equal(TranslationKeys.Button_Play, label.text);
        Assert.Equal(TranslationKeys.Button_Play, loc.Id);

        Host.StepFrames(3);
        Assert.Equal("Play", label.text);

        translate.language.Value = L.Japanese;
        Assert.Equal("プレイ", label.text); // at once, within the write
        translate.language.Value = L.Russian;
        Assert.Equal("Играть", label.text);
    }

    [Fact]
    public void A_label_changed_by_other_code_gets_its_translation_back_next_frame()
    {
        var translate = TranslateWith("Title\tHello\tHola");
        var (label, _) = Localized("Title");
        // The table was parsed before the component was added, so the translation appears without
        // stepping a frame.
        Assert.Equal("Hello", label.text);
        label.text = "something else";
        Host.Step();
        Assert.Equal("Hello", label.text);
        translate.language.Value = L.Spanish;
        Assert.Equal("Hola", label.text);
    }

    [Fact]
    public void A_key_without_a_row_is_written_back_once_and_then_no_longer_retried()
    {
        var translate = TranslateWith("Other\tx");
        var (label, _) = Localized("No_Such_Key");
        // Gives the component enough frames to look for the missing row and give up.
        Host.StepFrames(5);
        Assert.Equal("No_Such_Key", label.text);

        // Retrying would now find the row; a label that has given up waits for the next change of language.
        translate.Parse("No_Such_Key\tFound\tEncontrado");
        Host.StepFrames(2);
        Assert.Equal("No_Such_Key", label.text);
        translate.language.Value = L.Spanish;
        Assert.Equal("Encontrado", label.text);
    }

    [Fact]
    public void A_destroyed_label_no_longer_follows_the_language()
    {
        var translate = TranslateWith("Title\tHello\tHola");
        var (label, loc) = Localized("Title");
        // Only the component is destroyed; the label stays alive with its last text. The step lets
        // the removal finish before the language changes.
        Node.Destroy(loc);
        Host.Step();
        translate.language.Value = L.Spanish;
        Assert.Equal("Hello", label.text);
    }

    [Fact]
    public void ForceID_writes_its_key_into_the_label_and_localises_it()
    {
        TranslateWith("Forced\tForced text");
        var label = NewLabel("typed in the scene", "Forced label");
        label.Node.AddComponent(new ForceID { id = "Forced" });
        Assert.Equal("Forced text", label.text);
        Assert.Equal("Forced", label.Node.GetComponent<localizeTMPText>()!.Id);

        // Without a Label on the node, ForceID has nothing to write to and adds no
        // localizeTMPText.
        var bare = UIFactory.Node("No label", label.Node.Parent!);
        bare.Node.AddComponent(new ForceID { id = "Forced" });
        Assert.Null(bare.Node.GetComponent<localizeTMPText>());
    }

    [Fact]
    public void Labels_draw_with_the_font_of_the_current_language_once_the_table_is_loaded()
    {
        var translate = GameGlobal.Instance.translate;
        translate.language.Value = L.English;
        var (label, _) = Localized(TranslationKeys.Button_Play);
        Assert.Null(Label.defaultFont); // the host's built-in font until the table is there

        Host.StepFrames(3);
        Assert.True(translate.isInit);
        var english = Label.defaultFont;
        Assert.Equal(FontCatalog.FontPath(L.English), english?.Path);
        Assert.Same(english, label.activeFont);

        foreach (var (language, text) in new[] { (L.Japanese, "プレイ"), (L.Turkish, "Oyna"), (L.Russian, "Играть") })
        {
            translate.language.Value = language;
            Assert.Equal(text, label.text);
            var font = Label.defaultFont!;
            Assert.Equal(FontCatalog.FontPath(language), font.Path);
            // The font asks for exactly the code points of the current language and table, in the
            // same order, so a language change must also change the font.
            Assert.Equal(FontCatalog.CodePoints(language, translate.Table), font.CodePoints.ToArray());
            foreach (var rune in text.EnumerateRunes()) Assert.Contains(rune.Value, font.CodePoints);
        }
        Assert.NotSame(english, Label.defaultFont); // Russian asks for its own letters from the same file
        // Russian was the last language in the loop, so letters requested for Japanese must not
        // have carried over into its font.
        Assert.DoesNotContain((int)'プ', Label.defaultFont!.CodePoints);

        translate.language.Value = L.English;
        // Same object, not just an equal one: going back to a language reuses its font.
        Assert.Same(english, Label.defaultFont); // made once per language

        // The end of the run leaves the built-in font for the next one.
        Host.Dispose();
        Assert.Null(Label.defaultFont);
    }
}
