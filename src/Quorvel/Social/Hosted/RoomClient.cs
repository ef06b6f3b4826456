using Quorvel.Engine;
using Quorvel.Online.Contracts;

namespace QK_Social.Hosted;

/// <summary>Where the room client stands.</summary>
public enum ClientState
{
    PeerCreated,
    /// <summary>Getting a token and opening the hub connection.</summary>
    Authenticating,
    /// <summary>Connected to the room hub, in no room: ready for match requests.</summary>
    ConnectedToMasterServer,
    Joining,
    Joined,
    Leaving,
    Disconnected,
}

/// <summary>Why the room connection ended.</summary>
public enum DisconnectCause
{
    None,
    /// <summary>This side disconnected.</summary>
    DisconnectByClientLogic,
    /// <summary>The server stopped answering (its keep-alive ran out).</summary>
    ServerTimeout,
    /// <summary>The link to the server broke or the server closed it (stopped, restarted, unreachable).</summary>
    ClientTimeout,
    /// <summary>The connection could not be opened.</summary>
    ExceptionOnConnect,
    /// <summary>The hub refused the token.</summary>
    CustomAuthenticationFailed,
}

/// <summary>What the room client reports, always from <see cref="RoomClient.Service"/> (the game's frame).</summary>
public interface IRoomCallbacks
{
    void OnStateChange(ClientState from, ClientState to);
    void OnConnectedToMaster();
    void OnDisconnected(DisconnectCause cause);
    void OnCustomAuthenticationFailed(string message);
    void OnCustomAuthenticationResponse(IReadOnlyDictionary<string, object> data);
    void OnCreatedRoom();
    void OnCreateRoomFailed(short returnCode, string message);
    void OnJoinRoomFailed(short returnCode, string message);
    void OnJoinRandomFailed(short returnCode, string message);
    void OnJoinedRoom();
    void OnLeftRoom();
    void OnEvent(byte code, Dictionary<int, object> table);
}

/// <summary>
/// The client of the room hub: one hub connection at a time, the room it is in and that room's players and
/// properties, match requests and room events. Network answers wait in the <see cref="HostedInbox"/> and reach
/// <see cref="IRoomCallbacks"/> inside <see cref="Service"/>, called once per frame.
/// A connection takes a fresh hub token from <see cref="TokenSource"/> each time (tokens are short-lived).
/// </summary>
public sealed class RoomClient
{
    /// <summary>The code of a room call that did not reach the server.</summary>
    public const short CallFailedCode = (short)ErrorCodes.ServiceUnavailable;

    readonly IHubTransport transport;
    readonly HostedInbox inbox;
    readonly object gate = new();
    IHubLink? link;
    ClientState state = ClientState.PeerCreated;
    long updateCount;
    readonly Dictionary<string, (long Seq, RoomState State)> latestUpdates = new(StringComparer.Ordinal);

    public RoomClient(IHubTransport transport, HostedInbox inbox)
    {
        this.transport = transport;
        this.inbox = inbox;
    }

    /// <summary>Receives the client's reports; none while null.</summary>
    public IRoomCallbacks? Callbacks { get; set; }

    /// <summary>Gets a hub token: calls the first action with it, or the second when none could be had.</summary>
    public Action<Action<RealtimeTokenResponse>, Action>? TokenSource { get; set; }

    /// <summary>The player id the hub knows this client by (from its token).</summary>
    public string? UserId { get; set; }

    public ClientState State
    {
        get => state;
        private set
        {
            if (state == value) return;
            var old = state;
            state = value;
            Callbacks?.OnStateChange(old, value);
        }
    }

    /// <summary>A hub connection is open.</summary>
    public bool IsConnected => state is ClientState.ConnectedToMasterServer or ClientState.Joining or ClientState.Joined or ClientState.Leaving;

    /// <summary>Open and not busy with a room call: match requests can be made.</summary>
    public bool IsConnectedAndReady => state is ClientState.ConnectedToMasterServer or ClientState.Joined;

    public bool InRoom => state == ClientState.Joined && CurrentRoom is not null;

    /// <summary>The room as last heard of (kept after a lost connection, for the rejoin).</summary>
    public RoomState? CurrentRoom { get; private set; }

    /// <summary>This client's actor number in the current room.</summary>
    public int LocalActorNumber { get; private set; }

    /// <summary>The room this client was last seated in and has not left for good.</summary>
    public string? LastRoomName { get; private set; }

    /// <summary>Delivers what has arrived.</summary>
    public void Service() => inbox.Drain();

    // Connecting -------------------------------------------------------------------------------------------

    /// <summary>Opens the room hub with a token already obtained (the first connection).</summary>
    public bool ConnectWithToken(RealtimeTokenResponse token)
    {
        if (state is ClientState.Authenticating || IsConnected) return false;
        State = ClientState.Authenticating;
        Open(token, rejoin: null, first: true);
        return true;
    }

    /// <summary>Connects again (new token) to the hub, into no room. False when already connected or connecting.</summary>
    public bool ReconnectToMaster() => Reconnect(rejoin: null);

