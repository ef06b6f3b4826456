using System.Globalization;
using System.Numerics;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Json;

namespace Quorvel.Scenes;

/// <summary>
/// The pictures of the challenge layouts, "PuzzlePreview_000" on: the board renderer draws each layout, in the
/// player's board and marble themes, into a texture of its own, seen from above. A picture is drawn once, one
/// per frame, on a rig of its own (kept on a layer no screen camera draws), and drawn again only when a theme
/// changes. Pictures last as long as the run.
/// </summary>
public sealed class LayoutPreviews : Component
{
    public const string ObjectName = "[Layout Previews]";
    public const string KeyFormat = "PuzzlePreview_{0:000}";

    /// <summary>The node layer of the rig: only the rig's camera draws it.</summary>
    public const int Layer = 30;

    /// <summary>Pixels each way of a picture.</summary>
    public const int Size = 384;

    /// <summary>Far from every scene's own board.</summary>
    static readonly Vector3 RigPosition = new(0, -500, 0);

    sealed class Entry
    {
        public required RenderTexture texture;
        public required Sprite sprite;
        public (int board, int marble, bool is3D) look;
        public bool drawn;
    }

    readonly Dictionary<int, Entry> entries = new();
    readonly Queue<int> pending = new();
    PuzzleContainer? layouts;
    Node rig = null!, marbles = null!;
    Camera cam = null!;
    Node? boardView;
    (int board, int marble, bool is3D) rigLook = (-1, -1, false);
    int drawing = -1;

    public static string Key(int index) => string.Format(CultureInfo.InvariantCulture, KeyFormat, index);

    /// <summary>Registers the keys of the pictures (challenges 0 to 127).</summary>
    public static void Register(EngineLoop loop)
    {
        for (int i = 0; i < ChallengeProgress.MaskedChallenges; i++)
        {
            int index = i;
            loop.Assets.Register(Key(i), () => Instance.Picture(index));
        }
    }

    /// <summary>The run's preview maker, made on first use and kept across scenes.</summary>
    public static LayoutPreviews Instance
    {
        get
        {
            if (Node.FindObjectOfType<LayoutPreviews>() is { } live) return live;
            var node = new Node(ObjectName);
            Node.DontDestroyOnLoad(node);
            return node.AddComponent<LayoutPreviews>();
        }
    }

    /// <summary>Pictures waiting to be drawn.</summary>
    public int Pending => pending.Count + (drawing >= 0 ? 1 : 0);

    protected override void Awake()
    {
        rig = new Node("Rig", Node);
        rig.Transform.LocalPosition = RigPosition;
        var camNode = new Node("Camera", rig);
        cam = camNode.AddComponent(new Camera
        {
            orthographic = true,
            mirrorX = true,
            clearBackground = true,
            backgroundColor = Color.clear,
            cullingMask = 1 << Layer,
        });
        var board = EngineLoop.Current.Templates.Instantiate(BoardTemplates.Board, rig) ?? new Node(BoardTemplates.Board, rig);
        marbles = new Node("Marbles", board);
        rig.SetActive(false);
    }

    /// <summary>The picture of a challenge (drawn in a later frame); null when the layout file has no such challenge.</summary>
    public Sprite? Picture(int index)
    {
        var look = CurrentLook();
        if (entries.TryGetValue(index, out var e))
        {
            if (e.look != look && drawing != index && !pending.Contains(index)) pending.Enqueue(index);
            return e.sprite;
        }
        if (Layout(index) is null) return null;
        var texture = new RenderTexture(Size, Size, Key(index));
        e = new Entry { texture = texture, sprite = Sprite.Create(texture, default, Key(index)), look = look };
        entries[index] = e;
        pending.Enqueue(index);
        return e.sprite;
    }

    /// <summary>Whether a challenge's picture has been drawn in the current themes.</summary>
    public bool IsDrawn(int index) => entries.TryGetValue(index, out var e) && e.drawn && e.look == CurrentLook();

