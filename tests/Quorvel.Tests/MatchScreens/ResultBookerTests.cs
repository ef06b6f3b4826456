/*
 * Checks how a finished or abandoned match is turned into saved progress: victories, ratings,
 * level statistics, challenges, rewards and what is sent to the store. Each entry in cases sets
 * the mode flags, gives a MatchEnding and lists the expected figures; the theory runs it through
 * BookGameOver and compares the progress in memory, the copy saved on the device and the calls
 * kept by RecordingStore. Further tests cover leaving a ranked match, solving a challenge twice
 * and a store without a user record.
 */
using QK_Social;
using QK_Social.QK_Store;
using Quorvel.AI;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.MatchScreens;

/// <summary>A store that keeps what it is sent, with a user record of its own.</summary>
public sealed class RecordingStore : DefaultStore
{
    public RecordingStore(string playerId = "")
    {
        storeData.user = new Player { playerID = playerId, playerName = "Me" };
    }

    public List<long> Leaderboard { get; } = new();
    public List<long> Weekly { get; } = new();
    public List<bool> Uploads { get; } = new();
    public bool NoUser { get; set; }

    /// <summary>
    /// Hands out the same object each time, so a rating written to it while booking can be read
    /// back afterwards. NoUser makes the store act as if no record were available.
    /// </summary>
    public override Player? GetUserData() => NoUser ? null : storeData.user;
    public override void SetLeaderboard(long score) => Leaderboard.Add(score);
    public override void SetWeeklyLeaderboard(long score) => Weekly.Add(score);
    public override void SetUserSyncedData(bool force) => Uploads.Add(force);
}

public sealed class ResultBookerTests : SocialTest
{
    const PlayerOrder P1 = PlayerOrder.Player1, P2 = PlayerOrder.Player2;

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    /// <summary>How the match was set up, how it ended, and what the booking must give.</summary>
    public sealed record Case(Action<GlobalVariables> SetUp, MatchEnding Ending, int StartElo,
        PlayerOrder? Winner, bool LocalWon, int Victories, int Elo, int WeeklyElo, string Level, int Challenges, bool Solved,
        bool PaysReward = false, int Reward = 0);

    /// <summary>
    /// Both clocks stand at 300 s, so only the quota can decide the game. The local seat is the
    /// first unless a case says otherwise.
    /// </summary>
    static MatchEnding Quota(PlayerOrder winner, PlayerOrder local = P1, TimeLimit limit = TimeLimit.No_Limit) =>
        new(winner == P1, winner == P2, 300, 300, limit, local);

    static Action<GlobalVariables> Computer(AIDifficulty level) => g => { g.isAI = true; g.aiDifficulty = (int)level; };
    static void Local(GlobalVariables g) { g.islocal = true; g.isAI = false; }
    /// <summary>
    /// Seats count from 0, so seat 1 is Player2, and the ending of such a case has to name P2 as
    /// the local side.
    /// </summary>
    static Action<GlobalVariables> Ranked(int seat) => g => { g.isOnline = true; g.isRanked = true; g.isAI = false; g.myOnlinePlayer = seat; };
    /// <summary>
    /// By its flags a challenge is a computer game too, yet its cases expect no level statistics,
    /// only the challenge count and, if won, its index as solved.
    /// </summary>
    static Action<GlobalVariables> Challenge(int index) => g => { g.isAI = true; g.puzzleType = (int)PuzzleType.Challenge; g.puzzleIndex = index; };

