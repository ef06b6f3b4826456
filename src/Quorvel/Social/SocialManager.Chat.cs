using System.Globalization;
using QK_events;
using QK_Social.QK_Multiplayer;
using QK_Social.QK_Store;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;

namespace QK_Social;

// The private-chat dispatcher: friendship news, presence, give-up and emotes of friend games, the moves of
// turn-based friend games with their acknowledgements, and friend-game invitations. Notices about a game
// act only when they come from the other player of that game.
public partial class SocialManager
{
    /// <summary>Ids of the players who invited the local player to a friend game, in arrival order; the social screens consume it.</summary>
    public List<string> FriendGameInvQueue = new();

    /// <summary>The group name of the latest friend-game invitation from each player (the challenge pop-up joins that game).</summary>
    public Dictionary<string, string> FriendGameInvitations = new();

    /// <summary>
    /// Friend-game id to frame number: on the sending side the frame of the move notice being repeated, on
    /// the receiving side the number of moves already known.
    /// </summary>
    public Dictionary<string, int> lastTrama = new();

    static GlobalVariables Global => GameGlobal.Instance.global;

    /// <summary>The chat handler: <paramref name="sender"/> is the sending player's id, <paramref name="msg"/> the text.</summary>
    public void OnChatMsgReceived(string? sender, string? msg)
    {
        if (currentStore is { } store && store.StoreData.clientID is { } own && sender == own) return;
        if (string.IsNullOrEmpty(sender) || msg is null)
        {
            Log.Warning($"A chat message is refused: {(msg is null ? "no text" : "no sender")}");
            return;
        }
        if (msg.Length > PrivateChatMessage.MaxLength)
        {
            Log.Warning($"A chat text from {sender} is refused: {msg.Length} characters, at most {PrivateChatMessage.MaxLength} ({PrivateChatMessage.Shorten(msg)})");
            return;
        }
        Log.Info(msg);
        try
        {
            Dispatch(sender, msg);
        }
        catch (Exception ex)
        {
            Log.Error($"A chat text from {sender} could not be handled ({PrivateChatMessage.Shorten(msg)})", ex);
        }
    }

    void Dispatch(string sender, string msg)
    {
        switch (PrivateChatMessage.Recognise(msg))
        {
            case PrivateChatMessage.Kind.FriendRequest:
                currentStore?.UpdateFriendState(sender, IStore.FriendshipState.Request, null, null);
                break;
            case PrivateChatMessage.Kind.FriendAccepted:
                currentStore?.UpdateFriendState(sender, IStore.FriendshipState.Friends, null, null);
                break;
            case PrivateChatMessage.Kind.FriendCanceled:
                currentStore?.UpdateFriendState(sender, IStore.FriendshipState.Remove, null, null);
                break;
            case PrivateChatMessage.Kind.FriendConnected:
                if (!FromOpenGameOpponent(sender, "presence")) break;
                Log.Error("Mensaje mandado");
                this.RaiseEvent<ActivateOpponentConnected>();
                break;
            case PrivateChatMessage.Kind.FriendConToo:
                if (!FromOpenGameOpponent(sender, "presence")) break;
                Log.Error("Mensaje recibido");
                this.RaiseEvent<ActivateOpponentConnectedResponse>();
                break;
            case PrivateChatMessage.Kind.FriendDisconnected:
                if (!FromOpenGameOpponent(sender, "presence")) break;
                Log.Error("Mensaje desconectado");
                this.RaiseEvent<DeactivateOpponentConnected>();
                break;
            case PrivateChatMessage.Kind.FriendGiveUp:
                OnFriendGiveUp(sender);
                break;
            case PrivateChatMessage.Kind.AckMove:
                OnMoveAcknowledged(sender, msg);
                break;
            case PrivateChatMessage.Kind.Emote:
                OnEmote(sender, msg);
                break;
            case PrivateChatMessage.Kind.Move:
                OnMoveNotice(sender, msg);
                break;
            default:
                OnInvitation(sender, msg);
                break;
        }
    }

    // Who may speak about a game -----------------------------------------------------------------------------

    /// <summary>The local player's id (of the store's own profile); null without one.</summary>
    string? LocalPlayerId()
    {
        var id = currentStore?.StoreData.user?.playerID;
        return string.IsNullOrEmpty(id) ? null : id;
    }

    /// <summary>True when the game is between the local player and <paramref name="sender"/>, ids compared whole.</summary>
    bool IsOtherPlayer(FriendGameData game, string sender)
    {
        var own = LocalPlayerId();
        if (own is null || string.IsNullOrEmpty(sender) || sender == own) return false;
        return (game.Player1 == own && game.Player2 == sender) || (game.Player1 == sender && game.Player2 == own);
    }

    /// <summary>The friend game open on the board, when one is.</summary>
    static FriendGameData? OpenGame() => Global.isFriend ? Global.friendGameData : null;

    bool FromOpenGameOpponent(string sender, string what)
    {
        if (OpenGame() is { } game && IsOtherPlayer(game, sender)) return true;
        Log.Warning($"A {what} notice from {sender} is ignored: not the opponent of the open friend game");
        return false;
    }

