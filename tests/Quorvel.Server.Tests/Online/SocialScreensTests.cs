using System.Text.Json;
using Quorvel.Server.Tests.Infrastructure;

namespace Quorvel.Server.Tests.Online;

/// <summary>
/// Two copies of the game against a real server, driven through the social panel the way players use it:
/// a friend added by code, accepted, declined and removed, and a friend challenged into a friend game.
/// </summary>
public sealed class SocialScreensTests : IAsyncDisposable
{
    readonly List<string> folders = new();
    readonly List<GameClient> clients = new();

    GameClient Start(string name, TestServer server)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-social-").FullName;
        folders.Add(folder);
        var client = GameClient.Start(name, server.Url, folder);
        clients.Add(client);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in clients) await client.DisposeAsync();
        foreach (var folder in folders)
            try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    static JsonElement Social(JsonElement s) => s.GetProperty("social");

    static Func<JsonElement, bool> Rows(string list, params string[] ids) =>
        s => s.GetProperty("social").ValueKind == JsonValueKind.Object && Social(s).Texts(list).SequenceEqual(ids);

    static async Task Tap(GameClient c, string node)
    {
        var found = await c.Call("tap", new { node });
        Assert.True(found.GetBoolean(), $"{c.Name}: no '{node}' on screen");
    }

    static async Task TapRow(GameClient c, string list, string player, string control)
    {
        var found = await c.Call("tapRow", new { list, player, control });
        Assert.True(found.GetBoolean(), $"{c.Name}: no '{control}' on the row of {player}");
    }

    /// <summary>Both copies in the menu with the social panel open on the friends.</summary>
    static async Task<(string aId, string bId, string bCode)> OpenPanels(GameClient a, GameClient b)
    {
        var first = await a.Ready();
        var second = await b.Ready();
        foreach (var c in new[] { a, b })
        {
            await Tap(c, "Tab_Social");
            await c.Until(s => s.GetProperty("social").ValueKind == JsonValueKind.Object && Social(s).Bool("shown"), "the social panel");
        }
        return (first.Text("clientId"), second.Text("clientId"), second.Text("friendCode"));
    }

    /// <summary>A adds B by B's code in the add-a-friend pop-up; B sees the request row.</summary>
    static async Task Request(GameClient a, GameClient b, string aId, string bCode)
    {
        // Nothing below a pop-up takes a tap while it is on screen.
        await a.Until(s => !Social(s).Bool("popUp"), "no pop-up over the panel");
        await Tap(a, "AddFriend");
        await a.Until(s => Social(s).Bool("addFriendOpen"), "the add-a-friend pop-up");
        await a.Call("type", new { node = "CodeField", text = bCode.ToLowerInvariant() });
        await Tap(a, "SendRequest");
        await a.Until(s => !Social(s).Bool("addFriendOpen"), "the pop-up closing");
        await b.Until(Rows("requests", aId), "the request row");
    }

    [Fact]
    public async Task A_friend_added_by_code_is_accepted_from_the_request_row_removed_and_declined_and_both_panels_follow()
    {
        await using var server = await TestServer.StartAsync();
        var a = Start("A", server);
        var b = Start("B", server);
        var (aId, bId, bCode) = await OpenPanels(a, b);

        await Request(a, b, aId, bCode);
        await a.Until(s => s.Texts("pending").Contains(bId), "B among A's sent requests");
        await TapRow(b, "requests", aId, "Accept");
        await b.Until(Rows("friends", aId), "A among B's friend rows");
        await a.Until(Rows("friends", bId), "B among A's friend rows");
        Assert.Single(await server.Store.GetFriendsAsync(aId));

        // A removes B from the edit mode, after the question; B's row goes too.
        await Tap(a, "EditFriends");
        await a.Until(s => Social(s).Bool("editing"), "the edit mode");
        await TapRow(a, "friends", bId, "Remove");
        await a.Until(s => Social(s).Text("question").Length > 0, "the removal question");
        await Tap(a, "Yes");
        await a.Until(Rows("friends"), "A's friend rows empty");
        await b.Until(Rows("friends"), "B's friend rows empty");
        Assert.Empty(await server.Store.GetFriendsAsync(aId));

        // Asked again, B declines: no record is left on either side.
        await Request(a, b, aId, bCode);
        await TapRow(b, "requests", aId, "Decline");
        await b.Until(Rows("requests"), "the declined request gone");
        await a.Until(s => s.Texts("pending").Length == 0 && s.Texts("friends").Length == 0, "A's lists empty");
        Assert.Empty(await server.Store.GetFriendsAsync(bId));
    }

    [Fact]
    public async Task A_friend_challenged_from_the_friend_list_accepts_in_the_pop_up_and_both_enter_one_friend_game()
    {
        await using var server = await TestServer.StartAsync();
        var a = Start("A", server);
        var b = Start("B", server);
        var (aId, bId, bCode) = await OpenPanels(a, b);
        await Request(a, b, aId, bCode);
        await TapRow(b, "requests", aId, "Accept");
        await a.Until(Rows("friends", bId), "B among A's friend rows");

        // A challenges: the game is made and A enters it as its first player.
        await TapRow(a, "friends", bId, "Play");
        var inA = await a.Until(s => s.Board() is { } bd && bd.Bool("built") && s.Bool("isFriendGame"), "A in the friend game");
        Assert.Equal(0, inA.Int("seat"));
        var game = inA.GetProperty("games").EnumerateArray().Single().Text("id");

        // B is asked in the challenge pop-up, accepts, and enters the same game as its second player.
        await b.Until(s => Social(s).Bool("challenge"), "the challenge pop-up");
        await Tap(b, "AcceptChallenge");
        var inB = await b.Until(s => s.Board() is { } bd && bd.Bool("built") && s.Bool("isFriendGame"), "B in the friend game");
        Assert.Equal(1, inB.Int("seat"));
        Assert.Equal(game, inB.GetProperty("games").EnumerateArray().Single().Text("id"));
    }
}
