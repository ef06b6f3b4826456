using System.Collections;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Engine;
using Quorvel.Engine.Json;
using Quorvel.Framework;

namespace Quorvel.Core.Utils;

/// <summary>
/// The game scene's layout loader: reads the layout file of the game's type ("o_p" openings, "c_p" challenges;
/// the openings in friend games) and hands the chosen layout to the board controller.
/// </summary>
public class PuzzleLoader : Component
{
    public const string OpeningsKey = "o_p";
    public const string ChallengesKey = "c_p";

    /// <summary>How the layout files are written: type names on every object and list, loops ignored, indented.</summary>
    public static readonly JsonSerializerSettings jsonSerializerSettings = new()
    {
        TypeNameHandling = TypeNameHandling.All,
        SerializationBinder = new AllowListBinder(new[] { typeof(PuzzleContainer), typeof(Puzzle), typeof(ushort[]) }),
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
        Formatting = Formatting.Indented,
    };

    public PuzzleType puzzleType;
    public PuzzleContainer container = new();
    public BoardController? bController;
    public bool ready;

    static GlobalVariables Global => GameGlobal.Instance.global;

    protected override void Awake() => LoadPuzzles();

    protected override void Start() => StartCoroutine(StartRoutine());

    IEnumerator StartRoutine()
    {
        bController = Node.FindObjectOfType<BoardController>();
        Log.Diagnostic("hi 1");
        yield return new WaitForSeconds(0.25f);
        yield return new WaitUntil(() => ready);
        Log.Diagnostic("hi 2");
        Init();
    }

    /// <summary>Starts loading the layout file of the current game.</summary>
    public virtual void LoadPuzzles()
    {
        ready = false;
        puzzleType = (PuzzleType)Global.puzzleType;
        string key;
        if (Global.isFriend)
        {
            puzzleType = PuzzleType.Normal;
            key = OpeningsKey;
        }
        else
        {
            key = puzzleType switch
            {
                PuzzleType.Normal => OpeningsKey,
                PuzzleType.Challenge => ChallengesKey,
                _ => "",
            };
        }
        Global.LoadAsset<TextAsset>(key, Callback);
    }

    /// <summary>The load's answer; a file that does not read keeps the layouts held before (logged).</summary>
    public void Callback(TextAsset? asset)
    {
        if (asset is not null)
        {
            var read = DeserializeObjectFromJson<PuzzleContainer>(asset.text, $"Layout file '{asset.name}'");
            if (read is not null) container = read;
        }
        ready = true;
    }

    /// <summary>Starts a load and returns the layouts held at this moment.</summary>
    public PuzzleContainer LoadPuzzlesPrefabs()
    {
        LoadPuzzles();
        return container;
    }

    /// <summary>
    /// Hands the layout of the game (index 0 in friend games) to the board controller. An index outside the
    /// file, or a layout that cannot be played, is logged and layout 0 is used; with no playable layout 0 either,
    /// the standard opening stands in.
    /// </summary>
    public void Init()
    {
        int index = Global.isFriend ? 0 : Global.puzzleIndex;
        var puzzle = Choose(container, index, puzzleType);
        if (bController is not null) bController.PropagueState(puzzle);
    }

    /// <summary>The playable layout at the index, else layout 0, else the standard opening; each fall-back logged.</summary>
    public static Puzzle Choose(PuzzleContainer container, int index, PuzzleType type)
    {
        var list = container.puzzles ?? new List<Puzzle>();
        if (index < 0 || index >= list.Count)
            Log.Error($"Layout {index} is not in the {type} layouts ({list.Count} held); layout 0 is used");
        else if (list[index] is not { } chosen)
            Log.Error($"Layout {index} of the {type} layouts cannot be played (no layout); layout 0 is used");
        else if (chosen.Problem() is { } problem)
            Log.Error($"Layout {index} of the {type} layouts cannot be played ({problem}); layout 0 is used");
        else
            return chosen;

        if (list.Count > 0 && list[0] is { } first && first.Problem() is null) return first;
        Log.Error($"The {type} layouts hold no playable layout 0; the standard opening is used");
        return StandardOpening();
    }

    /// <summary>Each side fills its two home rows and the middle three cells of the third.</summary>
    public static Puzzle StandardOpening()
    {
        var board = new BoardModel();
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < BoardModel.rows[r]; c++)
            {
                if (r == 2 && (c < 2 || c > 4)) continue;
                board.ChangePiece(new Coords(r, c), PlayerOrder.Player1);
                board.ChangePiece(new Coords(8 - r, c), PlayerOrder.Player2);
            }
        var puzzle = new Puzzle { name = "Standard" };
        puzzle.Load(board);
        return puzzle;
    }

    /// <summary>
    /// Reads a layout file (or any record of the layout types). The compact form without type information and the
    /// type-annotated form ("$type" members, arrays wrapped as "$values") read alike: "$type" never chooses what is
    /// made. A text that does not read is logged and answered with null.
    /// </summary>
    public static T? DeserializeObjectFromJson<T>(string? text, string what = "Layout file") where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error($"{what}: empty text");
            return null;
        }
        try
        {
            var token = JToken.Parse(text);
            var plain = WithoutTypeNames(token);
            return plain.ToObject<T>(JsonSerializer.CreateDefault(new JsonSerializerSettings { MetadataPropertyHandling = MetadataPropertyHandling.Ignore }));
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or ArgumentException or OverflowException or FormatException)
        {
            Log.Error($"{what}: unreadable ({ex.Message})");
            return null;
        }
    }

    /// <summary>A copy of the token with every "$type" member dropped and every {"$values": [...]} wrapper replaced by its list.</summary>
    static JToken WithoutTypeNames(JToken token)
    {
        switch (token)
        {
            case JObject obj when obj.TryGetValue("$values", out var values):
                return WithoutTypeNames(values);
            case JObject obj:
                var copy = new JObject();
                foreach (var p in obj.Properties())
                    if (p.Name != "$type") copy[p.Name] = WithoutTypeNames(p.Value);
                return copy;
            case JArray array:
                return new JArray(array.Select(WithoutTypeNames));
            default:
                return token.DeepClone();
        }
    }
}
