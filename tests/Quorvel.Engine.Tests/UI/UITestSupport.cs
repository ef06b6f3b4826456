/*
 * Gives the UI tests a common base and a few helpers. UITest builds one canvas in its constructor,
 * and ClickAt and Drag feed the pointer through Host, stepping frames so that the input is
 * handled. PointerProbe, added to a node, logs the pointer events it gets in order, which lets
 * tests compare a whole sequence.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

/// <summary>A fresh headless engine (1280x720) with one pixel-for-pixel canvas.</summary>
public abstract class UITest : EngineTest
{
    protected readonly Canvas Canvas;

    protected UITest()
    {
        Canvas = UIFactory.Canvas("Canvas");
    }

    protected Node Root => Canvas.Node;

    protected void Layout() => Canvas.ForceLayout();

    /// <summary>Presses and releases the left button at a point: down in one frame, up in the next.</summary>
    protected void ClickAt(Vector2 p)
    {
        Host.Click(p);
        Host.Step();
        Host.Step();
    }

    protected void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Host.PointerDown(from);
        Host.Step();
        // With the default 5 steps a drag of 100 units arrives as five moves of 20, one per frame,
        // and the last lands on the end point before the release.
        for (int i = 1; i <= steps; i++)
        {
            Host.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Host.PointerUp();
        Host.Step();
    }

    protected static Vector2 Center(Component c)
    {
        var rt = c.Node.GetComponent<RectTransform>()!;
        // Layout runs first, since a node that was just added or moved may still have an old rect.
        rt.canvas?.ForceLayout();
        return rt.ScreenRect.center;
    }

    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance &&
                    MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}

/// <summary>Writes every pointer event it receives into a shared journal.</summary>
public sealed class PointerProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> Journal = new();
    public void OnPointerEnter(PointerEventData e) => Journal.Add("enter");
    public void OnPointerExit(PointerEventData e) => Journal.Add("exit");
    public void OnPointerDown(PointerEventData e) => Journal.Add($"down:{e.button}");
    public void OnPointerUp(PointerEventData e) => Journal.Add($"up:{e.button}");
    public void OnPointerClick(PointerEventData e) => Journal.Add($"click:{e.button}");
}
