using Quorvel.Core.Model;
using Quorvel.Core.Utils;

namespace Quorvel.AI;

/// <summary>What the computer opponent needs of the board it plays on; the board bridge of a game scene provides it.</summary>
public interface IAI_Bridge
{
    /// <summary>The live position (read on the main thread only).</summary>
    BoardModel Board { get; }

    /// <summary>The side to move.</summary>
    PlayerOrder CurrentPlayer { get; }

    /// <summary>The saved victory condition, 0 to 5: 6 minus it is the number of marbles a side may lose.</summary>
    int VictoryCondition { get; }

    /// <summary>Enters the computer's move on the board.</summary>
    void MoveEnter(Move move);

    /// <summary>The computer has no legal move: the turn passes.</summary>
    void PassTurn();
}
