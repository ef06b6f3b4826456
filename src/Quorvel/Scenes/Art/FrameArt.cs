/*
 * Paints ring-shaped frames in code, each chosen by its index in the frames table. Draw runs the
 * chosen painter on an empty canvas, while Thumb first paints a grey figure and then runs the same
 * painter over it. The painters build up layers from Band, Edge, Gem and the Shape distances, so
 * the order of their calls decides what covers what. Nothing is cached here: each call paints a
 * new sprite. The canvas may run the shape and paint lambdas on several threads for large areas,
 * so they must not change shared state.
 */
using System.Numerics;
using Quorvel.Engine;
using static Quorvel.Scenes.Art.Shape;

namespace Quorvel.Scenes.Art;

/// <summary>
/// The frames: ornamented rings laid over an avatar of the same size (clear inside, the ring covering the
/// avatar's edge).
/// </summary>
public static class FrameArt
{
    /// <summary>
    /// Radii in canvas units, where the picture's edge is at 1. The ring is thus 0.17 wide with its
    /// middle at 0.885, and 0.03 is left outside it for shadows and ornaments.
    /// </summary>
    const float Inner = 0.8f;
    const float Outer = 0.97f;
    const float Mid = (Inner + Outer) / 2f;

    /// <summary>
    /// Points from the centre towards the light; y grows downwards, so both negative parts mean up
    /// and to the left.
    /// </summary>
    static readonly Vector2 LightDir = Vector2.Normalize(new Vector2(-0.6f, -0.8f));

    /// <summary>
    /// A frame's index is its position here, and Count, Name, Draw and Thumb all rely on it.
    /// Inserting or reordering entries changes which frame an existing index gives; adding at the
    /// end does not.
    /// </summary>
    static readonly (string name, Action<PixelCanvas> draw)[] frames =
    {
        ("Bronze", Bronze),
        ("Silver pearls", Pearls),
        ("Golden laurel", Laurel),
        ("Emerald", Emerald),
        ("Ruby stars", RubyStars),
        ("Royal", Royal),
        ("Rainbow", Rainbow),
    };

    public static int Count => frames.Length;

    public static string Name(int index) => frames[index].name;

    /// <summary>
    /// The canvas is 2 units across at any pixel size, so the proportions stay the same. An index
    /// outside 0 to Count - 1 throws.
    /// </summary>
    public static Sprite Draw(int index, int size, string name)
    {
        var c = new PixelCanvas(size, size, 2f);
        frames[index].draw(c);
        return c.ToSprite(name);
    }

    /// <summary>A frame around a plain grey figure, for store pictures.</summary>
    public static Sprite Thumb(int index, int size, string name)
    {
        var c = new PixelCanvas(size, size, 2f);
        c.Fill(p => Circle(p, Vector2.Zero, AvatarArt.Badge), Ink.Linear(new Vector2(0, -1), new Vector2(0, 1), Ink.Hex(0xE2E6EE), Ink.Hex(0xB4BCCB)));
        // The shoulder ellipse reaches down to y = 1.02, so head and shoulders are clipped to the
        // badge circle.
        c.Fill(p => Intersect(Union(Circle(p, new Vector2(0, -0.16f), 0.26f), Ellipse(p, new Vector2(0, 0.62f), new Vector2(0.5f, 0.4f))), Circle(p, Vector2.Zero, AvatarArt.Badge)),
            Ink.Hex(0x8F99AB));
        frames[index].draw(c);
        return c.ToSprite(name);
    }

    // Parts ------------------------------------------------------------------------------------------------

    /// <summary>A metal band lit from the upper left, with a bevel across its width.</summary>
    static void Band(PixelCanvas c, float inner, float outer, Color metal, float shine = 0.3f)
    {
        float mid = (inner + outer) / 2f, half = (outer - inner) / 2f;
        c.Glow(p => Ring(p, new Vector2(0.015f, 0.03f), mid, half), new Color(0, 0, 0, 0.4f), 0.05f);
        c.Fill(p => Ring(p, Vector2.Zero, mid, half), p =>
        {
            float len = p.Length();
            // Guards against dividing by zero at the exact centre, which has no direction.
            var dir = len > 1e-4f ? p / len : Vector2.Zero;
            float across = (len - mid) / half; // -1 inside edge, 1 outside edge
            float facing = Vector2.Dot(dir, -LightDir * -1f);
            // The first term changes sign at the middle of the band, so its two halves shade in
            // opposite ways; the second lightens the middle by 0.12 and fades to nothing at both
            // edges.
            float light = -facing * (across > 0 ? 1f : -1f) * 0.28f + (1f - across * across) * 0.12f;
            // The sixth power keeps the sheen narrow: 45 degrees away from the light it is down to
            // an eighth.
            float sheen = shine * MathF.Pow(MathF.Max(0f, Vector2.Dot(dir, LightDir)), 6f) * (1f - MathF.Abs(across));
            return Ink.Shade(metal, light + sheen);
        });
    }

