using System.Numerics;

namespace Quorvel.Engine;

public enum InputDeviceKind { Keyboard, Mouse, Touchscreen, Gamepad }

public enum DeviceChange { Added, Removed }

/// <summary>A keyboard, pointer or gamepad that the host reports as connected or not.</summary>
public abstract class InputDevice
{
    public abstract InputDeviceKind Kind { get; }
    public string Name { get; internal set; } = "";
    public bool Connected { get; internal set; }

    public override string ToString() => $"{Kind}({Name})";
}

public sealed class KeyboardDevice : InputDevice
{
    internal KeyboardDevice() => Name = "Keyboard";
    public override InputDeviceKind Kind => InputDeviceKind.Keyboard;
}

/// <summary>One finger slot of a touchscreen.</summary>
public sealed class TouchControl
{
    internal bool before;

    internal TouchControl(int index) => Index = index;

    public int Index { get; }
    public Vector2 Position { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool WasPressedThisFrame => IsPressed && !before;
    public bool WasReleasedThisFrame => !IsPressed && before;
}

/// <summary>
/// A mouse or a touchscreen. A touchscreen offers a fixed list of touch controls (its finger slots);
/// a mouse offers none. The first finger also drives the shared pointer of <see cref="InputState"/>.
/// </summary>
public sealed class PointerDevice : InputDevice
{
    public const int TouchSlots = 10;
    readonly TouchControl[] touches;

    internal PointerDevice(InputDeviceKind kind)
    {
        if (kind is not (InputDeviceKind.Mouse or InputDeviceKind.Touchscreen)) throw new ArgumentOutOfRangeException(nameof(kind));
        Kind = kind;
        Name = kind == InputDeviceKind.Mouse ? "Mouse" : "Touchscreen";
        touches = new TouchControl[kind == InputDeviceKind.Touchscreen ? TouchSlots : 0];
        for (int i = 0; i < touches.Length; i++) touches[i] = new TouchControl(i);
    }

    public override InputDeviceKind Kind { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>How far the device moved during this frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The left button is held (mouse) or a finger is down (touchscreen).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The touch controls the device offers: every finger slot of a touchscreen, none for a mouse.</summary>
    public IReadOnlyList<TouchControl> Touches => touches;

    internal TouchControl[] TouchArray => touches;

    internal void BeginFrame()
    {
        Delta = Vector2.Zero;
        foreach (var t in touches) t.before = t.IsPressed;
    }
}
