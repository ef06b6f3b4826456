/*
 * Runs the real server inside the test process and hands tests its address, clock, store and log.
 * StartAsync builds the host with test settings, starts it, and only then constructs the object,
 * because the bound address is not known earlier. The clock and the log queue are created before
 * the host and shared with it, so a test moves the server's time and reads its output directly.
 * Disposal stops the host before it removes the data folder.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quorvel.Server.Storage;

namespace Quorvel.Server.Tests.Infrastructure;

/// <summary>A real server on 127.0.0.1 with an ephemeral port, its own SQLite file (unless told otherwise) and a test clock.</summary>
public sealed class TestServer : IAsyncDisposable
{
    readonly WebApplication app;
    /// <summary>
    /// Null when the caller passed a data folder. Disposal then leaves that folder in place, so
    /// another server can be started on the same data.
    /// </summary>
    readonly string? ownFolder;

    public string Url { get; }
    /// <summary>The SQLite file of this server.</summary>
    public string DatabasePath { get; }
    public TestClock Clock { get; }
    public IGameStore Store => app.Services.GetRequiredService<IGameStore>();
    /// <summary>Every line the server logged.</summary>
    public ConcurrentQueue<string> Log { get; }

    TestServer(WebApplication app, string url, TestClock clock, string? ownFolder, ConcurrentQueue<string> log)
    {
        this.app = app;
        Url = url;
        Clock = clock;
        this.ownFolder = ownFolder;
        Log = log;
        DatabasePath = Path.Combine(app.Services.GetRequiredService<ServerSettings>().ResolveDataDirectory(), "quorvel.db");
    }

    /// <param name="dataDirectory">Share a store folder with another server; a fresh folder when null.</param>
    /// <param name="url">Listen there (a server started again where one stopped); an ephemeral port when null.</param>
    public static async Task<TestServer> StartAsync(Action<ServerSettings>? configure = null, TestClock? clock = null, string? dataDirectory = null, string? url = null)
    {
        clock ??= new TestClock();
        string? own = dataDirectory is null ? Directory.CreateTempSubdirectory("quorvel-server-").FullName : null;
        var log = new ConcurrentQueue<string>();
        var app = ServerHost.Build(["--urls", url ?? "http://127.0.0.1:0"], clock, s =>
        {
            s.DataDirectory = dataDirectory ?? own;
            s.SweepSeconds = 0;
            s.RequestsPerSecond = 10_000;
            s.AnonymousRequestsPerSecond = 10_000;
            s.HubCallsPerSecond = 10_000;
            s.PasswordIterations = 1_000;
            // Runs last, so a test can override any value set above: a configure that sets
            // RequestsPerSecond to 5 gets 5, not 10,000.
            configure?.Invoke(s);
        }, logging => logging.AddProvider(new QueueLoggerProvider(log)));
        // With port 0 the system picks a free port, so the usable address is the one answered
        // here, not the one passed in.
        var address = await ServerHost.StartAsync(app);
        return new TestServer(app, address, clock, own, log);
    }

    public ApiClient NewClient() => new(Url);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        if (ownFolder is not null)
        {
            // Pooled SQLite connections can keep the database file open after the host is gone,
            // which would block the delete on Windows. This clears the pools of the whole process.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(ownFolder, true); } catch (IOException) { }
        }
    }

    sealed class QueueLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new QueueLogger(categoryName, lines);
        public void Dispose() { }
    }

    sealed class QueueLogger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
