/*
 * Paints boards, triangle slots, borders, marbles and tables into sprites by filling signed
 * shapes, negative inside, on a canvas whose origin is the picture's centre. The sprite methods
 * choose a canvas scale and call the public Paint methods, which lay down layers from the shadow
 * upwards, so their order matters. Cells is the shared geometry: the board's dents, the gaps
 * between cells and the marbles of the opening are all placed from it, and it is computed once
 * along with Gaps and kept in static fields. Lambdas give the colour at a point, with a plainer
 * path when the shaded flag is off.
 */
using System.Numerics;
using Quorvel.Engine;
using static Quorvel.Scenes.Art.Shape;

namespace Quorvel.Scenes.Art;

/// <summary>
/// Pictures of the board themes seen from above, in two looks: flat (clean colours and outlines) and shaded
/// (lit like the 3D board). Board, border and triangle pictures share one square canvas of
/// <see cref="BoardExtent"/> world units each way from the board's centre, so they line up with the cells.
/// </summary>
public static class BoardArt
{
    /// <summary>Half the width of a board picture in world units (the board, its border and their shadow).</summary>
    public const float BoardExtent = 5.8f;

    /// <summary>Half the width of a marble picture, for a marble of radius 1 (room for its shadow).</summary>
    public const float MarbleExtent = 1.3f;

    /// <summary>Outer edge of the border band.</summary>
    public const float BorderOuter = BoardDimensions.SlabRadius + 0.5f;

    /// <summary>Towards the light, in the picture (top left; y grows downwards).</summary>
    static readonly Vector2 LightDir = Vector2.Normalize(new Vector2(-0.6f, -0.8f));
    /// <summary>
    /// The same upper-left light as LightDir with a z part towards the viewer, used where a surface
    /// has a full normal: marbles and dents. A change of light has to be made in both.
    /// </summary>
    static readonly Vector3 Light3 = Vector3.Normalize(new Vector3(-0.45f, -0.6f, 0.72f));

    /// <summary>
    /// Null until Cells or Gaps is first read; each is then built and kept for later calls.
    /// </summary>
    static Vector2[]? cells;
    static (Vector2 a, Vector2 b, Vector2 c)[]? gaps;

    /// <summary>The 61 cell centres (x, z) of a board of cell spacing 1.</summary>
    public static IReadOnlyList<Vector2> Cells => cells ??= MakeCells();

    /// <summary>
    /// Builds nine rows of 5, 6, 7, 8, 9, 8, 7, 6 and 5 cells, from the top of the picture down and
    /// left to right. RowStart and RowOf depend on this order.
    /// </summary>
    static Vector2[] MakeCells()
    {
        var list = new List<Vector2>();
        float d = MathF.Cos(MathF.PI / 3f), g = MathF.Sin(MathF.PI / 3f);
        for (int i = 0; i < 9; i++)
        {
            int count = 9 - Math.Abs(4 - i);
            // Shift of the row's first cell: 0 at row 0, -2 at row 4 and back to 0 at row 8. With
            // -4 * d = -2 added, row 0 runs from x = -2 to 2 and row 4 from -4 to 4.
            float rowX = i < 5 ? -d * i : d * (i - 8);
            for (int j = 0; j < count; j++) list.Add(new Vector2(-4 * d + rowX + j, -4 * g + g * i));
        }
        return list.ToArray();
    }

    /// <summary>Every triangle of three neighbouring cells (the gaps where triangle slots are drawn).</summary>
    public static IReadOnlyList<(Vector2 a, Vector2 b, Vector2 c)> Gaps => gaps ??= MakeGaps();

