using Quorvel.Framework;

namespace QK_Social.QK_Store;

/// <summary>
/// The offline store: an empty record, a login that always fails, and a local profile named after the saved
/// user name. Every other request does nothing and never calls back.
/// </summary>
public class DefaultStore : IStore
{
    public const string ConnectFailure = "Dafault Store not implemented";
    /// <summary>The display name of a player who has not chosen one.</summary>
    public const string DefaultUserName = "Player";

    protected IStore.References storeData;

    public virtual IStore.References StoreData => storeData;

    public virtual void Connect(Action? onSuccess, Action<string>? onFail)
    {
        storeData.isConnected = false;
        onFail?.Invoke(ConnectFailure);
    }

    public virtual void Disconnect() { }

    public virtual void LoggIn(IStore.RegisterMode mode, Action? onSuccess, Action? onFail) { }

    public virtual Player? GetUserData() => storeData.user;

    public virtual void ClientGetTitleData(Action? onEnd) { }

    /// <summary>
    /// Makes the local profile from the saved user name and rating. A player without a saved name gets "Player",
    /// which is written into the saved state; a name already saved is kept.
    /// </summary>
    public virtual void ChanegUserName(Action? onSuccess, Action? onFail)
    {
        var progress = GameGlobal.Instance.gameProgress.myProgress;
        var save = progress.data ??= new DTOGameProgress.SaveData();
        if (string.IsNullOrWhiteSpace(save.userName)) save.userName = DefaultUserName;
        // The record carries the player's saved rating, as the cards and the win panel show it.
        storeData.user = new Player { playerName = save.userName, elo = progress.syncData?.elo ?? 0 };
    }

    public virtual void GetFriends(Action? onSuccess, Action? onFail) { }

    public virtual void UpdateFriendState(string id, IStore.FriendshipState state, Action? onSuccess, Action? onFail) { }

    public virtual void GetLeaderboard(bool force) { }

    public virtual void SetLeaderboard(long score) { }

    public virtual void GetWeeklyLeaderboard(bool force) { }

    public virtual void SetWeeklyLeaderboard(long score) { }

    public virtual void GetFriendData(string id, Action<Player>? onSuccess, Action? onFail) { }

    public virtual void GetUserSyncedData(bool force) { }

    public virtual void SetUserSyncedData(bool force) { }

    public virtual void Tick() { }

    public virtual void LinkAccount(int mode, Action? onSuccess, Action? onFail) { }

    public virtual void DeleterPlayerAccount(Action? onSuccess, Action? onFail) { }
}
