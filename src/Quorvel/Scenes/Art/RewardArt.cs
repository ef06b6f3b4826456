/*
 * Paints the reward pictures from shape functions whose value is below zero inside the shape, in
 * coordinates centred on the origin with y growing downward. Each picture method makes its own
 * canvas, lays glows and fills on it from back to front and turns it into a named sprite, so the
 * order of calls decides what covers what. PaintCoin and PaintGem make no canvas but add one piece
 * to the caller's, scaled by a radius, which lets icons, packs, chest, wheel hub and pointer share
 * them. ThemeArt wraps the picture methods in delegates that run when a picture is first needed.
 */
using System.Numerics;
using Quorvel.Engine;
using static Quorvel.Scenes.Art.Shape;

namespace Quorvel.Scenes.Art;

/// <summary>
/// The pictures of the rewards: coin and gem icons, coin and gem packs, the daily chest (closed and open) and
/// the fortune wheel (its normal and special faces and its pointer). The wheel's six slices meet at 0°, 60°...
/// (clockwise from the right), so slice i spans i × 60° to (i + 1) × 60°.
/// </summary>
public static class RewardArt
{
    /// <summary>
    /// Unit length, so for a point within 1 of the origin the dot product with it stays between -1
    /// and 1, and the factor in front of that product bounds the change of shade.
    /// </summary>
    static readonly Vector2 LightDir = Vector2.Normalize(new Vector2(-0.6f, -0.8f));

    public static Sprite Coin(int size, string name)
    {
        var c = new PixelCanvas(size, size, 2.2f);
        PaintCoin(c, Vector2.Zero, 0.95f);
        return c.ToSprite(name);
    }

    public static Sprite Gem(int size, string name)
    {
        var c = new PixelCanvas(size, size, 2.2f);
        PaintGem(c, Vector2.Zero, 0.95f, Ink.Hex(0x39C6F4), Ink.Hex(0x8A5BFF));
        return c.ToSprite(name);
    }

    /// <summary>A theme prize on the wheel: a small palette.</summary>
    public static Sprite Skin(int size, string name)
    {
        var c = new PixelCanvas(size, size, 2.2f);
        var wood = Ink.Hex(0xE8C48A);
        Func<Vector2, float> palette = p => Subtract(Ellipse(p, Vector2.Zero, new Vector2(0.92f, 0.75f)), Circle(p, new Vector2(0.42f, 0.3f), 0.16f));
        // Subtracting the offset from the sample point moves the shape the other way, so the
        // shadow falls 0.04 to the right and 0.06 down.
        c.Glow(p => palette(p - new Vector2(0.04f, 0.06f)), new Color(0, 0, 0, 0.4f), 0.12f);
        c.Fill(palette, p => Ink.Shade(wood, 0.2f * Vector2.Dot(p, -LightDir)));
        var blobs = new[] { (new Vector2(-0.5f, -0.12f), 0xE53950u), (new Vector2(-0.22f, -0.45f), 0xF5B521u), (new Vector2(0.18f, -0.42f), 0x43B85Cu), (new Vector2(0.52f, -0.12f), 0x3B7BEAu), (new Vector2(-0.34f, 0.32f), 0x9B59D0u) };
        foreach (var (at, col) in blobs) BoardArt.PaintMarble(c, at, 0.17f, new SurfaceMaterial(Ink.Hex(col)) { gloss = 0.6f }, true, false);
        return c.ToSprite(name);
    }

