/*
 * Drives the room hub end to end: players log in through the API, open hub connections, and the
 * tests check both the call results and the updates and events pushed to the other side. xUnit
 * builds a new instance of the class for each test, so server, clients and rooms are not shared
 * between tests. Player() records what it opens in the two lists, and DisposeAsync closes them
 * before the server. Pushes arrive on their own schedule, so a test waits with UpdateWhere or Next
 * before relying on them. Time limits are crossed by advancing the server's clock instead of
 * waiting.
 */
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.AspNetCore.SignalR;
using Quorvel.Online.Contracts;
using Quorvel.Server.Tests.Infrastructure;

namespace Quorvel.Server.Tests;

/// <summary>Rooms over the real hub: matching, named rooms, actor numbers, drops and rejoins, events.</summary>
public sealed class RoomHubTests : IAsyncLifetime
{
    /// <summary>
    /// Assigned in InitializeAsync, which xUnit awaits before the test body runs, so tests can use
    /// it without a null check.
    /// </summary>
    TestServer server = null!;
    readonly List<IDisposable> clients = [];
    readonly List<HubClient> hubs = [];

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        // Teardown runs in reverse order of creation: hubs close while their server is still up,
        // and the server goes last.
        foreach (var hub in hubs) await hub.DisposeAsync();
        foreach (var client in clients) client.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Client and hub are put in the lists as soon as they exist, so the client is still disposed
    /// when the login or the hub connection after it fails.
    /// </summary>
    async Task<(ApiClient Api, HubClient Hub)> Player()
    {
        var api = server.NewClient();
        clients.Add(api);
        await api.LoginAsync();
        var hub = await HubClient.RoomAsync(api);
        hubs.Add(hub);
        return (api, hub);
    }

    static readonly RoomProperties Ranked = new(11, 1000, 2);

    [Fact]
    public async Task Random_joins_meet_on_equal_properties_in_join_order_and_the_room_closes_at_two()
    {
        var (a, ha) = await Player();
        var (b, hb) = await Player();
        var (_, hc) = await Player();
        var (_, hd) = await Player();

        var first = await ha.Call(RoomHubMethods.JoinRandomOrCreate, Ranked);
        Assert.True(first is { Ok: true, Created: true, ActorNumber: 1 });
        // Differs from Ranked in M alone (3 instead of 2), which is enough to keep this player out
        // of the first room although that room still has a free slot.
        var elsewhere = await hd.Call(RoomHubMethods.JoinRandomOrCreate, Ranked with { M = 3 });
        Assert.True(elsewhere.Created);
        var second = await hb.Call(RoomHubMethods.JoinRandomOrCreate, Ranked);
        Assert.True(second is { Ok: true, Created: false, ActorNumber: 2 });
        Assert.Equal(first.Room!.Name, second.Room!.Name);
        Assert.Equal([new RoomPlayer(1, a.PlayerId, true), new RoomPlayer(2, b.PlayerId, true)], second.Room.Players);

        // The first player hears the second arrive, and the room is closed to random joins.
        var seen = await ha.UpdateWhere(s => s.PlayerCount == 2);
        Assert.False(seen.IsOpen);
        // Same properties as the first room, but that one closed when it reached two players, so
        // this join has to create another.
        var third = await hc.Call(RoomHubMethods.JoinRandomOrCreate, Ranked);
        Assert.True(third.Created);
        Assert.NotEqual(first.Room.Name, third.Room!.Name);
    }

    [Fact]
    public async Task Events_reach_only_the_other_actor_in_order_with_their_value_types()
    {
        var (_, ha) = await Player();
        var (_, hb) = await Player();
        // Join order fixes the actor numbers: ha becomes 1 and hb becomes 2, which the sender
        // checks below depend on.
        await ha.Call(RoomHubMethods.JoinOrCreateNamed, "match-events");
        await hb.Call(RoomHubMethods.JoinOrCreateNamed, "match-events");

        var move = new byte[] { 3, 1, 4, 1, 5 };
        for (int frame = 0; frame < 20; frame++)
        {
            // One value of each encodable type; the frame number travels both as an int and inside
            // the string, so a lost, repeated or reordered event shows up in the receiving loop.
            var payload = RoomEventData.Encode(new Dictionary<int, object> { [1] = move, [2] = frame, [3] = "t" + frame });
            Assert.True((await ha.Call(RoomHubMethods.RaiseEvent, (byte)10, payload)).Ok);
        }
        Assert.True((await hb.Call(RoomHubMethods.RaiseEvent, (byte)19, RoomEventData.Encode(new Dictionary<int, object> { [1] = 19 }))).Ok);

        for (int frame = 0; frame < 20; frame++)
        {
            // Next takes one event off the queue, so the loop index is also the expected position
            // in the sending order.
            var received = await HubClient.Next(hb.Events);
            Assert.Equal((1, (byte)10), (received.SenderActor, received.Code));
            Assert.True(RoomEventData.TryDecode(received.Payload, out var table, out _));
            Assert.Equal(move, Assert.IsType<byte[]>(table[1]));
            Assert.Equal(frame, Assert.IsType<int>(table[2]));
            Assert.Equal("t" + frame, Assert.IsType<string>(table[3]));
        }
        // The sender hears only the other actor's event, never its own.
        var ack = await HubClient.Next(ha.Events);
        Assert.Equal((2, (byte)19), (ack.SenderActor, ack.Code));
        // TryRead does not wait: it checks that nothing else has arrived up to this point.
        Assert.False(ha.Events.Reader.TryRead(out _));
    }

