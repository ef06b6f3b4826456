using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>One entry of a canvas's draw list: a graphic with its screen transform, or a clip push or pop.</summary>
internal struct UIDrawItem
{
    public const byte Draw = 0, PushClip = 1, PopClip = 2;
    public byte kind;
    public Graphic? graphic;
    public RectTransform rt;
    public float alpha;
    public bool raycast;
    public bool clipped;
    public Rect clip;
}

/// <summary>
/// Lays a canvas out, axis by axis (widths first, so wrapped text knows its width before heights are asked):
/// layout inputs are gathered bottom-up on demand (layout groups ask their children, size fitters ask their
/// own node), rectangles are placed top-down from anchors, and layout groups drive their children's anchors,
/// positions and sizes. Then the screen transforms and the draw list are built in tree order.
/// </summary>
internal static class UILayout
{
    static int pass;

    public static int Pass => pass;

    public static void Run(Canvas canvas, int screenWidth, int screenHeight)
    {
        pass++;
        var root = canvas.rectTransform;
        float scale = canvas.ComputeScale(screenWidth, screenHeight);
        canvas.ScaleFactor = scale;
        var size = new Vector2(screenWidth / scale, screenHeight / scale);
        canvas.Size = size;

        postHooks.Clear();
        Prepare(root);
        root.size = size;
        root.anchorRef = Vector2.Zero;
        root.layoutPass = pass;
        for (int axis = 0; axis < 2; axis++) ArrangeChildren(root, axis);

        foreach (var hook in postHooks)
        {
            try { hook.AfterLayout(); }
            catch (Exception ex) { Log.Error($"Layout hook {hook.GetType().Name} failed", ex); }
        }
        postHooks.Clear();

        var t = root.Node.Transform;
        var rootPos = new Vector3(root.pivot.X * screenWidth, root.pivot.Y * screenHeight, t.LocalPosition.Z);
        t.SetDrivenLocalPosition(rootPos);
        if (t.LocalScale != new Vector3(scale, scale, 1)) t.LocalScale = new Vector3(scale, scale, 1);
        var m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(rootPos.X, rootPos.Y);

        canvas.drawList.Clear();
        Build(canvas.drawList, root, m, 1f, true, false, default, isRoot: true);
    }

    static readonly List<IPostLayout> postHooks = new();

    /// <summary>
    /// A fingerprint of everything a canvas's layout and draw list are made of: the screen size and scaling, the
    /// tree's active nodes and their order, each component and its enabled flag, the rect transforms, the
    /// transforms' rotation and scale, and the layout inputs of graphics, layout groups, elements, fitters and
    /// canvas groups. Equal fingerprints mean the last layout still holds.
    /// </summary>
    internal static ulong Fingerprint(Canvas canvas, int screenWidth, int screenHeight)
    {
        var p = new LayoutPrint();
        p.Add(screenWidth);
        p.Add(screenHeight);
        p.Add((int)canvas.scaleMode);
        p.Add(canvas.scaleFactor);
        p.Add(canvas.referenceResolution);
        p.Add(canvas.matchWidthOrHeight);
        Print(canvas.Node, ref p);
        return p.Value;
    }

