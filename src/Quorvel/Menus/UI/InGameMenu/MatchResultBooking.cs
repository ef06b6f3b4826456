using QK_events;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// Books the result of a match played with the plain match buttons (the keyboard and gamepad family's stand-in
/// match screen): at the end of the game the winner the buttons named is booked by the one result booker.
/// </summary>
public class MatchResultBooking : Component
{
    bool listening, booked;

    public readonly MatchResultBooker booker = new();

    protected override void Awake()
    {
        this.RegisterListener<GameOverEvent>(OnGameOver);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<GameOverEvent>(OnGameOver);
    }

    public void OnGameOver()
    {
        if (booked) return;
        booked = true;
        var winner = Node.FindObjectOfType<MatchButtons>()?.Winner;
        var local = GameGlobal.Instance.global.myOnlinePlayer == (int)PlayerOrder.Player2 ? PlayerOrder.Player2 : PlayerOrder.Player1;
        booker.BookGameOver(new MatchEnding(winner == PlayerOrder.Player1, winner == PlayerOrder.Player2, 0, 0, TimeLimit.No_Limit, local));
    }
}
