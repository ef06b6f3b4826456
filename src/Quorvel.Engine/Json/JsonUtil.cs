using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Quorvel.Engine.Json;

/// <summary>
/// A binder for "$type" metadata that only ever creates the types it was given (and arrays and lists of them),
/// so data from a file or a peer never chooses which type is made.
/// </summary>
public sealed class AllowListBinder : ISerializationBinder
{
    readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    public AllowListBinder(IEnumerable<Type> allowed)
    {
        foreach (var t in allowed) Allow(t);
        Allow(typeof(byte[]));
    }

    public void Allow(Type t)
    {
        byName[Normalize(t.FullName!)] = t;
        if (t.Name != t.FullName) byName.TryAdd(t.Name, t);
    }

    public Type BindToType(string? assemblyName, string typeName)
    {
        var wanted = Normalize(typeName);
        if (byName.TryGetValue(wanted, out var t)) return t;
        // Lists and arrays of allowed element types, as the writer names them.
        foreach (var known in byName.Values.Distinct().ToArray())
        {
            foreach (var made in new[] { typeof(List<>).MakeGenericType(known), known.MakeArrayType() })
                if (Normalize(made.FullName!) == wanted)
                {
                    byName[wanted] = made;
                    return made;
                }
        }
        throw new JsonSerializationException($"Type '{typeName}' is not allowed here.");
    }

    /// <summary>A type name without version, culture and key details.</summary>
    static string Normalize(string name) =>
        System.Text.RegularExpressions.Regex.Replace(name, @",\s*(Version|Culture|PublicKeyToken)=[^,\]]+", "");

    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        assemblyName = serializedType.Assembly.GetName().Name;
        typeName = serializedType.FullName;
    }
}

public static class JsonUtil
{
    /// <summary>The writer's defaults (no type names).</summary>
    public static readonly JsonSerializerSettings Default = new();

    /// <summary>Settings for "$type"/"$values" data restricted to the given types.</summary>
    public static JsonSerializerSettings Typed(params Type[] allowed) => new()
    {
        TypeNameHandling = TypeNameHandling.All,
        SerializationBinder = new AllowListBinder(allowed),
        MetadataPropertyHandling = MetadataPropertyHandling.ReadAhead,
    };

    public static string Serialize(object? value, Formatting formatting = Formatting.None, JsonSerializerSettings? settings = null) =>
        JsonConvert.SerializeObject(value, formatting, settings ?? Default);

    /// <summary>Reads JSON; a malformed or disallowed text is logged and answered with null.</summary>
    public static T? TryDeserialize<T>(string? json, JsonSerializerSettings? settings = null, string what = "JSON") where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error($"{what}: empty text");
            return null;
        }
        try
        {
            return JsonConvert.DeserializeObject<T>(json, settings ?? Default);
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or ArgumentException or FormatException or OverflowException)
        {
            Log.Error($"{what}: unreadable ({ex.Message})");
            return null;
        }
    }
}
