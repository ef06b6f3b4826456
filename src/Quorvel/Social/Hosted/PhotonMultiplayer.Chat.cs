using QK_Social.Hosted;
using Quorvel.Engine;

namespace QK_Social.QK_Multiplayer;

// Private chat: friend notices, friend-game invitations, move notices and their acknowledgements, presence,
// give-up and emotes. A message sent while the chat is down waits in a queue and goes, in order, once it is up.
public partial class PhotonMultiplayer
{
    public const string NoChatWarning = "Chat is no available";

    /// <summary>Sends a private message (or, with <paramref name="isPrivate"/> false, a channel message), or queues it.</summary>
    public void SendChatMessage(string msg, string target, bool isPrivate)
    {
        if (!hasChat)
        {
            Log.Warning(NoChatWarning);
            return;
        }
        if (multiplayerData.isChatConnected && chatClient is { CanChat: true } chat)
        {
            if (isPrivate) chat.SendPrivateMessage(target, msg);
            else chat.PublishMessage(target, msg);
            return;
        }
        if (chatActions.Count == 0) ReconnectChat();
        chatActions.Enqueue(new SendChat { msg = msg, target = target, isPrivate = isPrivate });
    }

    /// <summary>The friend-game invitation notice: the game's group name (the receiver looks the group up by it).</summary>
    public void SendAsyncInv(string groupName, string target) => SendChatMessage(PrivateChatMessage.Invitation(groupName), target, true);

    public void SetOnChatEnter(Action<string, string> onChatEnter) => _onChatEnter = onChatEnter;

    /// <summary>Connects the chat again (with a fresh token); nothing before the first connection made the chat client.</summary>
    public void ReconnectChat() => chatClient?.Reconnect();

    /// <summary>Messages waiting for the chat connection.</summary>
    public int QueuedChatMessages => chatActions.Count;

    bool ChatReady => multiplayerData.isChatConnected && chatClient is { CanChat: true };

    /// <summary>Hears the chat client for the connection.</summary>
    sealed class ChatListener(PhotonMultiplayer owner) : IChatCallbacks
    {
        public void OnConnected()
        {
            owner.multiplayerData.isChatConnected = true;
            Log.Info("Chat region:" + owner.chatClient?.ChatRegion);
            if (owner.chatQueueRoutine is { IsDone: false } || owner.chatActions.Count == 0) return;
            owner.chatQueueRoutine = Global.StartCoroutine(owner.ProcessQueue(owner.chatActions, () => owner.ChatReady));
        }

        public void OnDisconnected()
        {
            owner.multiplayerData.isChatConnected = false;
            Log.Info("Chat disconnected");
        }

        public void OnChatStateChange(ChatState state) => Log.Info("Chat state changed: " + state);

        public void OnPrivateMessage(string sender, object message, string channelName) =>
            owner._onChatEnter?.Invoke(sender, message?.ToString() ?? "");

        public void OnGetMessages(string channelName, string[] senders, object[] messages)
        {
            for (int i = 0; i < messages.Length && i < senders.Length; i++)
                owner._onChatEnter?.Invoke(channelName + "#" + senders[i], messages[i]?.ToString() ?? "");
        }

        public void DebugReturn(DebugLevel level, string message)
        {
            switch (level)
            {
                case DebugLevel.ERROR:
                    Log.Error(message);
                    break;
                case DebugLevel.WARNING:
                    Log.Warning(message);
                    break;
                case DebugLevel.INFO or DebugLevel.ALL or DebugLevel.OFF:
                    Log.Info(message);
                    break;
            }
        }
    }
}
