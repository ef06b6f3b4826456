using Lumbra;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Framework;

/// <summary>
/// Localisation: the current language, observable by screens and labels, and the translation table
/// read from the text asset "languages". Once the table is loaded, and on every change of language,
/// labels draw with the font of the current language. Lives on the global object for the whole run.
/// </summary>
public sealed class Translate : Component
{
    /// <summary>Member v reads its texts from cell v + 1 of a table row.</summary>
    public enum Languages
    {
        English = 0,
        Spanish = 1,
        German = 2,
        French = 3,
        Italian = 4,
        BrazilianPortuguese = 5,
        Japanese = 6,
        Turkish = 7,
        SimplifiedChinese = 8,
        Polish = 9,
        Russian = 10,
    }

    /// <summary>Preferences key holding the chosen language as a member name (written by the language picker).</summary>
    public const string PreferenceKey = "language";

    /// <summary>Key of the translation table's text asset.</summary>
    public const string TableAsset = "languages";

    public readonly Observable<Languages> language = new(Languages.English, "language");

    /// <summary>The translation table has been parsed.</summary>
    public bool isInit;

    TranslationTable table = TranslationTable.Empty;
    LanguageFonts? fonts;
    IObserver? fontObserver;

    /// <summary>The parsed table (empty until the asset has arrived).</summary>
    public TranslationTable Table => table;

    protected override void Awake()
    {
        StoredSettings.MoveOldLanguage();
        var stored = Preferences.HasKey(PreferenceKey) ? Preferences.GetString(PreferenceKey) : null;
        language.Value = LanguageChoice.Choose(stored, LanguageChoice.SystemCultureName());
        fontObserver = language.Observe(_ => ShowLanguageFont());
    }

    protected override void OnDestroy()
    {
        fontObserver?.Dispose();
        fontObserver = null;
        if (fonts?.Owns(Label.defaultFont) == true) Label.defaultFont = null;
    }

    protected override void Start() =>
        GameGlobal.Instance.global.LoadAsset<TextAsset>(TableAsset, asset => Parse(asset?.text ?? ""));

    /// <summary>Builds the tables from the text of the translation asset and sets <see cref="isInit"/>.</summary>
    public void Parse(string mCSV)
    {
        table = TranslationTable.Parse(mCSV);
        if (table.CountMissing(TranslationKeys.All) is > 0 and var missing)
            Log.Error($"Translation table: it lacks {missing} of the {TranslationKeys.All.Count} keys the game uses; they show as their keys");
        fonts = new LanguageFonts(table);
        isInit = true;
        ShowLanguageFont();
    }

    /// <summary>The current language's font as the font of every label that sets none.</summary>
    void ShowLanguageFont()
    {
        if (isInit && fonts is not null) Label.defaultFont = fonts.For(language.Value);
    }

    /// <summary>
    /// The text of a key in the current language; the key itself when the table has no text for it;
    /// null when the key is null or the table is not loaded yet.
    /// </summary>
    public string? Localize(string? mString)
    {
        if (mString is null || !isInit) return null;
        var r = LocalizeInternal(mString);
        return r.Length == 0 ? mString : r;
    }

    /// <summary>The lookup behind <see cref="Localize"/>: the empty text when nothing is found.</summary>
    public string LocalizeInternal(string mString) => table.Lookup(mString, language.Value);
}