    /// <summary>The friend game of that id: a listed one, or the open one.</summary>
    static FriendGameData? FindGame(string id)
    {
        if (Global.friendGames.TryGetValue(id, out var game)) return game;
        return Global.friendGameData is { } open && open.ID == id ? open : null;
    }

    void SendChat(string text, string target) => currentMultiplayer?.SendChatMessage(text, target, true);

    // Give-up and emotes -------------------------------------------------------------------------------------

    void OnFriendGiveUp(string sender)
    {
        Log.Error("Mensaje Rendicion");
        var dropped = FriendGivedUp(sender);
        if (dropped is not null && OpenGame() is { } open && open.ID == dropped.ID)
            this.RaiseEvent<FriendOponentGiveUp>();
    }

    /// <summary>
    /// Drops the friend game played against <paramref name="sender"/> (the open one when it is against them,
    /// else the first listed): its backend records go when the local player created it, its name is held
    /// back in <c>nonValids</c> and it leaves <c>friendGames</c>. The game dropped, or null (logged).
    /// </summary>
    public FriendGameData? FriendGivedUp(string sender)
    {
        try
        {
            var own = LocalPlayerId();
            if (own is null)
            {
                Log.Error("FriendGivedUp: the store has no own profile");
                return null;
            }
            var game = OpenGame() is { } open && IsOtherPlayer(open, sender) && open.ID is not null
                ? open
                : Global.friendGames.Values.FirstOrDefault(g => IsOtherPlayer(g, sender));
            if (game?.ID is null)
            {
                Log.Error($"FriendGivedUp: no friend game against {sender}");
                return null;
            }
            if (game.Player1 == own)
            {
                currentMultiplayer?.DeleteGroup(game.ID);
                currentMultiplayer?.DeleteSharedGroup(game.ID);
            }
            var name = game.name ?? game.ID;
            if (!Global.nonValids.TryAdd(name, game.ID))
                Log.Warning($"FriendGivedUp: {name} was already held back");
            Global.friendGames.Remove(game.ID);
            return game;
        }
        catch (Exception ex)
        {
            Log.Error("FriendGivedUp failed", ex);
            return null;
        }
    }

    void OnEmote(string sender, string msg)
    {
        Log.Info("Recibo " + msg);
        if (!PrivateChatMessage.TryReadEmote(msg, out var emote))
        {
            Log.Warning($"An emote from {sender} is refused: not of the form Emote#number above 0");
            return;
        }
        // From the real-time opponent of the match on, or the opponent of the open friend game.
        bool realTimeOpponent = Global.isOnline && Global.inGame && currentMultiplayer?.GetOpponentID() is { Length: > 0 } opponent && opponent == sender;
        if (!realTimeOpponent && !FromOpenGameOpponent(sender, "emote")) return;
        this.RaiseEvent<OpponentEmotedEvent, int, bool>(emote, true);
    }

    // Moves of turn-based friend games -----------------------------------------------------------------------

    void OnMoveAcknowledged(string sender, string msg)
    {
        Log.Info("Recibo ACk movimiento");
        if (!PrivateChatMessage.TryReadAckMove(msg, out var t, out var id))
        {
            Log.Warning($"A move acknowledgement from {sender} is refused: not of the form ACKMove#frame#game");
            return;
        }
        if (!lastTrama.TryGetValue(id, out var last)) return;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Trama: {0}, Last Trama: {1}", t, last));
        if (FindGame(id) is not { } game || !IsOtherPlayer(game, sender))
        {
            Log.Warning($"A move acknowledgement from {sender} for game {id} is ignored: not that game's other player");
            return;
        }
        if (t == last) this.RaiseEvent<OnAsyncACKMoveEvent>();
    }

    /// <summary>
    /// A move notice: the next move of the game is taken and acknowledged when it is a legal move of the sender's
    /// side on its turn; one already known is acknowledged again (its sender repeats it until an acknowledgement
    /// arrives); one that skips moves makes the game's record be read again from the backend. Only a player of a
    /// listed friend game is read at all.
    /// </summary>
    void OnMoveNotice(string sender, string msg)
    {
        if (!Global.friendGames.Values.Any(g => IsOtherPlayer(g, sender)))
        {
            Log.Warning($"A move notice from {sender} is ignored: not the other player of any friend game");
            return;
        }
        var notice = PrivateChatMessage.TryReadMoveNotice(msg);
        if (notice is null) return;
        var id = notice.ID!;
        if (!Global.friendGames.TryGetValue(id, out var game)) return;
        if (!IsOtherPlayer(game, sender))
        {
            Log.Warning($"A move notice from {sender} for game {id} is ignored: not that game's other player");
            return;
        }
        int known = game.moves.Count;
        lastTrama[id] = known;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Trama: {0}, Last Trama: {1}", notice.trama, known));

        if (notice.trama <= known)
        {
            if (notice.trama > 0) SendChat(PrivateChatMessage.AckMove(notice.trama, id), sender);
            return;
        }
        if (notice.trama > known + 1)
        {
            Log.Warning($"Move {notice.trama} of game {id} skips moves ({known} known); reading the game's record again");
            RefreshGame(id, sender, notice.trama);
            return;
        }

        if (FriendGamePosition.ProblemOfNext(game.moves, notice.move, SeatOf(game, sender)) is { } problem)
        {
            Log.Error($"Move {notice.trama} of game {id} from {sender} is refused: {problem}");
            return;
        }
        lastTrama[id] = notice.trama;
        SendChat(PrivateChatMessage.AckMove(notice.trama, id), sender);
        game.moves.Add(notice.move!);
        game.lastMove = game.moves.Count % 2;
        Announce(game, sender, new[] { notice });
    }

