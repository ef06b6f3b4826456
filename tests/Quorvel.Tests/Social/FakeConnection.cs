/*
 * Simulates a two-player network session in memory, so that multiplayer code can be tested without
 * a server. Either end's send methods log what was asked and, for events, messages and private
 * chat, post a packet to the shared link, which drops it or stamps it with a due time. Nothing
 * arrives until one end is ticked; the link then hands the due packets to the receiving end, which
 * records them and forwards them to its handlers, its holder or the game events. Friend-game calls
 * bypass the packets and answer at once from dictionaries held by the link, so both ends see the
 * same groups and records.
 */
using QK_events;
using QK_Social;
using QK_Social.QK_Multiplayer;
using Quorvel.Engine;

namespace Quorvel.Tests.Social;

/// <summary>
/// The kind decides which optional packet fields are filled: Message uses Data and Frame, Ack only
/// Frame, Chat Text and Time Seconds, while the remaining kinds carry nothing.
/// </summary>
public enum PacketKind { Message, Ack, HandShake, EndGame, Exit, CheckDisconnection, Chat, Time }

/// <summary>One room event or chat message on its way between the two ends of a <see cref="FakeLink"/>.</summary>
public sealed record Packet(FakeConnection From, FakeConnection To, PacketKind Kind, byte[]? Data = null, int Frame = 0, string? Text = null, float Seconds = 0)
{
    /// <summary>
    /// Engine time from which the packet may be delivered; stamped by Post, so it stays 0 on a
    /// dropped packet.
    /// </summary>
    public float Due { get; set; }
    public bool Dropped { get; set; }
}

/// <summary>
/// Two connected ends and the backend they share. Packets take <see cref="Latency"/> seconds of engine time
/// and are delivered in order when an end is ticked; <see cref="Drop"/> loses the packets it picks.
/// </summary>
public sealed class FakeLink
{
    /// <summary>
    /// Holds packets of both directions in the order they were posted.
    /// </summary>
    readonly List<Packet> inFlight = new();

    public FakeLink(string userA = "A0A0", string userB = "B0B0")
    {
        A = new FakeConnection(this, userA);
        B = new FakeConnection(this, userB);
    }

    public FakeConnection A { get; }
    public FakeConnection B { get; }
    public float Latency { get; set; } = 0.05f;
    /// <summary>Chooses the packets that are lost.</summary>
    public Func<Packet, bool>? Drop { get; set; }
    /// <summary>Every packet posted, the lost ones included.</summary>
    public List<Packet> Posted { get; } = new();

    /// <summary>Friend-game groups by name, and their shared records by group id.</summary>
    public Dictionary<string, string> Groups { get; } = new();
    public Dictionary<string, Dictionary<string, string>> Records { get; } = new();

    /// <summary>
    /// Any connection other than A, even one from another link, gets A as its peer.
    /// </summary>
    public FakeConnection PeerOf(FakeConnection end) => end == A ? B : A;

    internal void Post(Packet packet)
    {
        Posted.Add(packet);
        // Loss is decided once, at posting time, so changing Drop later does not affect packets
        // already in flight.
        if (Drop?.Invoke(packet) == true)
        {
            packet.Dropped = true;
            return;
        }
        // The latency is fixed per packet here. Lowering Latency between two posts can make the
        // later packet due first and so overtake the earlier one.
        packet.Due = Time.time + Latency;
        inFlight.Add(packet);
    }

    internal void Pump()
    {
        // The list is searched afresh after each delivery because Receive may post more packets.
        // With Latency 0 an acknowledgement posted during delivery is already due and arrives
        // within the same call.
        while (true)
        {
            var next = inFlight.FirstOrDefault(p => p.Due <= Time.time);
            if (next is null) return;
            // Removed before delivery, so a handler that ticks the link again can't receive the
            // same packet twice.
            inFlight.Remove(next);
            next.To.Receive(next);
        }
    }

    /// <summary>Drops the first <paramref name="count"/> packets of a kind sent by an end.</summary>
    public void DropFirst(FakeConnection from, PacketKind kind, int count)
    {
        int left = count;
        var previous = Drop;
        // The counter falls only for packets that match sender and kind, since the checks before
        // it short-circuit. With count 2, left goes 2, 1, 0: two packets are lost and the third is
        // passed to the earlier filter. Counts therefore add up: calls with 2 and then 1 for the
        // same end and kind lose three. Assigning Drop directly discards the whole chain.
        Drop = p => (p.From == from && p.Kind == kind && left-- > 0) || previous?.Invoke(p) == true;
    }
}

