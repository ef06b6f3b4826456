namespace Quorvel.Framework;

/// <summary>The notice of one move of a turn-based friend game, sent to the other player.</summary>
[Serializable]
public class FriendGameMoveDone
{
}
