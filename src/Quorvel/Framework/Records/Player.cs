namespace QK_Social;

/// <summary>A player as the social, ranking and match screens see it.</summary>
[Serializable]
public class Player
{
}
