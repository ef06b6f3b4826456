using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json;
using QK_events;
using QK_Social.Hosted;
using Quorvel;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Online.Contracts;

namespace QK_Social.QK_Multiplayer;

/// <summary>The codes of the room events and their payloads (int32 keys to byte[], int32 or text values).</summary>
public enum RoomEventCode : byte
{
    /// <summary>1: the game message (bytes), 2: its frame number (int32).</summary>
    Message = 10,
    HandShake = 11,
    Ping = 12,
    PingResponse = 13,
    EndGame = 14,
    /// <summary>1: the sender's remaining time in whole milliseconds, as decimal text.</summary>
    TimeMessage = 15,
    /// <summary>1: text.</summary>
    AsyncGame = 16,
    /// <summary>1: the JSON of the sender's player record (type-named, read through the allow-list binder).</summary>
    OpponentData = 17,
    ExitMessage = 18,
    /// <summary>1: the frame number acknowledged (int32).</summary>
    Ack = 19,
    CheckDisconnection = 20,
}

/// <summary>
/// The hosted connection on the game server: two-player rooms with their events (this file), private chat
/// (PhotonMultiplayer.Chat.cs) and turn-based friend games on groups (PhotonMultiplayer.FriendGames.cs).
/// Its clients deliver every answer and event inside <see cref="Tick"/>, so all of it runs in the game's frame.
/// </summary>
public partial class PhotonMultiplayer : IConnection, IRoomCallbacks
{
    /// <summary>A request that waits for the connection and is replayed through the installed connection.</summary>
    public abstract class MultiplayerAction
    {
        public abstract void Process();
    }

    public class SendChat : MultiplayerAction
    {
        public string msg = "";
        public string target = "";
        public bool isPrivate;

        public override void Process() => SocialManager.Instance.currentMultiplayer?.SendChatMessage(msg, target, isPrivate);
    }

    public class SendMessageAction : MultiplayerAction
    {
        public Dictionary<int, object> data = new();
        public byte code;

        public override void Process()
        {
            if (SocialManager.Instance.currentMultiplayer is PhotonMultiplayer connection) connection.SendMessage(data, code);
        }
    }

    public class RandomMatchAction : MultiplayerAction
    {
        public Action? onSuccess;
        public Action<string>? onFail;

        public override void Process() => SocialManager.Instance.currentMultiplayer?.RandomMatch(onSuccess, onFail);
    }

    public class FriendMatchAction : MultiplayerAction
    {
        public string roomName = "";
        public Action? onSuccess;
        public Action<string>? onFail;

        public override void Process() => SocialManager.Instance.currentMultiplayer?.FriendMatch(roomName, onSuccess, onFail);
    }

    public const string GAME_MODE_PROP_KEY = RoomProperties.GmKey;
    public const string MAP_PROP_KEY = RoomProperties.MapKey;
    public const string RATED_VALUE_KEY = RoomProperties.EloKey;

    /// <summary>Seconds from a ping's answer to the next ping.</summary>
    public const float PingSeconds = 30f;

    readonly HostedBackend backend;
    IConnection.References multiplayerData;
    readonly RoomClient client;
    ChatClient? chatClient;
    /// <summary>Empty: a match request was made; a name: the room created or joined; null: left or disconnected.</summary>
    string? lastRoom;
    int playersInRoom;
    Action? _onSuccess;
    Action<string>? _onFail;
    Action<byte[]>? _onMessageEnter;
    Action<string, string>? _onChatEnter;
    Action? _onSuccessMatch;
    Action<string>? _onFailMatch;
    Action? _onPlayerDisconected;
    /// <summary>The chat is on: friend notices, invitations and move notices travel by it.</summary>
    bool hasChat;
    readonly string environment;
    readonly Queue<MultiplayerAction> chatActions;
    readonly Queue<MultiplayerAction> mpActions;
    bool prevStatus;
    float timeToPing;
    readonly PingStopwatch pingWatch;
    /// <summary>The opponent ended or left the match: the player-count watch reports no loss until the next match request.</summary>
    bool stopPlayerDisconnected;
    readonly IncomingFrames frames;
    bool listening;
    /// <summary>The connect chain is under way: the first connection to the room hub has not been made yet.</summary>
    bool chainRunning;
    Routine? mpQueueRoutine, chatQueueRoutine;

