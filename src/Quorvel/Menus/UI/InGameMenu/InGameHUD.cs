using System.Collections;
using System.Numerics;
using Lumbra;
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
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
public class InGameHUD : Component
{
    public const float FadeSeconds = 0.25f;
    public const float DecisionDelay = 0.5f;
    public const float OpponentLeftDelay = 1f;

    public CustomButton? options, Undo, Next;
    public InGamePlayerHUD? local, remote;
    /// <summary>The return to the menu; playing it leaves the match.</summary>
    public FeedbackPlayer? mainMenu;
    public BoardController? bc;
    public CanvasGroup? cg;
    /// <summary>The button being pressed from the keyboard or the gamepad.</summary>
    public CustomButton? current;
    /// <summary>The screen takes keyboard and gamepad presses (not while the pause menu is open, nor after the end).</summary>
    public bool inside;
    public float nextInteraction;
    public Camera? cam;

    /// <summary>This match's time control: the saved one (none in a friend game).</summary>
    public TimeLimit timeLimit;

    /// <summary>Books the result: the one booker of every match screen, paying this screen's coin reward.</summary>
    public MatchResultBooker booker = new() { PaysReward = true };

    MatchDecision? decision;
    bool ending, resultBooked, beginListening, leftListening, callbacksSet;
    IObserver? pendingObserver;
    InputManager? input;

    static GlobalVariables G => GameGlobal.Instance.global;

    /// <summary>What the decision gave, once it ran.</summary>
    public MatchDecision? Decision => decision;

    /// <summary>The game is over (the decision is due or done).</summary>
    public bool IsOver => ending;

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

        bc ??= Node.FindObjectOfType<BoardController>();
        if (bc is not null)
        {
            bc.isGameOver.Value = true;
            pendingObserver = bc.Core.Pending.Observe(OnPendingMove);
        }
        else Log.Error("The match screen found no board controller");
        ShowMoveButtons(false);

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

        timeLimit = g.isFriend ? TimeLimit.No_Limit : (TimeLimit)(GameGlobal.Instance.gameProgress.myProgress.data?.timeLimit ?? 0);
        var me = g.myOnlinePlayer == (int)PlayerOrder.Player2 ? PlayerOrder.Player2 : PlayerOrder.Player1;
        if (local is not null)
        {
            local.player = me;
            local.timeLimit = timeLimit;
        }
        if (remote is not null)
        {
            remote.player = Utils.NextPlayer(me);
            remote.timeLimit = timeLimit;
        }
    }

    protected override void Start() => StartCoroutine(MatchScreenSteps.OrientBoard(bc, () => local?.player));

    // Match begin ---------------------------------------------------------------------------------------------

    /// <summary>The intro camera stands: the screen fades in, then the begin banner is asked for.</summary>
    public void DoMatchBegin()
    {
        this.UnregisterListener<CameraOnPositionEvent>(DoMatchBegin);
        cam = MatchScreenSteps.MatchCamera();
        this.RegisterListener<GameBeginEvent>(Prepare);
        beginListening = true;
        if (cg is null)
        {
            Revealed();
            return;
        }
        cg.TweenAlpha(1, FadeSeconds).SetTarget(this).OnComplete(Revealed);
    }

    void Revealed()
    {
        if (IsDestroyed || IsDestroying) return;
        if (cg is not null) cg.interactable = true;
        if (bc is not null) bc.isGameOver.Value = true;
        this.RaiseEvent<ShowBeginEvent>();
        PlaceFlyOutDestinations();
    }

    /// <summary>The board has opened: keyboard and pad presses are taken, and the turn indicators light.</summary>
    public void Prepare()
    {
        this.UnregisterListener<GameBeginEvent>(Prepare);
        beginListening = false;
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

    /// <summary>Pushed-off marbles fly towards the capturing side's card.</summary>
    public void PlaceFlyOutDestinations() =>
        MatchScreenSteps.PlaceFlyOutDestinations(bc, PanelOf(PlayerOrder.Player1), PanelOf(PlayerOrder.Player2));

    /// <summary>The side panel of a seat.</summary>
    public InGamePlayerHUD? PanelOf(PlayerOrder seat) => local?.player == seat ? local : remote?.player == seat ? remote : null;

    // Presses -------------------------------------------------------------------------------------------------

    /// <summary>Undo and Next are offered exactly while a move waits for its confirmation.</summary>
    void OnPendingMove(Move? pending) => ShowMoveButtons(pending is not null);

    void ShowMoveButtons(bool show)
    {
        Undo?.Node.SetActive(show);
        Next?.Node.SetActive(show);
    }

    public void OnNext() => this.RaiseEvent<NextPressedEvent>();

    public void OnUndo() => this.RaiseEvent<UndoPressedEvent>();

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

    /// <summary>How the match stands now, for the decision.</summary>
    public MatchEnding CurrentEnding() =>
        MatchScreenSteps.Ending(PanelOf(PlayerOrder.Player1), PanelOf(PlayerOrder.Player2), timeLimit, local?.player ?? PlayerOrder.Player1);

    /// <summary>Decides the game and has it booked with its coin reward; a decided game asks for the win panel.</summary>
    public virtual void GameOver()
    {
        if (resultBooked) return;
        resultBooked = true;
        var d = booker.BookGameOver(CurrentEnding());
        decision = d;
        if (!d.Decided) return;
        var opponentId = remote?.oponent?.playerRef?.playerID ?? "";
        var playerId = local?.view?.playerRef?.playerID ?? "";
        this.RaiseEvent<ShowWinPanelEvent, string, string, bool>(opponentId, playerId, d.LocalWon);
    }

    // Destruction ---------------------------------------------------------------------------------------------

    protected override void OnDestroy()
    {
        CancelInvoke();
        Tweens.Kill(this);
        pendingObserver?.Dispose();
        pendingObserver = null;
        if (input is { IsDestroyed: false })
        {
            input.OnPlayerNext -= DoNext;
            input.OnPlayerUndo -= DoUndo;
            input.OnInputModeChange -= InputChange;
            input.RemoveCallbacks(onAccept, onCancel, onStart, onMove);
        }
        this.UnregisterListener<GameOverEvent>(OnGameOver);
        this.UnregisterListener<CameraOnPositionEvent>(DoMatchBegin);
        this.UnregisterListener<CloseOptionsInGameEvent>(BackInside);
        this.UnregisterListener<PlayerDisconnectedEvent>(OnPlayerDisconnectedEvent);
        if (beginListening) this.UnregisterListener<GameBeginEvent>(Prepare);
        if (leftListening) this.UnregisterListener<PopUpConfirmEvent>(BackToMainConfirmed);
    }
}
