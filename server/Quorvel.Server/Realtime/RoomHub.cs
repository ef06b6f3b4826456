/*
 * Seats a connection in a room and relays events between the members. The join calls hand a store
 * operation to Join, which leaves the previous room, runs the operation, adds the connection to
 * the room's group and notes room and actor in Context.Items. Leave, Close and RaiseEvent start
 * from those notes and answer NotInRoom without them. Room states returned by the store go to the
 * group as RoomUpdated. A GameError thrown here becomes a RoomResult in HubGuard.
 */
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;
using Quorvel.Online.Contracts;
using Quorvel.Server.Api;
using Quorvel.Server.Storage;

namespace Quorvel.Server.Realtime;

/// <summary>
/// Two-player rooms. Rooms, slots and properties live in the store; the hub only keeps, per connection, which
/// room and actor number it holds. Each room is a SignalR group of its active members' connections, so events
/// and room updates reach them on any instance (through the Redis backplane when there are several).
/// </summary>
[Authorize]
public sealed class RoomHub(IGameStore store, TimeProvider clock, InstanceId instance) : Hub
{
    public static readonly TimeSpan Keep = TimeSpan.FromSeconds(Limits.RejoinKeepSeconds);
    const string RoomKey = "quorvel:room", ActorKey = "quorvel:actor";

    public static string GroupOf(string roomName) => "room:" + roomName;

    string? CurrentRoom => Context.Items[RoomKey] as string;

    RoomSeat Seat => new(Context.UserIdentifier!, Context.ConnectionId, instance.Value);

    public Task<RoomResult> JoinRandomOrCreate(RoomProperties properties)
    {
        if (properties is null) throw new GameError(ErrorCodes.InvalidRoomRequest, "properties are missing.");
        return Join(() => store.JoinRandomOrCreateAsync(Seat, properties, clock.GetUtcNow(), Keep));
    }

    public Task<RoomResult> JoinOrCreateNamed(string name) =>
        Join(() => store.JoinOrCreateNamedAsync(Seat, RoomName(name), clock.GetUtcNow(), Keep));

    public Task<RoomResult> Rejoin(string name) =>
        Join(() => store.RejoinAsync(Seat, RoomName(name), clock.GetUtcNow(), Keep));

    static string RoomName(string? name)
    {
        // Text throws with InvalidRequest; rethrowing keeps its message but gives room calls the
        // InvalidRoomRequest code.
        try { return Validate.Text(name, "name", 1, Limits.MaxIdTextLength); }
        catch (GameError e) { throw new GameError(ErrorCodes.InvalidRoomRequest, e.Message); }
    }

    async Task<RoomResult> Join(Func<Task<RoomJoin>> join)
    {
        // Context.Items holds one room, so the old one must be left before it is overwritten, or
        // the connection would stay in that group. If the join then throws, the connection is in
        // no room.
        if (CurrentRoom is { } previous) await LeaveCurrent(previous);
        var result = await join();
        string group = GroupOf(result.State.Name);
        // Joining the group before the broadcast lets the caller receive its own RoomUpdated.
        await Groups.AddToGroupAsync(Context.ConnectionId, group);
        // A replaced connection would otherwise go on receiving this room's events.
        if (result.ReplacedConnectionId is { } old) await Groups.RemoveFromGroupAsync(old, group);
        Context.Items[RoomKey] = result.State.Name;
        Context.Items[ActorKey] = result.ActorNumber;
        await Clients.Group(group).SendAsync(RoomHubEvents.RoomUpdated, result.State);
        return new RoomResult(true, 0, "", result.Created, result.ActorNumber, result.State);
    }

    public async Task<RoomResult> Leave()
    {
        if (CurrentRoom is not { } room) return NotInRoom();
        await LeaveCurrent(room);
        return new RoomResult(true, 0, "");
    }

    async Task LeaveCurrent(string room)
    {
        // Cleared before the first await, so a failing group or store call does not leave the
        // connection still claiming the room.
        Context.Items.Remove(RoomKey);
        Context.Items.Remove(ActorKey);
        // Done before the broadcast, so the leaver does not get the update.
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, GroupOf(room));
        if (await store.LeaveRoomAsync(room, Context.UserIdentifier!) is { State: { } state })
            await Clients.Group(GroupOf(room)).SendAsync(RoomHubEvents.RoomUpdated, state);
    }

    public async Task<RoomResult> Close()
    {
        if (CurrentRoom is not { } room) return NotInRoom();
        // The notes and the group membership stay as they are, so the closing player also receives
        // the update.
        if (await store.CloseRoomAsync(room, Context.UserIdentifier!) is not { State: { } state }) return NotInRoom();
        await Clients.Group(GroupOf(room)).SendAsync(RoomHubEvents.RoomUpdated, state);
        return new RoomResult(true, 0, "", Room: state);
    }

    /// <summary>Sends the event to the room's other actor; the payload is checked for size and form, never read.</summary>
    public async Task<RoomResult> RaiseEvent(byte code, byte[] payload)
    {
        if (CurrentRoom is not { } room || Context.Items[ActorKey] is not int actor) return NotInRoom();
        if (payload is null) return new RoomResult(false, ErrorCodes.InvalidRoomRequest, "payload is missing.");
        if (payload.Length > Limits.MaxEventPayloadBytes)
            return new RoomResult(false, ErrorCodes.PayloadTooLarge, $"An event payload is at most {Limits.MaxEventPayloadBytes} bytes.");
        // Decoding only tests the form, after the size check has bounded the work; the original
        // bytes are what gets relayed.
        if (!RoomEventData.TryDecode(payload, out _, out var error))
            return new RoomResult(false, ErrorCodes.InvalidRoomRequest, "The payload is not an event table: " + error);
        // The notes in Context.Items can be out of date, so the store is asked on each event.
        if (!await store.IsSeatedAsync(room, actor, Context.ConnectionId))
        {
            // The slot moved to another connection (a rejoin) or was freed.
            Context.Items.Remove(RoomKey);
            return NotInRoom();
        }
        // The actor number comes from the join result, not from the caller, so a client cannot
        // send under another number.
        await Clients.GroupExcept(GroupOf(room), Context.ConnectionId).SendAsync(RoomHubEvents.RoomEvent, new RoomEvent(actor, code, payload));
        return new RoomResult(true, 0, "");
    }

    static RoomResult NotInRoom() => new(false, ErrorCodes.NotInRoom, "Not in a room.");

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        // Looks up by connection id rather than by the notes, and handles several changed rooms.
        // SignalR itself drops a closed connection from its groups.
        foreach (var change in await store.DropConnectionAsync(Context.ConnectionId, clock.GetUtcNow()))
            if (change.State is { } state)
                await Clients.Group(GroupOf(change.RoomName)).SendAsync(RoomHubEvents.RoomUpdated, state);
        await base.OnDisconnectedAsync(exception);
    }
}

/// <summary>This process's id among the instances sharing the store.</summary>
public sealed record InstanceId(string Value);
