using System.Net.WebSockets;
using System.Text.Json;
using QK_Social.Hosted;
using QK_Social.QK_Multiplayer;
using Quorvel.Online.Contracts;

namespace Quorvel.Tests.Social.Hosted;

/// <summary>
/// The game server's HTTP side as a table of answers by method and path. Every request is kept; a path with no
/// answer is refused with <see cref="ErrorCodes.NotFound"/>. Answers complete at once; the client still hands
/// them to the game in the next frame.
/// </summary>
public sealed class FakeBackend : IBackendTransport
{
    readonly Dictionary<string, Func<BackendRequest, BackendReply>> answers = new(StringComparer.Ordinal);

    public FakeBackend()
    {
        On(HttpMethod.Post, Routes.RealtimeToken, r => new RealtimeTokenResponse("hub-token-" + Body<RealtimeTokenRequest>(r).Audience + "-" + Requests.Count,
            Body<RealtimeTokenRequest>(r).Audience, DateTimeOffset.UnixEpoch));
    }

    public List<BackendRequest> Requests { get; } = new();

    static string Key(HttpMethod method, string path)
    {
        int q = path.IndexOf('?');
        return method.Method + " " + (q < 0 ? path : path[..q]);
    }

    public void On(HttpMethod method, string path, Func<BackendRequest, object> answer) =>
        answers[Key(method, path)] = r => Ok(answer(r));

    public void Refuse(HttpMethod method, string path, int code) => answers[Key(method, path)] = _ => Error(code);

    /// <summary>The call cannot reach the server (as a refused connection).</summary>
    public void Unreachable(HttpMethod method, string path) =>
        answers[Key(method, path)] = _ => throw new HttpRequestException("Connection refused");

    public void Answer(HttpMethod method, string path, Func<BackendRequest, BackendReply> answer) => answers[Key(method, path)] = answer;

    public Task<BackendReply> SendAsync(BackendRequest request)
    {
        Requests.Add(request);
        if (!answers.TryGetValue(Key(request.Method, request.Path), out var answer)) return Task.FromResult(Error(ErrorCodes.NotFound));
        try
        {
            return Task.FromResult(answer(request));
        }
        catch (Exception ex)
        {
            return Task.FromException<BackendReply>(ex);
        }
    }

    public static BackendReply Ok(object value) => new(200, JsonSerializer.Serialize(value, value.GetType(), ContractJson.Options));

    public static BackendReply Error(int code) =>
        new(code == ErrorCodes.ServiceUnavailable ? 503 : 400, JsonSerializer.Serialize(new ApiError(code, ErrorCodes.NameOf(code), "refused: " + ErrorCodes.NameOf(code)), ContractJson.Options));

    public static T Body<T>(BackendRequest request) => JsonSerializer.Deserialize<T>(request.Json!, ContractJson.Options)!;

    public IEnumerable<BackendRequest> To(HttpMethod method, string path) => Requests.Where(r => Key(r.Method, r.Path) == Key(method, path));

    public int Count(HttpMethod method, string path) => To(method, path).Count();

    /// <summary>The paths called, in order, without their query.</summary>
    public IEnumerable<string> Paths => Requests.Select(r => Key(r.Method, r.Path));
}

/// <summary>Hub connections that record what is called on them and let the test play the server's side.</summary>
public sealed class FakeHubs : IHubTransport
{
    public List<FakeHubLink> Links { get; } = new();

    /// <summary>Answers of hub methods; the default answers joins with a room of one player and everything else with success.</summary>
    public Func<FakeHubLink, string, object?[], RoomResult>? Answer { get; set; }

    /// <summary>The name of the room the next random join answers.</summary>
    public string NextRoom { get; set; } = "room-1";

    /// <summary>The next links refuse their token.</summary>
    public bool RefuseTokens { get; set; }

    /// <summary>The next links cannot connect.</summary>
    public bool Unreachable { get; set; }

    public IHubLink Create(string hubRoute, IHubListener listener)
    {
        var link = new FakeHubLink(this, hubRoute, listener);
        Links.Add(link);
        return link;
    }

    public FakeHubLink Room => Links.Last(l => l.Route == HubRoutes.Room);
    public FakeHubLink Chat => Links.Last(l => l.Route == HubRoutes.Chat);

    public static RoomState State(string name, params string[] players) => new(name, players.Length < 2, true, 2,
        new Dictionary<string, int>(), players.Select((p, i) => new RoomPlayer(i + 1, p, true)).ToList(), players.Length);

    internal RoomResult Respond(FakeHubLink link, string method, object?[] args)
    {
        if (Answer is { } answer) return answer(link, method, args);
        return method switch
        {
            RoomHubMethods.JoinRandomOrCreate => new RoomResult(true, 0, "", true, 1, State(NextRoom, "A0A0A0A0A0A0A0A0")),
            RoomHubMethods.JoinOrCreateNamed or RoomHubMethods.Rejoin => new RoomResult(true, 0, "", false, 1, State((string)args[0]!, "A0A0A0A0A0A0A0A0")),
            _ => new RoomResult(true, 0, ""),
        };
    }
}

public sealed class FakeHubLink(FakeHubs owner, string route, IHubListener listener) : IHubLink
{
    public string Route { get; } = route;
    public IHubListener Listener { get; } = listener;
    public string? Token { get; private set; }
    public bool Started { get; private set; }
    public bool Stopped { get; private set; }
    public List<(string Method, object?[] Args)> Calls { get; } = new();

    public Task StartAsync(string token)
    {
        Token = token;
        if (owner.RefuseTokens) return Task.FromException(new HubRefusedException("token refused"));
        if (owner.Unreachable) return Task.FromException(new WebSocketException("Connection refused"));
        Started = true;
        return Task.CompletedTask;
    }

    public Task<RoomResult> InvokeAsync(string method, params object?[] args)
    {
        Calls.Add((method, args));
        return Task.FromResult(owner.Respond(this, method, args));
    }

    public Task StopAsync()
    {
        Stopped = true;
        return Task.CompletedTask;
    }

    /// <summary>The room events sent, in order: code and table.</summary>
    public List<(byte Code, Dictionary<int, object> Table)> Events => Calls.Where(c => c.Method == RoomHubMethods.RaiseEvent).Select(c =>
    {
        Assert.True(RoomEventData.TryDecode((byte[])c.Args[1]!, out var table, out _));
        return ((byte)c.Args[0]!, table);
    }).ToList();

    public IEnumerable<byte> EventCodes => Events.Select(e => e.Code);

    public int CallsOf(string method) => Calls.Count(c => c.Method == method);

    public void Push(RoomState state) => Listener.OnRoomUpdated(state);

    public void PushEvent(RoomEventCode code, Dictionary<int, object>? table = null) =>
        Listener.OnRoomEvent(new RoomEvent(2, (byte)code, RoomEventData.Encode(table ?? new Dictionary<int, object>())));

    public void PushChat(string sender, string text) => Listener.OnPrivateMessage(new ChatMessage(sender, text));

    /// <summary>The server side ends the connection.</summary>
    public void Close(Exception? error = null) => Listener.OnClosed(error);
}

/// <summary>A ping stopwatch on a clock the test moves.</summary>
public sealed class FakeWatch : PingStopwatch
{
    long elapsed;
    bool running;

    public override bool IsRunning => running;
    public override long ElapsedMilliseconds => elapsed;
    public override void Start() => running = true;
    public override void Stop() => running = false;
    public override void Reset()
    {
        running = false;
        elapsed = 0;
    }

    public void Advance(long ms)
    {
        if (running) elapsed += ms;
    }
}
