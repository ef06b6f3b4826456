namespace Quorvel.Online.Contracts;

/// <summary>
/// The two SignalR hubs. A connection authenticates with <c>Authorization: Bearer &lt;token&gt;</c>, the token being
/// a hub token of the hub's audience (<see cref="RealtimeTokenRequest"/>); the connection's user is the token's player.
/// </summary>
public static class HubRoutes
{
    /// <summary>Rooms and room events; needs a <see cref="TokenAudiences.Room"/> token.</summary>
    public const string Room = "/hubs/room";
    /// <summary>Private chat; needs a <see cref="TokenAudiences.Chat"/> token.</summary>
    public const string Chat = "/hubs/chat";
}

/// <summary>Methods a client invokes on the room hub (each answers a <see cref="RoomResult"/>).</summary>
public static class RoomHubMethods
{
    /// <summary>(<see cref="RoomProperties"/>): join an open, visible room with exactly these properties and fewer than 2 players, else create one.</summary>
    public const string JoinRandomOrCreate = "JoinRandomOrCreate";
    /// <summary>(string name): join the invisible room of that name, else create it.</summary>
    public const string JoinOrCreateNamed = "JoinOrCreateNamed";
    /// <summary>(string name): take back the caller's kept slot (same actor number) in that room.</summary>
    public const string Rejoin = "Rejoin";
    /// <summary>(): leave the current room for good; the slot is freed at once.</summary>
    public const string Leave = "Leave";
    /// <summary>(): close the current room to further joins.</summary>
    public const string Close = "Close";
    /// <summary>(byte code, byte[] payload): send an event to the other actor; payload made by <see cref="RoomEventData.Encode"/>.</summary>
    public const string RaiseEvent = "RaiseEvent";
}

/// <summary>Messages the room hub sends to clients.</summary>
public static class RoomHubEvents
{
    /// <summary>(<see cref="RoomState"/>): the room changed (a player joined, left, dropped or rejoined; it closed). Sent to every active member.</summary>
    public const string RoomUpdated = "RoomUpdated";
    /// <summary>(<see cref="RoomEvent"/>): an event raised by the other actor, in the order it was raised.</summary>
    public const string RoomEvent = "RoomEvent";
}

/// <summary>Methods a client invokes on the chat hub.</summary>
public static class ChatHubMethods
{
    /// <summary>(string targetPlayerId, string text) → <see cref="RoomResult"/>: delivered to the target's live chat connections; dropped silently when it has none.</summary>
    public const string SendPrivate = "SendPrivate";
}

/// <summary>Messages the chat hub sends to clients.</summary>
public static class ChatHubEvents
{
    /// <summary>(<see cref="ChatMessage"/>).</summary>
    public const string PrivateMessage = "PrivateMessage";
}

/// <summary>The properties of a random room; a random join matches all three exactly.</summary>
/// <param name="Gm">Game mode (plus 10 when ranked).</param>
/// <param name="Elo">Rating band, -1 when not ranked.</param>
/// <param name="M">Layout index.</param>
public sealed record RoomProperties(int Gm, int Elo, int M)
{
    /// <summary>The property keys as rooms publish them.</summary>
    public const string GmKey = "gm", EloKey = "elo", MapKey = "m";
}

/// <summary>One slot of a room.</summary>
/// <param name="ActorNumber">1 or 2, in join order, kept on rejoin.</param>
/// <param name="IsActive">Connected now; false while a dropped player's slot is kept for a rejoin.</param>
public sealed record RoomPlayer(int ActorNumber, string PlayerId, bool IsActive);

/// <summary>A room as its members see it.</summary>
/// <param name="Name">The room's name (chosen by the server for random rooms).</param>
/// <param name="IsOpen">Open to further joins (closes at 2 players or by <see cref="RoomHubMethods.Close"/>).</param>
/// <param name="IsVisible">Random rooms are visible; named rooms are not.</param>
/// <param name="Properties">"gm", "elo", "m" of a random room; empty for a named room.</param>
/// <param name="Players">Every slot, active or kept, by actor number.</param>
/// <param name="PlayerCount">Active players only: a dropped peer lowers it.</param>
public sealed record RoomState(
    string Name,
    bool IsOpen,
    bool IsVisible,
    int MaxPlayers,
    IReadOnlyDictionary<string, int> Properties,
    IReadOnlyList<RoomPlayer> Players,
    int PlayerCount);

/// <summary>The answer of every hub method.</summary>
/// <param name="Ok">The call succeeded.</param>
/// <param name="ErrorCode">0, or a 16-bit room code of <see cref="ErrorCodes"/>.</param>
/// <param name="ErrorMessage">Readable text of the failure; empty on success.</param>
/// <param name="Created">A join created the room.</param>
/// <param name="ActorNumber">The caller's actor number after a join, 0 otherwise.</param>
/// <param name="Room">The room after a join; null otherwise.</param>
public sealed record RoomResult(bool Ok, int ErrorCode, string ErrorMessage, bool Created = false, int ActorNumber = 0, RoomState? Room = null);

/// <summary>An event from the other actor.</summary>
/// <param name="SenderActor">The sender's actor number (set by the server).</param>
/// <param name="Code">The event code.</param>
/// <param name="Payload">The table, as <see cref="RoomEventData.Encode"/> wrote it; read it with <see cref="RoomEventData.TryDecode"/>.</param>
public sealed record RoomEvent(int SenderActor, byte Code, byte[] Payload);

/// <summary>A private chat message; the sender is set by the server from the sender's token.</summary>
public sealed record ChatMessage(string Sender, string Text);
