using Lumbra;
using Quorvel.Core.Utils;

namespace Quorvel.Core.Model;

/// <summary>Where a match stands.</summary>
public enum MatchPhase
{
    /// <summary>The board is built and waits for the begin of the game.</summary>
    Waiting,
    Playing,
    /// <summary>The game has ended: no move enters any more.</summary>
    Over,
}

/// <summary>What a real-time message turned out to be.</summary>
public enum OnlineMove
{
    Refused,
    /// <summary>The opponent's move: the turn has passed to the player; play it, then <see cref="MatchCore.OnlineMovePlayed"/>.</summary>
    Opponent,
    /// <summary>The echo of the player's own move: the turn has passed to the opponent.</summary>
    Echo,
}

/// <summary>
/// The rules of one match apart from any screen: the position, the side to move, the move being played and the
/// pending move, the history, the published marble counts, the victory rule and the match mode. The board
/// controller turns input and events into calls here and plays the moves on its view; the match screen, the input
/// bridge and the computer opponent read the state through the read-only observables.
/// </summary>
public sealed class MatchCore
{
    readonly Observable<PlayerOrder> currentPlayer = new(PlayerOrder.Player1, "CurrentPlayer");
    readonly Observable<short> p1Pieces = new(0, "P1_Pieces");
    readonly Observable<short> p2Pieces = new(0, "P2_Pieces");
    readonly Observable<Move?> lastMoves = new(null, "lastMoves");
    readonly Observable<bool> isGameOver = new(false, "isGameOver");
    readonly List<Move> history = new();
    bool decided;
    Move? playing;
    bool confirmWhenPlayed;
    Move? sentOnline;

    public MatchCore(MatchMode? mode = null)
    {
        Mode = mode ?? new MatchMode();
        decided = mode is not null;
        // The match screen closes the board when the game ends; closing it after the begin ends the game.
        isGameOver.Observe(closed =>
        {
            if (closed && Phase == MatchPhase.Playing) End();
        });
    }

    public MatchMode Mode { get; private set; }

    /// <summary>The position; moves are applied to it only when confirmed.</summary>
    public BoardModel Board { get; private set; } = new();

    public MatchPhase Phase { get; private set; }

    /// <summary>A move is being played or is pending (also a received move being played).</summary>
    public bool Processing { get; set; }

    /// <summary>The move being played on the board, before it becomes pending.</summary>
    public Move? Playing => playing;

    /// <summary>The player confirmed the move being played; it is confirmed the moment it has been played.</summary>
    public bool ConfirmRequested => confirmWhenPlayed;

    // Read-only views for the match screen, the input bridge and the computer opponent.
    public IReadOnlyObservable<PlayerOrder> SideToMove => currentPlayer;
    public IReadOnlyObservable<short> Player1Marbles => p1Pieces;
    public IReadOnlyObservable<short> Player2Marbles => p2Pieces;
    public IReadOnlyObservable<Move?> Pending => lastMoves;
    public IReadOnlyObservable<bool> Closed => isGameOver;
    public IReadOnlyList<Move> History => history;

    // The writable observables and the history list, handed out by the board controller under their own names.
    internal Observable<PlayerOrder> CurrentPlayerValue => currentPlayer;
    internal Observable<short> P1Value => p1Pieces;
    internal Observable<short> P2Value => p2Pieces;
    internal Observable<Move?> PendingValue => lastMoves;
    internal Observable<bool> GameOverValue => isGameOver;
    internal List<Move> HistoryList => history;

    PlayerOrder Side => currentPlayer.Value;
    bool IsFirst => currentPlayer.Value == PlayerOrder.Player1;

    /// <summary>Fixes the match mode; it is decided once, when the scene is built.</summary>
    public void Decide(MatchMode mode)
    {
        if (decided && mode != Mode) throw new InvalidOperationException("The match mode is decided once.");
        Mode = mode;
        decided = true;
    }

    // Set-up ------------------------------------------------------------------------------------------------------

    /// <summary>A fresh empty position.</summary>
    public void NewPosition() => Board = new BoardModel();

    /// <summary>Prepares the turn: the first side moves, the board is closed until the begin.</summary>
    public void Prepare()
    {
        currentPlayer.Value = Mode.FirstPlayer;
        isGameOver.Value = true;
        Phase = MatchPhase.Waiting;
    }

    /// <summary>Opens the board. True the first time; a begin after the game ended does nothing.</summary>
    public bool Begin()
    {
        if (Phase == MatchPhase.Over) return false;
        Phase = MatchPhase.Playing;
        isGameOver.Value = false;
        return true;
    }

