using System.Runtime.InteropServices;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Tells before a window is opened whether one can be: on Linux the window library needs an X display it can
/// connect to, and without one it fails hard. Elsewhere the window library reports its own failures.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can open; otherwise what is missing, in a sentence for the player.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No display was found: the DISPLAY environment variable is not set.";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "The X client library (libX11) is not installed, so no window can open.";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "The X client library (libX11) could not be used.";
            IntPtr connection;
            unsafe
            {
                connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
                if (connection == IntPtr.Zero) return $"No display was found: the X display '{display}' cannot be reached.";
                ((delegate* unmanaged<IntPtr, int>)close)(connection);
            }
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
