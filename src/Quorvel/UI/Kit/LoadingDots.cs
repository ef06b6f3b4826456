/*
 * Animates a row of dots by advancing a looping clock in Update and blending each colour between
 * off and on; Build makes the row and hands its three dots to the component.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.UI.Kit;

/// <summary>Three dots that brighten one after the other while something is awaited.</summary>
public sealed class LoadingDots : Component
{
    public Graphic[] dots = Array.Empty<Graphic>();
    public Color on = Palette.Text;
    public Color off = Palette.Outline;
    public float period = 1.2f;

    float t;

    protected override void Update()
    {
        t = (t + Time.unscaledDeltaTime) % period;
        for (int i = 0; i < dots.Length; i++)
        {
            // Each dot owns one slot of the loop, and adding dots.Length keeps the remainder
            // non-negative. With three dots and t = 0.2 of 1.2, the phases are 0.5, 2.5 and 1.5,
            // so only the first dot is lit, at full strength.
            float phase = (t / period * dots.Length - i + dots.Length) % dots.Length;
            float k = phase < 1 ? 1 - MathF.Abs(phase - 0.5f) * 2 : 0;
            dots[i].color = Color.Lerp(off, on, k);
        }
    }

    /// <summary>Three dots side by side in a row of the given height.</summary>
    public static LoadingDots Build(string name, Node parent, float size)
    {
        var row = Kit.Row(name, parent, size * 0.5f);
        var dots = new Graphic[3];
        for (int i = 0; i < 3; i++)
        {
            var d = UIFactory.Image("Dot" + i, row.Node, Palette.Outline, new System.Numerics.Vector2(size, size), Shapes.Disc);
            d.raycastTarget = false;
            d.Sized(size, size);
            dots[i] = d;
        }
        return row.Node.AddComponent(new LoadingDots { dots = dots });
    }
}
