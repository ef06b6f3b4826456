using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Menus.UI.MainMenu.Mobile;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// The player card: name, "#" and rank, rating, and the avatar and frame objects. It shows the player on this
/// device and follows their changes of avatar, frame and name until it is given another player's record; from then
/// on it shows that player and follows nothing.
/// </summary>
public class PlayerView : Component, IShownPlayer
{
    public Transform? avatar;
    public Transform? frame;
    public Label? UserName;
    public Label? UserRank;
    public Label? UserELO;

    /// <summary>The record shown; none until the first <see cref="Configure"/> with a record.</summary>
    public Player? playerRef;

    bool following;

    /// <summary>The card shows another player (its avatar and frame follow that player's numbers).</summary>
    public Player? ShownPlayer => following ? null : playerRef;

    /// <summary>The card follows the player on this device.</summary>
    public bool Following => following;

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    protected override void Awake()
    {
        this.RegisterListener<OnChangeAvatar>(ChangeAvatar);
        this.RegisterListener<OnChangeFrame>(ChangeFrame);
        this.RegisterListener<OnNameChange>(ChangeName);
        following = true;
        ChangeAvatar();
        ChangeFrame();
        if (SocialManager.Instance.currentStore is { } store) Configure(store.GetUserData());
        var saved = GameGlobal.Instance.gameProgress.myProgress.data?.userName;
        if (UserName is not null && following && !string.IsNullOrEmpty(saved)) UserName.text = Label.Escape(saved);
    }

    public void ChangeAvatar()
    {
        if (avatar is null) return;
        ThemeLoader.Instance.GetPrefab(ThemeLoader.ThemeItem.Avatar, Sync.avatarTheme, true, t => PlayerItemUI.ReplaceIn(avatar, t, this));
    }

    public void ChangeFrame()
    {
        if (frame is null) return;
        ThemeLoader.Instance.GetPrefab(ThemeLoader.ThemeItem.Frame, Sync.frameTheme, true, t => PlayerItemUI.ReplaceIn(frame, t, this));
    }

    public void ChangeName()
    {
        if (UserName is null) return;
        var saved = GameGlobal.Instance.gameProgress.myProgress.data?.userName;
        UserName.text = Label.Escape(string.IsNullOrEmpty(saved) ? QK_Social.QK_Store.DefaultStore.DefaultUserName : saved);
    }

    /// <summary>Shows the record; another player's record ends the following of the local player's changes.</summary>
    public void Configure(Player? p)
    {
        if (p is null) return;
        playerRef = p;
        if (UserName is not null) UserName.text = Label.Escape(p.playerName ?? "");
        if (UserRank is not null) UserRank.text = "#" + p.rank.ToString(CultureInfo.InvariantCulture);
        if (UserELO is not null) UserELO.text = p.elo.ToString(CultureInfo.InvariantCulture);
        if (PlayerItemUI.IsOwnRecord(p)) return;
        StopFollowing();
        if (avatar is not null)
            ThemeLoader.Instance.GetPrefab(ThemeLoader.ThemeItem.Avatar, p.avatar, true, t => PlayerItemUI.ReplaceIn(avatar, t, this));
        if (frame is not null)
            ThemeLoader.Instance.GetPrefab(ThemeLoader.ThemeItem.Frame, p.frame, true, t => PlayerItemUI.ReplaceIn(frame, t, this));
    }

    void StopFollowing()
    {
        if (!following) return;
        following = false;
        this.UnregisterListener<OnChangeAvatar>(ChangeAvatar);
        this.UnregisterListener<OnChangeFrame>(ChangeFrame);
        this.UnregisterListener<OnNameChange>(ChangeName);
    }

    protected override void OnDestroy() => StopFollowing();
}

/// <summary>A player row with no behaviour of its own: the rows of the win panel and the opponent cards.</summary>
public class OponentPlayerView : PlayerItemUI
{
}
