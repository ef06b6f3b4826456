using Newtonsoft.Json;

namespace Quorvel.Framework;

/// <summary>
/// One turn-based game between two friends. The backend keeps it as {"data": JSON} in a shared group; the
/// JSON is written and read with <see cref="GlobalVariables.jsonSerializerSettings"/>, whose binder only
/// creates the game's own record types (the record comes from the other player).
/// </summary>
[Serializable]
public class FriendGameData
{
    /// <summary>The moves in play order, each in its byte form.</summary>
    public List<byte[]> moves = new();
    public bool completed;
    /// <summary>The backend group id.</summary>
    public string? ID;
    /// <summary>The group name: lower player id, ":", higher player id, "#" and a counter.</summary>
    public string? name;
    /// <summary>The player who created the game.</summary>
    public string? Player1;
    /// <summary>The invited player.</summary>
    public string? Player2;
    public bool Player1Leave;
    public bool Player2Leave;
    /// <summary>The number of moves modulo 2 after the last move (-1 before any).</summary>
    public int lastMove = -1;

    public Dictionary<string, string> ToDict() =>
        new() { ["data"] = JsonConvert.SerializeObject(this, GlobalVariables.jsonSerializerSettings) };

    /// <summary>The record of {"data": JSON}.</summary>
    /// <exception cref="InvalidDataException">No "data" entry, or a text that is not such a record.</exception>
    public static FriendGameData FromDict(IDictionary<string, string>? dict)
    {
        if (dict is null || !dict.TryGetValue("data", out var text))
            throw new InvalidDataException("Friend game record: no \"data\" entry");
        if (string.IsNullOrWhiteSpace(text))
            throw new InvalidDataException("Friend game record: the data is empty");
        try
        {
            var game = JsonConvert.DeserializeObject<FriendGameData>(text, GlobalVariables.jsonSerializerSettings)
                ?? throw new InvalidDataException("Friend game record: the data is null");
            game.moves ??= new List<byte[]>();
            return game;
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or ArgumentException or FormatException or OverflowException)
        {
            throw new InvalidDataException($"Friend game record: unreadable ({ex.Message})", ex);
        }
    }

    /// <summary>Takes a newer copy of the same game: its completion and its moves (the same arrays). False,
    /// with nothing changed, when completion and the number of moves are the same.</summary>
    public bool SetNewData(FriendGameData newData)
    {
        if (completed == newData.completed && moves.Count == newData.moves.Count) return false;
        completed = newData.completed;
        moves.Clear();
        moves.AddRange(newData.moves);
        return true;
    }
}
