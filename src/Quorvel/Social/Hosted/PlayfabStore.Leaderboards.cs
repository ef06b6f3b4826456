using System.Collections;
using System.Globalization;
using QK_events;
using QK_Social.Hosted;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Online.Contracts;

namespace QK_Social.QK_Store;

// Leaderboards, the weekly reward and the four periodic jobs. A caller only raises a job's flag; the frame
// runs it at most once every 30 s.
public partial class PlayfabStore
{
    /// <summary>Seconds a job waits after it ran before it runs again.</summary>
    public const float JobSeconds = 30f;

    /// <summary>Entries of a leaderboard reload.</summary>
    public const int PageEntries = 10;

    public bool hastSetUserSyncedData, hastGetUserSyncedData, hastGetLeaderboards, hastGetWeeklyLeaderboards;
    public float timerSetUserSyncedData, timerGetUserSyncedData, timerGetLeaderboards, timerGetWeeklyLeaderboards;

    /// <summary>A weekly reward check is under way: another reload does not start a second one.</summary>
    bool rewardCheckRunning;

    public void GetUserSyncedData(bool force)
    {
        hastGetUserSyncedData = true;
        if (force) timerGetUserSyncedData = 0;
    }

    public void SetUserSyncedData(bool force)
    {
        hastSetUserSyncedData = true;
        if (force) timerSetUserSyncedData = 0;
    }

    public void GetLeaderboard(bool force)
    {
        hastGetLeaderboards = true;
        if (force) timerGetLeaderboards = 0;
    }

    public void GetWeeklyLeaderboard(bool force)
    {
        hastGetWeeklyLeaderboards = true;
        if (force) timerGetWeeklyLeaderboards = 0;
    }

    /// <summary>
    /// Delivers the backend's answers, then runs the jobs that are due. Jobs wait for the login: a flag raised
    /// before it stays raised.
    /// </summary>
    public void Tick()
    {
        backend.Inbox.Drain();
        if (!storeData.isConnected) return;
        float dt = Time.deltaTime;

        if (timerGetUserSyncedData > 0) timerGetUserSyncedData -= dt;
        else if (hastGetUserSyncedData && !hastSetUserSyncedData)
        {
            GetUserSyncedDataInternal();
            timerGetUserSyncedData = JobSeconds;
            hastGetUserSyncedData = false;
        }

        if (timerSetUserSyncedData > 0) timerSetUserSyncedData -= dt;
        else if (hastSetUserSyncedData)
        {
            SetUserSyncedDataInternal();
            timerSetUserSyncedData = JobSeconds;
            hastSetUserSyncedData = false;
        }

        if (timerGetLeaderboards > 0) timerGetLeaderboards -= dt;
        else if (hastGetLeaderboards)
        {
            GetLeaderboardsInternal(0, PageEntries, RankingLoaded, RankingFail);
            timerGetLeaderboards = JobSeconds;
            hastGetLeaderboards = false;
        }

        if (timerGetWeeklyLeaderboards > 0) timerGetWeeklyLeaderboards -= dt;
        else if (hastGetWeeklyLeaderboards)
        {
            GetWeeklyLeaderboardsInternal(0, PageEntries, RankingLoaded, RankingFail);
            timerGetWeeklyLeaderboards = JobSeconds;
            hastGetWeeklyLeaderboards = false;
        }
    }

    public void RankingLoaded() => Log.Error("Ranking loaded successfully");

    public void RankingFail() => Log.Error("Ranking load failed");

    // Statistics -------------------------------------------------------------------------------------------

    static int Clamp(long score) => (int)Math.Clamp(score, int.MinValue, int.MaxValue);

    /// <summary>Keeps the score as the own rating and uploads it as "Ranking", with the weekly score as "WeeklyRanking".</summary>
    public void SetLeaderboard(long score)
    {
        if (storeData.user is { } user) user.elo = Clamp(score);
        UploadStatistics(new StatisticUpdate(Statistics.Ranking, Clamp(score)), new StatisticUpdate(Statistics.WeeklyRanking, Sync.weeklyElo));
    }

    /// <summary>Uploads the score as "WeeklyRanking"; the own record is not changed.</summary>
    public void SetWeeklyLeaderboard(long score) => UploadStatistics(new StatisticUpdate(Statistics.WeeklyRanking, Clamp(score)));

    void UploadStatistics(params StatisticUpdate[] values) => Api.UpdateStatistics(values, _ =>
    {
        Reachable();
        Log.Info("score uploaded");
    }, error =>
    {
        Handle(error);
        Log.Error(error.ErrorMessage);
    });

    // Reloads ----------------------------------------------------------------------------------------------

    static Player PlayerOf(LeaderboardEntry entry)
    {
        var (avatar, frame) = ReadAvatarText(entry.AvatarUrl);
        return new Player
        {
            playerID = entry.PlayerId,
            playerName = entry.DisplayName,
            avatar = avatar,
            frame = frame,
            elo = entry.Value,
            rank = entry.Position + 1,
        };
    }

    /// <summary>Reloads "Ranking" from the top; the own entry is added when it is not among the first (<paramref name="page"/> is not used).</summary>
    public void GetLeaderboardsInternal(int page, int count, Action? onSuccess, Action? onFail) =>
        Api.GetLeaderboard(Statistics.Ranking, null, null, answer =>
        {
            Reachable();
            StartRoutine(Reload(answer, count, weekly: false, onSuccess, onFail));
        }, error => ReloadFailed(error, onFail));

