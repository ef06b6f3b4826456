/*
 * Draws ten avatar pictures from code, each a coloured badge with a face on it. Shapes are
 * functions from a point to a signed number, negative inside, which the canvas samples to fill its
 * pixels. Draw looks up a row of the avatars table, paints shadow, badge and light spot, calls the
 * row's face method on the same canvas and closes with a pale rim line. Later fills cover earlier
 * ones, so the order of calls inside each face is what puts ears behind heads and eyes on top.
 * Positions are in canvas units from -1 to 1 with the origin in the middle and y growing
 * downwards.
 */
using System.Numerics;
using Quorvel.Engine;
using static Quorvel.Scenes.Art.Shape;

namespace Quorvel.Scenes.Art;

/// <summary>
/// The avatars: friendly animal and robot faces on round badges, drawn by code. The badge fills 90% of the
/// picture, so a frame drawn on the same square covers its edge.
/// </summary>
public static class AvatarArt
{
    /// <summary>
    /// Radius of the badge on a canvas that reaches 1 unit each way: in a picture of 200 pixels the
    /// badge is 180 pixels across.
    /// </summary>
    public const float Badge = 0.9f;

    /// <summary>The avatars in theme order: name, badge colours (top and bottom) and the face.</summary>
    static readonly (string name, uint top, uint bottom, Action<PixelCanvas> face)[] avatars =
    {
        ("Fox", 0x3CC8B4, 0x16808A, Fox),
        ("Owl", 0x8C7CF0, 0x4A3AA8, Owl),
        ("Cat", 0xFFB3C7, 0xE5738F, Cat),
        ("Bear", 0xFFD66B, 0xF29B38, Bear),
        ("Panda", 0xA8E06A, 0x4E9E3A, Panda),
        ("Robot", 0x4C6FD8, 0x1F2F78, Robot),
        ("Frog", 0x9FE3FF, 0x3E9BD6, Frog),
        ("Penguin", 0xCFEFFF, 0x7FB6E0, Penguin),
        ("Lion", 0xFF8A7A, 0xC9423E, Lion),
        ("Octopus", 0x7FE3D0, 0x2C8C9C, Octopus),
    };

    /// <summary>
    /// Valid indices for Name and Draw run from 0 to Count - 1; others throw from the array access.
    /// </summary>
    public static int Count => avatars.Length;

    /// <summary>
    /// The row number is the avatar's identity to callers, so moving or inserting rows changes
    /// which face an index shows.
    /// </summary>
    public static string Name(int index) => avatars[index].name;

    /// <summary>
    /// The name given here goes to the sprite and is independent of the avatar's own name in the
    /// table.
    /// </summary>
    public static Sprite Draw(int index, int size, string name)
    {
        // The canvas is 2 units wide at any pixel size, so the faces need no scaling of their own.
        var c = new PixelCanvas(size, size, 2f);
        var (_, top, bottom, face) = avatars[index];
        // The shadow goes first so that the badge hides most of it. It is 0.88 in radius and moved
        // down by 0.05, so it reaches 0.93 at the bottom against the badge's 0.9 and shows there
        // as a soft edge.
        c.Glow(p => Circle(p, new Vector2(0.02f, 0.05f), Badge - 0.02f), new Color(0, 0, 0, 0.35f), 0.08f);
        c.Fill(p => Circle(p, Vector2.Zero, Badge), Ink.Linear(new Vector2(0, -Badge), new Vector2(0, Badge), Ink.Hex(top), Ink.Hex(bottom)));
        // A soft light spot behind the face.
        c.Fill(p => Circle(p, Vector2.Zero, Badge), p => new Color(1, 1, 1, 0.22f * MathF.Max(0f, 1f - Vector2.Distance(p, new Vector2(-0.2f, -0.35f)) / 0.9f)));
        // The face comes after the light spot, so the spot brightens the badge and not the fur.
        face(c);
        // Drawn last so that parts clipped at the badge's edge, such as the octopus's arms, end
        // under a clean line.
        c.Fill(p => Ring(p, Vector2.Zero, Badge - 0.015f, 0.015f), new Color(1, 1, 1, 0.35f));
        return c.ToSprite(name);
    }

