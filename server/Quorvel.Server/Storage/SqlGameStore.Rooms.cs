/*
 * Keeps the rooms players meet in: finding or creating one, seating a player under an actor
 * number, keeping the slot for a while after a drop, and clearing out what has expired. Public
 * methods run their steps in one Write transaction, or in Read for plain lookups, and share the
 * static helpers, which take the open connection and transaction. Joins turn `now - keep` into a
 * cutoff, free older slots, then go through Seat, Reseat or Create. Results carry the state RoomOf
 * reads after the change. SweepAsync has to be run repeatedly, since it reports an instance as
 * alive and drops the slots of silent ones.
 */
using System.Data.Common;
using Quorvel.Online.Contracts;

namespace Quorvel.Server.Storage;

public sealed partial class SqlGameStore
{
    // A slot counts while its player is connected, or for `keep` after the drop; older kept slots are freed.

    static async Task<RoomState?> RoomOf(DbConnection c, DbTransaction? t, string roomName)
    {
        // Create writes gm, elo and map together or leaves them all NULL, so a NULL gm alone
        // decides that the room has no properties.
        var rooms = await Query(c, t, "SELECT is_open, is_visible, max_players, gm, elo, map FROM rooms WHERE name = @n", r =>
            (Open: Int(r, 0) != 0, Visible: Int(r, 1) != 0, Max: Int(r, 2),
             Props: r.IsDBNull(3) ? null : new RoomProperties(Int(r, 3), Int(r, 4), Int(r, 5))), ("@n", roomName));
        // Callers rely on null here to tell that a room is gone, for instance after its last
        // member left.
        if (rooms.Count == 0) return null;
        var room = rooms[0];
        var players = await Query(c, t, "SELECT actor, player_id, active FROM room_members WHERE room_name = @n ORDER BY actor",
            r => new RoomPlayer(Int(r, 0), r.GetString(1), Int(r, 2) != 0), ("@n", roomName));
        var properties = room.Props is { } p
            ? new Dictionary<string, int> { [RoomProperties.GmKey] = p.Gm, [RoomProperties.EloKey] = p.Elo, [RoomProperties.MapKey] = p.M }
            : new Dictionary<string, int>();
        return new RoomState(roomName, room.Open, room.Visible, room.Max, properties, players, players.Count(x => x.IsActive));
    }

    /// <summary>
    /// Strictly older than the cutoff, the exact complement of the `&gt;=` in Reseat. With now at
    /// 100000 ms and a keep of 30000 the cutoff is 70000: a slot left at 69999 goes, one left at
    /// 70000 can still be taken back.
    /// </summary>
    static Task FreeExpiredSlots(DbConnection c, DbTransaction t, string roomName, long cutoff) =>
        Exec(c, t, "DELETE FROM room_members WHERE room_name = @n AND active = 0 AND left_at < @cut", ("@n", roomName), ("@cut", cutoff));

    /// <summary>Seats a new player in the lowest free actor number; closes the room when it is full.</summary>
    static async Task<int> Seat(DbConnection c, DbTransaction t, string roomName, int maxPlayers, RoomSeat seat)
    {
        // Kept slots of dropped players are counted too, so their numbers are not handed out while
        // they may return. Callers free expired slots first, or those would hold numbers and fill
        // the room.
        var taken = await Query(c, t, "SELECT actor FROM room_members WHERE room_name = @n", r => Int(r, 0), ("@n", roomName));
        // With 1 and 3 taken the new player becomes 2. The primary key on room and actor refuses a
        // second row with the same number.
        int actor = 1;
        while (taken.Contains(actor)) actor++;
        await Exec(c, t, """
            INSERT INTO room_members (room_name, actor, player_id, connection_id, instance_id, active, left_at)
            VALUES (@n, @a, @p, @c, @i, 1, NULL)
            """, ("@n", roomName), ("@a", actor), ("@p", seat.PlayerId), ("@c", seat.ConnectionId), ("@i", seat.InstanceId));
        // The list was read before the insert, hence the + 1: with three taken and a maximum of
        // four, 4 >= 4 closes the room. Freeing a slot later does not open it again.
        if (taken.Count + 1 >= maxPlayers)
            await Exec(c, t, "UPDATE rooms SET is_open = 0 WHERE name = @n", ("@n", roomName));
        return actor;
    }