    /// <summary>
    /// Every triangle has one horizontal side, and it is listed from that side's left cell, so it
    /// turns up once. Testing for both other corners drops the triangles that would hang over the
    /// edge; 96 remain.
    /// </summary>
    static (Vector2, Vector2, Vector2)[] MakeGaps()
    {
        // Sums such as c + up carry rounding errors, so cells are looked up by whole-number keys
        // instead of comparing floats.
        var set = new HashSet<(int, int)>(Cells.Select(Key));
        var list = new List<(Vector2, Vector2, Vector2)>();
        var e = new Vector2(1, 0);
        // "up" has positive y, which is lower in the picture.
        var up = new Vector2(0.5f, MathF.Sin(MathF.PI / 3f));
        var down = new Vector2(0.5f, -MathF.Sin(MathF.PI / 3f));
        foreach (var c in Cells)
        {
            if (set.Contains(Key(c + e)) && set.Contains(Key(c + up))) list.Add((c, c + e, c + up));
            if (set.Contains(Key(c + e)) && set.Contains(Key(c + down))) list.Add((c, c + e, c + down));
        }
        return list.ToArray();

        // x lies on multiples of 0.5 and y on multiples of half the root of 3, so both scale to
        // whole numbers: the cell (0.5, 0.866) becomes (1, 2).
        static (int, int) Key(Vector2 p) => ((int)MathF.Round(p.X * 2f), (int)MathF.Round(p.Y * 4f / MathF.Sqrt(3f)));
    }

    // Whole pictures ---------------------------------------------------------------------------------------

    public static Sprite Board(BoardTheme theme, int size, bool shaded, string name)
    {
        // Twice BoardExtent is 11.6 units, so 1160 pixels would give 100 to the unit.
        var c = new PixelCanvas(size, size, 2 * BoardExtent);
        PaintBoard(c, theme, shaded, shadow: true);
        return c.ToSprite(name);
    }

    /// <summary>
    /// A null theme gives the dark mask that PaintTriangles describes.
    /// </summary>
    public static Sprite Triangles(BoardTheme? theme, int size, bool shaded, string name)
    {
        var c = new PixelCanvas(size, size, 2 * BoardExtent);
        PaintTriangles(c, theme, shaded);
        return c.ToSprite(name);
    }

    public static Sprite Border(BorderTheme theme, int size, bool shaded, string name)
    {
        var c = new PixelCanvas(size, size, 2 * BoardExtent);
        PaintBorder(c, theme, shaded);
        return c.ToSprite(name);
    }

    /// <summary>
    /// The flat look gets no shadow, since the one flag drives both settings.
    /// </summary>
    public static Sprite Marble(in SurfaceMaterial m, int size, bool shaded, string name)
    {
        var c = new PixelCanvas(size, size, 2 * MarbleExtent);
        PaintMarble(c, Vector2.Zero, 1f, m, shaded, shadow: shaded);
        return c.ToSprite(name);
    }

    /// <summary>A captured-marble token: a shaded marble filling its picture, without a shadow.</summary>
    public static Sprite Point(in SurfaceMaterial m, int size, string name)
    {
        // 2.1 units for a marble 2 units across leaves a margin of 0.05 for its smooth edge.
        var c = new PixelCanvas(size, size, 2.1f);
        PaintMarble(c, Vector2.Zero, 1f, m, shaded: true, shadow: false);
        return c.ToSprite(name);
    }

    /// <summary>A square of the table's surface, <paramref name="worldSize"/> units across.</summary>
    public static Sprite TableTile(TableTheme theme, int size, float worldSize, string name)
    {
        // The origin is the centre, so the tile shows the surface from -worldSize / 2 to worldSize
        // / 2 each way.
        var c = new PixelCanvas(size, size, worldSize);
        var m = theme.top;
        c.Paint(p => SurfacePaint.Colour(m, p.X, p.Y));
        return c.ToSprite(name);
    }

