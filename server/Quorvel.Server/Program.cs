/*
 * Builds and starts the server, prints its address and the storage in use, then waits for
 * shutdown.
 */
using Quorvel.Server;

var app = ServerHost.Build(args);
var address = await ServerHost.StartAsync(app);
var settings = app.Services.GetRequiredService<ServerSettings>();
Console.WriteLine($"Quorvel server listening on {address} (storage: {(settings.Postgres is { Length: > 0 } ? "PostgreSQL" : settings.ResolveDataDirectory())})");
await app.WaitForShutdownAsync();
