using QK_Social;
using Quorvel.Engine;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>The end-of-game panel's content: the two players and who won (the pop-up host fills it).</summary>
public class PopUpWinner : Component
{
    public Player? opponent;
    public Player? player;
    public bool won;

    public void ShowWinnerStandalone(Player? opponent, Player? player, bool won)
    {
        this.opponent = opponent;
        this.player = player;
        this.won = won;
    }
}
