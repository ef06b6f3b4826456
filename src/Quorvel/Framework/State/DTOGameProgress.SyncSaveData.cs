using System.Numerics;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Json;

namespace Quorvel.Framework;

public partial class DTOGameProgress
{
    /// <summary>
    /// The progress the backend also keeps. Times are ticks of the device's local time, except
    /// <see cref="timeSinceLastSesion"/> (UTC). Its backend form is the default JSON of the public fields in
    /// declaration order, then "shownRules" and "shownCredits".
    /// </summary>
    [Serializable]
    public class SyncSaveData
    {
        public bool hasAds = true;
        public bool isInRanked;
        public int weeklyElo;
        public int lastWeeklyRankReward = -1;
        public bool changedTo3D;
        public bool isTriangle;
        public bool tutorialDone;
        public bool gotTutorialRoulette;
        public bool gotTutorialReward;
        public bool gameTutorialDone;
        public bool firstOpen;
        public uint avatarMask;
        public uint boardMask;
        public uint borderMask;
        public uint frameMask;
        public uint marbleMask;
        public uint tableMask;
        public uint puzzlesMask_0;
        public uint puzzlesMask_1;
        public uint puzzlesMask_2;
        public uint puzzlesMask_3;
        public int elo;
        public int games;
        public int friends;
        public int victories;
        public int highScore;
        public int challenges;
        public int Hard;
        public int Soft = 1000;
        public bool dailyRoulette = true;
        public long rouletteReset;
        public int currentPlayDay = -1;
        public long lastPlayDay;
        public long dailyReward;
        public bool dailyRewardAvailable = true;
        public long ChallengeDate;
        public int ChallengeAds;
        public int ChallengeGames;
        public int DailyChallenges;
        public long CompetitiveDate;
        public int CompetitiveAds;
        public int CompetitiveGames;
        public int DailyCompetitives;
        public long SinglePlayerDate;
        public int SinglePlayerAds;
        public int SinglePlayerGames;
        public int DailySinglePlayer;
        public long MultiPlayerDate;
        public int MultiPlayerAds;
        public int MultiPlayerGames;
        public int DailyMultiPlayer;
        public int boardTheme;
        public int borderTheme;
        public int marbleTheme;
        public int tableTheme;
        public int avatarTheme;
        public int frameTheme;
        public List<string> completedMatches = new();
        public int completedChallenges;
        public long timeSinceLastSesion;
        public int maxGames;
        bool shownRulesVar;
        bool shownCreditsVar;
        public int easyPlayed;
        public int easyWin;
        public int easyLost;
        public int mediumPlayed;
        public int mediumWin;
        public int mediumLost;
        public int hardPlayed;
        public int hardWin;
        public int hardLost;
        public bool firstChallengeOfTheDay = true;
        public long FCOTDDate;
        public List<int> challengeCompleted = new();

        /// <summary>The rules have been seen. A change raises <c>ChangeRulesAlertEvent</c> (badge on = not seen, 1).</summary>
        public bool shownRules
        {
            get => shownRulesVar;
            set
            {
                if (shownRulesVar == value) return;
                shownRulesVar = value;
                this.RaiseEvent<ChangeRulesAlertEvent, bool, int>(!value, 1);
            }
        }

        /// <summary>The credits have been seen. A change raises <c>ChangeRulesAlertEvent</c> (badge on = not seen, 2).</summary>
        public bool shownCredits
        {
            get => shownCreditsVar;
            set
            {
                if (shownCreditsVar == value) return;
                shownCreditsVar = value;
                this.RaiseEvent<ChangeRulesAlertEvent, bool, int>(!value, 2);
            }
        }

        // Challenges ---------------------------------------------------------------------------------------

        /// <summary>The mask word holding challenge <paramref name="pos"/> (0 to 127); 0 for any other.</summary>
        public uint GetPuzzleMask(int pos) => pos switch
        {
            >= 0 and < 32 => puzzlesMask_0,
            >= 32 and < 64 => puzzlesMask_1,
            >= 64 and < 96 => puzzlesMask_2,
            >= 96 and < 128 => puzzlesMask_3,
            _ => 0,
        };

        public bool IsPuzzleDone(int pos) => pos is >= 0 and < 128 && (GetPuzzleMask(pos) >> (pos % 32) & 1) != 0;

        public int GetPuzzlesNum() =>
            BitOperations.PopCount(puzzlesMask_0) + BitOperations.PopCount(puzzlesMask_1)
            + BitOperations.PopCount(puzzlesMask_2) + BitOperations.PopCount(puzzlesMask_3);

        // Backend form -------------------------------------------------------------------------------------

        /// <summary>Stamps <see cref="timeSinceLastSesion"/> (UTC ticks) and returns {"data": compact JSON}.</summary>
        public Dictionary<string, string> GetDict()
        {
            timeSinceLastSesion = Clock.UtcNow.Ticks;
            return new Dictionary<string, string> { ["data"] = JsonConvert.SerializeObject(this, Formatting.None, JsonUtil.Default) };
        }

