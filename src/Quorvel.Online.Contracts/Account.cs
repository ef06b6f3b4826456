namespace Quorvel.Online.Contracts;

/// <summary>Log in by custom id (a random install id, never a hardware id).</summary>
/// <param name="CustomId">1 to 100 characters, no control characters.</param>
/// <param name="CreateAccount">Create the account when the id has none; otherwise <see cref="ErrorCodes.AccountNotFound"/>.</param>
public sealed record LoginRequest(string CustomId, bool CreateAccount = true);

/// <summary>The login answer.</summary>
/// <param name="PlayerId">16 upper-case hex digits, first digit 1–F (the friend code is made from it).</param>
/// <param name="EntityId">The title-player entity id (16 hex digits): the player's key in groups.</param>
/// <param name="NewlyCreated">The account was created by this login.</param>
/// <param name="SessionToken">Bearer token for every other call; expires after 24 h without use.</param>
/// <param name="Profile">The player's own profile (display name empty for a new account).</param>
/// <param name="UserData">The player's user data, key to value.</param>
public sealed record LoginResponse(
    string PlayerId,
    string EntityId,
    bool NewlyCreated,
    string SessionToken,
    PlayerProfile Profile,
    IReadOnlyDictionary<string, string> UserData);

/// <summary>All title data (the game's remote-configuration keys), key to value text.</summary>
public sealed record TitleDataResponse(IReadOnlyDictionary<string, string> Data);

/// <summary>Set the display name: 3–25 characters, no control characters, unique ignoring case (<see cref="ErrorCodes.NameNotAvailable"/>).</summary>
public sealed record UpdateDisplayNameRequest(string DisplayName);

/// <summary>The display name as stored.</summary>
public sealed record UpdateDisplayNameResponse(string DisplayName);

/// <summary>A data record set, key to value (user data, read-only data, shared group data).</summary>
/// <param name="Version">
/// Shared group data only: the number of writes the record set has had (0 when never written); a write can be
/// made conditional on it (<see cref="UpdateDataRequest.ExpectedVersion"/>). 0 for other record sets.
/// </param>
public sealed record DataResponse(IReadOnlyDictionary<string, string> Data, long Version = 0);

/// <summary>
/// Merge keys into a data record set: each key is set to its value; a null value removes the key. At most
/// <see cref="Limits.MaxDataKeys"/> keys, each value at most <see cref="Limits.MaxDataValueBytes"/>.
/// </summary>
/// <param name="ExpectedVersion">
/// Shared group data only: when given, the write is made only if the record set is still at that version
/// (<see cref="DataResponse.Version"/>), else refused with <see cref="ErrorCodes.DataVersionMismatch"/>.
/// </param>
public sealed record UpdateDataRequest(IReadOnlyDictionary<string, string?> Data, long? ExpectedVersion = null);

/// <summary>The answer of a shared group data write: the record set's version after it.</summary>
public sealed record UpdateSharedDataResponse(long Version, bool Ok = true);

/// <summary>Write read-only data: <paramref name="PlayerId"/> must be the caller (<see cref="ErrorCodes.Forbidden"/> otherwise).</summary>
public sealed record UpdateReadOnlyDataRequest(string PlayerId, IReadOnlyDictionary<string, string?> Data);

/// <summary>Set the profile's avatar address (the game writes "avatar#frame").</summary>
public sealed record UpdateAvatarRequest(string AvatarUrl);

/// <summary>
/// Add an e-mail login to the account. The server keeps a salted hash of the password, never the password.
/// <see cref="ErrorCodes.EmailAddressNotAvailable"/> when another account has the address,
/// <see cref="ErrorCodes.AccountAlreadyLinked"/> when this account already has one.
/// </summary>
public sealed record AddEmailLoginRequest(string Email, string Password, string? Username = null);

/// <summary>Link an external account (refused here: <see cref="ErrorCodes.LinkNotSupported"/>).</summary>
public sealed record LinkAccountRequest(string Provider);

/// <summary>Delete an account: <paramref name="PlayerId"/> must be the caller. The custom id then gets <see cref="ErrorCodes.AccountDeleted"/>.</summary>
public sealed record DeleteAccountRequest(string PlayerId);

/// <summary>Ask for a short-lived hub token of one audience (<see cref="TokenAudiences"/>).</summary>
public sealed record RealtimeTokenRequest(string Audience);

/// <summary>A hub token: valid for <see cref="TokenAudiences.LifetimeSeconds"/> to open one hub connection of its audience.</summary>
public sealed record RealtimeTokenResponse(string Token, string Audience, DateTimeOffset ExpiresAt);

/// <summary>The audiences of hub tokens. A room token opens only the room hub, a chat token only the chat hub.</summary>
public static class TokenAudiences
{
    /// <summary>The room hub (<see cref="HubRoutes.Room"/>).</summary>
    public const string Room = "room";
    /// <summary>The chat hub (<see cref="HubRoutes.Chat"/>).</summary>
    public const string Chat = "chat";
    /// <summary>Seconds a hub token stays valid for connecting.</summary>
    public const int LifetimeSeconds = 300;
}

/// <summary>The answer of a call that returns nothing else.</summary>
public sealed record OkResponse(bool Ok = true);
