/*
 * Turns a game-progress state into one text and back. Write serialises the state through a shared
 * serializer, whose resolver picks the fields and whose converter handles the queue, then adds the
 * version and encodes the JSON. Read works in stages: decode, parse, check the version, cap the
 * queue, convert, repair. A stage that cannot go on returns a null state with a problem text. Once
 * a state exists, missing or out-of-range parts are replaced and noted in Repairs, so the caller
 * gets a usable state. Reading can also write to the credential store, when the text still holds a
 * password.
 */
using System.Reflection;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;
using Quorvel.Engine;

namespace Quorvel.Framework;

/// <summary>
/// The saved form of <see cref="DTOGameProgress"/>: Base64 of UTF-8 JSON {"version", "remote", "data", "syncData"}
/// holding every field of the records, private ones included; the password never. A recent-opponents queue is
/// written as its limit, then its items oldest first.
/// </summary>
public static class SaveFormat
{
    /// <summary>
    /// Read accepts this exact number only, so raising it makes texts saved under the old number
    /// unreadable unless ReadOrThrow also learns to convert them.
    /// </summary>
    public const int Version = 1;

    /// <summary>The result of reading a saved text: the state, or why it could not be read.</summary>
    public readonly record struct ReadResult(DTOGameProgress? State, string? Problem, IReadOnlyList<string> Repairs);

