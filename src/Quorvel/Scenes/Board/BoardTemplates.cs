using System.Numerics;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes.Art;

namespace Quorvel.Scenes;

/// <summary>
/// The board's templates: the neutral board object with its layout component ("Board"), the themed board
/// ("Board_View"), table ("Table") and marble set ("Marble"), and the cell ("Slot"). The themed ones carry
/// skin appliers that dress them with the player's equipped themes: the lit meshes in the 3D view, flat
/// pictures in the 2D view (the board, its border and its triangle slots; the marbles).
/// </summary>
public static class BoardTemplates
{
    public const string Board = "Board";
    public const string BoardView = "Board_View";
    public const string Table = "Table";
    public const string Marble = "Marble";
    public const string Slot = "Slot";

    public static void Register(EngineLoop loop)
    {
        loop.Templates.Register(Board, BuildBoard);
        loop.Templates.Register(BoardView, BuildBoardView);
        loop.Templates.Register(Table, BuildTable);
        loop.Templates.Register(Marble, BuildMarble);
        loop.Templates.Register(Slot, BuildSlot);
    }

    internal static Node BuildBoard(Node? parent)
    {
        var node = new Node(Board, parent);
        node.AddComponent(new BoardViewConfigurator { dist = BoardDimensions.CellSpacing, SlotPrefab = new Template(Slot) });
        return node;
    }

    /// <summary>
    /// "Mesh" holds the lit board; "Flat" the 2D view's pictures: child 0 the board, child 1 the border (its
    /// picture on its own child 1), child 2 the triangle slots. Each look is built hidden and shown by the view
    /// setting, so its applier first runs when it is shown.
    /// </summary>
    internal static Node BuildBoardView(Node? parent)
    {
        var node = new Node(BoardView, parent);
        var mesh = new Node("Mesh", node);
        mesh.SetActive(false);
        mesh.AddComponent<BoardLook>();

        var flat = new Node("Flat", node);
        flat.SetActive(false);
        float size = 2f * BoardArt.BoardExtent;
        new Node("Picture", flat).AddComponent(new FlatPicture { size = size, lift = 0.001f });
        var border = new Node("Border", flat);
        new Node("Shade", border);
        new Node("Picture", border).AddComponent(new FlatPicture { size = size, lift = 0.002f });
        border.AddComponent(new SkinConfigure2D { assetType = SkinConfigure.kind.border });
        var triangles = new Node("Triangles", flat);
        triangles.SetActive(false);
        triangles.AddComponent(new FlatPicture { size = size, lift = 0.003f });
        flat.AddComponent(new SkinConfigure2D { assetType = SkinConfigure.kind.board });

        node.AddComponent(new SkinConfigure3D { assetType = SkinConfigure.kind.board });
        node.AddComponent(new ViewModeSwitch { mesh = mesh, flat = flat });
        return node;
    }

    internal static Node BuildTable(Node? parent)
    {
        var node = new Node(Table, parent);
        new Node(SkinConfigure3D.TableMesh, node).AddComponent<TableLook>();
        node.AddComponent(new SkinConfigure3D { assetType = SkinConfigure.kind.table });
        return node;
    }

    internal static Node BuildSlot(Node? parent)
    {
        var node = new Node(Slot, parent);
        node.AddComponent<SlotController>();
        var view = node.AddComponent<SlotView>();
        node.AddComponent<InteractableObject>();
        node.AddComponent<CellCollider>();

        var green = new Color(0.35f, 1f, 0.45f, 0.95f);
        // The empty cell shows the board's own dent.
        view.Idle = new Node("Idle", node);
        view.Idle.SetActive(false);
        view.Available = Look(node, "Available", new CellLook { kind = CellLook.Kind.Glow, color = green });
        view.Available_Row = Look(node, "Available_Row", new CellLook { kind = CellLook.Kind.Glow, color = new Color(0.35f, 0.85f, 1f, 0.95f) });
        view.Selected = Look(node, "Selected", new CellLook { kind = CellLook.Kind.Ring, color = new Color(1f, 0.82f, 0.25f), inner = 0.40f, outer = 0.50f });
        view.over = Look(node, "over", new CellLook { kind = CellLook.Kind.Hover, color = new Color(1f, 0.97f, 0.85f), inner = 0.44f, outer = 0.52f });
        view.tutorial_selection = Look(node, "tutorial_selection", new CellLook { kind = CellLook.Kind.PulseRing, color = new Color(0.3f, 0.7f, 1f), inner = 0.46f, outer = 0.58f });
        view.tutorial_target = Look(node, "tutorial_target", new CellLook { kind = CellLook.Kind.Glow, color = new Color(0.3f, 0.7f, 1f, 0.95f) });
        view.tutorial_target_eat = Look(node, "tutorial_target_eat", new CellLook { kind = CellLook.Kind.Glow, color = new Color(1f, 0.3f, 0.25f, 0.95f) });
        view.slotGR = Look(node, "slotGR", new CellLook { kind = CellLook.Kind.Ring, color = new Color(0f, 0f, 0f, 0.3f) });
        return node;
    }

    internal static Node BuildMarble(Node? parent)
    {
        var node = new Node(Marble, parent);
        var piece = node.AddComponent(new Piece
        {
            type = ViewType._3DLandscape,
            hitCenter = new Vector3(0, BoardDimensions.MarbleRest, 0),
            hitRadius = BoardDimensions.MarbleRadius,
        });
        // The shadow first, so that it is drawn under the body.
        var shadow = Look(node, "shadow", new SoftShadow());
        shadow.SetActive(true);
        var p1 = LookSet(node, "P1", PlayerOrder.Player1);
        var p2 = LookSet(node, "P2", PlayerOrder.Player2);
        piece.SetLooks(p1, p2, shadow);
        node.AddComponent(new SkinConfigure3D { assetType = SkinConfigure.kind.marble });
        node.AddComponent(new SkinConfigure2D { assetType = SkinConfigure.kind.marble });
        return node;
    }

    static Piece.PlayerFeedback LookSet(Node marble, string name, PlayerOrder side)
    {
        var group = new Node(name, marble);
        var body = new MarbleBody { side = side, look = PieceState.Idle };
        var idle = Look(group, "Idle", body);
        PreCaptureEffect(idle, body);
        return new Piece.PlayerFeedback
        {
            Idle = idle,
            selected = Look(group, "selected", new MarbleBody { side = side, look = PieceState.Selected }),
            confirmed = Look(group, "confirmed", new MarbleBody { side = side, look = PieceState.Confirmed }),
            available = Look(group, "available", new MarbleBody { side = side, look = PieceState.Avaliable }),
        };
    }

    /// <summary>The pre-capture effect: for a quarter second the marble shivers and glows red.</summary>
    static void PreCaptureEffect(Node idle, MarbleBody body)
    {
        var player = idle.AddComponent<FeedbackPlayer>();
        player.Add(new TweenStep
        {
            label = "pre-capture",
            duration = 0.25f,
            ease = Ease.Linear,
            onApply = (t, _) =>
            {
                body.flash = MathF.Sin(t * MathF.PI);
                idle.Transform.LocalPosition = new Vector3(MathF.Sin(t * 50f) * 0.05f * body.flash, 0, 0);
            },
        });
    }

    /// <summary>A hidden look object with its drawing component.</summary>
    static Node Look(Node parent, string name, Component drawing)
    {
        var node = new Node(name, parent);
        node.SetActive(false);
        node.AddComponent(drawing);
        return node;
    }
}