    // Parts --------------------------------------------------------------------------------------------------

    /// <summary>Keeps a shape inside the badge.</summary>
    static Func<Vector2, float> In(Func<Vector2, float> shape) => p => Intersect(shape(p), Circle(p, Vector2.Zero, Badge));

    /// <summary>
    /// Paints iris, pupil and highlight in that order. The pupil is a fraction of r, so 0.55 of the
    /// owl's 0.16 is 0.088; zero leaves it out, which suits faces whose whole eye is dark. The
    /// highlight sits about 0.44 r from the centre with radius 0.26 r, so it reaches 0.7 r and
    /// stays within the eye.
    /// </summary>
    static void Eye(PixelCanvas c, Vector2 at, float r, Color iris, float pupil = 0.55f)
    {
        c.Fill(p => Circle(p, at, r), iris);
        if (pupil > 0) c.Fill(p => Circle(p, at + new Vector2(0, r * 0.08f), r * pupil), Ink.Hex(0x1A1A22));
        c.Fill(p => Circle(p, at + new Vector2(-r * 0.3f, -r * 0.32f), r * 0.26f), new Color(1, 1, 1, 0.95f));
    }

    /// <summary>
    /// Not clipped to the badge; the caller has to place it inside.
    /// </summary>
    static void Dot(PixelCanvas c, Vector2 at, float r, Color colour) => c.Fill(p => Circle(p, at, r), colour);

    /// <summary>An arc of a circle below (smile) or above its centre.</summary>
    static void Arc(PixelCanvas c, Vector2 centre, float r, float width, Color colour, bool lower = true) =>
        c.Fill(p => Intersect(Ring(p, centre, r, width), lower ? centre.Y + r * 0.25f - p.Y : p.Y - centre.Y + r * 0.25f), colour);

    /// <summary>
    /// Less than half opaque, so it tints what is already there and has to follow the fill of the
    /// head.
    /// </summary>
    static void Blush(PixelCanvas c, Vector2 at, float r) => c.Fill(p => Ellipse(p, at, new Vector2(r, r * 0.6f)), new Color(1f, 0.45f, 0.5f, 0.45f), null, 3f);

    /// <summary>
    /// Turns the sampled point, not the shape, so the shape appears turned the other way: a
    /// positive angle (in radians) turns it clockwise in the picture, where y grows downwards.
    /// </summary>
    static Vector2 Rot(Vector2 p, Vector2 about, float angle)
    {
        float s = MathF.Sin(angle), co = MathF.Cos(angle);
        var q = p - about;
        return about + new Vector2(q.X * co + q.Y * s, -q.X * s + q.Y * co);
    }

    // Faces -------------------------------------------------------------------------------------------------

