/*
 * Turns each typed method into one HTTP request to the game server and brings the outcome back as
 * a callback. A public method picks the route, body and answer type, and Send builds the request
 * and starts Run without waiting. Run awaits the transport, reads the reply and posts a single
 * action to the inbox, which calls onSuccess or onFail when the inbox runs it. Login comes first:
 * its answer stores the session token that later calls copy into their requests. Calls are
 * independent and not queued behind one another, so their answers may arrive in any order.
 */
using System.Globalization;
using System.Text.Json;
using Quorvel.Online.Contracts;

namespace QK_Social.Hosted;

/// <summary>
/// The game server's HTTP calls, typed. Each call is sent at once and answered later through one of its two
/// callbacks, posted to the <see cref="HostedInbox"/> (so they run in the game's frame). The session token of the
/// last login rides on every other call; it is kept here only, never logged or stored.
/// </summary>
public sealed class BackendClient
{
    readonly IBackendTransport transport;
    readonly HostedInbox inbox;
    /// <summary>
    /// Null until a login answer has been run from the inbox. Only that step writes it, so a failed
    /// login leaves an earlier token in place, and DeleteAccount does not change it either.
    /// </summary>
    string? sessionToken;

    public BackendClient(IBackendTransport transport, HostedInbox inbox)
    {
        this.transport = transport;
        this.inbox = inbox;
    }

    /// <summary>
    /// The same instance the constructor received. Answers wait in it until it is drained, so a
    /// ChatClient built on this inbox also delivers these callbacks from its Service.
    /// </summary>
    public HostedInbox Inbox => inbox;

    /// <summary>A login has succeeded: the other calls can be made.</summary>
    public bool HasSession => sessionToken is not null;

    // Plumbing ---------------------------------------------------------------------------------------------

    void Send<T>(HttpMethod method, string path, object? body, Action<T>? onSuccess, Action<BackendError>? onFail, bool session = true, Action<T>? beforeAnswer = null)
    {
        // A POST without a body still carries an empty JSON object, as in DeleteGroup, while a GET
        // without one gets null and the transport attaches no content. The runtime type is passed
        // because body is declared as object. Serializing happens on the caller's stack, so an
        // exception here reaches the caller and not onFail.
        string? json = body is null ? (method == HttpMethod.Post ? "{}" : null) : JsonSerializer.Serialize(body, body.GetType(), ContractJson.Options);
        // The token is copied when the call is made, not when it is sent or answered. A call made
        // before the login answer has been run from the inbox therefore goes out without one.
        // Login passes session: false, so logging in again does not send the old token.
        var request = new BackendRequest(method, path, json, session ? sessionToken : null);
        // The task is dropped because Run turns transport failures into onFail itself; nobody
        // awaits it or would see an exception from it.
        _ = Run(request, onSuccess, onFail, beforeAnswer);
    }

