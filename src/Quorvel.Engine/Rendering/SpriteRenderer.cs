using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// Draws a sprite (or a plain colour when it has none) as a flat quad in the node's local X-Y plane, centred on
/// the node, <see cref="size"/> world units wide and high.
/// </summary>
public sealed class SpriteRenderer : Component, IRenderable
{
    public Sprite? sprite;
    public Color color = Color.white;
    public Vector2 size = Vector2.One;

    public RenderPass Pass => RenderPass.World;

    public void Render(IRenderContext ctx)
    {
        if (color.a <= 0) return;
        var m = Transform.WorldMatrix;
        float hw = size.X / 2, hh = size.Y / 2;
        ctx.DrawQuad3D(sprite,
            Vector3.Transform(new Vector3(-hw, hh, 0), m), Vector3.Transform(new Vector3(hw, hh, 0), m),
            Vector3.Transform(new Vector3(hw, -hh, 0), m), Vector3.Transform(new Vector3(-hw, -hh, 0), m), color);
    }
}
