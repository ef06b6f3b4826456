using System.Numerics;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;

namespace Quorvel.Scenes;

/// <summary>Sizes of the board's picture, for a cell spacing of 1.</summary>
public static class BoardDimensions
{
    public const float CellSpacing = 1f;
    /// <summary>Circumradius of the hexagonal slab (corners on the ±X axis); the cells' plane is its top.</summary>
    public const float SlabRadius = 4.95f;
    public const float SlabHeight = 0.36f;
    public const float RimWidth = 0.3f;
    public const float RimHeight = 0.07f;
    public const float DentRadius = 0.43f;
    public const float MarbleRadius = 0.42f;
    /// <summary>Height of a resting marble's centre above its cell.</summary>
    public const float MarbleRest = 0.34f;
    public const float TableSize = 60f;
}

/// <summary>Keeps track of the 3D view setting for a look that changes with it.</summary>
public abstract class ViewModeLook : Component
{
    protected bool is3D = true;

    protected override void Awake()
    {
        is3D = BoardSettings.Is3D;
        this.RegisterListener<On3DModeChange>(OnViewModeChanged);
    }

    public void OnViewModeChanged() => is3D = BoardSettings.Is3D;

    protected override void OnDestroy() => this.UnregisterListener<On3DModeChange>(OnViewModeChanged);
}

/// <summary>
/// A lit mesh the mesh variant of the skin appliers dresses: it draws nothing until its first look arrives;
/// a look that is missing leaves it plain. <paramref name="optionB"/> is the board's triangle-slot switch.
/// </summary>
public interface ISurfaceSkinned
{
    void SetSurface(SurfaceLook? look, int optionB);
}

/// <summary>The plain looks of a themed mesh whose look could not be loaded.</summary>
public static class PlainLooks
{
    public static readonly SurfaceLook Board = new("plain board",
        new SurfaceMaterial(new Color(0.78f, 0.76f, 0.72f)), new SurfaceMaterial(new Color(0.45f, 0.43f, 0.40f)), new SurfaceMaterial(new Color(0.70f, 0.68f, 0.64f)));

    public static readonly SurfaceLook Table = new("plain table", new SurfaceMaterial(new Color(0.30f, 0.31f, 0.33f)) { gloss = 0.05f });

    /// <summary>A light first side and a dark second side, so the sides stay apart.</summary>
    public static SurfaceLook Marble(PlayerOrder side) => side == PlayerOrder.Player1 ? FirstMarble : SecondMarble;

    static readonly SurfaceLook FirstMarble = new("plain first marble", new SurfaceMaterial(new Color(0.92f, 0.92f, 0.90f)) { gloss = 0.6f });
    static readonly SurfaceLook SecondMarble = new("plain second marble", new SurfaceMaterial(new Color(0.12f, 0.12f, 0.14f)) { gloss = 0.8f });
}

/// <summary>
/// The board: a hexagonal slab with a raised rim and a dent under every cell, in the look the skin applier puts
/// on it (with triangle slots between the cells when asked). The dents follow the grid of the layout component
/// above it (one mesh for all of them).
/// </summary>
public sealed class BoardLook : Component, IRenderable, ISurfaceSkinned
{
    static Mesh3D? rim;
    static readonly Dictionary<(float, float, float, float), Mesh3D> dentSets = new();
    static readonly Dictionary<(float, float, float, float), Mesh3D> triangleSets = new();
    SurfaceLook? look;
    Mesh3D? dents, triangles;

    public RenderPass Pass => RenderPass.World;

    /// <summary>The look in use; null until the applier has dressed the board.</summary>
    public SurfaceLook? Look => look;

    /// <summary>Triangle slots are drawn between the cells.</summary>
    public bool Triangles { get; private set; }

    public void SetSurface(SurfaceLook? surface, int optionB)
    {
        look = surface ?? PlainLooks.Board;
        Triangles = optionB != 0;
    }

    public void Render(IRenderContext ctx)
    {
        if (look is null) return;
        const float r = BoardDimensions.SlabRadius, h = BoardDimensions.SlabHeight;
        var world = Transform.WorldMatrix;
        // The dents first: the surface under them then fails the depth test instead of being shaded twice.
        var conf = Node.GetComponentInParent<BoardViewConfigurator>();
        dents ??= Dents(conf);
        ctx.DrawMesh(dents, Matrix4x4.CreateTranslation(0, 0.006f, 0) * world, look.dent);
        if (Triangles)
        {
            triangles ??= TriangleSlots(conf);
            ctx.DrawMesh(triangles, Matrix4x4.CreateTranslation(0, 0.004f, 0) * world, look.dent with { color = Dim(look.dent.color), accent = Dim(look.dent.accent) });
        }
        ctx.DrawMesh(Mesh3D.HexPrism, Matrix4x4.CreateScale(r, h, r) * Matrix4x4.CreateTranslation(0, -h, 0) * world, look.main);
        rim ??= Mesh3D.MakePrism(6, 0f, hole: (r - BoardDimensions.RimWidth) / r);
        ctx.DrawMesh(rim, Matrix4x4.CreateScale(r * 1.002f, BoardDimensions.RimHeight, r * 1.002f) * world, look.rim);
    }

