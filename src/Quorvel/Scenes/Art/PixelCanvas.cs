using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Scenes.Art;

/// <summary>
/// A small painter for pictures drawn by code on the CPU (so it works with or without a window). Shapes are
/// signed distances in the canvas's own units (negative inside); each is smoothed over one pixel and laid over
/// what is there. Deterministic: the same calls give the same pixels.
/// </summary>
public sealed class PixelCanvas
{
    readonly float[] px; // premultiplied RGBA per pixel

    /// <param name="width">Width in pixels.</param>
    /// <param name="height">Height in pixels.</param>
    /// <param name="unitsAcross">How many canvas units the width spans; the origin is the centre, y grows downwards.</param>
    public PixelCanvas(int width, int height, float unitsAcross = 2f)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        px = new float[Width * Height * 4];
        PixelsPerUnit = Width / unitsAcross;
    }

    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The size of one pixel in canvas units.</summary>
    public float Pixel => 1f / PixelsPerUnit;

    /// <summary>The canvas point at the centre of pixel (x, y).</summary>
    public Vector2 At(int x, int y) => new((x + 0.5f - Width * 0.5f) / PixelsPerUnit, (y + 0.5f - Height * 0.5f) / PixelsPerUnit);

    /// <summary>Paints a shape with a colour that may vary over it; <paramref name="bounds"/> (canvas units) limits the work.</summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> paint, (Vector2 min, Vector2 max)? bounds = null, float softness = 1f)
    {
        var (x0, y0, x1, y1) = PixelBounds(bounds);
        float aa = Math.Max(0.5f, softness);
        Rows(x0, y0, x1, y1, y =>
        {
            for (int x = x0; x < x1; x++)
            {
                var p = At(x, y);
                float d = shape(p) * PixelsPerUnit;
                if (d >= aa) continue;
                float cover = d <= -aa ? 1f : 0.5f - d / (2f * aa);
                Blend(x, y, paint(p), cover);
            }
        });
    }

    /// <summary>Runs a row painter over rows y0..y1; large areas are shared out over the cores (each row by one of them).</summary>
    static void Rows(int x0, int y0, int x1, int y1, Action<int> row)
    {
        if ((long)(x1 - x0) * (y1 - y0) < 32768)
        {
            for (int y = y0; y < y1; y++) row(y);
            return;
        }
        Parallel.For(y0, y1, row);
    }

    public void Fill(Func<Vector2, float> shape, Color color, (Vector2 min, Vector2 max)? bounds = null, float softness = 1f) =>
        Fill(shape, _ => color, bounds, softness);

    /// <summary>Paints every pixel with a colour of its own (no shape).</summary>
    public void Paint(Func<Vector2, Color> paint, (Vector2 min, Vector2 max)? bounds = null)
    {
        var (x0, y0, x1, y1) = PixelBounds(bounds);
        Rows(x0, y0, x1, y1, y =>
        {
            for (int x = x0; x < x1; x++) Blend(x, y, paint(At(x, y)), 1f);
        });
    }

    /// <summary>A soft shadow or glow: the shape's colour fading out over <paramref name="blur"/> units outside it.</summary>
    public void Glow(Func<Vector2, float> shape, Color color, float blur, (Vector2 min, Vector2 max)? bounds = null)
    {
        var (x0, y0, x1, y1) = PixelBounds(bounds);
        Rows(x0, y0, x1, y1, y =>
        {
            for (int x = x0; x < x1; x++)
            {
                float d = shape(At(x, y));
                if (d >= blur) continue;
                float t = d <= 0 ? 1f : 1f - d / blur;
                Blend(x, y, color, t * t * (3f - 2f * t));
            }
        });
    }

    void Blend(int x, int y, Color c, float cover)
    {
        float a = Math.Clamp(c.a * cover, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float k = 1f - a;
        px[i] = c.r * a + px[i] * k;
        px[i + 1] = c.g * a + px[i + 1] * k;
        px[i + 2] = c.b * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    (int, int, int, int) PixelBounds((Vector2 min, Vector2 max)? bounds)
    {
        if (bounds is not { } b) return (0, 0, Width, Height);
        int x0 = (int)MathF.Floor(b.min.X * PixelsPerUnit + Width * 0.5f) - 2;
        int y0 = (int)MathF.Floor(b.min.Y * PixelsPerUnit + Height * 0.5f) - 2;
        int x1 = (int)MathF.Ceiling(b.max.X * PixelsPerUnit + Width * 0.5f) + 2;
        int y1 = (int)MathF.Ceiling(b.max.Y * PixelsPerUnit + Height * 0.5f) + 2;
        return (Math.Clamp(x0, 0, Width), Math.Clamp(y0, 0, Height), Math.Clamp(x1, 0, Width), Math.Clamp(y1, 0, Height));
    }

    /// <summary>Bounds of a circle, for <see cref="Fill(Func{Vector2, float}, Color, ValueTuple{Vector2, Vector2}?, float)"/>.</summary>
    public static (Vector2, Vector2) Around(Vector2 centre, float radius) => (centre - new Vector2(radius), centre + new Vector2(radius));

    /// <summary>The colour of a pixel (straight alpha).</summary>
    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        return a <= 0f ? Color.clear : new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    /// <summary>
    /// The picture as a texture. Fully clear pixels take the colour of their painted neighbours, so the edges
    /// do not darken when the picture is filtered.
    /// </summary>
    public Texture2D ToTexture(string name)
    {
        var t = Texture2D.Create(name, Width, Height);
        var rgb = new Color[Width * Height];
        var known = new bool[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = Get(x, y);
                rgb[y * Width + x] = c;
                known[y * Width + x] = c.a > 0f;
            }
        for (int pass = 0; pass < 2; pass++) Bleed(rgb, known);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) t.SetPixel(x, y, rgb[y * Width + x]);
        t.Apply();
        return t;
    }

    public Sprite ToSprite(string name) => Sprite.Create(ToTexture(name), default, name);

    void Bleed(Color[] rgb, bool[] known)
    {
        var add = new List<(int, Color)>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                if (known[i]) continue;
                float r = 0, g = 0, b = 0;
                int n = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                        int j = ny * Width + nx;
                        if (!known[j]) continue;
                        r += rgb[j].r; g += rgb[j].g; b += rgb[j].b;
                        n++;
                    }
                if (n > 0) add.Add((i, new Color(r / n, g / n, b / n, 0f)));
            }
        foreach (var (i, c) in add)
        {
            rgb[i] = c;
            known[i] = true;
        }
    }
}

