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
/// The game scene's board: it turns input and bus events into calls of its match core (<see cref="Core"/>: the
/// position, the turn, the pending move, the history, the counts and the victory rule) and plays the moves on its
/// view: a chosen move becomes an animated pending move, Next confirms it and Undo takes it back, and the
/// opponent's moves are brought onto the board. The selection half (taps, cursor, hover) is in
/// BoardController.Selection.cs. Deciding that the game is over is the match screen's business: it asks the core's
/// victory rule when the counts change and sets <see cref="isGameOver"/>.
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

    /// <summary>For each offered cell the legal move a tap on it plays.</summary>
    readonly Dictionary<Coords, Move> offeredMoves = new();

    readonly MatchCore core = new();
    BoardView? _view;

    public readonly Observable<PlayerOrder> CurrentPlayer;
    public PlayerOrder current;
    public readonly Observable<short> P1_Pieces;
    public readonly Observable<short> P2_Pieces;
    public Coords cursorPos;
    public float nextInteractionMove = 0.25f;
    public float nextInteractionClick = 0.25f;

    /// <summary>The pending move: played on the view, not yet applied to the position.</summary>
    public readonly Observable<Move?> lastMoves;
    public Move? _lastMove;

    /// <summary>Every confirmed or replayed move, in order.</summary>
    public List<Move> moves => core.HistoryList;

    /// <summary>The board is closed: before the game begins and after it ended.</summary>
    public readonly Observable<bool> isGameOver;

    /// <summary>The capture fly-out (scene data) and its move-to-destination step.</summary>
    public FeedbackPlayer? pieceEated;
    public PositionStep? feedback;

    /// <summary>Where pushed-off Player2 marbles fly.</summary>
    public Vector3 P1Pos;
    /// <summary>Where pushed-off Player1 marbles fly.</summary>
    public Vector3 P2Pos;

    /// <summary>A move of this board is animating or pending (also while a received move is animating).</summary>
    public bool processing
    {
        get => core.Processing;
        set => core.Processing = value;
    }

    public bool pause;

    /// <summary>
    /// A tutorial leads the player: taps reach the board only through it (<see cref="PieceSelectedInternal"/>), and the
    /// board's own tap path is closed.
    /// </summary>
    public bool tutorialTaps;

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

    public BoardController()
    {
        CurrentPlayer = core.CurrentPlayerValue;
        P1_Pieces = core.P1Value;
        P2_Pieces = core.P2Value;
        lastMoves = core.PendingValue;
        isGameOver = core.GameOverValue;
    }

    /// <summary>The match core: the rules of this match apart from the screen.</summary>
    public MatchCore Core => core;

    /// <summary>How this match is played, decided when the scene was built.</summary>
    public MatchMode Mode => core.Mode;

    public BoardModel Board => core.Board;
    /// <summary>The board view; a board of another kind (the layout editor's) builds and sets its own.</summary>
    public BoardView? View
    {
        get => _view;
        protected set => _view = value;
    }

    BoardModel _board => core.Board;

    bool IsFirst => CurrentPlayer.Value == PlayerOrder.Player1;

    // Creation ---------------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        var global = Global;
        core.Decide(MatchMode.FromSetUp(global.isOnline, global.isFriend, global.islocal, global.isRanked, global.newAI,
            global.myOnlinePlayer, global.initialPlayer, global.puzzleType,
            GameGlobal.Instance.gameProgress.myProgress.data?.victoryCondition ?? 0, global.isTutorial));
        if (core.Mode.IsRealTime) RememberOpponent();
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
        core.NewPosition();
        Init();
    }

    /// <summary>Prepares the turn and registers the listeners; the board stays closed until the game begins.</summary>
    public virtual void Init()
    {
        for (int r = 0; r < 3; r++) _board.Board_P1[r] = 0;
        for (int r = 6; r < 9; r++) _board.Board_P2[r] = 0;

        int first = Global.initialPlayer;
        if (first is not (0 or 1)) Log.Error($"The first player {first} is not a side; Player1 opens");
        core.Prepare();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1}", CurrentPlayer.Value, first));
        turnObserver ??= CurrentPlayer.Observe(MoveDone);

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
            bridge.Mode = core.Mode;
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

        if (core.Mode.IsFriend) ReplayFriendGame();

        _view = viewNode.AddComponent<BoardView>();
        _view.neighbour = GetAdyacente;
        _view.GenerateBoard(_board);

        if (!isMLTrain) feedback = pieceEated?.GetStep<PositionStep>();
        else GameBegin();

        if (core.Mode.Challenge || core.Mode.Scripted) core.PublishCounts();
    }

    /// <summary>
    /// Puts the friend game's stored moves on the board. The newest is held back when the other player made it,
    /// so that the match screen can play it; a stored move that is not legal ends the replay (logged).
    /// </summary>
    void ReplayFriendGame()
    {
        var global = Global;
        var record = global.friendGameData;
        var stored = new List<Move?>(record.moves.Count);
        for (int i = 0; i < record.moves.Count; i++)
            stored.Add(Decode(record.moves[i], $"Stored move {i + 1} of friend game {record.ID}"));
        var replay = core.ReplayFriendGame(stored, (i, why) =>
            Log.Error($"Stored move {i + 1} of friend game {record.ID} is refused: not a legal move of {(PlayerOrder)(i % 2)} here ({why})"));
        global.hasNewMove = replay.HasNewMove;
        newestFriendMove = replay.NewestIndex;
        if (record.ID is not null) SocialManager.Instance.lastTrama[record.ID] = record.moves.Count;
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
        if (core.Problem(m, side) is not { } problem) return true;
        Log.Error($"{what} is refused: not a legal move of {side} here ({problem}): {m}");
        return false;
    }

    // Begin ------------------------------------------------------------------------------------------------------

    /// <summary>Opens the board (the first begin only).</summary>
    public void GameBegin()
    {
        this.UnregisterListener<GameBeginEvent>(GameBegin);
        beginListening = false;
        if (!core.Begin()) return;
        Global.inGame = true;
        cursorPos = new Coords(4, 4);
        if (core.Mode.IsFriend) core.PublishCounts();
    }

    // Entering, confirming and taking back ----------------------------------------------------------------------

    /// <summary>
    /// Animates the move; when it has played it becomes the pending move (confirmed at once in ranked games, on a
    /// training board, for the computer's moves and when Next came while it played). Refused after the game ended.
    /// </summary>
    public void MoveEnter(Move m)
    {
        if (_view is null)
        {
            Log.Error($"No board view to play the move on: {m}");
            return;
        }
        if (!core.Enter(m))
        {
            Log.Warning($"The game is over; a move is refused: {m}");
            return;
        }
        _view.StartCoroutine(_view.AplyMoveCoroutine(m, !isMLTrain, () => OnMoveAnimated(m)));
        if (!isMLTrain) PlayFX(FX.FX_MoveDone);
    }

    void OnMoveAnimated(Move m)
    {
        if (core.Played(m, isMLTrain)) DoNext();
    }

    /// <summary>
    /// Confirms the pending move and passes the turn. Next while the side's own move is still playing confirms it as
    /// soon as it has played; with nothing pending or playing it does nothing.
    /// </summary>
    public void DoNext()
    {
        bool playing = core.Playing is not null && lastMoves.Value is null;
        if (core.Confirm(HandOff) is null && playing && core.ConfirmRequested)
            Log.Info("Next while the move plays: it is confirmed when it has played");
    }

    /// <summary>Hands a confirmed move to the input bridge, which sends it in online and friend games.</summary>
    void HandOff(Move m) => InputBridge.Instance.MoveEnter(m);

    /// <summary>
    /// The side to move gives up its turn (no legal move, or its time ran out): a pending move is confirmed, a move
    /// still playing is confirmed when it has played, otherwise the turn passes without a move.
    /// </summary>
    public void PassTurn()
    {
        if (lastMoves.Value is null && core.Playing is null && core.Phase != MatchPhase.Over)
            Log.Info($"{CurrentPlayer.Value} passes the turn without a move");
        core.Pass(HandOff);
    }

    /// <summary>
    /// Takes the pending move back on the view; the position and the turn are unchanged. An Undo after a Next that
    /// is waiting for its move to play changes nothing: that move is confirmed.
    /// </summary>
    public void DoUndo()
    {
        if (core.TakeBack() is not { } m) return;
        pieceEated?.Stop();
        CancelInvoke(nameof(ContinueMove));
        // The view wants the mover's tail first; the move object itself may be held elsewhere.
        var back = new Move { balls = Enumerable.Reverse(m.balls).ToList(), dir = m.dir };
        _view?.UndoMove(back, CoreUtils.NextPlayer(CurrentPlayer.Value));
        PlayFX(FX.FX_MoveUndone);
    }

    void PublishCounts() => core.PublishCounts();

    public short GetPieces(PlayerOrder p) => _board.GetPieces(p == PlayerOrder.Player1);

    public void MoveDone() => processing = false;

    // The opponent's moves ---------------------------------------------------------------------------------------

    /// <summary>
    /// A real-time move from the bridge: the opponent's move (refused unless legal for the side to move), or the
    /// echo of the player's own (passes the turn only when it is the move that was sent). Nothing enters after the
    /// game ended.
    /// </summary>
    public void MoveEnterOnline(Move m)
    {
        if (_view is null)
        {
            Log.Error($"No board view to play the move on: {m}");
            return;
        }
        switch (core.ReceiveOnline(m, out var problem))
        {
            case OnlineMove.Opponent:
                Log.Diagnostic("Message: " + m);
                _view.StartCoroutine(_view.AplyMoveCoroutine(m, !isMLTrain, () => core.OnlineMovePlayed(m, HandOff)));
                PlayFX(FX.FX_MoveDone);
                break;
            case OnlineMove.Refused:
                Log.Error($"A real-time move is refused ({problem}): {m}");
                break;
        }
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
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "Movement Received: {0}", m));
        receivedMoves.Enqueue(m);
        if (!receiving) PlayNextReceived();
    }

    void PlayNextReceived()
    {
        while (receivedMoves.TryDequeue(out var m))
        {
            if (_view is null) return;
            if (core.RefuseFriendMove(m) is { } why)
            {
                Log.Error($"A friend-game move is refused ({why}): {m}");
                continue;
            }
            receiving = true;
            processing = true;
            _view.StartCoroutine(_view.AplyMoveCoroutine(m, !isMLTrain, () =>
            {
                core.FriendMovePlayed(m);
                receiving = false;
                PlayNextReceived();
            }));
            return;
        }
    }

    /// <summary>Plays the friend game's newest move, made by the other player while this one was away; the turn and the history stay.</summary>
    public void MoveFriendEnter(Move m)
    {
        var mover = CoreUtils.NextPlayer(CurrentPlayer.Value);
        if (_view is null || core.Phase == MatchPhase.Over || !Accept(m, mover, "The newest friend-game move"))
        {
            core.DropNewestFriendMove(newestFriendMove);
            newestFriendMove = -1;
            Global.hasNewMove = false;
            return;
        }
        newestFriendMove = -1;
        processing = true;
        _view.StartCoroutine(_view.AplyMoveCoroutine(m, !isMLTrain, () => core.NewestFriendMovePlayed(m)));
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
        RepeatHeldStep(dt);
        current = CurrentPlayer.Value;
        _lastMove = lastMoves.Value;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        try
        {
            Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "Is Friend: {0}", core.Mode.IsFriend));
            if (core.Mode.IsFriend) StartCoroutine(TellFriendConnected());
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