    /// <summary>
    /// Ratings move by 15 and stay between 0 and EloMax: 100 becomes 115, a loss at 10 gives 0, and
    /// a win at the top changes only the weekly figure. A game nobody won still counts as lost in
    /// the level statistics, as the clock at 0 without a limit shows with 1/0/1.
    /// </summary>
    static readonly Dictionary<string, Case> cases = new()
    {
        ["computer, hard, player pushes off six"] = new(Computer(AIDifficulty.Hard), Quota(P1), 0, P1, true, 1, 0, 0, "hard 1/1/0", 0, false),
        ["computer, medium, computer pushes off six"] = new(Computer(AIDifficulty.Medium), Quota(P2), 0, P2, false, 0, 0, 0, "medium 1/0/1", 0, false),
        ["one device, second seat wins"] = new(Local, Quota(P2), 0, P2, false, 0, 0, 0, "", 0, false),
        ["one device, first seat wins"] = new(Local, Quota(P1), 0, P1, true, 1, 0, 0, "", 0, false),
        ["computer, the other clock runs out under five minutes"] = new(Computer(AIDifficulty.Easy),
            new MatchEnding(false, false, 40, 0, TimeLimit._5_Minutes, P1), 0, P1, true, 1, 0, 0, "easy 1/1/0", 0, false),
        ["computer, a clock at 0 without a time limit decides nothing"] = new(Computer(AIDifficulty.Easy),
            new MatchEnding(false, false, 0, 0, TimeLimit.No_Limit, P1), 0, null, false, 0, 0, 0, "easy 1/0/1", 0, false),
        ["ranked win as the second seat"] = new(Ranked(1), Quota(P2, P2), 100, P2, true, 1, 115, 15, "", 0, false),
        ["ranked loss at 10 stops at 0"] = new(Ranked(0), Quota(P2), 10, P2, false, 0, 0, 0, "", 0, false),
        ["ranked win at the top stays at the top"] = new(Ranked(0), Quota(P1), MatchResultBooker.EloMax, P1, true, 1, MatchResultBooker.EloMax, 15, "", 0, false),
        // Both end tests hold: the game is decided once, by the first (the rating moves once).
        ["ranked, both tests hold"] = new(Ranked(0), new MatchEnding(true, false, 0, 200, TimeLimit._5_Minutes, P1), 100, P1, true, 1, 115, 15, "", 0, false),
        ["challenge won"] = new(Challenge(4), Quota(P1), 0, P1, true, 1, 0, 0, "", 1, true),
        ["challenge lost"] = new(Challenge(4), Quota(P2), 0, P2, false, 0, 0, 0, "", 1, false),
        ["keyboard screens pay the level's reward, won or lost"] = new(Computer(AIDifficulty.Medium), Quota(P2), 0, P2, false, 0, 0, 0, "medium 1/0/1", 0, false,
            PaysReward: true, Reward: 30),
    };

    /// <summary>
    /// The theory receives just the name and looks the case up itself, so a new entry in the
    /// dictionary is run without further changes.
    /// </summary>
    public static TheoryData<string> Names() => new(cases.Keys);

    /// <summary>
    /// Writes played/won/lost for the first level that has a game, so "medium 1/0/1" means one
    /// played and lost. An empty text means that no level was touched.
    /// </summary>
    static string Level(DTOGameProgress.SyncSaveData s) =>
        s.easyPlayed > 0 ? $"easy {s.easyPlayed}/{s.easyWin}/{s.easyLost}"
        : s.mediumPlayed > 0 ? $"medium {s.mediumPlayed}/{s.mediumWin}/{s.mediumLost}"
        : s.hardPlayed > 0 ? $"hard {s.hardPlayed}/{s.hardWin}/{s.hardLost}" : "";

