using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;
using Quorvel.Online.Contracts;
using Quorvel.Server.Api;

namespace Quorvel.Server.Realtime;

/// <summary>
/// Private chat: a text to a player id reaches that player's live chat connections, on any instance. The sender
/// is the connection's own player (from its token). Nothing is stored: a message to nobody is dropped.
/// </summary>
[Authorize]
public sealed class ChatHub : Hub
{
    public async Task<RoomResult> SendPrivate(string targetPlayerId, string text)
    {
        if (!Validate.ChatText(text))
            return new RoomResult(false, ErrorCodes.InvalidChatMessage, "A chat text is 1 to 8192 characters without control characters.");
        if (PlayerIds.IsPlayerId(targetPlayerId))
            await Clients.User(targetPlayerId).SendAsync(ChatHubEvents.PrivateMessage, new ChatMessage(Context.UserIdentifier!, text));
        return new RoomResult(true, 0, "");
    }
}