    static void Edge(PixelCanvas c, float r, float halfWidth, Color colour) => c.Fill(p => Ring(p, Vector2.Zero, r, halfWidth), colour);

    /// <summary>
    /// With sides at 0 the gem is round; otherwise it is a polygon with circumradius r, and turn is
    /// the angle one flat side faces. Shadow, body, pale crescent and highlight are painted in that
    /// order, all limited to a small square so that many gems stay cheap.
    /// </summary>
    static void Gem(PixelCanvas c, Vector2 at, float r, Color colour, int sides = 0, float turn = 0f)
    {
        var bounds = PixelCanvas.Around(at, r * 1.8f);
        Func<Vector2, float> shape = sides == 0 ? p => Circle(p, at, r) : p => Polygon(p, at, r, sides, turn);
        c.Glow(p => shape(p - new Vector2(0.01f, 0.02f)), new Color(0, 0, 0, 0.45f), r * 0.5f, bounds);
        // On the rim this gives 0.35 towards white on the lit side and 0.55 towards black on the
        // opposite side.
        c.Fill(shape, p => Ink.Shade(colour, 0.45f * Vector2.Dot((p - at) / r, LightDir) * -1f * -1f - 0.1f), bounds);
        // Negating the circle's distance keeps what lies outside it, which leaves a crescent on
        // the upper left.
        c.Fill(p => Intersect(shape(p), -Circle(p, at + new Vector2(r * 0.25f, r * 0.3f), r * 0.55f)), new Color(1, 1, 1, 0.18f), bounds);
        c.Fill(p => Circle(p, at + LightDir * r * 0.42f, r * 0.22f), new Color(1, 1, 1, 0.8f), bounds);
    }

    /// <summary>
    /// Angle 0 is on the right and angles grow clockwise on screen, so PI / 2 is the bottom.
    /// </summary>
    static Vector2 OnRing(float angle, float r) => new(MathF.Cos(angle) * r, MathF.Sin(angle) * r);

    /// <summary>The angle of a point at the top of the ring (y grows downwards), turned by <paramref name="k"/> of a full turn.</summary>
    static float Turn(float k) => -MathF.PI / 2f + k * 2f * MathF.PI;

    // Frames -----------------------------------------------------------------------------------------------

    static void Bronze(PixelCanvas c)
    {
        var bronze = Ink.Hex(0xB87333);
        Band(c, Inner, Outer, bronze, 0.35f);
        Edge(c, Inner + 0.035f, 0.006f, Ink.Hex(0x6E3F16));
        Edge(c, Outer - 0.035f, 0.006f, Ink.Hex(0x6E3F16));
        for (int i = 0; i < 12; i++) Gem(c, OnRing(Turn(i / 12f), Mid), 0.026f, Ink.Hex(0xE3A35E));
    }

    static void Pearls(PixelCanvas c)
    {
        Band(c, Inner + 0.02f, Outer - 0.02f, Ink.Hex(0x9FA6B2), 0.5f);
        const int n = 30;
        // The centres are about 0.185 apart and a pearl is 0.15 across, so neighbours do not
        // touch.
        for (int i = 0; i < n; i++) Gem(c, OnRing(Turn(i / (float)n), Mid), 0.075f, Ink.Hex(0xF3F1EA));
        // Half a turn is also the place of pearl 15, which this larger gem covers; it must be
        // drawn after the loop.
        Gem(c, OnRing(Turn(0.5f), Mid), 0.1f, Ink.Hex(0x8EC5FF), 0);
    }

