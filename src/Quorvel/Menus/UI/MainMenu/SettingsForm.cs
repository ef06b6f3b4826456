using QK_events;
using Quorvel.Engine;
using Quorvel.Framework;
using K = Quorvel.Framework.TranslationKeys;
using Languages = Quorvel.Framework.Translate.Languages;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The five settings both settings screens edit (the title's and the match's): the language, music and effects
/// volumes, screen format and resolution. It fills the pickers, shows the stored values and saves a choice.
/// </summary>
public sealed class SettingsForm
{
    public DiscreteSliderUI? language, screenFormat, screenResolution;
    public SliderUI? volume, sound;

    public int currentScreenFormat, currentLanguage, currentResolution;
    public float currentMusic = 0.5f, currentSound = 0.5f;

    /// <summary>The screen-format texts' translations.</summary>
    static readonly IReadOnlyDictionary<string, string> FormatKeys = new Dictionary<string, string>
    {
        ["Full Screen"] = K.Settings_FullScreen,
        ["Windowed"] = K.Settings_Windowed,
        ["Borderless"] = K.Settings_Borderless,
    };

    /// <summary>The vertical order of the controls.</summary>
    public IReadOnlyList<CustomButton> Order => new CustomButton?[] { language, volume, sound, screenFormat, screenResolution }
        .Where(b => b is not null).Select(b => b!).ToArray();

    public bool IsControl(CustomButton? b) => b is not null && (b == language || b == volume || b == sound || b == screenFormat || b == screenResolution);

    /// <summary>
    /// A push on the focused control: beyond a half up or down, the control above or below (no wrap; the answer
    /// is that control, null when there is none); otherwise beyond a quarter sideways, a step of the focused
    /// control (<paramref name="stepped"/>).
    /// </summary>
    public CustomButton? Navigate(CustomButton current, System.Numerics.Vector2 v, out bool stepped)
    {
        stepped = false;
        var order = Order;
        int i = -1;
        for (int k = 0; k < order.Count; k++)
            if (order[k] == current) i = k;
        if (v.Y < -MenuPanel.SliderMoveThreshold) return i >= 0 && i < order.Count - 1 ? order[i + 1] : null;
        if (v.Y > MenuPanel.SliderMoveThreshold) return i > 0 ? order[i - 1] : null;
        bool down = v.X < -MenuPanel.MoveThreshold;
        if (!down && !(v.X > MenuPanel.MoveThreshold)) return null;
        switch (current)
        {
            case DiscreteSliderUI picker:
                if (down) picker.DoDown(); else picker.DoUp();
                stepped = true;
                break;
            case SliderUI slider:
                if (down) slider.DoDown(); else slider.DoUp();
                stepped = true;
                break;
        }
        return null;
    }

    /// <summary>Takes a screen's five controls, fills their option lists and reads the stored choices.</summary>
    public void Bind(DiscreteSliderUI? language, DiscreteSliderUI? screenFormat, DiscreteSliderUI? screenResolution, SliderUI? volume, SliderUI? sound)
    {
        this.language = language;
        this.screenFormat = screenFormat;
        this.screenResolution = screenResolution;
        this.volume = volume;
        this.sound = sound;
        Fill();
        Read();
    }

    /// <summary>The option lists: languages, screen formats and the display's resolutions.</summary>
    public void Fill()
    {
        if (language is not null)
        {
            language.display = LanguageNames.NameOf;
            language.font = LanguageNames.FontOf;
            language.SetOptions(Enum.GetNames<Languages>());
        }
        if (screenFormat is not null)
        {
            screenFormat.display = o => FormatKeys.TryGetValue(o, out var key) ? GameGlobal.Instance.translate.Localize(key) : null;
            screenFormat.SetOptions(StoredSettings.ScreenFormats);
        }
        screenResolution?.SetOptions(Display.Current.Resolutions.Select(r => r.ToString()));
    }

    /// <summary>Reads the stored choices (defaults: full screen, the language in use, the first resolution, volumes at 1).</summary>
    public void Read()
    {
        currentScreenFormat = StoredSettings.ScreenFormat;
        currentLanguage = (int)GameGlobal.Instance.translate.language.Value;
        var display = Display.Current;
        currentResolution = StoredSettings.ResolutionIndex(display.Resolutions, display.Current);
        currentMusic = StoredSettings.Music;
        currentSound = StoredSettings.Sound;
    }

    /// <summary>Puts the stored choices into the controls and refreshes them.</summary>
    public void Show()
    {
        if (language is not null) language.index = currentLanguage;
        if (screenFormat is not null) screenFormat.index = currentScreenFormat;
        if (screenResolution is not null) screenResolution.index = currentResolution;
        volume?.SetValue(currentMusic);
        sound?.SetValue(currentSound);
        screenFormat?.UpdateValue();
        screenResolution?.UpdateValue();
        language?.UpdateValue();
        sound?.UpdateValue(true);
        volume?.UpdateValue(true);
    }

    /// <summary>
    /// Applies and stores the controls' choices: the window mode and size (only for one of the three formats),
    /// the language, the volumes, then the preferences.
    /// </summary>
    public void Save()
    {
        var display = Display.Current;
        var list = display.Resolutions;
        int res = screenResolution?.index ?? 0;
        if (screenFormat is not null && StoredSettings.ModeOf(screenFormat.CurrentOption) is { } mode)
        {
            var chosen = res >= 0 && res < list.Count ? list[res] : display.Current;
            display.Apply(chosen, mode);
            currentScreenFormat = screenFormat.index;
        }
        currentLanguage = language?.index ?? currentLanguage;
        currentResolution = res >= 0 && res < list.Count ? res : StoredSettings.CurrentIndex(list, display.Current);
        currentMusic = volume?.GetValue() ?? currentMusic;
        currentSound = sound?.GetValue() ?? currentSound;
        var lang = Enum.IsDefined((Languages)currentLanguage) ? (Languages)currentLanguage : GameGlobal.Instance.translate.language.Value;
        GameGlobal.Instance.translate.language.Value = lang;
        GameEventUtils.RaiseEvent<ChangeMusicVolume, float>(this, currentMusic);
        GameEventUtils.RaiseEvent<ChangeFXVolume, float>(this, currentSound);
        StoredSettings.Store(currentScreenFormat, lang, currentResolution, currentMusic, currentSound);
    }

    /// <summary>The three pickers back to their first option (an abandoned edit).</summary>
    public void ClearChoices()
    {
        language?.ClearState();
        screenFormat?.ClearState();
        screenResolution?.ClearState();
    }
}

/// <summary>Each language's own name, drawn in its own script's font whatever the interface language.</summary>
public static class LanguageNames
{
    public static string? NameOf(string member) =>
        Enum.TryParse<Languages>(member, out var language) ? Scenes.Screens.MenuPopUpScreens.NameOf(language) : null;

    public static Engine.Font? FontOf(string member) =>
        Enum.TryParse<Languages>(member, out var language) ? Scenes.Screens.MenuPopUpScreens.FontFor(language, Scenes.Screens.MenuPopUpScreens.NameOf(language)) : null;
}
