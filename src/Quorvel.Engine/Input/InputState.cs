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
public sealed class GamepadState
{
    internal const int ButtonCount = 16;
    internal readonly bool[] now = new bool[ButtonCount];
    internal readonly bool[] before = new bool[ButtonCount];
    internal readonly float[] axes = new float[6];

    public GamepadState(int index) => Index = index;

    public int Index { get; }
    public string Name { get; internal set; } = "Gamepad";
    public bool Connected { get; internal set; }

    public bool IsPressed(GamepadButton b) => now[(int)b];
    public bool WasPressedThisFrame(GamepadButton b) => now[(int)b] && !before[(int)b];
    public bool WasReleasedThisFrame(GamepadButton b) => !now[(int)b] && before[(int)b];
    public float Axis(GamepadAxis a) => axes[(int)a];
    public Vector2 LeftStick => new(axes[0], axes[1]);
    public Vector2 RightStick => new(axes[2], axes[3]);

    public Vector2 Dpad => new(
        (IsPressed(GamepadButton.DpadRight) ? 1 : 0) - (IsPressed(GamepadButton.DpadLeft) ? 1 : 0),
        (IsPressed(GamepadButton.DpadUp) ? 1 : 0) - (IsPressed(GamepadButton.DpadDown) ? 1 : 0));

    public bool AnyActivity()
    {
        for (int i = 0; i < ButtonCount; i++) if (now[i]) return true;
        for (int i = 0; i < 4; i++) if (MathF.Abs(axes[i]) > 0.3f) return true;
        return false;
    }
}

/// <summary>
/// Keyboard, pointer and gamepad state, read once per frame. Hosts write the raw state before the frame
/// runs (<see cref="BeginFrame"/> then the setters); game code reads edges and levels.
/// </summary>
public sealed class InputState
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    readonly bool[] keysNow = new bool[KeyCount];
    readonly bool[] keysBefore = new bool[KeyCount];
    readonly bool[] mouseNow = new bool[3];
    readonly bool[] mouseBefore = new bool[3];
    readonly List<char> typed = new();

    public InputState()
    {
        Gamepads = new GamepadState[4];
        for (int i = 0; i < Gamepads.Length; i++) Gamepads[i] = new GamepadState(i);
    }

    public GamepadState[] Gamepads { get; }

    /// <summary>The pointer in screen pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public bool PointerPresent { get; set; } = true;
    public bool IsTouch { get; set; }
    public IReadOnlyList<char> TypedCharacters => typed;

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

    /// <summary>The first connected gamepad, if any.</summary>
    public GamepadState? CurrentGamepad => Array.Find(Gamepads, g => g.Connected);

    // Host side

    public void BeginFrame()
    {
        Array.Copy(keysNow, keysBefore, KeyCount);
        Array.Copy(mouseNow, mouseBefore, 3);
        foreach (var g in Gamepads) Array.Copy(g.now, g.before, GamepadState.ButtonCount);
        typed.Clear();
        PointerDelta = Vector2.Zero;
        ScrollDelta = Vector2.Zero;
    }

    public void SetKey(Key k, bool down) => keysNow[(int)k] = down;
    public void SetMouseButton(int b, bool down) { if (b is >= 0 and < 3) mouseNow[b] = down; }

    public void SetPointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void AddScroll(Vector2 delta) => ScrollDelta += delta;
    public void AddTyped(char c) => typed.Add(c);

    public void SetGamepadConnected(int index, bool connected, string name = "Gamepad")
    {
        var g = Gamepads[index];
        g.Name = name;
        if (g.Connected == connected) return;
        g.Connected = connected;
        if (!connected)
        {
            Array.Clear(g.now);
            Array.Clear(g.axes);
        }
        GamepadConnectionChanged?.Invoke(g, connected);
    }

    public void SetGamepadButton(int index, GamepadButton b, bool down) => Gamepads[index].now[(int)b] = down;
    public void SetGamepadAxis(int index, GamepadAxis a, float value) => Gamepads[index].axes[(int)a] = Math.Clamp(value, -1f, 1f);

    /// <summary>Releases everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keysNow);
        Array.Clear(mouseNow);
        foreach (var g in Gamepads) Array.Clear(g.now);
    }
}