    /// <summary>
    /// Replace makes Json.NET build lists and objects anew; by default it would add the saved items
    /// to whatever a record's initialisers had already put there. Saved members without a matching
    /// field are skipped and do not fail the read.
    /// </summary>
    static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        ContractResolver = new RecordFieldsResolver(),
        Converters = { new FixedQueueConverter() },
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        TypeNameHandling = TypeNameHandling.None,
        MissingMemberHandling = MissingMemberHandling.Ignore,
    });

    public static string Write(DTOGameProgress state)
    {
        var body = JObject.FromObject(state, Serializer);
        var root = new JObject { ["version"] = Version };
        // Add throws on a name that is already present, so the state must not gain a field called
        // "version". Each value still belongs to body, so Json.NET inserts a copy and the loop
        // over body is not disturbed.
        foreach (var member in body.Properties()) root.Add(member.Name, member.Value);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(root.ToString(Formatting.None)));
    }

    /// <summary>Reads a saved text and repairs missing parts and values outside the game's range; never throws.</summary>
    public static ReadResult Read(string? text)
    {
        try
        {
            return ReadOrThrow(text);
        }
        catch (Exception ex)
        {
            // Catches what the stages let through, such as the overflow when a saved queue limit
            // lies below the int range. Repairs noted up to that point are dropped with the state.
            return new ReadResult(null, $"the content could not be read ({ex.GetType().Name}: {ex.Message})", Array.Empty<string>());
        }
    }

    static ReadResult ReadOrThrow(string? text)
    {
        var repairs = new List<string>();
        if (string.IsNullOrEmpty(text)) return new ReadResult(null, "the text is empty", repairs);
        JObject root;
        try
        {
            // The two catches tell which layer failed: bad Base64 gives a FormatException,
            // anything but a JSON object gives a JsonException. Invalid UTF-8 bytes do not throw;
            // they turn into replacement characters.
            var json = Encoding.UTF8.GetString(Convert.FromBase64String(text));
            root = JObject.Parse(json);
        }
        catch (FormatException) { return new ReadResult(null, "the text is not Base64", repairs); }
        catch (JsonException ex) { return new ReadResult(null, $"the content is not a saved state ({ex.Message})", repairs); }

        if (root["version"] is not JValue { Type: JTokenType.Integer } v)
            return new ReadResult(null, "the content has no version", repairs);
        // Json.NET holds a parsed integer as a long, or as a BigInteger beyond 64 bits; the
        // pattern turns the latter into a version mismatch instead of an overflow.
        if (v.Value is not long version || version != Version)
            return new ReadResult(null, $"the content has version {v.ToString(Formatting.None)}, this build reads {Version}", repairs);

        // Taken from the raw JSON but stored only after the conversion has succeeded, so a refused
        // text leaves the credential store untouched.
        var legacyPassword = (root["data"] as JObject)?["pass"] is JValue { Type: JTokenType.String } p ? (string?)p : null;
        if ((root["data"] as JObject)?["RecentOpponentsID"] is JObject savedQueue) CapQueue(savedQueue, repairs);
        DTOGameProgress? state;
        try
        {
            root.Remove("version");
            state = root.ToObject<DTOGameProgress>(Serializer);
        }
        catch (Exception ex)
        {
            return new ReadResult(null, $"the content does not fit the state ({ex.Message})", repairs);
        }
        if (state is null) return new ReadResult(null, "the content holds no state", repairs);

        if (!string.IsNullOrEmpty(legacyPassword))
        {
            Credentials.Store.Write(Credentials.EmailPassword, legacyPassword);
            repairs.Add("the password found in the save was moved to the credential store");
        }
        // The JSON is tested as well as the object, because a record that fills its own fields on
        // creation would look complete even though the text had no such part. The queue is checked
        // only when the settings came from the text.
        if (state.data is null || root["data"] is not JObject savedData)
        {
            state.data = new DTOGameProgress.SaveData();
            repairs.Add("no device settings");
        }
        else if (state.data.RecentOpponentsID is not { Limit: >= 1 } || savedData["RecentOpponentsID"] is not JObject)
        {
            // A saved limit of 0 or less also ends here: CapQueue lets it pass, ReadJson adds no
            // items, and this new queue takes over.
            state.data.RecentOpponentsID = new FixedQueue<string>(DTOGameProgress.SaveData.RecentOpponentsLimit);
            repairs.Add("no recent-opponents queue");
        }
        if (state.data.victoryCondition is < 0 or > DTOGameProgress.SaveData.LastVictoryCondition)
        {
            repairs.Add($"victory condition {state.data.victoryCondition} is outside 0 to {DTOGameProgress.SaveData.LastVictoryCondition}; 0 is used");
            state.data.victoryCondition = 0;
        }
        if (state.remote is null || root["remote"] is not JObject)
        {
            state.remote = new DTOGameProgress.RemoteConfig();
            repairs.Add("no remote configuration");
        }
        if (state.syncData is null || root["syncData"] is not JObject)
        {
            state.syncData = new DTOGameProgress.SyncSaveData();
            repairs.Add("no synchronised progress");
        }
        return new ReadResult(state, null, repairs);
    }

    /// <summary>
    /// Caps a saved recent-opponents queue at the game's own limit and drops the oldest items beyond its limit,
    /// before anything is read from it.
    /// </summary>
    static void CapQueue(JObject queue, List<string> repairs)
    {
        const int most = DTOGameProgress.SaveData.RecentOpponentsLimit;
        // A queue without a limit is left as it is; the converter then throws, and the whole text
        // is refused as not fitting the state.
        if (queue["limit"] is not JValue { Type: JTokenType.Integer } saved) return;
        // Both number types of Json.NET are compared, so a limit too large for a long is capped
        // too and fits the int read below.
        bool above = saved.Value switch
        {
            long l => l > most,
            System.Numerics.BigInteger b => b > most,
            _ => false,
        };
        if (above)
        {
            repairs.Add($"recent-opponents limit {saved.ToString(Formatting.None)} is above {most}; {most} is used");
            queue["limit"] = most;
        }
        var limit = queue.Value<int>("limit");
        if (limit >= 1 && queue["items"] is JArray items && items.Count > limit)
        {
            // Items are stored oldest first, so skipping from the front keeps the newest: with
            // limit 3 and items a, b, c, d, e, extra is 2 and c, d, e remain.
            int extra = items.Count - limit;
            repairs.Add($"{extra} oldest recent opponents dropped");
            queue["items"] = new JArray(items.Skip(extra));
        }
    }

    /// <summary>Every instance field of the state's records, public or not; no properties.</summary>
    sealed class RecordFieldsResolver : DefaultContractResolver
    {
        /// <summary>
        /// Walks outwards through the enclosing types, so DTOGameProgress and the types nested in
        /// it at any depth count as records; others keep Json.NET's normal member rules.
        /// </summary>
        static bool IsRecord(Type t)
        {
            for (var d = t; d is not null; d = d.DeclaringType)
                if (d == typeof(DTOGameProgress)) return true;
            return false;
        }

        /// <summary>
        /// Compiler-generated fields are left out, so an auto-property of a record is not saved.
        /// GetFields does not return private fields of a base class either.
        /// </summary>
        protected override List<MemberInfo> GetSerializableMembers(Type objectType)
        {
            if (!IsRecord(objectType)) return base.GetSerializableMembers(objectType);
            return objectType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(f => !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                .Cast<MemberInfo>().ToList();
        }

        protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            var property = base.CreateProperty(member, memberSerialization);
            if (member is FieldInfo && IsRecord(member.DeclaringType!))
            {
                // Json.NET treats a private field without attributes as neither readable nor
                // writable, so both are forced on. Clearing Ignored also overrides a JsonIgnore
                // mark: that attribute does not keep a record's field out of the save.
                property.Readable = true;
                property.Writable = true;
                property.Ignored = false;
            }
            return property;
        }
    }

    /// <summary>{"limit": n, "items": [...]}: the limit is restored before the items are added.</summary>
    sealed class FixedQueueConverter : JsonConverter
    {
        public override bool CanConvert(Type objectType) =>
            objectType.IsGenericType && objectType.GetGenericTypeDefinition() == typeof(FixedQueue<>);

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        {
            if (value is null)
            {
                writer.WriteNull();
                return;
            }
            // The item type is known only at run time, hence the reflection; the int in nameof
            // merely makes the name compile.
            var limit = (int)value.GetType().GetProperty(nameof(FixedQueue<int>.Limit))!.GetValue(value)!;
            writer.WriteStartObject();
            writer.WritePropertyName("limit");
            writer.WriteValue(limit);
            writer.WritePropertyName("items");
            writer.WriteStartArray();
            foreach (var item in (System.Collections.IEnumerable)value) serializer.Serialize(writer, item);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null) return null;
            var o = JObject.Load(reader);
            var itemType = objectType.GetGenericArguments()[0];
            // Reflection needs a parameterless constructor and a setter for Limit on FixedQueue;
            // without either the code still compiles but reading fails.
            var queue = Activator.CreateInstance(objectType)!;
            var limit = o["limit"]?.Value<int>() ?? throw new JsonSerializationException("queue without limit");
            objectType.GetProperty(nameof(FixedQueue<int>.Limit))!.SetValue(queue, limit);
            var enqueue = objectType.GetMethod(nameof(FixedQueue<int>.Enqueue), new[] { itemType })!;
            if (limit >= 1 && o["items"] is JArray items)
                foreach (var item in items)
                    enqueue.Invoke(queue, new[] { item.ToObject(itemType, serializer) });
            return queue;
        }
    }
}