/// <summary>Signed distances of simple shapes (negative inside) and ways to combine them.</summary>
public static class Shape
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>An ellipse (close to exact for moderate ratios).</summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 radii)
    {
        var q = (p - c) / radii;
        float len = q.Length();
        if (len < 1e-6f) return -MathF.Min(radii.X, radii.Y);
        // Scale by the gradient length so the edge stays one pixel soft.
        var grad = q / (radii * len);
        return (len - 1f) / grad.Length();
    }

    public static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A regular polygon of <paramref name="sides"/> sides with circumradius <paramref name="r"/>; <paramref name="turn"/> in radians.</summary>
    public static float Polygon(Vector2 p, Vector2 c, float r, int sides, float turn = 0f)
    {
        var q = p - c;
        float a = MathF.Atan2(q.Y, q.X) - turn;
        float sector = 2f * MathF.PI / sides;
        float local = a - sector * MathF.Floor(a / sector + 0.5f);
        float apothem = r * MathF.Cos(sector / 2f);
        return q.Length() * MathF.Cos(local) - apothem;
    }

    /// <summary>A hexagon with corners left and right (on the ±X axis).</summary>
    public static float Hexagon(Vector2 p, Vector2 c, float r)
    {
        // Folded into one sector: flat sides at y = ±apothem, corners at x = ±r.
        const float kx = -0.866025404f, ky = 0.5f, kz = 0.577350269f;
        float apothem = r * 0.866025404f;
        float x = MathF.Abs(p.X - c.X), y = MathF.Abs(p.Y - c.Y);
        float d = MathF.Min(kx * x + ky * y, 0f) * 2f;
        x -= d * kx;
        y -= d * ky;
        float qx = x - Math.Clamp(x, -kz * apothem, kz * apothem);
        float qy = y - apothem;
        float len = MathF.Sqrt(qx * qx + qy * qy);
        return qy < 0 ? -len : len;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, ba.LengthSquared()), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Edge(p, a, b), MathF.Min(Edge(p, b, c), Edge(p, c, a)));
        float s = Cross(b - a, c - a) < 0 ? -1f : 1f;
        bool inside = s * Cross(b - a, p - a) >= 0 && s * Cross(c - b, p - b) >= 0 && s * Cross(a - c, p - c) >= 0;
        return inside ? -d : d;

        static float Edge(Vector2 p, Vector2 a, Vector2 b) => Segment(p, a, b, 0f);
    }

    /// <summary>A star of <paramref name="points"/> points, the first pointing up.</summary>
    public static float Star(Vector2 p, Vector2 c, float outer, float inner, int points)
    {
        var q = p - c;
        float a = MathF.Atan2(q.X, -q.Y);
        float sector = 2f * MathF.PI / points;
        float local = MathF.Abs(a - sector * MathF.Floor(a / sector + 0.5f));
        var r = q.Length();
        var pt = new Vector2(MathF.Cos(local) * r, MathF.Sin(local) * r);
        var tip = new Vector2(outer, 0);
        var valley = new Vector2(inner * MathF.Cos(sector / 2f), inner * MathF.Sin(sector / 2f));
        var e = valley - tip;
        var w = pt - tip;
        float h = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
        float dist = (w - e * h).Length();
        return Cross(e, w) > 0 ? -dist : dist;
    }

    /// <summary>A heart, its point at the bottom, about <paramref name="size"/> wide.</summary>
    public static float Heart(Vector2 p, Vector2 c, float size)
    {
        var q = (p - c) / size;
        q.X = MathF.Abs(q.X);
        float d1 = Circle(q, new Vector2(0.25f, -0.12f), 0.27f);
        float d2 = Triangle(q, new Vector2(0, 0.5f), new Vector2(0.5f, -0.02f), new Vector2(-0.02f, -0.1f));
        return MathF.Min(d1, d2) * size;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}

