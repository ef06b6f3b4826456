/*
 * Starts two servers in one process on the same data folder and the same Redis, seats one player
 * on each, and checks that matching, events, private chat and a disconnect reach the other
 * instance. The servers are disposed at the end of the try block, before the finally block removes
 * their folder.
 */
using Quorvel.Online.Contracts;
using Quorvel.Server.Tests.Infrastructure;

namespace Quorvel.Server.Tests;

/// <summary>Two server instances on one store and one Redis serve one player base.</summary>
public sealed class ScaleOutTests
{
    [RedisFact]
    public async Task A_match_and_a_chat_run_across_two_instances()
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-scale-").FullName;
        try
        {
            var redis = Services.RequireRedis();
            await using var one = await TestServer.StartAsync(s => s.Redis = redis, dataDirectory: folder);
            await using var two = await TestServer.StartAsync(s => s.Redis = redis, dataDirectory: folder);
            using var a = one.NewClient();
            using var b = two.NewClient();
            await a.LoginAsync();
            await b.LoginAsync();

            await using var ra = await HubClient.RoomAsync(a);
            await using var rb = await HubClient.RoomAsync(b);
            // The random third value makes it unlikely that these properties equal those of
            // another run.
            var properties = new RoomProperties(3, -1, Random.Shared.Next(1000, 1_000_000));
            var first = await ra.Call(RoomHubMethods.JoinRandomOrCreate, properties);
            var second = await rb.Call(RoomHubMethods.JoinRandomOrCreate, properties);
            // The player on instance one creates the room as actor 1; the player on instance two
            // joins it as actor 2.
            Assert.Equal((true, 1, false, 2), (first.Created, first.ActorNumber, second.Created, second.ActorNumber));
            Assert.Equal(first.Room!.Name, second.Room!.Name);
            await ra.UpdateWhere(s => s.PlayerCount == 2); // the join on instance two reached instance one

            for (int frame = 0; frame < 10; frame++)
            {
                // The two directions carry the frame under different keys: 2 in a move, 1 in the
                // answer. The check below reads them accordingly.
                await ra.Call(RoomHubMethods.RaiseEvent, (byte)10, RoomEventData.Encode(new Dictionary<int, object> { [1] = new byte[] { 1 }, [2] = frame }));
                await rb.Call(RoomHubMethods.RaiseEvent, (byte)19, RoomEventData.Encode(new Dictionary<int, object> { [1] = frame }));
            }
            for (int frame = 0; frame < 10; frame++)
            {
                RoomEventData.TryDecode((await HubClient.Next(rb.Events)).Payload, out var move, out _);
                RoomEventData.TryDecode((await HubClient.Next(ra.Events)).Payload, out var ack, out _);
                Assert.Equal((frame, frame), ((int)move[2], (int)ack[1]));
            }

            await using var ca = await HubClient.ChatAsync(a);
            await using var cb = await HubClient.ChatAsync(b);
            await ca.Call(ChatHubMethods.SendPrivate, b.PlayerId, "FriendConnected");
            Assert.Equal(new ChatMessage(a.PlayerId, "FriendConnected"), await HubClient.Next(cb.Chat));

            // The drop happens on instance two, and the lowered count has to arrive at the player
            // on instance one.
            await rb.Connection.StopAsync();
            Assert.Equal(1, (await ra.UpdateWhere(s => s.PlayerCount == 1)).PlayerCount);
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after disposal, which can
            // block deleting the folder.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }
}