    /// <summary>A rounded swatch of the table with a soft inner light, for store pictures.</summary>
    public static Sprite TableSwatch(TableTheme theme, int size, string name)
    {
        var c = new PixelCanvas(size, size, 2f);
        var m = theme.top;
        c.Glow(p => Box(p, new Vector2(0.03f, 0.05f), new Vector2(0.84f), 0.18f), new Color(0, 0, 0, 0.45f), 0.1f);
        c.Fill(p => Box(p, Vector2.Zero, new Vector2(0.86f), 0.18f), p =>
        {
            // Coordinates are scaled by 3.2, so the swatch, 1.72 across, shows about 5.5 units of
            // table and the pattern can be recognised.
            var col = SurfacePaint.Colour(m, p.X * 3.2f, p.Y * 3.2f);
            float lit = 0.12f * Vector2.Dot(-p, LightDir);
            return Ink.Shade(col, lit - 0.04f * p.LengthSquared());
        });
        // Keeps the outline inside the swatch. Outside, d is positive and returned as it is;
        // inside, -d - 0.025 is negative only in the outer 0.025. So d = -0.01 gives -0.015 and is
        // painted, and d = -0.1 gives 0.075 and is not.
        c.Fill(p => Box(p, Vector2.Zero, new Vector2(0.86f), 0.18f) is var d && d > 0 ? d : -d - 0.025f,
            new Color(1, 1, 1, 0.18f));
        return c.ToSprite(name);
    }

    /// <summary>Two marbles of a set side by side.</summary>
    public static Sprite MarblePair(MarbleTheme theme, int size, string name)
    {
        var c = new PixelCanvas(size, size, 2f);
        // The centres are about 0.79 apart and the radii add up to 0.92, so the marbles overlap
        // and the second, painted later, lies in front.
        PaintMarble(c, new Vector2(-0.36f, 0.16f), 0.46f, theme.first, true, true);
        PaintMarble(c, new Vector2(0.36f, -0.16f), 0.46f, theme.second, true, true);
        return c.ToSprite(name);
    }

    /// <summary>A border around a plain board, for store pictures.</summary>
    public static Sprite BorderThumb(BorderTheme theme, int size, string name)
    {
        var c = new PixelCanvas(size, size, 2 * BoardExtent);
        var plain = new Color(0.86f, 0.84f, 0.80f);
        // The slab is made 0.02 larger, and the border starts 0.03 inside the slab's radius, so no
        // gap shows between them.
        c.Fill(p => Hexagon(p, Vector2.Zero, BoardDimensions.SlabRadius + 0.02f), p => Ink.Shade(plain, 0.1f * Vector2.Dot(-p / BoardExtent, LightDir)));
        foreach (var cell in Cells)
            c.Fill(p => Circle(p, cell, BoardDimensions.DentRadius), Ink.Shade(plain, -0.12f), PixelCanvas.Around(cell, 0.5f));
        PaintBorder(c, theme, shaded: true);
        return c.ToSprite(name);
    }

    /// <summary>A board on its table with a set of marbles in the standard opening.</summary>
    public static Sprite Joint(BoardTheme board, TableTheme table, MarbleTheme marbles, int size, string name)
    {
        var c = new PixelCanvas(size, size, 2 * BoardExtent);
        var m = table.top;
        c.Fill(p => Box(p, Vector2.Zero, new Vector2(BoardExtent - 0.15f), 0.9f), p =>
            Ink.Shade(SurfacePaint.Colour(m, p.X, p.Y), 0.1f * Vector2.Dot(-p / BoardExtent, LightDir) - 0.12f * (p / BoardExtent).LengthSquared()));
        PaintBoard(c, board, shaded: true, shadow: true);
        // Each side gets 14 marbles: two full rows (5 + 6 or 6 + 5) and the middle three of a row
        // of seven. For k = 13, RowOf gives 2 and the column is 13 - 11 = 2, so it belongs to the
        // first side.
        for (int k = 0; k < Cells.Count; k++)
        {
            var cell = Cells[k];
            int row = RowOf(k);
            int col = k - RowStart(row);
            bool first = row < 2 || (row == 2 && col is >= 2 and <= 4);
            bool second = row > 6 || (row == 6 && col is >= 2 and <= 4);
            if (first || second) PaintMarble(c, cell, BoardDimensions.MarbleRadius, first ? marbles.first : marbles.second, true, true);
        }
        return c.ToSprite(name);
    }

    /// <summary>
    /// Index in Cells of a row's first cell: 0, 5, 11, 18, 26, 35, 43, 50, 56. The row length must
    /// stay the formula that MakeCells uses.
    /// </summary>
    static int RowStart(int row)
    {
        int start = 0;
        for (int i = 0; i < row; i++) start += 9 - Math.Abs(4 - i);
        return start;
    }

