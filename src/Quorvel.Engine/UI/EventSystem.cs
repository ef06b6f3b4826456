using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// Turns the frame's input into UI events, once per frame before the components' Update. The pointer hits the
/// top-most graphic in draw order (canvases by sorting order, then tree order; within a canvas the later drawn
/// first), skipping graphics whose canvas groups block hits or that lie outside their masks; where no UI is
/// hit, the main camera's ray picks the nearest world collider. Pointer enter and exit go to every node of the
/// hovered chain; down, up, click, drag and scroll go to the first handler up from the node hit. A click needs
/// the press and the release on the same click handler, and a drag that takes over a press cancels its click.
/// Arrow keys, the d-pad and the left stick move the current selection (with repeat); Enter or the pad's south
/// button submit to it, Escape or the east button cancel. An input field that is being edited keeps the keys.
/// </summary>
public sealed class EventSystem
{
    readonly EngineLoop loop;
    readonly List<Canvas> canvases = new();
    readonly List<(Canvas canvas, int index)> hitOrder = new();
    readonly PointerEventData[] pointers = { new() { button = PointerButton.Left }, new() { button = PointerButton.Right }, new() { button = PointerButton.Middle } };
    readonly List<Selectable> selectables = new();
    readonly List<Collider> colliders = new();
    readonly BaseEventData baseData = new();
    readonly AxisEventData axisData = new();
    Node? selected;
    bool selecting;
    MoveDirection heldMove = MoveDirection.None;
    float nextMoveTime;

    internal EventSystem(EngineLoop loop) => this.loop = loop;

    public static EventSystem current => EngineLoop.Current.EventSystem;

    /// <summary>When false the UI receives no input at all.</summary>
    public bool enabled = true;
    public bool sendNavigationEvents = true;
    public float pixelDragThreshold = 10f;
    public float moveRepeatDelay = 0.5f;
    public float moveRepeatRate = 0.1f;

    /// <summary>Selected by the first navigation move when nothing is selected.</summary>
    public Node? firstSelected;

    /// <summary>The node of the current selection (null when it was destroyed or deactivated).</summary>
    public Node? Selected => selected is { IsDestroyed: false, ActiveInHierarchy: true } ? selected : null;

    public IReadOnlyList<Selectable> Selectables => selectables;

    /// <summary>Whether the pointer was over a UI graphic in this frame.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The deepest node under the pointer in this frame.</summary>
    public Node? Hovered => pointers[0].pointerEnter;

    public PointerEventData PointerData(PointerButton b) => pointers[(int)b];

    internal void Register(Selectable s)
    {
        if (!selectables.Contains(s)) selectables.Add(s);
    }

    internal void Unregister(Selectable s) => selectables.Remove(s);

