using QK_events;
using Quorvel.Engine;
using Quorvel.Framework;

namespace QK_Social;

// The game-message relay of real-time matches: numbered moves, acknowledgement and resend, the opponent's
// heartbeat watchdog and the room reconnection loop.
public partial class SocialManager
{
    public const float PingTimeoutSeconds = 2f;
    public const float ReconnectSeconds = 1f;

    /// <summary>The move in flight: sent under <see cref="trama"/> and resent until acknowledged.</summary>
    public byte[]? lastMsg;
    /// <summary>Frame number of the move in flight; starts at 0 in each match and advances with each acknowledgement.</summary>
    public int trama;
    /// <summary>The current frame was acknowledged.</summary>
    public bool ack;
    /// <summary>Seconds between resends of an unacknowledged move.</summary>
    public float resendTime = 1f;
    /// <summary>The opponent ended or left the match: the watchdog reports no loss until the next match.</summary>
    public bool cancelPing;

    /// <summary>Moves waiting for the one in flight to be acknowledged, in the order they were made.</summary>
    readonly Queue<byte[]> outgoing = new();

    /// <summary>Moves sent but not yet acknowledged, the one in flight included.</summary>
    public int PendingMessages => outgoing.Count + (lastMsg is null ? 0 : 1);

    /// <summary>
    /// Sends a move under the next frame number. A move made while another is still unacknowledged waits
    /// its turn, so every move goes out in order, one frame each.
    /// </summary>
    public void SendMsg(byte[] bytes)
    {
        if (currentMultiplayer is null) return;
        if (lastMsg is not null)
        {
            outgoing.Enqueue(bytes);
            return;
        }
        Transmit(bytes);
    }

    void Transmit(byte[] bytes)
    {
        lastMsg = bytes;
        ack = false;
        currentMultiplayer?.SendMessage(bytes, trama);
        CancelInvoke(nameof(Resend));
        Invoke(nameof(Resend), resendTime);
    }

    /// <summary>
    /// Sends the move in flight again, every <see cref="resendTime"/> until it is acknowledged, while a
    /// connection is installed. While the connection reports itself down nothing is sent; the timer goes on.
    /// </summary>
    public void Resend()
    {
        var connection = currentMultiplayer;
        if (ack || lastMsg is null || connection is null) return;
        if (connection.MultiplayerData.isConnected) connection.SendMessage(lastMsg, trama);
        Invoke(nameof(Resend), resendTime);
    }

    /// <summary>The peer accepted frame <paramref name="t"/>: the next move may go.</summary>
    public void OnACK(int t)
    {
        if (t != trama || lastMsg is null) return;
        ack = true;
        trama = t + 1;
        lastMsg = null;
        CancelInvoke(nameof(Resend));
        if (outgoing.Count > 0) Transmit(outgoing.Dequeue());
    }

    /// <summary>The connection's game-message handler.</summary>
    public void OnMsg(byte[] bytes) => RelayEvents.Value.message?.Invoke(bytes);

    /// <summary>The connection's opponent-lost handler.</summary>
    public void OnPlayerDisconected() => RelayEvents.Value.lost?.Invoke();

    public void SendHandShake() => currentMultiplayer?.SendHandShake();

    public void SendEndGame() => currentMultiplayer?.SendEndGame();

    /// <summary>The heartbeat, sent every second by the match screen.</summary>
    public void SendCheckDisconnection() => currentMultiplayer?.SendCheckDisconnection();

    public void SendOpponentInfo() => currentMultiplayer?.SendOpponentData();

    /// <summary>A heartbeat of the opponent: reports a reconnection, and pushes the watchdog back by 2 s.</summary>
    public void CallPingTimeout()
    {
        if (GameGlobal.Instance.global.isDisconection) this.RaiseEvent<PlayerReconnected>();
        CancelInvoke(nameof(PingTimeout));
        Invoke(nameof(PingTimeout), PingTimeoutSeconds);
    }

    /// <summary>The opponent ended or left the match.</summary>
    public void CancelPingTimeout()
    {
        Log.Info("Timeout Cancel");
        cancelPing = true;
    }

    /// <summary>No heartbeat for 2 s: the opponent is lost, unless the match ended or is already marked disconnected.</summary>
    public void PingTimeout()
    {
        Log.Error("Hay Timeout");
        if (!GameGlobal.Instance.global.isDisconection && !cancelPing) OnPlayerDisconected();
    }

    /// <summary>Rejoins the room every second until the connection reports itself connected.</summary>
    public void ReconnectTry()
    {
        var connection = currentMultiplayer;
        if (connection is null || connection.MultiplayerData.isConnected) return;
        connection.ReconnectToRoom();
        CancelInvoke(nameof(ReconnectTry));
        Invoke(nameof(ReconnectTry), ReconnectSeconds);
    }

    /// <summary>Looks for a random opponent; a new match numbers its moves from 0 and nothing of the last one is sent again.</summary>
    public void SearchGame(Action? onSuccess, Action<string>? onFail)
    {
        StartMatch();
        currentMultiplayer?.RandomMatch(onSuccess, onFail);
    }

    /// <summary>Joins the named room, as <see cref="SearchGame"/> starting a new match.</summary>
    public void FriendMatch(string name, Action? onSuccess, Action<string>? onFail)
    {
        StartMatch();
        currentMultiplayer?.FriendMatch(name, onSuccess, onFail);
    }

    void StartMatch()
    {
        trama = 0;
        cancelPing = false;
        outgoing.Clear();
        lastMsg = null;
        CancelInvoke(nameof(Resend));
    }
}
