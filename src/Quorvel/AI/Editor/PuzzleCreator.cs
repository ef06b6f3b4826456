using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Quorvel.Core;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Json;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;

namespace Quorvel.AI.Editor;

/// <summary>
/// The layout editor's panel: it keeps the layout list, one settings entry per layout and the named weight
/// templates in the editor's files, shows a layout on the editing board, saves the board under a name, deletes
/// layouts, and hands the board with its settings to a test game ("Play"), whose return shows the position tried.
/// </summary>
public class PuzzleCreator : Component
{
    /// <summary>The settings of one layout.</summary>
    [Serializable]
    public class ChallengeConf
    {
        /// <summary>Player1 opens (otherwise Player2).</summary>
        public bool blackFirst = true;
        public VictoryCondition victoryPiecesEated;
        /// <summary>Index of the weight template chosen for the layout.</summary>
        public int aiTemplate;
    }

    /// <summary>A named weight template.</summary>
    [Serializable]
    public class AI_Template
    {
        public string name = "";
        public AI_Runtime.AI_Stats stats = new();
    }

    /// <summary>The preferences keys that hand the board to the test game.</summary>
    public const string PuzzlesKey = "puzzles";
    public const string ChallengeKey = "challenge";
    public const string AiKey = "ai";

    public const string DefaultTemplateName = "default";

    public PuzzleContainer container = new();
    public List<ChallengeConf> challengeConfs = new();
    public List<AI_Template> aI_Templates = new();

    /// <summary>The scene's board controller; the editor acts on it only when it is the editing board.</summary>
    public BoardController? bController;

    public InputField? nameInputField;
    public Dropdown? puzzleDropDown;
    public ToggleElement? chBegin;
    public Dropdown? chVictoryDropDown;
    public Dropdown? AIDropDown;

    static readonly LoopLocal<StrongBox<bool>> InUse = new(() => new StrongBox<bool>());

    /// <summary>False when the run starts; true once the editor has been initialised, so that a return from a test game is known.</summary>
    public static bool inUse
    {
        get => InUse.Value.Value;
        set => InUse.Value.Value = value;
    }

    BoardControllerPuzzle? EditBoard => bController as BoardControllerPuzzle;

    // Start ------------------------------------------------------------------------------------------------------

    protected override void Start()
    {
        PuzzleLoaderTest.RestoreSettings();
        LoadChallengesConf();
        LoadTemplates();
        LoadPuzzles();
        bController = Node.FindObjectOfType<BoardController>();
        PrepareSaveLoad();
        Invoke(nameof(Init), inUse ? 0.1f : 0.01f);
    }

    /// <summary>Fills the layout list (the last one chosen) and the template list (the first one chosen).</summary>
    public void PrepareSaveLoad()
    {
        if (puzzleDropDown is not null)
        {
            FillLayouts();
            if (container.puzzles.Count > 0) puzzleDropDown.SetValueWithoutNotify(container.puzzles.Count - 1);
            puzzleDropDown.onValueChanged.AddListener(LoadPuzzle);
        }
        if (AIDropDown is not null)
        {
            FillTemplates();
            AIDropDown.SetValueWithoutNotify(0);
        }
    }

    /// <summary>
    /// Shows what the editor opens on: after a test game the position that was tried with its settings, otherwise
    /// the layout chosen in the list (an empty board when there is none).
    /// </summary>
    public void Init()
    {
        string message;
        if (inUse)
        {
            Log.Diagnostic("back 1");
            var text = Preferences.GetString(PuzzlesKey, "");
            var tried = text.Length == 0 ? null : PuzzleLoader.DeserializeObjectFromJson<PuzzleContainer>(text, "The layout handed to the test game");
            if (tried is { puzzles.Count: > 0 } && tried.puzzles[0] is { } layout)
            {
                Log.Diagnostic("back 2");
                var conf = ReadHandedSettings();
                if (conf is null) Toast("The tried layout came back without its settings: the defaults are shown");
                PreparePuzzle(Normalised(layout));
                PrepareConf(conf ?? new ChallengeConf());
                return;
            }
            message = "back 3";
        }
        else message = "back 4";
        Log.Diagnostic(message);
        Preferences.DeleteKey(PuzzlesKey);
        LoadPuzzle(puzzleDropDown?.value ?? 0);
        inUse = true;
    }