/// <summary>
/// One end of a <see cref="FakeLink"/>, as the hosted connection behaves: every game message received is
/// acknowledged and only new frames are handed on; room control events reach <see cref="Holder"/>.
/// </summary>
public sealed class FakeConnection : IConnection, IFriendGameInvitations, IFriendGameGroups
{
    readonly FakeLink link;
    readonly IncomingFrames frames = new();
    IConnection.References data;
    Action<byte[]>? onMessage;
    Action? onOpponentLost;
    Action<string, string>? onChat;

    public FakeConnection(FakeLink link, string userId)
    {
        this.link = link;
        UserId = userId;
        data.isConnected = true;
        data.isChatConnected = true;
    }

    public string UserId { get; }
    /// <summary>The service holder this end reports to (the local end); null for the remote player.</summary>
    public SocialManager? Holder { get; set; }
    public bool Connected { get => data.isConnected; set => data.isConnected = value; }
    /// <summary>How many more <see cref="ReconnectToRoom"/> calls fail before the connection is back.</summary>
    public int FailedReconnects { get; set; }

    public List<string> Calls { get; } = new();
    public List<(int Frame, byte[] Data)> Sent { get; } = new();
    public List<byte[]> Delivered { get; } = new();
    public List<int> AcksReceived { get; } = new();
    public List<PacketKind> ControlReceived { get; } = new();
    public List<(string From, string Text)> ChatReceived { get; } = new();
    public List<(string Text, string Target)> ChatSent { get; } = new();
    /// <summary>Answer of <see cref="Connect"/>: null succeeds, a text fails with it.</summary>
    public string? ConnectFailure { get; set; }
    public bool AcceptFails { get; set; }

    /// <summary>
    /// Returns a changed copy with the current Ping filled in; the stored data keeps its own ping
    /// value.
    /// </summary>
    public IConnection.References MultiplayerData => data with { ping = Ping };

    internal void Receive(Packet p)
    {
        switch (p.Kind)
        {
            case PacketKind.Message:
                // The frame tracker calls back for the acknowledgement and for the delivery
                // separately, so a repeated frame can be acknowledged again without reaching
                // onMessage twice. The acknowledgement is an ordinary packet with its own latency,
                // and Drop can lose it too.
                frames.Receive(p.Frame, p.Data!,
                    frame => link.Post(new Packet(this, p.From, PacketKind.Ack, Frame: frame)),
                    data =>
                    {
                        Delivered.Add(data);
                        onMessage?.Invoke(data);
                    });
                break;
            case PacketKind.Ack:
                AcksReceived.Add(p.Frame);
                Holder?.OnACK(p.Frame);
                break;
            case PacketKind.CheckDisconnection:
                ControlReceived.Add(p.Kind);
                Holder?.CallPingTimeout();
                break;
            case PacketKind.EndGame:
                ControlReceived.Add(p.Kind);
                Holder?.CancelPingTimeout();
                break;
            case PacketKind.Exit:
                ControlReceived.Add(p.Kind);
                Holder?.CancelPingTimeout();
                // Raised whether or not this end has a Holder, unlike the handshake and time
                // events below, which only an end with a Holder raises.
                GameEventUtils.RaiseEvent<PlayerLeaveGameEvent>(this);
                break;
            case PacketKind.Chat:
                ChatReceived.Add((p.From.UserId, p.Text!));
                onChat?.Invoke(p.From.UserId, p.Text!);
                break;
            case PacketKind.HandShake:
                ControlReceived.Add(p.Kind);
                if (Holder is not null) GameEventUtils.RaiseEvent<HandShakeReceived>(this);
                break;
            case PacketKind.Time:
                ControlReceived.Add(p.Kind);
                if (Holder is not null) GameEventUtils.RaiseEvent<SynchronizePlayerTime, float>(this, p.Seconds);
                break;
            default:
                // Each declared kind has its own case above, so only a kind added later would land
                // here and be recorded without further effect.
                ControlReceived.Add(p.Kind);
                break;
        }
    }

    /// <summary>The opponent-lost report of the connection itself (the room's player count dropped).</summary>
    public void LoseOpponent() => onOpponentLost?.Invoke();

    void Control(PacketKind kind)
    {
        // Logged under the name of the kind, not of the method: SendExitMessage appears as "Exit".
        // The entry is made even when disconnected, while the packet is posted only when
        // connected.
        Calls.Add(kind.ToString());
        if (Connected) link.Post(new Packet(this, link.PeerOf(this), kind));
    }

    /// <summary>Answer <see cref="Connect"/> later, through <see cref="AnswerConnect"/>.</summary>
    public bool DeferConnect { get; set; }
    Action? pendingAnswer;