    /// <summary>
    /// Null properties make an invisible room that the random search passes over; it can be reached
    /// by its name alone.
    /// </summary>
    static async Task<RoomJoin> Create(DbConnection c, DbTransaction t, RoomSeat seat, string roomName, RoomProperties? properties, DateTimeOffset now)
    {
        await Exec(c, t, """
            INSERT INTO rooms (name, is_visible, is_open, max_players, gm, elo, map, created_at)
            VALUES (@n, @vis, 1, @max, @gm, @elo, @m, @now)
            """, ("@n", roomName), ("@vis", properties is null ? 0 : 1), ("@max", Limits.MaxPlayersPerRoom),
            ("@gm", properties?.Gm), ("@elo", properties?.Elo), ("@m", properties?.M), ("@now", Ms(now)));
        int actor = await Seat(c, t, roomName, Limits.MaxPlayersPerRoom, seat);
        // The state is read after seating, so it holds the creator. The room was inserted in this
        // same transaction, so it cannot be null.
        return new RoomJoin((await RoomOf(c, t, roomName))!, actor, true, null);
    }

    /// <summary>Moves the player's kept or live slot to this connection; null when it has none worth keeping.</summary>
    static async Task<RoomJoin?> Reseat(DbConnection c, DbTransaction t, RoomSeat seat, string roomName, long cutoff)
    {
        // A live slot matches as well as a kept one, so a player who connects a second time takes
        // over the same actor number instead of getting another.
        var slots = await Query(c, t, """
            SELECT actor, connection_id FROM room_members
            WHERE room_name = @n AND player_id = @p AND (active = 1 OR left_at >= @cut)
            """, r => (Actor: Int(r, 0), Connection: r.IsDBNull(1) ? null : r.GetString(1)), ("@n", roomName), ("@p", seat.PlayerId), ("@cut", cutoff));
        if (slots.Count == 0) return null;
        var slot = slots[0];
        // Clearing left_at together with setting active ends the countdown begun by the drop.
        await Exec(c, t, "UPDATE room_members SET connection_id = @c, instance_id = @i, active = 1, left_at = NULL WHERE room_name = @n AND actor = @a",
            ("@c", seat.ConnectionId), ("@i", seat.InstanceId), ("@n", roomName), ("@a", slot.Actor));
        // Names the connection that lost a live slot. A dropped slot has a NULL connection, so
        // coming back after a drop replaces nobody, and neither does joining again on the same
        // connection.
        string? replaced = slot.Connection is { } old && old != seat.ConnectionId ? old : null;
        return new RoomJoin((await RoomOf(c, t, roomName))!, slot.Actor, false, replaced);
    }

    public Task<RoomJoin> JoinRandomOrCreateAsync(RoomSeat seat, RoomProperties properties, DateTimeOffset now, TimeSpan keep) => Write(async (c, t) =>
    {
        long cutoff = Ms(now - keep);
        // Picks the oldest open, visible room with equal properties that has somebody connected,
        // no slot of this player, and space left. Expired slots are left out of the count because
        // they are freed just below, before seating.
        var found = await Scalar(c, t, """
            SELECT r.name FROM rooms r
            WHERE r.is_visible = 1 AND r.is_open = 1 AND r.gm = @gm AND r.elo = @elo AND r.map = @m
              AND EXISTS (SELECT 1 FROM room_members a WHERE a.room_name = r.name AND a.active = 1)
              AND NOT EXISTS (SELECT 1 FROM room_members o WHERE o.room_name = r.name AND o.player_id = @p)
              AND (SELECT COUNT(*) FROM room_members k WHERE k.room_name = r.name AND (k.active = 1 OR k.left_at >= @cut)) < r.max_players
            ORDER BY r.created_at, r.name LIMIT 1
            """, ("@gm", properties.Gm), ("@elo", properties.Elo), ("@m", properties.M), ("@p", seat.PlayerId), ("@cut", cutoff)) as string;
        // The new room gets a generated name and the wanted properties, so later searches for the
        // same values can find it.
        if (found is null) return await Create(c, t, seat, Ids.NewHexId(), properties, now);
        await FreeExpiredSlots(c, t, found, cutoff);
        int actor = await Seat(c, t, found, Limits.MaxPlayersPerRoom, seat);
        return new RoomJoin((await RoomOf(c, t, found))!, actor, false, null);
    });

