using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// A triangle mesh in its own space: positions, one normal per vertex and counter-clockwise triangles (seen from
/// the side the normals face). Meshes are immutable; a host uploads each one once and draws it lit.
/// The shared unit shapes below are made once per process.
/// </summary>
public sealed class Mesh3D
{
    readonly Vector3[] positions;
    readonly Vector3[] normals;
    readonly ushort[] indices;

    public Mesh3D(string name, Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length != normals.Length) throw new ArgumentException("A mesh needs one normal per position.", nameof(normals));
        if (positions.Length > ushort.MaxValue) throw new ArgumentException("A mesh holds at most 65535 vertices.", nameof(positions));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in triangles.", nameof(indices));
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"Index {i} is past the {positions.Length} vertices.", nameof(indices));
        Name = name;
        this.positions = positions;
        this.normals = normals;
        this.indices = indices;
    }

    public string Name { get; }
    public ReadOnlySpan<Vector3> Positions => positions;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<ushort> Indices => indices;
    public int VertexCount => positions.Length;
    public int TriangleCount => indices.Length / 3;

    public override string ToString() => $"Mesh3D({Name}, {VertexCount} vertices)";

    // Unit shapes ----------------------------------------------------------------------------------------------

    static Mesh3D? disc, hexPrism, box;

    /// <summary>A flat disc of radius 1 in the XZ plane, facing up.</summary>
    public static Mesh3D UnitDisc => disc ??= MakeDisc(32);

    /// <summary>A hexagonal prism of circumradius 1 from y 0 to 1, with corners on the ±X axis.</summary>
    public static Mesh3D HexPrism => hexPrism ??= MakePrism(6, 0f);

    /// <summary>A cube of side 1 around the origin.</summary>
    public static Mesh3D UnitBox => box ??= MakeBox();

    /// <summary>A flat disc of radius 1 facing up.</summary>
    public static Mesh3D MakeDisc(int segments)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        b.Vertex(Vector3.Zero, Vector3.UnitY);
        for (int s = 0; s < segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            b.Vertex(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), Vector3.UnitY);
        }
        for (int s = 0; s < segments; s++) b.Triangle(0, 1 + s, 1 + (s + 1) % segments, Vector3.UnitY);
        return b.Build("Disc");
    }

    /// <summary>A flat ring facing up, from <paramref name="inner"/> to 1.</summary>
    public static Mesh3D MakeRing(int segments, float inner)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        for (int s = 0; s < segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Vertex(dir * inner, Vector3.UnitY);
            b.Vertex(dir, Vector3.UnitY);
        }
        for (int s = 0; s < segments; s++)
        {
            int i0 = 2 * s, o0 = i0 + 1, i1 = 2 * ((s + 1) % segments), o1 = i1 + 1;
            b.Triangle(i0, o0, o1, Vector3.UnitY);
            b.Triangle(i0, o1, i1, Vector3.UnitY);
        }
        return b.Build("Ring");
    }

    /// <summary>
    /// A regular prism of circumradius 1 from y 0 to 1 (flat top, flat sides, no bottom); the first corner lies at
    /// <paramref name="startDegrees"/> from +X towards +Z. With <paramref name="hole"/> above 0 it is a frame
    /// around a hole of that circumradius.
    /// </summary>
    public static Mesh3D MakePrism(int sides, float startDegrees, float hole = 0f)
    {
        sides = Math.Max(3, sides);
        var b = new Builder();
        var corners = new Vector3[sides];
        for (int s = 0; s < sides; s++)
        {
            float a = (startDegrees + 360f * s / sides) * MathF.PI / 180f;
            corners[s] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
        var up = Vector3.UnitY;
        if (hole <= 0f)
        {
            int centre = b.Vertex(up, up);
            int first = b.Count;
            foreach (var c in corners) b.Vertex(c + up, up);
            for (int s = 0; s < sides; s++) b.Triangle(centre, first + s, first + (s + 1) % sides, up);
        }
        else
        {
            int first = b.Count;
            foreach (var c in corners)
            {
                b.Vertex(c * hole + up, up);
                b.Vertex(c + up, up);
            }
            for (int s = 0; s < sides; s++)
            {
                int i0 = first + 2 * s, o0 = i0 + 1, i1 = first + 2 * ((s + 1) % sides), o1 = i1 + 1;
                b.Triangle(i0, o0, o1, up);
                b.Triangle(i0, o1, i1, up);
            }
            // The hole's walls face inwards.
            for (int s = 0; s < sides; s++)
            {
                var c0 = corners[s] * hole;
                var c1 = corners[(s + 1) % sides] * hole;
                var n = -Vector3.Normalize((c0 + c1) / 2);
                b.Quad(c0, c1, c1 + up, c0 + up, n);
            }
        }
        for (int s = 0; s < sides; s++)
        {
            var c0 = corners[s];
            var c1 = corners[(s + 1) % sides];
            var n = Vector3.Normalize((c0 + c1) / 2);
            b.Quad(c0, c1, c1 + up, c0 + up, n);
        }
        return b.Build(hole > 0 ? $"Frame{sides}" : $"Prism{sides}");
    }

    public static Mesh3D MakeBox()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            b.Quad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n);
        }
        return b.Build("Box");
    }

    /// <summary>Collects vertices and triangles; each triangle is turned to face its intended side.</summary>
    public sealed class Builder
    {
        readonly List<Vector3> pos = new();
        readonly List<Vector3> nor = new();
        readonly List<ushort> idx = new();

        public int Count => pos.Count;

        public int Vertex(Vector3 position, Vector3 normal)
        {
            pos.Add(position);
            nor.Add(normal);
            return pos.Count - 1;
        }

        /// <summary>A triangle facing along its vertices' normals.</summary>
        public void Triangle(int a, int b, int c) => Triangle(a, b, c, nor[a] + nor[b] + nor[c]);

        /// <summary>A triangle facing along <paramref name="facing"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 facing)
        {
            var cross = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (Vector3.Dot(cross, facing) < 0) (b, c) = (c, b);
            idx.Add((ushort)a);
            idx.Add((ushort)b);
            idx.Add((ushort)c);
        }

        /// <summary>A flat quad with its own four vertices.</summary>
        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
        {
            int a = Vertex(p0, normal), b = Vertex(p1, normal), c = Vertex(p2, normal), d = Vertex(p3, normal);
            Triangle(a, b, c, normal);
            Triangle(a, c, d, normal);
        }

        public Mesh3D Build(string name) => new(name, pos.ToArray(), nor.ToArray(), idx.ToArray());
    }
}