    static void Print(Node node, ref LayoutPrint p)
    {
        var comps = node.ComponentList;
        p.Add(comps.Count);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            p.Add(c);
            p.Add(c.Enabled && !c.IsDestroyed);
            switch (c)
            {
                case RectTransform rt:
                    p.Add(rt.anchorMin);
                    p.Add(rt.anchorMax);
                    p.Add(rt.pivot);
                    p.Add(rt.anchoredPosition);
                    p.Add(rt.sizeDelta);
                    p.Add(rt.drawnBehindParent);
                    break;
                case ILayoutInputs inputs:
                    inputs.AddLayoutInputs(ref p);
                    break;
            }
        }
        var t = node.Transform;
        p.Add(t.LocalRotation);
        p.Add(t.LocalScale);
        var kids = node.ChildList;
        p.Add(kids.Count);
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            p.Add(child);
            p.Add(child.ActiveSelf);
            if (child.ActiveSelf) Print(child, ref p);
        }
    }

    /// <summary>Gathers each node's UI parts and active children for this pass.</summary>
    static void Prepare(RectTransform rt)
    {
        rt.children.Clear();
        rt.graphics.Clear();
        rt.layoutSources.Clear();
        rt.group = null;
        rt.fitter = null;
        rt.element = null;
        rt.canvasGroup = null;
        rt.mask = null;
        var node = rt.Node;
        if (node.Transform.positionDriver != rt) node.Transform.positionDriver = rt;
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Graphic g: rt.graphics.Add(g); break;
                case LayoutGroup lg: rt.group ??= lg; break;
                case ContentSizeFitter f: rt.fitter ??= f; break;
                case LayoutElement e: rt.element ??= e; break;
                case CanvasGroup cg: rt.canvasGroup ??= cg; break;
                case RectMask mk: rt.mask ??= mk; break;
            }
            if (c is ILayoutSource src && c is not LayoutGroup) rt.layoutSources.Add(src);
            if (c is IPostLayout hook) postHooks.Add(hook);
        }
        var kids = node.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            if (!child.ActiveInHierarchy) continue;
            RectTransform? crt = null;
            foreach (var c in child.ComponentList)
                if (c is RectTransform r && !r.IsDestroyed) { crt = r; break; }
            if (crt is null) continue;
            Prepare(crt);
            rt.children.Add(crt);
        }
    }

    static void ArrangeChildren(RectTransform parent, int axis)
    {
        parent.group?.SetLayoutAlongAxis(parent, axis);
        var kids = parent.children;
        for (int i = 0; i < kids.Count; i++) Arrange(kids[i], parent, axis);
    }

    static void Arrange(RectTransform rt, RectTransform parent, int axis)
    {
        float ps = axis == 0 ? parent.size.X : parent.size.Y;
        float pmin = -RectTransform.At(parent.pivot, axis) * ps;
        float aMin = RectTransform.At(rt.anchorMin, axis), aMax = RectTransform.At(rt.anchorMax, axis);
        if (rt.fitter is { } f && rt.drivenPass[axis] != pass)
        {
            var mode = axis == 0 ? f.horizontalFit : f.verticalFit;
            if (mode != ContentSizeFitter.FitMode.Unconstrained)
            {
                GetInputs(rt, axis, out float min, out float pref, out _);
                float want = mode == ContentSizeFitter.FitMode.PreferredSize ? pref : min;
                rt.sizeDelta = RectTransform.With(rt.sizeDelta, axis, want - (aMax - aMin) * ps);
            }
        }
        float size = (aMax - aMin) * ps + RectTransform.At(rt.sizeDelta, axis);
        float pivot = RectTransform.At(rt.pivot, axis);
        float anchorRef = pmin + (aMin + (aMax - aMin) * pivot) * ps;
        if (axis == 0) { rt.size.X = size; rt.anchorRef.X = anchorRef; }
        else { rt.size.Y = size; rt.anchorRef.Y = anchorRef; }
        rt.layoutPass = pass;
        ArrangeChildren(rt, axis);
    }

    /// <summary>Minimum, preferred and flexible size of a node along an axis (layout element values override).</summary>
    public static void GetInputs(RectTransform rt, int axis, out float min, out float pref, out float flex)
    {
        if (rt.inputPass[axis] == pass)
        {
            min = rt.minSize[axis]; pref = rt.prefSize[axis]; flex = rt.flexSize[axis];
            return;
        }
        min = pref = flex = 0;
        if (rt.group is { } g) g.CalculateAlongAxis(rt, axis, out min, out pref, out flex);
        foreach (var src in rt.layoutSources)
        {
            try
            {
                src.GetLayoutSizes(rt, axis, out float m, out float p, out float fl);
                min = MathF.Max(min, m); pref = MathF.Max(pref, p); flex = MathF.Max(flex, fl);
            }
            catch (Exception ex) { Log.Error($"Layout sizes of {src.GetType().Name} failed", ex); }
        }
        if (rt.element is { } e)
        {
            float em = axis == 0 ? e.minWidth : e.minHeight;
            float ep = axis == 0 ? e.preferredWidth : e.preferredHeight;
            float ef = axis == 0 ? e.flexibleWidth : e.flexibleHeight;
            if (em >= 0) min = em;
            if (ep >= 0) pref = ep;
            if (ef >= 0) flex = ef;
        }
        pref = MathF.Max(min, pref);
        rt.minSize[axis] = min; rt.prefSize[axis] = pref; rt.flexSize[axis] = flex;
        rt.inputPass[axis] = pass;
    }

    /// <summary>A layout group places a child along an axis: offset from the parent's top or left edge, and size.</summary>
    public static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        if (axis == 0)
        {
            child.anchorMin.X = 0; child.anchorMax.X = 0;
            child.sizeDelta.X = size;
            child.anchoredPosition.X = pos + size * child.pivot.X;
        }
        else
        {
            child.anchorMin.Y = 0; child.anchorMax.Y = 0;
            child.sizeDelta.Y = size;
            child.anchoredPosition.Y = pos + size * child.pivot.Y;
        }
        child.drivenPass[axis] = pass;
    }

    /// <summary>Places a child along an axis keeping its own size.</summary>
    public static void SetChildPositionAlongAxis(RectTransform child, int axis, float pos)
    {
        float size = RectTransform.At(child.sizeDelta, axis);
        if (axis == 0)
        {
            child.anchorMin.X = 0; child.anchorMax.X = 0;
            child.anchoredPosition.X = pos + size * child.pivot.X;
        }
        else
        {
            child.anchorMin.Y = 0; child.anchorMax.Y = 0;
            child.anchoredPosition.Y = pos + size * child.pivot.Y;
        }
        child.drivenPass[axis] = pass;
    }

    static void Build(List<UIDrawItem> list, RectTransform rt, Matrix3x2 parentM, float alpha, bool raycast,
        bool clipped, Rect clip, bool isRoot = false)
    {
        Matrix3x2 m;
        if (isRoot) m = parentM;
        else
        {
            var t = rt.Node.Transform;
            var lp = t.LocalPosition;
            t.SetDrivenLocalPosition(new Vector3(rt.anchorRef.X + rt.anchoredPosition.X, rt.anchorRef.Y + rt.anchoredPosition.Y, lp.Z));
            var rot = t.LocalRotation;
            var scale = t.LocalScale;
            Matrix3x2 local;
            if (rot == Quaternion.Identity)
                local = new Matrix3x2(scale.X, 0, 0, scale.Y, t.LocalPosition.X, t.LocalPosition.Y);
            else
            {
                var lm = t.LocalMatrix;
                local = new Matrix3x2(lm.M11, lm.M12, lm.M21, lm.M22, lm.M41, lm.M42);
            }
            m = local * parentM;
        }
        rt.toScreen = m;

        if (rt.canvasGroup is { } g && g.IsActiveAndEnabled)
        {
            if (g.ignoreParentGroups)
            {
                alpha = g.alpha;
                raycast = g.blocksRaycasts;
            }
            else
            {
                alpha *= g.alpha;
                raycast &= g.blocksRaycasts;
            }
        }

        bool masked = rt.mask is { } mk && mk.IsActiveAndEnabled;
        if (masked)
        {
            var r = rt.ScreenRect;
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
            list.Add(new UIDrawItem { kind = UIDrawItem.PushClip, rt = rt, clip = clip, clipped = true });
        }

        foreach (var child in rt.children)
            if (child.drawnBehindParent) Build(list, child, m, alpha, raycast, clipped, clip);

        foreach (var gr in rt.graphics)
            if (gr.IsActiveAndEnabled)
                list.Add(new UIDrawItem { kind = UIDrawItem.Draw, graphic = gr, rt = rt, alpha = alpha, raycast = raycast && gr.raycastTarget, clipped = clipped, clip = clip });

        foreach (var child in rt.children)
            if (!child.drawnBehindParent) Build(list, child, m, alpha, raycast, clipped, clip);

        if (masked) list.Add(new UIDrawItem { kind = UIDrawItem.PopClip, rt = rt });
    }
}

/// <summary>Forced layout passes, for code that reads sizes right after changing content.</summary>
public static class LayoutRebuilder
{
    /// <summary>How many forced rebuilds have run since start-up (diagnostics).</summary>
    public static int ForcedRebuilds { get; private set; }

    /// <summary>Lays out the canvas of the rectangle at once, so its sizes and positions are current.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? rect)
    {
        if (rect is null || rect.IsDestroyed) return;
        ForcedRebuilds++;
        rect.canvas?.ForceLayout();
    }

    /// <summary>Layout runs every frame, so a marked rectangle is simply laid out with its canvas.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect) { }
}
