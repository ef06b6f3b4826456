/*
 * Draws each flag as a function from a point to a colour and hands the results to the asset loader
 * as sprites. Register pairs each painter with a key made from its index, and the sprite is
 * painted only when its factory is first called. Each pixel centre is scaled to u, v for the
 * painter, then Rounded sets the alpha. Painters test the topmost shape first and return at once,
 * so the order of their tests is the layering.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Core;

/// <summary>
/// The language chooser's flags, drawn by code and registered as sprites "Lang_000" (English) to "Lang_010"
/// (Russian): simple, recognisable pictures of each language's home flag.
/// </summary>
public static class LanguageFlags
{
    /// <summary>
    /// UnitedKingdom writes this 3:2 ratio out as 1.5, so a new ratio must be changed there too.
    /// </summary>
    public const int Width = 120, Height = 80;

    public static string Key(int language) => string.Create(CultureInfo.InvariantCulture, $"Lang_{language:000}");

    public static void Register(AssetLoader assets)
    {
        // The index is the language number, so reordering Painters gives languages the wrong
        // flags.
        for (int i = 0; i < Painters.Length; i++)
        {
            var paint = Painters[i];
            // Declared inside the loop so that each factory keeps its own sprite and returns the
            // same one on later calls.
            Sprite? made = null;
            var key = Key(i);
            assets.Register(key, () => made ??= Sprite.FromFunction(key, Width, Height, (x, y) => Rounded(x, y, paint((x + 0.5f) / Width, (y + 0.5f) / Height))));
        }
    }

    static Color C(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    static readonly Color Red = C(0xD52B1E), White = C(0xFFFFFF), Blue = C(0x1F3E8C), Gold = C(0xF7C600), Green = C(0x009C3B);

    /// <summary>Softly rounded corners.</summary>
    static Color Rounded(int x, int y, Color c)
    {
        const float r = 8;
        // The nearest point of the rectangle inset by r. Along a straight edge the distance is at
        // most 7.5, so alpha stays 1; at pixel (0, 0) it is about 10.6, so alpha is 0.
        float cx = Math.Clamp(x + 0.5f, r, Width - r), cy = Math.Clamp(y + 0.5f, r, Height - r);
        float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
        return c with { a = Math.Clamp(r - d + 0.5f, 0, 1) };
    }

    // u, v in 0..1 across and down; each returns the colour there.
    static readonly Func<float, float, Color>[] Painters =
    {
        UnitedKingdom,
        (u, v) => v < 0.25f || v >= 0.75f ? C(0xAA151B) : C(0xF1BF00),
        (u, v) => v < 1 / 3f ? C(0x111111) : v < 2 / 3f ? C(0xDD0000) : C(0xFFCE00),
        (u, v) => u < 1 / 3f ? C(0x0055A4) : u < 2 / 3f ? White : C(0xEF4135),
        (u, v) => u < 1 / 3f ? C(0x009246) : u < 2 / 3f ? White : C(0xCE2B37),
        Brazil,
        (u, v) => Disc(u, v, 0.5f, 0.5f, 0.3f * 2 / 3f * 1.5f) ? C(0xBC002D) : White,
        Turkey,
        China,
        (u, v) => v < 0.5f ? White : C(0xDC143C),
        (u, v) => v < 1 / 3f ? White : v < 2 / 3f ? C(0x0039A6) : C(0xD52B1E),
    };

    /// <summary>Whether (u, v) lies in a disc, in units of the flag's height (so discs stay round).</summary>
    static bool Disc(float u, float v, float cu, float cv, float radius)
    {
        float dx = (u - cu) * Width / Height, dy = v - cv;
        return dx * dx + dy * dy <= radius * radius;
    }

    /// <summary>
    /// Distance from p to the segment, not the endless line, because t is clamped. The ends must
    /// differ, or the division is 0/0.
    /// </summary>
    static float LineDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    static Color UnitedKingdom(float u, float v)
    {
        var p = new Vector2(u * 1.5f, v);
        float d1 = LineDistance(p, new Vector2(0, 0), new Vector2(1.5f, 1));
        float d2 = LineDistance(p, new Vector2(0, 1), new Vector2(1.5f, 0));
        float cx = MathF.Abs(u - 0.5f) * 1.5f, cy = MathF.Abs(v - 0.5f);
        // The upright cross covers the diagonals, and each red band is tested before the wider
        // white one around it.
        if (cx < 0.1f || cy < 0.1f) return Red;
        if (cx < 0.17f || cy < 0.17f) return White;
        float diag = MathF.Min(d1, d2);
        if (diag < 0.045f) return Red;
        if (diag < 0.11f) return White;
        return Blue;
    }

    static Color Brazil(float u, float v)
    {
        if (Disc(u, v, 0.5f, 0.5f, 0.22f)) return C(0x002776);
        // A rhombus: the two offsets, as shares of its half-width and half-height, sum to 1 on its
        // edge.
        float du = MathF.Abs(u - 0.5f) / 0.42f, dv = MathF.Abs(v - 0.5f) / 0.40f;
        return du + dv <= 1 ? Gold : Green;
    }

    static Color Turkey(float u, float v)
    {
        // A crescent, left by cutting a smaller disc, shifted right, out of a larger one.
        bool moon = Disc(u, v, 0.40f, 0.5f, 0.25f) && !Disc(u, v, 0.445f, 0.5f, 0.2f);
        return moon || Star(u, v, 0.6f, 0.5f, 0.12f, -MathF.PI / 2 + MathF.PI) ? White : C(0xE30A17);
    }

    static Color China(float u, float v)
    {
        if (Star(u, v, 0.17f, 0.27f, 0.15f, -MathF.PI / 2)) return Gold;
        (float x, float y)[] small = { (0.33f, 0.1f), (0.4f, 0.2f), (0.4f, 0.35f), (0.33f, 0.45f) };
        foreach (var (x, y) in small)
            if (Star(u, v, x, y, 0.05f, -MathF.PI / 2)) return Gold;
        return C(0xEE1C25);
    }

    /// <summary>A five-pointed star (outer radius in flag heights), its first point at <paramref name="angle"/>.</summary>
    static bool Star(float u, float v, float cu, float cv, float radius, float angle)
    {
        var p = new Vector2((u - cu) * Width / Height, v - cv);
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? radius : radius * 0.4f;
            float a = angle + i * MathF.PI / 5;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        bool inside = false;
        // Even-odd test: each edge crossed to the right of p flips inside. The first condition
        // also rules out level edges, so the division never meets zero.
        for (int i = 0, j = 9; i < 10; j = i++)
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) && p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        return inside;
    }
}
