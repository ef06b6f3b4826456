using Quorvel.Core.Tools;
using Quorvel.Core.Utils;

namespace Quorvel.Core.Model;

/// <summary>Who plays a match.</summary>
public enum MatchKind
{
    /// <summary>Two players on one device.</summary>
    Local,
    /// <summary>The player against the computer (which plays Player2).</summary>
    Computer,
    /// <summary>A real-time game against a remote opponent.</summary>
    RealTime,
    /// <summary>A turn-based game against a friend.</summary>
    Friend,
}

/// <summary>
/// How a match is played, decided once when its scene is built from the set-up the menus wrote, and read by the
/// board, its input bridge, the computer opponent and the match screen for the rest of the match.
/// </summary>
public sealed record MatchMode
{
    /// <summary>The game's marbles per side; a side has lost 14 minus the marbles it still has.</summary>
    public const int MarblesPerSide = 14;

    /// <summary>Marbles to push off under the standard victory condition.</summary>
    public const int DefaultMarblesToPushOff = 6;

    public MatchKind Kind { get; init; } = MatchKind.Local;

    /// <summary>A ranked game: the player's own moves are confirmed at the end of their animation.</summary>
    public bool Ranked { get; init; }

    /// <summary>The computer confirms its own moves (the set-up's "new AI" flag, outside games on one device).</summary>
    public bool ComputerConfirms { get; init; }

    /// <summary>The side the local player plays in a game with a remote opponent or the computer.</summary>
    public PlayerOrder LocalPlayer { get; init; } = PlayerOrder.Player1;

    /// <summary>The side that moves first.</summary>
    public PlayerOrder FirstPlayer { get; init; } = PlayerOrder.Player1;

    /// <summary>A challenge layout (its marble counts are published when the board is built).</summary>
    public bool Challenge { get; init; }

    /// <summary>
    /// The computer's side plays from a script (the guided tutorial game): the computer opponent stays out, and the
    /// marble counts are published when the board is built.
    /// </summary>
    public bool Scripted { get; init; }

    /// <summary>Marbles a side must push off to win.</summary>
    public int MarblesToPushOff { get; init; } = DefaultMarblesToPushOff;

    public bool IsLocal => Kind == MatchKind.Local;
    public bool IsRealTime => Kind == MatchKind.RealTime;
    public bool IsFriend => Kind == MatchKind.Friend;

    /// <summary>
    /// The computer plays the second side: every game but real-time, ranked, one-device, friend and scripted games.
    /// </summary>
    public bool AgainstComputer => Kind == MatchKind.Computer && !Ranked && !Scripted;

    /// <summary>
    /// The match as the set-up flags give it; <paramref name="victoryCondition"/> is the saved condition (0 to 5), and
    /// <paramref name="tutorial"/> makes a game against the computer a scripted one.
    /// </summary>
    public static MatchMode FromSetUp(bool isOnline, bool isFriend, bool islocal, bool isRanked, bool newAI,
        int myOnlinePlayer, int initialPlayer, int puzzleType, int victoryCondition, bool tutorial = false)
    {
        var kind = isOnline ? MatchKind.RealTime : isFriend ? MatchKind.Friend : islocal ? MatchKind.Local : MatchKind.Computer;
        return new MatchMode
        {
            Kind = kind,
            Ranked = isRanked,
            ComputerConfirms = newAI && !islocal,
            LocalPlayer = myOnlinePlayer == 1 ? PlayerOrder.Player2 : PlayerOrder.Player1,
            FirstPlayer = initialPlayer == 1 ? PlayerOrder.Player2 : PlayerOrder.Player1,
            Challenge = puzzleType == (int)PuzzleType.Challenge,
            Scripted = tutorial && kind == MatchKind.Computer && !isRanked,
            // A friend game is always played to six.
            MarblesToPushOff = kind == MatchKind.Friend ? DefaultMarblesToPushOff : PushOffFor(victoryCondition),
        };
    }

    /// <summary>Marbles to push off under a victory condition (6 minus it); a condition outside 0 to 5 counts as the standard one.</summary>
    public static int PushOffFor(int victoryCondition) =>
        victoryCondition is >= 0 and <= 5 ? DefaultMarblesToPushOff - victoryCondition : DefaultMarblesToPushOff;
}
