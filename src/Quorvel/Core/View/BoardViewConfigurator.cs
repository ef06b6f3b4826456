using System.Numerics;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;

namespace Quorvel.Core;

/// <summary>
/// The layout component of the board object: places the 61 cells on the hexagonal grid, places marbles on cells
/// and switches cell looks. Rows run along +Z (row 4 through the centre), columns along +X from the west end.
/// </summary>
public class BoardViewConfigurator : Component
{
    protected readonly List<SlotController> _slots = new();
    protected Dictionary<Coords, SlotController> coord2Slot = new();
    Template? piecePrefab;

    /// <summary>The cell template.</summary>
    public Template? SlotPrefab;

    /// <summary>Distance between the centres of two neighbouring cells.</summary>
    public float dist = 0.1f;

    /// <summary>Offset of the grid's centre from this object.</summary>
    public float xOffset;
    public float yOffset;
    public float zOffset;

    /// <summary>Every cell made, row 0 first, west to east within a row.</summary>
    public IReadOnlyList<SlotController> slots => _slots;

    /// <summary>The marble root "Pieces"; none until the first marble is placed.</summary>
    public Node? piecesGO { get; private set; }

    /// <summary>The cell root "slots"; none until the cells are made.</summary>
    public Node? slotsGO { get; private set; }

    static readonly float Cos60 = MathF.Cos(60f * (MathF.PI / 180f));
    static readonly float Sin60 = MathF.Sin(60f * (MathF.PI / 180f));

    /// <summary>Calls <paramref name="cell"/> with (row, column, grid origin, row origin) for every cell, row by row.</summary>
    public void Draw(Action<int, int, Vector3, Vector3> cell)
    {
        float d = dist * Cos60;
        float g = dist * Sin60;
        var p = Transform.Position;
        var gridOrigin = new Vector3(p.X + xOffset - 4 * d, p.Y + yOffset, p.Z + zOffset - 4 * g);
        for (int i = 0; i < BoardModel.rows.Length; i++)
        {
            var rowOrigin = new Vector3(i < 5 ? -d * i : d * (i - 8), 0, g * i);
            for (int j = 0; j < BoardModel.rows[i]; j++) cell(i, j, gridOrigin, rowOrigin);
        }
    }

    /// <summary>The world position of a cell by the grid geometry.</summary>
    public Vector3 CellPosition(Vector3 gridOrigin, Vector3 rowOrigin, int column) => gridOrigin + rowOrigin + new Vector3(dist * column, 0, 0);

    public void PopulateSlots()
    {
        var root = new Node("slots", Node);
        root.Transform.LocalPosition = Vector3.Zero;
        slotsGO = root;
        coord2Slot = new Dictionary<Coords, SlotController>();
        Draw((i, j, grid, row) =>
        {
            int before = _slots.Count;
            var c = new Coords(i, j);
            SetSlot(CellPosition(grid, row, j), c, root.Transform);
            if (_slots.Count > before) coord2Slot[c] = _slots[^1];
        });
    }

    public void SetSlot(Vector3 position, Coords c, Transform parent)
    {
        var node = SlotPrefab?.Instantiate(Node);
        if (node is null)
        {
            Log.Error("There is no Slot Prefab");
            return;
        }
        node.Name = "Slot";
        var slot = node.GetComponent<SlotController>();
        if (slot is null)
        {
            Log.Error("There is no Slot Prefab");
            Node.Destroy(node);
            return;
        }
        slot.Init(c, PlayerOrder.Player1, SlotType.Empty);
        _slots.Add(slot);
        node.SetParent(parent.Node);
        node.Transform.Position = position;
    }

    /// <summary>Makes one marble of <paramref name="player"/> on cell <paramref name="c"/>; none (logged) without a marble template or cell.</summary>
    public Piece? SetPiece(Coords c, PlayerOrder player)
    {
        var root = EnsurePiecesRoot();
        if (piecePrefab is null)
        {
            Log.Error("There is no Piece Prefab");
            return null;
        }
        if (!coord2Slot.TryGetValue(c, out var slot))
        {
            Log.Error($"No cell to place a marble on: {c}");
            return null;
        }
        var node = piecePrefab.Instantiate(Node);
        var piece = node?.GetComponent<Piece>();
        if (node is null || piece is null)
        {
            Log.Error("There is no Piece Prefab");
            if (node is not null) Node.Destroy(node);
            return null;
        }
        node.Name = "Piece";
        slot.SetData(player, SlotType.Empty);
        node.SetParent(root);
        node.Transform.Position = slot.Transform.Position;
        piece.Init(player);
        return piece;
    }

    /// <summary>The marble root "Pieces", made when it does not exist yet.</summary>
    public Node EnsurePiecesRoot()
    {
        var root = Node.Children.FirstOrDefault(n => n.Name == "Pieces" && !n.IsDestroyed);
        if (root is null)
        {
            root = new Node("Pieces", Node);
            root.Transform.LocalPosition = Vector3.Zero;
        }
        piecesGO = root;
        return root;
    }

    public void SetTable(Template table)
    {
        var node = table.Instantiate(Node);
        if (node is null) return;
        node.Name = "Table";
        // First in the tree, so it is drawn before the flat pictures that lie over it.
        node.SetAsFirstSibling();
    }

    public void SetPiecePrefab(Template marble) => piecePrefab = marble;

    public SlotController? GetSlot(Coords c) => coord2Slot.TryGetValue(c, out var slot) ? slot : null;

    /// <summary>Every listed cell shows the look of its key.</summary>
    public void SetMoves(Dictionary<SlotType, List<Coords>> moves)
    {
        foreach (var (type, cells) in moves)
            foreach (var c in cells)
                GetSlot(c)?.SetState(type);
    }

    /// <summary>Every cell shows the look Empty.</summary>
    public void ClearState()
    {
        foreach (var slot in _slots) slot.SetState(SlotType.Empty);
    }
}
