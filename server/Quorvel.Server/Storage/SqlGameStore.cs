/*
 * Stores accounts, player data, login tokens, title data, friends and statistics, and holds the
 * plumbing the rest of the class works through. A public method passes a delegate to Read or
 * Write, which opens the connection; the delegate then talks to the database through Query, Exec,
 * Scalar and Exists, all built on Cmd. InitializeAsync creates the tables and must have run before
 * the other operations. Refusals are thrown as GameError, and one thrown inside Write skips the
 * commit, so changes made earlier in that delegate are not kept.
 */
using System.Data.Common;
using Quorvel.Online.Contracts;

namespace Quorvel.Server.Storage;

/// <summary>
/// The store over SQL, one implementation for SQLite and PostgreSQL (the SQL is common to both; the dialect
/// opens connections and tells which failures to retry). Every change is one transaction, retried whole on a
/// conflict. Times are kept as Unix milliseconds.
/// </summary>
public sealed partial class SqlGameStore(SqlDialect dialect) : IGameStore
{
    /// <summary>
    /// The thirtieth failure is no longer caught and reaches the caller.
    /// </summary>
    const int MaxAttempts = 30;

    public string DialectName => dialect.Name;

    /// <summary>
    /// The store owns the dialect it was given and ends its life together with its own.
    /// </summary>
    public ValueTask DisposeAsync() => dialect.DisposeAsync();