    /// <summary>The settings handed to the test game, or null when there are none that read (logged).</summary>
    internal static ChallengeConf? ReadHandedSettings()
    {
        var text = Preferences.GetString(ChallengeKey, "");
        if (text.Length == 0)
        {
            Log.Error("The test game's settings (\"challenge\") are missing; the default settings are used");
            return null;
        }
        var conf = JsonUtil.TryDeserialize<ChallengeConf>(text, JsonUtil.Default, "The test game's settings (\"challenge\")");
        if (conf is null) Log.Error("The test game's settings (\"challenge\") do not read; the default settings are used");
        return conf;
    }

    // Showing ----------------------------------------------------------------------------------------------------

    /// <summary>Shows a layout: its name in the name field and its marbles on a new board view.</summary>
    public void PreparePuzzle(Puzzle p)
    {
        if (EditBoard is not { } board) return;
        if (nameInputField is not null) nameInputField.text = p.name ?? "";
        p.LoadPuzzleOnBoard(board.Board);
        board.PropagueState();
    }

    /// <summary>Puts a layout's settings on the controls.</summary>
    public void PrepareConf(ChallengeConf c)
    {
        if (AIDropDown is not null) AIDropDown.value = c.aiTemplate;
        if (chVictoryDropDown is not null) chVictoryDropDown.value = (int)c.victoryPiecesEated;
        chBegin?.SetValue(c.blackFirst);
    }

    /// <summary>The layout list changed its choice: that layout with its settings (an empty board past the end).</summary>
    public void LoadPuzzle(int i)
    {
        if (nameInputField is null) return;
        if (i < 0 || i >= container.puzzles.Count)
        {
            Clear();
            return;
        }
        PreparePuzzle(container.puzzles[i]);
        PrepareConf(i < challengeConfs.Count ? challengeConfs[i] : new ChallengeConf());
    }

    /// <summary>Empties the board and sets the default settings; the name field keeps its text.</summary>
    public void Clear()
    {
        if (EditBoard is { } board)
        {
            new Puzzle().LoadPuzzleOnBoard(board.Board);
            board.PropagueState();
        }
        if (AIDropDown is not null) AIDropDown.value = 0;
        if (chVictoryDropDown is not null) chVictoryDropDown.value = 0;
        chBegin?.SetValue(true);
    }

    // Saving and deleting ------------------------------------------------------------------------------------------

    /// <summary>
    /// Saves the board under the typed name: over the chosen layout when it has that name, as a new layout when no
    /// layout has it; refused when another layout has it, or when the name is empty or not a valid name.
    /// </summary>
    public void SavePuzzle()
    {
        if (nameInputField is null)
        {
            Toast("Faltan elementos");
            return;
        }
        var name = nameInputField.text.Trim();
        if (EditorFiles.NameProblem(name) is { } problem)
        {
            Toast(problem);
            return;
        }
        if (EditBoard is not { } board) return;
        int selected = puzzleDropDown?.value ?? -1;
        int found = container.puzzles.FindIndex(p => p.name == name);
        if (found >= 0 && found != selected)
        {
            Toast("There is another puzzle with the same name");
            return;
        }
        int index = found;
        if (index >= 0) container.puzzles[index].Load(board.Board);
        else
        {
            var layout = new Puzzle { name = name };
            layout.Load(board.Board);
            container.puzzles.Add(layout);
            index = container.puzzles.Count - 1;
        }
        // An entry belongs to the layout of its index: a shorter list is filled up to it with the defaults.
        while (challengeConfs.Count < index) challengeConfs.Add(new ChallengeConf());
        var conf = ConfFromControls();
        if (index < challengeConfs.Count) challengeConfs[index] = conf;
        else challengeConfs.Add(conf);

        if (SaveChallengesConf() && SavePuzzles()) Toast($"Saved \"{name}\"");
        if (puzzleDropDown is not null)
        {
            FillLayouts();
            puzzleDropDown.SetValueWithoutNotify(index);
        }
    }

