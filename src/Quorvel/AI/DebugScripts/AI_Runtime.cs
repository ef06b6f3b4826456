using System.Collections;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;

namespace Quorvel.AI.DebugScripts;

/// <summary>
/// A plain computer opponent (Player2) for experiments: alpha-beta on marble counts, <see cref="maxDepth"/> plies
/// deep, no weights, no push bonus and no game-over test. The search runs on a worker thread on its own copy of the
/// position; destroying the component stops it and drops its result. Not used by the game.
/// </summary>
public sealed class AI_Runtime : Component
{
    /// <summary>Marbles of a side that produce moves, in cell order.</summary>
    private const int MaxMovers = 14;

    public IAI_Bridge? bc;
    public int maxDepth = 3;

    /// <summary>The move of the latest finished search, or null when it found none.</summary>
    public Move? bestMove;

    private Thread? _mainThread;
    private CancellationTokenSource? _stop;

    private sealed class Job(BoardModel position, int depth, CancellationToken stop)
    {
        public readonly BoardModel Position = position;
        public readonly int Depth = depth;
        public readonly CancellationToken Stop = stop;
        public Move? Move;
        private volatile bool _done;

        public bool Done => _done;

        public void Finish() => _done = true;
    }

    /// <summary>True while a worker is running.</summary>
    public bool IsSearching => _mainThread is { IsAlive: true };

    /// <summary>
    /// Starts a search of the live position on a worker thread and a routine that enters its move when the worker
    /// has ended. Refused while a search runs.
    /// </summary>
    public void CalculateMove()
    {
        if (bc is null)
        {
            Log.Error("AI_Runtime (debug): no board to play on");
            return;
        }
        if (IsSearching)
        {
            Log.Warning("AI_Runtime (debug): a search is already running");
            return;
        }
        bestMove = null;
        _stop = new CancellationTokenSource();
        var job = new Job(MoveScan.Copy(bc.Board), maxDepth, _stop.Token);
        _mainThread = new Thread(() => Search(job)) { IsBackground = true, Name = "AI debug search" };
        _mainThread.Start();
        StartCoroutine(WaitingMove(job));
    }

    /// <summary>
    /// Waits for the worker, then enters its move (or passes the turn when it found none) while it is still
    /// Player2's turn on the searched position.
    /// </summary>
    private IEnumerator WaitingMove(Job job)
    {
        // Always at least one frame later, so a worker that ends at once never enters its move inside the call.
        do yield return null;
        while (!job.Done);
        if (job.Stop.IsCancellationRequested || bc is null)
            yield break;
        bestMove = job.Move;
        if (bc.CurrentPlayer != PlayerOrder.Player2 || !bc.Board.Equals(job.Position))
        {
            Log.Warning("AI_Runtime (debug): the turn or the position changed during the search; its move is dropped");
            yield break;
        }
        if (bestMove is null)
        {
            Log.Warning("AI_Runtime (debug): no legal move");
            bc.PassTurn();
        }
        else
        {
            bc.MoveEnter(bestMove);
        }
    }

    protected override void OnDestroy() => _stop?.Cancel();

    private static void Search(Job job)
    {
        try
        {
            var search = new AlphaBeta<BoardModel>(
                (board, depth) => depth <= 0 ? MoveScan.Player2Lead(board) : null,
                (board, player1) => MoveScan.Moves(board, player1, MaxMovers).Select(m => (MoveScan.After(board, m), m)),
                job.Stop);
            job.Move = search.Root(job.Position, job.Depth).move;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception ex)
        {
            Log.Error("AI_Runtime (debug): the search failed", ex);
        }
        finally
        {
            job.Finish();
        }
    }
}
