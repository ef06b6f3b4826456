using System.Collections;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;

namespace Quorvel.AI;

/// <summary>
/// The computer opponent (always Player2): a fixed-depth alpha-beta search that runs on a worker thread. Each search
/// works on its own copy of the position and of the weights taken when it starts, so the board and <see cref="stats"/>
/// may change meanwhile. One search runs at a time; <see cref="Cancel"/> stops it within a few nodes and its result
/// is never used.
/// </summary>
public partial class AI_Runtime : Component
{
    public const int MIN = -99999999;
    public const int MAX = 99999999;

    /// <summary>The board the computer plays on; needed by <see cref="CalculateMove"/> only.</summary>
    public IAI_Bridge? bc;

    /// <summary>The weights of the next search.</summary>
    public AI_Stats? stats = new();

    /// <summary>The best root move of the latest finished search (at most one).</summary>
    public List<Move> bestMove = new();

    /// <summary>The move most recently handed out by <see cref="GetMove"/>.</summary>
    public Move lastMove = new();

    public int maxDepth = 4;
    public int[] positionValues = new int[5];
    public int corners;
    public int target;

    private Thread? _mainThread;
    private SearchJob? _job;
    private BoardModel? _searched;
    private bool _stopped;

    private sealed class SearchJob(BoardModel position, AI_Search search)
    {
        public readonly BoardModel Position = position;
        public readonly AI_Search Search = search;
        public readonly CancellationTokenSource Stop = new();
        public AI_SearchResult Result;
        public bool Failed;
        public bool Abandoned;
        private volatile bool _done;

        public bool Done => _done;

        public void Finish() => _done = true;
    }

    /// <summary>True from the start of a search until its worker has ended (also after <see cref="Cancel"/>).</summary>
    public bool IsSearching => _job is { Done: false };

    /// <summary>True when a search has ended and <see cref="GetMove"/> has its answer.</summary>
    public bool IsResultReady => _job is { Done: true, Abandoned: false };

    // ---- the turn ----

    /// <summary>
    /// Starts a search on the bridge's live position with the target of its victory condition; the waiting routine
    /// enters the move when the worker has ended, if it is still the computer's turn on the same position.
    /// </summary>
    public void CalculateMove()
    {
        if (bc is null)
        {
            Log.Error("AI_Runtime: no board to play on");
            return;
        }
        if (StartSearch(bc.Board, 6 - bc.VictoryCondition))
            StartCoroutine(WaitingMove());
    }

    /// <summary>
    /// Starts a search for Player2 on a copy of the position with a copy of the current weights. Refused (false, with
    /// a warning) while a search is running. Poll <see cref="IsSearching"/>, then read <see cref="GetMove"/>.
    /// </summary>
    /// <param name="lostTarget">Lost marbles at which a side is beaten (6 minus the victory condition).</param>
    public bool StartSearch(BoardModel position, int lostTarget)
    {
        if (IsSearching)
        {
            Log.Warning("AI_Runtime: a search is already running; the new one is refused");
            return false;
        }
        Prepare(lostTarget);
        var copy = CopyOf(position);
        var job = new SearchJob(copy, NewSearch());
        _job = job;
        _searched = copy;
        _stopped = false;
        _mainThread = new Thread(BeginAlphaBetaRuntime) { IsBackground = true, Name = "AI search" };
        _mainThread.Start(job);
        return true;
    }

    /// <summary>Blocks until the latest search's worker has ended; false when it did not within the time (for tests and tools).</summary>
    internal bool WaitForWorker(TimeSpan timeout) => _mainThread is not { } worker || worker.Join(timeout);

    /// <summary>Stops the running search; it ends within a few nodes and its result is dropped.</summary>
    public void Cancel()
    {
        if (_job is not { Abandoned: false } job)
            return;
        job.Abandoned = true;
        job.Stop.Cancel();
    }

