using QK_events;
using QK_Social.Hosted;
using Quorvel.Engine;
using Quorvel.Engine.Json;
using Quorvel.Framework;
using Quorvel.Online.Contracts;

namespace QK_Social.QK_Store;

// Friends: the three lists, a player's profile, and the friendship transitions with their chat notices. A
// friendship change is one two-sided call on the server, made by one of its two players.
public partial class PlayfabStore
{
    // Listeners of the social screens' buttons. A store that is no longer the installed one (a retry made a
    // new one) stops listening at the first event it hears.

    void RegisterFriendListeners()
    {
        this.RegisterListener<OnSendFriendRequest, string>(OnFriendRequest);
        this.RegisterListener<OnFriendAcceptedEvent, string>(OnFriendshipAccepted);
        this.RegisterListener<OnFriendDeclinedEvent, string>(OnFriendshipDeclined);
    }

    void UnregisterFriendListeners()
    {
        this.UnregisterListener<OnSendFriendRequest, string>(OnFriendRequest);
        this.UnregisterListener<OnFriendAcceptedEvent, string>(OnFriendshipAccepted);
        this.UnregisterListener<OnFriendDeclinedEvent, string>(OnFriendshipDeclined);
    }

    bool Installed()
    {
        if (ReferenceEquals(SocialManager.Instance.currentStore, this)) return true;
        UnregisterFriendListeners();
        return false;
    }

    public void OnFriendRequest(string player)
    {
        if (!Installed()) return;
        UpdateFriendState(player, IStore.FriendshipState.Pending, () => Log.Error("Frienship requested"), () => Log.Error("Frienship request FAILED"));
    }

    public void OnFriendshipAccepted(string player)
    {
        if (!Installed()) return;
        UpdateFriendState(player, IStore.FriendshipState.Accepted, () => Log.Error("Frienship accepted"), () => Log.Error("Frienship accept FAILED"));
    }

    public void OnFriendshipDeclined(string player)
    {
        if (!Installed()) return;
        UpdateFriendState(player, IStore.FriendshipState.Canceled, () => Log.Error("Frienship cancelled"), () => Log.Error("Frienship cancelled FAILED"));
    }

    static void SendChat(string text, string target) => SocialManager.Instance.currentMultiplayer?.SendChatMessage(text, target, true);

    // Lists ------------------------------------------------------------------------------------------------

    /// <summary>Replaces the three lists from the backend; the friends' statistics arrive later into the same records.</summary>
    public void GetFriends(Action? onSuccess, Action? onFail) => Api.GetFriends(answer =>
    {
        Reachable();
        storeData.friends = new List<Player>();
        storeData.friendsRequests = new List<Player>();
        storeData.friendsPending = new List<Player>();
        foreach (var friend in answer.Friends) PopulateFriend(friend);
        onSuccess?.Invoke();
    }, error =>
    {
        Handle(error);
        Log.Error(error.ErrorMessage);
        onFail?.Invoke();
    });

    /// <summary>A player record of a profile: avatar and frame from the avatar text, the rating from "Ranking" (0 without it).</summary>
    static Player PlayerOf(string id, PlayerProfile profile)
    {
        var (avatar, frame) = ReadAvatarText(profile.AvatarUrl);
        return new Player
        {
            avatar = avatar,
            frame = frame,
            playerName = profile.DisplayName,
            playerID = id,
            elo = profile.Statistics.TryGetValue(Statistics.Ranking, out int elo) ? elo : 0,
        };
    }

    /// <summary>Sorts one friend record into its list by its tags, then fills its statistics from the friend's read-only progress.</summary>
    public void PopulateFriend(FriendInfo friend)
    {
        var player = PlayerOf(friend.FriendPlayerId, friend.Profile);
        var tags = friend.Tags ?? Array.Empty<string>();
        if (tags.Contains(nameof(IStore.FriendshipState.Request))) storeData.friendsRequests?.Add(player);
        else if (tags.Contains(nameof(IStore.FriendshipState.Pending))) storeData.friendsPending?.Add(player);
        else if (tags.Count == 0) storeData.friends?.Add(player);

        Api.GetPlayerReadOnlyData(friend.FriendPlayerId, answer =>
        {
            Reachable();
            if (!answer.Data.TryGetValue("data", out var json)) return;
            if (JsonUtil.TryDeserialize<DTOGameProgress.SyncSaveData>(json, JsonUtil.Default, "A friend's progress") is not { } s) return;
            player.data = new Player.Player_Data(s.games, s.victories, s.friends, s.highScore, s.challenges);
        }, error =>
        {
            Handle(error);
            Log.Error(error.ErrorMessage);
        });
    }

