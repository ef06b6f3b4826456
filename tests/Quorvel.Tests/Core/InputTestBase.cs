using System.Globalization;
using System.Numerics;
using Quorvel.Testing;
using Quorvel.Engine;
using Quorvel.Inputs;
using Quorvel.Inputs.InputSystem;

namespace Quorvel.Tests.Core;

/// <summary>Hears every input callback through method groups and writes what it heard ("accept0", "move1:0,1").</summary>
public sealed class InputEar : Component
{
    public readonly List<string> Heard = new();

    public void Accept(int p) => Heard.Add($"accept{p}");
    public void Cancel(int p) => Heard.Add($"cancel{p}");
    public void Start(int p) => Heard.Add($"start{p}");
    public void Move(int p, Vector2 v) => Heard.Add(string.Create(CultureInfo.InvariantCulture, $"move{p}:{v.X:0.###},{v.Y:0.###}"));
    public void L(int p) => Heard.Add($"L{p}");
    public void R(int p) => Heard.Add($"R{p}");
    public void Select(int p) => Heard.Add($"select{p}");
    public void Next(int p) => Heard.Add($"next{p}");
    public void Undo(int p) => Heard.Add($"undo{p}");
    public void Configure(int p) => Heard.Add($"configure{p}");
    public void Mode(Player.ValidInputs m) => Heard.Add($"mode:{m}");
    public void Back() => Heard.Add("back");
    public void OtherBack() => Heard.Add("other back");

    public InputEar WireAll(InputManager m)
    {
        m.SetCallbacks(Accept, Cancel, Start, Move);
        m.SetCallbacksTabs(L, R);
        m.SetCallbackSelect(Select);
        m.OnPlayerNext += Next;
        m.OnPlayerUndo += Undo;
        m.OnPlayerConfigure += Configure;
        m.OnInputModeChange += Mode;
        return this;
    }

    /// <summary>What was heard since the last call.</summary>
    public string[] Take()
    {
        var seen = Heard.ToArray();
        Heard.Clear();
        return seen;
    }
}

/// <summary>A fresh engine, bus and log per test, with helpers to hold controls across frames.</summary>
public abstract class InputTestBase : IDisposable
{
    readonly FreshRun run = new("quorvel-input");
    float pointerX = 100;

    protected HeadlessHost Host => run.Host;

    public virtual void Dispose() => run.Dispose();

    /// <summary>Connects the gamepads, makes the input manager and runs its first frame.</summary>
    protected InputManager StartManager(int gamepads = 0)
    {
        for (int i = 0; i < gamepads; i++) Host.ConnectGamepad(i);
        Host.Step();
        var m = InputManager.Instance;
        Host.Step();
        return m;
    }

    protected InputEar NewEar(InputManager m) => new Node("ear").AddComponent<InputEar>().WireAll(m);

    protected static Player.ValidInputs Kind(InputManager m, int player = 0) =>
        (player == 0 ? m.Player1 : m.Player2)!.currentControllerType.Value;

    protected static Player.Flags Flags(InputManager m, int player = 0) => (player == 0 ? m.Player1 : m.Player2)!.playerFlags;

    /// <summary>Moves the mouse a little in the next frame.</summary>
    protected void Wiggle()
    {
        pointerX += 3;
        Host.MovePointer(new Vector2(pointerX, 50));
    }

    /// <summary>Holds a pad button down through the next <paramref name="frames"/> frames, then lets it go in the frame after.</summary>
    protected void HoldPad(GamepadButton b, int frames, int pad = 0, Action? eachFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.PressPad(b, pad);
            Host.Step();
            eachFrame?.Invoke();
        }
    }
}
