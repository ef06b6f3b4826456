using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A component that can say where its node stands on screen (for input aimed at a node).</summary>
public interface IScreenLocatable
{
    Vector2? ScreenPoint(int screenWidth, int screenHeight);
}

/// <summary>
/// Runs the engine without a window: the caller steps frames with a chosen delta and injects input.
/// Rendering goes to a <see cref="NullRenderContext"/>, so every draw path still runs.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly List<Action<InputState>> nextFrame = new();
    readonly HashSet<Key> releaseNext = new();
    readonly HashSet<int> mouseReleaseNext = new();
    readonly HashSet<(int pad, GamepadButton b)> padReleaseNext = new();
    readonly HashSet<int> touchReleaseNext = new();

    public HeadlessHost(int width = 1280, int height = 720)
    {
        Loop = new EngineLoop();
        Application.isHeadless = true;
        Screen.SetSize(width, height);
        Render = new NullRenderContext { Width = width, Height = height };
    }

    public EngineLoop Loop { get; }
    public NullRenderContext Render { get; }
    public InputState Input => Loop.Input;

    /// <summary>Runs one frame of the given length (default 1/60 s).</summary>
    public void Step(float delta = 1f / 60f)
    {
        Input.BeginFrame();
        if (releaseNext.Count > 0)
        {
            foreach (var k in releaseNext) Input.SetKey(k, false);
            releaseNext.Clear();
        }
        if (mouseReleaseNext.Count > 0)
        {
            foreach (var b in mouseReleaseNext) Input.SetMouseButton(b, false);
            mouseReleaseNext.Clear();
        }
        if (padReleaseNext.Count > 0)
        {
            foreach (var (pad, b) in padReleaseNext) Input.SetGamepadButton(pad, b, false);
            padReleaseNext.Clear();
        }
        if (touchReleaseNext.Count > 0)
        {
            foreach (var f in touchReleaseNext) Input.LiftTouch(f);
            touchReleaseNext.Clear();
        }
        if (nextFrame.Count > 0)
        {
            var actions = nextFrame.ToArray();
            nextFrame.Clear();
            foreach (var a in actions) a(Input);
        }

        Loop.Step(delta);
        Render.ResetCounters();
        Renderer.RenderFrame(Loop, Render);
    }

    public void StepFrames(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps until the given seconds of frame time have passed.</summary>
    public void StepSeconds(float seconds, float delta = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        StepFrames(Math.Max(frames, 0), delta);
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float delta = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(delta);
        }
        return condition();
    }

    // Input injection: applied at the start of the next frame.

    /// <summary>The key goes down in the next frame and up in the one after.</summary>
    public void PressKey(Key key) => nextFrame.Add(i => { i.SetKey(key, true); releaseNext.Add(key); });
    public void HoldKey(Key key) => nextFrame.Add(i => i.SetKey(key, true));
    public void ReleaseKey(Key key) => nextFrame.Add(i => i.SetKey(key, false));
    public void Type(string text) => nextFrame.Add(i => { foreach (var c in text) i.AddTyped(c); });

    public void MovePointer(Vector2 position) => nextFrame.Add(i => i.SetPointer(position));

    /// <summary>Moves the pointer there and presses the button for one frame (down, then up in the next).</summary>
    public void Click(Vector2 position, int button = 0) => nextFrame.Add(i =>
    {
        i.SetPointer(position);
        i.SetMouseButton(button, true);
        mouseReleaseNext.Add(button);
    });

    /// <summary>Moves the pointer there and presses and releases the button before the next frame runs (a touchpad tap).</summary>
    public void ClickWithinFrame(Vector2 position, int button = 0) => nextFrame.Add(i =>
    {
        i.SetPointer(position);
        i.SetMouseButton(button, true);
        i.SetMouseButton(button, false);
    });

    /// <summary>The key goes down and up again before the next frame runs.</summary>
    public void PressKeyWithinFrame(Key key) => nextFrame.Add(i =>
    {
        i.SetKey(key, true);
        i.SetKey(key, false);
    });

    public void PointerDown(Vector2 position, int button = 0) => nextFrame.Add(i => { i.SetPointer(position); i.SetMouseButton(button, true); });
    public void PointerUp(int button = 0) => nextFrame.Add(i => i.SetMouseButton(button, false));
    public void Scroll(Vector2 delta) => nextFrame.Add(i => i.AddScroll(delta));

    /// <summary>A finger touches the point for one frame (down, then lifted in the next); the first touch connects a touchscreen.</summary>
    public void Tap(Vector2 position, int finger = 0) => nextFrame.Add(i =>
    {
        i.SetTouch(finger, position, true);
        touchReleaseNext.Add(finger);
    });

    /// <summary>A finger goes down at (or, already down, moves to) the point.</summary>
    public void TouchDown(Vector2 position, int finger = 0) => nextFrame.Add(i => i.SetTouch(finger, position, true));
    public void TouchUp(int finger = 0) => nextFrame.Add(i => i.LiftTouch(finger));

    public void SetKeyboardConnected(bool connected) => nextFrame.Add(i => i.SetKeyboardConnected(connected));
    public void SetMouseConnected(bool connected) => nextFrame.Add(i => i.SetPointerConnected(i.Mouse, connected));
    public void SetTouchscreenConnected(bool connected) => nextFrame.Add(i => i.SetPointerConnected(i.Touchscreen, connected));

    /// <summary>Clicks the screen point of a node found by name; false when no such node stands on screen.</summary>
    public bool ClickNode(string name)
    {
        var node = Node.FindByName(name);
        if (node is null || ScreenPointOf(node) is not { } p) return false;
        Click(p);
        return true;
    }

    public Vector2? ScreenPointOf(Node node)
    {
        foreach (var c in node.Components)
            if (c is IScreenLocatable loc && loc.ScreenPoint(Screen.width, Screen.height) is { } p) return p;
        if (Camera.main is { } cam)
        {
            var s = cam.WorldToScreenPoint(node.Transform.Position, Screen.width, Screen.height);
            if (s.Z > 0) return new Vector2(s.X, s.Y);
        }
        return null;
    }

    public void ConnectGamepad(int index = 0, string name = "Gamepad") => nextFrame.Add(i => i.SetGamepadConnected(index, true, name));
    public void DisconnectGamepad(int index = 0) => nextFrame.Add(i => i.SetGamepadConnected(index, false));

    public void PressPad(GamepadButton b, int index = 0) => nextFrame.Add(i =>
    {
        if (!i.Gamepads[index].Connected) i.SetGamepadConnected(index, true);
        i.SetGamepadButton(index, b, true);
        padReleaseNext.Add((index, b));
    });

    public void SetPadAxis(GamepadAxis axis, float value, int index = 0) => nextFrame.Add(i =>
    {
        if (!i.Gamepads[index].Connected) i.SetGamepadConnected(index, true);
        i.SetGamepadAxis(index, axis, value);
    });

    public void Dispose() => Loop.Shutdown();
}