    static void Fox(PixelCanvas c)
    {
        var orange = Ink.Hex(0xF08A24);
        var dark = Ink.Hex(0x5A2A12);
        // s mirrors each part by changing the sign of x. The lambdas share the one loop variable,
        // so this needs the canvas to sample a shape before Fill returns; after the loop s is 3.
        for (int s = -1; s <= 1; s += 2)
        {
            // The ears come before the head, which covers their inner corners. They are not
            // wrapped in In, so the tips, 0.95 from the centre, reach a little past the badge's
            // 0.9.
            c.Fill(p => Triangle(p, new Vector2(0.62f * s, -0.72f), new Vector2(0.12f * s, -0.36f), new Vector2(0.66f * s, -0.08f)), orange);
            c.Fill(p => Triangle(p, new Vector2(0.56f * s, -0.6f), new Vector2(0.26f * s, -0.36f), new Vector2(0.58f * s, -0.18f)), dark);
        }
        // The ellipse ends at y = 0.48 and the triangle carries the chin down to 0.62, which gives
        // the pointed snout. One Union keeps a single gradient across both.
        c.Fill(In(p => Union(Ellipse(p, new Vector2(0, 0.02f), new Vector2(0.6f, 0.46f)), Triangle(p, new Vector2(-0.5f, 0.15f), new Vector2(0.5f, 0.15f), new Vector2(0, 0.62f)))),
            Ink.Linear(new Vector2(0, -0.4f), new Vector2(0, 0.5f), Ink.Hex(0xF7A040), orange));
        c.Fill(p => Union(Ellipse(p, new Vector2(-0.24f, 0.24f), new Vector2(0.28f, 0.2f)), Ellipse(p, new Vector2(0.24f, 0.24f), new Vector2(0.28f, 0.2f))), Ink.Hex(0xFFF4E6));
        // Ends at 0.6, just above the chin's 0.62, so a thin orange edge remains under the muzzle.
        c.Fill(p => Triangle(p, new Vector2(-0.3f, 0.2f), new Vector2(0.3f, 0.2f), new Vector2(0, 0.6f)), Ink.Hex(0xFFF4E6));
        Eye(c, new Vector2(-0.23f, -0.04f), 0.075f, Ink.Hex(0x1A1A22), 0);
        Eye(c, new Vector2(0.23f, -0.04f), 0.075f, Ink.Hex(0x1A1A22), 0);
        c.Fill(p => Ellipse(p, new Vector2(0, 0.47f), new Vector2(0.085f, 0.06f)), Ink.Hex(0x1A1A22));
        Blush(c, new Vector2(-0.38f, 0.16f), 0.09f);
        Blush(c, new Vector2(0.38f, 0.16f), 0.09f);
    }

    static void Owl(PixelCanvas c)
    {
        var brown = Ink.Hex(0x8A5A3A);
        for (int s = -1; s <= 1; s += 2)
            c.Fill(p => Triangle(p, new Vector2(0.5f * s, -0.72f), new Vector2(0.12f * s, -0.42f), new Vector2(0.52f * s, -0.32f)), Ink.Hex(0x6E4428));
        c.Fill(In(p => Ellipse(p, new Vector2(0, 0.2f), new Vector2(0.58f, 0.7f))), Ink.Linear(new Vector2(0, -0.5f), new Vector2(0, 0.8f), Ink.Hex(0xA8734C), brown));
        c.Fill(In(p => Ellipse(p, new Vector2(0, 0.55f), new Vector2(0.36f, 0.3f))), Ink.Hex(0xF2DDB8));
        // Five feather marks at x = -0.2 to 0.2, with y switching between 0.48 and 0.58. The
        // intersection keeps the part of each ring above its centre, so they read as small arches.
        for (int k = 0; k < 5; k++)
        {
            var at = new Vector2(-0.2f + 0.1f * k, 0.48f + (k % 2) * 0.1f);
            c.Fill(p => Intersect(Ring(p, at, 0.05f, 0.012f), p.Y - at.Y), Ink.Hex(0xC9A57A));
        }
        for (int s = -1; s <= 1; s += 2)
        {
            // The pale discs reach 0.02 past the middle (0.25 - 0.23), so the second laps over the
            // first. The first eye, 0.16 in radius, ends 0.07 short of the middle and is not
            // touched.
            c.Fill(p => Circle(p, new Vector2(0.23f * s, -0.06f), 0.25f), Ink.Hex(0xF2DDB8));
            Eye(c, new Vector2(0.23f * s, -0.06f), 0.16f, Ink.Hex(0xF5B521), 0.55f);
        }
        // Painted after the eye discs, whose inner edges it overlaps.
        c.Fill(p => Triangle(p, new Vector2(-0.08f, 0.14f), new Vector2(0.08f, 0.14f), new Vector2(0, 0.3f)), Ink.Hex(0xF08A24));
    }

