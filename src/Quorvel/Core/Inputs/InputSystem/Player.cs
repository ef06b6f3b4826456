using System.Numerics;
using Lumbra;
using Quorvel.Engine;
using Devices = Quorvel.Engine.InputState;

namespace Quorvel.Inputs.InputSystem;

/// <summary>
/// The input reader of one local player. Once per frame it decides which kind of device the player uses
/// (pointer, keyboard or gamepad), switching only when the device in use is idle, and turns that device's
/// controls into observable button states and a movement vector. Pointer input reaches the screens through
/// their pointer events, so in pointer mode every state rests.
/// </summary>
public class Player : Component
{
    [Flags]
    public enum ValidInputs
    {
        NONE = 1,
        POINTER = 2,
        KEYBOARD = 4,
        GAMEPAD = 8,
    }

    public enum InputState
    {
        None = 0,
        /// <summary>Went down in this frame.</summary>
        Beggin = 1,
        /// <summary>Held.</summary>
        Pressed = 2,
        /// <summary>Released in this frame.</summary>
        Ended = 3,
    }

    /// <summary>The reader's button states and movement; each observable is named after its field.</summary>
    public class Flags
    {
        public Observable<InputState> accept = new(InputState.None, nameof(accept));
        public Observable<InputState> undo = new(InputState.None, nameof(undo));
        public Observable<InputState> next = new(InputState.None, nameof(next));
        public Observable<InputState> cancel = new(InputState.None, nameof(cancel));
        public Observable<InputState> start = new(InputState.None, nameof(start));
        public Observable<InputState> configure = new(InputState.None, nameof(configure));
        public Observable<Vector2> movement = new(Vector2.Zero, nameof(movement));
        public Observable<InputState> L = new(InputState.None, nameof(L));
        public Observable<InputState> R = new(InputState.None, nameof(R));
        public Observable<InputState> Select = new(InputState.None, nameof(Select));

        /// <summary>Every state at rest.</summary>
        internal void Rest()
        {
            accept.Value = InputState.None;
            undo.Value = InputState.None;
            next.Value = InputState.None;
            cancel.Value = InputState.None;
            start.Value = InputState.None;
            configure.Value = InputState.None;
            movement.Value = Vector2.Zero;
            L.Value = InputState.None;
            R.Value = InputState.None;
            Select.Value = InputState.None;
        }
    }

    /// <summary>Every kind a reader may switch to on the desktop.</summary>
    internal const ValidInputs DefaultControllers = ValidInputs.POINTER | ValidInputs.KEYBOARD | ValidInputs.GAMEPAD;

    const float StickInUse = 0.325f;
    const float StickDeadZone = 0.25f;
    const float Still = 1e-10f;

    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly Key[] AcceptKeys = [Key.Enter, Key.NumpadEnter];
    static readonly Key[] CancelKeys = [Key.Backspace];
    static readonly Key[] NextKeys = [Key.Space];
    static readonly Key[] StartKeys = [Key.Escape];
    static readonly Key[] TabLeftKeys = [Key.Q, Key.PageUp];
    static readonly Key[] TabRightKeys = [Key.E, Key.PageDown];
    static readonly Key[] SelectKeys = [Key.Tab];
    static readonly Key[] ConfigureKeys = [Key.C];

    /// <summary>
    /// The kinds this reader may switch to. The keyboard serves player 0 only: two readers on one keyboard
    /// would answer every key press twice.
    /// </summary>
    ValidInputs controllers = DefaultControllers;

    public readonly Observable<ValidInputs> currentControllerType = new(ValidInputs.POINTER, nameof(currentControllerType));

    readonly Flags flags = new();

    /// <summary>The gamepad this reader listens to; dropped when it disconnects.</summary>
    public GamepadState? currentGamepad;

    bool ready;

    /// <summary>The reader's player index, 0 or 1.</summary>
    public int player;

    /// <summary>Keys taken by someone else (the back key) until they are released: this reader does not see them.</summary>
    readonly HashSet<Key> taken = new();