    /// <summary>Connects again and takes back the slot of the last room. False when already connected or connecting.</summary>
    public bool ReconnectAndRejoin() => Reconnect(rejoin: LastRoomName);

    bool Reconnect(string? rejoin)
    {
        if (state is ClientState.Authenticating || IsConnected) return false;
        if (TokenSource is not { } source) return false;
        State = ClientState.Authenticating;
        source(token => Open(token, rejoin, first: false), () =>
        {
            if (state == ClientState.Authenticating) State = ClientState.Disconnected;
        });
        return true;
    }

    void Open(RealtimeTokenResponse token, string? rejoin, bool first)
    {
        var listener = new LinkListener(this);
        var opened = transport.Create(HubRoutes.Room, listener);
        listener.Link = opened;
        lock (gate) link = opened;
        _ = StartLink(opened, token, rejoin, first);
    }

    async Task StartLink(IHubLink opened, RealtimeTokenResponse token, string? rejoin, bool first)
    {
        var failure = await HubLinks.TryStart(opened, token.Token).ConfigureAwait(false);
        inbox.Post(() =>
        {
            if (!IsCurrent(opened)) return;
            if (failure is not null)
            {
                lock (gate) link = null;
                State = ClientState.Disconnected;
                if (!first)
                {
                    Log.Warning($"Reconnecting to the room hub failed ({failure.GetType().Name})");
                    return;
                }
                Log.Warning($"The room hub could not be reached: {failure.GetType().Name}: {failure.Message}");
                if (failure is HubRefusedException) Callbacks?.OnCustomAuthenticationFailed(failure.Message);
                Callbacks?.OnDisconnected(failure is HubRefusedException ? DisconnectCause.CustomAuthenticationFailed : DisconnectCause.ExceptionOnConnect);
                return;
            }
            State = ClientState.ConnectedToMasterServer;
            Callbacks?.OnCustomAuthenticationResponse(new Dictionary<string, object>
            {
                ["UserId"] = UserId ?? "",
                ["Audience"] = token.Audience,
                ["ExpiresAt"] = token.ExpiresAt,
                ["Token"] = token.Token,
            });
            Callbacks?.OnConnectedToMaster();
            if (rejoin is not null && state == ClientState.ConnectedToMasterServer) OpRejoinRoom(rejoin);
        });
    }

    bool IsCurrent(IHubLink? candidate)
    {
        lock (gate) return ReferenceEquals(link, candidate);
    }

    /// <summary>Closes the connection; the report says the client ended it.</summary>
    public void Disconnect()
    {
        if (!CloseLink()) return;
        CurrentRoom = null;
        LastRoomName = null;
        State = ClientState.Disconnected;
        inbox.Post(() => Callbacks?.OnDisconnected(DisconnectCause.DisconnectByClientLogic));
    }

    /// <summary>Drops the connection as if the network had failed; the last room is kept for a rejoin.</summary>
    public void SimulateConnectionLoss()
    {
        if (!CloseLink()) return;
        State = ClientState.Disconnected;
        inbox.Post(() => Callbacks?.OnDisconnected(DisconnectCause.ClientTimeout));
    }

    bool CloseLink()
    {
        IHubLink? closing;
        lock (gate)
        {
            closing = link;
            link = null;
        }
        if (closing is null)
        {
            if (state == ClientState.Authenticating) State = ClientState.Disconnected;
            return false;
        }
        HubLinks.StopQuietly(closing);
        return true;
    }

    // Rooms ------------------------------------------------------------------------------------------------

    /// <summary>Joins a random open room with exactly these properties, or creates one.</summary>
    public bool OpJoinRandomOrCreateRoom(RoomProperties properties) =>
        Join(RoomHubMethods.JoinRandomOrCreate, properties, null, random: true);

    /// <summary>Joins the invisible room of that name, or creates it.</summary>
    public bool OpJoinOrCreateRoom(string name) => Join(RoomHubMethods.JoinOrCreateNamed, name, name, random: false);

    /// <summary>Takes back this player's kept slot in the room.</summary>
    public bool OpRejoinRoom(string name) => Join(RoomHubMethods.Rejoin, name, name, random: false);

    bool Join(string method, object argument, string? name, bool random)
    {
        IHubLink? current;
        lock (gate) current = link;
        // One room call at a time: a second join on the same connection would first leave the room.
        if (current is null || !IsConnectedAndReady) return false;
        long sentAt;
        lock (gate) sentAt = updateCount;
        State = ClientState.Joining;
        _ = Call(current, method, argument, result =>
        {
            if (result.Ok && result.Room is { } room)
            {
                CurrentRoom = room;
                lock (gate)
                    if (latestUpdates.TryGetValue(room.Name, out var later) && later.Seq > sentAt) CurrentRoom = later.State;
                LocalActorNumber = result.ActorNumber;
                LastRoomName = room.Name;
                State = ClientState.Joined;
                if (result.Created) Callbacks?.OnCreatedRoom();
                Callbacks?.OnJoinedRoom();
                return;
            }
            State = IsCurrent(current) ? ClientState.ConnectedToMasterServer : ClientState.Disconnected;
            short code = result.ErrorCode is >= short.MinValue and <= short.MaxValue ? (short)result.ErrorCode : CallFailedCode;
            if (random) Callbacks?.OnJoinRandomFailed(code, result.ErrorMessage);
            else if (method == RoomHubMethods.JoinOrCreateNamed) Callbacks?.OnCreateRoomFailed(code, result.ErrorMessage);
            else Callbacks?.OnJoinRoomFailed(code, result.ErrorMessage);
        });
        return true;
    }