    /// <summary>Deletes the chosen layout and its settings entry.</summary>
    public void DeletePuzzle()
    {
        if (EditBoard is null) return;
        int selected = puzzleDropDown?.value ?? -1;
        if (puzzleDropDown is null || selected < 0 || selected >= container.puzzles.Count)
        {
            Toast("There is no puzzle to remove");
            return;
        }
        var name = container.puzzles[selected].name;
        container.puzzles.RemoveAt(selected);
        if (selected < challengeConfs.Count) challengeConfs.RemoveAt(selected);
        if (SaveChallengesConf() && SavePuzzles()) Toast($"Removed \"{name}\"");
        FillLayouts();
        if (container.puzzles.Count > 0)
        {
            puzzleDropDown.SetValueWithoutNotify(container.puzzles.Count - 1);
            LoadPuzzle(container.puzzles.Count - 1);
        }
    }

    // Test game --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Hands the board, its name and the settings to a test game and loads it. Refused, with nothing stored, when
    /// the name is empty or not a valid name, or when the position cannot be played.
    /// </summary>
    public void Play()
    {
        if (EditBoard is not { } board) return;
        var name = nameInputField?.text.Trim() ?? "";
        if (EditorFiles.NameProblem(name) is { } problem)
        {
            Toast(name.Length == 0 ? "Name the layout before playing it" : problem);
            return;
        }
        var layout = new Puzzle { name = name };
        layout.Load(board.Board);
        if (layout.Problem() is { } unplayable)
        {
            Toast($"This layout cannot be played: {unplayable}");
            return;
        }
        var conf = ConfFromControls();
        Preferences.SetString(PuzzlesKey, JsonUtil.Serialize(new PuzzleContainer { puzzles = { layout } }));
        Preferences.SetString(ChallengeKey, JsonUtil.Serialize(conf));
        Log.Diagnostic("Black first: " + (conf.blackFirst ? "True" : "False"));
        if (SelectedTemplate() is { } template) Preferences.SetString(AiKey, JsonUtil.Serialize(template.stats));
        Preferences.Save();
        EngineLoop.Current.Scenes.LoadScene(Quorvel.Scenes.GameScenes.GameScene);
    }

    /// <summary>The template chosen on the panel, or none when the list is empty.</summary>
    public AI_Template? SelectedTemplate()
    {
        int i = AIDropDown?.value ?? 0;
        return i >= 0 && i < aI_Templates.Count ? aI_Templates[i] : null;
    }

    ChallengeConf ConfFromControls() => new()
    {
        aiTemplate = AIDropDown?.value ?? 0,
        blackFirst = chBegin?.IsOn ?? true,
        victoryPiecesEated = (VictoryCondition)(chVictoryDropDown?.value ?? 0),
    };

    // Files ------------------------------------------------------------------------------------------------------

    /// <summary>Makes the editor's "Data" folder when it is missing.</summary>
    public void CheckFolder() => _ = EditorFiles.DataFolder;

    public bool SavePuzzles()
    {
        CheckFolder();
        return Written(EditorFiles.WriteData(EditorFiles.Layouts, JsonUtil.Serialize(container)), EditorFiles.Layouts);
    }

    public bool SaveChallengesConf()
    {
        CheckFolder();
        return Written(EditorFiles.WriteData(EditorFiles.Settings, JsonUtil.Serialize(challengeConfs)), EditorFiles.Settings);
    }