    public Task<RoomJoin> JoinOrCreateNamedAsync(RoomSeat seat, string roomName, DateTimeOffset now, TimeSpan keep) => Write(async (c, t) =>
    {
        long cutoff = Ms(now - keep);
        // Read before expired slots are freed, so only its existence, open flag and maximum are
        // used below, not its player list.
        var room = await RoomOf(c, t, roomName);
        if (room is null) return await Create(c, t, seat, roomName, null, now);
        await FreeExpiredSlots(c, t, roomName, cutoff);
        // Comes before the open and full checks, so a player with a kept slot gets back into a
        // room that has been closed or has filled up.
        if (await Reseat(c, t, seat, roomName, cutoff) is { } back) return back;
        if (!room.IsOpen) throw new GameError(ErrorCodes.RoomClosed, "The room is closed.");
        // Counted after the expired slots are gone, so what remains is live or kept and both take
        // up space.
        int slots = Int(await Scalar(c, t, "SELECT COUNT(*) FROM room_members WHERE room_name = @n", ("@n", roomName)));
        if (slots >= room.MaxPlayers) throw new GameError(ErrorCodes.RoomFull, "The room is full.");
        int actor = await Seat(c, t, roomName, room.MaxPlayers, seat);
        return new RoomJoin((await RoomOf(c, t, roomName))!, actor, false, null);
    });

    public async Task<RoomJoin> RejoinAsync(RoomSeat seat, string roomName, DateTimeOffset now, TimeSpan keep)
    {
        // Expired slots go even when the rejoin is refused, so the refusal is answered after the commit.
        var back = await Write<RoomJoin?>(async (c, t) =>
        {
            // Thrown inside the transaction, which is harmless to the cleanup because a missing
            // room has not had any yet.
            if (!await Exists(c, t, "SELECT 1 FROM rooms WHERE name = @n", ("@n", roomName)))
                throw new GameError(ErrorCodes.RoomNotFound, "No such room.");
            long cutoff = Ms(now - keep);
            await FreeExpiredSlots(c, t, roomName, cutoff);
            return await Reseat(c, t, seat, roomName, cutoff);
        });
        // Null means that Reseat found no slot of this player that was live or recent enough.
        return back ?? throw new GameError(ErrorCodes.RejoinNotPossible, "No slot of yours is kept in that room.");
    }

    /// <summary>
    /// Null when the player had no slot there. Otherwise a change is returned, whose state is null
    /// if the room went with its last member.
    /// </summary>
    public Task<RoomChange?> LeaveRoomAsync(string roomName, string playerId) => Write<RoomChange?>(async (c, t) =>
    {
        if (await Exec(c, t, "DELETE FROM room_members WHERE room_name = @n AND player_id = @p", ("@n", roomName), ("@p", playerId)) == 0)
            return null;
        // Kept slots count as members here, so a room whose other players have merely dropped
        // survives until their slots expire.
        await Exec(c, t, "DELETE FROM rooms WHERE name = @n AND NOT EXISTS (SELECT 1 FROM room_members WHERE room_name = @n)", ("@n", roomName));
        return new RoomChange(roomName, await RoomOf(c, t, roomName));
    });

    public Task<IReadOnlyList<RoomChange>> DropConnectionAsync(string connectionId, DateTimeOffset now) => Write<IReadOnlyList<RoomChange>>(async (c, t) =>
    {
        // The names must be collected first, because the update below clears the connection id
        // they are found by.
        var rooms = await Query(c, t, "SELECT DISTINCT room_name FROM room_members WHERE connection_id = @c", r => r.GetString(0), ("@c", connectionId));
        if (rooms.Count == 0) return [];
        // The row stays with its actor number; left_at starts the time during which Reseat will
        // give it back.
        await Exec(c, t, "UPDATE room_members SET active = 0, left_at = @now, connection_id = NULL, instance_id = NULL WHERE connection_id = @c",
            ("@now", Ms(now)), ("@c", connectionId));
        var changes = new List<RoomChange>();
        foreach (var name in rooms) changes.Add(new RoomChange(name, await RoomOf(c, t, name)));
        return changes;
    });

