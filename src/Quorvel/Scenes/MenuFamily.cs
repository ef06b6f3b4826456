using System.Globalization;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Scenes;

/// <summary>The two menu families: the touch menus (portrait) and the keyboard and gamepad menus (landscape).</summary>
public enum MenuFamily { Touch, Desktop }

public static class MenuFamilies
{
    public static bool TryParse(string? text, out MenuFamily family)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "touch":
                family = MenuFamily.Touch;
                return true;
            case "desktop":
                family = MenuFamily.Desktop;
                return true;
            default:
                family = MenuFamily.Touch;
                return false;
        }
    }

    /// <summary>The family the deployment setting "menu" names; the touch family when it names none.</summary>
    public static MenuFamily FromDeployment()
    {
        var text = DeploymentSettings.Current.menu;
        if (string.IsNullOrEmpty(text)) return MenuFamily.Touch;
        if (TryParse(text, out var family)) return family;
        Log.Warning($"Deployment setting \"menu\" is '{text}', not touch or desktop: the touch menus are used");
        return MenuFamily.Touch;
    }
}

/// <summary>A family's window: its first size and the size the player last left it at (kept in the preferences).</summary>
public sealed class WindowShape
{
    public static readonly WindowShape Touch = new("WindowSize_Touch", 540, 960);
    public static readonly WindowShape Desktop = new("WindowSize_Desktop", 1280, 720);

    /// <summary>The smallest and largest sizes taken back from the preferences.</summary>
    const int MinSide = 200, MaxSide = 16384;

    WindowShape(string key, int width, int height)
    {
        PreferenceKey = key;
        DefaultSize = (width, height);
    }

    public string PreferenceKey { get; }
    public (int width, int height) DefaultSize { get; }

    public static WindowShape For(MenuFamily family) => family == MenuFamily.Desktop ? Desktop : Touch;

    /// <summary>The saved size ("WIDTHxHEIGHT"), or the first size when none is saved or the saved one is unusable.</summary>
    public (int width, int height) SavedSize()
    {
        if (!Preferences.HasKey(PreferenceKey)) return DefaultSize;
        var text = Preferences.GetString(PreferenceKey);
        var parts = text.Split('x');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide)
            return (w, h);
        Log.Warning($"Saved window size '{text}' is not usable: the window opens at {DefaultSize.width}x{DefaultSize.height}");
        return DefaultSize;
    }

    /// <summary>Remembers the size the window was left at.</summary>
    public void Save(int width, int height)
    {
        if (width < MinSide || height < MinSide || width > MaxSide || height > MaxSide) return;
        Preferences.SetString(PreferenceKey, string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"));
        Preferences.Save();
    }
}
