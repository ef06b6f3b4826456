using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Core;

/// <summary>An ordered list of parameterless listeners; a failing listener is logged and the others still run.</summary>
public sealed class InteractableEvent
{
    readonly List<Action> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Error($"Listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed", ex);
            }
        }
    }
}

/// <summary>
/// Turns the pointer entering, leaving and clicking its object (as the event system reports them) into three
/// plain events.
/// </summary>
public class InteractableObject : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public InteractableEvent onEnter { get; } = new();
    public InteractableEvent onExit { get; } = new();
    public InteractableEvent onClick { get; } = new();

    public virtual void OnPointerEnter(PointerEventData eventData) => onEnter.Invoke();
    public virtual void OnPointerExit(PointerEventData eventData) => onExit.Invoke();
    public virtual void OnPointerClick(PointerEventData eventData) => onClick.Invoke();

    public void OnPointerEnterInternal() => onEnter.Invoke();
    public void OnPointerExitInternal() => onExit.Invoke();
    public void OnPointerClickInternal() => onClick.Invoke();
}
