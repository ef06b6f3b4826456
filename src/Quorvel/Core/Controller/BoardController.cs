using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumbra;
using QK_events;
using QK_Social;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Framework;
using CoreUtils = Quorvel.Core.Utils.Utils;

namespace Quorvel.Core;

/// <summary>
/// The game scene's board: owns the position and its view, decides whose turn it is, turns a chosen move into an
/// animated pending move, confirms it (Next) or takes it back (Undo), keeps the history, publishes the marble
/// counts and brings the opponent's moves onto the board. The selection half (taps, cursor, hover) is in
/// BoardController.Selection.cs. Deciding that the game is over is the match screen's business: it watches the
/// counts and sets <see cref="isGameOver"/>.
/// </summary>
public partial class BoardController : Component
{
    /// <summary>A training board: no sounds or capture effects, every move confirmed at once, the game begins when built.</summary>
    public bool isMLTrain;

    /// <summary>The game is against the computer (written and read by the computer's turn driver).</summary>
    public bool hasAI;

    public List<Coords> selecteds = new();
    public List<Coords> valids = new();
    public List<Coords> toMove = new();
    public Dictionary<SlotType, List<Coords>> toMoveSlot = new();
    public Dictionary<Coords, List<Coords>> validMoves = new();

    BoardModel _board = new();
    BoardView? _view;

    public readonly Observable<PlayerOrder> CurrentPlayer = new(PlayerOrder.Player1, nameof(CurrentPlayer));
    public PlayerOrder current;
    public readonly Observable<short> P1_Pieces = new(0, nameof(P1_Pieces));
    public readonly Observable<short> P2_Pieces = new(0, nameof(P2_Pieces));
    public Coords cursorPos;
    public float nextInteractionMove = 0.25f;
    public float nextInteractionClick = 0.25f;

    /// <summary>The pending move: played on the view, not yet applied to the position.</summary>
    public readonly Observable<Move?> lastMoves = new(null, nameof(lastMoves));
    public Move? _lastMove;

    /// <summary>Every confirmed or replayed move, in order.</summary>
    public List<Move> moves = new();

    /// <summary>The board is closed: before the game begins and after it ended.</summary>
    public readonly Observable<bool> isGameOver = new(false, nameof(isGameOver));

    /// <summary>The capture fly-out (scene data) and its move-to-destination step.</summary>
    public FeedbackPlayer? pieceEated;
    public PositionStep? feedback;

    /// <summary>Where pushed-off Player2 marbles fly.</summary>
    public Vector3 P1Pos;
    /// <summary>Where pushed-off Player1 marbles fly.</summary>
    public Vector3 P2Pos;

    /// <summary>A move of this board is animating or pending (also while a received move is animating).</summary>
    public bool processing;
    public bool pause;

    /// <summary>The player's own real-time move that was sent and waits for its echo.</summary>
    Move? sentOnline;

    /// <summary>Friend-game moves that arrived while another received move was still animating.</summary>
    readonly Queue<Move> receivedMoves = new();
    bool receiving;

    /// <summary>Where the friend game's newest move, not yet on the board, stands in the history (-1: not there).</summary>
    int newestFriendMove = -1;

    Node? flyOutDestination;
    InputBridge? bridge;
    IObserver? turnObserver;
    bool listening;
    bool friendListening;
    bool beginListening;

    static GlobalVariables Global => GameGlobal.Instance.global;

    public BoardModel Board => _board;
    public BoardView? View => _view;

    bool IsFirst => CurrentPlayer.Value == PlayerOrder.Player1;