    /// <summary>
    /// Walks down while the next row starts at or before the index: 13 passes 11 but not 18, so it
    /// is row 2. The limit of 8 keeps the result on the last row.
    /// </summary>
    static int RowOf(int index)
    {
        int row = 0;
        while (row < 8 && RowStart(row + 1) <= index) row++;
        return row;
    }

    // Painting ---------------------------------------------------------------------------------------------

    public static void PaintBoard(PixelCanvas c, BoardTheme t, bool shaded, bool shadow)
    {
        const float r = BoardDimensions.SlabRadius;
        // The top surface ends here and the rim begins. The top is filled 0.02 beyond this line so
        // that the rim's smooth inner edge blends with it and not with the background.
        float rimIn = r - BoardDimensions.RimWidth;
        if (shadow) c.Glow(p => Hexagon(p, new Vector2(0.16f, 0.22f), r), new Color(0, 0, 0, shaded ? 0.5f : 0.3f), 0.45f);

        var top = t.top;
        // The flat look keeps the surface pattern but at about half strength.
        float detail = shaded ? 1f : 0.55f;
        c.Fill(p => Hexagon(p, Vector2.Zero, rimIn + 0.02f), p =>
        {
            var col = SurfacePaint.Colour(top, p.X, p.Y, detail);
            if (!shaded) return col;
            float lit = 0.10f * Vector2.Dot(-p / r, LightDir);
            return Ink.Shade(col, lit + Sheen(p, top.gloss));
        }, (new Vector2(-r), new Vector2(r)));

        var rim = t.rim;
        c.Fill(p => Subtract(Hexagon(p, Vector2.Zero, r), Hexagon(p, Vector2.Zero, rimIn)), p =>
        {
            var col = SurfacePaint.Colour(rim, p.X, p.Y, detail);
            if (!shaded) return col;
            // EdgeNormal gives one direction for a whole side, so each of the six sides gets a
            // single tone and the corners show as creases.
            float facing = Vector2.Dot(EdgeNormal(p), -LightDir);
            return Ink.Shade(col, 0.22f * facing + Sheen(p, rim.gloss));
        });
        if (!shaded)
        {
            // Flat look: a thin dark line on each side of the rim.
            var line = Ink.Shade(rim.color, -0.35f);
            c.Fill(p => MathF.Abs(Hexagon(p, Vector2.Zero, rimIn)) - 0.025f, line);
            c.Fill(p => MathF.Abs(Hexagon(p, Vector2.Zero, r - 0.02f)) - 0.02f, line);
        }

        var dent = t.dent;
        float dr = BoardDimensions.DentRadius;
        foreach (var cell in Cells)
        {
            // The extra 0.05 leaves room for the lip ring and smooth edges beyond the dent's
            // radius.
            var bounds = PixelCanvas.Around(cell, dr + 0.05f);
            if (shaded)
            {
                c.Fill(p => Circle(p, cell, dr), p =>
                {
                    var q = (p - cell) / dr;
                    // The normal leans towards the middle of the dent, more so near its edge,
                    // which makes it a hollow. At the centre it points at the viewer, diffuse is 1
                    // and the colour is scaled by 0.92.
                    var n = Vector3.Normalize(new Vector3(-q.X * 0.75f, -q.Y * 0.75f, 1f));
                    float diffuse = Vector3.Dot(n, Light3) / Light3.Z;
                    var col = SurfacePaint.Colour(dent, p.X, p.Y);
                    return Ink.Shade(SurfacePaint.Scale(col, 0.62f + 0.3f * diffuse), -0.05f);
                }, bounds);
                // The lip of the dent catches the light on its far side.
                c.Fill(p => Ring(p, cell, dr, 0.018f), p =>
                {
                    // The tiny offset keeps Normalize away from the zero vector at the exact
                    // centre, where the result would be NaN.
                    float facing = Vector2.Dot(Vector2.Normalize(p - cell + new Vector2(1e-4f)), -LightDir);
                    return new Color(1, 1, 1, Math.Clamp(-facing, 0f, 1f) * 0.35f);
                }, bounds);
            }
            else
            {
                c.Fill(p => Circle(p, cell, dr), Ink.Shade(dent.color, -0.14f), bounds);
                // The dent's disc less the same disc moved down and right leaves a crescent at the
                // upper left, a simple shadow for the hollow.
                c.Fill(p => Subtract(Circle(p, cell, dr), Circle(p, cell + new Vector2(0.06f, 0.08f), dr)), Ink.Shade(dent.color, -0.34f), bounds);
            }
        }
    }