    /// <summary>Ends the game: the board is closed and no move enters any more.</summary>
    public void End()
    {
        Phase = MatchPhase.Over;
        confirmWhenPlayed = false;
        isGameOver.Value = true;
    }

    // The victory rule ----------------------------------------------------------------------------------------------

    /// <summary>Marbles the side has lost: 14 minus those it still has on the board.</summary>
    public int Lost(PlayerOrder side) => MatchMode.MarblesPerSide - Board.GetPieces(side == PlayerOrder.Player1);

    /// <summary>The side that has pushed off its quota of the other's marbles, or none.</summary>
    public PlayerOrder? Winner
    {
        get
        {
            if (Lost(PlayerOrder.Player2) >= Mode.MarblesToPushOff) return PlayerOrder.Player1;
            if (Lost(PlayerOrder.Player1) >= Mode.MarblesToPushOff) return PlayerOrder.Player2;
            return null;
        }
    }

    /// <summary>
    /// The winner when a side's published count went from <paramref name="before"/> to <paramref name="now"/>: the
    /// game ends on the capture that brings the marbles it lost to the quota or beyond. The first publication of the
    /// counts (from 0) is no capture: it ends the game only when the loss stands exactly at the quota, so a layout
    /// that starts with few marbles is played on.
    /// </summary>
    public PlayerOrder? WinnerOnCapture(PlayerOrder side, short before, short now)
    {
        int lost = MatchMode.MarblesPerSide - now;
        bool ends = before == 0 ? now > 0 && lost == Mode.MarblesToPushOff : now < before && lost >= Mode.MarblesToPushOff;
        return ends ? Utils.Utils.NextPlayer(side) : null;
    }

    // Legal moves ---------------------------------------------------------------------------------------------------

    /// <summary>The side to move's legal moves led by the marble on the cell (none when it is not the side's).</summary>
    public List<LegalMove> LegalMovesFrom(Coords tail) => MoveRules.LegalMovesFrom(Board, tail, IsFirst);

    /// <summary>Why the side may not play the move here, or null when it may.</summary>
    public string? Problem(Move m, PlayerOrder side) => MoveRules.Problem(Board, m, side == PlayerOrder.Player1);

    // The turn --------------------------------------------------------------------------------------------------------

    /// <summary>A move starts to play on the board. Refused (false) once the game is over.</summary>
    public bool Enter(Move m)
    {
        if (Phase == MatchPhase.Over) return false;
        Processing = true;
        playing = m;
        confirmWhenPlayed = false;
        return true;
    }

    /// <summary>
    /// The move has been played on the board and is pending. True when it is to be confirmed at once: in ranked
    /// games, on a training board, for the computer's move, and when the player confirmed it while it was played.
    /// </summary>
    public bool Played(Move m, bool training)
    {
        if (ReferenceEquals(playing, m)) playing = null;
        lastMoves.Value = m;
        bool requested = confirmWhenPlayed;
        confirmWhenPlayed = false;
        bool computers = Mode.ComputerConfirms && Side == PlayerOrder.Player2;
        return Mode.Ranked || training || computers || requested;
    }

    /// <summary>
    /// Confirms the pending move: applies it, records it, hands it on (<paramref name="handOff"/>, before it stops being
    /// pending), publishes the counts and passes the turn (online the turn passes with the echo). A confirm that
    /// comes while the side's own move is still being played confirms it the moment it has been played. Nothing
    /// else happens without a pending move, and nothing at all after the game is over.
    /// </summary>
    public Move? Confirm(Action<Move>? handOff)
    {
        if (Phase == MatchPhase.Over) return null;
        if (lastMoves.Value is not { } m)
        {
            if (playing is not null) confirmWhenPlayed = true;
            return null;
        }
        Apply(m, handOff, echo: false);
        return m;
    }

    void Apply(Move m, Action<Move>? handOff, bool echo)
    {
        Board.AplyMove(m);
        history.Add(m);
        handOff?.Invoke(m);
        lastMoves.Value = null;
        PublishCounts();
        if (Mode.IsRealTime)
        {
            if (!echo) sentOnline = m;
            return;
        }
        PassTurnNow();
    }

    /// <summary>
    /// The side to move gives up its turn (no legal move, or its time ran out): a pending move is confirmed, a move
    /// still being played is confirmed when it has been played, otherwise the turn passes without a move.
    /// </summary>
    public void Pass(Action<Move>? handOff)
    {
        if (Phase == MatchPhase.Over) return;
        if (lastMoves.Value is not null || playing is not null)
        {
            Confirm(handOff);
            return;
        }
        PassTurnNow();
    }

    /// <summary>Takes the pending move back (the position was never changed); the same side chooses again.</summary>
    public Move? TakeBack()
    {
        if (lastMoves.Value is not { } m) return null;
        Processing = false;
        lastMoves.Value = null;
        return m;
    }

