/*
 * Maps the game's HTTP routes to calls on IGameStore. Map registers the account, friend,
 * leaderboard and group routes and a JSON answer for unknown ones. Most routes go through Post,
 * PostEmpty or Get, which read the body if there is one, run the handler and write its result as
 * JSON. Handlers take the acting player from the token through Caller, validate input, and only
 * then call the store; a refused input leaves as a GameError before any answer is written.
 * ReadSeed stands apart and parses title data from text.
 */
using System.Globalization;
using System.Security.Claims;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Quorvel.Online.Contracts;
using Quorvel.Server.Auth;
using Quorvel.Server.Storage;

namespace Quorvel.Server.Api;

/// <summary>The HTTP calls. Each checks its caller (the token's player) and its input before it touches the store.</summary>
public static class Endpoints
{
    static readonly OkResponse Ok = new();

    /// <summary>
    /// The player id comes from the token's claim and not from the body. An anonymous request has
    /// no such claim, so this belongs only in routes that require a login.
    /// </summary>
    static string Caller(HttpContext context) => context.User.FindFirstValue(ClaimTypes.NameIdentifier)!;

    static IResult Json(object value) => Results.Json(value, ContractJson.Options);

    /// <summary>
    /// The body is read before the handler runs, and the answer is written only after it returns.
    /// An error from either therefore leaves before the response has started, while its status can
    /// still be set.
    /// </summary>
    static void Post<TRequest>(IEndpointRouteBuilder app, string route, Func<HttpContext, TRequest, Task<object>> handler) where TRequest : class =>
        app.MapPost(route, async context => await Json(await handler(context, await Body.ReadAsync<TRequest>(context))).ExecuteAsync(context));

    /// <summary>
    /// For calls whose route says everything; a body sent along is not read.
    /// </summary>
    static void PostEmpty(IEndpointRouteBuilder app, string route, Func<HttpContext, Task<object>> handler) =>
        app.MapPost(route, async context => await Json(await handler(context)).ExecuteAsync(context));

    static void Get(IEndpointRouteBuilder app, string route, Func<HttpContext, Task<object>> handler) =>
        app.MapGet(route, async context => await Json(await handler(context)).ExecuteAsync(context));

    /// <summary>
    /// A missing route value becomes an empty text, which is left to the validation that follows.
    /// </summary>
    static string Route(HttpContext context, string name) => context.Request.RouteValues[name] as string ?? "";

    /// <summary>
    /// Returns null for an absent or empty parameter, so callers add their default with ??. A value
    /// out of range is refused, not clamped: max=0 on a leaderboard is an error.
    /// </summary>
    static int? QueryInt(HttpContext context, string name, int min, int max)
    {
        // A parameter given twice is joined with a comma, as in "1,2", and then fails to parse.
        var text = context.Request.Query[name].ToString();
        if (text.Length == 0) return null;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            throw GameError.Invalid($"{name} must be a whole number from {min} to {max}.");
        return value;
    }

