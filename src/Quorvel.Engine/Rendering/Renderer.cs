namespace Quorvel.Engine;

/// <summary>Draws the current scenes: every camera's world pass by depth, then the overlays in tree order.</summary>
public static class Renderer
{
    static readonly List<IRenderable> overlays = new();
    static readonly List<IRenderable> world = new();

    public static void RenderFrame(EngineLoop loop, IRenderContext ctx)
    {
        world.Clear();
        overlays.Clear();
        foreach (var root in loop.Scenes.AllRoots()) Collect(root);

        var cameras = loop.FindComponents<Camera>(includeInactive: false);
        cameras.Sort((a, b) => a.depth.CompareTo(b.depth));
        if (cameras.Count == 0 || !cameras[0].clearBackground) ctx.Clear(Color.black);
        foreach (var cam in cameras)
        {
            if (cam.clearBackground) ctx.Clear(cam.backgroundColor);
            ctx.Begin3D(cam.View);
            foreach (var r in world) Draw(r, ctx);
            ctx.End3D();
        }
        foreach (var r in overlays) Draw(r, ctx);
    }

    static void Collect(Node n)
    {
        if (!n.ActiveInHierarchy) return;
        foreach (var c in n.Components)
            if (c is IRenderable r && c.IsActiveAndEnabled)
                (r.Pass == RenderPass.World ? world : overlays).Add(r);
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
