/*
 * Drives InputManager with simulated keys, gamepad buttons and sticks, and compares what an
 * InputEar heard. The ear notes each callback as a short text such as "accept0", ending in the
 * zero-based player index, and Take returns the notes and empties them, so each check covers only
 * what happened since the last one. Tests start the manager before attaching an ear, then change a
 * control and step frames for the manager to read it. Further tests cover the stack of back
 * actions, the dropping of dead listeners and the manager's own lifetime.
 */
using QK_events;
using Quorvel.Engine;
using Quorvel.Inputs;
using static Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Tests.Core;

public sealed class InputManagerTests : InputTestBase
{
    /// <summary>Each control held for three frames, then released; what the callbacks heard (device changes left out).</summary>
    public static TheoryData<string, string, string> Buttons => new()
    {
        { "key", nameof(Key.Enter), "accept0" },
        { "key", nameof(Key.NumpadEnter), "accept0" },
        { "key", nameof(Key.Backspace), "cancel0 undo0" },
        { "key", nameof(Key.Space), "next0" },
        { "key", nameof(Key.Escape), "start0" },
        { "key", nameof(Key.Q), "L0" },
        { "key", nameof(Key.PageDown), "R0" },
        { "key", nameof(Key.Tab), "select0" },
        { "key", nameof(Key.C), "configure0" },
        { "key", nameof(Key.U), "" },
        { "pad0", nameof(GamepadButton.South), "accept0" },
        { "pad0", nameof(GamepadButton.East), "cancel0" },
        { "pad0", nameof(GamepadButton.North), "undo0 configure0" },
        { "pad0", nameof(GamepadButton.West), "next0" },
        { "pad0", nameof(GamepadButton.Start), "start0" },
        { "pad0", nameof(GamepadButton.LeftShoulder), "L0" },
        { "pad0", nameof(GamepadButton.RightShoulder), "R0" },
        { "pad0", nameof(GamepadButton.Select), "select0" },
        { "pad0", nameof(GamepadButton.RightTrigger), "" },
        { "pad1", nameof(GamepadButton.South), "accept1" },
        { "pad1", nameof(GamepadButton.Start), "start1" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_held_control_calls_its_callbacks_once_with_the_players_index(string device, string control, string expected)
    {
        // Two gamepads are needed for the pad1 rows, whose presses must be reported with index 1.
        var m = StartManager(gamepads: 2);
        var ear = NewEar(m);
        if (device == "key")
        {
            var key = Enum.Parse<Key>(control);
            Host.HoldKey(key);
            // A callback fired on every frame would be heard three times here, and the comparison
            // below would fail.
            Host.StepFrames(3);
            Host.ReleaseKey(key);
        }
        else HoldPad(Enum.Parse<GamepadButton>(control), 3, pad: device == "pad0" ? 0 : 1);
        Host.StepFrames(2);

        // The texts are joined in the order heard, so Backspace must give cancel before undo. An
        // empty expected text means that the control calls nothing.
        Assert.Equal(expected, string.Join(" ", ear.Take().Where(h => !h.StartsWith("mode:", StringComparison.Ordinal))));
    }

    [Fact]
    public void A_stick_held_still_moves_once_a_further_push_moves_again_and_the_release_is_silent()
    {
        var m = StartManager(gamepads: 2);
        var ear = NewEar(m);
        // Holding 0.6 for three frames gives one move, going on to 0.9 gives a second, and
        // returning to 0 gives none. The device change is heard ahead of the move that caused it.
        Host.SetPadAxis(GamepadAxis.LeftX, 0.6f);
        Host.StepFrames(3);
        Host.SetPadAxis(GamepadAxis.LeftX, 0.9f);
        Host.StepFrames(3);
        Host.SetPadAxis(GamepadAxis.LeftX, 0f);
        Host.StepFrames(3);
        Assert.Equal(new[] { "mode:GAMEPAD", "move0:0.6,0", "move0:0.9,0" }, ear.Take());
    }

    [Fact]
    public void Escape_runs_the_top_back_action_which_stays_until_popped_and_only_an_empty_stack_makes_it_start()
    {
        var m = StartManager();
        var ear = NewEar(m);
        // OtherBack is pushed first and so lies under Back, which is the one Escape must run.
        this.RaiseEvent<PushBackActionEvent, Action>(ear.OtherBack);
        this.RaiseEvent<PushBackActionEvent, Action>(ear.Back);

        Host.HoldKey(Key.Escape);
        Host.StepFrames(3);                       // held: one press
        Host.ReleaseKey(Key.Escape);
        Host.Step();
        Host.PressKey(Key.Escape);
        Host.StepFrames(2);
        // Two presses run Back twice and the count stays 2, because running an action does not pop
        // it. No start is heard while the stack holds anything.
        Assert.Equal(new[] { "back", "back" }, ear.Take());
        Assert.Equal(2, m.BackActionCount);
        Assert.Empty(Log.Errors);

        this.RaiseEvent<PopBackActionEvent>();
        Assert.Equal(1, m.BackActionCount);
        // A pop writes the actions that remain to the error log, each with its index, target type
        // and method. This entry is therefore expected, and the log is cleared before the later
        // check for no errors.
        Assert.Equal("0: InputEar OtherBack\n", Assert.Single(Log.Errors).Message);
        Host.PressKey(Key.Escape);
        Host.StepFrames(2);
        Assert.Equal(new[] { "other back" }, ear.Take());

        Log.Clear();
        // The first of these pops removes the last action, and with nothing left to list it logs
        // nothing either.
        this.RaiseEvent<PopBackActionEvent>();
        this.RaiseEvent<PopBackActionEvent>();    // empty: nothing, no log
        Assert.Empty(Log.Errors);
        Host.PressKey(Key.Escape);
        Host.StepFrames(2);
        Assert.Equal(new[] { "start0" }, ear.Take().Where(h => !h.StartsWith("mode:", StringComparison.Ordinal)));

        // The same action may be on the stack twice; one clear removes both entries.
        this.RaiseEvent<PushBackActionEvent, Action>(ear.Back);
        this.RaiseEvent<PushBackActionEvent, Action>(ear.Back);
        this.RaiseEvent<ClearBackActionEvent>();
        Assert.Equal(0, m.BackActionCount);
        Host.PressKey(Key.Escape);
        Host.StepFrames(2);
        Assert.Equal(new[] { "start0" }, ear.Take().Where(h => !h.StartsWith("mode:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_back_action_runs_from_any_device_mode_and_a_failing_one_is_logged()
    {
        var m = StartManager(gamepads: 1);
        var ear = NewEar(m);
        HoldPad(GamepadButton.East, 1);
        Assert.Equal(GAMEPAD, m.CurrentControllerType);
        // Throws away what the switch to gamepad mode made the ear hear, so the next check sees
        // only the later presses.
        ear.Take();

        m.PushBackAction(ear.Back);
        Host.PressPad(GamepadButton.East); // the pad is busy: the keyboard cannot take over
        Host.PressKey(Key.Escape);
        Host.StepFrames(2);
        // The East press also reports a cancel of its own, which is left out here whichever player
        // it is credited to.
        Assert.Equal(new[] { "back" }, ear.Take().Where(h => h != "cancel0" && h != "cancel1"));

        m.PushBackAction(() => throw new InvalidOperationException("broken panel"));
        Host.PressKey(Key.Escape);
        Host.StepFrames(2);
        Assert.Contains(Log.Errors, e => e.Message.StartsWith("Back action", StringComparison.Ordinal));
        // The action that threw stays on the stack like any other, so both entries are still
        // counted.
        Assert.Equal(2, m.BackActionCount);
    }

    [Fact]
    public void ClearCallbacks_empties_all_eleven_callbacks()
    {
        var m = StartManager(gamepads: 2);
        var ear = NewEar(m);
        // A second ear shows that clearing removes the callbacks of all listeners, not just those
        // of one.
        var ear2 = NewEar(m);
        m.ClearCallbacks();
        // Select is registered again after the clearing, which shows that the presses below do
        // reach the manager and that a cleared callback can be set anew.
        m.SetCallbackSelect(ear.Select);

        // Eight buttons reach nine callbacks, since North calls both undo and configure. The stick
        // adds move, and the switch to the gamepad adds the device change, which makes eleven.
        foreach (var b in new[] { GamepadButton.South, GamepadButton.East, GamepadButton.North, GamepadButton.West,
                     GamepadButton.Start, GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.Select })
            HoldPad(b, 1);
        Host.SetPadAxis(GamepadAxis.LeftY, 1f);
        Host.Step();

        Assert.Equal(new[] { "select0" }, ear.Take());
        Assert.Empty(ear2.Take());
    }

    [Fact]
    public void Listeners_of_a_destroyed_owner_are_dropped_and_a_failing_listener_does_not_stop_the_others()
    {
        var m = StartManager(gamepads: 2);
        var gone = NewEar(m);
        // This ear is added without NewEar, so the OnPlayerNext subscription below is its only one
        // and "next0" is all it can hear.
        var stays = new Node("ear 2").AddComponent<InputEar>();
        m.OnPlayerNext += gone.Next;
        // The delegate's target is a closure object and not the ear, so checking whether the
        // target itself was destroyed would not be enough to drop this listener.
        m.OnPlayerNext += p => gone.Heard.Add("lambda" + p); // captures the owner
        m.OnPlayerNext += _ => throw new InvalidOperationException("broken listener");
        // Subscribed after the listener that throws, so hearing the press proves that the
        // exception did not end the round of calls.
        m.OnPlayerNext += stays.Next;

        Node.Destroy(gone.Node);
        HoldPad(GamepadButton.West, 1);

        Assert.Empty(gone.Heard);
        Assert.Equal(new[] { "next0" }, stays.Take());
        Assert.Single(Log.Errors, e => e.Message.Contains("OnPlayerNext", StringComparison.Ordinal));

        // This builds a second delegate for the same method and object; it removes the first
        // because delegates compare by target and method.
        m.OnPlayerNext -= stays.Next;
        HoldPad(GamepadButton.West, 1);
        Host.Step();
        Assert.Empty(stays.Take());
    }

    [Fact]
    public void The_manager_is_made_once_on_first_use_survives_scene_loads_and_is_remade_after_destruction()
    {
        Host.Loop.Scenes.Register("Other", _ => new Node("thing"));
        var m = InputManager.Instance;
        Assert.Same(m, InputManager.Instance);
        Assert.Equal("[Input Manager]", m.Node.Name);
        // Living in the persistent scene is what keeps the manager alive through the scene load
        // below.
        Assert.Same(Host.Loop.Scenes.Persistent, m.Node.Scene);
        Assert.Equal(2, m.Node.GetComponents<Quorvel.Inputs.InputSystem.Player>().Count());

        Host.Loop.Scenes.LoadScene("Other");
        Host.Step();
        Assert.Same(m, InputManager.Instance);
        Assert.Single(Node.FindObjectsOfType<InputManager>());

        this.RaiseEvent<PushBackActionEvent, Action>(() => { });
        Assert.Equal(1, m.BackActionCount);
        Node.Destroy(m.Node);
        // No frame is stepped after Destroy, so Instance must already treat the old manager as
        // gone and build a new one at once.
        var again = InputManager.Instance;
        Assert.NotSame(m, again);
        this.RaiseEvent<PushBackActionEvent, Action>(() => { }); // only the live manager hears it
        // A count of 1, not 2, shows that the new manager starts with an empty stack and takes
        // over nothing from the old one.
        Assert.Equal(1, again.BackActionCount);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_device_kind_is_player_1s_and_NONE_without_a_reader()
    {
        var m = StartManager(gamepads: 2);
        var ear = NewEar(m);
        HoldPad(GamepadButton.South, 1, pad: 1);    // player 2's change is not reported
        Assert.Equal(POINTER, m.CurrentControllerType);
        HoldPad(GamepadButton.South, 1, pad: 0);
        Assert.Equal(GAMEPAD, m.CurrentControllerType);
        // Player 2's press gives only "accept1", with no mode entry before it; the one mode entry
        // comes from player 1's pad.
        Assert.Equal(new[] { "accept1", "mode:GAMEPAD", "accept0" }, ear.Take());

        // Only player 1's reader is destroyed. The manager and player 2's reader remain, yet the
        // kind drops to NONE without a frame step, so player 2 is no fallback.
        Node.Destroy(m.Player1);
        Assert.Equal(NONE, m.CurrentControllerType);
    }
}
