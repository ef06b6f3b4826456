/*
 * Holds the components that steer UI layout: size settings for single nodes, and groups that
 * arrange their children in a row, a column or a grid. LayoutGroup collects the children and works
 * out alignment, while its subclasses supply two steps: CalculateAlongAxis reports the size a
 * group needs, and SetLayoutAlongAxis places the children within the size it was given. Both
 * handle one axis per call, 0 for horizontal and 1 for vertical, and a flexible grid needs its
 * width set before its height can be worked out. Child positions and sizes are written through
 * UILayout, and settings are fed to a LayoutPrint for the change test.
 */
using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>Inner margins of a layout group.</summary>
public sealed class RectOffset
{
    public RectOffset(int left = 0, int right = 0, int top = 0, int bottom = 0)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public int left, right, top, bottom;
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>
/// Overrides the sizes the layout reads from a node (a value below 0 leaves the node's own value), or takes the
/// node out of its parent's layout group.
/// </summary>
public sealed class LayoutElement : Component, ILayoutInputs
{
    void ILayoutInputs.AddLayoutInputs(ref LayoutPrint print)
    {
        print.Add(ignoreLayout);
        print.Add(minWidth);
        print.Add(minHeight);
        print.Add(preferredWidth);
        print.Add(preferredHeight);
        print.Add(flexibleWidth);
        print.Add(flexibleHeight);
    }

    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
}

/// <summary>Sizes its own node to its minimum or preferred size along each axis.</summary>
public sealed class ContentSizeFitter : Component, ILayoutInputs
{
    /// <summary>
    /// The component just holds the two modes and reports them here; it resizes nothing itself.
    /// </summary>
    void ILayoutInputs.AddLayoutInputs(ref LayoutPrint print)
    {
        print.Add((int)horizontalFit);
        print.Add((int)verticalFit);
    }

    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit;
    public FitMode verticalFit;
}

/// <summary>
/// Arranges the active children of its node (those not ignoring layout) and reports the sizes they need.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutSource, ILayoutInputs
{
    /// <summary>
    /// Padding goes in value by value, not as an object, so changing padding.left in place alters
    /// the fingerprint. The settings of the concrete group follow the shared ones.
    /// </summary>
    void ILayoutInputs.AddLayoutInputs(ref LayoutPrint print)
    {
        print.Add(padding.left);
        print.Add(padding.right);
        print.Add(padding.top);
        print.Add(padding.bottom);
        print.Add((int)childAlignment);
        AddLayoutInputs(ref print);
    }

    /// <summary>The group's own settings, for the layout's change test.</summary>
    internal abstract void AddLayoutInputs(ref LayoutPrint print);

    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Reused for the children of each call (a group never calls itself while it uses it).</summary>
    protected readonly List<RectTransform> kidsBuffer = new();

    /// <summary>The children this group lays out, in sibling order.</summary>
    protected static List<RectTransform> LayoutChildren(RectTransform rt, List<RectTransform> into)
    {
        // The list is the caller's buffer and is refilled on each call, so an earlier result is
        // overwritten by the next. A child without a LayoutElement is kept.
        into.Clear();
        foreach (var c in rt.children)
            if (c.element is not { ignoreLayout: true }) into.Add(c);
        return into;
    }

    /// <summary>
    /// Lets the layout ask a group for its sizes in the same way as a label, so groups can be
    /// nested.
    /// </summary>
    public void GetLayoutSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible) =>
        CalculateAlongAxis(rect, axis, out min, out preferred, out flexible);

    /// <summary>Minimum, preferred and flexible size of the group along an axis.</summary>
    public abstract void CalculateAlongAxis(RectTransform rt, int axis, out float min, out float preferred, out float flexible);

    /// <summary>Places and sizes the children along an axis (the group's own size along it is already known).</summary>
    public abstract void SetLayoutAlongAxis(RectTransform rt, int axis);

    /// <summary>
    /// Gives 0, 0.5 or 1 for the near edge, the middle or the far edge, from the order of
    /// TextAnchor. LowerCenter is 7: 7 % 3 = 1 gives 0.5 across, and 7 / 3 = 2 gives 1 down.
    /// </summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>
    /// Where content of the given size starts, padding included. In a width of 200 with padding 10
    /// on both sides, content of 100 leaves 80, so centred it starts at 10 + 40 = 50. Content that
    /// is too large makes the surplus negative, and centred it then overflows on both sides.
    /// </summary>
    protected float StartOffset(RectTransform rt, int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = RectTransform.At(rt.Size, axis);
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * AlignmentOnAxis(axis);
    }
}

