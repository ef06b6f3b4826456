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
/// The board: a hexagonal slab with a raised rim and a dent under every cell, in the equipped board theme. The
/// dents follow the grid of the layout component above it (one mesh for all of them).
/// </summary>
public sealed class BoardLook : Component, IRenderable
{
    static Mesh3D? rim;
    static readonly Dictionary<(float, float, float, float), Mesh3D> dentSets = new();
    BoardTheme theme = BoardThemes.Boards[0];
    Mesh3D? dents;

    public RenderPass Pass => RenderPass.World;

    protected override void Awake() => theme = BoardThemes.Board(BoardSettings.BoardTheme);

    public void Render(IRenderContext ctx)
    {
        const float r = BoardDimensions.SlabRadius, h = BoardDimensions.SlabHeight;
        var world = Transform.WorldMatrix;
        // The dents first: the surface under them then fails the depth test instead of being shaded twice.
        dents ??= Dents(Node.GetComponentInParent<BoardViewConfigurator>());
        ctx.DrawMesh(dents, Matrix4x4.CreateTranslation(0, 0.006f, 0) * world, theme.dent);
        ctx.DrawMesh(Mesh3D.HexPrism, Matrix4x4.CreateScale(r, h, r) * Matrix4x4.CreateTranslation(0, -h, 0) * world, theme.top);
        rim ??= Mesh3D.MakePrism(6, 0f, hole: (r - BoardDimensions.RimWidth) / r);
        ctx.DrawMesh(rim, Matrix4x4.CreateScale(r * 1.002f, BoardDimensions.RimHeight, r * 1.002f) * world, theme.rim);
    }

    /// <summary>The dents of a grid (the template's own grid without a layout component), shared by equal grids.</summary>
    static Mesh3D Dents(BoardViewConfigurator? conf)
    {
        float dist = conf?.dist ?? BoardDimensions.CellSpacing;
        var key = (dist, conf?.xOffset ?? 0f, conf?.yOffset ?? 0f, conf?.zOffset ?? 0f);
        lock (dentSets)
        {
            if (dentSets.TryGetValue(key, out var mesh)) return mesh;
            var layout = conf ?? new BoardViewConfigurator { dist = dist };
            var origin = conf?.Transform.Position ?? Vector3.Zero;
            var b = new Mesh3D.Builder();
            float radius = BoardDimensions.DentRadius * dist / BoardDimensions.CellSpacing;
            layout.Draw((i, j, grid, row) => AddDent(b, layout.CellPosition(grid, row, j) - origin, radius));
            dentSets[key] = mesh = b.Build("Dents");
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

/// <summary>The table under the board, with the board's soft shadow in the 3D view.</summary>
public sealed class TableLook : ViewModeLook, IRenderable
{
    TableTheme theme = BoardThemes.Tables[0];

    public RenderPass Pass => RenderPass.World;

    protected override void Awake()
    {
        base.Awake();
        theme = BoardThemes.Table(BoardSettings.TableTheme);
    }

    public void Render(IRenderContext ctx)
    {
        const float s = BoardDimensions.TableSize, thick = 0.4f, top = -BoardDimensions.SlabHeight;
        var world = Transform.WorldMatrix;
        ctx.DrawMesh(Mesh3D.UnitBox, Matrix4x4.CreateScale(s, thick, s) * Matrix4x4.CreateTranslation(0, top - thick / 2, 0) * world, theme.top);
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

/// <summary>A marble's body for one side and one look, in the equipped marble set.</summary>
public sealed class MarbleBody : Component, IRenderable
{
    SurfaceMaterial body;

    public PlayerOrder side;
    public PieceState look;

    /// <summary>0 to 1: the red glow of the pre-capture effect.</summary>
    public float flash;

    public RenderPass Pass => RenderPass.World;

    protected override void Awake()
    {
        var theme = BoardThemes.Marble(BoardSettings.MarbleTheme);
        body = side == PlayerOrder.Player1 ? theme.first : theme.second;
        body = look switch
        {
            PieceState.Avaliable => body with { emission = 0.12f },
            PieceState.Selected => body with { emission = 0.22f },
            PieceState.Confirmed => body with { emission = 0.06f },
            _ => body,
        };
    }

    public void Render(IRenderContext ctx)
    {
        const float r = BoardDimensions.MarbleRadius;
        var world = Transform.WorldMatrix;
        var centre = Vector3.Transform(new Vector3(0, BoardDimensions.MarbleRest, 0), world);
        var material = body;
        if (flash > 0f)
            material = body with { color = Color.Lerp(body.color, new Color(1f, 0.25f, 0.15f), flash * 0.8f), emission = body.emission + flash * 0.5f };
        ctx.DrawLitSphere(centre, r, material);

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
