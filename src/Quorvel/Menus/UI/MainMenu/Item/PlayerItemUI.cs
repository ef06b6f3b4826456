using System.Globalization;
using System.Numerics;
using QK_Social;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The one widget that shows a player anywhere: rank, name and rating, and the avatar and frame objects in two
/// slots. It remembers the player it shows; the avatar and frame inside it dress themselves with that player's
/// numbers, or with the saved selections when the row shows the player's own record. Rows built with three
/// buttons (main, remove, alternative main) follow a fixed convention for them that subclasses may override.
/// </summary>
public class PlayerItemUI : Component, IShownPlayer
{
    public Transform? avatar;
    public Transform? frame;
    public Label? playerRank;
    public Label? playerName;
    public Label? playerElo;

    /// <summary>The row stands for a friend game in progress (its edit mode then swaps the alternative main button).</summary>
    public bool matchActive;

    /// <summary>Every button among the row's children, inactive ones included, in hierarchy order; collected once.</summary>
    public Selectable[] b = Array.Empty<Selectable>();

    public Player? playerRef { get; set; }

    /// <summary>The player whose avatar and frame the row shows; none for the player's own record (the saved selections).</summary>
    public Player? ShownPlayer => playerRef is { } p && !IsOwnRecord(p) ? p : null;

    protected override void Awake() => CollectButtons();

    /// <summary>Collects the row's buttons (done when the component is created).</summary>
    public void CollectButtons()
    {
        var list = new List<Selectable>();
        Collect(Node, list);
        b = list.ToArray();
    }

    static void Collect(Node n, List<Selectable> into)
    {
        foreach (var c in n.GetComponents<Selectable>())
            if (c is Button or CustomButton) into.Add(c);
        for (int i = 0; i < n.ChildCount; i++) Collect(n.GetChild(i), into);
    }

    /// <summary>The player's own record, as the installed store hands it out.</summary>
    public static bool IsOwnRecord(Player p) => ReferenceEquals(SocialManager.Instance.currentStore?.GetUserData(), p);

    /// <summary>Fills the row from the player; nothing happens without one.</summary>
    public void PopulateItem(Player? p)
    {
        if (p is null) return;
        if (playerRank is not null) playerRank.text = p.rank.ToString(CultureInfo.InvariantCulture);
        if (playerName is not null) playerName.text = Label.Escape(p.playerName ?? "");
        if (playerElo is not null) playerElo.text = p.elo.ToString(CultureInfo.InvariantCulture);
        playerRef = p;
        int avatarIndex = p.avatar, frameIndex = p.frame;
        if (IsOwnRecord(p))
        {
            var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
            avatarIndex = sync.avatarTheme;
            frameIndex = sync.frameTheme;
        }
        var loader = ThemeLoader.Instance;
        loader.GetPrefab(ThemeLoader.ThemeItem.Avatar, avatarIndex, true, t => Place(avatar, t));
        loader.GetPrefab(ThemeLoader.ThemeItem.Frame, frameIndex, true, t => Place(frame, t));
        PopulateButtons();
    }

    /// <summary>Puts a new instance of the template into the slot in place of what it held (nothing changes without one).</summary>
    protected void Place(Transform? slot, Template? template) => ReplaceIn(slot, template, this);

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

/// <summary>One of the three larger first places of a leaderboard: the first is drawn larger, each shows its place icon.</summary>
public class TopRankingPlayer : Component
{
    public List<Node> TopIcon = new();
    public float firstSizeMult = 1.2f;

    public void SetUp(int i)
    {
        if (i == 0) Transform.LocalScale *= firstSizeMult;
        if (i >= 0 && i < TopIcon.Count) TopIcon[i].SetActive(true);
    }
}

/// <summary>The three places of a leaderboard's top; each entry is built from a template and filled with its player.</summary>
public class TopRankingPlayerContainer : Component
{
    public List<Node> Positions = new();

    public void PositionTopPlayer(Player p, Template topGO, int i)
    {
        if (i < 0 || i >= Positions.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Top place {0} is not one of the {1} places", i, Positions.Count));
            return;
        }
        var entry = topGO.Instantiate(Positions[i]);
        if (entry is null) return;
        entry.GetComponent<PlayerItemUI>()?.PopulateItem(p);
        entry.GetComponent<TopRankingPlayer>()?.SetUp(i);
    }
}
