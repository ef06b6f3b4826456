using System.Numerics;
using System.Text;
using Lumbra;
using QK_events;
using Quorvel.Engine;
using Quorvel.Inputs.InputSystem;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;
using ButtonState = Quorvel.Inputs.InputSystem.Player.InputState;

namespace Quorvel.Inputs;

/// <summary>
/// The persistent, device-independent input service on "[Input Manager]". It owns one input reader per local
/// player, turns their button states into per-button callbacks carrying the player's index (0 or 1), reports
/// player 1's device kind, and keeps the back-action stack that Escape (the back key) acts on.
/// </summary>
/// <remarks>
/// Screens do not remove their listeners one by one: a screen family calls <see cref="ClearCallbacks"/> when it
/// takes over gamepad and keyboard input and again before it leaves for a match. A listener whose component has
/// been destroyed is dropped and never called.
/// Escape has one meaning per press: with a back action on the stack it runs the top action and the keyboard's
/// start button does not see that press; with an empty stack it is the keyboard's start button.
/// </remarks>
public class InputManager : Component
{
    public const string ObjectName = "[Input Manager]";
    public const Key BackKey = Key.Escape;

    static InputManager? instance;

    Player? player1;
    Player? player2;
    readonly List<IObserver> observers = new();
    readonly Stack<BackAction> backActions = new();
    bool listening;

    readonly InputCallback<Action<int>> onPlayerAccepted = new(nameof(OnPlayerAccepted));
    readonly InputCallback<Action<int>> onPlayerCancel = new(nameof(OnPlayerCancel));
    readonly InputCallback<Action<int>> onPlayerStart = new(nameof(OnPlayerStart));
    readonly InputCallback<Action<int, Vector2>> onPlayerMove = new(nameof(OnPlayerMove));
    readonly InputCallback<Action<int>> onPlayerL = new(nameof(OnPlayerL));
    readonly InputCallback<Action<int>> onPlayerR = new(nameof(OnPlayerR));
    readonly InputCallback<Action<int>> onPlayerSelect = new(nameof(OnPlayerSelect));
    readonly InputCallback<Action<int>> onPlayerNext = new(nameof(OnPlayerNext));
    readonly InputCallback<Action<int>> onPlayerUndo = new(nameof(OnPlayerUndo));
    readonly InputCallback<Action<int>> onPlayerConfigure = new(nameof(OnPlayerConfigure));
    readonly InputCallback<Action<ValidInputs>> onInputModeChange = new(nameof(OnInputModeChange));

    /// <summary>A back action with the names it is known by in the stack's log.</summary>
    readonly record struct BackAction(Action Run, string Owner, string Method);

    /// <summary>The one input manager, made with its object on first use (or when the last one was destroyed).</summary>
    public static InputManager Instance
    {
        get
        {
            if (instance is { IsDestroyed: false, IsDestroying: false }) return instance;
            var node = new Node(ObjectName);
            var made = node.AddComponent<InputManager>();
            instance = made;
            made.SetUp();
            Node.DontDestroyOnLoad(node);
            return made;
        }
    }

    /// <summary>Player 1's device kind; NONE when player 1's reader is missing.</summary>
    public ValidInputs CurrentControllerType =>
        player1 is { IsDestroyed: false, IsDestroying: false } p ? p.currentControllerType.Value : ValidInputs.NONE;

    // Public callbacks: users add and remove their listeners directly.

    public event Action<int> OnPlayerNext { add => onPlayerNext.Add(value); remove => onPlayerNext.Remove(value); }
    public event Action<int> OnPlayerUndo { add => onPlayerUndo.Add(value); remove => onPlayerUndo.Remove(value); }
    public event Action<int> OnPlayerConfigure { add => onPlayerConfigure.Add(value); remove => onPlayerConfigure.Remove(value); }
    public event Action<ValidInputs> OnInputModeChange { add => onInputModeChange.Add(value); remove => onInputModeChange.Remove(value); }

