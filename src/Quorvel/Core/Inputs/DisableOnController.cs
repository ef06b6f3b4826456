using Quorvel.Engine;
using Quorvel.Engine.UI;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Inputs;

/// <summary>
/// Locks the control of its node (makes its selectable non-interactable) while player 1 uses a gamepad or the
/// keyboard, and unlocks it when the player goes back to the pointer or to no device. It only unlocks what it
/// locked itself.
/// </summary>
public class DisableOnController : Component
{
    ValidInputs last = ValidInputs.NONE;
    Selectable? interactable;
    InputManager? manager;

    protected override void Start()
    {
        interactable = GetComponent<Selectable>();
        if (interactable is null) Log.Warning($"DisableOnController on '{Name}' finds no control");
        manager = InputManager.Instance;
        manager.OnInputModeChange += InputChange;
        last = ValidInputs.NONE;
        InputChange(manager.CurrentControllerType);
    }

    /// <summary>Follows a change of player 1's device kind.</summary>
    public void InputChange(ValidInputs mode)
    {
        if (IsLocking(last)) interactable?.SetInteractable(true);
        last = mode;
        if (IsLocking(mode)) interactable?.SetInteractable(false);
    }

    static bool IsLocking(ValidInputs mode) => mode is ValidInputs.GAMEPAD or ValidInputs.KEYBOARD;

    protected override void OnDestroy()
    {
        if (manager is { IsDestroyed: false }) manager.OnInputModeChange -= InputChange;
        manager = null;
    }
}
