using Lumbra;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.AI;

/// <summary>The computer levels; a level's name keys its weight file "AI_conf_{name}".</summary>
public enum AIDifficulty
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
    Challenge = 3,
}

/// <summary>
/// The computer opponent's bridge to the game scene's board: it decides at creation whether the computer plays
/// (every game but real-time, ranked, one-device and friend games), hears the confirmed moves and the end of the
/// game, and is the board the search plays on. A search result is entered only while it is still the computer's
/// turn that the search was started for, the game goes on and the scene is open.
/// </summary>
public class ML_Quorvel_BoardController : Component, IAI_Bridge
{
    /// <summary>Seconds after a confirmed move before the computer's check is due.</summary>
    public const float CheckDelaySeconds = 0.75f;

    public ML_Quorvel_AgentManager? manager;

    /// <summary>The scene's board controller (set up with the scene).</summary>
    public BoardController? Board;

    /// <summary>The scene's layout loader (set up with the scene).</summary>
    public PuzzleLoader? puzzle;

    /// <summary>The game is over; never cleared (the bridge lives for one game).</summary>
    public bool gameOver;

    /// <summary>Counts the changes of the side to move, so that a search knows its own turn.</summary>
    int turn;
    int searchedTurn = -1;
    IObserver? turnObserver;
    bool nextListening;

    protected override void Awake()
    {
        this.RegisterListener<GameOverEvent>(OnGameOver);
        manager = GetComponent<ML_Quorvel_AgentManager>();
        if (Board is null)
        {
            Log.Error("ML_Quorvel_BoardController: no board controller; the computer does not play");
            return;
        }
        turnObserver = Board.Core.SideToMove.Observe(_ => turn++);
        if (!Board.Mode.AgainstComputer) return;
        if (manager is not null) manager.HasHuman = true;
        Board.hasAI = true;
        this.RegisterListener<NextPressedEvent>(onMove);
        nextListening = true;
    }

    public void OnGameOver()
    {
        gameOver = true;
        manager?.aiRuntime?.Cancel();
    }

    /// <summary>A confirmed move (or a turn given up): the computer's check follows after <see cref="CheckDelaySeconds"/>.</summary>
    public void onMove()
    {
        if (Board is { hasAI: true }) StartCoroutine(WaitFrame());
    }

    public System.Collections.IEnumerator WaitFrame()
    {
        yield return new WaitForSeconds(CheckDelaySeconds);
        if (gameOver || manager is null) yield break;
        manager.NeedAction = true;
        manager.first = true;
    }

    /// <summary>A search starts now, for the present turn.</summary>
    internal void BeginSearch() => searchedTurn = turn;

    /// <summary>The running search was started in an earlier turn.</summary>
    internal bool SearchIsStale => searchedTurn != turn;

    /// <summary>Why a result may not be entered now, or null when it may.</summary>
    string? Refusal()
    {
        if (IsDestroyed || IsDestroying || Board is null || Board.IsDestroyed) return "the game scene has closed";
        if (gameOver || Board.Core.Closed.Value) return "the game is over";
        if (Board.Core.SideToMove.Value != PlayerOrder.Player2 || searchedTurn != turn) return "the turn it was searched for has passed";
        if (Board.Core.Processing || Board.Core.Pending.Value is not null) return "a move of this turn is already being played";
        return null;
    }

    // The board the search plays on.

    BoardModel IAI_Bridge.Board => Board?.Core.Board ?? new BoardModel();

    PlayerOrder IAI_Bridge.CurrentPlayer => Board?.Core.SideToMove.Value ?? PlayerOrder.Player1;

    int IAI_Bridge.VictoryCondition => Board is null ? 0 : MatchMode.DefaultMarblesToPushOff - Board.Mode.MarblesToPushOff;

    /// <summary>Enters the computer's move; the board confirms it at the end of its animation.</summary>
    public void MoveEnter(Move move)
    {
        if (Refusal() is { } why)
        {
            Log.Warning($"The computer's move is dropped: {why}");
            return;
        }
        searchedTurn = -1;
        Board!.MoveEnter(move);
    }

    /// <summary>The computer has no legal move: its turn passes without one.</summary>
    public void PassTurn()
    {
        if (Refusal() is { } why)
        {
            Log.Warning($"The computer's pass is dropped: {why}");
            return;
        }
        searchedTurn = -1;
        Log.Warning("The computer has no legal move; its turn passes");
        Board!.PassTurn();
    }

    protected override void OnDestroy()
    {
        this.UnregisterListener<GameOverEvent>(OnGameOver);
        if (nextListening) this.UnregisterListener<NextPressedEvent>(onMove);
        nextListening = false;
        turnObserver?.Dispose();
        turnObserver = null;
    }
}