    /// <summary>A pile of coins: more coins for bigger packs (1 to 6).</summary>
    public static Sprite CoinPack(int coins, int size, string name)
    {
        var c = new PixelCanvas(size, size, 2.2f);
        // Only the first n spots are used, so their order sets how the pile grows: three coins
        // make the bottom row, the next two sit above it and the sixth goes on top. A new spot
        // raises the upper limit of the clamp by itself.
        var spots = new[] { new Vector2(0, 0.2f), new Vector2(-0.42f, 0.32f), new Vector2(0.42f, 0.32f), new Vector2(-0.22f, -0.1f), new Vector2(0.24f, -0.12f), new Vector2(0, -0.45f) };
        int n = Math.Clamp(coins, 1, spots.Length);
        // A lone coin ignores its spot: the offset is multiplied by 0 and the radius grows to 0.9
        // to fill the picture. Later coins cover earlier ones.
        for (int i = 0; i < n; i++) PaintCoin(c, spots[i] * (n == 1 ? 0 : 1), n == 1 ? 0.9f : 0.5f);
        return c.ToSprite(name);
    }

    /// <summary>A cluster of gems: more gems for bigger packs (1 to 5).</summary>
    public static Sprite GemPack(int gems, int size, string name)
    {
        var c = new PixelCanvas(size, size, 2.2f);
        var spots = new[] { (new Vector2(0, 0.1f), 0x39C6F4u), (new Vector2(-0.48f, 0.3f), 0x8A5BFFu), (new Vector2(0.48f, 0.3f), 0xFF5A9Eu), (new Vector2(-0.26f, -0.38f), 0x2FD58Au), (new Vector2(0.28f, -0.4f), 0xF5B521u) };
        int n = Math.Clamp(gems, 1, spots.Length);
        // Counts down so that spot 0, the front gem, is painted last and lies over its neighbours.
        for (int i = n - 1; i >= 0; i--)
        {
            var (at, col) = spots[i];
            PaintGem(c, n == 1 ? Vector2.Zero : at, n == 1 ? 0.9f : 0.45f, Ink.Hex(col), Ink.Shade(Ink.Hex(col), -0.4f));
        }
        return c.ToSprite(name);
    }

