using RL = Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;
using RPad = Raylib_cs.GamepadButton;
using RAxis = Raylib_cs.GamepadAxis;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Reads Raylib's keyboard, mouse and gamepads into the engine's input state once per frame. A key that went down
/// and up between two frames is found in Raylib's queue of pressed keys, a mouse click that did so by the raw click
/// watcher; both reach the input state as a tap (down in this frame, up in the next).
/// </summary>
internal static class RaylibInput
{
    static readonly (Key key, RKey rl)[] Keys = BuildKeys();
    static readonly Dictionary<int, Key> KeyOf = Keys.ToDictionary(k => (int)k.rl, k => k.key);

    // Mouse buttons in the engine's order (left, right, middle) and the raw watcher's (left, middle, right).
    static readonly Raylib_cs.MouseButton[] Buttons = { Raylib_cs.MouseButton.Left, Raylib_cs.MouseButton.Right, Raylib_cs.MouseButton.Middle };
    static readonly int[] RawIndex = { 0, 2, 1 };
    static readonly int[] owed = new int[3];
    static readonly int[] owedBefore = new int[3];
    static readonly int[] rawPresses = new int[3];

    /// <summary>Counts raw clicks where the platform has them (set by the window host).</summary>
    internal static X11RawClicks? RawClicks;

    static readonly (GamepadButton b, RPad rl)[] Pad =
    {
        (GamepadButton.South, RPad.RightFaceDown), (GamepadButton.East, RPad.RightFaceRight),
        (GamepadButton.West, RPad.RightFaceLeft), (GamepadButton.North, RPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RPad.LeftTrigger1), (GamepadButton.RightShoulder, RPad.RightTrigger1),
        (GamepadButton.LeftTrigger, RPad.LeftTrigger2), (GamepadButton.RightTrigger, RPad.RightTrigger2),
        (GamepadButton.Select, RPad.MiddleLeft), (GamepadButton.Start, RPad.MiddleRight),
        (GamepadButton.LeftStick, RPad.LeftThumb), (GamepadButton.RightStick, RPad.RightThumb),
        (GamepadButton.DpadUp, RPad.LeftFaceUp), (GamepadButton.DpadDown, RPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RPad.LeftFaceLeft), (GamepadButton.DpadRight, RPad.LeftFaceRight),
    };

