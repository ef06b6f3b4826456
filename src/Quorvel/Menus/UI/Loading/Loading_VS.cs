using System.Collections;
using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu.Mobile;

namespace Quorvel.Menus.UI.Loading;

/// <summary>
/// The versus screen of the keyboard and gamepad family, shown while a match loads: the mode, the player and the
/// opponent with their hand-shake marks. It settles the match's opponent record and in an online match exchanges
/// profiles and hand-shakes with the opponent's device; the match loader's sync point waits on it. It fades in.
/// </summary>
public class Loading_VS : VersusScreen
{
    /// <summary>Seconds before the own profile is sent to the opponent.</summary>
    public const float ProfileDelay = 1f;
    /// <summary>Opacity gained per second as the screen fades in.</summary>
    public const float FadeRate = 3f;

    public Label? oponentName;
    public Transform? oponentAvatar, oponentFrame;
    public Node? oponentElo;

    /// <summary>The mode title key: ranked, online, two players on one device, or against the computer.</summary>
    public static string TitleKey(GlobalVariables g) =>
        g.isRanked ? TranslationKeys.Mode_Ranked
        : g.isOnline ? TranslationKeys.Mode_Vs
        : g.islocal ? TranslationKeys.Mode_Friends
        : TranslationKeys.Mode_Single;

    protected override void Start()
    {
        var g = G;
        ListenForHandshake();
        if (Title is not null) Title.text = GameGlobal.Instance.translate.Localize(TitleKey(g)) ?? "";
        ShowPlayer();
        if (g.isOnline)
        {
            oponentReady = false;
            if (oponentName is not null) oponentName.text = "";
            StartCoroutine(WaitForUserData());
        }
        else
        {
            OponentReady();
            // The same opponent record as the touch screen's: a player-like name for the computer, "Player 2" on one device.
            var opponent = LoadingMobile_VS.OfflineOpponent(g);
            if (oponentName is not null) oponentName.text = Label.Escape(opponent.playerName ?? "");
            // The computer and the second player on this device have no rating.
            oponentElo?.SetActive(false);
            g.oponent = opponent;
            SetOponentAvatarAndFrame(0, 0);
        }
        StartCoroutine(FadeIn());
    }

    /// <summary>Shows the opponent's profile and settles the match's opponent record.</summary>
    public void PopulateOpponentInfo(Player p)
    {
        oponetLoadingDots?.SetActive(false);
        if (oponentName is not null) oponentName.text = Label.Escape(p.playerName ?? "");
        if (RatingLabel(oponentElo) is { } elo) elo.text = p.elo.ToString(CultureInfo.InvariantCulture);
        SetOponentAvatarAndFrame(p.frame, p.avatar);
        G.oponent = p;
    }

    /// <summary>The opponent's frame and avatar (the templates show the numbers they are given).</summary>
    public void SetOponentAvatarAndFrame(int frame, int avatar)
    {
        ThemeLoader.Instance.GetPrefab(ThemeLoader.ThemeItem.Frame, frame, true, t => PlayerItemUI.ReplaceIn(oponentFrame, t, this));
        ThemeLoader.Instance.GetPrefab(ThemeLoader.ThemeItem.Avatar, avatar, true, t => PlayerItemUI.ReplaceIn(oponentAvatar, t, this));
    }

    /// <summary>The online exchange: the own profile out, the opponent's in, then the hand-shake.</summary>
    public IEnumerator WaitForUserData()
    {
        yield return new WaitForSeconds(ProfileDelay);
        var social = SocialManager.Instance;
        social.SendOpponentInfo();
        yield return new WaitUntil(() => social.currentMultiplayer?.MultiplayerData.opponent is not null);
        PopulateOpponentInfo(social.currentMultiplayer!.MultiplayerData.opponent!);
        social.SendHandShake();
        playerHandshake?.SetActive(true);
    }

    /// <summary>From transparent to opaque at <see cref="FadeRate"/> per second, whatever the frame rate.</summary>
    public IEnumerator FadeIn()
    {
        var group = GetComponent<CanvasGroup>();
        if (group is null) yield break;
        group.alpha = 0;
        while (group.alpha < 1)
        {
            yield return null;
            group.alpha = MathF.Min(1, group.alpha + FadeRate * Time.deltaTime);
        }
    }
}
