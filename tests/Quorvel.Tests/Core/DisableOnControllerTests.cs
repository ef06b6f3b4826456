/*
 * Checks that DisableOnController turns a button's interactable flag off while player 1's device
 * kind is GAMEPAD and back on at POINTER. The tests start the input manager first, then simulate a
 * press or pointer movement through Host and step a frame so the change reaches the component
 * before the button is read.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Inputs;
using static Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Tests.Core;

public sealed class DisableOnControllerTests : InputTestBase
{
    Button NewButton()
    {
        // The component goes on the button's own node, and the step lets it take up the current
        // device kind, so the returned button may already be locked.
        var button = UIFactory.Button("Play", UIFactory.Canvas().Node, "Play");
        button.Node.AddComponent<DisableOnController>();
        Host.Step();
        return button;
    }

    [Fact]
    public void A_control_is_locked_while_the_gamepad_is_in_use_and_unlocked_back_on_the_pointer()
    {
        var m = StartManager(gamepads: 1);
        var button = NewButton();
        Assert.True(button.interactable);

        Host.PressPad(GamepadButton.South);
        Host.Step();
        Assert.Equal(GAMEPAD, m.CurrentControllerType);
        Assert.False(button.interactable);
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);

        // A frame passes between the pad press and the pointer movement, so the two are not
        // competing in the same frame.
        Host.Step();
        Wiggle();
        Host.Step();
        Assert.Equal(POINTER, m.CurrentControllerType);
        Assert.True(button.interactable);
    }

    [Fact]
    public void A_control_made_while_the_gamepad_is_in_use_starts_locked()
    {
        var m = StartManager(gamepads: 1);
        Host.PressPad(GamepadButton.South);
        Host.Step();
        var button = NewButton();
        Assert.False(button.interactable);
    }

    [Fact]
    public void It_unlocks_only_what_it_locked_and_a_destroyed_control_hears_nothing()
    {
        var m = StartManager(gamepads: 1);
        var button = NewButton();
        var lockOnly = button.GetComponent<DisableOnController>()!;
        button.interactable = false; // locked by the screen, not by the device kind
        // Calling the handler directly tries both non-gamepad kinds. The component has not locked
        // anything yet, so neither call may undo the screen's own lock.
        lockOnly.InputChange(NONE);
        lockOnly.InputChange(POINTER);
        Assert.False(button.interactable);

        Node.Destroy(button.Node);
        Host.Step();
        Host.PressPad(GamepadButton.South);
        // The device kind still changes after the destruction, so a subscription left behind would
        // act on a dead button and show up in the error log.
        Host.Step();
        Assert.Equal(GAMEPAD, m.CurrentControllerType);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Without_a_control_it_warns_and_does_nothing()
    {
        var m = StartManager(gamepads: 1);
        new Node("bare").AddComponent<DisableOnController>();
        Host.Step();
        Host.PressPad(GamepadButton.South);
        Host.Step();
        Assert.True(Log.Contains("finds no control", LogLevel.Warning));
        Assert.Empty(Log.Errors);
    }
}