    public static Sprite Chest(bool open, int size, string name)
    {
        var c = new PixelCanvas(size, size, 2.4f);
        var wood = Ink.Hex(0xA0622D);
        var band = Ink.Hex(0xF0C24B);
        c.Glow(p => Ellipse(p, new Vector2(0, 0.78f), new Vector2(0.9f, 0.14f)), new Color(0, 0, 0, 0.45f), 0.12f);
        if (open)
        {
            c.Glow(p => Ellipse(p, new Vector2(0, 0.02f), new Vector2(0.55f, 0.2f)), new Color(1f, 0.93f, 0.5f, 0.85f), 0.45f);
            // Five coins 0.18 apart, from x = -0.36 to 0.36, with the sine giving uneven heights
            // between about -0.06 and 0.09. The box is painted later and hides whatever reaches
            // below y = 0.
            for (int i = 0; i < 5; i++) PaintCoin(c, new Vector2(-0.36f + 0.18f * i, 0.02f - 0.08f * MathF.Sin(i * 1.3f)), 0.16f);
            // The lid stands open behind the box.
            c.Fill(p => Box(p, new Vector2(0, -0.42f), new Vector2(0.78f, 0.3f), 0.12f), p => Ink.Shade(wood, -0.22f + 0.1f * p.Y));
            c.Fill(p => Box(p, new Vector2(0, -0.42f), new Vector2(0.12f, 0.3f), 0.02f), Ink.Shade(band, -0.15f));
        }
        // Box.
        c.Fill(p => Box(p, new Vector2(0, 0.38f), new Vector2(0.8f, 0.38f), 0.08f), p => Ink.Shade(SurfacePaint.Colour(
            new SurfaceMaterial(wood) { accent = Ink.Shade(wood, -0.3f), pattern = SurfacePattern.Wood, patternScale = 1.5f }, p.X * 2f, p.Y * 2f), -0.1f * p.Y));
        foreach (var x in new[] { -0.55f, 0.55f })
            c.Fill(p => Box(p, new Vector2(x, 0.38f), new Vector2(0.08f, 0.38f), 0.02f), p => Ink.Shade(band, 0.2f * Vector2.Dot(p, -LightDir)));
        c.Fill(p => Box(p, new Vector2(0, 0.02f), new Vector2(0.82f, 0.05f), 0.02f), band);
        // Must follow the box and its top bar, because the lid and the lock plate overlap that
        // bar. The lid's straight part ends at y = 0, where the box begins; its dome is an ellipse
        // cut off at y = -0.2 and rises to y = -0.62.
        if (!open)
        {
            // Closed lid: a rounded top.
            c.Fill(p => Union(Box(p, new Vector2(0, -0.2f), new Vector2(0.8f, 0.2f), 0.06f), Intersect(Ellipse(p, new Vector2(0, -0.2f), new Vector2(0.8f, 0.42f)), p.Y + 0.2f)),
                p => Ink.Shade(SurfacePaint.Colour(new SurfaceMaterial(wood) { accent = Ink.Shade(wood, -0.3f), pattern = SurfacePattern.Wood, patternScale = 1.5f }, p.X * 2f, p.Y * 2f), 0.15f - 0.2f * (p.Y + 0.6f)));
            // The second argument of Intersect changes with height. Above y = -0.2 it is an
            // ellipse 0.02 larger than the lid's dome, so the band follows the curve and stands
            // slightly proud of it; below that it is a short straight bar ending at y = 0.02. The
            // "is var e" test always succeeds and only names the ellipse value.
            foreach (var x in new[] { -0.55f, 0.55f })
                c.Fill(p => Intersect(Box(p, new Vector2(x, -0.25f), new Vector2(0.08f, 0.4f), 0.02f), Ellipse(p, new Vector2(0, -0.2f), new Vector2(0.82f, 0.44f)) is var e && p.Y < -0.2f ? e : Box(p, new Vector2(x, -0.1f), new Vector2(0.08f, 0.12f), 0.02f)),
                    p => Ink.Shade(band, 0.2f * Vector2.Dot(p, -LightDir)));
            c.Fill(p => Box(p, new Vector2(0, 0.02f), new Vector2(0.14f, 0.16f), 0.04f), p => Ink.Shade(band, 0.25f * Vector2.Dot(p, -LightDir)));
            c.Fill(p => Union(Circle(p, new Vector2(0, 0.0f), 0.04f), Box(p, new Vector2(0, 0.07f), new Vector2(0.015f, 0.05f))), Ink.Hex(0x3A2410));
        }
        return c.ToSprite(name);
    }

