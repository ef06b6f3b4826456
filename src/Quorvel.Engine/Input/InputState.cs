using System.Numerics;

namespace Quorvel.Engine;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Enter, NumpadEnter, Space, Tab, Backspace, Delete, Insert,
    Up, Down, Left, Right, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backquote,
}

public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>One gamepad's state this frame.</summary>
public sealed class GamepadState : InputDevice
{
    internal const int ButtonCount = 16;
    internal readonly bool[] now = new bool[ButtonCount];
    internal readonly bool[] before = new bool[ButtonCount];
    internal readonly float[] axes = new float[6];

    public GamepadState(int index)
    {
        Index = index;
        Name = "Gamepad";
    }

    public override InputDeviceKind Kind => InputDeviceKind.Gamepad;
    public int Index { get; }

    public bool IsPressed(GamepadButton b) => now[(int)b];
    public bool WasPressedThisFrame(GamepadButton b) => now[(int)b] && !before[(int)b];
    public bool WasReleasedThisFrame(GamepadButton b) => !now[(int)b] && before[(int)b];
    public float Axis(GamepadAxis a) => axes[(int)a];
    public Vector2 LeftStick => new(axes[0], axes[1]);
    public Vector2 RightStick => new(axes[2], axes[3]);

    public Vector2 Dpad => new(
        (IsPressed(GamepadButton.DpadRight) ? 1 : 0) - (IsPressed(GamepadButton.DpadLeft) ? 1 : 0),
        (IsPressed(GamepadButton.DpadUp) ? 1 : 0) - (IsPressed(GamepadButton.DpadDown) ? 1 : 0));

    /// <summary>Any button (face, shoulder, trigger, stick click, d-pad, select, start) is held.</summary>
    public bool AnyButtonPressed()
    {
        for (int i = 0; i < ButtonCount; i++) if (now[i]) return true;
        return false;
    }

    public bool AnyActivity()
    {
        for (int i = 0; i < ButtonCount; i++) if (now[i]) return true;
        for (int i = 0; i < 4; i++) if (MathF.Abs(axes[i]) > 0.3f) return true;
        return false;
    }
}

