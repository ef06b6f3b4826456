using System.Numerics;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// A small live board for the menus: the table, the board and the marbles of the player's themes in the
/// starting position of the chosen layout, seen by its own camera. A change event reloads only the part that
/// changed; the camera stays off while a theme load is pending and <see cref="PreviewReadyEvent"/> is raised
/// when the last one has arrived. A result that arrives after a newer request of its kind is dropped.
/// </summary>
public sealed class PreviewElement : Component
{
    /// <summary>The node layer the preview's objects and its camera's culling mask use.</summary>
    public const int PreviewLayer = 8;

    public Node? previewCamera;
    public BoardViewConfigurator? conf;

    Node board = null!, table = null!, marbles = null!, slots = null!;
    int waiting;
    int boardIndex, tableIndex, marbleIndex;
    int challengeIndex, challengeType;
    readonly BoardModel _board = new();
    readonly Dictionary<Coords, Vector3> marblePositions = new();

    static GlobalVariables Global => GameGlobal.Instance.global;
    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    /// <summary>Theme and layout loads still to arrive.</summary>
    public int Waiting => waiting;

    /// <summary>The position shown.</summary>
    public BoardModel Position => _board;

    /// <summary>
    /// A preview at <paramref name="position"/> (away from any other board) whose camera renders into
    /// <paramref name="target"/>: the layout component, the camera and the preview on one object.
    /// </summary>
    public static PreviewElement Create(Node? parent, RenderTexture target, Vector3 position)
    {
        var root = new Node("Preview", parent) { Layer = PreviewLayer };
        root.Transform.Position = position;
        var layout = root.AddComponent(new BoardViewConfigurator { dist = BoardDimensions.CellSpacing });
        var cam = new Node("Preview Camera", root) { Layer = PreviewLayer };
        cam.AddComponent(new Camera { targetTexture = target, cullingMask = 1 << PreviewLayer, backgroundColor = new Color(0.07f, 0.08f, 0.10f) });
        cam.AddComponent(new BoardCamera { board = layout });
        return root.AddComponent(new PreviewElement { previewCamera = cam, conf = layout });
    }

    protected override void Awake()
    {
        board = Child("Board");
        table = Child("Table");
        marbles = Child("Marbles");
        slots = Child("Slots");
        this.RegisterListener<PreviewChangeChallengeEvent>(OnChallenge);
        this.RegisterListener<PreviewChangeOpeningEvent>(OnChallenge);
        this.RegisterListener<PreviewChangeBoardEvent>(OnBoard);
        this.RegisterListener<PreviewChangeTableEvent>(OnTable);
        this.RegisterListener<PreviewChangeMarbleEvent>(OnMarble);
        Prepare();
    }

    protected override void OnDestroy()
    {
        this.UnregisterListener<PreviewChangeChallengeEvent>(OnChallenge);
        this.UnregisterListener<PreviewChangeOpeningEvent>(OnChallenge);
        this.UnregisterListener<PreviewChangeBoardEvent>(OnBoard);
        this.UnregisterListener<PreviewChangeTableEvent>(OnTable);
        this.UnregisterListener<PreviewChangeMarbleEvent>(OnMarble);
    }

    Node Child(string name)
    {
        var n = new Node(name, Node) { Layer = Node.Layer };
        n.Transform.LocalPosition = Vector3.Zero;
        return n;
    }

    static string LayoutKey(int type) => type switch
    {
        (int)PuzzleType.Normal => PuzzleLoader.OpeningsKey,
        (int)PuzzleType.Challenge => PuzzleLoader.ChallengesKey,
        _ => "",
    };

    bool Gone => IsDestroyed || IsDestroying || Node.IsDestroyed;

    /// <summary>The first dressing: table, board, then the layout and its marbles (no counting, no camera change).</summary>
    void Prepare()
    {
        var loader = ThemeLoader.Instance;
        int t = tableIndex = Sync.tableTheme;
        loader.GetPrefab(ThemeLoader.ThemeItem.Table, t, true, template =>
        {
            if (!Gone && template is not null && t == tableIndex) Place(template, table);
        });
        int b = boardIndex = Sync.boardTheme;
        loader.GetPrefab(ThemeLoader.ThemeItem.Board, b, true, template =>
        {
            if (!Gone && template is not null && b == boardIndex) Place(template, board);
        });
        if (conf is not null)
            conf.Draw((i, j, grid, row) => marblePositions[new Coords(i, j)] = conf.CellPosition(grid, row, j));

        int type = challengeType = Global.puzzleType;
        int index = challengeIndex = Global.puzzleIndex;
        Global.LoadAsset<TextAsset>(LayoutKey(type), asset =>
        {
            if (Gone || !LoadLayout(asset, type, index)) return;
            int m = marbleIndex = Sync.marbleTheme;
            loader.GetPrefab(ThemeLoader.ThemeItem.Marble, m, true, template =>
            {
                if (!Gone && template is not null && m == marbleIndex) PopulateMarbles(template);
            });
        });
    }