        /// <summary>Merges a downloaded copy into this record with the global remote configuration.</summary>
        public void Parse(IDictionary<string, string> dict) =>
            Parse(dict, GameGlobal.Instance.gameProgress.myProgress.remote ?? new RemoteConfig());

        /// <summary>
        /// Merges a downloaded {"data": JSON} into this record and applies the day roll-overs and the regeneration
        /// of plays. Without "data" this is a new player's start (rating and coins from <paramref name="remote"/>).
        /// The merge is worked out on a copy: a download that cannot be read or merged leaves this record as it
        /// was and is logged.
        /// </summary>
        public void Parse(IDictionary<string, string> dict, RemoteConfig remote)
        {
            if (!dict.TryGetValue("data", out var text))
            {
                elo = remote.PLA_InitialElo;
                Soft = remote.PLA_InitialSoftMoney;
                return;
            }

            SyncSaveData merged;
            SyncSaveData? down;
            try
            {
                down = JsonConvert.DeserializeObject<SyncSaveData>(text ?? "null", DownloadSettings);
                if (down is null) return;
                Log.Info("syncData");
                merged = MergedWith(down, remote, Clock.Now);
            }
            catch (Exception ex)
            {
                Log.Error("Downloaded progress could not be merged; the local progress is kept", ex);
                return;
            }

            foreach (var f in CopiedFields) f.SetValue(this, f.GetValue(merged));
            shownRules = down.shownRulesVar;
            shownCredits = down.shownCreditsVar;
        }

        SyncSaveData MergedWith(SyncSaveData down, RemoteConfig remote, DateTime now)
        {
            var m = (SyncSaveData)MemberwiseClone();
            m.completedMatches = new List<string>(completedMatches);
            m.challengeCompleted = new List<int>(challengeCompleted);
            var today = now.Date;

            // Flags, masks, ratings and statistics, currencies and the wheel.
            m.hasAds = down.hasAds;
            m.isInRanked = down.isInRanked;
            m.weeklyElo = down.weeklyElo;
            m.lastWeeklyRankReward = down.lastWeeklyRankReward;
            m.changedTo3D = down.changedTo3D;
            m.isTriangle = down.isTriangle;
            m.tutorialDone = down.tutorialDone;
            m.gotTutorialRoulette = down.gotTutorialRoulette;
            m.gotTutorialReward = down.gotTutorialReward;
            m.gameTutorialDone = down.gameTutorialDone;
            m.avatarMask = down.avatarMask;
            m.boardMask = down.boardMask;
            m.borderMask = down.borderMask;
            m.frameMask = down.frameMask;
            m.marbleMask = down.marbleMask;
            m.tableMask = down.tableMask;
            m.puzzlesMask_0 = down.puzzlesMask_0;
            m.puzzlesMask_1 = down.puzzlesMask_1;
            m.puzzlesMask_2 = down.puzzlesMask_2;
            m.puzzlesMask_3 = down.puzzlesMask_3;
            m.elo = down.elo;
            m.games = down.games;
            m.friends = down.friends;
            m.victories = down.victories;
            m.highScore = down.highScore;
            m.challenges = down.challenges;
            m.Hard = down.Hard;
            m.Soft = down.Soft;
            m.dailyRoulette = down.dailyRoulette;
            m.rouletteReset = down.rouletteReset;

            m.currentPlayDay = down.currentPlayDay;
            m.lastPlayDay = down.lastPlayDay;
            m.dailyReward = down.dailyReward;
            m.dailyRewardAvailable = down.dailyRewardAvailable;
            m.RollDays(now);

            Regenerate(down.ChallengeAds, down.ChallengeGames, down.ChallengeDate, remote.ADS_ChallengesPaidGames, remote.ADS_ChallengesWithAds, now,
                out m.ChallengeAds, out m.ChallengeGames, out m.ChallengeDate, out m.DailyChallenges);
            Regenerate(down.CompetitiveAds, down.CompetitiveGames, down.CompetitiveDate, remote.ADS_CompetitivePaidGames, remote.ADS_CompetitiveWithAds, now,
                out m.CompetitiveAds, out m.CompetitiveGames, out m.CompetitiveDate, out m.DailyCompetitives);
            Regenerate(down.MultiPlayerAds, down.MultiPlayerGames, down.MultiPlayerDate, remote.ADS_MultiplayerPaidGames, remote.ADS_MultiplayerWithAds, now,
                out m.MultiPlayerAds, out m.MultiPlayerGames, out m.MultiPlayerDate, out m.DailyMultiPlayer);
            Regenerate(down.SinglePlayerAds, down.SinglePlayerGames, down.SinglePlayerDate, remote.ADS_SinglePlayerPaidGames, remote.ADS_SinglePlayerWithAds, now,
                out m.SinglePlayerAds, out m.SinglePlayerGames, out m.SinglePlayerDate, out m.DailySinglePlayer);

            m.boardTheme = down.boardTheme;
            m.borderTheme = down.borderTheme;
            m.marbleTheme = down.marbleTheme;
            m.tableTheme = down.tableTheme;
            m.avatarTheme = down.avatarTheme;
            m.frameTheme = down.frameTheme;
            m.completedMatches = down.completedMatches ?? throw new InvalidDataException("completedMatches is null");
            m.completedChallenges = down.completedChallenges;
            m.firstOpen = down.firstOpen;
            m.timeSinceLastSesion = down.timeSinceLastSesion;
            m.maxGames = down.maxGames;

            m.easyPlayed = down.easyPlayed;
            m.easyWin = down.easyWin;
            m.easyLost = down.easyLost;
            m.mediumPlayed = down.mediumPlayed;
            m.mediumWin = down.mediumWin;
            m.mediumLost = down.mediumLost;
            m.hardPlayed = down.hardPlayed;
            m.hardWin = down.hardWin;
            m.hardLost = down.hardLost;

            m.firstChallengeOfTheDay = LocalDate(m.FCOTDDate) != today;

            var seen = new HashSet<int>();
            m.challengeCompleted = new List<int>();
            foreach (var index in down.challengeCompleted ?? throw new InvalidDataException("challengeCompleted is null"))
                if (seen.Add(index)) m.challengeCompleted.Add(index);
            return m;
        }