    static (int, int, bool) CurrentLook() => (BoardSettings.BoardTheme, BoardSettings.MarbleTheme, BoardSettings.Is3D);

    Puzzle? Layout(int index)
    {
        if (layouts is null)
        {
            var text = EngineLoop.Current.Assets.Load<TextAsset>(PuzzleLoader.ChallengesKey);
            layouts = JsonUtil.TryDeserialize<PuzzleContainer>(text?.text, what: "Challenge layouts") ?? new PuzzleContainer();
        }
        var list = layouts.puzzles;
        return list is not null && index >= 0 && index < list.Count ? list[index] : null;
    }

    // The frame just drawn showed the picture set up in the frame before; the next one is set up now.
    protected override void LateUpdate()
    {
        if (drawing >= 0 && entries.TryGetValue(drawing, out var done))
        {
            done.drawn = true;
            done.look = rigLook;
        }
        drawing = -1;
        if (pending.Count == 0)
        {
            if (rig.ActiveSelf) rig.SetActive(false);
            return;
        }
        int next = pending.Dequeue();
        if (!entries.TryGetValue(next, out var entry) || Layout(next) is not { } layout) return;
        rig.SetActive(true);
        Dress(CurrentLook());
        PlaceMarbles(layout);
        cam.targetTexture = entry.texture;
        SetLayer(rig);
        drawing = next;
    }

    /// <summary>The board in the current theme (made again when the theme changed).</summary>
    void Dress((int board, int marble, bool is3D) look)
    {
        if (boardView is not null && look == rigLook) return;
        var board = marbles.Parent!;
        if (boardView is not null) Node.Destroy(boardView);
        boardView = EngineLoop.Current.Templates.Instantiate(BoardTemplates.BoardView, board);
        rigLook = look;
        Frame(board);
    }

    /// <summary>Straight down over the board's centre, the whole slab in the picture.</summary>
    void Frame(Node board)
    {
        var conf = board.GetComponent<BoardViewConfigurator>();
        var p = board.Transform.Position;
        var centre = new Vector3(p.X + (conf?.xOffset ?? 0), p.Y + (conf?.yOffset ?? 0), p.Z + (conf?.zOffset ?? 0));
        float scale = (conf?.dist ?? BoardDimensions.CellSpacing) / BoardDimensions.CellSpacing;
        cam.orthographicSize = BoardDimensions.SlabRadius * scale * 1.04f;
        cam.Transform.Position = centre + Vector3.UnitY * 40f * scale;
        // As the game's plan view: local -Z looks down, local +Y points north (the camera mirrors east and west).
        var m = new Matrix4x4(-1, 0, 0, 0, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 1);
        cam.Transform.LocalRotation = Quaternion.CreateFromRotationMatrix(m);
    }

    void PlaceMarbles(Puzzle layout)
    {
        foreach (var child in marbles.Children.ToArray()) EngineLoop.Current.DestroyImmediate(child);
        var conf = marbles.Parent!.GetComponent<BoardViewConfigurator>();
        if (conf is null) return;
        var model = new BoardModel();
        layout.LoadPuzzleOnBoard(model);
        conf.Draw((row, column, grid, rowOrigin) =>
        {
            var c = new Coords(row, column);
            bool first = model.IsMine(c, true);
            if (!first && !model.IsMine(c, false)) return;
            var marble = EngineLoop.Current.Templates.Instantiate(BoardTemplates.Marble, marbles);
            if (marble is null) return;
            marble.Transform.Position = conf.CellPosition(grid, rowOrigin, column);
            marble.GetComponent<Piece>()?.Init(first ? PlayerOrder.Player1 : PlayerOrder.Player2);
        });
    }

    static void SetLayer(Node root)
    {
        foreach (var n in root.SelfAndDescendants()) n.Layer = Layer;
    }

    protected override void OnDestroy()
    {
        foreach (var e in entries.Values) e.texture.Release();
        entries.Clear();
    }
}
