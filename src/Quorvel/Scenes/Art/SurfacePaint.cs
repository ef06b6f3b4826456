/*
 * Computes the colour of a single surface point from a material's base colour, accent and pattern.
 * Colour scales the coordinates, picks the pattern's branch and mixes noise, waves and edge ramps,
 * using Scale for brightness and Smooth and Frac for soft, repeating shapes. It keeps no state
 * between calls, so points can be asked for in any order.
 */
using Quorvel.Engine;

namespace Quorvel.Scenes.Art;

/// <summary>
/// The surface patterns of the lit meshes (wood, stone, cloth, planks, tiles) painted on the CPU, so that a
/// picture of a theme shows the same surface as the board in the 3D view. Coordinates are world units on the
/// surface (x across, z along).
/// </summary>
public static class SurfacePaint
{
    /// <param name="detail">1 for the full pattern, lower for a calmer, flatter look.</param>
    public static Color Colour(in SurfaceMaterial m, float x, float z, float detail = 1f)
    {
        // A larger patternScale gives a finer pattern.
        float px = x * m.patternScale, pz = z * m.patternScale;
        var b = m.color;
        var a = m.accent;
        switch (m.pattern)
        {
            case SurfacePattern.Wood:
            {
                float n = Ink.Fractal(px * 0.25f, pz * 1.6f, 2, 11);
                float rings = Frac(pz * 1.3f + n * 2.4f);
                // Zero at both ends of a ring, so no hard line appears where Frac wraps from 1 to
                // 0.
                float band = Smooth(0f, 0.4f, rings) * (1f - Smooth(0.6f, 1f, rings));
                float streak = Ink.Noise(px * 0.8f, pz * 18f, 5);
                var c = Color.Lerp(a, b, 1f - detail * (0.65f - 0.65f * band));
                return Scale(c, 1f + detail * (-0.12f + 0.2f * streak));
            }
            case SurfacePattern.Stone:
            {
                float n = Ink.Fractal(px * 1.2f, pz * 1.2f, 2, 23);
                // One minus the absolute sine peaks where the sine crosses zero, and the high
                // power leaves only a thin vein: 0.5 drops to about 0.0002.
                float v1 = MathF.Pow(1f - MathF.Abs(MathF.Sin(px * 0.9f + pz * 0.5f + n * 5f)), 12f);
                float v2 = MathF.Pow(1f - MathF.Abs(MathF.Sin(px * 1.7f - pz * 1.2f + n * 7f)), 22f);
                var c = Scale(b, 1f + detail * (-0.08f + 0.12f * Ink.Noise(px * 5f, pz * 5f, 3)));
                return Color.Lerp(c, a, detail * Math.Clamp(v1 * 0.8f + v2 * 0.6f, 0f, 1f));
            }
            case SurfacePattern.Cloth:
            {
                float weave = MathF.Sin(px * 160f) * MathF.Sin(pz * 160f);
                return Scale(b, 1f + detail * (-0.1f + 0.14f * Ink.Noise(px * 2.5f, pz * 2.5f, 7) + 0.03f * weave));
            }
            case SurfacePattern.Planks:
            {
                const float w = 1.4f;
                float id = MathF.Floor(px / w);
                float u = Frac(px / w);
                float len = 7f + 4f * Ink.Hash((int)id, 1, 0);
                // Shifts each plank by its own amount so the end joints do not line up across
                // planks.
                float along = pz + Ink.Hash((int)id, 2, 0) * 20f;
                float seg = MathF.Floor(along / len);
                float v = Frac(along / len);
                float n = Ink.Fractal(px * 3f, along * 0.3f, 2, 13);
                float grain = 0.5f + 0.5f * MathF.Sin((px * 9f + n * 4f) * MathF.PI);
                var c = Color.Lerp(b, a, 0.25f + 0.5f * Ink.Hash((int)id, (int)seg + 5, 0));
                c = Scale(c, 0.86f + 0.16f * grain * detail);
                // Each ramp falls to 0 at one edge of the board; the reversed limits handle the
                // far edges, giving 0 at u = 1 and 1 at u = 0.985.
                float seam = Smooth(0f, 0.015f, u) * Smooth(1f, 0.985f, u) * Smooth(0f, 0.004f, v) * Smooth(1f, 0.996f, v);
                return Scale(c, 0.4f + 0.6f * seam);
            }
            case SurfacePattern.Tiles:
            {
                float gx = px / 2f, gz = pz / 2f;
                // Floor comes before the cast because a cast truncates toward zero: -0.3 must give
                // tile -1 and fraction 0.7.
                int ix = (int)MathF.Floor(gx), iz = (int)MathF.Floor(gz);
                float fx = gx - ix, fz = gz - iz;
                float edge = MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fz, 1f - fz));
                var c = Scale(Color.Lerp(b, a, Ink.Hash(ix, iz, 9) * 0.7f), 0.88f + 0.18f * Ink.Fractal(px * 2.2f, pz * 2.2f, 2, 17));
                return Color.Lerp(Scale(b, 0.35f), c, Smooth(0.008f, 0.022f, edge));
            }
            default:
                return b;
        }
    }

    public static Color Scale(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);

    /// <summary>
    /// The limits may run downward but must differ, as equal ones divide by zero.
    /// </summary>
    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Stays non-negative below zero: -0.25 gives 0.75.
    /// </summary>
    static float Frac(float v) => v - MathF.Floor(v);
}