    [Fact]
    public async Task Bad_events_and_calls_outside_a_room_are_refused_and_unknown_methods_fail()
    {
        var (_, ha) = await Player();
        // An empty table is a valid payload, so the first refusal is due to the missing room and
        // not to the data.
        var empty = RoomEventData.Encode(new Dictionary<int, object>());
        Assert.Equal(ErrorCodes.NotInRoom, (await ha.Call(RoomHubMethods.RaiseEvent, (byte)11, empty)).ErrorCode);
        Assert.Equal(ErrorCodes.NotInRoom, (await ha.Call(RoomHubMethods.Leave)).ErrorCode);
        // The first name contains a control character, the next one is 101 characters long.
        Assert.Equal(ErrorCodes.InvalidRoomRequest, (await ha.Call(RoomHubMethods.JoinOrCreateNamed, "bad\u0001name")).ErrorCode);
        Assert.Equal(ErrorCodes.InvalidRoomRequest, (await ha.Call(RoomHubMethods.JoinOrCreateNamed, new string('n', 101))).ErrorCode);
        await ha.Call(RoomHubMethods.JoinOrCreateNamed, "room-bad");
        // The array alone uses up the whole limit, so the count, key, type and length bytes around
        // it push the encoded payload over.
        var tooBig = RoomEventData.Encode(new Dictionary<int, object> { [1] = new byte[Limits.MaxEventPayloadBytes] });
        Assert.Equal(ErrorCodes.PayloadTooLarge, (await ha.Call(RoomHubMethods.RaiseEvent, (byte)10, tooBig)).ErrorCode);
        // Small enough, but it announces one entry and ends after the first byte of its four-byte
        // key.
        Assert.Equal(ErrorCodes.InvalidRoomRequest, (await ha.Call(RoomHubMethods.RaiseEvent, (byte)10, new byte[] { 1, 0, 9 })).ErrorCode);
        // An unknown method, or an argument that cannot be bound (such as "ten" for a byte), gives
        // no result with an error code; the client gets a HubException instead.
        await Assert.ThrowsAsync<HubException>(() => ha.Connection.InvokeCoreAsync<object>("DropTables", []));
        await Assert.ThrowsAsync<HubException>(() => ha.Connection.InvokeCoreAsync<object>(RoomHubMethods.RaiseEvent, ["ten", "x"]));
        Assert.True((await ha.Call(RoomHubMethods.RaiseEvent, (byte)11, empty)).Ok); // still connected and seated
    }

    [Fact]
    public async Task A_drop_lowers_the_count_and_a_rejoin_within_the_keep_time_takes_back_the_actor_number()
    {
        var (a, ha) = await Player();
        var (_, hb) = await Player();
        var (_, hc) = await Player();
        await ha.Call(RoomHubMethods.JoinOrCreateNamed, "friend-room");
        await hb.Call(RoomHubMethods.JoinOrCreateNamed, "friend-room");
        await ha.UpdateWhere(s => s.PlayerCount == 2);

        await ha.Connection.StopAsync();
        var dropped = await hb.UpdateWhere(s => s.PlayerCount == 1);
        // A dropped player stays in Players, marked inactive, while PlayerCount counts the active
        // ones: here two entries and a count of 1.
        Assert.Contains(new RoomPlayer(1, a.PlayerId, false), dropped.Players);
        // The kept slot still fills the room, so a third player is refused although the count is
        // 1.
        Assert.Equal(ErrorCodes.RoomClosed, (await hc.Call(RoomHubMethods.JoinOrCreateNamed, "friend-room")).ErrorCode);

        server.Clock.Advance(TimeSpan.FromSeconds(59));
        // The same account on a new connection: the slot is found again by player, not by
        // connection.
        var ha2 = await HubClient.RoomAsync(a);
        hubs.Add(ha2);
        var back = await ha2.Call(RoomHubMethods.Rejoin, "friend-room");
        Assert.True(back is { Ok: true, ActorNumber: 1 });
        Assert.Equal(2, (await hb.UpdateWhere(s => s.PlayerCount == 2)).Players.Count);
        Assert.True((await hb.Call(RoomHubMethods.RaiseEvent, (byte)20, RoomEventData.Encode(new Dictionary<int, object>()))).Ok);
        Assert.Equal((byte)20, (await HubClient.Next(ha2.Events)).Code);

        await ha2.Connection.StopAsync();
        // The server must have recorded the drop before the clock moves; otherwise the keep time
        // would start after the 61 seconds and the rejoin would still succeed.
        await hb.UpdateWhere(s => s.PlayerCount == 1);
        server.Clock.Advance(TimeSpan.FromSeconds(61));
        var ha3 = await HubClient.RoomAsync(a);
        hubs.Add(ha3);
        // The room still exists because hb sits in it, so this refusal concerns the lapsed slot; a
        // room that does not exist has its own code.
        Assert.Equal(ErrorCodes.RejoinNotPossible, (await ha3.Call(RoomHubMethods.Rejoin, "friend-room")).ErrorCode);
        Assert.Equal(ErrorCodes.RoomNotFound, (await ha3.Call(RoomHubMethods.Rejoin, "no-room")).ErrorCode);
    }

