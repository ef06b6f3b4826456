using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorvel.Server.Storage;

/// <summary>What differs between the databases the store runs on: connections, isolation, which failures to retry.</summary>
public abstract class SqlDialect : IAsyncDisposable
{
    public abstract string Name { get; }
    public abstract ValueTask<DbConnection> OpenAsync();
    /// <summary>Isolation of write transactions: each behaves as if run alone.</summary>
    public abstract IsolationLevel WriteIsolation { get; }
    /// <summary>A failure that a new attempt of the whole transaction can get past (conflict, lock, race on a unique key).</summary>
    public abstract bool IsTransient(Exception e);
    /// <summary>A statement run at the start of the schema transaction, so instances starting together do not race.</summary>
    public abstract string SchemaLockSql { get; }
    /// <summary>Waits for this process's turn to write, where the database takes one writer at a time.</summary>
    public virtual ValueTask<IDisposable?> EnterWriteAsync() => ValueTask.FromResult<IDisposable?>(null);
    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

/// <summary>An embedded SQLite file in WAL mode; writers take the write lock when their transaction begins.</summary>
public sealed class SqliteDialect : SqlDialect
{
    readonly string connectionString;
    int walSet;

    public SqliteDialect(string path)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Name => "SQLite";

    public override async ValueTask<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        await using var cmd = connection.CreateCommand();
        // WAL is kept in the file; a commit is on disk before it is acknowledged.
        cmd.CommandText = Interlocked.Exchange(ref walSet, 1) == 0
            ? "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL;"
            : "PRAGMA synchronous=FULL;";
        await cmd.ExecuteNonQueryAsync();
        return connection;
    }

    // Serializable is BEGIN IMMEDIATE: one writer at a time, so writes never conflict.
    public override IsolationLevel WriteIsolation => IsolationLevel.Serializable;

    public override bool IsTransient(Exception e) =>
        e is SqliteException { SqliteErrorCode: 5 or 6 }; // busy, locked

    public override string SchemaLockSql => "";

    // SQLite takes one writer at a time and its driver waits for the lock by blocking a thread; writers of
    // this process queue here without holding threads, so a burst of writes cannot starve the hubs.
    readonly SemaphoreSlim writer = new(1, 1);

    public override async ValueTask<IDisposable?> EnterWriteAsync()
    {
        await writer.WaitAsync();
        return new Releaser(writer);
    }

    sealed class Releaser(SemaphoreSlim gate) : IDisposable
    {
        int released;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0) gate.Release();
        }
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}

/// <summary>PostgreSQL through a pooled data source; serializable transactions, retried on conflicts.</summary>
public sealed class PostgresDialect(string connectionString) : SqlDialect
{
    readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    public override string Name => "PostgreSQL";

    public override async ValueTask<DbConnection> OpenAsync() => await source.OpenConnectionAsync();

    public override IsolationLevel WriteIsolation => IsolationLevel.Serializable;

    public override bool IsTransient(Exception e) =>
        e is PostgresException { SqlState: "40001" or "40P01" or "23505" or "55P03" };

    public override string SchemaLockSql => "SELECT pg_advisory_xact_lock(76123001)";

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
