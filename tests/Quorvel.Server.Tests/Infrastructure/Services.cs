using Npgsql;

namespace Quorvel.Server.Tests.Infrastructure;

/// <summary>
/// The outside services some suites need. CI starts PostgreSQL and Redis and names them in
/// QUORVEL_TEST_POSTGRES (a connection string) and QUORVEL_TEST_REDIS (host:port). Outside CI, a suite whose
/// service is not named is skipped with a message; in CI (CI=true) a missing one fails instead.
/// </summary>
public static class Services
{
    public static string? Postgres => Environment.GetEnvironmentVariable("QUORVEL_TEST_POSTGRES") is { Length: > 0 } s ? s : null;
    public static string? Redis => Environment.GetEnvironmentVariable("QUORVEL_TEST_REDIS") is { Length: > 0 } s ? s : null;
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? SkipReason(string? value, string variable, string what) =>
        value is null && !InCi ? $"{what} not available: set {variable} (.ci/run starts one and sets it)" : null;

    public static string RequirePostgres() =>
        Postgres ?? throw new InvalidOperationException("QUORVEL_TEST_POSTGRES is not set; .ci/run starts PostgreSQL and sets it");

    public static string RequireRedis() =>
        Redis ?? throw new InvalidOperationException("QUORVEL_TEST_REDIS is not set; .ci/run starts Redis and sets it");

    /// <summary>A fresh schema in the test PostgreSQL; dropped by <see cref="DropSchemaAsync"/>. Answers its connection string.</summary>
    public static async Task<(string ConnectionString, string Schema)> NewPostgresSchemaAsync()
    {
        var admin = RequirePostgres();
        var schema = "t_" + Guid.NewGuid().ToString("N")[..16];
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await cmd.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema };
        return (builder.ToString(), schema);
    }

    public static async Task DropSchemaAsync(string schema)
    {
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(RequirePostgres());
        await connection.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        await cmd.ExecuteNonQueryAsync();
    }
}

/// <summary>A test that needs PostgreSQL: skipped with a message outside CI when none is named.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() => Skip = Services.SkipReason(Services.Postgres, "QUORVEL_TEST_POSTGRES", "PostgreSQL");
}

/// <summary>A test that needs Redis: skipped with a message outside CI when none is named.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute() => Skip = Services.SkipReason(Services.Redis, "QUORVEL_TEST_REDIS", "Redis");
}
