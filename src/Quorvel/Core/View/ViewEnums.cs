namespace Quorvel.Core;

/// <summary>A marble's look. Avaliable and Selected lift the marble, Idle and Confirmed lower it.</summary>
public enum PieceState
{
    Idle = 0,
    Avaliable = 1,
    Selected = 2,
    Confirmed = 3,
}

/// <summary>The destination look a cell shows.</summary>
public enum SlotType
{
    Empty = 0,
    /// <summary>Target of a single marble or of a line moving along itself.</summary>
    PlaceHolder = 1,
    /// <summary>Target of a side-ways move.</summary>
    PlaceHolder_Row = 2,
}

/// <summary>The kind of marble view.</summary>
public enum ViewType
{
    _2DLandscape = 0,
    _3DLandscape = 1,
}