    public PhotonMultiplayer(HostedBackend backend, PingStopwatch? stopwatch = null)
    {
        this.backend = backend;
        client = new RoomClient(backend.Hubs, backend.Inbox);
        lastRoom = "";
        environment = "mobile";
        chatActions = new Queue<MultiplayerAction>();
        mpActions = new Queue<MultiplayerAction>();
        prevStatus = true;
        pingWatch = stopwatch ?? new PingStopwatch();
        frames = new IncomingFrames();
        hasChat = true;
    }

    BackendClient Api => backend.Api;

    public IConnection.References MultiplayerData => multiplayerData;

    /// <summary>The room client (for the tests and the developer tools).</summary>
    public RoomClient Client => client;

    /// <summary>The highest frame number accepted from event 10 in this room; -1 before any.</summary>
    public int lastTrama => frames.lastTrama;

    static GlobalVariables Global => GameGlobal.Instance.global;

    static string OwnId() => SocialManager.Instance.currentStore?.StoreData.clientID ?? "";

    static void Raise<E>() where E : GameEvent => GameEventUtils.RaiseEvent<E>(null);

    // Connecting -------------------------------------------------------------------------------------------

    public void Connect(Action? onSuccess, Action<string>? onFail)
    {
        client.Callbacks = this;
        client.TokenSource = RoomToken;
        _onSuccess = onSuccess;
        _onFail = onFail;
        chainRunning = true;
        Api.GetRealtimeToken(TokenAudiences.Room, token =>
        {
            if (hasChat)
            {
                Api.GetRealtimeToken(TokenAudiences.Chat, chatToken =>
                {
                    HostedBackend.Reachable();
                    Authenticate(token, chatToken);
                }, error =>
                {
                    chainRunning = false;
                    HostedBackend.HandleError(error);
                    _onFail?.Invoke(error.GenerateErrorReport());
                });
                return;
            }
            HostedBackend.Reachable();
            Authenticate(token, null);
        }, error =>
        {
            chainRunning = false;
            HostedBackend.HandleError(error);
            onFail?.Invoke(error.GenerateErrorReport());
        });
        if (!listening)
        {
            this.RegisterListener<ConnectionChangedEvent, bool>(ReconnectIfOffline);
            listening = true;
        }
    }

    void Authenticate(RealtimeTokenResponse token, RealtimeTokenResponse? chatToken)
    {
        SocialManager.Instance.ConnectionState.Value = SocialManager.SocialState.ConnectingGameServer;
        Log.Info($"Room token acquired; authentication complete (version {environment})");
        client.UserId = OwnId();
        client.ConnectWithToken(token);
        if (chatToken is null) return;
        Log.Info("Chat token acquired; authentication complete");
        chatClient = new ChatClient(backend.Hubs, backend.Inbox, new ChatListener(this))
        {
            ChatRegion = "eu",
            TokenSource = ChatToken,
        };
        chatClient.Connect(chatToken);
    }

    /// <summary>A fresh room token for a reconnection; 1123 marks the backend unreachable.</summary>
    void RoomToken(Action<RealtimeTokenResponse> onToken, Action onFailed) => Token(TokenAudiences.Room, onToken, onFailed);

    void ChatToken(Action<RealtimeTokenResponse> onToken, Action onFailed) => Token(TokenAudiences.Chat, onToken, onFailed);

    void Token(string audience, Action<RealtimeTokenResponse> onToken, Action onFailed) => Api.GetRealtimeToken(audience, token =>
    {
        HostedBackend.Reachable();
        onToken(token);
    }, error =>
    {
        HostedBackend.HandleError(error);
        Log.Warning($"No {audience} token for the reconnection: {error.GenerateErrorReport()}");
        onFailed();
    });

