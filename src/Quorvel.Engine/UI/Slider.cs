/*
 * Turns presses, drags and directional moves into a number for two controls, and moves their parts
 * to match. The pointer handlers convert a screen point into a fraction of the track and assign it
 * through a property, which ends in Set: store, redraw, then raise onValueChanged if asked to.
 * Drawing only writes anchors along one axis, so rectangles change at the next layout pass. Range,
 * direction and step count are plain fields that announce nothing, which is why UpdateVisuals also
 * runs in LateUpdate. The screen is y-down, so BottomToTop counts from anchor 1.
 */
using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the control or by left and right
/// moves (one step: 1 for whole numbers, else a tenth of the range). The fill rectangle spans the value and the
/// handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public readonly UIEvent<float> onValueChanged = new();

    /// <summary>
    /// Last number stored by Set. Reads go through Clamp again, so narrowing the range later
    /// changes what value returns without raising onValueChanged.
    /// </summary>
    float current;

    public float value
    {
        get => Clamp(current);
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // A range narrower than 1e-6 reads as 0 instead of dividing by almost nothing. With 10 to
        // 20, a value of 12.5 reads as 0.25.
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0 : (value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper one, so the bounds are ordered
        // first and minValue may be larger than maxValue. Rounding sends halves to the even
        // number: 12.5 becomes 12 and 13.5 becomes 14.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        float v = Clamp(input);
        // Storing the number already held does nothing, so dragging within one whole step raises
        // no repeated events. Otherwise the anchors are moved before listeners run, so a listener
        // sees the handle in its new place.
        if (current == v) return;
        current = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool Horizontal => direction is Direction.LeftToRight or Direction.RightToLeft;
    bool Reversed => direction is Direction.RightToLeft or Direction.BottomToTop;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = Math.Clamp(normalizedValue, 0f, 1f);
        int axis = Horizontal ? 0 : 1;
        // On a y-down screen, "bottom to top" fills from the bottom edge (anchor 1).
        bool fromEnd = direction is Direction.RightToLeft or Direction.BottomToTop;
        if (fillRect is { IsDestroyed: false } f)
        {
            // At n = 0.25 the fill spans anchors 0 to 0.25, or 0.75 to 1 when counting from the
            // end; the handle's two anchors then meet at 0.25 or 0.75. Only the sliding axis is
            // written, so thickness across it stays as the builder set it.
            float lo = fromEnd ? 1 - n : 0, hi = fromEnd ? 1 : n;
            f.anchorMin = RectTransform.With(f.anchorMin, axis, lo);
            f.anchorMax = RectTransform.With(f.anchorMax, axis, hi);
        }
        if (handleRect is { IsDestroyed: false } h)
        {
            float at = fromEnd ? 1 - n : n;
            h.anchorMin = RectTransform.With(h.anchorMin, axis, at);
            h.anchorMax = RectTransform.With(h.anchorMax, axis, at);
        }
    }

    /// <summary>
    /// The handle's anchors are fractions of its parent, so the pointer has to be measured in that
    /// same rectangle for the handle to land under it. The fill's parent, then the slider's own
    /// rectangle, serve when there is no handle.
    /// </summary>
    RectTransform ClickArea =>
        handleRect?.Node.Parent?.GetComponent<RectTransform>() ?? fillRect?.Node.Parent?.GetComponent<RectTransform>() ?? rectTransform;

    void UpdateDrag(PointerEventData e)
    {
        var area = ClickArea;
        if (!area.ScreenPointToLocal(e.position, out var local)) return;
        var r = area.rect;
        // Distance from the near edge over length: with r.x = -100, width 200 and local.X = 50, t
        // is 0.75. The floor of 1e-5 prevents division by zero on a collapsed area, and a pointer
        // beyond the ends is clamped to them.
        float t = Horizontal ? (local.X - r.x) / MathF.Max(r.width, 1e-5f) : (local.Y - r.y) / MathF.Max(r.height, 1e-5f);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        base.OnPointerDown(e);
        UpdateDrag(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        UpdateDrag(e);
    }

    public override void OnMove(AxisEventData e)
    {
        if (!IsInteractable()) { base.OnMove(e); return; }
        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        bool h = Horizontal;
        switch (e.moveDir)
        {
            // With explicit navigation, moves along the slider's axis skip these cases and go to
            // the base class, as cross-axis moves do in any mode. A handled move is marked used
            // even when the value is already at its limit.
            case MoveDirection.Left when h && navigation.mode != Navigation.Mode.Explicit:
                value += Reversed ? step : -step; e.Use(); break;
            case MoveDirection.Right when h && navigation.mode != Navigation.Mode.Explicit:
                value += Reversed ? -step : step; e.Use(); break;
            case MoveDirection.Up when !h && navigation.mode != Navigation.Mode.Explicit:
                value += direction == Direction.BottomToTop ? step : -step; e.Use(); break;
            case MoveDirection.Down when !h && navigation.mode != Navigation.Mode.Explicit:
                value += direction == Direction.BottomToTop ? -step : step; e.Use(); break;
            default:
                base.OnMove(e); break;
        }
    }
}

/// <summary>
/// A handle of a given size sliding along a track, with a value from 0 to 1 (for a vertical bar running
/// bottom to top, 1 is the top). Dragging the handle moves it; pressing the track moves it a page.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? handleRect;
    public Slider.Direction direction;
    public int numberOfSteps;
    public readonly UIEvent<float> onValueChanged = new();

    /// <summary>
    /// current holds the unsnapped position, and snapping happens on reading. handleSize is the
    /// handle's share of the track, from 0 to 1.
    /// </summary>
    float current, handleSize = 0.2f;
    Vector2 dragOffset;

    public float value
    {
        get
        {
            float v = Math.Clamp(current, 0f, 1f);
            // Five steps give the stops 0, 0.25, 0.5, 0.75 and 1: a stored 0.3 becomes 1.2, rounds
            // to 1 and reads as 0.25. Zero or one step means continuous movement.
            if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public float size
    {
        get => handleSize;
        set
        {
            handleSize = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float input, bool notify)
    {
        // Both comparisons use the snapped reading, so listeners hear only of a change they can
        // observe. With five steps, going from 0.26 to 0.3 stores a new number but raises nothing.
        // NaN is stored as 0, since Math.Clamp would let it through.
        float before = value;
        current = float.IsNaN(input) ? 0 : Math.Clamp(input, 0f, 1f);
        UpdateVisuals();
        if (notify && value != before) onValueChanged.Invoke(value);
    }

    int Axis => direction is Slider.Direction.LeftToRight or Slider.Direction.RightToLeft ? 0 : 1;
    bool FromEnd => direction is Slider.Direction.RightToLeft or Slider.Direction.BottomToTop;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        if (handleRect is not { IsDestroyed: false } h) return;
        // The handle travels only the part of the track it doesn't cover. Value 0.5 and size 0.2
        // give 0.4 to 0.6; value 1 gives 0.8 to 1, which FromEnd mirrors to 0 to 0.2, the top of a
        // vertical bar.
        float start = value * (1 - handleSize), end = start + handleSize;
        float lo = FromEnd ? 1 - end : start, hi = FromEnd ? 1 - start : end;
        h.anchorMin = RectTransform.With(h.anchorMin, Axis, lo);
        h.anchorMax = RectTransform.With(h.anchorMax, Axis, hi);
    }

    RectTransform Area => handleRect?.Node.Parent?.GetComponent<RectTransform>() ?? rectTransform;

    /// <summary>The value that puts the handle's centre at a point of the track.</summary>
    float ValueAt(Vector2 screen)
    {
        // When the point can't be mapped, the current value comes back, so callers assign what
        // they already had.
        if (!Area.ScreenPointToLocal(screen, out var local)) return value;
        var r = Area.rect;
        float len = Axis == 0 ? r.width : r.height;
        float pos = Axis == 0 ? local.X - r.x : local.Y - r.y;
        // Inverse of the placement in UpdateVisuals: on a 200-long track with size 0.2, position
        // 100 gives (100 - 20) / 160 = 0.5. The result may lie outside 0 to 1; Set clamps it.
        float t = (pos - len * handleSize / 2) / MathF.Max(len * (1 - handleSize), 1e-5f);
        return FromEnd ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        base.OnPointerDown(e);
        // A press on the handle must not page, or the handle would jump away before a drag could
        // start.
        if (handleRect is { } h && h.ContainsScreenPoint(e.position)) return;
        // A press on the track moves a page towards the pointer.
        float target = ValueAt(e.position);
        float step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : MathF.Max(handleSize, 0.1f);
        // The page stops at the target: from 0.2 with a step of 0.25, a target of 0.8 moves to
        // 0.45, while a target of 0.3 moves just to 0.3.
        value = target > value ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        dragOffset = Vector2.Zero;
        // Remembers where the handle was gripped, in screen units, so OnDrag can subtract it and
        // the handle doesn't snap its centre to the pointer. It uses the press position because
        // the pointer has moved by the time a drag begins. A drag started on the track keeps a
        // zero offset.
        if (handleRect is { } h && h.ContainsScreenPoint(e.pressPosition))
            dragOffset = e.pressPosition - h.ScreenRect.center;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        value = ValueAt(e.position - dragOffset);
    }

    public override void OnMove(AxisEventData e)
    {
        if (!IsInteractable()) { base.OnMove(e); return; }
        float step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f;
        bool h = Axis == 0;
        switch (e.moveDir)
        {
            case MoveDirection.Left when h: value += FromEnd ? step : -step; e.Use(); break;
            case MoveDirection.Right when h: value += FromEnd ? -step : step; e.Use(); break;
            case MoveDirection.Up when !h: value += FromEnd ? step : -step; e.Use(); break;
            case MoveDirection.Down when !h: value += FromEnd ? -step : step; e.Use(); break;
            default: base.OnMove(e); break;
        }
    }
}
