/*
 * Keeps player groups with their invitations, and shared groups with versioned key-value data, in
 * SQL tables. Changes run inside Write, which hands each lambda a connection and a transaction, so
 * checks and changes stand or fall together; look-ups run inside Read without a transaction. Most
 * changes first pass RequireGroupMember or RequireSharedMember, which refuse by throwing a
 * GameError. Membership is the only right checked there: creators have no extra powers. Lambdas
 * should touch nothing but the database, since a conflicting transaction may be attempted again.
 */
using System.Data.Common;
using Quorvel.Online.Contracts;

namespace Quorvel.Server.Storage;

public sealed partial class SqlGameStore
{
    public Task<GroupInfo> CreateGroupAsync(string playerId, string groupName, DateTimeOffset now) => Write(async (c, t) =>
    {
        await RequirePlayer(c, t, playerId);
        // The check and the insert share one serializable transaction, so two callers racing for a
        // name cannot both get it.
        if (await Exists(c, t, "SELECT 1 FROM player_groups WHERE name = @n", ("@n", groupName)))
            throw new GameError(ErrorCodes.GroupNameNotAvailable, "A group has that name.");
        var id = Ids.NewHexId();
        await Exec(c, t, "INSERT INTO player_groups (group_id, name, created_by, created_at) VALUES (@g, @n, @p, @now)",
            ("@g", id), ("@n", groupName), ("@p", playerId), ("@now", Ms(now)));
        // The creator becomes the first member in the same transaction. Without this row nobody
        // could invite to the group or delete it, as both need a member.
        await Exec(c, t, "INSERT INTO group_members (group_id, player_id, joined_at) VALUES (@g, @p, @now)",
            ("@g", id), ("@p", playerId), ("@now", Ms(now)));
        return new GroupInfo(id, groupName);
    });

    /// <summary>
    /// Uses two queries so that the refusals differ: a missing group gives GroupNotFound, an
    /// existing one the player is not in gives Forbidden.
    /// </summary>
    static async Task RequireGroupMember(DbConnection c, DbTransaction? t, string playerId, string groupId)
    {
        if (!await Exists(c, t, "SELECT 1 FROM player_groups WHERE group_id = @g", ("@g", groupId)))
            throw new GameError(ErrorCodes.GroupNotFound, "No such group.");
        if (!await Exists(c, t, "SELECT 1 FROM group_members WHERE group_id = @g AND player_id = @p", ("@g", groupId), ("@p", playerId)))
            throw GameError.Forbidden("Only members may do that.");
    }

    /// <summary>
    /// Any member may invite. The invited player must exist and not be a member yet.
    /// </summary>
    public Task InviteToGroupAsync(string playerId, string groupId, string invitedPlayerId, DateTimeOffset now) => Write(async (c, t) =>
    {
        await RequireGroupMember(c, t, playerId, groupId);
        await RequirePlayer(c, t, invitedPlayerId);
        if (await Exists(c, t, "SELECT 1 FROM group_members WHERE group_id = @g AND player_id = @p", ("@g", groupId), ("@p", invitedPlayerId)))
            throw new GameError(ErrorCodes.AlreadyMember, "That player is a member.");
        // A repeated invitation succeeds but keeps the first row, with its inviter and time, so
        // its place in ListInvitationsAsync does not move.
        await Exec(c, t, """
            INSERT INTO group_invitations (group_id, player_id, invited_by, created_at) VALUES (@g, @p, @by, @now)
            ON CONFLICT (group_id, player_id) DO NOTHING
            """, ("@g", groupId), ("@p", invitedPlayerId), ("@by", playerId), ("@now", Ms(now)));
        // Write needs a result from its lambda; this 0 carries no meaning, and callers see a plain
        // Task.
        return 0;
    });

    public Task AcceptGroupInvitationAsync(string playerId, string groupId, DateTimeOffset now) => Write(async (c, t) =>
    {
        // The delete is also the check: zero affected rows means there was no invitation. It uses
        // the invitation up, so accepting a second time is refused.
        if (await Exec(c, t, "DELETE FROM group_invitations WHERE group_id = @g AND player_id = @p", ("@g", groupId), ("@p", playerId)) == 0)
            throw new GameError(ErrorCodes.InvitationNotFound, "No invitation to that group.");
        // A player who is already a member keeps the existing row and its joined_at.
        await Exec(c, t, "INSERT INTO group_members (group_id, player_id, joined_at) VALUES (@g, @p, @now) ON CONFLICT (group_id, player_id) DO NOTHING",
            ("@g", groupId), ("@p", playerId), ("@now", Ms(now)));
        return 0;
    });

