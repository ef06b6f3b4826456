namespace Quorvel.Engine;

/// <summary>A text file shipped with the game.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string name { get; }
    public string text { get; }
    public byte[] bytes => System.Text.Encoding.UTF8.GetBytes(text);
    public override string ToString() => text;
}

/// <summary>
/// An asset that can be loaded as more than one type under its key (a picture as a sprite or as a texture, a
/// theme as its picture or its surface look). The loader asks it for the type a caller wants.
/// </summary>
public interface IAssetForms
{
    /// <summary>The asset in the form of <paramref name="type"/>, or null when it has none.</summary>
    object? As(Type type);
}

/// <summary>
/// Loads assets by key: text files and images (as sprites) from the assets folder (by file name without extension), objects
/// registered in code (sprites drawn by code, clips), and templates. Answers arrive during the next frame
/// on the main thread; the empty key is answered with null at once; a missing key is logged and answered null.
/// </summary>
public sealed class AssetLoader
{
    readonly EngineLoop loop;
    readonly Dictionary<string, Func<object?>> providers = new();
    Dictionary<string, string>? fileIndex;
    string? indexedRoot;

    internal AssetLoader(EngineLoop loop) => this.loop = loop;

    /// <summary>Registers an asset made in code; the factory runs at each load.</summary>
    public void Register(string key, Func<object?> factory) => providers[key] = factory;

    public void Register(string key, object asset) => providers[key] = () => asset;

    public bool Exists(string key) => providers.ContainsKey(key) || loop.Templates.Contains(key) || FileFor(key) is not null;

    public void LoadAsync<T>(string key, Action<T?> onLoaded) where T : class
    {
        if (string.IsNullOrEmpty(key))
        {
            onLoaded(null);
            return;
        }
        loop.MainThread.Post(() => onLoaded(Load<T>(key)));
    }

    /// <summary>Loads at once; null (and an error) when the key is missing or of another type.</summary>
    public T? Load<T>(string key) where T : class
    {
        if (string.IsNullOrEmpty(key)) return null;
        object? asset = null;
        try
        {
            if (providers.TryGetValue(key, out var factory)) asset = factory();
            else if (typeof(T) == typeof(Template) || (typeof(T) == typeof(object) && loop.Templates.Contains(key)))
                asset = loop.Templates.Contains(key) ? new Template(key) : null;
            else if (FileFor(key) is { } path)
                asset = IsImage(path) ? Sprite.Create(Texture2D.FromFile(path), default, key) : new TextAsset(key, File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Asset '{key}' could not be read", ex);
            return null;
        }
        if (asset is null)
        {
            Log.Error($"Asset '{key}' not found");
            return null;
        }
        if (asset is T t) return t;
        if (asset is IAssetForms forms && forms.As(typeof(T)) is T form) return form;
        if (asset is Sprite sprite && sprite.texture is T texture) return texture;
        Log.Error($"Asset '{key}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    static bool IsImage(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase);

    /// <summary>The file behind a text key. Keys are names, never paths: anything with a separator is refused.</summary>
    string? FileFor(string key)
    {
        if (key.IndexOfAny(['/', '\\']) >= 0 || key.Contains("..") || Path.IsPathRooted(key)) return null;
        var root = Application.assetsPath;
        if (fileIndex is null || indexedRoot != root)
        {
            fileIndex = new Dictionary<string, string>(StringComparer.Ordinal);
            indexedRoot = root;
            if (Directory.Exists(root))
                foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                {
                    var name = Path.GetFileNameWithoutExtension(f);
                    fileIndex.TryAdd(name, f);
                    fileIndex.TryAdd(Path.GetFileName(f), f);
                }
        }
        return fileIndex.TryGetValue(key, out var p) ? p : null;
    }
}