    public Task<RoomChange?> CloseRoomAsync(string roomName, string playerId) => Write<RoomChange?>(async (c, t) =>
    {
        // The caller must be connected, as a kept slot does not count. Which actor number it has
        // makes no difference.
        if (!await Exists(c, t, "SELECT 1 FROM room_members WHERE room_name = @n AND player_id = @p AND active = 1", ("@n", roomName), ("@p", playerId)))
            return null;
        await Exec(c, t, "UPDATE rooms SET is_open = 0 WHERE name = @n", ("@n", roomName));
        return new RoomChange(roomName, await RoomOf(c, t, roomName));
    });

    /// <summary>
    /// Room, actor and connection must match one live slot, so a connection that was replaced in
    /// Reseat no longer passes.
    /// </summary>
    public Task<bool> IsSeatedAsync(string roomName, int actorNumber, string connectionId) => Read(c =>
        Exists(c, null, "SELECT 1 FROM room_members WHERE room_name = @n AND actor = @a AND connection_id = @c AND active = 1",
            ("@n", roomName), ("@a", actorNumber), ("@c", connectionId)));

    public Task<RoomState?> GetRoomAsync(string roomName) => Read(c => RoomOf(c, null, roomName));

    public Task<IReadOnlyList<RoomChange>> SweepAsync(string instanceId, DateTimeOffset now, TimeSpan keep, TimeSpan instanceTimeout) => Write<IReadOnlyList<RoomChange>>(async (c, t) =>
    {
        long at = Ms(now);
        // Done before looking for silent instances, so that this one has a fresh time and is not
        // taken for silent itself.
        await Exec(c, t, "INSERT INTO instances (instance_id, last_seen) VALUES (@i, @now) ON CONFLICT (instance_id) DO UPDATE SET last_seen = excluded.last_seen",
            ("@i", instanceId), ("@now", at));
        // Gathers the names of changed rooms before each step wipes the traces they are found by.
        // A room touched by several steps is reported once.
        var touched = new HashSet<string>(StringComparer.Ordinal);
        long silentSince = Ms(now - instanceTimeout);
        // Slots held through an instance that stopped answering count as dropped.
        touched.UnionWith(await Query(c, t, """
            SELECT DISTINCT m.room_name FROM room_members m JOIN instances i ON i.instance_id = m.instance_id
            WHERE m.active = 1 AND i.last_seen < @silent
            """, r => r.GetString(0), ("@silent", silentSince)));
        await Exec(c, t, """
            UPDATE room_members SET active = 0, left_at = @now, connection_id = NULL, instance_id = NULL
            WHERE active = 1 AND instance_id IN (SELECT instance_id FROM instances WHERE last_seen < @silent)
            """, ("@now", at), ("@silent", silentSince));
        // Removed only now, since both statements above look up the silent instances in this
        // table.
        await Exec(c, t, "DELETE FROM instances WHERE last_seen < @silent", ("@silent", silentSince));
        long cutoff = Ms(now - keep);
        // Slots dropped a moment ago have left_at equal to now, so they are not below the cutoff
        // even with a keep of zero.
        touched.UnionWith(await Query(c, t, "SELECT DISTINCT room_name FROM room_members WHERE active = 0 AND left_at < @cut", r => r.GetString(0), ("@cut", cutoff)));
        await Exec(c, t, "DELETE FROM room_members WHERE active = 0 AND left_at < @cut", ("@cut", cutoff));
        // Runs after the expired slots are deleted, so that rooms emptied by this very sweep are
        // found too.
        touched.UnionWith(await Query(c, t, "SELECT name FROM rooms WHERE name NOT IN (SELECT room_name FROM room_members)", r => r.GetString(0)));
        await Exec(c, t, "DELETE FROM rooms WHERE name NOT IN (SELECT room_name FROM room_members)");
        await Exec(c, t, "DELETE FROM tokens WHERE expires_at < @now", ("@now", at));
        var changes = new List<RoomChange>();
        // Read after all deletions: a removed room yields a null state, a remaining one its
        // current players.
        foreach (var name in touched.Order(StringComparer.Ordinal)) changes.Add(new RoomChange(name, await RoomOf(c, t, name)));
        return changes;
    });
}