    /// <summary>
    /// Oldest membership first; group_id settles equal times so that the order is stable. A player
    /// with no memberships gets an empty list.
    /// </summary>
    public Task<IReadOnlyList<GroupInfo>> ListMembershipsAsync(string playerId) => Read<IReadOnlyList<GroupInfo>>(async c =>
        await Query(c, null, """
            SELECT g.group_id, g.name FROM group_members m JOIN player_groups g ON g.group_id = m.group_id
            WHERE m.player_id = @p ORDER BY m.joined_at, g.group_id
            """, r => new GroupInfo(r.GetString(0), r.GetString(1)), ("@p", playerId)));

    /// <summary>
    /// Ordered by the time of the invitation, with group_id settling equal times.
    /// </summary>
    public Task<IReadOnlyList<GroupInfo>> ListInvitationsAsync(string playerId) => Read<IReadOnlyList<GroupInfo>>(async c =>
        await Query(c, null, """
            SELECT g.group_id, g.name FROM group_invitations i JOIN player_groups g ON g.group_id = i.group_id
            WHERE i.player_id = @p ORDER BY i.created_at, g.group_id
            """, r => new GroupInfo(r.GetString(0), r.GetString(1)), ("@p", playerId)));

    public Task<GroupInfo> FindGroupByNameAsync(string playerId, string groupName) => Read(async c =>
    {
        // The access test is part of the query, so an outsider gets the same GroupNotFound as for
        // a name that does not exist. An invited player may look the group up before accepting.
        var rows = await Query(c, null, """
            SELECT g.group_id, g.name FROM player_groups g WHERE g.name = @n AND (
                EXISTS (SELECT 1 FROM group_members m WHERE m.group_id = g.group_id AND m.player_id = @p)
                OR EXISTS (SELECT 1 FROM group_invitations i WHERE i.group_id = g.group_id AND i.player_id = @p))
            """, r => new GroupInfo(r.GetString(0), r.GetString(1)), ("@n", groupName), ("@p", playerId));
        return rows.Count > 0 ? rows[0] : throw new GameError(ErrorCodes.GroupNotFound, "No such group.");
    });

    /// <summary>
    /// Any member may delete the group, not just its creator.
    /// </summary>
    public Task DeleteGroupAsync(string playerId, string groupId) => Write(async (c, t) =>
    {
        await RequireGroupMember(c, t, playerId, groupId);
        // Rows that refer to the group go before the group itself, so no step leaves an invitation
        // or membership pointing at a missing group.
        await Exec(c, t, "DELETE FROM group_invitations WHERE group_id = @g", ("@g", groupId));
        await Exec(c, t, "DELETE FROM group_members WHERE group_id = @g", ("@g", groupId));
        await Exec(c, t, "DELETE FROM player_groups WHERE group_id = @g", ("@g", groupId));
        return 0;
    });

    // Shared groups ----------------------------------------------------------------------------------------

    public Task CreateSharedGroupAsync(string playerId, string sharedGroupId, DateTimeOffset now) => Write(async (c, t) =>
    {
        await RequirePlayer(c, t, playerId);
        // The id is chosen by the caller, unlike a player group's generated one, so it can already
        // be taken.
        if (await Exists(c, t, "SELECT 1 FROM shared_groups WHERE shared_group_id = @s", ("@s", sharedGroupId)))
            throw new GameError(ErrorCodes.SharedGroupIdNotAvailable, "A shared group has that id.");
        // No version row is written here; VersionOf reads its absence as 0 until the first update.
        await Exec(c, t, "INSERT INTO shared_groups (shared_group_id, created_at) VALUES (@s, @now)", ("@s", sharedGroupId), ("@now", Ms(now)));
        await Exec(c, t, "INSERT INTO shared_group_members (shared_group_id, player_id) VALUES (@s, @p)", ("@s", sharedGroupId), ("@p", playerId));
        return 0;
    });

    /// <summary>
    /// The transaction may be null because GetSharedGroupDataAsync calls this from a Read. As with
    /// player groups, a missing group and a non-member get different refusals.
    /// </summary>
    static async Task RequireSharedMember(DbConnection c, DbTransaction? t, string playerId, string sharedGroupId)
    {
        if (!await Exists(c, t, "SELECT 1 FROM shared_groups WHERE shared_group_id = @s", ("@s", sharedGroupId)))
            throw new GameError(ErrorCodes.SharedGroupNotFound, "No such shared group.");
        if (!await Exists(c, t, "SELECT 1 FROM shared_group_members WHERE shared_group_id = @s AND player_id = @p", ("@s", sharedGroupId), ("@p", playerId)))
            throw GameError.Forbidden("Only members may do that.");
    }

    public Task AddSharedGroupMembersAsync(string playerId, string sharedGroupId, IReadOnlyList<string> playerIds) => Write(async (c, t) =>
    {
        await RequireSharedMember(c, t, playerId, sharedGroupId);
        // All or nothing: if the second of three ids is unknown, RequirePlayer throws and the
        // first is not added either. Ids that are already members, or listed twice, are skipped,
        // and an empty list changes nothing.
        foreach (var id in playerIds)
        {
            await RequirePlayer(c, t, id);
            await Exec(c, t, "INSERT INTO shared_group_members (shared_group_id, player_id) VALUES (@s, @p) ON CONFLICT (shared_group_id, player_id) DO NOTHING",
                ("@s", sharedGroupId), ("@p", id));
        }
        return 0;
    });