    /// <summary>Reads the game's record from the backend and takes the moves it holds beyond the known ones.</summary>
    void RefreshGame(string id, string sender, int trama)
    {
        var connection = currentMultiplayer;
        if (connection is null) return;
        connection.GetAsyncGameData(id, data =>
        {
            if (!Global.friendGames.TryGetValue(id, out var game)) return;
            FriendGameData fresh;
            try
            {
                fresh = FriendGameData.FromDict(data);
            }
            catch (InvalidDataException ex)
            {
                Log.Error($"The record of game {id} could not be read", ex);
                return;
            }
            if (fresh.moves.Count < trama)
            {
                Log.Warning($"The record of game {id} does not hold move {trama} yet");
                return;
            }
            if (NewMovesProblem(game, fresh) is { } problem)
            {
                Log.Error($"The record of game {id} read again is refused: {problem}");
                return;
            }
            int before = game.moves.Count;
            game.SetNewData(fresh);
            game.lastMove = game.moves.Count % 2;
            lastTrama[id] = game.moves.Count;
            SendChat(PrivateChatMessage.AckMove(trama, id), sender);
            var arrived = new List<FriendGameMoveDone>();
            for (int k = before; k < game.moves.Count; k++)
                arrived.Add(new FriendGameMoveDone { ID = id, move = game.moves[k], trama = k + 1 });
            if (arrived.Count > 0) Announce(game, sender, arrived);
        }, () => Log.Error($"The record of game {id} could not be read from the backend"));
    }

    /// <summary>The seat of a player of the game: its creator plays Player1.</summary>
    static PlayerOrder SeatOf(FriendGameData game, string player) =>
        player == game.Player1 ? PlayerOrder.Player1 : PlayerOrder.Player2;

    /// <summary>Why a copy of the game read again cannot be taken: it must begin with the known moves and go on with legal ones.</summary>
    static string? NewMovesProblem(FriendGameData known, FriendGameData fresh)
    {
        for (int i = 0; i < known.moves.Count; i++)
            if (!known.moves[i].AsSpan().SequenceEqual(fresh.moves[i]))
                return $"move {i + 1} differs from the known one";
        return FriendGamePosition.Replay(fresh.moves, out var problem) is null ? $"a bad {problem}" : null;
    }

    /// <summary>Tells the open game's board of each new move in order, or the social screens of news from <paramref name="sender"/>.</summary>
    void Announce(FriendGameData game, string sender, IReadOnlyList<FriendGameMoveDone> moves)
    {
        if (Global.isFriend && Global.friendGameData.ID == game.ID)
        {
            Global.friendGameData = game;
            foreach (var move in moves) this.RaiseEvent<AsyncGameMoveEvent, FriendGameMoveDone>(move);
        }
        else
        {
            this.RaiseEvent<OnFriendGameMoveEvent, string>(sender);
        }
    }

    // Invitations --------------------------------------------------------------------------------------------

    /// <summary>
    /// An invitation names the friend game's group, which must be a game between the sender and the local
    /// player; the group is looked up by name and its invitation accepted. Any other text is ignored.
    /// </summary>
    void OnInvitation(string sender, string msg)
    {
        var own = LocalPlayerId();
        if (own is null || sender == own || !FriendGameName.IsBetween(msg, sender, own))
        {
            Log.Warning($"A chat text from {sender} is ignored: not a message the game knows");
            return;
        }
        FriendGameInvitations[sender] = msg;
        if (currentMultiplayer is not { } connection || connection is not IFriendGameInvitations invitations) return;
        connection.CheckRoomCreated(msg,
            groupId => invitations.AcceptInvitation(groupId,
                (id, data) => OnInvitedGame(sender, id, data),
                () => this.RaiseEvent<OnFriendGameRequestEvent, string>(sender),
                () => this.RaiseEvent<OnFriendGameRequestEvent, string>(sender)),
            () =>
            {
                Log.Error($"The friend game {msg} was not found");
                this.RaiseEvent<OnFriendGameRequestEvent, string>(sender);
            });
    }

    void OnInvitedGame(string sender, string groupId, Dictionary<string, string> data)
    {
        if (Global.friendGames.ContainsKey(groupId)) return;
        try
        {
            Global.friendGames[groupId] = FriendGameData.FromDict(data);
        }
        catch (InvalidDataException ex)
        {
            Log.Error($"The record of friend game {groupId} could not be read", ex);
            return;
        }
        FriendGameInvQueue.Add(sender);
    }
}