    /// <summary>Reads a player's profile.</summary>
    public void GetFriendData(string id, Action<Player>? onSuccess, Action? onFail) => Api.GetPlayerProfile(id, profile =>
    {
        Reachable();
        onSuccess?.Invoke(PlayerOf(id, profile));
    }, error =>
    {
        Handle(error);
        Log.Error(error.ErrorMessage);
        onFail?.Invoke();
    });

    // Transitions ------------------------------------------------------------------------------------------

    public void UpdateFriendState(string id, IStore.FriendshipState state, Action? onSuccess, Action? onFail)
    {
        var recent = Save.RecentOpponentsID;
        switch (state)
        {
            case IStore.FriendshipState.Pending:
                SendFriend(id, nameof(IStore.FriendshipState.Pending), true, onSuccess, onFail);
                GetFriendData(id, player => storeData.friendsPending?.Add(player), null);
                break;
            case IStore.FriendshipState.Request:
                GetFriendData(id, player => GameEventUtils.RaiseEvent<OnFriendRequestEnterEvent, Player>(this, player), null);
                break;
            case IStore.FriendshipState.Accepted:
                UpdateFriendTag(id, true, onSuccess, onFail);
                recent?.Remove(id);
                break;
            case IStore.FriendshipState.Friends:
                this.RaiseEvent<OnFriendAcceptedMeEvent, string>(id);
                recent?.Remove(id);
                break;
            case IStore.FriendshipState.Canceled:
                RemoveFriend(id, true, onSuccess, onFail);
                break;
            case IStore.FriendshipState.Remove:
                RemovedBy(id);
                break;
        }
    }

    /// <summary>The other player removed the friendship: their record and the friend games with them go.</summary>
    void RemovedBy(string id)
    {
        Log.Error("Me ha borrado");
        this.RaiseEvent<OnFriendDeclinedMeEvent, string>(id);
        if (storeData.friends?.FindIndex(p => p.playerID == id) is >= 0 and var at) storeData.friends.RemoveAt(at);
        var global = Global;
        var own = storeData.user?.playerID;
        var connection = SocialManager.Instance.currentMultiplayer;
        foreach (var (key, game) in global.friendGames.ToArray())
        {
            if (game.Player1 != id && game.Player2 != id) continue;
            if (!string.IsNullOrEmpty(own) && game.Player1 == own)
            {
                connection?.DeleteGroup(key);
                connection?.DeleteSharedGroup(key);
            }
            global.friendGames.Remove(key);
        }
        foreach (var name in global.nonValids.Keys.Where(k => k.Contains(id, StringComparison.Ordinal)).ToArray()) global.nonValids.Remove(name);
    }

    /// <summary>Asks <paramref name="id"/> for friendship: both records in one call (ours tagged "Pending", theirs "Request"), then the notice.</summary>
    public void SendFriend(string id, string tag, bool sendChat, Action? onSuccess, Action? onFail) => Api.RequestFriend(id, _ =>
    {
        SendChat(PrivateChatMessage.FriendRequest, id);
        Reachable();
        onSuccess?.Invoke();
    }, error =>
    {
        Handle(error);
        Log.Error(error.ErrorMessage);
        ShowPopUpOK(error.Error == ErrorCodes.UsersAlreadyFriends ? TranslationKeys.Playfab_AlreadyFriend : TranslationKeys.Playfab_InvalidFriend);
        onFail?.Invoke();
    });

    /// <summary>Accepts the request of <paramref name="id"/> (both records untagged in one call), then tells them.</summary>
    public void UpdateFriendTag(string id, bool sendChat, Action? onSuccess, Action? onFail) => Api.AcceptFriend(id, _ =>
    {
        SendChat(PrivateChatMessage.FriendAccepted, id);
        Reachable();
        onSuccess?.Invoke();
    }, error =>
    {
        Handle(error);
        Log.Error(error.ErrorMessage);
        onFail?.Invoke();
    });

    /// <summary>Declines or removes the friendship with <paramref name="id"/> (both records in one call), then tells them.</summary>
    public void RemoveFriend(string id, bool sendChat, Action? onSuccess, Action? onFail) => Api.RemoveFriend(id, _ =>
    {
        SendChat(PrivateChatMessage.FriendCanceled, id);
        Reachable();
        onSuccess?.Invoke();
    }, error =>
    {
        Handle(error);
        Log.Error(error.ErrorMessage);
        ShowPopUpOK(TranslationKeys.Playfab_InvalidFriend);
        onFail?.Invoke();
    });
}
