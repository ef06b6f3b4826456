using System.Numerics;

namespace Quorvel.Engine.UI;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

public enum MoveDirection { Left, Up, Right, Down, None }

/// <summary>What the event system knows about one pointer button: positions, press and drag targets.</summary>
public sealed class PointerEventData
{
    public PointerButton button;

    /// <summary>Screen pixels, origin at the top left.</summary>
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;

    /// <summary>The deepest node under the pointer (the raycast hit).</summary>
    public Node? pointerCurrentRaycast;
    /// <summary>The node that received pointer enter, and the nodes hovered up to the root.</summary>
    public Node? pointerEnter;
    public readonly List<Node> hovered = new();
    /// <summary>The node that took the press (a down or click handler), and the node hit when pressed.</summary>
    public Node? pointerPress;
    public Node? rawPointerPress;
    /// <summary>The node that takes the drag.</summary>
    public Node? pointerDrag;

    public bool dragging;
    public bool eligibleForClick;
    public int clickCount;
    public float clickTime;
    public bool used;

    public void Use() => used = true;
    internal void Reset() => used = false;
}

/// <summary>A navigation move (arrow keys, d-pad, stick).</summary>
public sealed class AxisEventData
{
    public MoveDirection moveDir;
    public Vector2 moveVector;
    public bool used;
    public void Use() => used = true;
}

/// <summary>Keyboard and gamepad events that carry nothing but the fact (submit, cancel, select).</summary>
public sealed class BaseEventData
{
    public bool used;
    public void Use() => used = true;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData e); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData e); }
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData e); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData e); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData e); }

/// <summary>Sends events to the handler components of a node, or of the first ancestor that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls the handler on every active, enabled component of the node that implements it.</summary>
    public static bool Execute<T>(Node? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        bool any = false;
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            any = true;
            try { call(h); }
            catch (Exception ex) { Log.Error($"{typeof(T).Name} on '{target.Name}' failed", ex); }
            if (comps.Count <= i) break;
        }
        return any;
    }

    public static bool CanHandle<T>(Node n) where T : class, IEventSystemHandler
    {
        foreach (var c in n.ComponentList)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The node itself or its nearest ancestor with a handler of the kind.</summary>
    public static Node? GetEventHandler<T>(Node? start) where T : class, IEventSystemHandler
    {
        for (var n = start; n is not null; n = n.Parent)
            if (!n.IsDestroyed && n.ActiveInHierarchy && CanHandle<T>(n)) return n;
        return null;
    }

    /// <summary>Sends the event to the first handler from the node upwards; returns the node that took it.</summary>
    public static Node? ExecuteHierarchy<T>(Node? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(start);
        if (handler is not null) Execute(handler, call);
        return handler;
    }
}
