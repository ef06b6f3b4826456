/*
 * Each frame the store's user record is compared with the values last written, and only labels
 * whose value changed are set. Without a record the labels stay as they are.
 */
using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.Menus.UI.InGameMenu;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>The player card of the menu header: follows the store's user record each frame; a tap opens the profile.</summary>
public class PlayerView_Header : PlayerView
{
    /// <summary>
    /// Starts as null while a missing player name is read as "", so even an empty name is written
    /// once.
    /// </summary>
    string? name;
    int rank = int.MinValue, elo = int.MinValue;

    protected override void Update()
    {
        if (SocialManager.Instance.currentStore?.GetUserData() is not { } user) return;
        var shownName = user.playerName ?? "";
        if (UserName is not null && shownName != name)
        {
            name = shownName;
            UserName.text = shownName;
        }
        if (UserRank is not null && user.rank != rank)
        {
            rank = user.rank;
            UserRank.text = "#" + rank.ToString(CultureInfo.InvariantCulture);
        }
        if (UserELO is not null && user.elo != elo)
        {
            elo = user.elo;
            UserELO.text = elo.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void GoToProfile()
    {
        // The game mode menu is told to close before the social menu is asked to open.
        this.RaiseEvent<CloseMainMenuGamemodeMobileEvent>();
        this.RaiseEvent<OpenMainMenuSocialMobileEvent, int>(2);
    }
}