    /// <summary>A soft diagonal gleam on polished surfaces.</summary>
    static float Sheen(Vector2 p, float gloss)
    {
        // Below 0.3 gloss a surface counts as matt. Above it the gleam peaks on the diagonal where
        // x + y is about -2, up and left of the centre, at 0.07 times the gloss.
        if (gloss < 0.3f) return 0f;
        float band = (p.X + p.Y) / BoardExtent + 0.35f;
        return gloss * 0.07f * MathF.Exp(-band * band * 6f);
    }

    /// <summary>The outward normal of the hexagon side nearest to p (corners on ±X).</summary>
    static Vector2 EdgeNormal(Vector2 p)
    {
        // Corners lie at multiples of 60 degrees and side normals 30 degrees further on. The angle
        // is moved back by 30, rounded to a multiple of 60 and moved forward again: 100 degrees
        // becomes 70, then 60, then 90.
        float a = MathF.Atan2(p.Y, p.X) - MathF.PI / 6f;
        float sector = MathF.PI / 3f;
        float k = MathF.Floor(a / sector + 0.5f);
        float n = k * sector + MathF.PI / 6f;
        return new Vector2(MathF.Cos(n), MathF.Sin(n));
    }

    /// <summary>Small triangles in the gaps between every three neighbouring cells; no theme: a dark translucent mask.</summary>
    public static void PaintTriangles(PixelCanvas c, BoardTheme? t, bool shaded)
    {
        // Share of the distance from the centre of the gap to each cell. That distance is about
        // 0.577, so the corners lie 0.139 out, well inside the bounds of 0.25.
        const float k = 0.24f;
        var fill = t is null ? new Color(0, 0, 0, 0.32f) : Ink.Shade(t.dent.color, shaded ? -0.22f : -0.3f);
        foreach (var (a, b, cc) in Gaps)
        {
            var centre = (a + b + cc) / 3f;
            var ta = centre + (a - centre) * k;
            var tb = centre + (b - centre) * k;
            var tc = centre + (cc - centre) * k;
            var bounds = PixelCanvas.Around(centre, 0.25f);
            // The mask has no theme to light, so it takes the plain fill in both looks.
            if (shaded && t is not null)
            {
                c.Fill(p => Triangle(p, ta, tb, tc), p =>
                {
                    float along = Vector2.Dot((p - centre) / 0.2f, -LightDir);
                    return Ink.Shade(fill, -0.18f * along);
                }, bounds);
                c.Fill(p => MathF.Abs(Triangle(p, ta, tb, tc)) - 0.008f, new Color(1, 1, 1, 0.16f), bounds);
            }
            else c.Fill(p => Triangle(p, ta, tb, tc), fill, bounds);
        }
    }