/// <summary>
/// Keyboard, pointer and gamepad state, read once per frame. Hosts write the raw state before the frame
/// runs (<see cref="BeginFrame"/> then the setters); game code reads edges and levels. A key or button that went
/// down and up again before the frame ran (a tap, an instant synthetic click) is down in that frame and up in the
/// next, so it still makes a press and a release.
/// The shared pointer (<see cref="PointerPosition"/>, mouse button 0) follows the mouse and the first
/// finger of a touchscreen alike, so a touch acts as the pointer.
/// </summary>
public sealed class InputState
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    const float UseThreshold = 0.3f;
    readonly bool[] keysNow = new bool[KeyCount];
    readonly bool[] keysBefore = new bool[KeyCount];
    readonly bool[] keysTapped = new bool[KeyCount];
    readonly bool[] mouseNow = new bool[3];
    readonly bool[] mouseBefore = new bool[3];
    readonly bool[] mouseTapped = new bool[3];
    readonly List<char> typed = new();
    readonly List<GamepadState> connectedPads = new();
    readonly List<GamepadState> padsByUse = new(); // connected pads, the one used or connected last at the end
    PointerDevice? currentPointer;

    public InputState()
    {
        Gamepads = new GamepadState[4];
        for (int i = 0; i < Gamepads.Length; i++) Gamepads[i] = new GamepadState(i);
        Keyboard = new KeyboardDevice { Connected = true };
        Mouse = new PointerDevice(InputDeviceKind.Mouse) { Connected = true };
        Touchscreen = new PointerDevice(InputDeviceKind.Touchscreen);
        currentPointer = Mouse;
    }

    public KeyboardDevice Keyboard { get; }
    public PointerDevice Mouse { get; }
    public PointerDevice Touchscreen { get; }
    public GamepadState[] Gamepads { get; }

    /// <summary>The connected gamepads in the order they connected.</summary>
    public IReadOnlyList<GamepadState> ConnectedGamepads => connectedPads;

    /// <summary>The pointer added or used last; null when no pointer is connected.</summary>
    public PointerDevice? CurrentPointer => currentPointer;

    /// <summary>The pointer in screen pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Some pointer is connected. Setting false disconnects the mouse and the touchscreen; true connects the mouse.</summary>
    public bool PointerPresent
    {
        get => currentPointer is not null;
        set
        {
            if (value) SetPointerConnected(Mouse, true);
            else
            {
                SetPointerConnected(Mouse, false);
                SetPointerConnected(Touchscreen, false);
            }
        }
    }

    /// <summary>The current pointer is a touchscreen. Setting true connects one and makes it current.</summary>
    public bool IsTouch
    {
        get => currentPointer?.Kind == InputDeviceKind.Touchscreen;
        set
        {
            if (value)
            {
                SetPointerConnected(Touchscreen, true);
                currentPointer = Touchscreen;
            }
            else if (currentPointer == Touchscreen) currentPointer = Mouse.Connected ? Mouse : null;
        }
    }

    public IReadOnlyList<char> TypedCharacters => typed;

    /// <summary>Raised when any device connects (Added) or disconnects (Removed).</summary>
    public event Action<InputDevice, DeviceChange>? DeviceChanged;

    /// <summary>Raised when a gamepad connects (true) or disconnects (false).</summary>
    public event Action<GamepadState, bool>? GamepadConnectionChanged;

    public bool GetKey(Key k) => keysNow[(int)k];
    public bool GetKeyDown(Key k) => keysNow[(int)k] && !keysBefore[(int)k];
    public bool GetKeyUp(Key k) => !keysNow[(int)k] && keysBefore[(int)k];

    public bool AnyKey()
    {
        for (int i = 1; i < KeyCount; i++) if (keysNow[i]) return true;
        return false;
    }

    public bool AnyKeyDown()
    {
        for (int i = 1; i < KeyCount; i++) if (keysNow[i] && !keysBefore[i]) return true;
        return false;
    }

    public bool GetMouseButton(int b) => b is >= 0 and < 3 && mouseNow[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && mouseNow[b] && !mouseBefore[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !mouseNow[b] && mouseBefore[b];

    /// <summary>The connected gamepad used or connected last; null when none is connected.</summary>
    public GamepadState? CurrentGamepad => padsByUse.Count > 0 ? padsByUse[^1] : null;

    // Host side

    public void BeginFrame()
    {
        Array.Copy(keysNow, keysBefore, KeyCount);
        Array.Copy(mouseNow, mouseBefore, 3);
        // Taps of the last frame are released now.
        for (int i = 0; i < KeyCount; i++)
            if (keysTapped[i]) keysNow[i] = keysTapped[i] = false;
        for (int b = 0; b < 3; b++)
            if (mouseTapped[b])
            {
                mouseNow[b] = mouseTapped[b] = false;
                if (b == 0) Mouse.IsPressed = false;
            }
        foreach (var g in Gamepads) Array.Copy(g.now, g.before, GamepadState.ButtonCount);
        Mouse.BeginFrame();
        Touchscreen.BeginFrame();
        typed.Clear();
        PointerDelta = Vector2.Zero;
        ScrollDelta = Vector2.Zero;
    }

    public void SetKey(Key k, bool down)
    {
        int i = (int)k;
        if (!down && keysNow[i] && !keysBefore[i])
        {
            // Down and up within one frame: up with the next frame.
            keysTapped[i] = true;
            return;
        }
        keysNow[i] = down;
        if (down) keysTapped[i] = false;
    }

    public void SetMouseButton(int b, bool down)
    {
        if (b is < 0 or >= 3) return;
        if (down && !mouseNow[b] && Mouse.Connected) currentPointer = Mouse;
        if (!down && mouseNow[b] && !mouseBefore[b])
        {
            mouseTapped[b] = true;
            return;
        }
        if (down) mouseTapped[b] = false;
        mouseNow[b] = down;
        if (b == 0) Mouse.IsPressed = down;
    }

    /// <summary>The mouse is at <paramref name="position"/>; a move makes it the current pointer.</summary>
    public void SetPointer(Vector2 position)
    {
        var delta = position - Mouse.Position;
        Mouse.Delta += delta;
        Mouse.Position = position;
        MoveSharedPointer(position);
        if (delta.LengthSquared() >= 1e-10f && Mouse.Connected) currentPointer = Mouse;
    }

    /// <summary>
    /// A finger of the touchscreen is at <paramref name="position"/>, down or lifted. The first touch
    /// connects the touchscreen; a finger down makes it the current pointer; finger 0 drives the shared
    /// pointer and mouse button 0.
    /// </summary>
    public void SetTouch(int finger, Vector2 position, bool down)
    {
        if (finger is < 0 or >= PointerDevice.TouchSlots) return;
        if (!Touchscreen.Connected) SetPointerConnected(Touchscreen, true);
        var t = Touchscreen.TouchArray[finger];
        if (finger == 0)
        {
            if (t.IsPressed && down) Touchscreen.Delta += position - t.Position;
            Touchscreen.Position = position;
            MoveSharedPointer(position);
            if (!down && mouseNow[0] && !mouseBefore[0]) mouseTapped[0] = true;
            else mouseNow[0] = down;
        }
        t.Position = position;
        t.IsPressed = down;
        Touchscreen.IsPressed = Array.Exists(Touchscreen.TouchArray, x => x.IsPressed);
        if (down) currentPointer = Touchscreen;
    }

    /// <summary>Lifts a finger where it last was.</summary>
    public void LiftTouch(int finger)
    {
        if (finger is >= 0 and < PointerDevice.TouchSlots) SetTouch(finger, Touchscreen.TouchArray[finger].Position, false);
    }

    void MoveSharedPointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void AddScroll(Vector2 delta) => ScrollDelta += delta;
    public void AddTyped(char c) => typed.Add(c);

    public void SetKeyboardConnected(bool connected)
    {
        if (Keyboard.Connected == connected) return;
        Keyboard.Connected = connected;
        if (!connected) Array.Clear(keysNow);
        DeviceChanged?.Invoke(Keyboard, connected ? DeviceChange.Added : DeviceChange.Removed);
    }

    /// <summary>Connects or disconnects <see cref="Mouse"/> or <see cref="Touchscreen"/>; the one added last becomes current.</summary>
    public void SetPointerConnected(PointerDevice pointer, bool connected)
    {
        if (pointer != Mouse && pointer != Touchscreen) throw new ArgumentException("Not a pointer of this input state.", nameof(pointer));
        if (pointer.Connected == connected) return;
        pointer.Connected = connected;
        if (connected) currentPointer = pointer;
        else
        {
            pointer.IsPressed = false;
            foreach (var t in pointer.TouchArray) t.IsPressed = false;
            if (pointer == Mouse) Array.Clear(mouseNow);
            else mouseNow[0] = Mouse.IsPressed;
            if (currentPointer == pointer)
            {
                var other = pointer == Mouse ? Touchscreen : Mouse;
                currentPointer = other.Connected ? other : null;
            }
        }
        DeviceChanged?.Invoke(pointer, connected ? DeviceChange.Added : DeviceChange.Removed);
    }

    public void SetGamepadConnected(int index, bool connected, string name = "Gamepad")
    {
        var g = Gamepads[index];
        if (connected) g.Name = name; // a pad that leaves keeps its name for the notice
        if (g.Connected == connected) return;
        g.Connected = connected;
        padsByUse.Remove(g);
        if (connected)
        {
            connectedPads.Add(g);
            padsByUse.Add(g);
        }
        else
        {
            connectedPads.Remove(g);
            Array.Clear(g.now);
            Array.Clear(g.axes);
        }
        GamepadConnectionChanged?.Invoke(g, connected);
        DeviceChanged?.Invoke(g, connected ? DeviceChange.Added : DeviceChange.Removed);
    }

    public void SetGamepadButton(int index, GamepadButton b, bool down)
    {
        var g = Gamepads[index];
        if (down && !g.now[(int)b]) MarkUsed(g);
        g.now[(int)b] = down;
    }

    public void SetGamepadAxis(int index, GamepadAxis a, float value)
    {
        var g = Gamepads[index];
        value = Math.Clamp(value, -1f, 1f);
        if (MathF.Abs(value) > UseThreshold && MathF.Abs(g.axes[(int)a]) <= UseThreshold) MarkUsed(g);
        g.axes[(int)a] = value;
    }

    void MarkUsed(GamepadState g)
    {
        if (!g.Connected || (padsByUse.Count > 0 && padsByUse[^1] == g)) return;
        padsByUse.Remove(g);
        padsByUse.Add(g);
    }

    /// <summary>Releases everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keysNow);
        Array.Clear(keysTapped);
        Array.Clear(mouseNow);
        Array.Clear(mouseTapped);
        Mouse.IsPressed = false;
        Touchscreen.IsPressed = false;
        foreach (var t in Touchscreen.TouchArray) t.IsPressed = false;
        foreach (var g in Gamepads) Array.Clear(g.now);
    }
}
