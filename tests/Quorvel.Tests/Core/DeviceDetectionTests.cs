/*
 * Checks how the input manager decides which device a player is using, and what the actions report
 * while that changes. Tests inject key, pad, mouse or touch input, step the host by a frame, and
 * read the device kind and the action flags of a reader. A listener collects the resulting events
 * as short texts, and taking them empties it, so the order of reads matters. Gamepads are handed
 * to the two readers when the manager is set up, so they must be connected before that.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Inputs;
using Quorvel.Inputs.InputSystem;
using static Quorvel.Inputs.InputSystem.Player.InputState;
using static Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Tests.Core;

public sealed class DeviceDetectionTests : InputTestBase
{
    /// <summary>
    /// Follows one button over four frames, two held and two released, to show that the frame which
    /// switches the device also carries the first state of the press.
    /// </summary>
    [Fact]
    public void A_gamepad_press_switches_in_its_own_frame_and_the_button_runs_Beggin_Pressed_Ended_None()
    {
        var m = StartManager(gamepads: 1);
        var ear = NewEar(m);
        Assert.Equal(POINTER, Kind(m));

        var seen = new List<(Player.ValidInputs, Player.InputState)>();
        // Read in the callback of each held frame, since the first state would be gone by the time
        // HoldPad returns.
        HoldPad(GamepadButton.South, 2, eachFrame: () => seen.Add((Kind(m), Flags(m).accept.Value)));
        for (int i = 0; i < 2; i++)
        {
            Host.Step();
            seen.Add((Kind(m), Flags(m).accept.Value));
        }

        Assert.Equal(new[] { (GAMEPAD, Beggin), (GAMEPAD, Pressed), (GAMEPAD, Ended), (GAMEPAD, None) }, seen);
        // One pad: both readers listen to it, each reports its own index.
        Assert.Equal(new[] { "mode:GAMEPAD", "accept0", "accept1" }, ear.Take());
    }

    /// <summary>
    /// Mouse movement may take over only after the pad has gone idle. Button and stick are tried
    /// apart because idleness is judged differently for them.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("stick")]
    public void A_gamepad_in_use_keeps_the_mouse_out_until_it_is_idle(string control)
    {
        var m = StartManager(gamepads: 1);
        void Use(bool on)
        {
            // The button is pressed anew for every frame it should count, so switching it off
            // needs no call. The stick goes to 0.55, not to 0, to probe just under the limit.
            if (control == "button") { if (on) Host.PressPad(GamepadButton.East); }
            else Host.SetPadAxis(GamepadAxis.LeftX, on ? 0.6f : 0.55f); // 0.36 in use; 0.3025 counts as idle
        }

        Use(true);
        Host.Step();
        Assert.Equal(GAMEPAD, Kind(m));
        for (int i = 0; i < 3; i++)
        {
            Use(true);
            Wiggle();
            Host.Step();
            Assert.Equal(GAMEPAD, Kind(m));
        }

        // Going idle does not change the device by itself; the reader stays on the pad until the
        // mouse is really used.
        Use(false);
        Host.Step();
        Assert.Equal(GAMEPAD, Kind(m));
        Wiggle();
        Host.Step();
        Assert.Equal(POINTER, Kind(m));
    }

    /// <summary>
    /// With a used pointer the reader ends on it; with nothing else in use it ends on NONE.
    /// </summary>
    [Theory]
    [InlineData(true, POINTER)]
    [InlineData(false, NONE)]
    public void Unplugging_the_gamepad_leaves_it_for_good_and_the_pointer_takes_over_when_used(bool pointerMoves, Player.ValidInputs after)
    {
        var m = StartManager(gamepads: 1);
        var ear = NewEar(m);
        // The stick is held while the pad is unplugged, so the zero movement checked below proves
        // that the old value was cleared.
        Host.SetPadAxis(GamepadAxis.LeftY, 1f);
        Host.Step();
        Assert.Equal(new Vector2(0, 1), Flags(m).movement.Value);
        // Drops the events caused by the stick, so the list below starts with the unplugging.
        ear.Take();

        Host.DisconnectGamepad();
        if (pointerMoves) Wiggle();
        Host.Step();

        Assert.Equal(after, Kind(m));
        Assert.Null(m.Player1!.currentGamepad);
        // The loss is reported first, even when the pointer takes over in that same frame.
        Assert.Equal(pointerMoves ? new[] { "mode:NONE", "mode:POINTER" } : new[] { "mode:NONE" }, ear.Take());
        Assert.Equal(Vector2.Zero, Flags(m).movement.Value);
        Assert.All(new[] { Flags(m).accept, Flags(m).undo, Flags(m).start }, s => Assert.Equal(None, s.Value));

        // The pad comes back: a reader that lost its gamepad gets none back.
        Host.ConnectGamepad();
        HoldPad(GamepadButton.South, 2);
        Assert.Equal(after, Kind(m));
        Assert.Empty(ear.Take());
    }

    /// <summary>
    /// The pad is present and fully used, but after a touch neither its button nor its stick may
    /// take the reader away.
    /// </summary>
    [Fact]
    public void On_a_touchscreen_the_reader_stays_on_the_pointer()
    {
        var m = StartManager(gamepads: 1);
        Host.Tap(new Vector2(40, 40));
        Host.Step();
        HoldPad(GamepadButton.South, 3);
        Host.SetPadAxis(GamepadAxis.LeftX, 1f);
        Host.StepFrames(2);
        Assert.Equal(POINTER, Kind(m));
        Assert.Equal(None, Flags(m).accept.Value);
    }

    /// <summary>
    /// Connecting later gives the pad to nobody, so its presses change no device and raise no
    /// event.
    /// </summary>
    [Fact]
    public void A_gamepad_connected_after_set_up_belongs_to_no_reader()
    {
        var m = StartManager(gamepads: 0);
        var ear = NewEar(m);
        Host.ConnectGamepad();
        HoldPad(GamepadButton.South, 2);
        Assert.Equal(POINTER, Kind(m));
        Assert.Null(m.Player1!.currentGamepad);
        Assert.Empty(ear.Take());
    }

    /// <summary>
    /// Checks the sharing rule for two pads, then builds a second manager to check it for one.
    /// </summary>
    [Fact]
    public void Two_gamepads_go_one_to_each_player_and_one_gamepad_to_both()
    {
        var two = StartManager(gamepads: 2);
        var input = Host.Input;
        Assert.Same(input.Gamepads[0], two.Player1!.currentGamepad);
        Assert.Same(input.Gamepads[1], two.Player2!.currentGamepad);
        Assert.Equal((0, 1), (two.Player1.player, two.Player2.player));

        // The old manager has to go first, since pads are shared out at set-up; the next read of
        // Instance then gives a new one.
        Node.Destroy(two.Node);
        Host.DisconnectGamepad(0);
        Host.Step();
        var one = InputManager.Instance;
        // The pad that is left keeps its index 1 in the list after pad 0 has gone.
        Assert.Same(input.Gamepads[1], one.Player1!.currentGamepad);
        Assert.Same(input.Gamepads[1], one.Player2!.currentGamepad);
    }

    /// <summary>
    /// Arrow keys and letters feed the same movement, and one key may drive more than one action.
    /// </summary>
    [Fact]
    public void Keyboard_movement_is_a_unit_vector_and_Backspace_is_cancel_and_undo()
    {
        var m = StartManager();
        Host.HoldKey(Key.Up);
        Host.HoldKey(Key.Right);
        Host.Step();
        Assert.Equal(KEYBOARD, Kind(m));
        // Up and right together would give (1, 1), of length 1.414; scaled to length 1 that is
        // 0.7071 each way, so diagonals are no faster.
        Assert.Equal(new Vector2(0.70710677f, 0.70710677f), Flags(m).movement.Value);

        // S pulls down against the held Up key, and the two cancel out to zero.
        Host.HoldKey(Key.S);
        Host.ReleaseKey(Key.Right);
        Host.Step();
        Assert.Equal(Vector2.Zero, Flags(m).movement.Value);

        Host.ReleaseKey(Key.S);
        Host.ReleaseKey(Key.Up);
        Host.HoldKey(Key.A);
        Host.Step();
        Assert.Equal(new Vector2(-1, 0), Flags(m).movement.Value);

        Host.ReleaseKey(Key.A);
        Host.PressKey(Key.Backspace);
        Host.Step();
        var f = Flags(m);
        Assert.Equal((Beggin, Beggin, None, None), (f.cancel.Value, f.undo.Value, f.accept.Value, f.next.Value));
        Host.Step();
        // The key was down for a single frame, so the state goes from Beggin straight to Ended
        // without Pressed.
        Assert.Equal((Ended, Ended), (f.cancel.Value, f.undo.Value));
    }

    /// <summary>
    /// Movement has its own dead zone, lower than the limit that keeps a pad in use: 0.29 already
    /// moves here, while 0.3025 counted as idle there.
    /// </summary>
    [Fact]
    public void The_gamepad_stick_has_a_dead_zone_behind_which_the_dpad_counts_and_north_is_undo_and_configure()
    {
        var m = StartManager(gamepads: 1);
        // Squared length 0.16 + 0.04 = 0.20, inside the dead zone, so the d-pad decides the
        // movement.
        Host.SetPadAxis(GamepadAxis.LeftX, 0.4f);
        Host.SetPadAxis(GamepadAxis.LeftY, 0.2f);
        Host.PressPad(GamepadButton.DpadLeft);
        Host.Step();
        Assert.Equal(GAMEPAD, Kind(m));
        Assert.Equal(new Vector2(-1, 0), Flags(m).movement.Value);

        Host.SetPadAxis(GamepadAxis.LeftX, 0.5f); // squared length 0.29: past the dead zone
        Host.PressPad(GamepadButton.North);
        Host.Step();
        // Past the dead zone the stick's values go through as they are, neither rescaled nor
        // brought to unit length.
        Assert.Equal(new Vector2(0.5f, 0.2f), Flags(m).movement.Value);
        Assert.Equal((Beggin, Beggin, None), (Flags(m).undo.Value, Flags(m).configure.Value, Flags(m).cancel.Value));
    }

    /// <summary>
    /// One long walk through eight frames, recording the device of both players after each, because
    /// a switch depends on what was in use before.
    /// </summary>
    [Fact]
    public void Detection_walks_between_pointer_keyboard_and_gamepad_and_only_player_1_takes_the_keyboard()
    {
        var m = StartManager(gamepads: 2);
        var ear = NewEar(m);
        var kinds = new List<(Player.ValidInputs, Player.ValidInputs)>();
        // Injects the input, runs one frame, then notes both readers, so the kinds line up with
        // the calls below.
        void Frame(Action inject)
        {
            inject();
            Host.Step();
            kinds.Add((Kind(m, 0), Kind(m, 1)));
        }

        Frame(() => Host.PressKey(Key.Enter));               // keyboard
        Frame(() => { });                                      // Enter released
        Frame(() => Host.PressPad(GamepadButton.South));      // player 1's pad
        Frame(() => Wiggle());                                 // the pad let go: the mouse takes over
        Frame(() => Host.PressPad(GamepadButton.South, 1));   // player 2's pad
        Frame(() => Host.HoldKey(Key.Right));                 // keyboard again, for player 1 only
        Frame(() => Wiggle());                                 // key held: player 1 stays, player 2 takes the mouse
        Frame(() => { Host.ReleaseKey(Key.Right); Host.PressPad(GamepadButton.South); });

        Assert.Equal(new[]
        {
            (KEYBOARD, POINTER), (KEYBOARD, POINTER), (GAMEPAD, POINTER), (POINTER, POINTER),
            (POINTER, GAMEPAD), (KEYBOARD, GAMEPAD), (KEYBOARD, POINTER), (GAMEPAD, POINTER),
        }, kinds);
        // Mode entries follow player 1 alone: player 2's change to the pad shows up just as
        // accept1, and its change to the mouse leaves no entry.
        Assert.Equal(new[]
        {
            "mode:KEYBOARD", "accept0", "mode:GAMEPAD", "accept0", "mode:POINTER", "accept1",
            "mode:KEYBOARD", "move0:1,0", "mode:GAMEPAD", "accept0",
        }, ear.Take());
    }

    /// <summary>
    /// Ready outlives the loss of the pointer; Configure clears it, and Init then settles on a
    /// device at once, with no frame in between.
    /// </summary>
    [Fact]
    public void Configure_tests_for_a_pointer_again()
    {
        var m = StartManager();
        Assert.True(m.Player1!.Ready);
        Host.SetMouseConnected(false);
        Host.Step();
        Assert.Equal(NONE, Kind(m));
        Assert.True(m.Player1.Ready);
        m.Player1.Configure(0);
        Assert.False(m.Player1.Ready);

        m.Player1.Init();
        Assert.Equal(POINTER, Kind(m));
    }
}
