using Quorvel.Framework;

namespace Quorvel.Core;

/// <summary>
/// Where the player stands on the challenge path, read from the synchronised record: a challenge is solved when
/// it is among the won challenges (or its bit is set in the solved masks), open when it is solved or not beyond
/// the challenges passed in path order, locked otherwise.
/// </summary>
public static class ChallengeProgress
{
    public enum State { Locked, Open, Solved }

    /// <summary>The masks hold challenges 0 to 127.</summary>
    public const int MaskedChallenges = 128;

    public static bool IsSolved(DTOGameProgress.SyncSaveData sync, int pos) =>
        sync.challengeCompleted.Contains(pos) || sync.IsPuzzleDone(pos);

    public static State StateOf(DTOGameProgress.SyncSaveData sync, int pos)
    {
        if (IsSolved(sync, pos)) return State.Solved;
        return pos >= 0 && pos <= sync.completedChallenges ? State.Open : State.Locked;
    }

    /// <summary>Records a won challenge: its number among the won ones, its mask bit, and the path passed up to it.</summary>
    public static void BookSolved(DTOGameProgress.SyncSaveData sync, int pos)
    {
        if (pos < 0) return;
        if (!sync.challengeCompleted.Contains(pos)) sync.challengeCompleted.Add(pos);
        if (pos < MaskedChallenges)
        {
            uint bit = 1u << (pos % 32);
            switch (pos / 32)
            {
                case 0: sync.puzzlesMask_0 |= bit; break;
                case 1: sync.puzzlesMask_1 |= bit; break;
                case 2: sync.puzzlesMask_2 |= bit; break;
                default: sync.puzzlesMask_3 |= bit; break;
            }
        }
        if (pos >= sync.completedChallenges) sync.completedChallenges = pos + 1;
    }
}
