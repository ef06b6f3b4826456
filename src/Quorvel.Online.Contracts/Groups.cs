namespace Quorvel.Online.Contracts;

/// <summary>Create a group; the creator is its first member. The name is unique (<see cref="ErrorCodes.GroupNameNotAvailable"/>).</summary>
public sealed record CreateGroupRequest(string GroupName);

/// <summary>A group's id (16 hex digits) and name.</summary>
public sealed record GroupInfo(string GroupId, string GroupName);

/// <summary>Groups, in the order the caller joined them or was invited.</summary>
public sealed record GroupListResponse(IReadOnlyList<GroupInfo> Groups);

/// <summary>Invite a player, named by their title entity id or player id, to a group the caller is a member of.</summary>
public sealed record InviteToGroupRequest(string EntityId);

/// <summary>
/// Accept the caller's invitation to a group. <paramref name="EntityId"/>, when given, must be one of the
/// caller's own ids (player id or title entity id).
/// </summary>
public sealed record AcceptGroupInvitationRequest(string? EntityId = null);

/// <summary>Create a shared group with the caller as its first member (id: 1–100 characters, no control characters).</summary>
public sealed record CreateSharedGroupRequest(string SharedGroupId);

/// <summary>Add players (by player id) to a shared group the caller is a member of.</summary>
public sealed record AddSharedGroupMembersRequest(IReadOnlyList<string> PlayerIds);
