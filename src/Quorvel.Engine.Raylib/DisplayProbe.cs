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
            // A display refuses now and then a connection that follows a close at once, so it gets a few tries.
            for (int attempt = 0; attempt < 3; attempt++)
            {
                IntPtr connection;
                unsafe
                {
                    connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
                    if (connection != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)close)(connection);
                }
                SettleAfterClose();
                if (connection != IntPtr.Zero) return null;
            }
            return $"No display was found: the X display '{display}' cannot be reached.";
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>
    /// Waits a moment after an X connection closed: a server (Xvfb among them) may reset a new connection that
    /// arrives while it is still dropping the old one, and the window library gives up on the first refusal.
    /// </summary>
    internal static void SettleAfterClose()
    {
        if (OperatingSystem.IsLinux()) Thread.Sleep(20);
    }
}