    static void Cat(PixelCanvas c)
    {
        var grey = Ink.Hex(0x8E95A8);
        for (int s = -1; s <= 1; s += 2)
        {
            c.Fill(p => Triangle(p, new Vector2(0.6f * s, -0.7f), new Vector2(0.14f * s, -0.4f), new Vector2(0.62f * s, -0.12f)), grey);
            c.Fill(p => Triangle(p, new Vector2(0.54f * s, -0.56f), new Vector2(0.28f * s, -0.38f), new Vector2(0.54f * s, -0.22f)), Ink.Hex(0xE9839F));
        }
        c.Fill(In(p => Ellipse(p, new Vector2(0, 0.08f), new Vector2(0.62f, 0.52f))), Ink.Linear(new Vector2(0, -0.4f), new Vector2(0, 0.6f), Ink.Hex(0xA9AFC0), grey));
        // Three forehead stripes at x = -0.12, 0 and 0.12, laid over the head's gradient.
        for (int k = -1; k <= 1; k++)
            c.Fill(p => Ellipse(p, new Vector2(0.12f * k, -0.34f), new Vector2(0.035f, 0.09f)), Ink.Hex(0x6F7689));
        for (int s = -1; s <= 1; s += 2)
        {
            var at = new Vector2(0.24f * s, 0.02f);
            c.Fill(p => Ellipse(p, at, new Vector2(0.11f, 0.1f)), Ink.Hex(0x8FD16A));
            // A tall narrow ellipse makes the slit pupil, which is why the cat does not use Eye
            // with its round one.
            c.Fill(p => Ellipse(p, at, new Vector2(0.028f, 0.085f)), Ink.Hex(0x1A1A22));
            c.Fill(p => Circle(p, at + new Vector2(-0.04f, -0.04f), 0.025f), Color.white);
            // Three whiskers a side that fan out: they start 0.05 apart at the muzzle and end 0.1
            // apart, at y = 0.1, 0.2 and 0.3.
            for (int w = -1; w <= 1; w++)
                c.Fill(p => Segment(p, new Vector2(0.2f * s, 0.26f + 0.05f * w), new Vector2(0.62f * s, 0.2f + 0.1f * w), 0.008f), new Color(1, 1, 1, 0.85f));
        }
        c.Fill(p => Triangle(p, new Vector2(-0.06f, 0.18f), new Vector2(0.06f, 0.18f), new Vector2(0, 0.25f)), Ink.Hex(0xF07F9A));
        // Two small arcs with centres 0.055 either side of the middle and the same radius, so they
        // meet at x = 0 under the tip of the nose and form the mouth.
        Arc(c, new Vector2(-0.055f, 0.25f), 0.055f, 0.012f, Ink.Hex(0x4A4F5E));
        Arc(c, new Vector2(0.055f, 0.25f), 0.055f, 0.012f, Ink.Hex(0x4A4F5E));
    }

    static void Bear(PixelCanvas c)
    {
        var brown = Ink.Hex(0x9A6136);
        for (int s = -1; s <= 1; s += 2)
        {
            // The large disc goes first and the lighter inner ear on top; the head below then
            // covers the lower part of both.
            Dot(c, new Vector2(0.44f * s, -0.44f), 0.2f, brown);
            Dot(c, new Vector2(0.44f * s, -0.44f), 0.11f, Ink.Hex(0xE9B98A));
        }
        c.Fill(In(p => Ellipse(p, new Vector2(0, 0.08f), new Vector2(0.6f, 0.55f))), Ink.Linear(new Vector2(0, -0.45f), new Vector2(0, 0.6f), Ink.Hex(0xB27744), brown));
        c.Fill(p => Ellipse(p, new Vector2(0, 0.28f), new Vector2(0.27f, 0.2f)), Ink.Hex(0xF0CCA0));
        // The nose goes over the muzzle, and its lower edge at 0.265 leaves a little room above
        // the mouth arcs.
        c.Fill(p => Ellipse(p, new Vector2(0, 0.2f), new Vector2(0.09f, 0.065f)), Ink.Hex(0x2A1A12));
        Arc(c, new Vector2(-0.05f, 0.3f), 0.05f, 0.012f, Ink.Hex(0x2A1A12));
        Arc(c, new Vector2(0.05f, 0.3f), 0.05f, 0.012f, Ink.Hex(0x2A1A12));
        Eye(c, new Vector2(-0.22f, -0.04f), 0.065f, Ink.Hex(0x1A1A22), 0);
        Eye(c, new Vector2(0.22f, -0.04f), 0.065f, Ink.Hex(0x1A1A22), 0);
        Blush(c, new Vector2(-0.36f, 0.16f), 0.08f);
        Blush(c, new Vector2(0.36f, 0.16f), 0.08f);
    }

