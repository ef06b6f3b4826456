namespace Quorvel.Framework;

/// <summary>
/// The notice of one move of a turn-based friend game, sent to the other player as JSON written and read
/// with <see cref="GlobalVariables.jsonSerializerSettings"/>.
/// </summary>
[Serializable]
public class FriendGameMoveDone
{
    /// <summary>The friend game's <see cref="FriendGameData.ID"/>.</summary>
    public string? ID;
    /// <summary>The move in its byte form.</summary>
    public byte[]? move;
    /// <summary>The number of moves of the game after this move: the notice's frame number.</summary>
    public int trama;
}
