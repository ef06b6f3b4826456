using QK_Social;
using QK_Social.QK_Store;
using Quorvel.Framework;

namespace Quorvel.Testing;

/// <summary>How a fake service answers a request.</summary>
public enum FakeAnswer { Succeed, Fail, Never }

/// <summary>
/// A logged-in store without a backend: its own record, the three friend lists and a directory of profiles.
/// It answers as told (<see cref="FakeAnswer"/>), keeps every request in <see cref="Calls"/>, and behaves as
/// the hosted store does where the screens rely on it (a sent request joins the pending list, a name taken
/// becomes the profile's name, a reload replaces the lists).
/// </summary>
public sealed class FakeOnlineStore : DefaultStore
{
    public const string OwnId = "1A2B3C4D5E6F7081";

    public FakeOnlineStore(string playerId = OwnId, string name = "Me")
    {
        storeData.isConnected = true;
        storeData.clientID = playerId;
        storeData.clientTitleID = "T" + playerId;
        storeData.friendID = GameGlobal.Instance.global.HexToCustom(playerId);
        storeData.user = new Player { playerID = playerId, playerName = name };
        storeData.friends = new List<Player>();
        storeData.friendsPending = new List<Player>();
        storeData.friendsRequests = new List<Player>();
    }

    public List<string> Calls { get; } = new();
    /// <summary>Profiles <see cref="GetFriendData"/> knows, by player id.</summary>
    public Dictionary<string, Player> Profiles { get; } = new();
    public FakeAnswer ProfileAnswer { get; set; }
    public FakeAnswer FriendStateAnswer { get; set; }
    public FakeAnswer NameAnswer { get; set; }
    public FakeAnswer LinkAnswer { get; set; }
    public FakeAnswer DeleteAnswer { get; set; }
    /// <summary>The lists a reload hands out (friends, pending, requests); null keeps them.</summary>
    public (List<Player> friends, List<Player> pending, List<Player> requests)? Reload { get; set; }
    /// <summary>Answers held back by <see cref="FakeAnswer.Never"/> (run them to answer late).</summary>
    public List<Action> Held { get; } = new();

    public bool LoggedIn
    {
        get => storeData.isConnected;
        set => storeData.isConnected = value;
    }

    public List<Player> Friends => storeData.friends!;
    public List<Player> Pending => storeData.friendsPending!;
    public List<Player> Requests => storeData.friendsRequests!;

    /// <summary>A player known to the directory (and returned for adding to a list).</summary>
    public Player Know(string id, string name, int elo = 1000, int avatar = 0, int frame = 0)
    {
        var p = new Player { playerID = id, playerName = name, elo = elo, avatar = avatar, frame = frame };
        Profiles[id] = p;
        return p;
    }

    static Player Copy(Player p) => new() { playerID = p.playerID, playerName = p.playerName, elo = p.elo, avatar = p.avatar, frame = p.frame, rank = p.rank };

    void Answer(FakeAnswer answer, Action? ok, Action? fail)
    {
        switch (answer)
        {
            case FakeAnswer.Succeed: ok?.Invoke(); break;
            case FakeAnswer.Fail: fail?.Invoke(); break;
            default: Held.Add(() => ok?.Invoke()); break;
        }
    }

    public override Player? GetUserData() => storeData.user;

    public override void GetFriendData(string id, Action<Player>? onSuccess, Action? onFail)
    {
        Calls.Add($"{nameof(GetFriendData)} {id}");
        if (ProfileAnswer == FakeAnswer.Never)
        {
            Held.Add(() => { if (Profiles.TryGetValue(id, out var late)) onSuccess?.Invoke(Copy(late)); });
            return;
        }
        if (ProfileAnswer == FakeAnswer.Succeed && Profiles.TryGetValue(id, out var p)) onSuccess?.Invoke(Copy(p));
        else onFail?.Invoke();
    }

    public override void UpdateFriendState(string id, IStore.FriendshipState state, Action? onSuccess, Action? onFail)
    {
        Calls.Add($"{nameof(UpdateFriendState)} {id} {state}");
        if (state == IStore.FriendshipState.Pending && FriendStateAnswer == FakeAnswer.Succeed && Profiles.TryGetValue(id, out var p))
            Pending.Add(Copy(p));
        Answer(FriendStateAnswer, onSuccess, onFail);
    }

    public override void GetFriends(Action? onSuccess, Action? onFail)
    {
        Calls.Add(nameof(GetFriends));
        if (Reload is { } lists)
        {
            storeData.friends = lists.friends;
            storeData.friendsPending = lists.pending;
            storeData.friendsRequests = lists.requests;
        }
        onSuccess?.Invoke();
    }

    public override void ChanegUserName(Action? onSuccess, Action? onFail)
    {
        var name = GameGlobal.Instance.gameProgress.myProgress.data?.userName ?? "";
        Calls.Add($"{nameof(ChanegUserName)} {name}");
        Answer(NameAnswer, () =>
        {
            if (storeData.user is { } user) user.playerName = name;
            onSuccess?.Invoke();
        }, onFail);
    }

    public override void SetUserSyncedData(bool force) => Calls.Add($"{nameof(SetUserSyncedData)} {force}");

    public override void SetLeaderboard(long score) => Calls.Add($"{nameof(SetLeaderboard)} {score}");

    public override void LinkAccount(int mode, Action? onSuccess, Action? onFail)
    {
        Calls.Add($"{nameof(LinkAccount)} {mode}");
        Answer(LinkAnswer, onSuccess, onFail);
    }

    public override void DeleterPlayerAccount(Action? onSuccess, Action? onFail)
    {
        Calls.Add(nameof(DeleterPlayerAccount));
        Answer(DeleteAnswer, onSuccess, onFail);
    }
}
