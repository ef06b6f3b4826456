/*
 * Starts a game server in its own process on a temporary data folder and loads it with two groups
 * of clients at once. Room clients log in, connect to the room hub and join in pairs before the
 * event clock starts; then each sends numbered, time-stamped events while data clients make HTTP
 * calls. Receive handlers and tasks run in parallel and share the counters and the latency bag,
 * hence the Interlocked calls and the concurrent collection. The report is printed after both
 * loads end, then connections, server and folder are removed in that order.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Quorvel.Online.Contracts;

// A loopback load run against a game server started as its own process: room clients pair up and exchange
// events while data clients log in and read and write data. Prints lost and reordered events, event latency,
// HTTP calls per second and the server's memory. Run by hand: dotnet run -c Release --project bench/Quorvel.Server.Bench
// Options: --rooms N (default 100), --events N per client (50), --data-clients N (200).

int rooms = Option("--rooms", 100), eventsPerClient = Option("--events", 50), dataClients = Option("--data-clients", 200);
var folder = Directory.CreateTempSubdirectory("quorvel-bench-").FullName;
var server = await ServerProcess.LaunchAsync(folder);
Console.WriteLine($"server pid {server.Process.Id} at {server.Url}; {rooms} rooms, {rooms * 2} room clients x {eventsPerClient} events, {dataClients} data clients");

using var http = new HttpClient { BaseAddress = new Uri(server.Url) };
// Counts HTTP calls of both client groups; the data figure is the difference between two readings.
long httpCalls = 0;

// Sends one JSON call and returns its decoded answer. A status outside the 2xx range throws with
// the route and the answer's text, which ends the run instead of counting as a slow or lost call.
async Task<T> Call<T>(HttpMethod method, string route, string? token, object? body)
{
    using var request = new HttpRequestMessage(method, route);
    if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    if (body is not null) request.Content = JsonContent.Create(body, body.GetType(), options: ContractJson.Options);
    using var response = await http.SendAsync(request);
    Interlocked.Increment(ref httpCalls);
    var text = await response.Content.ReadAsStringAsync();
    if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{route}: {(int)response.StatusCode} {text}");
    return System.Text.Json.JsonSerializer.Deserialize<T>(text, ContractJson.Options)!;
}

// Room clients: log in, connect, meet in pairs by random matching on a per-pair layout index.
var latencies = new ConcurrentBag<double>();
long lost = 0, reordered = 0, received = 0;
var connections = await Task.WhenAll(Enumerable.Range(0, rooms * 2).Select(async i =>
{
    // The new Guid gives each client an account of its own.
    var login = await Call<LoginResponse>(HttpMethod.Post, Routes.Login, null, new LoginRequest($"bench-room-{i}-{Guid.NewGuid()}"));
    var token = await Call<RealtimeTokenResponse>(HttpMethod.Post, Routes.RealtimeToken, login.SessionToken, new RealtimeTokenRequest(TokenAudiences.Room));
    var connection = new HubConnectionBuilder()
        .WithUrl(server.Url + HubRoutes.Room, o =>
        {
            o.AccessTokenProvider = () => Task.FromResult<string?>(token.Token);
            o.Transports = HttpTransportType.WebSockets;
            // Skipping negotiation opens the WebSocket directly, which works only with WebSockets
            // as the sole transport.
            o.SkipNegotiation = true;
        }).Build();
    // The next frame number this client should receive; each connection's handler captures its own
    // copy.
    int expected = 0;
    var done = new TaskCompletionSource();
    connection.On<RoomEvent>(RoomHubEvents.RoomEvent, e =>
    {
        // The time is taken before decoding, so the latency leaves out the work of this handler.
        long now = Stopwatch.GetTimestamp();
        if (!RoomEventData.TryDecode(e.Payload, out var table, out _)) return;
        // The stamp is a Stopwatch reading made by the sender. Sender and receiver are in this
        // same process, so the two readings can be subtracted.
        long sent = BinaryPrimitives.ReadInt64LittleEndian((byte[])table[1]);
        int frame = (int)table[2];
        latencies.Add(Stopwatch.GetElapsedTime(sent, now).TotalMilliseconds);
        Interlocked.Increment(ref received);
        // Arrivals 0, 2, 1 count twice: 2 comes where 1 was expected, then 1 where 3 was expected.
        // A lost event also counts here once when a later one arrives.
        if (frame != expected) Interlocked.Increment(ref reordered);
        expected = frame + 1;
        // The last-numbered event completes the client even if earlier ones are missing, so a gap
        // does not hold up the run.
        if (expected == eventsPerClient) done.TrySetResult();
    });
    await connection.StartAsync();
    return (Connection: connection, Pair: i / 2, Done: done);
}));
// Joins are awaited one at a time, so the second client of a pair asks only after the first has
// its answer. The group key makes the layout index differ between pairs and keeps them from
// mixing.
foreach (var group in connections.GroupBy(c => c.Pair))
    foreach (var c in group)
        await c.Connection.InvokeAsync<RoomResult>(RoomHubMethods.JoinRandomOrCreate, new RoomProperties(1, -1, 100_000 + group.Key));

// Taken with every client connected, so the growth shown comes from the load and not from the
// connections.
var memoryBefore = server.Memory();
var clock = Stopwatch.StartNew();
var sendingEach = connections.Select(c => Task.Run(async () =>
{
    for (int frame = 0; frame < eventsPerClient; frame++)
    {
        var stamp = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(stamp, Stopwatch.GetTimestamp());
        // Waiting for each result before the next send keeps one client's events in order, which
        // the receiver's check relies on.
        var result = await c.Connection.InvokeAsync<RoomResult>(RoomHubMethods.RaiseEvent, (byte)10,
            RoomEventData.Encode(new Dictionary<int, object> { [1] = stamp, [2] = frame }));
        if (!result.Ok) throw new InvalidOperationException(result.ErrorMessage);
    }
})).ToList();
var eventsDone = Task.Run(async () =>
{
    await Task.WhenAll(sendingEach);
    // Once all events are sent, late ones get up to 30 seconds; without the limit a lost final
    // event would hang the run. The wait is part of the event clock.
    await Task.WhenAny(Task.WhenAll(connections.Select(c => c.Done.Task)), Task.Delay(TimeSpan.FromSeconds(30)));
    clock.Stop();
});

// Data clients, at the same time: log in, read the title data, write and read user data and read-only data,
// read the friend list and a leaderboard page, three rounds each.
long dataCallsBefore = Interlocked.Read(ref httpCalls);
var dataClock = Stopwatch.StartNew();
var dataWork = Enumerable.Range(0, dataClients).Select(i => Task.Run(async () =>
{
    var login = await Call<LoginResponse>(HttpMethod.Post, Routes.Login, null, new LoginRequest($"bench-data-{i}-{Guid.NewGuid()}"));
    var t = login.SessionToken;
    for (int round = 0; round < 3; round++)
    {
        await Call<TitleDataResponse>(HttpMethod.Get, Routes.TitleData, t, null);
        // For round 0 and client 5 the value is the text {"round":0,"elo":1005}.
        var data = new Dictionary<string, string?> { ["data"] = $"{{\"round\":{round},\"elo\":{1000 + i}}}" };
        await Call<OkResponse>(HttpMethod.Post, Routes.UserData, t, new UpdateDataRequest(data));
        await Call<DataResponse>(HttpMethod.Get, Routes.UserData, t, null);
        await Call<OkResponse>(HttpMethod.Post, Routes.ReadOnlyData, t, new UpdateReadOnlyDataRequest(login.PlayerId, data));
        await Call<FriendListResponse>(HttpMethod.Get, Routes.Friends, t, null);
        await Call<OkResponse>(HttpMethod.Post, Routes.Statistics, t, new UpdateStatisticsRequest([new StatisticUpdate(Statistics.Ranking, 1000 + i)]));
        await Call<LeaderboardResponse>(HttpMethod.Get, Routes.Fill(Routes.Leaderboard, ("statistic", Statistics.Ranking)), t, null);
    }
})).ToList();
await Task.WhenAll(dataWork);
dataClock.Stop();
// Read after all data clients have ended; the room clients made their HTTP calls before the first
// reading, so none of those are included.
long dataCalls = Interlocked.Read(ref httpCalls) - dataCallsBefore;

await eventsDone;
// One delivery is expected per event, to the other client of the pair: 100 rooms with 2 clients
// and 50 events make 10,000.
lost = (long)rooms * 2 * eventsPerClient - Interlocked.Read(ref received);
var memoryAfter = server.Memory();

var sorted = latencies.Order().ToArray();
// Nearest-rank percentile: with 5 values, p 0.50 gives the ceiling of 2.5, so rank 3 and index 2.
// An empty list gives NaN.
double Percentile(double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
    events: sent {rooms * 2 * eventsPerClient}, received {received}, lost {lost}, out of order {reordered}
    event latency: p50 {Percentile(0.50):F2} ms, p99 {Percentile(0.99):F2} ms, max {sorted.LastOrDefault():F2} ms; {received / clock.Elapsed.TotalSeconds:F0} events per second over {clock.Elapsed.TotalSeconds:F2} s
    data clients: {dataCalls} HTTP calls in {dataClock.Elapsed.TotalSeconds:F2} s = {dataCalls / dataClock.Elapsed.TotalSeconds:F0} calls per second (alongside the events)
    server memory: resident {memoryBefore.Rss / 1048576.0:F0} MiB before the load, {memoryAfter.Rss / 1048576.0:F0} MiB after, peak {memoryAfter.Peak / 1048576.0:F0} MiB
    """));

foreach (var c in connections) await c.Connection.DisposeAsync();
// The server must have ended before its data folder is deleted below.
server.Dispose();
Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
Directory.Delete(folder, true);
// A lost or reordered event makes the exit code 1, so a script can tell a bad run.
return lost == 0 && reordered == 0 ? 0 : 1;

// A name that is absent, or last with no value after it, gives the fallback; a value that is not a
// whole number throws.
int Option(string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}

/// <summary>
/// Owns the server's process: LaunchAsync returns only once the server has reported its address,
/// and Dispose ends it.
/// </summary>
sealed class ServerProcess : IDisposable
{
    public required Process Process { get; init; }
    public required string Url { get; init; }

    public static async Task<ServerProcess> LaunchAsync(string folder)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorvel.Server.dll"));
        info.ArgumentList.Add("--urls");
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // server's output.
        info.ArgumentList.Add("http://127.0.0.1:0");
        // The double underscore stands for the section separator in .NET configuration, so this
        // sets Quorvel:DataDirectory.
        info.Environment["Quorvel__DataDirectory"] = folder;
        // Every client of the run logs in from 127.0.0.1.
        info.Environment["Quorvel__AnonymousRequestsPerSecond"] = "100000";
        var process = Process.Start(info)!;
        // A null line means the output has closed, which leaves the loop and reaches the throw
        // below.
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            int at = line.IndexOf("listening on ", StringComparison.Ordinal);
            if (at < 0) continue;
            // The output is still read after the address is found; otherwise the pipe would fill
            // and block the server when it writes.
            _ = Task.Run(async () => { while (await process.StandardOutput.ReadLineAsync() is not null) { } });
            // 13 is the length of the text searched for; the address runs from there to the next
            // space.
            return new ServerProcess { Process = process, Url = line[(at + 13)..].Split(' ')[0] };
        }
        throw new InvalidOperationException("the server ended before listening");
    }

    /// <summary>The server's resident and peak resident memory, in bytes.</summary>
    public (long Rss, long Peak) Memory()
    {
        // Reads a line of Linux's process status file, whose second field is in kB: 2048 becomes
        // 2,097,152 bytes. A missing key gives 0.
        long Read(string key) => File.ReadLines($"/proc/{Process.Id}/status")
            .Where(l => l.StartsWith(key, StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024)
            .FirstOrDefault();
        return (Read("VmRSS:"), Read("VmHWM:"));
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill();
        // Kill does not wait for the process to end, so this does.
        Process.WaitForExit();
        Process.Dispose();
    }
}