    static void Panda(PixelCanvas c)
    {
        var black = Ink.Hex(0x23232B);
        for (int s = -1; s <= 1; s += 2) Dot(c, new Vector2(0.44f * s, -0.44f), 0.19f, black);
        c.Fill(In(p => Ellipse(p, new Vector2(0, 0.08f), new Vector2(0.6f, 0.54f))), Ink.Linear(new Vector2(0, -0.45f), new Vector2(0, 0.6f), Color.white, Ink.Hex(0xE4E6EE)));
        for (int s = -1; s <= 1; s += 2)
        {
            // Declared inside the loop, so each pass has its own centre and angle for the lambda
            // below.
            var at = new Vector2(0.22f * s, 0.0f);
            float turn = 0.5f * s;
            // The patch is an upright ellipse sampled through Rot about its own centre. The angle
            // of 0.5 (about 29 degrees) changes sign with the side, so the tops of both patches
            // lean outwards.
            c.Fill(p => Ellipse(Rot(p, at, turn), at, new Vector2(0.13f, 0.17f)), black);
            Eye(c, at + new Vector2(0.01f * s, -0.02f), 0.055f, Color.white, 0.6f);
        }
        c.Fill(p => Ellipse(p, new Vector2(0, 0.2f), new Vector2(0.08f, 0.055f)), black);
        Arc(c, new Vector2(-0.045f, 0.27f), 0.045f, 0.011f, black);
        Arc(c, new Vector2(0.045f, 0.27f), 0.045f, 0.011f, black);
        Blush(c, new Vector2(-0.38f, 0.2f), 0.08f);
        Blush(c, new Vector2(0.38f, 0.2f), 0.08f);
    }

    static void Robot(PixelCanvas c)
    {
        // The gradient is tied to canvas positions, not to the shape it fills.
        var metal = Ink.Linear(new Vector2(0, -0.4f), new Vector2(0, 0.6f), Ink.Hex(0xE6EBF2), Ink.Hex(0x9AA4B5));
        c.Fill(p => Segment(p, new Vector2(0, -0.6f), new Vector2(0, -0.36f), 0.025f), Ink.Hex(0xB8C0CC));
        Dot(c, new Vector2(0, -0.64f), 0.07f, Ink.Hex(0xFF5A5F));
        Dot(c, new Vector2(-0.02f, -0.66f), 0.022f, new Color(1, 1, 1, 0.8f));
        for (int s = -1; s <= 1; s += 2)
            c.Fill(p => Box(p, new Vector2(0.58f * s, 0.1f), new Vector2(0.07f, 0.14f), 0.04f), Ink.Hex(0x8893A6));
        c.Fill(p => Box(p, new Vector2(0, 0.1f), new Vector2(0.54f, 0.44f), 0.16f), metal);
        c.Fill(p => Box(p, new Vector2(0, 0.06f), new Vector2(0.42f, 0.28f), 0.1f), Ink.Hex(0x1B2440));
        for (int s = -1; s <= 1; s += 2)
        {
            // The glow goes under the lamp so that it lights the dark screen around it and leaves
            // the lamp's own edge sharp.
            c.Glow(p => Circle(p, new Vector2(0.19f * s, -0.02f), 0.08f), new Color(0.3f, 0.95f, 1f, 0.5f), 0.07f);
            Dot(c, new Vector2(0.19f * s, -0.02f), 0.08f, Ink.Hex(0x5CF0FF));
            Dot(c, new Vector2(0.19f * s - 0.025f, -0.045f), 0.025f, Color.white);
        }
        // Five bars 0.075 apart and 0.05 wide, so gaps of 0.025 separate the teeth of the mouth.
        for (int k = -2; k <= 2; k++)
            c.Fill(p => Box(p, new Vector2(0.075f * k, 0.2f), new Vector2(0.025f, 0.03f), 0.01f), Ink.Hex(0x5CF0FF));
        for (int s = -1; s <= 1; s += 2) Dot(c, new Vector2(0.44f * s, 0.44f), 0.03f, Ink.Hex(0x8893A6));
    }

