/*
 * Plays whole scenarios with two game processes against one server, and checks them from both
 * ends: through the state each game reports and through the server's own store. Commands only
 * start work in a game, so nearly every step is a Call followed by an Until that waits for its
 * effect, often on the other copy. Befriend, Match and Play package the sequences that several
 * tests share. Every copy and folder is recorded in the two lists as it is made, and DisposeAsync
 * clears them up after a pass or a failure.
 */
using System.Text.Json;
using Quorvel.Online.Contracts;
using Quorvel.Server.Storage;
using Quorvel.Server.Tests.Infrastructure;
using Quorvel.Tests.Social;

namespace Quorvel.Server.Tests.Online;

/// <summary>
/// Two copies of the game, each a headless process with its own data folder, against a real server on
/// loopback: accounts, friends, a real-time match, a friend game over several restarts, the leaderboards and
/// the weekly reward, and the server going away in the middle of a match.
/// </summary>
public sealed class TwoGamesTests : IAsyncDisposable
{
    readonly List<string> folders = new();
    /// <summary>
    /// Holds closed copies too: Restart adds a new client and leaves the old one listed. Disposing
    /// a client whose process has already ended only releases its handle.
    /// </summary>
    readonly List<GameClient> clients = new();

    string NewFolder()
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-game-").FullName;
        folders.Add(folder);
        return folder;
    }

    /// <summary>
    /// Without a folder the copy is a new installation with its own account; with the folder of an
    /// earlier copy it is that installation again. This does not wait for the start-up, so callers
    /// follow it with Ready.
    /// </summary>
    GameClient Start(string name, TestServer server, string? folder = null)
    {
        var client = GameClient.Start(name, server.Url, folder ?? NewFolder());
        clients.Add(client);
        return client;
    }

    /// <summary>Closes a copy and starts it again on the same installation.</summary>
    async Task<GameClient> Restart(GameClient client, TestServer server)
    {
        // Quit returns only after the process has ended, so two processes never share the folder.
        // The caller must replace its variable with the returned client, since the old one can
        // take no more commands.
        await client.Quit();
        var again = Start(client.Name, server, client.DataDirectory);
        await again.Ready();
        return again;
    }

    public async ValueTask DisposeAsync()
    {
        // Processes go first, because a running game may still hold files in its folder. A folder
        // that cannot be deleted for an IOException is left behind without failing the test.
        foreach (var client in clients) await client.DisposeAsync();
        foreach (var folder in folders)
            try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    static Func<JsonElement, bool> Lists(string list, string player) => s => s.Texts(list).Contains(player);

    [Fact]
    public async Task Accounts_names_and_a_friendship_requested_accepted_and_removed_are_seen_on_both_sides()
    {
        await using var server = await TestServer.StartAsync();
        var a = Start("A", server);
        var b = Start("B", server);
        var first = await a.Ready();
        var other = await b.Ready();
        string aId = first.Text("clientId"), bId = other.Text("clientId");
        string aName = first.Text("name");
        Assert.True(PlayerIds.IsPlayerId(aId));
        Assert.Equal(13, first.Text("friendCode").Length);
        Assert.Equal(aName, (await server.Store.GetProfileAsync(aId)).DisplayName);

        // The same installation started again logs in to the same account and keeps its name.
        a = await Restart(a, server);
        var again = await a.State();
        // The tuple compares the id and the name in one assertion. The state comes from the new
        // process, so both values have outlived the old one.
        Assert.Equal((aId, aName), (again.Text("clientId"), again.Text("userName")));

        // A name in use is refused with the message.
        await b.Call("setName", new { name = aName.ToUpperInvariant() });
        var refused = await b.Until(s => s.Noted("nameFailed"), "the refusal of a taken name");
        Assert.Single(refused.Texts("popups"));
        // Reads the store directly: the message in the game alone would not show that the server
        // kept B's old name.
        Assert.NotEqual(aName.ToUpperInvariant(), (await server.Store.GetProfileAsync(bId)).DisplayName);

        // Request: B hears of it; after a reload A has B pending and B has A's request.
        await a.Call("friend", new { action = "request", player = bId });
        await b.Until(s => s.Noted("request:" + aId), "the friend request notice");
        // A's own list shows the request before any reload. The reload below then checks that the
        // server's copy says the same.
        await a.Until(Lists("pending", bId), "the sent request");
        await a.Call("reloadFriends");
        await b.Call("reloadFriends");
        // B's id was already pending before the reload, so the friendsLoaded note is what shows
        // that the list was read again. It must be there exactly once; a second load would make
        // this wait time out.
        await a.Until(s => s.Texts("notes").Count(n => n == "friendsLoaded") == 1 && s.Texts("pending").Contains(bId), "the pending list after a reload");
        await b.Until(Lists("requests", aId), "the request list after a reload");

        // Accept: A hears of it; both are friends after a reload.
        await b.Call("friend", new { action = "accept", player = aId });
        // Waiting for the notice first means the acceptance has gone through the server before
        // either side reloads its lists.
        await a.Until(s => s.Noted("acceptedMe:" + bId), "the acceptance notice");
        await a.Call("reloadFriends");
        await b.Call("reloadFriends");
        await a.Until(Lists("friends", bId), "B among A's friends");
        await b.Until(Lists("friends", aId), "A among B's friends");

        // Remove: B hears of it and drops A; the server keeps no record.
        await a.Call("friend", new { action = "remove", player = bId });
        // A removal reaches the other side as the declinedMe note. The empty list is required in
        // the same state, so the notice alone is not enough.
        await b.Until(s => s.Noted("declinedMe:" + aId) && s.Texts("friends").Length == 0, "the removal notice");
        Assert.Empty(await server.Store.GetFriendsAsync(aId));
        Assert.Empty(await server.Store.GetFriendsAsync(bId));
    }

    /// <summary>
    /// Both copies must be ready first. Each step waits for the other side's notice, so B never
    /// accepts a request it has not received. The lists are not reloaded here.
    /// </summary>
    static async Task Befriend(GameClient a, GameClient b, string aId, string bId)
    {
        await a.Call("friend", new { action = "request", player = bId });
        await b.Until(s => s.Noted("request:" + aId), "the friend request notice");
        await b.Call("friend", new { action = "accept", player = aId });
        await a.Until(s => s.Noted("acceptedMe:" + bId), "the acceptance notice");
    }

    /// <summary>Both copies in one random room, each in the game scene on its seat (actor 1 plays first).</summary>
    static async Task<(GameClient First, GameClient Second)> Match(GameClient a, GameClient b)
    {
        await a.Call("search");
        // A must be in a room before B searches; if both searched at once, each could end up in a
        // room of its own.
        await a.Until(s => s.Text("room").Length > 0, "A's room");
        await b.Call("search");
        var bs = await b.Until(s => s.Int("players") == 2, "B in A's room");
        var aState = await a.Until(s => s.Int("players") == 2, "A seeing B");
        Assert.Equal(aState.Text("room"), bs.Text("room"));
        // Seats follow the actor number, not the order of the arguments: when A reports actor 2,
        // the result is (b, a). Callers must use the returned pair to know who moves first.
        var (first, second) = aState.Int("actor") == 1 ? (a, b) : (b, a);
        await first.Call("startOnline", new { seat = 0 });
        await second.Call("startOnline", new { seat = 1 });
        foreach (var c in new[] { first, second }) await c.Until(s => s.Board() is { } bd && bd.Bool("begun"), "the board");
        return (first, second);
    }

    /// <summary>
    /// Index counts from zero and its parity gives the seat: index 21 is seat 1, called move 22 in
    /// messages, and leaves 22 moves on the board. The mover must have all earlier moves, the turn,
    /// and a board that is not busy before the command is sent. With otherAway the method returns
    /// without waiting for delivery, for an opponent who is offline.
    /// </summary>
    static async Task Play(GameClient mover, GameClient other, int index, bool otherAway = false)
    {
        int seat = index % 2;
        await mover.Until(s => s.Board() is { } bd && bd.Int("moves") == index && bd.Int("current") == seat && !bd.Bool("busy"), $"the turn of move {index + 1}");
        // Commands travel as JSON lines, so the bytes of the move are sent as hex text.
        await mover.Call("move", new { move = Convert.ToHexString(RealGame.Moves[index]) });
        if (otherAway) return;
        await other.Until(s => s.Board() is { } bd && bd.Int("moves") == index + 1, $"move {index + 1} reaching the other side");
    }

    [Fact]
    public async Task A_random_match_is_played_to_the_end_across_a_dropped_connection_and_its_rejoin()
    {
        await using var server = await TestServer.StartAsync();
        var a = Start("A", server);
        var b = Start("B", server);
        await a.Ready();
        await b.Ready();
        var (first, second) = await Match(a, b);
        var players = new[] { first, second };

        for (int i = 0; i < RealGame.Moves.Count; i++)
        {
            var mover = players[i % 2];
            var other = players[(i + 1) % 2];
            // The index has to be odd: 21 % 2 is 1, so the second player moves and the first,
            // whose connection drops, is the one waiting.
            if (i == 21)
            {
                // The first player's connection drops; the second moves meanwhile. The move waits for the rejoin.
                await first.Call("drop");
                await first.Until(s => !s.Bool("connected"), "the dropped connection");
                await Play(mover, other, i, otherAway: true);
                await second.Until(s => s.Count("PlayerDisconnectedEvent") >= 1, "the opponent lost");
                // Event counts only need to reach one, because the event may have come before this
                // poll. Being connected is not enough: both players must also be back in the room.
                await first.Until(s => s.Bool("connected") && s.Int("players") == 2 && s.Count("PlayerReconnected") >= 1, "the rejoin");
                // The board must reach 22 moves before the loop goes on, since the first player
                // makes the next move and Play requires the full count.
                await first.Until(s => s.Board() is { } bd && bd.Int("moves") == i + 1, "the move made while away");
                continue;
            }
            await Play(mover, other, i);
        }

        // Until answers the very state that met its condition, and the condition requires a board,
        // so reading the board's value below cannot meet null.
        var ends = new List<JsonElement>();
        foreach (var c in players)
            ends.Add((await c.Until(s => s.Board() is { } bd && bd.Int("moves") == RealGame.Moves.Count && bd.Int("p1") == 8, "the last move")).Board()!.Value);
        // Six marbles of the first player pushed off, on both boards: the game is over.
        Assert.Equal(ends[0].Int("p2"), ends[1].Int("p2"));
        Assert.All(ends, e => Assert.False(e.Bool("begun")));
        // Only the side that lost its own connection gets the plain pop-up event. The opponent's
        // side counts a separate event, with the suffix checked below.
        Assert.True((await first.State()).Count("OpenPopUpDisconnected") >= 1);
        Assert.Equal(0, (await second.State()).Count("OpenPopUpDisconnected"));
        // The second player's match screen showed the opponent's loss.
        Assert.True((await second.State()).Count("OpenPopUpDisconnected:opponent") >= 1);
        await first.Call("endGame");
        await second.Call("endGame");
        await first.Until(s => s.Text("room").Length == 0, "leaving the room");
    }

    [Fact]
    public async Task A_match_goes_on_after_the_server_stops_and_starts_again()
    {
        // The test makes the folder, so disposing the first server does not delete it and the
        // second server finds the same data. NewFolder also lists it for the clean-up at the end.
        var folder = NewFolder();
        var clock = new TestClock();
        var server = await TestServer.StartAsync(clock: clock, dataDirectory: folder);
        // The games received this address on their command line and cannot be given another, so
        // the second server has to listen on the same port.
        string url = server.Url;
        var a = Start("A", server);
        var b = Start("B", server);
        await a.Ready();
        await b.Ready();
        var (first, second) = await Match(a, b);
        for (int i = 0; i < 4; i++) await Play(i % 2 == 0 ? first : second, i % 2 == 0 ? second : first, i);

        await server.DisposeAsync();
        foreach (var c in new[] { first, second })
            await c.Until(s => !s.Bool("hasWifi") && !s.Bool("connected") && s.Count("OpenPopUpDisconnected") >= 1, "the no-connection path");
        // Index 4 is the first player's turn. The move is made with no server running, so there is
        // no delivery to wait for.
        await Play(first, second, 4, otherAway: true);

        await using var back = await TestServer.StartAsync(clock: clock, dataDirectory: folder, url: url);
        foreach (var c in new[] { first, second })
            await c.Until(s => s.Bool("hasWifi") && s.Bool("connected") && s.Bool("chat") && s.Int("players") == 2, "the reconnection");
        // Five moves are the four played before the stop and the one made without a server.
        await second.Until(s => s.Board() is { } bd && bd.Int("moves") == 5, "the move made while the server was away");
        // A move by the other side shows that play also passes in the opposite direction after the
        // reconnection.
        await Play(second, first, 5);
    }

    [Fact]
    public async Task A_friend_game_runs_over_turns_with_both_copies_started_again_between_them_and_ends_by_a_give_up()
    {
        await using var server = await TestServer.StartAsync();
        var a = Start("A", server);
        var b = Start("B", server);
        string aId = (await a.Ready()).Text("clientId");
        string bId = (await b.Ready()).Text("clientId");
        await Befriend(a, b, aId, bId);

        await a.Call("createFriendGame", new { player = bId });
        var made = await a.Until(s => s.Noted("gameCreated"), "the new game");
        string game = made.GetProperty("games")[0].Text("id");
        // GameMoves answers 0 for a listed game without moves and -1 for one that is not listed,
        // so 0 proves that B has the game.
        await b.Until(s => s.Noted("gameRequest:" + aId) && s.GameMoves(game) == 0, "the invitation");

        // Turns: the mover opens the game (the other's newest move plays first), moves, and both copies restart.
        var seats = new[] { a, b };
        for (int turn = 0; turn < 4; turn++)
        {
            var mover = seats[turn % 2];
            var other = seats[(turn + 1) % 2];
            await mover.Call("openFriendGame", new { game });
            // Both the count and the seat follow from the turn: turn 2 needs two moves on the
            // board and seat 0 to play. Waiting for busy to clear lets the replay of the other's
            // move finish first.
            await mover.Until(s => s.Board() is { } bd && bd.Bool("begun") && bd.Int("moves") == turn && bd.Int("current") == turn % 2 && !bd.Bool("busy"), $"the game open for turn {turn + 1}");
            await mover.Call("move", new { move = Convert.ToHexString(RealGame.Moves[turn]) });
            await other.Until(s => s.GameMoves(game) == turn + 1, $"the notice of move {turn + 1}");
            // The array and the variables are replaced together: the loop picks its players from
            // seats, while the give-up after it uses a and b.
            seats[0] = a = await Restart(a, server);
            seats[1] = b = await Restart(b, server);
            int count = turn + 1;
            foreach (var c in seats) await c.Until(s => s.GameMoves(game) == count, "the game read at start-up");
        }

        // B gives up with the game open; A (its maker) drops it and deletes its records.
        await b.Call("openFriendGame", new { game });
        await b.Until(s => s.Board() is { } bd && bd.Bool("begun"), "the game open");
        await b.Call("giveUp");
        // Here -1 is the wanted answer: the game has left A's list.
        await a.Until(s => s.GameMoves(game) == -1, "the give-up at the maker");
        Assert.Equal(-1, (await b.State()).GameMoves(game));
        Assert.Empty(await server.Store.ListMembershipsAsync(aId));
        Assert.Empty(await server.Store.ListMembershipsAsync(bId));
    }

    /// <summary>
    /// Ratings are set to fixed, different values, so the order on both boards is known. The reward
    /// is then checked as a difference from each player's earlier balance, once after the week
    /// changes and again after another load.
    /// </summary>
    [Fact]
    public async Task The_leaderboards_and_the_weekly_reward_once_the_server_s_clock_has_moved_a_week()
    {
        var clock = new TestClock();
        await using var server = await TestServer.StartAsync(clock: clock);
        var a = Start("A", server);
        var b = Start("B", server);
        string aId = (await a.Ready()).Text("clientId");
        string bId = (await b.Ready()).Text("clientId");
        await a.Call("setRating", new { elo = 1300, weekly = 45 });
        await b.Call("setRating", new { elo = 1250, weekly = 30 });
        // The week comes from the clock the server itself runs on, so the test and the server
        // agree on the version whatever the real date is.
        int week = Weeks.VersionAt(clock.GetUtcNow());
        // Both entries must be on the server before a game asks for the boards, or it could load a
        // list with only one player.
        await Eventually(async () => (await server.Store.GetLeaderboardAsync(Statistics.WeeklyRanking, week, 0, 10)).Count == 2, "both uploads");

        await a.Call("leaderboards");
        var boards = await a.Until(s => s.Count("ranking") >= 1 && s.Count("weeklyRanking") >= 1 && s.GetProperty("weekly").GetArrayLength() == 2, "both leaderboards");
        var ranking = boards.GetProperty("ranking").EnumerateArray().Select(p => (p.Text("id"), p.Int("rank"), p.Int("value"))).ToArray();
        Assert.Equal(new[] { (aId, 1, 1300), (bId, 2, 1250) }, ranking);
        var weekly = boards.GetProperty("weekly").EnumerateArray().Select(p => (p.Text("id"), p.Int("value"))).ToArray();
        Assert.Equal(new[] { (aId, 45), (bId, 30) }, weekly);
        Assert.Equal(week, boards.Int("lastWeek"));
        await b.Call("leaderboards");
        await b.Until(s => s.Int("lastWeek") == week, "B taking the week");
        // Balances are read after each copy has taken the current week, so they are the starting
        // point for the payout below.
        int softA = boards.Int("soft"), softB = (await b.State()).Int("soft");
        foreach (var id in new[] { aId, bId }) await UploadedWeek(server, id, week);

        // A week later, each copy started again pays its rank's band (both are in the first band of the seed).
        await a.Quit();
        await b.Quit();
        // The clock moves while both copies are closed, so the new week is first met by the
        // restarted processes. Seven days raise the week number by exactly one.
        clock.Advance(TimeSpan.FromDays(7));
        a = Start("A", server, a.DataDirectory);
        b = Start("B", server, b.DataDirectory);
        await a.Ready();
        await b.Ready();
        foreach (var (client, soft) in new[] { (a, softA), (b, softB) })
        {
            await client.Call("leaderboards");
            var paid = await client.Until(s => s.Int("lastWeek") == week + 1, "the new week");
            Assert.Equal(soft + 1000, paid.Int("soft"));
        }
        await a.Call("leaderboards");
        // The restarted process has loaded the weekly board once already, so a count of two shows
        // that this second load has finished. The balance must still be only 1000 higher: a week
        // pays once.
        await a.Until(s => s.Count("weeklyRanking") >= 2, "a second weekly reload");
        Assert.Equal(softA + 1000, (await a.State()).Int("soft"));
    }

    /// <summary>Waits until the player's synchronised progress on the server holds the week (the forced upload has landed).</summary>
    static Task UploadedWeek(TestServer server, string player, int week) => Eventually(async () =>
        (await server.Store.GetDataAsync(player, DataKind.User)).TryGetValue("data", out var json)
        && JsonDocument.Parse(json).RootElement.GetProperty("lastWeeklyRankReward").GetInt32() == week, "the upload of the week");

    /// <summary>Waits for something the server holds.</summary>
    static async Task Eventually(Func<Task<bool>> condition, string what)
    {
        // Measures real time, not the test clock, which stands still unless a test moves it and
        // would never reach a deadline.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // The condition is tried before the deadline is looked at, so something already true
        // returns at once. An exception from the condition is not caught and ends the wait.
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what + " did not happen");
            await Task.Delay(10);
        }
    }
}