    /// <summary>Moves the selection: the old node hears deselect, the new one select.</summary>
    public void SetSelected(Node? node)
    {
        if (selecting)
        {
            Log.Warning($"Selection of '{node?.Name}' ignored: a selection change is already under way.");
            return;
        }
        if (selected == node) return;
        selecting = true;
        try
        {
            var old = selected;
            selected = node;
            if (old is { IsDestroyed: false }) ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(baseData));
            if (node is not null) ExecuteEvents.Execute<ISelectHandler>(node, h => h.OnSelect(baseData));
        }
        finally
        {
            selecting = false;
        }
    }

    // Hit-testing

    void PrepareCanvases()
    {
        Canvas.CollectRoots(loop, canvases);
        hitOrder.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].LayoutIfChanged();
            hitOrder.Add((canvases[i], i));
        }
        hitOrder.Sort(static (a, b) => a.canvas.sortingOrder != b.canvas.sortingOrder
            ? b.canvas.sortingOrder.CompareTo(a.canvas.sortingOrder)
            : b.index.CompareTo(a.index));
    }

    /// <summary>The top-most UI graphic under a screen point, from the latest layout.</summary>
    public Graphic? RaycastUI(Vector2 screen)
    {
        foreach (var (canvas, _) in hitOrder)
        {
            var list = canvas.drawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var item = list[i];
                if (item.kind != UIDrawItem.Draw || !item.raycast) continue;
                if (item.clipped && !item.clip.Contains(screen)) continue;
                var g = item.graphic!;
                if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
                if (!Matrix3x2.Invert(item.rt.toScreen, out var inv)) continue;
                var local = Vector2.Transform(screen, inv);
                if (item.rt.rect.Contains(local) && g.IsRaycastLocationValid(local)) return g;
            }
        }
        return null;
    }

    /// <summary>The world collider nearest the main camera under a screen point.</summary>
    public Collider? RaycastWorld(Vector2 screen)
    {
        if (Camera.main is not { } cam) return null;
        var ray = cam.ScreenPointToRay(screen, Screen.width, Screen.height);
        Collider? best = null;
        float bestT = float.MaxValue;
        foreach (var c in loop.FindComponents(includeInactive: false, colliders))
        {
            if ((cam.cullingMask & (1 << (c.Node.Layer & 31))) == 0) continue;
            if (c.Raycast(ray) is { } t && t < bestT)
            {
                bestT = t;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The node the pointer would hit at a screen point (UI first, then the world).</summary>
    public Node? Raycast(Vector2 screen)
    {
        PrepareCanvases();
        return RaycastNode(screen, out _);
    }

    Node? RaycastNode(Vector2 screen, out bool ui)
    {
        if (RaycastUI(screen) is { } g)
        {
            ui = true;
            return g.Node;
        }
        ui = false;
        return RaycastWorld(screen)?.Node;
    }

    // The frame

    internal void Tick()
    {
        if (!enabled) return;
        if (selected is not null && (selected.IsDestroyed || !selected.ActiveInHierarchy)) SetSelected(null);
        PrepareCanvases();
        var input = loop.Input;
        var pos = input.PointerPosition;
        Node? hit = null;
        bool ui = false;
        if (input.PointerPresent) hit = RaycastNode(pos, out ui);
        IsPointerOverUI = ui;

        foreach (var p in pointers)
        {
            p.Reset();
            p.delta = pos - p.position;
            p.position = pos;
            p.pointerCurrentRaycast = hit;
            p.scrollDelta = Vector2.Zero;
        }

        HandleEnterExit(pointers[0], hit);
        for (int b = 0; b < 3; b++)
        {
            var p = pointers[b];
            if (input.GetMouseButtonDown(b)) Press(p, hit);
            if (input.GetMouseButtonUp(b)) Release(p, hit);
            else if (input.GetMouseButton(b)) Drag(p);
        }
        if (input.IsTouch && input.GetMouseButtonUp(0)) HandleEnterExit(pointers[0], null);

        if (input.ScrollDelta != Vector2.Zero)
        {
            var p = pointers[0];
            p.scrollDelta = input.ScrollDelta;
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(p));
        }

        if (sendNavigationEvents) Navigate(input);
    }

    /// <summary>Enter and exit as the hovered node changes; a frame in which it stays the same costs nothing.</summary>
    void HandleEnterExit(PointerEventData p, Node? target)
    {
        if (target is null || p.pointerEnter is null || p.pointerEnter.IsDestroyed)
        {
            if (p.hovered.Count > 0) ExitAll(p);
            p.hovered.Clear();
            p.pointerEnter = null;
            if (target is null) return;
        }
        if (p.pointerEnter == target) return;
        MoveHover(p, target);
    }

    static void ExitAll(PointerEventData p)
    {
        foreach (var n in p.hovered.ToArray()) ExecuteEvents.Execute<IPointerExitHandler>(n, h => h.OnPointerExit(p));
    }

    static void MoveHover(PointerEventData p, Node target)
    {
        var common = CommonRoot(p.pointerEnter, target);
        for (var t = p.pointerEnter; t is not null && t != common; t = t.Parent)
        {
            var node = t;
            ExecuteEvents.Execute<IPointerExitHandler>(node, h => h.OnPointerExit(p));
            p.hovered.Remove(node);
        }
        p.pointerEnter = target;
        for (var t = target; t is not null && t != common; t = t.Parent)
        {
            var node = t;
            ExecuteEvents.Execute<IPointerEnterHandler>(node, h => h.OnPointerEnter(p));
            p.hovered.Add(node);
        }
    }

    static Node? CommonRoot(Node? a, Node? b)
    {
        if (a is null || b is null) return null;
        for (var x = a; x is not null; x = x.Parent)
            for (var y = b; y is not null; y = y.Parent)
                if (x == y) return x;
        return null;
    }

    void Press(PointerEventData p, Node? hit)
    {
        p.eligibleForClick = true;
        p.dragging = false;
        p.pressPosition = p.position;
        p.used = false;

        // A press away from the current selection ends it (a selectable pressed selects itself).
        if (p.button == PointerButton.Left)
        {
            var selectTarget = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
            if (selectTarget != Selected) SetSelected(null);
        }

        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(p));
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = Time.unscaledTime;
        if (pressed is not null && pressed == p.pointerPress && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = hit;

        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (p.pointerDrag is not null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.pointerDrag, h => h.OnInitializePotentialDrag(p));
    }

    void Release(PointerEventData p, Node? hit)
    {
        if (p.pointerPress is { } press) ExecuteEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(p));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (p.pointerPress is not null && p.pointerPress == clickHandler && p.eligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler>(p.pointerPress, h => h.OnPointerClick(p));
        if (p.pointerDrag is { } drag && p.dragging) ExecuteEvents.Execute<IEndDragHandler>(drag, h => h.OnEndDrag(p));
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    void Drag(PointerEventData p)
    {
        if (p.pointerDrag is not { } drag || drag.IsDestroyed) return;
        if (!p.dragging && (p.position - p.pressPosition).Length() >= pixelDragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(p));
            p.dragging = true;
        }
        if (!p.dragging) return;
        if (p.pointerPress is { } press && press != drag)
        {
            // The drag takes over: the press ends without a click.
            ExecuteEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(p));
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        if (p.delta != Vector2.Zero) ExecuteEvents.Execute<IDragHandler>(drag, h => h.OnDrag(p));
    }

    // Keyboard and gamepad

    void Navigate(InputState input)
    {
        var sel = Selected;
        if (sel?.GetComponent<InputField>() is { isFocused: true }) return;

        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.NumpadEnter);
        bool cancel = input.GetKeyDown(Key.Escape);
        foreach (var pad in input.Gamepads)
        {
            if (!pad.Connected) continue;
            submit |= pad.WasPressedThisFrame(GamepadButton.South);
            cancel |= pad.WasPressedThisFrame(GamepadButton.East);
        }

        var dir = ReadMove(input);
        float now = Time.unscaledTime;
        bool fire = false;
        if (dir == MoveDirection.None) heldMove = MoveDirection.None;
        else if (dir != heldMove)
        {
            heldMove = dir;
            nextMoveTime = now + moveRepeatDelay;
            fire = true;
        }
        else if (now >= nextMoveTime)
        {
            nextMoveTime = now + moveRepeatRate;
            fire = true;
        }

        if (fire)
        {
            if (sel is null)
            {
                var first = firstSelected is { IsDestroyed: false, ActiveInHierarchy: true } ? firstSelected : FirstSelectable()?.Node;
                if (first is not null) SetSelected(first);
            }
            else
            {
                axisData.used = false;
                axisData.moveDir = dir;
                axisData.moveVector = dir switch
                {
                    MoveDirection.Left => new Vector2(-1, 0), MoveDirection.Right => new Vector2(1, 0),
                    MoveDirection.Up => new Vector2(0, 1), _ => new Vector2(0, -1),
                };
                ExecuteEvents.Execute<IMoveHandler>(sel, h => h.OnMove(axisData));
            }
        }

        sel = Selected;
        if (sel is null) return;
        if (submit)
        {
            baseData.used = false;
            ExecuteEvents.Execute<ISubmitHandler>(sel, h => h.OnSubmit(baseData));
        }
        if (cancel)
        {
            baseData.used = false;
            ExecuteEvents.Execute<ICancelHandler>(Selected, h => h.OnCancel(baseData));
        }
    }

    static MoveDirection ReadMove(InputState input)
    {
        if (input.GetKey(Key.Up)) return MoveDirection.Up;
        if (input.GetKey(Key.Down)) return MoveDirection.Down;
        if (input.GetKey(Key.Left)) return MoveDirection.Left;
        if (input.GetKey(Key.Right)) return MoveDirection.Right;
        foreach (var pad in input.Gamepads)
        {
            if (!pad.Connected) continue;
            var v = pad.Dpad;
            if (v == Vector2.Zero)
            {
                var s = pad.LeftStick;
                v = new Vector2(MathF.Abs(s.X) > 0.5f ? MathF.Sign(s.X) : 0, MathF.Abs(s.Y) > 0.5f ? MathF.Sign(s.Y) : 0);
                if (v != Vector2.Zero && MathF.Abs(s.X) > MathF.Abs(s.Y)) v.Y = 0;
                else if (v != Vector2.Zero) v.X = 0;
            }
            if (v.Y > 0) return MoveDirection.Up;
            if (v.Y < 0) return MoveDirection.Down;
            if (v.X < 0) return MoveDirection.Left;
            if (v.X > 0) return MoveDirection.Right;
        }
        return MoveDirection.None;
    }

    /// <summary>The top-left interactable selectable on screen.</summary>
    Selectable? FirstSelectable()
    {
        Selectable? best = null;
        Vector2 bestAt = default;
        foreach (var s in selectables)
        {
            if (!s.IsActiveAndEnabled || !s.IsInteractable() || s.navigation.mode == Navigation.Mode.None) continue;
            var c = s.rectTransform.ScreenRect.center;
            if (best is null || c.Y < bestAt.Y - 0.5f || (MathF.Abs(c.Y - bestAt.Y) <= 0.5f && c.X < bestAt.X))
            {
                best = s;
                bestAt = c;
            }
        }
        return best;
    }
}