    static Color Dim(Color c) => new(c.r * 0.62f, c.g * 0.62f, c.b * 0.62f, c.a);

    /// <summary>Small flat triangles in the gaps between every three neighbouring cells, shared by equal grids.</summary>
    static Mesh3D TriangleSlots(BoardViewConfigurator? conf) => ForGrid(triangleSets, conf, (cells, dist) =>
    {
        var b = new Mesh3D.Builder();
        const float k = 0.24f;
        foreach (var a in cells)
            foreach (var (p, q) in NeighbourPairs(a, cells, dist))
            {
                var centre = (a + p + q) / 3f;
                int ia = b.Vertex(centre + (a - centre) * k, Vector3.UnitY);
                int ib = b.Vertex(centre + (p - centre) * k, Vector3.UnitY);
                int ic = b.Vertex(centre + (q - centre) * k, Vector3.UnitY);
                b.Triangle(ia, ib, ic, Vector3.UnitY);
            }
        return b.Build("Triangle slots");
    });

    /// <summary>The cells east of a cell with the neighbour they share towards +Z and towards −Z.</summary>
    static IEnumerable<(Vector3, Vector3)> NeighbourPairs(Vector3 a, List<Vector3> cells, float dist)
    {
        float tol = dist * 0.05f;
        Vector3? Find(Vector3 at) => cells.Any(c => Vector3.Distance(c, at) < tol) ? at : null;
        var east = Find(a + new Vector3(dist, 0, 0));
        if (east is null) yield break;
        float g = dist * MathF.Sqrt(3f) / 2f;
        if (Find(a + new Vector3(dist / 2f, 0, g)) is { } up) yield return (east.Value, up);
        if (Find(a + new Vector3(dist / 2f, 0, -g)) is { } down) yield return (east.Value, down);
    }

    /// <summary>The dents of a grid (the template's own grid without a layout component), shared by equal grids.</summary>
    static Mesh3D Dents(BoardViewConfigurator? conf) => ForGrid(dentSets, conf, (cells, dist) =>
    {
        var b = new Mesh3D.Builder();
        float radius = BoardDimensions.DentRadius * dist / BoardDimensions.CellSpacing;
        foreach (var c in cells) AddDent(b, c, radius);
        return b.Build("Dents");
    });

    /// <summary>A mesh made from a grid's cell centres (relative to its layout component), kept per grid.</summary>
    static Mesh3D ForGrid(Dictionary<(float, float, float, float), Mesh3D> cache, BoardViewConfigurator? conf, Func<List<Vector3>, float, Mesh3D> build)
    {
        float dist = conf?.dist ?? BoardDimensions.CellSpacing;
        var key = (dist, conf?.xOffset ?? 0f, conf?.yOffset ?? 0f, conf?.zOffset ?? 0f);
        lock (cache)
        {
            if (cache.TryGetValue(key, out var mesh)) return mesh;
            var layout = conf ?? new BoardViewConfigurator { dist = dist };
            var origin = conf?.Transform.Position ?? Vector3.Zero;
            var cells = new List<Vector3>();
            layout.Draw((i, j, grid, row) => cells.Add(layout.CellPosition(grid, row, j) - origin));
            cache[key] = mesh = build(cells, dist);
            return mesh;
        }
    }

    /// <summary>A flat disc whose normals lean inwards towards its rim, so that light shades it like a dent.</summary>
    static void AddDent(Mesh3D.Builder b, Vector3 centre, float radius)
    {
        const int segments = 16;
        const float lean = 1.4f;
        int c = b.Vertex(centre, Vector3.UnitY);
        int first = b.Count;
        for (int ring = 1; ring <= 2; ring++)
        {
            float k = ring / 2f;
            for (int s = 0; s < segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.Vertex(centre + dir * (radius * k), Vector3.Normalize(Vector3.UnitY - dir * (lean * k)));
            }
        }
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            b.Triangle(c, first + s, first + s1, Vector3.UnitY);
            b.Triangle(first + s, first + segments + s, first + segments + s1, Vector3.UnitY);
            b.Triangle(first + s, first + segments + s1, first + s1, Vector3.UnitY);
        }
    }
}

