using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>What a graphic needs to draw itself: its rectangle, the transform to screen pixels and the alpha of its groups.</summary>
public readonly struct UIDrawArgs
{
    public UIDrawArgs(Matrix3x2 matrix, Rect rect, float alpha)
    {
        Matrix = matrix;
        Rect = rect;
        Alpha = alpha;
    }

    public Matrix3x2 Matrix { get; }
    public Rect Rect { get; }
    public float Alpha { get; }
}

/// <summary>
/// A visible UI element: a colour, a rectangle from its node's rect transform, and whether the pointer hits it.
/// Selectables tint it for their hover, pressed and disabled looks.
/// </summary>
public abstract class Graphic : Component, ILayoutInputs
{
    void ILayoutInputs.AddLayoutInputs(ref LayoutPrint print)
    {
        print.Add(raycastTarget);
        AddLayoutInputs(ref print);
    }

    /// <summary>What else of this graphic its layout or draw list depend on.</summary>
    internal virtual void AddLayoutInputs(ref LayoutPrint print) { }

    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>The look a selectable gives its target graphic (multiplied into the colour).</summary>
    internal Color stateTint = Color.white;

    /// <summary>A toggle shows or hides its mark through this.</summary>
    internal float visibility = 1f;

    RectTransform? rt;

    public RectTransform rectTransform => rt is { IsDestroyed: false } ? rt : rt = Node.EnsureRectTransform();

    public Canvas? canvas => Canvas.RootOf(node);

    protected override void Awake() => _ = rectTransform;

    /// <summary>The colour drawn: own colour, selectable tint and group alpha.</summary>
    protected Color DrawColor(Color baseColor, in UIDrawArgs args)
    {
        var c = baseColor * stateTint;
        return c with { a = c.a * args.Alpha * visibility };
    }

    /// <summary>Draws the graphic in screen pixels.</summary>
    protected internal abstract void OnDraw(IRenderContext ctx, in UIDrawArgs args);

    /// <summary>Whether a pointer at a point of the local rectangle hits (the whole rectangle by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 local) => true;
}

/// <summary>Draws a canvas's draw list, and the shared helpers that turn local shapes into screen primitives.</summary>
public static class UIRenderer
{
    internal static void Draw(Canvas canvas, IRenderContext ctx)
    {
        int clips = 0;
        foreach (var item in canvas.drawList)
        {
            switch (item.kind)
            {
                case UIDrawItem.PushClip:
                    ctx.PushClip(item.clip);
                    clips++;
                    break;
                case UIDrawItem.PopClip:
                    if (clips > 0) { ctx.PopClip(); clips--; }
                    break;
                default:
                    var g = item.graphic!;
                    if (item.alpha * g.visibility <= 0.001f || g.IsDestroyed) break;
                    try { g.OnDraw(ctx, new UIDrawArgs(item.rt.toScreen, item.rt.rect, item.alpha)); }
                    catch (Exception ex) { Log.Error($"Drawing {g.GetType().Name} on '{g.Name}' failed", ex); }
                    break;
            }
        }
        while (clips-- > 0) ctx.PopClip();
    }

    [ThreadStatic] static Vector2[]? posBuf, uvBuf;

    static bool AxisAligned(in Matrix3x2 m) => m.M12 == 0 && m.M21 == 0 && m.M11 > 0 && m.M22 > 0;

    static Rect ToScreen(in Matrix3x2 m, Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.x, r.y), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>A filled rectangle in local units.</summary>
    public static void Quad(IRenderContext ctx, in Matrix3x2 m, Rect local, Color color)
    {
        if (local.width <= 0 || local.height <= 0 || color.a <= 0) return;
        if (AxisAligned(m))
        {
            ctx.FillRect(ToScreen(m, local), color);
            return;
        }
        SpriteQuad(ctx, m, null, default, local, color);
    }

    /// <summary>A part of a sprite (source in sprite pixels) stretched over a local rectangle.</summary>
    public static void SpriteQuad(IRenderContext ctx, in Matrix3x2 m, Sprite? sprite, Rect source, Rect local, Color color)
    {
        if (local.width <= 0 || local.height <= 0 || color.a <= 0) return;
        if (sprite is not null && AxisAligned(m))
        {
            ctx.DrawSprite(sprite, source, ToScreen(m, local), color);
            return;
        }
        var p = posBuf ??= new Vector2[1024];
        var uv = uvBuf ??= new Vector2[1024];
        var tl = Vector2.Transform(new Vector2(local.x, local.y), m);
        var tr = Vector2.Transform(new Vector2(local.xMax, local.y), m);
        var br = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        var bl = Vector2.Transform(new Vector2(local.x, local.yMax), m);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (sprite is not null)
        {
            u0 = source.x / sprite.width; u1 = source.xMax / sprite.width;
            v0 = source.y / sprite.height; v1 = source.yMax / sprite.height;
        }
        p[0] = tl; p[1] = bl; p[2] = br; p[3] = tl; p[4] = br; p[5] = tr;
        uv[0] = new(u0, v0); uv[1] = new(u0, v1); uv[2] = new(u1, v1); uv[3] = new(u0, v0); uv[4] = new(u1, v1); uv[5] = new(u1, v0);
        ctx.DrawTriangles(sprite, p.AsSpan(0, 6), uv.AsSpan(0, 6), color);
    }

    /// <summary>A triangle fan in local units (first point the centre); UVs from the points' places in the rectangle.</summary>
    public static void Fan(IRenderContext ctx, in Matrix3x2 m, Sprite? sprite, Rect local, ReadOnlySpan<Vector2> fan, Color color)
    {
        if (fan.Length < 3 || color.a <= 0) return;
        int tris = fan.Length - 2;
        var p = posBuf ??= new Vector2[1024];
        var uv = uvBuf ??= new Vector2[1024];
        if (tris * 3 > p.Length) tris = p.Length / 3;
        var mm = m;
        for (int i = 0; i < tris; i++)
        {
            Put(i * 3, fan[0]);
            Put(i * 3 + 1, fan[i + 1]);
            Put(i * 3 + 2, fan[i + 2]);
        }
        ctx.DrawTriangles(sprite, p.AsSpan(0, tris * 3), uv.AsSpan(0, tris * 3), color);

        void Put(int k, Vector2 q)
        {
            p[k] = Vector2.Transform(q, mm);
            uv[k] = new Vector2((q.X - local.x) / MathF.Max(local.width, 1e-5f), (q.Y - local.y) / MathF.Max(local.height, 1e-5f));
        }
    }

    /// <summary>One line of text with its top-left corner at a local point.</summary>
    public static void Text(IRenderContext ctx, in Matrix3x2 m, Font? font, string text, Vector2 local, float size, Color color)
    {
        if (text.Length == 0 || color.a <= 0) return;
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var p = Vector2.Transform(local, m);
        float rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        if (MathF.Abs(rotation) < 0.01f)
        {
            rotation = 0;
            p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        }
        ctx.DrawText(font, text, p, size * scale, rotation, color);
    }
}