    /// <summary>Stores the position's counts and publishes them: Player1's, then Player2's.</summary>
    public void PublishCounts()
    {
        Board.UpdatePieces(true);
        Board.UpdatePieces(false);
        p1Pieces.Value = Board.P1_Pieces;
        p2Pieces.Value = Board.P2_Pieces;
    }

    void PassTurnNow()
    {
        currentPlayer.Value = Utils.Utils.NextPlayer(currentPlayer.Value);
        Processing = false;
    }

    // The opponent's moves ------------------------------------------------------------------------------------------

    /// <summary>
    /// A real-time message: the opponent's move (legal for the side to move; the turn passes to the player at once)
    /// or the echo of the player's own move (only the move that was sent passes the turn).
    /// </summary>
    public OnlineMove ReceiveOnline(Move m, out string? problem)
    {
        problem = null;
        if (Phase == MatchPhase.Over)
        {
            problem = "the game is over";
            return OnlineMove.Refused;
        }
        if (Side != Mode.LocalPlayer)
        {
            if (Problem(m, Side) is { } why)
            {
                problem = why;
                return OnlineMove.Refused;
            }
            PassTurnNow();
            // The turn is the player's already, but the board takes no input until the move has played.
            Processing = true;
            return OnlineMove.Opponent;
        }
        if (sentOnline is null || !sentOnline.Equals(m))
        {
            problem = "an echo that is not the move sent";
            return OnlineMove.Refused;
        }
        sentOnline = null;
        PassTurnNow();
        return OnlineMove.Echo;
    }

    /// <summary>The opponent's real-time move has played: it is confirmed and handed back as the echo.</summary>
    public void OnlineMovePlayed(Move m, Action<Move>? handOff)
    {
        lastMoves.Value = m;
        Apply(m, handOff, echo: true);
        Processing = false;
    }

    /// <summary>Whether a friend-game move that arrived while the game is open may be played now.</summary>
    public string? RefuseFriendMove(Move m)
    {
        if (Phase == MatchPhase.Over) return "the game is over";
        if (Side == Mode.LocalPlayer) return "it is not the opponent's turn";
        return Problem(m, Side);
    }

    /// <summary>A friend-game move has played: applied, recorded, counted, and the turn passes.</summary>
    public void FriendMovePlayed(Move m)
    {
        Board.AplyMove(m);
        history.Add(m);
        PublishCounts();
        PassTurnNow();
    }

    /// <summary>The friend game's newest move, made by the other side while the player was away, has played.</summary>
    public void NewestFriendMovePlayed(Move m)
    {
        Board.AplyMove(m);
        PublishCounts();
        Processing = false;
    }

    /// <summary>
    /// Puts a friend game's stored moves on the board, each checked for the side whose turn it was. The newest is
    /// held back when the other side made it (it is then in the history but not on the board; the answer is its
    /// place in the history). A stored move that does not decode or is not legal ends the replay (logged by
    /// <paramref name="refused"/>) and nothing is held back.
    /// </summary>
    public FriendReplay ReplayFriendGame(IReadOnlyList<Move?> stored, Action<int, string> refused)
    {
        int n = stored.Count;
        currentPlayer.Value = (PlayerOrder)(n % 2);
        bool hasNewMove = n > 0 && Mode.LocalPlayer != (PlayerOrder)((n - 1) % 2);
        int replay = hasNewMove ? n - 1 : n;
        for (int i = 0; i < replay; i++)
        {
            var side = (PlayerOrder)(i % 2);
            string? why = stored[i] is { } m ? Problem(m, side) : "it is not a move";
            if (why is not null)
            {
                refused(i, why);
                currentPlayer.Value = side;
                return new FriendReplay(false, -1);
            }
            Board.AplyMove(stored[i]!);
            history.Add(stored[i]!);
        }
        if (n == 0) return new FriendReplay(false, -1);
        if (stored[n - 1] is not { } newest) return new FriendReplay(false, -1);
        if (history.Count > 0 && history[^1].Equals(newest)) return new FriendReplay(hasNewMove, -1);
        history.Add(newest);
        return new FriendReplay(hasNewMove, hasNewMove ? history.Count - 1 : -1);
    }

    /// <summary>The held-back newest friend move was refused: it leaves the history again.</summary>
    public void DropNewestFriendMove(int index)
    {
        if (index >= 0 && index == history.Count - 1) history.RemoveAt(index);
    }
}

/// <summary>The result of replaying a friend game's record: whether its newest move is still to be played, and where it stands in the history.</summary>
public readonly record struct FriendReplay(bool HasNewMove, int NewestIndex);
