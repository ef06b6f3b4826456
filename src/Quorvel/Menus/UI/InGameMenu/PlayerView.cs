using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// A player card: name, "#" and rank, rating, and the avatar and frame objects. It shows the local player and
/// follows the player's changes of avatar, frame and name until it is given another player's record.
/// </summary>
public class PlayerView : Component
{
    public Transform? avatar;
    public Transform? frame;
    public Label? UserName;
    public Label? UserRank;
    public Label? UserELO;
    public Player? playerRef;

    bool following;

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
        if (UserName is not null && !string.IsNullOrEmpty(saved)) UserName.text = saved;
    }

    protected override void OnDestroy() => StopFollowing();

    void StopFollowing()
    {
        if (!following) return;
        following = false;
        this.UnregisterListener<OnChangeAvatar>(ChangeAvatar);
        this.UnregisterListener<OnChangeFrame>(ChangeFrame);
        this.UnregisterListener<OnNameChange>(ChangeName);
    }

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    public void ChangeAvatar()
    {
        if (avatar is not null) Dress(avatar, ThemeLoader.ThemeItem.Avatar, Sync.avatarTheme);
    }

    public void ChangeFrame()
    {
        if (frame is not null) Dress(frame, ThemeLoader.ThemeItem.Frame, Sync.frameTheme);
    }

    public void ChangeName()
    {
        if (UserName is null) return;
        var saved = GameGlobal.Instance.gameProgress.myProgress.data?.userName;
        UserName.text = string.IsNullOrEmpty(saved) ? "Player" : saved;
    }

    /// <summary>Shows a record; another player's record ends the following of the local player.</summary>
    public void Configure(Player? p)
    {
        if (p is null) return;
        playerRef = p;
        if (UserName is not null) UserName.text = p.playerName ?? "";
        if (UserRank is not null) UserRank.text = "#" + p.rank.ToString(CultureInfo.InvariantCulture);
        if (UserELO is not null) UserELO.text = p.elo.ToString(CultureInfo.InvariantCulture);
        if (ReferenceEquals(p, SocialManager.Instance.currentStore?.GetUserData())) return;
        StopFollowing();
        if (avatar is not null) Dress(avatar, ThemeLoader.ThemeItem.Avatar, p.avatar);
        if (frame is not null) Dress(frame, ThemeLoader.ThemeItem.Frame, p.frame);
    }

    /// <summary>Replaces the holder's object by a new copy of the item's template.</summary>
    static void Dress(Transform holder, ThemeLoader.ThemeItem item, int index) =>
        ThemeLoader.Instance.GetPrefab(item, index, true, template =>
        {
            if (template is null || holder.Node.IsDestroyed) return;
            if (holder.Node.ChildCount > 0) Node.Destroy(holder.Node.GetChild(0));
            template.Instantiate(holder.Node);
        });
}
