using System.Collections;
using System.Numerics;
using Lumbra;
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Inputs;
using Quorvel.Menus.UI.MainMenu;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// The match screen of the gamepad and keyboard match, one per match: it keeps the board locked until the intro
/// camera stands, fades in and asks for the begin banner, lights the side panels' turn indicators, offers Undo and
/// Next for a pending move (also from the keyboard's and pad's Undo and Next), opens the pause menu (the start
/// button), decides the winner and has the result booked and saved with the game's coin reward, and asks for the
/// win panel. Leaving and restarting belong to the pause menu.
/// </summary>
public class InGameHUD : MatchScreen
{
    public const float OpponentLeftDelay = 1f;

    public CustomButton? options;
    /// <summary>The button being pressed from the keyboard or the gamepad.</summary>
    public CustomButton? current;
    /// <summary>The screen takes keyboard and gamepad presses (not while the pause menu is open, nor after the end).</summary>
    public bool inside;
    public float nextInteraction;

    bool leftListening, callbacksSet;

    /// <summary>This screen's booker pays the game's coin reward.</summary>
    public InGameHUD() : base(new MatchResultBooker { PaysReward = true }) { }

    bool LockPassed => Time.time > nextInteraction;

    void Lock() => nextInteraction = Time.time + MenuPanel.InteractionDelay;

    // Set-up --------------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        var g = G;
        g.isDisconection = false;
        input = InputManager.Current;
        input?.ClearCallbacks();
        // The board's bridge may already stand (the screen can be made after it): it keeps its handlers.
        InputBridge.Current?.ReconnectInput();
        cg ??= GetComponent<CanvasGroup>();
        this.RaiseEvent<PlayBGMEvent, string>(BGM.BGM_1.ToString());
        options?.onClick.AddListener(OnOptions);
        Undo?.onClick.AddListener(OnUndo);
        Next?.onClick.AddListener(OnNext);

        FindBoard();

        this.RegisterListener<GameOverEvent>(OnGameOver);
        this.RegisterListener<CameraOnPositionEvent>(DoMatchBegin);
        this.RegisterListener<CloseOptionsInGameEvent>(BackInside);
        this.RegisterListener<PlayerDisconnectedEvent>(OnPlayerDisconnectedEvent);
        if (cg is not null)
        {
            cg.alpha = 0;
            cg.interactable = false;
        }
        (input ??= InputManager.Instance).OnInputModeChange += InputChange;

        SeatPlayers();
    }

    // Match begin ---------------------------------------------------------------------------------------------

    /// <summary>The board has opened: keyboard and pad presses are taken, and the turn indicators light.</summary>
    protected override void BeginPlay()
    {
        inside = true;
        var manager = input ??= InputManager.Instance;
        if (!callbacksSet)
        {
            manager.SetCallbacks(onAccept, onCancel, onStart, onMove);
            manager.OnPlayerNext += DoNext;
            manager.OnPlayerUndo += DoUndo;
            callbacksSet = true;
        }
        Lock();
        // In the tutorial game the turn display answers the tutorial from the first turn change on, as on the touch
        // match screen: lighting it at the begin would move the tutorial past its first panel.
        if (!G.isTutorial) MatchScreenSteps.BeginPlay(Node, bc);
    }

    // Presses -------------------------------------------------------------------------------------------------

    /// <summary>Undo and Next are offered exactly while a move waits for its confirmation.</summary>
    protected override void OnPendingMove(Move? pending) => ShowMoveButtons(pending is not null);

    protected override void ShowMoveButtons(bool show)
    {
        Undo?.Node.SetActive(show);
        Next?.Node.SetActive(show);
    }

    /// <summary>Opens the pause menu; the screen takes no presses until it closes.</summary>
    public void OnOptions()
    {
        inside = false;
        this.RaiseEvent<OpenOptionsInGameEvent>();
    }

    /// <summary>The pause menu closed (<see cref="CloseOptionsInGameEvent"/>).</summary>
    public void BackInside()
    {
        if (ending) return;
        inside = true;
        Lock();
    }

    static bool Offered(CustomButton? b) => b is { IsDestroyed: false, Enabled: true, interactable: true } && b.Node.ActiveInHierarchy;

    /// <summary>The keyboard's and pad's Next.</summary>
    public void DoNext(int player)
    {
        if (inside && LockPassed && Offered(Next)) Press(Next!);
    }

    /// <summary>The keyboard's and pad's Undo.</summary>
    public void DoUndo(int player)
    {
        if (inside && LockPassed && Offered(Undo)) Press(Undo!);
    }

    /// <summary>The start button opens the pause menu.</summary>
    public void onStart(int player)
    {
        if (inside && LockPassed && options is not null) Press(options);
    }

    public void onAccept(int player) { }

    public void onCancel(int player) { }

    public void onMove(int player, Vector2 direction) { }

    void Press(CustomButton b)
    {
        current = b;
        StartCoroutine(PressRoutine(b));
    }

    IEnumerator PressRoutine(CustomButton b)
    {
        Lock();
        b.Down();
        yield return null;
        b.Click();
        b.Up();
    }

    public void InputChange(ValidInputs mode)
    {
        if (mode is ValidInputs.KEYBOARD or ValidInputs.GAMEPAD && inside) Lock();
    }

    // The opponent left -----------------------------------------------------------------------------------------

    public void OnPlayerDisconnectedEvent()
    {
        CancelInvoke(nameof(ShowPlayerDisconnected));
        Invoke(nameof(ShowPlayerDisconnected), OpponentLeftDelay);
    }

    public void ShowPlayerDisconnected()
    {
        this.UnregisterListener<PopUpConfirmEvent>(BackToMainConfirmed);
        this.RegisterListener<PopUpConfirmEvent>(BackToMainConfirmed);
        leftListening = true;
        this.RaiseEvent<ShowPopUpOK, string>((GameGlobal.Instance.translate.Localize(TranslationKeys.Player_Leave) ?? TranslationKeys.Player_Leave).Replace("*_*", "\n"));
    }

    public void BackToMainConfirmed()
    {
        this.UnregisterListener<PopUpConfirmEvent>(BackToMainConfirmed);
        leftListening = false;
        SocialManager.Instance.currentMultiplayer?.LeaveGame();
        mainMenu?.Play();
    }

    // Game over -----------------------------------------------------------------------------------------------

    public void OnGameOver()
    {
        this.UnregisterListener<GameOverEvent>(OnGameOver);
        inside = false;
        ending = true;
        if (bc is not null) bc.isGameOver.Value = true;
        this.RaiseEvent<PlayFXEvent, string>(FX.FX_GameOver.ToString());
        Invoke(nameof(GameOver), DecisionDelay);
    }

    // Destruction ---------------------------------------------------------------------------------------------

    protected override void OnDestroy()
    {
        ReleaseMatch();
        if (input is { IsDestroyed: false })
        {
            input.OnPlayerNext -= DoNext;
            input.OnPlayerUndo -= DoUndo;
            input.OnInputModeChange -= InputChange;
            input.RemoveCallbacks(onAccept, onCancel, onStart, onMove);
        }
        this.UnregisterListener<GameOverEvent>(OnGameOver);
        this.UnregisterListener<CloseOptionsInGameEvent>(BackInside);
        this.UnregisterListener<PlayerDisconnectedEvent>(OnPlayerDisconnectedEvent);
        if (leftListening) this.UnregisterListener<PopUpConfirmEvent>(BackToMainConfirmed);
    }
}
