using Quorvel.Engine;

namespace Quorvel.Scenes;

/// <summary>A board's look: the playing surface, the raised rim and the cell dents.</summary>
public sealed record BoardTheme(string name, SurfaceMaterial top, SurfaceMaterial rim, SurfaceMaterial dent);

/// <summary>A table's look.</summary>
public sealed record TableTheme(string name, SurfaceMaterial top);

/// <summary>A marble set: the first side's marbles and the second side's.</summary>
public sealed record MarbleTheme(string name, SurfaceMaterial first, SurfaceMaterial second);

/// <summary>A board border's look in the flat pictures: its band colours, a metal sheen or not, and its ornament colour.</summary>
public sealed record BorderTheme(string name, Color band, Color edge, Color ornament, bool metal);

/// <summary>
/// The surface look of a themed mesh: what the mesh variant of the skin appliers puts on the mesh renderers
/// (the main surface; boards also have a rim and dents).
/// </summary>
public sealed class SurfaceLook
{
    public SurfaceLook(string name, SurfaceMaterial main, SurfaceMaterial? rim = null, SurfaceMaterial? dent = null)
    {
        this.name = name;
        this.main = main;
        this.rim = rim ?? main;
        this.dent = dent ?? main;
    }

    public string name { get; }
    public SurfaceMaterial main { get; }
    public SurfaceMaterial rim { get; }
    public SurfaceMaterial dent { get; }

    public override string ToString() => $"SurfaceLook({name})";
}

/// <summary>
/// The looks the theme numbers stand for, drawn by code (the pictures and surface looks under the theme keys
/// are made from them). A number past a list has no pictures: its objects are shown plain, and the missing key
/// is logged.
/// </summary>
public static class BoardThemes
{
    public static readonly BoardTheme[] Boards =
    {
        new("Maple",
            Wood(new Color(0.82f, 0.62f, 0.38f), new Color(0.64f, 0.43f, 0.23f), 0.9f, 0.35f),
            Wood(new Color(0.38f, 0.23f, 0.13f), new Color(0.26f, 0.15f, 0.08f), 1.2f, 0.45f),
            Wood(new Color(0.76f, 0.57f, 0.34f), new Color(0.58f, 0.39f, 0.20f), 0.9f, 0f)),
        new("Walnut",
            Wood(new Color(0.42f, 0.26f, 0.15f), new Color(0.27f, 0.16f, 0.08f), 0.8f, 0.5f),
            new SurfaceMaterial(new Color(0.78f, 0.60f, 0.30f)) { gloss = 0.85f },
            Wood(new Color(0.38f, 0.23f, 0.13f), new Color(0.24f, 0.14f, 0.07f), 0.8f, 0f)),
        new("Marble",
            Stone(new Color(0.90f, 0.89f, 0.86f), new Color(0.46f, 0.47f, 0.52f), 0.55f, 0.65f),
            Stone(new Color(0.17f, 0.18f, 0.20f), new Color(0.55f, 0.56f, 0.60f), 0.7f, 0.7f),
            Stone(new Color(0.84f, 0.83f, 0.80f), new Color(0.44f, 0.45f, 0.50f), 0.55f, 0f)),
        new("Malachite",
            Stone(new Color(0.13f, 0.40f, 0.29f), new Color(0.04f, 0.17f, 0.11f), 0.8f, 0.7f),
            new SurfaceMaterial(new Color(0.80f, 0.66f, 0.32f)) { gloss = 0.9f },
            Stone(new Color(0.11f, 0.36f, 0.26f), new Color(0.03f, 0.15f, 0.09f), 0.8f, 0f)),
    };

    public static readonly TableTheme[] Tables =
    {
        new("Green felt", new SurfaceMaterial(new Color(0.09f, 0.31f, 0.19f)) { pattern = SurfacePattern.Cloth, gloss = 0.02f }),
        new("Oak planks", new SurfaceMaterial(new Color(0.56f, 0.39f, 0.23f))
        {
            accent = new Color(0.40f, 0.26f, 0.14f), pattern = SurfacePattern.Planks, gloss = 0.3f,
        }),
        new("Slate tiles", new SurfaceMaterial(new Color(0.27f, 0.28f, 0.31f))
        {
            accent = new Color(0.40f, 0.39f, 0.37f), pattern = SurfacePattern.Tiles, patternScale = 0.8f, gloss = 0.35f,
        }),
        new("Navy felt", new SurfaceMaterial(new Color(0.09f, 0.13f, 0.29f)) { pattern = SurfacePattern.Cloth, gloss = 0.02f }),
    };

    public static readonly MarbleTheme[] Marbles =
    {
        new("Ivory and onyx", Glossy(new Color(0.93f, 0.89f, 0.79f), 0.75f), Glossy(new Color(0.06f, 0.06f, 0.07f), 0.95f)),
        new("Ruby and sapphire", Glossy(new Color(0.72f, 0.06f, 0.10f), 0.9f), Glossy(new Color(0.07f, 0.20f, 0.72f), 0.9f)),
        new("Gold and silver", Glossy(new Color(0.86f, 0.64f, 0.20f), 1f), Glossy(new Color(0.74f, 0.76f, 0.80f), 1f)),
        new("Jade and amber", Glossy(new Color(0.24f, 0.60f, 0.40f), 0.8f), Glossy(new Color(0.90f, 0.52f, 0.10f), 0.8f)),
    };

    public static readonly BorderTheme[] Borders =
    {
        new("Ebony", new Color(0.16f, 0.11f, 0.08f), new Color(0.05f, 0.03f, 0.02f), new Color(0.78f, 0.62f, 0.36f), false),
        new("Brass", new Color(0.80f, 0.62f, 0.26f), new Color(0.42f, 0.29f, 0.08f), new Color(0.98f, 0.90f, 0.62f), true),
        new("Silver", new Color(0.76f, 0.78f, 0.82f), new Color(0.36f, 0.38f, 0.44f), new Color(0.32f, 0.55f, 0.85f), true),
        new("Rosewood", new Color(0.45f, 0.15f, 0.13f), new Color(0.20f, 0.05f, 0.05f), new Color(0.94f, 0.86f, 0.70f), false),
    };

    static SurfaceMaterial Wood(Color color, Color grain, float scale, float gloss) =>
        new(color) { accent = grain, pattern = SurfacePattern.Wood, patternScale = scale, gloss = gloss };

    static SurfaceMaterial Stone(Color color, Color veins, float scale, float gloss) =>
        new(color) { accent = veins, pattern = SurfacePattern.Stone, patternScale = scale, gloss = gloss };

    static SurfaceMaterial Glossy(Color color, float gloss) => new(color) { gloss = gloss };
}
