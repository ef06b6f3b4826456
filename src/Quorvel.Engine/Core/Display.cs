using System.Globalization;

namespace Quorvel.Engine;

/// <summary>How the game's window covers the display.</summary>
public enum WindowMode
{
    /// <summary>The whole display: exclusive full screen on Windows, a maximised window elsewhere.</summary>
    FullScreen,
    /// <summary>A window of the chosen size, centred on the display.</summary>
    Windowed,
    /// <summary>A window without borders covering the whole display.</summary>
    Borderless,
}

/// <summary>A size the window can take, with the display's refresh rate.</summary>
public readonly record struct DisplayResolution(int width, int height, int refreshRate)
{
    /// <summary>"1920x1080 60Hz".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{width}x{height} {refreshRate}Hz");
}

/// <summary>The display the game's window is on: the sizes it offers and the way to change the window's mode.</summary>
public interface IDisplayModes
{
    /// <summary>The display's own size first, then the common sizes that fit it, largest first.</summary>
    IReadOnlyList<DisplayResolution> Resolutions { get; }

    /// <summary>The window's size now, with the display's refresh rate.</summary>
    DisplayResolution Current { get; }

    /// <summary>The mode last applied.</summary>
    WindowMode Mode { get; }

    /// <summary>Gives the window a size and a mode.</summary>
    void Apply(DisplayResolution resolution, WindowMode mode);
}

/// <summary>The display of the running host (a fixed one without a window).</summary>
public static class Display
{
    /// <summary>Common window sizes, largest first.</summary>
    static readonly (int w, int h)[] CommonSizes =
    {
        (3840, 2160), (2560, 1600), (2560, 1440), (1920, 1200), (1920, 1080), (1680, 1050), (1600, 900),
        (1440, 900), (1366, 768), (1280, 800), (1280, 720), (1024, 768), (800, 600),
    };

    public static IDisplayModes Current { get; set; } = new FixedDisplay();

    /// <summary>A display's list: its own size, then every common size that fits inside it.</summary>
    public static List<DisplayResolution> ResolutionsFor(int width, int height, int refreshRate)
    {
        int rate = refreshRate > 0 ? refreshRate : 60;
        var list = new List<DisplayResolution> { new(width, height, rate) };
        foreach (var (w, h) in CommonSizes)
            if (w <= width && h <= height && !(w == width && h == height)) list.Add(new DisplayResolution(w, h, rate));
        return list;
    }

    internal static void Reset() => Current = new FixedDisplay();
}

/// <summary>A display without a window: a fixed size; applying a mode only changes the screen size the UI sees.</summary>
public sealed class FixedDisplay : IDisplayModes
{
    readonly List<DisplayResolution> resolutions;

    public FixedDisplay(int width = 1920, int height = 1080, int refreshRate = 60) =>
        resolutions = Display.ResolutionsFor(width, height, refreshRate);

    public IReadOnlyList<DisplayResolution> Resolutions => resolutions;

    public DisplayResolution Current => new(Screen.width, Screen.height, resolutions[0].refreshRate);

    public WindowMode Mode { get; private set; } = WindowMode.Windowed;

    /// <summary>Every mode applied, oldest first.</summary>
    public List<(DisplayResolution resolution, WindowMode mode)> Applied { get; } = new();

    public void Apply(DisplayResolution resolution, WindowMode mode)
    {
        Applied.Add((resolution, mode));
        Mode = mode;
        var size = mode == WindowMode.Windowed ? resolution : resolutions[0];
        Screen.SetSize(size.width, size.height);
        Screen.fullScreen = mode != WindowMode.Windowed;
    }
}
