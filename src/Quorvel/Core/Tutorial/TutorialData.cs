using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;

namespace Quorvel.Core;

/// <summary>
/// The tutorial game as its data file "tutorial" gives it: the layout, the script and the panels.
/// <para>
/// The file is one JSON object. "layout" holds "name" and the cells of each side, "player1" and "player2", each a
/// list of [row, column]. "moves" is the script: the player's steps and the computer's replies in turn, the player's
/// first; a step is {"first": [r, c], "last": [r, c]}, a reply {"move": {"balls": [[r, c], ...], "dir": "NE"}} with the
/// marbles listed as the board lists them (pushed ones farthest first, then the line from its front); either may
/// carry "isEatMove": true when its move pushes a marble off. "panels" lists the panels in order: "text" (a
/// translation key), "begin" (the tutorial operation the panel calls when it shows: BeginTurn, BeginFullTurn,
/// BeginTurnSelection, BeginTurnDestiny, BeginAITurn or ShowTurn), "button" (the panel has a button that moves the
/// tutorial on) and "final" (the panel ends the tutorial as soon as it shows and stays on the board).
/// </para>
/// </summary>
public sealed class TutorialData
{
    public const string AssetKey = "tutorial";

    public static readonly string[] BeginOperations =
        { "BeginTurn", "BeginFullTurn", "BeginTurnSelection", "BeginTurnDestiny", "BeginAITurn", "ShowTurn" };

    /// <summary>One panel: its text key, the operation its show calls, whether it has a button, whether it ends the tutorial.</summary>
    public sealed record Panel(string Text, string? Begin, bool Button, bool Final);

    public Puzzle layout = new();
    public List<InGameTutorial.TutorialMove> moves = new();
    public List<Panel> panels = new();