    /// <summary>
    /// Each path posts one action and ends, so a call reports success or failure but not both.
    /// Either callback may be null, in which case that outcome is silently ignored.
    /// </summary>
    async Task Run<T>(BackendRequest request, Action<T>? onSuccess, Action<BackendError>? onFail, Action<T>? beforeAnswer)
    {
        BackendReply reply;
        try
        {
            // After this await the code may continue on a pool thread. That is why nothing below
            // calls a callback or sets the token directly, but goes through the inbox.
            reply = await transport.SendAsync(request).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException or TimeoutException)
        {
            // The expected network failures. HttpClient reports its own timeout as
            // TaskCanceledException, so a call that ran out of time ends here too.
            var error = BackendError.Unavailable($"The game server could not be reached ({ex.GetType().Name})");
            inbox.Post(() => onFail?.Invoke(error));
            return;
        }
        catch (Exception ex)
        {
            // Anything else the transport throws, such as a malformed request. It gets the same
            // error code as an unreachable server, so only the text, which here includes the
            // exception's message, tells the two apart.
            var error = BackendError.Unavailable($"The call could not be made ({ex.GetType().Name}: {ex.Message})");
            inbox.Post(() => onFail?.Invoke(error));
            return;
        }

        if (reply.Status is >= 200 and < 300)
        {
            T? value;
            try
            {
                // An empty body, as with a 204, throws JsonException, while the literal null
                // deserializes to null without throwing. Both end in the null check below.
                value = JsonSerializer.Deserialize<T>(reply.Body, ContractJson.Options);
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
            {
                // Relies on T being a reference type: the default of a struct is not null and
                // would pass the check below as a success.
                value = default;
            }
            if (value is null)
            {
                // The status was a success, so the server may have carried out the call even
                // though onFail runs. Repeating a write after this error can apply it twice.
                var error = new BackendError(ErrorCodes.InternalError, ErrorCodes.NameOf(ErrorCodes.InternalError), "The server's answer could not be read");
                inbox.Post(() => onFail?.Invoke(error));
                return;
            }
            inbox.Post(() =>
            {
                // Runs before onSuccess, so that a login's own callback already finds HasSession
                // true and can make calls that carry the new token.
                beforeAnswer?.Invoke(value);
                onSuccess?.Invoke(value);
            });
            return;
        }

        var failure = ErrorOf(reply);
        inbox.Post(() => onFail?.Invoke(failure));
    }

    /// <summary>
    /// Prefers the server's own error body and falls back to the status when that body is not
    /// readable JSON or is null. For example, a 503 with an HTML page becomes ServiceUnavailable,
    /// and a 404 with one becomes InvalidRequest.
    /// </summary>
    static BackendError ErrorOf(BackendReply reply)
    {
        try
        {
            if (JsonSerializer.Deserialize<ApiError>(reply.Body, ContractJson.Options) is { } api)
                return new BackendError(api.Code, api.Error, api.ErrorMessage);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
        }
        // No error body: a proxy or an overloaded server answered.
        return reply.Status >= 500
            ? BackendError.Unavailable($"The game server answered {reply.Status}")
            : new BackendError(ErrorCodes.InvalidRequest, ErrorCodes.NameOf(ErrorCodes.InvalidRequest), $"The game server answered {reply.Status}");
    }

    /// <summary>
    /// Shorthand for routes with a single placeholder. The name must match the one in the route; a
    /// route with two calls Routes.Fill directly.
    /// </summary>
    static string Fill(string route, string name, string value) => Routes.Fill(route, (name, value));

    /// <summary>
    /// Appends the values that are set and leaves out the null ones: start null and max 10 give
    /// "?max=10", and with both null the path comes back unchanged. The path must not already hold
    /// a query, since a "?" is added here.
    /// </summary>
    static string Query(string path, params (string Name, int? Value)[] values)
    {
        // The invariant culture keeps the number format independent of the player's locale.
        var parts = values.Where(v => v.Value is not null)
            .Select(v => v.Name + "=" + v.Value!.Value.ToString(CultureInfo.InvariantCulture)).ToArray();
        return parts.Length == 0 ? path : path + "?" + string.Join("&", parts);
    }

    // Account ----------------------------------------------------------------------------------------------

    /// <summary>Logs in by custom id (creating the account when new) and keeps the session for the other calls.</summary>
    public void Login(string customId, Action<LoginResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.Login, new LoginRequest(customId, true), onSuccess, onFail, session: false,
            beforeAnswer: answer => sessionToken = answer.SessionToken);

    public void GetTitleData(Action<TitleDataResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Get, Routes.TitleData, null, onSuccess, onFail);

    public void UpdateDisplayName(string name, Action<UpdateDisplayNameResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.DisplayName, new UpdateDisplayNameRequest(name), onSuccess, onFail);

    public void GetUserData(Action<DataResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Get, Routes.UserData, null, onSuccess, onFail);

    /// <summary>
    /// Shares its route with GetUserData; only the HTTP method separates reading from writing.
    /// Unlike UpdateSharedGroupData it passes no expected version.
    /// </summary>
    public void UpdateUserData(IReadOnlyDictionary<string, string?> data, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.UserData, new UpdateDataRequest(data), onSuccess, onFail);

    /// <summary>Writes the caller's own read-only data (the server refuses any other player id).</summary>
    public void UpdateReadOnlyData(string playerId, IReadOnlyDictionary<string, string?> data, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.ReadOnlyData, new UpdateReadOnlyDataRequest(playerId, data), onSuccess, onFail);

    public void UpdateAvatarUrl(string url, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.Avatar, new UpdateAvatarRequest(url), onSuccess, onFail);

    public void AddEmailLogin(string email, string password, string? username, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.Email, new AddEmailLoginRequest(email, password, username), onSuccess, onFail);

    public void LinkAccount(string provider, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.Link, new LinkAccountRequest(provider), onSuccess, onFail);

    public void DeleteAccount(string playerId, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.DeleteAccount, new DeleteAccountRequest(playerId), onSuccess, onFail);

    /// <summary>A short-lived token that opens one hub connection of the audience.</summary>
    public void GetRealtimeToken(string audience, Action<RealtimeTokenResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.RealtimeToken, new RealtimeTokenRequest(audience), onSuccess, onFail);

    // Players and friends ----------------------------------------------------------------------------------

    public void GetPlayerProfile(string playerId, Action<PlayerProfile>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Get, Fill(Routes.PlayerProfile, "playerId", playerId), null, onSuccess, onFail);

    public void GetPlayerReadOnlyData(string playerId, Action<DataResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Get, Fill(Routes.PlayerReadOnlyData, "playerId", playerId), null, onSuccess, onFail);

    public void GetTitleEntity(string playerId, Action<TitleEntityResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Get, Fill(Routes.PlayerTitleEntity, "playerId", playerId), null, onSuccess, onFail);

    public void GetFriends(Action<FriendListResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Get, Routes.Friends, null, onSuccess, onFail);

    /// <summary>
    /// Request, accept and remove send the same FriendRequest body, so the route alone decides what
    /// happens.
    /// </summary>
    public void RequestFriend(string friendId, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.FriendRequest, new FriendRequest(friendId), onSuccess, onFail);

    public void AcceptFriend(string friendId, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.FriendAccept, new FriendRequest(friendId), onSuccess, onFail);

    public void RemoveFriend(string friendId, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.FriendRemove, new FriendRequest(friendId), onSuccess, onFail);

    // Leaderboards -----------------------------------------------------------------------------------------

    public void UpdateStatistics(IReadOnlyList<StatisticUpdate> values, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.Statistics, new UpdateStatisticsRequest(values), onSuccess, onFail);

    /// <summary>A page of a statistic's leaderboard from a position (the server's page when <paramref name="max"/> is null).</summary>
    public void GetLeaderboard(string statistic, int? start, int? max, Action<LeaderboardResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Get, Query(Fill(Routes.Leaderboard, "statistic", statistic), ("start", start), ("max", max)), null, onSuccess, onFail);

    /// <summary>The entries around a player, optionally at an older version of the statistic.</summary>
    public void GetLeaderboardAroundPlayer(string statistic, string playerId, int max, int? version, Action<LeaderboardResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Get, Query(Routes.Fill(Routes.LeaderboardAround, ("statistic", statistic), ("playerId", playerId)), ("max", max), ("version", version)),
            null, onSuccess, onFail);

    // Groups -----------------------------------------------------------------------------------------------

    public void CreateGroup(string name, Action<GroupInfo>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.Groups, new CreateGroupRequest(name), onSuccess, onFail);

    public void ListMemberships(Action<GroupListResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Get, Routes.GroupMemberships, null, onSuccess, onFail);

    public void ListInvitations(Action<GroupListResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Get, Routes.GroupInvitations, null, onSuccess, onFail);

    /// <summary>
    /// The name is free text and must be escaped: "Red &amp; Blue" becomes "Red%20%26%20Blue",
    /// where a bare "&amp;" would end the value early. Query takes only integers, so the string is
    /// built by hand. A null name throws at the caller instead of reaching onFail.
    /// </summary>
    public void GetGroupByName(string name, Action<GroupInfo>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Get, Routes.GroupByName + "?name=" + Uri.EscapeDataString(name), null, onSuccess, onFail);

    public void InviteToGroup(string groupId, string entityId, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Fill(Routes.GroupInvite, "groupId", groupId), new InviteToGroupRequest(entityId), onSuccess, onFail);

    public void AcceptGroupInvitation(string groupId, string? entityId, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Fill(Routes.GroupAccept, "groupId", groupId), new AcceptGroupInvitationRequest(entityId), onSuccess, onFail);

    /// <summary>
    /// The group is named by the path alone, so the body is null and Send supplies the empty
    /// object.
    /// </summary>
    public void DeleteGroup(string groupId, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Fill(Routes.GroupDelete, "groupId", groupId), null, onSuccess, onFail);

    public void CreateSharedGroup(string id, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Routes.SharedGroups, new CreateSharedGroupRequest(id), onSuccess, onFail);

    public void AddSharedGroupMembers(string id, IReadOnlyList<string> playerIds, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Fill(Routes.SharedGroupMembers, "sharedGroupId", id), new AddSharedGroupMembersRequest(playerIds), onSuccess, onFail);

    /// <summary>
    /// Reads from the route that UpdateSharedGroupData posts to, so a change to that route affects
    /// both.
    /// </summary>
    public void GetSharedGroupData(string id, Action<DataResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Get, Fill(Routes.SharedGroupData, "sharedGroupId", id), null, onSuccess, onFail);

    /// <summary>Writes shared group data; with <paramref name="expectedVersion"/> only while the data is still at that version.</summary>
    public void UpdateSharedGroupData(string id, IReadOnlyDictionary<string, string?> data, long? expectedVersion, Action<UpdateSharedDataResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Fill(Routes.SharedGroupData, "sharedGroupId", id), new UpdateDataRequest(data, expectedVersion), onSuccess, onFail);

    /// <summary>
    /// Like DeleteGroup, this identifies its target in the path and posts an empty object.
    /// </summary>
    public void DeleteSharedGroup(string id, Action<OkResponse>? onSuccess, Action<BackendError>? onFail) =>
        Send(HttpMethod.Post, Fill(Routes.SharedGroupDelete, "sharedGroupId", id), null, onSuccess, onFail);
}
