using System.Globalization;
using Newtonsoft.Json;
using Quorvel.Engine;
using Quorvel.Engine.Json;
using Quorvel.Framework;

namespace QK_Social;

/// <summary>
/// The private chat texts two players' clients exchange. A text's form is found by a case-sensitive
/// substring search in the fixed order of <see cref="Kind"/>; the first form that matches decides.
/// </summary>
public static class PrivateChatMessage
{
    /// <summary>The forms, in the order they are recognised.</summary>
    public enum Kind
    {
        FriendRequest = 1,
        FriendAccepted = 2,
        FriendCanceled = 3,
        FriendConnected = 4,
        FriendConToo = 5,
        FriendDisconnected = 6,
        FriendGiveUp = 7,
        AckMove = 8,
        Emote = 9,
        Move = 10,
        /// <summary>Any other text: a friend-game invitation carrying the game's group name.</summary>
        Invitation = 11,
    }

    public const string FriendRequest = "FriendRequest";
    public const string FriendAccepted = "FriendAccepted";
    public const string FriendCanceled = "FriendCanceled";
    public const string FriendConnected = "FriendConnected";
    public const string FriendConToo = "FriendConToo";
    public const string FriendDisconnected = "FriendDisconnected";
    public const string FriendGiveUp = "FriendGiveUp";
    public const string AckMoveKeyword = "ACKMove";
    public const string EmoteKeyword = "Emote";
    /// <summary>Found in a move notice's JSON as its field name; "ACKMove" does not contain it.</summary>
    public const string MoveKeyword = "move";

    const char Separator = '#';

    /// <summary>
    /// The longest text read: far above the longest form the game writes (a move notice of a few hundred
    /// characters); a longer text is refused unread.
    /// </summary>
    public const int MaxLength = 4096;

    /// <summary>The start of a text and its length, for the log.</summary>
    public static string Shorten(string text, int keep = 80) =>
        text.Length <= keep ? text : $"{text[..keep]}… ({text.Length} characters)";

    static readonly (string Keyword, Kind Kind)[] Order =
    {
        (FriendRequest, Kind.FriendRequest),
        (FriendAccepted, Kind.FriendAccepted),
        (FriendCanceled, Kind.FriendCanceled),
        (FriendConnected, Kind.FriendConnected),
        (FriendConToo, Kind.FriendConToo),
        (FriendDisconnected, Kind.FriendDisconnected),
        (FriendGiveUp, Kind.FriendGiveUp),
        (AckMoveKeyword, Kind.AckMove),
        (EmoteKeyword, Kind.Emote),
        (MoveKeyword, Kind.Move),
    };

    /// <summary>The form of a text: the first keyword it contains, else an invitation.</summary>
    public static Kind Recognise(string text)
    {
        foreach (var (keyword, kind) in Order)
            if (text.Contains(keyword, StringComparison.Ordinal)) return kind;
        return Kind.Invitation;
    }

    // Writing ------------------------------------------------------------------------------------------------

    /// <summary>The acknowledgement of a friend-game move notice: "ACKMove#" + frame + "#" + game id.</summary>
    public static string AckMove(int trama, string gameId) =>
        AckMoveKeyword + Separator + trama.ToString(CultureInfo.InvariantCulture) + Separator + gameId;

    /// <summary>"Emote#" + the emote number.</summary>
    public static string Emote(int emote) => EmoteKeyword + Separator + emote.ToString(CultureInfo.InvariantCulture);

    /// <summary>A move notice: the JSON of the record, written with the shared type-named settings.</summary>
    public static string MoveNotice(FriendGameMoveDone notice) =>
        JsonConvert.SerializeObject(notice, GlobalVariables.jsonSerializerSettings);

    /// <summary>An invitation: the friend game's group name.</summary>
    public static string Invitation(string groupName) => groupName;

    // Reading ------------------------------------------------------------------------------------------------

    /// <summary>Reads "ACKMove#" + frame + "#" + game id; false for any other text.</summary>
    public static bool TryReadAckMove(string text, out int trama, out string gameId)
    {
        trama = 0;
        gameId = "";
        var parts = text.Split(Separator);
        if (parts.Length != 3 || parts[0] != AckMoveKeyword || parts[2].Length == 0) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out trama)) return false;
        gameId = parts[2];
        return true;
    }

    /// <summary>Reads "Emote#" + a number above 0; false for any other text.</summary>
    public static bool TryReadEmote(string text, out int emote)
    {
        emote = 0;
        var parts = text.Split(Separator);
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out emote)) return false;
        return emote > 0;
    }

    /// <summary>
    /// Reads a move notice from a peer with the shared settings, whose binder creates only the game's own
    /// record types. Null, logged, for a text that is not a notice with a game id and a move.
    /// </summary>
    public static FriendGameMoveDone? TryReadMoveNotice(string text)
    {
        var notice = JsonUtil.TryDeserialize<FriendGameMoveDone>(text, GlobalVariables.jsonSerializerSettings, "Move notice");
        if (notice is null) return null;
        if (string.IsNullOrEmpty(notice.ID) || notice.move is null || notice.move.Length == 0)
        {
            Log.Error("Move notice: no game id or no move");
            return null;
        }
        return notice;
    }
}

/// <summary>
/// The group name of a turn-based friend game: the lower player id (ordinal comparison), ":", the higher
/// one, "#" and a counter. Player ids are hexadecimal and hold neither separator.
/// </summary>
public static class FriendGameName
{
    public static string Make(string playerA, string playerB, int counter)
    {
        var (low, high) = string.CompareOrdinal(playerA, playerB) <= 0 ? (playerA, playerB) : (playerB, playerA);
        return low + ":" + high + "#" + counter.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a group name; false unless the text has exactly that form.</summary>
    public static bool TryRead(string text, out string low, out string high, out int counter)
    {
        low = high = "";
        counter = 0;
        int hash = text.IndexOf('#');
        if (hash < 0 || text.IndexOf('#', hash + 1) >= 0) return false;
        var ids = text[..hash].Split(':');
        if (ids.Length != 2 || ids[0].Length == 0 || ids[1].Length == 0) return false;
        if (!int.TryParse(text[(hash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out counter)) return false;
        if (string.CompareOrdinal(ids[0], ids[1]) >= 0) return false;
        (low, high) = (ids[0], ids[1]);
        return true;
    }

    /// <summary>True when <paramref name="text"/> is a group name of a game between exactly these two players.</summary>
    public static bool IsBetween(string text, string playerA, string playerB)
    {
        if (!TryRead(text, out var low, out var high, out _)) return false;
        return (low == playerA && high == playerB) || (low == playerB && high == playerA);
    }
}
