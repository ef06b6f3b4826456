/*
 * Checks how a player's sync record takes in downloaded progress and how it is written for upload.
 * The merge rules run through one table: a local record, a download and a configuration are
 * prepared, Parse merges them, and a check reads the record. The other tests cover missing, null
 * and unreadable data, the alerts raised when a seen flag changes, the exact uploaded JSON and the
 * puzzle bit masks. The day rules depend on the clock pinned in the constructor, and the log and
 * alert checks on the fresh state that the base class sets up before it.
 */
using Newtonsoft.Json;
using QK_events;
using Quorvel.Engine;
using Quorvel.Framework;
using Sync = Quorvel.Framework.DTOGameProgress.SyncSaveData;
using Remote = Quorvel.Framework.DTOGameProgress.RemoteConfig;

namespace Quorvel.Tests.Framework;

public sealed class SyncProgressTests : StateTest
{
    /// <summary>
    /// Noon puts both sides of midnight within reach: 2 hours ago is 10:00 on the same day, while
    /// 13 hours ago is 23:00 on 14 March, another day although less than 24 hours have passed.
    /// Moving the hour would change which cases count as today.
    /// </summary>
    static readonly DateTime Now = new(2026, 3, 15, 12, 0, 0, DateTimeKind.Local);
    static long Ago(TimeSpan span) => (Now - span).Ticks;
    /// <summary>
    /// Noon on 15 February: the same day number as Now in another month, which a comparison of day
    /// numbers alone would take for today.
    /// </summary>
    static long MonthAgo => Now.AddMonths(-1).Ticks;

    /// <summary>
    /// Alerts in the order they arrive. xUnit builds a new instance for each case, so the list
    /// starts empty; tests that raise alerts while preparing a record clear it themselves.
    /// </summary>
    readonly List<(bool badge, int which)> alerts = new();

    public SyncProgressTests()
    {
        // The clock is pinned before a test body runs, so the dates computed from Now and the day
        // that Parse sees agree.
        Clock.Set(() => Now);
        this.RegisterListener<ChangeRulesAlertEvent, bool, int>(OnAlert);
    }

    void OnAlert(bool badge, int which) => alerts.Add((badge, which));

    /// <summary>
    /// Serialises a new record after the setup has changed it, so members left alone travel with
    /// their defaults, such as Soft 1000 and currentPlayDay -1, instead of being absent. Absent
    /// members are tested separately with handwritten JSON.
    /// </summary>
    static Dictionary<string, string> Download(Action<Sync> setup)
    {
        var down = new Sync();
        setup(down);
        return new Dictionary<string, string> { ["data"] = JsonConvert.SerializeObject(down) };
    }

    static readonly Action<Sync> Nothing = _ => { };
    /// <summary>
    /// Leaves the configuration at its defaults, for cases whose result does not depend on
    /// allowances.
    /// </summary>
    static readonly Action<Remote> Builtin = _ => { };

