namespace Quorvel.Core.Utils;

/// <summary>The music tracks; a member's name is the track's key.</summary>
public enum BGM
{
    BGM_1 = 0,
    BGM_2 = 1,
    BGM_3 = 2,
}

/// <summary>The sound effects; a member's name is the effect's key.</summary>
public enum FX
{
    FX_ButtonClick = 0,
    FX_ButtonOver = 1,
    FX_PieceOver = 2,
    FX_PieceSelected = 3,
    FX_MoveDone = 4,
    FX_MoveUndone = 5,
    FX_GameOver = 6,
    FX_PieceEated = 7,
}
