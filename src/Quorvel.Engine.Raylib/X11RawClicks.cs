using System.Runtime.InteropServices;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Counts mouse button presses on an X display from its raw input events, through a connection of its own. The
/// window library keeps only each button's latest state, so a press and release that arrive together (a touchpad
/// tap, an instant synthetic click) leave no trace there; the raw events still count them. Raw events are not tied
/// to a window: the caller decides whether a press was meant for its window.
/// </summary>
internal sealed unsafe class X11RawClicks : IDisposable
{
    const int GenericEvent = 35;
    const int RawButtonPress = 15;
    const int XIAllMasterDevices = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    readonly IntPtr display;
    readonly ulong root;
    readonly int opcode;
    readonly delegate* unmanaged<IntPtr, int> pending;
    readonly delegate* unmanaged<IntPtr, byte*, int> nextEvent;
    readonly delegate* unmanaged<IntPtr, byte*, int> getEventData;
    readonly delegate* unmanaged<IntPtr, byte*, void> freeEventData;
    readonly delegate* unmanaged<IntPtr, ulong, ulong*, ulong*, int*, int*, int*, int*, uint*, int> queryPointer;
    readonly delegate* unmanaged<IntPtr, int> closeDisplay;
    readonly byte[] eventBuffer = new byte[192];

    X11RawClicks(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        queryPointer = (delegate* unmanaged<IntPtr, ulong, ulong*, ulong*, int*, int*, int*, int*, uint*, int>)NativeLibrary.GetExport(x11, "XQueryPointer");
        closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        root = ((delegate* unmanaged<IntPtr, ulong>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);

        var select = (delegate* unmanaged<IntPtr, ulong, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
        byte* bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
        select(display, root, &mask, 1);
        ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    /// <summary>A watcher on the display the window uses, or none where there is no X display with raw input events.</summary>
    public static X11RawClicks? Open()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var display = open(null);
            if (display == IntPtr.Zero) return null;
            var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            int op, ev, err, major = 2, minor = 0;
            var name = "XInputExtension\0"u8;
            bool has;
            fixed (byte* n = name) has = queryExtension(display, n, &op, &ev, &err) != 0;
            var version = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            if (!has || version(display, &major, &minor) != 0)
            {
                ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
                return null;
            }
            return new X11RawClicks(x11, xi, display, op);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads every raw event that arrived since the last call; adds the presses of buttons 1 to 3 (left, middle, right).</summary>
    public void Drain(Span<int> presses)
    {
        fixed (byte* ev = eventBuffer)
        {
            while (pending(display) > 0)
            {
                nextEvent(display, ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode) continue;
                if (getEventData(display, ev) == 0) continue;
                if (*(int*)(ev + CookieEvType) == RawButtonPress)
                {
                    int button = *(int*)(*(byte**)(ev + CookieData) + RawDetail);
                    if (button is >= 1 and <= 3) presses[button - 1]++;
                }
                freeEventData(display, ev);
            }
        }
    }

    /// <summary>The pointer's position on the screen.</summary>
    public (int x, int y) Pointer()
    {
        ulong r, child;
        int rx, ry, wx, wy;
        uint mask;
        queryPointer(display, root, &r, &child, &rx, &ry, &wx, &wy, &mask);
        return (rx, ry);
    }

    public void Dispose() => closeDisplay(display);
}