    /// <summary>
    /// Used plays come back one per 24 hours divided by the paid allowance. With 3 paid games the
    /// interval is 8 hours, so 20 hours give back 2 plays: games go from 3 to 1, ads from 1 to 0
    /// without turning negative, and the date moves on 16 hours to keep the 4 left over. The daily
    /// total is recomputed as 3 paid + 2 with ads = 5, whatever the download says. When no used
    /// games remain the date becomes 0, even if used ads are left.
    /// </summary>
    public static TheoryData<string, Action<Sync>, Action<Sync>, Action<Remote>, Action<Sync>> Merges => new()
    {
        { "same day: the cycle stays", Nothing, d => { d.currentPlayDay = 3; d.lastPlayDay = Ago(TimeSpan.FromHours(2)); }, Builtin,
            r => { Assert.Equal(3, r.currentPlayDay); Assert.Equal(Ago(TimeSpan.FromHours(2)), r.lastPlayDay); } },
        { "a new day advances the cycle and stamps it", Nothing, d => { d.currentPlayDay = 3; d.lastPlayDay = Ago(TimeSpan.FromHours(13)); }, Builtin,
            r => { Assert.Equal(4, r.currentPlayDay); Assert.Equal(Now.Ticks, r.lastPlayDay); } },
        { "a new player's -1 becomes 0", Nothing, Nothing, Builtin, r => Assert.Equal(0, r.currentPlayDay) },
        { "day 6 becomes 7", Nothing, d => { d.currentPlayDay = 6; d.lastPlayDay = Ago(TimeSpan.FromDays(1)); }, Builtin, r => Assert.Equal(7, r.currentPlayDay) },
        { "day 7 goes round to 0", Nothing, d => { d.currentPlayDay = 7; d.lastPlayDay = Ago(TimeSpan.FromDays(3)); }, Builtin, r => Assert.Equal(0, r.currentPlayDay) },
        { "a month apart on the same day of the month is another day",
            Nothing, d => { d.currentPlayDay = 2; d.lastPlayDay = MonthAgo; d.rouletteReset = MonthAgo; d.dailyReward = MonthAgo; d.dailyRewardAvailable = false; }, Builtin,
            r => { Assert.Equal(3, r.currentPlayDay); Assert.True(r.dailyRoulette); Assert.True(r.dailyRewardAvailable); } },
        { "wheel spun and reward taken today stay used",
            Nothing, d => { d.rouletteReset = Ago(TimeSpan.FromHours(1)); d.dailyRoulette = true; d.dailyReward = Ago(TimeSpan.FromHours(1)); d.dailyRewardAvailable = false; }, Builtin,
            r => { Assert.False(r.dailyRoulette); Assert.False(r.dailyRewardAvailable); } },
        { "wheel spun and reward taken yesterday come back",
            Nothing, d => { d.rouletteReset = Ago(TimeSpan.FromHours(13)); d.dailyRoulette = false; d.dailyReward = Ago(TimeSpan.FromHours(13)); d.dailyRewardAvailable = false; }, Builtin,
            r => { Assert.True(r.dailyRoulette); Assert.True(r.dailyRewardAvailable); } },
        { "plays regenerate one per interval from their date",
            Nothing, d => { d.ChallengeDate = Ago(TimeSpan.FromHours(20)); d.ChallengeGames = 3; d.ChallengeAds = 1; d.DailyChallenges = 99; },
            c => { c.ADS_ChallengesPaidGames = 3; c.ADS_ChallengesWithAds = 2; },
            r => { Assert.Equal(1, r.ChallengeGames); Assert.Equal(0, r.ChallengeAds); Assert.Equal(Ago(TimeSpan.FromHours(4)), r.ChallengeDate); Assert.Equal(5, r.DailyChallenges); } },
        { "less than one interval regenerates nothing",
            Nothing, d => { d.SinglePlayerDate = Ago(TimeSpan.FromHours(7)); d.SinglePlayerGames = 2; d.SinglePlayerAds = 1; },
            c => c.ADS_SinglePlayerPaidGames = 3,
            r => { Assert.Equal(2, r.SinglePlayerGames); Assert.Equal(1, r.SinglePlayerAds); Assert.Equal(Ago(TimeSpan.FromHours(7)), r.SinglePlayerDate); } },
        { "each kind regenerates from its own date",
            Nothing, d => { d.MultiPlayerDate = 0; d.MultiPlayerGames = 2; d.MultiPlayerAds = 1; d.CompetitiveDate = Ago(TimeSpan.FromHours(1)); d.CompetitiveGames = 2; },
            c => { c.ADS_MultiplayerPaidGames = 2; c.ADS_CompetitivePaidGames = 2; },
            r => { Assert.Equal((0, 0, 0L), (r.MultiPlayerGames, r.MultiPlayerAds, r.MultiPlayerDate)); Assert.Equal(2, r.CompetitiveGames); Assert.Equal(Ago(TimeSpan.FromHours(1)), r.CompetitiveDate); } },
        { "used plays above the allowance are clamped first",
            Nothing, d => { d.CompetitiveDate = Ago(TimeSpan.FromHours(13)); d.CompetitiveGames = 5; },
            c => c.ADS_CompetitivePaidGames = 2,
            r => { Assert.Equal(1, r.CompetitiveGames); Assert.Equal(Ago(TimeSpan.FromHours(1)), r.CompetitiveDate); } },
        { "the last play back clears the date",
            Nothing, d => { d.ChallengeDate = Ago(TimeSpan.FromHours(30)); d.ChallengeGames = 1; d.ChallengeAds = 3; },
            c => c.ADS_ChallengesPaidGames = 1,
            r => { Assert.Equal((0, 2, 0L), (r.ChallengeGames, r.ChallengeAds, r.ChallengeDate)); } },
        { "without free plays the counters stay as downloaded",
            Nothing, d => { d.ChallengeDate = 0; d.ChallengeGames = 3; }, Builtin, r => Assert.Equal(3, r.ChallengeGames) },
        { "completed challenges lose repeats, first order kept",
            l => l.challengeCompleted.Add(9), d => d.challengeCompleted.AddRange(new[] { 3, 1, 3 }), Builtin,
            r => Assert.Equal(new[] { 3, 1 }, r.challengeCompleted) },
        { "the first-challenge day and the daily allowances stay local",
            l => l.FCOTDDate = Ago(TimeSpan.FromHours(1)), d => { d.FCOTDDate = 5; d.firstChallengeOfTheDay = true; d.DailyMultiPlayer = 9; },
            c => c.ADS_MultiplayerWithAds = 4,
            r => { Assert.Equal(Ago(TimeSpan.FromHours(1)), r.FCOTDDate); Assert.False(r.firstChallengeOfTheDay); Assert.Equal(4, r.DailyMultiPlayer); } },
        { "progress comes from the download",
            l => { l.Soft = 50; l.elo = 900; l.completedMatches.Add("local"); },
            d => { d.Soft = 5; d.elo = 1500; d.marbleMask = 9; d.marbleTheme = 3; d.hardWin = 4; d.completedMatches.Add("g1"); d.timeSinceLastSesion = 77; d.firstOpen = true; d.hasAds = false; },
            Builtin,
            r => { Assert.Equal((5, 1500, 9u, 3, 4, 77L), (r.Soft, r.elo, r.marbleMask, r.marbleTheme, r.hardWin, r.timeSinceLastSesion));
                   // The local entry is gone: the downloaded list replaces the local one instead
                   // of being joined to it. Likewise Soft ends at 5 although the local record held
                   // 50, so the higher value does not win.
                   Assert.Equal(new[] { "g1" }, r.completedMatches); Assert.True(r.firstOpen); Assert.False(r.hasAds); } },
    };