    static void Frog(PixelCanvas c)
    {
        // Eye mounds and head share this gradient. Its colour depends on position alone, so the
        // mounds run into the head without a visible seam.
        var green = Ink.Linear(new Vector2(0, -0.4f), new Vector2(0, 0.6f), Ink.Hex(0x8EDC5A), Ink.Hex(0x4FA83A));
        for (int s = -1; s <= 1; s += 2) c.Fill(p => Circle(p, new Vector2(0.3f * s, -0.22f), 0.23f), green);
        c.Fill(In(p => Ellipse(p, new Vector2(0, 0.18f), new Vector2(0.66f, 0.44f))), green);
        for (int s = -1; s <= 1; s += 2)
        {
            Dot(c, new Vector2(0.3f * s, -0.22f), 0.16f, Color.white);
            Eye(c, new Vector2(0.3f * s, -0.2f), 0.09f, Ink.Hex(0x1A1A22), 0);
        }
        // One wide arc instead of two small ones. Arc keeps what lies lower than a quarter of the
        // radius under the centre, here y = 0.12 + 0.08 = 0.2, so the smile runs from 0.2 down to
        // about 0.44.
        Arc(c, new Vector2(0, 0.12f), 0.32f, 0.02f, Ink.Hex(0x2F6E25));
        Dot(c, new Vector2(-0.08f, 0.08f), 0.018f, Ink.Hex(0x2F6E25));
        Dot(c, new Vector2(0.08f, 0.08f), 0.018f, Ink.Hex(0x2F6E25));
        Blush(c, new Vector2(-0.42f, 0.24f), 0.09f);
        Blush(c, new Vector2(0.42f, 0.24f), 0.09f);
    }

    static void Penguin(PixelCanvas c)
    {
        var black = Ink.Linear(new Vector2(0, -0.6f), new Vector2(0, 0.6f), Ink.Hex(0x3A4158), Ink.Hex(0x1C2030));
        c.Fill(In(p => Ellipse(p, new Vector2(0, 0.12f), new Vector2(0.6f, 0.62f))), black);
        // Two circles round the eyes and an ellipse for the belly, joined before filling so that
        // the white area has one outline.
        c.Fill(In(p => Union(Union(Circle(p, new Vector2(-0.17f, 0.08f), 0.27f), Circle(p, new Vector2(0.17f, 0.08f), 0.27f)),
            Ellipse(p, new Vector2(0, 0.35f), new Vector2(0.38f, 0.32f)))), Color.white);
        Eye(c, new Vector2(-0.18f, 0.02f), 0.07f, Ink.Hex(0x1A1A22), 0);
        Eye(c, new Vector2(0.18f, 0.02f), 0.07f, Ink.Hex(0x1A1A22), 0);
        c.Fill(p => Union(Ellipse(p, new Vector2(0, 0.2f), new Vector2(0.12f, 0.055f)), Triangle(p, new Vector2(-0.1f, 0.2f), new Vector2(0.1f, 0.2f), new Vector2(0, 0.3f))), Ink.Hex(0xFFA62B));
        Blush(c, new Vector2(-0.3f, 0.2f), 0.08f);
        Blush(c, new Vector2(0.3f, 0.2f), 0.08f);
    }

