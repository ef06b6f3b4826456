using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI;

/// <summary>
/// Shows the translation of a key that can change (a caption that depends on a choice, an item's state), in the
/// current language, following changes of the key and of the language.
/// </summary>
public sealed class KeyedLabel : Component
{
    public Label? label;
    string key = "";
    string shownKey = "\0";
    Translate.Languages shownIn;
    bool shownReady;

    /// <summary>The key shown.</summary>
    public string Key
    {
        get => key;
        set
        {
            key = value ?? "";
            Refresh();
        }
    }

    protected override void Awake() => label ??= GetComponent<Label>();

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (label is null) return;
        var t = GameGlobal.Instance.translate;
        if (shownKey == key && shownIn == t.language.Value && shownReady == t.isInit) return;
        shownKey = key;
        shownIn = t.language.Value;
        shownReady = t.isInit;
        label.text = t.Localize(key) ?? key;
    }
}
