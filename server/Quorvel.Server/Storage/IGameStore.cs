using Quorvel.Online.Contracts;

namespace Quorvel.Server.Storage;

/// <summary>Which record set of a player a data call reads or writes.</summary>
public enum DataKind
{
    User = 0,
    ReadOnly = 1,
}

/// <summary>The outcome of a login.</summary>
public sealed record LoginRecord(string PlayerId, string EntityId, bool NewlyCreated, PlayerProfile Profile, IReadOnlyDictionary<string, string> UserData);

/// <summary>A stored token: only its hash is kept.</summary>
public sealed record TokenRecord(string Hash, string PlayerId, string Audience, DateTimeOffset LastUsed, DateTimeOffset ExpiresAt);

/// <summary>What a token check found: the player, or why it failed (<see cref="ErrorCodes.NotAuthenticated"/>, <see cref="ErrorCodes.TokenExpired"/>).</summary>
public readonly record struct TokenCheck(string? PlayerId, int FailureCode);

/// <summary>A shared group's data and the number of writes it has had.</summary>
public sealed record SharedGroupData(IReadOnlyDictionary<string, string> Data, long Version);

/// <summary>A connection taking a room slot.</summary>
public sealed record RoomSeat(string PlayerId, string ConnectionId, string InstanceId);

/// <summary>A room join: the room, the caller's actor number, and a connection the caller's slot moved away from.</summary>
public sealed record RoomJoin(RoomState State, int ActorNumber, bool Created, string? ReplacedConnectionId);

/// <summary>A room after a change (null state: the room is gone).</summary>
public sealed record RoomChange(string RoomName, RoomState? State);

