using Lumbra;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Inputs;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// What every match screen (touch, or keyboard and gamepad) holds and does the same way: the board it keeps locked
/// until the intro camera stands, the seats of its two side panels, the fade-in and the begin banner, Undo and Next,
/// and the decision booked through the one result booker.
/// </summary>
public abstract class MatchScreen : Component
{
    public const float FadeSeconds = 0.25f;
    public const float DecisionDelay = 0.5f;

    public CustomButton? Undo, Next;
    public InGamePlayerHUD? local, remote;
    /// <summary>The return to the menu; playing it leaves the match.</summary>
    public FeedbackPlayer? mainMenu;
    public BoardController? bc;
    public CanvasGroup? cg;
    public Camera? cam;

    /// <summary>This match's time control: the saved one (none in a friend game).</summary>
    public TimeLimit timeLimit;

    /// <summary>Books the result: the one booker of every match screen.</summary>
    public MatchResultBooker booker;

    protected MatchDecision? decision;
    protected bool ending, resultBooked, beginListening;
    protected IObserver? pendingObserver;
    protected InputManager? input;

    protected MatchScreen(MatchResultBooker booker) => this.booker = booker;

    protected static GlobalVariables G => GameGlobal.Instance.global;

    /// <summary>What the decision gave, once it ran.</summary>
    public MatchDecision? Decision => decision;

    /// <summary>The game is over (the decision is due or done).</summary>
    public bool IsOver => ending;

    // Set-up --------------------------------------------------------------------------------------------------

    /// <summary>Finds the board when none was given: it stays locked until the match begins, its pending move watched.</summary>
    protected void FindBoard()
    {
        bc ??= Node.FindObjectOfType<BoardController>();
        if (bc is not null)
        {
            bc.isGameOver.Value = true;
            pendingObserver = bc.Core.Pending.Observe(OnPendingMove);
        }
        else Log.Error("The match screen found no board controller");
        ShowMoveButtons(false);
    }

    /// <summary>This match's time control, and the seats: the player on this device takes the seat the game gave, the opponent the other.</summary>
    protected void SeatPlayers()
    {
        var g = G;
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

    /// <summary>Whether play begins when the board opens (<see cref="GameBeginEvent"/>).</summary>
    protected virtual bool AwaitsBegin => true;

    /// <summary>The intro camera stands: the screen fades in, then the begin banner is asked for.</summary>
    public void DoMatchBegin()
    {
        this.UnregisterListener<CameraOnPositionEvent>(DoMatchBegin);
        cam = MatchScreenSteps.MatchCamera();
        if (AwaitsBegin)
        {
            this.RegisterListener<GameBeginEvent>(Prepare);
            beginListening = true;
        }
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

    /// <summary>The board has opened: play begins.</summary>
    public void Prepare()
    {
        this.UnregisterListener<GameBeginEvent>(Prepare);
        beginListening = false;
        BeginPlay();
    }

    /// <summary>What the screen does as play begins.</summary>
    protected abstract void BeginPlay();

    /// <summary>Pushed-off marbles fly towards the capturing side's card.</summary>
    public void PlaceFlyOutDestinations() =>
        MatchScreenSteps.PlaceFlyOutDestinations(bc, PanelOf(PlayerOrder.Player1), PanelOf(PlayerOrder.Player2));

    /// <summary>The side panel of a seat.</summary>
    public InGamePlayerHUD? PanelOf(PlayerOrder seat) => local?.player == seat ? local : remote?.player == seat ? remote : null;

    // Undo and Next -------------------------------------------------------------------------------------------

    /// <summary>The board's pending move changed.</summary>
    protected abstract void OnPendingMove(Move? pending);

    /// <summary>Offers or withdraws Undo and Next.</summary>
    protected abstract void ShowMoveButtons(bool show);

    public void OnNext() => this.RaiseEvent<NextPressedEvent>();

    public void OnUndo() => this.RaiseEvent<UndoPressedEvent>();

    // Game over -----------------------------------------------------------------------------------------------

    /// <summary>How the match stands now, for the decision.</summary>
    public MatchEnding CurrentEnding() =>
        MatchScreenSteps.Ending(PanelOf(PlayerOrder.Player1), PanelOf(PlayerOrder.Player2), timeLimit, local?.player ?? PlayerOrder.Player1);

    /// <summary>Decides the game and has it booked; a decided game asks for the win panel.</summary>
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

    /// <summary>Stops the screen's calls and tweens, lets the board go and drops the listeners of the match begin.</summary>
    protected void ReleaseMatch()
    {
        CancelInvoke();
        Tweens.Kill(this);
        pendingObserver?.Dispose();
        pendingObserver = null;
        this.UnregisterListener<CameraOnPositionEvent>(DoMatchBegin);
        if (beginListening) this.UnregisterListener<GameBeginEvent>(Prepare);
    }
}
