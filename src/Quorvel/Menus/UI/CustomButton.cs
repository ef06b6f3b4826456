using System.Collections;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Menus.UI;

/// <summary>
/// The pointer-driven button of every screen. The pointer presses it (down on it, up on it: a click; dragged
/// off: no click); gamepad and keyboard menus press and highlight it through <see cref="Click"/>,
/// <see cref="Selected"/>, <see cref="Deselected"/>, <see cref="Down"/> and <see cref="Up"/>. Focused by the
/// keyboard or pad navigation of the event system, Enter or the pad's lower button presses it: down at once,
/// click and up one frame later.
/// </summary>
public class CustomButton : Selectable, ISubmitHandler
{
    /// <summary>Ignores the pointer but still answers its entry points (menus driven by gamepad or keyboard).</summary>
    public bool noMouse;

    public readonly UIEvent onClick = new();
    public readonly UIEvent onSelected = new();
    public readonly UIEvent onDown = new();
    public readonly UIEvent onUp = new();
    public readonly UIEvent onDeselect = new();

    /// <summary>The pointer is over the button.</summary>
    public bool inside;

    /// <summary>The left button went down on it and has not come up.</summary>
    public bool down;

    /// <summary>Focused by keyboard or gamepad navigation.</summary>
    public bool IsFocused => hasSelection;

    /// <summary>Highlighted by a gamepad or keyboard screen: from <see cref="Selected"/> until <see cref="Deselected"/>.</summary>
    public bool IsMarked { get; private set; }

    /// <summary>Pressed down by the pointer or through <see cref="Down"/>, not yet up.</summary>
    public bool IsHeldDown { get; private set; }

    bool Ignores => !interactable || noMouse;

    public override void OnPointerEnter(PointerEventData e)
    {
        if (Ignores) return;
        inside = true;
        base.OnPointerEnter(e);
        // The pointer's hover tints the button; the focus mark belongs to the gamepad and keyboard screens.
        if (interactable) onSelected.Invoke();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (Ignores || e.button != PointerButton.Left) return;
        down = true;
        isPointerDown = true;
        ApplyLook();
        Down();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        if (Ignores || e.button != PointerButton.Left) return;
        // A drag that took the press over (a scrolling list) ends it without a click.
        if (inside && down && !e.dragging)
        {
            Click();
            Up();
        }
        down = false;
        isPointerDown = false;
        ApplyLook();
    }

    public override void OnPointerExit(PointerEventData e)
    {
        if (Ignores) return;
        inside = false;
        base.OnPointerExit(e);
        if (down)
        {
            down = false;
            isPointerDown = false;
            ApplyLook();
            Up();
        }
        else if (interactable) onDeselect.Invoke();
    }

    public virtual void Click()
    {
        if (interactable) onClick.Invoke();
    }

    public virtual void Selected()
    {
        if (!interactable) return;
        IsMarked = true;
        onSelected.Invoke();
    }

    public virtual void Deselected()
    {
        IsMarked = false;
        if (interactable) onDeselect.Invoke();
    }

    public virtual void Down()
    {
        if (!interactable) return;
        IsHeldDown = true;
        onDown.Invoke();
    }

    public virtual void Up()
    {
        if (!interactable) return;
        IsHeldDown = false;
        onUp.Invoke();
    }

    /// <summary>Enter or the pad's lower button on the focused button.</summary>
    public void OnSubmit(BaseEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        StartCoroutine(Press());
    }

    IEnumerator Press()
    {
        Down();
        yield return null;
        Click();
        Up();
    }

    protected override void OnDisable()
    {
        inside = down = false;
        IsHeldDown = false;
        base.OnDisable();
    }
}
