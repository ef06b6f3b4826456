namespace Quorvel.Online.Contracts;

/// <summary>A player's public profile.</summary>
/// <param name="PlayerId">The player id.</param>
/// <param name="DisplayName">Empty when never set.</param>
/// <param name="AvatarUrl">The avatar address ("avatar#frame" as the game writes it); empty when never set.</param>
/// <param name="LastLogin">The last login, or null.</param>
/// <param name="Statistics">Statistic name to value; "Ranking" is present once the player has uploaded it.</param>
public sealed record PlayerProfile(
    string PlayerId,
    string DisplayName,
    string AvatarUrl,
    DateTimeOffset? LastLogin,
    IReadOnlyDictionary<string, int> Statistics);

/// <summary>A player's title-player entity (the player's key in groups and invitations).</summary>
public sealed record TitleEntityResponse(string PlayerId, string EntityId);

/// <summary>The tags a friend record can carry.</summary>
public static class FriendTags
{
    /// <summary>On the requester's record of the requested player.</summary>
    public const string Pending = "Pending";
    /// <summary>On the requested player's record of the requester.</summary>
    public const string Request = "Request";
}

/// <summary>One record of the caller's friend list: the friend's profile and the record's tags (empty once accepted).</summary>
public sealed record FriendInfo(string FriendPlayerId, IReadOnlyList<string> Tags, PlayerProfile Profile);

/// <summary>The caller's friend list, in the order the records were made.</summary>
public sealed record FriendListResponse(IReadOnlyList<FriendInfo> Friends);

/// <summary>The other player of a friendship change; the caller is always the first player.</summary>
public sealed record FriendRequest(string FriendPlayerId);
