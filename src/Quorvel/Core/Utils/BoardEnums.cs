namespace Quorvel.Core.Utils;

/// <summary>The six step directions, clockwise from NE. The opposite of d is (d + 3) mod 6.</summary>
public enum BoardDirs
{
    NE = 0,
    E = 1,
    SE = 2,
    SW = 3,
    W = 4,
    NW = 5,
}

/// <summary>The two sides. <c>Player1</c> owns the board model's first mask array.</summary>
public enum PlayerOrder
{
    Player1 = 0,
    Player2 = 1,
}

public enum PlayerType
{
    Human = 0,
    Computer = 1,
    Remote = 2,
}

/// <summary>One bit per column of a row mask.</summary>
[Flags]
public enum BoardPositions
{
    _0 = 1,
    _1 = 2,
    _2 = 4,
    _3 = 8,
    _4 = 16,
    _5 = 32,
    _6 = 64,
    _7 = 128,
    _8 = 256,
}

/// <summary>Cell highlight kinds.</summary>
public enum SlotGR
{
    Empty = 0,
    Over = 1,
    Available = 2,
    Selected = 3,
}

/// <summary>The member names are shown as option texts.</summary>
public enum Difficulty
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
    Maestro = 3,
}

/// <summary>The member names are shown as option texts.</summary>
public enum GameType
{
    Local = 0,
    Multiplayer = 1,
}

public enum ChallengeMap
{
    _1 = 0,
    _2 = 1,
    _3 = 2,
    _4 = 3,
    _5 = 4,
    _6 = 5,
}
