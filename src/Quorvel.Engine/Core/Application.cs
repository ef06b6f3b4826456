namespace Quorvel.Engine;

/// <summary>Process-level settings and requests that a host carries out.</summary>
public static class Application
{
    public static int targetFrameRate { get; set; } = 60;
    public static bool vSync { get; set; }
    public static bool screenNeverSleeps { get; set; }
    public static bool isHeadless { get; internal set; } = true;
    public static bool isPaused { get; internal set; }
    public static bool isFocused { get; internal set; } = true;
    public static string platform => isHeadless ? "Headless" : "Desktop";
    public static bool quitRequested { get; private set; }

    /// <summary>Where shipped data files live (the build's assets folder unless a host says otherwise).</summary>
    public static string assetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Set by the host: opens a web address in the player's browser.</summary>
    public static Action<string>? UrlOpener { get; set; }

    public static void Quit() => quitRequested = true;

    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"OpenURL refused a non-web address: {url}");
            return;
        }
        if (UrlOpener is null) Log.Info($"OpenURL: {uri}");
        else UrlOpener(uri.ToString());
    }

    internal static void Reset()
    {
        targetFrameRate = 60;
        vSync = false;
        screenNeverSleeps = false;
        isPaused = false;
        isFocused = true;
        quitRequested = false;
    }
}

/// <summary>The size of the drawing surface in pixels, set by the host.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static float dpi { get; internal set; } = 96f;
    public static bool fullScreen { get; set; }

    public static Action<int, int, bool>? ResolutionSetter { get; set; }

    public static void SetResolution(int w, int h, bool full)
    {
        fullScreen = full;
        if (ResolutionSetter is null) { width = w; height = h; }
        else ResolutionSetter(w, h, full);
    }

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