    // Creation ---------------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (Global.isOnline) RememberOpponent();
        this.RaiseEvent<GamesCountEvent>();
    }

    void RememberOpponent()
    {
        try
        {
            var social = SocialManager.Instance;
            var id = social.currentMultiplayer?.GetOpponentID();
            if (string.IsNullOrEmpty(id)) return;
            var data = GameGlobal.Instance.gameProgress.myProgress.data;
            if (data.RecentOpponentsID.Contains(id) || social.IsFriend(id)) return;
            data.RecentOpponentsID.Enqueue(id);
            GameGlobal.Instance.gameProgress.SetData();
        }
        catch (Exception ex)
        {
            Log.Error("The opponent could not be added to the recent opponents", ex);
        }
    }

    protected override void Start()
    {
        _board = new BoardModel();
        Init();
    }

    /// <summary>Prepares the turn and registers the listeners; the board stays closed until the game begins.</summary>
    public virtual void Init()
    {
        for (int r = 0; r < 3; r++) _board.Board_P1[r] = 0;
        for (int r = 6; r < 9; r++) _board.Board_P2[r] = 0;

        int first = Global.initialPlayer;
        if (first is not (0 or 1))
        {
            Log.Error($"The first player {first} is not a side; Player1 opens");
            first = 0;
        }
        CurrentPlayer.Value = (PlayerOrder)first;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1}", CurrentPlayer.Value, Global.initialPlayer));
        turnObserver ??= CurrentPlayer.Observe(MoveDone);
        isGameOver.Value = true;

        if (!listening)
        {
            this.RegisterListener<UndoPressedEvent>(DoUndo);
            this.RegisterListener<NextPressedEvent>(DoNext);
            this.RegisterListener<PieceEatedEvent, Vector3, Node, int>(PieceEated);
            this.RegisterListener<GamePauseEvent>(DoPause);
            this.RegisterListener<GamePauseDisconnectionEvent>(DoPause);
            this.RegisterListener<GameUnpauseEvent>(DoUnpause);
            listening = true;
        }
        if (!beginListening)
        {
            this.RegisterListener<GameBeginEvent>(GameBegin);
            beginListening = true;
        }
        if (bridge is null)
        {
            bridge = InputBridge.Instance;
            bridge.OnPieceSelected += PieceSelected;
            bridge.OnPieceEnter += PieceEnter;
            bridge.OnMoveEnter += MoveEnterOnline;
            bridge.OnPlayerMove += OnPlayerMove;
            bridge.OnPlayerAccepted += OnPlayerEnter;
        }
    }

    // Loading the board ------------------------------------------------------------------------------------------

    /// <summary>Copies the layout into the position and builds the board view anew.</summary>
    public void PropagueState(Puzzle puzzle)
    {
        puzzle.LoadPuzzleOnBoard(_board);
        if (_view is not null) Node.Destroy(_view.Node);
        _view = null;
        SetState();
    }

    void SetState()
    {
        var viewNode = new Node("Board View", Node);
        viewNode.Transform.LocalPosition = Vector3.Zero;

        if (Global.isFriend) ReplayFriendGame();

        _view = viewNode.AddComponent<BoardView>();
        _view.neighbour = GetAdyacente;
        _view.GenerateBoard(_board);

        if (!isMLTrain) feedback = pieceEated?.GetStep<PositionStep>();
        else GameBegin();

        if (Global.puzzleType == (int)PuzzleType.Challenge) PublishCounts();
    }

    /// <summary>
    /// Puts the friend game's stored moves on the board. The newest is held back when the other player made it,
    /// so that the match screen can play it; a stored move that is not legal ends the replay (logged).
    /// </summary>
    void ReplayFriendGame()
    {
        var global = Global;
        var record = global.friendGameData;
        int n = record.moves.Count;
        CurrentPlayer.Value = (PlayerOrder)(n % 2);
        global.hasNewMove = n > 0 && global.myOnlinePlayer != (n - 1) % 2;
        int replay = global.hasNewMove ? n - 1 : n;
        bool complete = true;
        for (int i = 0; i < replay; i++)
        {
            var m = Decode(record.moves[i], $"Stored move {i + 1} of friend game {record.ID}");
            if (m is null || !Accept(m, (PlayerOrder)(i % 2), $"Stored move {i + 1} of friend game {record.ID}"))
            {
                CurrentPlayer.Value = (PlayerOrder)(i % 2);
                global.hasNewMove = false;
                complete = false;
                break;
            }
            _board.AplyMove(m);
            moves.Add(m);
        }
        if (complete && n > 0 && Decode(record.moves[n - 1], $"Newest move of friend game {record.ID}") is { } newest)
        {
            if (moves.Count == 0 || !moves[^1].Equals(newest))
            {
                moves.Add(newest);
                if (global.hasNewMove) newestFriendMove = moves.Count - 1;
            }
        }
        else if (complete && n > 0)
        {
            global.hasNewMove = false;
        }
        if (record.ID is not null) SocialManager.Instance.lastTrama[record.ID] = n;
        if (!friendListening)
        {
            this.RegisterListener<AsyncGameMoveEvent, FriendGameMoveDone>(OnAsyncMove);
            friendListening = true;
        }
    }

    static Move? Decode(byte[]? bytes, string what)
    {
        try
        {
            if (bytes is null) throw new ArgumentNullException(nameof(bytes));
            return Move.FromArray(bytes);
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException)
        {
            Log.Error($"{what} is not a move; it is refused", ex);
            return null;
        }
    }

    /// <summary>True when the side may play the move here; otherwise logged and false (the board stays as it is).</summary>
    bool Accept(Move m, PlayerOrder side, string what)
    {
        if (MoveRules.Problem(_board, m, side == PlayerOrder.Player1) is not { } problem) return true;
        Log.Error($"{what} is refused: not a legal move of {side} here ({problem}): {m}");
        return false;
    }

    // Begin ------------------------------------------------------------------------------------------------------

    /// <summary>Opens the board (the first begin only).</summary>
    public void GameBegin()
    {
        this.UnregisterListener<GameBeginEvent>(GameBegin);
        beginListening = false;
        isGameOver.Value = false;
        Global.inGame = true;
        cursorPos = new Coords(4, 4);
        if (Global.isFriend) PublishCounts();
    }

    // Entering, confirming and taking back ----------------------------------------------------------------------

    /// <summary>Animates the move; when it has played it becomes the pending move (confirmed at once in ranked games, on a training board and for the computer's moves).</summary>
    public void MoveEnter(Move m)
    {
        if (_view is null)
        {
            Log.Error($"No board view to play the move on: {m}");
            return;
        }
        processing = true;
        _view.StartCoroutine(_view.AplyMoveCoroutine(m, !isMLTrain, () => OnMoveAnimated(m)));
        if (!isMLTrain) PlayFX(FX.FX_MoveDone);
    }

    void OnMoveAnimated(Move m)
    {
        lastMoves.Value = m;
        var global = Global;
        bool computersMove = global.newAI && !global.islocal && CurrentPlayer.Value == PlayerOrder.Player2;
        if (global.isRanked || isMLTrain || computersMove) DoNext();
    }

    /// <summary>Confirms the pending move and passes the turn; without a pending move it does nothing.</summary>
    public void DoNext()
    {
        if (lastMoves.Value is not { } m) return;
        Confirm(m, echoed: false);
    }

    /// <summary>
    /// Applies and records the move, hands it to the bridge and publishes the counts (the pending move disappears
    /// first, then the counts change, then the turn). Online the turn passes when the echo arrives; a received
    /// move (<paramref name="echoed"/>) is itself the echo the bridge sends back.
    /// </summary>
    void Confirm(Move m, bool echoed)
    {
        _board.AplyMove(m);
        moves.Add(m);
        InputBridge.Instance.MoveEnter(m);
        lastMoves.Value = null;
        PublishCounts();
        if (Global.isOnline)
        {
            if (!echoed) sentOnline = m;
            return;
        }
        CurrentPlayer.Value = CoreUtils.NextPlayer(CurrentPlayer.Value);
    }

    /// <summary>
    /// The side to move gives up its turn (no legal move, or its time ran out): a pending move is confirmed, otherwise
    /// the turn passes without a move.
    /// </summary>
    public void PassTurn()
    {
        if (lastMoves.Value is not null)
        {
            DoNext();
            return;
        }
        Log.Info($"{CurrentPlayer.Value} passes the turn without a move");
        CurrentPlayer.Value = CoreUtils.NextPlayer(CurrentPlayer.Value);
    }

    /// <summary>Takes the pending move back on the view; the position and the turn are unchanged.</summary>
    public void DoUndo()
    {
        if (lastMoves.Value is not { } m) return;
        processing = false;
        pieceEated?.Stop();
        CancelInvoke(nameof(ContinueMove));
        lastMoves.Value = null;
        // The view wants the mover's tail first; the move object itself may be held elsewhere.
        var back = new Move { balls = Enumerable.Reverse(m.balls).ToList(), dir = m.dir };
        _view?.UndoMove(back, CoreUtils.NextPlayer(CurrentPlayer.Value));
        PlayFX(FX.FX_MoveUndone);
    }

    void PublishCounts()
    {
        _board.UpdatePieces(true);
        _board.UpdatePieces(false);
        P1_Pieces.Value = _board.P1_Pieces;
        P2_Pieces.Value = _board.P2_Pieces;
    }

    public short GetPieces(PlayerOrder p) => _board.GetPieces(p == PlayerOrder.Player1);

    public void MoveDone() => processing = false;

    // The opponent's moves ---------------------------------------------------------------------------------------

    /// <summary>
    /// A real-time move from the bridge: the opponent's move (refused unless legal for the side to move), or the
    /// echo of the player's own (passes the turn only when it is the move that was sent).
    /// </summary>
    public void MoveEnterOnline(Move m)
    {
        var mine = (PlayerOrder)Global.myOnlinePlayer;
        if (CurrentPlayer.Value != mine)
        {
            if (_view is null || !Accept(m, CurrentPlayer.Value, "A move from the opponent")) return;
            Log.Error("Message: " + m);
            _view.StartCoroutine(_view.AplyMoveCoroutine(m, !isMLTrain, () =>
            {
                lastMoves.Value = m;
                Confirm(m, echoed: true);
                processing = false;
            }));
            PlayFX(FX.FX_MoveDone);
            CurrentPlayer.Value = CoreUtils.NextPlayer(CurrentPlayer.Value);
            // The turn is the player's already, but the board takes no input until the move has played.
            processing = true;
            return;
        }
        if (sentOnline is null || !sentOnline.Equals(m))
        {
            Log.Error($"An echo that is not the move sent is refused: {m}");
            return;
        }
        sentOnline = null;
        CurrentPlayer.Value = CoreUtils.NextPlayer(CurrentPlayer.Value);
    }

    /// <summary>A friend-game move that arrives while the game is open; played in arrival order, each checked when its turn comes.</summary>
    public void OnAsyncMove(FriendGameMoveDone f)
    {
        var record = Global.friendGameData;
        if (f.ID != record.ID)
        {
            Log.Error($"A move of friend game {f.ID} is refused: the open game is {record.ID}");
            return;
        }
        if (Decode(f.move, $"Move {f.trama} of friend game {f.ID}") is not { } m) return;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Movement Received: {0}", m));
        receivedMoves.Enqueue(m);
        if (!receiving) PlayNextReceived();
    }

    void PlayNextReceived()
    {
        while (receivedMoves.TryDequeue(out var m))
        {
            if (CurrentPlayer.Value == (PlayerOrder)Global.myOnlinePlayer)
            {
                Log.Error($"A friend-game move is refused: it is not the opponent's turn: {m}");
                continue;
            }
            if (_view is null || !Accept(m, CurrentPlayer.Value, "A friend-game move")) continue;
            receiving = true;
            processing = true;
            _view.StartCoroutine(_view.AplyMoveCoroutine(m, !isMLTrain, () =>
            {
                _board.AplyMove(m);
                moves.Add(m);
                PublishCounts();
                receiving = false;
                CurrentPlayer.Value = CoreUtils.NextPlayer(CurrentPlayer.Value);
                processing = false;
                PlayNextReceived();
            }));
            return;
        }
    }

    /// <summary>Plays the friend game's newest move, made by the other player while this one was away; the turn and the history stay.</summary>
    public void MoveFriendEnter(Move m)
    {
        var mover = CoreUtils.NextPlayer(CurrentPlayer.Value);
        if (_view is null || !Accept(m, mover, "The newest friend-game move"))
        {
            if (newestFriendMove >= 0 && newestFriendMove == moves.Count - 1) moves.RemoveAt(newestFriendMove);
            newestFriendMove = -1;
            Global.hasNewMove = false;
            return;
        }
        newestFriendMove = -1;
        processing = true;
        _view.StartCoroutine(_view.AplyMoveCoroutine(m, !isMLTrain, () =>
        {
            _board.AplyMove(m);
            PublishCounts();
            processing = false;
        }));
        PlayFX(FX.FX_MoveDone);
    }

    // Capture fly-out --------------------------------------------------------------------------------------------

    /// <summary>A marble was pushed off: it flies to the capturing side's point; the view's move goes on afterwards.</summary>
    public void PieceEated(Vector3 position, Node piece, int owner)
    {
        if (flyOutDestination is { IsDestroyed: false }) Node.Destroy(flyOutDestination);
        var destination = new Node("Capture Destination", Node);
        destination.Transform.Position = owner == (int)PlayerOrder.Player1 ? P2Pos : P1Pos;
        flyOutDestination = destination;
        float duration = 0f;
        if (pieceEated is not null && feedback is not null && piece is { IsDestroyed: false })
        {
            feedback.target = piece.Transform;
            feedback.destination = destination.Transform;
            pieceEated.Play();
            duration = pieceEated.TotalDuration;
        }
        Invoke(nameof(ContinueMove), duration);
    }

    /// <summary>Ends the capture fly-out (a delayed call by name).</summary>
    public void ContinueMove()
    {
        if (flyOutDestination is { IsDestroyed: false }) Node.Destroy(flyOutDestination);
        flyOutDestination = null;
        this.RaiseEvent<PieceEatedEventEnd>();
    }

    public void SetFeedbackDestinations(Vector3 p1, Vector3 p2)
    {
        P1Pos = p1;
        P2Pos = p2;
    }

    // Pause, frame, resume, end ------------------------------------------------------------------------------------

    public void DoPause() => pause = true;

    public void DoUnpause() => pause = false;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (nextInteractionMove > 0f) nextInteractionMove -= dt;
        if (nextInteractionClick > 0f) nextInteractionClick -= dt;
        current = CurrentPlayer.Value;
        _lastMove = lastMoves.Value;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        try
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Is Friend: {0}", Global.isFriend));
            if (Global.isFriend) StartCoroutine(TellFriendConnected());
        }
        catch (Exception ex)
        {
            Log.Error("Resuming the friend game failed", ex);
        }
    }

    /// <summary>Waits for the chat to report itself down, then tells the friend that this player is back (sent once the chat reconnects).</summary>
    IEnumerator TellFriendConnected()
    {
        var social = SocialManager.Instance;
        if (social.currentMultiplayer is null) yield break;
        yield return new WaitUntil(() => social.currentMultiplayer is not { } c || !c.MultiplayerData.isChatConnected);
        if (social.currentMultiplayer is not { } connection) yield break;
        var record = Global.friendGameData;
        var own = social.currentStore?.StoreData.user?.playerID;
        var other = record.Player1 == own ? record.Player2 : record.Player1;
        if (!string.IsNullOrEmpty(other)) connection.SendChatMessage(PrivateChatMessage.FriendConnected, other, true);
    }

    protected override void OnDestroy()
    {
        Global.inGame = false;
        if (bridge is not null)
        {
            bridge.OnPieceSelected -= PieceSelected;
            bridge.OnPieceEnter -= PieceEnter;
            bridge.OnMoveEnter -= MoveEnterOnline;
            bridge.OnPlayerMove -= OnPlayerMove;
            bridge.OnPlayerAccepted -= OnPlayerEnter;
            bridge = null;
        }
        if (listening)
        {
            this.UnregisterListener<UndoPressedEvent>(DoUndo);
            this.UnregisterListener<NextPressedEvent>(DoNext);
            this.UnregisterListener<PieceEatedEvent, Vector3, Node, int>(PieceEated);
            this.UnregisterListener<GamePauseEvent>(DoPause);
            this.UnregisterListener<GamePauseDisconnectionEvent>(DoPause);
            this.UnregisterListener<GameUnpauseEvent>(DoUnpause);
            listening = false;
        }
        if (beginListening) this.UnregisterListener<GameBeginEvent>(GameBegin);
        if (friendListening) this.UnregisterListener<AsyncGameMoveEvent, FriendGameMoveDone>(OnAsyncMove);
        beginListening = friendListening = false;
        turnObserver?.Dispose();
        turnObserver = null;
    }

    void PlayFX(FX fx) => this.RaiseEvent<PlayFXEvent, string>(fx.ToString());
}
