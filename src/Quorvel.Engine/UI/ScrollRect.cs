/*
 * Moves a content rectangle under a fixed view and keeps its position, velocity and scroll bars in
 * step. Drag, wheel, scroll bar and normalized-position input all end in SetContentPosition, which
 * writes the anchored position and refreshes the bars. Limits are not stored: CalculateOffset
 * compares fresh content and view bounds and returns the correction, which each movement type
 * applies in its own way. LateUpdate runs the motion between inputs, samples drag speed for the
 * flick and raises onValueChanged, while AfterLayout corrects clamped content after a layout.
 */
using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport (give the viewport a <see cref="RectMask"/> to clip) by
/// dragging, by the mouse wheel and through linked scroll bars. Clamped movement keeps the content inside the
/// viewport; elastic movement lets it overshoot while dragged and springs back; inertia keeps a flick going.
/// Normalized positions run 0 to 1: horizontally 0 is the left end, vertically 1 is the top.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler, IPostLayout
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Share of the velocity left after a second of coasting: at 0.135, a speed of 1000 falls to
    /// 135.
    /// </summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;
    public readonly UIEvent<Vector2> onValueChanged = new();

    public Vector2 velocity;

    bool dragging;
    Vector2 pointerStart, contentStart;
    Vector2 lastPosition;
    /// <summary>
    /// False until LateUpdate first records lastPosition, so the starting position raises no event
    /// and yields no speed.
    /// </summary>
    bool hasLast;
    /// <summary>
    /// The bars now carrying this component's listeners; they can differ from the public fields
    /// until Link runs.
    /// </summary>
    Scrollbar? linkedH, linkedV;

    public RectTransform rectTransform => Node.EnsureRectTransform();

    RectTransform View => viewport ?? Node.EnsureRectTransform();

    protected override void Awake() => Node.EnsureRectTransform();

    protected override void OnEnable() => Link();

    protected override void OnDisable()
    {
        Unlink();
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>
    /// Moves the listeners to the bars now in the public fields. Matching links are left alone, so
    /// LateUpdate can call this each frame to notice a swapped or cleared bar.
    /// </summary>
    void Link()
    {
        if (linkedH != horizontalScrollbar)
        {
            linkedH?.onValueChanged.RemoveListener(SetHorizontalFromBar);
            linkedH = horizontalScrollbar;
            linkedH?.onValueChanged.AddListener(SetHorizontalFromBar);
        }
        if (linkedV != verticalScrollbar)
        {
            linkedV?.onValueChanged.RemoveListener(SetVerticalFromBar);
            linkedV = verticalScrollbar;
            linkedV?.onValueChanged.AddListener(SetVerticalFromBar);
        }
    }

    void Unlink()
    {
        linkedH?.onValueChanged.RemoveListener(SetHorizontalFromBar);
        linkedV?.onValueChanged.RemoveListener(SetVerticalFromBar);
        linkedH = linkedV = null;
    }

    void SetHorizontalFromBar(float v) => SetNormalized(0, v, fromBar: true);
    void SetVerticalFromBar(float v) => SetNormalized(1, v, fromBar: true);

    // Bounds in viewport space, from the latest layout.

    Rect ViewBounds => View.rect;

    /// <summary>
    /// Gives the content rectangle in view space, at least as large as the view. Missing content or
    /// a view transform without an inverse gives an all-zero rectangle.
    /// </summary>
    Rect ContentBounds()
    {
        if (content is null) return default;
        Rect b;
        // A direct child is placed from its current anchored position, so a move made after the
        // last layout counts at once.
        if (content.Node.Parent == View.Node)
        {
            // The content's place from the layout data and its current anchored position.
            var sc = content.Node.Transform.LocalScale;
            var size = content.size * new Vector2(sc.X, sc.Y);
            var at = content.anchorRef + content.anchoredPosition - content.pivot * size;
            b = new Rect(at.X, at.Y, size.X, size.Y);
        }
        else
        {
            var r = content.rect;
            Span<Vector2> c = stackalloc Vector2[4];
            c[0] = new(r.x, r.y); c[1] = new(r.xMax, r.y); c[2] = new(r.xMax, r.yMax); c[3] = new(r.x, r.yMax);
            if (!Matrix3x2.Invert(View.toScreen, out var inv)) return default;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in c)
            {
                var q = Vector2.Transform(Vector2.Transform(p, content.toScreen), inv);
                x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
            }
            b = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
        // Content smaller than the view is treated as view-sized, placed by its pivot.
        var v = ViewBounds;
        // Content 60 wide with pivot 0.5 in a view 100 wide has an excess of 40, so its left edge
        // moves out by 20; with pivot 0 it grows only to the right.
        if (b.width < v.width)
        {
            float excess = v.width - b.width;
            b = new Rect(b.x - excess * content.pivot.X, b.y, v.width, b.height);
        }
        if (b.height < v.height)
        {
            float excess = v.height - b.height;
            b = new Rect(b.x, b.y - excess * content.pivot.Y, b.width, v.height);
        }
        return b;
    }

    /// <summary>How far the content must move (after a move of <paramref name="delta"/>) to lie inside the view.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content is null) return Vector2.Zero;
        var v = ViewBounds;
        var b = ContentBounds();
        float minX = b.x, maxX = b.xMax, minY = b.y, maxY = b.yMax;
        // A locked axis ignores the move and keeps a zero offset.
        if (horizontal) { minX += delta.X; maxX += delta.X; }
        if (vertical) { minY += delta.Y; maxY += delta.Y; }
        var offset = Vector2.Zero;
        if (horizontal)
        {
            // In a view from 0 to 100, content from 10 to 210 gives -10 and content from -150 to
            // 50 gives 50.
            if (minX > v.x) offset.X = v.x - minX;
            else if (maxX < v.xMax) offset.X = v.xMax - maxX;
        }
        if (vertical)
        {
            if (minY > v.y) offset.Y = v.y - minY;
            else if (maxY < v.yMax) offset.Y = v.yMax - maxY;
        }
        return offset;
    }

    void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        if (!horizontal) position.X = content.anchoredPosition.X;
        if (!vertical) position.Y = content.anchoredPosition.Y;
        if (position == content.anchoredPosition) return;
        content.anchoredPosition = position;
        UpdateScrollbars();
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value, false);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value, false);
    }

    /// <summary>
    /// Measures the share of the hidden length that lies before the view. A view 100 high over
    /// content 300 high, with 50 hidden above, gives 1 - 50 / 200 = 0.75. The result is not
    /// clamped: content pulled 20 below the top gives 1.1.
    /// </summary>
    float GetNormalized(int axis)
    {
        var v = ViewBounds;
        var b = ContentBounds();
        if (axis == 0)
        {
            // Nothing is hidden here and the division would be by about zero, so an end value is
            // returned: 0 at rest, and 1 on the vertical axis.
            if (b.width <= v.width + 0.001f) return v.x > b.x ? 1 : 0;
            return (v.x - b.x) / (b.width - v.width);
        }
        if (b.height <= v.height + 0.001f) return v.y > b.y ? 0 : 1;
        return 1 - (v.y - b.y) / (b.height - v.height);
    }

    void SetNormalized(int axis, float value, bool fromBar)
    {
        if (content is null) return;
        // A caller may have just changed the content, so its bounds need a current layout; bar
        // input uses the latest one.
        if (!fromBar) content.canvas?.ForceLayout();
        var v = ViewBounds;
        var b = ContentBounds();
        value = Math.Clamp(value, 0f, 1f);
        float hidden = axis == 0 ? b.width - v.width : b.height - v.height;
        if (hidden <= 0) return;
        float current = axis == 0 ? v.x - b.x : v.y - b.y;
        float wanted = axis == 0 ? value * hidden : (1 - value) * hidden;
        // Content moves opposite to the view.
        var pos = content.anchoredPosition;
        // With 200 hidden in all, value 0.25 wants 50 hidden on the left; if 20 are hidden now,
        // the content moves by 20 - 50 = -30.
        if (axis == 0) pos.X += current - wanted;
        else pos.Y += current - wanted;
        bool wasH = horizontal, wasV = vertical;
        // SetContentPosition would discard the change on a locked axis, so both are opened for
        // this call. The other axis keeps its coordinate because pos started from the current
        // position.
        horizontal = vertical = true;
        SetContentPosition(pos);
        horizontal = wasH;
        vertical = wasV;
        velocity = RectTransform.With(velocity, axis, 0);
    }

    void UpdateScrollbars()
    {
        if (content is null) return;
        var v = ViewBounds;
        var b = ContentBounds();
        if (horizontalScrollbar is { } h)
        {
            // The handle shows the visible share, less any overshoot: view 100, content 400 and 20
            // overshot give (100 - 20) / 400 = 0.2.
            h.size = b.width > 0 ? Math.Clamp((v.width - MathF.Abs(CalculateOffset(Vector2.Zero).X)) / b.width, 0, 1) : 1;
            // A notifying set would come back through SetHorizontalFromBar and move the content
            // again.
            h.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (verticalScrollbar is { } vb)
        {
            vb.size = b.height > 0 ? Math.Clamp((v.height - MathF.Abs(CalculateOffset(Vector2.Zero).Y)) / b.height, 0, 1) : 1;
            vb.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    // Pointer

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        if (e.button == PointerButton.Left) velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsActiveAndEnabled || content is null) return;
        // From the press, so the content stays under the pointer across the drag threshold.
        if (!View.ScreenPointToLocal(e.pressPosition, out pointerStart)) return;
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || e.button != PointerButton.Left || content is null) return;
        if (!View.ScreenPointToLocal(e.position, out var local)) return;
        // Measured from the start of the drag and not from the last event, so corrections made on
        // the way do not add up.
        var position = contentStart + (local - pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        // The position now sits on the bound. Elastic movement gives back a damped part: a pull
        // 100 past the edge of a view 100 wide ends about 35 past it.
        if (movementType == MovementType.Elastic)
        {
            var size = ViewBounds;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, size.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, size.height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.button == PointerButton.Left) dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || content is null) return;
        var d = e.scrollDelta;
        // With one axis open, a stronger push on the other axis drives it: (3, 1) becomes (0, 3)
        // when only vertical scrolls.
        if (vertical && !horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) d = new Vector2(0, d.X);
        if (horizontal && !vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)) d = new Vector2(d.Y, 0);
        // Wheel up shows what lies above: the content moves down (and a sideways push moves it left).
        var move = new Vector2(-d.X, d.Y) * scrollSensitivity;
        var position = content.anchoredPosition + move;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentPosition(position);
        e.Use();
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1) + 1)) * viewSize * MathF.Sign(overStretching);

    void IPostLayout.AfterLayout()
    {
        if (content is null) return;
        // A layout can resize the content or the view and leave a gap, which is closed here; the
        // bars follow in LateUpdate.
        if (!dragging && movementType == MovementType.Clamped)
        {
            var offset = CalculateOffset(Vector2.Zero);
            if (offset != Vector2.Zero)
            {
                var p = content.anchoredPosition + offset;
                if (!horizontal) p.X = content.anchoredPosition.X;
                if (!vertical) p.Y = content.anchoredPosition.Y;
                content.anchoredPosition = p;
            }
        }
    }

    protected override void LateUpdate()
    {
        Link();
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        var position = content.anchoredPosition;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = RectTransform.At(offset, axis);
                float vel = RectTransform.At(velocity, axis);
                float pos = RectTransform.At(position, axis);
                if (movementType == MovementType.Elastic && off != 0)
                {
                    // Spring back towards the bounds.
                    float target = pos + off;
                    // The exponential ties the pull to elapsed time and not to the number of
                    // frames: 0.016 s at elasticity 0.1 covers 1 - exp(-0.4), about 33 percent of
                    // the gap.
                    float k = 1 - MathF.Exp(-dt / MathF.Max(elasticity, 0.001f) * 2.5f);
                    pos += (target - pos) * k;
                    vel = 0;
                }
                else if (inertia)
                {
                    vel *= MathF.Pow(decelerationRate, dt);
                    // Decay alone only approaches zero, so speeds below 1 unit per second are cut
                    // off to end the motion.
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                position = RectTransform.With(position, axis, pos);
                velocity = RectTransform.With(velocity, axis, vel);
            }
            if (movementType == MovementType.Clamped)
            {
                var clamp = CalculateOffset(position - content.anchoredPosition);
                position += clamp;
                if (clamp.X != 0) velocity.X = 0;
                if (clamp.Y != 0) velocity.Y = 0;
            }
            SetContentPosition(position);
        }
        if (dragging && inertia && dt > 0 && hasLast)
        {
            var v = (content.anchoredPosition - lastPosition) / dt;
            // Blends each sample in by elapsed time, 16 percent for a 0.016 s frame, which smooths
            // uneven movement and lets the speed fade when the pointer rests before release.
            velocity = Vector2.Lerp(velocity, v, MathF.Min(1, dt * 10));
        }
        if (!hasLast || content.anchoredPosition != lastPosition)
        {
            // Movement from input, spring, layout or code is reported here, at most once per call.
            // Listeners run before lastPosition is read again, so content they move raises no
            // further event.
            if (hasLast) onValueChanged.Invoke(normalizedPosition);
            lastPosition = content.anchoredPosition;
            hasLast = true;
        }
        UpdateScrollbars();
    }
}