    /// <summary>
    /// The move to play once the search has ended: the stored best move, or null (logged) when the computer has no
    /// legal move, the search was stopped, or it is still running.
    /// </summary>
    public Move? GetMove()
    {
        if (IsSearching)
        {
            Log.Warning("AI_Runtime: the search is still running; no move yet");
            return null;
        }
        TakeResult();
        bool side = bc is not null && bc.CurrentPlayer == PlayerOrder.Player1;
        Move? move = Pick(side);
        if (move is null)
        {
            if (_stopped)
                Log.Warning("AI_Runtime: the search was stopped; no move");
            else
                Log.Error("AI_Runtime: the computer has no legal move");
            return null;
        }
        lastMove = move;
        return move;
    }

    /// <summary>
    /// Waits for the running search's worker, testing once a frame from the next frame on, then enters its move on
    /// the board (or passes the turn when it found none).
    /// </summary>
    public IEnumerator WaitingMove() => WaitFor(_job);

    private IEnumerator WaitFor(SearchJob? job)
    {
        if (job is null)
            yield break;
        // The answer is taken in a later frame, never inside the call that started the search, however fast the
        // worker is: the turn and the position are judged as they stand then.
        do
            yield return null;
        while (!job.Done);
        if (job.Abandoned || _job != job)
            yield break;
        Move? move = GetMove();
        if (bc is null)
            yield break;
        if (bc.CurrentPlayer != PlayerOrder.Player2 || !bc.Board.Equals(job.Position))
        {
            Log.Warning("AI_Runtime: the turn or the position changed during the search; its move is dropped");
            yield break;
        }
        if (move is null)
            bc.PassTurn();
        else
            bc.MoveEnter(move);
    }

    protected override void OnDestroy() => Cancel();