    public void Connect(Action? onSuccess, Action<string>? onFail)
    {
        Calls.Add(nameof(Connect));
        // ConnectFailure is read when the answer runs, so a test can still choose the outcome
        // after a deferred Connect. Only one answer is kept; a second Connect replaces a pending
        // one.
        pendingAnswer = () =>
        {
            if (ConnectFailure is null) onSuccess?.Invoke();
            else onFail?.Invoke(ConnectFailure);
        };
        if (!DeferConnect) AnswerConnect();
    }

    public void AnswerConnect()
    {
        var answer = pendingAnswer;
        // Cleared before the call so that a callback which connects again can leave a new pending
        // answer, and so that a repeated AnswerConnect does nothing.
        pendingAnswer = null;
        answer?.Invoke();
    }

    public void Reconnect() => Calls.Add(nameof(Reconnect));

    public void ReconnectToRoom()
    {
        Calls.Add(nameof(ReconnectToRoom));
        // With FailedReconnects at 2, the first two calls fail and the third restores the
        // connection. The counter then stands at -1, so later calls succeed until it is set again.
        if (FailedReconnects-- <= 0) Connected = true;
    }

    /// <summary>
    /// Supplied by the caller; if other objects write to the same list, it shows when Disconnect
    /// happened relative to them.
    /// </summary>
    public List<string>? Journal { get; set; }

    public void Disconnect()
    {
        Calls.Add(nameof(Disconnect));
        Journal?.Add("connection");
    }
    public void LeaveGame() => Calls.Add(nameof(LeaveGame));

    public void RandomMatch(Action? onSuccess, Action<string>? onFail)
    {
        Calls.Add(nameof(RandomMatch));
        // A new match starts its frame tracking over, and this must precede onSuccess because the
        // callback may already start play. Packets still in flight on the link are not cleared.
        frames.Reset();
        onSuccess?.Invoke();
    }

    public void FriendMatch(string name, Action? onSuccess, Action<string>? onFail)
    {
        Calls.Add(nameof(FriendMatch) + " " + name);
        frames.Reset();
        onSuccess?.Invoke();
    }

    public void InviteFriend(string friend, Action<string>? onSuccess, Action<string>? onFail) { }

    public void SetOnMessageEnter(Action<byte[]> onMessageEnter, Action onPlayerDisconected)
    {
        onMessage = onMessageEnter;
        onOpponentLost = onPlayerDisconected;
    }

    public void SendMessage(byte[] bytes, int trama)
    {
        Sent.Add((trama, bytes));
        // Sent and the packet hold the same array, so changing the bytes after sending also
        // changes what is still in flight.
        if (Connected) link.Post(new Packet(this, link.PeerOf(this), PacketKind.Message, bytes, trama));
    }

    public void SendHandShake() => Control(PacketKind.HandShake);
    public void SendEndGame() => Control(PacketKind.EndGame);
    public void SendCheckDisconnection() => Control(PacketKind.CheckDisconnection);
    public void SendExitMessage() => Control(PacketKind.Exit);
    public void SendAsyncInv(string groupName, string target) => SendChatMessage(PrivateChatMessage.Invitation(groupName), target, true);
    public void SendTimeMessage(float time)
    {
        Calls.Add(nameof(SendTimeMessage));
        if (Connected) link.Post(new Packet(this, link.PeerOf(this), PacketKind.Time, Seconds: time));
    }

    /// <summary>The profile the peer's own end answers <see cref="SendOpponentData"/> with; none: the profile never comes.</summary>
    public Player? Profile { get; set; }

    /// <summary>The measured one-way latency this end reports.</summary>
    public float Ping { get; set; }

    public void SendOpponentData()
    {
        Calls.Add(nameof(SendOpponentData));
        var peer = link.PeerOf(this);
        // The peer's profile is taken over directly, without a packet or latency. If the peer has
        // none, the opponent already stored stays in place.
        if (Connected && peer.Profile is { } profile) data.opponent = profile;
    }
    public void SetOnChatEnter(Action<string, string> onChatEnter) => onChat = onChatEnter;
    /// <summary>How the friend-game calls answer: at once (the default), never, or with a failure.</summary>
    public Quorvel.Testing.FakeAnswer GameAnswer { get; set; }

