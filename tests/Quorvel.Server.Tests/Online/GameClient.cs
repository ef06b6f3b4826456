using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Quorvel.Server.Tests.Online;

/// <summary>
/// One copy of the game as a headless process (tests/Quorvel.OnlineClient) pointed at a server with --backend,
/// with its own data folder (so its own install id and account). Commands go in as JSON lines; the test waits on
/// the game's reported state, never on the clock alone.
/// </summary>
public sealed class GameClient : IAsyncDisposable
{
    /// <summary>How long a wait may take before the test fails (the network is loopback; this only bounds a fault).</summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    static readonly string ClientPath = typeof(GameClient).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "OnlineClient").Value!;

    readonly Process process;
    readonly ConcurrentDictionary<int, TaskCompletionSource<JsonElement>> waiting = new();
    readonly ConcurrentQueue<string> errors = new();
    int nextId;

    public string DataDirectory { get; }
    public string Name { get; }

    GameClient(string name, string backend, string dataDirectory)
    {
        Name = name;
        DataDirectory = dataDirectory;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnet ? dotnet : "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        start.ArgumentList.Add(ClientPath);
        start.ArgumentList.Add("--backend");
        start.ArgumentList.Add(backend);
        start.Environment["QUORVEL_DATA_DIR"] = dataDirectory;
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        process = Process.Start(start) ?? throw new InvalidOperationException("the game client did not start");
        process.OutputDataReceived += (_, e) => Answer(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            errors.Enqueue(e.Data);
            while (errors.Count > 200 && errors.TryDequeue(out var _)) { }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts a copy of the game; a data folder used before is the same installation started again.</summary>
    public static GameClient Start(string name, string backend, string dataDirectory) => new(name, backend, dataDirectory);

    void Answer(string? line)
    {
        if (string.IsNullOrEmpty(line)) return;
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement.Clone();
        if (waiting.TryRemove(root.GetProperty("id").GetInt32(), out var reply)) reply.TrySetResult(root);
    }

    /// <summary>Runs a command in the game's next frame and answers its value.</summary>
    public async Task<JsonElement> Call(string op, object? args = null)
    {
        int id = Interlocked.Increment(ref nextId);
        var reply = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        waiting[id] = reply;
        var command = JsonSerializer.SerializeToNode(args ?? new { })!.AsObject();
        command["id"] = id;
        command["op"] = op;
        await process.StandardInput.WriteLineAsync(command.ToJsonString());
        await process.StandardInput.FlushAsync();
        var answer = await reply.Task.WaitAsync(Patience);
        if (!answer.GetProperty("ok").GetBoolean()) throw new Xunit.Sdk.XunitException($"{Name}: {op} failed: {answer.GetProperty("error").GetString()}");
        return answer.GetProperty("value");
    }

    public Task<JsonElement> State() => Call("state");

    /// <summary>Waits until the game's state satisfies the condition; fails with the last state and log lines.</summary>
    public async Task<JsonElement> Until(Func<JsonElement, bool> condition, string what)
    {
        var deadline = Stopwatch.StartNew();
        JsonElement state;
        while (true)
        {
            state = await State();
            if (condition(state)) return state;
            if (deadline.Elapsed > Patience)
                throw new Xunit.Sdk.XunitException($"{Name}: {what} did not happen.\nState: {state}\nLog:\n{string.Join("\n", errors.TakeLast(40))}");
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// In the menu, logged in, the synchronised progress taken and the chat up. (The menu drops the room
    /// connection when it starts; a match request brings it back.)
    /// </summary>
    public Task<JsonElement> Ready() => Until(s => s.Text("scene") == "Menu" && s.Bool("storeConnected") && s.Bool("syncLoaded") && s.Bool("chat")
        && s.Text("socialState") == "Connected", "the start-up");

    /// <summary>Closes the game the way a player does (the progress is saved) and waits for the process to end.</summary>
    public async Task Quit()
    {
        await Call("quit");
        await process.WaitForExitAsync().WaitAsync(Patience);
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }
}

/// <summary>Reading the game's state.</summary>
public static class StateReading
{
    public static bool Bool(this JsonElement e, string name) => e.GetProperty(name).GetBoolean();
    public static int Int(this JsonElement e, string name) => e.GetProperty(name).GetInt32();
    public static string Text(this JsonElement e, string name) => e.GetProperty(name).GetString() ?? "";

    public static string[] Texts(this JsonElement e, string name) => e.GetProperty(name).EnumerateArray().Select(x => x.GetString() ?? "").ToArray();

    public static int Count(this JsonElement e, string eventName) =>
        e.GetProperty("events").TryGetProperty(eventName, out var n) ? n.GetInt32() : 0;

    public static bool Noted(this JsonElement e, string note) => e.Texts("notes").Contains(note);

    /// <summary>The board, or null outside a match.</summary>
    public static JsonElement? Board(this JsonElement e) =>
        e.GetProperty("board") is { ValueKind: JsonValueKind.Object } board ? board : null;

    /// <summary>The number of moves of a friend game, or -1 when the game is not listed.</summary>
    public static int GameMoves(this JsonElement e, string game) =>
        e.GetProperty("games").EnumerateArray().Where(g => g.Text("id") == game).Select(g => g.Int("moves")).DefaultIfEmpty(-1).First();
}