    static void Lion(PixelCanvas c)
    {
        var mane = Ink.Hex(0xB5541C);
        // Twelve points between radius 0.58 and 0.78. Adding 0.03 to a signed distance shrinks the
        // star by that much, and the circle of 0.62 fills the bottoms of its notches.
        c.Fill(In(p => Union(Circle(p, new Vector2(0, 0.06f), 0.62f), Star(p, new Vector2(0, 0.06f), 0.78f, 0.58f, 12) + 0.03f)), mane);
        // A lighter inner mane that leaves the darker points and a narrow band showing round it.
        c.Fill(In(p => Circle(p, new Vector2(0, 0.06f), 0.58f)), Ink.Hex(0xD9782E));
        for (int s = -1; s <= 1; s += 2) Dot(c, new Vector2(0.36f * s, -0.34f), 0.11f, Ink.Hex(0xF2B24F));
        c.Fill(p => Ellipse(p, new Vector2(0, 0.1f), new Vector2(0.42f, 0.4f)), Ink.Linear(new Vector2(0, -0.3f), new Vector2(0, 0.5f), Ink.Hex(0xFFD27A), Ink.Hex(0xF2B24F)));
        c.Fill(p => Ellipse(p, new Vector2(0, 0.3f), new Vector2(0.22f, 0.15f)), Ink.Hex(0xFFF0D2));
        c.Fill(p => Triangle(p, new Vector2(-0.07f, 0.2f), new Vector2(0.07f, 0.2f), new Vector2(0, 0.27f)), Ink.Hex(0x5A2A12));
        Arc(c, new Vector2(-0.045f, 0.3f), 0.045f, 0.011f, Ink.Hex(0x5A2A12));
        Arc(c, new Vector2(0.045f, 0.3f), 0.045f, 0.011f, Ink.Hex(0x5A2A12));
        Eye(c, new Vector2(-0.16f, 0.02f), 0.06f, Ink.Hex(0x1A1A22), 0);
        Eye(c, new Vector2(0.16f, 0.02f), 0.06f, Ink.Hex(0x1A1A22), 0);
    }

    static void Octopus(PixelCanvas c)
    {
        var body = Ink.Linear(new Vector2(0, -0.6f), new Vector2(0, 0.6f), Ink.Hex(0xC77DFF), Ink.Hex(0x8A3FD1));
        // Six arms from x = -0.5 to 0.5 in steps of 0.2. The sine of k * 1.7 bends each tip by up
        // to 0.06: for k = 1 the tip moves from -0.3 to about -0.24.
        for (int k = 0; k < 6; k++)
        {
            float x = -0.5f + 0.2f * k;
            // The outer arms would cross the badge's edge near their tips, so In cuts them there.
            // The tops are drawn in to 0.8 of x to end under the head.
            c.Fill(In(p => Segment(p, new Vector2(x * 0.8f, 0.2f), new Vector2(x + 0.06f * MathF.Sin(k * 1.7f), 0.72f), 0.085f)), body);
            for (int d = 0; d < 2; d++)
                Dot(c, new Vector2(x + 0.04f * MathF.Sin(k * 1.7f) * d, 0.48f + 0.14f * d), 0.026f, Ink.Hex(0xF0C8FF));
        }
        // Painted after the arms to hide their tops, in the same gradient so that the joins do not
        // show.
        c.Fill(In(p => Ellipse(p, new Vector2(0, -0.1f), new Vector2(0.5f, 0.5f))), body);
        c.Fill(p => Circle(p, new Vector2(-0.22f, -0.36f), 0.08f), new Color(1, 1, 1, 0.3f));
        Eye(c, new Vector2(-0.18f, -0.04f), 0.11f, Color.white, 0.55f);
        Eye(c, new Vector2(0.18f, -0.04f), 0.11f, Color.white, 0.55f);
        Arc(c, new Vector2(0, 0.08f), 0.12f, 0.016f, Ink.Hex(0x4A1F7A));
        Blush(c, new Vector2(-0.33f, 0.1f), 0.07f);
        Blush(c, new Vector2(0.33f, 0.1f), 0.07f);
    }
}
