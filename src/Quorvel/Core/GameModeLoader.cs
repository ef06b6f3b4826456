namespace Quorvel.Core;

/// <summary>The settings asset listing the game modes offered by the game-mode menu.</summary>
public class GameModeLoader
{
}