    [Theory]
    [MemberData(nameof(Names))]
    public void The_decision_books_victories_ratings_statistics_and_saves(string name)
    {
        var c = cases[name];
        var store = new RecordingStore();
        Holder.currentStore = store;
        var g = Global;
        // Cleared first because a case sets only the flags it needs; one that plays the computer
        // turns it on again.
        g.isAI = false;
        c.SetUp(g);
        var progress = GameGlobal.Instance.gameProgress.myProgress;
        // One price per level, in the order easy, medium, hard. The medium case must therefore pay
        // 30, and it does so after a loss.
        progress.remote.ECO_SinglePlayerPrices_New = new() { new() { winEarn = 10 }, new() { winEarn = 30 }, new() { winEarn = 50 } };
        Sync.elo = c.StartElo;
        Sync.isInRanked = g.isRanked;
        // Taken before booking, so the reward is measured as a difference whatever the starting
        // balance is.
        int soft = Sync.Soft;

        var d = new MatchResultBooker { PaysReward = c.PaysReward }.BookGameOver(c.Ending);

        Assert.Equal(c.Winner, d.Winner);
        Assert.Equal(c.LocalWon, d.LocalWon);
        Assert.Equal(c.Victories, Sync.victories);
        Assert.Equal(c.Elo, Sync.elo);
        Assert.Equal(c.WeeklyElo, Sync.weeklyElo);
        Assert.Equal(c.Level, Level(Sync));
        Assert.Equal(c.Challenges, Sync.challenges);
        Assert.Equal(c.Solved, Sync.challengeCompleted.Contains(4));
        Assert.Equal(c.Reward, Sync.Soft - soft);
        Assert.Equal(1, Sync.games);
        Assert.False(g.isTutorial);
        if (g.isRanked)
        {
            // The leaderboard gets the new rating once, win or lose, while the weekly board is
            // sent a score only after a win. The user record carries the new rating too, and the
            // mark for a running ranked match is gone.
            Assert.Equal(new long[] { c.Elo }, store.Leaderboard);
            Assert.Equal(c.LocalWon ? new long[] { c.WeeklyElo } : Array.Empty<long>(), store.Weekly);
            Assert.Equal(c.Elo, store.GetUserData()!.elo);
            Assert.False(Sync.isInRanked);
        }
        // The result is on the device, and the store is asked to upload it.
        var saved = SaveFormat.Read(Preferences.GetString(GameProgress.PrefsKey)).State!;
        Assert.Equal(1, saved.syncData.games);
        Assert.Equal(c.Victories, saved.syncData.victories);
        // Exactly one upload is asked for, and it is not a forced one.
        Assert.Equal(new[] { false }, store.Uploads);
    }

    [Fact]
    public void A_solved_challenge_is_recorded_for_a_backend_account_too_and_once()
    {
        Holder.currentStore = new RecordingStore("A1B2C3");
        Challenge(7)(Global);
        var booker = new MatchResultBooker();
        booker.BookGameOver(Quota(P1));
        // The same challenge is won twice: its index may stand in the solved list only once, while
        // the count of challenges played goes up both times.
        booker.BookGameOver(Quota(P1));
        Assert.Equal(new[] { 7 }, Sync.challengeCompleted);
        Assert.Equal(2, Sync.challenges);
    }

    /// <summary>
    /// Ten turns still cost 20, so 100 becomes 80; from the eleventh the cost is 16, giving 84.
    /// With 12 points, 12 - 20 would be negative, so the rating stops at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 100, 80)]
    [InlineData(11, 100, 84)]
    [InlineData(3, 12, 0)]
    public void Leaving_a_ranked_match_costs_20_up_to_ten_turns_then_16(int turns, int elo, int after)
    {
        var store = new RecordingStore();
        Holder.currentStore = store;
        Ranked(0)(Global);
        // Switched on only so that the check below can show that leaving clears it.
        Global.isFriend = true;
        Sync.elo = elo;
        new MatchResultBooker().BookLeave(turns);
        Assert.Equal(after, Sync.elo);
        Assert.Equal(new long[] { after }, store.Leaderboard);
        Assert.Equal(1, Sync.games);
        Assert.Equal(0, Sync.victories);
        Assert.False(Global.isFriend);
        Assert.Equal(MatchResultBooker.NoLevel, Global.aiDifficulty);
        Assert.Equal(1, SaveFormat.Read(Preferences.GetString(GameProgress.PrefsKey)).State!.syncData.games);
    }

    [Fact]
    public void Without_a_store_user_record_the_rating_changes_and_the_ranked_mark_stays()
    {
        var store = new RecordingStore { NoUser = true };
        Holder.currentStore = store;
        Ranked(0)(Global);
        Sync.isInRanked = true;
        Sync.elo = 50;
        new MatchResultBooker().BookGameOver(Quota(P1));
        // 50 + 15 = 65: the rating on the device changes even though it could not be sent. The
        // ranked mark stays and the failure is logged.
        Assert.Equal(65, Sync.elo);
        Assert.True(Sync.isInRanked);
        Assert.True(Log.Contains("ranked rating could not be sent"));
    }
}
