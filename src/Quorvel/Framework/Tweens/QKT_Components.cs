/*
 * Tween components that take one aspect of a node between a from and a to state: canvas group,
 * colour, layout sizes, position, scale, rotation or a whole pose. DoForward and DoReverse share
 * one Run, which picks start and end by direction, asks the inherited Plan for the first value and
 * the duration, and hands the tween to the inherited Setup. CheckFinish is called once the run
 * completes. Components that drive another component need target, which TakeValues fills; without
 * it Run starts nothing. DoReset restores the from state at once, and Kill stops tweens by their
 * target.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;

namespace QK_Tweens;

/// <summary>Fades the canvas group on its node; its three flags switch only at the end of a run.</summary>
public sealed class QKT_CanvasGroup : QK_Tween
{
    public sealed class Data
    {
        public float alpha = 1f;
        public bool interactable = true;
        public bool blocksRaycasts = true;
        public bool ignoreParentGroups;

        public Data() { }

        public Data(float alpha, bool interactable, bool blocksRaycasts, bool ignoreParentGroups)
        {
            this.alpha = alpha;
            this.interactable = interactable;
            this.blocksRaycasts = blocksRaycasts;
            this.ignoreParentGroups = ignoreParentGroups;
        }
    }

    public CanvasGroup? target;
    /// <summary>
    /// Both ends have equal flags by default, so a plain fade changes alpha only and leaves the
    /// group's flags alone.
    /// </summary>
    public Data from = new(0, true, true, false);
    public Data to = new(1, true, true, false);

    public override void TakeValues() => target = GetComponent<CanvasGroup>();

    public override void DoForward() => Run(true);
    public override void DoReverse() => Run(false);

    void Run(bool forward)
    {
        if (target is not { } g) return;
        // Plan gets a reader for the live alpha besides the nominal start, and its result decides
        // where the fade begins. The pattern does not match a null result, so a null plan ends the
        // run before a tween is made.
        if (Plan(forward, () => g.alpha, forward ? from.alpha : to.alpha) is not var (first, duration)) return;
        Setup(g.TweenAlpha(forward ? to.alpha : from.alpha, duration).From(first)).OnComplete(() =>
        {
            // The first argument is the end just reached, the second the end that was left. Flags
            // are set before CheckFinish, so whatever that call triggers already sees the final
            // state.
            if (forward) ApplyFlags(to, from);
            else ApplyFlags(from, to);
            CheckFinish();
        });
    }

    /// <summary>Applies each flag of <paramref name="wanted"/> that differs from <paramref name="other"/>.</summary>
    void ApplyFlags(Data wanted, Data other)
    {
        if (target is not { } g) return;
        // A flag that is equal in from and to is not written, so a value set by other code
        // survives. With interactable false in from and true in to, a forward run ends by setting
        // true and a reverse run by setting false.
        if (wanted.interactable != other.interactable) g.interactable = wanted.interactable;
        if (wanted.blocksRaycasts != other.blocksRaycasts) g.blocksRaycasts = wanted.blocksRaycasts;
        if (wanted.ignoreParentGroups != other.ignoreParentGroups) g.ignoreParentGroups = wanted.ignoreParentGroups;
    }

    public override void DoReset()
    {
        if (target is null) TakeValues();
        if (target is null) return;
        target.alpha = from.alpha;
        // The flags go back immediately here, with no run to wait for, but still only those that
        // differ between the two ends.
        ApplyFlags(from, to);
    }

    public override void SetCurrentPositionTo()
    {
        if (target is null) TakeValues();
        // A new Data is built for each capture, so from and to do not come to share one object and
        // can be edited separately.
        if (target is { } g) to = new Data(g.alpha, g.interactable, g.blocksRaycasts, g.ignoreParentGroups);
    }

    public override void SetCurrentPositionFrom()
    {
        if (target is null) TakeValues();
        if (target is { } g) from = new Data(g.alpha, g.interactable, g.blocksRaycasts, g.ignoreParentGroups);
    }

    public override void Kill()
    {
        if (target is not null) Tweens.Kill(target);
    }
}

/// <summary>Shared body of the components that tween one colour.</summary>
public abstract class QKT_ColorBase<TTarget> : QK_Tween where TTarget : Component
{
    public TTarget? target;
    public Color from = Color.white;
    public Color to = Color.white;

    /// <summary>
    /// Run, DoReset and the capture methods reach the colour only through this pair, so a new
    /// colour target needs just these two overrides.
    /// </summary>
    protected abstract Color Read(TTarget t);
    protected abstract void Write(TTarget t, Color c);

    public override void TakeValues() => target = GetComponent<TTarget>();

    public override void DoForward() => Run(true);
    public override void DoReverse() => Run(false);

    void Run(bool forward)
    {
        if (target is not { } t) return;
        if (Plan(forward, () => Read(t), forward ? from : to) is not var (first, duration)) return;
        // Tweens.To gets only a getter and a setter, so SetTarget ties the tween to the component;
        // Kill passes that same component to stop it.
        Setup(Tweens.To(() => Read(t), c => Write(t, c), forward ? to : from, duration).SetTarget(t).From(first))
            .OnComplete(CheckFinish);
    }

    public override void DoReset()
    {
        if (target is null) TakeValues();
        if (target is { } t) Write(t, from);
    }

    public override void SetCurrentPositionTo()
    {
        // Needs a target that is already set: unlike DoReset, the capture methods here do not look
        // one up, and without it the stored colour stays.
        if (target is { } t) to = Read(t);
    }

    public override void SetCurrentPositionFrom()
    {
        if (target is { } t) from = Read(t);
    }

    public override void Kill()
    {
        if (target is not null) Tweens.Kill(target);
    }
}

/// <summary>Tweens the colour of the sprite renderer on its node.</summary>
public sealed class QKT_Color : QKT_ColorBase<SpriteRenderer>
{
    protected override Color Read(SpriteRenderer t) => t.color;
    protected override void Write(SpriteRenderer t, Color c) => t.color = c;
}

/// <summary>Tweens the colour of the interface graphic on its node.</summary>
public sealed class QKT_UI_Color : QKT_ColorBase<Graphic>
{
    protected override Color Read(Graphic t) => t.color;
    protected override void Write(Graphic t, Color c) => t.color = c;
}

/// <summary>Tweens the minimum, preferred and flexible sizes of the layout element on its node.</summary>
public sealed class QKT_LayoutElement : QK_Tween
{
    public sealed class Data
    {
        public float m_MinWidth = -1, m_MinHeight = -1;
        public float m_PreferredWidth = -1, m_PreferredHeight = -1;
        public float m_FlexibleWidth = -1, m_FlexibleHeight = -1;

        public Data() { }

        public Data(float minWidth, float minHeight, float preferredWidth, float preferredHeight, float flexibleWidth, float flexibleHeight)
        {
            m_MinWidth = minWidth; m_MinHeight = minHeight;
            m_PreferredWidth = preferredWidth; m_PreferredHeight = preferredHeight;
            m_FlexibleWidth = flexibleWidth; m_FlexibleHeight = flexibleHeight;
        }

        /// <summary>
        /// Width and height are paired because Run tweens each pair as one vector.
        /// </summary>
        public Vector2 Min => new(m_MinWidth, m_MinHeight);
        public Vector2 Preferred => new(m_PreferredWidth, m_PreferredHeight);
        public Vector2 Flexible => new(m_FlexibleWidth, m_FlexibleHeight);

        internal static Data Of(LayoutElement e) =>
            new(e.minWidth, e.minHeight, e.preferredWidth, e.preferredHeight, e.flexibleWidth, e.flexibleHeight);
    }

    public LayoutElement? target;
    public Data from = new();
    public Data to = new();

    public override void TakeValues() => target = GetComponent<LayoutElement>();

    public override void DoForward() => Run(true);
    public override void DoReverse() => Run(false);

    void Run(bool forward)
    {
        if (target is not { } e) return;
        // All six sizes are planned as one Data, so the three tweens below start from the same
        // snapshot and last equally long.
        if (Plan(forward, () => Data.Of(e), forward ? from : to) is not var (first, duration)) return;
        var last = forward ? to : from;
        Setup(e.TweenMinSize(last.Min, duration).From(first.Min));
        Setup(e.TweenFlexibleSize(last.Flexible, duration).From(first.Flexible));
        // Only this tween carries CheckFinish, so a run reports its end once and not three times;
        // it can speak for the others because they get the same duration and Setup.
        Setup(e.TweenPreferredSize(last.Preferred, duration).From(first.Preferred)).OnComplete(CheckFinish);
    }

    public override void DoReset()
    {
        if (target is null) TakeValues();
        if (target is not { } e) return;
        e.minWidth = from.m_MinWidth; e.minHeight = from.m_MinHeight;
        e.preferredWidth = from.m_PreferredWidth; e.preferredHeight = from.m_PreferredHeight;
        e.flexibleWidth = from.m_FlexibleWidth; e.flexibleHeight = from.m_FlexibleHeight;
    }

    public override void SetCurrentPositionTo()
    {
        if (target is null) TakeValues();
        if (target is { } e) to = Data.Of(e);
    }

    public override void SetCurrentPositionFrom()
    {
        if (target is null) TakeValues();
        if (target is { } e) from = Data.Of(e);
    }

    public override void Kill()
    {
        if (target is not null) Tweens.Kill(target);
    }
}

/// <summary>Shared body of the components that tween one vector of their own transform.</summary>
public abstract class QKT_TransformValue : QK_Tween
{
    public Vector3 from;
    public Vector3 to;

    /// <summary>
    /// Read, Tween and the subclass's DoReset must address the same property; otherwise a run would
    /// take its start from one value and move another.
    /// </summary>
    protected abstract Vector3 Read();
    protected abstract Tweener<Vector3> Tween(Vector3 end, float duration);

    /// <summary>
    /// Nothing to look up: the component works on the transform of its own node, so Run needs no
    /// target check.
    /// </summary>
    public override void TakeValues() { }

    public override void DoForward() => Run(true);
    public override void DoReverse() => Run(false);

    void Run(bool forward)
    {
        if (Plan(forward, Read, forward ? from : to) is not var (first, duration)) return;
        Setup(Tween(forward ? to : from, duration).From(first)).OnComplete(CheckFinish);
    }

    public override void SetCurrentPositionTo() => to = Read();
    public override void SetCurrentPositionFrom() => from = Read();

    /// <summary>
    /// The key is the transform, not this component. Other transform tweens on the same node pass
    /// the same key to Kill, which matters when several of them run together.
    /// </summary>
    public override void Kill() => Tweens.Kill(Transform);
}

/// <summary>Tweens its own local position.</summary>
public sealed class QKT_LocalPosition : QKT_TransformValue
{
    protected override Vector3 Read() => Transform.LocalPosition;
    protected override Tweener<Vector3> Tween(Vector3 end, float duration) => Transform.TweenLocalPosition(end, duration);
    public override void DoReset() => Transform.LocalPosition = from;
}

/// <summary>Tweens its own world position.</summary>
public sealed class QKT_Position : QKT_TransformValue
{
    /// <summary>
    /// World coordinates: a captured point stays fixed in the scene and does not depend on where
    /// the parent is when the run starts.
    /// </summary>
    protected override Vector3 Read() => Transform.Position;
    protected override Tweener<Vector3> Tween(Vector3 end, float duration) => Transform.TweenPosition(end, duration);
    public override void DoReset() => Transform.Position = from;
}

/// <summary>Tweens its own local scale.</summary>
public sealed class QKT_Scale : QKT_TransformValue
{
    protected override Vector3 Read() => Transform.LocalScale;
    protected override Tweener<Vector3> Tween(Vector3 end, float duration) => Transform.TweenScale(end, duration);
    public override void DoReset() => Transform.LocalScale = from;
}

/// <summary>Turns its own rotation between two sets of Euler angles (degrees), along the shortest path.</summary>
public sealed class QKT_Rotation : QK_Tween
{
    public Vector3 from;
    public Vector3 to;

    /// <summary>
    /// Several sets of angles describe one rotation, so a captured value can differ from the
    /// numbers once entered: 270 degrees about one axis may come back as -90.
    /// </summary>
    Vector3 Read() => Transform.ToEuler(Transform.Rotation);

    public override void TakeValues() { }

    public override void DoForward() => Run(true);
    public override void DoReverse() => Run(false);

    void Run(bool forward)
    {
        if (Plan(forward, Read, forward ? from : to) is not var (first, duration)) return;
        // The end is passed as Euler angles but From takes a rotation, so only first is converted.
        Setup(Transform.TweenRotation(forward ? to : from, duration).From(Transform.FromEuler(first))).OnComplete(CheckFinish);
    }

    public override void DoReset() => Transform.Rotation = Transform.FromEuler(from);
    public override void SetCurrentPositionTo() => to = Read();
    public override void SetCurrentPositionFrom() => from = Read();
    public override void Kill() => Tweens.Kill(Transform);
}

/// <summary>Moves, turns and scales its own transform between two transforms, read at the start of each run.</summary>
public sealed class QKT_Transform : QK_Tween
{
    public Transform? from;
    public Transform? to;

    public override void TakeValues() { }

    public override void DoForward() => Run(true);
    public override void DoReverse() => Run(false);

    void Run(bool forward)
    {
        var start = forward ? from : to;
        var end = forward ? to : from;
        // Both transforms are required, whichever the direction; with one missing, the node stays
        // where it is.
        if (start is null || end is null) return;
        var t = Transform;
        // Position and rotation are world values while scale is local, so the node matches the
        // size of the other transform only where their parents are scaled alike.
        var pose = (p: start.Position, r: start.Rotation, s: start.LocalScale);
        // The pose is planned as one tuple, so its three parts start from the same source. The
        // reader must return the same tuple shape as pose.
        if (Plan(forward, () => (p: t.Position, r: t.Rotation, s: t.LocalScale), pose) is not var (first, duration)) return;
        Setup(t.TweenPosition(end.Position, duration).From(first.p));
        Setup(t.TweenRotation(end.Rotation, duration).From(first.r));
        // The scale tween is the one that reports the end of the run; a tween added later needs
        // the same duration, or CheckFinish could come before it is done.
        Setup(t.TweenScale(end.LocalScale, duration).From(first.s)).OnComplete(CheckFinish);
    }

    public override void DoReset()
    {
        // Only from is needed here, so a reset works even when to is not set.
        if (from is null) return;
        Transform.Position = from.Position;
        Transform.Rotation = from.Rotation;
        Transform.LocalScale = from.LocalScale;
    }

    /// <summary>
    /// The ends are other transforms, not stored numbers, so a capture would have to move those
    /// nodes; the call logs a warning and changes nothing.
    /// </summary>
    public override void SetCurrentPositionTo() => Log.Warning("This Tween does not have this function");
    public override void SetCurrentPositionFrom() => Log.Warning("This Tween does not have this function");
    public override void Kill() => Tweens.Kill(Transform);
}
