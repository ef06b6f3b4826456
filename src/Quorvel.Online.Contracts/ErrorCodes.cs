namespace Quorvel.Online.Contracts;

/// <summary>
/// Numeric failure codes of the game server. Every failed HTTP call answers an <see cref="ApiError"/> with one of
/// these; room calls answer them in <see cref="RoomResult"/>. Clients act on <see cref="ServiceUnavailable"/>,
/// <see cref="AccountDeleted"/>, <see cref="NameNotAvailable"/>, <see cref="EmailAddressNotAvailable"/>,
/// <see cref="AccountAlreadyLinked"/>, <see cref="UsersAlreadyFriends"/> and the room codes; any other code is
/// "invalid".
/// </summary>
public static class ErrorCodes
{
    /// <summary>Malformed JSON, a missing or wrongly typed field, a value too long or holding control characters.</summary>
    public const int InvalidRequest = 1000;
    /// <summary>No session token, or one the server does not know.</summary>
    public const int NotAuthenticated = 1001;
    /// <summary>The token has expired (a session after 24 h without use; a room or chat token after 5 min).</summary>
    public const int TokenExpired = 1002;
    /// <summary>The caller may not do this: another player's data, a group it is not in.</summary>
    public const int Forbidden = 1003;
    /// <summary>No player with that id.</summary>
    public const int PlayerNotFound = 1004;
    /// <summary>Too many requests in one second on this session.</summary>
    public const int RateLimited = 1005;
    /// <summary>The e-mail address is in use by another account.</summary>
    public const int EmailAddressNotAvailable = 1006;
    /// <summary>The request body is larger than <see cref="Limits.MaxBodyBytes"/>.</summary>
    public const int BodyTooLarge = 1007;
    /// <summary>A data value is larger than <see cref="Limits.MaxDataValueBytes"/>, or too many keys.</summary>
    public const int ValueTooLarge = 1008;
    /// <summary>The display name is in use (names compare ignoring case).</summary>
    public const int NameNotAvailable = 1009;
    /// <summary>Login without account creation for a custom id that has no account.</summary>
    public const int AccountNotFound = 1010;
    /// <summary>The account already has an e-mail login.</summary>
    public const int AccountAlreadyLinked = 1011;
    /// <summary>Linking an external account: the server has no such provider.</summary>
    public const int LinkNotSupported = 1012;
    /// <summary>No group with that id or name (or none the caller may see).</summary>
    public const int GroupNotFound = 1013;
    /// <summary>A group with that name exists.</summary>
    public const int GroupNameNotAvailable = 1014;
    /// <summary>No shared group with that id.</summary>
    public const int SharedGroupNotFound = 1015;
    /// <summary>A shared group with that id exists.</summary>
    public const int SharedGroupIdNotAvailable = 1016;
    /// <summary>No friend record between the caller and that player (or not one this change applies to).</summary>
    public const int FriendNotFound = 1017;
    /// <summary>No such route.</summary>
    public const int NotFound = 1018;
    /// <summary>No pending invitation of the caller to that group.</summary>
    public const int InvitationNotFound = 1019;
    /// <summary>The player is already a member of (or invited to) the group.</summary>
    public const int AlreadyMember = 1020;
    /// <summary>A conditional shared group data write found the data changed since the version it was read at.</summary>
    public const int DataVersionMismatch = 1021;
    /// <summary>An unexpected server fault (logged on the server); not the client's doing.</summary>
    public const int InternalError = 1099;
    /// <summary>The service is unreachable or overloaded. Clients also map a refused connection or a time-out to it.</summary>
    public const int ServiceUnavailable = 1123;
    /// <summary>A friend record already exists between the two players.</summary>
    public const int UsersAlreadyFriends = 1183;
    /// <summary>The account of this custom id was deleted.</summary>
    public const int AccountDeleted = 1322;

    // Room codes (16-bit), answered in RoomResult.ErrorCode by the room hub.
    /// <summary>The room has no free slot.</summary>
    public const short RoomFull = 32001;
    /// <summary>The room is closed to further joins.</summary>
    public const short RoomClosed = 32002;
    /// <summary>No room of that name.</summary>
    public const short RoomNotFound = 32003;
    /// <summary>Rejoin refused: the caller has no kept slot in that room (never joined, or the 60 s keep ran out).</summary>
    public const short RejoinNotPossible = 32004;
    /// <summary>The call needs a room and the connection is in none.</summary>
    public const short NotInRoom = 32005;
    /// <summary>The event payload is larger than <see cref="Limits.MaxEventPayloadBytes"/>.</summary>
    public const short PayloadTooLarge = 32006;
    /// <summary>The event payload is not a valid <see cref="RoomEventData"/> table, or a bad room name or property.</summary>
    public const short InvalidRoomRequest = 32007;
    /// <summary>Too many hub calls in one second on this connection.</summary>
    public const short HubRateLimited = 32008;
    /// <summary>The chat text is empty, too long or holds control characters.</summary>
    public const short InvalidChatMessage = 32009;

    /// <summary>The code's name, as it travels in <see cref="ApiError.Error"/>.</summary>
    public static string NameOf(int code) => code switch
    {
        InvalidRequest => nameof(InvalidRequest),
        NotAuthenticated => nameof(NotAuthenticated),
        TokenExpired => nameof(TokenExpired),
        Forbidden => nameof(Forbidden),
        PlayerNotFound => nameof(PlayerNotFound),
        RateLimited => nameof(RateLimited),
        EmailAddressNotAvailable => nameof(EmailAddressNotAvailable),
        BodyTooLarge => nameof(BodyTooLarge),
        ValueTooLarge => nameof(ValueTooLarge),
        NameNotAvailable => nameof(NameNotAvailable),
        AccountNotFound => nameof(AccountNotFound),
        AccountAlreadyLinked => nameof(AccountAlreadyLinked),
        LinkNotSupported => nameof(LinkNotSupported),
        GroupNotFound => nameof(GroupNotFound),
        GroupNameNotAvailable => nameof(GroupNameNotAvailable),
        SharedGroupNotFound => nameof(SharedGroupNotFound),
        SharedGroupIdNotAvailable => nameof(SharedGroupIdNotAvailable),
        FriendNotFound => nameof(FriendNotFound),
        NotFound => nameof(NotFound),
        InvitationNotFound => nameof(InvitationNotFound),
        AlreadyMember => nameof(AlreadyMember),
        DataVersionMismatch => nameof(DataVersionMismatch),
        InternalError => nameof(InternalError),
        ServiceUnavailable => nameof(ServiceUnavailable),
        UsersAlreadyFriends => nameof(UsersAlreadyFriends),
        AccountDeleted => nameof(AccountDeleted),
        RoomFull => nameof(RoomFull),
        RoomClosed => nameof(RoomClosed),
        RoomNotFound => nameof(RoomNotFound),
        RejoinNotPossible => nameof(RejoinNotPossible),
        NotInRoom => nameof(NotInRoom),
        PayloadTooLarge => nameof(PayloadTooLarge),
        InvalidRoomRequest => nameof(InvalidRoomRequest),
        HubRateLimited => nameof(HubRateLimited),
        InvalidChatMessage => nameof(InvalidChatMessage),
        _ => "Unknown",
    };
}

/// <summary>The body of every failed HTTP call: the numeric code, its name and a readable text.</summary>
public sealed record ApiError(int Code, string Error, string ErrorMessage);