    /// <summary>
    /// The play cycle runs from 0 to 7 and moves one step when the last play was on another day,
    /// however many days have passed: three days after day 7 it is 0, not 2. Wheel and reward
    /// availability follow from their dates and not from the downloaded flags, which is why one
    /// case sends dailyRoulette as true with a spin an hour ago and expects false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Merges))]
    public void Parse_merges_a_download(string name, Action<Sync> local, Action<Sync> download, Action<Remote> remote, Action<Sync> check)
    {
        // The local values are set first because some of them survive the merge: the
        // first-challenge date is kept, and its flag is worked out from that date, so a local date
        // of an hour ago gives false although the download says true.
        var record = new Sync();
        local(record);
        var config = new Remote();
        remote(config);

        record.Parse(Download(download), config);

        check(record);
        // A merge that fails logs an error and leaves the record as it was, so a check that
        // expects unchanged values could pass by accident without this line. The case name is the
        // failure message.
        Assert.True(Log.Errors.Count == 0, name);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Info && e.Message == "syncData");
    }

    [Fact]
    public void A_download_missing_members_gives_a_new_records_values_not_the_local_ones()
    {
        // Both local values differ from the defaults, so the result shows where each member came
        // from: elo 1500 from the JSON, Soft 1000 and Hard 0 from a new record, neither 50 nor 7
        // from the local one.
        var record = new Sync { Soft = 50, Hard = 7 };
        record.Parse(new Dictionary<string, string> { ["data"] = "{\"elo\":1500}" }, new Remote());
        Assert.Equal((1500, 1000, 0), (record.elo, record.Soft, record.Hard));
    }

    [Theory]
    [InlineData(0, 0, "{}")]
    [InlineData(1200, 300, "{\"PLA_InitialElo\":1200,\"PLA_InitialSoftMoney\":300}")]
    public void Without_data_a_new_players_start_values_are_taken(int elo, int soft, string remoteJson)
    {
        // Without a "data" entry just elo and Soft are overwritten from the configuration; Hard
        // and challenges keep their local values. With "{}" the configured amounts are 0, so Soft
        // drops from its default 1000 to 0.
        var record = new Sync { Hard = 7, challenges = 4 };
        record.Parse(new Dictionary<string, string> { ["other"] = "{}" }, JsonConvert.DeserializeObject<Remote>(remoteJson)!);
        Assert.Equal((elo, soft, 7, 4), (record.elo, record.Soft, record.Hard, record.challenges));
    }

    [Fact]
    public void Parse_without_a_configuration_uses_the_global_one()
    {
        // This must be set before Parse is called, since the call without a second argument reads
        // the global configuration.
        GameGlobal.Instance.gameProgress.myProgress.remote.PLA_InitialElo = 1200;
        var record = new Sync();
        record.Parse(new Dictionary<string, string>());
        Assert.Equal(1200, record.elo);
    }

    [Fact]
    public void Seen_flags_raise_their_alert_only_when_the_merge_changes_them()
    {
        // Both flags start as false. The first merge changes the rules flag alone, giving (false,
        // 1); the second finds it already true and changes the credits flag, giving (false, 2).
        // The badge is the opposite of the flag, so clearing credits by hand gives (true, 2).
        // Exactly one entry per step also shows that reading the download adds no alert of its
        // own.
        var record = new Sync();
        var rulesSeen = new Dictionary<string, string> { ["data"] = "{\"shownRules\":true,\"shownCredits\":false}" };
        var bothSeen = new Dictionary<string, string> { ["data"] = "{\"shownRules\":true,\"shownCredits\":true}" };

        record.Parse(rulesSeen, new Remote());
        Assert.Equal(new[] { (false, 1) }, alerts);
        Assert.True(record.shownRules);

        alerts.Clear();
        record.Parse(bothSeen, new Remote());
        Assert.Equal(new[] { (false, 2) }, alerts);

        alerts.Clear();
        record.shownCredits = false;
        Assert.Equal(new[] { (true, 2) }, alerts);
    }

    /// <summary>
    /// Some cases carry valid members beside the bad one, so a merge that stopped halfway would
    /// show: Soft would be 5 instead of 321, or the rules alert would have been raised. The two
    /// date cases are valid JSON and fail only as dates, since the largest long exceeds the ticks a
    /// DateTime can hold and negative ticks are not allowed.
    /// </summary>
    public static TheoryData<string, string> BadDownloads => new()
    {
        { "not JSON", "{{{ nope" },
        { "a field of the wrong type", "{\"Soft\":\"lots\"}" },
        { "challengeCompleted null", "{\"Soft\":5,\"challengeCompleted\":null}" },
        { "completedMatches null", "{\"Soft\":5,\"completedMatches\":null}" },
        { "a date beyond the calendar", "{\"Soft\":5,\"lastPlayDay\":9223372036854775807}" },
        { "a negative date", "{\"Soft\":5,\"shownRules\":true,\"rouletteReset\":-1}" },
    };

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void A_download_that_cannot_be_merged_leaves_the_record_whole_and_is_logged(string name, string text)
    {
        var record = new Sync { Soft = 321, currentPlayDay = 2 };
        record.challengeCompleted.Add(4);
        // The JSON snapshot compares the whole serialised state at once, so a new public field is
        // covered without a change here.
        var before = JsonConvert.SerializeObject(record);

        // The initial elo of 5 tells failure apart from missing data: falling back to a new
        // player's start values would turn elo from 0 into 5 and break the comparison.
        record.Parse(new Dictionary<string, string> { ["data"] = text }, new Remote { PLA_InitialElo = 5 });

        Assert.Equal(before, JsonConvert.SerializeObject(record));
        Assert.Empty(alerts);
        Assert.True(Log.Errors.Count == 1, name);
        Assert.Contains("Downloaded progress could not be merged", Log.Errors[0].Message);
    }

    [Fact]
    public void A_null_download_changes_nothing()
    {
        var record = new Sync { Soft = 321 };
        // The JSON literal null is readable but yields no object. Parse then neither takes start
        // values nor logs an error, and even the "syncData" entry of a normal merge is absent.
        record.Parse(new Dictionary<string, string> { ["data"] = "null" }, new Remote());
        Assert.Equal(321, record.Soft);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void GetDict_writes_the_public_fields_in_order_then_the_seen_flags()
    {
        // With a UTC time a conversion to universal time changes nothing, so the expected ticks
        // are the same in whatever time zone the tests run.
        var utc = new DateTime(2026, 3, 15, 12, 0, 0, DateTimeKind.Utc);
        Clock.Set(() => utc);
        var record = new Sync();

        var dict = record.GetDict();

        // GetDict changes the record as well as reading it: it stamps the session time from the
        // clock, and the same value appears in the JSON below.
        Assert.Equal(utc.Ticks, record.timeSinceLastSesion);
        Assert.Equal(new[] { "data" }, dict.Keys);
        // The comparison is by exact text, so renaming or reordering a field, or changing a
        // default such as Soft 1000 or currentPlayDay -1, fails here.
        var expected = "{\"hasAds\":true,\"isInRanked\":false,\"weeklyElo\":0,\"lastWeeklyRankReward\":-1,\"changedTo3D\":false,"
            + "\"isTriangle\":false,\"tutorialDone\":false,\"gotTutorialRoulette\":false,\"gotTutorialReward\":false,"
            + "\"gameTutorialDone\":false,\"firstOpen\":false,\"avatarMask\":0,\"boardMask\":0,\"borderMask\":0,\"frameMask\":0,"
            + "\"marbleMask\":0,\"tableMask\":0,\"puzzlesMask_0\":0,\"puzzlesMask_1\":0,\"puzzlesMask_2\":0,\"puzzlesMask_3\":0,"
            + "\"elo\":0,\"games\":0,\"friends\":0,\"victories\":0,\"highScore\":0,\"challenges\":0,\"Hard\":0,\"Soft\":1000,"
            + "\"dailyRoulette\":true,\"rouletteReset\":0,\"currentPlayDay\":-1,\"lastPlayDay\":0,\"dailyReward\":0,"
            + "\"dailyRewardAvailable\":true,\"ChallengeDate\":0,\"ChallengeAds\":0,\"ChallengeGames\":0,\"DailyChallenges\":0,"
            + "\"CompetitiveDate\":0,\"CompetitiveAds\":0,\"CompetitiveGames\":0,\"DailyCompetitives\":0,"
            + "\"SinglePlayerDate\":0,\"SinglePlayerAds\":0,\"SinglePlayerGames\":0,\"DailySinglePlayer\":0,"
            + "\"MultiPlayerDate\":0,\"MultiPlayerAds\":0,\"MultiPlayerGames\":0,\"DailyMultiPlayer\":0,"
            + "\"boardTheme\":0,\"borderTheme\":0,\"marbleTheme\":0,\"tableTheme\":0,\"avatarTheme\":0,\"frameTheme\":0,"
            + "\"completedMatches\":[],\"completedChallenges\":0,\"timeSinceLastSesion\":" + utc.Ticks + ",\"maxGames\":0,"
            + "\"easyPlayed\":0,\"easyWin\":0,\"easyLost\":0,\"mediumPlayed\":0,\"mediumWin\":0,\"mediumLost\":0,"
            + "\"hardPlayed\":0,\"hardWin\":0,\"hardLost\":0,\"firstChallengeOfTheDay\":true,\"FCOTDDate\":0,"
            + "\"challengeCompleted\":[],\"shownRules\":false,\"shownCredits\":false}";
        Assert.Equal(expected, dict["data"]);
    }

    [Fact]
    public void A_record_goes_up_and_comes_back_down_unchanged_but_for_the_day_rules()
    {
        // Today's dates keep the day rules from changing anything: the cycle stays at 4 and the
        // spent wheel stays spent. An older lastPlayDay would make the copy differ by one step.
        var record = new Sync { Soft = 12, lastPlayDay = Now.Ticks, currentPlayDay = 4, rouletteReset = Now.Ticks, dailyRoulette = false };
        record.challengeCompleted.AddRange(new[] { 5, 6 });
        record.shownRules = true;
        // Setting shownRules above raised an alert of its own. Clearing it leaves the one that the
        // merge into the copy raises.
        alerts.Clear();

        var copy = new Sync();
        copy.Parse(record.GetDict(), new Remote());

        // The record is serialised after GetDict has stamped its session time, so both sides carry
        // the same stamp.
        Assert.Equal(JsonConvert.SerializeObject(record), JsonConvert.SerializeObject(copy));
        Assert.Equal(new[] { (false, 1) }, alerts);
    }

    /// <summary>
    /// A position selects word pos / 32 and bit pos % 32: 31 is the top bit of the first word, and
    /// 127 is word 3, bit 31. Position 126 needs bit 30, so the top bit alone does not count.
    /// Positions 128 and -1 lie outside the 0 to 127 range and answer false even with the bits of
    /// both given words set.
    /// </summary>
    [Theory]
    [InlineData(0, 0u, 0u, true)]
    [InlineData(31, 0x8000_0000u, 0u, true)]
    [InlineData(127, 0u, 0x8000_0000u, true)]
    [InlineData(126, 0u, 0x8000_0000u, false)]
    [InlineData(128, 0xFFFF_FFFFu, 0xFFFF_FFFFu, false)]
    [InlineData(-1, 0xFFFF_FFFFu, 0xFFFF_FFFFu, false)]
    public void Puzzle_masks(int pos, uint mask0, uint mask3, bool done)
    {
        var record = new Sync { puzzlesMask_0 = mask0 | (pos == 0 ? 1u : 0u), puzzlesMask_3 = mask3 };
        Assert.Equal(done, record.IsPuzzleDone(pos));
    }

    [Fact]
    public void Puzzle_count_covers_four_words()
    {
        // Four words of 32 set bits give 128. Position 64 is bit 0 of the third word, which the
        // cases above do not reach.
        var record = new Sync { puzzlesMask_0 = 0xFFFF_FFFF, puzzlesMask_1 = 0xFFFF_FFFF, puzzlesMask_2 = 0xFFFF_FFFF, puzzlesMask_3 = 0xFFFF_FFFF };
        Assert.Equal(128, record.GetPuzzlesNum());
        Assert.True(record.IsPuzzleDone(64));
    }
}
