using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// The layout rectangle of a UI node, placed in its parent's rectangle by anchors, pivot, anchored position and
/// size delta. UI space runs in canvas units with the origin at the top left and y growing downwards: anchor
/// (0, 0) is the parent's top-left corner, (1, 1) its bottom-right corner. Rotation and scale are the node
/// transform's (a positive Z angle turns clockwise on screen). The node's local position is computed by the
/// layout; code that moves the node's transform moves its anchored position by the same amount.
/// </summary>
public sealed class RectTransform : Component, IScreenLocatable, ILocalPositionDriver
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Drawn before its parent's own graphics rather than after them (a shadow under a panel).</summary>
    public bool drawnBehindParent;

    // Results of the latest layout pass.
    internal Vector2 size;
    internal Vector2 anchorRef;
    internal Matrix3x2 toScreen = Matrix3x2.Identity;
    internal int layoutPass = -1;

    // Layout inputs per axis, memoised per pass.
    internal readonly float[] minSize = new float[2], prefSize = new float[2], flexSize = new float[2];
    internal readonly int[] inputPass = { -1, -1 };
    internal readonly int[] drivenPass = { -1, -1 };

    // What the node carries, gathered at the start of each pass.
    internal readonly List<RectTransform> children = new();
    internal readonly List<Graphic> graphics = new();
    internal readonly List<ILayoutSource> layoutSources = new();
    internal readonly List<IPostLayout> postLayout = new();
    internal LayoutGroup? group;
    internal ContentSizeFitter? fitter;
    internal LayoutElement? element;
    internal CanvasGroup? canvasGroup;
    internal RectMask? mask;

    /// <summary>The rectangle in the node's own space, relative to the pivot.</summary>
    public Rect rect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>Width and height from the latest layout.</summary>
    public Vector2 Size => size;

    /// <summary>The root canvas this rectangle is drawn by, if any.</summary>
    public Canvas? canvas => Canvas.RootOf(Node);

    /// <summary>Makes a UI node: a node with a rect transform, under a parent.</summary>
    public static RectTransform Create(string name, Node? parent = null)
    {
        var n = new Node(name, parent);
        return n.AddComponent<RectTransform>();
    }

    protected override void Awake() => Node.Transform.positionDriver = this;

    protected override void OnDestroy()
    {
        if (node is not null && Node.Transform.positionDriver == this) Node.Transform.positionDriver = null;
    }

    void ILocalPositionDriver.LocalPositionSet(Vector3 previous, Vector3 value) =>
        anchoredPosition += new Vector2(value.X - previous.X, value.Y - previous.Y);

    /// <summary>Anchors at both corners of the parent with no margins: fills the parent.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>Anchors both corners at one point of the parent, with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 sizeUnits, Vector2 offset = default, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = sizeUnits;
        anchoredPosition = offset;
        return this;
    }

    /// <summary>Sets the size along an axis, keeping the anchors (uses the parent's size from the latest layout).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        int a = (int)axis;
        float parentSize = ParentSize()[a];
        float span = (At(anchorMax, a) - At(anchorMin, a)) * parentSize;
        sizeDelta = With(sizeDelta, a, value - span);
    }

    Vector2 ParentSize()
    {
        if (Node.Parent?.GetComponent<RectTransform>() is { } p) return p.size;
        return canvas?.Size ?? new Vector2(Screen.width, Screen.height);
    }

    /// <summary>Corners in the node's own space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Vector2[] corners)
    {
        var r = rect;
        corners[0] = new Vector2(r.x, r.yMax);
        corners[1] = new Vector2(r.x, r.y);
        corners[2] = new Vector2(r.xMax, r.y);
        corners[3] = new Vector2(r.xMax, r.yMax);
    }

    /// <summary>The same corners in screen pixels, from the latest layout.</summary>
    public void GetScreenCorners(Vector2[] corners)
    {
        GetLocalCorners(corners);
        for (int i = 0; i < 4; i++) corners[i] = Vector2.Transform(corners[i], toScreen);
    }

    /// <summary>The screen-space bounding box of the rectangle.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            var r = rect;
            c[0] = Vector2.Transform(new Vector2(r.x, r.y), toScreen);
            c[1] = Vector2.Transform(new Vector2(r.xMax, r.y), toScreen);
            c[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), toScreen);
            c[3] = Vector2.Transform(new Vector2(r.x, r.yMax), toScreen);
            float x0 = c[0].X, y0 = c[0].Y, x1 = x0, y1 = y0;
            for (int i = 1; i < 4; i++)
            {
                x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
                y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>The screen point in this node's own space; false when the transform cannot be inverted.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (Matrix3x2.Invert(toScreen, out var inv))
        {
            local = Vector2.Transform(screen, inv);
            return true;
        }
        local = default;
        return false;
    }

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, toScreen);

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var l) && rect.Contains(l);

    /// <summary>The centre of the rectangle on screen, after bringing its canvas's layout up to date.</summary>
    public Vector2? ScreenPoint(int screenWidth, int screenHeight)
    {
        if (node is null || !Node.ActiveInHierarchy || canvas is not { } c) return null;
        c.ForceLayout();
        return layoutPass < 0 ? null : LocalToScreen(rect.center);
    }

    internal static float At(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}

/// <summary>A UI component that reports a minimum, preferred and flexible size to the layout.</summary>
public interface ILayoutSource
{
    /// <summary>Sizes along an axis (0 horizontal, 1 vertical); the vertical call may use the width already laid out.</summary>
    void GetLayoutSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible);
}

/// <summary>Called after each layout pass of the canvas, before anything is drawn (scroll views clamp here).</summary>
internal interface IPostLayout
{
    void AfterLayout();
}

public static class NodeUIExtensions
{
    /// <summary>The node's rect transform, added when it has none.</summary>
    public static RectTransform EnsureRectTransform(this Node node) =>
        node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();
}