    /// <summary>Writes the templates and refills the panel's template list, choosing the template at <paramref name="choose"/>.</summary>
    public bool SaveTemplates(int choose = 0)
    {
        CheckFolder();
        bool ok = Written(EditorFiles.WriteData(EditorFiles.Templates, JsonUtil.Serialize(aI_Templates)), EditorFiles.Templates);
        if (AIDropDown is not null)
        {
            FillTemplates();
            AIDropDown.SetValueWithoutNotify(choose);
        }
        return ok;
    }

    bool Written(bool ok, string file)
    {
        if (!ok) Toast($"\"{file}\" could not be written (see the log)");
        return ok;
    }

    /// <summary>The settings entries; none when the file is missing or does not read (kept aside).</summary>
    public void LoadChallengesConf()
    {
        CheckFolder();
        challengeConfs = Read<List<ChallengeConf>>(EditorFiles.Settings) ?? new List<ChallengeConf>();
        for (int i = 0; i < challengeConfs.Count; i++) challengeConfs[i] ??= new ChallengeConf();
    }

    /// <summary>The templates; the one template "default" with the default weights when there are none.</summary>
    public void LoadTemplates()
    {
        CheckFolder();
        var read = Read<List<AI_Template>>(EditorFiles.Templates) ?? new List<AI_Template>();
        read.RemoveAll(t => t is null);
        foreach (var t in read)
        {
            t.name ??= "";
            t.stats ??= new AI_Runtime.AI_Stats();
        }
        if (read.Count == 0) read.Add(new AI_Template { name = DefaultTemplateName });
        aI_Templates = read;
    }

    /// <summary>The layouts, read by the game's own layout reader; none when the file is missing or does not read (kept aside).</summary>
    public void LoadPuzzles()
    {
        var text = EditorFiles.ReadData(EditorFiles.Layouts);
        PuzzleContainer? read = null;
        if (text is not null)
        {
            read = PuzzleLoader.DeserializeObjectFromJson<PuzzleContainer>(text, $"Editor file '{EditorFiles.Layouts}'");
            if (read is null) EditorFiles.KeepAside(EditorFiles.Layouts, text);
        }
        container = read ?? new PuzzleContainer();
        container.puzzles ??= new List<Puzzle>();
        container.puzzles.RemoveAll(p => p is null);
        for (int i = 0; i < container.puzzles.Count; i++) container.puzzles[i] = Normalised(container.puzzles[i]);
    }

    static T? Read<T>(string file) where T : class
    {
        var text = EditorFiles.ReadData(file);
        if (text is null) return null;
        var read = JsonUtil.TryDeserialize<T>(text, JsonUtil.Default, $"Editor file '{file}'");
        if (read is null) EditorFiles.KeepAside(file, text);
        return read;
    }

    /// <summary>A layout with nine masks a side (a shorter or missing list is filled with empty rows, logged).</summary>
    static Puzzle Normalised(Puzzle p)
    {
        p.name ??= "";
        p._tab1 = NineRows(p._tab1, p.name);
        p._tab2 = NineRows(p._tab2, p.name);
        return p;
    }

    static ushort[] NineRows(ushort[]? rows, string name)
    {
        if (rows is { Length: 9 }) return rows;
        Log.Error($"Layout '{name}' has {rows?.Length ?? 0} row masks for a side, not 9; the missing rows are empty");
        var nine = new ushort[9];
        if (rows is not null) Array.Copy(rows, nine, Math.Min(9, rows.Length));
        return nine;
    }

    // Lists and messages -----------------------------------------------------------------------------------------

    void FillLayouts()
    {
        if (puzzleDropDown is null) return;
        puzzleDropDown.ClearOptions();
        puzzleDropDown.AddOptions(container.puzzles.Select(p => p.name));
    }

    internal void FillTemplates()
    {
        if (AIDropDown is null) return;
        AIDropDown.ClearOptions();
        AIDropDown.AddOptions(aI_Templates.Select(t => t.name));
    }

    /// <summary>A message to the developer on the scene's toast (when there is one), and in the log.</summary>
    public static void Toast(string message)
    {
        Log.Info("Editor: " + message);
        AllertObject.instance?.Show(message);
    }
}
