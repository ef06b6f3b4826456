/*
 * Paints the five faces on a PixelCanvas and hands them to the asset loader without drawing them
 * up front. Register gives the loader a callback per key; the first call for a key runs Draw
 * through its Lazy in pictures, and later calls get the same sprite. Calling Draw directly skips
 * that cache and paints a new sprite at the size asked for. Coordinates run from -1 to 1 with y
 * downwards, and later paint covers earlier paint.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using static Quorvel.Scenes.Art.Shape;

namespace Quorvel.Scenes.Art;

/// <summary>
/// The five emote pictures ("Emote001" to "Emote005"), round faces drawn by code: a smile, a laugh, surprise, a
/// frown and a wink with a heart. Each is drawn on its first load and kept for the run.
/// </summary>
public static class EmoteArt
{
    public const int Count = 5;
    public const int Size = 128;

    /// <summary>
    /// Building the array only wraps Draw, which matters because Draw uses Ink_, initialized after
    /// this field. When several threads ask at once, one draws and the others wait; an exception
    /// from Draw is kept and thrown again on later reads.
    /// </summary>
    static readonly Lazy<Sprite>[] pictures = Enumerable.Range(1, Count)
        .Select(n => new Lazy<Sprite>(() => Draw(n, Size, Key(n)), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    public static string Key(int emote) => string.Format(CultureInfo.InvariantCulture, "Emote{0:000}", emote);

    public static void Register(AssetLoader assets)
    {
        for (int n = 1; n <= Count; n++)
        {
            // Each callback needs its own copy, because the closures would share the loop
            // variable, which is 6 once the loop ends.
            int i = n - 1;
            assets.Register(Key(n), () => pictures[i].Value);
        }
    }

    static readonly Color Ink_ = Ink.Hex(0x3A2410);

    public static Sprite Draw(int emote, int size, string name)
    {
        var c = new PixelCanvas(size, size, 2f);
        const float r = 0.88f;
        c.Glow(p => Circle(p, new Vector2(0.02f, 0.05f), r - 0.02f), new Color(0, 0, 0, 0.3f), 0.07f);
        var (top, bottom) = emote == 4 ? (0x9FC7FF, 0x4C7FD8) : (0xFFE27A, 0xF5A623);
        c.Fill(p => Circle(p, Vector2.Zero, r), Ink.Linear(new Vector2(0, -r), new Vector2(0, r), Ink.Hex((uint)top), Ink.Hex((uint)bottom)));
        c.Fill(p => Circle(p, Vector2.Zero, r), p => new Color(1, 1, 1, 0.25f * MathF.Max(0f, 1f - Vector2.Distance(p, new Vector2(-0.25f, -0.4f)) / 0.8f)));
        switch (emote)
        {
            case 1: // a smile
                Eyes(c, 0.13f);
                Smile(c, new Vector2(0, -0.05f), 0.42f, 0.06f);
                break;
            case 2: // a laugh: closed eyes, open mouth
                ClosedEye(c, new Vector2(-0.3f, -0.2f));
                ClosedEye(c, new Vector2(0.3f, -0.2f));
                // The term 0.12 - p.Y is negative below y = 0.12, so Intersect keeps just the
                // lower half of the circle.
                c.Fill(p => Intersect(Circle(p, new Vector2(0, 0.12f), 0.42f), 0.12f - p.Y), Ink_);
                c.Fill(p => Intersect(Circle(p, new Vector2(0, 0.12f), 0.42f), Intersect(0.12f - p.Y, Circle(p, new Vector2(0, 0.5f), 0.25f))), Ink.Hex(0xE5546A));
                break;
            case 3: // surprise
                Eyes(c, 0.16f);
                c.Fill(p => Ellipse(p, new Vector2(0, 0.36f), new Vector2(0.15f, 0.2f)), Ink_);
                break;
            case 4: // a frown and a tear
                Eyes(c, 0.12f);
                c.Fill(p => Intersect(Ring(p, new Vector2(0, 0.66f), 0.32f, 0.05f), p.Y - 0.58f), Ink_);
                c.Fill(p => Union(Circle(p, new Vector2(0.42f, 0.05f), 0.09f), Triangle(p, new Vector2(0.42f, -0.16f), new Vector2(0.34f, 0.02f), new Vector2(0.5f, 0.02f))),
                    Ink.Hex(0xDDF3FF));
                break;
            // Numbers outside 1 to 5 also end up here instead of failing.
            default: // a wink and a heart
                c.Fill(p => Circle(p, new Vector2(-0.3f, -0.2f), 0.12f), Ink_);
                ClosedEye(c, new Vector2(0.3f, -0.2f));
                Smile(c, new Vector2(0, -0.03f), 0.38f, 0.06f);
                c.Fill(p => Heart(p, new Vector2(0.5f, 0.42f), 0.26f), Ink.Hex(0xEF4F5F));
                break;
        }
        c.Fill(p => Ring(p, Vector2.Zero, r - 0.015f, 0.015f), new Color(1, 1, 1, 0.4f));
        return c.ToSprite(name);
    }

    static void Eyes(PixelCanvas c, float radius)
    {
        foreach (var x in new[] { -0.3f, 0.3f })
        {
            var at = new Vector2(x, -0.2f);
            c.Fill(p => Ellipse(p, at, new Vector2(radius * 0.8f, radius)), Ink_);
            c.Fill(p => Circle(p, at + new Vector2(-radius * 0.25f, -radius * 0.4f), radius * 0.28f), new Color(1, 1, 1, 0.9f));
        }
    }

    static void ClosedEye(PixelCanvas c, Vector2 at) =>
        c.Fill(p => Intersect(Ring(p, at + new Vector2(0, 0.07f), 0.13f, 0.035f), p.Y - at.Y - 0.03f), Ink_);

    /// <summary>
    /// Keeps the lower arc of a ring. For emote 1 the cut is at y = -0.05 + 0.42 * 0.25 = 0.055,
    /// and the middle of the stroke is lowest at 0.37.
    /// </summary>
    static void Smile(PixelCanvas c, Vector2 centre, float radius, float width) =>
        c.Fill(p => Intersect(Ring(p, centre, radius, width), centre.Y + radius * 0.25f - p.Y), Ink_);
}
