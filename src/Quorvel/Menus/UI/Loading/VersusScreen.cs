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
/// What both versus screens (touch, or keyboard and gamepad) show and answer the same way: the player's own side
/// (name, rating, avatar and frame) and the two hand-shake marks the match loader's sync point waits on.
/// </summary>
public abstract class VersusScreen : Component, IVersusScreen
{
    public bool oponentReady;
    public Label? Title;
    public Node? oponentHandshake, oponetLoadingDots;
    public Label? playerName;
    public Transform? playerAvatar, playerFrame;
    public Node? playerElo, playerHandshake, playerLoadingDots;

    bool listening;

    protected static GlobalVariables G => GameGlobal.Instance.global;

    /// <summary>Hears the opponent's hand-shake until the screen goes.</summary>
    protected void ListenForHandshake()
    {
        this.RegisterListener<HandShakeReceived>(OponentReady);
        listening = true;
    }

    /// <summary>The labels and looks of the player's own side.</summary>
    protected void ShowPlayer()
    {
        var progress = GameGlobal.Instance.gameProgress.myProgress;
        if (playerName is not null)
        {
            var name = progress.data?.userName;
            playerName.text = Label.Escape(string.IsNullOrEmpty(name) ? SocialManager.Instance.currentStore?.GetUserData()?.playerName ?? "" : name);
        }
        if (RatingLabel(playerElo) is { } elo) elo.text = progress.syncData.elo.ToString(CultureInfo.InvariantCulture);
        SetAvatarAndFrame();
    }

    /// <summary>The rating's label under the object: its first label that is not an icon.</summary>
    internal static Label? RatingLabel(Node? holder)
    {
        if (holder is null) return null;
        foreach (var l in holder.GetComponentsInChildren<Label>(includeInactive: true))
            if (l.font is null || l.font != Quorvel.UI.Kit.Icons.Font) return l;
        return null;
    }

    /// <summary>The player's side is ready (called by the sync point); offline the opponent is ready too.</summary>
    public void HandshakeReady()
    {
        playerHandshake?.SetActive(true);
        playerLoadingDots?.SetActive(false);
        if (!G.isOnline) OponentReady();
    }

    public void OponentReady()
    {
        oponentReady = true;
        oponetLoadingDots?.SetActive(false);
        oponentHandshake?.SetActive(true);
    }

    public bool isOponentReady() => oponentReady;

    public IEnumerator WaitForHandshakes()
    {
        yield return new WaitUntil(isOponentReady);
    }

    public void OnRetrieveOpponentInfo() => Log.Error("Could not retrieve player info");

    public void SetAvatarAndFrame()
    {
        var s = GameGlobal.Instance.gameProgress.myProgress.syncData;
        ThemeLoader.Instance.GetPrefab(ThemeLoader.ThemeItem.Frame, s.frameTheme, true, t => PlayerItemUI.ReplaceIn(playerFrame, t, this));
        ThemeLoader.Instance.GetPrefab(ThemeLoader.ThemeItem.Avatar, s.avatarTheme, true, t => PlayerItemUI.ReplaceIn(playerAvatar, t, this));
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<HandShakeReceived>(OponentReady);
        listening = false;
    }
}