/// <summary>The table under the board, in the look the skin applier puts on it, with the board's soft shadow in the 3D view.</summary>
public sealed class TableLook : ViewModeLook, IRenderable, ISurfaceSkinned
{
    SurfaceLook? look;

    public RenderPass Pass => RenderPass.World;

    /// <summary>The look in use; null until the applier has dressed the table.</summary>
    public SurfaceLook? Look => look;

    public void SetSurface(SurfaceLook? surface, int optionB) => look = surface ?? PlainLooks.Table;

    public void Render(IRenderContext ctx)
    {
        if (look is null) return;
        const float s = BoardDimensions.TableSize, thick = 0.4f, top = -BoardDimensions.SlabHeight;
        var world = Transform.WorldMatrix;
        ctx.DrawMesh(Mesh3D.UnitBox, Matrix4x4.CreateScale(s, thick, s) * Matrix4x4.CreateTranslation(0, top - thick / 2, 0) * world, look.main);
        if (is3D)
            ctx.DrawSoftDisc(Vector3.Transform(new Vector3(0, top + 0.004f, 0.35f), world), BoardDimensions.SlabRadius * 1.32f, new Color(0, 0, 0, 0.6f));
    }
}

/// <summary>One look of a cell: a glowing destination marker or a ring (the dent itself belongs to the board).</summary>
public sealed class CellLook : Component, IRenderable
{
    public enum Kind { Glow, Ring, PulseRing, Hover }

    static readonly Mesh3D fill = Mesh3D.UnitDisc;

    public Kind kind = Kind.Glow;
    public Color color = Color.white;
    public float inner = 0.36f;
    public float outer = 0.47f;

    public RenderPass Pass => RenderPass.World;

    public void Render(IRenderContext ctx)
    {
        var world = Transform.WorldMatrix;
        switch (kind)
        {
            case Kind.Glow:
                ctx.DrawMesh(fill, Disc(0.40f, 0.012f) * world, new SurfaceMaterial(color.WithAlpha(color.a * 0.45f)) { unlit = true });
                DrawRing(ctx, world, 0.34f, 0.45f, 0.016f, color);
                break;
            case Kind.Ring:
                DrawRing(ctx, world, inner, outer, 0.02f, color);
                break;
            case Kind.PulseRing:
                float pulse = 0.6f + 0.4f * MathF.Sin(Time.unscaledTime * 5f);
                DrawRing(ctx, world, inner, outer, 0.02f, color.WithAlpha(color.a * pulse));
                break;
            case Kind.Hover:
                // A dark edge keeps the bright ring readable on light boards and marbles.
                DrawRing(ctx, world, outer - 0.02f, outer + 0.05f, 0.018f, new Color(0, 0, 0, 0.55f));
                DrawRing(ctx, world, inner, outer, 0.022f, color);
                break;
        }
    }

    static Matrix4x4 Disc(float radius, float lift) => Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(0, lift, 0);

    internal static void DrawRing(IRenderContext ctx, Matrix4x4 world, float inner, float outer, float lift, Color color) =>
        ctx.DrawMesh(RingFor(inner / outer), Disc(outer, lift) * world, new SurfaceMaterial(color) { unlit = true });

    static readonly Dictionary<int, Mesh3D> rings = new();

    /// <summary>A unit ring from <paramref name="ratio"/> to 1, shared per hundredth.</summary>
    static Mesh3D RingFor(float ratio)
    {
        int key = Math.Clamp((int)MathF.Round(ratio * 100f), 0, 99);
        lock (rings)
        {
            if (!rings.TryGetValue(key, out var mesh)) rings[key] = mesh = Mesh3D.MakeRing(48, key / 100f);
            return mesh;
        }
    }
}

/// <summary>
/// A marble's body for one side and one look. The mesh applier gives it its surface (a lit sphere in the 3D
/// view); the sprite applier gives it its flat picture, which the 2D view shows in place of the sphere.
/// </summary>
public sealed class MarbleBody : Component, IRenderable, ISurfaceSkinned
{
    SurfaceMaterial body;
    bool dressed;

    public PlayerOrder side;
    public PieceState look;

    /// <summary>The flat picture shown in the 2D view (from the sprite applier); none: the lit sphere.</summary>
    public Sprite? picture;

    /// <summary>0 to 1: the red glow of the pre-capture effect.</summary>
    public float flash;

    public RenderPass Pass => RenderPass.World;

    /// <summary>The surface in use (valid once dressed).</summary>
    public SurfaceMaterial Surface => body;

    public bool IsDressed => dressed;

