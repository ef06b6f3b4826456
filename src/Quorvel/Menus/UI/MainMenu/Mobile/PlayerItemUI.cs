using System.Globalization;
using QK_Social;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The widget that shows a player anywhere: rank, name and rating, the avatar and frame objects, and the row's
/// buttons (rows of three: main, remove, alternative main).
/// </summary>
public class PlayerItemUI : Component
{
    public Transform? avatar, frame;
    public Label? playerRank, playerName, playerElo;
    public bool matchActive;
    public Player? playerRef { get; set; }
    public CustomButton[] b = Array.Empty<CustomButton>();

    protected override void Awake() => b = GetComponentsInChildren<CustomButton>(includeInactive: true).ToArray();

    public void PopulateItem(Player? p)
    {
        if (p is null) return;
        if (playerRank is not null) playerRank.text = p.rank.ToString(CultureInfo.InvariantCulture);
        if (playerName is not null) playerName.text = p.playerName ?? "";
        if (playerElo is not null) playerElo.text = p.elo.ToString(CultureInfo.InvariantCulture);
        playerRef = p;
        int avatarNumber = p.avatar, frameNumber = p.frame;
        if (ReferenceEquals(SocialManager.Instance.currentStore?.GetUserData(), p))
        {
            var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
            avatarNumber = sync.avatarTheme;
            frameNumber = sync.frameTheme;
        }
        Slot(avatar, ThemeLoader.ThemeItem.Avatar, avatarNumber);
        Slot(frame, ThemeLoader.ThemeItem.Frame, frameNumber);
        PopulateButtons();
    }

    static void Slot(Transform? slot, ThemeLoader.ThemeItem item, int number) =>
        ThemeLoader.Instance.GetPrefab(item, number, true, template =>
        {
            if (template is null || slot is null || slot.Node.IsDestroyed) return;
            if (slot.Node.ChildCount > 0) Node.Destroy(slot.Node.GetChild(0));
            template.Instantiate(slot.Node);
        });

    public virtual void PopulateButtons()
    {
        if (b.Length == 3) b[1].Node.SetActive(false);
    }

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

    public void PositionTopPlayer(Player p, Func<Node, Node> topGO, int i)
    {
        if (i < 0 || i >= Positions.Count) return;
        var entry = topGO(Positions[i]);
        entry.GetComponent<PlayerItemUI>()?.PopulateItem(p);
        entry.GetComponent<TopRankingPlayer>()?.SetUp(i);
    }
}
