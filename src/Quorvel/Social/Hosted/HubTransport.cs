using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Quorvel.Online.Contracts;

namespace QK_Social.Hosted;

/// <summary>What a hub connection hears from the server. Called on the connection's own thread, in arrival order.</summary>
public interface IHubListener
{
    void OnRoomUpdated(RoomState state);
    void OnRoomEvent(RoomEvent roomEvent);
    void OnPrivateMessage(ChatMessage message);
    /// <summary>The connection ended without being stopped by this side (the server went away or the link broke).</summary>
    void OnClosed(Exception? error);
}

/// <summary>One connection to a hub of the game server.</summary>
public interface IHubLink
{
    /// <summary>Opens the connection with a hub token; fails (<see cref="HubRefusedException"/> for a refused token) when it cannot.</summary>
    Task StartAsync(string token);

    /// <summary>Calls a hub method; every method of the game server answers a <see cref="RoomResult"/>.</summary>
    Task<RoomResult> InvokeAsync(string method, params object?[] args);

    /// <summary>Closes the connection; the listener hears no <see cref="IHubListener.OnClosed"/> for it.</summary>
    Task StopAsync();
}

/// <summary>Makes hub connections.</summary>
public interface IHubTransport
{
    IHubLink Create(string hubRoute, IHubListener listener);
}

public static class HubLinks
{
    /// <summary>Opens a link; the failure, or null when it opened.</summary>
    public static async Task<Exception?> TryStart(IHubLink link, string token)
    {
        try
        {
            await link.StartAsync(token).ConfigureAwait(false);
            return null;
        }
        catch (Exception ex)
        {
            return ex;
        }
    }

    /// <summary>Closes a link in the background; closing one that is already broken is not a fault.</summary>
    public static void StopQuietly(IHubLink link) => _ = Stop(link);

    static async Task Stop(IHubLink link)
    {
        try
        {
            await link.StopAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Already broken: nothing to close.
        }
    }
}

/// <summary>The hub did not accept the token (expired, of another audience, unknown).</summary>
public sealed class HubRefusedException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Hub connections over SignalR (WebSockets), to the game server at one address.</summary>
public sealed class SignalRHubTransport(Uri baseAddress) : IHubTransport
{
    public IHubLink Create(string hubRoute, IHubListener listener) => new Link(new Uri(baseAddress, hubRoute), listener);

    sealed class Link : IHubLink
    {
        readonly HubConnection connection;
        readonly IHubListener listener;
        string? token;
        volatile bool stopping;

        public Link(Uri url, IHubListener listener)
        {
            this.listener = listener;
            connection = new HubConnectionBuilder()
                .WithUrl(url, o =>
                {
                    o.AccessTokenProvider = () => Task.FromResult(token);
                    o.Transports = HttpTransportType.WebSockets;
                    o.SkipNegotiation = true;
                })
                .Build();
            connection.On<RoomState>(RoomHubEvents.RoomUpdated, listener.OnRoomUpdated);
            connection.On<RoomEvent>(RoomHubEvents.RoomEvent, listener.OnRoomEvent);
            connection.On<ChatMessage>(ChatHubEvents.PrivateMessage, listener.OnPrivateMessage);
            connection.Closed += error =>
            {
                if (!stopping) listener.OnClosed(error);
                return Task.CompletedTask;
            };
        }

        public async Task StartAsync(string hubToken)
        {
            token = hubToken;
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                await connection.StartAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (IsRefusal(ex))
            {
                throw new HubRefusedException("The hub refused the token", ex);
            }
        }

        static bool IsRefusal(Exception ex) => ex switch
        {
            HttpRequestException { StatusCode: HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden } => true,
            WebSocketException w => w.Message.Contains("401", StringComparison.Ordinal) || w.Message.Contains("403", StringComparison.Ordinal)
                || (w.InnerException is { } inner && IsRefusal(inner)),
            _ => ex.InnerException is { } i && IsRefusal(i),
        };

        public Task<RoomResult> InvokeAsync(string method, params object?[] args) =>
            connection.InvokeCoreAsync<RoomResult>(method, args);

        public async Task StopAsync()
        {
            stopping = true;
            try
            {
                await connection.StopAsync().ConfigureAwait(false);
            }
            finally
            {
                await connection.DisposeAsync().ConfigureAwait(false);
            }
        }
    }
}