    /// <summary>The wheel's face: six slices in two alternating colours, a rim with lights and a hub.</summary>
    public static Sprite Wheel(bool special, int size, string name)
    {
        var c = new PixelCanvas(size, size, 2.1f);
        var a = special ? Ink.Hex(0x6A2FD1) : Ink.Hex(0xE8434F);
        var b = special ? Ink.Hex(0xF2C14E) : Ink.Hex(0xFFF3DD);
        var rim = special ? Ink.Hex(0x2B145C) : Ink.Hex(0x7A1C26);
        c.Glow(p => Circle(p, new Vector2(0.02f, 0.04f), 0.98f), new Color(0, 0, 0, 0.45f), 0.05f);
        c.Fill(p => Circle(p, Vector2.Zero, 0.84f), p =>
        {
            // Atan2 gives -180° to 180°; adding a full turn and taking the remainder maps that to
            // 0° to 360°. Straight up is (0, -1): -90° becomes 270°, and 270 / 60 truncates to
            // slice 4, which takes colour a. The final % 6 turns a 6 caused by rounding back into
            // slice 0.
            float ang = (MathF.Atan2(p.Y, p.X) + 2f * MathF.PI) % (2f * MathF.PI);
            int slice = (int)(ang / (MathF.PI / 3f)) % 6;
            var col = slice % 2 == 0 ? a : b;
            return Ink.Shade(col, 0.12f * Vector2.Dot(p, -LightDir) - 0.1f * p.LengthSquared());
        });
        for (int i = 0; i < 6; i++)
        {
            float ang = i * MathF.PI / 3f;
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            c.Fill(p => Segment(p, Vector2.Zero, dir * 0.84f, 0.012f), Ink.Shade(rim, 0.1f));
            if (special)
            {
                // Half a slice, 30°, past the dividing line, so the star sits in the middle of
                // slice i.
                var mid = new Vector2(MathF.Cos(ang + MathF.PI / 6f), MathF.Sin(ang + MathF.PI / 6f)) * 0.74f;
                c.Fill(p => Star(p, mid, 0.05f, 0.02f, 5), new Color(1, 1, 1, 0.9f), PixelCanvas.Around(mid, 0.07f));
            }
        }
        // The tiny offset keeps the exact centre from normalising a zero vector, which would give
        // NaN.
        c.Fill(p => Ring(p, Vector2.Zero, 0.9f, 0.07f), p => Ink.Shade(rim, 0.3f * Vector2.Dot(Vector2.Normalize(p + new Vector2(1e-4f)), -LightDir)));
        c.Fill(p => Ring(p, Vector2.Zero, 0.84f, 0.008f), Ink.Hex(0xF2C14E));
        c.Fill(p => Ring(p, Vector2.Zero, 0.965f, 0.008f), Ink.Hex(0xF2C14E));
        // Bulbs stand 20° apart, so every third one sits on a dividing line between slices. The
        // even count lets the two tones alternate all the way round: bulb 17 differs from bulb 0.
        for (int i = 0; i < 18; i++)
        {
            float ang = i * MathF.PI / 9f;
            var at = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * 0.9f;
            c.Glow(p => Circle(p, at, 0.025f), new Color(1f, 0.9f, 0.5f, 0.6f), 0.03f, PixelCanvas.Around(at, 0.08f));
            c.Fill(p => Circle(p, at, 0.026f), i % 2 == 0 ? Ink.Hex(0xFFF6C8) : Ink.Hex(0xFFD55A), PixelCanvas.Around(at, 0.05f));
        }
        // Painted last to cover the point where the six dividing lines meet.
        PaintCoin(c, Vector2.Zero, 0.16f, special ? Ink.Hex(0xF2C14E) : Ink.Hex(0xF5B521));
        return c.ToSprite(name);
    }

    /// <summary>The pointer over the wheel: a pin whose tip points down.</summary>
    public static Sprite WheelPointer(int size, string name)
    {
        var c = new PixelCanvas(size, size, 2.2f);
        Func<Vector2, float> pin = p => Union(Circle(p, new Vector2(0, -0.35f), 0.45f), Triangle(p, new Vector2(-0.36f, -0.1f), new Vector2(0.36f, -0.1f), new Vector2(0, 0.95f)));
        c.Glow(p => pin(p - new Vector2(0.04f, 0.06f)), new Color(0, 0, 0, 0.45f), 0.1f);
        c.Fill(pin, p => Ink.Shade(Ink.Hex(0xE23B48), 0.3f * Vector2.Dot(p, -LightDir)));
        // Taking the absolute value turns the solid pin into its outline: points within about 0.03
        // of the edge, on either side, are filled.
        c.Fill(p => MathF.Abs(pin(p)) - 0.03f, Ink.Hex(0xF2C14E));
        PaintCoin(c, new Vector2(0, -0.35f), 0.2f);
        return c.ToSprite(name);
    }

    // Painting ---------------------------------------------------------------------------------------------

