/*
 * Runs one set of behaviour checks through IGameStore against each listed backend. Backends
 * supplies the names, Open builds a fresh store for a name, and Scope closes the store and removes
 * its storage when the test ends. Because storage is new for each run, tests can use fixed ids
 * such as "install-1" or "friends:1". Times are passed in as offsets from T0, so expiry is tested
 * without waiting, and expected failures are compared by error code through CodeOf.
 */
using Quorvel.Online.Contracts;
using Quorvel.Server.Storage;
using Quorvel.Server.Tests.Infrastructure;

namespace Quorvel.Server.Tests;

/// <summary>
/// The storage contract, run against every store: SQLite always, PostgreSQL when one is named
/// (<see cref="PostgresIsNamed"/> tells when it is not).
/// </summary>
public sealed class StoreContractTests
{
    static readonly DateTimeOffset T0 = TestClock.DefaultStart;
    /// <summary>
    /// How long a dropped player's slot is held; the 59 and 121 second cases in the rejoin test are
    /// measured against it.
    /// </summary>
    static readonly TimeSpan Keep = TimeSpan.FromSeconds(60);

    public static TheoryData<string> Backends()
    {
        var data = new TheoryData<string> { "sqlite" };
        // In CI the backend is listed even if no server is named, so its cases appear there
        // instead of being left out unnoticed.
        if (Services.Postgres is not null || Services.InCi) data.Add("postgres");
        return data;
    }

    [PostgresFact]
    public void PostgresIsNamed() => Assert.NotNull(Services.Postgres);

    /// <summary>
    /// Owns the store together with the storage beneath it, so one await using in a test releases
    /// both.
    /// </summary>
    sealed class Scope(IGameStore store, Func<Task> cleanup) : IAsyncDisposable
    {
        public IGameStore Store { get; } = store;
        public async ValueTask DisposeAsync()
        {
            // The store has to let go of its connections before the folder or schema under it is
            // removed.
            await Store.DisposeAsync();
            await cleanup();
        }
    }

    /// <summary>
    /// Gives back an initialised store on storage of its own, a new PostgreSQL schema or a new
    /// temporary folder with a SQLite file. The caller must dispose the scope, which is what
    /// removes that storage.
    /// </summary>
    static async Task<Scope> Open(string backend)
    {
        IGameStore store;
        Func<Task> cleanup;
        if (backend == "postgres")
        {
            var (connection, schema) = await Services.NewPostgresSchemaAsync();
            store = new SqlGameStore(new PostgresDialect(connection));
            cleanup = () => Services.DropSchemaAsync(schema);
        }
        else
        {
            var folder = Directory.CreateTempSubdirectory("quorvel-store-").FullName;
            store = new SqlGameStore(new SqliteDialect(Path.Combine(folder, "store.db")));
            cleanup = () =>
            {
                Directory.Delete(folder, true);
                return Task.CompletedTask;
            };
        }
        await store.InitializeAsync();
        return new Scope(store, cleanup);
    }

    /// <summary>
    /// ThrowsAsync demands exactly GameError, so a call that succeeds or fails with another
    /// exception type fails the test before a code is compared.
    /// </summary>
    static async Task<int> CodeOf(Func<Task> call) => (await Assert.ThrowsAsync<GameError>(call)).Code;