        /// <summary>
        /// One play kind: <paramref name="free"/> plays come back per 24 hours, one every 24 h / free after
        /// <paramref name="date"/>; the daily allowance is the free plus the advert plays.
        /// </summary>
        static void Regenerate(int ads, int games, long date, int free, int withAds, DateTime now,
            out int adsOut, out int gamesOut, out long dateOut, out int daily)
        {
            daily = withAds + free;
            if (free > 0 && ads + games > 0)
            {
                if (date == 0)
                {
                    games = 0;
                    ads = 0;
                }
                else
                {
                    long interval = TimeSpan.TicksPerDay / free;
                    long n = (now.Ticks - date) / interval;
                    if (n >= 1)
                    {
                        games = Math.Clamp(games, 0, free);
                        int k = (int)Math.Min(n, games);
                        games -= k;
                        ads = Math.Max(ads - k, 0);
                        date = games == 0 ? 0 : date + k * interval;
                    }
                }
            }
            adsOut = ads;
            gamesOut = games;
            dateOut = date;
        }

        /// <summary>
        /// The day roll-overs of the daily rewards, on the local calendar date of <paramref name="now"/>: on a new
        /// day the play-day cycle advances (0 to 7 and round again; day 7 is the special wheel's) and is stamped;
        /// the wheel's spin is available when it was last spun on another day; the chest becomes available when it
        /// was last opened on another day (else it keeps its flag). Out-of-range ticks throw
        /// <see cref="ArgumentOutOfRangeException"/> before anything changes.
        /// </summary>
        public void RollDays(DateTime now)
        {
            var today = now.Date;
            var played = LocalDate(lastPlayDay);
            var spun = LocalDate(rouletteReset);
            var opened = LocalDate(dailyReward);
            if (played != today)
            {
                currentPlayDay = currentPlayDay == 7 ? 0 : currentPlayDay + 1;
                lastPlayDay = now.Ticks;
            }
            dailyRoulette = spun != today;
            if (opened != today) dailyRewardAvailable = true;
        }

        /// <summary>The local calendar date of a time in ticks; out-of-range ticks fail the merge.</summary>
        static DateTime LocalDate(long ticks) => new DateTime(ticks).Date;

        static readonly FieldInfo[] CopiedFields = typeof(SyncSaveData)
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => f.Name is not (nameof(shownRulesVar) or nameof(shownCreditsVar)))
            .ToArray();

        /// <summary>Reads a download with the default settings, but the two seen flags go to their fields, so
        /// reading raises nothing; the merge sets them through the properties.</summary>
        static readonly JsonSerializerSettings DownloadSettings = new()
        {
            ContractResolver = new FlagFieldsResolver(),
            ObjectCreationHandling = ObjectCreationHandling.Replace,
        };

        sealed class FlagFieldsResolver : DefaultContractResolver
        {
            protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
            {
                var property = base.CreateProperty(member, memberSerialization);
                if (member.DeclaringType == typeof(SyncSaveData) && member.Name is nameof(shownRules) or nameof(shownCredits))
                {
                    var field = typeof(SyncSaveData).GetField(member.Name + "Var", BindingFlags.Instance | BindingFlags.NonPublic)!;
                    property.ValueProvider = new ReflectionValueProvider(field);
                    property.Writable = true;
                }
                return property;
            }
        }
    }
}