    /// <summary>Reloads "WeeklyRanking" from <paramref name="firstPos"/>; a new week's version first settles the reward of the last one.</summary>
    public void GetWeeklyLeaderboardsInternal(int firstPos, int count, Action? onSuccess, Action? onFail) =>
        Api.GetLeaderboard(Statistics.WeeklyRanking, firstPos, null, answer =>
        {
            Reachable();
            StartRoutine(Reload(answer, count, weekly: true, onSuccess, onFail));
        }, error =>
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Error ID {0}", error.Error));
            ReloadFailed(error, onFail);
        });

    static void ReloadFailed(BackendError error, Action? onFail)
    {
        Handle(error);
        Log.Error(error.ErrorMessage);
        onFail?.Invoke();
    }

    static void StartRoutine(IEnumerator routine) => Global.StartCoroutine(routine);

    /// <summary>
    /// Fills the list from the page, adds the own entry when it is missing, and announces the list once the own
    /// entry is settled. A failed request for the own entry ends the routine with the failure callback.
    /// </summary>
    IEnumerator Reload(LeaderboardResponse answer, int count, bool weekly, Action? onSuccess, Action? onFail)
    {
        if (weekly) WeekChange(answer.Version);
        var list = weekly ? (storeData.weeklyLeaderboards ??= new List<Player>()) : (storeData.leaderboards ??= new List<Player>());
        list.Clear();
        count = Math.Min(count, answer.Entries.Count);
        for (int i = 0; i < count; i++) list.Add(PlayerOf(answer.Entries[i]));

        var own = storeData.user?.playerID;
        bool settled = false, failed = false;
        if (string.IsNullOrEmpty(own) || list.Exists(p => p.playerID == own))
        {
            settled = true;
        }
        else
        {
            Api.GetLeaderboardAroundPlayer(answer.StatisticName, own, 1, null, around =>
            {
                if (around.Entries.Count > 0 && around.Entries[0] is { Position: not 0 } entry) list.Add(PlayerOf(entry));
                settled = true;
            }, error =>
            {
                failed = true;
                if (weekly) Log.Error(string.Format(CultureInfo.InvariantCulture, "Error ID {0}", error.Error));
                ReloadFailed(error, onFail);
            });
        }
        yield return new WaitUntil(() => settled || failed);
        if (failed) yield break;
        onSuccess?.Invoke();
        this.RaiseEvent<RankingsEnterEvent, List<Player>, bool>(list, weekly);
    }

    /// <summary>
    /// A weekly version other than the one last handled: the reward of the last handled week is settled first, and
    /// the new version is stored only once it was paid or found to be none (a first run just stores it).
    /// </summary>
    void WeekChange(int version)
    {
        var sync = Sync;
        if (sync.lastWeeklyRankReward == version || rewardCheckRunning) return;
        if (sync.lastWeeklyRankReward == -1)
        {
            StoreWeek(version);
            return;
        }
        CheckPreviousWeeklyLeaderboard(() => StoreWeek(version));
    }

    void StoreWeek(int version)
    {
        Sync.lastWeeklyRankReward = version;
        Game.gameProgress.SetData();
        SetUserSyncedData(true);
    }

    /// <summary>Pays the reward band of the player's rank in the last handled week, if any; then <paramref name="onSettled"/>.</summary>
    public void CheckPreviousWeeklyLeaderboard(Action? onSettled = null)
    {
        var own = storeData.user?.playerID ?? storeData.clientID ?? "";
        int week = Sync.lastWeeklyRankReward;
        rewardCheckRunning = true;
        Api.GetLeaderboardAroundPlayer(Statistics.WeeklyRanking, own, 1, week, answer =>
        {
            rewardCheckRunning = false;
            Reachable();
            Log.Info("Leaderboard version: " + answer.Version.ToString(CultureInfo.InvariantCulture));
            PayReward(answer.Entries.Count > 0 ? answer.Entries[0] : null, own);
            onSettled?.Invoke();
        }, error =>
        {
            rewardCheckRunning = false;
            Handle(error);
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Error to retrieve Week {0} Leaderboard", Sync.lastWeeklyRankReward));
        });
    }

    /// <summary>The band that a rank earns: the first band holding it, or none (also past the last band).</summary>
    public static DTOGameProgress.RemoteConfig.WeeklyRankReward? BandOf(int rank, IReadOnlyList<DTOGameProgress.RemoteConfig.WeeklyRankReward>? bands)
    {
        if (bands is null || bands.Count == 0 || rank > bands[^1].to) return null;
        foreach (var band in bands)
            if (band.from <= rank && rank <= band.to) return band;
        return null;
    }

    static void PayReward(LeaderboardEntry? entry, string own)
    {
        if (entry is null || entry.Value == 0 || entry.PlayerId != own) return;
        var bands = Game.gameProgress.myProgress.remote?.ECO_WeeklyRankReward;
        if (BandOf(entry.Position + 1, bands) is not { } band) return;
        var sync = Sync;
        sync.Soft += band.soft;
        sync.Hard += band.hard;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Weekly rank {0}: {1} coins, {2} gems", entry.Position + 1, band.soft, band.hard));
    }
}
