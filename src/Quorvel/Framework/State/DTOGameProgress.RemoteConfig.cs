using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Quorvel.Engine;
using Quorvel.Engine.Json;

namespace Quorvel.Framework;

public partial class DTOGameProgress
{
    /// <summary>
    /// Tuning values published by the backend as title data, one field per key of the same name. Until title
    /// data arrives (and always with the offline store) the built-in defaults apply: zeros, empty texts and lists,
    /// and the prices of the computer levels.
    /// </summary>
    [Serializable]
    public class RemoteConfig
    {
        public int ADS_ChallengesPaidGames;
        public int ADS_ChallengesWithAds;
        public int ADS_CompetitivePaidGames;
        public int ADS_CompetitiveWithAds;
        public int ADS_MultiplayerPaidGames;
        public int ADS_MultiplayerWithAds;
        public int ADS_SinglePlayerPaidGames;
        public int ADS_SinglePlayerWithAds;
        public Reward ECO_DailyReward = new();
        public int ECO_WeeklyReward;
        public string ECO_FreeSkin = "";
        public string[] ECO_Specials = Array.Empty<string>();
        /// <summary>
        /// The coins of a game against the computer, by level (Easy, Medium, Hard). Ships with a value for each
        /// level; read values replace the list, never add to it.
        /// </summary>
        [JsonProperty(ObjectCreationHandling = ObjectCreationHandling.Replace)]
        public List<Prices> ECO_SinglePlayerPrices_New = DefaultSinglePlayerPrices();
        public Prices ECO_MultiPlayerPrices = new();
        public Prices ECO_ChallengePrices = new();
        public Prices ECO_FriendGamePrices = new();
        public Prices ECO_RankedPrices = new();
        public Roulette? ECO_Roulette = new();
        public Roulette? ECO_RouletteSpecial = new();
        public List<WeeklyRankReward> ECO_WeeklyRankReward = new();
        public int PLA_InitialSoftMoney;
        public int PLA_InitialElo;
        public int PLA_MatchCost;
        public int PLA_MatchWin;
        /// <summary>The store catalogue: a JSON list of store items.</summary>
        public string PLA_StoreStock = "";
        public AIEloCheckpoints PLA_AIElo = new();
        public AIEloMods PLA_AIEasy = new();
        public AIEloMods PLA_AIMedium = new();
        public AIEloMods PLA_AIHard = new();
        public AIWaitTimer PLA_AIMultiWait = new();

        [Serializable]
        public class Reward
        {
            public int Soft;
            public int Hard;
        }

        /// <summary>The built-in prices of the three computer levels.</summary>
        public static List<Prices> DefaultSinglePlayerPrices() => new()
        {
            new Prices { winEarn = 20, loseEarn = 5 },
            new Prices { winEarn = 40, loseEarn = 10 },
            new Prices { winEarn = 80, loseEarn = 20 },
        };

        [Serializable]
        public class Prices
        {
            public int playPrice;
            public int winEarn;
            public int loseEarn;
        }

        [Serializable]
        public class Roulette
        {
            public List<RoulettePieceData> piecesData = new();

            [Serializable]
            public class RoulettePieceData
            {
                public string? value;
                public string? type;
            }
        }

        [Serializable]
        public class AIEloCheckpoints
        {
            public int medium;
            public int hard;
        }

        [Serializable]
        public class AIEloMods
        {
            public int win;
            public int lost;
        }

        [Serializable]
        public class AIWaitTimer
        {
            public int baseWait;
            public int offsetWait;
        }

        [Serializable]
        public class WeeklyRankReward
        {
            public int from;
            public int to;
            public int soft;
            public int hard;
#pragma warning disable CS0169 // never filled from title data (the reader leaves private fields alone); carried in the save as it stands
            List<string>? skins;
#pragma warning restore CS0169
        }

        static readonly Dictionary<string, FieldInfo> Fields =
            typeof(RemoteConfig).GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, StringComparer.Ordinal);

        /// <summary>
        /// Fills the fields named by the title-data keys (exact names; other keys are skipped). A value that does
        /// not fit its field stops the pass with a <see cref="FormatException"/>: entries before it stay applied.
        /// </summary>
        public void SetRemotes(IEnumerable<KeyValuePair<string, string>> data)
        {
            Log.Info("remoteData");
            foreach (var (key, text) in data)
            {
                if (!Fields.TryGetValue(key, out var field)) continue;
                try
                {
                    field.SetValue(this, Read(field, text));
                }
                catch (Exception ex) when (ex is JsonException or FormatException or OverflowException or ArgumentException or InvalidDataException)
                {
                    throw new FormatException($"Title data '{key}' does not fit its field: {ex.Message}", ex);
                }
            }
        }

        object Read(FieldInfo field, string text)
        {
            if (field.FieldType == typeof(int))
                return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (field.FieldType == typeof(string))
                return text;
            if (field.FieldType == typeof(Roulette))
            {
                var wheel = (Roulette?)field.GetValue(this) ?? new Roulette();
                wheel.piecesData = ReadJson<List<Roulette.RoulettePieceData>>(text);
                return wheel;
            }
            return JsonConvert.DeserializeObject(text, field.FieldType, JsonUtil.Default)
                ?? throw new InvalidDataException("null is not a value");
        }

        static T ReadJson<T>(string text) where T : class =>
            JsonConvert.DeserializeObject<T>(text, JsonUtil.Default) ?? throw new InvalidDataException("null is not a value");
    }
}