    /// <summary>
    /// A random install id makes a new account on each call. Without a name the player is left with
    /// no display name set.
    /// </summary>
    static async Task<string> NewPlayer(IGameStore store, string? name = null)
    {
        var login = await store.LoginAsync(Guid.NewGuid().ToString(), true, T0);
        if (name is not null) await store.SetDisplayNameAsync(login.PlayerId, name);
        return login.PlayerId;
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Accounts_are_created_once_found_again_and_stay_deleted(string backend)
    {
        await using var s = await Open(backend);
        // The second argument allows an account to be created when the install id is unknown.
        var first = await s.Store.LoginAsync("install-1", true, T0);
        Assert.True(first.NewlyCreated);
        Assert.True(PlayerIds.IsPlayerId(first.PlayerId));
        Assert.True(PlayerIds.IsHexId(first.EntityId));
        // Creation is not allowed here, so success proves that the existing account was found; the
        // login an hour later also moves LastLogin.
        var again = await s.Store.LoginAsync("install-1", false, T0.AddHours(1));
        Assert.Equal((first.PlayerId, first.EntityId, false), (again.PlayerId, again.EntityId, again.NewlyCreated));
        Assert.Equal(T0.AddHours(1), again.Profile.LastLogin);
        Assert.Equal(ErrorCodes.AccountNotFound, await CodeOf(() => s.Store.LoginAsync("install-2", false, T0)));

        // Gives the account stored data, so that the deletion has to deal with more than a bare
        // account.
        await s.Store.UpdateDataAsync(first.PlayerId, DataKind.User, new Dictionary<string, string?> { ["data"] = "{}" }, T0);
        await s.Store.DeleteAccountAsync(first.PlayerId, T0);
        // Creation is allowed, yet the deleted install id does not get a new account. Login
        // reports the deletion, while a profile lookup treats the player as unknown.
        Assert.Equal(ErrorCodes.AccountDeleted, await CodeOf(() => s.Store.LoginAsync("install-1", true, T0)));
        Assert.Equal(ErrorCodes.PlayerNotFound, await CodeOf(() => s.Store.GetProfileAsync(first.PlayerId)));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Display_names_are_unique_ignoring_case(string backend)
    {
        await using var s = await Open(backend);
        var a = await NewPlayer(s.Store, "Marble Queen");
        var b = await NewPlayer(s.Store);
        Assert.Equal(ErrorCodes.NameNotAvailable, await CodeOf(() => s.Store.SetDisplayNameAsync(b, "marble QUEEN")));
        // Setting the name a player already holds does not collide with itself.
        Assert.Equal("Marble Queen", await s.Store.SetDisplayNameAsync(a, "Marble Queen"));
        await s.Store.SetDisplayNameAsync(a, "Other");
        // The old name is free once its holder has changed to another, and the new holder's casing
        // is what comes back.
        Assert.Equal("marble queen", await s.Store.SetDisplayNameAsync(b, "marble queen"));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Data_keys_merge_remove_and_are_capped(string backend)
    {
        await using var s = await Open(backend);
        var p = await NewPlayer(s.Store);
        await s.Store.UpdateDataAsync(p, DataKind.User, new Dictionary<string, string?> { ["data"] = "1", ["x"] = "2" }, T0);
        // Keys are merged into what is stored: data goes from 1 to 3, and the null removes x,
        // leaving one key.
        await s.Store.UpdateDataAsync(p, DataKind.User, new Dictionary<string, string?> { ["data"] = "3", ["x"] = null }, T0);
        // The same key under another kind is a separate value, so this write leaves the user data
        // alone.
        await s.Store.UpdateDataAsync(p, DataKind.ReadOnly, new Dictionary<string, string?> { ["data"] = "ro" }, T0);
        Assert.Equal(new Dictionary<string, string> { ["data"] = "3" }, await s.Store.GetDataAsync(p, DataKind.User));
        Assert.Equal(new Dictionary<string, string> { ["data"] = "ro" }, await s.Store.GetDataAsync(p, DataKind.ReadOnly));

        // The batch alone is as large as the limit, but "data" is already stored, so the total
        // would be one key too many.
        var many = Enumerable.Range(0, Limits.MaxDataKeys).ToDictionary(i => $"k{i}", i => (string?)"v");
        Assert.Equal(ErrorCodes.ValueTooLarge, await CodeOf(() => s.Store.UpdateDataAsync(p, DataKind.User, many, T0)));
        // The refusal covers the whole batch: none of the new keys was kept.
        Assert.Equal(new Dictionary<string, string> { ["data"] = "3" }, await s.Store.GetDataAsync(p, DataKind.User));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Friendships_are_two_sided_and_changed_only_by_their_players(string backend)
    {
        await using var s = await Open(backend);
        var a = await NewPlayer(s.Store, "Anna");
        var b = await NewPlayer(s.Store, "Boris");
        var c = await NewPlayer(s.Store, "Chen");
        // With a ranking value for b alone, a's view of b shows 1234 and b's view of a shows no
        // statistics.
        await s.Store.UpdateStatisticsAsync(b, [(Statistics.Ranking, 0, 1234)], T0);

        await s.Store.RequestFriendAsync(a, b, T0);
        var mine = Assert.Single(await s.Store.GetFriendsAsync(a));
        // One request makes a record on both sides: the sender sees Pending, the receiver sees
        // Request. Both tags disappear on acceptance.
        Assert.Equal((b, FriendTags.Pending, "Boris", 1234), (mine.FriendPlayerId, Assert.Single(mine.Tags), mine.Profile.DisplayName, mine.Profile.Statistics[Statistics.Ranking]));
        var theirs = Assert.Single(await s.Store.GetFriendsAsync(b));
        Assert.Equal((a, FriendTags.Request), (theirs.FriendPlayerId, Assert.Single(theirs.Tags)));
        Assert.Empty(theirs.Profile.Statistics);

        // While the request is open, a second one is refused from either direction.
        Assert.Equal(ErrorCodes.UsersAlreadyFriends, await CodeOf(() => s.Store.RequestFriendAsync(a, b, T0)));
        Assert.Equal(ErrorCodes.UsersAlreadyFriends, await CodeOf(() => s.Store.RequestFriendAsync(b, a, T0)));
        // The requester cannot accept its own request; a third player has no record to change.
        Assert.Equal(ErrorCodes.FriendNotFound, await CodeOf(() => s.Store.AcceptFriendAsync(a, b)));
        Assert.Equal(ErrorCodes.FriendNotFound, await CodeOf(() => s.Store.AcceptFriendAsync(c, a)));
        Assert.Equal(ErrorCodes.FriendNotFound, await CodeOf(() => s.Store.RemoveFriendAsync(c, b)));

        // The first argument is the player who acts, so this is b accepting a's request.
        await s.Store.AcceptFriendAsync(b, a);
        Assert.Empty(Assert.Single(await s.Store.GetFriendsAsync(a)).Tags);
        Assert.Empty(Assert.Single(await s.Store.GetFriendsAsync(b)).Tags);

        // Removal by one side clears the record on both.
        await s.Store.RemoveFriendAsync(b, a);
        Assert.Empty(await s.Store.GetFriendsAsync(a));
        Assert.Empty(await s.Store.GetFriendsAsync(b));
        Assert.Equal(ErrorCodes.PlayerNotFound, await CodeOf(() => s.Store.RequestFriendAsync(a, "1234567890ABCDEF", T0)));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Leaderboards_rank_by_value_then_first_to_reach_it(string backend)
    {
        await using var s = await Open(backend);
        var players = new List<string>();
        // Twelve players with values from 1000 to 1110 in steps of 10, each value reached one
        // second after the one before.
        for (int i = 0; i < 12; i++)
        {
            var p = await NewPlayer(s.Store, $"Player {i:00}");
            players.Add(p);
            await s.Store.UpdateStatisticsAsync(p, [(Statistics.Ranking, 0, 1000 + i * 10)], T0.AddSeconds(i));
        }
        // Player 11 drops to tie with player 5, later: ranked after it.
        await s.Store.UpdateStatisticsAsync(players[11], [(Statistics.Ranking, 0, 1050)], T0.AddMinutes(1));
        var page = await s.Store.GetLeaderboardAsync(Statistics.Ranking, 0, 0, 10);
        Assert.Equal(10, page.Count);
        Assert.Equal(Enumerable.Range(0, 10), page.Select(e => e.Position));
        // Player 10 leads with 1100, followed by 9 to 6 with 1090 to 1060. Players 5 and 11 tie at
        // 1050, but 5 got there at T0 plus 5 seconds and 11 a minute after T0, so 11 comes second
        // of the two.
        Assert.Equal([players[10], players[9], players[8], players[7], players[6], players[5], players[11]], page.Take(7).Select(e => e.PlayerId));
        Assert.Equal("Player 10", page[0].DisplayName);

        // Positions count from 0, so the lowest of twelve players, with 1000, is at 11.
        var around = Assert.Single(await s.Store.GetLeaderboardAroundAsync(Statistics.Ranking, 0, players[0], 1));
        Assert.Equal((players[0], 11, 1000), (around.PlayerId, around.Position, around.Value));
        // Three entries centred on the player: the one above, the player and the one below, here
        // positions 5, 6 and 7.
        var three = await s.Store.GetLeaderboardAroundAsync(Statistics.Ranking, 0, players[11], 3);
        Assert.Equal([players[5], players[11], players[4]], three.Select(e => e.PlayerId));

        var newcomer = await NewPlayer(s.Store);
        // A player without a value is still answered, placed just after the twelve ranked ones at
        // position 12 with value 0.
        var unranked = Assert.Single(await s.Store.GetLeaderboardAroundAsync(Statistics.Ranking, 0, newcomer, 1));
        Assert.Equal((newcomer, 12, 0), (unranked.PlayerId, unranked.Position, unranked.Value));
        Assert.Empty(await s.Store.GetLeaderboardAsync(Statistics.WeeklyRanking, 7, 0, 10));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Groups_and_shared_groups_answer_only_their_members(string backend)
    {
        await using var s = await Open(backend);
        var a = await NewPlayer(s.Store);
        var b = await NewPlayer(s.Store);
        var c = await NewPlayer(s.Store);
        var group = await s.Store.CreateGroupAsync(a, "A:B#1", T0);
        Assert.Equal(ErrorCodes.GroupNameNotAvailable, await CodeOf(() => s.Store.CreateGroupAsync(b, "A:B#1", T0)));
        // An outsider cannot get in by inviting itself.
        Assert.Equal(ErrorCodes.Forbidden, await CodeOf(() => s.Store.InviteToGroupAsync(c, group.GroupId, c, T0)));
        // To an outsider an existing group looks the same as one that does not exist; an
        // invitation is enough to find it, as b does below before joining.
        Assert.Equal(ErrorCodes.GroupNotFound, await CodeOf(() => s.Store.FindGroupByNameAsync(c, "A:B#1")));
        await s.Store.InviteToGroupAsync(a, group.GroupId, b, T0);
        Assert.Equal(group, await s.Store.FindGroupByNameAsync(b, "A:B#1"));
        Assert.Equal([group], await s.Store.ListInvitationsAsync(b));
        // The invitation belongs to the player it was sent to, so knowing the group id does not
        // help c.
        Assert.Equal(ErrorCodes.InvitationNotFound, await CodeOf(() => s.Store.AcceptGroupInvitationAsync(c, group.GroupId, T0)));
        await s.Store.AcceptGroupInvitationAsync(b, group.GroupId, T0);
        // Accepting uses up the invitation and turns it into a membership.
        Assert.Empty(await s.Store.ListInvitationsAsync(b));
        Assert.Equal([group], await s.Store.ListMembershipsAsync(b));
        Assert.Equal(ErrorCodes.AlreadyMember, await CodeOf(() => s.Store.InviteToGroupAsync(a, group.GroupId, b, T0)));

        // The shared group takes the group's id as its own, but its member list is separate: b,
        // already in the group, is refused until a adds b here.
        await s.Store.CreateSharedGroupAsync(a, group.GroupId, T0);
        Assert.Equal(ErrorCodes.SharedGroupIdNotAvailable, await CodeOf(() => s.Store.CreateSharedGroupAsync(b, group.GroupId, T0)));
        Assert.Equal(ErrorCodes.Forbidden, await CodeOf(() => s.Store.AddSharedGroupMembersAsync(b, group.GroupId, [b])));
        await s.Store.AddSharedGroupMembersAsync(a, group.GroupId, [b]);
        // The version starts at 0 and goes up by one with an update, which returns the new number:
        // 1 here, then 2.
        Assert.Equal(0, (await s.Store.GetSharedGroupDataAsync(a, group.GroupId)).Version);
        Assert.Equal(1, await s.Store.UpdateSharedGroupDataAsync(b, group.GroupId, new Dictionary<string, string?> { ["data"] = "{\"moves\":[]}" }, T0));
        var read = await s.Store.GetSharedGroupDataAsync(a, group.GroupId);
        Assert.Equal(("{\"moves\":[]}", 1L), (read.Data["data"], read.Version));
        // A write conditional on the version read: the first succeeds, the second (read at the same version) is stale.
        Assert.Equal(2, await s.Store.UpdateSharedGroupDataAsync(a, group.GroupId, new Dictionary<string, string?> { ["data"] = "a" }, T0, expectedVersion: 1));
        // The version is 2 by now, so expecting 1 fails, and the value written by a stays in
        // place.
        Assert.Equal(ErrorCodes.DataVersionMismatch, await CodeOf(() => s.Store.UpdateSharedGroupDataAsync(b, group.GroupId, new Dictionary<string, string?> { ["data"] = "b" }, T0, expectedVersion: 1)));
        Assert.Equal("a", (await s.Store.GetSharedGroupDataAsync(b, group.GroupId)).Data["data"]);
        Assert.Equal(ErrorCodes.Forbidden, await CodeOf(() => s.Store.GetSharedGroupDataAsync(c, group.GroupId)));
        Assert.Equal(ErrorCodes.Forbidden, await CodeOf(() => s.Store.UpdateSharedGroupDataAsync(c, group.GroupId, new Dictionary<string, string?> { ["data"] = "x" }, T0)));
        Assert.Equal(ErrorCodes.Forbidden, await CodeOf(() => s.Store.DeleteSharedGroupAsync(c, group.GroupId)));
        Assert.Equal(ErrorCodes.Forbidden, await CodeOf(() => s.Store.DeleteGroupAsync(c, group.GroupId)));

        // b created neither group but is a member of both, and that is enough to delete them.
        await s.Store.DeleteSharedGroupAsync(b, group.GroupId);
        await s.Store.DeleteGroupAsync(b, group.GroupId);
        // Deleting the group ends the membership of the other player as well.
        Assert.Empty(await s.Store.ListMembershipsAsync(a));
        Assert.Equal(ErrorCodes.SharedGroupNotFound, await CodeOf(() => s.Store.GetSharedGroupDataAsync(a, group.GroupId)));
    }

    /// <summary>
    /// The instance name is fixed because tests using this helper do not depend on which instance
    /// holds a seat; the sweep test builds its seats itself.
    /// </summary>
    static RoomSeat SeatOf(string player, string connection) => new(player, connection, "instance-1");

    [Theory, MemberData(nameof(Backends))]
    public async Task Random_rooms_match_equal_properties_and_close_at_two(string backend)
    {
        await using var s = await Open(backend);
        var ranked = new RoomProperties(11, 1000, 3);
        var first = await s.Store.JoinRandomOrCreateAsync(SeatOf("P1", "c1"), ranked, T0, Keep);
        // One differing property, Elo, is enough to rule out the open room.
        var other = await s.Store.JoinRandomOrCreateAsync(SeatOf("P2", "c2"), ranked with { Elo = 1200 }, T0, Keep);
        var second = await s.Store.JoinRandomOrCreateAsync(SeatOf("P3", "c3"), ranked, T0, Keep);
        var third = await s.Store.JoinRandomOrCreateAsync(SeatOf("P4", "c4"), ranked, T0, Keep);

        Assert.True(first.Created);
        Assert.True(other.Created);
        Assert.NotEqual(first.State.Name, other.State.Name);
        Assert.Equal((first.State.Name, false, 2), (second.State.Name, second.Created, second.ActorNumber));
        Assert.False(second.State.IsOpen);
        Assert.Equal(2, second.State.PlayerCount);
        // The three values come back under the keys gm, elo and m.
        Assert.Equal(new Dictionary<string, int> { ["gm"] = 11, ["elo"] = 1000, ["m"] = 3 }, second.State.Properties);
        Assert.True(third.Created);
        Assert.NotEqual(first.State.Name, third.State.Name);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Dropped_slots_are_kept_for_the_rejoin_time_then_freed(string backend)
    {
        await using var s = await Open(backend);
        var a = await s.Store.JoinOrCreateNamedAsync(SeatOf("PA", "a1"), "friends:1", T0, Keep);
        var b = await s.Store.JoinOrCreateNamedAsync(SeatOf("PB", "b1"), "friends:1", T0, Keep);
        Assert.Equal((1, 2), (a.ActorNumber, b.ActorNumber));
        Assert.False(a.State.IsVisible);
        // Two seats are the maximum for a named room as well.
        Assert.Equal(ErrorCodes.RoomClosed, await CodeOf(() => s.Store.JoinOrCreateNamedAsync(SeatOf("PC", "c1"), "friends:1", T0, Keep)));

        // The drop is looked up by connection id and returns the changed rooms, one in this case.
        var dropped = Assert.Single(await s.Store.DropConnectionAsync("a1", T0));
        Assert.Equal(1, dropped.State!.PlayerCount);
        Assert.Contains(new RoomPlayer(1, "PA", false), dropped.State.Players);

        // 59 seconds after the drop is within the 60 second keep time, so PA gets number 1 back on
        // the new connection. From then on the seat belongs to a2, and a1 no longer counts as
        // seated.
        var back = await s.Store.RejoinAsync(SeatOf("PA", "a2"), "friends:1", T0.AddSeconds(59), Keep);
        Assert.Equal((1, 2), (back.ActorNumber, back.State.PlayerCount));
        Assert.True(await s.Store.IsSeatedAsync("friends:1", 1, "a2"));
        Assert.False(await s.Store.IsSeatedAsync("friends:1", 1, "a1"));

        // The keep time starts again with this second drop at 60 seconds and runs to 120, so a
        // rejoin at 121 is too late.
        await s.Store.DropConnectionAsync("a2", T0.AddSeconds(60));
        Assert.Equal(ErrorCodes.RejoinNotPossible, await CodeOf(() => s.Store.RejoinAsync(SeatOf("PA", "a3"), "friends:1", T0.AddSeconds(121), Keep)));
        // PC never held a slot in this room, so there is nothing to take back, whatever the time.
        Assert.Equal(ErrorCodes.RejoinNotPossible, await CodeOf(() => s.Store.RejoinAsync(SeatOf("PC", "c1"), "friends:1", T0, Keep)));
        Assert.Equal(ErrorCodes.RoomNotFound, await CodeOf(() => s.Store.RejoinAsync(SeatOf("PA", "a3"), "nowhere", T0, Keep)));
        // The lapsed slot is gone from the list, not just marked inactive.
        Assert.Equal(["PB"], (await s.Store.GetRoomAsync("friends:1"))!.Players.Select(p => p.PlayerId));

        // When the last player leaves, the room goes too: the returned change carries no state and
        // a lookup finds nothing.
        var left = await s.Store.LeaveRoomAsync("friends:1", "PB");
        Assert.Null(left!.State);
        Assert.Null(await s.Store.GetRoomAsync("friends:1"));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Parallel_random_joins_pair_everyone_exactly_once(string backend)
    {
        await using var s = await Open(backend);
        var properties = new RoomProperties(1, -1, 0);
        // Sixteen joins with equal properties are started without waiting for one another, so they
        // compete for the same open rooms.
        var joins = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            s.Store.JoinRandomOrCreateAsync(SeatOf($"P{i}", $"c{i}"), properties, T0, Keep)));
        var rooms = joins.GroupBy(j => j.State.Name).ToList();
        // Each room must hold exactly actors 1 and 2. Two joins racing for one slot would show as
        // a repeated number or a third player, a missed match as a room with one.
        Assert.All(rooms, room => Assert.Equal([1, 2], room.Select(j => j.ActorNumber).Order()));
        // Sixteen players in pairs make eight rooms.
        Assert.Equal(8, rooms.Count);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Sweep_drops_silent_instances_frees_kept_slots_and_expired_tokens(string backend)
    {
        await using var s = await Open(backend);
        // A sweep also reports its caller as alive, so both instances are known from T0 on; "dead"
        // then stays silent.
        await s.Store.SweepAsync("live", T0, Keep, TimeSpan.FromSeconds(30));
        await s.Store.SweepAsync("dead", T0, Keep, TimeSpan.FromSeconds(30));
        await s.Store.JoinOrCreateNamedAsync(new RoomSeat("PA", "a1", "live"), "r", T0, Keep);
        await s.Store.JoinOrCreateNamedAsync(new RoomSeat("PB", "b1", "dead"), "r", T0, Keep);
        await s.Store.StoreTokenAsync(new TokenRecord("h1", "PA", TokenAudiences.Room, T0, T0.AddMinutes(5)));

        // "dead" was last heard from 31 seconds ago, over the 30 allowed, so its seat is dropped:
        // PB turns inactive while PA on "live" stays active.
        var changes = await s.Store.SweepAsync("live", T0.AddSeconds(31), Keep, TimeSpan.FromSeconds(30));
        var state = Assert.Single(changes).State!;
        Assert.Equal([true, false], state.Players.Select(p => p.IsActive));

        // PB's slot, dropped at 31 seconds and kept for 60, has lapsed long before six minutes,
        // and so has the five-minute token.
        await s.Store.SweepAsync("live", T0.AddMinutes(6), Keep, TimeSpan.FromSeconds(30));
        Assert.Equal(["PA"], (await s.Store.GetRoomAsync("r"))!.Players.Select(p => p.PlayerId));
        // Checked as of T0, when the token would still be valid, so the failure shows that the
        // sweep removed the record.
        Assert.Equal(ErrorCodes.NotAuthenticated, (await s.Store.CheckTokenAsync("h1", TokenAudiences.Room, T0, null)).FailureCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Tokens_expire_by_idle_time_or_fixed_time_and_keep_their_audience(string backend)
    {
        await using var s = await Open(backend);
        var idle = TimeSpan.FromHours(24);
        await s.Store.StoreTokenAsync(new TokenRecord("session", "P1", "session", T0, T0 + idle));
        await s.Store.StoreTokenAsync(new TokenRecord("room", "P1", TokenAudiences.Room, T0, T0.AddMinutes(5)));

        // A successful check with an idle time moves the expiry on: 23 hours plus 24 gives 47, so
        // the check at 46 passes and moves it to 70, and the one at 71 is too late.
        Assert.Equal("P1", (await s.Store.CheckTokenAsync("session", "session", T0.AddHours(23), idle)).PlayerId);
        Assert.Equal("P1", (await s.Store.CheckTokenAsync("session", "session", T0.AddHours(46), idle)).PlayerId);
        Assert.Equal(ErrorCodes.TokenExpired, (await s.Store.CheckTokenAsync("session", "session", T0.AddHours(71), idle)).FailureCode);
        // The same check again gives a different code: after being reported as expired once, the
        // token is no longer known.
        Assert.Equal(ErrorCodes.NotAuthenticated, (await s.Store.CheckTokenAsync("session", "session", T0.AddHours(71), idle)).FailureCode);

        // The wrong audience is refused without harming the token, which still works for its own
        // audience below.
        Assert.Equal(ErrorCodes.NotAuthenticated, (await s.Store.CheckTokenAsync("room", TokenAudiences.Chat, T0, null)).FailureCode);
        Assert.Equal("P1", (await s.Store.CheckTokenAsync("room", TokenAudiences.Room, T0.AddMinutes(4), null)).PlayerId);
        // With a null idle time, use does not extend the token: it was accepted at four minutes
        // and still ends at five.
        Assert.Equal(ErrorCodes.TokenExpired, (await s.Store.CheckTokenAsync("room", TokenAudiences.Room, T0.AddMinutes(6), null)).FailureCode);
    }
}