    [Fact]
    public async Task Named_rooms_are_invisible_to_random_joins_and_leave_frees_the_slot()
    {
        var (_, ha) = await Player();
        var (_, hb) = await Player();
        var (_, hc) = await Player();
        var named = await ha.Call(RoomHubMethods.JoinOrCreateNamed, "private-1");
        Assert.True(named is { Created: true, Room.IsVisible: false });
        Assert.Empty(named.Room!.Properties);
        // A free slot exists in the named room at this moment, yet the random join creates a room
        // of its own.
        var random = await hb.Call(RoomHubMethods.JoinRandomOrCreate, new RoomProperties(1, -1, 0));
        Assert.True(random.Created);

        await hb.Call(RoomHubMethods.JoinOrCreateNamed, "private-1");
        Assert.True((await ha.Call(RoomHubMethods.Leave)).Ok);
        // hb was in a random room before, so its queue can hold updates about that one; the name
        // check skips them.
        var left = await hb.UpdateWhere(s => s.Name == "private-1" && s.Players.Count == 1);
        // Unlike a drop, Leave removes the player from the list at once, and the one who stays
        // keeps actor number 2.
        Assert.Equal(2, left.Players.Single().ActorNumber);
        // The room has been full once and still refuses newcomers after a player has left.
        Assert.Equal(ErrorCodes.RoomClosed, (await hc.Call(RoomHubMethods.JoinOrCreateNamed, "private-1")).ErrorCode);
        var closed = await hb.Call(RoomHubMethods.Close);
        Assert.True(closed is { Ok: true, Room.IsOpen: false });
    }

    [Fact]
    public async Task Hub_tokens_open_only_their_own_hub_and_only_for_five_minutes()
    {
        using var api = server.NewClient();
        await api.LoginAsync();
        var room = await api.HubTokenAsync(TokenAudiences.Room);
        var chat = await api.HubTokenAsync(TokenAudiences.Chat);
        await Unauthorized(() => HubClient.ConnectAsync(api.Url, HubRoutes.Chat, room));
        await Unauthorized(() => HubClient.ConnectAsync(api.Url, HubRoutes.Room, chat));
        // The login token is refused too: a hub wants a token issued for that hub.
        await Unauthorized(() => HubClient.ConnectAsync(api.Url, HubRoutes.Room, api.Token!));
        // One second past the lifetime ends the hub token but not the login, which can still
        // obtain a fresh one below.
        server.Clock.Advance(TimeSpan.FromMinutes(5) + TimeSpan.FromSeconds(1));
        await Unauthorized(() => HubClient.ConnectAsync(api.Url, HubRoutes.Room, room));
        await using var fresh = await HubClient.RoomAsync(api);
        Assert.True((await fresh.Call(RoomHubMethods.JoinOrCreateNamed, "fresh")).Ok);
    }

    /// <summary>
    /// Takes a delegate so that the connection attempt runs inside the assertion. Any exception
    /// type is accepted, so the 401 in the message is what tells a refusal from some other failure.
    /// </summary>
    static async Task Unauthorized(Func<Task> connect)
    {
        var refusal = await Assert.ThrowsAnyAsync<Exception>(connect);
        Assert.Contains("401", refusal.Message);
    }

    [Fact]
    public async Task A_flood_of_hub_calls_past_the_limit_is_refused()
    {
        // A separate server with a limit of five calls, so the lower setting does not touch the
        // shared one.
        await using var limited = await TestServer.StartAsync(s => s.HubCallsPerSecond = 5);
        using var api = limited.NewClient();
        await api.LoginAsync();
        await using var hub = await HubClient.RoomAsync(api);
        var codes = new List<int>();
        // Leave outside a room changes nothing and answers NotInRoom, which makes an admitted call
        // easy to tell from a limited one.
        for (int i = 0; i < 8; i++) codes.Add((await hub.Call(RoomHubMethods.Leave)).ErrorCode);
        // Eight calls against a limit of five: five get through to NotInRoom and the last three
        // are rate limited. A second later calls are admitted again.
        Assert.Equal(Enumerable.Repeat((int)ErrorCodes.NotInRoom, 5).Concat(Enumerable.Repeat((int)ErrorCodes.HubRateLimited, 3)), codes);
        limited.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(ErrorCodes.NotInRoom, (await hub.Call(RoomHubMethods.Leave)).ErrorCode);
    }
}