    public void Reconnect()
    {
        if (hasChat) chatClient?.Reconnect();
        client.ReconnectToMaster();
    }

    public void ReconnectToRoom() => client.ReconnectAndRejoin();

    /// <summary>The connection state turned reachable after unreachable: connect again.</summary>
    public void ReconnectIfOffline(bool status)
    {
        if (status && !prevStatus) Reconnect();
        prevStatus = status;
    }

    public void Disconnect()
    {
        _onFail = null;
        lastRoom = null;
        if (listening)
        {
            this.UnregisterListener<ConnectionChangedEvent, bool>(ReconnectIfOffline);
            listening = false;
        }
        if (client.IsConnected)
        {
            if (client.InRoom) client.OpLeaveRoom();
            client.Callbacks = null;
            client.Disconnect();
        }
        chatClient?.Disconnect();
    }

    public void LeaveGame()
    {
        lastRoom = null;
        if (client.InRoom) client.OpLeaveRoom();
    }

    /// <summary>
    /// Forgets the room and disconnects. While the connect chain is still coming up there is no room to drop, and
    /// cutting the first connection would fail the chain, so only the room is forgotten then.
    /// </summary>
    public void TestDisconnect()
    {
        lastRoom = null;
        if (chainRunning) return;
        client.Disconnect();
    }

    public void TestReconect()
    {
        client.SimulateConnectionLoss();
        client.ReconnectAndRejoin();
    }

    // Match requests ---------------------------------------------------------------------------------------

    bool Ready => multiplayerData.isConnected && client.IsConnectedAndReady;

    /// <summary>Queues a request until the connection is ready; the first one asks for the reconnection.</summary>
    void Enqueue(MultiplayerAction action)
    {
        if (mpActions.Count == 0) client.ReconnectToMaster();
        mpActions.Enqueue(action);
    }

    /// <summary>The rating band of a ranked search.</summary>
    public static int EloBand(int elo) => elo switch
    {
        >= 1200 => 1200,
        >= 1000 => 1000,
        >= 800 => 800,
        >= 700 => 700,
        >= 600 => 600,
        >= 400 => 400,
        _ => 0,
    };

    /// <summary>The properties a random room is made with, published with and matched on.</summary>
    public static RoomProperties RoomPropertiesFor(GlobalVariables global, int elo) => new(
        global.gameMode + (global.isRanked ? 10 : 0),
        global.isRanked ? EloBand(elo) : -1,
        global.puzzleIndex);