    /// <summary>Reads the file; a text that is not a tutorial file is logged and answered with null.</summary>
    public static TutorialData? Read(string? text, string what = "Tutorial file")
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error($"{what}: empty text");
            return null;
        }
        try
        {
            var root = JObject.Parse(text);
            var data = new TutorialData();
            var layout = root["layout"] as JObject ?? throw new FormatException("no layout");
            data.layout = new Puzzle { name = (string?)layout["name"] ?? "" };
            foreach (var (key, isFirst) in new[] { ("player1", true), ("player2", false) })
                foreach (var cell in Array(layout, key))
                {
                    var c = Cell(cell, $"layout {key}");
                    var tab = isFirst ? data.layout._tab1 : data.layout._tab2;
                    tab[c.row] |= (ushort)(1 << c.col);
                }
            int index = 0;
            foreach (var token in Array(root, "moves"))
            {
                var entry = token as JObject ?? throw new FormatException($"move {index} is not an object");
                data.moves.Add(Step(entry, index++));
            }
            foreach (var token in Array(root, "panels"))
            {
                var panel = token as JObject ?? throw new FormatException($"panel {data.panels.Count} is not an object");
                string key = (string?)panel["text"] ?? throw new FormatException($"panel {data.panels.Count} has no text");
                string? begin = (string?)panel["begin"];
                if (begin is not null && System.Array.IndexOf(BeginOperations, begin) < 0)
                    throw new FormatException($"panel {data.panels.Count} calls an unknown operation '{begin}'");
                data.panels.Add(new Panel(key, begin, (bool?)panel["button"] ?? false, (bool?)panel["final"] ?? false));
            }
            return data;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or ArgumentException or OverflowException)
        {
            Log.Error($"{what}: unreadable ({ex.Message})");
            return null;
        }
    }

    static JArray Array(JObject o, string key) => o[key] switch
    {
        null => new JArray(),
        JArray a => a,
        _ => throw new FormatException($"\"{key}\" is not a list"),
    };

    static Coords Cell(JToken token, string what)
    {
        if (token is not JArray { Count: 2 } pair) throw new FormatException($"{what}: a cell is not [row, column]");
        int row = (int)pair[0], col = (int)pair[1];
        var c = new Coords(row, col);
        if (row is < 0 or > 8 || col is < 0 or > 8 || !c.Valid()) throw new FormatException($"{what}: [{row}, {col}] is not a cell of the board");
        return c;
    }

    static InGameTutorial.TutorialMove Step(JObject entry, int index)
    {
        var step = new InGameTutorial.TutorialMove { isEatMove = (bool?)entry["isEatMove"] ?? false };
        if (entry["first"] is { } first) step.first = Cell(first, $"move {index} first");
        if (entry["last"] is { } last) step.last = Cell(last, $"move {index} last");
        if (entry["move"] is JObject move)
        {
            foreach (var ball in Array(move, "balls")) step.move.balls.Add(Cell(ball, $"move {index} marbles"));
            string dir = (string?)move["dir"] ?? "";
            if (dir.Length == 0 || !dir.All(char.IsLetter) || !Enum.TryParse<BoardDirs>(dir, out var d) || !Enum.IsDefined(d))
                throw new FormatException($"move {index}: '{dir}' is not a direction");
            step.move.dir = d;
        }
        return step;
    }

    /// <summary>
    /// Why the script cannot be played, or null when it can: the layout must be playable; the player's steps and the
    /// computer's replies take turns, each legal on the position it meets (a step's destination is one its marble
    /// offers; a reply is one of the computer's moves, listed as the board lists it), and each push-off flag matches
    /// its move; the panels' operations take the steps in order; and the last panel ends the tutorial.
    /// </summary>
    public string? Problem()
    {
        if (layout.Problem() is { } bad) return $"the layout cannot be played ({bad})";
        if (moves.Count == 0) return "the script has no steps";
        var board = new BoardModel();
        layout.LoadPuzzleOnBoard(board);
        for (int i = 0; i < moves.Count; i++)
        {
            var step = moves[i];
            bool player = i % 2 == 0;
            LegalMove? legal;
            if (player)
            {
                legal = MoveRules.LegalMovesFrom(board, step.first, true).Find(l => l.Target == step.last);
                if (legal is null) return $"step {i}: {step.last} is not a destination of the player's marble on {step.first}";
            }
            else
            {
                legal = MoveRules.Find(board, step.move, false);
                if (legal is null) return $"step {i}: the reply is not a legal move of the computer here: {step.move}";
                if (!legal.Move.Equals(step.move)) return $"step {i}: the reply's marbles are not listed as the board lists them: {step.move}";
            }
            bool eats = legal.Move.balls.Exists(b => !board.GetAdy(b, legal.Move.dir).Valid());
            if (eats != step.isEatMove) return $"step {i}: the push-off flag is {step.isEatMove}, but the move {(eats ? "pushes" : "pushes no")} marble off";
            board.AplyMove(legal.Move);
        }
        if (panels.Count == 0) return "the tutorial has no panels";
        if (!panels[^1].Final) return "the last panel does not end the tutorial";
        int turn = 0;
        bool selected = false;
        for (int p = 0; p < panels.Count; p++)
        {
            string? problem = panels[p].Begin switch
            {
                "BeginTurnSelection" => Takes(ref turn, player: true, advance: 0, out selected),
                "BeginTurnDestiny" => selected ? Takes(ref turn, player: true, advance: 1, out selected) : "a destination comes before its selection",
                "BeginTurn" => Takes(ref turn, player: true, advance: 1, out selected),
                "BeginFullTurn" => Takes(ref turn, player: true, advance: 2, out selected),
                "BeginAITurn" => Takes(ref turn, player: false, advance: 1, out selected),
                _ => null,
            };
            if (problem is not null) return $"panel {p} ({panels[p].Text}): {problem}";
        }
        return turn >= moves.Count ? null : $"the panels leave steps {turn} to {moves.Count - 1} unplayed";
    }

    string? Takes(ref int turn, bool player, int advance, out bool selected)
    {
        selected = player && advance == 0;
        if (turn >= moves.Count) return $"no step {turn} is left";
        if ((turn % 2 == 0) != player) return $"step {turn} is {(player ? "the computer's" : "the player's")}";
        turn = Math.Min(turn + advance, moves.Count);
        return null;
    }
}
