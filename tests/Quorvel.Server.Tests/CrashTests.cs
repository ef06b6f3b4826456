/*
 * Starts the server as a separate process, lets eight clients write rising numbers, kills the
 * process and starts it again on the same data folder. Launch reads the chosen address from the
 * server's output, and DrainAsync keeps reading that output afterwards. The writers share the
 * acked array, which holds the last number confirmed to each. After the restart, the number stored
 * for each writer must be at least the one in acked.
 */
using System.Diagnostics;
using Quorvel.Online.Contracts;
using Quorvel.Server.Tests.Infrastructure;

namespace Quorvel.Server.Tests;

/// <summary>The server process killed outright in a burst of writes loses none that it acknowledged.</summary>
public sealed class CrashTests
{
    sealed class ServerProcess : IDisposable
    {
        public required Process Process { get; init; }
        public required string Url { get; init; }
        /// <summary>
        /// Waits for the exit even after a kill, so the process has ended before the next one opens
        /// the same data folder.
        /// </summary>
        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill();
            Process.WaitForExit();
            Process.Dispose();
        }
    }

    static async Task<ServerProcess> Launch(string folder)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // Port 0 lets the system pick a free port, so the real address is known only from the
        // server's output.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Quorvel.Server.dll"), "--urls", "http://127.0.0.1:0" })
            info.ArgumentList.Add(arg);
        // A double underscore in an environment variable stands for the colon between
        // configuration sections in .NET.
        info.Environment["Quorvel__DataDirectory"] = folder;
        info.Environment["Quorvel__SweepSeconds"] = "0";
        info.Environment["Quorvel__RequestsPerSecond"] = "100000";
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        // Standard error is read and dropped, because a full pipe would block the server when it
        // writes.
        process.BeginErrorReadLine();
        // One token spans the whole loop, so the 60 seconds cover all start-up lines together.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync(patience.Token)
                ?? throw new InvalidOperationException("the server ended before listening");
            const string marker = "listening on ";
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at < 0) continue;
            var url = line[(at + marker.Length)..].Split(' ')[0];
            _ = DrainAsync(process.StandardOutput);
            return new ServerProcess { Process = process, Url = url };
        }
    }

    static async Task DrainAsync(StreamReader reader)
    {
        try { while (await reader.ReadLineAsync() is not null) { } }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    [Fact]
    public async Task Every_acknowledged_write_is_there_after_a_kill_and_restart()
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-crash-").FullName;
        const int writers = 8, acksBeforeKill = 300;
        // -1 means that nothing was acknowledged yet, since the writers count from 0.
        var acked = Enumerable.Repeat(-1, writers).ToArray();
        try
        {
            using (var server = await Launch(folder))
            {
                var clients = new List<ApiClient>();
                for (int i = 0; i < writers; i++)
                {
                    var client = new ApiClient(server.Url);
                    await client.LoginAsync($"crash-{i}");
                    clients.Add(client);
                }
                int total = 0;
                var enough = new TaskCompletionSource();
                var burst = clients.Select((client, i) => Task.Run(async () =>
                {
                    for (int n = 0; ; n++)
                    {
                        Answer<OkResponse> answer;
                        try
                        {
                            answer = await client.PostAsync<OkResponse>(Routes.UserData,
                                new UpdateDataRequest(new Dictionary<string, string?> { ["data"] = n.ToString() }));
                        }
                        catch (HttpRequestException) { return; } // the server is gone
                        if (answer.Value is null) return;
                        // Recorded before the total is raised, so the acknowledgements that
                        // trigger the kill are already in acked.
                        Volatile.Write(ref acked[i], n);
                        if (Interlocked.Increment(ref total) == acksBeforeKill) enough.TrySetResult();
                    }
                })).ToList();
                await enough.Task.WaitAsync(TimeSpan.FromSeconds(120));
                server.Process.Kill(); // SIGKILL: no shutdown, no flush
                // Each writer ends at its first failed request; waiting for them keeps acked from
                // changing during the checks below.
                await Task.WhenAll(burst);
                foreach (var client in clients) client.Dispose();
            }

            using var restarted = await Launch(folder);
            for (int i = 0; i < writers; i++)
            {
                using var client = new ApiClient(restarted.Url);
                // With create false, a lost account makes the login fail here and is not replaced
                // by a new one.
                var login = await client.LoginAsync($"crash-{i}", create: false);
                int found = login.UserData.TryGetValue("data", out var text) ? int.Parse(text) : -1;
                // The stored number may be higher than the acknowledged one: a write can be kept
                // while its answer is lost in the kill.
                Assert.True(found >= acked[i], $"writer {i}: acknowledged {acked[i]}, found {found} (all acknowledged: {string.Join(",", acked)})");
            }
            // A writer whose last number is n made n + 1 writes: 300 acknowledgements over 8
            // writers give last numbers adding up to 292, and 292 + 8 = 300.
            Assert.True(acked.Sum() + writers >= acksBeforeKill);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
