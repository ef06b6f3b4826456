/*
 * Connects to a room or chat hub over SignalR and puts each incoming message into a channel for
 * its kind. RoomAsync and ChatAsync fetch a token for their hub with the API client, then
 * ConnectAsync builds and starts the connection. Tests send with Call and collect pushed messages
 * with Next or UpdateWhere.
 */
using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Quorvel.Online.Contracts;

namespace Quorvel.Server.Tests.Infrastructure;

/// <summary>A hub connection whose incoming messages wait in channels, read in order by the test.</summary>
public sealed class HubClient : IAsyncDisposable
{
    /// <summary>
    /// Limits a single read, so a message that never comes fails the test instead of hanging it.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    public HubConnection Connection { get; }
    public Channel<RoomState> Updates { get; } = Channel.CreateUnbounded<RoomState>();
    public Channel<RoomEvent> Events { get; } = Channel.CreateUnbounded<RoomEvent>();
    public Channel<ChatMessage> Chat { get; } = Channel.CreateUnbounded<ChatMessage>();

    HubClient(string url, string token)
    {
        Connection = new HubConnectionBuilder()
            .WithUrl(url, o =>
            {
                o.AccessTokenProvider = () => Task.FromResult<string?>(token);
                o.Transports = HttpTransportType.WebSockets;
                // Skipping negotiation works only with WebSockets as the sole transport, so this
                // line depends on the one above.
                o.SkipNegotiation = true;
            })
            .Build();
        // The handlers are registered before the connection starts, so messages sent right after
        // connecting are not missed. The channels are unbounded, so writing never waits for the
        // test.
        Connection.On<RoomState>(RoomHubEvents.RoomUpdated, s => Updates.Writer.TryWrite(s));
        Connection.On<RoomEvent>(RoomHubEvents.RoomEvent, e => Events.Writer.TryWrite(e));
        Connection.On<ChatMessage>(ChatHubEvents.PrivateMessage, m => Chat.Writer.TryWrite(m));
    }

    public static async Task<HubClient> ConnectAsync(string baseUrl, string hubRoute, string token)
    {
        var client = new HubClient(baseUrl + hubRoute, token);
        await client.Connection.StartAsync();
        return client;
    }

    /// <summary>A room hub connection for a logged-in API client.</summary>
    public static async Task<HubClient> RoomAsync(ApiClient api) =>
        await ConnectAsync(api.Url, HubRoutes.Room, await api.HubTokenAsync(TokenAudiences.Room));

    public static async Task<HubClient> ChatAsync(ApiClient api) =>
        await ConnectAsync(api.Url, HubRoutes.Chat, await api.HubTokenAsync(TokenAudiences.Chat));

    /// <summary>
    /// Returns the hub method's own result; messages it causes arrive separately through the
    /// channels.
    /// </summary>
    public Task<RoomResult> Call(string method, params object?[] args) =>
        Connection.InvokeCoreAsync<RoomResult>(method, args);

    public static async Task<T> Next<T>(Channel<T> channel)
    {
        using var cts = new CancellationTokenSource(Patience);
        // Throws OperationCanceledException when the time runs out.
        return await channel.Reader.ReadAsync(cts.Token);
    }

    /// <summary>Reads room updates until one satisfies the condition.</summary>
    public async Task<RoomState> UpdateWhere(Func<RoomState, bool> condition)
    {
        while (true)
        {
            // Updates that do not match are dropped for later reads, and the time limit starts
            // anew with each one.
            var state = await Next(Updates);
            if (condition(state)) return state;
        }
    }

    public ValueTask DisposeAsync() => Connection.DisposeAsync();
}
