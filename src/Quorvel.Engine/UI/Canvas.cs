using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the world by the renderer. Its rectangle is the screen divided by the
/// scale factor: constant, or derived from a reference resolution (the width and height ratios blended on a
/// log scale by <see cref="matchWidthOrHeight"/>, 0 width and 1 height). Canvases draw by
/// <see cref="sortingOrder"/>, then in tree order; a canvas inside another canvas is part of the outer tree.
/// </summary>
public sealed class Canvas : Component, IRenderable, IOrderedOverlay
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode scaleMode = ScaleMode.ConstantPixelSize;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(1920, 1080);
    public float matchWidthOrHeight;
    public int sortingOrder;

    /// <summary>The camera a screen-space canvas is associated with (kept for screens that set it; drawing is the same).</summary>
    public Camera? worldCamera;

    internal readonly List<UIDrawItem> drawList = new();

    /// <summary>The scale from canvas units to screen pixels in the latest layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas rectangle in canvas units.</summary>
    public Vector2 Size { get; internal set; }

    public RectTransform rectTransform => Node.EnsureRectTransform();

    public bool isRootCanvas => RootOf(Node.Parent) is null;

    public RenderPass Pass => RenderPass.Overlay;
    public int OverlayOrder => sortingOrder;

    protected override void Awake() => Node.EnsureRectTransform();

    public void Render(IRenderContext ctx)
    {
        if (!isRootCanvas) return;
        LayoutIfChanged();
        UIRenderer.Draw(this, ctx);
    }

    // Whether the canvas was laid out, and the fingerprint of what its latest layout was made of.
    bool laidOut;
    ulong laidOutPrint;

    /// <summary>Lays the whole canvas out now, for the current screen size.</summary>
    public void ForceLayout()
    {
        var root = this;
        for (var c = RootOf(Node.Parent); c is not null; c = RootOf(c.Node.Parent)) root = c;
        root.Layout();
    }

    void Layout()
    {
        UILayout.Run(this, Screen.width, Screen.height);
        laidOut = true;
        // Taken after the pass: a layout group writes its children's rectangles.
        laidOutPrint = UILayout.Fingerprint(this, Screen.width, Screen.height);
    }

    /// <summary>
    /// Lays the canvas out only when something its layout is made of changed since the latest one. The event system
    /// asks before it tests the pointer and the renderer before it draws; in a frame only the frame's own changes
    /// fall between the two, so the layout runs at most once a frame, and not at all in a frame that changed nothing.
    /// </summary>
    internal void LayoutIfChanged()
    {
        if (laidOut && UILayout.Fingerprint(this, Screen.width, Screen.height) == laidOutPrint) return;
        Layout();
    }

    internal float ComputeScale(int width, int height)
    {
        if (scaleMode == ScaleMode.ConstantPixelSize) return MathF.Max(0.0001f, scaleFactor);
        float rw = MathF.Max(1, referenceResolution.X), rh = MathF.Max(1, referenceResolution.Y);
        float lw = MathF.Log2(width / rw), lh = MathF.Log2(height / rh);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>The outermost canvas at or above the node.</summary>
    public static Canvas? RootOf(Node? n)
    {
        Canvas? found = null;
        for (; n is not null; n = n.Parent)
            foreach (var c in n.ComponentList)
                if (c is Canvas cv && !cv.IsDestroyed) { found = cv; break; }
        return found;
    }

    /// <summary>Active, enabled root canvases in tree order.</summary>
    internal static void CollectRoots(EngineLoop loop, List<Canvas> into)
    {
        into.Clear();
        loop.Scenes.CollectRoots(sceneRoots);
        foreach (var root in sceneRoots) Walk(root, into);

        static void Walk(Node n, List<Canvas> into)
        {
            if (!n.ActiveInHierarchy) return;
            foreach (var c in n.ComponentList)
                if (c is Canvas cv && cv.IsActiveAndEnabled)
                {
                    into.Add(cv);
                    return;
                }
            var kids = n.ChildList;
            for (int i = 0; i < kids.Count; i++) Walk(kids[i], into);
        }
    }

    static readonly List<Node> sceneRoots = new();
}

/// <summary>
/// Fades, disables and hides from the pointer a whole UI subtree: its alpha multiplies the alphas of the groups
/// above it, and it is interactable and hit by the pointer only when every group up the tree allows it, up to
/// a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component, ILayoutInputs
{
    void ILayoutInputs.AddLayoutInputs(ref LayoutPrint print)
    {
        print.Add(a);
        print.Add(blocksRaycasts);
        print.Add(ignoreParentGroups);
    }

    float a = 1f;

    public float alpha
    {
        get => a;
        set => a = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Whether the groups at and above a node allow interaction.</summary>
    public static bool AllowsInteraction(Node? n)
    {
        for (; n is not null; n = n.Parent)
            foreach (var c in n.ComponentList)
                if (c is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
        return true;
    }
}

/// <summary>Clips the drawing and the pointer hits of its node's children to its rectangle.</summary>
public sealed class RectMask : Component
{
}