    /// <summary>
    /// Can be run at each start: the statements create only what is absent, and all of them commit
    /// together.
    /// </summary>
    public Task InitializeAsync(CancellationToken ct = default) => Write(async (c, t) =>
    {
        // Has to come first, so that whatever the dialect locks is held before the first table is
        // looked at and until the transaction ends.
        if (dialect.SchemaLockSql.Length > 0) await Exec(c, t, dialect.SchemaLockSql);
        // The split is purely textual, so the schema must not contain a semicolon inside a literal
        // or a comment.
        foreach (var statement in Schema.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            await Exec(c, t, statement);
        // Write needs a result type; the value itself is not used. The same goes for the other
        // delegates that end this way.
        return 0;
    });

    /// <summary>
    /// IF NOT EXISTS leaves an existing table as it is, so a column added here does not reach a
    /// database that already has the table. There are no foreign keys: methods check that a player
    /// exists and DeleteAccountAsync removes dependent rows by hand, so a new table keyed by player
    /// needs a line there too. The UNIQUE name_key and email_key may be NULL for many players,
    /// since NULLs do not collide.
    /// </summary>
    const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            player_id TEXT PRIMARY KEY, entity_id TEXT NOT NULL UNIQUE, custom_id TEXT NOT NULL UNIQUE,
            display_name TEXT, name_key TEXT UNIQUE, avatar_url TEXT, created_at BIGINT NOT NULL, last_login BIGINT,
            email_key TEXT UNIQUE, login_name TEXT, password_hash TEXT);
        CREATE TABLE IF NOT EXISTS deleted_accounts (custom_id TEXT PRIMARY KEY, deleted_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS tokens (
            token_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, audience TEXT NOT NULL,
            last_used BIGINT NOT NULL, expires_at BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS tokens_player ON tokens (player_id);
        CREATE INDEX IF NOT EXISTS tokens_expiry ON tokens (expires_at);
        CREATE TABLE IF NOT EXISTS player_data (
            player_id TEXT NOT NULL, kind INTEGER NOT NULL, data_key TEXT NOT NULL, value TEXT NOT NULL,
            updated_at BIGINT NOT NULL, PRIMARY KEY (player_id, kind, data_key));
        CREATE TABLE IF NOT EXISTS title_data (data_key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS friends (
            owner_id TEXT NOT NULL, friend_id TEXT NOT NULL, tags TEXT NOT NULL, created_at BIGINT NOT NULL,
            PRIMARY KEY (owner_id, friend_id));
        CREATE INDEX IF NOT EXISTS friends_friend ON friends (friend_id);
        CREATE TABLE IF NOT EXISTS statistics (
            name TEXT NOT NULL, version INTEGER NOT NULL, player_id TEXT NOT NULL, value INTEGER NOT NULL,
            updated_at BIGINT NOT NULL, PRIMARY KEY (name, version, player_id));
        CREATE INDEX IF NOT EXISTS statistics_rank ON statistics (name, version, value DESC, updated_at, player_id);
        CREATE INDEX IF NOT EXISTS statistics_player ON statistics (player_id);
        CREATE TABLE IF NOT EXISTS player_groups (
            group_id TEXT PRIMARY KEY, name TEXT NOT NULL UNIQUE, created_by TEXT NOT NULL, created_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS group_members (
            group_id TEXT NOT NULL, player_id TEXT NOT NULL, joined_at BIGINT NOT NULL, PRIMARY KEY (group_id, player_id));
        CREATE INDEX IF NOT EXISTS group_members_player ON group_members (player_id);
        CREATE TABLE IF NOT EXISTS group_invitations (
            group_id TEXT NOT NULL, player_id TEXT NOT NULL, invited_by TEXT NOT NULL, created_at BIGINT NOT NULL,
            PRIMARY KEY (group_id, player_id));
        CREATE INDEX IF NOT EXISTS group_invitations_player ON group_invitations (player_id);
        CREATE TABLE IF NOT EXISTS shared_groups (shared_group_id TEXT PRIMARY KEY, created_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS shared_group_members (
            shared_group_id TEXT NOT NULL, player_id TEXT NOT NULL, PRIMARY KEY (shared_group_id, player_id));
        CREATE INDEX IF NOT EXISTS shared_group_members_player ON shared_group_members (player_id);
        CREATE TABLE IF NOT EXISTS shared_group_versions (shared_group_id TEXT PRIMARY KEY, version BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS shared_group_data (
            shared_group_id TEXT NOT NULL, data_key TEXT NOT NULL, value TEXT NOT NULL, updated_at BIGINT NOT NULL,
            PRIMARY KEY (shared_group_id, data_key));
        CREATE TABLE IF NOT EXISTS rooms (
            name TEXT PRIMARY KEY, is_visible INTEGER NOT NULL, is_open INTEGER NOT NULL, max_players INTEGER NOT NULL,
            gm INTEGER, elo INTEGER, map INTEGER, created_at BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS rooms_match ON rooms (is_visible, is_open, gm, elo, map, created_at);
        CREATE TABLE IF NOT EXISTS room_members (
            room_name TEXT NOT NULL, actor INTEGER NOT NULL, player_id TEXT NOT NULL, connection_id TEXT,
            instance_id TEXT, active INTEGER NOT NULL, left_at BIGINT, PRIMARY KEY (room_name, actor));
        CREATE INDEX IF NOT EXISTS room_members_connection ON room_members (connection_id);
        CREATE INDEX IF NOT EXISTS room_members_player ON room_members (player_id);
        CREATE INDEX IF NOT EXISTS room_members_left ON room_members (active, left_at);
        CREATE TABLE IF NOT EXISTS instances (instance_id TEXT PRIMARY KEY, last_seen BIGINT NOT NULL)
        """;

    // Plumbing ---------------------------------------------------------------------------------------------

    async Task<T> Write<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        // Each attempt runs the whole delegate again on a new connection and transaction. Work
        // passed in must therefore build its lists and results inside the delegate and have no
        // effect outside the database, or a retry would repeat it.
        for (int attempt = 1; ; attempt++)
        {
            // Declared before the connection and the transaction, so it is released after both, as
            // disposal runs in reverse order.
            using var turn = await dialect.EnterWriteAsync();
            await using var connection = await dialect.OpenAsync();
            await using var tx = await connection.BeginTransactionAsync(dialect.WriteIsolation);
            try
            {
                var result = await work(connection, tx);
                // The result is handed out only after the commit, so a caller never sees an
                // outcome that was rolled back.
                await tx.CommitAsync();
                return result;
            }
            catch (Exception e) when (attempt < MaxAttempts && dialect.IsTransient(e))
            {
                try { await tx.RollbackAsync(); } catch (Exception) { } // already ended by the failure
                // A random pause lets colliding writers drift apart, and its range grows with the
                // attempts: 1 to 3 ms after the first failure, 1 to 39 ms after the tenth.
                await Task.Delay(Random.Shared.Next(1, 4 * attempt));
            }
        }
    }

    /// <summary>
    /// Runs without a transaction and without retries, so a failure goes straight to the caller.
    /// The work is awaited here because the connection closes when this method returns.
    /// </summary>
    async Task<T> Read<T>(Func<DbConnection, Task<T>> work)
    {
        await using var connection = await dialect.OpenAsync();
        return await work(connection);
    }

    /// <summary>
    /// The caller disposes the command. Values travel as parameters and are not written into the
    /// SQL text.
    /// </summary>
    static DbCommand Cmd(DbConnection c, DbTransaction? t, string sql, (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        // Inside Write this must be the running transaction, so that the command takes part in it;
        // reads pass null.
        cmd.Transaction = t;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expects DBNull for an SQL NULL, so optional values such as a missing
            // username can be passed as plain null.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of affected rows. Several callers take zero to mean that the player or
    /// record does not exist.
    /// </summary>
    static async Task<int> Exec(DbConnection c, DbTransaction? t, string sql, params (string, object?)[] args)
    {
        await using var cmd = Cmd(c, t, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    static async Task<object?> Scalar(DbConnection c, DbTransaction? t, string sql, params (string, object?)[] args)
    {
        await using var cmd = Cmd(c, t, sql, args);
        var value = await cmd.ExecuteScalarAsync();
        // No row and a NULL column both come out as null, so a caller that must tell them apart
        // uses Query, as AddEmailLoginAsync does.
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Calls the mapper once for each row, in result order, which Page relies on for numbering.
    /// Rows are read to the end and the reader is closed before returning, so the next command can
    /// use the same connection. No rows give an empty list, not null.
    /// </summary>
    static async Task<List<T>> Query<T>(DbConnection c, DbTransaction? t, string sql, Func<DbDataReader, T> row, params (string, object?)[] args)
    {
        await using var cmd = Cmd(c, t, sql, args);
        await using var reader = await cmd.ExecuteReaderAsync();
        var list = new List<T>();
        while (await reader.ReadAsync()) list.Add(row(reader));
        return list;
    }

    /// <summary>
    /// The queries select the constant 1, because a NULL column in a found row would look like no
    /// row at all.
    /// </summary>
    static async Task<bool> Exists(DbConnection c, DbTransaction? t, string sql, params (string, object?)[] args) =>
        await Scalar(c, t, sql, args) is not null;

    /// <summary>
    /// Fractions of a millisecond are dropped, so a time read back can be slightly earlier than the
    /// one stored.
    /// </summary>
    static long Ms(DateTimeOffset time) => time.ToUnixTimeMilliseconds();
    /// <summary>
    /// NULL stays null, as for a player without a recorded login. Convert takes whichever integer
    /// type the provider returns.
    /// </summary>
    static DateTimeOffset? Time(DbDataReader r, int i) => r.IsDBNull(i) ? null : DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(r.GetValue(i)));
    /// <summary>
    /// NULL becomes an empty string, so a display name or avatar that was never set does not reach
    /// callers as null.
    /// </summary>
    static string Text(DbDataReader r, int i) => r.IsDBNull(i) ? "" : r.GetString(i);
    /// <summary>
    /// Goes through GetValue and Convert because providers differ in the integer type they return.
    /// A value outside the int range throws, and so does NULL, so nullable columns are tested
    /// first.
    /// </summary>
    static int Int(DbDataReader r, int i) => Convert.ToInt32(r.GetValue(i));
    /// <summary>
    /// Meant for Scalar results such as COUNT(*), which arrives as a long. Null converts to 0.
    /// </summary>
    static int Int(object? value) => Convert.ToInt32(value);

    // Accounts ---------------------------------------------------------------------------------------------

    public Task<LoginRecord> LoginAsync(string plainCustomId, bool createAccount, DateTimeOffset now)
    {
        // Hashed once, outside the delegate, so a retry does not repeat the work. The tables hold
        // and compare this hash, not the id the caller sent.
        string customId = Auth.Secrets.HashCustomId(plainCustomId);
        return Write((c, t) => Login(c, t, customId, createAccount, now));
    }

    static async Task<LoginRecord> Login(DbConnection c, DbTransaction t, string customId, bool createAccount, DateTimeOffset now)
    {
        // Comes before the lookup and the creation, so the id of a deleted account cannot start a
        // new one, even with createAccount set.
        if (await Exists(c, t, "SELECT 1 FROM deleted_accounts WHERE custom_id = @c", ("@c", customId)))
            throw new GameError(ErrorCodes.AccountDeleted, "The account of this id was deleted.");
        var found = await Query(c, t, "SELECT player_id, entity_id FROM players WHERE custom_id = @c",
            r => (Player: r.GetString(0), Entity: r.GetString(1)), ("@c", customId));
        bool created = found.Count == 0;
        string playerId, entityId;
        if (created)
        {
            if (!createAccount) throw new GameError(ErrorCodes.AccountNotFound, "No account has this id.");
            playerId = Ids.NewPlayerId();
            entityId = Ids.NewHexId();
            // Sets last_login as well, so the profile read below already shows this first login.
            await Exec(c, t, "INSERT INTO players (player_id, entity_id, custom_id, created_at, last_login) VALUES (@p, @e, @c, @now, @now)",
                ("@p", playerId), ("@e", entityId), ("@c", customId), ("@now", Ms(now)));
        }
        else
        {
            (playerId, entityId) = found[0];
            await Exec(c, t, "UPDATE players SET last_login = @now WHERE player_id = @p", ("@now", Ms(now)), ("@p", playerId));
        }
        // Read after the insert or update, so the last login in the answer is the current one.
        var profile = await ProfileOf(c, t, playerId) ?? throw new GameError(ErrorCodes.PlayerNotFound, "No such player.");
        var data = await DataOf(c, t, playerId, DataKind.User);
        return new LoginRecord(playerId, entityId, created, profile, data);
    }

    static async Task<PlayerProfile?> ProfileOf(DbConnection c, DbTransaction? t, string playerId)
    {
        var rows = await Query(c, t, "SELECT display_name, avatar_url, last_login FROM players WHERE player_id = @p",
            r => (Name: Text(r, 0), Avatar: Text(r, 1), Login: Time(r, 2)), ("@p", playerId));
        if (rows.Count == 0) return null;
        // Only version 0 of each statistic belongs to the profile; other versions are reached
        // through the leaderboards.
        var stats = await Query(c, t, "SELECT name, value FROM statistics WHERE player_id = @p AND version = 0",
            r => (r.GetString(0), Int(r, 1)), ("@p", playerId));
        // The primary key of name, version and player rules out a repeated name, which
        // ToDictionary would answer with an exception.
        return new PlayerProfile(playerId, rows[0].Name, rows[0].Avatar, rows[0].Login, stats.ToDictionary(s => s.Item1, s => s.Item2));
    }

    /// <summary>
    /// An unknown player gives an empty dictionary just like one without data, so a caller that
    /// must tell the two apart runs RequirePlayer first.
    /// </summary>
    static async Task<IReadOnlyDictionary<string, string>> DataOf(DbConnection c, DbTransaction? t, string playerId, DataKind kind)
    {
        var rows = await Query(c, t, "SELECT data_key, value FROM player_data WHERE player_id = @p AND kind = @k ORDER BY data_key",
            r => (r.GetString(0), r.GetString(1)), ("@p", playerId), ("@k", (int)kind));
        return rows.ToDictionary(x => x.Item1, x => x.Item2, StringComparer.Ordinal);
    }

    /// <summary>
    /// Takes the place of a foreign key: without this check, data could be written for a player id
    /// that has no account.
    /// </summary>
    static async Task RequirePlayer(DbConnection c, DbTransaction? t, string playerId)
    {
        if (!await Exists(c, t, "SELECT 1 FROM players WHERE player_id = @p", ("@p", playerId)))
            throw new GameError(ErrorCodes.PlayerNotFound, "No such player.");
    }

    public Task<PlayerProfile> GetProfileAsync(string playerId) => Read(async c =>
        await ProfileOf(c, null, playerId) ?? throw new GameError(ErrorCodes.PlayerNotFound, "No such player."));

    public Task<string> GetEntityIdAsync(string playerId) => Read(async c =>
        await Scalar(c, null, "SELECT entity_id FROM players WHERE player_id = @p", ("@p", playerId)) as string
        ?? throw new GameError(ErrorCodes.PlayerNotFound, "No such player."));

    /// <summary>
    /// Accepts either kind of id and answers with the player id, or null when neither column
    /// matches.
    /// </summary>
    public Task<string?> ResolvePlayerAsync(string playerOrEntityId) => Read(async c =>
        await Scalar(c, null, "SELECT player_id FROM players WHERE player_id = @i OR entity_id = @i", ("@i", playerOrEntityId)) as string);

    public Task<string> SetDisplayNameAsync(string playerId, string displayName) => Write(async (c, t) =>
    {
        // The key makes names unique regardless of case: "Ana" and "ANA" both become "ANA". The
        // name itself is stored as written.
        string key = displayName.ToUpperInvariant();
        await RequirePlayer(c, t, playerId);
        // The player's own row is left out, so changing "ana" to "Ana" is not refused as taken.
        if (await Exists(c, t, "SELECT 1 FROM players WHERE name_key = @k AND player_id <> @p", ("@k", key), ("@p", playerId)))
            throw new GameError(ErrorCodes.NameNotAvailable, "That name is taken.");
        await Exec(c, t, "UPDATE players SET display_name = @n, name_key = @k WHERE player_id = @p",
            ("@n", displayName), ("@k", key), ("@p", playerId));
        return displayName;
    });

    public Task SetAvatarUrlAsync(string playerId, string avatarUrl) => Write(async (c, t) =>
    {
        // The update doubles as the existence check: zero affected rows means there is no such
        // player.
        if (await Exec(c, t, "UPDATE players SET avatar_url = @a WHERE player_id = @p", ("@a", avatarUrl), ("@p", playerId)) == 0)
            throw new GameError(ErrorCodes.PlayerNotFound, "No such player.");
        return 0;
    });

    public Task AddEmailLoginAsync(string playerId, string email, string? username, string passwordHash) => Write(async (c, t) =>
    {
        // Addresses are compared and stored in lower case, so "A@x" and "a@x" count as one.
        string key = email.ToLowerInvariant();
        // Query instead of Scalar, because an empty list means no such player while a single null
        // means a player without an e-mail login.
        var current = await Query(c, t, "SELECT email_key FROM players WHERE player_id = @p", r => r.IsDBNull(0) ? null : r.GetString(0), ("@p", playerId));
        if (current.Count == 0) throw new GameError(ErrorCodes.PlayerNotFound, "No such player.");
        if (current[0] is not null) throw new GameError(ErrorCodes.AccountAlreadyLinked, "This account already has an e-mail login.");
        if (await Exists(c, t, "SELECT 1 FROM players WHERE email_key = @e", ("@e", key)))
            throw new GameError(ErrorCodes.EmailAddressNotAvailable, "That e-mail address is in use.");
        // Key, login name and hash are set together. The hash arrives ready-made, and a null
        // username is stored as NULL.
        await Exec(c, t, "UPDATE players SET email_key = @e, login_name = @u, password_hash = @h WHERE player_id = @p",
            ("@e", key), ("@u", username), ("@h", passwordHash), ("@p", playerId));
        return 0;
    });

    public Task DeleteAccountAsync(string playerId, DateTimeOffset now) => Write(async (c, t) =>
    {
        // Must be read before the player row is deleted, since the mark below is made with it.
        var custom = await Scalar(c, t, "SELECT custom_id FROM players WHERE player_id = @p", ("@p", playerId)) as string
            ?? throw new GameError(ErrorCodes.PlayerNotFound, "No such player.");
        (string, object?) p = ("@p", playerId);
        // This mark outlives the account and is what Login checks to refuse the id from now on.
        await Exec(c, t, "INSERT INTO deleted_accounts (custom_id, deleted_at) VALUES (@c, @now) ON CONFLICT (custom_id) DO NOTHING",
            ("@c", custom), ("@now", Ms(now)));
        await Exec(c, t, "DELETE FROM players WHERE player_id = @p", p);
        await Exec(c, t, "DELETE FROM tokens WHERE player_id = @p", p);
        await Exec(c, t, "DELETE FROM player_data WHERE player_id = @p", p);
        // Friend records exist on both sides, so the rows other players hold about this one go
        // too.
        await Exec(c, t, "DELETE FROM friends WHERE owner_id = @p OR friend_id = @p", p);
        await Exec(c, t, "DELETE FROM statistics WHERE player_id = @p", p);
        await Exec(c, t, "DELETE FROM group_members WHERE player_id = @p", p);
        await Exec(c, t, "DELETE FROM group_invitations WHERE player_id = @p", p);
        await Exec(c, t, "DELETE FROM shared_group_members WHERE player_id = @p", p);
        await Exec(c, t, "DELETE FROM room_members WHERE player_id = @p", p);
        // Groups and shared groups left without members go with the account.
        await Exec(c, t, "DELETE FROM group_invitations WHERE group_id NOT IN (SELECT group_id FROM group_members)");
        // Works only after the membership rows above are gone, because a group counts as empty
        // when no member row names it.
        await Exec(c, t, "DELETE FROM player_groups WHERE group_id NOT IN (SELECT group_id FROM group_members)");
        // Data, versions and the group itself are each compared with the member table and not with
        // one another, so the order of these three does not matter.
        await Exec(c, t, "DELETE FROM shared_group_data WHERE shared_group_id NOT IN (SELECT shared_group_id FROM shared_group_members)");
        await Exec(c, t, "DELETE FROM shared_group_versions WHERE shared_group_id NOT IN (SELECT shared_group_id FROM shared_group_members)");
        await Exec(c, t, "DELETE FROM shared_groups WHERE shared_group_id NOT IN (SELECT shared_group_id FROM shared_group_members)");
        // Without this, a room in which only this player had a slot would remain with no members.
        await Exec(c, t, "DELETE FROM rooms WHERE name NOT IN (SELECT room_name FROM room_members)");
        return 0;
    });

    public Task<IReadOnlyDictionary<string, string>> GetDataAsync(string playerId, DataKind kind) => Read(async c =>
    {
        // Turns an unknown player into an error, where DataOf alone would return an empty result.
        await RequirePlayer(c, null, playerId);
        return await DataOf(c, null, playerId, kind);
    });

    public Task UpdateDataAsync(string playerId, DataKind kind, IReadOnlyDictionary<string, string?> changes, DateTimeOffset now) => Write(async (c, t) =>
    {
        await RequirePlayer(c, t, playerId);
        // A null value deletes the key, and deleting an absent key is no error. Any other value
        // inserts or overwrites, and keys not mentioned stay as they are.
        foreach (var (key, value) in changes)
        {
            if (value is null)
                await Exec(c, t, "DELETE FROM player_data WHERE player_id = @p AND kind = @k AND data_key = @d",
                    ("@p", playerId), ("@k", (int)kind), ("@d", key));
            else
                await Exec(c, t, """
                    INSERT INTO player_data (player_id, kind, data_key, value, updated_at) VALUES (@p, @k, @d, @v, @now)
                    ON CONFLICT (player_id, kind, data_key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
                    """, ("@p", playerId), ("@k", (int)kind), ("@d", key), ("@v", value), ("@now", Ms(now)));
        }
        // Counted after all changes and for this kind alone, so a player at the limit may swap one
        // key for another in one call. Exceeding it throws before the commit and undoes the whole
        // batch.
        if (Int(await Scalar(c, t, "SELECT COUNT(*) FROM player_data WHERE player_id = @p AND kind = @k", ("@p", playerId), ("@k", (int)kind))) > Limits.MaxDataKeys)
            throw new GameError(ErrorCodes.ValueTooLarge, $"At most {Limits.MaxDataKeys} keys are kept.");
        return 0;
    });

    // Tokens -----------------------------------------------------------------------------------------------

    public Task StoreTokenAsync(TokenRecord token) => Write(async (c, t) =>
        await Exec(c, t, "INSERT INTO tokens (token_hash, player_id, audience, last_used, expires_at) VALUES (@h, @p, @a, @u, @e)",
            ("@h", token.Hash), ("@p", token.PlayerId), ("@a", token.Audience), ("@u", Ms(token.LastUsed)), ("@e", Ms(token.ExpiresAt))));

    /// <summary>
    /// Spares a write on each check: a token used 30 seconds ago is left alone, one used 90 seconds
    /// ago is renewed. The stored last use can therefore lag by up to this long.
    /// </summary>
    static readonly TimeSpan RenewEvery = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Works in two modes. With an idle span a token lives as long as it is used often enough, and
    /// each renewal moves its end. Without one the stored expiry is final and use does not extend
    /// it.
    /// </summary>
    public async Task<TokenCheck> CheckTokenAsync(string hash, string audience, DateTimeOffset now, TimeSpan? idle)
    {
        var rows = await Read(c => Query(c, null, "SELECT player_id, audience, last_used, expires_at FROM tokens WHERE token_hash = @h",
            r => (Player: r.GetString(0), Audience: r.GetString(1), Used: Time(r, 2)!.Value, Expires: Time(r, 3)!.Value), ("@h", hash)));
        // A token issued for another audience gets the same answer as an unknown one.
        if (rows.Count == 0 || rows[0].Audience != audience) return new TokenCheck(null, ErrorCodes.NotAuthenticated);
        var token = rows[0];
        if (idle is { } span)
        {
            // With a span of 20 minutes, a token last used 21 minutes ago is deleted and refused,
            // while one at exactly 20 minutes still passes and is renewed.
            if (now - token.Used > span)
            {
                await Write((c, t) => Exec(c, t, "DELETE FROM tokens WHERE token_hash = @h", ("@h", hash)));
                return new TokenCheck(null, ErrorCodes.TokenExpired);
            }
            // Moves expires_at along with last_used, because SweepAsync deletes tokens by
            // expires_at and would otherwise remove one still in use.
            if (now - token.Used > RenewEvery)
                await Write((c, t) => Exec(c, t, "UPDATE tokens SET last_used = @u, expires_at = @e WHERE token_hash = @h",
                    ("@u", Ms(now)), ("@e", Ms(now + span)), ("@h", hash)));
        }
        else if (now > token.Expires) return new TokenCheck(null, ErrorCodes.TokenExpired);
        // Error code 0 accompanies a valid token; the refusals above carry a null player instead.
        return new TokenCheck(token.Player, 0);
    }

    // Title data -------------------------------------------------------------------------------------------

    public Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync() => Read(async c =>
    {
        var rows = await Query(c, null, "SELECT data_key, value FROM title_data ORDER BY data_key", r => (r.GetString(0), r.GetString(1)));
        // The cast gives the lambda the interface type that the method returns, as a Task of
        // Dictionary does not convert to a Task of the interface.
        return (IReadOnlyDictionary<string, string>)rows.ToDictionary(x => x.Item1, x => x.Item2, StringComparer.Ordinal);
    });

    public Task ReplaceTitleDataAsync(IReadOnlyDictionary<string, string> data) => Write(async (c, t) =>
    {
        // Old rows go and new ones come in a single transaction, so a failure halfway leaves the
        // old set in place. An empty dictionary clears the table.
        await Exec(c, t, "DELETE FROM title_data");
        foreach (var (key, value) in data)
            await Exec(c, t, "INSERT INTO title_data (data_key, value) VALUES (@k, @v)", ("@k", key), ("@v", value));
        return 0;
    });

    // Friends ----------------------------------------------------------------------------------------------

    public Task<IReadOnlyList<FriendInfo>> GetFriendsAsync(string playerId) => Read(async c =>
    {
        // The LEFT JOIN keeps friends who have no ranking value; an inner join would drop them
        // from the list. Oldest records come first, with the id settling equal times.
        var rows = await Query(c, null, """
            SELECT f.friend_id, f.tags, p.display_name, p.avatar_url, p.last_login, s.value
            FROM friends f JOIN players p ON p.player_id = f.friend_id
            LEFT JOIN statistics s ON s.name = @ranking AND s.version = 0 AND s.player_id = f.friend_id
            WHERE f.owner_id = @p ORDER BY f.created_at, f.friend_id
            """, r =>
        {
            // The friend's profile carries the ranking statistic alone, and none when the joined
            // value is NULL, so a missing value is not shown as 0.
            var stats = r.IsDBNull(5) ? new Dictionary<string, int>() : new Dictionary<string, int> { [Statistics.Ranking] = Int(r, 5) };
            var id = r.GetString(0);
            return new FriendInfo(id, Tags(r.GetString(1)), new PlayerProfile(id, Text(r, 2), Text(r, 3), Time(r, 4), stats));
        }, ("@p", playerId), ("@ranking", Statistics.Ranking));
        return (IReadOnlyList<FriendInfo>)rows;
    });

    /// <summary>
    /// The empty case is needed because splitting an empty string gives one empty tag and not an
    /// empty array. "a,b" gives two tags.
    /// </summary>
    static string[] Tags(string text) => text.Length == 0 ? [] : text.Split(',');

    public Task RequestFriendAsync(string playerId, string friendId, DateTimeOffset now) => Write(async (c, t) =>
    {
        await RequirePlayer(c, t, friendId);
        // Either direction blocks a new request, be it an open request or an accepted friendship.
        if (await Exists(c, t, "SELECT 1 FROM friends WHERE (owner_id = @a AND friend_id = @b) OR (owner_id = @b AND friend_id = @a)", ("@a", playerId), ("@b", friendId)))
            throw new GameError(ErrorCodes.UsersAlreadyFriends, "These players already have a friend record.");
        // A friendship is a pair of rows, one owned by each side. The asking player's row is
        // marked Pending and the other's Request, which tells AcceptFriendAsync who may accept.
        await Exec(c, t, "INSERT INTO friends (owner_id, friend_id, tags, created_at) VALUES (@a, @b, @tag, @now)",
            ("@a", playerId), ("@b", friendId), ("@tag", FriendTags.Pending), ("@now", Ms(now)));
        await Exec(c, t, "INSERT INTO friends (owner_id, friend_id, tags, created_at) VALUES (@b, @a, @tag, @now)",
            ("@a", playerId), ("@b", friendId), ("@tag", FriendTags.Request), ("@now", Ms(now)));
        return 0;
    });

    public Task AcceptFriendAsync(string playerId, string friendId) => Write(async (c, t) =>
    {
        // Reads the caller's own row. If A asked B, only B's row bears Request, so B can accept
        // while A, whose row says Pending, gets an error.
        var tags = await Scalar(c, t, "SELECT tags FROM friends WHERE owner_id = @a AND friend_id = @b", ("@a", playerId), ("@b", friendId)) as string;
        if (tags is null || !Tags(tags).Contains(FriendTags.Request))
            throw new GameError(ErrorCodes.FriendNotFound, "No friend request from that player.");
        // No tags on either row is what marks an accepted friendship, so both sides are cleared at
        // once.
        await Exec(c, t, "UPDATE friends SET tags = '' WHERE (owner_id = @a AND friend_id = @b) OR (owner_id = @b AND friend_id = @a)",
            ("@a", playerId), ("@b", friendId));
        return 0;
    });

    public Task RemoveFriendAsync(string playerId, string friendId) => Write(async (c, t) =>
    {
        // Removes both rows whatever their tags, so the same call withdraws a request, declines
        // one or ends a friendship, from either side.
        if (await Exec(c, t, "DELETE FROM friends WHERE (owner_id = @a AND friend_id = @b) OR (owner_id = @b AND friend_id = @a)",
                ("@a", playerId), ("@b", friendId)) == 0)
            throw new GameError(ErrorCodes.FriendNotFound, "No friend record with that player.");
        return 0;
    });

    // Statistics -------------------------------------------------------------------------------------------

    public Task UpdateStatisticsAsync(string playerId, IReadOnlyList<(string Name, int Version, int Value)> values, DateTimeOffset now) => Write(async (c, t) =>
    {
        await RequirePlayer(c, t, playerId);
        // The new value replaces the old one, even when lower, and the last one wins if a name and
        // version appear twice. updated_at moves even when the value is unchanged, which puts the
        // player behind others with an equal value.
        foreach (var (name, version, value) in values)
            await Exec(c, t, """
                INSERT INTO statistics (name, version, player_id, value, updated_at) VALUES (@n, @v, @p, @x, @now)
                ON CONFLICT (name, version, player_id) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
                """, ("@n", name), ("@v", version), ("@p", playerId), ("@x", value), ("@now", Ms(now)));
        return 0;
    });

    /// <summary>
    /// Higher values come first, then the earlier update, then the player id. The id makes the
    /// order complete, so pages neither overlap nor skip among equals. GetLeaderboardAroundAsync
    /// repeats this order in its count, so the two must be changed together.
    /// </summary>
    const string EntrySelect = """
        SELECT s.player_id, p.display_name, p.avatar_url, p.last_login, s.value
        FROM statistics s JOIN players p ON p.player_id = s.player_id
        WHERE s.name = @n AND s.version = @v
        ORDER BY s.value DESC, s.updated_at, s.player_id LIMIT @max OFFSET @start
        """;

    static Task<List<LeaderboardEntry>> Page(DbConnection c, string statistic, int version, int start, int max)
    {
        // Positions count from zero and grow as Query maps the rows in order: a start of 20
        // numbers them 20, 21, 22.
        int position = start;
        return Query(c, null, EntrySelect, r => new LeaderboardEntry(r.GetString(0), Text(r, 1), Text(r, 2), Time(r, 3), position++, Int(r, 4)),
            ("@n", statistic), ("@v", version), ("@max", max), ("@start", start));
    }

    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string statistic, int version, int start, int max) =>
        Read<IReadOnlyList<LeaderboardEntry>>(async c => await Page(c, statistic, version, start, max));

    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundAsync(string statistic, int version, string playerId, int max) => Read<IReadOnlyList<LeaderboardEntry>>(async c =>
    {
        var profile = await ProfileOf(c, null, playerId) ?? throw new GameError(ErrorCodes.PlayerNotFound, "No such player.");
        var own = await Query(c, null, "SELECT value, updated_at FROM statistics WHERE name = @n AND version = @v AND player_id = @p",
            r => (Value: Int(r, 0), Updated: Convert.ToInt64(r.GetValue(1))), ("@n", statistic), ("@v", version), ("@p", playerId));
        // A player without a value is shown behind everyone else with a value of 0, without
        // anything being stored.
        if (own.Count == 0)
        {
            int count = Int(await Scalar(c, null, "SELECT COUNT(*) FROM statistics WHERE name = @n AND version = @v", ("@n", statistic), ("@v", version)));
            // One place is reserved for the player. With max 10 and 25 entries, 9 are read from
            // offset 16, at positions 16 to 24, and the player follows at 25. With no entries the
            // player stands alone at 0.
            int before = Math.Min(max - 1, count);
            var entries = before > 0 ? await Page(c, statistic, version, count - before, before) : [];
            entries.Add(new LeaderboardEntry(playerId, profile.DisplayName, profile.AvatarUrl, profile.LastLogin, count, 0));
            return entries;
        }
        // Counts the rows that sort ahead of the player, which is the zero-based position. With
        // values 90, 70, 70 and the player holding the later 70, one is higher and one equal but
        // earlier, so the result is 2.
        int position = Int(await Scalar(c, null, """
            SELECT COUNT(*) FROM statistics WHERE name = @n AND version = @v
            AND (value > @x OR (value = @x AND (updated_at < @u OR (updated_at = @u AND player_id < @p))))
            """, ("@n", statistic), ("@v", version), ("@x", own[0].Value), ("@u", own[0].Updated), ("@p", playerId)));
        // Centres the page on the player: position 12 with max 5 starts at 10 and covers 10 to 14.
        // Near the top the start is held at 0, so position 1 shows 0 to 4; near the end the page
        // is just shorter.
        return await Page(c, statistic, version, Math.Max(0, position - (max - 1) / 2), max);
    });
}
