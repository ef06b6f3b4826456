using QK_Social;

namespace QK_Social.QK_Multiplayer;

/// <summary>
/// The online connection: real-time two-player rooms, private chat and turn-based friend games. Callbacks
/// and handlers are called on the main thread, from the connection's own <see cref="Tick"/> or from its
/// backend client's callbacks.
/// </summary>
public interface IConnection
{
    /// <summary>The connection's flags, ping and opponent, handed out by copy.</summary>
    public struct References
    {
        /// <summary>The real-time client is connected and ready.</summary>
        public bool isConnected;
        /// <summary>The chat client is connected.</summary>
        public bool isChatConnected;
        /// <summary>Seconds: half the last measured round trip.</summary>
        public float ping;
        /// <summary>The opponent's profile as last received.</summary>
        public Player? opponent;
    }

    References MultiplayerData { get; }

    /// <summary>One of the callbacks when the real-time connection is up or has failed.</summary>
    void Connect(Action? onSuccess, Action<string>? onFail);

    /// <summary>Reconnects chat and the real-time client.</summary>
    void Reconnect();

    /// <summary>Reconnects and rejoins the last room.</summary>
    void ReconnectToRoom();

    /// <summary>Leaves the room and disconnects.</summary>
    void Disconnect();

    /// <summary>Leaves the current room and forgets it.</summary>
    void LeaveGame();

    /// <summary>
    /// Joins or creates a random two-player room. Entering a room starts the receiving frame numbers again
    /// (<see cref="IncomingFrames.Reset"/>).
    /// </summary>
    void RandomMatch(Action? onSuccess, Action<string>? onFail);

    /// <summary>Joins or creates the named, invisible two-player room; the frame numbers start again as in <see cref="RandomMatch"/>.</summary>
    void FriendMatch(string name, Action? onSuccess, Action<string>? onFail);

    void InviteFriend(string friend, Action<string>? onSuccess, Action<string>? onFail);

    /// <summary>
    /// Installs the handlers: <paramref name="onMessageEnter"/> for every new game message, and
    /// <paramref name="onPlayerDisconected"/> when the opponent is lost.
    /// </summary>
    void SetOnMessageEnter(Action<byte[]> onMessageEnter, Action onPlayerDisconected);

    /// <summary>
    /// Sends one game message with its frame number. The receiving connection hands on only the frame after
    /// the last one it accepted and acknowledges it, acknowledges a repeated one again, and refuses one beyond
    /// the next (<see cref="IncomingFrames"/>); the acknowledgement reaches the sender's <c>SocialManager.OnACK</c>.
    /// </summary>
    void SendMessage(byte[] data, int trama);

    /// <summary>Hand-shake event; the receiver raises <c>HandShakeReceived</c>.</summary>
    void SendHandShake();

    /// <summary>End-of-game event; the receiver calls <c>SocialManager.CancelPingTimeout</c>.</summary>
    void SendEndGame();

    /// <summary>Heartbeat; the receiver calls <c>SocialManager.CallPingTimeout</c>.</summary>
    void SendCheckDisconnection();

    /// <summary>Player-left event; the receiver cancels the watchdog and raises <c>PlayerLeaveGameEvent</c>.</summary>
    void SendExitMessage();

    /// <summary>
    /// Invites <paramref name="target"/> to a friend game: a private chat message whose text is the game's
    /// group name (<see cref="FriendGameName"/>). The receiver looks the group up by that name.
    /// </summary>
    void SendAsyncInv(string groupName, string target);

    /// <summary>Clock-sync event with the remaining seconds.</summary>
    void SendTimeMessage(float time);

    /// <summary>Sends the player's own profile to the opponent.</summary>
    void SendOpponentData();

    /// <summary>Installs the handler of private chat messages (sender id, text).</summary>
    void SetOnChatEnter(Action<string, string> onChatEnter);

    /// <summary>Creates the backend records of a friend game and invites the friend.</summary>
    void CreateAsyncGame(string me, string enemy, string groupName, Action? onSuccess, Action? onFail);

    /// <summary>Looks a friend game's group up by its name and answers its id.</summary>
    void CheckRoomCreated(string groupName, Action<string>? onSuccess, Action? onFail);

    /// <summary>Stores a friend-game record (<c>FriendGameData.ToDict</c>).</summary>
    void SendAsyncGameData(string id, string enemy, Dictionary<string, string> data, Action? onSuccess, Action? onFail);

    /// <summary>Reads a friend-game record.</summary>
    void GetAsyncGameData(string id, Action<Dictionary<string, string>>? onSuccess, Action? onFail);

    /// <summary>Accepts a friend-game invitation.</summary>
    void OnInviteToAsyncGame(string id, Action? onSuccess, Action? onFail);

    /// <summary>Sends a private chat message to a player (<paramref name="isPrivate"/>) or publishes it on a channel.</summary>
    void SendChatMessage(string msg, string target, bool isPrivate);

    void SetOpponent(Player player);

    /// <summary>Deletes the shared record of a friend game.</summary>
    void DeleteSharedGroup(string id);

    /// <summary>Deletes the group of a friend game.</summary>
    void DeleteGroup(string id);

    /// <summary>Called once per frame by the service holder.</summary>
    void Tick();

    /// <summary>Players in the current room, 0 outside a room.</summary>
    int GetPlayersConnected();

    /// <summary>The other player's id in the room.</summary>
    string GetOpponentID();

    /// <summary>Forgets the room and disconnects the real-time client.</summary>
    void TestDisconnect();

    /// <summary>Simulates a connection loss and rejoins.</summary>
    void TestReconect();
}

/// <summary>
/// Accepting a friend-game invitation on the backend, offered by the hosted connection beside
/// <see cref="IConnection"/>; the chat dispatcher uses it when the installed connection has it.
/// </summary>
public interface IFriendGameInvitations
{
    /// <summary>
    /// Accepts the invitation to <paramref name="group"/> (a group id) and reads the game's record: with a
    /// record, <paramref name="onGame"/> (group id, record) and then <paramref name="onSucccess"/>; when the
    /// record cannot be read, <paramref name="onSucccess"/> only; when accepting fails, <paramref name="onFail"/>.
    /// </summary>
    void AcceptInvitation(string group, Action<string, Dictionary<string, string>>? onGame, Action? onSucccess, Action? onFail);
}

/// <summary>
/// The names of the friend-game groups the player belongs to, offered by the hosted connection beside
/// <see cref="IConnection"/>; the friend-game screens use it when the installed connection has it.
/// </summary>
public interface IFriendGameGroups
{
    /// <summary>The group names in the backend's order (an empty list without any), or <paramref name="onFail"/>.</summary>
    void GetFriendGames(Action<List<string>>? onSuccess, Action? onFail);
}
