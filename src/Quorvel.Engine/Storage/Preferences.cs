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
                DataPaths.RemoveStaleTemporaries(path);
                entries = Load(path, out bool setAside);
                loadedFrom = path;
                // A file set aside is replaced by the entries that read at the next write.
                dirty = setAside;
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

    /// <summary>
    /// Reads the file. Every entry that reads is kept; when the file or an entry does not read, a copy of the
    /// file is set aside (never over an earlier copy) and the bad entries are logged.
    /// </summary>
    static Dictionary<string, Entry> Load(string path, out bool setAside)
    {
        setAside = false;
        var result = new Dictionary<string, Entry>();
        if (!File.Exists(path)) return result;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences file could not be read", ex);
            return result;
        }

        var problems = new List<string>();
        try
        {
            if (JToken.Parse(text) is not JObject root) throw new FormatException("the file holds no object");
            foreach (var (key, token) in root)
            {
                if (Read(token) is { } entry) result[key] = entry;
                else problems.Add($"'{key}' ({Describe(token)})");
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            result.Clear();
            problems.Add($"the file is unreadable ({ex.Message})");
        }
        if (problems.Count == 0) return result;

        setAside = true;
        var what = $"Preferences file: {string.Join(", ", problems)}";
        try
        {
            var kept = DataPaths.KeepCopy(Path.GetDirectoryName(Path.GetFullPath(path))!,
                $"{Path.GetFileName(path)}.corrupt-{Clock.UtcNow:yyyyMMddHHmmss}", "", text);
            Log.Error($"{what}; left out, the file was kept as {Path.GetFileName(kept)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what}; left out, and the file could not be kept aside ({ex.Message})");
        }
        return result;
    }

    /// <summary>One entry: {"s": text}, {"i": a 32-bit integer} or {"f": a finite single-precision number}; null otherwise.</summary>
    static Entry? Read(JToken? token)
    {
        if (token is not JObject o) return null;
        if (o["s"] is JValue { Type: JTokenType.String } s) return new Entry(Kind.String, (string)s!, 0, 0);
        if (o["i"] is JValue { Type: JTokenType.Integer, Value: long i } && i is >= int.MinValue and <= int.MaxValue)
            return new Entry(Kind.Int, null, (int)i, 0);
        if (o["f"] is JValue { Type: JTokenType.Float or JTokenType.Integer } f && ToFloat(f) is { } value)
            return new Entry(Kind.Float, null, 0, value);
        return null;
    }

    static float? ToFloat(JValue v)
    {
        double d = v.Value switch
        {
            double x => x,
            long l => l,
            decimal m => (double)m,
            _ => double.NaN,
        };
        return double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? (float)d : null;
    }

    /// <summary>A short picture of a bad entry for the log.</summary>
    static string Describe(JToken? token)
    {
        var text = token?.ToString(Formatting.None) ?? "null";
        return text.Length <= 60 ? text : text[..60] + "…";
    }
}
