using Quorvel.Engine;
using Quorvel.Online.Contracts;

namespace QK_Social.Hosted;

/// <summary>Where the chat client stands.</summary>
public enum ChatState
{
    Uninitialized,
    Authenticating,
    ConnectedToFrontEnd,
    Disconnecting,
    Disconnected,
}

/// <summary>Levels of the chat client's own reports.</summary>
public enum DebugLevel
{
    OFF,
    ERROR,
    WARNING,
    INFO,
    ALL,
}

/// <summary>What the chat client reports, always from <see cref="ChatClient.Service"/> (the game's frame).</summary>
public interface IChatCallbacks
{
    void OnConnected();
    void OnDisconnected();
    void OnChatStateChange(ChatState state);
    void OnPrivateMessage(string sender, object message, string channelName);
    void OnGetMessages(string channelName, string[] senders, object[] messages);
    void DebugReturn(DebugLevel level, string message);
}

/// <summary>
/// The client of the chat hub: private messages to and from player ids. The server offers no channels, so a
/// channel message is reported as not sent. Network answers reach <see cref="IChatCallbacks"/> inside
/// <see cref="Service"/>. Each connection takes a fresh chat token from <see cref="TokenSource"/>.
/// </summary>
public sealed class ChatClient
{
    readonly IHubTransport transport;
    readonly HostedInbox inbox;
    readonly IChatCallbacks listener;
    readonly object gate = new();
    IHubLink? link;
    ChatState state = ChatState.Uninitialized;

    public ChatClient(IHubTransport transport, HostedInbox inbox, IChatCallbacks listener)
    {
        this.transport = transport;
        this.inbox = inbox;
        this.listener = listener;
    }

    /// <summary>Gets a chat token: calls the first action with it, or the second when none could be had.</summary>
    public Action<Action<RealtimeTokenResponse>, Action>? TokenSource { get; set; }

    /// <summary>The region asked for; the game server has one, so it only names the connection in the log.</summary>
    public string ChatRegion { get; set; } = "";

    public ChatState State
    {
        get => state;
        private set
        {
            if (state == value) return;
            state = value;
            listener.OnChatStateChange(value);
        }
    }

    /// <summary>Connected: private messages can be sent.</summary>
    public bool CanChat => state == ChatState.ConnectedToFrontEnd;

    public void Service() => inbox.Drain();

    /// <summary>Connects with a token already obtained. False while connected or connecting.</summary>
    public bool Connect(RealtimeTokenResponse token)
    {
        if (state is ChatState.Authenticating or ChatState.ConnectedToFrontEnd) return false;
        State = ChatState.Authenticating;
        Open(token);
        return true;
    }

    /// <summary>Connects again with a fresh token. False while connected or connecting.</summary>
    public bool Reconnect()
    {
        if (state is ChatState.Authenticating or ChatState.ConnectedToFrontEnd) return false;
        if (TokenSource is not { } source) return false;
        State = ChatState.Authenticating;
        source(Open, () =>
        {
            if (state != ChatState.Authenticating) return;
            State = ChatState.Disconnected;
            listener.OnDisconnected();
        });
        return true;
    }

    void Open(RealtimeTokenResponse token)
    {
        var hear = new LinkListener(this);
        var opened = transport.Create(HubRoutes.Chat, hear);
        hear.Link = opened;
        lock (gate) link = opened;
        _ = Start(opened, token.Token);
    }

    async Task Start(IHubLink opened, string token)
    {
        var failure = await HubLinks.TryStart(opened, token).ConfigureAwait(false);
        inbox.Post(() =>
        {
            if (!IsCurrent(opened)) return;
            if (failure is not null)
            {
                lock (gate) link = null;
                listener.DebugReturn(DebugLevel.WARNING, $"The chat connection could not be opened ({failure.GetType().Name})");
                State = ChatState.Disconnected;
                listener.OnDisconnected();
                return;
            }
            State = ChatState.ConnectedToFrontEnd;
            listener.OnConnected();
        });
    }

    bool IsCurrent(IHubLink? candidate)
    {
        lock (gate) return candidate is not null && ReferenceEquals(link, candidate);
    }

    /// <summary>Sends a private message to a player id. False when not connected.</summary>
    public bool SendPrivateMessage(string target, string message)
    {
        IHubLink? current;
        lock (gate) current = link;
        if (current is null || !CanChat) return false;
        _ = Send(current, target, message);
        return true;
    }

    async Task Send(IHubLink current, string target, string message)
    {
        string? problem = null;
        try
        {
            var result = await current.InvokeAsync(ChatHubMethods.SendPrivate, target, message).ConfigureAwait(false);
            if (!result.Ok) problem = $"{ErrorCodes.NameOf(result.ErrorCode)} {result.ErrorMessage}";
        }
        catch (Exception ex)
        {
            problem = $"the call did not reach the server ({ex.GetType().Name})";
        }
        if (problem is not null) inbox.Post(() => listener.DebugReturn(DebugLevel.WARNING, "A private message was not sent: " + problem));
    }

    /// <summary>Channels are not offered by the game server: reported, never sent.</summary>
    public bool PublishMessage(string channelName, string message)
    {
        listener.DebugReturn(DebugLevel.WARNING, $"Channel {channelName}: the game server offers no channels; the message is not sent");
        return false;
    }

    /// <summary>Closes the connection.</summary>
    public void Disconnect()
    {
        IHubLink? closing;
        lock (gate)
        {
            closing = link;
            link = null;
        }
        if (closing is null) return;
        State = ChatState.Disconnecting;
        HubLinks.StopQuietly(closing);
        State = ChatState.Disconnected;
        listener.OnDisconnected();
    }

    sealed class LinkListener(ChatClient owner) : IHubListener
    {
        public IHubLink? Link;

        public void OnRoomUpdated(RoomState state) { }
        public void OnRoomEvent(RoomEvent roomEvent) { }

        public void OnPrivateMessage(ChatMessage message) => owner.inbox.Post(() =>
        {
            if (owner.IsCurrent(Link)) owner.listener.OnPrivateMessage(message.Sender, message.Text, message.Sender);
        });

        public void OnClosed(Exception? error) => owner.inbox.Post(() =>
        {
            lock (owner.gate)
            {
                if (Link is null || !ReferenceEquals(owner.link, Link)) return;
                owner.link = null;
            }
            owner.State = ChatState.Disconnected;
            owner.listener.OnDisconnected();
        });
    }
}