    // Callbacks filled through SetCallbacks, SetCallbacksTabs and SetCallbackSelect.

    event Action<int> OnPlayerAccepted { add => onPlayerAccepted.Add(value); remove => onPlayerAccepted.Remove(value); }
    event Action<int> OnPlayerCancel { add => onPlayerCancel.Add(value); remove => onPlayerCancel.Remove(value); }
    event Action<int> OnPlayerStart { add => onPlayerStart.Add(value); remove => onPlayerStart.Remove(value); }
    event Action<int, Vector2> OnPlayerMove { add => onPlayerMove.Add(value); remove => onPlayerMove.Remove(value); }
    event Action<int> OnPlayerL { add => onPlayerL.Add(value); remove => onPlayerL.Remove(value); }
    event Action<int> OnPlayerR { add => onPlayerR.Add(value); remove => onPlayerR.Remove(value); }
    event Action<int> OnPlayerSelect { add => onPlayerSelect.Add(value); remove => onPlayerSelect.Remove(value); }

    /// <summary>The two readers (player 1, player 2), for the screens that read a reader's state directly.</summary>
    internal Player? Player1 => player1;
    internal Player? Player2 => player2;

    /// <summary>The live input manager, or none; never makes one.</summary>
    internal static InputManager? Current => instance is { IsDestroyed: false, IsDestroying: false } ? instance : null;

    /// <summary>The movement an input player holds now ((0, 0) without a reader).</summary>
    internal Vector2 MovementOf(int player) =>
        (player == 0 ? player1 : player2) is { IsDestroyed: false } p ? p.GetMovement() : Vector2.Zero;

    /// <summary>How many back actions are stacked.</summary>
    public int BackActionCount => backActions.Count;

    /// <summary>The stacked back actions' method names, top first (for diagnostics and tests).</summary>
    internal IEnumerable<string> BackActionNames => backActions.Select(a => a.Method);

    public void SetCallbacks(Action<int> accept, Action<int> cancel, Action<int> start, Action<int, Vector2> move)
    {
        OnPlayerAccepted += accept;
        OnPlayerCancel += cancel;
        OnPlayerStart += start;
        OnPlayerMove += move;
    }

    /// <summary>Removes the four handlers one <see cref="SetCallbacks"/> added (an owner that lives shorter than the manager).</summary>
    public void RemoveCallbacks(Action<int> accept, Action<int> cancel, Action<int> start, Action<int, Vector2> move)
    {
        OnPlayerAccepted -= accept;
        OnPlayerCancel -= cancel;
        OnPlayerStart -= start;
        OnPlayerMove -= move;
    }

    /// <summary>How many handlers the accept button has (for checks that owners leave none behind).</summary>
    internal int AcceptCallbackCount => onPlayerAccepted.Count;

    public void SetCallbacksTabs(Action<int> left, Action<int> right)
    {
        OnPlayerL += left;
        OnPlayerR += right;
    }

    public void SetCallbackSelect(Action<int> select) => OnPlayerSelect += select;

    /// <summary>Removes every listener from all eleven callbacks.</summary>
    public void ClearCallbacks()
    {
        onPlayerAccepted.Clear();
        onPlayerCancel.Clear();
        onPlayerStart.Clear();
        onPlayerMove.Clear();
        onPlayerL.Clear();
        onPlayerR.Clear();
        onPlayerSelect.Clear();
        onPlayerNext.Clear();
        onPlayerUndo.Clear();
        onPlayerConfigure.Clear();
        onInputModeChange.Clear();
    }

    // Back actions ------------------------------------------------------------------------------------------

    /// <summary>Pushes a back action on top of the stack (listener of <see cref="PushBackActionEvent"/>).</summary>
    public void PushBackAction(Action action)
    {
        if (action is null) return;
        var owner = InputCallback<Action>.Owner(action.Target);
        string ownerName = owner?.GetType().Name ?? action.Method.DeclaringType?.Name ?? "";
        backActions.Push(new BackAction(action, ownerName, action.Method.Name));
    }

