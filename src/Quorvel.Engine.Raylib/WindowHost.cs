using System.Diagnostics;
using Quorvel.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Runs the engine in a resizable Raylib window at the application's target frame rate (60 by default,
/// no vertical sync), with sound when an audio device opens. Escape does not close the window; the game
/// decides what it does. Edges are multisampled on a graphics card; a software renderer (which pays for every
/// sample) draws without, the marbles smoothing their own outlines.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly RaylibRenderContext context = new();
    readonly IAudioBackend audio;
    bool open;

    public WindowHost(EngineLoop loop, string title = "Quorvel", int width = 1280, int height = 720, bool hidden = false)
    {
        Loop = loop;
        Application.isHeadless = false;
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // Opened hidden first, to ask which renderer draws; a graphics card gets the window again, multisampled.
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.HiddenWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        open = true;
        RendererName = GlInfo.Renderer();
        Multisampled = !GlInfo.IsSoftware(RendererName);
        if (Multisampled)
        {
            RL.CloseWindow();
            DisplayProbe.SettleAfterClose();
            var flags = Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.Msaa4xHint;
            if (hidden) flags |= Raylib_cs.ConfigFlags.HiddenWindow;
            RL.SetConfigFlags(flags);
            RL.InitWindow(width, height, title);
            if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        }
        else if (!hidden) RL.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        RL.SetTargetFPS(Application.targetFrameRate);
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        Screen.ResolutionSetter = (w, h, full) =>
        {
            RL.SetWindowSize(w, h);
            if (full != RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        };
        Application.UrlOpener = OpenUrl;
        Display.Current = new RaylibDisplay();
        RaylibInput.RawClicks = X11RawClicks.Open();
        audio = RaylibAudioBackend.Open();
        Loop.Audio.UseBackend(audio);
        TextMetrics.Measurer = context;
        Clipboard.Reader = static () => RL.GetClipboardText_() ?? "";
        Clipboard.Writer = static text => RL.SetClipboardText(text);
    }

    public EngineLoop Loop { get; }
    public int FramesRun { get; private set; }

    /// <summary>The GL renderer's name (null when it cannot be asked).</summary>
    public string? RendererName { get; }

    /// <summary>The window's edges are multisampled (not under a software renderer).</summary>
    public bool Multisampled { get; }

    /// <summary>When set, each frame's time (from one frame's end to the next) is recorded here.</summary>
    public FrameStats? Stats;

    /// <summary>Runs each frame after the devices were read, before the frame is stepped: lets a test (or a replay) add its own input.</summary>
    public Action<InputState>? afterPoll;
    public double AverageFrameSeconds { get; private set; }

    /// <summary>Runs frames until the window is closed, the game quits, or <paramref name="maxFrames"/> have run.</summary>
    public void Run(int maxFrames = int.MaxValue, Action<WindowHost>? afterFrame = null)
    {
        var clock = Stopwatch.StartNew();
        // The rate is handed to Raylib at the first frame, and again whenever the game changes it.
        int fps = -1;
        bool focused = true;
        while (open && !RL.WindowShouldClose() && !Application.quitRequested && FramesRun < maxFrames)
        {
            if (Application.targetFrameRate != fps)
            {
                fps = Application.targetFrameRate;
                RL.SetTargetFPS(fps);
            }
            bool nowFocused = RL.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                Application.isFocused = focused;
                if (!focused) Loop.Input.ReleaseAll();
            }
            bool minimized = RL.IsWindowMinimized();
            if (minimized != Application.isPaused) Loop.SetPaused(minimized);
            Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            RaylibInput.Poll(Loop.Input);
            afterPoll?.Invoke(Loop.Input);
            Loop.Step(Math.Min(RL.GetFrameTime(), 0.1f));

            context.FreeReleased();
            RL.BeginDrawing();
            Renderer.RenderFrame(Loop, context);
            RL.EndDrawing();
            Stats?.Mark();
            FramesRun++;
            afterFrame?.Invoke(this);
        }
        AverageFrameSeconds = FramesRun > 0 ? clock.Elapsed.TotalSeconds / FramesRun : 0;
    }

    /// <summary>Saves what the window shows now as a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        var image = RL.LoadImageFromScreen();
        try { RL.ExportImage(image, path); }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>Colours of the window's pixels at the given points (pixels, origin top left).</summary>
    public Color[] SamplePixels(IEnumerable<(int x, int y)> points)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            return points.Select(p =>
            {
                var c = RL.GetImageColor(image, Math.Clamp(p.x, 0, image.Width - 1), Math.Clamp(p.y, 0, image.Height - 1));
                return Color.FromBytes(c.R, c.G, c.B, c.A);
            }).ToArray();
        }
        finally { RL.UnloadImage(image); }
    }

    static void OpenUrl(string url)
    {
        try
        {
            Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open {url}: {ex.Message}");
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Loop.Shutdown();
        Loop.Audio.UseBackend(new SilentAudioBackend());
        audio.Dispose();
        context.Dispose();
        TextMetrics.Measurer = TextMetrics.Estimated;
        RaylibInput.RawClicks?.Dispose();
        RaylibInput.RawClicks = null;
        Clipboard.Reader = null;
        Clipboard.Writer = null;
        RL.CloseWindow();
        DisplayProbe.SettleAfterClose();
        Screen.ResolutionSetter = null;
        Display.Current = new FixedDisplay();
        Application.UrlOpener = null;
        Application.isHeadless = true;
    }
}
