namespace Quorvel.Engine;

/// <summary>
/// Draws the current scenes: cameras that render into a texture first, then every screen camera's world pass
/// by depth, then the overlays (UI canvases) by their overlay order and, within one order, in tree order.
/// A camera draws only the world renderables whose node layer is in its culling mask.
/// </summary>
public static class Renderer
{
    static readonly List<(IRenderable r, int layer)> world = new();
    static readonly List<(IRenderable r, int order, int index)> overlays = new();
    static readonly List<Camera> cameras = new();

    public static void RenderFrame(EngineLoop loop, IRenderContext ctx)
    {
        world.Clear();
        overlays.Clear();
        foreach (var root in loop.Scenes.AllRoots()) Collect(root);
        overlays.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));

        cameras.Clear();
        cameras.AddRange(loop.FindComponents<Camera>(includeInactive: false));
        cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));

        foreach (var cam in cameras)
        {
            if (cam.targetTexture is not { IsReleased: false } target) continue;
            ctx.BeginTexture(target);
            try
            {
                ctx.Clear(cam.clearBackground ? cam.backgroundColor : Color.clear);
                DrawWorld(cam, ctx);
            }
            finally
            {
                ctx.EndTexture();
            }
        }

        bool cleared = false;
        foreach (var cam in cameras)
        {
            if (cam.targetTexture is not null) continue;
            if (!cleared && !cam.clearBackground) ctx.Clear(Color.black);
            cleared = true;
            if (cam.clearBackground) ctx.Clear(cam.backgroundColor);
            DrawWorld(cam, ctx);
        }
        if (!cleared) ctx.Clear(Color.black);
        foreach (var (r, _, _) in overlays) Draw(r, ctx);
    }

    static void DrawWorld(Camera cam, IRenderContext ctx)
    {
        ctx.Begin3D(cam.View);
        foreach (var (r, layer) in world)
            if ((cam.cullingMask & (1 << (layer & 31))) != 0) Draw(r, ctx);
        ctx.End3D();
    }

    static void Collect(Node n)
    {
        if (!n.ActiveInHierarchy) return;
        foreach (var c in n.Components)
            if (c is IRenderable r && c.IsActiveAndEnabled)
            {
                if (r.Pass == RenderPass.World) world.Add((r, n.Layer));
                else overlays.Add((r, r is IOrderedOverlay o ? o.OverlayOrder : 0, overlays.Count));
            }
        foreach (var child in n.ChildList) Collect(child);
    }

    static void Draw(IRenderable r, IRenderContext ctx)
    {
        try
        {
            r.Render(ctx);
        }
        catch (Exception ex)
        {
            Log.Error($"Render of {r.GetType().Name} failed", ex);
        }
    }
}