    public Flags playerFlags => flags;

    /// <summary>Whether a pointer device existed when the reader was made or last configured.</summary>
    internal bool Ready => ready;

    internal ValidInputs Controllers => controllers;

    static Devices Input => EngineLoop.Current.Input;

    protected override void Awake() => ready = Input.CurrentPointer is not null;

    public void Init()
    {
        controllers = DefaultControllers;
        currentControllerType.Value = ValidInputs.POINTER;
    }

    public void Init(GamepadState? gamepad) => currentGamepad = gamepad;

    public void Configure(int playerIndex) => ready = Input.CurrentPointer is not null;

    public Vector2 GetMovement() => flags.movement.Value;

    public bool GetAccepted() => flags.accept.Value == InputState.Beggin;

    /// <summary>Hides a key that went down from this reader until it is released (its press already served another purpose).</summary>
    internal void TakeKey(Key key)
    {
        if (Input.GetKey(key)) taken.Add(key);
    }

    protected override void Update()
    {
        CheckControllerChange();
        UpdateFlags();
        taken.RemoveWhere(k => !Input.GetKey(k));
    }

    bool Allows(ValidInputs kind) => (controllers & kind) != 0 && (kind != ValidInputs.KEYBOARD || player == 0);

    // Device check ------------------------------------------------------------------------------------------

    void CheckControllerChange()
    {
        if (!CanChange()) return;
        switch (currentControllerType.Value)
        {
            case ValidInputs.NONE:
                DetectPointer();
                DetectKeyboard();
                DetectGamepad();
                break;
            case ValidInputs.POINTER:
                DetectKeyboard();
                DetectGamepad();
                break;
            case ValidInputs.KEYBOARD:
                DetectPointer();
                DetectGamepad();
                break;
            case ValidInputs.GAMEPAD:
                DetectPointer();
                DetectKeyboard();
                break;
        }
    }

    /// <summary>The device in use may be left only while it is idle; a device that went away leaves the kind NONE.</summary>
    bool CanChange()
    {
        switch (currentControllerType.Value)
        {
            case ValidInputs.GAMEPAD:
                DropLostGamepad();
                if (currentGamepad is null)
                {
                    currentControllerType.Value = ValidInputs.NONE;
                    return true;
                }
                return !GamepadInUse(currentGamepad);
            case ValidInputs.KEYBOARD:
                if (!Input.Keyboard.Connected)
                {
                    currentControllerType.Value = ValidInputs.NONE;
                    return true;
                }
                return !AnyKeyHeld();
            case ValidInputs.POINTER:
                var pointer = Input.CurrentPointer;
                if (pointer is null)
                {
                    currentControllerType.Value = ValidInputs.NONE;
                    return true;
                }
                if (pointer.Delta.LengthSquared() >= Still) return false;
                return pointer.Kind switch
                {
                    InputDeviceKind.Mouse => !pointer.IsPressed,
                    InputDeviceKind.Touchscreen => pointer.Touches.Count == 0,
                    _ => true,
                };
            default:
                return true;
        }
    }

    void DetectPointer()
    {
        if (!Allows(ValidInputs.POINTER) || Input.CurrentPointer is not { } pointer) return;
        bool moved = pointer.Delta.LengthSquared() >= Still;
        bool inUse = pointer.Kind switch
        {
            InputDeviceKind.Mouse => moved || pointer.IsPressed,
            InputDeviceKind.Touchscreen => moved || pointer.Touches.Count != 0,
            _ => moved,
        };
        if (inUse) currentControllerType.Value = ValidInputs.POINTER;
    }

    void DetectKeyboard()
    {
        if (!Allows(ValidInputs.KEYBOARD) || !Input.Keyboard.Connected) return;
        if (AnyKeyHeld()) currentControllerType.Value = ValidInputs.KEYBOARD;
    }

    void DetectGamepad()
    {
        if (!Allows(ValidInputs.GAMEPAD)) return;
        DropLostGamepad();
        if (currentGamepad is { } pad && GamepadInUse(pad)) currentControllerType.Value = ValidInputs.GAMEPAD;
    }