    /// <summary>Leaves the current room for good (the slot is freed).</summary>
    public bool OpLeaveRoom()
    {
        IHubLink? current;
        lock (gate) current = link;
        if (current is null || state != ClientState.Joined) return false;
        State = ClientState.Leaving;
        LastRoomName = null;
        _ = Call(current, RoomHubMethods.Leave, null, result =>
        {
            CurrentRoom = null;
            LocalActorNumber = 0;
            if (IsCurrent(current)) State = ClientState.ConnectedToMasterServer;
            Callbacks?.OnLeftRoom();
        });
        return true;
    }

    /// <summary>Closes the current room to further joins.</summary>
    public void CloseCurrentRoom()
    {
        IHubLink? current;
        lock (gate) current = link;
        if (current is null || !InRoom) return;
        _ = Call(current, RoomHubMethods.Close, null, result =>
        {
            if (!result.Ok) Log.Warning($"The room could not be closed: {result.ErrorMessage}");
            else if (result.Room is { } room && CurrentRoom?.Name == room.Name) CurrentRoom = room;
        });
    }

    /// <summary>Sends an event to the other player of the room, reliably and in order. False when not in a room.</summary>
    public bool OpRaiseEvent(byte code, IReadOnlyDictionary<int, object> table)
    {
        IHubLink? current;
        lock (gate) current = link;
        if (current is null || !InRoom) return false;
        byte[] payload = RoomEventData.Encode(table);
        _ = Call(current, RoomHubMethods.RaiseEvent, new object[] { code, payload }, result =>
        {
            if (!result.Ok) Log.Warning($"Room event {code} was not sent: {ErrorCodes.NameOf(result.ErrorCode)} {result.ErrorMessage}");
        });
        return true;
    }

    async Task Call(IHubLink current, string method, object? argument, Action<RoomResult> onResult)
    {
        RoomResult result;
        try
        {
            object?[] args = argument switch
            {
                null => Array.Empty<object?>(),
                object[] several => several,
                _ => new[] { argument },
            };
            result = await current.InvokeAsync(method, args).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            result = new RoomResult(false, CallFailedCode, $"The call did not reach the server ({ex.GetType().Name})");
        }
        inbox.Post(() => onResult(result));
    }

    // From the hub (its own thread) ------------------------------------------------------------------------

    /// <summary>Hears one link; what a replaced link still says is dropped.</summary>
    sealed class LinkListener(RoomClient owner) : IHubListener
    {
        public IHubLink? Link;

        public void OnRoomUpdated(RoomState roomState) => owner.Updated(Link, roomState);
        public void OnRoomEvent(RoomEvent roomEvent) => owner.EventArrived(Link, roomEvent);
        public void OnPrivateMessage(ChatMessage message) { }
        public void OnClosed(Exception? error) => owner.Closed(Link, error);
    }

    void Updated(IHubLink? from, RoomState roomState)
    {
        lock (gate)
        {
            if (from is null || !ReferenceEquals(link, from)) return;
            latestUpdates[roomState.Name] = (++updateCount, roomState);
        }
        inbox.Post(() =>
        {
            if (IsCurrent(from) && state is ClientState.Joined or ClientState.Leaving && CurrentRoom?.Name == roomState.Name) CurrentRoom = roomState;
        });
    }

    void EventArrived(IHubLink? from, RoomEvent roomEvent)
    {
        inbox.Post(() =>
        {
            if (from is null || !IsCurrent(from) || !InRoom) return;
            if (!RoomEventData.TryDecode(roomEvent.Payload ?? Array.Empty<byte>(), out var table, out var error))
            {
                Log.Error($"Room event {roomEvent.Code} from actor {roomEvent.SenderActor} is refused: {error}");
                return;
            }
            Callbacks?.OnEvent(roomEvent.Code, table);
        });
    }

    void Closed(IHubLink? from, Exception? error)
    {
        Log.Warning($"The room hub connection ended: {(error is null ? "closed by the server" : error.GetType().Name + ": " + error.Message)}");
        inbox.Post(() =>
        {
            lock (gate)
            {
                if (from is null || !ReferenceEquals(link, from)) return;
                link = null;
            }
            State = ClientState.Disconnected;
            Callbacks?.OnDisconnected(error is TimeoutException ? DisconnectCause.ServerTimeout : DisconnectCause.ClientTimeout);
        });
    }
}