/// <summary>
/// Everything the server keeps. Every method is one transaction; a refusal is a <see cref="GameError"/>.
/// The server holds nothing that matters in memory, so any number of instances can share one store.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates the schema when missing.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    // Accounts ---------------------------------------------------------------------------------------------

    /// <summary>Logs in by custom id, creating the account when allowed. <see cref="ErrorCodes.AccountDeleted"/> for a deleted one.</summary>
    Task<LoginRecord> LoginAsync(string customId, bool createAccount, DateTimeOffset now);
    Task<PlayerProfile> GetProfileAsync(string playerId);
    Task<string> GetEntityIdAsync(string playerId);
    /// <summary>The player id of a player id or title entity id; null when neither.</summary>
    Task<string?> ResolvePlayerAsync(string playerOrEntityId);
    Task<string> SetDisplayNameAsync(string playerId, string displayName);
    Task SetAvatarUrlAsync(string playerId, string avatarUrl);
    Task AddEmailLoginAsync(string playerId, string email, string? username, string passwordHash);
    /// <summary>Deletes the account and everything of it; its custom id is remembered as deleted.</summary>
    Task DeleteAccountAsync(string playerId, DateTimeOffset now);
    Task<IReadOnlyDictionary<string, string>> GetDataAsync(string playerId, DataKind kind);
    /// <summary>Sets each key to its value, removes keys whose value is null.</summary>
    Task UpdateDataAsync(string playerId, DataKind kind, IReadOnlyDictionary<string, string?> changes, DateTimeOffset now);

    // Tokens -----------------------------------------------------------------------------------------------

    Task StoreTokenAsync(TokenRecord token);
    /// <summary>
    /// Checks a token hash for an audience. A session token (<paramref name="idle"/> not null) is renewed on use
    /// and expires after that long unused; other tokens expire at their fixed time.
    /// </summary>
    Task<TokenCheck> CheckTokenAsync(string hash, string audience, DateTimeOffset now, TimeSpan? idle);

    // Title data -------------------------------------------------------------------------------------------

    Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync();
    Task ReplaceTitleDataAsync(IReadOnlyDictionary<string, string> data);

    // Friends ----------------------------------------------------------------------------------------------

    Task<IReadOnlyList<FriendInfo>> GetFriendsAsync(string playerId);
    /// <summary>Both records: the caller's tagged Pending, the other's tagged Request. <see cref="ErrorCodes.UsersAlreadyFriends"/> when any exists.</summary>
    Task RequestFriendAsync(string playerId, string friendId, DateTimeOffset now);
    /// <summary>Empties both records' tags; only the player who received the request may accept.</summary>
    Task AcceptFriendAsync(string playerId, string friendId);
    /// <summary>Removes both records.</summary>
    Task RemoveFriendAsync(string playerId, string friendId);

    // Statistics -------------------------------------------------------------------------------------------

    Task UpdateStatisticsAsync(string playerId, IReadOnlyList<(string Name, int Version, int Value)> values, DateTimeOffset now);
    Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string statistic, int version, int start, int max);
    /// <summary>Entries around the player, the player's own among them (value 0, placed last, when it has none).</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundAsync(string statistic, int version, string playerId, int max);

    // Groups -----------------------------------------------------------------------------------------------

    Task<GroupInfo> CreateGroupAsync(string playerId, string groupName, DateTimeOffset now);
    Task InviteToGroupAsync(string playerId, string groupId, string invitedPlayerId, DateTimeOffset now);
    Task AcceptGroupInvitationAsync(string playerId, string groupId, DateTimeOffset now);
    Task<IReadOnlyList<GroupInfo>> ListMembershipsAsync(string playerId);
    Task<IReadOnlyList<GroupInfo>> ListInvitationsAsync(string playerId);
    /// <summary>The group of that name when the caller is a member or invited; <see cref="ErrorCodes.GroupNotFound"/> otherwise.</summary>
    Task<GroupInfo> FindGroupByNameAsync(string playerId, string groupName);
    Task DeleteGroupAsync(string playerId, string groupId);

    Task CreateSharedGroupAsync(string playerId, string sharedGroupId, DateTimeOffset now);
    Task AddSharedGroupMembersAsync(string playerId, string sharedGroupId, IReadOnlyList<string> playerIds);
    Task<SharedGroupData> GetSharedGroupDataAsync(string playerId, string sharedGroupId);
    /// <summary>
    /// Applies the changes and answers the new version. With <paramref name="expectedVersion"/>, only when the data
    /// is still at that version (<see cref="ErrorCodes.DataVersionMismatch"/> otherwise).
    /// </summary>
    Task<long> UpdateSharedGroupDataAsync(string playerId, string sharedGroupId, IReadOnlyDictionary<string, string?> changes, DateTimeOffset now, long? expectedVersion = null);
    Task DeleteSharedGroupAsync(string playerId, string sharedGroupId);

    // Rooms ------------------------------------------------------------------------------------------------

    Task<RoomJoin> JoinRandomOrCreateAsync(RoomSeat seat, RoomProperties properties, DateTimeOffset now, TimeSpan keep);
    Task<RoomJoin> JoinOrCreateNamedAsync(RoomSeat seat, string roomName, DateTimeOffset now, TimeSpan keep);
    Task<RoomJoin> RejoinAsync(RoomSeat seat, string roomName, DateTimeOffset now, TimeSpan keep);
    /// <summary>Frees the player's slot in the room for good.</summary>
    Task<RoomChange?> LeaveRoomAsync(string roomName, string playerId);
    /// <summary>Marks the connection's slots inactive (kept for a rejoin).</summary>
    Task<IReadOnlyList<RoomChange>> DropConnectionAsync(string connectionId, DateTimeOffset now);
    Task<RoomChange?> CloseRoomAsync(string roomName, string playerId);
    /// <summary>True when the connection holds that actor's slot, active.</summary>
    Task<bool> IsSeatedAsync(string roomName, int actorNumber, string connectionId);
    Task<RoomState?> GetRoomAsync(string roomName);

    // Housekeeping -----------------------------------------------------------------------------------------

    /// <summary>
    /// Records that an instance is alive, marks the slots of instances silent for longer than
    /// <paramref name="instanceTimeout"/> inactive, frees slots kept longer than <paramref name="keep"/>,
    /// deletes empty rooms and expired tokens. Answers the rooms that changed.
    /// </summary>
    Task<IReadOnlyList<RoomChange>> SweepAsync(string instanceId, DateTimeOffset now, TimeSpan keep, TimeSpan instanceTimeout);
}
