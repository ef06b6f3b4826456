/*
 * Checks how raw device events become per-frame input state. The Host calls simulate devices
 * between frames, Host.Step takes the changes in, and the tests then read the result through In.
 * Hold and Read give key, mouse, pad and touch one common shape, so the same expected sequence can
 * be applied to each. Further tests cover pointer movement, sticks, and devices that come and go.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

public class InputTests : EngineTest
{
    /// <summary>
    /// Shorthand for the state under test; what it reports changes when Host steps, not when an
    /// event is queued.
    /// </summary>
    InputState In => Host.Input;

    /// <summary>Hold, press or release a control; read (went down, held, released).</summary>
    public static TheoryData<string> Controls => new() { "key", "mouse", "pad", "touch" };

    /// <summary>
    /// Releasing "pad" does nothing here, because a pad press lapses unless it is repeated; the
    /// caller ends it by no longer calling.
    /// </summary>
    void Hold(string control, bool down)
    {
        switch (control)
        {
            case "key": if (down) Host.HoldKey(Key.Enter); else Host.ReleaseKey(Key.Enter); break;
            case "mouse": if (down) Host.PointerDown(new Vector2(5, 5)); else Host.PointerUp(); break;
            case "pad":
                if (down) Host.PressPad(GamepadButton.South);
                // PressPad lets go in the next frame on its own; hold it by pressing again each frame.
                break;
            case "touch": if (down) Host.TouchDown(new Vector2(5, 5)); else Host.TouchUp(); break;
        }
    }

    (bool down, bool held, bool up) Read(string control) => control switch
    {
        "key" => (In.GetKeyDown(Key.Enter), In.GetKey(Key.Enter), In.GetKeyUp(Key.Enter)),
        "pad" => (In.Gamepads[0].WasPressedThisFrame(GamepadButton.South), In.Gamepads[0].IsPressed(GamepadButton.South),
            In.Gamepads[0].WasReleasedThisFrame(GamepadButton.South)),
        _ => (In.GetMouseButtonDown(0), In.GetMouseButton(0), In.GetMouseButtonUp(0)),
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Controls_report_went_down_held_and_released_once_each(string control)
    {
        var seen = new List<(bool, bool, bool)>();
        for (int frame = 0; frame < 5; frame++)
        {
            // Key, mouse and touch are pressed once and stay down until frame 3. The pad is
            // pressed anew in frames 0 to 2, which must still count as one press: "went down" is
            // true in frame 0 alone.
            if (frame < 3 && (frame == 0 || control == "pad")) Hold(control, true);
            if (frame == 3 && control != "pad") Hold(control, false);
            Host.Step();
            seen.Add(Read(control));
        }
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("mouse")]
    [InlineData("touch")]
    public void A_press_and_release_within_one_frame_go_down_in_that_frame_and_up_in_the_next(string control)
    {
        // A frame with nothing pressed comes first, so the press is a change from a known idle
        // state.
        Host.Step();
        switch (control)
        {
            case "key": Host.PressKeyWithinFrame(Key.Enter); break;
            case "mouse": Host.ClickWithinFrame(new Vector2(5, 5)); break;
            case "touch": Host.Tap(new Vector2(5, 5)); Host.TouchUp(); break;
        }
        var seen = new List<(bool, bool, bool)>();
        for (int frame = 0; frame < 3; frame++)
        {
            Host.Step();
            seen.Add(Read(control));
        }
        // The release arrives before the frame has seen the press, yet the press must not be lost:
        // it shows as held for one frame and the release is put off to the next.
        Assert.Equal(new[] { (true, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void Pointer_movement_is_per_frame_and_a_touch_drives_the_pointer()
    {
        // The first move and step set a base position, so the second gives (13 - 10, 14 - 10) =
        // (3, 4).
        Host.MovePointer(new Vector2(10, 10));
        Host.Step();
        Host.MovePointer(new Vector2(13, 14));
        Host.Step();
        Assert.Equal(new Vector2(3, 4), In.PointerDelta);
        Assert.Equal(new Vector2(3, 4), In.Mouse.Delta);
        Host.Step();
        Assert.Equal(Vector2.Zero, In.PointerDelta);
        Assert.Same(In.Mouse, In.CurrentPointer);
        Assert.Empty(In.Mouse.Touches);

        var changes = new List<(InputDevice, DeviceChange)>();
        In.DeviceChanged += (d, c) => changes.Add((d, c));
        Host.TouchDown(new Vector2(100, 50));
        Host.Step();
        // A second TouchDown without a TouchUp moves the same finger: the delta is (4, 0), and no
        // second Added notice appears.
        Host.TouchDown(new Vector2(104, 50)); // the finger slides
        Host.Step();
        Assert.Equal(new[] { ((InputDevice)In.Touchscreen, DeviceChange.Added) }, changes);
        Assert.Same(In.Touchscreen, In.CurrentPointer);
        Assert.True(In.IsTouch);
        Assert.Equal(new Vector2(104, 50), In.PointerPosition);
        Assert.Equal(new Vector2(4, 0), In.Touchscreen.Delta);
        Assert.True(In.GetMouseButton(0));
        // The list has a fixed number of slots, so its count says nothing about how many fingers
        // are down; IsPressed does.
        Assert.Equal(PointerDevice.TouchSlots, In.Touchscreen.Touches.Count);
        Assert.True(In.Touchscreen.Touches[0].IsPressed);

        // Both events fall into one frame. The mouse becomes the current pointer, but the finger's
        // release must still be reported as button 0 going up.
        Host.TouchUp();
        Host.MovePointer(new Vector2(20, 20)); // the mouse is used again
        Host.Step();
        Assert.Same(In.Mouse, In.CurrentPointer);
        Assert.True(In.GetMouseButtonUp(0));
    }

    [Fact]
    public void Sticks_and_the_dpad_read_as_vectors()
    {
        Host.SetPadAxis(GamepadAxis.LeftX, 0.4f);
        // An axis value beyond the range is held at 1, as the vector read below shows.
        Host.SetPadAxis(GamepadAxis.LeftY, 2f);
        Host.PressPad(GamepadButton.DpadLeft);
        Host.PressPad(GamepadButton.DpadUp);
        Host.Step();
        var pad = In.Gamepads[0];
        Assert.Equal(new Vector2(0.4f, 1f), pad.LeftStick);
        // Left is negative x and up is positive y; two buttons held together combine into one
        // vector.
        Assert.Equal(new Vector2(-1, 1), pad.Dpad);
        Assert.True(pad.AnyButtonPressed());
    }

    [Fact]
    public void Gamepads_connect_and_disconnect_with_notifications_and_a_current_pad()
    {
        var changes = new List<string>();
        var padChanges = new List<(int, bool)>();
        In.DeviceChanged += (d, c) => changes.Add($"{d.Kind}:{d.Name}:{c}");
        In.GamepadConnectionChanged += (g, on) => padChanges.Add((g.Index, on));
        Assert.Null(In.CurrentGamepad);

        Host.ConnectGamepad(0, "Pad A");
        // Index 1 is left out on purpose of the check below: connected pads keep their own index
        // and are not renumbered.
        Host.ConnectGamepad(2, "Pad B");
        Host.Step();
        Assert.Equal(new[] { 0, 2 }, In.ConnectedGamepads.Select(g => g.Index));
        Assert.Equal(2, In.CurrentGamepad!.Index);            // connected last

        Host.PressPad(GamepadButton.East, 0);
        Host.Step();
        Assert.Equal(0, In.CurrentGamepad!.Index);             // used last
        Host.StepFrames(3);                                    // a held or idle pad stays current
        Assert.Equal(0, In.CurrentGamepad!.Index);

        // The key is still held when the keyboard is removed further down, which gives the AnyKey
        // check its meaning.
        Host.HoldKey(Key.A);
        Host.Step();
        Host.DisconnectGamepad(0);
        Host.ConnectGamepad(2, "Pad B");                       // already connected: no notice
        Host.Step();
        Assert.False(In.Gamepads[0].Connected);
        Assert.False(In.Gamepads[0].IsPressed(GamepadButton.East));
        // Losing the current pad hands the role to the one still connected.
        Assert.Equal(2, In.CurrentGamepad!.Index);
        Host.DisconnectGamepad(2);
        Host.SetKeyboardConnected(false);
        Host.Step();
        Assert.Null(In.CurrentGamepad);
        Assert.Empty(In.ConnectedGamepads);
        Assert.False(In.AnyKey());                              // a gone keyboard holds no key

        // The keyboard has a Removed entry without an Added one, because it was connected from the
        // start. The repeated connect of pad 2 leaves no entry.
        Assert.Equal(new[]
        {
            "Gamepad:Pad A:Added", "Gamepad:Pad B:Added", "Gamepad:Pad A:Removed", "Gamepad:Pad B:Removed",
            "Keyboard:Keyboard:Removed",
        }, changes);
        Assert.Equal(new[] { (0, true), (2, true), (0, false), (2, false) }, padChanges);
    }

    [Fact]
    public void Without_pointers_there_is_no_current_pointer()
    {
        Host.TouchDown(new Vector2(1, 1));
        Host.SetMouseConnected(false);
        Host.Step();
        Assert.Same(In.Touchscreen, In.CurrentPointer);
        // The finger is still down when the touchscreen goes, so button 0 must be cleared by the
        // removal itself.
        Host.SetTouchscreenConnected(false);
        Host.Step();
        Assert.Null(In.CurrentPointer);
        Assert.False(In.PointerPresent);
        Assert.False(In.GetMouseButton(0));
    }
}