    static (Key, RKey)[] BuildKeys()
    {
        var list = new List<(Key, RKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, RKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RKey.F1 + i));
        list.AddRange(new (Key, RKey)[]
        {
            (Key.Escape, RKey.Escape), (Key.Enter, RKey.Enter), (Key.NumpadEnter, RKey.KpEnter), (Key.Space, RKey.Space),
            (Key.Tab, RKey.Tab), (Key.Backspace, RKey.Backspace), (Key.Delete, RKey.Delete), (Key.Insert, RKey.Insert),
            (Key.Up, RKey.Up), (Key.Down, RKey.Down), (Key.Left, RKey.Left), (Key.Right, RKey.Right),
            (Key.Home, RKey.Home), (Key.End, RKey.End), (Key.PageUp, RKey.PageUp), (Key.PageDown, RKey.PageDown),
            (Key.LeftShift, RKey.LeftShift), (Key.RightShift, RKey.RightShift), (Key.LeftCtrl, RKey.LeftControl),
            (Key.RightCtrl, RKey.RightControl), (Key.LeftAlt, RKey.LeftAlt), (Key.RightAlt, RKey.RightAlt),
            (Key.Minus, RKey.Minus), (Key.Equals, RKey.Equal), (Key.Comma, RKey.Comma), (Key.Period, RKey.Period),
            (Key.Slash, RKey.Slash), (Key.Backslash, RKey.Backslash), (Key.Semicolon, RKey.Semicolon),
            (Key.Apostrophe, RKey.Apostrophe), (Key.LeftBracket, RKey.LeftBracket), (Key.RightBracket, RKey.RightBracket),
            (Key.Backquote, RKey.Grave),
        });
        return list.ToArray();
    }

    public static void Poll(InputState input)
    {
        input.BeginFrame();
        foreach (var (k, rl) in Keys) input.SetKey(k, RL.IsKeyDown(rl));
        input.SetPointer(RL.GetMousePosition());
        for (int b = 0; b < 3; b++) input.SetMouseButton(b, RL.IsMouseButtonDown(Buttons[b]));
        CatchQuickClicks(input);
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
            if (KeyOf.TryGetValue(code, out var key) && !input.GetKey(key))
            {
                input.SetKey(key, true);
                input.SetKey(key, false);
            }
        input.AddScroll(RL.GetMouseWheelMoveV());
        for (int ch = RL.GetCharPressed(); ch != 0; ch = RL.GetCharPressed())
            if (ch is > 0 and <= 0xFFFF) input.AddTyped((char)ch);
        for (int i = 0; i < input.Gamepads.Length; i++)
        {
            bool available = RL.IsGamepadAvailable(i);
            if (available != input.Gamepads[i].Connected)
                input.SetGamepadConnected(i, available, available ? Name(i) : "Gamepad");
            if (!available) continue;
            foreach (var (b, rl) in Pad) input.SetGamepadButton(i, b, RL.IsGamepadButtonDown(i, rl));
            input.SetGamepadAxis(i, GamepadAxis.LeftX, RL.GetGamepadAxisMovement(i, RAxis.LeftX));
            input.SetGamepadAxis(i, GamepadAxis.LeftY, -RL.GetGamepadAxisMovement(i, RAxis.LeftY));
            input.SetGamepadAxis(i, GamepadAxis.RightX, RL.GetGamepadAxisMovement(i, RAxis.RightX));
            input.SetGamepadAxis(i, GamepadAxis.RightY, -RL.GetGamepadAxisMovement(i, RAxis.RightY));
            input.SetGamepadAxis(i, GamepadAxis.LeftTrigger, RL.GetGamepadAxisMovement(i, RAxis.LeftTrigger));
            input.SetGamepadAxis(i, GamepadAxis.RightTrigger, RL.GetGamepadAxisMovement(i, RAxis.RightTrigger));
        }
    }

    /// <summary>
    /// Raw presses the window library did not show become taps. Either side may see a press one frame before the
    /// other, so a raw press counts as lost only when the library still has not shown it a frame later.
    /// </summary>
    static void CatchQuickClicks(InputState input)
    {
        if (RawClicks is not { } raw) return;
        Array.Clear(rawPresses);
        raw.Drain(rawPresses);
        bool ours = RL.IsWindowFocused() && PointerInWindow(raw);
        for (int b = 0; b < 3; b++)
        {
            if (!ours)
            {
                owed[b] = owedBefore[b] = 0;
                continue;
            }
            owed[b] = Math.Clamp(owed[b] + rawPresses[RawIndex[b]] - (RL.IsMouseButtonPressed(Buttons[b]) ? 1 : 0), -2, 2);
            if (owed[b] > 0 && owedBefore[b] > 0 && !RL.IsMouseButtonDown(Buttons[b]))
            {
                input.SetMouseButton(b, true);
                input.SetMouseButton(b, false);
                owed[b]--;
            }
            owedBefore[b] = owed[b];
        }
    }

    static bool PointerInWindow(X11RawClicks raw)
    {
        bool any = false;
        for (int b = 0; b < 3; b++) any |= rawPresses[b] > 0 || owed[b] > 0;
        if (!any) return true;
        var (x, y) = raw.Pointer();
        var at = RL.GetWindowPosition();
        return x >= at.X && y >= at.Y && x < at.X + RL.GetScreenWidth() && y < at.Y + RL.GetScreenHeight();
    }

    static unsafe string Name(int i)
    {
        var p = RL.GetGamepadName(i);
        return p == null ? "Gamepad" : new string(p);
    }
}
