/*
 * Runs the chat hub end to end: API clients log in, open hub connections, and send private texts
 * through SendPrivate. Delivery is judged by what lands in the receivers' channels, and refusal by
 * the error code of the call's own result. The server field is set by InitializeAsync before a
 * test body runs and disposed after it.
 */
using Quorvel.Online.Contracts;
using Quorvel.Server.Tests.Infrastructure;

namespace Quorvel.Server.Tests;

public sealed class ChatHubTests : IAsyncLifetime
{
    TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();
    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Private_messages_reach_the_live_player_with_the_sender_set_by_the_server()
    {
        using var a = server.NewClient();
        using var b = server.NewClient();
        using var c = server.NewClient();
        await a.LoginAsync();
        await b.LoginAsync();
        await c.LoginAsync(); // logged in, never connected to chat
        await using var ca = await HubClient.ChatAsync(a);
        await using var cb = await HubClient.ChatAsync(b);
        await using var cb2 = await HubClient.ChatAsync(b); // a second device of the same player

        // Ok does not mean delivered: the calls to an offline player, an unknown id and an empty
        // id succeed as well.
        Assert.True((await ca.Call(ChatHubMethods.SendPrivate, b.PlayerId, "FriendRequest")).Ok);
        Assert.True((await ca.Call(ChatHubMethods.SendPrivate, c.PlayerId, "to nobody live")).Ok);
        Assert.True((await ca.Call(ChatHubMethods.SendPrivate, "1111111111111111", "to no account")).Ok);
        Assert.True((await ca.Call(ChatHubMethods.SendPrivate, "", "to an empty id")).Ok);
        Assert.True((await ca.Call(ChatHubMethods.SendPrivate, b.PlayerId, "{\"move\":\n[1,2]}")).Ok);

        foreach (var hub in new[] { cb, cb2 })
        {
            // Both devices of b must yield these two messages back to back, so a text meant for
            // another id would show up here as a mismatch.
            Assert.Equal(new ChatMessage(a.PlayerId, "FriendRequest"), await HubClient.Next(hub.Chat));
            Assert.Equal(new ChatMessage(a.PlayerId, "{\"move\":\n[1,2]}"), await HubClient.Next(hub.Chat));
        }
        Assert.False(ca.Chat.Reader.TryRead(out _));
    }

    [Theory]
    [InlineData("")]
    [InlineData("escape\u001b[2J")]
    [InlineData(null)]
    public async Task Invalid_texts_are_refused(string? text)
    {
        using var a = server.NewClient();
        await a.LoginAsync();
        await using var hub = await HubClient.ChatAsync(a);
        // The sender addresses its own valid id, leaving the text as the reason for the refusal.
        Assert.Equal(ErrorCodes.InvalidChatMessage, (await hub.Call(ChatHubMethods.SendPrivate, a.PlayerId, text)).ErrorCode);
        Assert.Equal(ErrorCodes.InvalidChatMessage, (await hub.Call(ChatHubMethods.SendPrivate, a.PlayerId, new string('x', Limits.MaxChatTextLength + 1))).ErrorCode);
    }
}