    static void Laurel(PixelCanvas c)
    {
        var gold = Ink.Hex(0xE2B33C);
        Band(c, Mid - 0.04f, Mid + 0.04f, gold, 0.5f);
        var leaf = Ink.Hex(0x4FA348);
        // Two branches rising from the bottom to the top, leaves on both sides of the stem.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 11; i++)
            {
                // Leaves start 0.22 radians from the bottom and end at 0.22 + 10 * 0.26 = 2.82,
                // leaving a gap of about 0.32 on each side of the top.
                float a = MathF.PI / 2f + side * (0.22f + i * 0.26f);
                for (int k = -1; k <= 1; k += 2)
                {
                    var at = OnRing(a, Mid + k * 0.075f);
                    float tilt = a + side * 0.6f;
                    var dir = new Vector2(MathF.Cos(tilt), MathF.Sin(tilt));
                    // The tiny offset keeps a point exactly at the leaf's centre from normalizing
                    // a zero vector, which would give NaN.
                    c.Fill(p => Leaf(p, at, dir, 0.085f, 0.034f), p => Ink.Shade(leaf, 0.25f * Vector2.Dot(Vector2.Normalize(p - at + new Vector2(1e-4f)), -LightDir)), PixelCanvas.Around(at, 0.1f));
                    c.Fill(p => Segment(p, at - dir * 0.06f, at + dir * 0.06f, 0.004f), Ink.Shade(leaf, -0.35f), PixelCanvas.Around(at, 0.1f));
                }
            }
        // The ribbon at the bottom where the branches meet.
        var red = Ink.Hex(0xD8343C);
        var knot = OnRing(MathF.PI / 2f, Mid);
        c.Fill(p => Union(Triangle(p, knot, knot + new Vector2(-0.16f, -0.08f), knot + new Vector2(-0.16f, 0.09f)),
            Triangle(p, knot, knot + new Vector2(0.16f, -0.08f), knot + new Vector2(0.16f, 0.09f))), red);
        Gem(c, knot, 0.05f, red);
    }

    /// <summary>
    /// Turns the point into the leaf's own axes, along dir and across it, then measures a plain
    /// ellipse. The direction must have length 1 or the leaf is scaled; length and width are
    /// half-axes, so 0.085 gives a leaf 0.17 long.
    /// </summary>
    static float Leaf(Vector2 p, Vector2 at, Vector2 dir, float length, float width)
    {
        var q = p - at;
        var local = new Vector2(Vector2.Dot(q, dir), dir.X * q.Y - dir.Y * q.X);
        return Ellipse(local, Vector2.Zero, new Vector2(length, width));
    }

    static void Emerald(PixelCanvas c)
    {
        var gold = Ink.Hex(0xD9A93A);
        Band(c, Inner, Outer, Ink.Hex(0x1E7D56), 0.25f);
        Edge(c, Inner + 0.01f, 0.014f, gold);
        Edge(c, Outer - 0.01f, 0.014f, gold);
        for (int i = 0; i < 6; i++)
        {
            float a = Turn(i / 6f);
            // The gold hexagon goes first and the smaller green one over it, leaving a gold
            // setting. Passing the angle as turn makes a flat side face outwards.
            Gem(c, OnRing(a, Mid), 0.095f, gold, 6, a);
            Gem(c, OnRing(a, Mid), 0.065f, Ink.Hex(0x2FD58A), 6, a);
            // Gems are 60 degrees apart, so steps of 15 degrees put three beads in each gap.
            for (int k = 1; k <= 3; k++) Gem(c, OnRing(a + k * MathF.PI / 12f, Mid), 0.018f, gold);
        }
    }

    static void RubyStars(PixelCanvas c)
    {
        var gold = Ink.Hex(0xF2C14E);
        Band(c, Inner, Outer, Ink.Hex(0xA3162B), 0.3f);
        Edge(c, Inner + 0.012f, 0.014f, gold);
        Edge(c, Outer - 0.012f, 0.014f, gold);
        for (int i = 0; i < 8; i++)
        {
            var at = OnRing(Turn(i / 8f), Mid);
            c.Glow(p => Star(p, at + new Vector2(0.01f, 0.015f), 0.075f, 0.032f, 5), new Color(0, 0, 0, 0.4f), 0.02f, PixelCanvas.Around(at, 0.12f));
            c.Fill(p => Star(p, at, 0.075f, 0.032f, 5), p => Ink.Shade(gold, 0.3f * Vector2.Dot((p - at) / 0.075f, -LightDir)), PixelCanvas.Around(at, 0.1f));
            Gem(c, OnRing(Turn((i + 0.5f) / 8f), Mid), 0.024f, Ink.Hex(0xFF7A8A));
        }
    }

