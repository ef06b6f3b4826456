using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// A burst of small pictures (coins, gems) thrown out from the middle of its rectangle, falling and fading
/// out: it plays each time its object is shown and lasts <see cref="Duration"/> seconds. The throws are drawn
/// from a fixed seed, so every burst looks alike.
/// </summary>
public sealed class RewardBurst : Component
{
    public string spriteKey = "";
    public int count = 16;
    public float duration = 1.2f;
    /// <summary>Launch speed in canvas units per second, and the downward pull.</summary>
    public float speed = 1100, gravity = 1800;
    public float size = 84;
    public int seed = 7;

    readonly List<(RectTransform rt, Image image, Vector2 velocity, float spin, float delay)> parts = new();
    float elapsed;

    /// <summary>Seconds one burst lasts.</summary>
    public float Duration => duration;

    /// <summary>Shown and not yet over.</summary>
    public bool IsPlaying => Node.ActiveInHierarchy && elapsed < duration;

    protected override void Awake()
    {
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // Mostly upwards (y grows downwards), spread over a wide fan.
            float angle = -MathF.PI / 2 + (float)(rng.NextDouble() - 0.5) * MathF.PI * 1.3f;
            float v = speed * (0.55f + 0.45f * (float)rng.NextDouble());
            var image = UIFactory.Image("Part", Node, Color.white, new Vector2(size, size));
            image.raycastTarget = false;
            image.preserveAspect = true;
            image.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size) * (0.7f + 0.5f * (float)rng.NextDouble()));
            parts.Add((image.rectTransform, image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * v,
                (float)(rng.NextDouble() - 0.5) * 720f, (float)rng.NextDouble() * duration * 0.2f));
        }
        if (spriteKey.Length > 0)
            GameGlobal.Instance.global.LoadAsset<Sprite>(spriteKey, s =>
            {
                if (IsDestroyed) return;
                foreach (var p in parts) p.image.sprite = s;
            });
    }

    protected override void OnEnable()
    {
        elapsed = 0;
        Place();
    }

    protected override void Update()
    {
        if (elapsed >= duration) return;
        elapsed += Time.deltaTime;
        Place();
    }

    void Place()
    {
        foreach (var (rt, image, velocity, spin, delay) in parts)
        {
            float t = MathF.Max(0, elapsed - delay);
            float life = MathF.Max(0.01f, duration - delay);
            float k = Math.Clamp(t / life, 0, 1);
            rt.anchoredPosition = velocity * t + new Vector2(0, 0.5f * gravity * t * t);
            rt.Node.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * t * MathF.PI / 180f);
            var c = image.color;
            image.color = c with { a = t <= 0 ? 0 : 1 - k * k };
        }
    }
}