    public void RandomMatch(Action? onSuccess, Action<string>? onFail)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "multiplayer data is connected? {0}, client is connected and ready? {1} ",
            multiplayerData.isConnected, client.IsConnectedAndReady));
        if (!Ready)
        {
            Log.Error("Reach else");
            Enqueue(new RandomMatchAction { onSuccess = onSuccess, onFail = onFail });
            return;
        }
        Log.Error("Reach If");
        StartMatchRequest(onSuccess, onFail);
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        client.OpJoinRandomOrCreateRoom(RoomPropertiesFor(Global, sync?.elo ?? 0));
    }

    public void FriendMatch(string name, Action? onSuccess, Action<string>? onFail)
    {
        if (!Ready)
        {
            Enqueue(new FriendMatchAction { roomName = name, onSuccess = onSuccess, onFail = onFail });
            return;
        }
        StartMatchRequest(onSuccess, onFail);
        client.OpJoinOrCreateRoom(name);
    }

    void StartMatchRequest(Action? onSuccess, Action<string>? onFail)
    {
        frames.Reset();
        lastRoom = "";
        stopPlayerDisconnected = false;
        _onSuccessMatch = onSuccess;
        _onFailMatch = onFail;
    }

    public void InviteFriend(string friend, Action<string>? onSuccess, Action<string>? onFail) { }

    public void SetOnMessageEnter(Action<byte[]> onMessageEnter, Action onPlayerDisconected)
    {
        _onMessageEnter = onMessageEnter;
        _onPlayerDisconected = onPlayerDisconected;
    }

    public void SetOpponent(Player player) => multiplayerData.opponent = player;

    public int GetPlayersConnected() => client.InRoom ? client.CurrentRoom!.PlayerCount : 0;

    /// <summary>The other player's id: actor 2's when actor 1 is the local player, else actor 1's.</summary>
    public string GetOpponentID()
    {
        if (client.CurrentRoom is not { } room) return "";
        string Of(int actor) => room.Players.FirstOrDefault(p => p.ActorNumber == actor)?.PlayerId ?? "";
        var own = SocialManager.Instance.currentStore?.GetUserData()?.playerID;
        return Of(1) == own ? Of(2) : Of(1);
    }

    // Sending events ---------------------------------------------------------------------------------------

    /// <summary>Raises a room event, or queues it with its code until the connection is ready.</summary>
    public void SendMessage(Dictionary<int, object> data, byte code)
    {
        if (!Ready)
        {
            Enqueue(new SendMessageAction { data = data, code = code });
            return;
        }
        if (!client.OpRaiseEvent(code, data)) Log.Warning($"Room event {code} was not sent: not in a room");
    }

    static Dictionary<int, object> Empty() => new();

    public void SendMessage(byte[] data, int trama) =>
        SendMessage(new Dictionary<int, object> { [1] = data, [2] = trama }, (byte)RoomEventCode.Message);

    public void SendHandShake() => SendMessage(Empty(), (byte)RoomEventCode.HandShake);

    public void SendEndGame() => SendMessage(Empty(), (byte)RoomEventCode.EndGame);

    public void SendCheckDisconnection() => SendMessage(Empty(), (byte)RoomEventCode.CheckDisconnection);

    public void SendExitMessage() => SendMessage(Empty(), (byte)RoomEventCode.ExitMessage);

    public void SendPing() => SendMessage(Empty(), (byte)RoomEventCode.Ping);

    public void SendPingResponse() => SendMessage(Empty(), (byte)RoomEventCode.PingResponse);

    public void SendTimeMessage(float remainingTime) => SendMessage(new Dictionary<int, object>
    {
        [1] = ((int)(remainingTime * 1000)).ToString(CultureInfo.InvariantCulture),
    }, (byte)RoomEventCode.TimeMessage);

    /// <summary>Refreshes the own record from the synchronised progress and sends it.</summary>
    public void SendOpponentData()
    {
        var store = SocialManager.Instance.currentStore;
        var own = store?.GetUserData();
        if (own is null)
        {
            Log.Error("The own record is missing; no opponent data is sent");
            return;
        }
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData ?? new DTOGameProgress.SyncSaveData();
        own.avatar = sync.avatarTheme;
        own.frame = sync.frameTheme;
        own.data = new Player.Player_Data(sync.games, sync.victories, store!.StoreData.friends?.Count ?? 0, sync.highScore, sync.challenges);
        var json = JsonConvert.SerializeObject(own, GlobalVariables.jsonSerializerSettings);
        SendMessage(new Dictionary<int, object> { [1] = json }, (byte)RoomEventCode.OpponentData);
    }

    // The frame --------------------------------------------------------------------------------------------

    public void Tick()
    {
        if (hasChat) chatClient?.Service();
        client.Service();
        if (!client.InRoom)
        {
            timeToPing = 0;
            pingWatch.Stop();
            return;
        }
        int count = client.CurrentRoom!.PlayerCount;
        if (count == 2 && !pingWatch.IsRunning)
        {
            timeToPing -= Time.deltaTime;
            if (timeToPing <= 0)
            {
                timeToPing = PingSeconds;
                pingWatch.Start();
                SendPing();
            }
        }
        if (count < playersInRoom)
        {
            if (!stopPlayerDisconnected)
            {
                _onPlayerDisconected?.Invoke();
                Log.Info("Player Disconnected");
            }
            Log.Error("Player Disconnected");
        }
        else if (count > playersInRoom)
        {
            Log.Info("New Player Connected " + count.ToString(CultureInfo.InvariantCulture));
            if (count == 2)
            {
                client.CloseCurrentRoom();
                foreach (var p in client.CurrentRoom.Players)
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "key: {0} : id{1}", p.ActorNumber, p.PlayerId));
            }
        }
        playersInRoom = count;
    }

    /// <summary>Replays the queue one request per frame, the first at once, while the connection is ready.</summary>
    IEnumerator ProcessQueue(Queue<MultiplayerAction> queue, Func<bool> ready)
    {
        while (queue.Count > 0)
        {
            if (!ready()) yield break;
            var action = queue.Dequeue();
            try
            {
                action.Process();
            }
            catch (Exception ex)
            {
                Log.Error("A queued request failed", ex);
            }
            // One a frame: wait for the next frame whichever phase of this one started the replay.
            int frame = Time.frameCount;
            yield return new WaitUntil(() => Time.frameCount != frame);
        }
    }

    void DrainRoomQueue()
    {
        if (mpQueueRoutine is { IsDone: false } || mpActions.Count == 0) return;
        mpQueueRoutine = Global.StartCoroutine(ProcessQueue(mpActions, () => Ready));
    }

    // Room callbacks ---------------------------------------------------------------------------------------

    public void OnStateChange(ClientState from, ClientState to)
    {
        Log.Info(from + " -> " + to);
        if (to == ClientState.ConnectedToMasterServer && !string.IsNullOrEmpty(lastRoom) && client.CurrentRoom is not null)
            client.OpRejoinRoom(lastRoom);
    }

    public void OnConnectedToMaster()
    {
        SocialManager.Instance.ConnectionState.Value = SocialManager.SocialState.Connected;
        // The chain has succeeded: a later disconnection is not a failure of it.
        chainRunning = false;
        var success = _onSuccess;
        _onSuccess = null;
        _onFail = null;
        success?.Invoke();
        multiplayerData.isConnected = client.IsConnectedAndReady;
        if (!string.IsNullOrEmpty(lastRoom))
        {
            Log.Error("Room name: " + lastRoom);
            client.OpRejoinRoom(lastRoom);
        }
        DrainRoomQueue();
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        Log.Warning("Disconnected from the room hub: " + cause);
        chainRunning = false;
        _onFail?.Invoke("Disconnected from Server: " + cause);
        if (cause is DisconnectCause.ServerTimeout or DisconnectCause.ClientTimeout) HostedBackend.Unreachable();
        multiplayerData.isConnected = false;
        if (Global.inGame)
        {
            GameEventUtils.RaiseEvent<OpenPopUpDisconnected, bool>(null, true);
            SocialManager.Instance.ReconnectTry();
        }
        else
        {
            Raise<MenuPauseDisconnectionEvent>();
        }
    }

    public void OnCustomAuthenticationFailed(string message) => _onFail?.Invoke("Authentication Failed: " + message);

    /// <summary>Logs the keys of the authentication answer; its values (a token among them) never reach the log.</summary>
    public void OnCustomAuthenticationResponse(IReadOnlyDictionary<string, object> data)
    {
        foreach (var key in data.Keys) Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} : {1}", key, "(not shown)"));
    }

    public void OnCreatedRoom()
    {
        Log.Info("Room created");
        lastRoom = client.CurrentRoom?.Name;
    }

    public void OnCreateRoomFailed(short returnCode, string message) => MatchFailed(returnCode, message);

    public void OnJoinRoomFailed(short returnCode, string message) => MatchFailed(returnCode, message);

    public void OnJoinRandomFailed(short returnCode, string message) => MatchFailed(returnCode, message);

    void MatchFailed(short returnCode, string message)
    {
        var fail = _onFailMatch;
        _onSuccessMatch = null;
        _onFailMatch = null;
        fail?.Invoke(string.Format(CultureInfo.InvariantCulture, "Can't Join a Room: {0} {1}", returnCode, message));
        // Back on the hub in no room: what waited for a ready connection can go.
        if (client.IsConnectedAndReady) DrainRoomQueue();
    }

    public void OnJoinedRoom()
    {
        if (lastRoom is not null) Raise<PlayerReconnected>();
        Log.Info("Room Joined");
        var success = _onSuccessMatch;
        _onSuccessMatch = null;
        _onFailMatch = null;
        success?.Invoke();
        var room = client.CurrentRoom!;
        lastRoom = room.Name;
        Log.Info(room.Name);
        foreach (var (key, value) in room.Properties) Log.Info(key + " " + value.ToString(CultureInfo.InvariantCulture));
        // A rejoin does not pass the hub's lobby: the connection is ready again here.
        multiplayerData.isConnected = client.IsConnectedAndReady;
        DrainRoomQueue();
    }

    public void OnLeftRoom()
    {
        Log.Info("Left Room");
        if (client.IsConnectedAndReady) DrainRoomQueue();
    }

    public void OnEvent(byte code, Dictionary<int, object> table)
    {
        var social = SocialManager.Instance;
        switch ((RoomEventCode)code)
        {
            case RoomEventCode.Message:
                if (table.GetValueOrDefault(1) is not byte[] bytes || table.GetValueOrDefault(2) is not int frame)
                {
                    Log.Error("A game message without its bytes or frame number is refused");
                    return;
                }
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Trama enter: {0} vs {1}", frame, frames.lastTrama));
                frames.Receive(frame, bytes,
                    ack => SendMessage(new Dictionary<int, object> { [1] = ack }, (byte)RoomEventCode.Ack),
                    _onMessageEnter);
                break;
            case RoomEventCode.HandShake:
                Raise<HandShakeReceived>();
                break;
            case RoomEventCode.Ping:
                SendPingResponse();
                break;
            case RoomEventCode.PingResponse:
                multiplayerData.ping = (float)(pingWatch.ElapsedMilliseconds / 2000.0);
                pingWatch.Reset();
                break;
            case RoomEventCode.EndGame:
                stopPlayerDisconnected = true;
                social.CancelPingTimeout();
                break;
            case RoomEventCode.TimeMessage:
                if (table.GetValueOrDefault(1) is string text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int ms))
                    GameEventUtils.RaiseEvent<SynchronizePlayerTime, float>(null, ms / 1000f);
                else Log.Error("A time message that is not a whole number of milliseconds is refused");
                break;
            case RoomEventCode.AsyncGame:
                GameEventUtils.RaiseEvent<AsyncGameReceived, string>(null, table.GetValueOrDefault(1) as string ?? null!);
                break;
            case RoomEventCode.OpponentData:
                ReadOpponent(table.GetValueOrDefault(1) as string);
                break;
            case RoomEventCode.ExitMessage:
                stopPlayerDisconnected = true;
                social.CancelPingTimeout();
                Raise<PlayerLeaveGameEvent>();
                break;
            case RoomEventCode.Ack:
                if (table.GetValueOrDefault(1) is int acked) social.OnACK(acked);
                else Log.Error("An acknowledgement without a frame number is refused");
                break;
            case RoomEventCode.CheckDisconnection:
                social.CallPingTimeout();
                break;
        }
    }

    /// <summary>The opponent's record, read only as the game's own player type (the binder refuses any other).</summary>
    void ReadOpponent(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            Log.Error("Opponent data without a record is refused");
            return;
        }
        try
        {
            if (JsonConvert.DeserializeObject<Player>(json, GlobalVariables.jsonSerializerSettings) is { } player) multiplayerData.opponent = player;
            else Log.Error("Opponent data holding no record is refused");
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or ArgumentException or FormatException or OverflowException)
        {
            Log.Error("Opponent data is refused", ex);
        }
    }
}

/// <summary>Measures a ping's round trip; tests give it a clock of their own.</summary>
public class PingStopwatch
{
    readonly Stopwatch watch = new();

    public virtual bool IsRunning => watch.IsRunning;
    public virtual long ElapsedMilliseconds => watch.ElapsedMilliseconds;
    public virtual void Start() => watch.Start();
    /// <summary>Pauses, keeping the time so far.</summary>
    public virtual void Stop() => watch.Stop();
    /// <summary>Stops and zeroes.</summary>
    public virtual void Reset() => watch.Reset();
}
