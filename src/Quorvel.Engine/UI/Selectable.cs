/*
 * Keeps the interaction state of on-screen controls and turns it into looks, navigation and
 * clicks. Pointer and selection events set flags; currentSelectionState ranks them and ApplyLook
 * shows the result, again in LateUpdate so that changes made without an event appear too. Enabled
 * controls are registered with EventSystem.current, and FindSelectable searches that list for the
 * neighbour a move should reach. Toggle and ToggleGroup call each other: Toggle.Set asks the group
 * whether it may go off and tells it when it goes on, and the group then sets the other toggles.
 * RegisterToggle repairs the group's state only once Start has run.
 */
using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>The colours a selectable multiplies into its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    /// <summary>
    /// Zero in a block not made from Default, which would scale the tint to nothing.
    /// </summary>
    public float colorMultiplier;

    public static ColorBlock Default => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>Sprites an image target shows in each state (null keeps its own sprite).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>How keyboard and gamepad moves leave a selectable.</summary>
public sealed class Navigation
{
    /// <summary>
    /// None also keeps a press from selecting the control and hides it from FindSelectable.
    /// Horizontal and Vertical allow moves on that axis only, and Explicit alone uses the four
    /// neighbours below.
    /// </summary>
    public enum Mode { None, Horizontal, Vertical, Automatic, Explicit }

    public Mode mode = Mode.Automatic;
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;
}