    /// <summary>
    /// Answers 0 for a shared group that has had no update yet, so a first conditional write passes
    /// 0 as its expected version.
    /// </summary>
    static async Task<long> VersionOf(DbConnection c, DbTransaction? t, string sharedGroupId) =>
        await Scalar(c, t, "SELECT version FROM shared_group_versions WHERE shared_group_id = @s", ("@s", sharedGroupId)) is { } v ? Convert.ToInt64(v) : 0;

    public Task<SharedGroupData> GetSharedGroupDataAsync(string playerId, string sharedGroupId) => Read(async c =>
    {
        await RequireSharedMember(c, null, playerId, sharedGroupId);
        // The version is read before the data: a write landing in between makes the version older than the data,
        // which can only make a conditional write based on this read fail, never succeed on stale data.
        long version = await VersionOf(c, null, sharedGroupId);
        var rows = await Query(c, null, "SELECT data_key, value FROM shared_group_data WHERE shared_group_id = @s ORDER BY data_key",
            r => (r.GetString(0), r.GetString(1)), ("@s", sharedGroupId));
        // Keys are compared ordinally, so "Score" and "score" are separate entries. The table
        // holds one row per group and key, so ToDictionary meets no duplicate.
        return new SharedGroupData(rows.ToDictionary(x => x.Item1, x => x.Item2, StringComparer.Ordinal), version);
    });

    public Task<long> UpdateSharedGroupDataAsync(string playerId, string sharedGroupId, IReadOnlyDictionary<string, string?> changes, DateTimeOffset now, long? expectedVersion = null) => Write(async (c, t) =>
    {
        await RequireSharedMember(c, t, playerId, sharedGroupId);
        // Read in the same transaction that writes the new version, so two updates cannot both
        // build on the same number.
        long version = await VersionOf(c, t, sharedGroupId);
        // Two clients read version 4. The first writes expecting 4 and gets 5; the second also
        // expects 4, meets 5 and is refused before anything changes. A null expectation skips the
        // test, and the write applies over whatever is stored.
        if (expectedVersion is { } expected && expected != version)
            throw new GameError(ErrorCodes.DataVersionMismatch, "The data changed since it was read; read it again.");
        foreach (var (key, value) in changes)
        {
            // Null removes the key, and removing a key that is not there is no error. Keys absent
            // from the changes keep their values.
            if (value is null)
                await Exec(c, t, "DELETE FROM shared_group_data WHERE shared_group_id = @s AND data_key = @d", ("@s", sharedGroupId), ("@d", key));
            else
                await Exec(c, t, """
                    INSERT INTO shared_group_data (shared_group_id, data_key, value, updated_at) VALUES (@s, @d, @v, @now)
                    ON CONFLICT (shared_group_id, data_key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
                    """, ("@s", sharedGroupId), ("@d", key), ("@v", value), ("@now", Ms(now)));
        }
        // Counted after all changes, so a group at exactly the limit can swap one key for another
        // in a single call, whatever their order. Going over throws, which undoes the changes made
        // above.
        if (Int(await Scalar(c, t, "SELECT COUNT(*) FROM shared_group_data WHERE shared_group_id = @s", ("@s", sharedGroupId))) > Limits.MaxDataKeys)
            throw new GameError(ErrorCodes.ValueTooLarge, $"At most {Limits.MaxDataKeys} keys are kept.");
        // The first update inserts the row with version 1; later ones overwrite it. An empty set
        // of changes also raises the version.
        await Exec(c, t, """
            INSERT INTO shared_group_versions (shared_group_id, version) VALUES (@s, @v)
            ON CONFLICT (shared_group_id) DO UPDATE SET version = excluded.version
            """, ("@s", sharedGroupId), ("@v", version + 1));
        return version + 1;
    });

    /// <summary>
    /// Any member may delete the shared group, and its id can be used again afterwards.
    /// </summary>
    public Task DeleteSharedGroupAsync(string playerId, string sharedGroupId) => Write(async (c, t) =>
    {
        await RequireSharedMember(c, t, playerId, sharedGroupId);
        await Exec(c, t, "DELETE FROM shared_group_data WHERE shared_group_id = @s", ("@s", sharedGroupId));
        // If this row stayed, a new shared group with the same id would continue the old count
        // instead of starting at 0.
        await Exec(c, t, "DELETE FROM shared_group_versions WHERE shared_group_id = @s", ("@s", sharedGroupId));
        await Exec(c, t, "DELETE FROM shared_group_members WHERE shared_group_id = @s", ("@s", sharedGroupId));
        await Exec(c, t, "DELETE FROM shared_groups WHERE shared_group_id = @s", ("@s", sharedGroupId));
        return 0;
    });
}
