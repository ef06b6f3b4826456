using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quorvel.Engine;

/// <summary>
/// The key-value preferences store: strings, ints and floats in one file under the data folder,
/// written atomically on <see cref="Save"/>. A malformed file is moved aside and the store starts empty.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    enum Kind { String, Int, Float }

    readonly record struct Entry(Kind Kind, string? S, int I, float F);

    static readonly object Gate = new();
    static Dictionary<string, Entry>? entries;
    static string? loadedFrom;
    static bool dirty;

    public static string FilePath => Path.Combine(DataPaths.DataDirectory, FileName);

    static Dictionary<string, Entry> Store
    {
        get
        {
            var path = FilePath;
            if (entries is null || loadedFrom != path)
            {
                entries = Load(path);
                loadedFrom = path;
                dirty = false;
            }
            return entries;
        }
    }

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? "", 0, 0));
    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0));
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return Store.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S! : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return Store.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return Store.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;
    }

    public static bool HasKey(string key)
    {
        lock (Gate) return Store.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (Gate) dirty |= Store.Remove(key);
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Store.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the store to its file now.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            var root = new JObject();
            foreach (var (k, e) in Store)
                root[k] = e.Kind switch
                {
                    Kind.String => new JObject { ["s"] = e.S },
                    Kind.Int => new JObject { ["i"] = e.I },
                    _ => new JObject { ["f"] = e.F },
                };
            try
            {
                DataPaths.WriteAtomically(FilePath, root.ToString(Formatting.Indented));
                dirty = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("Preferences could not be written", ex);
            }
        }
    }

    internal static void FlushIfDirty()
    {
        lock (Gate)
            if (dirty && entries is not null) Save();
    }

    /// <summary>Forgets what is in memory; the next access reads the file again.</summary>
    public static void Reload()
    {
        lock (Gate)
        {
            entries = null;
            loadedFrom = null;
            dirty = false;
        }
    }

    static void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Store[key] = e;
            dirty = true;
        }
    }

    static Dictionary<string, Entry> Load(string path)
    {
        var result = new Dictionary<string, Entry>();
        if (!File.Exists(path)) return result;
        try
        {
            var root = JObject.Parse(File.ReadAllText(path));
            foreach (var (key, token) in root)
            {
                if (token is not JObject o) throw new FormatException($"entry '{key}' is not an object");
                if (o["s"] is JValue { Type: JTokenType.String } s) result[key] = new Entry(Kind.String, (string)s!, 0, 0);
                else if (o["i"] is JValue { Type: JTokenType.Integer } i) result[key] = new Entry(Kind.Int, null, (int)i, 0);
                else if (o["f"] is JValue { Type: JTokenType.Float or JTokenType.Integer } f) result[key] = new Entry(Kind.Float, null, 0, (float)f);
                else throw new FormatException($"entry '{key}' has no value");
            }
            return result;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or OverflowException)
        {
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(path, aside, overwrite: true);
                Log.Error($"Preferences file was unreadable ({ex.Message}); kept as {Path.GetFileName(aside)}, starting with empty preferences");
            }
            catch (IOException io)
            {
                Log.Error($"Preferences file was unreadable ({ex.Message}) and could not be moved aside ({io.Message})");
            }
            return new Dictionary<string, Entry>();
        }
        catch (IOException ex)
        {
            Log.Error("Preferences file could not be read", ex);
            return result;
        }
    }
}