/// <summary>
/// The base of every control the player can point at, press and select: it tracks hover, press and selection
/// and shows them on its target graphic (colour tint or sprite swap); it is interactable only when it and every
/// canvas group above it allow it. Moves from the keyboard or gamepad go to the next selectable in the move's
/// direction (explicit neighbours, or the nearest one on screen).
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    public bool interactable = true;
    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.Default;
    public SpriteState spriteState;
    public Navigation navigation = new();

    protected bool isPointerInside, isPointerDown, hasSelection;

    public RectTransform rectTransform => Node.EnsureRectTransform();

    protected override void Awake()
    {
        Node.EnsureRectTransform();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        EventSystem.current.Register(this);
        ApplyLook();
    }

    protected override void OnDisable()
    {
        EventSystem.current.Unregister(this);
        // Left set, these would show an old hover or press when the control is enabled again.
        // hasSelection is left to OnDeselect.
        isPointerInside = isPointerDown = false;
        ApplyLook();
    }

    protected override void LateUpdate() => ApplyLook();

    public void SetInteractable(bool value)
    {
        interactable = value;
        ApplyLook();
    }

    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(node);

    public SelectionState currentSelectionState
    {
        get
        {
            // The order of the tests is the ranking. A selected control that is pressed shows
            // Pressed, drops to Selected when the pointer slides off, and shows Selected rather
            // than Highlighted under a plain hover.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public bool IsHighlighted => isPointerInside;
    public bool IsPressed => isPointerDown;

    /// <summary>Makes this the event system's current selection.</summary>
    public void Select()
    {
        if (IsActiveAndEnabled) EventSystem.current.SetSelected(Node);
    }

    protected void ApplyLook()
    {
        var g = targetGraphic;
        if (g is null || g.IsDestroyed) return;
        // An inactive control falls back to Normal, so its graphic is not left in a hover or
        // disabled look.
        var state = IsActiveAndEnabled ? currentSelectionState : SelectionState.Normal;
        switch (transition)
        {
            case Transition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                g.stateTint = c * colors.colorMultiplier;
                break;
            // A target that is not an Image has no sprite to swap and takes the default branch.
            // White clears a tint left by ColorTint.
            case Transition.SpriteSwap when g is Image img:
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                g.stateTint = Color.white;
                break;
            default:
                g.stateTint = Color.white;
                break;
        }
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        isPointerInside = true;
        ApplyLook();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        isPointerInside = false;
        ApplyLook();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.button != PointerButton.Left) return;
        if (IsInteractable() && navigation.mode != Navigation.Mode.None) EventSystem.current.SetSelected(Node);
        isPointerDown = true;
        ApplyLook();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.button != PointerButton.Left) return;
        isPointerDown = false;
        ApplyLook();
    }

    public virtual void OnSelect(BaseEventData e)
    {
        hasSelection = true;
        ApplyLook();
    }

    public virtual void OnDeselect(BaseEventData e)
    {
        hasSelection = false;
        ApplyLook();
    }

    public virtual void OnMove(AxisEventData e)
    {
        var next = e.moveDir switch
        {
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            _ => null,
        };
        // The event stays unused when there is no neighbour. An explicit neighbour is not checked
        // for being interactable here, and Select ignores an inactive one.
        if (next is not null)
        {
            e.Use();
            next.Select();
        }
    }

    /// <summary>
    /// Screen y grows downwards, so up is -1.
    /// </summary>
    public Selectable? FindSelectableOnUp() => Find(navigation.selectOnUp, new Vector2(0, -1), Navigation.Mode.Vertical);
    public Selectable? FindSelectableOnDown() => Find(navigation.selectOnDown, new Vector2(0, 1), Navigation.Mode.Vertical);
    public Selectable? FindSelectableOnLeft() => Find(navigation.selectOnLeft, new Vector2(-1, 0), Navigation.Mode.Horizontal);
    public Selectable? FindSelectableOnRight() => Find(navigation.selectOnRight, new Vector2(1, 0), Navigation.Mode.Horizontal);

    Selectable? Find(Selectable? explicitTarget, Vector2 dir, Navigation.Mode axisMode)
    {
        // Automatic, and Horizontal or Vertical on their own axis, match no case and go on to the
        // search.
        switch (navigation.mode)
        {
            case Navigation.Mode.None: return null;
            case Navigation.Mode.Explicit: return explicitTarget;
            case Navigation.Mode.Horizontal when axisMode != Navigation.Mode.Horizontal: return null;
            case Navigation.Mode.Vertical when axisMode != Navigation.Mode.Vertical: return null;
        }
        return FindSelectable(dir);
    }

    /// <summary>The nearest interactable selectable on screen in a direction (screen pixels, y down).</summary>
    public Selectable? FindSelectable(Vector2 dir)
    {
        dir = Vector2.Normalize(dir);
        var r = rectTransform.ScreenRect;
        var c = r.center;
        // Start from the edge of this rectangle that faces the direction.
        var from = c + new Vector2(dir.X * r.width / 2, dir.Y * r.height / 2);
        float best = float.NegativeInfinity;
        Selectable? found = null;
        foreach (var s in EventSystem.current.Selectables)
        {
            if (s == this || !s.IsActiveAndEnabled || !s.IsInteractable() || s.navigation.mode == Navigation.Mode.None) continue;
            var v = s.rectTransform.ScreenRect.center - from;
            float dot = Vector2.Dot(dir, v);
            if (dot <= 0) continue;
            // Equals the cosine of the angle over the distance, so being near and being straight
            // ahead both help. Moving right, a centre 100 ahead scores 100 / 10000 = 0.01, the
            // same as one 50 ahead and 50 aside, 50 / 5000; a tie keeps the one listed first.
            float score = dot / v.LengthSquared();
            if (score > best)
            {
                best = score;
                found = s;
            }
        }
        return found;
    }
}