    static void Royal(PixelCanvas c)
    {
        var gold = Ink.Hex(0xF0C24B);
        Band(c, Inner - 0.02f, Outer - 0.07f, Ink.Hex(0x2345B8), 0.35f);
        Edge(c, Inner - 0.01f, 0.014f, gold);
        Edge(c, Outer - 0.08f, 0.014f, gold);
        // Starts at 1 because the crown takes the place at the top.
        for (int i = 1; i < 16; i++) Gem(c, OnRing(Turn(i / 16f), Mid - 0.035f), 0.022f, Ink.Hex(0xEAF0FF));
        // The crown over the top of the ring.
        var top = new Vector2(0, -0.84f);
        // One combined shape lets the shadow and the gold be painted once, without darker patches
        // where the parts overlap.
        Func<Vector2, float> crown = p => Union(
            Box(p, top + new Vector2(0, 0.06f), new Vector2(0.22f, 0.05f), 0.02f),
            Union(Triangle(p, top + new Vector2(-0.24f, 0.03f), top + new Vector2(-0.08f, 0.03f), top + new Vector2(-0.2f, -0.14f)),
                Union(Triangle(p, top + new Vector2(-0.1f, 0.03f), top + new Vector2(0.1f, 0.03f), top + new Vector2(0, -0.14f)),
                    Triangle(p, top + new Vector2(0.08f, 0.03f), top + new Vector2(0.24f, 0.03f), top + new Vector2(0.2f, -0.11f)))));
        c.Glow(p => crown(p - new Vector2(0.01f, 0.02f)), new Color(0, 0, 0, 0.45f), 0.03f);
        c.Fill(crown, p => Ink.Shade(gold, 0.3f * Vector2.Dot((p - top) / 0.2f, -LightDir)));
        Gem(c, top + new Vector2(0, 0.06f), 0.03f, Ink.Hex(0xE0303A));
        Gem(c, top + new Vector2(-0.14f, 0.06f), 0.022f, Ink.Hex(0x3FA0FF));
        Gem(c, top + new Vector2(0.14f, 0.06f), 0.022f, Ink.Hex(0x3FA0FF));
        foreach (var tip in new[] { new Vector2(-0.2f, -0.11f), new Vector2(0, -0.14f), new Vector2(0.2f, -0.11f) }) Gem(c, top + tip, 0.025f, gold);
    }

    static void Rainbow(PixelCanvas c)
    {
        c.Glow(p => Ring(p, new Vector2(0.015f, 0.03f), Mid, (Outer - Inner) / 2f), new Color(0, 0, 0, 0.35f), 0.05f);
        c.Fill(p => Ring(p, Vector2.Zero, Mid, (Outer - Inner) / 2f), p =>
        {
            // Atan2 gives -0.5 to 0.5 of a turn; adding 1 and taking the remainder moves it to
            // 0..1. The top is -0.25 and becomes 0.75.
            float hue = (MathF.Atan2(p.Y, p.X) / (2f * MathF.PI) + 1f) % 1f;
            var col = Hue(hue);
            float across = (p.Length() - Mid) / ((Outer - Inner) / 2f);
            return Ink.Shade(col, 0.18f * (1f - across * across) - 0.08f);
        });
        Edge(c, Inner + 0.004f, 0.01f, new Color(1, 1, 1, 0.9f));
        Edge(c, Outer - 0.004f, 0.01f, new Color(1, 1, 1, 0.9f));
        for (int i = 0; i < 12; i++)
        {
            var at = OnRing(Turn(i / 12f), Mid);
            c.Fill(p => Star(p, at, 0.045f, 0.018f, 4), new Color(1, 1, 1, 0.95f), PixelCanvas.Around(at, 0.06f));
        }
    }

    /// <summary>
    /// Expects h in 0..1 and mixes in a fifth of white: 0 gives pure red, returned as (1, 0.2,
    /// 0.2).
    /// </summary>
    static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return Color.Lerp(new Color(r, g, b), Color.white, 0.2f);
    }
}
