using Lumbra;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using TranslateService = Quorvel.Framework.Translate;

namespace Quorvel.Framework;

/// <summary>
/// Localises a label: the text the label holds when the component is created is its key; the component
/// writes the key's translation into the label, again on every change of language, and writes it back
/// whenever other code has changed the label's text (checked once per frame, after all updates, which
/// also retries until the table has loaded).
/// </summary>
public abstract class LocalizeText<T> : Component where T : class
{
    bool isLocalized;
    string id = "";
    string last = "";

    /// <summary>A text field that nothing fills.</summary>
    public string txt = "";

    TranslateService? source;
    IObserver? observer;

    /// <summary>The key this label shows the translation of.</summary>
    public string Id => id;

    protected override void Awake()
    {
        Initialize();
        id = GetID();
    }

    protected override void OnEnable() => Translate();

    protected override void LateUpdate()
    {
        if (GetID() != last)
        {
            isLocalized = false;
            Translate();
        }
    }

    protected override void OnDestroy()
    {
        observer?.Dispose();
        observer = null;
    }

    /// <summary>Begins observing the current language; a derived class extends it.</summary>
    protected virtual void Initialize()
    {
        source = GameGlobal.Instance.translate;
        observer = source.language.Observe(OnLanguageChanged);
    }

    /// <summary>The label's current text.</summary>
    protected abstract string GetID();

    /// <summary>Writes the label's text.</summary>
    protected abstract void SetText(string text);

    /// <summary>Gives the label another key and shows its translation.</summary>
    public void SetId(string key)
    {
        id = key;
        isLocalized = false;
        // Until the table answers, the label shows the key and is retried each frame.
        SetText(key);
        Translate();
    }

    /// <summary>Writes the translation of the key unless the label already shows it.</summary>
    public void Translate()
    {
        if (isLocalized) return;
        var t = source?.Localize(id);
        if (t is null) return;
        SetText(t);
        last = t;
        isLocalized = true;
    }

    public void OnLanguageChanged(TranslateService.Languages lang)
    {
        isLocalized = false;
        Translate();
    }
}

/// <summary>The <see cref="LocalizeText{T}"/> over the label of its own node.</summary>
public sealed class localizeTMPText : LocalizeText<Label>
{
    public Label? target;

    protected override void Initialize()
    {
        base.Initialize();
        target = GetComponent<Label>();
        if (target is null) Log.Warning($"localizeTMPText on '{Name}' finds no text label");
    }

    protected override string GetID() => target?.text ?? "";

    protected override void SetText(string text)
    {
        if (target is not null) target.text = text;
    }
}

/// <summary>
/// Gives the label of its node the key set up with the scene, whatever text the label held, and localises
/// it. Set <see cref="id"/> before the component is added (AddComponent(new ForceID { id = ... })).
/// </summary>
public sealed class ForceID : Component
{
    public string id = "";

    protected override void Awake()
    {
        var label = GetComponent<Label>();
        if (label is null) return;
        label.text = id;
        Node.AddComponent(new localizeTMPText());
    }
}
