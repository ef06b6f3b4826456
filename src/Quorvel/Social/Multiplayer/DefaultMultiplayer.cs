/*
 * Stands in for a real connection where none is available, so callers can use IConnection without
 * testing for null. Connect reports failure through its callback, Reconnect throws, and the
 * remaining operations return at once without touching state or calling the callbacks they are
 * given. The members are virtual, so a subclass can replace just those it supports.
 */
namespace QK_Social.QK_Multiplayer;

/// <summary>The offline connection: an empty record, a connect that always fails, and nothing else.</summary>
public class DefaultMultiplayer : IConnection
{
    public const string ConnectFailure = "Dafault Multiplayer not implemented";

    /// <summary>
    /// References is a struct, so state must be changed on this field; MultiplayerData returns a
    /// copy, and edits to that copy never reach it.
    /// </summary>
    protected IConnection.References multiplayerData;

    public virtual IConnection.References MultiplayerData => multiplayerData;

    public virtual void Connect(Action? onSuccess, Action<string>? onFail)
    {
        // Cleared before the callback runs, so a handler that reads MultiplayerData already sees
        // the connection as down.
        multiplayerData.isConnected = false;
        // Runs synchronously, before Connect returns; onSuccess is never called.
        onFail?.Invoke(ConnectFailure);
    }

    public virtual void Reconnect() => throw new NotImplementedException("The offline connection does not reconnect.");

    public virtual void ReconnectToRoom() { }
    public virtual void Disconnect() { }
    public virtual void LeaveGame() { }
    /// <summary>
    /// Neither callback fires, so a caller must not wait on one to leave a searching state.
    /// </summary>
    public virtual void RandomMatch(Action? onSuccess, Action<string>? onFail) { }
    public virtual void FriendMatch(string name, Action? onSuccess, Action<string>? onFail) { }
    public virtual void InviteFriend(string friend, Action<string>? onSuccess, Action<string>? onFail) { }
    public virtual void SetOnMessageEnter(Action<byte[]> onMessageEnter, Action onPlayerDisconected) { }

    /// <summary>The one-handler form; does nothing.</summary>
    public virtual void SetOnMessageEnter(Action<byte[]> onMessageEnter) { }

    public virtual void SendMessage(byte[] data, int trama) { }
    public virtual void SendHandShake() { }
    public virtual void SendEndGame() { }
    public virtual void SendCheckDisconnection() { }
    public virtual void SendExitMessage() { }
    public virtual void SendAsyncInv(string groupName, string target) { }
    public virtual void SendTimeMessage(float time) { }
    public virtual void SendOpponentData() { }
    public virtual void SetOnChatEnter(Action<string, string> onChatEnter) { }
    public virtual void CreateAsyncGame(string me, string enemy, string groupName, Action? onSuccess, Action? onFail) { }
    public virtual void CheckRoomCreated(string groupName, Action<string>? onSuccess, Action? onFail) { }
    public virtual void SendAsyncGameData(string id, string enemy, Dictionary<string, string> data, Action? onSuccess, Action? onFail) { }
    /// <summary>
    /// With no answer either way, SocialManager.RefreshGame leaves the game's known moves as they
    /// were.
    /// </summary>
    public virtual void GetAsyncGameData(string id, Action<Dictionary<string, string>>? onSuccess, Action? onFail) { }
    public virtual void OnInviteToAsyncGame(string id, Action? onSuccess, Action? onFail) { }
    public virtual void SendChatMessage(string msg, string target, bool isPrivate) { }
    public virtual void SetOpponent(Player player) { }
    public virtual void DeleteSharedGroup(string id) { }
    public virtual void DeleteGroup(string id) { }
    public virtual void Tick() { }
    public virtual int GetPlayersConnected() => 0;
    /// <summary>
    /// Empty rather than null; SocialManager.OnEmote needs a non-empty id to match a real-time
    /// opponent, so emotes fall through to its open friend game check.
    /// </summary>
    public virtual string GetOpponentID() => "";
    public virtual void TestDisconnect() { }
    public virtual void TestReconect() { }

    /// <summary>A new empty profile.</summary>
    public virtual Player GetOpponentData(string id) => new();
}