    public static void PaintBorder(PixelCanvas c, BorderTheme t, bool shaded)
    {
        const float inner = BoardDimensions.SlabRadius - 0.03f;
        const float outer = BorderOuter;
        const float round = 0.22f;
        // A smaller hexagon grown outwards again, which rounds its corners. The growth is 0.87 of
        // the radius taken off, close to the sine of 60 degrees, so the straight sides stay where
        // a hexagon of radius outer has them.
        float Band(Vector2 p) => Subtract(Hexagon(p, Vector2.Zero, outer - round) - round * 0.87f, Hexagon(p, Vector2.Zero, inner));

        if (shaded) c.Glow(p => Band(p - new Vector2(0.1f, 0.14f)), new Color(0, 0, 0, 0.45f), 0.25f);
        var wood = new SurfaceMaterial(t.band) { accent = t.edge, pattern = SurfacePattern.Wood, patternScale = 1.4f };
        c.Fill(Band, p =>
        {
            float angle = MathF.Atan2(p.Y, p.X);
            Color col;
            // Whole multiples of the angle make the brushed tones meet where Atan2 jumps from pi
            // to -pi. The broad wave has 3 periods round the band and the fine one 17.
            if (t.metal) col = Ink.Shade(t.band, 0.16f * MathF.Sin(angle * 3f + 0.6f) + 0.06f * MathF.Sin(angle * 17f));
            else
            {
                // Grain runs along the band.
                var along = new Vector2(angle * 4f, p.Length() * 3f);
                col = SurfacePaint.Colour(wood, along.Y, along.X, shaded ? 1f : 0.5f);
            }
            if (!shaded) return col;
            float radial = (p.Length() - inner) / (outer - inner);
            float bevel = (0.5f - radial) * 0.3f;
            float facing = Vector2.Dot(EdgeNormal(p), -LightDir);
            return Ink.Shade(col, 0.2f * facing * (radial > 0.5f ? 1f : -1f) + bevel * (t.metal ? 1.2f : 0.6f));
        });
        var line = shaded ? Ink.Shade(t.edge, -0.1f) : t.edge;
        c.Fill(p => MathF.Abs(Hexagon(p, Vector2.Zero, inner + 0.02f)) - 0.025f, line);
        c.Fill(p => MathF.Abs(Hexagon(p, Vector2.Zero, outer - round) - round * 0.87f) - 0.022f, line);

        // Ornaments: a jewel at each corner, a bead in the middle of each side.
        float mid = (inner + outer) / 2f + 0.02f;
        // Each corner is mid + 0.05 from the centre; the middle of a side is nearer by the cosine
        // of 30 degrees, hence 0.87.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var corner = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (mid + 0.05f);
            var side = new Vector2(MathF.Cos(a + MathF.PI / 6f), MathF.Sin(a + MathF.PI / 6f)) * (mid * 0.87f);
            Jewel(c, corner, 0.17f, t.ornament, shaded, diamond: true);
            Jewel(c, side, 0.1f, t.ornament, shaded, diamond: false);
            for (int s = -1; s <= 1; s += 2)
            {
                // Small beads go a quarter and three quarters of the way from this corner to each
                // neighbour, either side of the bead in the middle.
                var dot = Vector2.Lerp(corner, new Vector2(MathF.Cos(a + s * MathF.PI / 3f), MathF.Sin(a + s * MathF.PI / 3f)) * (mid + 0.05f), 0.25f);
                Jewel(c, dot * 0.995f, 0.055f, t.ornament, shaded, diamond: false);
                var dot2 = Vector2.Lerp(corner, new Vector2(MathF.Cos(a + s * MathF.PI / 3f), MathF.Sin(a + s * MathF.PI / 3f)) * (mid + 0.05f), 0.75f);
                Jewel(c, dot2 * 0.995f, 0.055f, t.ornament, shaded, diamond: false);
            }
        }
    }

    static void Jewel(PixelCanvas c, Vector2 at, float r, Color colour, bool shaded, bool diamond)
    {
        var bounds = PixelCanvas.Around(at, r * 1.6f);
        // Shadow, body and outline all use this one function, so a new kind of jewel needs no more
        // than another shape here.
        Func<Vector2, float> shape = diamond ? p => Polygon(p, at, r, 4, MathF.PI / 4f) : p => Circle(p, at, r);
        if (shaded) c.Glow(p => shape(p - new Vector2(0.02f, 0.03f)), new Color(0, 0, 0, 0.4f), r * 0.5f, bounds);
        c.Fill(shape, p =>
        {
            if (!shaded) return colour;
            var q = (p - at) / r;
            // Comes to 0.1 - 0.35 * dot(q, LightDir), which runs from -0.25 to 0.45 across the
            // jewel.
            return Ink.Shade(colour, 0.35f * Vector2.Dot(q, -LightDir * -1f) * -1f + 0.1f);
        }, bounds);
        if (shaded) c.Fill(p => Circle(p, at + LightDir * r * 0.4f, r * 0.28f), new Color(1, 1, 1, 0.55f), bounds);
        else c.Fill(p => MathF.Abs(shape(p)) - c.Pixel * 0.8f, Ink.Shade(colour, -0.4f), bounds);
    }

    /// <summary>A marble: a lit sphere (shaded) or a flat disc with an outline and a gleam.</summary>
    public static void PaintMarble(PixelCanvas c, Vector2 at, float r, SurfaceMaterial m, bool shaded, bool shadow)
    {
        // Bounds the work around the marble; the shadow is cut off at the same square.
        var bounds = PixelCanvas.Around(at, r * 1.3f);
        var body = m.color;
        float gloss = m.gloss, emission = m.emission;
        if (shadow) c.Glow(p => Circle(p, at + new Vector2(0.12f, 0.16f) * r, r * 0.9f), new Color(0, 0, 0, 0.5f), r * 0.3f, bounds);
        if (shaded)
        {
            var sky = new Color(0.78f, 0.86f, 1f);
            c.Fill(p => Circle(p, at, r), p =>
            {
                var q = (p - at) / r;
                // Height of the unit sphere over this point: 0.8 at 0.6 from the centre. Pixels on
                // the smooth edge can lie just outside the radius, and Max keeps the root from
                // becoming NaN there.
                float zz = MathF.Sqrt(MathF.Max(0f, 1f - q.LengthSquared()));
                var n = new Vector3(q.X, q.Y, zz);
                float diffuse = MathF.Max(0f, Vector3.Dot(n, Light3));
                // Halfway between the light and the viewer, who looks straight down the z axis;
                // the highlight peaks where the normal meets it.
                var h = Vector3.Normalize(Light3 + Vector3.UnitZ);
                // Gloss makes the highlight both smaller and stronger: the exponent goes from 24
                // at gloss 0 to 114 at 1, the strength from 0.35 to 1.25.
                float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, h)), 24f + 90f * gloss) * (0.35f + 0.9f * gloss);
                // Zero in the middle, where zz is 1, and greatest at the rim, where it mixes in
                // the sky colour.
                float fresnel = MathF.Pow(1f - zz, 3f) * (0.12f + 0.3f * gloss);
                float bounce = MathF.Max(0f, Vector3.Dot(n, new Vector3(0.5f, 0.7f, 0.2f))) * 0.12f;
                // The sum can pass 1 (0.28 + 0.82 is already 1.1), so the final colour is limited
                // to 1 channel by channel.
                float light = 0.28f + 0.82f * diffuse + bounce + emission;
                var col = new Color(body.r * light, body.g * light, body.b * light);
                col = Color.Lerp(col, sky, fresnel);
                return new Color(Math.Min(1f, col.r + spec), Math.Min(1f, col.g + spec), Math.Min(1f, col.b + spec));
            }, bounds);
        }
        else
        {
            c.Fill(p => Circle(p, at, r), body, bounds);
            // Subtracting a slightly larger disc moved towards the light leaves a dark crescent at
            // the lower right.
            c.Fill(p => Subtract(Circle(p, at, r), Circle(p, at - new Vector2(0.14f, 0.18f) * r, r * 1.02f)), Ink.Shade(body, -0.22f), bounds);
            c.Fill(p => Ellipse(p, at + new Vector2(-0.34f, -0.4f) * r, new Vector2(0.3f, 0.19f) * r), new Color(1, 1, 1, 0.45f), bounds);
            // The line runs from 0.935 r to 1.005 r. Dark marbles, whose channels add up to less
            // than 0.6, get a lighter outline, since a darker one would not show: (0.1, 0.1, 0.12)
            // adds up to 0.32.
            c.Fill(p => MathF.Abs(Circle(p, at, r - 0.03f * r)) - 0.035f * r, Ink.Shade(body, body.r + body.g + body.b < 0.6f ? 0.25f : -0.35f), bounds);
        }
    }
}
