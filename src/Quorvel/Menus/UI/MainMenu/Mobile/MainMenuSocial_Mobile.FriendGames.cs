using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

// Window 1: the friend games in progress and finished, and the markers a friend row shows while a game exists.
public partial class MainMenuSocial_Mobile
{
    public readonly List<FriendPlayAgainst> friendPlay = new();

    bool moveListening;

    void StopGameListeners()
    {
        if (!moveListening) return;
        moveListening = false;
        this.UnregisterListener<OnFriendGameMoveEvent, string>(OnStatusUpdate);
    }

    /// <summary>Sorts the player's friend games into rows: in progress, finished, or gone with the friendship.</summary>
    public void PopulateFriendMatchs()
    {
        var me = SocialUI.OwnId;
        var friends = SocialUI.Store?.StoreData.friends;
        foreach (var (key, record) in Global.friendGames.ToList())
        {
            if (record is null) continue;
            var id = record.ID ?? key;
            bool iAmFirst = record.Player1 == me;
            var other = iAmFirst ? record.Player2 : record.Player1;
            var friend = SocialUI.Find(friends, other);
            if (friend is null)
            {
                if (SocialUI.Row(friendMatchContent, other) is { } gone)
                {
                    if (iAmFirst) DeleteRecords(id);
                    if (gone.GetComponent<FriendPlayAgainst>() is { } shown) friendPlay.Remove(shown);
                    SocialUI.Destroy(gone);
                }
                continue;
            }
            if (record.Player1Leave && record.Player2Leave)
            {
                if (iAmFirst) DeleteRecords(id);
                Global.GamesEnded.Remove(other!);
                continue;
            }
            if (!record.Player1Leave && !record.Player2Leave)
            {
                onSuccessGetFriendMatchData(friend, record);
                continue;
            }
            if (record.name is { } name) Global.nonValids.TryAdd(name, id);
            bool iLeft = (record.Player1Leave && iAmFirst) || (record.Player2Leave && record.Player2 == me);
            if (iLeft) Global.GamesEnded.Remove(other!);
            else if (!Global.GamesEnded.Contains(friend.playerID)) Global.GamesEnded.Add(friend.playerID);
        }
        foreach (var ended in Global.GamesEnded.ToList())
            if (SocialUI.Find(friends, ended) is { } friend) onSuccessGetCompletedMatchData(friend);
        if (!moveListening)
        {
            this.RegisterListener<OnFriendGameMoveEvent, string>(OnStatusUpdate);
            moveListening = true;
        }
        Rebuild(Fix(friendMatchContent), Fix(finishedFriendMatchContent), opponentLayout);
        ShowEditFriends();
    }

    void DeleteRecords(string id)
    {
        try
        {
            var connection = SocialUI.Connection;
            connection?.DeleteGroup(id);
            connection?.DeleteSharedGroup(id);
        }
        catch (Exception ex)
        {
            Log.Error($"The records of friend game {id} could not be deleted", ex);
        }
    }

    /// <summary>A game in progress: the friend row shows it, and window 1 gets its row once.</summary>
    public void onSuccessGetFriendMatchData(Player player, FriendGameData record)
    {
        if (SocialUI.Row(friendListContent, player.playerID) is { } friendRow) Dim(friendRow, firstActive: false);
        if (SocialUI.Row(friendMatchContent, player.playerID) is { } known)
        {
            // The row stands for the newest record of the game.
            if (known.GetComponent<FriendPlayAgainst>() is { } shown && shown._ref != record)
            {
                shown._ref = record;
                shown.CheckStatus();
            }
            return;
        }
        AddGameRow(friendMatchContent, player, record);
    }

    /// <summary>A finished game: its record is read, the friend row shows it and window 1 gets its row once.</summary>
    public void onSuccessGetCompletedMatchData(Player player)
    {
        if (!Global.GamesEnded.Contains(player.playerID)) return;
        var entry = Global.nonValids.FirstOrDefault(e => e.Key.Contains(player.playerID, StringComparison.Ordinal));
        if (entry.Key is null) return;
        var connection = SocialUI.Connection;
        if (connection is null) return;
        try
        {
            connection.GetAsyncGameData(entry.Value, data =>
            {
                if (IsDestroying || IsDestroyed) return;
                FriendGameData record;
                try
                {
                    record = FriendGameData.FromDict(data);
                }
                catch (InvalidDataException ex)
                {
                    Log.Error($"The record of the finished friend game {entry.Value} could not be read", ex);
                    return;
                }
                if (SocialUI.Row(friendListContent, player.playerID) is { } friendRow) Dim(friendRow, firstActive: true);
                if (SocialUI.Row(finishedFriendMatchContent, player.playerID) is not null) return;
                AddGameRow(finishedFriendMatchContent, player, record);
            }, () => Log.Error("Error to retrieve room data"));
        }
        catch (Exception ex)
        {
            Log.Error("Error to retrieve room data", ex);
        }
    }

    void AddGameRow(Transform? holder, Player player, FriendGameData record)
    {
        if (friendMatchItem is null || holder is null) return;
        var node = friendMatchItem(holder.Node);
        var row = node.GetComponent<PlayerItemUI>();
        row?.PopulateItem(player);
        if (node.GetComponent<FriendPlayAgainst>() is { } game)
        {
            game._ref = record;
            // The row shows whose turn it is from the start, not the template's text.
            game.CheckStatus();
            friendPlay.Add(game);
        }
        Rebuild(Fix(holder), opponentLayout);
    }

    /// <summary>
    /// A friend row while a game with the friend exists: its play control is switched off (see-through, its
    /// parts hidden) and the open-game control takes its place.
    /// </summary>
    void Dim(PlayerItemUI row, bool firstActive)
    {
        var button = firstActive
            ? SocialUI.FirstActiveButton(row.Node)
            : row.b.Length > 0 ? row.b[0] : null;
        if (button is not null)
        {
            button.interactable = false;
            if (button.targetGraphic is { } image) image.color = new Color(1, 1, 1, 0);
            int keep = firstActive ? 0 : 1;
            for (int i = 0; i < button.Node.ChildCount - keep; i++) button.Node.GetChild(i).SetActive(false);
        }
        ShowOpenGame(row);
    }

    public void OnStatusUpdate(string id)
    {
        foreach (var game in friendPlay)
            if (!game.IsDestroying && !game.IsDestroyed) game.CheckStatus();
    }

    /// <summary>
    /// A friend-game invitation from that friend arrived: the friend's row shows the open-game control, and
    /// the challenge pop-up asks whether to play now.
    /// </summary>
    public void OnGameRequest(string id)
    {
        if (SocialUI.Row(friendListContent, id) is { } row) ShowOpenGame(row);
        if (loadingVeil is { ActiveSelf: true }) return;
        this.RaiseEvent<OnFriendGame, string, int>(id, Global.gameMode);
    }
}