/// <summary>Shared rules of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    internal override void AddLayoutInputs(ref LayoutPrint print)
    {
        print.Add(spacing);
        print.Add(childControlWidth);
        print.Add(childControlHeight);
        print.Add(childForceExpandWidth);
        print.Add(childForceExpandHeight);
        print.Add(reverseArrangement);
    }

    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool reverseArrangement;

    /// <summary>
    /// Tells which axis the children follow one another on; the other axis is the cross axis, where
    /// each child is placed on its own.
    /// </summary>
    protected abstract bool IsVertical { get; }

    /// <summary>
    /// An uncontrolled child counts with its sizeDelta as both minimum and preferred size, so the
    /// group neither shrinks nor stretches it.
    /// </summary>
    void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        if (!control)
        {
            min = RectTransform.At(child.sizeDelta, axis);
            pref = min;
            flex = 0;
        }
        else UILayout.GetInputs(child, axis, out min, out pref, out flex);
        // Applies to uncontrolled children as well: their slot grows while they keep their own
        // size, and SetLayoutAlongAxis aligns them within the slot.
        if (expand) flex = MathF.Max(flex, 1);
    }

    public override void CalculateAlongAxis(RectTransform rt, int axis, out float min, out float preferred, out float flexible)
    {
        var kids = LayoutChildren(rt, kidsBuffer);
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        // True when the axis asked for is the one the children are lined up on. Sizes add up
        // there, while across it the largest child decides.
        bool along = (axis == 1) == IsVertical;
        min = pad; preferred = pad; flexible = 0;
        foreach (var c in kids)
        {
            ChildSizes(c, axis, out float m, out float p, out float f);
            if (along)
            {
                min += m + spacing;
                preferred += p + spacing;
                flexible += f;
            }
            else
            {
                min = MathF.Max(min, m + pad);
                preferred = MathF.Max(preferred, p + pad);
                flexible = MathF.Max(flexible, f);
            }
        }
        if (along && kids.Count > 0)
        {
            // The loop adds a spacing after each child, one too many. Children of 50 and 70 with
            // spacing 10 and total padding 20 give 20 + 60 + 80 - 10 = 150.
            min -= spacing;
            preferred -= spacing;
        }
        // A child's minimum may exceed its preferred size, so the total is raised to keep
        // preferred from falling below min.
        preferred = MathF.Max(min, preferred);
    }

    public override void SetLayoutAlongAxis(RectTransform rt, int axis)
    {
        // This call fills kidsBuffer too, so the list must be fetched and reversed after it;
        // reversed earlier, it would be put back in sibling order.
        CalculateAlongAxis(rt, axis, out float totalMin, out float totalPref, out float totalFlex);
        var kids = LayoutChildren(rt, kidsBuffer);
        if (kids.Count == 0) return;
        if (reverseArrangement) kids.Reverse();
        float size = RectTransform.At(rt.Size, axis);
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool along = (axis == 1) == IsVertical;
        float pad = axis == 0 ? padding.horizontal : padding.vertical;

        if (!along)
        {
            float inner = size - pad;
            foreach (var c in kids)
            {
                ChildSizes(c, axis, out float m, out float p, out float f);
                // A flexible child fills the inner extent, another stops at its preferred size,
                // and neither goes below its minimum. With inner 180, minimum 20 and preferred
                // 100, the result is 180 or 100.
                float required = Math.Clamp(inner, m, f > 0 ? size : p);
                float start = StartOffset(rt, axis, required);
                if (control) UILayout.SetChildAlongAxis(c, axis, start, required);
                else
                {
                    float own = RectTransform.At(c.sizeDelta, axis);
                    // The child keeps its size and is aligned within its slot: 60 in a slot of
                    // 100, centred, moves by 20.
                    UILayout.SetChildPositionAlongAxis(c, axis, start + (required - own) * AlignmentOnAxis(axis));
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0;
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            // Without flexible children the whole row is shifted by the alignment. StartOffset
            // adds the padding itself, so it is taken out of the total first. Otherwise the spare
            // space is shared by weight: 90 over weights 1 and 2 gives 30 and 60.
            if (totalFlex == 0) pos = StartOffset(rt, axis, totalPref - pad);
            else flexMultiplier = surplus / totalFlex;
        }
        float lerp = 0;
        // How far the children get from minimum to preferred size. Totals of 100 and 200 in a size
        // of 150 give 0.5, so a child between 20 and 60 gets 40. Below the total minimum it stays
        // 0 and the children run over the edge. The test avoids dividing by zero.
        if (totalMin != totalPref) lerp = Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f);
        foreach (var c in kids)
        {
            ChildSizes(c, axis, out float m, out float p, out float f);
            float childSize = m + (p - m) * lerp + f * flexMultiplier;
            if (control) UILayout.SetChildAlongAxis(c, axis, pos, childSize);
            else
            {
                float own = RectTransform.At(c.sizeDelta, axis);
                UILayout.SetChildPositionAlongAxis(c, axis, pos + (childSize - own) * AlignmentOnAxis(axis));
            }
            pos += childSize + spacing;
        }
    }
}

