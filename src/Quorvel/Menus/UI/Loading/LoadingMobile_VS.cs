using System.Collections;
using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.AI;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Menus.UI.MainMenu.Mobile;

namespace Quorvel.Menus.UI.Loading;

/// <summary>
/// The touch versus screen shown while a match loads: the mode, the player's card and the opponent's, their
/// hand-shake marks. It settles the match's opponent record (a random player-like name for the computer, the
/// second player on this device, the friend, or the online opponent's profile), turns a game against the computer
/// shown as online into a computer level from the player's record, and in an online match exchanges profiles and
/// hand-shakes with the opponent's device.
/// </summary>
public class LoadingMobile_VS : VersusScreen
{
    /// <summary>The player id of an opponent who is not a backend player.</summary>
    public const string BotId = "BOT";
    public const float ProfileDelay = 0.2f;

    public PlayerItemUI? Oponent;

    /// <summary>The mode title key for the match set-up (ranked, online, friend, against the computer, or a casual match).</summary>
    public static string TitleKey(GlobalVariables g) =>
        g.isRanked ? TranslationKeys.Mode_Ranked
        : g.isOnline ? TranslationKeys.Mode_Vs
        : g.isFriend ? TranslationKeys.Mode_Friends
        : g.isAI ? TranslationKeys.Mode_Vs
        : TranslationKeys.Mode_Single;

    /// <summary>The computer level a game against the computer shown as online takes from the player's rating against it.</summary>
    public static AIDifficulty FakeOnlineLevel(int rating, DTOGameProgress.RemoteConfig.AIEloCheckpoints checkpoints) =>
        rating < checkpoints.medium ? AIDifficulty.Easy : rating < checkpoints.hard ? AIDifficulty.Medium : AIDifficulty.Hard;

    /// <summary>The opponent of an offline match: the computer with a random player-like name, or "Player 2" on this device.</summary>
    public static Player OfflineOpponent(GlobalVariables g)
    {
        var name = g.isAI ? g.GenerateRandomName()
            : (GameGlobal.Instance.translate.Localize(TranslationKeys.Game_PlayerName) ?? "Player %NUM%").Replace("%NUM%", "2");
        return new Player { playerID = BotId, playerName = name };
    }

    protected override void Start()
    {
        var g = G;
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = 1;
        ListenForHandshake();
        var translate = GameGlobal.Instance.translate;
        if (Title is not null) Title.text = translate.Localize(TitleKey(g)) ?? "";
        ShowPlayer();

        var progress = GameGlobal.Instance.gameProgress.myProgress;
        int rating = g.CalculateAIDifficulty();
        if (g.isFakeOnline)
        {
            var level = FakeOnlineLevel(rating, progress.remote?.PLA_AIElo ?? new DTOGameProgress.RemoteConfig.AIEloCheckpoints());
            g.aiDifficulty = (int)level;
            Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "Entro Fake AI, difficulty {0}", (int)level));
            g.isFakeOnline = false;
        }

        if (!g.isOnline && !g.isFriend)
        {
            OponentReady();
            PopulateOpponentInfo(OfflineOpponent(g));
        }
        else if (g.isFriend)
        {
            var store = SocialManager.Instance.currentStore;
            var own = store?.GetUserData()?.playerID;
            var game = g.friendGameData;
            var id = game.Player1 != own ? game.Player1 : game.Player2;
            var friend = store?.StoreData.friends?.FirstOrDefault(p => p.playerID == id);
            if (friend is null) Log.Warning($"The friend {id} of this friend game is not in the friend list");
            PopulateOpponentInfo(friend);
        }
        else
        {
            oponentReady = false;
            StartCoroutine(WaitForUserData());
        }
        StartCoroutine(FadeIn());
    }

    /// <summary>Shows the opponent and settles the match's opponent record (nothing is shown without one).</summary>
    public void PopulateOpponentInfo(Player? p)
    {
        Oponent?.PopulateItem(p);
        G.oponent = p;
    }

    /// <summary>The online exchange: the own profile out, the opponent's in, then the hand-shake.</summary>
    public IEnumerator WaitForUserData()
    {
        yield return new WaitForSeconds(ProfileDelay);
        var social = SocialManager.Instance;
        social.SendOpponentInfo();
        yield return new WaitUntil(() => social.currentMultiplayer?.MultiplayerData.opponent is not null);
        PopulateOpponentInfo(social.currentMultiplayer!.MultiplayerData.opponent);
        social.SendHandShake();
        playerHandshake?.SetActive(true);
        playerLoadingDots?.SetActive(false);
    }

    public IEnumerator FadeIn()
    {
        yield return null;
    }
}
