using Quorvel.Engine;
using Quorvel.Framework;
using L = Quorvel.Framework.Translate.Languages;

namespace Quorvel.Tests.Framework;

public class LocalizeTextTests : LocalisationTestBase
{
    static (FakeLabel label, localizeTMPText loc) Label(string key, Node? parent = null)
    {
        var node = new Node("Label", parent);
        var label = node.AddComponent<FakeLabel>();
        label.text = key;
        return (label, node.AddComponent<localizeTMPText>());
    }

    [Fact]
    public void A_label_keeps_its_key_until_the_table_loads_then_follows_every_language_change()
    {
        var translate = GameGlobal.Instance.translate;
        var (label, loc) = Label(TranslationKeys.Button_Play);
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
        var (label, _) = Label("Title");
        Assert.Equal("Hello", label.text);
        label.text = "something else";
        Host.Step();
        Assert.Equal("Hello", label.text);
        translate.language.Value = L.Spanish;
        Assert.Equal("Hola", label.text);
    }

    [Fact]
    public void A_key_without_a_row_is_written_once_and_then_left_alone()
    {
        TranslateWith("Other\tx");
        var (label, _) = Label("No_Such_Key");
        Host.StepFrames(5);
        Assert.Equal("No_Such_Key", label.text);
        Assert.Equal(2, label.Writes); // the key typed in, then the key written back once
    }

    [Fact]
    public void A_destroyed_label_no_longer_follows_the_language()
    {
        var translate = TranslateWith("Title\tHello\tHola");
        var (label, loc) = Label("Title");
        Node.Destroy(loc.Node);
        Host.Step();
        var writes = label.Writes;
        translate.language.Value = L.Spanish;
        Assert.Equal(writes, label.Writes);
        Assert.Equal("Hello", label.text);
    }

    [Fact]
    public void ForceID_writes_its_key_into_the_label_and_localises_it()
    {
        TranslateWith("Forced\tForced text");
        var node = new Node("Forced label");
        var label = node.AddComponent<FakeLabel>();
        label.text = "typed in the scene";
        node.AddComponent(new ForceID { id = "Forced" });
        Assert.Equal("Forced text", label.text);
        Assert.Equal("Forced", node.GetComponent<localizeTMPText>()!.Id);

        var bare = new Node("No label");
        bare.AddComponent(new ForceID { id = "Forced" });
        Assert.Null(bare.GetComponent<localizeTMPText>());
    }
}