    public static void Map(IEndpointRouteBuilder app)
    {
        MapAccount(app);
        MapFriends(app);
        MapLeaderboards(app);
        MapGroups(app);
        // Unknown routes answer with the same JSON error shape as other failures. They are open to
        // anonymous callers, so a mistyped route gives 404 and not a demand to log in.
        app.MapFallback((HttpContext context) =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Results.Json(new ApiError(ErrorCodes.NotFound, ErrorCodes.NameOf(ErrorCodes.NotFound), "No such call."), ContractJson.Options, statusCode: 404);
        }).AllowAnonymous();
    }

    static void MapAccount(IEndpointRouteBuilder app)
    {
        // Mapped directly instead of through Post, because it must be open to callers who have no
        // token yet.
        app.MapPost(Routes.Login, async (HttpContext context, IGameStore store, TokenService tokens, TimeProvider clock) =>
        {
            var request = await Body.ReadAsync<LoginRequest>(context);
            var customId = Validate.Text(request.CustomId, "customId", 1, Limits.MaxIdTextLength);
            var login = await store.LoginAsync(customId, request.CreateAccount, clock.GetUtcNow());
            // The session is issued for the player id the store returned, not for the custom id
            // the client sent.
            var token = await tokens.IssueSessionAsync(login.PlayerId);
            return Json(new LoginResponse(login.PlayerId, login.EntityId, login.NewlyCreated, token, login.Profile, login.UserData));
        }).AllowAnonymous();

        Get(app, Routes.TitleData, async context =>
            new TitleDataResponse(await Store(context).GetTitleDataAsync()));

        Post<UpdateDisplayNameRequest>(app, Routes.DisplayName, async (context, request) =>
            new UpdateDisplayNameResponse(await Store(context).SetDisplayNameAsync(Caller(context), Validate.DisplayName(request.DisplayName))));

        Get(app, Routes.UserData, async context =>
            new DataResponse(await Store(context).GetDataAsync(Caller(context), DataKind.User)));

        Post<UpdateDataRequest>(app, Routes.UserData, async (context, request) =>
        {
            await Store(context).UpdateDataAsync(Caller(context), DataKind.User, Validate.Data(request.Data), Now(context));
            return Ok;
        });

        // The body names a player, but it must match the caller; the id is validated first, so the
        // comparison sees a well-formed value.
        Post<UpdateReadOnlyDataRequest>(app, Routes.ReadOnlyData, async (context, request) =>
        {
            var target = Validate.PlayerId(request.PlayerId);
            if (target != Caller(context)) throw GameError.Forbidden("A player writes only their own read-only data.");
            await Store(context).UpdateDataAsync(target, DataKind.ReadOnly, Validate.Data(request.Data), Now(context));
            return Ok;
        });

        Post<UpdateAvatarRequest>(app, Routes.Avatar, async (context, request) =>
        {
            // The lower bound is 0 here, where other texts use 1, so the avatar can be set to an
            // empty text.
            await Store(context).SetAvatarUrlAsync(Caller(context), Validate.Text(request.AvatarUrl, "avatarUrl", 0, Limits.MaxIdTextLength));
            return Ok;
        });

        Post<AddEmailLoginRequest>(app, Routes.Email, async (context, request) =>
        {
            var email = Validate.Email(request.Email);
            var password = Validate.Password(request.Password);
            // No username stays null, while one that is given must pass the length check.
            var username = request.Username is null ? null : Validate.Text(request.Username, "username", 1, Limits.MaxIdTextLength);
            var settings = context.RequestServices.GetRequiredService<ServerSettings>();
            // Only the hash reaches the store. All three inputs are checked before it, so bad
            // input does not cost the slow password hashing.
            await Store(context).AddEmailLoginAsync(Caller(context), email, username, Secrets.HashPassword(password, settings.PasswordIterations));
            return Ok;
        });

        // Ends in an error for any input: a bad provider fails validation, a valid one gets
        // LinkNotSupported. The lambda is not async, but its throw still happens inside the
        // awaiting wrapper in Post and leaves the same way.
        Post<LinkAccountRequest>(app, Routes.Link, (context, request) =>
        {
            Validate.Text(request.Provider, "provider", 1, Limits.MaxIdTextLength);
            throw new GameError(ErrorCodes.LinkNotSupported, "This server links no external accounts.");
        });

        Post<DeleteAccountRequest>(app, Routes.DeleteAccount, async (context, request) =>
        {
            var target = Validate.PlayerId(request.PlayerId);
            // The player id in the request serves as a confirmation: it must equal the caller's
            // own, or nothing is deleted.
            if (target != Caller(context)) throw GameError.Forbidden("An account is deleted only by itself.");
            await Store(context).DeleteAccountAsync(target, Now(context));
            return Ok;
        });

        Post<RealtimeTokenRequest>(app, Routes.RealtimeToken, async (context, request) =>
        {
            // Only these two audiences can be asked for, and the token is issued for the caller,
            // so no player can request one in another's name.
            if (request.Audience is not (TokenAudiences.Room or TokenAudiences.Chat))
                throw GameError.Invalid("audience must be \"room\" or \"chat\".");
            return await context.RequestServices.GetRequiredService<TokenService>().IssueHubTokenAsync(Caller(context), request.Audience);
        });
    }

    static void MapFriends(IEndpointRouteBuilder app)
    {
        Get(app, Routes.PlayerProfile, async context =>
            await Store(context).GetProfileAsync(Validate.PlayerId(Route(context, "playerId"))));

        // The player comes from the route here, unlike the user data call, which reads the
        // caller's own.
        Get(app, Routes.PlayerReadOnlyData, async context =>
            new DataResponse(await Store(context).GetDataAsync(Validate.PlayerId(Route(context, "playerId")), DataKind.ReadOnly)));

        Get(app, Routes.PlayerTitleEntity, async context =>
        {
            var id = Validate.PlayerId(Route(context, "playerId"));
            return new TitleEntityResponse(id, await Store(context).GetEntityIdAsync(id));
        });

        Get(app, Routes.Friends, async context =>
            new FriendListResponse(await Store(context).GetFriendsAsync(Caller(context))));

        Post<FriendRequest>(app, Routes.FriendRequest, async (context, request) =>
        {
            var friend = Validate.PlayerId(request.FriendPlayerId, "friendPlayerId");
            // Compared after validation and before the store is called, so a request to oneself
            // leaves no trace there.
            if (friend == Caller(context)) throw GameError.Invalid("A player cannot befriend themselves.");
            await Store(context).RequestFriendAsync(Caller(context), friend, Now(context));
            return Ok;
        });

        Post<FriendRequest>(app, Routes.FriendAccept, async (context, request) =>
        {
            await Store(context).AcceptFriendAsync(Caller(context), Validate.PlayerId(request.FriendPlayerId, "friendPlayerId"));
            return Ok;
        });

        Post<FriendRequest>(app, Routes.FriendRemove, async (context, request) =>
        {
            await Store(context).RemoveFriendAsync(Caller(context), Validate.PlayerId(request.FriendPlayerId, "friendPlayerId"));
            return Ok;
        });
    }

    /// <summary>
    /// Returns the route's statistic only if it is a known one, so the leaderboard calls pass no
    /// other name to the store.
    /// </summary>
    static string Statistic(HttpContext context)
    {
        var name = Route(context, "statistic");
        return Statistics.All.Contains(name) ? name : throw GameError.Invalid("No such statistic.");
    }

    /// <summary>
    /// The weekly ranking has a version per week, other statistics only version 0. If the current
    /// week is 12, version accepts 0 to 12 and defaults to 12; for the others only 0 is accepted.
    /// </summary>
    static int VersionOf(HttpContext context, string statistic)
    {
        int current = statistic == Statistics.WeeklyRanking ? Weeks.VersionAt(Now(context)) : 0;
        return QueryInt(context, "version", 0, current) ?? current;
    }

    static void MapLeaderboards(IEndpointRouteBuilder app)
    {
        Post<UpdateStatisticsRequest>(app, Routes.Statistics, async (context, request) =>
        {
            // A missing list is null and fails this pattern too, so the code below can rely on 1
            // to 10 entries.
            if (request.Statistics is not { Count: > 0 and <= 10 }) throw GameError.Invalid("statistics must hold 1 to 10 values.");
            // One reading of the clock serves the whole batch, so values sent as a week turns all
            // land in the same week.
            var now = Now(context);
            // Select is lazy; ToList runs the name check on every entry before the store is
            // called, so one unknown name rejects the whole batch with nothing written.
            var values = request.Statistics.Select(s => Statistics.All.Contains(s.StatisticName)
                ? (s.StatisticName, s.StatisticName == Statistics.WeeklyRanking ? Weeks.VersionAt(now) : 0, s.Value)
                : throw GameError.Invalid("No such statistic.")).ToList();
            await Store(context).UpdateStatisticsAsync(Caller(context), values, now);
            return Ok;
        });

        Get(app, Routes.Leaderboard, async context =>
        {
            var statistic = Statistic(context);
            int version = VersionOf(context, statistic);
            // Without parameters the page begins at 0 and holds the default number of entries.
            int start = QueryInt(context, "start", 0, 1_000_000) ?? 0;
            int max = QueryInt(context, "max", 1, Limits.MaxLeaderboardEntries) ?? Limits.DefaultLeaderboardEntries;
            return new LeaderboardResponse(statistic, version, await Store(context).GetLeaderboardAsync(statistic, version, start, max));
        });

        Get(app, Routes.LeaderboardAround, async context =>
        {
            var statistic = Statistic(context);
            int version = VersionOf(context, statistic);
            // Asks for a single entry when max is absent, unlike the page above, which uses the
            // larger shared default.
            int max = QueryInt(context, "max", 1, Limits.MaxLeaderboardEntries) ?? 1;
            var player = Validate.PlayerId(Route(context, "playerId"));
            return new LeaderboardResponse(statistic, version, await Store(context).GetLeaderboardAroundAsync(statistic, version, player, max));
        });
    }

    static void MapGroups(IEndpointRouteBuilder app)
    {
        Post<CreateGroupRequest>(app, Routes.Groups, async (context, request) =>
            await Store(context).CreateGroupAsync(Caller(context), Validate.Text(request.GroupName, "groupName", 1, Limits.MaxIdTextLength), Now(context)));

        Get(app, Routes.GroupMemberships, async context =>
            new GroupListResponse(await Store(context).ListMembershipsAsync(Caller(context))));

        Get(app, Routes.GroupInvitations, async context =>
            new GroupListResponse(await Store(context).ListInvitationsAsync(Caller(context))));

        Get(app, Routes.GroupByName, async context =>
            await Store(context).FindGroupByNameAsync(Caller(context),
                Validate.Text(context.Request.Query["name"].ToString(), "name", 1, Limits.MaxIdTextLength)));

        Post<InviteToGroupRequest>(app, Routes.GroupInvite, async (context, request) =>
        {
            var group = Validate.HexId(Route(context, "groupId"), "groupId");
            // Clients name the invited player by entity id, which is resolved to a player id for
            // the invitation; an id with no player gives PlayerNotFound.
            var invited = await Store(context).ResolvePlayerAsync(Validate.HexId(request.EntityId, "entityId"))
                ?? throw new GameError(ErrorCodes.PlayerNotFound, "No player has that id.");
            await Store(context).InviteToGroupAsync(Caller(context), group, invited, Now(context));
            return Ok;
        });

        Post<AcceptGroupInvitationRequest>(app, Routes.GroupAccept, async (context, request) =>
        {
            var group = Validate.HexId(Route(context, "groupId"), "groupId");
            // The entity id is optional and only a check: the invitation is accepted for the
            // caller either way.
            if (request.EntityId is { } entity)
            {
                var owner = await Store(context).ResolvePlayerAsync(Validate.HexId(entity, "entityId"));
                // An unknown entity resolves to null, which also differs from the caller, so it
                // gives Forbidden and not a not-found error.
                if (owner != Caller(context)) throw GameError.Forbidden("An invitation is accepted only by the invited player.");
            }
            await Store(context).AcceptGroupInvitationAsync(Caller(context), group, Now(context));
            return Ok;
        });

        PostEmpty(app, Routes.GroupDelete, async context =>
        {
            await Store(context).DeleteGroupAsync(Caller(context), Validate.HexId(Route(context, "groupId"), "groupId"));
            return Ok;
        });

        Post<CreateSharedGroupRequest>(app, Routes.SharedGroups, async (context, request) =>
        {
            await Store(context).CreateSharedGroupAsync(Caller(context), SharedId(request.SharedGroupId), Now(context));
            return Ok;
        });

        Post<AddSharedGroupMembersRequest>(app, Routes.SharedGroupMembers, async (context, request) =>
        {
            if (request.PlayerIds is not { Count: > 0 and <= 10 }) throw GameError.Invalid("playerIds must hold 1 to 10 ids.");
            // ToList validates every id before the store is called, so one bad id adds nobody.
            var ids = request.PlayerIds.Select(id => Validate.PlayerId(id, "playerIds")).ToList();
            await Store(context).AddSharedGroupMembersAsync(Caller(context), SharedId(Route(context, "sharedGroupId")), ids);
            return Ok;
        });

        Get(app, Routes.SharedGroupData, async context =>
        {
            var shared = await Store(context).GetSharedGroupDataAsync(Caller(context), SharedId(Route(context, "sharedGroupId")));
            // The version goes out with the data, so a client can send it back as expectedVersion
            // when it updates.
            return new DataResponse(shared.Data, shared.Version);
        });

        Post<UpdateDataRequest>(app, Routes.SharedGroupData, async (context, request) =>
        {
            // A missing expectedVersion is null, which does not match this pattern, and is passed
            // on to the store as null.
            if (request.ExpectedVersion is < 0) throw GameError.Invalid("expectedVersion must not be negative.");
            return new UpdateSharedDataResponse(await Store(context).UpdateSharedGroupDataAsync(Caller(context),
                SharedId(Route(context, "sharedGroupId")), Validate.Data(request.Data), Now(context), request.ExpectedVersion));
        });

        PostEmpty(app, Routes.SharedGroupDelete, async context =>
        {
            await Store(context).DeleteSharedGroupAsync(Caller(context), SharedId(Route(context, "sharedGroupId")));
            return Ok;
        });
    }

    /// <summary>
    /// Shared group ids are free text with a length limit, unlike the hex ids of groups, and the
    /// same check applies whether the id comes from the route or the body.
    /// </summary>
    static string SharedId(string? id) => Validate.Text(id, "sharedGroupId", 1, Limits.MaxIdTextLength);

    static IGameStore Store(HttpContext context) => context.RequestServices.GetRequiredService<IGameStore>();
    /// <summary>
    /// The time comes from the registered TimeProvider, never from the client, so week versions and
    /// stored times follow the server's clock.
    /// </summary>
    static DateTimeOffset Now(HttpContext context) => context.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow();

    /// <summary>Reads a title-data seed file: a JSON object whose values are texts (kept as they are) or JSON (kept as JSON text).</summary>
    public static Dictionary<string, string> ReadSeed(string json)
    {
        // The document is disposed on return, so the result holds only strings and no JsonElement,
        // which would become unusable.
        using var document = JsonDocument.Parse(json);
        // A list or single value at the top throws the same exception type as malformed JSON, so a
        // caller needs to handle only one.
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the seed is not a JSON object");
        // Names are compared by exact case, so "Shop" and "shop" are two entries.
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        // From {"a":"x","b":{"c":1}} come a with x and b with the text {"c":1}; a JSON null
        // becomes the text null. If a name occurs twice, the later value replaces the earlier one.
        foreach (var property in document.RootElement.EnumerateObject())
            data[property.Name] = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : JsonSerializer.Serialize(property.Value);
        return data;
    }
}
