using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// An image the host uploads to the graphics device on first use. Hosts keep their device copy keyed by the
/// object and refresh it when <see cref="Version"/> changes.
/// </summary>
public abstract class Texture
{
    protected Texture(string name, int width, int height)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public string Name { get; set; }
    public int Width { get; protected set; }
    public int Height { get; protected set; }

    /// <summary>Raised by every change of content; hosts upload again when it differs from theirs.</summary>
    public int Version { get; protected set; }

    /// <summary>Set when the texture will not be drawn again; hosts free their copy.</summary>
    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;

    public override string ToString() => $"{GetType().Name}({Name} {Width}x{Height})";
}

/// <summary>A texture read from an image file or drawn by code as RGBA pixels.</summary>
public sealed class Texture2D : Texture
{
    byte[]? pixels;

    Texture2D(string name, int width, int height) : base(name, width, height) { }

    /// <summary>The image file behind the texture, or null for pixels made in code.</summary>
    public string? Path { get; private init; }

    /// <summary>RGBA bytes, row by row from the top; null for a file texture.</summary>
    public byte[]? Pixels => pixels;

    /// <summary>
    /// A texture from an image file, read by the host when first drawn. The size comes from a PNG header;
    /// other formats report 1x1 until the host has loaded them.
    /// </summary>
    public static Texture2D FromFile(string path)
    {
        var (w, h) = PngSize(path);
        return new Texture2D(System.IO.Path.GetFileNameWithoutExtension(path), w, h) { Path = path };
    }

    /// <summary>The host tells the real size after reading the file.</summary>
    public void SetLoadedSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    static (int, int) PngSize(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(head) == 24 && head[0] == 0x89 && head[1] == (byte)'P' && head[12] == (byte)'I' && head[13] == (byte)'H')
                return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]),
                        System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Image '{path}' could not be read", ex);
        }
        return (1, 1);
    }

    /// <summary>A blank texture to draw into with <see cref="SetPixel"/> and <see cref="Apply"/>.</summary>
    public static Texture2D Create(string name, int width, int height, Color fill = default)
    {
        var t = new Texture2D(name, width, height);
        t.pixels = new byte[t.Width * t.Height * 4];
        if (fill != default) t.Fill(fill);
        return t;
    }

    /// <summary>A texture whose pixels come from a function of (x, y), origin at the top left.</summary>
    public static Texture2D FromFunction(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var t = Create(name, width, height);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, pixel(x, y));
        t.Apply();
        return t;
    }

    public void Fill(Color c)
    {
        if (pixels is null) return;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = c.R8; pixels[i + 1] = c.G8; pixels[i + 2] = c.B8; pixels[i + 3] = c.A8;
        }
        Version++;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (pixels is null || x < 0 || y < 0 || x >= Width || y >= Height) return;
        int i = (y * Width + x) * 4;
        pixels[i] = c.R8; pixels[i + 1] = c.G8; pixels[i + 2] = c.B8; pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        if (pixels is null || x < 0 || y < 0 || x >= Width || y >= Height) return Color.clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Marks the pixels changed so the host uploads them again.</summary>
    public void Apply() => Version++;
}

/// <summary>A texture a camera renders into (board previews); it can be shown through a sprite.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "RenderTexture") : base(name, width, height) { }

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Version++;
    }
}

/// <summary>
/// A region of a texture with optional nine-slice borders (left, top, right, bottom, in pixels). Sprites are
/// plain objects: make them in code or register them as assets by key.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, Vector4 border = default, string? name = null)
    {
        this.texture = texture;
        this.rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        this.border = border;
        this.name = name ?? texture.Name;
    }

    public Texture texture { get; }

    /// <summary>The region of the texture in pixels, origin at the top left.</summary>
    public Rect rect { get; }

    /// <summary>Nine-slice borders in pixels: X left, Y top, Z right, W bottom.</summary>
    public Vector4 border { get; }

    public string name { get; set; }
    public float width => rect.width;
    public float height => rect.height;

    public static Sprite Create(Texture texture, Vector4 border = default, string? name = null) => new(texture, null, border, name);

    /// <summary>A sprite drawn by code: a function of (x, y) per pixel.</summary>
    public static Sprite FromFunction(string name, int width, int height, Func<int, int, Color> pixel, Vector4 border = default) =>
        new(Texture2D.FromFunction(name, width, height, pixel), null, border, name);

    public override string ToString() => $"Sprite({name})";
}

/// <summary>
/// A font for labels: a font file with the code points it must cover, or the host's built-in font when
/// <see cref="Path"/> is null. Hosts load it on first use (at <see cref="BaseSize"/> pixels) and again when
/// code points are added.
/// </summary>
public sealed class Font
{
    readonly SortedSet<int> codePoints = new();

    public Font(string? path, int baseSize = 48, IEnumerable<int>? codePoints = null)
    {
        Path = path;
        BaseSize = Math.Max(8, baseSize);
        for (int c = 32; c < 127; c++) this.codePoints.Add(c);
        if (codePoints is not null) foreach (var c in codePoints) this.codePoints.Add(c);
    }

    /// <summary>The host's built-in font.</summary>
    public static Font Default { get; } = new(null, 10);

    public string? Path { get; }
    public int BaseSize { get; }
    public bool IsDefault => Path is null;
    public IReadOnlyCollection<int> CodePoints => codePoints;
    public int Version { get; private set; }

    /// <summary>Asks for the characters of a text to be available (for texts in other scripts).</summary>
    public void RequestCharacters(string text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CharExtensions.ConvertToUtf32OrSelf(text, ref i);
            added |= codePoints.Add(cp);
        }
        if (added) Version++;
    }

    /// <summary>The gap between characters at a size: the built-in font spaces by a tenth of the size.</summary>
    public static float SpacingFor(Font? font, float size) => font is null || font.IsDefault ? size / 10f : 0f;

    public override string ToString() => $"Font({Path ?? "default"})";
}

static class CharExtensions
{
    public static int ConvertToUtf32OrSelf(string s, ref int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(s[i], s[i + 1]);
            i++;
            return cp;
        }
        return s[i];
    }
}

/// <summary>Measures text; the UI lays labels out with the measurer of the running host.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text at the given size (spacing from <see cref="Font.SpacingFor"/>).</summary>
    Vector2 MeasureText(Font? font, string text, float size);
}

/// <summary>The text measurer in use: the window host's, or a fixed-width estimate when headless.</summary>
public static class TextMetrics
{
    /// <summary>Half the size per character, the size as height: stable numbers for headless tests.</summary>
    public sealed class Estimate : ITextMeasurer
    {
        public Vector2 MeasureText(Font? font, string text, float size) => new(text.Length * size * 0.5f, size);
    }

    public static readonly ITextMeasurer Estimated = new Estimate();

    public static ITextMeasurer Measurer { get; set; } = Estimated;

    public static Vector2 Measure(Font? font, string text, float size) =>
        text.Length == 0 ? new Vector2(0, size) : Measurer.MeasureText(font, text, size);
}