    public static void PaintCoin(PixelCanvas c, Vector2 at, float r, Color? colour = null)
    {
        var gold = colour ?? Ink.Hex(0xF5B521);
        // Limits painting to the coin's surroundings and has to hold the shadow too. Downward that
        // takes 0.08 + 1 + 0.2 = 1.28 radii, just inside 1.3, so a larger shadow offset or blur
        // needs a larger bound.
        var bounds = PixelCanvas.Around(at, r * 1.3f);
        c.Glow(p => Circle(p, at + new Vector2(0.05f, 0.08f) * r, r), new Color(0, 0, 0, 0.4f), r * 0.2f, bounds);
        c.Fill(p => Circle(p, at, r), Ink.Shade(gold, -0.3f), bounds);
        // The face is smaller than the dark disc beneath and shifted up and left, so the disc
        // shows as a rim about 0.03 r thick at the upper left and 0.11 r at the lower right.
        // Dividing by r keeps the shading equal at every coin size.
        c.Fill(p => Circle(p, at - new Vector2(0.02f, 0.03f) * r, r * 0.93f), p => Ink.Shade(gold, 0.25f * Vector2.Dot((p - at) / r, -LightDir) + 0.05f), bounds);
        // The sign of the shading is the reverse of the face's, which sets the inner disc apart as
        // a different level.
        c.Fill(p => Circle(p, at, r * 0.72f), p => Ink.Shade(gold, -0.12f * Vector2.Dot((p - at) / r, -LightDir)), bounds);
        c.Fill(p => Star(p, at, r * 0.45f, r * 0.2f, 5), p => Ink.Shade(gold, 0.3f * Vector2.Dot((p - at) / r, -LightDir) + 0.28f), bounds);
        c.Fill(p => Intersect(Ring(p, at, r * 0.82f, r * 0.03f), Vector2.Dot(p - at, LightDir) - r * 0.3f), new Color(1, 1, 1, 0.6f), bounds);
    }

    /// <summary>A cut gem: a crown of facets over a pointed base.</summary>
    public static void PaintGem(PixelCanvas c, Vector2 at, float r, Color light, Color dark)
    {
        var bounds = PixelCanvas.Around(at, r * 1.3f);
        var tl = at + new Vector2(-0.55f, -0.55f) * r;
        var tr = at + new Vector2(0.55f, -0.55f) * r;
        var l = at + new Vector2(-0.95f, -0.15f) * r;
        var rr = at + new Vector2(0.95f, -0.15f) * r;
        var bottom = at + new Vector2(0, 0.9f) * r;
        // The first triangle is the pointed base; the other two split the crown along the line
        // from tl to rr.
        Func<Vector2, float> outline = p => Union(Union(Triangle(p, l, rr, bottom), Triangle(p, tl, tr, rr)), Triangle(p, tl, rr, l));
        c.Glow(p => outline(p - new Vector2(0.05f, 0.08f) * r), new Color(0, 0, 0, 0.4f), r * 0.2f, bounds);
        // The dark colour goes under the whole gem and stays visible as the seams between the
        // facets painted over it.
        c.Fill(outline, dark, bounds);
        var ml = at + new Vector2(-0.3f, -0.15f) * r;
        var mr = at + new Vector2(0.3f, -0.15f) * r;
        // Four crown facets, then three base facets, each with its shade of the light colour.
        // Together they tile the outline, so a corner moved in one must move in all that share it.
        var facets = new (Vector2, Vector2, Vector2, float)[]
        {
            (tl, tr, mr, 0.35f), (tl, mr, ml, 0.25f), (tl, ml, l, 0.15f), (tr, rr, mr, -0.05f),
            (l, ml, bottom, 0.05f), (ml, mr, bottom, 0.2f), (mr, rr, bottom, -0.25f),
        };
        // Adding 0.004 shrinks each triangle to open the seams. The amount does not scale with r,
        // so seams look relatively wider on small gems.
        foreach (var (x, y, z, k) in facets)
            c.Fill(p => Triangle(p, x, y, z) + 0.004f, Ink.Shade(light, k), bounds);
        c.Fill(p => Circle(p, at + new Vector2(-0.35f, -0.38f) * r, r * 0.09f), new Color(1, 1, 1, 0.9f), bounds);
    }
}