    void DropLostGamepad()
    {
        if (currentGamepad is { } pad && !Input.ConnectedGamepads.Contains(pad)) currentGamepad = null;
    }

    static bool GamepadInUse(GamepadState pad) =>
        pad.AnyButtonPressed() || pad.LeftStick.LengthSquared() > StickInUse || pad.RightStick.LengthSquared() > StickInUse;

    bool AnyKeyHeld()
    {
        if (!Input.AnyKey()) return false;
        foreach (var k in AllKeys)
            if (Input.GetKey(k) && !taken.Contains(k)) return true;
        return false;
    }

    // State update ------------------------------------------------------------------------------------------

    void UpdateFlags()
    {
        switch (currentControllerType.Value)
        {
            case ValidInputs.KEYBOARD:
                ReadKeyboard();
                break;
            case ValidInputs.GAMEPAD when currentGamepad is { } pad:
                ReadGamepad(pad);
                break;
            default:
                flags.Rest();
                break;
        }
    }

    void ReadKeyboard()
    {
        var cancel = Keys(CancelKeys);
        flags.accept.Value = Keys(AcceptKeys);
        flags.cancel.Value = cancel;
        flags.undo.Value = cancel;
        flags.next.Value = Keys(NextKeys);
        flags.start.Value = Keys(StartKeys);
        flags.L.Value = Keys(TabLeftKeys);
        flags.R.Value = Keys(TabRightKeys);
        flags.Select.Value = Keys(SelectKeys);
        flags.configure.Value = Keys(ConfigureKeys);

        var move = Vector2.Zero;
        if (Held(Key.Up) || Held(Key.W)) move += new Vector2(0, 1);
        if (Held(Key.Down) || Held(Key.S)) move += new Vector2(0, -1);
        if (Held(Key.Left) || Held(Key.A)) move += new Vector2(-1, 0);
        if (Held(Key.Right) || Held(Key.D)) move += new Vector2(1, 0);
        flags.movement.Value = move.Length() > 1e-5f ? Vector2.Normalize(move) : Vector2.Zero;
    }

    void ReadGamepad(GamepadState pad)
    {
        var north = Button(pad, GamepadButton.North);
        flags.accept.Value = Button(pad, GamepadButton.South);
        flags.cancel.Value = Button(pad, GamepadButton.East);
        flags.undo.Value = north;
        flags.next.Value = Button(pad, GamepadButton.West);
        flags.start.Value = Button(pad, GamepadButton.Start);
        flags.L.Value = Button(pad, GamepadButton.LeftShoulder);
        flags.R.Value = Button(pad, GamepadButton.RightShoulder);
        flags.Select.Value = Button(pad, GamepadButton.Select);
        flags.configure.Value = north;

        var stick = pad.LeftStick;
        if (stick.LengthSquared() < StickDeadZone) stick = Vector2.Zero;
        flags.movement.Value = stick.LengthSquared() < Still ? pad.Dpad : stick;
    }

    bool Held(Key k) => Input.GetKey(k) && !taken.Contains(k);

    /// <summary>The state of a control bound to one or more keys: any key that went down wins, then held, then released.</summary>
    InputState Keys(Key[] keys)
    {
        bool down = false, held = false, up = false;
        foreach (var k in keys)
        {
            if (taken.Contains(k)) continue;
            down |= Input.GetKeyDown(k);
            held |= Input.GetKey(k);
            up |= Input.GetKeyUp(k);
        }
        return State(down, up, held);
    }

    static InputState Button(GamepadState pad, GamepadButton b) =>
        State(pad.WasPressedThisFrame(b), pad.WasReleasedThisFrame(b), pad.IsPressed(b));

    static InputState State(bool wentDown, bool released, bool held)
    {
        if (wentDown) return InputState.Beggin;
        if (released && !held) return InputState.Ended;
        if (held) return InputState.Pressed;
        return InputState.None;
    }
}
