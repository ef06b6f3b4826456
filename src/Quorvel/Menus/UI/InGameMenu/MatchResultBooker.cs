using System.Globalization;
using QK_Social;
using QK_Social.QK_Multiplayer;
using QK_Social.QK_Store;
using Quorvel.AI;
using Quorvel.Core;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Framework;
using Quorvel.Engine;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>How a match stood when its end was decided, as the match screen saw it.</summary>
/// <param name="Player1ReachedQuota">Player1 pushed off its quota of the other side's marbles (the capture that ended the game).</param>
/// <param name="Player2ReachedQuota">The same for Player2.</param>
/// <param name="Player1Clock">Seconds left on Player1's clock.</param>
/// <param name="Player2Clock">Seconds left on Player2's clock.</param>
/// <param name="TimeLimit">This match's time control.</param>
/// <param name="LocalSeat">The seat of the player on this device.</param>
public readonly record struct MatchEnding(bool Player1ReachedQuota, bool Player2ReachedQuota, float Player1Clock, float Player2Clock,
    TimeLimit TimeLimit, PlayerOrder LocalSeat)
{
    /// <summary>Player1 won: it reached its quota, or Player2's clock ran out under a time control.</summary>
    public bool Player1Wins => Player1ReachedQuota || (Player2Clock <= 0 && TimeLimit != TimeLimit.No_Limit);

    /// <summary>Player2 won: the same tests for the other side.</summary>
    public bool Player2Wins => Player2ReachedQuota || (Player1Clock <= 0 && TimeLimit != TimeLimit.No_Limit);

    /// <summary>The winner by the first test that holds (Player1's, then Player2's), or none.</summary>
    public PlayerOrder? Winner => Player1Wins ? PlayerOrder.Player1 : Player2Wins ? PlayerOrder.Player2 : null;

    /// <summary>A clock ran out under a time control (the time-out panel shows before the decision).</summary>
    public bool ClockRanOut => TimeLimit != TimeLimit.No_Limit && (Player1Clock <= 0 || Player2Clock <= 0);
}

/// <summary>What the decision gave.</summary>
public readonly record struct MatchDecision(PlayerOrder? Winner, bool LocalWon, int Reward)
{
    public bool Decided => Winner is not null;
}

/// <summary>
/// Books the result of a match in the player's progress, the same way for every match screen: games, victories,
/// the rating and weekly rating (steps of 15, kept within 0 and 2^30 − 1) with their leaderboards, the results per
/// computer level and the rating against the computer, played and solved challenges, the friend game's closing,
/// the cost of leaving a ranked match, and a coin reward where the screen pays one. Each booking ends by saving the
/// progress on the device and asking the store to upload it. Failures of the store or the connection are logged;
/// the rest of the booking goes on.
/// </summary>
public sealed class MatchResultBooker
{
    public const int EloStep = 15;
    public const int EloMax = (1 << 30) - 1;
    /// <summary>Turns of the local side up to which leaving a ranked match costs <see cref="LeaveEarlyCost"/>.</summary>
    public const int EarlyTurns = 10;
    public const int LeaveEarlyCost = 20;
    public const int LeaveLateCost = 16;
    /// <summary>The computer level that stands for "no level".</summary>
    public const int NoLevel = (int)AIDifficulty.Challenge;

    /// <summary>A decided game pays the mode's coin reward (the keyboard and gamepad screens); the touch screens pay none.</summary>
    public bool PaysReward { get; init; }

    static GlobalVariables G => GameGlobal.Instance.global;
    static DTOGameProgress Progress => GameGlobal.Instance.gameProgress.myProgress;
    static DTOGameProgress.SyncSaveData Sync => Progress.syncData ??= new DTOGameProgress.SyncSaveData();
    static IStore? Store => SocialManager.Instance.currentStore;
    static IConnection? Connection => SocialManager.Instance.currentMultiplayer;

    /// <summary>A rating kept within 0 and 2^30 − 1.</summary>
    public static int Clamp(long elo) => (int)Math.Clamp(elo, 0, EloMax);