/// <summary>Colour helpers and smooth noise for the painted pictures.</summary>
public static class Ink
{
    public static Color Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public static Color Shade(Color c, float k) =>
        k >= 0 ? Color.Lerp(c, new Color(1, 1, 1, c.a), k) : Color.Lerp(c, new Color(0, 0, 0, c.a), -k);

    /// <summary>A colour between two by t along a direction (a linear gradient over [from, to]).</summary>
    public static Func<Vector2, Color> Linear(Vector2 from, Vector2 to, Color a, Color b)
    {
        var d = to - from;
        float len2 = MathF.Max(1e-6f, d.LengthSquared());
        return p => Color.Lerp(a, b, Vector2.Dot(p - from, d) / len2);
    }

    /// <summary>A radial gradient from the centre colour to the edge colour at radius r.</summary>
    public static Func<Vector2, Color> Radial(Vector2 centre, float r, Color inner, Color outer) =>
        p => Color.Lerp(inner, outer, Vector2.Distance(p, centre) / r);

    /// <summary>Smooth value noise in 0..1, the same for the same arguments.</summary>
    public static float Noise(float x, float y, int seed = 0)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        float u = xf * xf * (3 - 2 * xf), v = yf * yf * (3 - 2 * yf);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Noise summed over octaves (0..1).</summary>
    public static float Fractal(float x, float y, int octaves, int seed = 0)
    {
        float sum = 0, amp = 0.5f, total = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Noise(x, y, seed + i * 31) * amp;
            total += amp;
            x *= 2.03f;
            y *= 2.03f;
            amp *= 0.5f;
        }
        return sum / total;
    }

    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
