using Quorvel.Engine;
using Quorvel.Engine.UI;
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

    /// <summary>A real label on a canvas of the headless UI, holding <paramref name="text"/>.</summary>
    protected Label NewLabel(string text, string name = "Label") =>
        UIFactory.Label(name, (canvas ??= UIFactory.Canvas()).Node, text);

    Canvas? canvas;

    /// <summary>The global object's Translate after it has loaded the real table from the assets folder.</summary>
    protected Translate LoadedTranslate()
    {
        var t = GameGlobal.Instance.translate;
        Host.StepFrames(3);
        Assert.True(t.isInit);
        return t;
    }
}
