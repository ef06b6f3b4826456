using Quorvel.Core.Utils;

namespace Quorvel.Core.Model;

/// <summary>
/// The position of a turn-based friend game: the standard opening (layout 0 of the openings, on which every
/// friend game starts) with the record's moves played in order, Player1 first.
/// </summary>
public static class FriendGamePosition
{
    /// <summary>The longest byte form of a move: the direction and five marbles.</summary>
    const int MaxMoveBytes = 6;

    /// <summary>
    /// Plays the moves in order from the opening. Null, with <paramref name="problem"/> naming the first move
    /// that cannot be read or is not legal for the side to move, when one of them is such a move.
    /// </summary>
    public static BoardModel? Replay(IReadOnlyList<byte[]?> moves, out string? problem)
    {
        var board = new BoardModel();
        PuzzleLoader.StandardOpening().LoadPuzzleOnBoard(board);
        for (int i = 0; i < moves.Count; i++)
        {
            var side = (PlayerOrder)(i % 2);
            if (Problem(board, moves[i], side) is { } why)
            {
                problem = $"move {i + 1} ({why})";
                return null;
            }
            board.AplyMove(Move.FromArray(moves[i]!));
        }
        problem = null;
        return board;
    }

    /// <summary>
    /// Why <paramref name="next"/> cannot follow the record's moves as a move of <paramref name="mover"/>, or
    /// null when it can: it must be <paramref name="mover"/>'s turn, and the move legal for that side.
    /// </summary>
    public static string? ProblemOfNext(IReadOnlyList<byte[]?> moves, byte[]? next, PlayerOrder mover)
    {
        var toMove = (PlayerOrder)(moves.Count % 2);
        if (mover != toMove) return $"it is {toMove}'s turn, not {mover}'s";
        if (Replay(moves, out var recordProblem) is not { } board) return $"the record itself holds a bad {recordProblem}";
        return Problem(board, next, toMove);
    }

    static string? Problem(BoardModel board, byte[]? bytes, PlayerOrder side)
    {
        if (bytes is not { Length: >= 2 and <= MaxMoveBytes }) return $"{bytes?.Length ?? 0} bytes are not a move";
        return MoveRules.Problem(board, Move.FromArray(bytes), side == PlayerOrder.Player1) is { } why
            ? $"not a legal move of {side}: {why}"
            : null;
    }
}