    /// <summary>As the hosted connection: a new group and its record, the game listed and open, the friend invited; a name in use fails.</summary>
    public void CreateAsyncGame(string me, string enemy, string groupName, Action? onSuccess, Action? onFail)
    {
        Calls.Add(nameof(CreateAsyncGame) + " " + groupName);
        if (GameAnswer == Quorvel.Testing.FakeAnswer.Never) return;
        if (GameAnswer == Quorvel.Testing.FakeAnswer.Fail || link.Groups.ContainsKey(groupName))
        {
            onFail?.Invoke();
            return;
        }
        // Ids follow the number of groups: the first is "G1", the next "G2". They stay unique only
        // as long as no entry is removed from Groups.
        var id = "G" + (link.Groups.Count + 1);
        link.Groups[groupName] = id;
        var record = new Quorvel.Framework.FriendGameData { ID = id, name = groupName, Player1 = me, Player2 = enemy };
        link.Records[id] = record.ToDict();
        var global = Quorvel.Framework.GameGlobal.Instance.global;
        // Written to the global game state, which outlives this link, so a test that creates a
        // game leaves its record there for whatever runs next.
        global.friendGames[id] = record;
        global.friendGameData = record;
        // The invitation travels as private chat, so it reaches the peer only if enemy is the
        // peer's user id, and only after the latency, whereas onSuccess runs at once.
        SendAsyncInv(groupName, enemy);
        onSuccess?.Invoke();
    }

    public void GetFriendGames(Action<List<string>>? onSuccess, Action? onFail)
    {
        Calls.Add(nameof(GetFriendGames));
        if (GameAnswer == Quorvel.Testing.FakeAnswer.Never) return;
        onSuccess?.Invoke(link.Groups.Keys.ToList());
    }

    public void CheckRoomCreated(string groupName, Action<string>? onSuccess, Action? onFail)
    {
        Calls.Add(nameof(CheckRoomCreated) + " " + groupName);
        if (link.Groups.TryGetValue(groupName, out var id)) onSuccess?.Invoke(id);
        else onFail?.Invoke();
    }

    public void SendAsyncGameData(string id, string enemy, Dictionary<string, string> record, Action? onSuccess, Action? onFail)
    {
        // Replaces the whole record with a copy, so later changes to the caller's dictionary don't
        // leak into the shared state; reading hands out copies for the same reason.
        link.Records[id] = new Dictionary<string, string>(record);
        onSuccess?.Invoke();
    }

    public void GetAsyncGameData(string id, Action<Dictionary<string, string>>? onSuccess, Action? onFail)
    {
        Calls.Add(nameof(GetAsyncGameData) + " " + id);
        if (GameAnswer == Quorvel.Testing.FakeAnswer.Never) return;
        if (link.Records.TryGetValue(id, out var record)) onSuccess?.Invoke(new Dictionary<string, string>(record));
        else onFail?.Invoke();
    }

    public void OnInviteToAsyncGame(string id, Action? onSuccess, Action? onFail)
    {
        Calls.Add(nameof(OnInviteToAsyncGame) + " " + id);
        if (link.Records.ContainsKey(id)) onSuccess?.Invoke();
        else onFail?.Invoke();
    }

    public void AcceptInvitation(string group, Action<string, Dictionary<string, string>>? onGame, Action? onSucccess, Action? onFail)
    {
        Calls.Add(nameof(AcceptInvitation) + " " + group);
        if (AcceptFails)
        {
            onFail?.Invoke();
            return;
        }
        // The group is looked up by record id, such as "G1", not by name. An unknown id skips
        // onGame but still reports success.
        if (link.Records.TryGetValue(group, out var record)) onGame?.Invoke(group, new Dictionary<string, string>(record));
        onSucccess?.Invoke();
    }

    public void SendChatMessage(string msg, string target, bool isPrivate)
    {
        ChatSent.Add((msg, target));
        var peer = link.PeerOf(this);
        // Only private text addressed to the peer is posted, whatever the state of Connected;
        // anything else just stays in ChatSent.
        if (isPrivate && target == peer.UserId) link.Post(new Packet(this, peer, PacketKind.Chat, Text: msg));
    }

    public void SetOpponent(Player player) { }
    public void DeleteSharedGroup(string id) => Calls.Add(nameof(DeleteSharedGroup) + " " + id);
    /// <summary>
    /// Deletions are logged only; Groups and Records keep their entries, so later lookups still
    /// find the game.
    /// </summary>
    public void DeleteGroup(string id) => Calls.Add(nameof(DeleteGroup) + " " + id);
    /// <summary>
    /// Ticking either end delivers the due packets of both directions, so one ticked end is enough
    /// to drive the exchange.
    /// </summary>
    public void Tick() => link.Pump();
    /// <summary>
    /// Fixed at 2 even after a disconnect; tests report a lost opponent through LoseOpponent
    /// instead.
    /// </summary>
    public int GetPlayersConnected() => 2;
    public string GetOpponentID() => link.PeerOf(this).UserId;
    public void TestDisconnect() => Calls.Add(nameof(TestDisconnect));
    public void TestReconect() => Calls.Add(nameof(TestReconect));
}
