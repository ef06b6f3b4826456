using QK_Social;

namespace QK_Social.QK_Store;

/// <summary>
/// The account service: login, the player's own profile, synchronised progress, title data, friends and
/// leaderboards. Results of server requests arrive later through the callbacks or as game events, always on
/// the main thread. A success callback takes nothing; a failure callback "with message" takes a text.
/// </summary>
public interface IStore
{
    /// <summary>The store's record, handed out by copy; its lists are the store's own and are shared.</summary>
    public struct References
    {
        /// <summary>The store is logged in.</summary>
        public bool isConnected;
        /// <summary>The player's backend id; chat messages from it are the player's own.</summary>
        public string? clientID;
        /// <summary>The player's title-level entity id.</summary>
        public string? clientTitleID;
        /// <summary>The player's friend code.</summary>
        public string? friendID;
        /// <summary>Incoming friend requests.</summary>
        public List<Player>? friendsRequests;
        /// <summary>Requests the player has sent.</summary>
        public List<Player>? friendsPending;
        public List<Player>? friends;
        /// <summary>The player's own profile.</summary>
        public Player? user;
        /// <summary>The last loaded all-time ranking.</summary>
        public List<Player>? leaderboards;
        /// <summary>The last loaded weekly ranking.</summary>
        public List<Player>? weeklyLeaderboards;
    }

    /// <summary>Login or account-link mode.</summary>
    public enum RegisterMode
    {
        None = 0,
        Guest = 1,
        Email = 2,
        Google = 3,
    }

    /// <summary>One step of a friendship; the names are also the backend's friend tags.</summary>
    public enum FriendshipState
    {
        Pending = 0,
        Request = 1,
        Accepted = 2,
        Friends = 3,
        Canceled = 4,
        Remove = 5,
    }

    /// <summary>The record above, read fresh on every use.</summary>
    References StoreData { get; }

    /// <summary>Logs in; exactly one of the callbacks is called when the login has succeeded or failed.</summary>
    void Connect(Action? onSuccess, Action<string>? onFail);

    /// <summary>Called once when the service holder goes away.</summary>
    void Disconnect();

    /// <summary>Login of the registration panel.</summary>
    void LoggIn(RegisterMode mode, Action? onSuccess, Action? onFail);

    /// <summary>The player's own profile (id, name, avatar, frame, rating).</summary>
    Player? GetUserData();

    /// <summary>Loads the title data into the remote configuration, then calls <paramref name="onEnd"/>.</summary>
    void ClientGetTitleData(Action? onEnd);

    /// <summary>Publishes the saved user name as the player's display name.</summary>
    void ChanegUserName(Action? onSuccess, Action? onFail);

    /// <summary>Reloads friends, sent and received requests.</summary>
    void GetFriends(Action? onSuccess, Action? onFail);

    /// <summary>Drives one step of the friendship with player <paramref name="id"/>.</summary>
    void UpdateFriendState(string id, FriendshipState state, Action? onSuccess, Action? onFail);

    /// <summary>Asks for a reload of the all-time ranking (at once when forced); the result comes as a ranking event.</summary>
    void GetLeaderboard(bool force);

    /// <summary>Uploads the all-time ranking score and keeps it as the player's rating.</summary>
    void SetLeaderboard(long score);

    void GetWeeklyLeaderboard(bool force);

    void SetWeeklyLeaderboard(long score);

    /// <summary>Fetches another player's profile.</summary>
    void GetFriendData(string id, Action<Player>? onSuccess, Action? onFail);

    /// <summary>Asks for a download of the synchronised progress.</summary>
    void GetUserSyncedData(bool force);

    /// <summary>Asks for an upload of the synchronised progress (at once when forced).</summary>
    void SetUserSyncedData(bool force);

    /// <summary>Called once per frame by the service holder; runs pending jobs.</summary>
    void Tick();

    /// <summary>Links the account to an e-mail login (2) or a platform account (3); <paramref name="mode"/> is a <see cref="RegisterMode"/> value.</summary>
    void LinkAccount(int mode, Action? onSuccess, Action? onFail);

    void DeleterPlayerAccount(Action? onSuccess, Action? onFail);
}