/// <summary>Lays its children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Lays its children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Lays its children out in cells of one size, row by row or column by column.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    internal override void AddLayoutInputs(ref LayoutPrint print)
    {
        print.Add(cellSize);
        print.Add(spacing);
        print.Add((int)startCorner);
        print.Add((int)startAxis);
        print.Add((int)constraint);
        print.Add(constraintCount);
    }

    /// <summary>
    /// The order matters: SetLayoutAlongAxis reads the side from the value % 2 and the top or
    /// bottom from the value / 2.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum StartAxis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner;
    public StartAxis startAxis;
    public Constraint constraint;
    public int constraintCount = 2;

    /// <summary>
    /// Sizes come from the cell count alone; the children's own sizes are not read.
    /// </summary>
    public override void CalculateAlongAxis(RectTransform rt, int axis, out float min, out float preferred, out float flexible)
    {
        int n = LayoutChildren(rt, kidsBuffer).Count;
        int count = Math.Max(1, constraintCount);
        flexible = 0;
        if (axis == 0)
        {
            int minCols, prefCols;
            // Subtracting 0.001 before rounding up keeps a rounding error from adding a column: 6
            // children in 3 rows give 2 columns, 7 give 3.
            if (constraint == Constraint.FixedColumnCount) minCols = prefCols = count;
            else if (constraint == Constraint.FixedRowCount) minCols = prefCols = (int)MathF.Ceiling(n / (float)count - 0.001f);
            else
            {
                minCols = 1;
                // Aims at a roughly square grid: 7 children have a root of about 2.65, so 3
                // columns.
                prefCols = (int)MathF.Ceiling(MathF.Sqrt(n));
            }
            min = padding.horizontal + (cellSize.X + spacing.X) * minCols - spacing.X;
            preferred = padding.horizontal + (cellSize.X + spacing.X) * prefCols - spacing.X;
        }
        else
        {
            int rows;
            if (constraint == Constraint.FixedColumnCount) rows = (int)MathF.Ceiling(n / (float)count - 0.001f);
            else if (constraint == Constraint.FixedRowCount) rows = count;
            else
            {
                float width = rt.Size.X;
                // One spacing is added because n columns have n - 1 gaps: width 320 with cells of
                // 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps an exact fit from being
                // rounded down.
                int cols = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = (int)MathF.Ceiling(n / (float)cols);
            }
            min = preferred = padding.vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        }
        // An empty grid may come out below zero: 0 rows, no padding and spacing 10 give -10, which
        // becomes 0.
        min = MathF.Max(min, 0);
        preferred = MathF.Max(preferred, min);
    }

    public override void SetLayoutAlongAxis(RectTransform rt, int axis)
    {
        var kids = LayoutChildren(rt, kidsBuffer);
        int n = kids.Count;
        // Also protects the clamps below, as Math.Clamp throws when its upper limit, here n, is
        // less than 1.
        if (n == 0) return;
        var size = rt.Size;
        int cellsX, cellsY;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellsX = Math.Max(1, constraintCount);
            cellsY = (int)MathF.Ceiling(n / (float)cellsX - 0.001f);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellsY = Math.Max(1, constraintCount);
            cellsX = (int)MathF.Ceiling(n / (float)cellsY - 0.001f);
        }
        else
        {
            // A cell and spacing that add up to zero or less would give no usable count, so the
            // number of columns is left practically unlimited.
            cellsX = cellSize.X + spacing.X <= 0 ? int.MaxValue :
                Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue :
                Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }

        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int cellsPrimary, actualX, actualY;
        if (startAxis == StartAxis.Horizontal)
        {
            cellsPrimary = cellsX;
            // Counts the cells in use, not those that would fit, so that alignment works on the
            // visible block: 2 children with room for 5 columns give 2.
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)cellsPrimary));
        }
        else
        {
            cellsPrimary = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)cellsPrimary));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(StartOffset(rt, 0, required.X), StartOffset(rt, 1, required.Y));

        for (int i = 0; i < n; i++)
        {
            int px, py;
            // cellsPrimary is the length of one row or column. With 3 to a row, child 4 lands in
            // column 1 of row 1, counting from 0.
            if (startAxis == StartAxis.Horizontal) { px = i % cellsPrimary; py = i / cellsPrimary; }
            else { px = i / cellsPrimary; py = i % cellsPrimary; }
            // Mirrors the index for a right-hand start: with 3 columns, column 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            // Both axes are worked out on each call, but only the requested one is written.
            if (axis == 0) UILayout.SetChildAlongAxis(kids[i], 0, start.X + (cellSize.X + spacing.X) * px, cellSize.X);
            else UILayout.SetChildAlongAxis(kids[i], 1, start.Y + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
