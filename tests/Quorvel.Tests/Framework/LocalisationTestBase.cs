using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Tests.Framework;

/// <summary>A fresh run for the localisation tests; the global object's Translate is made on first use.</summary>
public abstract class LocalisationTestBase : StateTest
{
    /// <summary>
    /// The global object's Translate with the given table already parsed; the table also stands in for the
    /// "languages" asset, so the load at the first frame reads it again.
    /// </summary>
    protected Translate TranslateWith(string table)
    {
        Host.Loop.Assets.Register(Translate.TableAsset, new TextAsset(Translate.TableAsset, table));
        var t = GameGlobal.Instance.translate;
        t.Parse(table);
        return t;
    }

    /// <summary>The global object's Translate after it has loaded the real table from the assets folder.</summary>
    protected Translate LoadedTranslate()
    {
        var t = GameGlobal.Instance.translate;
        Host.StepFrames(3);
        Assert.True(t.isInit);
        return t;
    }
}

/// <summary>A text label that counts the writes made to it.</summary>
public sealed class FakeLabel : Component, ITextLabel
{
    string value = "";
    public int Writes;

    public string text
    {
        get => value;
        set
        {
            this.value = value;
            Writes++;
        }
    }
}
