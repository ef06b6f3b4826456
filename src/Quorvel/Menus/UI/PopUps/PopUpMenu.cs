using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Inputs;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Menus.UI;

/// <summary>
/// The desktop and console pop-up host: besides its buttons, the gamepad's or keyboard's accept answers the
/// positive choice and cancel the negative one, never within 0.25 s of a show or of a switch to gamepad or
/// keyboard; the continue buttons lead to the play-again question.
/// </summary>
/// <remarks>
/// Screens clear the input callbacks when they open, so the host hands its own to the input service again each
/// time a pop-up that waits for an answer is shown (replacing, never adding to, the ones it set before).
/// </remarks>
public class PopUpMenu : PopUpMenu_parent
{
    public CustomButton? Yes, No, YesPlayAgain, NoPlayAgain, Confirm, ContinueWin, ContinueDraw;

    public CustomButton? current;
    public ValidInputs last = ValidInputs.NONE;

    protected override void PrepareButtons()
    {
        Yes?.onClick.AddListener(OnYes);
        No?.onClick.AddListener(OnNo);
        Confirm?.onClick.AddListener(OnConfirm);
        YesPlayAgain?.onClick.AddListener(PlayAgainConfirmed);
        NoPlayAgain?.onClick.AddListener(PlayAgainCanceled);
        ContinueDraw?.onClick.AddListener(ShowPlayAgain);
        ContinueWin?.onClick.AddListener(ShowPlayAgain);
        var input = InputManager.Instance;
        last = input.CurrentControllerType;
        HandCallbacks(input);
        nextInteraction = Time.time + InteractionDelay;
    }

    protected override void OnWaiting() => HandCallbacks(InputManager.Instance);

    void HandCallbacks(InputManager input)
    {
        input.OnInputModeChange -= InputChange;
        input.OnInputModeChange += InputChange;
        input.RemoveCallbacks(Accept, Cancel, StartPressed, Move);
        input.SetCallbacks(Accept, Cancel, StartPressed, Move);
    }

    public void InputChange(ValidInputs mode)
    {
        last = mode;
        if (mode is ValidInputs.GAMEPAD or ValidInputs.KEYBOARD && inside) nextInteraction = Time.time + InteractionDelay;
    }

    public void Accept(int player)
    {
        if (!inside || !(nextInteraction < Time.time)) return;
        current = GetActiveYes();
        if (current is not null) StartCoroutine(DoClick());
    }

    public void Cancel(int player)
    {
        if (!inside || !(nextInteraction < Time.time)) return;
        current = GetActiveNo();
        if (current is not null) StartCoroutine(DoClick());
    }

    void StartPressed(int player) { }

    void Move(int player, Vector2 direction) { }

    static bool Usable(CustomButton? b) => b is { IsDestroyed: false, interactable: true } && b.Node.ActiveInHierarchy && b.Enabled;

    static bool On(Node? n) => n is { ActiveInHierarchy: true };

    public CustomButton? GetActiveYes()
    {
        CustomButton? b = null;
        if (On(playAgain)) b = YesPlayAgain;
        else if (On(win)) b = ContinueWin;
        else if (On(draw)) b = ContinueDraw;
        else if (On(popUp)) b = Usable(Yes) ? Yes : Confirm;
        return Usable(b) ? b : null;
    }

    public CustomButton? GetActiveNo()
    {
        CustomButton? b = null;
        if (On(popUp)) b = No;
        else if (On(playAgain)) b = NoPlayAgain;
        return Usable(b) ? b : null;
    }

    IEnumerator DoClick()
    {
        nextInteraction = Time.time + InteractionDelay;
        var b = current!;
        b.Selected();
        b.Down();
        yield return null;
        b.Click();
        b.Up();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (InputManagerAlive(out var input)) input.RemoveCallbacks(Accept, Cancel, StartPressed, Move);
    }

    static bool InputManagerAlive(out InputManager input)
    {
        input = Node.FindObjectOfType<InputManager>(includeInactive: true)!;
        return input is { IsDestroyed: false };
    }
}