    private void BeginAlphaBetaRuntime(object? state)
    {
        var job = (SearchJob)state!;
        try
        {
            job.Result = job.Search.Root(AI_Position.From(job.Position), false, job.Stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception ex)
        {
            job.Failed = true;
            Log.Error("AI_Runtime: the search failed", ex);
        }
        finally
        {
            job.Finish();
        }
    }

    /// <summary>Moves a finished search's answer into <see cref="bestMove"/>.</summary>
    private void TakeResult()
    {
        if (_job is not { Done: true } job)
            return;
        _job = null;
        ClearMove();
        _stopped = job.Abandoned;
        if (!job.Abandoned && !job.Failed && job.Result.HasMove)
            StoreMove(job.Result.Move.ToMove());
    }

    /// <summary>The first push, else the first move of three, two, then one marble.</summary>
    private Move? Pick(bool side)
    {
        Move? Find(Func<Move, bool> test) => bestMove.FirstOrDefault(test);
        bool IsPush(Move m) => m.balls.Count > 0 && _searched is not null && !_searched.IsMine(m.balls[0], side);
        return Find(IsPush) ?? Find(m => m.balls.Count == 3) ?? Find(m => m.balls.Count == 2) ?? Find(m => m.balls.Count == 1);
    }

    // ---- set-up ----

    /// <summary>Takes the search parameters from <see cref="stats"/> (the defaults when none are loaded).</summary>
    public void Prepare(int lostTarget)
    {
        stats ??= new AI_Stats();
        target = lostTarget;
        maxDepth = stats.depth;
        positionValues = stats.PositionValues();
        corners = stats.position_distance_corners;
        bestMove = new List<Move>();
    }

    private AI_Search NewSearch() =>
        new((stats ?? new AI_Stats()).Clone(), (int[])positionValues.Clone(), corners, target, maxDepth);

    private static BoardModel CopyOf(BoardModel board)
    {
        var copy = new BoardModel();
        copy._tab1 = (ushort[])board.Board_P1.Clone();
        copy._tab2 = (ushort[])board.Board_P2.Clone();
        copy.P1_Pieces = board.P1_Pieces;
        copy.P2_Pieces = board.P2_Pieces;
        return copy;
    }

    // ---- the search on board models (run on the calling thread with the current parameters) ----

    /// <summary>The root search; stores its best move in <see cref="bestMove"/> and returns its total.</summary>
    public int AlphaBetaRuntimeFirst(BoardModel board, bool side)
    {
        var result = NewSearch().Root(AI_Position.From(board), side);
        _searched = CopyOf(board);
        _stopped = false;
        ClearMove();
        if (result.HasMove)
            StoreMove(result.Move.ToMove());
        return result.Score;
    }

    public int AlphaBetaRuntimeMin(BoardModel board, int depth, bool side, int alpha, int beta) =>
        NewSearch().Min(AI_Position.From(board), depth, side, alpha, beta);

    public int AlphaBetaRuntimeMax(BoardModel board, int depth, bool side, int alpha, int beta) =>
        NewSearch().Max(AI_Position.From(board), depth, side, alpha, beta);

    /// <summary>The static score from the computer's point of view.</summary>
    public int EvaluateBoardState(BoardModel board) => NewSearch().Evaluate(AI_Position.From(board));

    /// <summary>The push bonus of a move for the side, on the position before it.</summary>
    public int CheckSumito(BoardModel board, Move move, bool side) =>
        NewSearch().Bonus(AI_Position.From(board), AI_Move.From(move), side);

    public bool IsGameOver(BoardModel board, bool side) => NewSearch().IsGameOver(AI_Position.From(board), side);

    /// <summary>Every move of the side, in the search's order.</summary>
    public List<Move> GetPiecesToMove(BoardModel board, bool side)
    {
        var moves = new AI_Move[AI_MoveGen.MaxMoves];
        return ToMoves(moves, AI_MoveGen.Generate(AI_Position.From(board), side, moves));
    }

    /// <summary>The moves that start from the side's marble on cell c.</summary>
    public List<Move> GetMoves(BoardModel board, bool side, Coords c)
    {
        var pos = AI_Position.From(board);
        if (!c.Valid() || !board.IsMine(c, side))
            return new List<Move>();
        var moves = new AI_Move[AI_MoveGen.MaxMoves];
        return ToMoves(moves, AI_MoveGen.GenerateFrom(pos, side, c.ToPos(), moves));
    }

    /// <summary>The moves of a line of two or three of the side's marbles, listed from its tail to its front along d.</summary>
    public List<Move> GetMoves(BoardModel board, bool side, List<Coords> line, BoardDirs direction, int count)
    {
        if (count is < 2 or > 3 || line.Count < count || line.Take(count).Any(c => !c.Valid()))
            throw new ArgumentException("A line has two or three marbles on the board.", nameof(line));
        Span<int> cells = stackalloc int[count];
        for (int i = 0; i < count; i++)
            cells[i] = line[i].ToPos();
        var moves = new AI_Move[AI_MoveGen.MaxMoves];
        return ToMoves(moves, AI_MoveGen.GenerateLine(AI_Position.From(board), side, cells, (int)direction, moves));
    }

    private static List<Move> ToMoves(AI_Move[] moves, int n)
    {
        var list = new List<Move>(n);
        for (int i = 0; i < n; i++)
            list.Add(moves[i].ToMove());
        return list;
    }

    /// <summary>Cell index 0 to 60 to its row and column.</summary>
    public static Coords PosToCoords(int pos)
    {
        var acc = BoardModel.rowsAcum;
        for (int i = 0; i < acc.Length - 1; i++)
            if (pos < acc[i + 1])
                return new Coords(i, pos - acc[i]);
        return new Coords(acc.Length - 1, pos - acc[^1]);
    }

    public void ClearMove() => bestMove.Clear();

    public void StoreMove(Move move) => bestMove.Add(move);

    /// <summary>Writes the current weights to "AI_conf.json" in the assets folder (a tool for tuning).</summary>
    public void GenerateJSON()
    {
        string path = Path.Combine(Application.assetsPath, "AI_conf.json");
        try
        {
            File.WriteAllText(path, (stats ?? new AI_Stats()).ToJson());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AI_Runtime: could not write {path}", ex);
        }
    }
}