    // Game over -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Decides the game by the first test that holds and books it: victories, ratings, games, challenges, the
    /// friend game, the results against the computer, the reward; then saves. Returns what was decided.
    /// </summary>
    public MatchDecision BookGameOver(in MatchEnding ending)
    {
        var g = G;
        var s = Sync;
        var winner = ending.Winner;
        var me = (PlayerOrder)g.myOnlinePlayer;
        bool localWon = winner is { } w && ending.LocalSeat == w;
        if (winner is { } seat)
        {
            Log.Info("win");
            bool onlineWin = g.isOnline && me == seat;
            bool offlineWin = !g.isOnline && !g.isRanked && ending.LocalSeat == seat;
            Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "{0} win, Case 1: {1}, Case 2: {2}",
                seat == PlayerOrder.Player1 ? "Player 1" : "Player 2", onlineWin, offlineWin));
            if (onlineWin || offlineWin) s.victories++;
            if ((g.isRanked || g.isOnline) && me == seat)
            {
                s.weeklyElo = Clamp((long)s.weeklyElo + EloStep);
                Guarded("weekly rating", () => Store?.SetWeeklyLeaderboard(s.weeklyElo));
            }
            if (g.isRanked) ChangeElo(me == seat ? EloStep : -EloStep);
        }
        bool decided = winner is not null;

        s.games++;
        if (decided && g.puzzleType == (int)PuzzleType.Challenge)
        {
            s.challenges++;
            // A won challenge is solved (for every account) and opens the next one on the path.
            if (localWon) ChallengeProgress.BookSolved(s, g.puzzleIndex);
        }
        if (g.isFriend) CloseFriendGame();
        if (g.aiDifficulty != NoLevel) BookLevel(g.aiDifficulty, decided && localWon);

        int reward = decided && PaysReward ? RewardFor(g, Progress.remote) : 0;
        s.Soft += reward;
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "IsWin: {0}", decided));
        g.isTutorial = false;
        if (g.isOnline) SocialManager.Instance.SendEndGame();
        Save();
        return new MatchDecision(winner, localWon, reward);
    }

    /// <summary>One more game at a computer level, won or lost, and the rating against the computer again.</summary>
    static void BookLevel(int level, bool won)
    {
        var s = Sync;
        switch (level)
        {
            case (int)AIDifficulty.Easy:
                s.easyPlayed++;
                if (won) s.easyWin++; else s.easyLost++;
                break;
            case (int)AIDifficulty.Medium:
                s.mediumPlayed++;
                if (won) s.mediumWin++; else s.mediumLost++;
                break;
            case (int)AIDifficulty.Hard:
                s.hardPlayed++;
                if (won) s.hardWin++; else s.hardLost++;
                break;
            default:
                return;
        }
        G.CalculateAIDifficulty();
    }

    /// <summary>The coin reward of a decided game: the mode's price record (a challenge, a friend game, ranked, online, or the computer level's).</summary>
    public static int RewardFor(GlobalVariables g, DTOGameProgress.RemoteConfig? remote)
    {
        if (remote is null) return 0;
        if (g.puzzleType == (int)PuzzleType.Challenge) return remote.ECO_ChallengePrices?.winEarn ?? 0;
        if (g.isFriend) return remote.ECO_FriendGamePrices?.winEarn ?? 0;
        if (g.isRanked) return remote.ECO_RankedPrices?.winEarn ?? 0;
        if (g.isOnline) return remote.ECO_MultiPlayerPrices?.winEarn ?? 0;
        var list = remote.ECO_SinglePlayerPrices_New;
        int level = g.aiDifficulty == NoLevel ? 0 : g.aiDifficulty;
        return list is not null && level >= 0 && level < list.Count ? list[level]?.winEarn ?? 0 : 0;
    }

    /// <summary>The friend game is over: marked completed and left by this seat, cleaned up on the backend, and sent.</summary>
    static void CloseFriendGame()
    {
        var g = G;
        var game = g.friendGameData;
        game.completed = true;
        bool second = g.myOnlinePlayer == (int)PlayerOrder.Player2;
        if (second) game.Player2Leave = true;
        else game.Player1Leave = true;
        var own = Store?.StoreData.user?.playerID;
        var other = own == game.Player2 ? game.Player1 : game.Player2;
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "Soy P1: {0}, Soy P2: {1}", own == game.Player1, own == game.Player2));
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "P1Leave: {0}, P2Leave: {1}", game.Player1Leave, game.Player2Leave));
        if (game.Player1Leave && game.Player2Leave)
        {
            try
            {
                if (own is not null && own == game.Player1 && game.ID is { } id)
                {
                    Connection?.DeleteGroup(id);
                    Connection?.DeleteSharedGroup(id);
                }
                if (other is not null) g.GamesEnded.Remove(other);
            }
            catch (Exception ex)
            {
                Log.Error("The finished friend game could not be removed", ex);
            }
        }
        else
        {
            if (game.name is { } name && game.ID is { } gameId) g.nonValids.TryAdd(name, gameId);
            if (other is not null) g.GamesEnded.Remove(other);
        }
        if (game.ID is { } key)
        {
            var enemy = second ? game.Player1 : game.Player2;
            Guarded("friend game record", () => Connection?.SendAsyncGameData(key, enemy ?? "", game.ToDict(), () => g.friendGames.Remove(key), null));
            if (!Sync.completedMatches.Contains(key)) Sync.completedMatches.Add(key);
        }
    }

    // Leaving -------------------------------------------------------------------------------------------------

    /// <summary>
    /// The player leaves a match that is not over: one more game, the ranked cost (20 up to ten turns of the local
    /// side, 16 after), no computer level and no friend game any more; then saves.
    /// </summary>
    public void BookLeave(int localTurns)
    {
        var g = G;
        Sync.games++;
        if (g.isRanked) ChangeElo(localTurns <= EarlyTurns ? -LeaveEarlyCost : -LeaveLateCost);
        g.isFriend = false;
        g.aiDifficulty = NoLevel;
        Save();
    }

    /// <summary>The opponent left a real-time match: one more game and, in a ranked match, the rating step; no victory.</summary>
    public void BookOpponentLeft()
    {
        var g = G;
        Sync.games++;
        if (g.isRanked) ChangeElo(EloStep);
        g.aiDifficulty = NoLevel;
        Save();
    }

    /// <summary>
    /// A friend game given up (by either player): its backend group is deleted when this player created it, it is held
    /// back from the lists under its name and dropped from the player's friend games.
    /// </summary>
    public static void RemoveFriendGame()
    {
        var g = G;
        var game = g.friendGameData;
        try
        {
            var own = Store?.StoreData.user?.playerID;
            if (own is not null && own == game.Player1 && game.ID is { } id)
            {
                Connection?.DeleteGroup(id);
                Connection?.DeleteSharedGroup(id);
            }
            if (game.name is { } name && game.ID is { } gameId && !g.nonValids.TryAdd(name, gameId))
                Log.Warning($"The given-up friend game {name} was already held back");
            if (game.ID is { } key) g.friendGames.Remove(key);
        }
        catch (Exception ex)
        {
            Log.Error("The given-up friend game could not be removed", ex);
        }
    }

    // Shared steps --------------------------------------------------------------------------------------------

    /// <summary>A ranked rating change: clamped, sent to the leaderboard, copied to the store's record; the match is no longer in progress.</summary>
    static void ChangeElo(int delta)
    {
        var s = Sync;
        s.elo = Clamp((long)s.elo + delta);
        try
        {
            var store = Store ?? throw new InvalidOperationException("no store is installed");
            store.SetLeaderboard(s.elo);
            var user = store.GetUserData() ?? throw new InvalidOperationException("the store has no user record");
            user.elo = s.elo;
            s.isInRanked = false;
        }
        catch (Exception ex)
        {
            Log.Info($"The ranked rating could not be sent: {ex.Message}");
        }
    }

    /// <summary>Writes the progress on the device and asks the store to upload it.</summary>
    static void Save()
    {
        try
        {
            GameGlobal.Instance.gameProgress.SetData();
        }
        catch (Exception ex)
        {
            Log.Error("The match result could not be saved", ex);
        }
        Guarded("synchronised progress", () => Store?.SetUserSyncedData(false));
    }

    static void Guarded(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Log.Error($"The {what} could not be sent", ex);
        }
    }
}
