using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvel.Engine;
using Quorvel.Engine.Json;

namespace Quorvel.AI;

public partial class AI_Runtime
{
    /// <summary>
    /// The computer opponent's weights: search depth, push bonuses, ring values and the marble value. Its JSON is the
    /// content of the weight files "AI_conf_{difficulty}": the field names as keys, in this order.
    /// </summary>
    [Serializable]
    public class AI_Stats
    {
        public int depth = 3;
        public int sumito_3_2 = 40;
        public int sumito_3_1 = 14;
        public int sumito_2_1 = 10;
        public int sumito_push_3_2 = 80;
        public int sumito_push_3_1 = 72;
        public int sumito_push_2_1 = 72;
        public int position_distance_0 = 25;
        public int position_distance_1 = 4;
        public int position_distance_2 = 2;
        public int position_distance_3 = 1;
        public int position_distance_4 = -1;
        public int position_distance_corners = -5;
        public int marble_value = 150;

        /// <summary>The depths the levels use; a weight file's depth is kept within them.</summary>
        public const int MinDepth = 1, MaxDepth = 6;

        // The reader matches keys in any case.
        private static readonly HashSet<string> FieldNames =
            typeof(AI_Stats).GetFields().Select(f => f.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);

        public AI_Stats Clone() => (AI_Stats)MemberwiseClone();

        /// <summary>The ring values 0 (centre) to 4 (edge).</summary>
        public int[] PositionValues() =>
            [position_distance_0, position_distance_1, position_distance_2, position_distance_3, position_distance_4];

        public string ToJson(Formatting formatting = Formatting.Indented) => JsonUtil.Serialize(this, formatting);

        /// <summary>
        /// Reads a weight record. A missing key keeps its default; a key that names no field is ignored with a
        /// warning. A text that is not a JSON object of integers is logged and answered with null, so the caller
        /// keeps the record it has.
        /// </summary>
        public static AI_Stats? FromJson(string? text, string what = "AI weights")
        {
            if (string.IsNullOrWhiteSpace(text))
            {
                Log.Error($"{what}: empty text");
                return null;
            }
            try
            {
                if (JToken.Parse(text) is not JObject obj)
                {
                    Log.Error($"{what}: not a JSON object");
                    return null;
                }
                foreach (var property in obj.Properties().ToList())
                    if (!FieldNames.Contains(property.Name))
                        Log.Warning($"{what}: unknown key '{property.Name}' ignored");
                    else if (string.Equals(property.Name, nameof(depth), StringComparison.OrdinalIgnoreCase))
                        BoundDepth(property, what);
                var stats = obj.ToObject<AI_Stats>(JsonSerializer.Create(JsonUtil.Default));
                if (stats is null)
                    Log.Error($"{what}: unreadable");
                return stats;
            }
            catch (Exception ex) when (ex is JsonException or InvalidCastException or ArgumentException or FormatException or OverflowException)
            {
                Log.Error($"{what}: unreadable ({ex.Message})");
                return null;
            }
        }

        /// <summary>
        /// A depth outside the levels' range is logged and replaced by the nearest bound; a fractional one is logged
        /// and left out, so the default stands. Other values are left to the reader.
        /// </summary>
        private static void BoundDepth(JProperty property, string what)
        {
            if (property.Value is not JValue { Type: JTokenType.Integer or JTokenType.Float } value)
                return;
            double d = Convert.ToDouble(value.Value, System.Globalization.CultureInfo.InvariantCulture);
            if (double.IsNaN(d))
                return;
            if (d < MinDepth || d > MaxDepth)
            {
                int bound = d < MinDepth ? MinDepth : MaxDepth;
                Log.Error($"{what}: depth {value} is outside {MinDepth} to {MaxDepth}; {bound} is used");
                property.Value = bound;
            }
            else if (d != Math.Floor(d))
            {
                Log.Error($"{what}: depth {value} is not a whole number; the default {new AI_Stats().depth} is used");
                property.Remove();
            }
        }
    }
}