    /// <summary>Removes the top back action and logs what remains (listener of <see cref="PopBackActionEvent"/>).</summary>
    public void PopBackAction()
    {
        if (backActions.Count == 0) return;
        backActions.Pop();
        if (backActions.Count == 0) return;
        var text = new StringBuilder();
        int i = 0;
        foreach (var a in backActions) text.AppendFormat("{0}: {1} {2}\n", i++, a.Owner, a.Method);
        Log.Diagnostic(text.ToString());
    }

    /// <summary>Empties the back stack (listener of <see cref="ClearBackActionEvent"/>).</summary>
    public void ClearAll() => backActions.Clear();

    // Set-up and frame --------------------------------------------------------------------------------------

    void SetUp()
    {
        // The readers are added after the manager, so each frame the back key is handled before they read keys.
        player1 = Node.AddComponent<Player>();
        Observe(player1, 0);
        player2 = Node.AddComponent<Player>();
        Observe(player2, 1);
        observers.Add(player1.currentControllerType.Observe(mode => onInputModeChange.Invoke(l => l(mode))));
        player1.player = 0;
        player2.player = 1;

        var input = EngineLoop.Current.Input;
        if (input.ConnectedGamepads.Count >= 2)
        {
            if (player1.currentGamepad is null) player1.Init(input.ConnectedGamepads[0]);
            if (player2.currentGamepad is null) player2.Init(input.ConnectedGamepads[1]);
        }
        else
        {
            player1.Init(input.CurrentGamepad);
            player2.Init(input.CurrentGamepad);
        }

        this.RegisterListener<PushBackActionEvent, Action>(PushBackAction);
        this.RegisterListener<PopBackActionEvent>(PopBackAction);
        this.RegisterListener<ClearBackActionEvent>(ClearAll);
        listening = true;
    }

    void Observe(Player reader, int index)
    {
        var f = reader.playerFlags;
        OnDown(f.accept, onPlayerAccepted, index);
        OnDown(f.cancel, onPlayerCancel, index);
        OnDown(f.start, onPlayerStart, index);
        OnDown(f.undo, onPlayerUndo, index);
        OnDown(f.next, onPlayerNext, index);
        OnDown(f.L, onPlayerL, index);
        OnDown(f.R, onPlayerR, index);
        OnDown(f.Select, onPlayerSelect, index);
        OnDown(f.configure, onPlayerConfigure, index);
        observers.Add(f.movement.Observe(v =>
        {
            if (v.LengthSquared() >= 1e-10f) onPlayerMove.Invoke(l => l(index, v));
        }));
    }

    void OnDown(Observable<ButtonState> state, InputCallback<Action<int>> callback, int index) =>
        observers.Add(state.Observe(v =>
        {
            if (v == ButtonState.Beggin) callback.Invoke(l => l(index));
        }));

    /// <summary>The back key: runs the top back action, which stays on the stack (closing is the action's own business).</summary>
    protected override void Update()
    {
        var input = EngineLoop.Current.Input;
        if (!input.GetKeyDown(BackKey) || backActions.Count == 0) return;
        player1?.TakeKey(BackKey);
        player2?.TakeKey(BackKey);
        var top = backActions.Peek();
        try
        {
            top.Run();
        }
        catch (Exception ex)
        {
            Log.Error($"Back action {top.Owner}.{top.Method} failed", ex);
        }
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            this.UnregisterListener<PushBackActionEvent, Action>(PushBackAction);
            this.UnregisterListener<PopBackActionEvent>(PopBackAction);
            this.UnregisterListener<ClearBackActionEvent>(ClearAll);
            listening = false;
        }
        foreach (var o in observers) o.Dispose();
        observers.Clear();
        if (instance == this) instance = null;
    }
}