/// <summary>A control that runs its listeners when clicked with the left button, or submitted from the keyboard or gamepad.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public readonly UIEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        // Checked again at the click, because the control can become disabled between press and
        // release.
        if (e.button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    public void OnSubmit(BaseEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off control; in a group, switching one on switches the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool on;
    ToggleGroup? toggleGroup;

    /// <summary>The mark shown while the toggle is on.</summary>
    public Graphic? graphic;

    public readonly UIEvent<bool> onValueChanged = new();

    public ToggleGroup? group
    {
        get => toggleGroup;
        set
        {
            if (toggleGroup == value) return;
            toggleGroup?.UnregisterToggle(this);
            // Set before registering, because RegisterToggle can validate the group and switch
            // this toggle, and Set reads toggleGroup.
            toggleGroup = value;
            if (value is not null && IsActiveAndEnabled) value.RegisterToggle(this);
            // A started group with another toggle on has just switched this one off while
            // registering it, so the field is read afresh here. In a group not yet started, this
            // toggle wins and the others go off.
            if (on && value is not null && IsActiveAndEnabled) value.NotifyToggleOn(this, true);
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        // The on value survives being disabled, so the group may have to switch this toggle off
        // when it returns while another is on.
        toggleGroup?.RegisterToggle(this);
        ShowMark();
    }

    protected override void OnDisable()
    {
        toggleGroup?.UnregisterToggle(this);
        base.OnDisable();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        ShowMark();
    }

    void Set(bool value, bool notify)
    {
        if (on == value) return;
        bool old = on;
        // Changed first, so that AnyTogglesOn counts this toggle with its new value.
        on = value;
        if (toggleGroup is { IsActiveAndEnabled: true } g && IsActiveAndEnabled)
        {
            // Switching off the only toggle that is on, in a group without allowSwitchOff, turns
            // it on again; on then equals old and no event is raised. When this toggle goes on,
            // the others go off first, so their events come before its own.
            if (on || (!g.AnyTogglesOn() && !g.allowSwitchOff))
            {
                on = true;
                g.NotifyToggleOn(this, notify);
            }
        }
        ShowMark();
        if (on == old) return;
        if (notify) onValueChanged.Invoke(on);
    }

    internal void ShowMark()
    {
        if (graphic is not null) graphic.visibility = on ? 1f : 0f;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left) return;
        Flip();
    }

    public void OnSubmit(BaseEventData e) => Flip();

    void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;
    /// <summary>
    /// Kept in order of registration, which decides the toggle that EnsureValidState keeps or
    /// switches on.
    /// </summary>
    readonly List<Toggle> toggles = new();
    /// <summary>
    /// Until Start, toggles only join. Validating earlier could switch on the first one, which is
    /// off, before another that is already on has registered.
    /// </summary>
    bool started;

    public IReadOnlyList<Toggle> Toggles => toggles;

    protected override void Start()
    {
        started = true;
        EnsureValidState();
    }

    public void RegisterToggle(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
        if (started) EnsureValidState();
    }

    public void UnregisterToggle(Toggle t) => toggles.Remove(t);

    /// <summary>
    /// The toggle passed in must already be on. Otherwise, without allowSwitchOff, the last of the
    /// others would find none on in Set and turn itself back on.
    /// </summary>
    public void NotifyToggleOn(Toggle t, bool notify = true)
    {
        // The copy is needed because listeners may add or remove toggles, and changing a List
        // during foreach throws.
        foreach (var other in toggles.ToArray())
        {
            if (other == t) continue;
            if (notify) other.isOn = false;
            else other.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => toggles.Exists(t => t.isOn);
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);
    public Toggle? GetFirstActiveToggle() => toggles.Find(t => t.isOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = allowSwitchOff;
        // Without this, Set would turn the last toggle back on. Afterwards all stay off, even with
        // allowSwitchOff false, until a toggle is switched on or EnsureValidState runs.
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }

    /// <summary>Without switch-off, one toggle is on: the first one when none is, the first of those on when several are.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0)
        {
            toggles[0].isOn = true;
            NotifyToggleOn(toggles[0]);
        }
        // Runs with allowSwitchOff too. With the second and third of three toggles on, the second
        // is kept; it stays on throughout, so Set lets the other go off.
        var on = toggles.Where(t => t.isOn).ToList();
        if (on.Count > 1)
        {
            var keep = GetFirstActiveToggle()!;
            foreach (var t in on)
                if (t != keep) t.isOn = false;
        }
    }
}
