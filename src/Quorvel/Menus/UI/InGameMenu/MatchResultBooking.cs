using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// Books the result of a match at its end, until the match HUD does: the games and victories, the results
/// against each computer level, and a won challenge (which opens the next one); then saves on the device.
/// </summary>
public class MatchResultBooking : Component
{
    bool listening, booked;

    static GlobalVariables Global => GameGlobal.Instance.global;

    protected override void Awake()
    {
        this.RegisterListener<GameOverEvent>(OnGameOver);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<GameOverEvent>(OnGameOver);
    }

    public void OnGameOver()
    {
        if (booked) return;
        booked = true;
        var bc = Node.FindObjectOfType<BoardController>();
        if (bc is null)
        {
            Log.Error("Match result: the scene has no board controller; nothing is booked");
            return;
        }
        var progress = GameGlobal.Instance.gameProgress;
        int quota = 6 - (progress.myProgress.data?.victoryCondition ?? 0);
        PlayerOrder? winner = null;
        if (quota + bc.P2_Pieces.Value == 14) winner = PlayerOrder.Player1;
        if (quota + bc.P1_Pieces.Value == 14) winner = PlayerOrder.Player2;
        Book(progress.myProgress.syncData, winner);
        try
        {
            progress.SetData();
        }
        catch (Exception ex)
        {
            Log.Error("The match result could not be saved", ex);
        }
    }

    /// <summary>Books a match decided for a side (or not decided, with none).</summary>
    public static void Book(DTOGameProgress.SyncSaveData sync, PlayerOrder? winner)
    {
        var g = Global;
        bool decided = winner is not null;
        bool localWon = decided && (int)winner!.Value == g.myOnlinePlayer;
        if (localWon && (g.isOnline || !g.isRanked)) sync.victories++;
        sync.games++;
        if (decided && g.puzzleType == (int)PuzzleType.Challenge)
        {
            sync.challenges++;
            // Only a challenge the player won counts as solved; offline accounts record it here.
            if (localWon && SocialManager.Instance.currentStore?.GetUserData() is { playerID: "" }) ChallengeProgress.BookSolved(sync, g.puzzleIndex);
        }
        if (g.aiDifficulty is >= 0 and <= 2)
        {
            switch ((AI.AIDifficulty)g.aiDifficulty)
            {
                case AI.AIDifficulty.Easy:
                    sync.easyPlayed++;
                    if (localWon) sync.easyWin++; else sync.easyLost++;
                    break;
                case AI.AIDifficulty.Medium:
                    sync.mediumPlayed++;
                    if (localWon) sync.mediumWin++; else sync.mediumLost++;
                    break;
                default:
                    sync.hardPlayed++;
                    if (localWon) sync.hardWin++; else sync.hardLost++;
                    break;
            }
            g.CalculateAIDifficulty();
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "IsWin: {0}", decided));
        g.isTutorial = false;
    }
}
