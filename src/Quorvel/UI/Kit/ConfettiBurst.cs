using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.UI.Kit;

/// <summary>
/// Confetti over a full-screen node: each time the node is shown, pieces in the kit's colours burst from the top,
/// tumble and fall out of sight, and the effect rests until it is shown again.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public int pieces = 56;
    public float gravity = 500f;

    struct Piece
    {
        public RectTransform rect;
        public Vector2 position, velocity;
        public float angle, spin, sway, phase;
    }

    Piece[] live = Array.Empty<Piece>();
    int falling;
    int bursts;
    bool scatterDue;

    static readonly Color[] colours = { Palette.Primary, Palette.Accent, Palette.Success, Palette.Danger, Palette.MarbleLight };

    /// <summary>The burst starts once the area has its size (at the first frame it is shown).</summary>
    protected override void OnEnable() => scatterDue = true;

    void Burst(RectTransform area)
    {
        if (live.Length == 0)
        {
            live = new Piece[Math.Max(0, pieces)];
            for (int i = 0; i < live.Length; i++)
            {
                var img = UIFactory.Image("Piece", Node, colours[i % colours.Length], new Vector2(i % 3 == 0 ? 22 : 16, i % 2 == 0 ? 34 : 24));
                img.raycastTarget = false;
                live[i].rect = img.rectTransform;
                img.rectTransform.anchorMin = img.rectTransform.anchorMax = Vector2.Zero;
            }
        }
        // Each burst scatters the pieces a little differently, the same way every run.
        var random = new Random(7919 * ++bursts);
        float width = MathF.Max(1, area.Size.X);
        for (int i = 0; i < live.Length; i++)
        {
            ref var p = ref live[i];
            p.position = new Vector2((float)random.NextDouble() * width, -40 - (float)random.NextDouble() * 900);
            p.velocity = new Vector2(((float)random.NextDouble() - 0.5f) * 500, 80 + (float)random.NextDouble() * 240);
            p.angle = (float)random.NextDouble() * MathF.Tau;
            p.spin = ((float)random.NextDouble() - 0.5f) * 14;
            p.sway = 60 + (float)random.NextDouble() * 120;
            p.phase = (float)random.NextDouble() * MathF.Tau;
            p.rect.Node.SetActive(true);
            Apply(ref p);
        }
        falling = live.Length;
    }

    protected override void Update()
    {
        var area = Node.GetComponent<RectTransform>();
        if (scatterDue && area is { Size.X: > 1 })
        {
            scatterDue = false;
            Burst(area);
        }
        if (falling == 0) return;
        float bottom = (area?.Size.Y ?? 2000) + 60;
        float dt = Time.deltaTime;
        for (int i = 0; i < live.Length; i++)
        {
            ref var p = ref live[i];
            if (!p.rect.Node.ActiveSelf) continue;
            p.velocity.Y = MathF.Min(p.velocity.Y + gravity * dt, 420);
            p.velocity.X *= 1 - MathF.Min(1, 1.5f * dt);
            p.phase += 3f * dt;
            p.position += (p.velocity + new Vector2(MathF.Sin(p.phase) * p.sway, 0)) * dt;
            p.angle += p.spin * dt;
            if (p.position.Y > bottom)
            {
                p.rect.Node.SetActive(false);
                falling--;
                continue;
            }
            Apply(ref p);
        }
    }

    static void Apply(ref Piece p)
    {
        p.rect.anchoredPosition = p.position;
        p.rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.angle);
    }

    /// <summary>Pieces still falling.</summary>
    public int Falling => falling;
}