    /// <summary>Another layout was chosen.</summary>
    public void OnChallenge()
    {
        waiting++;
        int type = challengeType = Global.puzzleType;
        int index = challengeIndex = Global.puzzleIndex;
        Global.LoadAsset<TextAsset>(LayoutKey(type), asset =>
        {
            if (Gone) return;
            bool current = type == challengeType && index == challengeIndex;
            if (asset is null || !current || !LoadLayout(asset, type, index))
            {
                Answered();
                return;
            }
            int m = marbleIndex = Sync.marbleTheme;
            ThemeLoader.Instance.GetPrefab(ThemeLoader.ThemeItem.Marble, m, true, template =>
            {
                if (Gone) return;
                try
                {
                    if (template is not null && m == marbleIndex && type == challengeType && index == challengeIndex)
                    {
                        Clear(marbles);
                        PopulateMarbles(template);
                    }
                }
                finally
                {
                    Answered();
                }
            });
        });
    }

    public void OnBoard() => Reload(ThemeLoader.ThemeItem.Board, Sync.boardTheme, board);

    public void OnTable() => Reload(ThemeLoader.ThemeItem.Table, Sync.tableTheme, table);

    public void OnMarble() => Reload(ThemeLoader.ThemeItem.Marble, Sync.marbleTheme, marbles);

    /// <summary>A theme changed: the camera is off until every pending load has arrived.</summary>
    void Reload(ThemeLoader.ThemeItem item, int theme, Node part)
    {
        previewCamera?.SetActive(false);
        switch (item)
        {
            case ThemeLoader.ThemeItem.Board: boardIndex = theme; break;
            case ThemeLoader.ThemeItem.Table: tableIndex = theme; break;
            default: marbleIndex = theme; break;
        }
        waiting++;
        ThemeLoader.Instance.GetPrefab(item, theme, true, template =>
        {
            if (Gone) return;
            try
            {
                int current = item switch
                {
                    ThemeLoader.ThemeItem.Board => boardIndex,
                    ThemeLoader.ThemeItem.Table => tableIndex,
                    _ => marbleIndex,
                };
                if (template is null || theme != current) return;
                Clear(part);
                if (item == ThemeLoader.ThemeItem.Marble) PopulateMarbles(template);
                else Place(template, part);
            }
            finally
            {
                Answered();
            }
        });
    }

    /// <summary>Counts an answer; the last one switches the camera back on.</summary>
    void Answered()
    {
        waiting = Math.Max(0, waiting - 1);
        if (waiting > 0) return;
        previewCamera?.SetActive(true);
        this.RaiseEvent<PreviewReadyEvent>();
    }

    /// <summary>
    /// Reads the layout file and puts the chosen layout on the position. An index outside the file, or a layout
    /// that cannot be played, is logged and layout 0 is shown. False when the file cannot be read (logged).
    /// </summary>
    bool LoadLayout(TextAsset? asset, int type, int index)
    {
        if (asset is null) return false;
        var container = PuzzleLoader.DeserializeObjectFromJson<PuzzleContainer>(asset.text, $"Preview layout file '{asset.name}'");
        if (container is null) return false;
        var puzzle = PuzzleLoader.Choose(container, index, (PuzzleType)type);
        puzzle.LoadPuzzleOnBoard(_board);
        return true;
    }

    /// <summary>One marble per occupied cell, under "Marbles", at its cell.</summary>
    void PopulateMarbles(Template template)
    {
        for (int i = 0; i < BoardModel.rows.Length; i++)
            for (int j = 0; j < BoardModel.rows[i]; j++)
            {
                var cell = new Coords(i, j);
                if (_board.IsEmpty(cell)) continue;
                var node = template.Instantiate(Node);
                if (node is null) return;
                node.Name = "Piece";
                node.SetParent(marbles);
                if (marblePositions.TryGetValue(cell, out var at)) node.Transform.Position = at;
                SetLayer(node, Node.Layer);
                node.GetComponent<Piece>()?.Init(_board.IsMine(cell, true) ? PlayerOrder.Player1 : PlayerOrder.Player2);
            }
    }

    void Place(Template template, Node part)
    {
        var node = template.Instantiate(part);
        if (node is not null) SetLayer(node, Node.Layer);
    }

    static void Clear(Node part)
    {
        foreach (var child in part.Children.ToArray()) Node.Destroy(child);
    }

    static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children) SetLayer(child, layer);
    }
}
