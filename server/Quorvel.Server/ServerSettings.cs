namespace Quorvel.Server;

/// <summary>
/// The server's settings, from the configuration section "Quorvel" (appsettings.json, environment variables
/// <c>Quorvel__Name</c>, or <c>--Quorvel:Name=value</c> on the command line).
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Folder of the embedded SQLite file; default: <c>$QUORVEL_DATA_DIR/server</c>, else the user's local data folder.</summary>
    public string? DataDirectory { get; set; }
    /// <summary>A PostgreSQL connection string; when set, PostgreSQL is the store instead of SQLite.</summary>
    public string? Postgres { get; set; }
    /// <summary>A Redis address (host:port); when set, hub messages travel between instances through it.</summary>
    public string? Redis { get; set; }
    /// <summary>The title-data seed file (JSON object, key to value); default: title-data.json beside the server.</summary>
    public string? TitleDataSeed { get; set; }
    /// <summary>HTTP requests per second allowed on one session (or one hub token).</summary>
    public int RequestsPerSecond { get; set; } = Online.Contracts.Limits.RequestsPerSecond;
    /// <summary>Requests per second allowed from one address without a token (login).</summary>
    public int AnonymousRequestsPerSecond { get; set; } = 100;
    /// <summary>Hub calls per second allowed on one hub connection.</summary>
    public int HubCallsPerSecond { get; set; } = 100;
    /// <summary>Seconds between housekeeping passes (instance heartbeat, freeing kept slots, expired tokens); 0 turns them off.</summary>
    public int SweepSeconds { get; set; } = 10;
    /// <summary>An instance silent this long counts as gone: its players' slots count as dropped.</summary>
    public int InstanceTimeoutSeconds { get; set; } = 60;
    /// <summary>PBKDF2 iterations for e-mail passwords.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    public string ResolveDataDirectory()
    {
        if (!string.IsNullOrWhiteSpace(DataDirectory)) return DataDirectory;
        var root = Environment.GetEnvironmentVariable("QUORVEL_DATA_DIR");
        if (string.IsNullOrWhiteSpace(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Quorvel");
        return Path.Combine(root, "server");
    }
}