/// <summary>The procedural patterns a lit surface can show (drawn per pixel by the host).</summary>
public enum SurfacePattern
{
    Plain = 0,
    /// <summary>Wood grain running along X.</summary>
    Wood = 1,
    /// <summary>Polished stone with veins of the accent colour.</summary>
    Stone = 2,
    /// <summary>Felt or cloth: a fine weave with mottling.</summary>
    Cloth = 3,
    /// <summary>Wooden planks running along Z, with seams.</summary>
    Planks = 4,
    /// <summary>Square stone tiles with grout lines.</summary>
    Tiles = 5,
}

/// <summary>How a mesh's surface looks: its colour, an accent colour and pattern, its shine and its own light.</summary>
public readonly record struct SurfaceMaterial(Color color)
{
    /// <summary>Second colour of the pattern (grain, veins, seams).</summary>
    public Color accent { get; init; } = color;
    public SurfacePattern pattern { get; init; } = SurfacePattern.Plain;
    /// <summary>Pattern features per world unit (patterns lie in the world, not on the mesh).</summary>
    public float patternScale { get; init; } = 1f;
    /// <summary>0 matte to 1 polished: the size and strength of the highlight.</summary>
    public float gloss { get; init; } = 0.2f;
    /// <summary>Share of the colour that glows regardless of light.</summary>
    public float emission { get; init; }
    /// <summary>Drawn in its flat colour, without light (markers, glows).</summary>
    public bool unlit { get; init; }
}
