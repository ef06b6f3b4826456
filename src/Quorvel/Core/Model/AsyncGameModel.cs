using System.Globalization;
using Newtonsoft.Json;
using Quorvel.Core.Model;

namespace Quorvel.Core.Model;

/// <summary>A turn-based game in string-dictionary form: its players, the last move and the position after it.</summary>
public class AsyncGameModel
{
    /// <summary>How the move and the position are written: type names on every object, loops ignored, indented.</summary>
    static readonly JsonSerializerSettings WriteSettings = new()
    {
        TypeNameHandling = TypeNameHandling.Objects,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
        Formatting = Formatting.Indented,
    };

    /// <summary>Reading never lets "$type" choose what is made.</summary>
    static readonly JsonSerializerSettings ReadSettings = new() { MetadataPropertyHandling = MetadataPropertyHandling.Ignore };

    public string id;
    public string P1;
    public string P2;
    public bool isPlayer1;
    public Move? lastMove;
    public DateTime lastMoveDate;
    public BoardModel boardState = new();

    public AsyncGameModel(string id, string P1, string P2, bool isPlayer1)
    {
        this.id = id;
        this.P1 = P1;
        this.P2 = P2;
        this.isPlayer1 = isPlayer1;
        lastMoveDate = DateTime.UtcNow;
    }

    /// <summary>Takes the move and the position; the record then shares the board's mask arrays.</summary>
    public void ParseFromBoard(BoardModel board, Move lastMove, bool isPlayer1)
    {
        this.lastMove = lastMove;
        this.isPlayer1 = isPlayer1;
        lastMoveDate = DateTime.UtcNow;
        boardState.CopyFrom(board);
    }

    public Dictionary<string, string> ToDictionary() => new()
    {
        ["isPlayer1"] = isPlayer1.ToString(CultureInfo.InvariantCulture),
        ["lastMove"] = JsonConvert.SerializeObject(lastMove, WriteSettings),
        ["lastMoveDate"] = lastMoveDate.ToString(CultureInfo.InvariantCulture),
        ["boardState"] = JsonConvert.SerializeObject(boardState, WriteSettings),
    };

    /// <summary>Sets each field whose key is present; a value that does not read leaves its field as it was (logged).</summary>
    public void FromDictionary(IReadOnlyDictionary<string, string> dict)
    {
        if (dict.TryGetValue("isPlayer1", out var p1))
        {
            if (bool.TryParse(p1, out var value)) isPlayer1 = value;
            else Engine.Log.Error($"Async game {id}: isPlayer1 '{p1}' is not a boolean");
        }
        if (dict.TryGetValue("lastMove", out var move)) Read<Move>(move, "lastMove", m => lastMove = m);
        if (dict.TryGetValue("lastMoveDate", out var date))
        {
            if (DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when))
                lastMoveDate = when;
            else Engine.Log.Error($"Async game {id}: lastMoveDate '{date}' is not a date");
        }
        if (dict.TryGetValue("boardState", out var board)) Read<BoardModel>(board, "boardState", b => boardState = b ?? new BoardModel());
    }

    void Read<T>(string text, string key, Action<T?> set) where T : class
    {
        try
        {
            set(JsonConvert.DeserializeObject<T>(text, ReadSettings));
        }
        catch (JsonException ex)
        {
            Engine.Log.Error($"Async game {id}: {key} is unreadable ({ex.Message})");
        }
    }
}
