using QK_events;
using Quorvel.Engine;

namespace Quorvel.Framework;

/// <summary>
/// The settings of the gamepad and keyboard settings screens, kept in the device preferences: the screen format,
/// the resolution, the music and effects volumes, and the language (under the key the whole game reads). They
/// are applied when the game starts and whenever a settings screen saves.
/// </summary>
public static class StoredSettings
{
    public const string ScreenFormatKey = "Screen Format";
    public const string ResolutionKey = "Resolution";
    public const string MusicKey = "Music";
    public const string SoundKey = "Sound";

    /// <summary>An older key that held the language's number; read once and moved to <see cref="Translate.PreferenceKey"/>.</summary>
    public const string OldLanguageKey = "Language";

    /// <summary>The screen formats in stored-index order: full screen 0, windowed 1, borderless 2.</summary>
    public static readonly IReadOnlyList<string> ScreenFormats = new[] { "Full Screen", "Windowed", "Borderless" };

    /// <summary>The window mode of a screen format's text; null for any other text.</summary>
    public static WindowMode? ModeOf(string format) => format switch
    {
        "Full Screen" => WindowMode.FullScreen,
        "Windowed" => WindowMode.Windowed,
        "Borderless" => WindowMode.Borderless,
        _ => null,
    };

    public static int ScreenFormat => Preferences.GetInt(ScreenFormatKey, 0);
    public static float Music => Preferences.GetFloat(MusicKey, 1f);
    public static float Sound => Preferences.GetFloat(SoundKey, 1f);

    /// <summary>
    /// The stored resolution's index in today's list; a stored index outside the list (another display) gives the
    /// index of the window's current size, or the display's own size when the current one is not listed.
    /// </summary>
    public static int ResolutionIndex(IReadOnlyList<DisplayResolution> list, DisplayResolution now)
    {
        int stored = Preferences.GetInt(ResolutionKey, 0);
        if (stored >= 0 && stored < list.Count) return stored;
        Log.Warning($"Stored resolution {stored} is not among the display's {list.Count}: the current size is used");
        return CurrentIndex(list, now);
    }

    /// <summary>The index of the listed resolution of the current size; 0 (the display's own size) when none is.</summary>
    public static int CurrentIndex(IReadOnlyList<DisplayResolution> list, DisplayResolution now)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].width == now.width && list[i].height == now.height) return i;
        return 0;
    }

    /// <summary>Moves a language number stored under the old key to the language key (as the language's name), once.</summary>
    public static void MoveOldLanguage()
    {
        if (!Preferences.HasKey(OldLanguageKey)) return;
        int n = Preferences.GetInt(OldLanguageKey, -1);
        if (!Preferences.HasKey(Translate.PreferenceKey))
        {
            if (Enum.IsDefined((Translate.Languages)n)) Preferences.SetString(Translate.PreferenceKey, ((Translate.Languages)n).ToString());
            else Log.Warning($"Stored language number '{n}' names no language: it is dropped");
        }
        Preferences.DeleteKey(OldLanguageKey);
        Preferences.Save();
    }

    /// <summary>Writes the choices and flushes the store.</summary>
    public static void Store(int screenFormat, Translate.Languages language, int resolution, float music, float sound)
    {
        Preferences.SetInt(ScreenFormatKey, screenFormat);
        Preferences.SetString(Translate.PreferenceKey, language.ToString());
        Preferences.SetInt(ResolutionKey, resolution);
        Preferences.SetFloat(MusicKey, music);
        Preferences.SetFloat(SoundKey, sound);
        Preferences.Save();
    }

    /// <summary>Gives the window the stored format and resolution (nothing when neither was ever stored).</summary>
    public static void ApplyDisplay()
    {
        if (!Preferences.HasKey(ScreenFormatKey) && !Preferences.HasKey(ResolutionKey)) return;
        int format = ScreenFormat;
        if (format < 0 || format >= ScreenFormats.Count || ModeOf(ScreenFormats[format]) is not { } mode)
        {
            Log.Warning($"Stored screen format {format} is not one of the {ScreenFormats.Count}: the window keeps its mode");
            return;
        }
        var display = Display.Current;
        var list = display.Resolutions;
        if (list.Count == 0) return;
        display.Apply(list[ResolutionIndex(list, display.Current)], mode);
    }

    /// <summary>
    /// At start: the stored window format and size, and the stored volumes (a sound muted in the settings stays
    /// muted). The language is read by the localisation itself.
    /// </summary>
    public static void ApplyAtStart()
    {
        ApplyDisplay();
        var saved = GameGlobal.Instance.gameProgress.myProgress.data;
        if (Preferences.HasKey(MusicKey) && saved?.music != false) GameEventUtils.RaiseEvent<ChangeMusicVolume, float>(null, Music);
        if (Preferences.HasKey(SoundKey) && saved?.sound != false) GameEventUtils.RaiseEvent<ChangeFXVolume, float>(null, Sound);
    }
}
