namespace Quorvel.Online.Contracts;

/// <summary>
/// The HTTP routes of the game server. Every call except <see cref="Login"/> carries the session token as
/// <c>Authorization: Bearer &lt;token&gt;</c>. Bodies and answers are JSON written with <see cref="ContractJson.Options"/>
/// (camelCase names). Placeholders in braces are path segments (player, group and shared group ids).
/// </summary>
public static class Routes
{
    // Account
    /// <summary>POST <see cref="LoginRequest"/> → <see cref="LoginResponse"/>.</summary>
    public const string Login = "/api/login";
    /// <summary>GET → <see cref="TitleDataResponse"/>.</summary>
    public const string TitleData = "/api/title-data";
    /// <summary>POST <see cref="UpdateDisplayNameRequest"/> → <see cref="UpdateDisplayNameResponse"/>.</summary>
    public const string DisplayName = "/api/account/display-name";
    /// <summary>GET → <see cref="DataResponse"/>; POST <see cref="UpdateDataRequest"/> → <see cref="OkResponse"/>.</summary>
    public const string UserData = "/api/account/user-data";
    /// <summary>POST <see cref="UpdateReadOnlyDataRequest"/> → <see cref="OkResponse"/> (own read-only data only).</summary>
    public const string ReadOnlyData = "/api/account/read-only-data";
    /// <summary>POST <see cref="UpdateAvatarRequest"/> → <see cref="OkResponse"/>.</summary>
    public const string Avatar = "/api/account/avatar";
    /// <summary>POST <see cref="AddEmailLoginRequest"/> → <see cref="OkResponse"/>.</summary>
    public const string Email = "/api/account/email";
    /// <summary>POST <see cref="LinkAccountRequest"/>: always refused with <see cref="ErrorCodes.LinkNotSupported"/>.</summary>
    public const string Link = "/api/account/link";
    /// <summary>POST <see cref="DeleteAccountRequest"/> → <see cref="OkResponse"/> (own account only).</summary>
    public const string DeleteAccount = "/api/account/delete";
    /// <summary>POST <see cref="RealtimeTokenRequest"/> → <see cref="RealtimeTokenResponse"/>.</summary>
    public const string RealtimeToken = "/api/account/realtime-token";

    // Players and friends
    /// <summary>GET → <see cref="PlayerProfile"/>.</summary>
    public const string PlayerProfile = "/api/players/{playerId}/profile";
    /// <summary>GET → <see cref="DataResponse"/>: a player's read-only data.</summary>
    public const string PlayerReadOnlyData = "/api/players/{playerId}/read-only-data";
    /// <summary>GET → <see cref="TitleEntityResponse"/>.</summary>
    public const string PlayerTitleEntity = "/api/players/{playerId}/title-entity";
    /// <summary>GET → <see cref="FriendListResponse"/>.</summary>
    public const string Friends = "/api/friends";
    /// <summary>POST <see cref="FriendRequest"/> → <see cref="OkResponse"/>; <see cref="ErrorCodes.UsersAlreadyFriends"/> when a record exists.</summary>
    public const string FriendRequest = "/api/friends/request";
    /// <summary>POST <see cref="FriendRequest"/> → <see cref="OkResponse"/>: accept a request the caller received.</summary>
    public const string FriendAccept = "/api/friends/accept";
    /// <summary>POST <see cref="FriendRequest"/> → <see cref="OkResponse"/>: decline or remove (both records go).</summary>
    public const string FriendRemove = "/api/friends/remove";

    // Leaderboards
    /// <summary>POST <see cref="UpdateStatisticsRequest"/> → <see cref="OkResponse"/>.</summary>
    public const string Statistics = "/api/statistics";
    /// <summary>GET with query <c>start</c>, <c>max</c>, <c>version</c> (all optional) → <see cref="LeaderboardResponse"/>.</summary>
    public const string Leaderboard = "/api/leaderboards/{statistic}";
    /// <summary>GET with query <c>max</c>, <c>version</c> (optional) → <see cref="LeaderboardResponse"/>.</summary>
    public const string LeaderboardAround = "/api/leaderboards/{statistic}/around/{playerId}";

    // Groups
    /// <summary>POST <see cref="CreateGroupRequest"/> → <see cref="GroupInfo"/>.</summary>
    public const string Groups = "/api/groups";
    /// <summary>GET → <see cref="GroupListResponse"/>: the caller's memberships.</summary>
    public const string GroupMemberships = "/api/groups/memberships";
    /// <summary>GET → <see cref="GroupListResponse"/>: the caller's pending invitations.</summary>
    public const string GroupInvitations = "/api/groups/invitations";
    /// <summary>GET with query <c>name</c> → <see cref="GroupInfo"/> (members and invited players only).</summary>
    public const string GroupByName = "/api/groups/by-name";
    /// <summary>POST <see cref="InviteToGroupRequest"/> → <see cref="OkResponse"/> (members only).</summary>
    public const string GroupInvite = "/api/groups/{groupId}/invite";
    /// <summary>POST <see cref="AcceptGroupInvitationRequest"/> → <see cref="OkResponse"/>.</summary>
    public const string GroupAccept = "/api/groups/{groupId}/accept";
    /// <summary>POST (empty body) → <see cref="OkResponse"/> (members only).</summary>
    public const string GroupDelete = "/api/groups/{groupId}/delete";

    // Shared groups
    /// <summary>POST <see cref="CreateSharedGroupRequest"/> → <see cref="OkResponse"/>.</summary>
    public const string SharedGroups = "/api/shared-groups";
    /// <summary>POST <see cref="AddSharedGroupMembersRequest"/> → <see cref="OkResponse"/> (members only).</summary>
    public const string SharedGroupMembers = "/api/shared-groups/{sharedGroupId}/members";
    /// <summary>
    /// GET → <see cref="DataResponse"/> with its version; POST <see cref="UpdateDataRequest"/> (optionally conditional
    /// on the version read) → <see cref="UpdateSharedDataResponse"/> (members only).
    /// </summary>
    public const string SharedGroupData = "/api/shared-groups/{sharedGroupId}/data";
    /// <summary>POST (empty body) → <see cref="OkResponse"/> (members only).</summary>
    public const string SharedGroupDelete = "/api/shared-groups/{sharedGroupId}/delete";

    /// <summary>A route with its placeholders filled (each value escaped as a path segment).</summary>
    public static string Fill(string route, params (string Name, string Value)[] values)
    {
        foreach (var (name, value) in values)
            route = route.Replace("{" + name + "}", Uri.EscapeDataString(value), StringComparison.Ordinal);
        return route;
    }
}
