using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// The display of the window's monitor. The window library lists no display modes, so the sizes offered are the
/// monitor's own and the common sizes that fit it, all at the monitor's refresh rate.
/// </summary>
internal sealed class RaylibDisplay : IDisplayModes
{
    WindowMode mode = WindowMode.Windowed;

    static int Monitor => RL.GetCurrentMonitor();

    public IReadOnlyList<DisplayResolution> Resolutions
    {
        get
        {
            int m = Monitor;
            int w = RL.GetMonitorWidth(m), h = RL.GetMonitorHeight(m);
            if (w <= 0 || h <= 0) (w, h) = (RL.GetScreenWidth(), RL.GetScreenHeight());
            return Display.ResolutionsFor(w, h, RL.GetMonitorRefreshRate(m));
        }
    }

    public DisplayResolution Current
    {
        get
        {
            int rate = RL.GetMonitorRefreshRate(Monitor);
            return new DisplayResolution(RL.GetScreenWidth(), RL.GetScreenHeight(), rate > 0 ? rate : 60);
        }
    }

    public WindowMode Mode => mode;

    public void Apply(DisplayResolution resolution, WindowMode next)
    {
        // Back to a plain window first: each mode is entered from there.
        if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
        if (RL.IsWindowState(ConfigFlags.MaximizedWindow)) RL.RestoreWindow();
        switch (next)
        {
            case WindowMode.FullScreen when OperatingSystem.IsWindows():
                RL.SetWindowSize(resolution.width, resolution.height);
                RL.ToggleFullscreen();
                break;
            case WindowMode.FullScreen:
                RL.MaximizeWindow();
                break;
            case WindowMode.Borderless:
                RL.ToggleBorderlessWindowed();
                break;
            default:
                RL.SetWindowSize(resolution.width, resolution.height);
                int m = Monitor;
                var at = RL.GetMonitorPosition(m);
                int x = (int)at.X + Math.Max(0, (RL.GetMonitorWidth(m) - resolution.width) / 2);
                int y = (int)at.Y + Math.Max(0, (RL.GetMonitorHeight(m) - resolution.height) / 2);
                RL.SetWindowPosition(x, y);
                break;
        }
        mode = next;
        Screen.fullScreen = next != WindowMode.Windowed;
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
    }
}
