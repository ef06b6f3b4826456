/*
 * Each frame, RenderFrame walks the node trees once through Collect, which sorts active
 * renderables into world and overlay lists, then replays the world list for each camera and the
 * overlay list once at the end. The lists are static and reused between frames, so calls to
 * RenderFrame must not overlap or nest.
 */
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
    static readonly List<Node> roots = new();
    /// <summary>
    /// List.Sort is not stable, so the collection index breaks ties and keeps tree order.
    /// </summary>
    static readonly Comparison<(IRenderable r, int order, int index)> ByOverlayOrder =
        static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index);

    public static void RenderFrame(EngineLoop loop, IRenderContext ctx)
    {
        world.Clear();
        overlays.Clear();
        loop.Scenes.CollectRoots(roots);
        foreach (var root in roots) Collect(root);
        if (overlays.Count > 1) overlays.Sort(ByOverlayOrder);

        loop.FindComponents(includeInactive: false, cameras);
        // A stable order: cameras of equal depth draw in creation order.
        if (cameras.Count > 1) StableSortByDepth(cameras);

        foreach (var cam in cameras)
        {
            // A camera whose texture is released draws nowhere, since the screen loop below skips
            // it too.
            if (cam.targetTexture is not { IsReleased: false } target) continue;
            ctx.BeginTexture(target);
            try
            {
                ctx.Clear(cam.clearBackground ? cam.backgroundColor : Color.clear);
                DrawWorld(cam, ctx);
            }
            finally
            {
                // Runs even when drawing throws, so BeginTexture and EndTexture stay paired.
                ctx.EndTexture();
            }
        }

        bool cleared = false;
        foreach (var cam in cameras)
        {
            if (cam.targetTexture is not null) continue;
            // The first screen camera clears to black even when it asks for no clearing; later
            // ones without clearing draw over the picture so far.
            if (!cleared && !cam.clearBackground) ctx.Clear(Color.black);
            cleared = true;
            if (cam.clearBackground) ctx.Clear(cam.backgroundColor);
            DrawWorld(cam, ctx);
        }
        // With no screen camera, the overlays still get a cleared background.
        if (!cleared) ctx.Clear(Color.black);
        foreach (var (r, _, _) in overlays) Draw(r, ctx);
    }

    static void DrawWorld(Camera cam, IRenderContext ctx)
    {
        ctx.Begin3D(cam.View);
        // The layer wraps to 0..31 to pick a mask bit, so layer 33 tests bit 1.
        foreach (var (r, layer) in world)
            if ((cam.cullingMask & (1 << (layer & 31))) != 0) Draw(r, ctx);
        ctx.End3D();
    }

    /// <summary>
    /// Insertion sort; the strict comparison never moves a camera past one of equal depth, which
    /// List.Sort would not guarantee.
    /// </summary>
    static void StableSortByDepth(List<Camera> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].depth > c.depth)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    static void Collect(Node n)
    {
        // An inactive node ends the walk here, so its whole subtree is left out.
        if (!n.ActiveInHierarchy) return;
        var comps = n.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IRenderable r && comps[i].IsActiveAndEnabled)
            {
                // Overlays without an order of their own count as 0; the list's count before
                // adding serves as the tree index, parents before children.
                if (r.Pass == RenderPass.World) world.Add((r, n.Layer));
                else overlays.Add((r, r is IOrderedOverlay o ? o.OverlayOrder : 0, overlays.Count));
            }
        var kids = n.ChildList;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i]);
    }

    /// <summary>
    /// An exception from one renderable is logged and goes no further, so the rest of the frame
    /// still draws.
    /// </summary>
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