    public void SetSurface(SurfaceLook? surface, int optionB)
    {
        var main = (surface ?? PlainLooks.Marble(side)).main;
        body = look switch
        {
            PieceState.Avaliable => main with { emission = 0.12f },
            PieceState.Selected => main with { emission = 0.22f },
            PieceState.Confirmed => main with { emission = 0.06f },
            _ => main,
        };
        dressed = true;
    }

    public void Render(IRenderContext ctx)
    {
        const float r = BoardDimensions.MarbleRadius;
        var world = Transform.WorldMatrix;
        if (!BoardSettings.Is3D && picture is not null)
        {
            // Flat, just above the cell marks; the state rings are drawn over it.
            float half = r * Art.BoardArt.MarbleExtent;
            var at = Vector3.Transform(new Vector3(0, 0.02f, 0), world);
            var tint = flash > 0f ? Color.Lerp(Color.white, new Color(1f, 0.3f, 0.2f), flash * 0.8f) : Color.white;
            ctx.DrawQuad3D(picture, at + new Vector3(-half, 0, -half), at + new Vector3(half, 0, -half), at + new Vector3(half, 0, half), at + new Vector3(-half, 0, half), tint);
        }
        else
        {
            if (!dressed) return;
            var centre = Vector3.Transform(new Vector3(0, BoardDimensions.MarbleRest, 0), world);
            var material = body;
            if (flash > 0f)
                material = body with { color = Color.Lerp(body.color, new Color(1f, 0.25f, 0.15f), flash * 0.8f), emission = body.emission + flash * 0.5f };
            ctx.DrawLitSphere(centre, r, material);
        }

        var halo = look switch
        {
            PieceState.Avaliable => new Color(0.45f, 1f, 0.55f, 0.9f),
            PieceState.Selected => new Color(1f, 0.82f, 0.25f, 1f),
            PieceState.Confirmed => new Color(1f, 1f, 1f, 0.55f),
            _ => Color.clear,
        };
        if (halo.a > 0f) CellLook.DrawRing(ctx, world, 0.43f, 0.53f, 0.03f, halo);
    }
}

/// <summary>A soft round shadow on the board under a resting marble.</summary>
public sealed class SoftShadow : Component, IRenderable
{
    public float radius = 0.6f;
    public float darkness = 0.62f;

    public RenderPass Pass => RenderPass.World;

    public void Render(IRenderContext ctx) =>
        ctx.DrawSoftDisc(Transform.TransformPoint(new Vector3(0.06f, 0.01f, 0.08f)), radius, new Color(0, 0, 0, darkness));
}

/// <summary>
/// A flat picture lying on the node's X-Z plane (facing up), <see cref="size"/> world units each way, raised by
/// <see cref="lift"/>; nothing without a picture. With <see cref="optionB"/> set, the board's triangle slots are
/// drawn over it.
/// </summary>
public sealed class FlatPicture : Component, IRenderable
{
    static Sprite? triangleSlots;

    public Sprite? sprite;
    public float size = 1f;
    public float lift;
    public Color tint = Color.white;

    /// <summary>The board material's triangle-slot switch (1: the slots are drawn over the picture).</summary>
    public int optionB;

    public RenderPass Pass => RenderPass.World;

    public void Render(IRenderContext ctx)
    {
        if (sprite is null) return;
        Quad(ctx, sprite, lift);
        if (optionB != 0)
        {
            triangleSlots ??= Art.BoardArt.Triangles(null, Art.ThemeArt.BoardSize, false, "Triangle slots");
            Quad(ctx, triangleSlots, lift + 0.001f);
        }
    }

    void Quad(IRenderContext ctx, Sprite s, float height)
    {
        var m = Transform.WorldMatrix;
        float h = size / 2f;
        ctx.DrawQuad3D(s,
            Vector3.Transform(new Vector3(-h, height, -h), m), Vector3.Transform(new Vector3(h, height, -h), m),
            Vector3.Transform(new Vector3(h, height, h), m), Vector3.Transform(new Vector3(-h, height, h), m), tint);
    }
}

/// <summary>Shows the mesh look of a themed object in the 3D view and its flat look in the 2D view, following the setting.</summary>
public sealed class ViewModeSwitch : Component
{
    public Node? mesh;
    public Node? flat;

    protected override void Awake()
    {
        Apply();
        this.RegisterListener<On3DModeChange>(Apply);
    }

    public void Apply()
    {
        bool is3D = BoardSettings.Is3D;
        mesh?.SetActive(is3D);
        flat?.SetActive(!is3D);
    }

    protected override void OnDestroy() => this.UnregisterListener<On3DModeChange>(Apply);
}
