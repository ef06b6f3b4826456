using System.Globalization;
using QK_Social;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The widget that shows a player anywhere: rank, name and rating, and the avatar and frame objects in two slots.
/// It remembers the player it shows; the avatar and frame inside it dress themselves with that player's numbers,
/// or with the saved selections when the row shows the player's own record. Rows built with three buttons (main,
/// remove, alternative main) follow a fixed convention for them that subclasses may override.
/// </summary>
public class PlayerItemUI : Component, IShownPlayer
{
    public Transform? avatar, frame;
    public Label? playerRank, playerName, playerElo;

    /// <summary>The row stands for a friend game in progress (its edit mode then swaps the alternative main button).</summary>
    public bool matchActive;

    public Player? playerRef { get; set; }

    /// <summary>Every button among the row's children, inactive ones included, in hierarchy order; collected once.</summary>
    public CustomButton[] b = Array.Empty<CustomButton>();

    /// <summary>The player whose avatar and frame the row shows; none for the player's own record (the saved selections).</summary>
    public Player? ShownPlayer => playerRef is { } p && !IsOwnRecord(p) ? p : null;

    protected override void Awake() => b = GetComponentsInChildren<CustomButton>(includeInactive: true).ToArray();

    /// <summary>The player's own record, as the installed store hands it out.</summary>
    public static bool IsOwnRecord(Player p) => ReferenceEquals(SocialManager.Instance.currentStore?.GetUserData(), p);

    /// <summary>Fills the row from the player (names shown as written, never as markup, in any script); nothing happens without one.</summary>
    public void PopulateItem(Player? p)
    {
        if (p is null) return;
        if (playerRank is not null) playerRank.text = p.rank.ToString(CultureInfo.InvariantCulture);
        SocialUI.ShowName(playerName, p.playerName);
        if (playerElo is not null) playerElo.text = p.elo.ToString(CultureInfo.InvariantCulture);
        playerRef = p;
        int avatarNumber = p.avatar, frameNumber = p.frame;
        if (IsOwnRecord(p))
        {
            var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
            avatarNumber = sync.avatarTheme;
            frameNumber = sync.frameTheme;
        }
        var loader = ThemeLoader.Instance;
        loader.GetPrefab(ThemeLoader.ThemeItem.Avatar, avatarNumber, true, t => ReplaceIn(avatar, t, this));
        loader.GetPrefab(ThemeLoader.ThemeItem.Frame, frameNumber, true, t => ReplaceIn(frame, t, this));
        PopulateButtons();
    }

    /// <summary>
    /// Replaces what a holder shows with a new instance of the template. Everything the holder held goes (a removal
    /// within a frame ends at the frame's end), so two arrivals in one frame still leave one object.
    /// </summary>
    public static void ReplaceIn(Transform? slot, Template? template, Component owner)
    {
        if (template is null || slot is null || owner.IsDestroyed || owner.IsDestroying || slot.Node.IsDestroyed) return;
        for (int i = 0; i < slot.Node.ChildCount; i++) Node.Destroy(slot.Node.GetChild(i));
        template.Instantiate(slot.Node);
    }

    /// <summary>A row of exactly three buttons hides its second (the remove button of the edit mode).</summary>
    public virtual void PopulateButtons()
    {
        if (b.Length == 3) b[1].Node.SetActive(false);
    }

    /// <summary>Switches a row of exactly three buttons in and out of edit mode.</summary>
    public virtual void SetEditable(bool v)
    {
        if (b.Length != 3) return;
        var main = matchActive ? b[2] : b[0];
        main.Node.SetActive(!v);
        b[1].Node.SetActive(v);
    }
}

/// <summary>A top-three entry of a leaderboard: the first place larger, each place with its icon.</summary>
public class TopRankingPlayer : Component
{
    public readonly List<Node> TopIcon = new();
    public float firstSizeMult = 1.2f;

    public void SetUp(int i)
    {
        if (i == 0) Transform.LocalScale *= firstSizeMult;
        if (i >= 0 && i < TopIcon.Count) TopIcon[i].SetActive(true);
    }
}

/// <summary>The holder of a leaderboard's first three places.</summary>
public class TopRankingPlayerContainer : Component
{
    public readonly List<Node> Positions = new();

    /// <summary>Builds place <paramref name="i"/>'s entry from <paramref name="topGO"/> and fills it with the player.</summary>
    public void PositionTopPlayer(Player p, Func<Node, Node> topGO, int i)
    {
        if (i < 0 || i >= Positions.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Top place {0} is not one of the {1} places", i, Positions.Count));
            return;
        }
        var entry = topGO(Positions[i]);
        entry.GetComponent<PlayerItemUI>()?.PopulateItem(p);
        entry.GetComponent<TopRankingPlayer>()?.SetUp(i);
    }
}
